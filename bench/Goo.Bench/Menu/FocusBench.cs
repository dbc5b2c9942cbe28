using System.Diagnostics;
using System.Globalization;
using Goo.Flow;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Bench.Menu;

/// <summary>
/// What a Tab or an arrow costs in the real menu with the level map shown (the most widgets one
/// screen has): frames with a key press are timed against frames without one, so the difference
/// is the focus search alone (each candidate checked for being reachable by the pointer).
/// Run with: dotnet run -c Release --project bench/Goo.Bench -- focus [rounds] [presses]
/// </summary>
public static class FocusBench
{
    public static int Run(string[] args)
    {
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        var presses = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 400;
        Prefs.Store = KeyValueStore.InMemory();
        var keys = new ScriptedInput();
        using var engine = new Engine(new EngineOptions { Seed = 1, Scenes = GameScenes.Create(GameScenes.LevelFolder), InputSource = keys });
        engine.LoadFirstScene(1);
        engine.StepFrames(10);
        for (var i = 0; i < 4 && engine.Ui.TopPopup is { } top; i++)
        {
            top.gameObject.SetActive(false);
            engine.StepFrames(2);
        }
        MenuCanvasManager.MC!.mainMenu!.Play();
        engine.StepFrames(30);
        Console.WriteLine($"menu with the level map, {rounds} rounds x {presses} presses (Tab, Right, Down in turn)");
        Console.WriteLine($"{"round",5} {"idle us",8} {"key us",8} {"search us",9}");
        var searches = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            var idle = Measure(engine, presses, null);
            var pressed = Measure(engine, presses, keys);
            searches.Add(pressed - idle);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{round,5} {idle,8:F1} {pressed,8:F1} {pressed - idle,9:F1}"));
        }
        searches.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median focus search per key: {searches[searches.Count / 2]:F1} us"));
        return 0;
    }

    /// <summary>Microseconds per frame over <paramref name="frames"/> frames, each with a key pressed when <paramref name="keys"/> is given.</summary>
    private static double Measure(Engine engine, int frames, ScriptedInput? keys)
    {
        KeyCode[] cycle = [KeyCode.Tab, KeyCode.RightArrow, KeyCode.DownArrow];
        var watch = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            if (keys is not null)
            {
                var key = cycle[i % cycle.Length];
                var frame = Time.frameCount + 1;
                keys.At(frame).KeyDown(key).At(frame + 1).KeyUp(key);
            }
            watch.Start();
            engine.StepFrames(2);
            watch.Stop();
        }
        return watch.Elapsed.TotalMilliseconds * 1000.0 / frames;
    }
}
