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
    public float completeTime = 2.5f;
    public int layerMask;
    public string layerMask_IgnoreCollider = "";
    public LineManager? lineManager;
    public bool moveStartOnAwake;
    public bool inCoroutine;
    public GameObject? startPoint;
    public Rigidbody2D? rb;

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
        var elapsed = PathStart_;
        var freePoint = LayerMask.NameToLayer(GooLayers.FreePoint);
        while (elapsed < completeTime)
        {
            yield return EndOfFrame;
            elapsed += Time.deltaTime;
            inCoroutine = true;
            if (!Exists(target) || !Exists(startPoint))
            {
                break;
            }
            if (target!.layer == freePoint || startPoint!.layer == freePoint)
            {
                if (moveStartOnAwake)
                {
                    QueenFalls();
                }
                else
                {
                    point?.PointStateManager(Point.PointState.Released);
                }
                StopAllCoroutines();
                if (elapsed >= completeTime)
                {
                    EndOfStrut();
                }
                yield break;
            }
            var from = startPoint.transform.position;
            var to = target.transform.position;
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
            if (under is not null)
            {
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
                        var next = lineManager.allPath[GameRandom.Range(0, lineManager.allPath.Count)];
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
        inCoroutine = false;
        target = null;
        StartCoroutine(GetTarget());
    }

    private void ArriveAtGoalPath(GameData? data)
    {
        if (moveStartOnAwake)
        {
            if (Exists(data))
            {
                data!.isQueenSave = true;
            }
            return;
        }
        var counter = CanvasManager.CM?.levelCounter;
        if (Exists(counter))
        {
            counter!.UpdateCounter();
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
            manager!.GameStateManager(GameManager.GameState.LevelFailed, 2f);
        }
    }
}
