using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// Draws filled shapes, strokes and text for a renderer. Coordinates are in the renderer's
/// space: world units (in the object's local space unless it asks for world space) for world
/// renderers, pixels with the origin at the bottom-left and y up for screen renderers. Angles
/// are in degrees, counter-clockwise from +x. Nothing here allocates.
/// </summary>
// Every scratch buffer is written before it is read: clearing the kilobyte each shape stacks up is pure cost.
[System.Runtime.CompilerServices.SkipLocalsInit]
public sealed class DrawContext
{
    private const int MaxTransformDepth = 16;
    private const int MaxSegmentsPerQuarter = 32;
    private const int MaxSegments = 4 * MaxSegmentsPerQuarter;
    private const int MinSegments = 6;
    private const int MaxOutlinePoints = 512;

    /// <summary>How far, in pixels, a drawn curve may stray inside the true one: under a third of a pixel looks round.</summary>
    private const float CurveTolerance = 0.3f;

    /// <summary>Round caps on lines thinner than this many pixels are too small to see.</summary>
    private const float MinCapWidth = 2f;

    /// <summary>Filled curves smaller than this radius in pixels cover next to nothing and are left out.</summary>
    private const float MinVisibleRadius = 0.25f;

    private readonly IDrawSurface surface;
    private readonly Matrix3x2[] saved = new Matrix3x2[MaxTransformDepth];
    private int depth;
    private Matrix3x2 toPixels = Matrix3x2.Identity;
    private float pixelsPerUnit = 1f;
    private ViewBox view;
    private bool hasView;
    private Matrix3x2 basis = Matrix3x2.Identity;
    private float basisPixelsPerUnit = 1f;
    private readonly ArcTable arcs = new();
    private readonly HashSet<Renderer> reported = new();

    internal DrawContext(IDrawSurface surface)
    {
        this.surface = surface;
    }

    /// <summary>True while a screen renderer draws (coordinates in pixels).</summary>
    public bool IsScreenSpace { get; private set; }

    /// <summary>
    /// Whether world art spanning the box from <paramref name="low"/> to <paramref name="high"/>
    /// (world units) can show in this frame's view; always true in screen space or without a camera.
    /// </summary>
    public bool InView(Vector2 low, Vector2 high) => IsScreenSpace || !hasView || view.Touches(low, high);

    /// <summary>How many pixels one unit of the current space covers; a one-pixel line is 1 / this wide.</summary>
    public float PixelsPerUnit => pixelsPerUnit;

    /// <summary>Makes the following drawing relative to <paramref name="local"/> until the matching <see cref="PopTransform"/>.</summary>
    public void PushTransform(Matrix3x2 local)
    {
        if (depth == MaxTransformDepth)
        {
            throw new InvalidOperationException($"more than {MaxTransformDepth} nested draw transforms");
        }
        saved[depth++] = toPixels;
        SetMatrix(local * toPixels);
    }

    /// <summary>Moves, turns (degrees) and scales the following drawing about its new origin.</summary>
    public void PushTransform(Vector2 offset, float rotationDegrees = 0f, float scale = 1f) =>
        PushTransform(Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(rotationDegrees * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(offset));

    public void PopTransform()
    {
        if (depth == 0)
        {
            throw new InvalidOperationException("PopTransform without a matching PushTransform");
        }
        SetMatrix(saved[--depth]);
    }

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) =>
        surface.Triangle(P(a), P(b), P(c), color, color, color);

