using System.Diagnostics;
using System.Globalization;
using Goo.Platform;

namespace Goo.Bench.Level;

/// <summary>
/// Headless frames of 1/60 s on lattices of 100 to 4000 balls (about three struts a ball) with 50
/// walkers, once kept awake (sleep off: every step solves the whole structure) and once allowed
/// to fall asleep. Each case runs several rounds of timed frames; every figure is the median over
/// the rounds of that round's median, p95 and p99, and of its mean phase split: the engine
/// library's step, bringing game-side changes into it (sync), routines (without the syncs their
/// queries cause) and the rest. The sag is how far the top row has come down from where it was
/// built, a check that a change of engine settings keeps the structure as stiff.
/// Two figures tell the work from the machine: "cpu p99" is the p99 of the thread's own CPU time
/// per frame (on Linux), so a p99 well above it is time spent waiting for a core; "step" is the
/// library's step per physics step in play, and "alone" the same step run back to back with no
/// frame between (after the sag is read), so their gap is what the frame's other work costs the
/// step by pushing its bodies and joints out of the caches. Under each awake case a line lists
/// what the library's world holds: bodies, broad-phase proxies, joints and contacts.
/// Run with: dotnet run -c Release --project bench/Goo.Bench -- scale [rounds] [frames] [balls...]
/// </summary>
public static class ScaleBench
{
    private const int Walkers = 50;
    private const float FrameTime = 1f / 60f;
    private const int SleepFrames = 60 * 30;
    private const float StepTime = 0.02f;

    private static readonly (int Balls, int Columns, int Rows)[] Sizes =
    [
        (100, 20, 5), (500, 25, 20), (1000, 40, 25), (2000, 50, 40), (4000, 80, 50),
    ];

    public static int Run(string[] args)
    {
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        var frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 600;
        var wanted = args.Skip(3).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToHashSet();
        Console.WriteLine($"{Walkers} walkers; {rounds} rounds x {frames} frames of 1/60 s per case; ms per frame, phases as mean ms per frame");
        Console.WriteLine($"{"balls",6} {"struts",6} {"case",-7} {"median",7} {"p95",7} {"p99",7} {"cpu p99",7} {"solver",7} {"step",6} {"alone",6} {"sync",7} {"routine",7} {"other",7} {"B/frame",8} {"awake",6} {"sag mm",6}");
        var ok = true;
        foreach (var (balls, columns, rows) in Sizes)
        {
            if (wanted.Count > 0 && !wanted.Contains(balls))
            {
                continue;
            }
            var level = LatticeLevel.Make(columns, rows, 0);
            ok &= Case(level, balls, awake: true, rounds, frames);
            ok &= Case(level, balls, awake: false, rounds, frames);
        }
        return ok ? 0 : 1;
    }

