/*
 * Plays a level start up to a chosen moment, copies the save file as it stands there, and opens a
 * second run on the copy to see whether the spent energy is given back. Kill makes the copy while
 * the first run is still alive, and Killed names it for both sides. The spend is recorded in the
 * save under LevelStartSpend.Key, and loading the counters settles it and removes the key.
 */
using Goo.Flow;
using Goo.Platform;
using Goo.Rewards;

namespace Goo.Tests.Rewards;

/// <summary>
/// The energy a level start costs is either turned into the level's start or given back: a game
/// killed between the spend and the start loses none of it, and one whose level started gets none twice.
/// </summary>
public sealed class LevelStartSpendTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    public enum KilledAt
    {
        DuringTheSpendAnimation,
        InTheLoadingScene,
        OnceTheLevelHasStarted,
    }

    [Theory]
    [InlineData(KilledAt.DuringTheSpendAnimation, 20)]
    [InlineData(KilledAt.InTheLoadingScene, 20)]
    [InlineData(KilledAt.OnceTheLevelHasStarted, 16)]
    public void EnergySpentOnThePlayButtonComesBackOnlyIfTheLevelNeverStarted(KilledAt killedAt, int energyAfter)
    {
        // The second run opens the copy, so whatever the first one writes while it is disposed of
        // goes to a file nobody reads again.
        var save = folder.File("prefs.json");
        using (var rig = new MenuRig(KeyValueStore.Open(save)))
        {
            MenuRig.Menu.mainMenu!.Play();
            MenuRig.Menu.levelSelection!.GetComponent<LevelButton>()!.ButtonClick();
            switch (killedAt)
            {
                case KilledAt.DuringTheSpendAnimation:
                    rig.Engine.StepFrames(10);
                    break;
                case KilledAt.InTheLoadingScene:
                    // The loading scene is the last one in the build order, so waiting for its
                    // index stops after the menu has gone and before the level starts.
                    rig.StepUntil(() => SceneManager.GetActiveScene().buildIndex == SceneManager.sceneCountInBuildSettings - 1);
                    break;
                default:
                    rig.StepUntil(() => GameManager.GM is { gameState: GameManager.GameState.Started });
                    break;
            }
            // The cost of 4 has already left the bar at each of the three moments, so a 20 in the
            // next run can only come from giving it back.
            Assert.Equal(16, GameData.GD!.currEnergy);
            Kill(save);
        }

        using var next = new MenuRig(KeyValueStore.Open(Killed(save)));
        Assert.Equal(energyAfter, GameData.GD!.currEnergy);
        Assert.Equal(energyAfter, Prefs.GetInt(Constant.CurrEnergy, -1));
        // The record must go once it is settled, or a later load would pay it out again.
        Assert.False(Prefs.HasKey(LevelStartSpend.Key));
        // Loaded again in the same run, the counters give nothing a second time.
        GameData.GD.InitGameData();
        Assert.Equal(energyAfter, GameData.GD.currEnergy);
    }

    [Fact]
    public void EnergySpentOnARestartComesBackIfTheGameIsKilledBeforeTheLevelOpensAgain()
    {
        var save = folder.File("prefs.json");
        using (var rig = new MenuRig(KeyValueStore.Open(save), scene: 2))
        {
            // Energy is changed only after the level has started, when its own start is no longer
            // open and only the restart can leave a spend behind.
            rig.StepUntil(() => GameManager.GM is { gameState: GameManager.GameState.Started });
            GameData.GD!.currEnergy = 10;
            GameManager.GM!.GameStateManager(GameManager.GameState.Restart, 0f);
            rig.Engine.StepFrames(5);
            Assert.Equal(6, GameData.GD.currEnergy);
            Kill(save);
        }

        using var next = new MenuRig(KeyValueStore.Open(Killed(save)));
        Assert.Equal(10, GameData.GD!.currEnergy);
    }

    /// <summary>
    /// The stored number is limited to 0 at the bottom and a full bar of 20 at the top. The limit
    /// is on what is given back and not on the total, so 2 + 20 leaves 22. Both damaged values must
    /// also log a warning.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(int.MaxValue, 20)]
    public void ADamagedSpendInTheSaveGivesBackNoMoreThanAFullBar(int stored, int given)
    {
        var store = KeyValueStore.InMemory();
        store.SetInt(Constant.CurrEnergy, 2);
        store.SetInt(LevelStartSpend.Key, stored);
        // The counters are loaded while the rig is built, so the log must be captured before that.
        using var log = new LogCapture();

        using var rig = new MenuRig(store);

        Assert.Equal(2 + given, GameData.GD!.currEnergy);
        Assert.Contains(log.Warnings, w => w.Contains("energy for a level start", StringComparison.Ordinal));
    }

    /// <summary>What a kill leaves: the save as last written, with nothing of the run's teardown.</summary>
    private static void Kill(string save)
    {
        // Writes pending values to disk first, since the copy holds only what is in the file.
        Prefs.Save();
        File.Copy(save, Killed(save), overwrite: true);
    }

    private static string Killed(string save) => save + ".killed";
}
