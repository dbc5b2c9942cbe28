/*
 * Turns the pointer and keyboard into edits of a LevelDocument. Each frame Update works out the
 * pointer's place in the level and what lies under it, zooms or pans, and then, unless a popup is
 * open, handles keys and the left button. The drag field says which gesture is running, and Press,
 * Hold and Release carry it from start to end. Moving and resizing are live edits, opened on the
 * press, changed while held and closed on release, while other changes go through a single Edit
 * call. The static commands return the text for the status line, so buttons can use them as well
 * as keys.
 */
using System.Numerics;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Editor;

/// <summary>
/// The editor's pointer and keys over the level: pick, shift-click and box-select; drag to move
/// (snapped to the grid), drag a corner or handle to reshape; place with the chosen tool; the
/// wheel zooms about the pointer and a right or middle drag pans; shortcuts for undo, redo, copy,
/// paste, delete, turning and sizing.
/// </summary>
public sealed class EditorController : Component
{
    /// <summary>How far past a small element, in screen pixels, a click still takes it.</summary>
    private const float PickPixels = 10f;

    /// <summary>The history's name for a drag that moves the selection.</summary>
    public const string MoveLabel = "move";

    /// <summary>
    /// Also serves as Copy's sign of success: duplicating compares the returned text with it before
    /// pasting.
    /// </summary>
    private const string Copied = "copied";

    public LevelDocument? document;
    public Camera? view;

    /// <summary>Said after an edit or a refused one, for the status line.</summary>
    public string status = "";

    /// <summary>
    /// Only one gesture runs at a time: a press or a pan starts only from None.
    /// </summary>
    private Drag drag;
    /// <summary>
    /// The pointer at the press, in world points; for a box it is the first corner.
    /// </summary>
    private Vector2 dragStart;
    /// <summary>
    /// Where the grabbed element stood at the press. A move is measured from it, and a resize takes
    /// it as the element's fixed middle.
    /// </summary>
    private Vector2 anchorStart;
    /// <summary>
    /// The offset last applied, so a pointer held still does not report a change on every frame.
    /// </summary>
    private Vector2 movedBy;
    private LevelElement dragged;
    /// <summary>
    /// Set only while a move is running. It is given the whole offset since the press, not the step
    /// since the last frame.
    /// </summary>
    private LiveMove? moving;

    private enum Drag
    {
        None,
        Move,
        Box,
        Resize,
        Pan,
    }

    /// <summary>
    /// In world points. Zooming and panning correct it after moving the camera, so the edits later
    /// in the frame see the right place.
    /// </summary>
    public Vector2 Pointer { get; private set; }

    /// <summary>The box being dragged out, in world points, while one is.</summary>
    public (Vector2 From, Vector2 To)? Box => drag == Drag.Box ? (dragStart, Pointer) : null;

    /// <summary>The first ball of a strut being made with the strut tool.</summary>
    public int? StrutFrom { get; private set; }

    public LevelElement? Hovered { get; private set; }

    /// <summary>
    /// Converts the pixel reach to world units, so elements are equally easy to hit at any zoom: at
    /// 0.02 units a pixel it is 0.2.
    /// </summary>
    public float PickSlack => view is null ? 0.1f : view.UnitsPerPixel * PickPixels;

    protected override void Update()
    {
        if (document is null || view is null)
        {
            return;
        }
        Pointer = World(Input.mousePosition);
        // What lies under the pointer matters for the next press, not while something is dragged.
        Hovered = drag is Drag.Move or Drag.Resize ? null : LevelPicking.At(document.Level, Pointer, PickSlack);
        // Runs before the popup check, so the view can still be zoomed and panned while a popup is
        // open.
        ZoomAndPan();
        // A popup open over the level (open, save as) has the keys and the pointer to itself.
        if (UiSystem.Current.TopPopup is not null)
        {
            return;
        }
        // Without this check, Backspace in a text field would also delete the selected elements.
        if (UiSystem.Current.Focused is not UiInputField)
        {
            Keys();
        }
        PointerEdits();
    }

