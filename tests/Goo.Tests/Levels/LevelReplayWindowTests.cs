using Goo.Platform;
using Goo.Scenes;
using Goo.Tools;
using Raylib_cs;

namespace Goo.Tests.Levels;

/// <summary>A recorded solution plays in the real window, drawn every frame, exactly as it does headless: same frames, same win, same stock.</summary>
[Collection(WindowCollection.Name)]
public sealed class LevelReplayWindowTests
{
    [WindowFact]
    public void TheThirdLevelsSolutionWinsInTheWindowOnTheSameFrameAsHeadless()
    {
        var campaign = new Campaign(GameScenes.LevelFolder);
        var arrival = campaign.ArrivalAt(3);
        var headless = campaign.Replay(arrival);
        PlayResult windowed;
        using (var window = new ShotWindow { DrawsEveryFrame = true })
        {
            // Frames stay fixed at 1/60 s; only the wait for the display goes.
            Raylib.SetTargetFPS(0);
            var input = ScriptedInput.Load(campaign.SolutionPath(3));
            windowed = campaign.Play(arrival, input, input.Seed ?? 0, window);
        }

        Assert.Equal(Outcome.Completed, headless.Outcome);
        Assert.Equal((headless.Outcome, headless.Frames, headless.StockAfter), (windowed.Outcome, windowed.Frames, windowed.StockAfter));
    }
}
