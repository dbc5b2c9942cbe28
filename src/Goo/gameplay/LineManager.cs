using System.Collections;
using System.Numerics;
using Goo.Flow;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>
/// A ball's struts and joints: previews struts while the ball is held, decides at let-go between
/// walking, joining and dropping, and keeps the neighbour, joint and strut lists the goal path and
/// the hurdles walk.
/// </summary>
public sealed class LineManager : Component
{
    public const string QueenOnIt = "The queen stands on it: that ball stays";

    private const int MaxHits = 64;
    private static readonly WaitForEndOfFrame EndOfFrame = new();

    private readonly Collider2D[] hits = new Collider2D[MaxHits];
    private readonly List<Collider2D> candidates = new();
    private readonly List<Collider2D> passHits = new();
    private readonly List<(LineManager Anchor, DistanceJoint2D? Joint, Line Strut)> hooks = new();

    public Point? point;
    public FollowPath? followPath;
    public Template? newLine;
    public GameObject? endPath;
    /// <summary>Reach of a new strut from the ball's centre to the centres of the balls it may join, in world units.</summary>
    public float lineRange = 2.2f;
    /// <summary>Kept as a scene setting but never read.</summary>
    public GameObject? triggeredtransform;
    public List<Line> lines = new();
    public List<DistanceJoint2D> distanceJoint = new();
    public List<DistanceJoint2D> otherDistanceJoint = new();
    public List<Point> allPath = new();
    public List<Line> otherLine = new();

    /// <summary>The join under way in <see cref="OnReleasePoint"/>, which the end-point hook-up adds to.</summary>
    private JoinRecord? joining;

    /// <summary>The strut preview while the ball is held; at let-go it decides what becomes of the ball.</summary>
    public IEnumerator DrawNewLine()
    {
        candidates.Clear();
        Collider2D? strutUnder = null;
        while (point is not null && point.pointState == Point.PointState.Hold)
        {
            strutUnder = CanAddInStructure();
            if (strutUnder is not null || point.pointMovement is { isInGhostState: true })
            {
                candidates.Clear();
                passHits.Clear();
                ManagerLinePositions(passHits);
                yield return EndOfFrame;
            }
            else
            {
                QueryInRange(point.layerMask_forRaycast, passHits);
                if (passHits.Count < point.minimumJoints)
                {
                    candidates.Clear();
                    passHits.Clear();
                    ManagerLinePositions(passHits);
                }
                else
                {
                    if (passHits.Count > lines.Count)
                    {
                        CreateLine(passHits.Count - lines.Count);
                    }
                    ManagerLinePositions(passHits);
                    candidates.Clear();
                    candidates.AddRange(passHits);
                }
                yield return EndOfFrame;
            }
            yield return EndOfFrame;
        }
        if (strutUnder is null)
        {
            OnReleasePoint(candidates);
        }
        else
        {
            AddGooInStructure(strutUnder);
            Log.Info("AddGooInStructure");
        }
    }

    /// <summary>The strut collider within 0.1 of the ball's centre, if any.</summary>
    public Collider2D? CanAddInStructure() =>
        point is null ? null : Physics2D.OverlapCircle(Centre, 0.1f, point.layerMask_LineCollider);

    public void AddGooInStructure(Collider2D strut)
    {
        if (point is null)
        {
            return;
        }
        gameObject.layer = LayerMask.NameToLayer(point.layerMask_OnReleased);
        var line = strut.GetComponent<Line>();
        if (line is not null)
        {
            followPath?.SetStartPoint(line);
        }
    }

