using System.Collections;
using System.Numerics;
using Goo.Flow;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>Walks a ball (or the queen) along struts from ball to ball, and along the goal path once there is one.</summary>
public sealed class FollowPath : Component
{
    private static readonly WaitForEndOfFrame EndOfFrame = new();

    public Point? point;
    public GameObject? target;
    /// <summary>Seconds a walk along one strut takes, end to end.</summary>
    public float completeTime = 2.5f;
    public int layerMask;
    /// <summary>Kept as a scene setting but never read.</summary>
    public string layerMask_IgnoreCollider = "";
    public LineManager? lineManager;
    public bool moveStartOnAwake;
    public bool inCoroutine;

    /// <summary>A walker of the scenery: its choice of strut draws from the decoration stream, not the game's.</summary>
    public bool decoration;
    public GameObject? startPoint;
    public Rigidbody2D? rb;

    /// <summary>The ball the last strut walk ended on, which holds the walker up while it looks for the next strut.</summary>
    private GameObject? standingOn;

    /// <summary>Counted at the goal path's root: from there on the walker is as good as in the goal.</summary>
    private bool reachedGoalPath;

    private StrutWalk? idleWalk;
    private StrutSearch? idleSearch;

    protected override void Start()
    {
        if (!moveStartOnAwake)
        {
            return;
        }
        rb = GetComponent<Rigidbody2D>();
        if (rb is not null)
        {
            rb.bodyType = RigidbodyType2D.Kinematic;
            rb.gravityScale = 0f;
        }
        startPoint = gameObject;
        Init();
    }

    public void Init()
    {
        if (target is not null)
        {
            StartWalk(0f);
        }
    }

    /// <summary>The walker stands on <paramref name="ball"/> or walks a strut to or from it.</summary>
    public bool IsOn(GameObject ball) => ball == startPoint || ball == target || ball == standingOn;

    public void StopMovement()
    {
        StopAllCoroutines();
        inCoroutine = false;
        target = null;
    }

    public void SetStartPoint(Line line_Script)
    {
        var start = line_Script.startPos;
        var end = line_Script.endPos;
        var hasStart = Exists(start);
        var hasEnd = Exists(end);
        if (!hasStart || !hasEnd)
        {
            Log.Error("missing point >> start point: " + (hasStart ? start!.name : "") + " endPos: " + (hasEnd ? end!.name : ""));
        }
        startPoint = hasStart ? start : null;
        point?.PointStateManager(Point.PointState.None);
        target = hasEnd ? end : null;
        if (hasStart && hasEnd)
        {
            // A look for the next strut or a walk may still be under way (a contact in the frame the
            // look began, two contacts in one step): the new walk takes their place instead of
            // running beside them and leaving the walker to the one that ends first.
            StopAllCoroutines();
            var here = transform.position;
            var from = start!.transform.position;
            var to = end!.transform.position;
            var span = Vector3.Distance(to, from);
            var t0 = span > 0f ? Vector3.Distance(here, from) / span * completeTime : 0f;
            StartWalk(t0);
        }
    }

    /// <summary>A look, from the end of the next frame on, for the strut to walk next.</summary>
    public IEnumerator GetTarget() => new StrutSearch(this);

    // A walker takes a step every few seconds for as long as it lives, so the routines of its steps
    // are reused rather than made anew; a fresh one is made only while the last is still running.
    private void StartWalk(float from)
    {
        var walk = idleWalk ?? new StrutWalk(this);
        idleWalk = null;
        walk.Restart(from);
        StartReusableCoroutine(walk);
    }

    private void StartSearch()
    {
        var search = idleSearch ?? new StrutSearch(this);
        idleSearch = null;
        search.Restart();
        StartReusableCoroutine(search);
    }

    /// <summary>The start of a walk: true while it goes on at the end of the frame.</summary>
    private bool WalkBegins(float elapsed)
    {
        // A strut with a walker on it can no longer be taken back by an undo.
        JoinUndo.NoteWalkedOnto(startPoint);
        JoinUndo.NoteWalkedOnto(target);
        return WalkContinues(elapsed);
    }

    /// <summary>One frame of a walk, <paramref name="elapsed"/> seconds along: true while it goes on.</summary>
    private bool WalkStep(ref float elapsed)
    {
        elapsed += Time.deltaTime;
        inCoroutine = true;
        point?.spriteRenderer?.Patter();
        if (IsLost(target) || IsLost(startPoint))
        {
            // Whether or not this was the walk's last frame, a walker whose strut lost an end is no
            // longer on the structure: it does not look for a next strut from mid-air.
            StopAllCoroutines();
            LoseFooting();
            return false;
        }
        var from = startPoint!.transform.position;
        var to = target!.transform.position;
        var f = Math.Clamp(elapsed / completeTime, 0f, 1f);
        transform.position = new Vector3(from.X + (f * (to.X - from.X)), from.Y + (f * (to.Y - from.Y)), 0f);
        return WalkContinues(elapsed);
    }

    private bool WalkContinues(float elapsed)
    {
        if (elapsed < completeTime)
        {
            return true;
        }
        EndOfStrut();
        return false;
    }

