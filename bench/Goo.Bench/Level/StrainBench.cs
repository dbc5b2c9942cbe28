using System.Globalization;
using System.Numerics;
using Goo.Platform;
using Goo.Scenes;
using Goo.Tools;

namespace Goo.Bench.Level;

/// <summary>
/// The loads struts carry in real play, the scale the strut colour is read against: every shipped
/// level's recorded solution is played headless in list order, each with the stock a player
/// arriving there has, and after every frame the force of every live joint is taken. Struts never
/// break under load (only hurdles tear them), so the figures are what structures that hold carry:
/// per level and over the whole campaign, the median, 90th, 99th and 99.9th percentiles and the
/// largest, in newtons, and where the strut colour's calm and full-strain marks fall among them.
/// What a load costs a structure is the solver giving way: for bands of force, how far the
/// joints stand off their length (median and 99th percentile, in millimetres).
/// Run with: dotnet run -c Release --project bench/Goo.Bench -- strain
/// </summary>
public static class StrainBench
{
    public static int Run(string[] args)
    {
        var campaign = new Campaign(GameScenes.LevelFolder);
        var arrival = campaign.Start;
        var all = new List<float>();
        var stretch = new List<(float Force, float Stretch)>();
        var seen = new HashSet<DistanceJoint2D>();
        Console.WriteLine("joint force in N after every frame of each level's recorded solution");
        Console.WriteLine($"{"level",6} {"outcome",-10} {"samples",8} {"p50",7} {"p90",7} {"p99",7} {"p99.9",7} {"max",7}");
        var ok = true;
        for (var level = 1; level <= campaign.Catalog.levels.Length; level++)
        {
            var forces = new List<float>();
            var input = ScriptedInput.Load(campaign.SolutionPath(level));
            var run = campaign.Play(arrival, input, input.Seed ?? 0, afterFrame: (engine, _, _) => Sample(engine, forces, stretch, seen));
            Print($"{level}", run.Outcome.ToString(), forces);
            all.AddRange(forces);
            ok &= run.Outcome == Outcome.Completed;
            arrival = run.Next;
        }
        Print("all", "", all);
        PrintStretch(stretch);
        all.Sort();
        var calm = Gameplay.StrutArt.CalmForce;
        var full = Gameplay.StrutArt.FullStrainForce;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"calm up to {calm:F1} N: {Share(all, calm):P1} of loads; full strain from {full:F1} N: {1 - Share(all, full):P2} of loads"));
        return ok ? 0 : 1;
    }

    private static void Sample(Engine engine, List<float> forces, List<(float, float)> stretch, HashSet<DistanceJoint2D> seen)
    {
        seen.Clear();
        foreach (var body in engine.Physics.Bodies)
        {
            foreach (var joint in body.Joints)
            {
                if (!seen.Add(joint) || !joint.isActiveAndEnabled || joint.connectedBody is not { } other || joint.attachedRigidbody is not { } own)
                {
                    continue;
                }
                var force = joint.reactionForce.Length();
                forces.Add(force);
                var a = own.transform.position;
                var b = other.transform.position;
                stretch.Add((force, MathF.Abs(Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) - joint.distance)));
            }
        }
    }

    private static void PrintStretch(List<(float Force, float Stretch)> samples)
    {
        float[] bands = [0f, 5f, 10f, 20f, 45f, 90f, 180f, float.MaxValue];
        Console.WriteLine($"{"force N",12} {"samples",8} {"stretch mm p50",15} {"p99",7} {"max",7}");
        for (var i = 0; i + 1 < bands.Length; i++)
        {
            var inBand = samples.Where(s => s.Force >= bands[i] && s.Force < bands[i + 1]).Select(s => s.Stretch * 1000f).Order().ToList();
            var label = bands[i + 1] == float.MaxValue ? $"{bands[i]:F0}+" : $"{bands[i]:F0}-{bands[i + 1]:F0}";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{label,12} {inBand.Count,8} {At(inBand, 0.5),15:F3} {At(inBand, 0.99),7:F3} {(inBand.Count > 0 ? inBand[^1] : 0f),7:F3}"));
        }
    }

    private static void Print(string level, string outcome, List<float> forces)
    {
        var sorted = forces.Order().ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{level,6} {outcome,-10} {sorted.Count,8} {At(sorted, 0.5),7:F2} {At(sorted, 0.9),7:F2} {At(sorted, 0.99),7:F2} {At(sorted, 0.999),7:F2} {(sorted.Count > 0 ? sorted[^1] : 0f),7:F2}"));
    }

    private static float At(List<float> sorted, double share) => sorted.Count == 0 ? 0f : sorted[Math.Min(sorted.Count - 1, (int)(share * sorted.Count))];

    private static double Share(List<float> sorted, float below)
    {
        var index = sorted.BinarySearch(below);
        return sorted.Count == 0 ? 0 : (double)(index < 0 ? ~index : index) / sorted.Count;
    }
}
