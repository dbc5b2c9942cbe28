using System.Diagnostics;
using Goo.Backend.Hosting;
using Goo.Online;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Bench.Online;

/// <summary>
/// The online layer on the embedded backend, in the real menu scene (null renderer, 1/60 s frames
/// stepped as fast as the machine goes, answers arriving on their own time):
///   login to balance shown: wall time from the menu's first frame until the header shows the
///   balance read at login, for new accounts and for returning ones;
///   frames with calls in flight: ten server calls kept under way at all times, each frame timed,
///   beside the same frames with none, to show that no frame waits on the network.
/// Run with: dotnet run -c Release --project bench/Goo.Bench -- online [repetitions] [frames]
/// </summary>
public static class OnlineBench
{
    private const float FrameTime = 1f / 60f;
    private const int InFlight = 10;

    public static int Run(string[] args)
    {
        var repetitions = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20;
        var frames = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 3000;
        Log.Written += (level, line) =>
        {
            if (level >= Microsoft.Extensions.Logging.LogLevel.Warning)
            {
                Console.Error.WriteLine(line);
            }
        };
        var folder = Directory.CreateTempSubdirectory("goo-online-bench-").FullName;
        try
        {
            var backend = EmbeddedBackend.StartAsync(new EmbeddedBackendOptions
            {
                DataDirectory = folder,
                // One machine plays every player here: the per-address and per-ticket limits would only measure themselves.
                Settings = new Dictionary<string, string?> { ["Backend:LoginLimit"] = "1000000", ["Backend:FunctionCallLimit"] = "1000000" },
            }).GetAwaiter().GetResult();
            try
            {
                GameServices.Settings.UseBackendAddress(backend.Address.ToString());
                GameServices.Backend = new HttpGameBackend(backend.Address.ToString(), "GOO");
                LoginToBalance(repetitions);
                return FramesWithCallsInFlight(frames) ? 0 : 1;
            }
            finally
            {
                backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void LoginToBalance(int repetitions)
    {
        var first = new List<double>();
        var returning = new List<double>();
        for (var i = 0; i < repetitions; i++)
        {
            var device = new BenchDevice("bench-" + Guid.NewGuid().ToString("N"));
            first.Add(TimeToBalance(device));
            returning.Add(TimeToBalance(device));
        }
        Console.WriteLine($"login to balance shown, ms ({repetitions} runs each)   median    p95     max");
        Console.WriteLine($"  new account                              {Percentile(first, 0.5),8:F1} {Percentile(first, 0.95),7:F1} {first.Max(),7:F1}");
        Console.WriteLine($"  returning player                         {Percentile(returning, 0.5),8:F1} {Percentile(returning, 0.95),7:F1} {returning.Max(),7:F1}");
    }

    /// <summary>Milliseconds from the menu's first frame to the header caption showing the login's balance.</summary>
    private static double TimeToBalance(IDevice device)
    {
        using var engine = Menu(device);
        var clock = Stopwatch.StartNew();
        while (!BalanceShown())
        {
            engine.Step(FrameTime);
            if (clock.Elapsed > TimeSpan.FromSeconds(20))
            {
                throw new TimeoutException("no login within 20 s");
            }
        }
        return clock.Elapsed.TotalMilliseconds;
    }

    private static bool BalanceShown() =>
        Exists(PlayfabGameController.Instance) && PlayfabGameController.Instance!.LoggedIn
        && GameObject.Find("SatsHeader")?.GetComponent<fetchBalance>()?.MenuSatValueTxt?.text == PlayfabGameController.SatsCaption(PlayfabGameController.Instance.Totalsats);

    private static bool FramesWithCallsInFlight(int frames)
    {
        using var engine = Menu(new BenchDevice("bench-" + Guid.NewGuid().ToString("N")));
        var controller = PlayfabGameController.Instance!;
        while (!controller.LoggedIn)
        {
            engine.Step(FrameTime);
        }
        // A warm-up of each case first, so the figures are of steady play, not of the first calls' compilation.
        TimeFrames(engine, frames, _ => { });
        var quiet = TimeFrames(engine, frames, _ => { });
        var underWay = 0;
        var answered = 0;
        void Call()
        {
            underWay++;
            GameServices.Backend.ExecuteFunction("getPoints", null, false, _ => { underWay--; answered++; }, _ => { underWay--; answered++; });
        }
        void KeepTenUnderWay(int _)
        {
            while (underWay < InFlight)
            {
                Call();
            }
        }
        TimeFrames(engine, frames, KeepTenUnderWay);
        answered = 0;
        var busy = TimeFrames(engine, frames, KeepTenUnderWay);
        Console.WriteLine($"frame time, ms ({frames} frames each)            median    p99     max");
        Console.WriteLine($"  no calls                                 {Percentile(quiet, 0.5),8:F3} {Percentile(quiet, 0.99),7:F3} {quiet.Max(),7:F3}");
        Console.WriteLine($"  {InFlight} calls in flight ({answered} answered)    {Percentile(busy, 0.5),8:F3} {Percentile(busy, 0.99),7:F3} {busy.Max(),7:F3}");
        return answered > 0;
    }

    private static List<double> TimeFrames(Engine engine, int frames, Action<int> beforeFrame)
    {
        var times = new List<double>(frames);
        for (var i = 0; i < frames; i++)
        {
            beforeFrame(i);
            var start = Stopwatch.GetTimestamp();
            engine.Step(FrameTime);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return times;
    }

    /// <summary>The real menu scene with a fresh store, as a player opens it, with the online singletons cleared.</summary>
    private static Engine Menu(IDevice device)
    {
        MainThread.Clear();
        Prefs.Store = KeyValueStore.InMemory();
        GameServices.Device = device;
        PlayfabGameController.Instance = null;
        PlayfabGameController.EarnSatBool = false;
        LeaderboardManager.instance = null;
        Goo.Flow.GameData.GD = null;
        Goo.Flow.MenuCanvasManager.MC = null;
        var engine = new Engine(new EngineOptions { Seed = 1, Scenes = GameScenes.Create(GameScenes.LevelFolder), InputSource = new ScriptedInput(), Renderer = new NullRenderer() });
        engine.LoadFirstScene(1);
        return engine;
    }

    private static bool Exists(EngineObject? target) => EngineObject.Exists(target);

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    private sealed class BenchDevice(string id) : IDevice
    {
        public string UniqueId => id;

        public string ProductName => "Goo Builder";

        public string PackageId => "com.goostudio.goobuilder";

        public DateTime Now => DateTime.Now;
    }
}
