using Goo.Scenes;
using Goo.Tools;

namespace Goo.Tests.Levels;

/// <summary>
/// Every level in the list carries a recorded solution that wins it, played headless in list order,
/// each from a fresh save holding the stock a player arriving there has: a level without a solution,
/// or whose solution no longer wins with that stock, fails here.
/// </summary>
public sealed class LevelReplayTests : IClassFixture<LevelReplayTests.CampaignPlay>
{
    private readonly CampaignPlay play;

    public LevelReplayTests(CampaignPlay play) => this.play = play;

    public static TheoryData<int, string> Levels()
    {
        var data = new TheoryData<int, string>();
        var catalog = new Campaign(GameScenes.LevelFolder).Catalog;
        for (var i = 0; i < catalog.levels.Length; i++)
        {
            data.Add(i + 1, catalog.levels[i]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheRecordedSolutionWinsTheLevelWithTheStockAPlayerArrivesWith(int level, string file)
    {
        var run = play.Runs[level - 1];
        Assert.True(run.Outcome == Outcome.Completed,
            $"{file}: arrived with {run.Arrival.Stock} goo, the solution ended {run.Outcome} after {run.Frames} frames"
            + (run.Outcome == Outcome.Unfinished && level > 1 && play.Runs[level - 2].Outcome != Outcome.Completed ? " (an earlier level was not won)" : ""));
    }

    /// <summary>Plays the whole list once, in order, carrying each level's stock to the next.</summary>
    public sealed class CampaignPlay
    {
        public CampaignPlay()
        {
            var campaign = new Campaign(GameScenes.LevelFolder);
            var arrival = campaign.Start;
            var runs = new List<PlayResult>();
            for (var level = 1; level <= campaign.Catalog.levels.Length; level++)
            {
                var run = runs.Count > 0 && runs[^1].Outcome != Outcome.Completed
                    ? new PlayResult(arrival, Outcome.Unfinished, 0, 0, arrival.Stock)
                    : campaign.Replay(arrival);
                runs.Add(run);
                arrival = run.Next;
            }
            Runs = runs;
        }

        public IReadOnlyList<PlayResult> Runs { get; }
    }
}
