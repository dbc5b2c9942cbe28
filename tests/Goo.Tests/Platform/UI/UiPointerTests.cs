/*
 * Checks who receives a pointer press: a widget, an open popup or the play field behind the UI. A
 * probe component outside the canvas records the mouse state that game code sees, so an empty list
 * means the UI kept the press. Buttons record their clicks in a counter or log. Clicks are
 * scripted in canvas units from the screen centre, with the release one frame after the press, and
 * RunTo plays them.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Tests.Platform.UI;

public sealed class UiPointerTests : IDisposable
{
    private readonly UiScene scene = new();
    private readonly PlayFieldProbe field;
    private readonly UiPanel panel;

    public UiPointerTests()
    {
        panel = UiFactory.Panel(scene.Root, "Panel", UiAnchors.Center, Vector2.Zero, new Vector2(600f, 400f));
        field = new GameObject("field").AddComponent<PlayFieldProbe>();
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void APressThatStartsOverTheUiNeverReachesThePlayFieldEvenWhenItEndsOffIt()
    {
        // The panel reaches 300 units from the centre, so the press starts on it and the release
        // at 800 is off it. The probe must not see that release either, or the game would get an
        // "up" without its "down".
        scene.ClickAt(2, Vector2.Zero, new Vector2(800f, 0f));
        scene.RunTo(2);
        Assert.True(scene.Engine.Ui.IsPointerOverUI);
        scene.RunTo(4);

        Assert.Empty(field.Seen);

        // The next press, off the UI, is the play field's from its first frame to its last.
        scene.ClickAt(5, new Vector2(800f, 0f));
        scene.RunTo(7);
        Assert.False(scene.Engine.Ui.IsPointerOverUI);
        Assert.Equal(new[] { "5 down held", "6 up" }, field.Seen);
    }

    [Fact]
    public void AHiddenPanelOrAGraphicThatIsNoTargetLetsThePressThrough()
    {
        panel.gameObject.SetActive(false);
        scene.ClickAt(2, Vector2.Zero);
        scene.RunTo(3);
        Assert.Equal(new[] { "2 down held", "3 up" }, field.Seen);

        panel.gameObject.SetActive(true);
        panel.raycastTarget = false;
        // Drops the entries of the first click so that the next comparison covers the second one
        // alone.
        field.Seen.Clear();
        scene.ClickAt(5, Vector2.Zero);
        scene.RunTo(6);
        Assert.Equal(new[] { "5 down held", "6 up" }, field.Seen);
    }

    [Fact]
    public void AnOpenPopupTakesEveryPressAndShieldsTheButtonsBelowIt()
    {
        var clicks = 0;
        // Spans x from 600 to 800, well outside the popup window's half width of 300. A blocked
        // click therefore shows that the popup shields the whole screen and not just the area of
        // its window.
        UiFactory.Button(scene.Root, "Below", "Below", UiAnchors.Center, new Vector2(700f, 0f), new Vector2(200f, 100f), () => clicks++);
        var popup = UiFactory.Popup(scene.Root, "Popup", "Notice", new Vector2(600f, 400f));
        popup.gameObject.SetActive(true);

        scene.ClickAt(2, new Vector2(700f, 0f));
        // Hits no widget at all, near the bottom left corner, and still must not reach the play
        // field.
        scene.ClickAt(4, new Vector2(-900f, -500f));
        scene.RunTo(5);
        Assert.Equal(0, clicks);
        Assert.Empty(field.Seen);

        popup.gameObject.SetActive(false);
        scene.ClickAt(6, new Vector2(700f, 0f));
        scene.RunTo(7);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AnOpenPopupShieldsAndShadesHigherCanvasesButNotItsOwnCanvasAfterItNorOverlays()
    {
        // The three buttons stand clear of the popup window and of each other, so each click tests
        // one rule: same canvas but built later, higher canvas, and overlay canvas.
        var log = new List<string>();
        var popup = UiFactory.Popup(scene.Root, "Popup", "Notice", new Vector2(600f, 400f));
        // Built after the popup on its own canvas: drawn over it and live, as a back button is.
        UiFactory.Button(scene.Root, "After", "After", UiAnchors.Center, new Vector2(-700f, 300f), new Vector2(200f, 100f), () => log.Add("after"));
        popup.gameObject.SetActive(true);
        var bar = UiFactory.Canvas("bar", sortingOrder: 5);
        UiFactory.Button(bar.Root, "BarButton", "Bar", UiAnchors.Center, new Vector2(700f, 0f), new Vector2(200f, 100f), () => log.Add("bar"));
        var overlay = UiFactory.Canvas("overlay", sortingOrder: 9);
        overlay.overlay = true;
        UiFactory.Button(overlay.Root, "OverlayButton", "Ad", UiAnchors.Center, new Vector2(-700f, -300f), new Vector2(200f, 100f), () => log.Add("overlay"));

        scene.ClickAt(2, new Vector2(700f, 0f));
        scene.ClickAt(4, new Vector2(-700f, 300f));
        scene.ClickAt(6, new Vector2(-700f, -300f));
        scene.RunTo(7);
        Assert.Equal(["after", "overlay"], log);
        // Shade goes with shielding: the bar, whose button was blocked, is darkened, while the
        // overlay and the popup's own canvas, whose buttons worked, are not.
        Assert.True(scene.Engine.Ui.ShadeOver(bar) > 0f);
        Assert.Equal(0f, scene.Engine.Ui.ShadeOver(overlay));
        Assert.Equal(0f, scene.Engine.Ui.ShadeOver(scene.Canvas));

        // A popup of the higher canvas itself listens as usual.
        var higherPopup = UiFactory.Popup(bar.Root, "HigherPopup", "Over", new Vector2(600f, 400f));
        UiFactory.Button(higherPopup.window!, "Inside", "Inside", UiAnchors.Center, Vector2.Zero, new Vector2(200f, 100f), () => log.Add("inside"));
        higherPopup.gameObject.SetActive(true);
        scene.ClickAt(8, Vector2.Zero);
        scene.RunTo(9);
        Assert.Equal("inside", log[^1]);
        Assert.Equal(0f, scene.Engine.Ui.ShadeOver(bar));

        higherPopup.gameObject.SetActive(false);
        popup.gameObject.SetActive(false);
        scene.ClickAt(10, new Vector2(700f, 0f));
        scene.RunTo(11);
        Assert.Equal("bar", log[^1]);
        Assert.Equal(0f, scene.Engine.Ui.ShadeOver(bar));
    }

    [Fact]
    public void TheHigherCanvasIsOnTopAndTakesThePointerFirst()
    {
        var log = new List<string>();
        UiFactory.Button(scene.Root, "Low", "Low", UiAnchors.Center, Vector2.Zero, new Vector2(300f, 100f), () => log.Add("low"));
        var high = UiFactory.Canvas("high", sortingOrder: 5);
        UiFactory.Button(high.Root, "High", "High", UiAnchors.Center, Vector2.Zero, new Vector2(300f, 100f), () => log.Add("high"));

        // Both buttons cover this point. The log must hold "high" alone, since a click is not
        // passed on to the button underneath.
        scene.ClickAt(2, Vector2.Zero);
        scene.RunTo(3);

        Assert.Equal(new[] { "high" }, log);
    }

    /// <summary>
    /// Stands in for game code: it polls the mouse in Update and keeps one entry for each frame in
    /// which something happened.
    /// </summary>
    private sealed class PlayFieldProbe : Component
    {
        public List<string> Seen { get; } = new();

        protected override void Update()
        {
            // The frame of a press is both down and held, while the frame of the release is up
            // only. A click in frame 5 thus reads "5 down held", then "6 up".
            var parts = (Goo.Platform.Input.GetMouseButtonDown(0) ? " down" : "") + (Goo.Platform.Input.GetMouseButton(0) ? " held" : "") + (Goo.Platform.Input.GetMouseButtonUp(0) ? " up" : "");
            if (parts.Length > 0)
            {
                Seen.Add(Time.frameCount + parts);
            }
        }
    }
}