    private static bool Case(Scenes.LevelFile level, int balls, bool awake, int rounds, int frames)
    {
        var result = Run(level, awake, rounds, frames);
        if (result is not { } r)
        {
            return false;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{balls,6} {level.struts.Length,6} {(awake ? "awake" : "asleep"),-7} {r.Median,7:F2} {r.P95,7:F2} {r.P99,7:F2} {Known(r.CpuP99),7} {r.Solver,7:F2} {r.Step,6:F2} {r.Alone,6:F2} {r.Sync,7:F2} {r.Routines,7:F2} {r.Other,7:F2} {r.Bytes,8:F0} {r.Awake,6} {r.SagMm,6:F2}"));
        if (awake)
        {
            Console.WriteLine($"{"",14} world: {r.World}");
        }
        return true;
    }

    private static string Known(double ms) => ThreadCpuTime.Known ? ms.ToString("F2", CultureInfo.InvariantCulture) : "-";

    /// <summary>One case in a fresh engine with the engine's settings as they stand; null when the walkers did not all come out.</summary>
    internal static Result? Run(Scenes.LevelFile level, bool awake, int rounds, int frames)
    {
        nkast.Aether.Physics2D.Settings.AllowSleep = !awake;
        try
        {
            using var engine = LevelBench.Open(level, Walkers, new NullRenderer());
            var top = TopRow(engine, level);
            if (!LevelBench.WarmUp(engine, Walkers, out var spawned))
            {
                Console.Error.WriteLine($"{level.balls.Length} balls: only {spawned} of {Walkers} walkers came out");
                return null;
            }
            if (!awake)
            {
                for (var i = 0; i < SleepFrames && AwakeDynamic(engine) > 0; i++)
                {
                    engine.Step(FrameTime);
                }
            }
            var results = new List<Round>(rounds);
            for (var r = 0; r < rounds; r++)
            {
                results.Add(Measure(engine, frames));
            }
            double Median(Func<Round, double> pick) => LevelBench.Percentile(results.Select(pick).ToList(), 0.5);
            var awakeNow = AwakeDynamic(engine);
            var sag = Sag(top);
            var world = WorldCounts(engine.Physics);
            var alone = LevelBench.Percentile(Enumerable.Range(0, rounds).Select(_ => StepAlone(engine.Physics, frames / 6)).ToList(), 0.5);
            return new Result(
                Median(x => x.Median), Median(x => x.P95), Median(x => x.P99), Median(x => x.CpuP99), Median(x => x.Solver), Median(x => x.Step), alone,
                Median(x => x.Sync), Median(x => x.Routines), Median(x => x.Other), Median(x => x.Bytes), awakeNow, sag, world);
        }
        finally
        {
            nkast.Aether.Physics2D.Settings.AllowSleep = true;
        }
    }

    private static Round Measure(Engine engine, int frames)
    {
        var physics = engine.Physics;
        var times = new List<double>(frames);
        var cpuTimes = new List<double>(frames);
        var solver = physics.SolverTicks;
        var steps = physics.StepCount;
        var sync = physics.SyncTicks;
        var routines = engine.RoutineTicks;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var total = 0L;
        for (var i = 0; i < frames; i++)
        {
            var cpuStarted = ThreadCpuTime.Now();
            var started = Stopwatch.GetTimestamp();
            engine.Step(FrameTime);
            var elapsed = Stopwatch.GetTimestamp() - started;
            cpuTimes.Add((ThreadCpuTime.Now() - cpuStarted) / 1e6);
            total += elapsed;
            times.Add(Ms(elapsed));
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var solverMs = Ms(physics.SolverTicks - solver) / frames;
        var stepMs = Ms(physics.SolverTicks - solver) / Math.Max(1, physics.StepCount - steps);
        var syncMs = Ms(physics.SyncTicks - sync) / frames;
        var routineMs = Ms(engine.RoutineTicks - routines) / frames;
        var otherMs = (Ms(total) / frames) - solverMs - syncMs - routineMs;
        return new Round(
            LevelBench.Percentile(times, 0.5), LevelBench.Percentile(times, 0.95), LevelBench.Percentile(times, 0.99), LevelBench.Percentile(cpuTimes, 0.99),
            solverMs, stepMs, syncMs, routineMs, otherMs, (double)bytes / frames);
    }

    /// <summary>The library's step in ms per step over <paramref name="steps"/> physics steps run back to back.</summary>
    private static double StepAlone(PhysicsWorld physics, int steps)
    {
        var solver = physics.SolverTicks;
        for (var i = 0; i < steps; i++)
        {
            physics.Step(StepTime);
        }
        return Ms(physics.SolverTicks - solver) / steps;
    }

    private static string WorldCounts(PhysicsWorld physics)
    {
        var world = physics.World;
        var bodies = world.BodyList.Count;
        var statics = world.BodyList.Count(b => b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static);
        var contacts = 0;
        var touching = 0;
        for (var c = world.ContactList.Next; c != world.ContactList; c = c.Next)
        {
            contacts++;
            touching += c.IsTouching ? 1 : 0;
        }
        return $"{bodies} bodies ({statics} static), {world.ProxyCount} proxies, {world.JointList.Count} joints, {contacts} contacts ({touching} touching)";
    }

    /// <summary>The bodies of the lattice's top row with the height they were built at.</summary>
    private static List<(Rigidbody2D Body, float Built)> TopRow(Engine engine, Scenes.LevelFile level)
    {
        var height = level.balls.Max(b => b.position[1]);
        return engine.Physics.Bodies.Where(b => MathF.Abs(b.position.Y - height) < 0.01f).Select(b => (b, b.position.Y)).ToList();
    }

    /// <summary>How far the top row has sagged, in millimetres (mean over its balls).</summary>
    private static double Sag(List<(Rigidbody2D Body, float Built)> top) => top.Average(t => t.Built - t.Body.position.Y) * 1000.0;

    private static int AwakeDynamic(Engine engine) =>
        engine.Physics.Bodies.Count(b => b.bodyType == RigidbodyType2D.Dynamic && b.IsAwake());

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    internal readonly record struct Result(
        double Median, double P95, double P99, double CpuP99, double Solver, double Step, double Alone,
        double Sync, double Routines, double Other, double Bytes, int Awake, double SagMm, string World);

    private readonly record struct Round(double Median, double P95, double P99, double CpuP99, double Solver, double Step, double Sync, double Routines, double Other, double Bytes);
}