    public void OnReleasePoint(List<Collider2D> found)
    {
        if (point is null)
        {
            return;
        }
        if (found.Count < point.minimumJoints)
        {
            point.PointStateManager(Point.PointState.Released);
            RemoveAllJoints();
            SoundManager.PlayIfAlive(static s => s.ReleaseSound(1.0f));
            MeetHurdlesAlreadyTouched();
            return;
        }
        var join = new JoinRecord(point);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (i < found.Count)
            {
                var other = found[i];
                var joint = CreateDistanceJoint(other.gameObject);
                join.AddJoint(joint);
                join.AddStrut(line);
                line.startPos = gameObject;
                line.endPos = other.gameObject;
                line.LineManager(Line.LineState.Activate);
                var neighbour = other.GetComponent<Point>();
                if (neighbour is not null)
                {
                    allPath.Add(neighbour);
                }
                var theirs = other.GetComponent<LineManager>();
                if (theirs is not null)
                {
                    theirs.allPath.Add(point);
                    if (joint is not null)
                    {
                        theirs.otherDistanceJoint.Add(joint);
                    }
                    theirs.otherLine.Add(line);
                    join.AddNeighbour(theirs, joint, line);
                }
            }
            else
            {
                line.LineManager(Line.LineState.DeActivate);
            }
        }
        joining = join;
        IfEndingPointInRange();
        joining = null;
        var data = GameData.GD;
        if (Exists(data))
        {
            data.totalBlackGoo--;
            join.GooPaid = 1;
        }
        CanvasManager.UpdateGooIfAlive();
        point.PointStateManager(Point.PointState.FixedJoint);
        join.JoinedState = point.pointState;
        JoinUndo.Remember(join);
        var spawner = GameManager.Spawner;
        if (spawner is not null)
        {
            spawner.allGooCopy.Remove(point);
            spawner.gostGo?.SetActive(false);
        }
        SoundManager.PlayIfAlive(static s => s.SelectGooSound(1.0f));
        // Before the out-of-goo check: a gear that tears the ball out gives its goo back, and
        // spikes that kill it have made the check themselves.
        MeetHurdlesAlreadyTouched();
        if (gameObject.activeInHierarchy)
        {
            IsGooFinished();
        }
    }

    /// <summary>Joins this ball's body to the body on <paramref name="other"/>, at the current distance, rigid.</summary>
    public DistanceJoint2D? CreateDistanceJoint(GameObject other)
    {
        var body = other.GetComponentInParent<Rigidbody2D>();
        if (body is null)
        {
            Log.Warning($"'{other.name}' has no body to join; no joint made");
            return null;
        }
        var joint = gameObject.AddComponent<DistanceJoint2D>();
        joint.connectedBody = body;
        distanceJoint.Add(joint);
        return joint;
    }

    public void ManagerLinePositions(List<Collider2D> targets)
    {
        var from = transform.position;
        for (var i = 0; i < lines.Count; i++)
        {
            var renderer = lines[i].lineRenderer;
            if (renderer is null)
            {
                continue;
            }
            if (i < targets.Count)
            {
                renderer.SetPosition(0, from);
                renderer.SetPosition(1, targets[i].transform.position);
                renderer.enabled = true;
            }
            else
            {
                renderer.enabled = false;
            }
        }
    }

    public void CreateLine(int count)
    {
        if (newLine is null)
        {
            return;
        }
        for (var i = 0; i < count; i++)
        {
            lines.Add(MakeStrut());
        }
    }

    public void RemoveAllJoints()
    {
        while (allPath.Count > 0)
        {
            if (distanceJoint.Count > 0)
            {
                Destroy(distanceJoint[0]);
                distanceJoint.RemoveAt(0);
            }
            allPath.RemoveAt(0);
        }
    }

    /// <summary>Why this joined ball cannot be taken off the structure now, or null when it can.</summary>
    public string? StayReason()
    {
        if (gameObject.name is GooNames.Flag or GooNames.FinishedJoint)
        {
            return JoinUndo.GoalReached;
        }
        return GameManager.Spawner?.queen_ is { } queen && queen.IsOn(gameObject) ? QueenOnIt : null;
    }

    /// <summary>
    /// Takes a movable joined ball off the structure as it is picked again: its joints and struts,
    /// and those of balls joined to it, go; its neighbours forget it; goo on its struts loses its
    /// footing; and the black goo its join cost comes back, so that letting it go joins it afresh,
    /// charged once, or drops it loose.
    /// </summary>
    public void TakeOffStructure()
    {
        if (point is null)
        {
            return;
        }
        Detach();
        endPath = null;
        // On the loose layer walkers see the ball gone from under them, and no held ball joins it.
        gameObject.layer = LayerMask.NameToLayer(point.layerMask_OnReleased);
        point.eyes?.SetActive(true);
        ReturnToSupply();
        var data = GameData.GD;
        Log.Info($"movable ball taken off the structure, black goo {(Exists(data) ? data.totalBlackGoo : 0)}");
    }

    /// <summary>
    /// Takes the ball out of the structure: its neighbours forget it, every joint to and from it
    /// goes, every strut to and from it turns off, and a walker about to set off toward it chooses
    /// again. Joints made to this ball stay listed, dead, on the balls that made them, beside their
    /// struts: their lists pair joint i with strut i.
    /// </summary>
    private void Detach()
    {
        foreach (var neighbour in allPath)
        {
            if (Exists(neighbour) && neighbour.lineManager is { } theirs)
            {
                theirs.allPath.Remove(point!);
            }
        }
        allPath.Clear();
        DestroyAll(distanceJoint);
        DestroyAll(otherDistanceJoint);
        foreach (var line in lines)
        {
            line.LineManager(Line.LineState.DeActivate);
        }
        foreach (var line in otherLine)
        {
            if (Exists(line))
            {
                line.LineManager(Line.LineState.DeActivate);
            }
        }
        otherLine.Clear();
        GameManager.Spawner?.TurnBackWalkersHeadingFor(gameObject);
    }

    private static void DestroyAll(List<DistanceJoint2D> joints)
    {
        foreach (var joint in joints)
        {
            if (Exists(joint))
            {
                Destroy(joint);
            }
        }
        joints.Clear();
    }

    /// <summary>The black goo a joined ball cost comes back, and the ball is loose goo of the level again.</summary>
    private void ReturnToSupply()
    {
        var data = GameData.GD;
        if (Exists(data))
        {
            data.totalBlackGoo = Stock.OneMore(data.totalBlackGoo);
        }
        CanvasManager.UpdateGooIfAlive();
        if (GameManager.Spawner is { } spawner && !spawner.allGooCopy.Contains(point!))
        {
            spawner.allGooCopy.Add(point!);
        }
    }

    public void IsGooFinished()
    {
        var data = GameData.GD;
        if (Exists(data) && data.totalBlackGoo == 0 && !data.isSturctureAttachedToEndPoint && Exists(GameManager.GM))
        {
            GameManager.GM.GameStateManager(GameManager.GameState.GooFinished, 0f);
        }
    }

    /// <summary>Joins end points in reach; reaching the goal turns the structure into a path to it.</summary>
    public void IfEndingPointInRange()
    {
        if (point is null)
        {
            return;
        }
        QueryInRange(point.layerMask_Endingpoints, passHits);
        if (passHits.Count == 0)
        {
            return;
        }
        foreach (var hit in passHits)
        {
            var joint = CreateDistanceJoint(hit.gameObject);
            joining?.AddJoint(joint);
            var strut = MakeStrut();
            lines.Add(strut);
            joining?.AddStrut(strut);
            strut.startPos = gameObject;
            strut.endPos = hit.gameObject;
            strut.LineManager(Line.LineState.Activate);
            if (hit.GetComponent<Point>() is { isEndPoint: false } && hit.GetComponent<LineManager>() is { } anchor)
            {
                hooks.Add((anchor, joint, strut));
            }
        }
        var first = passHits[0].GetComponent<Point>();
        if (first is not null && first.isEndPoint)
        {
            gameObject.name = GooNames.FinishedJoint;
            if (joining is not null)
            {
                joining.ReachedGoal = true;
            }
            CanvasManager.CM?.levelCounter?.gameObject.SetActive(true);
            endPath = passHits[0].gameObject;
            CreateEndPath();
            GameManager.Spawner?.IncreaseGooSpeed();
        }
        else
        {
            var group = passHits[0].transform.parent;
            if (group is not null)
            {
                var layer = LayerMask.NameToLayer(point.layerMask_);
                for (var i = 0; i < group.childCount; i++)
                {
                    var child = group.GetChild(i).gameObject;
                    if (child.layer != layer)
                    {
                        joining?.NoteAnchorLayer(child, child.layer);
                    }
                    child.layer = layer;
                }
            }
        }
        KeepHookedStruts();
    }

    /// <summary>
    /// Each anchor the ball has just hooked onto, now on the layer walkers stand on, keeps the strut
    /// hooked onto it, so that a goal path built from the ledge leads back along it to the structure.
    /// </summary>
    private void KeepHookedStruts()
    {
        var layer = LayerMask.NameToLayer(point!.layerMask_);
        foreach (var (anchor, joint, strut) in hooks)
        {
            if (anchor.gameObject.layer != layer)
            {
                continue;
            }
            if (joint is not null)
            {
                anchor.otherDistanceJoint.Add(joint);
            }
            anchor.otherLine.Add(strut);
            joining?.AddNeighbour(anchor, joint, strut);
        }
        hooks.Clear();
    }

    /// <summary>
    /// Marks the structure as a tree of pointers toward the goal, depth first from this ball. On an
    /// anchor it goes on along the struts that hooked onto the anchor: the balls that made them
    /// are not its neighbours, yet the structure reached the ledge through them.
    /// </summary>
    public void CreateEndPath()
    {
        for (var i = 0; i < allPath.Count; i++)
        {
            Mark(allPath[i]);
        }
        for (var i = 0; i < otherLine.Count; i++)
        {
            var strut = otherLine[i];
            // A strut its ball has since taken back for a new join ends elsewhere.
            if (Exists(strut) && strut.lineState == Line.LineState.Activate && strut.endPos == gameObject
                && strut.startPos?.GetComponent<Point>() is { } hooked && !allPath.Contains(hooked))
            {
                Mark(hooked);
            }
        }
    }

    private void Mark(Point neighbour)
    {
        if (!Exists(neighbour))
        {
            return;
        }
        if (neighbour.gameObject.name is GooNames.Flag or GooNames.NoneFlag or GooNames.FinishedJoint)
        {
            return;
        }
        if (neighbour.lineManager is not { } theirs)
        {
            return;
        }
        theirs.endPath = gameObject;
        neighbour.gameObject.name = GooNames.Flag;
        theirs.CreateEndPath();
    }

    /// <summary>Detaches a joined ball from every neighbour; spikes kill it, gears and water return it loose.</summary>
    public void BreakGooStructure(BreakGoo.HurdleType hurdleType)
    {
        if (point is null)
        {
            return;
        }
        if (point.pointState == Point.PointState.None)
        {
            if (hurdleType == BreakGoo.HurdleType.Spicke && followPath is { inCoroutine: false })
            {
                GooHitOnSpickes(-1);
            }
            return;
        }
        if (point.pointState != Point.PointState.FixedJoint)
        {
            return;
        }
        Detach();
        if (hurdleType == BreakGoo.HurdleType.Spicke)
        {
            GooHitOnSpickes(0);
            GameManager.Spawner?.allGooCopy.Remove(point);
        }
        else
        {
            ReturnToSupply();
            point.PointStateManager(Point.PointState.Released);
        }
        SoundManager.PlayIfAlive(static s => s.DestroyStructureSound(0.2f));
    }

    public void GooHitOnSpickes(int updateGoo)
    {
        Log.Info("GooHitOnSpickes");
        var data = GameData.GD;
        if (Exists(data))
        {
            data.totalBlackGoo += updateGoo;
        }
        CanvasManager.UpdateGooIfAlive();
        gameObject.SetActive(false);
        var manager = GameManager.GM;
        if (Exists(manager) && manager.deadGoo is { } dead)
        {
            GameObject.Instantiate(dead, transform.position, transform.rotation);
        }
        IsGooFinished();
    }

    /// <summary>
    /// Hurdles act on a ball when it starts to touch them, and spare a held one; a ball let go
    /// inside a hurdle, joined or dropped, meets it now instead of being spared for as long as it stays.
    /// </summary>
    private void MeetHurdlesAlreadyTouched()
    {
        if (point?.collider_ is not CircleCollider2D own || !gameObject.activeInHierarchy)
        {
            return;
        }
        var count = Physics2D.OverlapCircleNonAlloc(Centre, own.radius, hits, LayerMask.GetMask(GooLayers.Hurdle));
        for (var i = 0; i < count && gameObject.activeInHierarchy; i++)
        {
            hits[i].GetComponent<BreakGoo>()?.Meet(gameObject);
        }
    }

    private Vector2 Centre
    {
        get
        {
            var p = transform.position;
            return new Vector2(p.X, p.Y);
        }
    }

    private void QueryInRange(int mask, List<Collider2D> results)
    {
        results.Clear();
        var count = Physics2D.OverlapCircleNonAlloc(Centre, lineRange, hits, mask);
        for (var i = 0; i < count; i++)
        {
            if (hits[i].gameObject != gameObject)
            {
                results.Add(hits[i]);
            }
        }
    }

    private Line MakeStrut()
    {
        // Strut templates come out inactive, so the strut wakes already under its ball.
        var made = newLine!.Make();
        made.transform.SetParent(transform, false);
        made.transform.localPosition = Vector3.Zero;
        made.SetActive(true);
        return made.GetComponent<Line>()!;
    }
}
