using Goo.Flow;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tests.Flow;

/// <summary>The real menu and a level played with the keyboard alone: arrows to move, Enter to press, Escape to go back.</summary>
public sealed class KeyboardMenuTests : IDisposable
{
    private readonly ScriptedInput keys = new();
    private readonly Engine engine;

    public KeyboardMenuTests()
    {
        RunSingletons.Reset();
        Prefs.Store = KeyValueStore.InMemory();
        engine = new Engine(new EngineOptions { Seed = 1, Scenes = GameScenes.Create(GameScenes.LevelFolder), InputSource = keys });
        engine.LoadFirstScene(1);
        engine.StepFrames(5);
    }

    public void Dispose()
    {
        engine.Dispose();
        RunSingletons.Reset();
    }

    private static MenuCanvasManager Menu => MenuCanvasManager.MC!;

    [Fact]
    public void FromTheMenuIntoALevelAndOutToTheMenuAgainWithKeysOnly()
    {
        // Whatever the menu opens with over it goes with Escape.
        for (var i = 0; i < 3 && engine.Ui.TopPopup is not null; i++)
        {
            Press(KeyCode.Escape);
        }
        Assert.Null(engine.Ui.TopPopup);

        Press(KeyCode.DownArrow);
        Assert.Equal("Play", engine.Ui.Focused?.name);
        Press(KeyCode.DownArrow);
        Assert.Equal("Rate", engine.Ui.Focused?.name);
        Press(KeyCode.UpArrow);
        Assert.Equal("Play", engine.Ui.Focused?.name);
        Press(KeyCode.Return);
        Assert.True(Menu.levelSelection!.gameObject.activeSelf);
        Assert.False(Menu.mainMenu!.gameObject.activeSelf);

        // Escape is the back button: from the level list to the main menu.
        Press(KeyCode.Escape);
        Assert.True(Menu.mainMenu.gameObject.activeSelf);
        Assert.False(Menu.levelSelection.gameObject.activeSelf);

        Press(KeyCode.DownArrow);
        Press(KeyCode.Return);
        Press(KeyCode.DownArrow);
        var play = engine.Ui.Focused;
        Assert.Equal("Play", play?.name);
        Assert.True(play!.transform.IsChildOf(Menu.levelSelection.transform));
        var energy = GameData.GD!.currEnergy;
        Press(KeyCode.Return);
        engine.StepFrames(90);
        Assert.Equal(energy - GameData.GD.deductEnergyAmount, GameData.GD.currEnergy);

        StepUntil(() => GameManager.GM is { } gm && EngineObject.Exists(gm) && gm.gameState == GameManager.GameState.Started);
        Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);

        // In the level Escape pauses, Escape again resumes; then pause and go home through the popup.
        Press(KeyCode.Escape);
        engine.StepFrames(40);
        Assert.Equal(GameManager.GameState.Paused, GameManager.GM!.gameState);
        Press(KeyCode.Escape);
        Assert.Equal(GameManager.GameState.Started, GameManager.GM.gameState);
        Press(KeyCode.Escape);
        engine.StepFrames(40);
        Press(KeyCode.DownArrow);
        Assert.Equal("Resume", engine.Ui.Focused?.name);
        Press(KeyCode.DownArrow);
        Press(KeyCode.RightArrow);
        Assert.Equal("Home", engine.Ui.Focused?.name);
        Press(KeyCode.Return);
        StepUntil(() => SceneManager.GetActiveScene().buildIndex == 1 && MenuCanvasManager.MC is { } menu && EngineObject.Exists(menu));
    }

    private void Press(KeyCode key)
    {
        var frame = Time.frameCount + 1;
        keys.At(frame).KeyDown(key).At(frame + 1).KeyUp(key);
        engine.StepFrames(2);
    }

    private void StepUntil(Func<bool> done)
    {
        for (var i = 0; i < 600 && !done(); i++)
        {
            engine.StepFrames(1);
        }
        Assert.True(done(), "not reached within 600 frames");
    }
}
