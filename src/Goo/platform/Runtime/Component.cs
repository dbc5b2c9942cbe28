using System.Collections;

namespace Goo.Platform;

/// <summary>
/// A behaviour on a game object. Override the lifecycle hooks you need; the engine calls only
/// the hooks a type overrides. Routines and delayed calls started here are owned by the object:
/// they stop when it is deactivated or destroyed.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabledFlag = true;
    private bool updatePausedFlag;

    protected Component()
    {
        Hooks = HookTable.For(GetType());
    }

    internal HookTable Hooks { get; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>True between the OnEnable and OnDisable this component was last given.</summary>
    internal bool Live { get; private set; }

    internal int StartQueueFrame { get; set; } = -1;

    public GameObject gameObject { get; internal set; } = null!;

    public Transform transform => gameObject.transform;

    public string tag => gameObject.tag;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value)
            {
                return;
            }
            enabledFlag = value;
            RefreshLive();
        }
    }

    public bool isActiveAndEnabled => Live;

    /// <summary>
    /// While set, Update is not called; the component keeps its place in the frame's order. For a
    /// hook with work only now and then, so idle components cost the frame nothing.
    /// </summary>
    protected bool updatePaused
    {
        get => updatePausedFlag;
        set
        {
            if (updatePausedFlag == value)
            {
                return;
            }
            updatePausedFlag = value;
            if (Live)
            {
                Engine.Current.Components.PauseUpdate(this, value);
            }
        }
    }

    internal bool UpdatePaused => updatePausedFlag;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public bool CompareTag(string value) => gameObject.CompareTag(value);

    /// <summary>Once, when the component first finds its object active: at AddComponent on an active object, else when the object is first activated; before OnEnable.</summary>
    protected virtual void Awake() { }
    /// <summary>Each time the component goes live (object active and enabled flag set), right after Awake the first time.</summary>
    protected virtual void OnEnable() { }
    /// <summary>Once, at the frame's next start pass after the component first went live: before the fixed steps, or after them for one enabled during them; always before its first Update.</summary>
    protected virtual void Start() { }
    /// <summary>Every frame while live, after the fixed steps and the second start pass.</summary>
    protected virtual void Update() { }
    /// <summary>Every frame while live, after Update, the routines and the delayed calls, just before drawing.</summary>
    protected virtual void LateUpdate() { }
    /// <summary>Every fixed step (fixedDeltaTime of scaled time, so never while the time scale is 0) while live, before the physics step.</summary>
    protected virtual void FixedUpdate() { }
    /// <summary>Each time the component stops being live: its object deactivated, the enabled flag cleared, or before OnDestroy.</summary>
    protected virtual void OnDisable() { }
    /// <summary>Once, when the component or its object is destroyed at the end of the frame (or its scene is unloaded), if it ever woke.</summary>
    protected virtual void OnDestroy() { }
    /// <summary>After a physics step in which a solid collider of this object began to touch another solid one, at least one body being dynamic.</summary>
    protected virtual void OnCollisionEnter2D(Collision2D collision) { }
    /// <summary>After a physics step in which a collider of this object and another began to overlap, one of them a trigger and one on a body that is not static.</summary>
    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    /// <summary>When the window loses focus (true) and when it gets it back (false), to every live component.</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    // The engine reaches the protected hooks through these, so game code overrides them as plain
    // protected members.
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunApplicationPause(bool paused) => OnApplicationPause(paused);

    /// <summary>Delivers a collision to this component if it is live and listens for collisions.</summary>
    internal void SendCollisionEnter2D(Collision2D collision)
    {
        if (!Live || !Hooks.OnCollisionEnter2D)
        {
            return;
        }
        try
        {
            OnCollisionEnter2D(collision);
        }
        catch (Exception e)
        {
            Log.Error($"OnCollisionEnter2D of '{GetType().Name}' on '{name}' failed: {e}");
        }
    }

    /// <summary>Delivers a trigger overlap to this component if it is live and listens for triggers.</summary>
    internal void SendTriggerEnter2D(Collider2D other)
    {
        if (!Live || !Hooks.OnTriggerEnter2D)
        {
            return;
        }
        try
        {
            OnTriggerEnter2D(other);
        }
        catch (Exception e)
        {
            Log.Error($"OnTriggerEnter2D of '{GetType().Name}' on '{name}' failed: {e}");
        }
    }

    /// <summary>Engine-level components (bodies, colliders, renderers) register and unregister here.</summary>
    internal virtual void OnLiveChanged(bool live) { }

    /// <summary>Engine-level components release what they hold in the world here.</summary>
    internal virtual void OnRemoved() { }

    /// <summary>Called when the object's layer changes; colliders refresh their filters.</summary>
    internal virtual void OnLayerChanged() { }

    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Current.Coroutines.Start(this, routine);

    /// <summary>Starts a run of a routine this component starts again and again, without allocating; see <see cref="IReusableRoutine"/>.</summary>
    public void StartReusableCoroutine(IReusableRoutine routine) => Engine.Current.Coroutines.StartReusable(this, routine);

    public void StopCoroutine(Coroutine? routine) => CoroutineScheduler.Stop(routine);

    public void StopCoroutine(IEnumerator? routine) => Engine.Current.Coroutines.Stop(this, routine);

    public void StopAllCoroutines() => Engine.Current.Coroutines.StopAll(this);

    /// <summary>Runs the named operation once after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Engine.Current.Invokes.Schedule(this, methodName, delay, -1f);

    /// <summary>Runs the named operation after <paramref name="delay"/>, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        Engine.Current.Invokes.Schedule(this, methodName, delay, repeatRate);

    public void CancelInvoke() => Engine.Current.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => Engine.Current.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Engine.Current.Invokes.IsPending(this, methodName);

    /// <summary>
    /// The rule of a singleton that lives for the whole run: the first live instance takes
    /// <paramref name="slot"/> and survives scene loads; a later copy destroys its own object.
    /// Returns whether this instance holds the slot.
    /// </summary>
    protected bool KeepFirstInstance<T>(ref T? slot) where T : Component
    {
        if (Exists(slot) && slot != this)
        {
            Destroy(gameObject);
            return false;
        }
        slot = (T)this;
        GameObject.DontDestroyOnLoad(gameObject);
        return true;
    }

    /// <summary>Ends the component for good: OnDisable if it was live, OnDestroy if it had woken.</summary>
    internal void Teardown()
    {
        if (Destroyed)
        {
            return;
        }
        var engine = Engine.Current;
        if (Live)
        {
            Live = false;
            engine.Components.Unregister(this);
            if (Hooks.OnDisable)
            {
                Engine.Guard(this, static c => c.OnDisable());
            }
            OnLiveChanged(false);
        }
        if (Awoken && Hooks.OnDestroy)
        {
            Engine.Guard(this, static c => c.OnDestroy());
        }
        OnRemoved();
        Destroyed = true;
        engine.Coroutines.StopAll(this);
        engine.Invokes.Cancel(this, null);
    }

    /// <summary>Brings the OnEnable/OnDisable state in line with the object's activity and the enabled flag.</summary>
    internal void RefreshLive()
    {
        if (Destroyed)
        {
            return;
        }
        if (gameObject.activeInHierarchy && !Awoken)
        {
            Awoken = true;
            if (Hooks.Awake)
            {
                Engine.Guard(this, static c => c.Awake());
            }
        }
        var want = gameObject.activeInHierarchy && enabledFlag && !Destroyed;
        if (want == Live)
        {
            return;
        }
        Live = want;
        var engine = Engine.Current;
        if (want)
        {
            engine.Components.Register(this);
            OnLiveChanged(true);
            if (Hooks.OnEnable)
            {
                Engine.Guard(this, static c => c.OnEnable());
            }
            if (!Started)
            {
                engine.Components.QueueStart(this);
            }
        }
        else
        {
            engine.Components.Unregister(this);
            if (Hooks.OnDisable)
            {
                Engine.Guard(this, static c => c.OnDisable());
            }
            OnLiveChanged(false);
        }
    }
}