    /// <summary>
    /// The band between two matching polylines (at most 128 points each): for each step along
    /// them, the quad from <paramref name="upper"/>[i] to <paramref name="upper"/>[i + 1] and back
    /// along <paramref name="lower"/>, in one colour.
    /// </summary>
    public void DrawStrip(ReadOnlySpan<Vector2> upper, ReadOnlySpan<Vector2> lower, Color color)
    {
        if (upper.Length != lower.Length || upper.Length > MaxSegments + 1)
        {
            throw new ArgumentException($"a strip takes two polylines of the same length, at most {MaxSegments + 1} points, not {upper.Length} and {lower.Length}");
        }
        Span<Vector2> up = stackalloc Vector2[upper.Length];
        Span<Vector2> down = stackalloc Vector2[lower.Length];
        for (var i = 0; i < upper.Length; i++)
        {
            up[i] = P(upper[i]);
            down[i] = P(lower[i]);
        }
        surface.Strip(up, down, color);
    }

    public void DrawCircle(Vector2 center, float radius, Color color) => DrawEllipse(center, new Vector2(radius, radius), color);

    /// <summary>A filled circle shading from <paramref name="inner"/> at the centre to <paramref name="outer"/> at the rim.</summary>
    public void DrawCircleGradient(Vector2 center, float radius, Color inner, Color outer) =>
        Fan(center, new Vector2(radius, radius), 0f, 360f, inner, outer);

    public void DrawEllipse(Vector2 center, Vector2 radii, Color color) => Fan(center, radii, 0f, 360f, color, color);

    /// <summary>A filled pie slice from <paramref name="startDegrees"/>, <paramref name="sweepDegrees"/> wide (negative: clockwise).</summary>
    public void DrawSector(Vector2 center, float radius, float startDegrees, float sweepDegrees, Color color) =>
        Fan(center, new Vector2(radius, radius), startDegrees, sweepDegrees, color, color);

    /// <summary>The band between two circles.</summary>
    public void DrawRing(Vector2 center, float innerRadius, float outerRadius, Color color) =>
        Band(center, innerRadius, outerRadius, 0f, 360f, color);

    /// <summary>A stroked arc <paramref name="thickness"/> wide, centred on <paramref name="radius"/>.</summary>
    public void DrawArc(Vector2 center, float radius, float thickness, float startDegrees, float sweepDegrees, Color color) =>
        Band(center, radius - (thickness * 0.5f), radius + (thickness * 0.5f), startDegrees, sweepDegrees, color);

    public void DrawRect(Vector2 center, Vector2 size, Color color) => DrawRectGradient(center, size, color, color);

    /// <summary>A rectangle shading from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public void DrawRectGradient(Vector2 center, Vector2 size, Color bottom, Color top)
    {
        var h = size * 0.5f;
        Quad(center + new Vector2(-h.X, -h.Y), center + new Vector2(h.X, -h.Y), center + new Vector2(h.X, h.Y), center + new Vector2(-h.X, h.Y), bottom, bottom, top, top);
    }

    public void DrawRoundedRect(Vector2 center, Vector2 size, float cornerRadius, Color color)
    {
        Span<Vector2> rim = stackalloc Vector2[MaxSegments + 4];
        var count = RoundedRectRim(center, size, cornerRadius, CornerSegments(cornerRadius), rim);
        var c = P(center);
        for (var i = 0; i < count; i++)
        {
            surface.Triangle(c, P(rim[i]), P(rim[(i + 1) % count]), color, color, color);
        }
    }

    /// <summary>The border of a rounded rectangle, drawn inward from its edge.</summary>
    public void DrawRoundedRectOutline(Vector2 center, Vector2 size, float cornerRadius, float thickness, Color color)
    {
        if (thickness * 2f >= MathF.Min(size.X, size.Y))
        {
            DrawRoundedRect(center, size, cornerRadius, color);
            return;
        }
        var segments = CornerSegments(cornerRadius);
        Span<Vector2> outer = stackalloc Vector2[MaxSegments + 4];
        Span<Vector2> inner = stackalloc Vector2[MaxSegments + 4];
        var count = RoundedRectRim(center, size, cornerRadius, segments, outer);
        RoundedRectRim(center, size - new Vector2(2f * thickness), MathF.Max(0f, cornerRadius - thickness), segments, inner);
        Loop(outer[..count], inner[..count], color);
    }

