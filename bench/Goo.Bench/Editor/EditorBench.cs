using System.Diagnostics;
using System.Numerics;
using Goo.Bench.Level;
using Goo.Editor;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Bench.Editor;

/// <summary>
/// The level editor on lattices of 500 and 2000 balls (about three struts a ball), headless:
/// idle frames with the pointer resting over the structure (hover picking, overlay and strut
/// drawing each frame), frames of a drag that moves every ball (the model edited
/// in place and the view following each frame, without the grid so that every frame moves them), and
/// the frame of the drop, where the drag is checked and kept as one edit. Prints the median and p95
/// frame and the bytes per frame, and what Ctrl+S costs the frame and takes to be written.
/// Headless, so drawing is not timed (the window bench times the game's drawing).
/// Run with: dotnet run -c Release --project bench/Goo.Bench -- editor [frames]
/// </summary>
public static class EditorBench
{
    public static int Run(string[] args)
    {
        var frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 300;
        Console.WriteLine($"{"level",-22} {"case",-16} {"median",8} {"p95",8} {"B/frame",10}");
        foreach (var (columns, rows, struts) in new[] { (25, 20, 1500), (50, 40, 6000) })
        {
            var level = LatticeLevel.Make(columns, rows, struts);
            var name = $"{level.balls.Length} balls, {level.struts.Length} struts";
            using var engine = Open(level);
            var input = (ScriptedInput)engine.Options.InputSource;
            var camera = Camera.main!;
            var middle = LevelGeometry.Read(level.balls[level.balls.Length / 2].position);
            camera.transform.position = new Vector3(middle, -10f);
            var over = camera.WorldToScreenPoint(new Vector3(middle, 0f));
            input.At(Time.frameCount + 1).PointerMove(over.X, over.Y);
            engine.StepFrames(30);
            Report(name, "idle", Measure(engine, frames, null));
            EditorSession.Document.Select(LevelGeometry.Selectable(EditorSession.Document.Level).Where(e => e.Kind == ElementKind.Ball));
            // Without the grid every frame of the drag moves every ball (snapping would hold most frames still).
            EditorSession.GridShown = false;
            input.At(Time.frameCount + 1).PointerDown(over.X, over.Y);
            engine.StepFrames(2);
            Report(name, "drag all balls", Measure(engine, frames, i => input.At(Time.frameCount + 1).PointerMove(over.X + (i % 40) + 1, over.Y)));
            input.At(Time.frameCount + 1).PointerUp(over.X, over.Y);
            var dropped = Stopwatch.GetTimestamp();
            engine.StepFrames(1);
            Console.WriteLine($"{name,-22} {"drop (one check)",-16} {Stopwatch.GetElapsedTime(dropped).TotalMilliseconds,8:F3}");
            engine.StepFrames(1);
            EditorSession.GridShown = true;
            MeasureSave(name);
        }
        return 0;
    }

    /// <summary>
    /// Ctrl+S on the level opened from its file and moved by one ball each round: what the key
    /// costs the frame (the level taken and the save started), and the writer over the old text
    /// with the atomic write, which runs off the frame thread; bytes are those of the frame thread.
    /// </summary>
    private static void MeasureSave(string name)
    {
        var document = EditorSession.Document;
        var library = EditorSession.Library!;
        library.SaveAs(document.Draft, "bench.json", replace: true, out _);
        var onFrame = new List<double>();
        var written = new List<double>();
        var bytes = 0L;
        for (var i = 0; i < 12; i++)
        {
            document.Edit("move", l => l.balls[0].position = [l.balls[0].position[0] + 0.5f, l.balls[0].position[1]]);
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            EditorFiles.SaveInBackground(document);
            onFrame.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            EditorFiles.WaitForSave();
            written.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        var fresh = Stopwatch.GetTimestamp();
        LevelWriter.Write(document.Level, null);
        var freshMs = Stopwatch.GetElapsedTime(fresh).TotalMilliseconds;
        // The column of bytes per frame holds the bytes per save here.
        Console.WriteLine($"{name,-22} {"Ctrl+S frame",-16} {LevelBench.Percentile(onFrame.Skip(2).ToList(), 0.5),8:F3} {LevelBench.Percentile(onFrame.Skip(2).ToList(), 0.95),8:F3} {bytes / onFrame.Count,10}");
        Console.WriteLine($"{name,-22} {"save written",-16} {LevelBench.Percentile(written.Skip(2).ToList(), 0.5),8:F3} {LevelBench.Percentile(written.Skip(2).ToList(), 0.95),8:F3}");
        Console.WriteLine($"{name,-22} {"write afresh",-16} {freshMs,8:F3}");
    }

    private static Engine Open(LevelFile level)
    {
        EditorSession.Reset();
        Prefs.Store = KeyValueStore.InMemory();
        EditorSession.LevelFolder = Path.Combine(Path.GetTempPath(), "goo-editor-bench");
        EditorSession.Open(LevelLibrary.OpenCopy(Write(level), out _)!);
        var scenes = new SceneList().Add("Start", static () => { }).AddDeveloperScene(EditorScene.Name, EditorScene.Build);
        var engine = new Engine(new EngineOptions { Seed = 1, Scenes = scenes, InputSource = new ScriptedInput() });
        engine.LoadFirstScene(EditorScene.Name);
        engine.StepFrames(10);
        return engine;
    }

    private static string Write(LevelFile level)
    {
        var path = Path.Combine(Path.GetTempPath(), $"goo-editor-bench-{level.balls.Length}.json");
        File.WriteAllText(path, LevelWriter.Write(level, null));
        return path;
    }

    private static (List<double> Times, long Bytes) Measure(Engine engine, int frames, Action<int>? each)
    {
        var times = new List<double>(frames);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            each?.Invoke(i);
            var started = Stopwatch.GetTimestamp();
            engine.Step(1f / 60f);
            times.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        return (times, (GC.GetAllocatedBytesForCurrentThread() - before) / frames);
    }

    private static void Report(string level, string name, (List<double> Times, long Bytes) run) =>
        Console.WriteLine($"{level,-22} {name,-16} {LevelBench.Percentile(run.Times, 0.5),8:F3} {LevelBench.Percentile(run.Times, 0.95),8:F3} {run.Bytes,10}");
}
