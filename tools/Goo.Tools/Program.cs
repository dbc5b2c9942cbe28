using System.Globalization;
using Goo.Flow;
using Microsoft.Extensions.Logging;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tools;

/// <summary>
/// Developer tools.
/// "record LEVEL OUT [SEED]" plays level LEVEL (1-based) headless with the solution bot and the
/// level's plan, from the stock a player arriving there in order has, and writes the pointer events
/// as a replay with the seed.
/// "check" replays every level's solution in order and prints what each one takes.
/// "shots DIR [LEVEL...]" draws each level's start and solved state to PNG files in the real window.
/// "road OUT [SEED]" runs the whole game as the host runs it, from consent to the second level.
/// "online-road OUT [SEED]" runs it with the backend inside the game and the automated browser,
/// from consent through a level, a wallet link and a withdrawal to the leaderboard.
/// "wheel-road OUT [SEED]" runs it with the backend inside the game: the fortune wheel opened
/// from the menu, a spin, the won sats claimed and the balance grown.
/// </summary>
public static class Program
{
    private const string Usage = """
        usage: Goo.Tools record LEVEL OUT [SEED]   record a level's solution with the bot (LEVEL counts from 1)
               Goo.Tools check                     replay every solution in order and print the figures
               Goo.Tools shots DIR [LEVEL...]      picture every level (or those named) at its start and solved, in the window
               Goo.Tools road OUT [SEED]           record a new player's road from the start scene to level 2
               Goo.Tools online-road OUT [SEED]    record the online road: a name, a level, a wallet link, a withdrawal, the leaderboard
               Goo.Tools wheel-road OUT [SEED]     record the wheel road: the fortune wheel spun from the menu and its sats claimed
        """;

    /// <summary>The settings the online road is recorded and replayed with: a browser that approves the wallet's page.</summary>
    public static readonly string[] OnlineRoadSettings = ["--set", "browser=automated"];

    public static int Main(string[] args)
    {
        using var logging = LoggerFactory.Create(b => b.AddProvider(new LineLoggerProvider(Console.Out, "Goo.Tools", false, LogLevel.Warning, false)));
        Log.Configure(logging, GooIdentity.Game.LogCategory);
        try
        {
            return args switch
            {
                ["record", var level, var output] => Record(Number(level), output, 1),
                ["record", var level, var output, var seed] => Record(Number(level), output, Number(seed)),
                ["check"] => Check(),
                ["shots", var folder, .. var levels] => LevelShots.Render(new Campaign(GameScenes.LevelFolder), folder, levels.Select(Number).ToHashSet()),
                ["road", var output] => RecordRoad(output, 1),
                ["road", var output, var seed] => RecordRoad(output, Number(seed)),
                ["online-road", var output] => RecordOnlineRoad(output, 1),
                ["online-road", var output, var seed] => RecordOnlineRoad(output, Number(seed)),
                ["wheel-road", var output] => RecordWheelRoad(output, 1),
                ["wheel-road", var output, var seed] => RecordWheelRoad(output, Number(seed)),
                _ => Fail(Usage),
            };
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or InvalidOperationException or IOException or ReplayFormatException)
        {
            return Fail(e.Message);
        }
    }

    private static int Record(int level, string output, int seed)
    {
        var campaign = new Campaign(GameScenes.LevelFolder);
        if (level < 1 || level > campaign.Catalog.levels.Length)
        {
            return Fail($"level {level} is not in the list (1 to {campaign.Catalog.levels.Length})");
        }
        var plan = LevelPlan.Load(campaign.PlanPath(level));
        var arrival = campaign.ArrivalAt(level);
        PlayResult run;
        var bot = new SolutionBot(plan, SolutionBot.StartDelayFrames);
        using (var recorder = new InputRecorder(bot, output, seed))
        {
            run = campaign.Play(arrival, recorder, seed);
        }
        foreach (var note in bot.Notes)
        {
            Console.WriteLine($"level {level}: {note}");
        }
        Console.WriteLine($"level {level}: arrived with {arrival.Stock} goo; {run.Outcome} after {run.Frames} frames ({run.Seconds:0.0} s); joined {run.Joined}; stock after {run.StockAfter}");
        return run.Outcome == Outcome.Completed ? 0 : 1;
    }

    private static int Check()
    {
        var campaign = new Campaign(GameScenes.LevelFolder);
        var arrival = campaign.Start;
        var total = 0f;
        for (var level = 1; level <= campaign.Catalog.levels.Length; level++)
        {
            var run = campaign.Replay(arrival);
            total += run.Seconds;
            Console.WriteLine($"{level,2} {campaign.Catalog.levels[level - 1],-14} arrive {arrival.Stock,3}  {run.Outcome,-11} {run.Seconds,6:0.0} s  joined {run.Joined,3}  stock after {run.StockAfter,3}");
            if (run.Outcome != Outcome.Completed)
            {
                return 1;
            }
            arrival = run.Next;
        }
        Console.WriteLine($"all {campaign.Catalog.levels.Length} solutions: {total:0.0} s of play");
        return 0;
    }

    private static int RecordRoad(string output, int seed) =>
        RecordRoad(output, seed, RoadBot.NewPlayer, [], startServer: null);

    private static int RecordOnlineRoad(string output, int seed) =>
        RecordRoad(output, seed, RoadBot.OnlinePlayer, OnlineRoadSettings, Goo.Program.StartBackend);

    private static int RecordWheelRoad(string output, int seed) =>
        RecordRoad(output, seed, RoadBot.WheelPlayer, [], Goo.Program.StartBackend);

    private static int RecordRoad(string output, int seed, Func<LevelPlan, RoadBot> road, string[] settings, Func<GameSettings, DataPaths, IStartingBackend?>? startServer)
    {
        var data = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "goo-road-" + Guid.NewGuid().ToString("N"));
        try
        {
            var campaign = new Campaign(GameScenes.LevelFolder);
            var bot = road(LevelPlan.Load(campaign.PlanPath(1)));
            string[] hostArgs = ["--headless", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--record", output, "--frames", "30000", .. settings];
            return GameHost.Run(hostArgs, GooIdentity.Game, GameScenes.Create, bot, startServer);
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    private static int Number(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : throw new FormatException($"'{text}' is not a whole number");

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }
}
