using Goo.Flow;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tests.Flow;

/// <summary>The real menu and a level played with the keyboard alone: arrows to move, Enter to press, Escape to go back.</summary>
public sealed class KeyboardMenuTests : IDisposable
{
    private readonly MenuRig rig = new();

    public void Dispose() => rig.Dispose();

    private static MenuCanvasManager Menu => MenuRig.Menu;

    private Engine engine => rig.Engine;

    [Fact]
    public void FromTheMenuIntoALevelAndOutToTheMenuAgainWithKeysOnly()
    {
        // Whatever the menu opens with over it goes with Escape.
        for (var i = 0; i < 3 && engine.Ui.TopPopup is not null; i++)
        {
            rig.Press(KeyCode.Escape);
        }
        Assert.Null(engine.Ui.TopPopup);

        rig.Press(KeyCode.DownArrow);
        Assert.Equal("Play", engine.Ui.Focused?.name);
        rig.Press(KeyCode.DownArrow);
        Assert.Equal("Rate", engine.Ui.Focused?.name);
        rig.Press(KeyCode.UpArrow);
        Assert.Equal("Play", engine.Ui.Focused?.name);
        rig.Press(KeyCode.Return);
        Assert.True(Menu.levelSelection!.gameObject.activeSelf);
        Assert.False(Menu.mainMenu!.gameObject.activeSelf);

        // Escape is the back button: from the level list to the main menu.
        rig.Press(KeyCode.Escape);
        Assert.True(Menu.mainMenu.gameObject.activeSelf);
        Assert.False(Menu.levelSelection.gameObject.activeSelf);

        rig.Press(KeyCode.DownArrow);
        rig.Press(KeyCode.Return);
        rig.Press(KeyCode.DownArrow);
        var play = engine.Ui.Focused;
        Assert.Equal("Play", play?.name);
        Assert.True(play!.transform.IsChildOf(Menu.levelSelection.transform));
        var energy = GameData.GD!.currEnergy;
        rig.Press(KeyCode.Return);
        engine.StepFrames(90);
        Assert.Equal(energy - GameData.GD.deductEnergyAmount, GameData.GD.currEnergy);

        rig.StepUntil(() => GameManager.GM is { } gm && EngineObject.Exists(gm) && gm.gameState == GameManager.GameState.Started);
        Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);

        // In the level Escape pauses, Escape again resumes; then pause and go home through the popup.
        rig.Press(KeyCode.Escape);
        engine.StepFrames(40);
        Assert.Equal(GameManager.GameState.Paused, GameManager.GM!.gameState);
        rig.Press(KeyCode.Escape);
        Assert.Equal(GameManager.GameState.Started, GameManager.GM.gameState);
        rig.Press(KeyCode.Escape);
        engine.StepFrames(40);
        rig.Press(KeyCode.DownArrow);
        Assert.Equal("Resume", engine.Ui.Focused?.name);
        rig.Press(KeyCode.DownArrow);
        rig.Press(KeyCode.RightArrow);
        Assert.Equal("Home", engine.Ui.Focused?.name);
        rig.Press(KeyCode.Return);
        rig.StepUntil(() => SceneManager.GetActiveScene().buildIndex == 1 && MenuCanvasManager.MC is { } menu && EngineObject.Exists(menu));
    }
}
