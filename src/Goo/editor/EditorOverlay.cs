/*
 * Draws the editor's aids over the level, working them out afresh on each Draw call from the
 * document, the controller and the static EditorSession. Draw computes the world size of one
 * screen pixel and hands it to the helpers, so lengths multiplied by it keep their size on screen
 * while the rest zoom with the level. The calls run from the grid, walls and frames through hover,
 * selection and tools to the broken rules. Hovered, selected and faulty elements share Mark, which
 * picks an outline, a line or a ring by kind. The scene sets document and controller after adding
 * the component, and Draw does nothing until both are there.
 */
using System.Numerics;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Editor;

/// <summary>
/// What the editor draws over the level: the grid, the camera's pan bounds and start view, the
/// walls (unseen in play), marks on spawn, pinned and flag-free balls, the selection with its
/// handles, the box being dragged, and the loader's finding as a red mark at the element it is about.
/// </summary>
public sealed class EditorOverlay : CustomRenderer
{
    private static readonly Color GridMinor = new(1f, 1f, 1f, 0.07f);
    private static readonly Color GridMajor = new(1f, 1f, 1f, 0.16f);
    private static readonly Color Bounds = UiTheme.Info;
    private static readonly Color StartView = new(1f, 1f, 1f, 0.75f);
    private static readonly Color WallFill = new(0.55f, 0.75f, 1f, 0.16f);
    private static readonly Color WallEdge = new(0.55f, 0.75f, 1f, 0.6f);
    private static readonly Color Selected = UiTheme.Accent;
    private static readonly Color HoverColour = new(1f, 1f, 1f, 0.55f);
    /// <summary>
    /// Shared by struts that were not kept, the stroke on flag-free balls and the broken rules, so
    /// a change here recolours all three.
    /// </summary>
    private static readonly Color Problem = Color.FromHex(0xff3b3b);
    private static readonly Color Spawn = UiTheme.Success;
    private static readonly Color Pin = Color.FromHex(0xd9d9e3);

    /// <summary>Broken rules beyond these many are listed on the screen's plate but not marked in the level.</summary>
    private const int MaxMarked = 30;

    /// <summary>Marks beyond these many carry no message box, which would cover the level.</summary>
    private const int MaxLabelled = 4;

    public LevelDocument? document;
    public EditorController? controller;

    /// <summary>
    /// Draw passes level positions straight to the context, with no conversion from this object's
    /// transform, and so relies on world space.
    /// </summary>
    protected override void Awake() => useWorldSpace = true;

    protected override void Draw(DrawContext context)
    {
        var camera = Camera.main;
        if (document is null || controller is null || camera is null)
        {
            return;
        }
        var level = document.Level;
        // World units per screen pixel: at 50 pixels per unit it is 0.02, so a line of 3f * pixel
        // is 0.06 units wide at that zoom. The floor of 0.001 keeps a zero scale from dividing by
        // zero.
        var pixel = 1f / Math.Max(context.PixelsPerUnit, 0.001f);
        var centre = new Vector2(camera.transform.position.X, camera.transform.position.Y);
        // orthographicSize is half the view's height, so size 5 at aspect 1.6 gives (8, 5), and
        // centre plus or minus half spans the visible area the grid must cover.
        var half = new Vector2(camera.orthographicSize * camera.aspect, camera.orthographicSize);
        if (EditorSession.GridShown)
        {
            Grid(context, centre - half, centre + half, pixel);
        }
        Walls(context, level, pixel);
        CameraFrames(context, level, pixel);
        BallMarks(context, level, pixel);
        if (controller.Hovered is { } hovered && !document.IsSelected(hovered))
        {
            Mark(context, level, hovered, HoverColour, 2f * pixel);
        }
        foreach (var e in document.Selection)
        {
            // Mark indexes the level's arrays without a check, so a selected element that the
            // level no longer has must be passed over here.
            if (LevelGeometry.Exists(level, e))
            {
                Mark(context, level, e, Selected, 3f * pixel);
            }
        }
        if (controller.ResizeHandle() is { } handle)
        {
            context.DrawRect(handle, new Vector2(12f * pixel), Selected);
            context.DrawRect(handle, new Vector2(7f * pixel), UiTheme.TextDark);
        }
        // StrutFrom is an index into balls; the bound check drops one that lies past the end of
        // the level's current array.
        if (controller.StrutFrom is { } from && from < level.balls.Length)
        {
            context.DrawLine(LevelGeometry.Read(level.balls[from].position), controller.Pointer, 3f * pixel, Selected);
        }
        if (controller.Box is var (a, b))
        {
            // The box's two corners may come in either order: (4, 1) and (1, 3) become min (1, 1)
            // and max (4, 3), which gives centre (2.5, 2) and size (3, 2).
            var min = Vector2.Min(a, b);
            var max = Vector2.Max(a, b);
            context.DrawRect((min + max) * 0.5f, max - min, Selected.WithAlpha(0.12f));
            Frame(context, min, max, 2f * pixel, Selected);
        }
        UnkeptStruts(context, level, pixel);
        Findings(context, level, pixel);
    }

