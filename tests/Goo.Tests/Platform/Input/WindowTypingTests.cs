using System.Numerics;
using Goo.Flow;
using Goo.Platform;

namespace Goo.Tests.Platform.Input;

/// <summary>Typing in the real window, driven by xdotool as a fast typist: keys that all wait for one poll reach the field whole and in order.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTypingTests
{
    [WindowClickFact]
    public void KeysTypedBetweenTwoFramesReachTheFocusedFieldInOrderAndAreNoShortcuts()
    {
        var scenes = new SceneList();
        scenes.Add("Empty", static () => { });
        using var window = new RaylibWindow(GooIdentity.Game.WindowTitle);
        using var renderer = new RaylibRenderer(window);
        using var device = new RaylibInput();
        using var engine = new Engine(new EngineOptions { Headless = false, Renderer = renderer, Scenes = scenes, InputSource = device });
        engine.LoadFirstScene(0);
        var canvas = UiFactory.Canvas("canvas");
        var field = UiFactory.InputField(canvas.Root, "Name", "Name", 20, UiAnchors.Center, Vector2.Zero, new Vector2(600f, 90f));
        var shortcuts = 0;
        void Step(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                engine.Step(1f / 60f);
                shortcuts += engine.Input.GetKeyDown(KeyCode.Alpha1) || engine.Input.GetKeyDown(KeyCode.Backspace) ? 1 : 0;
            }
        }

        Step(5);
        engine.Ui.Focus(field);
        // No frame runs while xdotool types, so every key waits for the same poll, as in one slow frame.
        // (Keys a few ms apart: the X server stamps time in ms, and two presses of one key in the same ms read as one.)
        Xdotool.Run("search", "--name", $"^{GooIdentity.Game.WindowTitle}$", "windowfocus", "--sync", "%1");
        Xdotool.Run("type", "--delay", "5", "goo");
        Xdotool.Run("key", "--delay", "5", "BackSpace", "BackSpace");
        Xdotool.Run("type", "--delay", "5", "1x1");
        Step(10);

        Assert.Equal("g1x1", field.text);
        Assert.Equal(0, shortcuts);
    }
}