    /// <summary>Snaps a world point to the grid while it is shown.</summary>
    public static Vector2 Snap(Vector2 point) => EditorSession.GridShown
        ? new Vector2(MathF.Round(point.X / EditorSession.GridStep) * EditorSession.GridStep, MathF.Round(point.Y / EditorSession.GridStep) * EditorSession.GridStep)
        : point;

    /// <summary>The corner handle of the one selected element that has a size, in world points.</summary>
    public Vector2? ResizeHandle()
    {
        // With several elements selected there is no handle, since a resize by dragging works on
        // one element.
        if (document is not { Selection.Count: 1 } d || LevelGeometry.Size(d.Level, d.Selection[0]) is null)
        {
            return null;
        }
        var outline = LevelGeometry.Outline(d.Level, d.Selection[0]);
        // Only an outline of four corners has a handle, and it sits on the third.
        return outline.Length == 4 ? outline[2] : null;
    }

    private void ZoomAndPan()
    {
        var wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0f && !UiSystem.Current.IsPointerOverUI)
        {
            var before = Pointer;
            // Each wheel step multiplies the size by 0.88, so one step in takes 10 to 8.8 and one
            // step out brings it back. The limits keep the view between 1.5 and 120.
            view!.orthographicSize = Math.Clamp(view.orthographicSize * MathF.Pow(0.88f, wheel), 1.5f, 120f);
            var after = World(Input.mousePosition);
            // The new size puts another world point under the pointer; shifting the camera by the
            // difference brings the old one back, so the zoom is centred on the pointer.
            view.transform.position += new Vector3(before - after, 0f);
            Pointer = before;
        }
        // Starting only from None keeps a right press from breaking into a move, resize or box.
        if (drag == Drag.None && (Input.GetMouseButtonDown(1) || Input.GetMouseButtonDown(2)))
        {
            drag = Drag.Pan;
        }
        if (drag == Drag.Pan)
        {
            if (!Input.GetMouseButton(1) && !Input.GetMouseButton(2))
            {
                drag = Drag.None;
                return;
            }
            var delta = new Vector2(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y")) * Input.PointerAxisUnit;
            // The camera goes against the pointer, so the level appears to follow the hand.
            view!.transform.position -= new Vector3(delta, 0f);
            Pointer = World(Input.mousePosition);
        }
        EditorSession.View = (new Vector2(view!.transform.position.X, view.transform.position.Y), view.orthographicSize);
    }

    private void PointerEdits()
    {
        var d = document!;
        if (Input.GetMouseButtonDown(0) && drag == Drag.None)
        {
            Press(d);
        }
        else if (Input.GetMouseButton(0))
        {
            Hold(d);
        }
        // The second half catches a release that was not seen, for example while a popup had the
        // frame: a drag whose button is no longer down is finished here, so no live edit stays
        // open.
        if (Input.GetMouseButtonUp(0) || (drag is Drag.Move or Drag.Resize or Drag.Box && !Input.GetMouseButton(0) && !Input.GetMouseButtonDown(0)))
        {
            Release(d);
        }
    }

