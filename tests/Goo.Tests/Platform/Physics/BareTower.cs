using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Goo.Tests.Platform.Physics;

/// <summary>
/// The tower scene straight on the engine library, for comparing two builds of the engine: a
/// triangulated lattice of balls joined by rigid distance joints on static ground (bottom row
/// static), with loose balls dropped onto it so contacts are solved too. Touches nothing but the
/// engine, so it runs the same in whichever load context holds the engine.
/// </summary>
public static class BareTower
{
    private const int Columns = 16;
    private const int Rows = 12;
    private const int Dropped = 24;
    private const float Radius = 0.25f;
    private const float Density = 0.5f / (MathF.PI * Radius * Radius);

    /// <summary>Builds the scene, steps it at 50 Hz and returns every body's x and y, in creation order.</summary>
    public static float[] Run(int steps)
    {
        var world = new World(new AVector2(0f, -9.81f));
        var ground = world.CreateBody(new AVector2(Columns * 0.5f, 0f), 0f, BodyType.Static);
        ground.CreateRectangle(Columns + 8f, 1f, 1f, AVector2.Zero);
        var bodies = new List<Body> { ground };
        var lattice = new Body[Columns, Rows];
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                var position = new AVector2(column + (row % 2 == 1 ? 0.5f : 0f), 0.5f + Radius + (row * 0.866f));
                var body = world.CreateBody(position, 0f, row == 0 ? BodyType.Static : BodyType.Dynamic);
                body.FixedRotation = true;
                body.CreateCircle(Radius, Density);
                lattice[column, row] = body;
                bodies.Add(body);
            }
        }
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                if (column + 1 < Columns)
                {
                    world.Add(new DistanceJoint(lattice[column, row], lattice[column + 1, row], AVector2.Zero, AVector2.Zero));
                }
                if (row == 0)
                {
                    continue;
                }
                var shift = row % 2 == 1 ? 0 : -1;
                for (var c = column + shift; c <= column + shift + 1; c++)
                {
                    if (c >= 0 && c < Columns)
                    {
                        world.Add(new DistanceJoint(lattice[column, row], lattice[c, row - 1], AVector2.Zero, AVector2.Zero));
                    }
                }
            }
        }
        for (var i = 0; i < Dropped; i++)
        {
            var body = world.CreateBody(new AVector2(1f + (i % 8 * 1.7f), 14f + (i / 8 * 1.1f)), 0f, BodyType.Dynamic);
            body.CreateCircle(Radius, Density);
            bodies.Add(body);
        }
        for (var i = 0; i < steps; i++)
        {
            world.Step(0.02f);
        }
        var positions = new float[bodies.Count * 2];
        for (var i = 0; i < bodies.Count; i++)
        {
            positions[2 * i] = bodies[i].Position.X;
            positions[(2 * i) + 1] = bodies[i].Position.Y;
        }
        return positions;
    }
}
