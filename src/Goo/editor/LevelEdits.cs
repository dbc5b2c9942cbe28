using System.Globalization;
using System.Numerics;
using Goo.Scenes;

namespace Goo.Editor;

/// <summary>Adding, removing and copying elements of a level model, keeping the ids and references between them whole.</summary>
public static class LevelEdits
{
    /// <summary>Adds a ball at <paramref name="at"/>, joined by struts to up to two balls within the goo's reach, nearest first.</summary>
    public static LevelElement AddBall(LevelFile level, Vector2 at, bool join)
    {
        var id = NewBallId(level);
        var reach = level.goo.lineRange;
        var near = level.balls
            .Select(b => (b.id, Distance: Vector2.Distance(LevelGeometry.Read(b.position), at)))
            .Where(n => n.Distance <= reach && n.Distance > level.goo.radius)
            .OrderBy(n => n.Distance)
            .Take(join ? 2 : 0)
            .ToArray();
        level.balls = [.. level.balls, new BallData { id = id, position = LevelGeometry.Point(at) }];
        level.struts = [.. level.struts, .. near.Select(n => new[] { n.id, id })];
        return new LevelElement(ElementKind.Ball, level.balls.Length - 1);
    }

    /// <summary>Joins two balls by a strut, unless they are one ball or already joined.</summary>
    public static bool Join(LevelFile level, int a, int b)
    {
        if (a == b || a < 0 || b < 0 || a >= level.balls.Length || b >= level.balls.Length)
        {
            return false;
        }
        var (ida, idb) = (level.balls[a].id, level.balls[b].id);
        if (level.struts.Any(s => s.Length == 2 && ((s[0] == ida && s[1] == idb) || (s[0] == idb && s[1] == ida))))
        {
            return false;
        }
        level.struts = [.. level.struts, new[] { ida, idb }];
        return true;
    }

    public static LevelElement AddGround(LevelFile level, Vector2 at)
    {
        float[][] slab = [[at.X - 3f, at.Y - 0.75f], [at.X + 3f, at.Y - 0.75f], [at.X + 3f, at.Y + 0.75f], [at.X - 3f, at.Y + 0.75f]];
        level.ground = [.. level.ground, new PolygonData { points = slab.Select(p => LevelGeometry.Point(new Vector2(p[0], p[1]))).ToArray() }];
        return new LevelElement(ElementKind.Ground, level.ground.Length - 1);
    }

    /// <summary>
    /// Gives a ball another id; the struts, the queen and the sleepers that named it name it again.
    /// Returns why the id is refused, changing nothing. While another ball shares the old id (a
    /// broken file) the names stay: they may mean that one.
    /// </summary>
    public static string? RenameBall(LevelFile level, int i, string typed)
    {
        var id = typed.Trim();
        var old = level.balls[i].id;
        if (id == old)
        {
            return null;
        }
        if (id.Length == 0 || id.Length > LevelLimits.TextLength)
        {
            return $"a ball's id needs 1 to {LevelLimits.TextLength} characters";
        }
        if (Array.Exists(level.balls, b => b.id == id))
        {
            return $"another ball is '{id}' already";
        }
        var shared = Array.FindAll(level.balls, b => b.id == old).Length > 1;
        level.balls[i].id = id;
        // A new list, so that what looks balls up by id reads the ids again.
        level.balls = [.. level.balls];
        if (shared || string.IsNullOrEmpty(old))
        {
            return null;
        }
        foreach (var strut in level.struts.Where(s => s is not null))
        {
            for (var end = 0; end < strut.Length; end++)
            {
                strut[end] = strut[end] == old ? id : strut[end];
            }
        }
        if (level.queen is { } queen)
        {
            queen.start = queen.start == old ? id : queen.start;
            queen.target = queen.target == old ? id : queen.target;
        }
        if (level.sleepers is { } sleepers)
        {
            sleepers.spawnAt = [.. sleepers.spawnAt.Select(s => s == old ? id : s)];
        }
        return null;
    }

    /// <summary>Makes one end of a strut another ball, named by id; returns why it is refused, changing nothing.</summary>
    public static string? JoinStrutTo(LevelFile level, int strut, int end, string typed)
    {
        var id = typed.Trim();
        var ends = level.struts[strut];
        if (ends is not { Length: 2 })
        {
            return "this strut does not name two balls: delete it and draw it again";
        }
        if (ends[end] == id)
        {
            return null;
        }
        var other = ends[1 - end];
        if (!Array.Exists(level.balls, b => b.id == id))
        {
            return $"no ball is '{id}'";
        }
        if (id == other)
        {
            return $"a strut joins two different balls: the other end is '{other}' already";
        }
        if (Array.Exists(level.struts, s => s is { Length: 2 } && ((s[0] == id && s[1] == other) || (s[1] == id && s[0] == other))))
        {
            return $"'{id}' and '{other}' are joined already";
        }
        level.struts[strut] = end == 0 ? [id, other] : [other, id];
        return null;
    }

