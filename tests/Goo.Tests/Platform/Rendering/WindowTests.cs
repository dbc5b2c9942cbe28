/*
 * Opens the real window and checks what reaches the screen and what stays loaded in the process
 * afterwards. The first test hands BuildScene to WindowShots.Capture and samples the returned
 * screenshot at the spots where BuildScene put its shapes, so the positions, depths and colours
 * there must change together with the sampled pixels. The second test compares the shared
 * libraries mapped while a window is open with those mapped after it has closed.
 */
using System.Numerics;
using Goo.Flow;
using Goo.Platform;
using Color = Goo.Platform.Color;

namespace Goo.Tests.Platform.Rendering;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so these windows are not open at the
/// same time.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    private static readonly Color Background = Color.FromHex(0x203048);

    [WindowFact]
    public void TheWindowDrawsSixtyFramesAndTheScreenshotShowsTheScene()
    {
        using var shot = WindowShots.Capture("frame.png", _ => BuildScene(),
            whileOpen: () => Assert.Equal((1280, 720), (Screen.width, Screen.height)));

        Assert.Equal((1280, 720), (shot.Image.Width, shot.Image.Height));
        // 72 pixels per world unit; window pixels run from the top-left.
        shot.AssertPixel(100, 100, Background, 3);
        // World y points up and pixel y down, with the world origin at (640, 360): the ball at
        // (-5, 1) lands on pixel (280, 288).
        shot.AssertPixel(640 - (5 * 72), 360 - 72, Color.red, 3);
        shot.AssertPixel(640 + (4 * 72), 360 + 72, Color.FromHex(0x40C060), 3);
        // The yellow circle at (0, -2) overlaps the spike, which spans y -3 to -1.5. Its z of -1
        // is nearer the camera than the spike's 0, so it must be drawn on top.
        shot.AssertPixel(640, 360 + (2 * 72), Color.yellow, 3);
        Assert.True(shot.DistinctColours() >= 8, "the frame should show many colours: shapes, lines, text and a gradient");
    }

    [WindowFact]
    public void ClosingTheWindowLeavesItsDriverLibrariesLoadedForTheThreadsThatStillReachThem()
    {
        HashSet<string> whileOpen;
        using (new RaylibWindow(GooIdentity.Game.WindowTitle))
        {
            whileOpen = MappedLibraries();
        }

        // Without a driver library in the first set, the comparison below would pass without
        // proving anything about the driver.
        Assert.Contains(whileOpen, path => Path.GetFileName(path).StartsWith("libGLX", StringComparison.Ordinal));
        // Only losses count: a library first mapped during or after the close does not fail the
        // test.
        Assert.Empty(whileOpen.Except(MappedLibraries()));
    }

    private static HashSet<string> MappedLibraries() => ResidentLibraries.SharedObjects(File.ReadAllLines("/proc/self/maps")).ToHashSet();

    private static void BuildScene()
    {
        var camera = new GameObject("camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 0f, -10f);
        camera.backgroundColor = Background;

        var ball = Shape(ShapeKind.Circle, Color.red, new Vector3(-5f, 1f, 0f), new Vector2(2f, 2f));
        ball.outlineWidth = 0.1f;
        ball.outlineColor = Color.white;
        var box = Shape(ShapeKind.RoundedBox, Color.FromHex(0x40C060), new Vector3(4f, -1f, 0f), new Vector2(3f, 1.5f));
        box.cornerRadius = 0.4f;
        var spike = Shape(ShapeKind.Polygon, Color.FromHex(0x9060E0), new Vector3(0f, -3f, 0f), Vector2.One);
        spike.points = new[] { new Vector2(-1f, 0f), new Vector2(1f, 0f), new Vector2(0f, 1.5f) };

        var strut = new GameObject("strut").AddComponent<LineRenderer>();
        // The strut ends at the centres of the ball and the box, two of the sampled pixels. It is
        // created after them but has a larger z, so it must be drawn behind them for red and green
        // to show.
        strut.SetPosition(0, new Vector3(-5f, 1f, 1f));
        strut.SetPosition(1, new Vector3(4f, -1f, 1f));
        strut.width = 0.2f;
        strut.color = Color.FromHex(0xC08040);
        strut.roundCaps = true;
        strut.transform.position = new Vector3(0f, 0f, 1f);

        var title = new GameObject("title").AddComponent<TextRenderer>();
        title.text = "Goo Builder";
        title.fontSize = 1f;
        title.transform.position = new Vector3(0f, 3f, 0f);

        Shape(ShapeKind.Circle, Color.yellow, new Vector3(0f, -2f, -1f), new Vector2(0.8f, 0.8f));
        new GameObject("panel").AddComponent<ScreenPanel>().screenSpace = true;
    }

    private static ShapeRenderer Shape(ShapeKind kind, Color color, Vector3 position, Vector2 size)
    {
        var shape = new GameObject(kind.ToString()).AddComponent<ShapeRenderer>();
        shape.shape = kind;
        shape.color = color;
        shape.size = size;
        shape.transform.position = position;
        return shape;
    }

    private sealed class ScreenPanel : CustomRenderer
    {
        protected override void Draw(DrawContext context)
        {
            // Read as a centre and a size, this strip covers the top 80 pixel rows, which leaves
            // the background sample at (100, 100) clear.
            context.DrawRectGradient(new Vector2(640f, 40f), new Vector2(1280f, 80f), Color.FromHex(0x101010), Color.FromHex(0x3060A0));
            context.DrawRoundedRectOutline(new Vector2(1180f, 40f), new Vector2(160f, 56f), 16f, 4f, Color.white);
            context.DrawText("60 fps", new Vector2(1180f, 40f), 28f, Color.white);
            context.DrawSector(new Vector2(60f, 40f), 28f, 90f, -250f, Color.FromHex(0xE0A020));
            context.DrawArc(new Vector2(140f, 40f), 24f, 6f, 0f, 300f, Color.cyan);
        }
    }
}