    /// <summary>A filled convex polygon.</summary>
    public void DrawPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3)
        {
            return;
        }
        var first = P(points[0]);
        var previous = P(points[1]);
        for (var i = 2; i < points.Length; i++)
        {
            var next = P(points[i]);
            surface.Triangle(first, previous, next, color, color, color);
            previous = next;
        }
    }

    /// <summary>The closed border of a polygon, <paramref name="thickness"/> wide, centred on its edges, with mitred corners.</summary>
    public void DrawPolygonOutline(ReadOnlySpan<Vector2> points, float thickness, Color color)
    {
        var n = points.Length;
        if (n < 2)
        {
            return;
        }
        if (n > MaxOutlinePoints)
        {
            throw new ArgumentException($"an outline takes at most {MaxOutlinePoints} points, not {n}", nameof(points));
        }
        Span<Vector2> outer = stackalloc Vector2[n];
        Span<Vector2> inner = stackalloc Vector2[n];
        var half = thickness * 0.5f;
        for (var i = 0; i < n; i++)
        {
            var previous = points[(i + n - 1) % n];
            var here = points[i];
            var next = points[(i + 1) % n];
            var normalIn = Normal(here - previous);
            var normalOut = Normal(next - here);
            var miter = normalIn + normalOut;
            var miterLength = miter.Length();
            Vector2 offset;
            if (miterLength < 1e-4f)
            {
                offset = normalOut * half;
            }
            else
            {
                miter /= miterLength;
                var cos = Vector2.Dot(miter, normalOut);
                offset = miter * MathF.Min(half / MathF.Max(cos, 1e-4f), thickness * 2f);
            }
            outer[i] = here + offset;
            inner[i] = here - offset;
        }
        Loop(outer, inner, color);
    }

    /// <summary>A straight stroke from <paramref name="a"/> to <paramref name="b"/>, optionally with half-round ends.</summary>
    public void DrawLine(Vector2 a, Vector2 b, float width, Color color, bool roundCaps = false)
    {
        var along = b - a;
        var length = along.Length();
        var half = width * 0.5f;
        if (length < 1e-6f)
        {
            if (roundCaps)
            {
                DrawCircle(a, half, color);
            }
            return;
        }
        var direction = along / length;
        var side = new Vector2(-direction.Y, direction.X) * half;
        Quad(a + side, b + side, b - side, a - side, color, color, color, color);
        if (roundCaps && width * pixelsPerUnit >= MinCapWidth)
        {
            Cap(b, side, direction * half, color);
            Cap(a, -side, -direction * half, color);
        }
    }

    /// <summary>
    /// Text whose line is vertically centred on <paramref name="position"/> and placed on it by
    /// <paramref name="alignment"/>; <paramref name="size"/> is the line height in current units.
    /// </summary>
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color color, TextAlignment alignment = TextAlignment.Center, bool bold = true)
    {
        var pixelSize = size * pixelsPerUnit;
        if (text.IsEmpty || pixelSize < 1f || color.a <= 0f)
        {
            return;
        }
        var measured = surface.MeasureText(text, pixelSize, bold);
        var across = alignment switch
        {
            TextAlignment.Left => 0f,
            TextAlignment.Right => measured.X,
            _ => measured.X * 0.5f,
        };
        var rotation = MathF.Atan2(toPixels.M12, toPixels.M11) * (180f / MathF.PI);
        surface.Text(text, P(position), new Vector2(across, measured.Y * 0.5f), rotation, pixelSize, bold, color);
    }

    /// <summary>Width and height of a text at <paramref name="size"/>, in current units.</summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size, bool bold = true)
    {
        if (text.IsEmpty || pixelsPerUnit <= 0f)
        {
            return Vector2.Zero;
        }
        return surface.MeasureText(text, size * pixelsPerUnit, bold) / pixelsPerUnit;
    }

    /// <summary>The part of the world this frame shows (a pixel wider all round), when <see cref="HasView"/>.</summary>
    internal ViewBox View => view;

    /// <summary>Whether the frame has a camera, and so a view to leave art out of.</summary>
    internal bool HasView => hasView;

    /// <summary>The part of the world this frame shows, or none without a camera.</summary>
    internal void SetView(ViewBox frameView, bool shown)
    {
        view = frameView;
        hasView = shown;
    }

    /// <summary>Starts a renderer's drawing in the given base space, dropping anything it left pushed.</summary>
    internal void Begin(Matrix3x2 basis, bool screenSpace)
    {
        depth = 0;
        IsScreenSpace = screenSpace;
        this.basis = basis;
        SetMatrix(basis);
        basisPixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>Starts the next piece of a batch in the space its batch began in.</summary>
    internal void Restart()
    {
        depth = 0;
        toPixels = basis;
        pixelsPerUnit = basisPixelsPerUnit;
    }

    /// <summary>Logs the first failure of each renderer's drawing; the frame goes on without it.</summary>
    internal void Failed(Renderer renderer, Exception e)
    {
        if (reported.Add(renderer))
        {
            Log.Error($"drawing '{renderer.GetType().Name}' on '{renderer.name}' failed: {e}");
        }
    }

    /// <summary>Makes coordinates relative to an object: its position, z rotation and x–y scale.</summary>
    internal void EnterObjectSpace(Transform transform)
    {
        SetMatrix(transform.LocalToWorld2D * toPixels);
    }

    private void SetMatrix(Matrix3x2 matrix)
    {
        toPixels = matrix;
        pixelsPerUnit = MathF.Sqrt(MathF.Abs(matrix.GetDeterminant()));
    }

    private Vector2 P(Vector2 point) => Vector2.Transform(point, toPixels);

    private static Vector2 Normal(Vector2 edge)
    {
        var length = edge.Length();
        return length < 1e-6f ? Vector2.Zero : new Vector2(-edge.Y, edge.X) / length;
    }

    /// <summary>Enough segments that a curve of this radius strays less than the tolerance from round at its drawn size.</summary>
    private int Segments(float radius, float sweepDegrees)
    {
        var full = FullCircleSegments(MathF.Abs(radius) * pixelsPerUnit);
        return Math.Max(2, (int)MathF.Ceiling(full * Math.Min(MathF.Abs(sweepDegrees), 360f) / 360f));
    }

    private static int FullCircleSegments(float pixels)
    {
        // Small radii, by far the most drawn, come from a table in quarter pixels, rounded up so the tolerance holds.
        var step = (int)MathF.Ceiling(pixels * SegmentSteps);
        return step < SmallSegments.Length ? SmallSegments[Math.Max(step, 0)] : SegmentsFor(pixels);
    }

    private const int SegmentSteps = 4;

    private static readonly int[] SmallSegments = Enumerable.Range(0, 128 * SegmentSteps).Select(step => SegmentsFor((float)step / SegmentSteps)).ToArray();

    private static int SegmentsFor(float pixels)
    {
        if (pixels <= CurveTolerance * 2f)
        {
            return MinSegments;
        }
        var segments = MathF.Ceiling(MathF.PI / MathF.Acos(1f - (CurveTolerance / pixels)));
        return Math.Clamp((int)segments, MinSegments, MaxSegments);
    }

    private int CornerSegments(float radius) => Math.Clamp(Segments(radius, 90f), 1, MaxSegmentsPerQuarter);

    private void Fan(Vector2 center, Vector2 radii, float startDegrees, float sweepDegrees, Color inner, Color outer)
    {
        if (radii.X <= 0f || radii.Y <= 0f || MathF.Max(radii.X, radii.Y) * pixelsPerUnit < MinVisibleRadius)
        {
            return;
        }
        if (startDegrees == 0f && MathF.Abs(sweepDegrees) >= 360f)
        {
            WholeFan(center, radii, inner, outer);
            return;
        }
        var segments = Segments(MathF.Max(radii.X, radii.Y), sweepDegrees);
        var arc = arcs.For(startDegrees, sweepDegrees, segments);
        Span<Vector2> rim = stackalloc Vector2[MaxSegments + 1];
        for (var i = 0; i <= segments; i++)
        {
            rim[i] = P(center + new Vector2(arc[i].X * radii.X, arc[i].Y * radii.Y));
        }
        surface.Fan(P(center), rim[..(segments + 1)], inner, outer);
    }

    /// <summary>A full ellipse from the unit-circle table: its rim is the transformed centre plus the two transformed radii, weighted.</summary>
    private void WholeFan(Vector2 center, Vector2 radii, Color inner, Color outer)
    {
        var table = CircleTable.For(FullCircleSegments(MathF.Max(radii.X, radii.Y) * pixelsPerUnit));
        var across = Vector2.TransformNormal(new Vector2(radii.X, 0f), toPixels);
        var up = Vector2.TransformNormal(new Vector2(0f, radii.Y), toPixels);
        surface.Ellipse(P(center), across, up, table, inner, outer);
    }

    private void Band(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float sweepDegrees, Color color)
    {
        innerRadius = MathF.Max(0f, innerRadius);
        if (outerRadius <= innerRadius)
        {
            return;
        }
        var segments = Segments(outerRadius, sweepDegrees);
        var whole = startDegrees == 0f && MathF.Abs(sweepDegrees) >= 360f;
        var units = whole ? CircleTable.For(segments) : arcs.For(startDegrees, sweepDegrees, segments);
        Span<Vector2> outer = stackalloc Vector2[MaxSegments + 1];
        Span<Vector2> inner = stackalloc Vector2[MaxSegments + 1];
        for (var i = 0; i <= segments; i++)
        {
            outer[i] = P(center + (units[i] * outerRadius));
            inner[i] = P(center + (units[i] * innerRadius));
        }
        surface.Strip(outer[..(segments + 1)], inner[..(segments + 1)], color);
    }

    /// <summary>A half disc on <paramref name="end"/> bulging towards <paramref name="forward"/>.</summary>
    private void Cap(Vector2 end, Vector2 side, Vector2 forward, Color color)
    {
        var segments = Segments(side.Length(), 180f);
        var c = P(end);
        var previous = P(end + side);
        for (var i = 1; i <= segments; i++)
        {
            var angle = MathF.PI * i / segments;
            var next = P(end + (side * MathF.Cos(angle)) + (forward * MathF.Sin(angle)));
            surface.Triangle(c, previous, next, color, color, color);
            previous = next;
        }
    }

    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color ca, Color cb, Color cc, Color cd)
    {
        var pa = P(a);
        var pc = P(c);
        surface.Triangle(pa, P(b), pc, ca, cb, cc);
        surface.Triangle(pa, pc, P(d), ca, cc, cd);
    }

    /// <summary>Fills the closed band between two matching point loops.</summary>
    private void Loop(ReadOnlySpan<Vector2> outer, ReadOnlySpan<Vector2> inner, Color color)
    {
        var n = outer.Length;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            Quad(outer[i], outer[j], inner[j], inner[i], color, color, color, color);
        }
    }

    /// <summary>The corner points of a rounded rectangle, counter-clockwise from the right edge.</summary>
    internal static int RoundedRectRim(Vector2 center, Vector2 size, float radius, int segments, Span<Vector2> rim)
    {
        var half = size * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        var count = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            var sign = corner switch
            {
                0 => new Vector2(1f, 1f),
                1 => new Vector2(-1f, 1f),
                2 => new Vector2(-1f, -1f),
                _ => new Vector2(1f, -1f),
            };
            var pivot = center + (sign * (half - new Vector2(radius)));
            for (var i = 0; i <= segments; i++)
            {
                var angle = (corner + ((float)i / segments)) * (MathF.PI * 0.5f);
                rim[count++] = pivot + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
            }
        }
        return count;
    }
}
