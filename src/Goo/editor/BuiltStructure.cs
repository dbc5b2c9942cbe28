using System.Numerics;
using Goo.Gameplay;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Editor;

/// <summary>
/// The balls a player joined to a level's structure in a play-test, and how they join the level
/// file as balls and struts. A built piece may hang from the level's balls, from anchors (and the
/// goal), from other built balls, or stand alone on the ground once a hurdle cut it off; every
/// piece is found by walking the struts. A level file's struts join two of its balls; anchors and
/// the goal have no id a strut could name, so a built ball's struts to them cannot be kept and are
/// listed instead.
/// </summary>
public static class BuiltStructure
{
    /// <summary>A built ball's strut to an anchor or the goal, which the level file cannot hold: the kept ball's id and the far end.</summary>
    public readonly record struct Unkept(string Ball, Vector2 End, bool ToGoal);

    /// <summary>
    /// The joined balls that are not the level's own, in the order they were reached: out from the
    /// level's balls, then from its anchors, then the pieces standing on their own in the order their goo came out.
    /// </summary>
    public static List<Point> Find(LevelScene scene)
    {
        var seen = new HashSet<Point>(scene.Balls.Values);
        seen.UnionWith(scene.Anchors);
        var built = new List<Point>();
        var queue = new Queue<Point>(seen);
        Walk(queue, seen, built);
        foreach (var spawner in scene.Spawners)
        {
            foreach (var goo in spawner.allGoo)
            {
                // A ball whose struts are all gone holds nothing up and is no piece of a structure.
                if (EngineObject.Exists(goo) && IsJoined(goo) && Neighbours(goo).Any() && seen.Add(goo))
                {
                    built.Add(goo);
                    queue.Enqueue(goo);
                    Walk(queue, seen, built);
                }
            }
        }
        return built;
    }

    private static void Walk(Queue<Point> queue, HashSet<Point> seen, List<Point> built)
    {
        while (queue.Count > 0)
        {
            foreach (var next in Neighbours(queue.Dequeue()))
            {
                if (IsJoined(next) && seen.Add(next))
                {
                    built.Add(next);
                    queue.Enqueue(next);
                }
            }
        }
    }

    /// <summary>
    /// The balls and anchors at the far ends of a ball's standing struts, those it made and those
    /// made to it: a join to an anchor on its own layer leaves the anchor off the neighbour lists, so the struts are read.
    /// </summary>
    private static IEnumerable<Point> Neighbours(Point ball)
    {
        if (!EngineObject.Exists(ball) || ball.lineManager is not { } lines)
        {
            yield break;
        }
        foreach (var strut in lines.lines.Concat(lines.otherLine))
        {
            if (strut.lineState != Line.LineState.Activate || !EngineObject.Exists(strut))
            {
                continue;
            }
            var far = strut.startPos == ball.gameObject ? strut.endPos : strut.startPos;
            if (EngineObject.Exists(far) && far.GetComponent<Point>() is { isEndPoint: false } end && end != ball)
            {
                yield return end;
            }
        }
    }

    /// <summary>
    /// Adds the built balls where they stand now, with the struts between them and to the
    /// level's balls; the level's own balls stay where the file has them.
    /// </summary>
    public static int AddTo(LevelFile level, IReadOnlyDictionary<string, Point> levelBalls, IReadOnlyList<Point> built, List<Unkept>? unkept = null)
    {
        var ids = levelBalls.ToDictionary(p => p.Value, p => p.Key);
        foreach (var ball in built)
        {
            var id = LevelEdits.NewBallId(level);
            ids[ball] = id;
            var at = ball.transform.position;
            level.balls = [.. level.balls, new BallData { id = id, position = LevelGeometry.Point(new Vector2(at.X, at.Y)) }];
        }
        var struts = new HashSet<(string, string)>(level.struts.Where(s => s.Length == 2).Select(s => Ordered(s[0], s[1])));
        var added = new List<string[]>();
        foreach (var ball in built)
        {
            foreach (var next in Neighbours(ball))
            {
                if (ids.TryGetValue(next, out var other) && struts.Add(Ordered(ids[ball], other)))
                {
                    added.Add([ids[ball], other]);
                }
            }
        }
        level.struts = [.. level.struts, .. added];
        if (unkept is not null)
        {
            foreach (var ball in built)
            {
                foreach (var end in EndsOutside(ball, ids))
                {
                    var at = end.transform.position;
                    unkept.Add(new Unkept(ids[ball], new Vector2(at.X, at.Y), end.isEndPoint));
                }
            }
        }
        return built.Count;
    }

    /// <summary>How many struts of the built balls end at an anchor or the goal, which keeping them would drop.</summary>
    public static int StrutsToEnds(IReadOnlyDictionary<string, Point> levelBalls, IReadOnlyList<Point> built)
    {
        var ids = new Dictionary<Point, string>();
        foreach (var (id, ball) in levelBalls)
        {
            ids[ball] = id;
        }
        foreach (var ball in built)
        {
            ids[ball] = "";
        }
        return built.Sum(ball => EndsOutside(ball, ids).Count());
    }

    /// <summary>
    /// The far ends of the struts a ball made that are no ball of the structure: anchors and the
    /// goal. A join to them makes a strut but leaves them off the ball's neighbours, so the struts are read.
    /// </summary>
    private static IEnumerable<Point> EndsOutside(Point ball, Dictionary<Point, string> structure)
    {
        foreach (var strut in ball.lineManager?.lines ?? [])
        {
            if (strut.lineState == Line.LineState.Activate && strut.startPos == ball.gameObject && EngineObject.Exists(strut.endPos)
                && strut.endPos!.GetComponent<Point>() is { } end && !structure.ContainsKey(end))
            {
                yield return end;
            }
        }
    }

    private static bool IsJoined(Point ball) => ball.pointState is Point.PointState.FixedJoint or Point.PointState.MoveableJoint;

    private static (string, string) Ordered(string a, string b) => string.CompareOrdinal(a, b) <= 0 ? (a, b) : (b, a);
}
