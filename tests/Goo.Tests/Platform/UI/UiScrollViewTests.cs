/*
 * Checks how a popup too tall for the screen scrolls its body, and how wheel, pointer and keyboard
 * move through the rows. The constructor builds the popup in a headless scene and runs it to frame
 * 30, so each test scripts its input from frame 31 on and then steps the engine past it. Shown
 * compares screen bounds to tell which rows are in view, and the log holds the names of the rows
 * whose click handler ran.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Tests.Platform.UI;

/// <summary>
/// A popup with a scrolling body of ten rows, each a button 80 high, at a UI size of 200 % on a
/// 1280×720 screen with bars along the edges: the window grows by the full size and only the rows
/// that fit the band are shown.
/// </summary>
public sealed class UiScrollViewTests : IDisposable
{
    private const float Row = 80f;
    private const int Rows = 10;

    private readonly UiScene scene = new();
    private readonly List<string> log = new();
    private readonly UiPopup popup;
    private readonly UiScrollView scroll;
    private readonly UiButton[] buttons = new UiButton[Rows];

    public UiScrollViewTests()
    {
        scene.Engine.Ui.EdgeBars = (172f, 132f);
        scene.Engine.Ui.Scale = 2f;
        popup = UiFactory.Popup(scene.Root, "List", "List", new Vector2(700f, 200f + (Rows * Row)));
        // The body's insets of 100 above and 100 below plus one row make this 280.
        popup.window!.scrollingMinHeight = 200f + Row;
        var body = UiFactory.Fill(popup.window, "Body").Stretch(bottom: 100f, top: 100f);
        scroll = body.gameObject.AddComponent<UiScrollView>();
        scroll.step = Row;
        var rows = UiFactory.Rect(body, "Rows", UiAnchors.Top, Vector2.Zero, new Vector2(700f, Rows * Row));
        rows.pivot = UiAnchors.Top;
        scroll.content = rows;
        for (var i = 0; i < Rows; i++)
        {
            // Declared inside the loop, so each click handler captures and logs its own row's
            // name.
            var name = $"row {i}";
            // Centres sit half a row down plus i whole rows: -40 for row 0, -120 for row 1.
            buttons[i] = UiFactory.Button(rows, name, name, UiAnchors.Top, new Vector2(0f, -(Row * 0.5f) - (i * Row)), new Vector2(500f, Row - 10f), () => log.Add(name));
        }
        popup.gameObject.SetActive(true);
        scene.RunTo(30);
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void TheWindowGrowsByTheWholeUiSizeInsideTheBandAndShowsOnlyWholeRows()
    {
        var window = popup.window!;
        Assert.Equal(2f, window.ViewScale, 3);
        var (low, high) = window.ScreenBounds();
        var pixels = UiScene.PixelsPerUnit;
        // Of 1080 canvas units, the bars take 172 and 132 and the margins 12 each, which leaves
        // 752. Half a pixel is allowed for rounding.
        Assert.True(low.Y >= ((132f + 12f) * pixels) - 0.5f && high.Y <= 720f - ((172f + 12f) * pixels) + 0.5f, $"the window spans {low.Y}..{high.Y}");

        // The band is 752 high: 376 at 200 %, of which 176 is body: two rows of 80.
        Assert.Equal(["row 0", "row 1"], Shown());
        // 800 of rows less the 176 of visible body leaves 624 to scroll.
        Assert.Equal((Rows * Row) - 176f, scroll.Range, 1);
    }

    [Fact]
    public void TheWheelMovesARowAtATimeAndOnlyAShownRowTakesAClick()
    {
        // Taken before any scrolling, so it stays a fixed screen point that other rows later move
        // under.
        var centre = Centre(buttons[0]);
        scene.Script.At(31).PointerMove(centre.X, centre.Y).Scroll(-1).At(33).Scroll(-1);
        scene.RunTo(34);
        Assert.Equal(["row 2", "row 3"], Shown());

        // Where row 0 was drawn, row 2 is now; row 4 lies under the body's bottom edge and takes nothing.
        Click(35, centre);
        // With 160 scrolled away, row 4 spans 160 to 240 of a body 176 high, so its centre at 200
        // is out of view.
        Click(41, Centre(buttons[4]));
        Assert.Equal(["row 2"], log);

        // Ten steps back for two rows scrolled: the surplus has to stop at offset zero.
        scene.Script.At(46).PointerMove(centre.X, centre.Y).Scroll(5).At(47).Scroll(5);
        scene.RunTo(48);
        Assert.Equal(["row 0", "row 1"], Shown());
        Assert.Equal(0f, scroll.offset);
    }

    [Fact]
    public void TheKeyboardReachesRowsOutOfViewAndTheBodyScrollsThemIn()
    {
        for (var frame = 31; frame < 50 && scene.Engine.Ui.Focused?.name != "row 4"; frame++)
        {
            scene.Script.At(frame).KeyDown(KeyCode.Tab);
            scene.RunTo(frame);
        }
        Assert.Equal("row 4", scene.Engine.Ui.Focused?.name);
        // Focus has only just moved; one more frame lets the body follow it.
        scene.RunTo(Time.frameCount + 1);
        Assert.Equal(["row 3", "row 4"], Shown());

        var next = Time.frameCount + 1;
        scene.Script.At(next).KeyDown(KeyCode.Return).At(next + 1).KeyDown(KeyCode.UpArrow).At(next + 2).KeyDown(KeyCode.UpArrow);
        scene.RunTo(next + 3);
        Assert.Equal(["row 4"], log);
        Assert.Equal("row 2", scene.Engine.Ui.Focused?.name);
        Assert.Equal(["row 2", "row 3"], Shown());
    }

    private string[] Shown()
    {
        var (low, high) = scroll.GetComponent<UiRect>()!.ScreenBounds();
        return buttons.Where(b =>
        {
            var (l, h) = b.GetComponent<UiRect>()!.ScreenBounds();
            // A row cut by either edge does not count; one pixel of slack absorbs rounding.
            return l.Y >= low.Y - 1f && h.Y <= high.Y + 1f;
        }).Select(b => b.name).ToArray();
    }

    private static Vector2 Centre(UiButton button)
    {
        var (low, high) = button.GetComponent<UiRect>()!.ScreenBounds();
        return (low + high) * 0.5f;
    }

    private void Click(int frame, Vector2 at)
    {
        scene.Script.At(frame).PointerDown(at.X, at.Y).At(frame + 1).PointerUp(at.X, at.Y);
        scene.RunTo(frame + 3);
    }
}
