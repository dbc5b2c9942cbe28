using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tests.Levels;

/// <summary>Every shipped level carries a recorded solution; played headless it must win the level.</summary>
public sealed class LevelReplayTests
{
    [Theory]
    [InlineData(2, "level01.replay")]
    [InlineData(3, "level02.replay")]
    [InlineData(4, "level03.replay")]
    public void TheRecordedSolutionCompletesTheLevel(int buildIndex, string replay)
    {
        var states = new List<string>();
        void Listen(Microsoft.Extensions.Logging.LogLevel level, string line)
        {
            if (line.StartsWith("game state: ", StringComparison.Ordinal))
            {
                states.Add(line["game state: ".Length..]);
            }
        }
        Prefs.Store = KeyValueStore.InMemory();
        var input = ScriptedInput.Load(Path.Combine(GameScenes.LevelFolder, "solutions", replay));
        Log.Written += Listen;
        try
        {
            using var engine = new Engine(new EngineOptions
            {
                Seed = input.Seed ?? 0,
                Scenes = GameScenes.Create(GameScenes.LevelFolder),
                InputSource = input,
            });
            engine.LoadFirstScene(buildIndex);
            for (var frame = 0; frame < 6000 && !states.Contains("LevelCompleted") && !states.Contains("LevelFailed"); frame++)
            {
                engine.Step(1f / 60f);
            }
        }
        finally
        {
            Log.Written -= Listen;
        }
        Assert.Equal("LevelCompleted", states.LastOrDefault());
        Assert.DoesNotContain("GooFinished", states);
    }
}
