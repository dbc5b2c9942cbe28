using System.Collections;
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

    private static readonly WaitForEndOfFrame EndOfFrame = new();

    public LineState lineState;
    public GameObject? startPos;
    public GameObject? endPos;
    public BoxCollider2D? boxCollider;
    public EdgeCollider2D? edgeCollider2D;
    public LineRenderer? lineRenderer;
    public Color activateColor = Color.white;
    public Color deActivateColor = Color.white;
    public Point? point;
    public GameObject? lineColider;
    public BoxCollider2D? lineColider_;
    public Vector3 tempVa = Vector3.One;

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
                StartCoroutine(ActivateLine());
                break;
        }
    }

    /// <summary>Follows both ends every frame while the strut is active.</summary>
    public IEnumerator ActivateLine()
    {
        if (edgeCollider2D is not null)
        {
            edgeCollider2D.enabled = true;
        }
        if (lineRenderer is not null)
        {
            lineRenderer.enabled = true;
        }
        while (lineState == LineState.Activate)
        {
            if (Exists(startPos) && Exists(endPos))
            {
                var end = endPos!.transform.position;
                lineRenderer?.SetPosition(0, startPos!.transform.position);
                lineRenderer?.SetPosition(1, end);
                if (edgeCollider2D is not null)
                {
                    var local = transform.localPosition;
                    var relative = getRelativePosition(transform, end);
                    Span<Vector2> points = stackalloc Vector2[2];
                    points[0] = new Vector2(local.X, local.Y);
                    points[1] = 5f * new Vector2(relative.X, relative.Y);
                    edgeCollider2D.SetPoints(points);
                }
                tempVa = end;
            }
            yield return EndOfFrame;
        }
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
        return new Vector3(Vector3.Dot(d, Axis(origin.right)), Vector3.Dot(d, Axis(origin.up)), Vector3.Dot(d, Axis(origin.forward)));
    }

    private static Vector3 Axis(Vector3 axis) => axis.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(axis);
}
