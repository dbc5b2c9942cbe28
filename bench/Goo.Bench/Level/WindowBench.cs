using System.Diagnostics;
using System.Globalization;
using Goo.Flow;
using Goo.Platform;
using Goo.Scenes;
using Raylib_cs;

namespace Goo.Bench.Level;

/// <summary>
/// Frames of the lattice level in the real window (under Xvfb: software GL), with no frame cap:
/// each frame's update (the engine frame without drawing), draw (building the frame's batch: the
/// C# side), submit (the upload and draw calls, where a software driver also transforms and bins
/// the triangles) and present (the driver finishing the frame, the buffer swap), the FPS those
/// allow, the triangles and the draw calls, the 99th percentiles of draw and frame, and the bytes
/// allocated per frame; then the same for the shipped level with the most balls. The level warms up
/// headless, so only measured frames are drawn.
/// A screenshot of the last frame of each size goes to the folder given.
/// Smoothed edges (multisampling) are on as the game's default unless "off" is given.
/// Run with: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Goo.Bench -- window [frames] [shots folder|-] [on|off]
/// </summary>
public static class WindowBench
{
    private const int Walkers = 50;
    private const float FrameTime = 1f / 60f;

    private static readonly (int Balls, int Columns, int Rows)[] Sizes = [(500, 25, 20), (2000, 50, 40)];

    public static int Run(string[] args)
    {
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;
        var shots = args.Length > 2 && args[2] != "-" ? args[2] : null;
        var antialiasing = args.Length <= 3 || args[3] != "off";
        using var window = new RaylibWindow(GooIdentity.Game.WindowTitle, antialiasing: antialiasing);
        Raylib.SetTargetFPS(0);
        using var raylib = new RaylibRenderer(window);
        Console.WriteLine($"{frames} frames per size in a {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} window, antialiasing {(antialiasing ? "on" : "off")}; medians in ms");
        Console.WriteLine($"{"level",8} {"update",7} {"draw",7} {"submit",7} {"present",7} {"frame",7} {"fps",6} {"tris",7} {"calls",6} {"draw99",7} {"frame99",7} {"B/frame",8}");
        var cases = Sizes.Select(size => ($"{size.Balls}", LatticeLevel.Make(size.Columns, size.Rows, 0))).ToList();
        if (LargestShippedLevel() is { } largest)
        {
            cases.Add(largest);
        }
        foreach (var (balls, level) in cases)
        {
            var renderer = new SwitchableRenderer();
            using var engine = LevelBench.Open(level, Walkers, renderer);
            if (!LevelBench.WarmUp(engine, Walkers, out var spawned))
            {
                Console.Error.WriteLine($"{balls} balls: only {spawned} of {Walkers} walkers came out");
                return 1;
            }
            renderer.Inner = raylib;
            engine.StepFrames(30);
            var update = new List<double>(frames);
            var draw = new List<double>(frames);
            var submit = new List<double>(frames);
            var present = new List<double>(frames);
            var total = new List<double>(frames);
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames && !window.ShouldClose; i++)
            {
                var started = Stopwatch.GetTimestamp();
                engine.Step(FrameTime);
                var frame = Ms(Stopwatch.GetTimestamp() - started);
                var drawMs = Ms(raylib.LastDrawTicks);
                var submitMs = Ms(raylib.LastSubmitTicks);
                var presentMs = Ms(raylib.LastPresentTicks);
                total.Add(frame);
                draw.Add(drawMs);
                submit.Add(submitMs);
                present.Add(presentMs);
                update.Add(frame - drawMs - submitMs - presentMs);
            }
            var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / Math.Max(1, total.Count);
            var median = LevelBench.Percentile(total, 0.5);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{balls,8} {LevelBench.Percentile(update, 0.5),7:F2} {LevelBench.Percentile(draw, 0.5),7:F2} {LevelBench.Percentile(submit, 0.5),7:F2} {LevelBench.Percentile(present, 0.5),7:F2} {median,7:F2} {1000.0 / median,6:F1} {raylib.LastTriangles,7} {raylib.LastDrawCalls,6} {LevelBench.Percentile(draw, 0.99),7:F2} {LevelBench.Percentile(total, 0.99),7:F2} {bytesPerFrame,8}"));
            if (shots is not null)
            {
                raylib.TakeScreenshot(Path.Combine(shots, $"window-{balls}.png"));
            }
        }
        return 0;
    }

    /// <summary>The shipped level with the most balls, named by its file.</summary>
    private static (string Name, LevelFile Level)? LargestShippedLevel()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "levels");
        if (!Directory.Exists(folder))
        {
            return null;
        }
        return Directory.GetFiles(folder, "level*.json")
            .Select(path => (Name: Path.GetFileNameWithoutExtension(path), Level: LevelLoader.LoadLevel(path, out _)))
            .Where(found => found.Level is not null)
            .Select(found => (found.Name, found.Level!))
            .OrderByDescending(found => found.Item2.balls.Length)
            .Cast<(string, LevelFile)?>()
            .FirstOrDefault();
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Draws nothing until it is handed the window's renderer.</summary>
    private sealed class SwitchableRenderer : IRenderer
    {
        public IRenderer Inner { get; set; } = new NullRenderer();

        public int ScreenWidth => Inner.ScreenWidth;

        public int ScreenHeight => Inner.ScreenHeight;

        public void Render(Engine engine) => Inner.Render(engine);
    }
}
