/*
 * Paints the backdrop afresh on each draw from the main camera's position and view size, keeping
 * no state between draws. Draw lays down the sky gradient, then the chosen scenery from back to
 * front, so later shapes cover earlier ones. Drifting layers share one scheme: a layer is shifted
 * by the camera position times 1 − parallax, so a small parallax looks far away. Ridges take their
 * outline from Height, while trees, pines, towers and gears get their index range from PropRange
 * and their place and variation from Prop, which gives the same result for the same index.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>
/// The sky and layered scenery that drift slower than the camera, for depth. The campaign passes
/// through three sceneries: rolling hills under a low sun, jagged peaks and pines under the moon, and a
/// skyline of chimneys and turning gears under the stars. Every layer reaches down past the
/// bottom of the view, so the backdrop covers any camera position.
/// </summary>
public sealed class BackdropArt : CustomRenderer
{
    /// <summary>
    /// ForLevel casts a computed number straight to this type, so the values must stay 0, 1 and 2
    /// in campaign order.
    /// </summary>
    public enum Scenery
    {
        Hills = 0,
        Peaks = 1,
        Works = 2,
    }

    /// <summary>
    /// Strips per ridge, spread over 1.1 view widths; more give a smoother outline at the cost of
    /// two triangles each.
    /// </summary>
    private const int HillPoints = 40;
    private const int Stars = 60;
    /// <summary>
    /// Whole-number division of level − 1 by this picks the scenery: level 7 gives 0, level 8 gives
    /// 1, level 15 gives 2, and level 22 would give 3 but is clamped to 2.
    /// </summary>
    private const int LevelsPerScenery = 7;

    public Color skyTop = Color.FromHex(0x2b3a67);
    public Color skyBottom = Color.FromHex(0xf2a97e);
    /// <summary>
    /// The nearest layer uses this colour as it is; farther ones blend it towards skyBottom.
    /// </summary>
    public Color hills = Color.FromHex(0x3d2f4f);
    public Scenery scenery;

    /// <summary>Levels 1 to 7 play in the hills, 8 to 14 among the peaks, from 15 on by the works.</summary>
    public static Scenery ForLevel(int level) => (Scenery)Math.Clamp((level - 1) / LevelsPerScenery, 0, 2);

    /// <summary>
    /// Draw works out its positions in world coordinates from the camera, not relative to this
    /// object.
    /// </summary>
    protected override void Awake() => useWorldSpace = true;

    protected override void Draw(DrawContext context)
    {
        var cam = Camera.main;
        if (cam is null)
        {
            return;
        }
        var c = cam.transform.position;
        // The orthographic size is half the view's height, hence the doubling.
        var height = cam.orthographicSize * 2f;
        var width = height * cam.aspect;
        var centre = new Vector2(c.X, c.Y);
        // A tenth larger than the view, so its edges stay out of sight.
        context.DrawRectGradient(centre, new Vector2(width * 1.1f, height * 1.1f), skyBottom, skyTop);
        // The far layer takes more of the horizon colour than the middle one, which reads as haze.
        var far = Color.Lerp(hills, skyBottom, 0.55f);
        var mid = Color.Lerp(hills, skyBottom, 0.25f);
        switch (scenery)
        {
            // Within a scenery the parallax rises from call to call, here 0.1, 0.25, 0.45;
            // reordering the calls would put far layers over near ones.
            case Scenery.Peaks:
                Moon(context, centre, width, height);
                Ridge(context, centre, width, height, 0.1f, 3.5f, 3.2f, far, 1.7f, jagged: true);
                Ridge(context, centre, width, height, 0.25f, 1.8f, 2.4f, mid, 2.3f, jagged: true);
                Pines(context, centre, width, height, 0.45f, -0.2f, hills);
                break;
            case Scenery.Works:
                StarField(context, centre, width, height);
                Ridge(context, centre, width, height, 0.1f, 2.5f, 1.2f, far, 0.6f, jagged: false);
                Skyline(context, centre, width, height, 0.25f, Color.Lerp(hills, skyBottom, 0.4f));
                Gears(context, centre, width, height, 0.4f, hills);
                break;
            // Hills, and also any value outside the enum.
            default:
                Sun(context, centre, width, height);
                Ridge(context, centre, width, height, 0.15f, 3f, 2.2f, far, 0.7f, jagged: false);
                Ridge(context, centre, width, height, 0.35f, 1f, 1.6f, mid, 1.3f, jagged: false);
                Trees(context, centre, width, height, 0.5f, -0.6f, hills);
                break;
        }
    }

    /// <summary>
    /// Placed by fractions of the view with no drift, so it keeps its spot on screen; the outer
    /// colour has zero alpha, so the disc fades out without an edge.
    /// </summary>
    private static void Sun(DrawContext ctx, Vector2 centre, float width, float height) =>
        ctx.DrawCircleGradient(centre + new Vector2(width * 0.28f, height * 0.18f), height * 0.12f, new Color(1f, 0.95f, 0.8f, 0.9f), new Color(1f, 0.85f, 0.6f, 0f));

    private static void Moon(DrawContext ctx, Vector2 centre, float width, float height)
    {
        var at = centre + new Vector2(width * 0.3f, height * 0.28f);
        // The glow goes first, then the disc, then the small dark spot on it.
        ctx.DrawCircleGradient(at, height * 0.16f, new Color(0.9f, 0.95f, 1f, 0.35f), new Color(0.8f, 0.9f, 1f, 0f));
        ctx.DrawCircle(at, height * 0.045f, new Color(0.97f, 0.96f, 0.9f, 0.95f));
        ctx.DrawCircle(at + new Vector2(height * 0.012f, height * 0.008f), height * 0.01f, new Color(0.8f, 0.8f, 0.78f, 0.8f));
    }

    /// <summary>Stars fixed to the sky (they do not drift), twinkling in turn.</summary>
    private static void StarField(DrawContext ctx, Vector2 centre, float width, float height)
    {
        var t = Time.time;
        for (var i = 0; i < Stars; i++)
        {
            // Multiplying the index by an irrational-like step and keeping the fraction scatters
            // the stars evenly, and each star gets the same place on every draw.
            var u = ArtMath.Fraction(i * 0.618034f);
            var v = ArtMath.Fraction(i * 0.754877f);
            // Swings between 0.1 and 1, so a star dims but does not vanish; the index shifts the
            // phase so that neighbours are out of step.
            var twinkle = 0.55f + (0.45f * MathF.Sin((t * 2f) + (i * 1.7f)));
            // v is halved and counted up from the centre, which keeps stars in the upper half of
            // the view.
            var at = centre + new Vector2((u - 0.5f) * width, (v * 0.5f) * height);
            ctx.DrawCircle(at, height * (0.002f + (0.002f * ArtMath.Fraction(i * 0.37f))), new Color(1f, 0.97f, 0.9f, 0.8f * twinkle));
        }
    }

    /// <summary>A silhouette whose world position follows the camera by 1 − <paramref name="parallax"/>, soft or jagged.</summary>
    private static void Ridge(DrawContext ctx, Vector2 centre, float width, float height, float parallax, float baseLine, float amplitude, Color color, float frequency, bool jagged)
    {
        var left = centre.X - (width * 0.55f);
        var step = width * 1.1f / HillPoints;
        var bottom = centre.Y - (height * 0.55f);
        // With the camera at x = 10 and parallax 0.1 the drift is 9, so the layer has slipped only
        // 1 unit against the view. Heights are sampled at x − drift, which ties the outline to the
        // layer and not to the screen.
        var drift = centre.X * (1f - parallax);
        var lift = (centre.Y * (1f - parallax)) + baseLine;
        var previousX = left;
        var previousY = (Height(left - drift, frequency, jagged) * amplitude) + lift;
        for (var i = 1; i <= HillPoints; i++)
        {
            var x = left + (i * step);
            var y = (Height(x - drift, frequency, jagged) * amplitude) + lift;
            // Two triangles fill the strip from the view's bottom up to the outline, sharing a
            // diagonal and listed in the same turning direction.
            ctx.DrawTriangle(new Vector2(previousX, bottom), new Vector2(x, bottom), new Vector2(x, y), color);
            ctx.DrawTriangle(new Vector2(previousX, bottom), new Vector2(x, y), new Vector2(previousX, previousY), color);
            previousX = x;
            previousY = y;
        }
    }

    /// <summary>Round trees standing on a near ridge line.</summary>
    private static void Trees(DrawContext ctx, Vector2 centre, float width, float height, float parallax, float baseLine, Color color)
    {
        Ridge(ctx, centre, width, height, parallax, baseLine, 0.6f, color, 2f, jagged: false);
        var (first, last, drift) = PropRange(centre, width, parallax, 2.6f);
        for (var i = first; i <= last; i++)
        {
            var (x, k) = Prop(i, drift, 2.6f);
            // Must repeat the frequency, shape and amplitude passed to Ridge above, or the trees
            // would float off or sink into their ridge.
            var y = (Height(x - (centre.X * (1f - parallax)), 2f, false) * 0.6f) + (centre.Y * (1f - parallax)) + baseLine;
            var size = 0.45f + (0.35f * k);
            // The trunk starts 0.3 below the ridge line to hide its foot, and ends inside the
            // crown, whose lower edge is at 0.6 of size.
            ctx.DrawLine(new Vector2(x, y - 0.3f), new Vector2(x, y + size), 0.12f, color);
            ctx.DrawCircle(new Vector2(x, y + size + (size * 0.3f)), size * 0.7f, color);
        }
    }

    /// <summary>Pointed pines along a near ridge.</summary>
    private static void Pines(DrawContext ctx, Vector2 centre, float width, float height, float parallax, float baseLine, Color color)
    {
        Ridge(ctx, centre, width, height, parallax, baseLine, 0.8f, color, 1.8f, jagged: true);
        var (first, last, drift) = PropRange(centre, width, parallax, 1.4f);
        for (var i = first; i <= last; i++)
        {
            var (x, k) = Prop(i, drift, 1.4f);
            // Frequency 1.8, jagged and amplitude 0.8 must match the Ridge call above, as for the
            // trees.
            var y = (Height(x - (centre.X * (1f - parallax)), 1.8f, true) * 0.8f) + (centre.Y * (1f - parallax)) + baseLine;
            var h = 1.1f + (0.9f * k);
            ctx.DrawTriangle(new Vector2(x - (h * 0.32f), y - 0.2f), new Vector2(x + (h * 0.32f), y - 0.2f), new Vector2(x, y + h), color);
        }
    }

    /// <summary>Chimneys and towers with a few lit windows.</summary>
    private static void Skyline(DrawContext ctx, Vector2 centre, float width, float height, float parallax, Color color)
    {
        var bottom = centre.Y - (height * 0.55f);
        var lift = centre.Y * (1f - parallax);
        var window = new Color(1f, 0.85f, 0.45f, 0.75f);
        var (first, last, drift) = PropRange(centre, width, parallax, 2.2f);
        for (var i = first; i <= last; i++)
        {
            var (x, k) = Prop(i, drift, 2.2f);
            var h = 1.2f + (2.8f * k);
            // Scaling k and taking the fraction again gives a width that does not simply follow
            // the height.
            var w = 1.2f + (0.8f * ArtMath.Fraction(k * 7.3f));
            var top = lift + h;
            // The tower runs from below the view up to its roof, so its foot does not show.
            ctx.DrawRect(new Vector2(x, (bottom + top) * 0.5f), new Vector2(w, top - bottom), color);
            // Only towers above 2.88 units, since h is 1.2 + 2.8k, carry a chimney; its centre is
            // half its height over the roof, so it stands exactly on it.
            if (k > 0.6f)
            {
                ctx.DrawRect(new Vector2(x + (w * 0.25f), top + 0.8f), new Vector2(w * 0.22f, 1.6f), color);
            }
            for (var row = 0; row < 3; row++)
            {
                if (ArtMath.Fraction((k * 13f) + row) > 0.45f)
                {
                    ctx.DrawRect(new Vector2(x - (w * 0.2f), top - 0.6f - (row * 0.8f)), new Vector2(0.22f, 0.3f), window);
                }
            }
        }
    }

    /// <summary>Big slow gears half sunk behind the skyline.</summary>
    private static void Gears(DrawContext ctx, Vector2 centre, float width, float height, float parallax, Color color)
    {
        var lift = (centre.Y * (1f - parallax)) - 0.5f;
        var turn = Time.time * 0.2f;
        var (first, last, drift) = PropRange(centre, width, parallax, 7f);
        for (var i = first; i <= last; i++)
        {
            var (x, k) = Prop(i, drift, 7f);
            var r = 1.4f + (1.2f * k);
            var at = new Vector2(x, lift);
            // The direction hangs on the gear's own figure, so it stays the same from draw to
            // draw; index 0 has k = 0 and turns backwards, index 1 has 0.618 and turns forwards.
            var spin = k > 0.5f ? turn : -turn;
            for (var tooth = 0; tooth < 10; tooth++)
            {
                var a = spin + (tooth * (MathF.Tau / 10f));
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // Teeth start at 0.8 of the radius, inside the ring's 0.9, so no gap opens between
                // them.
                ctx.DrawLine(at + (d * r * 0.8f), at + (d * r * 1.12f), r * 0.28f, color);
            }
            ctx.DrawRing(at, r * 0.35f, r * 0.9f, color);
        }
        var bottom = centre.Y - (height * 0.55f);
        // Covers the gears' lower halves in their own colour, from the axle line down. With a high
        // camera the axle line can lie below the view's bottom; the height is then held at 0
        // instead of going negative.
        ctx.DrawRect(new Vector2(centre.X, (bottom + lift) * 0.5f), new Vector2(width * 1.1f, MathF.Max(0f, lift - bottom)), color);
    }

    /// <summary>The props of a drifting layer spaced <paramref name="spacing"/> apart that the view's width can show.</summary>
    private static (int First, int Last, float Drift) PropRange(Vector2 centre, float width, float parallax, float spacing)
    {
        var drift = centre.X * (1f - parallax);
        // Indices count from the layer's own origin, so a prop keeps its index as the camera
        // moves. The 0.6 margin lets wide props slide in from outside the view: camera at 0, width
        // 16 and spacing 2.6 give −4 to 4.
        var first = (int)MathF.Floor((centre.X - (width * 0.6f) - drift) / spacing);
        var last = (int)MathF.Ceiling((centre.X + (width * 0.6f) - drift) / spacing);
        return (first, last, drift);
    }

    /// <summary>Prop <paramref name="i"/>'s place in the world and its steady 0..1 figure.</summary>
    private static (float X, float K) Prop(int i, float drift, float spacing)
    {
        // The extra half for negative indices stops the left side mirroring the right: index 1
        // gives 0.618, index −1 gives 0.118.
        var k = ArtMath.Fraction((MathF.Abs(i) * 0.618034f) + (i < 0 ? 0.5f : 0f));
        // Shifts a prop by at most a fifth of the spacing either way, so neighbours keep their
        // order and stay at least 0.6 of a spacing apart.
        return (drift + ((i + (0.4f * (k - 0.5f))) * spacing), k);
    }

    private static float Height(float x, float frequency, bool jagged)
    {
        if (!jagged)
        {
            // The weights add up to 1, so the result stays within −1 to 1 before the caller's
            // amplitude.
            return (0.5f * MathF.Sin(x * 0.21f * frequency)) + (0.3f * MathF.Sin((x * 0.53f * frequency) + 1.3f)) + (0.2f * MathF.Sin((x * 1.1f * frequency) + 2.1f));
        }
        // Folded waves make sharp crests.
        var a = 1f - MathF.Abs(MathF.Sin(x * 0.17f * frequency));
        var b = 1f - MathF.Abs(MathF.Sin((x * 0.41f * frequency) + 0.7f));
        // Both folded waves lie in 0 to 1, so subtracting 0.6 centres the result on zero, from
        // −0.6 to 0.6.
        return (0.8f * a) + (0.4f * b) - 0.6f;
    }
}