    /// <summary>
    /// Tests from the most specific target to the least: a placing tool, the resize handle, a
    /// corner of selected ground, an element, and last empty space. The handle and the corners lie
    /// on the outline of a selected element, so testing the element first would move it instead of
    /// reshaping it.
    /// </summary>
    private void Press(LevelDocument d)
    {
        dragStart = Pointer;
        var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        if (EditorSession.Tool != EditorTool.Select)
        {
            Place(d, EditorSession.Tool, shift);
            return;
        }
        if (ResizeHandle() is { } handle && Vector2.Distance(handle, Pointer) <= PickSlack * 1.5f)
        {
            dragged = d.Selection[0];
            anchorStart = LevelGeometry.Position(d.Level, dragged);
            drag = Drag.Resize;
            // Opened before anything changes, so the whole drag becomes one step in the history.
            d.BeginLive("resize");
            return;
        }
        if (CornerUnderPointer(d) is { } corner)
        {
            if (shift)
            {
                d.Toggle(corner);
                return;
            }
            d.Select([corner]);
            BeginMove(d, corner);
            return;
        }
        if (Hovered is { } hit)
        {
            if (shift)
            {
                d.Toggle(hit);
                return;
            }
            // An element already in the selection leaves it as it is, so a group can be dragged by
            // any of its members.
            if (!d.IsSelected(hit))
            {
                d.Select([hit]);
            }
            BeginMove(d, hit);
            return;
        }
        // With shift held the selection survives the press, so the box can add to it.
        if (!shift)
        {
            d.Select([]);
        }
        drag = Drag.Box;
    }

    /// <summary>
    /// The selection must be set before this is called, because Movable reads it. The live edit is
    /// opened before the LiveMove is made, so the state to go back to is the one before the drag.
    /// </summary>
    private void BeginMove(LevelDocument d, LevelElement grabbed)
    {
        dragged = grabbed;
        anchorStart = LevelGeometry.Position(d.Level, grabbed);
        movedBy = Vector2.Zero;
        drag = Drag.Move;
        d.BeginLive(MoveLabel);
        moving = new LiveMove(d.Level, Movable(d));
    }

    private void Hold(LevelDocument d)
    {
        // An undo or a new level mid-drag ends the live edit: the drag has nothing left to move.
        if (drag is Drag.Move or Drag.Resize && !d.IsLive)
        {
            drag = Drag.None;
            moving = null;
            return;
        }
        switch (drag)
        {
            case Drag.Move:
                // Snaps the grabbed element's new place and not the offset, so that element lands
                // on the grid and the others keep their distance from it. With a step of 0.5, an
                // element at 0.3 pulled by 0.4 aims for 0.7, snaps to 0.5 and so moves by 0.2.
                var delta = Snap(anchorStart + (Pointer - dragStart)) - anchorStart;
                if (delta != movedBy && moving is not null)
                {
                    movedBy = delta;
                    moving.To(delta);
                    d.LiveChanged();
                }
                break;
            case Drag.Resize:
                var half = Snap(Pointer) - anchorStart;
                // Only a hurdle's own turn is taken into account; other kinds are measured along
                // the world axes.
                var angle = LevelGeometry.Rotation(d.Level, dragged) is { } turn && dragged.Kind == ElementKind.Hurdle ? turn : 0f;
                // Turns the reach back into the element's own axes; half the size on each axis is
                // its absolute value. For a hurdle turned by 90°, a pointer 3 across and 1 up from
                // the middle gives a size of 2 by 6.
                var local = LevelGeometry.Turn(half, Vector2.Zero, -angle);
                if (LevelGeometry.SetSize(d.Level, dragged, Vector2.Abs(local) * 2f))
                {
                    d.LiveChanged();
                }
                break;
        }
    }

    /// <summary>
    /// Closes the gesture. The drag field is cleared last, because the cases above that step still
    /// read it to choose what to do and say.
    /// </summary>
    private void Release(LevelDocument d)
    {
        switch (drag)
        {
            case Drag.Move:
            case Drag.Resize:
                // The status changes only when EndLive returns true.
                if (d.EndLive())
                {
                    status = drag == Drag.Move ? "moved" : "resized";
                }
                moving = null;
                break;
            case Drag.Box:
                var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
                // A box no larger than the pick distance counts as a click, and the selection
                // stays as the press left it.
                if (Vector2.Distance(dragStart, Pointer) > PickSlack)
                {
                    var from = dragStart;
                    var to = Pointer;
                    // Shift is read again at the release, and this second reading decides whether
                    // the boxed elements join the selection or replace it.
                    d.Select(LevelGeometry.Selectable(d.Level).Where(e => LevelPicking.InBox(d.Level, e, from, to)).ToArray(), add: shift);
                }
                break;
        }
        drag = Drag.None;
    }

