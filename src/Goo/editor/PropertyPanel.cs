/*
 * Draws the rows that PropertyRows gives for the document's selection and turns clicks and typed
 * text into document edits. LateUpdate compares the document's revision with the one last drawn
 * and, when they differ, destroys the old row objects and builds the current page afresh. Widgets
 * are therefore never updated in place, and a change that leaves the revision alone, such as
 * turning a page or refusing a value, sets shownRevision to -1 to force a redraw. Nothing is drawn
 * until document and rows have been set.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Editor;

/// <summary>
/// The panel on the right: what is selected and its properties, each with buttons that step or
/// switch it, or a field to type it, as one undoable edit; with nothing selected, the level's own
/// name, hint and tuning. Rows beyond the panel's height go on further pages.
/// </summary>
public sealed class PropertyPanel : Component
{
    private const float RowHeight = 64f;

    /// <summary>Where the pager sits, down from the panel's top; rows stop above it.</summary>
    private const float PagerAt = -750f;

    public LevelDocument? document;
    public UiRect? rows;
    public UiLabel? heading;
    public UiInputField? levelName;
    public UiInputField? hint;

    /// <summary>Where a refused value is told (the status line).</summary>
    public Action<string>? say;

    /// <summary>
    /// The objects made for the page on view, notes and pager included; whatever a redraw creates
    /// must be added here, or it stays on screen after the next one.
    /// </summary>
    private readonly List<GameObject> shown = new();
    /// <summary>
    /// A copy of the selection last drawn, kept to tell an edit of the same elements, which stays
    /// on its page, from a new selection, which starts at page 0.
    /// </summary>
    private readonly List<LevelElement> shownSelection = new();
    /// <summary>
    /// The revision last drawn; -1 asks for a redraw at the next LateUpdate.
    /// </summary>
    private int shownRevision = -1;
    private int page;

    /// <summary>The page of rows shown, from 0, and how many there are.</summary>
    public int Page => page;

    public int PageCount { get; private set; } = 1;

    /// <summary>Shows the next (+1) or previous (−1) page of rows; the ends stay put.</summary>
    public void Turn(int by)
    {
        // At either end the clamp gives the same page back, and no redraw is asked for.
        var turned = Math.Clamp(page + by, 0, PageCount - 1);
        if (turned != page)
        {
            page = turned;
            shownRevision = -1;
        }
    }

    protected override void LateUpdate()
    {
        // Mid-drag the values change every frame; the panel catches up when the drag ends.
        if (document is null || rows is null || document.Revision == shownRevision || document.IsLive)
        {
            return;
        }
        shownRevision = document.Revision;
        var level = document.Level;
        var selection = document.Selection;
        if (heading is not null)
        {
            heading.text = selection.Count switch
            {
                0 => "Level",
                1 => Describe(selection[0]),
                var n => $"{n} selected",
            };
        }
        var levelWide = selection.Count == 0;
        foreach (var field in (UiInputField?[])[levelName, hint])
        {
            field?.gameObject.SetActive(levelWide);
        }
        // A field being typed in is left alone, since a redraw would overwrite the unfinished
        // text.
        if (levelName is { IsFocused: false })
        {
            levelName.text = level.name ?? "";
        }
        if (hint is { IsFocused: false })
        {
            hint.text = level.hint ?? "";
        }
        foreach (var o in shown)
        {
            Destroy(o);
        }
        shown.Clear();
        if (!selection.SequenceEqual(shownSelection))
        {
            shownSelection.Clear();
            shownSelection.AddRange(selection);
            page = 0;
        }
        // The level's own rows start 140 lower, as the name and hint fields are on view just then.
        var top = levelWide ? -250f : -110f;
        var list = PropertyRows.For(level, selection);
        // The space between the first row and the pager, less a margin of 40, in whole rows: (-250
        // + 750 - 40) / 64 gives 7 for the level, (-110 + 750 - 40) / 64 gives 9 for an element.
        var perPage = (int)((top - PagerAt - 40f) / RowHeight);
        // Division rounded up: the level's 11 rows at 7 a page give (11 + 6) / 7 = 2 pages. An
        // empty list still counts as one page.
        PageCount = Math.Max(1, (list.Count + perPage - 1) / perPage);
        // An edit can shorten the list under the reader. Switching off the swing of a spike hurdle
        // takes it from 11 rows to 7, so page 1 no longer exists and page 0 is shown.
        page = Math.Clamp(page, 0, PageCount - 1);
        var first = page * perPage;
        for (var i = first; i < list.Count && i < first + perPage; i++)
        {
            Row(list[i], new Vector2(0f, top - ((i - first) * RowHeight)));
        }
        if (PageCount > 1)
        {
            Pager();
        }
        var onPage = Math.Min(perPage, list.Count - first);
        // The note needs free space below the last row, so at least two row places must be empty.
        // With 7 a page the full first page has none, while the second holds 4 rows and gets the
        // note.
        if (levelWide && onPage < perPage - 1)
        {
            var note = UiFactory.Label(rows, "Camera", "Click the white start-view frame\nfor the camera and its pan bounds.", UiTheme.CaptionSize, UiAnchors.Top, new Vector2(0f, top - (onPage * RowHeight) - 50f), new Vector2(420f, 90f), UiTheme.TextMuted);
            shown.Add(note.gameObject);
        }
        // PropertyRows.For gives no rows for several elements, so the note can stand where the
        // rows would.
        if (selection.Count > 1)
        {
            var note = UiFactory.Label(rows, "Many", "Q / E turn them together,\nPage Up / Down size them,\ndrag to move them.", UiTheme.CaptionSize, UiAnchors.Top, new Vector2(0f, top - 60f), new Vector2(400f, 160f), UiTheme.TextMuted);
            shown.Add(note.gameObject);
        }
    }

    private void Pager()
    {
        var previous = UiFactory.Button(rows!, "PreviousRows", "<", UiAnchors.Top, new Vector2(-150f, PagerAt), new Vector2(90f, 54f), () => Turn(-1), UiTheme.PanelLight);
        previous.interactable = page > 0;
        var label = UiFactory.Label(rows!, "RowsPage", $"{page + 1} of {PageCount}", UiTheme.CaptionSize, UiAnchors.Top, new Vector2(0f, PagerAt), new Vector2(180f, 50f), UiTheme.TextMuted);
        var next = UiFactory.Button(rows!, "NextRows", ">", UiAnchors.Top, new Vector2(150f, PagerAt), new Vector2(90f, 54f), () => Turn(1), UiTheme.PanelLight);
        next.interactable = page < PageCount - 1;
        shown.AddRange([previous.gameObject, label.gameObject, next.gameObject]);
    }

    private void Row(PropertyRow row, Vector2 at)
    {
        var line = UiFactory.Rect(rows!, row.Name, UiAnchors.Top, at, new Vector2(430f, RowHeight - 6f));
        shown.Add(line.gameObject);
        var name = UiFactory.Label(line, "Name", row.Name, UiTheme.CaptionSize, UiAnchors.Left, new Vector2(100f, 0f), new Vector2(200f, 50f), UiTheme.TextMuted);
        name.alignment = TextAlignment.Left;
        // Read once, as the row is made; a later value appears through the redraw that follows its
        // edit.
        var text = row.Value(document!.Level);
        var label = $"set {row.Name}";
        if (row.Typed is { } typed)
        {
            var field = UiFactory.InputField(line, "Value", row.Name, Scenes.LevelLimits.TextLength, UiAnchors.Right, new Vector2(-140f, 0f), new Vector2(150f, 50f));
            field.text = text;
            field.onSubmit.Add(entered => Type(label, typed, entered));
        }
        else
        {
            var value = UiFactory.Label(line, "Value", text, UiTheme.CaptionSize, UiAnchors.Right, new Vector2(-140f, 0f), new Vector2(130f, 50f));
            // A single switch button is wider than the step buttons (76 against 56), so the value
            // moves 10 to the left.
            if (row.Less is null && row.More is not null)
            {
                value.GetComponent<UiRect>()!.anchoredPosition = new Vector2(-150f, 0f);
            }
        }
        // Two edits make a pair of step buttons and a lone More makes one switch button. A row
        // with neither, such as a ball's id, gets no button and can at most be typed.
        if (row.Less is { } less && row.More is { } more)
        {
            UiFactory.Button(line, "Less", "-", UiAnchors.Right, new Vector2(-245f, 0f), new Vector2(56f, 50f), () => document.Edit(label, less), UiTheme.PanelLight);
            UiFactory.Button(line, "More", "+", UiAnchors.Right, new Vector2(-35f, 0f), new Vector2(56f, 50f), () => document.Edit(label, more), UiTheme.PanelLight);
        }
        else if (row.More is { } change)
        {
            UiFactory.Button(line, "Change", "switch", UiAnchors.Right, new Vector2(-40f, 0f), new Vector2(76f, 50f), () => document.Edit(label, change), UiTheme.PanelLight);
        }
    }

    /// <summary>Takes a typed value as one edit; a refused one is told, and the row shows the value as it stands again.</summary>
    private void Type(string label, Func<Scenes.LevelFile, string, string?> typed, string entered)
    {
        // Filled in by the edit's own callback, so it can be read as soon as Edit returns.
        string? refused = null;
        document!.Edit(label, l => refused = typed(l, entered));
        if (refused is not null)
        {
            say?.Invoke(refused);
            // A refused value leaves the level as it was, so the redraw is forced in order to
            // replace the typed text.
            shownRevision = -1;
        }
    }

    /// <summary>
    /// Reads the level's lists by the element's index, so the element must still exist in them.
    /// Corners are counted from 0 inside and shown from 1.
    /// </summary>
    private string Describe(LevelElement e)
    {
        var level = document!.Level;
        return e.Kind switch
        {
            ElementKind.Ball => $"Ball {level.balls[e.Index].id}",
            ElementKind.Hurdle => level.hurdles[e.Index].type == "Spicke" ? "Spikes" : level.hurdles[e.Index].type,
            ElementKind.Wall => $"{level.walls[e.Index].wall} wall",
            ElementKind.GroundCorner => $"Ground corner {e.Corner + 1}",
            ElementKind.Camera => "Camera",
            _ => e.Kind.ToString(),
        };
    }
}
