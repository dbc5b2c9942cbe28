using System.Diagnostics;

namespace Goo.Platform;

/// <summary>
/// The component runtime: it owns the objects, the clocks, the physics world, the routines and
/// the scenes, and runs one frame per <see cref="Step"/> in a fixed order:
/// <list type="number">
/// <item>input poll and the UI's pointer and keyboard pass, then callbacks handed over from other threads;</item>
/// <item>Start of newly enabled components;</item>
/// <item>fixed steps (every <c>fixedDeltaTime</c> of scaled time): FixedUpdate, physics step,
/// contact callbacks, then routines waiting for the step;</item>
/// <item>a second start pass, for components the fixed steps and contacts enabled, so they start before their first Update;</item>
/// <item>Update;</item>
/// <item>routine resumes (next frame, seconds, conditions, web requests);</item>
/// <item>delayed and repeating calls that are due;</item>
/// <item>LateUpdate;</item>
/// <item>draw;</item>
/// <item>routines waiting for the end of the frame;</item>
/// <item>deferred destroys, then a pending scene load;</item>
/// <item>frame end: <see cref="FrameEnded"/>, the host's own per-frame work (the ad clock, the store's flush).</item>
/// </list>
/// One engine is current at a time; game code reaches it through the static facades.
/// </summary>
public sealed class Engine : IDisposable
{
    /// <summary>At most this many fixed steps per frame, so a slow frame cannot snowball.</summary>
    private const int MaxFixedStepsPerFrame = 8;

    private static Engine? current;

    private readonly List<(EngineObject Target, double DueAt)> delayedDestroys = new();
    private readonly List<EngineObject> pendingDestroys = new();
    private readonly List<Component> pauseListeners = new();

    public Engine(EngineOptions options)
    {
        Options = options;
        current = this;
        MainThread.Clear();
        Clock = new GameClock();
        Random = new System.Random(options.Seed);
        DecorationRandom = new System.Random(unchecked((options.Seed * -1640531535) ^ 0x5eed));
        Objects = new ObjectRegistry();
        Components = new ComponentRegistry();
        Coroutines = new CoroutineScheduler(Clock);
        Invokes = new InvokeScheduler(Clock);
        Scenes = new SceneLoader(this, options.Scenes);
        Physics = new PhysicsWorld();
        Input = new InputState();
        Ui = new UiSystem(this);
    }

    public static Engine Current => current ?? throw new InvalidOperationException("no engine is running");

    public static bool HasCurrent => current is not null;

    public EngineOptions Options { get; }

    public GameClock Clock { get; }

    public System.Random Random { get; private set; }

    /// <summary>The stream scenery draws from inside <see cref="GameRandom.Decoration"/>, apart from the game's.</summary>
    internal System.Random DecorationRandom { get; }

    /// <summary>How many decoration scopes are open; while any is, <see cref="GameRandom"/> draws from <see cref="DecorationRandom"/>.</summary>
    internal int DecorationDepth { get; set; }

    internal System.Random RandomNow => DecorationDepth > 0 ? DecorationRandom : Random;

    public PhysicsWorld Physics { get; }

    public InputState Input { get; }

    /// <summary>The UI's pointer and keyboard pass, run right after the input poll.</summary>
    public UiSystem Ui { get; }

    public bool QuitRequested { get; private set; }

    public bool IsFocused { get; private set; } = true;

    internal ObjectRegistry Objects { get; }

    internal ComponentRegistry Components { get; }

    internal CoroutineScheduler Coroutines { get; }

    internal InvokeScheduler Invokes { get; }

    internal SceneLoader Scenes { get; }

    internal DrawRegistry Drawing { get; } = new();

    /// <summary>Time spent resuming routines (all three phases, without the physics syncs their queries cause) so far, in stopwatch ticks (read by the benchmarks).</summary>
    internal long RoutineTicks { get; private set; }

    /// <summary>Time spent drawing so far, in stopwatch ticks (read by the benchmarks).</summary>
    internal long RenderTicks { get; private set; }

    /// <summary>Raised after a scene has been built.</summary>
    public event Action<Scene> SceneLoaded
    {
        add => Scenes.Loaded += value;
        remove => Scenes.Loaded -= value;
    }

    /// <summary>Raised at the very end of every frame, after destroys and scene loads (the store saves here).</summary>
    public event Action? FrameEnded;

    /// <summary>Opens the first scene before the first frame.</summary>
    public void LoadFirstScene(int buildIndex)
    {
        Scenes.Load(buildIndex);
        Scenes.ApplyPending();
    }

    public void LoadFirstScene(string developerSceneName)
    {
        Scenes.Load(developerSceneName);
        Scenes.ApplyPending();
    }

    /// <summary>Runs one frame that lasted <paramref name="unscaledDeltaTime"/> seconds.</summary>
    public void Step(float unscaledDeltaTime)
    {
        current = this;
        Clock.BeginFrame(unscaledDeltaTime);

        Options.InputSource.Poll(Input, Clock.frameCount);
        Ui.Process();
        MainThread.Drain();
        Components.RunStarts();

        RunFixedSteps();

        Components.RunStarts();
        Components.RunUpdate();
        var started = RoutineClock();
        Coroutines.RunUpdatePhase();
        CountRoutines(started);
        Invokes.RunDue();
        Components.RunLateUpdate();

        var drawStarted = Stopwatch.GetTimestamp();
        Options.Renderer.Render(this);
        RenderTicks += Stopwatch.GetTimestamp() - drawStarted;

        started = RoutineClock();
        Coroutines.RunEndOfFramePhase();
        CountRoutines(started);
        ApplyDestroys();
        Scenes.ApplyPending();
        FrameEnded?.Invoke();
    }

