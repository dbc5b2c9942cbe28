/*
 * Drives one 300 by 100 button at the centre of a test scene with scripted pointer and key events.
 * Each test schedules input for numbered frames, plays up to a frame with RunTo and asserts there.
 * The static Clicked hook and the button's own onClick actions write to one shared log, so the
 * order of its entries is the order of the calls.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Tests.Platform.UI;

public sealed class UiButtonTests : IDisposable
{
    private readonly UiScene scene = new();
    private readonly List<string> log = new();
    private readonly UiButton button;

    public UiButtonTests()
    {
        button = UiFactory.Button(scene.Root, "Play", "Play", UiAnchors.Center, Vector2.Zero, new Vector2(300f, 100f));
        UiButton.Clicked += LogHook;
    }

    public void Dispose()
    {
        // Clicked is static and outlives the test: without this, the hook would keep logging
        // clicks of buttons made by later tests.
        UiButton.Clicked -= LogHook;
        scene.Dispose();
    }

    [Fact]
    public void AClickRunsTheHookThenEveryActionInTheOrderAdded()
    {
        button.onClick.Add(() => log.Add("first"));
        button.onClick.Add(() => throw new InvalidOperationException("a broken action"));
        button.onClick.Add(() =>
        {
            log.Add("second");
            button.interactable = false;
        });
        button.onClick.Add(() => log.Add("third"));
        // Pressed in frame 2, released in frame 3. The point is just inside the half size of 150
        // by 50, and the log stays empty until the release.
        scene.ClickAt(2, new Vector2(140f, 40f));

        scene.RunTo(2);
        Assert.True(button.IsPressed);
        Assert.Empty(log);
        scene.RunTo(3);

        // A failing action is logged; the rest of the click still runs, even after the button greys itself.
        Assert.Equal(new[] { "hook Play", "first", "second", "third" }, log);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void ANonInteractiveButtonIsGreyedAndIgnoresPointerEnterAndCode()
    {
        button.onClick.Add(() => log.Add("clicked"));
        button.interactable = false;
        scene.ClickAt(2, Vector2.Zero);
        scene.Script.At(4).KeyDown(KeyCode.Tab).At(5).KeyDown(KeyCode.Return);

        scene.RunTo(6);
        // Calling Click from code is the third route tried, after the pointer and Tab with Enter;
        // interactable must stop it as well.
        button.Click();

        Assert.Empty(log);
        Assert.Null(scene.Engine.Ui.Focused);
        var greyed = button.Look(UiPaint.Normal).Apply(UiTheme.Accent);
        Assert.Equal(greyed.r, greyed.b, 3);
        Assert.Equal(0.55f, greyed.a, 3);

        button.interactable = true;
        button.Click();
        Assert.Equal(new[] { "hook Play", "clicked" }, log);
        Assert.Equal(0f, button.Look(UiPaint.Normal).Grey);
    }

    /// <summary>
    /// The button ends 150 units from its centre, so 400 is off it: the first case releases
    /// outside, the second presses outside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 400f, 0f)]
    [InlineData(400f, 0f, 0f, 0f)]
    public void OnlyAPressAndReleaseBothOverTheButtonClickIt(float downX, float downY, float upX, float upY)
    {
        button.onClick.Add(() => log.Add("clicked"));
        scene.ClickAt(2, new Vector2(downX, downY), new Vector2(upX, upY));

        scene.RunTo(4);

        Assert.Empty(log);
    }

    [Fact]
    public void HoverAndPressLooksFollowThePointer()
    {
        var over = UiScene.Screen(Vector2.Zero);
        var away = UiScene.Screen(new Vector2(500f, 300f));
        // The pointer leaves in frame 4 with the press still held, so hover has to end without
        // waiting for the release in frame 5.
        scene.Script.At(2).PointerMove(over.X, over.Y).At(3).PointerDown(over.X, over.Y).At(4).PointerMove(away.X, away.Y).At(5).PointerUp(away.X, away.Y);

        scene.RunTo(2);
        Assert.True(button.IsHovered);
        Assert.True(button.Look(UiPaint.Normal).Light > 0f);
        scene.RunTo(3);
        Assert.True(button.IsPressed);
        Assert.True(button.Look(UiPaint.Normal).Light < 0f);
        scene.RunTo(4);
        Assert.False(button.IsHovered);
        scene.RunTo(5);
        Assert.False(button.IsPressed);
    }

    private void LogHook(UiButton clicked) => log.Add($"hook {clicked.name}");
}
