using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>
/// What one join made, so it can be taken back exactly: the joints and struts of the joined ball,
/// the entries it left in its neighbours' lists, the anchors it moved to the joined layer and the
/// black goo it cost.
/// </summary>
public sealed class JoinRecord
{
    private readonly List<DistanceJoint2D> joints = new();
    private readonly List<Line> struts = new();
    private readonly List<(LineManager Theirs, DistanceJoint2D? Joint, Line Strut)> neighbours = new();
    private readonly List<(GameObject Anchor, int Layer)> movedAnchors = new();

    /// <remarks>
    /// The ball joins with no joints of its own: a loose ball has none, and a movable joined ball
    /// picked again leaves the structure with all of them, so undoing the join leaves a plain loose ball.
    /// </remarks>
    public JoinRecord(Point ball) => Ball = ball;

    public Point Ball { get; }

    /// <summary>Black goo the join took from the stock; an undo gives back exactly this.</summary>
    public int GooPaid { get; set; }

    /// <summary>The join reached the goal and built the goal path, which stays.</summary>
    public bool ReachedGoal { get; set; }

    /// <summary>A walker has stepped onto one of the ball's struts.</summary>
    public bool WalkedOnto { get; set; }

    /// <summary>The state the join left the ball in.</summary>
    public Point.PointState JoinedState { get; set; }

    public void AddJoint(DistanceJoint2D? joint)
    {
        if (joint is not null)
        {
            joints.Add(joint);
        }
    }

    public void AddStrut(Line strut) => struts.Add(strut);

    public void AddNeighbour(LineManager theirs, DistanceJoint2D? joint, Line strut) => neighbours.Add((theirs, joint, strut));

    /// <summary>Keeps an anchor's layer from before the join moved it to the joined layer.</summary>
    public void NoteAnchorLayer(GameObject anchor, int previousLayer) => movedAnchors.Add((anchor, previousLayer));

    /// <summary>True while everything the join made still stands: no hurdle has broken a joint of it.</summary>
    public bool IsIntact()
    {
        if (!EngineObject.Exists(Ball) || !Ball.gameObject.activeInHierarchy || Ball.pointState != JoinedState)
        {
            return false;
        }
        foreach (var joint in joints)
        {
            if (!EngineObject.Exists(joint))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Destroys the join's joints, turns its struts off, and takes the ball out of its neighbours' lists.</summary>
    public void TakeApart()
    {
        var lines = Ball.lineManager!;
        foreach (var (theirs, joint, strut) in neighbours)
        {
            if (!EngineObject.Exists(theirs))
            {
                continue;
            }
            theirs.allPath.Remove(Ball);
            if (joint is not null)
            {
                theirs.otherDistanceJoint.Remove(joint);
            }
            theirs.otherLine.Remove(strut);
        }
        foreach (var joint in joints)
        {
            lines.distanceJoint.Remove(joint);
            EngineObject.Destroy(joint);
        }
        lines.allPath.Clear();
        foreach (var strut in struts)
        {
            strut.LineManager(Line.LineState.DeActivate);
        }
        foreach (var (anchor, layer) in movedAnchors)
        {
            if (EngineObject.Exists(anchor))
            {
                anchor.layer = layer;
            }
        }
    }
}
