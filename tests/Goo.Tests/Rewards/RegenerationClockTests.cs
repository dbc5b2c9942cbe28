using Goo.Flow;
using Goo.Platform;
using Goo.Rewards;
using Goo.Scenes;

namespace Goo.Tests.Rewards;

/// <summary>Time played and time away, each credited once across restarts, kills, menu visits and levels.</summary>
public sealed class RegenerationClockTests : IDisposable
{
    private readonly RewardsRig rig = new(scenes: GameScenes.Create(GameScenes.LevelFolder));

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Runs of the given lengths, each ended by a kill at that moment (the store as it stands then),
    /// separated by absences. Energy (a period of 300 s) and goo (600 s) come to one period per
    /// period of wall-clock time, whichever part of it was played.
    /// </summary>
    [Theory]
    [InlineData(new[] { 606.3f, 400.2f }, new[] { 0 }, 3, 1)]
    [InlineData(new[] { 100.5f, 100.5f }, new[] { 3600 }, 12, 6)]
    [InlineData(new[] { 250.2f, 250.9f, 250.1f, 250.5f }, new[] { 0, 1, 0 }, 3, 1)]
    [InlineData(new[] { 0.05f, 0.05f, 1250f }, new[] { 1000, 0 }, 7, 3)]
    public void EachSecondIsCreditedOnceWhetherPlayedOrAway(float[] runs, int[] absences, int energy, int goo)
    {
        Prefs.SetInt(Constant.CurrEnergy, 0);
        Prefs.SetInt(Constant.TotalBlackGoo, 0);
        for (var i = 0; i < runs.Length; i++)
        {
            if (i > 0)
            {
                rig.Clock.Now = rig.Clock.Now.AddSeconds(absences[i - 1]);
            }
            var (time, data) = StartRun();
            rig.Live(runs[i]);
            if (i == runs.Length - 1)
            {
                Assert.Equal(energy, data.currEnergy);
            }
            Kill(time, data);
        }

        var (_, final) = StartRun();
        Assert.Equal(energy, final.currEnergy);
        Assert.Equal(goo, final.totalBlackGoo + RegenerationClock.instance!.awayGoo);
    }

    [Fact]
    public void AnAbsenceIsCreditedOnceHoweverOftenTheMenuAndTheLevelsOpen()
    {
        Prefs.SetInt(Constant.CurrEnergy, 2);
        Prefs.SetString(TimeManager.LeavingTimeKey, TimeManager.Format(TimeManager.Now.AddSeconds(-3600)));
        rig.Engine.LoadFirstScene(1);
        rig.Engine.StepFrames(5);
        Assert.Equal(14, GameData.GD!.currEnergy);

        GameData.GD.currEnergy = 2;
        Prefs.SetInt(Constant.CurrEnergy, 2);
        SceneManager.LoadScene(1);
        rig.Engine.StepFrames(5);
        Assert.Equal(2, GameData.GD.currEnergy);

        SceneManager.LoadScene(2);
        rig.Engine.StepFrames(5);
        CanvasManager.CM!.pausePopUp!.gameObject.SetActive(true);
        rig.Engine.StepFrames(60);
        Time.timeScale = 1f;
        Assert.True(CanvasManager.CM.energySystem!.gameObject.activeSelf);
        Assert.Equal(2, GameData.GD.currEnergy);
        Assert.Equal(2, Prefs.GetInt(Constant.CurrEnergy));
    }

    private static (GameObject Time, GameData Data) StartRun()
    {
        var time = RewardsRig.Make<TimeManager>("TimeManager").gameObject;
        var data = RewardsRig.Make<GameData>("GameData");
        data.InitGameData();
        return (time, data);
    }

    /// <summary>Ends a run as a kill would: its objects go and only the store stays.</summary>
    private void Kill(GameObject time, GameData data)
    {
        EngineObject.Destroy(time);
        EngineObject.Destroy(data.gameObject);
        rig.Engine.Step(1f / 60f);
        RunSingletons.Reset();
    }
}
