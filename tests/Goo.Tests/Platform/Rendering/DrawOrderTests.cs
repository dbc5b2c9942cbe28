/*
 * Draws small scenes through a SceneDrawer into a RecordingSurface and checks the triangles, texts
 * and colour runs that arrive there: their order, place, culling, roundness and what happens when
 * a renderer fails. The constructor sets up the drawer and a main camera, each test adds its
 * objects and calls Draw, and the surface then shows the latest frame. Expected positions are in
 * window pixels, with the world origin at (640, 360) and 72 px to a unit. The private renderers at
 * the end supply art that the built-in shapes, lines and texts do not.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Tests.Platform.Rendering;

public sealed class DrawOrderTests : IDisposable
{
    private readonly Engine engine = new(new EngineOptions { Seed = 1 });
    private readonly RecordingSurface surface = new();
    /// <summary>
    /// One drawer serves all frames of a test, so anything it wrongly kept from an earlier frame
    /// would show in a later one.
    /// </summary>
    private readonly SceneDrawer drawer;

    public DrawOrderTests()
    {
        drawer = new SceneDrawer(surface);
        // The camera keeps its default size, and the expected numbers depend on it: 10 units over
        // 720 px make 72 px a unit.
        var camera = new GameObject("camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 0f, -10f);
        camera.backgroundColor = Color.FromHex(0x102030);
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void WorldIsDrawnBackToFrontThenBySortingOrderThenCreationAndScreenComesLast()
    {
        var red = Shape(Color.red, z: 0f);
        Shape(Color.green, z: 5f);
        // Blue shares z 0 with red and is created later, but its sorting order of −1 puts it
        // first. Yellow ties with red on both and follows it by creation.
        Shape(Color.blue, z: 0f, sortingOrder: -1);
        Shape(Color.yellow, z: 0f);
        Shape(Color.cyan, z: -3f);
        Shape(Color.white, z: 0f).enabled = false;
        var overlay = new GameObject("overlay").AddComponent<ScreenSquare>();
        overlay.screenSpace = true;
        // At z 100 the overlay would come first if depth counted for it; it comes last because it
        // is in screen space.
        overlay.transform.position = new Vector3(0f, 0f, 100f);

        Draw();
        Assert.Equal(new[] { Color.green, Color.blue, Color.red, Color.yellow, Color.cyan, Color.magenta }, surface.ColourRuns);
        Assert.Equal(Color.FromHex(0x102030), surface.Background);

        // Order follows z as it is when the frame is drawn; destroyed renderers are gone.
        red.transform.position = new Vector3(0f, 0f, -20f);
        EngineObject.Destroy(overlay.gameObject);
        engine.Step(1f / 60f);
        Draw();
        // Red at z −20 is now nearer than cyan at −3. It is even behind the camera at −10 and
        // still drawn, so z sorts here but does not clip.
        Assert.Equal(new[] { Color.green, Color.blue, Color.yellow, Color.cyan, Color.red }, surface.ColourRuns);
    }

    [Fact]
    public void ShapesLandWhereTheCameraSeesTheirObjects()
    {
        // 720 px show 10 units: 72 px per unit, y down in window pixels.
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(2f, 0f, 0f);
        parent.transform.eulerAngles = new Vector3(0f, 0f, 90f);
        var child = Shape(Color.red, z: 0f);
        child.transform.SetParent(parent.transform, false);
        // The parent's quarter turn carries one unit along x to one unit up, so the child stands
        // at world (2, 1).
        child.transform.localPosition = new Vector3(1f, 0f, 0f);
        child.size = new Vector2(2f, 2f);

        Draw();

        // World (2, 1) becomes (640 + 144, 360 − 72) = (784, 288).
        var centre = new Vector2(640f + (2f * 72f), 360f - (1f * 72f));
        // The size is a diameter: 2 units across give a radius of 1 unit, or 72 px.
        var farthest = surface.Triangles.SelectMany(t => new[] { t.A, t.B, t.C }).Max(p => Vector2.Distance(p, centre));
        Assert.Equal(72f, farthest, 1);
        // A circle is a fan whose triangles all start at its centre. The batch test relies on this
        // to read centres from A.
        Assert.All(surface.Triangles, t => Assert.Equal(centre, t.A));
    }

    [Fact]
    public void ScreenRenderersDrawInPixelsFromTheBottomLeft()
    {
        new GameObject("overlay").AddComponent<ScreenSquare>().screenSpace = true;

        Draw();

        var points = surface.Triangles.SelectMany(t => new[] { t.A, t.B, t.C }).ToList();
        Assert.Equal(0f, points.Min(p => p.X), 3);
        Assert.Equal(20f, points.Max(p => p.X), 3);
        // The square covers 0 to 20 px up from the bottom. Window y runs down, so that is 720 − 20
        // = 700 to 720.
        Assert.Equal(700f, points.Min(p => p.Y), 3);
        Assert.Equal(720f, points.Max(p => p.Y), 3);
    }

    /// <summary>
    /// The second value is the share of the text's width that lies to the left of the object's
    /// position.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.Left, 0f)]
    [InlineData(TextAlignment.Center, 0.5f)]
    [InlineData(TextAlignment.Right, 1f)]
    public void TextIsPlacedByAlignmentAndTurnsWithItsObject(TextAlignment alignment, float widthShare)
    {
        var label = new GameObject("label").AddComponent<TextRenderer>();
        label.text = "Goo";
        label.fontSize = 0.5f;
        label.alignment = alignment;
        label.transform.eulerAngles = new Vector3(0f, 0f, 30f);

        Draw();

        var text = Assert.Single(surface.Texts);
        Assert.Equal("Goo", text.Text);
        Assert.Equal(36f, text.PixelSize, 3);
        // Three letters of half the pixel size each are 3 × 18 = 54 px wide, so the origin is at
        // 0, 27 or 54.
        Assert.Equal(3 * 36f * 0.5f * widthShare, text.Origin.X, 3);
        Assert.Equal(18f, text.Origin.Y, 3);
        // Window y points down, so a turn of 30° in the world has the opposite sign on the
        // surface.
        Assert.Equal(-30f, text.Rotation, 2);
        Assert.Equal(new Vector2(640f, 360f), text.Position);
    }

    [Fact]
    public void ARendererThatThrowsIsLoggedOnceAndTheOthersStillDraw()
    {
        using var log = new LogCapture();
        new GameObject("broken").AddComponent<ThrowingRenderer>();
        Shape(Color.red, z: 0f);

        Draw();
        // The renderer throws in this frame too, yet only one error may be logged for both.
        Draw();

        Assert.Equal(new[] { Color.red }, surface.ColourRuns);
        Assert.Single(log.Errors, e => e.Contains("ThrowingRenderer"));
    }

    [Fact]
    public void LinesInLocalSpaceMoveWithTheirObjectAndRoundCapsReachPastTheEnds()
    {
        var line = new GameObject("strut").AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.transform.position = new Vector3(1f, 0f, 0f);
        line.SetPosition(0, Vector3.Zero);
        line.SetPosition(1, new Vector3(2f, 0f, 0f));
        // The points shift with the object to x 1 and 3, and the caps add half the width, 0.25, at
        // each end: 0.75 to 3.25 units, or 694 to 874 px.
        line.width = 0.5f;
        line.roundCaps = true;

        Draw();

        var xs = surface.Triangles.SelectMany(t => new[] { t.A.X, t.B.X, t.C.X }).ToList();
        // The caps are polygons: their tips sit within half a pixel of the true arc.
        Assert.InRange(xs.Min(), 640f + (72f * (1f - 0.25f)), 640f + (72f * (1f - 0.25f)) + 0.5f);
        Assert.InRange(xs.Max(), 640f + (72f * (3f + 0.25f)) - 0.5f, 640f + (72f * (3f + 0.25f)));
        // The line has two points, so index 2 is refused and does not add a third.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.Zero));
    }

    [Fact]
    public void ADepthChangeAloneReordersTheFrame()
    {
        Shape(Color.red, z: 0f);
        var green = Shape(Color.green, z: 0f);
        Draw();
        Assert.Equal(new[] { Color.red, Color.green }, surface.ColourRuns);

        // Green keeps its place on screen and nothing is added or removed, so the new order can
        // come only from z.
        green.transform.position = new Vector3(0f, 0f, 5f);
        Draw();

        Assert.Equal(new[] { Color.green, Color.red }, surface.ColourRuns);
    }

    [Fact]
    public void RenderersWhollyOutsideTheViewAreLeftOutAndThosePartlyInsideAreDrawn()
    {
        // The view is 1280 x 720 px at 72 px a unit: x within ±8.9, y within ±5.
        Shape(Color.red, z: 0f).transform.position = new Vector3(10f, 0f, 0f);
        // The centre is past the edge at 8.89, but the circle reaches back into the view.
        Shape(Color.green, z: 0f).transform.position = new Vector3(9.2f, 0f, 0f);
        Line(new Vector3(20f, 20f, 0f), new Vector3(30f, 30f, 0f), Color.blue);
        // Both ends are outside, yet the line crosses the view, so testing the ends alone would
        // wrongly drop it.
        Line(new Vector3(-20f, 1f, 0f), new Vector3(20f, 1f, 0f), Color.yellow);
        var art = new GameObject("art").AddComponent<ScreenSquare>();
        art.transform.position = new Vector3(0f, 40f, 0f);
        var reaching = new GameObject("reaching").AddComponent<ScreenSquare>();
        reaching.transform.position = new Vector3(0f, 40f, 0f);
        // A radius of 1 around y 40 stays far above the top edge at 5, so this one can be culled.
        reaching.cullRadius = 1f;

        Draw();

        Assert.Equal(new[] { Color.green, Color.yellow, Color.magenta }, surface.ColourRuns);
        // Art that does not say how far it reaches is always drawn; the other one is left out.
        Assert.Equal(2, surface.Triangles.Count(t => t.Color == Color.magenta));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.1f)]
    [InlineData(0.02f)]
    public void CirclesAreAsRoundAsTheirSizeOnScreenNeedsAndNoRounder(float radius)
    {
        var shape = Shape(Color.red, z: 0f);
        shape.size = new Vector2(2f * radius);

        Draw();

        // The three cases are 72, 7.2 and 1.44 px in radius.
        var pixels = radius * 72f;
        var centre = new Vector2(640f, 360f);
        Assert.All(surface.Triangles, t =>
        {
            // Every edge of the rim lies within a third of a pixel inside the true circle.
            var middle = (t.B + t.C) * 0.5f;
            Assert.InRange(Vector2.Distance(middle, centre), pixels - 0.31f, pixels + 0.01f);
        });
        var segments = surface.Triangles.Count;
        // The upper limit follows from the 0.3 px error allowed. At 72 px the quotient is about
        // 34.4, so 35 segments at most; at 1.44 px it would allow 5, and the minimum of 6 takes
        // over.
        Assert.InRange(segments, 6, Math.Max(6, (int)(MathF.PI / MathF.Acos(1f - (0.3f / pixels))) + 1));
    }

    [Fact]
    public void SubPixelCirclesAndTheCapsOfHairlinesAreLeftOut()
    {
        // This circle is 0.36 px across.
        Shape(Color.red, z: 0f).size = new Vector2(0.005f);
        var hairline = Line(Vector3.Zero, new Vector3(2f, 0f, 0f), Color.blue);
        hairline.width = 0.02f;
        hairline.roundCaps = true;

        Draw();

        // The hairline is 1.44 px wide. Its body is one quad, so exactly two triangles mean that
        // neither cap was drawn.
        Assert.Equal(2, surface.Triangles.Count);
        Assert.Equal(new[] { Color.blue }, surface.ColourRuns);
    }

    [Fact]
    public void ABatchDrawsItsMembersInItsOwnPlaceEachInItsOwnSpaceAndOneThatFailsLosesOnlyItsOwnDrawing()
    {
        using var log = new LogCapture();
        var batch = new GameObject("batch").AddComponent<Batch>();
        batch.transform.position = new Vector3(0f, 0f, 5f);
        Shape(Color.green, z: 2f);
        var red = Member(batch, Color.red, x: 1f);
        var broken = new GameObject("broken").AddComponent<ThrowingRenderer>();
        // The flag takes a renderer out of the frame's own order and the list puts it into the
        // batch's, so the two are set together, as in Member, and undone together below.
        broken.drawnInBatch = true;
        batch.Members.Add(broken);
        var blue = Member(batch, Color.blue, x: 0f);
        // Far off screen: left out of the batch as it would be left out of the frame.
        var far = Member(batch, Color.yellow, x: 100f);

        Draw();
        Draw();

        // The members draw where the batch stands (z 5, behind the green), not at their own z of −3.
        Assert.Equal(new[] { Color.red, Color.blue, Color.green }, surface.ColourRuns);
        // The broken member throws in both frames but is logged once, and blue, which comes after
        // it, is still drawn.
        Assert.Single(log.Errors, e => e.Contains("ThrowingRenderer"));
        // Each member draws in its own object's space, whatever the one before it left pushed.
        var redCentre = surface.Triangles.Where(t => t.Color == Color.red).Select(t => t.A).Distinct().Single();
        // Red leaves a shift of (3, 3) pushed. If that carried over, blue would land 216 px off on
        // each axis.
        var blueCentre = surface.Triangles.Where(t => t.Color == Color.blue).Select(t => t.A).Distinct().Single();
        Assert.Equal(new Vector2(640f + 72f, 360f), redCentre);
        Assert.Equal(new Vector2(640f, 360f), blueCentre);

        // Out of the batch, a member takes its own place again.
        batch.Members.Remove(red);
        red.drawnInBatch = false;
        far.transform.position = new Vector3(0f, 0f, -3f);
        Draw();
        // Yellow is now in view and draws with the batch at z 5, despite its own z of −3. Red, on
        // its own again at −3, comes in front of green.
        Assert.Equal(new[] { Color.blue, Color.yellow, Color.green, Color.red }, surface.ColourRuns);
    }

    [Fact]
    public void AnArcDrawnAgainIsTheSameArcWhateverWasDrawnBetween()
    {
        var sketch = new GameObject("arcs").AddComponent<Sketch>();
        var (start, sweep) = (280f, 110f);
        // The lambda captures the variables themselves, so the loops below change the arc just by
        // assigning to them.
        sketch.draw = context => context.DrawArc(Vector2.Zero, 2f, 0.4f, start, sweep, Color.red);
        Draw();
        // The copy keeps this frame's triangles for the last comparison while later frames go to
        // the same surface.
        var first = surface.Triangles.ToList();

        // Every point lies on the arc worked out from its own angle, 72 px a unit about the centre.
        var rims = first.SelectMany(t => new[] { t.A, t.B, t.C }).Select(p => Vector2.Distance(p, new Vector2(640f, 360f)) / 72f).ToList();
        Assert.All(rims, r => Assert.True(MathF.Abs(r - 1.8f) < 1e-3f || MathF.Abs(r - 2.2f) < 1e-3f, $"{r} is off the arc's edges"));
        // From 280° on round through 0° to 30°.
        var angles = first.SelectMany(t => new[] { t.A, t.B, t.C }).Select(p => MathF.Atan2(360f - p.Y, p.X - 640f) * (180f / MathF.PI)).Select(a => a < 0f ? a + 360f : a).Select(a => a < 180f ? a + 360f : a).ToList();
        // Angles under 180° were raised by 360, so the stretch past 0° reads as 360 to 390 and the
        // end is 280 + 110.
        Assert.Equal(280f, angles.Min(), 2);
        Assert.Equal(390f, angles.Max(), 2);

        // In between, growing arcs, then arcs of the same size from a thousand other starts, one each frame.
        for (sweep = 1f; sweep < 360f; sweep += 3.7f)
        {
            Draw();
        }
        sweep = 110f;
        for (start = 0f; start < 360f; start += 0.37f)
        {
            Draw();
        }
        start = 280f;
        Draw();

        // The comparison has no tolerance, so reusing the points of an arc that starts a fraction
        // of a degree away would fail.
        Assert.Equal(first, surface.Triangles);
    }

    [Fact]
    public void AStripIsOneQuadPerStepAlongItsTwoEdgesAndItsEdgesMustMatch()
    {
        var sketch = new GameObject("strip").AddComponent<Sketch>();
        sketch.draw = context => context.DrawStrip([new(0f, 1f), new(1f, 1f), new(2f, 1f)], [new(0f, 0f), new(1f, 0f), new(2f, 0f)], Color.red);
        Draw();

        // Turns world units into window pixels, flipping y.
        Vector2 At(float x, float y) => new(640f + (72f * x), 360f - (72f * y));
        Assert.Equal(
            new[]
            {
                (At(0f, 1f), At(1f, 1f), At(1f, 0f)), (At(0f, 1f), At(1f, 0f), At(0f, 0f)),
                (At(1f, 1f), At(2f, 1f), At(2f, 0f)), (At(1f, 1f), At(2f, 0f), At(1f, 0f)),
            },
            surface.Triangles.Select(t => (t.A, t.B, t.C)));

        using var log = new LogCapture();
        // The mismatch throws inside the renderer's Draw, so it reaches the test as a logged error
        // and an empty frame, not as an exception.
        sketch.draw = context => context.DrawStrip([new(0f, 1f), new(1f, 1f)], [new(0f, 0f)], Color.red);
        Draw();
        Assert.Empty(surface.Triangles);
        Assert.Single(log.Errors, e => e.Contains("same length"));
    }

    /// <summary>
    /// The z of −3 differs from the batch's on purpose, to show whose depth counts. The cull radius
    /// of 0.5 covers the dot's 0.25 and lets a member far off screen be left out.
    /// </summary>
    private Dot Member(Batch batch, Color color, float x)
    {
        var dot = new GameObject("dot").AddComponent<Dot>();
        dot.color = color;
        dot.cullRadius = 0.5f;
        dot.transform.position = new Vector3(x, 0f, -3f);
        dot.drawnInBatch = true;
        batch.Members.Add(dot);
        return dot;
    }

    private LineRenderer Line(Vector3 from, Vector3 to, Color color)
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPosition(0, from);
        line.SetPosition(1, to);
        line.color = color;
        return line;
    }

    [Fact]
    public void DepthFollowsAParentThatMovesInZAndAClearLineDrawsOnlyOnceItHasAColour()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(0f, 0f, 0f);
        var child = Shape(Color.red, z: 0f);
        child.transform.SetParent(parent.transform, false);
        // The child's depth is 0 + 1 = 1, in front of the green at 2.
        child.transform.localPosition = new Vector3(0.5f, 0f, 1f);
        Shape(Color.green, z: 2f);
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPosition(0, new Vector3(-1f, 0f, 0f));
        line.SetPosition(1, new Vector3(1f, 0f, 0f));
        // At z −1 the line is nearest, so blue comes last once it has a colour.
        line.transform.position = new Vector3(0f, 0f, -1f);
        line.color = Color.clear;

        Draw();
        Assert.Equal(new[] { Color.green, Color.red }, surface.ColourRuns);

        // Only the parent moves: the child's depth comes from it (3 + 1 = 4, behind the green at 2).
        parent.transform.position = new Vector3(0f, 0f, 3f);
        line.color = Color.blue;
        Draw();
        Assert.Equal(new[] { Color.red, Color.green, Color.blue }, surface.ColourRuns);

        line.color = Color.clear;
        // Turning the line off and on must not bring it back while its colour is clear.
        line.enabled = false;
        line.enabled = true;
        Draw();
        Assert.Equal(new[] { Color.red, Color.green }, surface.ColourRuns);
    }

    /// <summary>
    /// Shapes start in the middle of the view, and tests move them afterwards. With equal z and
    /// sorting order, the order of these calls decides the order of drawing.
    /// </summary>
    private ShapeRenderer Shape(Color color, float z, int sortingOrder = 0)
    {
        var shape = new GameObject("shape").AddComponent<ShapeRenderer>();
        shape.color = color;
        shape.sortingOrder = sortingOrder;
        shape.transform.position = new Vector3(0f, 0f, z);
        return shape;
    }

    /// <summary>
    /// Draws a frame without stepping the engine, so a test that destroys an object steps the
    /// engine itself first.
    /// </summary>
    private void Draw() => drawer.Draw(engine, Screen.height);

    /// <summary>
    /// Draws the same rectangle in pixels or in world units, depending on screenSpace. In the world
    /// it is 20 units wide and centred 10 right of and 10 above its object.
    /// </summary>
    private sealed class ScreenSquare : CustomRenderer
    {
        protected override void Draw(DrawContext context) => context.DrawRect(new Vector2(10f, 10f), new Vector2(20f, 20f), Color.magenta);
    }

    /// <summary>Draws its members in its own pass.</summary>
    private sealed class Batch : CustomRenderer
    {
        public List<CustomRenderer> Members { get; } = new();

        protected override void Draw(DrawContext context)
        {
            foreach (var member in Members)
            {
                // DrawMember gives each member its own space, view check and error handling; this
                // loop adds none of them.
                DrawMember(member, context);
            }
        }
    }

    /// <summary>A dot at its object's origin that leaves a transform pushed, as a careless member might.</summary>
    private sealed class Dot : CustomRenderer
    {
        public Color color;

        protected override void Draw(DrawContext context)
        {
            context.DrawCircle(Vector2.Zero, 0.25f, color);
            context.PushTransform(new Vector2(3f, 3f));
        }
    }

    /// <summary>Draws whatever the test hands it.</summary>
    private sealed class Sketch : CustomRenderer
    {
        /// <summary>
        /// Nothing is drawn while this is null, and a test may swap it between frames.
        /// </summary>
        public Action<DrawContext>? draw;

        protected override void Draw(DrawContext context) => draw?.Invoke(context);
    }

    private sealed class ThrowingRenderer : CustomRenderer
    {
        /// <summary>
        /// Tests find the log entry by this class's name, which the message leaves out, so renaming
        /// the class means changing them too.
        /// </summary>
        protected override void Draw(DrawContext context) => throw new InvalidOperationException("broken art");
    }
}
