using System.Numerics;
using Microsoft.Extensions.Logging;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tools;

/// <summary>
/// Developer tools. "record LEVEL OUT [SEED]" plays level LEVEL (1-based) headless with the
/// solution bot and writes the pointer events as a replay, with the seed, until the level ends.
/// "road OUT [SEED]" runs the whole game as the host runs it, from consent to the second level.
/// </summary>
public static class Program
{
    private static readonly Dictionary<int, Vector2[]> Plans = new()
    {
        [1] = [new(-0.7f, 2.6f), new(0.7f, 2.6f), new(0f, 3.72f), new(-0.7f, 4.85f), new(0.7f, 4.85f), new(0f, 5.95f), new(0.45f, 7.0f)],
        [2] = [new(-1.9f, 0.9f), new(-1.3f, -0.1f), new(-0.7f, 0.9f), new(-0.1f, -0.1f), new(0.5f, 0.9f), new(1.1f, -0.1f), new(1.7f, 0.9f), new(2.3f, -0.1f), new(2.9f, 0.9f), new(4.0f, 1.7f)],
        [3] = [new(-0.7f, 2.6f), new(0.7f, 2.6f), new(0f, 3.72f), new(-0.7f, 4.85f), new(0.7f, 4.85f), new(0f, 5.95f), new(-0.7f, 7.05f), new(0.7f, 7.05f), new(0f, 8.15f), new(0.6f, 9.2f)],
    };

    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "road")
        {
            return RecordRoad(args[1], args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1);
        }
        if (args.Length < 3 || args[0] != "record" || !int.TryParse(args[1], out var level) || !Plans.ContainsKey(level))
        {
            Console.Error.WriteLine($"usage: Goo.Tools record LEVEL OUT [SEED]   (levels with a plan: {string.Join(", ", Plans.Keys)})");
            Console.Error.WriteLine("       Goo.Tools road OUT [SEED]           (a new player's road from the start scene to level 2)");
            return 2;
        }
        var seed = args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 1;
        using var logging = LoggerFactory.Create(b => b.AddProvider(new LineLoggerProvider(Console.Out, false, LogLevel.Information, false)));
        Log.Configure(logging);
        Prefs.Store = KeyValueStore.InMemory();
        var bot = new SolutionBot(Plans[level], startDelayFrames: 90);
        string? outcome = null;
        Log.Written += (_, line) =>
        {
            if (line is "game state: LevelCompleted" or "game state: LevelFailed" or "game state: GooFinished")
            {
                outcome ??= line;
            }
        };
        using (var recorder = new InputRecorder(bot, args[2], seed))
        {
            using var engine = new Engine(new EngineOptions { Seed = seed, Scenes = GameScenes.Create(GameScenes.LevelFolder), InputSource = recorder });
            engine.LoadFirstScene(level + 1);
            for (var frame = 0; frame < 12000 && outcome is null; frame++)
            {
                engine.Step(1f / 60f);
            }
            Console.WriteLine($"{outcome ?? "no outcome"} after {Time.frameCount} frames; joined {Goo.Flow.GameManager.GM?.totalAttachedGoo}");
        }
        return outcome == "game state: LevelCompleted" ? 0 : 1;
    }

    private static int RecordRoad(string output, int seed)
    {
        var data = Path.Combine(Path.GetTempPath(), "goo-road-" + Guid.NewGuid().ToString("N"));
        try
        {
            var bot = new RoadBot(Plans[1]);
            string[] hostArgs = ["--headless", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data, "--record", output, "--frames", "30000"];
            return GameHost.Run(hostArgs, GameScenes.Create, bot);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
