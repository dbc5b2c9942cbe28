using System.Diagnostics;
using Goo.Flow;
using Goo.Gameplay;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Bench.Level;

/// <summary>
/// Steady play on a level with a 500-ball, 1500-strut starting structure: headless frames of
/// 1/60 s (logic + physics, null renderer), timed one by one, with the bytes allocated per frame.
/// Runs with 50 walkers, with none (the structure alone), and with 50 walkers while the structure
/// is kept awake (a swaying tower never sleeps). Frames with a physics step are also reported on
/// their own, as are bare physics steps on the settled scene.
/// Run with: dotnet run -c Release --project bench/Goo.Bench -- level [repetitions] [frames]
/// </summary>
public static class LevelBench
{
    private const float FrameTime = 1f / 60f;
    private const int SpawnTimeoutFrames = 60 * 60;
    private const int SettleFrames = 600;
    private const int PhysicsOnlySteps = 300;
    private const float SettledSpeed = 0.05f;

    public static int Run(string[] args)
    {
        var repetitions = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5;
        var frames = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 600;
        var level = LatticeLevel.Make();
        var problem = LevelValidator.Check(level);
        if (problem is not null)
        {
            Console.Error.WriteLine($"bench level refused: {problem}");
            return 1;
        }
        Console.WriteLine($"level: {level.balls.Length} balls, {level.struts.Length} struts; {repetitions} x {frames} frames of 1/60 s per case");
        Console.WriteLine($"{"case",-28} {"walkers",7} {"median",8} {"p95",8} {"mean",8} {"w/ phys",8} {"no phys",8} {"B/frame",8} {"GCs",4} {"awake",6}");
        var ok = Case("50 walkers", level, 50, repetitions, frames, keepAwake: false);
        ok &= Case("no walkers", level, 0, repetitions, frames, keepAwake: false);
        ok &= Case("50 walkers, structure awake", level, 50, repetitions, frames, keepAwake: true);
        return ok ? 0 : 1;
    }

    /// <summary>One case in a fresh engine.</summary>
    private static bool Case(string name, LevelFile level, int walkers, int repetitions, int frames, bool keepAwake)
    {
        nkast.Aether.Physics2D.Settings.AllowSleep = !keepAwake;
        try
        {
            using var engine = Open(level, walkers, new NullRenderer());
            if (!WarmUp(engine, walkers, out var spawned))
            {
                Console.Error.WriteLine($"{name}: only {spawned} of {walkers} walkers came out");
                return false;
            }
            var times = new List<double>(repetitions * frames);
            var withPhysics = new List<double>();
            var withoutPhysics = new List<double>();
            long bytes = 0;
            var gcBefore = GC.CollectionCount(0);
            for (var r = 0; r < repetitions; r++)
            {
                bytes += Measure(engine, frames, times, withPhysics, withoutPhysics);
            }
            var collections = GC.CollectionCount(0) - gcBefore;
            var awake = engine.Physics.Bodies.Count(b => b.IsAwake());
            var perFrame = (double)bytes / (repetitions * frames);
            Console.WriteLine($"{name,-28} {Walking(engine),7} {Percentile(times, 0.5),8:F3} {Percentile(times, 0.95),8:F3} {times.Average(),8:F3} {Percentile(withPhysics, 0.5),8:F3} {Percentile(withoutPhysics, 0.5),8:F3} {perFrame,8:F0} {collections,4} {awake,6}");
            PhysicsOnly(engine);
            return true;
        }
        finally
        {
            nkast.Aether.Physics2D.Settings.AllowSleep = true;
        }
    }

    /// <summary>
    /// A fresh engine on the level. The first load grants the catalog's first goo entry on top of
    /// the default stock; the two are split so that together they make <paramref name="walkers"/>.
    /// </summary>
    internal static Engine Open(LevelFile level, int walkers, IRenderer renderer)
    {
        Prefs.Store = KeyValueStore.InMemory();
        var defaultStock = Math.Min(walkers, 20);
        var catalog = new LevelCatalog
        {
            levels = ["bench"],
            gooInLevel = [walkers - defaultStock],
            defaultBlackGoo = defaultStock,
            levelRange = 1,
        };
        var scenes = new SceneList()
            .Add("Start", () => { })
            .Add("Menu", () => { })
            .Add("bench", () => new LevelScene(level, catalog).Build())
            .Add("Loading", () => { });
        var engine = new Engine(new EngineOptions { Seed = 7, Scenes = scenes, InputSource = new ScriptedInput(), Renderer = renderer });
        engine.LoadFirstScene(2);
        return engine;
    }

    /// <summary>Plays until every walker is out, then until the structure has come to rest (or a settle period has passed).</summary>
    internal static bool WarmUp(Engine engine, int expected, out int walkers)
    {
        walkers = 0;
        for (var frame = 0; frame < SpawnTimeoutFrames; frame++)
        {
            engine.Step(FrameTime);
            walkers = GameManager.Spawner?.allGoo.Count ?? 0;
            if (walkers >= expected && frame > 120)
            {
                break;
            }
        }
        if (walkers < expected)
        {
            return false;
        }
        for (var frame = 0; frame < SettleFrames; frame++)
        {
            engine.Step(FrameTime);
            if (frame > 120 && FastestBall(engine) < SettledSpeed)
            {
                break;
            }
        }
        return true;
    }

    private static long Measure(Engine engine, int frames, List<double> times, List<double> withPhysics, List<double> withoutPhysics)
    {
        var physics = engine.Physics;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var steps = physics.StepCount;
            var started = Stopwatch.GetTimestamp();
            engine.Step(FrameTime);
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            times.Add(ms);
            (physics.StepCount != steps ? withPhysics : withoutPhysics).Add(ms);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Bare physics steps on the scene as it stands (sync, solver, contacts), with no game code between them.</summary>
    private static void PhysicsOnly(Engine engine)
    {
        var physics = engine.Physics;
        var times = new List<double>(PhysicsOnlySteps);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < PhysicsOnlySteps; i++)
        {
            var started = Stopwatch.GetTimestamp();
            physics.Step(engine.Clock.fixedDeltaTime);
            times.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{"  bare physics step",-28} {"",7} {Percentile(times, 0.5),8:F3} {Percentile(times, 0.95),8:F3} {times.Average(),8:F3} {"",8} {"",8} {bytes / PhysicsOnlySteps,8}");
    }

    internal static int Walking(Engine engine) =>
        GameManager.Spawner?.allGoo.Count(p => EngineObject.Exists(p) && p.gameObject.activeInHierarchy && p.pointState == Point.PointState.None) ?? 0;

    private static float FastestBall(Engine engine)
    {
        var fastest = 0f;
        foreach (var body in engine.Physics.Bodies)
        {
            if (body.bodyType == RigidbodyType2D.Dynamic)
            {
                fastest = MathF.Max(fastest, body.velocity.Length());
            }
        }
        return fastest;
    }

    internal static double Percentile(List<double> values, double fraction)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * fraction))];
    }
}
