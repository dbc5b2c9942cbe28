/*
 * Checks where Escape, Tab and Enter go when popups are stacked over ordinary widgets. The
 * constructor builds a button behind two popups, and each test shows the popups it needs by
 * activating them. Keys are scripted by frame; the shared log then tells which close, button or
 * submit action ran and in what order. A popup that is open on top confines the keyboard to its
 * own widgets.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Tests.Platform.UI;

public sealed class UiKeyboardTests : IDisposable
{
    private readonly UiScene scene = new();
    private readonly List<string> log = new();
    private readonly UiPopup lower;
    private readonly UiPopup upper;
    private readonly UiButton behind;

    public UiKeyboardTests()
    {
        behind = UiFactory.Button(scene.Root, "Behind", "Behind", UiAnchors.Left, new Vector2(200f, 0f), new Vector2(200f, 90f), () => log.Add("behind"));
        lower = MakePopup("lower");
        upper = MakePopup("upper");
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void EscapeClosesTheTopMostPopupOnlyAndSaysItWasTaken()
    {
        lower.gameObject.SetActive(true);
        upper.gameObject.SetActive(true);
        // Three presses for two popups: frames 2 and 4 each close one, and frame 6 finds none.
        // Frame 3 only releases the key, which shows that EscapeConsumed holds for a single frame.
        scene.Script.At(2).KeyDown(KeyCode.Escape).At(3).KeyUp(KeyCode.Escape).At(4).KeyDown(KeyCode.Escape).At(6).KeyDown(KeyCode.Escape);

        scene.RunTo(2);
        Assert.True(scene.Engine.Ui.EscapeConsumed);
        Assert.False(upper.gameObject.activeSelf);
        Assert.True(lower.gameObject.activeSelf);
        scene.RunTo(3);
        Assert.False(scene.Engine.Ui.EscapeConsumed);
        scene.RunTo(4);
        Assert.False(lower.gameObject.activeSelf);

        // No popup left: Escape is the game's back button.
        scene.RunTo(6);
        Assert.False(scene.Engine.Ui.EscapeConsumed);
        Assert.Equal(new[] { "close upper", "close lower" }, log);
    }

    [Fact]
    public void TabCyclesThroughThePopupsUsableWidgetsAndEnterPressesTheFocusedOrDefaultButton()
    {
        upper.gameObject.SetActive(true);
        // Enter comes before any Tab, so it falls to defaultButton, which is OK.
        scene.Script.At(2).KeyDown(KeyCode.Return);
        scene.RunTo(2);
        Assert.Equal(new[] { "ok upper" }, log);

        var focused = new List<string?>();
        for (var frame = 3; frame <= 6; frame++)
        {
            scene.Script.At(frame).KeyDown(KeyCode.Tab);
            scene.RunTo(frame);
            focused.Add(scene.Engine.Ui.Focused?.name);
        }

        // The disabled button and the button behind the popup are skipped.
        Assert.Equal(new[] { "Close", "OK", "Cancel", "Close" }, focused);
        // Focus is on Close, the first widget, so Shift+Tab wraps back to Cancel. Shift is
        // released before Enter, which then presses the focused Cancel and not the default OK.
        scene.Script.At(7).KeyDown(KeyCode.LeftShift).KeyDown(KeyCode.Tab).At(8).KeyUp(KeyCode.LeftShift).KeyDown(KeyCode.Return);
        scene.RunTo(8);
        Assert.Equal(new[] { "ok upper", "cancel upper" }, log);
    }

    [Fact]
    public void WithoutAPopupTabReachesEveryWidget()
    {
        scene.Script.At(2).KeyDown(KeyCode.Tab).At(3).KeyDown(KeyCode.Return);

        scene.RunTo(3);

        Assert.Equal(new[] { "behind" }, log);
        Assert.Same(behind, scene.Engine.Ui.Focused);
    }

    [Fact]
    public void APromptTakesTypingInItsFieldOnceItIsOnTopAndEnterSubmitsIt()
    {
        var prompt = MakePopup("prompt");
        var field = UiFactory.InputField(prompt.window!, "Name", "your name", 25, UiAnchors.Center, Vector2.Zero, new Vector2(500f, 90f));
        field.onSubmit.Add(text => log.Add("submit " + text));
        // The field should take the focus by itself when the prompt is uncovered: the script sends
        // neither a click nor a Tab.
        prompt.firstFocus = field;
        var cover = MakePopup("cover");
        prompt.gameObject.SetActive(true);
        cover.gameObject.SetActive(true);
        // Typed while another popup covers the prompt: it goes nowhere.
        scene.Script.At(2).Type("lost").At(3).KeyDown(KeyCode.Escape).At(5).Type("Ann").At(6).KeyDown(KeyCode.Return);

        scene.RunTo(2);
        Assert.NotSame(field, scene.Engine.Ui.Focused);
        scene.RunTo(4);
        Assert.Same(field, scene.Engine.Ui.Focused);
        scene.RunTo(6);

        Assert.Equal("Ann", field.text);
        // The prompt has a default button too, yet no "ok prompt" is logged: the focused field
        // takes Enter for itself.
        Assert.Equal(new[] { "close cover", "submit Ann" }, log);
    }

    /// <summary>
    /// Builds a popup whose actions log their kind and the popup's name, so that entries of stacked
    /// popups can be told apart. It is not shown here; the test activates it.
    /// </summary>
    private UiPopup MakePopup(string name)
    {
        var popup = UiFactory.Popup(scene.Root, name, name, new Vector2(800f, 500f), () => log.Add("close " + name));
        // Hides the popup when its cancel button is clicked; the Escape test reads the result from
        // activeSelf.
        popup.cancelButton!.onClick.Add(() => popup.gameObject.SetActive(false));
        var window = popup.window!;
        popup.defaultButton = UiFactory.Button(window, "OK", "OK", UiAnchors.Bottom, new Vector2(-220f, 80f), new Vector2(180f, 90f), () => log.Add("ok " + name));
        // Sits between OK and Cancel in build order, so a Tab from OK has to step over it.
        UiFactory.Button(window, "Off", "Off", UiAnchors.Bottom, new Vector2(0f, 80f), new Vector2(180f, 90f)).interactable = false;
        UiFactory.Button(window, "Cancel", "Cancel", UiAnchors.Bottom, new Vector2(220f, 80f), new Vector2(180f, 90f), () => log.Add("cancel " + name));
        return popup;
    }
}