    /// <summary>The selection less what would move twice: a corner of a selected piece, a strut beside its balls.</summary>
    private static LevelElement[] Movable(LevelDocument d)
    {
        var selected = d.Selection;
        // Struts are kept only if the selection holds nothing else.
        var onlyStruts = selected.All(e => e.Kind == ElementKind.Strut);
        // With a piece of ground and one of its corners selected, only the piece stays in the
        // list; a corner selected without its piece stays too.
        return selected.Where(e => (e.Kind != ElementKind.GroundCorner || !selected.Contains(e.Owner())) && (e.Kind != ElementKind.Strut || onlyStruts)).ToArray();
    }

    private LevelElement? CornerUnderPointer(LevelDocument d)
    {
        foreach (var e in d.Selection)
        {
            // A selected corner carries the index of its piece, so once one corner has been
            // grabbed the other corners of that piece can be grabbed as well.
            if (e.Kind is ElementKind.Ground or ElementKind.GroundCorner && LevelPicking.CornerAt(d.Level, e.Index, Pointer, PickSlack * 1.2f) is { } corner)
            {
                return new LevelElement(ElementKind.GroundCorner, e.Index, corner);
            }
        }
        return null;
    }

    private void Place(LevelDocument d, EditorTool tool, bool shift)
    {
        var at = Snap(Pointer);
        if (tool == EditorTool.Strut)
        {
            // A click that hits no ball also forgets the first ball, so the next strut starts
            // afresh.
            if (Hovered is not { Kind: ElementKind.Ball } ball)
            {
                StrutFrom = null;
                status = "a strut joins two balls: click one, then the other";
                return;
            }
            if (StrutFrom is not { } first)
            {
                // The first click changes nothing in the level; it only remembers the ball by its
                // index for the second click.
                StrutFrom = ball.Index;
                return;
            }
            // Cleared before the join is tried, so a refused join also starts over.
            StrutFrom = null;
            status = d.Edit("join", level => LevelEdits.Join(level, first, ball.Index)) ? "joined" : "those balls are one ball or joined already";
            return;
        }
        LevelElement placed = default;
        var label = $"add {tool.ToString().ToLowerInvariant()}";
        // Edit runs the function before it returns, which is why the placed element can be
        // selected right after. Holding shift adds a ball without joining it.
        d.Edit(label, level => placed = tool switch
        {
            EditorTool.Ball => LevelEdits.AddBall(level, at, join: !shift),
            EditorTool.Ground => LevelEdits.AddGround(level, at),
            EditorTool.Anchor => LevelEdits.AddAnchor(level, at),
            EditorTool.Spikes => LevelEdits.AddHurdle(level, "Spicke", at),
            EditorTool.Gear => LevelEdits.AddHurdle(level, "Gear", at),
            EditorTool.Water => LevelEdits.AddHurdle(level, "Water", at),
            EditorTool.Wall => LevelEdits.AddWall(level, at),
            _ => LevelEdits.AddDecoration(level, at),
        });
        d.Select([placed]);
        status = label;
    }

