using Goo.Flow;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tests.Support;

/// <summary>
/// The real game on a fresh save: the run's singletons cleared, an in-memory store (or the one
/// given), the game's own scenes, and the menu (or the scene asked for) loaded and stepped past
/// its first frames. The keys and the pointer come from <see cref="Input"/>.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    public MenuRig(KeyValueStore? store = null, IAudioOutput? audio = null, IDisplay? display = null, int seed = 1, int scene = 1, int settleFrames = 5)
    {
        RunSingletons.Reset();
        Prefs.Store = store ?? KeyValueStore.InMemory();
        Engine = new Engine(new EngineOptions
        {
            Seed = seed,
            Scenes = GameScenes.Create(GameScenes.LevelFolder),
            InputSource = Input,
            Audio = audio ?? new SilentAudio(),
            Display = display ?? new HeadlessDisplay(),
        });
        Engine.LoadFirstScene(scene);
        Engine.StepFrames(settleFrames);
    }

    public ScriptedInput Input { get; } = new();

    public Engine Engine { get; }

    public static MenuCanvasManager Menu => MenuCanvasManager.MC!;

    /// <summary>A key pressed for one frame and let go the next.</summary>
    public void Press(KeyCode key)
    {
        var frame = Time.frameCount + 1;
        Input.At(frame).KeyDown(key).At(frame + 1).KeyUp(key);
        Engine.StepFrames(2);
    }

    public void StepUntil(Func<bool> done, int frames = 600)
    {
        for (var i = 0; i < frames && !done(); i++)
        {
            Engine.StepFrames(1);
        }
        Assert.True(done(), $"not reached within {frames} frames");
    }

    /// <summary>Closes whatever the menu opens with over it (the sats introduction, an away reward), as a player would.</summary>
    public void CloseOpeningPopups()
    {
        for (var i = 0; i < 4 && Engine.Ui.TopPopup is { } top; i++)
        {
            top.gameObject.SetActive(false);
            Engine.StepFrames(2);
        }
        Assert.Null(Engine.Ui.TopPopup);
    }

    public void Dispose()
    {
        Engine.Dispose();
        RunSingletons.Reset();
    }
}
