using System.Numerics;
using Goo.Scenes;

namespace Goo.Editor;

/// <summary>Where each element of a level model sits, how big it is and how it turns, read and changed in place.</summary>
public static class LevelGeometry
{
    /// <summary>The shape the camera's start view is drawn with: the reference screen's.</summary>
    public const float ViewAspect = 16f / 9f;

    private static readonly Dictionary<string, int> ballIndex = new(StringComparer.Ordinal);
    private static BallData[]? indexedBalls;

    /// <summary>Every element a box can select, in drawing order (struts and the camera only by a click).</summary>
    public static IEnumerable<LevelElement> Selectable(LevelFile level)
    {
        for (var i = 0; i < level.ground.Length; i++)
        {
            yield return new LevelElement(ElementKind.Ground, i);
        }
        for (var i = 0; i < level.walls.Length; i++)
        {
            yield return new LevelElement(ElementKind.Wall, i);
        }
        for (var i = 0; i < level.movers.Length; i++)
        {
            yield return new LevelElement(ElementKind.Decoration, i);
        }
        for (var i = 0; i < level.hurdles.Length; i++)
        {
            yield return new LevelElement(ElementKind.Hurdle, i);
        }
        for (var i = 0; i < level.anchors.Length; i++)
        {
            yield return new LevelElement(ElementKind.Anchor, i);
        }
        yield return LevelElement.Goal;
        for (var i = 0; i < level.balls.Length; i++)
        {
            yield return new LevelElement(ElementKind.Ball, i);
        }
        yield return LevelElement.Queen;
    }

    public static bool Exists(LevelFile level, LevelElement e) => e.Kind switch
    {
        ElementKind.Ground => e.Index < level.ground.Length,
        ElementKind.GroundCorner => e.Index < level.ground.Length && e.Corner >= 0 && e.Corner < level.ground[e.Index].points.Length,
        ElementKind.Ball => e.Index < level.balls.Length,
        ElementKind.Strut => e.Index < level.struts.Length,
        ElementKind.Anchor => e.Index < level.anchors.Length,
        ElementKind.Hurdle => e.Index < level.hurdles.Length,
        ElementKind.Wall => e.Index < level.walls.Length,
        ElementKind.Decoration => e.Index < level.movers.Length,
        _ => true,
    } && e.Index >= 0;

    public static Vector2 Position(LevelFile level, LevelElement e) => e.Kind switch
    {
        ElementKind.Ground => Centre(level.ground[e.Index].points),
        ElementKind.GroundCorner => Read(level.ground[e.Index].points[e.Corner]),
        ElementKind.Ball => Read(level.balls[e.Index].position),
        ElementKind.Strut => StrutEnds(level, e.Index) is var (a, b) ? (a + b) * 0.5f : Vector2.Zero,
        ElementKind.Goal => Read(level.goal.position),
        ElementKind.Queen => Read(level.queen.position),
        ElementKind.Anchor => Read(level.anchors[e.Index].position),
        ElementKind.Hurdle => Read(level.hurdles[e.Index].position),
        ElementKind.Wall => Read(level.walls[e.Index].position),
        ElementKind.Decoration => Read(level.movers[e.Index].position),
        ElementKind.Camera => Read(level.camera.position),
        _ => Vector2.Zero,
    };

    /// <summary>Moves an element by <paramref name="delta"/>; a ground piece moves all its corners, a strut both its balls.</summary>
    public static void Move(LevelFile level, LevelElement e, Vector2 delta)
    {
        var places = new List<float[]>();
        Places(level, e, places);
        foreach (var place in places)
        {
            Shift(place, delta);
        }
    }

