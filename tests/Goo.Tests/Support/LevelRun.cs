using System.Numerics;
using Goo.Flow;
using Goo.Gameplay;
using Goo.Platform;
using Goo.Rewards;
using Goo.Scenes;

namespace Goo.Tests.Support;

/// <summary>
/// One fixture level played headless: the level sits at its build index between stand-in start,
/// menu and loading scenes, with a fresh in-memory store, a scripted pointer and a sound log.
/// </summary>
internal sealed class LevelRun : IDisposable
{
    private readonly LogCapture log = new();

    private LevelRun(LevelFile level, LevelCatalog catalog, int buildIndex, Action<KeyValueStore>? store, int seed, bool offerGooOnEmptyStart)
    {
        RunSingletons.Reset();
        Prefs.Store = KeyValueStore.InMemory();
        store?.Invoke(Prefs.Store);
        var scenes = new SceneList();
        scenes.Add("Start", static () => { });
        for (var i = 1; i < buildIndex; i++)
        {
            scenes.Add($"Filler{i}", static () => { });
        }
        scenes.Add(level.name, () => new LevelScene(level, catalog).Build());
        scenes.Add("Loading", static () => { });
        Engine = new Engine(new EngineOptions { Seed = seed, Scenes = scenes, InputSource = Input, Audio = Sounds });
        Engine.LoadFirstScene(buildIndex);
        // Most cases bring their own loose balls into a level started with none.
        GameManager.GM!.offerGooOnEmptyStart = offerGooOnEmptyStart;
    }

    public Engine Engine { get; }

    public ScriptedInput Input { get; } = new();

    public SoundLog Sounds { get; } = new();

    public IReadOnlyList<string> LogLines => log.All;

    public IReadOnlyList<string> Errors => log.Errors;

    public GameManager GM => GameManager.GM!;

    public GameData Data => GameData.GD!;

    public CreatePoint Spawner => GameManager.Spawner!;

    public Camera Camera => GM.mainCamera!;

    public CameraController Controller => Camera.gameObject.GetComponent<CameraController>()!;

    /// <summary>
    /// Starts <paramref name="fixture"/> and plays until the level start has run. The
    /// stock at level start is <paramref name="startStock"/> (0: no goo comes out), unless the
    /// store is prepared otherwise. An empty start offers no goo unless <paramref name="offerGooOnEmptyStart"/>.
    /// </summary>
    public static LevelRun Start(
        string fixture,
        int startStock = 0,
        Func<LevelFile, LevelFile>? edit = null,
        LevelCatalog? catalog = null,
        int buildIndex = 2,
        Action<KeyValueStore>? store = null,
        int seed = 1,
        bool offerGooOnEmptyStart = false)
    {
        var level = Fixture(fixture);
        level = edit?.Invoke(level) ?? level;
        return Start(level, fixture + ".json", startStock, catalog, buildIndex, store, seed, offerGooOnEmptyStart);
    }

    /// <summary>Starts the shipped level <paramref name="file"/> (as "level15.json") as a fixture level starts, with the stock at <paramref name="startStock"/>.</summary>
    public static LevelRun StartShipped(string file, int startStock = 0, int seed = 1)
    {
        var level = LevelLoader.LoadLevel(Path.Combine(GameScenes.LevelFolder, file), out var error);
        Assert.True(level is not null, error);
        return Start(level!, file, startStock, catalog: null, buildIndex: 2, store: null, seed, offerGooOnEmptyStart: false);
    }

    private static LevelRun Start(LevelFile level, string file, int startStock, LevelCatalog? catalog, int buildIndex, Action<KeyValueStore>? store, int seed, bool offerGooOnEmptyStart)
    {
        catalog ??= new LevelCatalog { levels = [file], gooInLevel = [startStock], levelRange = 1 };
        store ??= s => s.SetInt(Constant.TotalBlackGoo, 0);
        var run = new LevelRun(level, catalog, buildIndex, store, seed, offerGooOnEmptyStart);
        run.StepUntil(() => Exists(GameManager.GM) && GameManager.GM!.gameState is not (GameManager.GameState.None or GameManager.GameState.InitLevel), 10);
        return run;
    }

