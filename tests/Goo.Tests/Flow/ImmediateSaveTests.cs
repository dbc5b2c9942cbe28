/*
 * Drives a level to a win, a loss and a purchase, then reads the outcome back from disk.
 * StartOnFile points the static Prefs.Store at a store on a temporary file, so whatever the game
 * writes afterwards goes there. Each test then opens a second store on the same path, which knows
 * only what has reached the file, and compares it with the expected values.
 */
using Goo.Flow;
using Goo.Platform;

namespace Goo.Tests.Flow;

/// <summary>
/// A win, a loss and a purchase reach the save file at once, not on the next one-second flush, so a
/// game closed or killed a moment later keeps them. The runs here never flush on their own.
/// </summary>
public sealed class ImmediateSaveTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string SaveFile => folder.File("prefs.json");

    [Fact]
    public void ACompletedLevelIsOnDiskWhenTheCompletedPanelShows()
    {
        using var run = StartOnFile();
        run.Data.totalReachedGoo = 4;

        // The completion adds one to the stored level count and stores the 4 goo that reached the
        // goal as the new stock.
        run.GM.GameStateManager(GameManager.GameState.LevelCompleted, 0f);
        run.Step(2);

        Assert.True(CanvasManager.CM!.levelCompleted!.gameObject.activeSelf);
        var saved = KeyValueStore.Open(SaveFile);
        Assert.Equal(1, saved.GetInt(Constant.CompleteLevels));
        Assert.Equal(4, saved.GetInt(Constant.TotalBlackGoo));
    }

    [Fact]
    public void TheGooSpentOnAFailedLevelIsOnDiskWhenTheFailedPanelShows()
    {
        using var run = StartOnFile();
        // The value is set through the live store only, so finding 3 in the file proves that the
        // failure itself caused the write.
        Prefs.SetInt(Constant.TotalBlackGoo, 3);

        run.GM.GameStateManager(GameManager.GameState.LevelFailed, 0f);
        run.Step(2);

        Assert.True(CanvasManager.CM!.levelFailded!.gameObject.activeSelf);
        Assert.Equal(3, KeyValueStore.Open(SaveFile).GetInt(Constant.TotalBlackGoo));
    }

    [Theory]
    [InlineData("energy")]
    [InlineData("goo")]
    public void EachBoughtUnitIsOnDiskAsSoonAsItIsCredited(string bought)
    {
        using var run = StartOnFile();
        var canvas = CanvasManager.CM!;
        run.Data.currEnergy = 10;
        Prefs.SetInt(Constant.TotalBlackGoo, 0);
        var key = bought == "energy" ? Constant.CurrEnergy : Constant.TotalBlackGoo;
        var before = Prefs.GetInt(key, 0);

        if (bought == "energy")
        {
            canvas.EnergyReward();
        }
        else
        {
            canvas.GooReward();
        }
        // The wait stops on the first credited unit, so the file is compared while later units may
        // still be on their way.
        run.StepUntil(() => Prefs.GetInt(key, 0) > before, 600);

        Assert.Equal(Prefs.GetInt(key, 0), KeyValueStore.Open(SaveFile).GetInt(key, -1));
    }

    private LevelRun StartOnFile()
    {
        // The level starts before the store is swapped, so anything its start-up saved is not in
        // the file, and tests must set up stored values after this call.
        var run = LevelRun.Start("yard");
        var file = KeyValueStore.Open(SaveFile);
        Prefs.Store = file;
        return run;
    }
}
