using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Goo.Platform;

/// <summary>
/// One or more closed outlines in the object's local space. Concave outlines are split into
/// convex parts when they are set, not per step.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private readonly List<Vector2[]> paths = new()
    {
        new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f) },
    };

    private List<Vector2[]>? parts;

    /// <summary>The first outline (a copy); setting it replaces that outline.</summary>
    public Vector2[] points
    {
        get => GetPath(0);
        set => SetPath(0, value);
    }

    /// <summary>Number of outlines; growing adds empty ones, shrinking drops the last ones.</summary>
    public int pathCount
    {
        get => paths.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (paths.Count < value)
            {
                paths.Add(Array.Empty<Vector2>());
            }
            if (paths.Count > value)
            {
                paths.RemoveRange(value, paths.Count - value);
            }
            OutlineChanged();
        }
    }

    public Vector2[] GetPath(int index) => index < paths.Count ? (Vector2[])paths[index].Clone() : Array.Empty<Vector2>();

    public void SetPath(int index, ReadOnlySpan<Vector2> outline)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        while (paths.Count <= index)
        {
            paths.Add(Array.Empty<Vector2>());
        }
        paths[index] = outline.ToArray();
        OutlineChanged();
    }

    internal override int PartCount => Parts.Count;

    internal override Shape MakePart(int index, in Matrix3x2 toBody, Shape? existing) =>
        PolygonParts.Make(Parts[index], offset, toBody, existing);

    private List<Vector2[]> Parts
    {
        get
        {
            if (parts is null)
            {
                parts = new List<Vector2[]>();
                foreach (var path in paths)
                {
                    parts.AddRange(PolygonParts.Decompose(path));
                }
            }
            return parts;
        }
    }

    private void OutlineChanged()
    {
        parts = null;
        Reshape();
    }
}
