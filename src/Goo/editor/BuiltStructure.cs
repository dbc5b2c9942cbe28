using System.Numerics;
using Goo.Gameplay;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Editor;

/// <summary>
/// The balls a player joined to a level's structure in a play-test, found by walking the struts
/// out from the level's own balls, and how they join the level file as balls and struts. A level
/// file's struts join two of its balls; anchors and the goal have no id a strut could name, so a
/// built ball's struts to them cannot be kept and are listed instead.
/// </summary>
public static class BuiltStructure
{
    /// <summary>A built ball's strut to an anchor or the goal, which the level file cannot hold: the kept ball's id and the far end.</summary>
    public readonly record struct Unkept(string Ball, Vector2 End, bool ToGoal);

    /// <summary>The joined balls that are not the level's own, in the order they were reached.</summary>
    public static List<Point> Find(IReadOnlyDictionary<string, Point> levelBalls)
    {
        var own = levelBalls.Values.ToHashSet();
        var seen = new HashSet<Point>(own);
        var queue = new Queue<Point>(own);
        var built = new List<Point>();
        while (queue.Count > 0)
        {
            var ball = queue.Dequeue();
            if (!EngineObject.Exists(ball) || ball.lineManager is not { } lines)
            {
                continue;
            }
            foreach (var next in lines.allPath)
            {
                if (!EngineObject.Exists(next) || next.isEndPoint || !IsJoined(next) || !seen.Add(next))
                {
                    continue;
                }
                built.Add(next);
                queue.Enqueue(next);
            }
        }
        return built;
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
            foreach (var next in ball.lineManager?.allPath ?? [])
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