    public static LevelElement AddAnchor(LevelFile level, Vector2 at)
    {
        var group = level.anchors.Length > 0 ? level.anchors[^1].group : "ledge";
        level.anchors = [.. level.anchors, new AnchorData { group = group, position = LevelGeometry.Point(at) }];
        return new LevelElement(ElementKind.Anchor, level.anchors.Length - 1);
    }

    /// <summary>Adds a hurdle of the type (Spicke, Gear or Water) in a size that reads at once.</summary>
    public static LevelElement AddHurdle(LevelFile level, string type, Vector2 at)
    {
        float[] size = type switch
        {
            "Gear" => [2f, 2f],
            "Water" => [4f, 1.5f],
            _ => [2f, 0.6f],
        };
        level.hurdles = [.. level.hurdles, new HurdleData { type = type, position = LevelGeometry.Point(at), size = size, spin = type == "Gear" ? -1.5f : 0f }];
        return new LevelElement(ElementKind.Hurdle, level.hurdles.Length - 1);
    }

    public static LevelElement AddWall(LevelFile level, Vector2 at)
    {
        var side = level.walls.Any(w => w.wall == "Bottom") ? "Left" : "Bottom";
        float[] size = side == "Bottom" ? [60f, 1f] : [1f, 40f];
        level.walls = [.. level.walls, new WallData { wall = side, position = LevelGeometry.Point(at), size = size }];
        return new LevelElement(ElementKind.Wall, level.walls.Length - 1);
    }

    public static LevelElement AddDecoration(LevelFile level, Vector2 at)
    {
        level.movers = [.. level.movers, new MoverData { kind = "loop", shape = "cloud", position = LevelGeometry.Point(at), size = [3f, 1.5f] }];
        return new LevelElement(ElementKind.Decoration, level.movers.Length - 1);
    }

    /// <summary>
    /// Removes the elements. A ball takes its struts and sleeping goo with it; a ground piece
    /// keeps at least three corners. The goal, the queen and the camera cannot go: every level
    /// has them. Returns what was kept back, or null when everything went.
    /// </summary>
    public static string? Delete(LevelFile level, IReadOnlyCollection<LevelElement> elements)
    {
        string? refused = null;
        if (elements.Any(e => e.Kind is ElementKind.Goal or ElementKind.Queen or ElementKind.Camera))
        {
            refused = "the goal, the queen and the camera stay: every level has them";
        }
        var corners = elements.Where(e => e.Kind == ElementKind.GroundCorner && !elements.Contains(e.Owner())).GroupBy(e => e.Index);
        foreach (var piece in corners)
        {
            var points = level.ground[piece.Key].points;
            var doomed = piece.Select(e => e.Corner).ToHashSet();
            if (points.Length - doomed.Count < 3)
            {
                refused = "a ground piece keeps at least three corners";
                continue;
            }
            level.ground[piece.Key].points = points.Where((_, i) => !doomed.Contains(i)).ToArray();
        }
        var doomedIds = Indices(elements, ElementKind.Ball).Select(i => level.balls[i].id).ToHashSet(StringComparer.Ordinal);
        var doomedStruts = Indices(elements, ElementKind.Strut);
        level.struts = level.struts.Where((s, i) => !doomedStruts.Contains(i) && !s.Any(doomedIds.Contains)).ToArray();
        level.balls = Without(level.balls, Indices(elements, ElementKind.Ball));
        if (level.sleepers is { } sleepers)
        {
            var kept = sleepers.spawnAt.Where(id => !doomedIds.Contains(id)).ToArray();
            level.sleepers = kept.Length > 0 ? new SleeperData { spawnAt = kept } : null;
        }
        level.ground = Without(level.ground, Indices(elements, ElementKind.Ground));
        level.anchors = Without(level.anchors, Indices(elements, ElementKind.Anchor));
        level.hurdles = Without(level.hurdles, Indices(elements, ElementKind.Hurdle));
        level.walls = Without(level.walls, Indices(elements, ElementKind.Wall));
        level.movers = Without(level.movers, Indices(elements, ElementKind.Decoration));
        return refused;
    }

    /// <summary>
    /// The selected elements as a level of their own, for the clipboard: balls with the struts
    /// between them, ground, anchors, hurdles, walls and decorations (the goal, queen and camera are single).
    /// </summary>
    public static LevelFile Copy(LevelFile level, IReadOnlyCollection<LevelElement> elements)
    {
        var source = LevelCopy.Of(level);
        var balls = Indices(elements, ElementKind.Ball).Select(i => source.balls[i]).ToArray();
        var ids = balls.Select(b => b.id).ToHashSet(StringComparer.Ordinal);
        var pieces = Indices(elements, ElementKind.Ground).Concat(elements.Where(e => e.Kind == ElementKind.GroundCorner).Select(e => e.Index)).Distinct();
        return new LevelFile
        {
            name = "clipboard",
            goal = new GoalData(),
            walls = Indices(elements, ElementKind.Wall).Select(i => source.walls[i]).ToArray(),
            balls = balls,
            struts = source.struts.Where(s => s.Length == 2 && ids.Contains(s[0]) && ids.Contains(s[1])).ToArray(),
            ground = pieces.Order().Select(i => source.ground[i]).ToArray(),
            anchors = Indices(elements, ElementKind.Anchor).Select(i => source.anchors[i]).ToArray(),
            hurdles = Indices(elements, ElementKind.Hurdle).Select(i => source.hurdles[i]).ToArray(),
            movers = Indices(elements, ElementKind.Decoration).Select(i => source.movers[i]).ToArray(),
        };
    }