    /// <summary>The struts a kept play-test structure had to anchors or the goal, dashed in red until the level changes again.</summary>
    private void UnkeptStruts(DrawContext ctx, LevelFile level, float pixel)
    {
        // The struts belong to one model revision; at any other revision their ends may no longer
        // fit the level, so nothing is drawn.
        if (EditorSession.Unkept is not { } unkept || unkept.ModelRevision != document!.ModelRevision)
        {
            return;
        }
        foreach (var strut in unkept.Struts)
        {
            var at = LevelGeometry.BallIndex(level, strut.Ball);
            if (at < 0)
            {
                continue;
            }
            var from = LevelGeometry.Read(level.balls[at].position);
            var along = strut.End - from;
            var length = along.Length();
            var dash = 10f * pixel;
            // Dashes and gaps are 10 pixels each. A strut 45 pixels long gets 0 to 10, 20 to 30
            // and 40 to 45, the last cut short by Min. At length zero the loop does not run, so
            // the division by length is never reached.
            for (var d = 0f; d < length; d += dash * 2f)
            {
                ctx.DrawLine(from + (along * (d / length)), from + (along * (MathF.Min(d + dash, length) / length)), 3f * pixel, Problem);
            }
            ctx.DrawText("not kept", (from + strut.End) * 0.5f + new Vector2(0f, 14f * pixel), 13f * pixel, Problem);
        }
    }

    private static void Grid(DrawContext ctx, Vector2 min, Vector2 max, float pixel)
    {
        // Must be above zero: the loop below multiplies by five until lines are six pixels apart,
        // and zero would never get there. A step of 0.25 at 0.05 units per pixel is 5 pixels, so
        // it becomes 1.25, or 25 pixels.
        var step = EditorSession.GridStep;
        // Lines closer than six pixels would only grey the view: thin them out by fives.
        while (step / pixel < 6f)
        {
            step *= 5f;
        }
        // Starting from a multiple of step at or below the left edge keeps the lines fixed in the
        // level as the camera pans; with step 1 and an edge at -3.2 the first is at -4.
        for (var x = MathF.Floor(min.X / step) * step; x <= max.X; x += step)
        {
            // Major lines fall on multiples of 5 world units, not on every fifth line: 10 is major
            // and 11 is not, and at a step of 5 all are. The tolerance of a hundredth of a step
            // absorbs the rounding that builds up from adding step repeatedly.
            var major = MathF.Abs(MathF.Round(x / 5f) * 5f - x) < step * 0.01f;
            ctx.DrawLine(new Vector2(x, min.Y), new Vector2(x, max.Y), pixel * (major ? 1.5f : 1f), major ? GridMajor : GridMinor);
        }
        for (var y = MathF.Floor(min.Y / step) * step; y <= max.Y; y += step)
        {
            var major = MathF.Abs(MathF.Round(y / 5f) * 5f - y) < step * 0.01f;
            ctx.DrawLine(new Vector2(min.X, y), new Vector2(max.X, y), pixel * (major ? 1.5f : 1f), major ? GridMajor : GridMinor);
        }
    }

