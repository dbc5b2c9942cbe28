/*
 * Times physics steps and prints medians with bytes allocated per step. Run switches Aether's
 * static sleep setting off for three tower sizes and back on for the tracker scene. Tower builds
 * one lattice twice through TowerScene and passes a step delegate for each copy to Measure, which
 * appends times to a list and returns bytes; Median then reduces the lists. Each scene needs its
 * Engine created before its game objects, because those are built in the current engine.
 */
using System.Diagnostics;
using System.Numerics;
using Goo.Platform;

namespace Goo.Bench.Physics;

/// <summary>
/// Physics benchmarks: the tower through the game's layer against bare Aether (same process,
/// alternating rounds), and the trigger tracker with kinematic balls walking among static fixtures.
/// Run with: dotnet run -c Release --project bench/Goo.Bench -- physics
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// Simulated seconds per step, so the 150 settling steps cover 3 s of simulated time.
    /// </summary>
    private const float Dt = 0.02f;
    private const int SettleSteps = 150;
    private const int Rounds = 10;
    /// <summary>
    /// With 10 rounds this gives 400 timed steps for each of the two worlds.
    /// </summary>
    private const int StepsPerRound = 40;

    public static int Run(string[] args)
    {
        // The towers would fall asleep once settled; keep them awake so every step does the full work.
        nkast.Aether.Physics2D.Settings.AllowSleep = false;
        Console.WriteLine("tower: median ms/step and bytes/step, layer vs bare Aether (alternating rounds)");
        Console.WriteLine($"{"N",6} {"joints",7} {"layer ms",9} {"bare ms",9} {"overhead",9} {"layer B",8} {"bare B",8}");
        foreach (var n in new[] { 100, 500, 2000 })
        {
            Tower(n);
        }
        nkast.Aether.Physics2D.Settings.AllowSleep = true;
        Tracker();
        return 0;
    }

    private static void Tower(int balls)
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        var joints = TowerScene.BuildWithLayer(balls);
        var layer = engine.Physics;
        var bare = TowerScene.BuildBare(balls);
        // These untimed steps keep the tower's first sagging and the first calls' compilation out
        // of the figures. Both worlds take the same number, so they are measured at the same
        // simulated age.
        for (var i = 0; i < SettleSteps; i++)
        {
            layer.Step(Dt);
            bare.Step(Dt);
        }
        // Full capacity is reserved because Measure adds to the list while it counts allocations;
        // a list growing there would show up as bytes of the step.
        var layerTimes = new List<double>(Rounds * StepsPerRound);
        var bareTimes = new List<double>(Rounds * StepsPerRound);
        // Each delegate is created once, outside Measure, so its own allocation is not counted.
        Action layerStep = () => layer.Step(Dt);
        Action bareStep = () => bare.Step(Dt);
        long layerBytes = 0;
        long bareBytes = 0;
        for (var round = 0; round < Rounds; round++)
        {
            layerBytes += Measure(layerStep, layerTimes);
            bareBytes += Measure(bareStep, bareTimes);
        }
        var layerMs = Median(layerTimes);
        var bareMs = Median(bareTimes);
        var steps = Rounds * StepsPerRound;
        // Overhead is the ratio less one: 1.2 ms against 1.0 ms prints 20.0%, and a faster layer
        // prints a negative figure. Bytes per step use whole-number division.
        Console.WriteLine($"{balls,6} {joints,7} {layerMs,9:F3} {bareMs,9:F3} {((layerMs / bareMs) - 1) * 100,8:F1}% {layerBytes / steps,8} {bareBytes / steps,8}");
    }

    /// <summary>Runs one round, adding each step's time in ms; returns the bytes allocated.</summary>
    private static long Measure(Action step, List<double> times)
    {
        // Counts this thread only, so anything a step allocates on another thread is left out.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < StepsPerRound; i++)
        {
            var started = Stopwatch.GetTimestamp();
            step();
            times.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static void Tracker()
    {
        const int Walkers = 200;
        const int Columns = 50;
        const int Rows = 40;
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        for (var i = 0; i < Columns * Rows; i++)
        {
            var fixture = new GameObject("fixture");
            fixture.transform.position = new Vector3(i % Columns, i / Columns, 0f);
            var box = fixture.AddComponent<BoxCollider2D>();
            box.size = new Vector2(0.3f, 0.3f);
            // Columns is even, so i and its column share parity: whole even columns are triggers
            // and odd ones solid. For example, i = 123 sits at column 23, row 2, and is solid.
            box.isTrigger = i % 2 == 0;
        }
        var walkers = new GameObject[Walkers];
        for (var i = 0; i < Walkers; i++)
        {
            walkers[i] = new GameObject("walker");
            var rb = walkers[i].AddComponent<Rigidbody2D>();
            rb.bodyType = RigidbodyType2D.Kinematic;
            var c = walkers[i].AddComponent<CircleCollider2D>();
            c.radius = 0.25f;
            c.isTrigger = true;
        }
        var physics = engine.Physics;
        var times = new List<double>(600);
        long bytes = 0;
        var measured = 0;
        for (var step = 0; step < 600; step++)
        {
            for (var i = 0; i < Walkers; i++)
            {
                // Each walker moves 0.05 m a step along its row and wraps at 50. Walker 10 at step
                // 100 stands at (73 + 5) % 50 = 28.
                var x = ((i * 7.3f) + (step * 0.05f)) % Columns;
                walkers[i].transform.position = new Vector3(x, i % Rows, 0f);
            }
            var trackerBefore = physics.Tracker.ElapsedTicks;
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            physics.Step(Dt);
            // The first 100 steps are warm-up, which leaves 500 samples.
            if (step >= 100)
            {
                // Bytes cover the whole physics step, while the time below covers only the
                // tracker's share of it, taken as the growth of its tick counter.
                bytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
                times.Add((physics.Tracker.ElapsedTicks - trackerBefore) * 1000.0 / Stopwatch.Frequency);
                measured++;
            }
        }
        Console.WriteLine($"tracker: {Walkers} kinematic trigger balls among {Columns * Rows} static fixtures: median {Median(times):F3} ms/step, {bytes / measured} bytes/step");
    }

    private static double Median(List<double> values)
    {
        // Sorts a copy, so the caller's list keeps its order. An even count takes the upper
        // middle: of 400 values, the 201st smallest. An empty list would throw.
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