    public static bool IsEmptyCopy(LevelFile copied) =>
        copied.balls.Length + copied.ground.Length + copied.anchors.Length + copied.hurdles.Length + copied.walls.Length + copied.movers.Length == 0;

    /// <summary>
    /// Adds a copy of what <see cref="Copy"/> took, moved by <paramref name="offset"/>, with new
    /// ball ids; returns the pasted elements so they can be selected.
    /// </summary>
    public static List<LevelElement> Paste(LevelFile level, LevelFile copied, Vector2 offset)
    {
        var piece = LevelCopy.Of(copied);
        var pasted = new List<LevelElement>();
        var renamed = new Dictionary<string, string>(StringComparer.Ordinal);
        var taken = level.balls.Select(b => b.id).ToHashSet(StringComparer.Ordinal);
        foreach (var ball in piece.balls)
        {
            var id = FreeId(taken, level.balls.Length + renamed.Count + 1);
            taken.Add(id);
            renamed[ball.id] = id;
            ball.id = id;
        }
        void Place<T>(T[] items, Func<T, float[]> position, ElementKind kind, int start)
        {
            for (var i = 0; i < items.Length; i++)
            {
                var at = position(items[i]);
                LevelGeometry.Write(at, LevelGeometry.Read(at) + offset);
                pasted.Add(new LevelElement(kind, start + i));
            }
        }
        Place(piece.balls, b => b.position, ElementKind.Ball, level.balls.Length);
        Place(piece.anchors, a => a.position, ElementKind.Anchor, level.anchors.Length);
        Place(piece.hurdles, h => h.position, ElementKind.Hurdle, level.hurdles.Length);
        Place(piece.walls, w => w.position, ElementKind.Wall, level.walls.Length);
        Place(piece.movers, m => m.position, ElementKind.Decoration, level.movers.Length);
        for (var i = 0; i < piece.ground.Length; i++)
        {
            foreach (var corner in piece.ground[i].points)
            {
                LevelGeometry.Write(corner, LevelGeometry.Read(corner) + offset);
            }
            pasted.Add(new LevelElement(ElementKind.Ground, level.ground.Length + i));
        }
        level.balls = [.. level.balls, .. piece.balls];
        level.struts = [.. level.struts, .. piece.struts.Select(s => new[] { renamed[s[0]], renamed[s[1]] })];
        level.ground = [.. level.ground, .. piece.ground];
        level.anchors = [.. level.anchors, .. piece.anchors];
        level.hurdles = [.. level.hurdles, .. piece.hurdles];
        level.walls = [.. level.walls, .. piece.walls];
        level.movers = [.. level.movers, .. piece.movers];
        return pasted;
    }

    /// <summary>Puts sleeping goo on a ball, or takes it off.</summary>
    public static void ToggleSleeper(LevelFile level, int ball)
    {
        var id = level.balls[ball].id;
        var now = level.sleepers?.spawnAt ?? [];
        var next = now.Contains(id) ? now.Where(s => s != id).ToArray() : [.. now, id];
        level.sleepers = next.Length > 0 ? new SleeperData { spawnAt = next } : null;
    }

    /// <summary>Makes the ball the queen's start, and her target the first neighbour it is joined to.</summary>
    public static void SeatQueen(LevelFile level, int ball)
    {
        var id = level.balls[ball].id;
        level.queen.start = id;
        var neighbour = level.struts.FirstOrDefault(s => s.Length == 2 && (s[0] == id || s[1] == id));
        if (neighbour is not null)
        {
            level.queen.target = neighbour[0] == id ? neighbour[1] : neighbour[0];
        }
        level.queen.position = LevelGeometry.Point(LevelGeometry.Read(level.balls[ball].position) + new Vector2(0f, 0.6f));
    }

    /// <summary>A ball id the level does not use yet: "b" and a free number from the ball count on.</summary>
    public static string NewBallId(LevelFile level) => FreeId(level.balls.Select(b => b.id).ToHashSet(StringComparer.Ordinal), level.balls.Length + 1);

    private static string FreeId(HashSet<string> used, int from)
    {
        for (var n = from; ; n++)
        {
            var id = "b" + n.ToString(CultureInfo.InvariantCulture);
            if (!used.Contains(id))
            {
                return id;
            }
        }
    }

    private static HashSet<int> Indices(IEnumerable<LevelElement> elements, ElementKind kind) =>
        elements.Where(e => e.Kind == kind).Select(e => e.Index).ToHashSet();

    private static T[] Without<T>(T[] items, HashSet<int> doomed) => doomed.Count == 0 ? items : items.Where((_, i) => !doomed.Contains(i)).ToArray();
}
