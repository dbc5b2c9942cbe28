using Goo.Flow;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tools;

/// <summary>
/// Plays levels the way a player meets them in order, headless or in the window for pictures: each
/// level from a fresh save that holds only what the player carries in — the black goo stock left
/// by the level before and the count of levels completed — so a level is tried with exactly the
/// goo a player arriving there has.
/// </summary>
public sealed class Campaign
{
    public const int MaxFrames = 12000;
    private const int FramesAfterWin = 30;

    public Campaign(string levelFolder)
    {
        LevelFolder = levelFolder;
        Catalog = LevelLoader.LoadCatalog(System.IO.Path.Combine(LevelFolder, GameScenes.CatalogFile), out var error)
            ?? throw new InvalidDataException($"level list not loaded: {error}");
    }

    public LevelCatalog Catalog { get; }

    public string LevelFolder { get; }

    /// <summary>The recorded solution of the level at 1-based position <paramref name="level"/>.</summary>
    public string SolutionPath(int level) =>
        System.IO.Path.Combine(LevelFolder, "solutions", System.IO.Path.GetFileNameWithoutExtension(Catalog.levels[level - 1]) + ".replay");

    public string PlanPath(int level) => LevelPlan.PathFor(LevelFolder, Catalog.levels[level - 1]);

    /// <summary>The stock a new player has on arriving at the first level.</summary>
    public Arrival Start => new(1, Catalog.defaultBlackGoo);

    /// <summary>Plays the recorded solutions of the levels before <paramref name="level"/> in order and returns what the player arrives with.</summary>
    public Arrival ArrivalAt(int level)
    {
        var arrival = Start;
        for (var i = 1; i < level; i++)
        {
            var run = Replay(arrival);
            if (run.Outcome != Outcome.Completed)
            {
                throw new InvalidOperationException($"level {i} ({Catalog.levels[i - 1]}): its solution ends {run.Outcome}, so level {level} cannot be reached");
            }
            arrival = run.Next;
        }
        return arrival;
    }

    /// <summary>Plays a level's recorded solution from the arrival's save.</summary>
    public PlayResult Replay(Arrival arrival)
    {
        var path = SolutionPath(arrival.Level);
        if (!File.Exists(path))
        {
            return new PlayResult(arrival, Outcome.NoSolution, 0, 0, arrival.Stock);
        }
        var input = ScriptedInput.Load(path);
        return Play(arrival, input, input.Seed ?? 0);
    }

    /// <summary>
    /// Plays a level from the arrival's save with any input until it is won, lost or out of goo;
    /// in the window when one is given, with <paramref name="afterFrame"/> told each frame and the outcome so far.
    /// </summary>
    public PlayResult Play(Arrival arrival, IInputSource input, int seed, ShotWindow? window = null, Action<Engine, int, Outcome>? afterFrame = null)
    {
        var store = KeyValueStore.InMemory();
        store.SetInt(Constant.TotalBlackGoo, arrival.Stock);
        store.SetInt(Constant.CompleteLevels, arrival.Level - 1);
        Prefs.Store = store;
        var outcome = Outcome.Unfinished;
        void Listen(Microsoft.Extensions.Logging.LogLevel level, string line)
        {
            if (outcome == Outcome.Unfinished)
            {
                outcome = line switch
                {
                    "game state: LevelCompleted" => Outcome.Completed,
                    "game state: LevelFailed" => Outcome.Failed,
                    "game state: GooFinished" => Outcome.GooFinished,
                    _ => outcome,
                };
            }
        }
        Log.Written += Listen;
        try
        {
            using var engine = new Engine(new EngineOptions
            {
                Seed = seed,
                Scenes = GameScenes.Create(LevelFolder),
                InputSource = input,
                Headless = window is null,
                Renderer = window is null ? new NullRenderer() : window,
            });
            engine.LoadFirstScene(arrival.Level + 1);
            var frames = 0;
            while (frames < MaxFrames && outcome == Outcome.Unfinished)
            {
                window?.Window.Update();
                engine.Step(1f / 60f);
                frames++;
                afterFrame?.Invoke(engine, frames, outcome);
            }
            var joined = EngineObject.Exists(GameManager.GM) ? GameManager.GM.totalAttachedGoo : 0;
            if (outcome == Outcome.Completed)
            {
                // The completed panel stores the goo that reached the goal as the new stock when it shows.
                for (var i = 0; i < FramesAfterWin; i++)
                {
                    engine.Step(1f / 60f);
                }
            }
            return new PlayResult(arrival, outcome, frames, joined, store.GetInt(Constant.TotalBlackGoo));
        }
        finally
        {
            Log.Written -= Listen;
        }
    }
}

/// <summary>What a player brings to a level: its 1-based position in the list and the black goo stock.</summary>
public readonly record struct Arrival(int Level, int Stock);

public enum Outcome
{
    Unfinished,
    Completed,
    Failed,
    GooFinished,
    NoSolution,
}

/// <summary>How one play of a level ended: after how many frames, with how many balls joined, and the stock left.</summary>
public readonly record struct PlayResult(Arrival Arrival, Outcome Outcome, int Frames, int Joined, int StockAfter)
{
    public Arrival Next => new(Arrival.Level + 1, StockAfter);

    public float Seconds => Frames / 60f;
}