    /// <summary>The points of the file a move of the element shifts: its place, a ground piece's corners, a strut's two balls.</summary>
    public static void Places(LevelFile level, LevelElement e, List<float[]> into)
    {
        switch (e.Kind)
        {
            case ElementKind.Ground:
                into.AddRange(level.ground[e.Index].points);
                break;
            case ElementKind.GroundCorner:
                into.Add(level.ground[e.Index].points[e.Corner]);
                break;
            case ElementKind.Ball:
                into.Add(level.balls[e.Index].position);
                break;
            case ElementKind.Strut:
                foreach (var id in level.struts[e.Index])
                {
                    var at = BallIndex(level, id);
                    if (at >= 0)
                    {
                        into.Add(level.balls[at].position);
                    }
                }
                break;
            case ElementKind.Goal:
                into.Add(level.goal.position);
                break;
            case ElementKind.Queen:
                into.Add(level.queen.position);
                break;
            case ElementKind.Anchor:
                into.Add(level.anchors[e.Index].position);
                break;
            case ElementKind.Hurdle:
                into.Add(level.hurdles[e.Index].position);
                break;
            case ElementKind.Wall:
                into.Add(level.walls[e.Index].position);
                break;
            case ElementKind.Decoration:
                into.Add(level.movers[e.Index].position);
                break;
            case ElementKind.Camera:
                into.Add(level.camera.position);
                break;
        }
    }

    /// <summary>The element's own angle in degrees, for those the level file turns.</summary>
    public static float? Rotation(LevelFile level, LevelElement e) => e.Kind switch
    {
        ElementKind.Hurdle => level.hurdles[e.Index].rotation,
        ElementKind.Goal => level.goal.facing,
        _ => null,
    };

    /// <summary>
    /// Turns an element about <paramref name="pivot"/> by <paramref name="degrees"/>: its place
    /// goes round the pivot, and a hurdle, the goal's mouth and a ground outline turn with it.
    /// </summary>
    public static void Rotate(LevelFile level, LevelElement e, float degrees, Vector2 pivot)
    {
        if (e.Kind == ElementKind.Ground)
        {
            foreach (var corner in level.ground[e.Index].points)
            {
                Write(corner, Turn(Read(corner), pivot, degrees));
            }
            return;
        }
        if (e.Kind is ElementKind.Strut or ElementKind.Camera)
        {
            return;
        }
        var from = Position(level, e);
        Move(level, e, Turn(from, pivot, degrees) - from);
        switch (e.Kind)
        {
            case ElementKind.Hurdle:
                level.hurdles[e.Index].rotation = Angle(level.hurdles[e.Index].rotation + degrees);
                break;
            case ElementKind.Goal:
                level.goal.facing = Round(((level.goal.facing + degrees) % 360f + 360f) % 360f);
                break;
        }
    }

    /// <summary>Width and height of the elements that have a size (the camera's start view included).</summary>
    public static Vector2? Size(LevelFile level, LevelElement e) => e.Kind switch
    {
        ElementKind.Hurdle => Read(level.hurdles[e.Index].size),
        ElementKind.Wall => Read(level.walls[e.Index].size),
        ElementKind.Decoration => Read(level.movers[e.Index].size),
        ElementKind.Camera => new Vector2(2f * level.camera.orthographicSize * ViewAspect, 2f * level.camera.orthographicSize),
        _ => null,
    };

    /// <summary>
    /// Sets the size, kept within the loader's limits; a gear stays round, the camera keeps its
    /// aspect. Written into the arrays in place (a resize drag calls this every frame); false when nothing changed.
    /// </summary>
    public static bool SetSize(LevelFile level, LevelElement e, Vector2 size)
    {
        var clamped = Vector2.Clamp(size, new Vector2(0.1f), new Vector2(LevelLimits.Size));
        switch (e.Kind)
        {
            case ElementKind.Hurdle:
                var hurdle = level.hurdles[e.Index];
                return Pair(hurdle.size = TwoValues(hurdle.size), clamped.X, hurdle.type == "Gear" ? clamped.X : clamped.Y);
            case ElementKind.Wall:
                var wall = level.walls[e.Index];
                return Pair(wall.size = TwoValues(wall.size), clamped.X, clamped.Y);
            case ElementKind.Decoration:
                var mover = level.movers[e.Index];
                return Pair(mover.size = TwoValues(mover.size), clamped.X, clamped.Y);
            case ElementKind.Camera:
                var view = Round(Math.Clamp(size.Y * 0.5f, LevelLimits.OrthographicSizeMin, LevelLimits.OrthographicSizeMax));
                var changed = view != level.camera.orthographicSize;
                level.camera.orthographicSize = view;
                return changed;
        }
        return false;
    }

    private static float[] TwoValues(float[] values) => values.Length == 2 ? values : new float[2];

