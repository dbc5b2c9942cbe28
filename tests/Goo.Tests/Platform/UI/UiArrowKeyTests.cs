using System.Numerics;
using Goo.Platform;

namespace Goo.Tests.Platform.UI;

/// <summary>The arrow keys move the focus to the nearest widget that way; widgets that use an arrow keep it.</summary>
public sealed class UiArrowKeyTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void ArrowsWalkAGridToTheNearestWidgetEachWayAndStopAtItsEdge()
    {
        // Three by three, 300 apart, the middle one nearest the screen's middle; one greyed.
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var b = UiFactory.Button(scene.Root, $"B{row}{column}", "", UiAnchors.Center, new Vector2((column - 1) * 300f, (1 - row) * 300f), new Vector2(200f, 120f));
                b.interactable = !(row == 0 && column == 2);
            }
        }

        var path = Walk(KeyCode.RightArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.LeftArrow, KeyCode.LeftArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.DownArrow);

        // The first arrow only shows where the focus is; the greyed corner is passed over for the
        // nearest usable one up there; at the edge the focus stays.
        Assert.Equal(["B11", "B12", "B01", "B00", "B00", "B00", "B10", "B20", "B20"], path);
    }

    [Fact]
    public void AWidgetThatWayIsTakenBeforeANearerOneMostlyToTheSide()
    {
        UiFactory.Button(scene.Root, "Here", "", UiAnchors.Center, Vector2.Zero, new Vector2(200f, 100f));
        // Up and a little right: nearer by the score, but more than 45° off the way right.
        UiFactory.Button(scene.Root, "Above", "", UiAnchors.Center, new Vector2(150f, 450f), new Vector2(200f, 100f));
        UiFactory.Button(scene.Root, "Right", "", UiAnchors.Center, new Vector2(800f, 300f), new Vector2(200f, 100f));

        Assert.Equal(["Here", "Right", "Right"], Walk(KeyCode.RightArrow, KeyCode.RightArrow, KeyCode.RightArrow));
        // With nothing within 45°, the nearest one ahead at all is taken.
        Assert.Equal(["Above"], Walk(KeyCode.UpArrow));
    }

    [Fact]
    public void TheKeysSkipAWidgetUnderAPanelDrawnOverItAsThePointerWould()
    {
        UiFactory.Button(scene.Root, "Open", "", UiAnchors.Center, Vector2.Zero, new Vector2(200f, 100f));
        UiFactory.Button(scene.Root, "Covered", "", UiAnchors.Center, new Vector2(400f, 0f), new Vector2(200f, 100f));
        UiFactory.Button(scene.Root, "UnderGlass", "", UiAnchors.Center, new Vector2(-400f, 0f), new Vector2(200f, 100f));
        UiFactory.Panel(scene.Root, "Cover", UiAnchors.Center, new Vector2(400f, 0f), new Vector2(300f, 200f));
        UiFactory.Panel(scene.Root, "Glass", UiAnchors.Center, new Vector2(-400f, 0f), new Vector2(300f, 200f)).raycastTarget = false;

        var path = Walk(KeyCode.RightArrow, KeyCode.RightArrow, KeyCode.LeftArrow, KeyCode.Tab, KeyCode.Tab);

        Assert.Equal(["Open", "Open", "UnderGlass", "Open", "UnderGlass"], path);
    }

    [Fact]
    public void InAPopupTheFirstArrowGoesToItsDefaultButtonAndNeverLeavesIt()
    {
        UiFactory.Button(scene.Root, "Behind", "", UiAnchors.Center, new Vector2(0f, -420f), new Vector2(200f, 100f));
        var popup = UiFactory.Popup(scene.Root, "Popup", "Popup", new Vector2(900f, 500f));
        var window = popup.window!;
        UiFactory.Button(window, "Left", "", UiAnchors.Bottom, new Vector2(-220f, 80f), new Vector2(180f, 90f));
        popup.defaultButton = UiFactory.Button(window, "Right", "", UiAnchors.Bottom, new Vector2(220f, 80f), new Vector2(180f, 90f));
        popup.gameObject.SetActive(true);

        var path = Walk(KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.UpArrow);

        // Down from the bottom row does not reach the button behind the popup; up reaches the close button.
        Assert.Equal(["Right", "Right", "Left", "Close"], path);
    }

    [Fact]
    public void ASliderAndAnInputFieldKeepLeftAndRightAndHandUpAndDownOn()
    {
        var upper = UiFactory.Slider(scene.Root, "Upper", 0.5f, UiAnchors.Center, new Vector2(0f, 140f), new Vector2(600f, 60f));
        var lower = UiFactory.Slider(scene.Root, "Lower", 0.5f, UiAnchors.Center, new Vector2(0f, -150f), new Vector2(600f, 60f));
        UiFactory.Button(scene.Root, "Side", "", UiAnchors.Center, new Vector2(600f, -150f), new Vector2(200f, 100f));
        var field = UiFactory.InputField(scene.Root, "Field", "", 20, UiAnchors.Center, new Vector2(0f, -400f), new Vector2(600f, 90f));

        var path = Walk(KeyCode.UpArrow, KeyCode.RightArrow, KeyCode.DownArrow, KeyCode.Tab, KeyCode.LeftArrow);
        Assert.Equal(["Upper", "Upper", "Lower", "Side", "Lower"], path);
        Assert.Equal(0.55f, upper.value, 3);
        // The Left that moved the focus onto the slider did not also move the slider.
        Assert.Equal(0.5f, lower.value, 3);

        path = Walk(KeyCode.LeftArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.UpArrow);
        Assert.Equal(["Lower", "Field", "Field", "Lower"], path);
        Assert.Equal(0.45f, lower.value, 3);
        Assert.Equal("", field.text);
    }

    /// <summary>Presses each key on a frame of its own and answers the focused widget's name after each.</summary>
    private List<string?> Walk(params KeyCode[] keys)
    {
        var focused = new List<string?>();
        foreach (var key in keys)
        {
            var frame = Time.frameCount + 1;
            scene.Script.At(frame).KeyDown(key).At(frame + 1).KeyUp(key);
            scene.RunTo(frame + 1);
            focused.Add(scene.Engine.Ui.Focused?.name);
        }
        return focused;
    }
}
