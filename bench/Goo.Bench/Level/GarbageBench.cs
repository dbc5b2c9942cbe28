using System.Globalization;
using Goo.Flow;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Bench.Level;

/// <summary>
/// Bytes allocated per frame in steady play, scene by scene: shipped levels with their walkers
/// out, a level with the pause popup open, the menu with its tower and the bench lattice of 2000
/// balls kept awake. Each case plays until it is steady, then counts the bytes the main thread
/// allocates over the measured frames. Steady play should allocate nothing. With "window" every
/// case is drawn in the real window (under Xvfb: xvfb-run -a -s "-screen 0 1280x720x24" ...).
/// Run with: dotnet run -c Release --project bench/Goo.Bench -- garbage [frames] [window]
/// </summary>
public static class GarbageBench
{
    private const float FrameTime = 1f / 60f;
    // Long enough for the last of a level's goo to come out and take its first steps.
    private const int WarmUpFrames = 1800;
    private const int PopupFrames = 120;
    private const int Walkers = 50;
    private static readonly int[] Levels = [1, 5, 10, 15, 20];

    public static int Run(string[] args)
    {
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1200;
        using var window = args.Length > 2 && args[2] == "window" ? new RaylibWindow(GooIdentity.Game.WindowTitle) : null;
        using var raylib = window is null ? null : new RaylibRenderer(window);
        IRenderer renderer = raylib is null ? new NullRenderer() : raylib;
        Console.WriteLine($"{frames} frames of 1/60 s per case after {WarmUpFrames} frames of warm-up, {(window is null ? "headless" : "in the window")}");
        Console.WriteLine($"{"case",-34} {"B/frame",8} {"bytes",9}");
        foreach (var level in Levels)
        {
            Case($"level {level}, walkers out", () => OpenLevel(level, renderer), null, frames);
        }
        Case("level 1, pause popup open", () => OpenLevel(1, renderer), OpenPause, frames);
        Case("level 1, pointer hovering", () => OpenLevel(1, renderer), e => Hover(e, frames), frames);
        Case("level 1, a ball held and dragged", () => OpenLevel(1, renderer), e => HoldAndDrag(e, frames), frames);
        var folder = Directory.CreateTempSubdirectory("goo-garbage-");
        try
        {
            Case("level 1, saved to a file", () => OpenLevel(1, renderer, Path.Combine(folder.FullName, "prefs.json")), null, frames);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
        Case("menu with its tower", () => OpenMenu(renderer), null, frames);
        nkast.Aether.Physics2D.Settings.AllowSleep = false;
        try
        {
            Case("lattice 2000 balls, awake", () => LevelBench.Open(LatticeLevel.Make(50, 40, 0), Walkers, renderer), e => LevelBench.WarmUp(e, Walkers, out _), frames);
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
            for (var i = 0; i < PopupFrames; i++)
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
        var held = GameManager.GM is { } manager && manager.IsDragging ? " (holding)" : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-34} {(double)bytes / frames,8:F1} {bytes,9}{held}"));
    }

    /// <summary>
    /// A shipped level from a save that carries the default stock, as a player arriving there. The
    /// store lives in memory unless <paramref name="storeFile"/> is given; then it is saved as the
    /// game saves it, within a second of a change.
    /// </summary>
    internal static Engine OpenLevel(int level, IRenderer renderer, string? storeFile = null)
    {
        Reset();
        if (storeFile is not null)
        {
            Prefs.Store = KeyValueStore.Open(storeFile);
        }
        Prefs.Store.SetInt(Constant.TotalBlackGoo, 20);
        Prefs.Store.SetInt(Constant.CompleteLevels, level - 1);
        var engine = Open(renderer);
        if (storeFile is not null)
        {
            var store = Prefs.Store;
            engine.FrameEnded += () => store.FlushIfDue(engine.Clock.unscaledTime);
        }
        engine.LoadFirstScene(level + 1);
        return engine;
    }

    private static Engine OpenMenu(IRenderer renderer)
    {
        Reset();
        var engine = Open(renderer);
        engine.LoadFirstScene(1);
        return engine;
    }

    private static Engine Open(IRenderer renderer) =>
        new(new EngineOptions { Seed = 1, Scenes = GameScenes.Create(GameScenes.LevelFolder), InputSource = new ScriptedInput(), Renderer = renderer });

    /// <summary>The pointer circles over the play field, one move a frame, for the frames to come.</summary>
    private static void Hover(Engine engine, int frames)
    {
        var centre = new System.Numerics.Vector2(engine.Options.Renderer.ScreenWidth / 2f, engine.Options.Renderer.ScreenHeight / 2f);
        Circle(Script(engine), centre, engine.Options.Renderer.ScreenHeight / 3f, Time.frameCount + 1, PopupFrames + frames);
    }

    /// <summary>A walking ball is picked and circled about near where it was, held for the frames to come.</summary>
    private static void HoldAndDrag(Engine engine, int frames)
    {
        var ball = GameManager.Spawner?.allGoo.FirstOrDefault(p => p.followPath is { inCoroutine: true })
            ?? throw new InvalidOperationException("no goo walks to pick");
        var at = Camera.main!.WorldToScreenPoint(ball.transform.position);
        var script = Script(engine);
        var start = Time.frameCount + 1;
        script.At(start).PointerDown(at.X, at.Y);
        Circle(script, new System.Numerics.Vector2(at.X, at.Y - 40f), 40f, start + 1, PopupFrames + frames);
    }

    private static void Circle(ScriptedInput script, System.Numerics.Vector2 centre, float radius, int from, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            var angle = i * 0.05f;
            script.At(from + i).PointerMove(centre.X + (radius * MathF.Cos(angle)), centre.Y + (radius * MathF.Sin(angle)));
        }
    }

    private static ScriptedInput Script(Engine engine) => (ScriptedInput)engine.Options.InputSource;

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