    public static LevelFile Fixture(string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Gameplay", "Fixtures", name + ".json");
        var level = LevelLoader.LoadLevel(path, out var error);
        Assert.True(level is not null, error);
        return level!;
    }

    public static bool Exists(EngineObject? target) => EngineObject.Exists(target);

    public void Step(int frames = 1) => Engine.StepFrames(frames);

    /// <summary>Steps until <paramref name="done"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> done, int maxFrames, float frameTime = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return i;
            }
            Engine.Step(frameTime);
        }
        Assert.True(done(), $"condition not met within {maxFrames} frames");
        return maxFrames;
    }

    /// <summary>Plays <paramref name="seconds"/> of game time in frames of 0.1 s.</summary>
    public void PlaySeconds(float seconds)
    {
        var frames = (int)MathF.Round(seconds * 10f);
        for (var i = 0; i < frames; i++)
        {
            Engine.Step(0.1f);
        }
    }

    /// <summary>The goo ball of the structure or the loose goo nearest to (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public Point BallAt(float x, float y)
    {
        var at = new Vector2(x, y);
        return Engine.Physics.Bodies
            .Select(b => b.gameObject.GetComponent<Point>())
            .Where(p => p is not null && p.lineManager is not null && !p.isEndPoint && p.followPath is { moveStartOnAwake: false })
            .OrderBy(p => Vector2.Distance(Flat(p!.transform.position), at))
            .First()!;
    }

    public FollowPath Queen => Spawner.queen_!;

    public GameObject Named(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"no object '{name}'");

    /// <summary>A loose idle ball made from the level's goo template and listed as loose goo, as the spawner would.</summary>
    public Point LooseBall(float x, float y)
    {
        var made = GameObject.Instantiate(Spawner.blackGoo!, new Vector3(x, y, 0f), Quaternion.Identity);
        var ball = made.GetComponent<Point>()!;
        Spawner.allGoo.Add(ball);
        Spawner.allGooCopy.Add(ball);
        return ball;
    }

    public Vector2 ToScreen(Vector2 world)
    {
        var s = Camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }

    public void Down(Vector2 world)
    {
        var s = ToScreen(world);
        Input.At(Time.frameCount + 1).PointerDown(s.X, s.Y);
        Step();
    }

    public void DownAtScreen(Vector2 screen)
    {
        Input.At(Time.frameCount + 1).PointerDown(screen.X, screen.Y);
        Step();
    }

    public void MoveToScreen(Vector2 screen)
    {
        Input.At(Time.frameCount + 1).PointerMove(screen.X, screen.Y);
        Step();
    }

    /// <summary>Moves the held pointer in a straight line to <paramref name="world"/>, then holds still.</summary>
    public void DragTo(Vector2 world, int frames = 20, int holdFrames = 10)
    {
        var from = new Vector2(Engine.Input.PointerPosition.X, Engine.Input.PointerPosition.Y);
        var to = ToScreen(world);
        for (var i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            Input.At(Time.frameCount + 1).PointerMove(p.X, p.Y);
            Step();
        }
        Step(holdFrames);
    }

    public void Up()
    {
        var p = Engine.Input.PointerPosition;
        Input.At(Time.frameCount + 1).PointerUp(p.X, p.Y);
        Step();
    }

    /// <summary>Picks the ball at <paramref name="ball"/>, drags it to <paramref name="to"/>, lets go and lets the let-go settle.</summary>
    public void DragAndRelease(Point ball, Vector2 to, int settleFrames = 5)
    {
        Down(Flat(ball.transform.position));
        DragTo(to);
        Up();
        Step(settleFrames);
    }

    /// <summary>Moves a parked hurdle or wall onto <paramref name="target"/>; their contact begins within the next few physics steps.</summary>
    public void MoveOnto(GameObject mover, GameObject target)
    {
        var p = target.transform.position;
        mover.transform.position = new Vector3(p.X, p.Y, mover.transform.position.Z);
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    public void Dispose()
    {
        log.Dispose();
        Engine.Dispose();
        RunSingletons.Reset();
    }
}