    private static void Walls(DrawContext ctx, LevelFile level, float pixel)
    {
        for (var i = 0; i < level.walls.Length; i++)
        {
            var outline = LevelGeometry.Outline(level, new LevelElement(ElementKind.Wall, i));
            if (outline.Length != 4)
            {
                continue;
            }
            ctx.DrawPolygon(outline, WallFill);
            ctx.DrawPolygonOutline(outline, 2f * pixel, WallEdge);
            ctx.DrawText($"{level.walls[i].wall} wall", LevelGeometry.Read(level.walls[i].position), 14f * pixel, WallEdge);
        }
    }

    /// <summary>
    /// The camera's pan bounds, which hold its centre, the area a player can see by panning to
    /// them at the start view's size, and the start view itself.
    /// </summary>
    private static void CameraFrames(DrawContext ctx, LevelFile level, float pixel)
    {
        var c = level.camera;
        // Half of the player's view, at ViewAspect rather than the editor window's own aspect. Pan
        // bounds hold the camera's centre, so the visible area reaches this much further: minY 0
        // and maxY 4 at size 5 show -5 to 9.
        var reach = new Vector2(c.orthographicSize * LevelGeometry.ViewAspect, c.orthographicSize);
        var min = new Vector2(c.minX, c.minY);
        var max = new Vector2(c.maxX, c.maxY);
        Frame(ctx, min, max, 1.5f * pixel, Bounds.WithAlpha(0.6f));
        ctx.DrawText("pan bounds", new Vector2(c.minX, c.maxY) + new Vector2(4f, -12f) * pixel, 12f * pixel, Bounds.WithAlpha(0.8f), TextAlignment.Left);
        Frame(ctx, min - reach, max + reach, 2.5f * pixel, Bounds);
        ctx.DrawText("seen by panning", min - reach + new Vector2(6f, 12f) * pixel, 13f * pixel, Bounds, TextAlignment.Left);
        var view = LevelGeometry.Outline(level, LevelElement.Camera);
        if (view.Length == 4)
        {
            // Relies on the outline's corner order: 0 is the minimum, 2 the maximum and 3 the top
            // left, where the label goes.
            Frame(ctx, view[0], view[2], 2f * pixel, StartView);
            ctx.DrawText("start view", view[3] + new Vector2(6f, -12f) * pixel, 13f * pixel, StartView, TextAlignment.Left);
        }
    }

    private static void BallMarks(DrawContext ctx, LevelFile level, float pixel)
    {
        // Ball marks are sized from the goo radius and so zoom with the balls; only line widths
        // stay in pixels. The three tests are independent, so one ball can carry several marks.
        var r = level.goo.radius;
        foreach (var ball in level.balls)
        {
            var at = LevelGeometry.Read(ball.position);
            if (ball.spawn)
            {
                ctx.DrawRing(at, r * 1.25f, r * 1.25f + (3f * pixel), Spawn);
            }
            if (ball.pinned)
            {
                ctx.DrawCircle(at - new Vector2(0f, r * 0.9f), r * 0.28f, Pin);
                ctx.DrawCircle(at - new Vector2(0f, r * 0.9f), r * 0.14f, UiTheme.TextDark);
            }
            if (ball.noneFlag)
            {
                ctx.DrawLine(at + new Vector2(-r, -r) * 0.5f, at + new Vector2(r, r) * 0.5f, 3f * pixel, Problem.WithAlpha(0.8f));
            }
        }
        var queen = LevelGeometry.Read(level.queen.position);
        QueenLink(ctx, level, queen, level.queen.start, pixel);
        QueenLink(ctx, level, queen, level.queen.target, pixel);
    }

    private static void QueenLink(DrawContext ctx, LevelFile level, Vector2 queen, string? id, float pixel)
    {
        // The queen's start and target are ball ids; a negative index means no ball matched, and
        // the link is left out.
        var at = LevelGeometry.BallIndex(level, id);
        if (at >= 0)
        {
            ctx.DrawLine(queen, LevelGeometry.Read(level.balls[at].position), 2f * pixel, UiTheme.Secondary.WithAlpha(0.6f));
        }
    }

