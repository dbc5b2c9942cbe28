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
            StartCoroutine(StartMovement(0f));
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
            var here = transform.position;
            var from = start!.transform.position;
            var to = end!.transform.position;
            var span = Vector3.Distance(to, from);
            var t0 = span > 0f ? Vector3.Distance(here, from) / span * completeTime : 0f;
            StartCoroutine(StartMovement(t0));
        }
    }

    public IEnumerator StartMovement(float PathStart_)
    {
        // A strut with a walker on it can no longer be taken back by an undo.
        JoinUndo.NoteWalkedOnto(startPoint);
        JoinUndo.NoteWalkedOnto(target);
        var elapsed = PathStart_;
        while (elapsed < completeTime)
        {
            yield return EndOfFrame;
            elapsed += Time.deltaTime;
            inCoroutine = true;
            if (IsLost(target) || IsLost(startPoint))
            {
                LoseFooting();
                StopAllCoroutines();
                if (elapsed >= completeTime && gameObject.activeInHierarchy)
                {
                    EndOfStrut();
                }
                yield break;
            }
            var from = startPoint!.transform.position;
            var to = target!.transform.position;
            var f = Math.Clamp(elapsed / completeTime, 0f, 1f);
            transform.position = new Vector3(from.X + (f * (to.X - from.X)), from.Y + (f * (to.Y - from.Y)), 0f);
        }
        EndOfStrut();
    }

    public IEnumerator GetTarget()
    {
        yield return EndOfFrame;
        var data = GameData.GD;
        while (true)
        {
            if (target is not null)
            {
                StartCoroutine(StartMovement(0f));
                yield break;
            }
            var p = transform.position;
            var under = Physics2D.OverlapCircle(new Vector2(p.X, p.Y), 0.25f, layerMask);
            if (under is null && standingOn is not null && IsLost(standingOn))
            {
                LoseFooting();
                yield break;
            }
            if (under is not null)
            {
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
                    yield break;
                }
            }
            yield return EndOfFrame;
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (inCoroutine || point is null || point.pointState != Point.PointState.None)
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
        StartCoroutine(GetTarget());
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
            point?.PointStateManager(Point.PointState.Released);
        }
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
}