    /// <summary>One frame of the look for the next strut: true while it goes on at the end of the next frame.</summary>
    private bool SearchStep(GameData? data)
    {
        if (target is not null)
        {
            StartWalk(0f);
            return false;
        }
        var p = transform.position;
        var under = Physics2D.OverlapCircle(new Vector2(p.X, p.Y), 0.25f, layerMask);
        if (under is null && standingOn is not null && IsLost(standingOn))
        {
            LoseFooting();
            return false;
        }
        if (under is null)
        {
            return true;
        }
        standingOn = under.gameObject;
        startPoint = under.gameObject;
        lineManager = under.GetComponent<LineManager>();
        if (lineManager is not null)
        {
            var name = lineManager.gameObject.name;
            if (name is GooNames.Flag or GooNames.FinishedJoint)
            {
                target = lineManager.endPath;
                if (name == GooNames.FinishedJoint)
                {
                    ArriveAtGoalPath(data);
                }
            }
            else if (lineManager.endPath is null && lineManager.allPath.Count > 0)
            {
                Point next;
                using (GameRandom.Decoration(decoration))
                {
                    next = lineManager.allPath[GameRandom.Range(0, lineManager.allPath.Count)];
                }
                target = Exists(next) ? next.gameObject : null;
            }
        }
        else if (under.GetComponent<Point>() is { isEndPoint: true })
        {
            EnterGoal();
            return false;
        }
        return true;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        // The queen is solid only once she has fallen, and her fall is final.
        if (inCoroutine || moveStartOnAwake || point is null || point.pointState != Point.PointState.None)
        {
            return;
        }
        if (collision.gameObject.layer != LayerMask.NameToLayer(GooLayers.Point))
        {
            return;
        }
        var p = transform.position;
        var strut = Physics2D.OverlapCircle(new Vector2(p.X, p.Y), 0.5f, point.layerMask_LineCollider);
        var line = strut?.GetComponent<Line>();
        if (line is not null)
        {
            SetStartPoint(line);
        }
    }

    private void EndOfStrut()
    {
        standingOn = target;
        inCoroutine = false;
        target = null;
        StartSearch();
    }

    private void ArriveAtGoalPath(GameData? data)
    {
        reachedGoalPath = true;
        if (moveStartOnAwake)
        {
            if (Exists(data))
            {
                data.isQueenSave = true;
            }
            return;
        }
        var counter = CanvasManager.CM?.levelCounter;
        if (Exists(counter))
        {
            counter.UpdateCounter();
        }
        if (point?.collider_ is { } own)
        {
            own.enabled = false;
        }
    }

    /// <summary>A walker that reaches the goal pipe is drawn in and leaves play.</summary>
    private void EnterGoal()
    {
        inCoroutine = false;
        target = null;
        gameObject.SetActive(false);
    }

    /// <summary>
    /// A ball under the walker was torn loose, killed by spikes or is gone, as if its strut lost an
    /// end: the walker drops and the queen falls, which fails the level. One already counted at the
    /// goal path's root is as good as in, so it goes into the goal instead.
    /// </summary>
    private void LoseFooting()
    {
        if (reachedGoalPath)
        {
            EnterGoal();
        }
        else if (moveStartOnAwake)
        {
            QueenFalls();
        }
        else
        {
            Drop();
        }
    }

    /// <summary>
    /// The walker falls off the structure as a loose ball: hurdles meet it, a joined ball next to
    /// a strut lets it climb again, and a pick takes it like any other.
    /// </summary>
    private void Drop()
    {
        inCoroutine = false;
        target = null;
        startPoint = null;
        standingOn = null;
        point?.PointStateManager(Point.PointState.Released);
    }

    private static bool IsLost(GameObject? ball) =>
        !Exists(ball) || !ball.activeInHierarchy || ball.layer == LayerMask.NameToLayer(GooLayers.FreePoint);

    private void QueenFalls()
    {
        if (rb is not null)
        {
            rb.bodyType = RigidbodyType2D.Dynamic;
            rb.gravityScale = 1f;
            rb.mass = 0.02f;
        }
        if (point?.collider_ is { } own)
        {
            own.isTrigger = false;
        }
        var manager = GameManager.GM;
        if (Exists(manager))
        {
            manager.GameStateManager(GameManager.GameState.LevelFailed, 2f);
        }
    }

    /// <summary>The walk along one strut; waits for the end of every frame until the far end is reached.</summary>
    private sealed class StrutWalk(FollowPath walker) : IReusableRoutine
    {
        private float elapsed;
        private bool begun;

        public object Current => EndOfFrame;

        public void Restart(float at)
        {
            elapsed = at;
            begun = false;
        }

        public bool MoveNext()
        {
            if (begun)
            {
                return walker.WalkStep(ref elapsed);
            }
            begun = true;
            return walker.WalkBegins(elapsed);
        }

        public void Ended() => walker.idleWalk = this;

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>The look for the next strut, once at the end of every frame, from the end of the next one on.</summary>
    private sealed class StrutSearch(FollowPath walker) : IReusableRoutine
    {
        private GameData? data;
        private bool waited;
        private bool looking;

        public object Current => EndOfFrame;

        public void Restart()
        {
            data = null;
            waited = false;
            looking = false;
        }

        public bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                return true;
            }
            if (!looking)
            {
                // The game data is read once, when the look begins.
                looking = true;
                data = GameData.GD;
            }
            return walker.SearchStep(data);
        }

        public void Ended()
        {
            data = null;
            walker.idleSearch = this;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