    private static void Mark(DrawContext ctx, LevelFile level, LevelElement e, Color colour, float width)
    {
        // Gears are kept out of the outlined kinds, so they reach the ring below, sized from
        // size[0]. An outline of fewer than three corners falls through as well.
        var outline = e.Kind is ElementKind.Ground or ElementKind.Hurdle or ElementKind.Wall or ElementKind.Decoration or ElementKind.Camera
            && !(e.Kind == ElementKind.Hurdle && level.hurdles[e.Index].type == "Gear")
            ? LevelGeometry.Outline(level, e)
            : [];
        if (outline.Length >= 3)
        {
            ctx.DrawPolygonOutline(outline, width, colour);
            if (e.Kind == ElementKind.Ground)
            {
                foreach (var corner in outline)
                {
                    ctx.DrawRect(corner, new Vector2(width * 3.5f), colour);
                }
            }
            return;
        }
        if (e.Kind == ElementKind.Strut && LevelGeometry.StrutEnds(level, e.Index) is var (a, b))
        {
            ctx.DrawLine(a, b, width * 2f, colour);
            return;
        }
        var at = LevelGeometry.Position(level, e);
        // Radii are in world units, except for a ground corner, whose radius follows the line
        // width and so stays the same on screen. A gear with size[0] of 2 gets 1.1, just outside
        // its edge.
        var radius = e.Kind switch
        {
            ElementKind.Ball => level.goo.radius * 1.3f,
            ElementKind.Goal => 0.7f,
            ElementKind.Queen => 0.45f,
            ElementKind.Hurdle => level.hurdles[e.Index].size[0] * 0.5f + 0.1f,
            ElementKind.GroundCorner => width * 3f,
            _ => 0.3f,
        };
        ctx.DrawRing(at, radius, radius + width, colour);
    }

    /// <summary>Each broken rule as a pulsing red mark at its element, with its message; past a few, only the marks.</summary>
    private void Findings(DrawContext ctx, LevelFile level, float pixel)
    {
        var findings = document!.Findings;
        // Swings between 0.4 and 1 about once a second, on unscaled time so that it does not
        // depend on timeScale.
        var pulse = 0.7f + (0.3f * MathF.Sin((float)Time.unscaledTime * 6f));
        for (var i = 0; i < findings.Count && i < MaxMarked; i++)
        {
            var finding = findings[i];
            Vector2 at;
            // The element wins over the position; the position also serves when the element named
            // is no longer in the level.
            if (finding.Element is { } e && LevelGeometry.Exists(level, e))
            {
                Mark(ctx, level, e, Problem.WithAlpha(pulse), 4f * pixel);
                at = LevelGeometry.Position(level, e);
            }
            else if (finding.Position is { } place)
            {
                at = place;
            }
            else
            {
                // A finding with no place still uses up its turn in i, so it counts towards both
                // MaxMarked and MaxLabelled.
                continue;
            }
            ctx.DrawCircle(at + new Vector2(0f, 34f * pixel), 13f * pixel, Problem);
            ctx.DrawText("!", at + new Vector2(0f, 34f * pixel), 20f * pixel, Color.white);
            if (i < MaxLabelled)
            {
                // Measured at the same 16f * pixel the text is drawn with, so the box fits at any
                // zoom; change both together.
                var size = ctx.MeasureText(finding.Message, 16f * pixel);
                var box = at + new Vector2(0f, 62f * pixel);
                ctx.DrawRoundedRect(box, size + new Vector2(20f, 10f) * pixel, 6f * pixel, Problem.WithAlpha(0.9f));
                ctx.DrawText(finding.Message, box, 16f * pixel, Color.white);
            }
        }
    }

    private static void Frame(DrawContext ctx, Vector2 min, Vector2 max, float width, Color colour)
    {
        // Corners run round the rectangle from min, since the outline joins neighbours in order;
        // swapping two would draw crossed lines.
        ReadOnlySpan<Vector2> corners = [min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y)];
        ctx.DrawPolygonOutline(corners, width, colour);
    }
}