    /// <summary>
    /// The keys form one chain, so at most one command runs in a frame, and the earlier branch wins
    /// when two keys go down together.
    /// </summary>
    private void Keys()
    {
        var d = document!;
        var control = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        if (control)
        {
            if (Input.GetKeyDown(KeyCode.Z))
            {
                status = shift ? Redo(d) : Undo(d);
            }
            else if (Input.GetKeyDown(KeyCode.Y))
            {
                status = Redo(d);
            }
            else if (Input.GetKeyDown(KeyCode.C))
            {
                status = Copy(d);
            }
            else if (Input.GetKeyDown(KeyCode.V))
            {
                status = Paste(d, Snap(Pointer));
            }
            else if (Input.GetKeyDown(KeyCode.D))
            {
                var copied = Copy(d);
                // Pastes only when the copy succeeded. Otherwise an older clipboard would be
                // pasted in place of the selection, so the reason is shown instead.
                status = copied == Copied ? Paste(d, null) : copied;
            }
            else if (Input.GetKeyDown(KeyCode.A))
            {
                d.Select(LevelGeometry.Selectable(d.Level));
            }
            // Leaves even when no shortcut matched, so Ctrl+E does not also turn the selection.
            return;
        }
        if (Input.GetKeyDown(KeyCode.Delete) || Input.GetKeyDown(KeyCode.Backspace))
        {
            status = Delete(d);
        }
        else if (Input.GetKeyDown(KeyCode.Q) || Input.GetKeyDown(KeyCode.E))
        {
            // Q turns by a positive angle and E by a negative one; shift gives the fine step.
            var step = shift ? 1f : 15f;
            status = Rotate(d, Input.GetKeyDown(KeyCode.Q) ? step : -step);
        }
        else if (Input.GetKeyDown(KeyCode.PageUp) || Input.GetKeyDown(KeyCode.PageDown))
        {
            // The two factors are inverses, so growing and then shrinking returns to the same
            // size, apart from rounding.
            status = Scale(d, Input.GetKeyDown(KeyCode.PageUp) ? 1.1f : 1f / 1.1f);
        }
        else if (Input.GetKeyDown(KeyCode.G))
        {
            EditorSession.GridShown = !EditorSession.GridShown;
            status = EditorSession.GridShown ? $"grid on: snapping to {EditorSession.GridStep} m" : "grid off: no snapping";
        }
        else if (Input.GetKeyDown(KeyCode.Escape))
        {
            EditorSession.Tool = EditorTool.Select;
            StrutFrom = null;
            d.Select([]);
        }
        else if (Nudge() is { } nudge && d.Selection.Count > 0)
        {
            var nudged = Movable(d);
            // The offset is not snapped, so an element off the grid stays off it by the same
            // amount. The grid step is used even while the grid is hidden.
            d.Edit("nudge", level => new LiveMove(level, nudged).To(nudge * (shift ? 0.05f : EditorSession.GridStep)));
        }
    }

    /// <summary>
    /// Null when no arrow went down in this frame; holding an arrow does not repeat the nudge.
    /// </summary>
    private static Vector2? Nudge() =>
        Input.GetKeyDown(KeyCode.LeftArrow) ? -Vector2.UnitX
        : Input.GetKeyDown(KeyCode.RightArrow) ? Vector2.UnitX
        : Input.GetKeyDown(KeyCode.UpArrow) ? Vector2.UnitY
        : Input.GetKeyDown(KeyCode.DownArrow) ? -Vector2.UnitY
        : null;

    public static string Undo(LevelDocument d)
    {
        // Read before undoing, since afterwards the label names the step before the one taken
        // back.
        var label = d.History.UndoLabel;
        return d.Undo() ? $"undid {label}" : "nothing to undo";
    }

    public static string Redo(LevelDocument d)
    {
        // Read before redoing for the same reason: the redone step leaves the redo stack.
        var label = d.History.RedoLabel;
        return d.Redo() ? $"redid {label}" : "nothing to redo";
    }

    public static string Copy(LevelDocument d)
    {
        var copied = LevelEdits.Copy(d.Level, d.Selection.ToArray());
        // An empty copy is refused before the clipboard is touched, so what was copied earlier can
        // still be pasted.
        if (LevelEdits.IsEmptyCopy(copied))
        {
            return "nothing copied: select balls, ground, anchors, hurdles, walls or decoration";
        }
        EditorSession.Clipboard = copied;
        return Copied;
    }

