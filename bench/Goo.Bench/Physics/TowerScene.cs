using System.Numerics;
using Goo.Platform;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Goo.Bench.Physics;

/// <summary>
/// A triangulated lattice of balls (radius 0.25 m, 0.5 kg, 1 m apart, rows 0.866 m apart), each
/// joined to its right neighbour and the two balls below; the bottom row is static on static
/// ground. Built once through the game's physics layer and once on bare Aether, the same way.
/// </summary>
public static class TowerScene
{
    public const float Radius = 0.25f;
    public const float Mass = 0.5f;
    public const float RowHeight = 0.866f;

    public static (int Columns, int Rows) Shape(int balls)
    {
        var columns = (int)MathF.Round(MathF.Sqrt(balls / 1.25f));
        return (columns, balls / columns);
    }

    public static Vector2 Place(int column, int row) => new(column + (row % 2 == 1 ? 0.5f : 0f), 0.5f + Radius + (row * RowHeight));

    /// <summary>The neighbours a ball is joined to: right, and the two below.</summary>
    public static IEnumerable<(int Column, int Row)> Links(int column, int row, int columns)
    {
        if (column + 1 < columns)
        {
            yield return (column + 1, row);
        }
        if (row == 0)
        {
            yield break;
        }
        var shift = row % 2 == 1 ? 0 : -1;
        foreach (var c in new[] { column + shift, column + shift + 1 })
        {
            if (c >= 0 && c < columns)
            {
                yield return (c, row - 1);
            }
        }
    }

    /// <summary>Builds the tower with game objects in the current engine; returns the joint count.</summary>
    public static int BuildWithLayer(int balls)
    {
        var (columns, rows) = Shape(balls);
        Physics2D.gravity = new Vector2(0f, -10f);
        var ground = new GameObject("ground");
        ground.AddComponent<BoxCollider2D>().size = new Vector2(columns + 4f, 1f);
        ground.transform.position = new Vector3(columns * 0.5f, 0f, 0f);
        var bodies = new Rigidbody2D[columns, rows];
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                var go = new GameObject("ball");
                go.transform.position = new Vector3(Place(column, row), 0f);
                var rb = go.AddComponent<Rigidbody2D>();
                rb.mass = Mass;
                rb.freezeRotation = true;
                rb.bodyType = row == 0 ? RigidbodyType2D.Static : RigidbodyType2D.Dynamic;
                go.AddComponent<CircleCollider2D>().radius = Radius;
                bodies[column, row] = rb;
            }
        }
        var joints = 0;
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                foreach (var (c, r) in Links(column, row, columns))
                {
                    bodies[column, row].gameObject.AddComponent<DistanceJoint2D>().connectedBody = bodies[c, r];
                    joints++;
                }
            }
        }
        return joints;
    }

    /// <summary>Builds the same tower straight on an Aether world.</summary>
    public static World BuildBare(int balls)
    {
        var (columns, rows) = Shape(balls);
        var world = new World(new AVector2(0f, -10f));
        var ground = world.CreateBody(new AVector2(columns * 0.5f, 0f), 0f, BodyType.Static);
        ground.IgnoreCCD = true;
        ground.CreateRectangle(columns + 4f, 1f, 1f, AVector2.Zero);
        var density = Mass / (MathF.PI * Radius * Radius);
        var bodies = new Body[columns, rows];
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                var p = Place(column, row);
                var body = world.CreateBody(new AVector2(p.X, p.Y), 0f, row == 0 ? BodyType.Static : BodyType.Dynamic);
                body.IgnoreCCD = row == 0;
                body.FixedRotation = true;
                body.CreateCircle(Radius, density);
                bodies[column, row] = body;
            }
        }
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                foreach (var (c, r) in Links(column, row, columns))
                {
                    world.Add(new DistanceJoint(bodies[column, row], bodies[c, r], AVector2.Zero, AVector2.Zero));
                }
            }
        }
        return world;
    }
}
