using System.Globalization;
using Goo.Platform;
using EngineSettings = nkast.Aether.Physics2D.Settings;

namespace Goo.Bench.Level;

/// <summary>
/// The engine's own settings at 2000 awake balls: velocity and position iterations and continuous
/// collision (time of impact), each changed alone from the game's choice (the engine's defaults:
/// 8, 3, on), with what it costs (frame and solver time) and what it buys (the sag of the top row).
/// Warm starting and the sleep tolerances are constants compiled into the engine (World.Step
/// always warm-starts; Island.Solve reads LinearSleepTolerance, AngularSleepTolerance and
/// TimeToSleep as literals), so they are reported, not varied.
/// Run with: dotnet run -c Release --project bench/Goo.Bench -- settings [rounds] [frames]
/// </summary>
public static class SettingsBench
{
    public static int Run(string[] args)
    {
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        var frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 300;
        var level = LatticeLevel.Make(50, 40, 0);
        Console.WriteLine($"2000 balls awake, {rounds} rounds x {frames} frames; warm starting: always on; sleep: {EngineSettings.LinearSleepTolerance} m/s, {EngineSettings.AngularSleepTolerance:F4} rad/s for {EngineSettings.TimeToSleep} s (constants)");
        Console.WriteLine($"{"velocity",8} {"position",8} {"toi",4} {"median",7} {"p99",7} {"solver",7} {"sag mm",7}");
        var cases = new (int Velocity, int Position, bool Toi)[]
        {
            (8, 3, true), (4, 3, true), (6, 3, true), (10, 3, true), (8, 1, true), (8, 2, true), (8, 4, true), (8, 3, false), (6, 2, false),
        };
        foreach (var (velocity, position, toi) in cases)
        {
            EngineSettings.VelocityIterations = velocity;
            EngineSettings.PositionIterations = position;
            EngineSettings.ContinuousPhysics = toi;
            try
            {
                if (ScaleBench.Run(level, awake: true, rounds, frames) is not { } r)
                {
                    return 1;
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{velocity,8} {position,8} {(toi ? "on" : "off"),4} {r.Median,7:F2} {r.P99,7:F2} {r.Solver,7:F2} {r.SagMm,7:F2}"));
            }
            finally
            {
                EngineSettings.VelocityIterations = 8;
                EngineSettings.PositionIterations = 3;
                EngineSettings.ContinuousPhysics = true;
            }
        }
        return 0;
    }
}
