/*
 * Finds what a world point or selection box touches in a level, reading positions and outlines
 * through LevelGeometry and changing nothing in the level. At tries the kinds in a fixed order and
 * returns on the first hit, so that order alone decides which of two overlapping elements wins.
 * Point-like things go through Nearest, struts and the camera frame through SegmentDistance, and
 * filled shapes through Inside. The results hold list indices, so they go stale once the level's
 * arrays are reordered or shortened.
 */
using System.Numerics;
using Goo.Scenes;

namespace Goo.Editor;

/// <summary>Which element lies under a world point: small things over big ones, so a ball on the ground picks the ball.</summary>
public static class LevelPicking
{
    /// <summary>Elements with an area, topmost first in the order they are drawn.</summary>
    private static readonly ElementKind[] AreaKinds = [ElementKind.Hurdle, ElementKind.Decoration, ElementKind.Ground, ElementKind.Wall];

    /// <summary>The element at <paramref name="point"/>, reaching <paramref name="slack"/> metres past small things (a few pixels on screen).</summary>
    public static LevelElement? At(LevelFile level, Vector2 point, float slack)
    {
        var ballReach = level.goo.radius + slack;
        // A ball in reach wins even when the queen or an anchor is closer, because distances are
        // compared only within one kind.
        if (Nearest(level.balls.Length, i => LevelGeometry.Read(level.balls[i].position), point, ballReach) is { } ball)
        {
            return new LevelElement(ElementKind.Ball, ball);
        }
        if (Vector2.Distance(LevelGeometry.Read(level.queen.position), point) <= 0.34f + slack)
        {
            return LevelElement.Queen;
        }
        if (Nearest(level.anchors.Length, i => LevelGeometry.Read(level.anchors[i].position), point, 0.2f + slack) is { } anchor)
        {
            return new LevelElement(ElementKind.Anchor, anchor);
        }
        if (Vector2.Distance(LevelGeometry.Read(level.goal.position), point) <= 0.6f + slack)
        {
            return LevelElement.Goal;
        }
        // Runs from the last strut back, so the later of two crossing struts wins. A strut whose
        // ends can't be resolved gives null, fails the pattern and can't be picked.
        for (var i = level.struts.Length - 1; i >= 0; i--)
        {
            if (LevelGeometry.StrutEnds(level, i) is var (a, b) && SegmentDistance(point, a, b) <= 0.08f + slack)
            {
                return new LevelElement(ElementKind.Strut, i);
            }
        }
        foreach (var kind in AreaKinds)
        {
            var count = kind switch
            {
                ElementKind.Hurdle => level.hurdles.Length,
                ElementKind.Decoration => level.movers.Length,
                ElementKind.Ground => level.ground.Length,
                _ => level.walls.Length,
            };
            for (var i = count - 1; i >= 0; i--)
            {
                var element = new LevelElement(kind, i);
                // A gear is tested as a disc with size[0] as its diameter, and slack widens it;
                // the other shapes must contain the point itself.
                if (kind == ElementKind.Hurdle && level.hurdles[i].type == "Gear"
                    ? Vector2.Distance(LevelGeometry.Position(level, element), point) <= (level.hurdles[i].size[0] * 0.5f) + slack
                    : Inside(LevelGeometry.Outline(level, element), point))
                {
                    return element;
                }
            }
        }
        // The camera's start view by its frame, which surrounds everything else.
        var view = LevelGeometry.Outline(level, LevelElement.Camera);
        for (var i = 0; i < view.Length; i++)
        {
            // The modulo joins the last corner to the first, closing the frame. A point well
            // inside the view matches no edge and gives null.
            if (SegmentDistance(point, view[i], view[(i + 1) % view.Length]) <= slack)
            {
                return LevelElement.Camera;
            }
        }
        return null;
    }

    /// <summary>The corner of ground piece <paramref name="piece"/> within <paramref name="reach"/> of the point.</summary>
    public static int? CornerAt(LevelFile level, int piece, Vector2 point, float reach) =>
        piece < level.ground.Length ? Nearest(level.ground[piece].points.Length, i => LevelGeometry.Read(level.ground[piece].points[i]), point, reach) : null;

    /// <summary>Whether an element's place lies inside the box from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static bool InBox(LevelFile level, LevelElement e, Vector2 a, Vector2 b)
    {
        // Only the element's single position counts: a ground piece is boxed by the average of its
        // corners, however far its outline reaches.
        var p = LevelGeometry.Position(level, e);
        return p.X >= MathF.Min(a.X, b.X) && p.X <= MathF.Max(a.X, b.X) && p.Y >= MathF.Min(a.Y, b.Y) && p.Y <= MathF.Max(a.Y, b.Y);
    }

    public static bool Inside(ReadOnlySpan<Vector2> outline, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            var a = outline[i];
            var b = outline[j];
            // Counts edges crossed to the right of p; an odd count means inside. For the square
            // (0,0) to (2,2) and p (1,1), only the edge at x = 2 counts. The first test also rules
            // out level edges, which would divide by zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    private static int? Nearest(int count, Func<int, Vector2> at, Vector2 point, float reach)
    {
        int? best = null;
        var bestDistance = reach;
        for (var i = 0; i < count; i++)
        {
            var d = Vector2.Distance(at(i), point);
            // Reach is inclusive, and on equal distances the later index wins.
            if (d <= bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        return best;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping keeps the nearest point on the segment: from (0,0) to (4,0), p (6,0) gives t =
        // 1.5, cut to 1, so distance 2. Coinciding ends use t = 0, avoiding a division by zero.
        var t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + (ab * t));
    }
}
