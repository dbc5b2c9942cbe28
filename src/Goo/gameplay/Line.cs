using System.Numerics;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>A strut: the drawn line and the edge collider between a ball and a neighbour or end point.</summary>
public sealed class Line : Component
{
    public enum LineState
    {
        None = 0,
        Activate = 1,
        DeActivate = 2,
    }

    private LineState state;
    private GameObject? startObject;
    private GameObject? endObject;

    // The placing pass looks at a strut again only when one of these three changes, or when the
    // strut stops being live; otherwise it goes only by whether the ends have moved.
    public LineState lineState
    {
        get => state;
        set
        {
            state = value;
            LinePlacer.Recheck(this);
        }
    }

    public GameObject? startPos
    {
        get => startObject;
        set
        {
            startObject = value;
            LinePlacer.Recheck(this);
        }
    }

    public GameObject? endPos
    {
        get => endObject;
        set
        {
            endObject = value;
            LinePlacer.Recheck(this);
        }
    }

    /// <summary>Kept as a scene setting but never read.</summary>
    public BoxCollider2D? boxCollider;
    public EdgeCollider2D? edgeCollider2D;
    public LineRenderer? lineRenderer;
    /// <summary>Kept as a scene setting but never read: the strut's look comes from its StrutArt.</summary>
    public Color activateColor = Color.white;
    /// <summary>Kept as a scene setting but never read.</summary>
    public Color deActivateColor = Color.white;
    public Point? point;
    /// <summary>Kept as a scene setting but never read.</summary>
    public GameObject? lineColider;
    /// <summary>Kept as a scene setting but never read.</summary>
    public BoxCollider2D? lineColider_;
    /// <summary>The end the strut was last placed at; written at each placing, never read by the game.</summary>
    public Vector3 tempVa = Vector3.One;

    private bool placed;
    private Vector3 placedEnd;
    // The frame the edge was last laid in: the start ball's position when the strut sat at its
    // centre, else the strut's whole pose.
    private bool placedAtStart;
    private Vector3 placedStart;
    private Matrix4x4 placedPose;

    protected override void Awake()
    {
        point = transform.parent?.gameObject.GetComponent<Point>();
        LineManager(lineState);
    }

    /// <summary>The strut's state setter.</summary>
    public void LineManager(LineState state_)
    {
        lineState = state_;
        switch (state_)
        {
            case LineState.DeActivate:
                DeActivateLine();
                break;
            case LineState.Activate:
                ActivateLine();
                break;
        }
    }

    /// <summary>
    /// Turns the strut on and places it; while it stays active the scene's <see cref="LinePlacer"/>
    /// places it again at the end of every frame.
    /// </summary>
    public void ActivateLine()
    {
        if (!gameObject.activeInHierarchy)
        {
            Log.Warning($"strut not activated: '{name}' is inactive");
            return;
        }
        if (edgeCollider2D is not null)
        {
            edgeCollider2D.enabled = true;
        }
        if (lineRenderer is not null)
        {
            lineRenderer.enabled = true;
        }
        if (lineState != LineState.Activate)
        {
            return;
        }
        Place();
        if (!following)
        {
            following = true;
            LinePlacer.Follow(this);
        }
    }

    /// <summary>Set while the strut is in its scene's placing pass.</summary>
    internal bool following;

    /// <summary>The strut's place in its scene's placing pass while it follows.</summary>
    internal int placerSlot = -1;

    protected override void OnDisable() => LinePlacer.Recheck(this);

    /// <summary>Draws the line from end to end and lays the edge along it (again only when an end or the strut has moved).</summary>
    internal void Place()
    {
        if (!Exists(startPos) || !Exists(endPos))
        {
            return;
        }
        PlaceBetween(transform, startPos.transform, endPos.transform);
    }

    /// <summary><see cref="Place"/> once both ends are known to be there, with the three transforms at hand.</summary>
    internal void PlaceBetween(Transform own, Transform startTransform, Transform endTransform)
    {
        var start = startTransform.position;
        var end = endTransform.position;
        lineRenderer?.SetPositions(start, end);
        if (edgeCollider2D is null)
        {
            tempVa = end;
            return;
        }
        var local = own.localPosition;
        // A strut sits unturned at the centre of the unturned ball that made it (every joined ball
        // freezes its rotation): its frame is the ball's position, which saves working out its own.
        var atStart = own.parent == startTransform && local == Vector3.Zero && own.localRotation == Quaternion.Identity && startTransform.rotation == Quaternion.Identity;
        if (atStart)
        {
            if (!(placed && end == placedEnd && SamePose(start)))
            {
                LayEdge(local, end - start);
            }
            placedStart = start;
        }
        else
        {
            var pose = own.localToWorldMatrix;
            if (!(placed && end == placedEnd && SamePose(pose)))
            {
                LayEdge(local, getRelativePosition(own, end));
            }
            placedPose = pose;
        }
        tempVa = end;
        placed = true;
        placedEnd = end;
        placedAtStart = atStart;
    }

    /// <summary>Whether the strut's frame, a translation to <paramref name="start"/>, is the one the edge was last laid in.</summary>
    private bool SamePose(Vector3 start) =>
        placedAtStart ? start == placedStart : Matrix4x4.CreateTranslation(start) == placedPose;

    private bool SamePose(in Matrix4x4 pose) =>
        placedAtStart ? pose == Matrix4x4.CreateTranslation(placedStart) : pose == placedPose;

    private void LayEdge(Vector3 local, Vector3 relative)
    {
        Span<Vector2> points = stackalloc Vector2[2];
        points[0] = new Vector2(local.X, local.Y);
        points[1] = 5f * new Vector2(relative.X, relative.Y);
        edgeCollider2D!.SetPoints(points);
    }

    public void DeActivateLine()
    {
        if (lineRenderer is not null)
        {
            lineRenderer.enabled = false;
        }
        if (edgeCollider2D is not null)
        {
            edgeCollider2D.enabled = false;
        }
    }

    /// <summary>The offset of <paramref name="position"/> in the origin's rotated frame, without its scale.</summary>
    public static Vector3 getRelativePosition(Transform origin, Vector3 position)
    {
        var d = position - origin.position;
        if (origin.rotation == Quaternion.Identity)
        {
            // Unturned (every ball freezes its rotation): the axes are the unit axes, and the offset is the answer.
            return d;
        }
        return new Vector3(Vector3.Dot(d, Axis(origin.right)), Vector3.Dot(d, Axis(origin.up)), Vector3.Dot(d, Axis(origin.forward)));
    }

    private static Vector3 Axis(Vector3 axis) => axis.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(axis);
}
