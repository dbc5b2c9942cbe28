using System.Globalization;
using Goo.Flow;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Bench.Level;

/// <summary>
/// Bytes allocated per headless frame in steady play, scene by scene: shipped levels with their
/// walkers out, a level with the pause popup open, the menu with its tower and the bench lattice
/// of 2000 balls kept awake. Each case plays until it is steady, then counts the bytes the main
/// thread allocates over the measured frames. Steady play should allocate nothing.
/// Run with: dotnet run -c Release --project bench/Goo.Bench -- garbage [frames]
/// </summary>
public static class GarbageBench
{
    private const float FrameTime = 1f / 60f;
    private const int WarmUpFrames = 900;
    private const int Walkers = 50;
    private static readonly int[] Levels = [1, 5, 10, 15, 20];

    public static int Run(string[] args)
    {
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1200;
        Console.WriteLine($"{frames} frames of 1/60 s per case after {WarmUpFrames} frames of warm-up");
        Console.WriteLine($"{"case",-34} {"B/frame",8} {"bytes",9}");
        foreach (var level in Levels)
        {
            Case($"level {level}, walkers out", () => OpenLevel(level), null, frames);
        }
        Case("level 1, pause popup open", () => OpenLevel(1), OpenPause, frames);
        Case("menu with its tower", OpenMenu, null, frames);
        nkast.Aether.Physics2D.Settings.AllowSleep = false;
        try
        {
            Case("lattice 2000 balls, awake", () => LevelBench.Open(LatticeLevel.Make(50, 40, 0), Walkers, new NullRenderer()), e => LevelBench.WarmUp(e, Walkers, out _), frames);
        }
        finally
        {
            nkast.Aether.Physics2D.Settings.AllowSleep = true;
        }
        return 0;
    }

    private static void Case(string name, Func<Engine> open, Action<Engine>? prepare, int frames)
    {
        using var engine = open();
        for (var i = 0; i < WarmUpFrames; i++)
        {
            engine.Step(FrameTime);
        }
        if (prepare is not null)
        {
            prepare(engine);
            for (var i = 0; i < 120; i++)
            {
                engine.Step(FrameTime);
            }
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            engine.Step(FrameTime);
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-34} {(double)bytes / frames,8:F1} {bytes,9}"));
    }

    /// <summary>A shipped level from a save that carries the default stock, as a player arriving there.</summary>
    private static Engine OpenLevel(int level)
    {
        Reset();
        Prefs.Store.SetInt(Constant.TotalBlackGoo, 20);
        Prefs.Store.SetInt(Constant.CompleteLevels, level - 1);
        var engine = new Engine(new EngineOptions { Seed = 1, Scenes = GameScenes.Create(GameScenes.LevelFolder), InputSource = new ScriptedInput(), Renderer = new NullRenderer() });
        engine.LoadFirstScene(level + 1);
        return engine;
    }

    private static Engine OpenMenu()
    {
        Reset();
        var engine = new Engine(new EngineOptions { Seed = 1, Scenes = GameScenes.Create(GameScenes.LevelFolder), InputSource = new ScriptedInput(), Renderer = new NullRenderer() });
        engine.LoadFirstScene(1);
        return engine;
    }

    private static void OpenPause(Engine engine)
    {
        var pause = engine.Objects.All.FirstOrDefault(o => !o.Destroyed && o.GetComponent<PausePopUp>() is not null)
            ?? throw new InvalidOperationException("the level has no pause popup");
        pause.SetActive(true);
    }

    private static void Reset()
    {
        MainThread.Clear();
        Prefs.Store = KeyValueStore.InMemory();
        GameData.GD = null;
        GameManager.GM = null;
        CanvasManager.CM = null;
        SoundManager.SM = null;
        MenuCanvasManager.MC = null;
    }
}
