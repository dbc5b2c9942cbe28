/*
 * Pins down the order in which the engine calls component hooks, resumes coroutines and runs
 * invokes within a frame, and how paused updates keep their place. The tests step the engine by
 * hand and compare a log that the components write. OrderProbe logs each hook and starts one
 * routine for each kind of wait, while Pausable logs its name and can pause or resume others from
 * inside Update. OrderProbe picks up its log from the static NextLog when it is constructed, so a
 * test must set that before AddComponent.
 */
using System.Collections;
using Goo.Platform;

namespace Goo.Tests.Platform.Runtime;

public sealed class FrameOrderTests : IDisposable
{
    private readonly Engine engine = new(new EngineOptions { Seed = 1 });

    public void Dispose() => engine.Dispose();

    [Fact]
    public void HooksAndResumesRunInTheDocumentedOrder()
    {
        // Awake and OnEnable run during AddComponent, too early for the test to hand over a list
        // afterwards.
        var log = OrderProbe.NextLog = new List<string>();
        var probe = new GameObject("probe").AddComponent<OrderProbe>();

        // Frames of 0.02 s hold exactly one fixed step each.
        engine.Step(0.02f);
        // The null wait and the zero-delay invoke are requested in Start, during this frame, so
        // neither appears until the next one. The "started" entries are left out because the
        // routines write them inside Start.
        Assert.Equal(
            new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "fixed-resume", "Update", "LateUpdate", "end-of-frame-resume" },
            log.Where(e => e != "started").ToArray());

        log.Clear();
        engine.Step(0.02f);
        // The fixed-step and end-of-frame waits are used up, so they do not appear again. An
        // invoke that is due comes after resumed routines and before LateUpdate.
        Assert.Equal(new[] { "FixedUpdate", "Update", "next-frame-resume", "invoke", "LateUpdate" }, log.ToArray());

        log.Clear();
        // OnDisable is logged here at once and OnDestroy at the end of the stepped frame. Being
        // inactive, the probe gets no update hooks in between, and no second OnDisable.
        probe.gameObject.SetActive(false);
        EngineObject.Destroy(probe.gameObject);
        engine.Step(0.02f);
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, log.ToArray());
    }

    [Fact]
    public void StartRunsOnceBeforeTheFirstUpdateEvenAfterReenabling()
    {
        var log = OrderProbe.NextLog = new List<string>();
        var probe = new GameObject("probe").AddComponent<OrderProbe>();
        probe.enabled = false;
        engine.Step(0.01f);
        Assert.DoesNotContain("Start", log);

        probe.enabled = true;
        engine.Step(0.01f);
        probe.enabled = false;
        probe.enabled = true;
        engine.Step(0.01f);
        Assert.Single(log, e => e == "Start");
        // The probe was enabled for the second and third steps only, which gives two updates.
        Assert.Equal(2, log.Count(e => e == "Update"));
    }

    [Fact]
    public void OnlyOverriddenHooksAreRegistered()
    {
        var quiet = new GameObject("quiet").AddComponent<UpdateOnly>();
        engine.StepFrames(3);
        // Three frames give three updates, so the first frame after AddComponent already counts.
        Assert.Equal(3, quiet.Updates);
    }

    [Fact]
    public void APausedUpdateComesBackAtItsOldPlace()
    {
        var log = new List<string>();
        var a = Pausable.Make("a", log);
        var b = Pausable.Make("b", log);
        var c = Pausable.Make("c", log);
        var d = Pausable.Make("d", log);
        // Slots run in creation order: a, b, c, d. Pausing b skips it without giving up its slot.
        b.Paused = true;
        engine.Step(0.01f);
        Assert.Equal(new[] { "a", "c", "d" }, log);

        // Closing the hole a destroyed component leaves keeps the paused slot in line.
        EngineObject.Destroy(a.gameObject);
        // The destroy takes effect at the end of this step, so the log is cleared before the pass
        // that is checked.
        engine.Step(0.01f);
        log.Clear();
        engine.Step(0.01f);
        Assert.Equal(new[] { "c", "d" }, log);

        // Resumed mid-pass: a later slot runs in this very pass, an earlier one from the next.
        c.OnUpdate = () => { d.Paused = true; b.Paused = false; };
        d.Paused = false;
        log.Clear();
        engine.Step(0.01f);
        Assert.Equal(new[] { "c" }, log);
        // Now b runs first in its old place, and d, resumed by c while still ahead, runs in the
        // same pass.
        c.OnUpdate = () => d.Paused = false;
        log.Clear();
        engine.Step(0.01f);
        Assert.Equal(new[] { "b", "c", "d" }, log);
    }

    [Fact]
    public void APauseOutlastsGoingLiveAndComingBack()
    {
        var log = new List<string>();
        var go = new GameObject("late");
        go.SetActive(false);
        var late = go.AddComponent<Pausable>();
        late.Name = "late";
        late.Log = log;
        // The pause is set before the object has ever been active, and has to survive both its
        // first activation and a later hide and show.
        late.Paused = true;
        go.SetActive(true);
        engine.StepFrames(2);
        go.SetActive(false);
        go.SetActive(true);
        engine.StepFrames(2);
        Assert.Empty(log);
        late.Paused = false;
        engine.Step(0.01f);
        Assert.Equal(new[] { "late" }, log);
    }

    private sealed class Pausable : Component
    {
        public string Name = "";
        public List<string> Log = new();
        public Action? OnUpdate;

        public bool Paused
        {
            // Passes the value to updatePaused, inherited from Component; the engine then leaves
            // out Update while it is set.
            set => updatePaused = value;
        }

        public static Pausable Make(string name, List<string> log)
        {
            var p = new GameObject(name).AddComponent<Pausable>();
            p.Name = name;
            p.Log = log;
            return p;
        }

        protected override void Update()
        {
            Log.Add(Name);
            OnUpdate?.Invoke();
        }
    }

    private sealed class UpdateOnly : Component
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    private sealed class OrderProbe : Component
    {
        public static List<string> NextLog = new();
        /// <summary>
        /// Copied once at construction, so a probe keeps its own list even if NextLog is replaced
        /// later.
        /// </summary>
        public readonly List<string> Log = NextLog;
        private bool routinesStarted;

        protected override void Awake() => Log.Add("Awake");

        protected override void OnEnable() => Log.Add("OnEnable");

        protected override void Start()
        {
            // Logged ahead of the guard, so a second Start would show up in the log, yet could not
            // start the routines twice.
            Log.Add("Start");
            if (routinesStarted)
            {
                return;
            }
            routinesStarted = true;
            StartCoroutine(Waits(new WaitForFixedUpdate(), "fixed-resume"));
            StartCoroutine(Waits(null, "next-frame-resume"));
            StartCoroutine(Waits(new WaitForEndOfFrame(), "end-of-frame-resume"));
            Invoke(nameof(Invoked), 0f);
        }

        protected override void FixedUpdate() => Log.Add("FixedUpdate");

        protected override void Update() => Log.Add("Update");

        protected override void LateUpdate() => Log.Add("LateUpdate");

        protected override void OnDisable() => Log.Add("OnDisable");

        protected override void OnDestroy() => Log.Add("OnDestroy");

        private void Invoked() => Log.Add("invoke");

        private IEnumerator Waits(object? wait, string label)
        {
            // Runs inside StartCoroutine; only the label after the yield marks the resume.
            Log.Add("started");
            yield return wait;
            Log.Add(label);
        }
    }
}