    /// <summary>Runs <paramref name="frames"/> headless frames of 1/60 s.</summary>
    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames && !QuitRequested; i++)
        {
            Step(1f / 60f);
        }
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Meets the next frame as a run started afresh with <paramref name="seed"/> meets its first:
    /// the random source starts again from the seed and the fixed steps from a whole step, so
    /// input recorded from here replays the same in a new run of the scene.
    /// </summary>
    public void Reseed(int seed)
    {
        Random = new System.Random(seed);
        Clock.Accumulator = 0f;
    }

    /// <summary>The host reports focus changes; components hear them as OnApplicationPause.</summary>
    public void SetFocused(bool focused)
    {
        if (IsFocused == focused)
        {
            return;
        }
        IsFocused = focused;
        pauseListeners.Clear();
        foreach (var o in Objects.All)
        {
            if (o.Destroyed || !o.activeInHierarchy)
            {
                continue;
            }
            foreach (var c in o.Components)
            {
                if (c.Live && c.Hooks.OnApplicationPause)
                {
                    pauseListeners.Add(c);
                }
            }
        }
        foreach (var c in pauseListeners)
        {
            try
            {
                c.RunApplicationPause(!focused);
            }
            catch (Exception e)
            {
                Log.Error($"OnApplicationPause of '{c.GetType().Name}' on '{c.name}' failed: {e}");
            }
        }
    }

    internal void RequestDestroy(EngineObject target, float delay)
    {
        if (delay > 0f)
        {
            delayedDestroys.Add((target, Clock.time + delay));
            return;
        }
        if (target.DestroyRequested)
        {
            return;
        }
        target.DestroyRequested = true;
        pendingDestroys.Add(target);
    }

    /// <summary>Destroys every object whose root does not survive scene loads.</summary>
    internal void UnloadSceneObjects()
    {
        var all = Objects.All;
        var doomed = new List<GameObject>();
        foreach (var o in all)
        {
            if (!o.Destroyed && o.transform.parent is null && !o.SurvivesSceneLoads)
            {
                doomed.Add(o);
            }
        }
        foreach (var o in doomed)
        {
            DestroyNow(o);
        }
        Objects.Compact();
    }

    /// <summary>Runs a rarely called hook, logging instead of failing the frame. Callers pass a static lambda, so objects switched on and off in play make no delegate.</summary>
    internal static void Guard(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Log.Error($"'{c.GetType().Name}' on '{c.name}' failed: {e}");
        }
    }

    public void Dispose()
    {
        foreach (var o in Objects.All.ToArray())
        {
            if (!o.Destroyed && o.transform.parent is null)
            {
                DestroyNow(o);
            }
        }
        Objects.Compact();
        Physics.Dispose();
        if (current == this)
        {
            current = null;
        }
    }

    private void RunFixedSteps()
    {
        var dt = Clock.fixedDeltaTime;
        var steps = 0;
        while (Clock.Accumulator >= dt && steps < MaxFixedStepsPerFrame)
        {
            Clock.Accumulator -= dt;
            Clock.AdvanceFixed();
            Clock.InFixedStep = true;
            Components.RunFixedUpdate();
            Physics.Step(dt);
            Clock.InFixedStep = false;
            var started = RoutineClock();
            Coroutines.RunFixedPhase();
            CountRoutines(started);
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame)
        {
            Clock.Accumulator = 0f;
        }
    }

    private (long Now, long Sync) RoutineClock() => (Stopwatch.GetTimestamp(), Physics.SyncTicks);

    private void CountRoutines((long Now, long Sync) started) =>
        RoutineTicks += Stopwatch.GetTimestamp() - started.Now - (Physics.SyncTicks - started.Sync);

    private void ApplyDestroys()
    {
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (Clock.time >= delayedDestroys[i].DueAt)
            {
                var target = delayedDestroys[i].Target;
                delayedDestroys.RemoveAt(i);
                RequestDestroy(target, 0f);
            }
        }
        for (var i = 0; i < pendingDestroys.Count; i++)
        {
            switch (pendingDestroys[i])
            {
                case GameObject o:
                    DestroyNow(o);
                    break;
                case Component c when !c.Destroyed:
                    c.Teardown();
                    c.gameObject.RemoveComponent(c);
                    break;
            }
        }
        pendingDestroys.Clear();
        Objects.Compact();
    }

    private void DestroyNow(GameObject target)
    {
        if (target.Destroyed)
        {
            return;
        }
        var children = target.transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            DestroyNow(children[i].gameObject);
        }
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            components[i].Teardown();
        }
        Coroutines.StopAllOn(target);
        target.transform.Detach();
        target.Destroyed = true;
        Objects.MarkRemoved();
    }
}