    /// <summary>Pastes the clipboard with its first element at <paramref name="at"/>, or one grid step off the original.</summary>
    public static string Paste(LevelDocument d, Vector2? at)
    {
        if (EditorSession.Clipboard is not { } copied)
        {
            return "nothing to paste";
        }
        var first = FirstPlace(copied);
        // One offset is used for everything, so the pasted elements keep their layout. Without a
        // target they go right and down by the grid step but at least 0.5, so a step of 0.25 gives
        // (0.5, -0.5) and the copy does not hide the original.
        var offset = at is { } target ? target - first : new Vector2(1f, -1f) * Math.Max(EditorSession.GridStep, 0.5f);
        List<LevelElement> pasted = [];
        d.Edit("paste", level => pasted = LevelEdits.Paste(level, copied, offset));
        d.Select(pasted);
        return "pasted";
    }

    public static string Delete(LevelDocument d)
    {
        if (d.Selection.Count == 0)
        {
            return "nothing selected";
        }
        // A copy of the selection, so the edit works from a fixed list.
        var doomed = d.Selection.ToArray();
        string? refused = null;
        d.Edit("delete", level => refused = LevelEdits.Delete(level, doomed));
        // Elements are named by kind and index, and after a deletion an old index could mean
        // another element, so the selection is emptied, even when the deletion was refused.
        d.Select([]);
        return refused ?? "deleted";
    }

    public static string Rotate(LevelDocument d, float degrees)
    {
        // Corners, struts and the camera are left out, so a selection of nothing else only gets
        // the message.
        var turning = d.Selection.Where(e => e.Kind is not (ElementKind.GroundCorner or ElementKind.Strut or ElementKind.Camera)).ToArray();
        if (turning.Length == 0)
        {
            return "select something to turn";
        }
        // One element turns about its own position, several about the average of their positions:
        // (0, 0) and (4, 2) turn about (2, 1). It is worked out before the edit, so it stays put
        // while the elements move.
        var pivot = turning.Length == 1 ? LevelGeometry.Position(d.Level, turning[0])
            : turning.Aggregate(Vector2.Zero, (sum, e) => sum + LevelGeometry.Position(d.Level, e)) / turning.Length;
        d.Edit("turn", level =>
        {
            foreach (var e in turning)
            {
                LevelGeometry.Rotate(level, e, degrees, pivot);
            }
        });
        // The format writes the sign out, giving +15° or -1°.
        return $"turned {degrees:+0;-0}°";
    }

    public static string Scale(LevelDocument d, float factor)
    {
        // Ground is let in by its kind, anything else only if it has a size.
        var sized = d.Selection.Where(e => e.Kind == ElementKind.Ground || LevelGeometry.Size(d.Level, e) is not null).ToArray();
        if (sized.Length == 0)
        {
            return "select ground, a hurdle, a wall, decoration or the camera to resize";
        }
        d.Edit("resize", level =>
        {
            foreach (var e in sized)
            {
                LevelGeometry.Scale(level, e, factor);
            }
        });
        return factor > 1f ? "grown" : "shrunk";
    }

    /// <summary>
    /// The point a paste brings to its target, taken from the first list that has an entry; ground
    /// counts by its centre. If these lists are all empty it is zero, and the target itself becomes
    /// the offset.
    /// </summary>
    private static Vector2 FirstPlace(LevelFile copied) =>
        copied.balls.Length > 0 ? LevelGeometry.Read(copied.balls[0].position)
        : copied.ground.Length > 0 ? LevelGeometry.Centre(copied.ground[0].points)
        : copied.anchors.Length > 0 ? LevelGeometry.Read(copied.anchors[0].position)
        : copied.hurdles.Length > 0 ? LevelGeometry.Read(copied.hurdles[0].position)
        : copied.walls.Length > 0 ? LevelGeometry.Read(copied.walls[0].position)
        : copied.movers.Length > 0 ? LevelGeometry.Read(copied.movers[0].position)
        : Vector2.Zero;

    /// <summary>
    /// Drops the depth, as the level is edited in two dimensions. The camera must be set, which
    /// Update checks before anything gets here.
    /// </summary>
    private Vector2 World(Vector3 screen)
    {
        var p = view!.ScreenToWorldPoint(screen);
        return new Vector2(p.X, p.Y);
    }
}