    private static bool Pair(float[] target, float x, float y)
    {
        x = Round(x);
        y = Round(y);
        if (target[0] == x && target[1] == y)
        {
            return false;
        }
        target[0] = x;
        target[1] = y;
        return true;
    }

    /// <summary>Grows or shrinks an element about its own centre; a ground piece scales its outline.</summary>
    public static void Scale(LevelFile level, LevelElement e, float factor)
    {
        if (e.Kind == ElementKind.Ground)
        {
            var points = level.ground[e.Index].points;
            var centre = Centre(points);
            foreach (var corner in points)
            {
                Write(corner, centre + ((Read(corner) - centre) * factor));
            }
            return;
        }
        if (Size(level, e) is { } size)
        {
            SetSize(level, e, size * factor);
        }
    }

    /// <summary>The outline of an element with an area, in world points (a hurdle turned by its rotation).</summary>
    public static Vector2[] Outline(LevelFile level, LevelElement e)
    {
        if (e.Kind == ElementKind.Ground)
        {
            return level.ground[e.Index].points.Select(Read).ToArray();
        }
        if (Size(level, e) is not { } size)
        {
            return [];
        }
        var centre = Position(level, e);
        var half = size * 0.5f;
        var angle = Rotation(level, e) is { } turned && e.Kind == ElementKind.Hurdle ? turned : 0f;
        Vector2[] corners = [new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y)];
        return corners.Select(c => centre + Turn(c, Vector2.Zero, angle)).ToArray();
    }

    /// <summary>The positions of a strut's two balls, or null when it names a ball the level lacks.</summary>
    public static (Vector2 A, Vector2 B)? StrutEnds(LevelFile level, int strut)
    {
        var pair = level.struts[strut];
        if (pair.Length != 2)
        {
            return null;
        }
        var a = BallIndex(level, pair[0]);
        var b = BallIndex(level, pair[1]);
        return a >= 0 && b >= 0 ? (Read(level.balls[a].position), Read(level.balls[b].position)) : null;
    }

    /// <summary>
    /// The place of the ball with <paramref name="id"/> in the level's list, or −1. Looked up in a
    /// table made once per ball list, so drawing and picking every strut each frame stays linear
    /// in the struts even for the largest levels.
    /// </summary>
    public static int BallIndex(LevelFile level, string? id)
    {
        if (id is null)
        {
            return -1;
        }
        if (!ReferenceEquals(indexedBalls, level.balls) || (ballIndex.TryGetValue(id, out var cached) && (cached >= level.balls.Length || level.balls[cached].id != id)))
        {
            Reindex(level.balls);
        }
        return ballIndex.TryGetValue(id, out var at) ? at : -1;
    }

    private static void Reindex(BallData[] balls)
    {
        ballIndex.Clear();
        for (var i = 0; i < balls.Length; i++)
        {
            ballIndex.TryAdd(balls[i].id ?? "", i);
        }
        indexedBalls = balls;
    }

    public static Vector2 Centre(float[][] points)
    {
        if (points.Length == 0)
        {
            return Vector2.Zero;
        }
        var sum = Vector2.Zero;
        foreach (var p in points)
        {
            sum += Read(p);
        }
        return sum / points.Length;
    }

    public static Vector2 Read(float[] values) => values.Length >= 2 ? new Vector2(values[0], values[1]) : Vector2.Zero;

    /// <summary>Values as a level file keeps them: millimetres, so snapping and turning leave no float dust in the file.</summary>
    public static float Round(float value) => MathF.Round(value * 1000f) / 1000f;

    public static void Write(float[] target, Vector2 value)
    {
        if (target.Length >= 2)
        {
            target[0] = Round(value.X);
            target[1] = Round(value.Y);
        }
    }

    public static float[] Point(Vector2 value) => [Round(value.X), Round(value.Y)];

    public static Vector2 Turn(Vector2 point, Vector2 pivot, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        var d = point - pivot;
        return pivot + new Vector2((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos));
    }

    private static void Shift(float[] target, Vector2 delta) => Write(target, Read(target) + delta);

    /// <summary>An angle kept within ±180, which the loader's ±360 always takes.</summary>
    private static float Angle(float degrees)
    {
        var wrapped = ((degrees + 180f) % 360f + 360f) % 360f - 180f;
        return Round(wrapped);
    }
}
