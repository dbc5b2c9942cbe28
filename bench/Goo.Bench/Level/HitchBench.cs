using System.Globalization;
using Goo.Platform;

namespace Goo.Bench.Level;

/// <summary>
/// The first collections in play after a level loads, as loaded and with the heap settled after
/// the load as the game host does it. Each case opens the level, plays its warm-up frames (steady
/// play allocates nothing, so nothing is collected), then allocates short-lived
/// garbage until the runtime collects on its own: the pause of the first gen0 and of the first
/// gen1 collection that the allocations trigger, of the gen0 after another stretch of play
/// ("later", what each one in play costs from then on), then of one forced gen2 collection. "gen" is the
/// generation that a scene object (the middle one built) sits in after the warm-up. The 2000 and
/// 4000 lattices are kept awake.
/// Run with: dotnet run -c Release --project bench/Goo.Bench -- hitch [rounds]
/// </summary>
public static class HitchBench
{
    private const float FrameTime = 1f / 60f;
    private const int PlayFrames = 600;
    private const int Walkers = 50;
    private const long GarbageCap = 4L << 30;
    private static object? sink;

    public static int Run(string[] args)
    {
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        Console.WriteLine($"{PlayFrames} frames of play before the garbage; pauses in ms, median of {rounds} rounds");
        Console.WriteLine($"{"case",-22} {"load",-8} {"settle",7} {"gen",4} {"gen0",7} {"gen1",7} {"later",7} {"gen2",7} {"heap MB",8}");
        var cases = new (string Name, Func<Engine> Open, bool Awake)[]
        {
            ("level 20", () => GarbageBench.OpenLevel(20, new NullRenderer()), false),
            ("lattice 2000, awake", () => LevelBench.Open(LatticeLevel.Make(50, 40, 0), Walkers, new NullRenderer()), true),
            ("lattice 4000, awake", () => LevelBench.Open(LatticeLevel.Make(80, 50, 0), Walkers, new NullRenderer()), true),
        };
        foreach (var (name, open, awake) in cases)
        {
            foreach (var settled in new[] { false, true })
            {
                var results = Enumerable.Range(0, rounds).Select(_ => Case(open, awake, settled)).ToList();
                double Median(Func<Result, double> pick) => LevelBench.Percentile(results.Select(pick).ToList(), 0.5);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{name,-22} {(settled ? "settled" : "as is"),-8} {Median(r => r.SettleMs),7:F1} {results[0].Generation,4} {Median(r => r.Gen0Ms),7:F2} {Median(r => r.Gen1Ms),7:F2} {Median(r => r.LaterGen0Ms),7:F2} {Median(r => r.Gen2Ms),7:F2} {Median(r => r.HeapMb),8:F1}"));
            }
        }
        return 0;
    }

    private static Result Case(Func<Engine> open, bool awake, bool settled)
    {
        // A clean slate, so that one case's leftovers are not collected in the next one's figures.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        nkast.Aether.Physics2D.Settings.AllowSleep = !awake;
        try
        {
            using var engine = open();
            var settle = settled ? new HeapSettle(engine) : null;
            settle?.Arm();
            for (var i = 0; i < PlayFrames; i++)
            {
                engine.Step(FrameTime);
            }
            var generation = GC.GetGeneration(engine.Objects.All[engine.Objects.All.Count / 2]);
            var (gen0, gen1) = FirstCollections();
            var later = NextGen0(engine);
            var heap = GC.GetGCMemoryInfo().HeapSizeBytes / 1e6;
            var before = GC.GetTotalPauseDuration();
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
            var gen2 = (GC.GetTotalPauseDuration() - before).TotalMilliseconds;
            engine.Step(FrameTime);
            return new Result(settle?.LastSettle?.TotalMilliseconds ?? 0, generation, gen0, gen1, later, gen2, heap);
        }
        finally
        {
            nkast.Aether.Physics2D.Settings.AllowSleep = true;
        }
    }

    /// <summary>
    /// Allocates short-lived garbage until the runtime has collected gen0 and gen1 on its own; the
    /// pause of the first collection of each in ms (NaN when none came within the cap).
    /// </summary>
    private static (double Gen0, double Gen1) FirstCollections()
    {
        var first = new[] { double.NaN, double.NaN };
        long allocated = 0;
        while (allocated < GarbageCap && (double.IsNaN(first[0]) || double.IsNaN(first[1])))
        {
            var count = GC.CollectionCount(0);
            for (var i = 0; i < 256; i++)
            {
                sink = new byte[1000];
            }
            allocated += 256 * 1000;
            if (GC.CollectionCount(0) == count)
            {
                continue;
            }
            var info = GC.GetGCMemoryInfo(GCKind.Any);
            if (info.Generation < 2 && double.IsNaN(first[info.Generation]))
            {
                first[info.Generation] = info.PauseDurations[0].TotalMilliseconds;
            }
        }
        return (first[0], first[1]);
    }

    /// <summary>The pause of the next gen0 collection after another stretch of play, what each later one in play costs.</summary>
    private static double NextGen0(Engine engine)
    {
        for (var i = 0; i < PlayFrames; i++)
        {
            engine.Step(FrameTime);
        }
        var count = GC.CollectionCount(0);
        while (GC.CollectionCount(0) == count)
        {
            sink = new byte[1000];
        }
        var info = GC.GetGCMemoryInfo(GCKind.Ephemeral);
        return info.PauseDurations[0].TotalMilliseconds;
    }

    private readonly record struct Result(double SettleMs, int Generation, double Gen0Ms, double Gen1Ms, double LaterGen0Ms, double Gen2Ms, double HeapMb);
}
