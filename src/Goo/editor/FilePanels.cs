/*
 * Builds the two popups once and wires their controls to one FilePanels component. ShowOpen takes
 * a fresh list of the player's levels, picks the page and fills the rows; Turn pages through that
 * same list without reading it again. A click on a level passes through Confirmed, is loaded as a
 * draft, and ends in Opened, which hands the draft to EditorSession or reports why it could not be
 * loaded. SaveAs writes the current draft through the player's library and then tells the document
 * it was saved.
 */
using System.Numerics;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Editor;

/// <summary>
/// The editor's file popups: Open lists the player's own levels a page at a time and the game's,
/// which open as copies; Save as names the level's file in the player's level folder. Opening
/// over unsaved edits asks for a second click first.
/// </summary>
public sealed class FilePanels : Component
{
    /// <summary>The player's levels listed at once; the pager under them turns to the rest.</summary>
    public const int PerPage = 8;

    public LevelDocument? document;
    public EditorCanvas? canvas;
    public UiPopup? open;
    public UiRect? mine;
    public UiPopup? saveAs;
    public UiInputField? fileName;
    public UiLabel? saveAsSaid;
    public UiButton? previousPage;
    public UiButton? nextPage;
    public UiLabel? pageLabel;

    private readonly List<GameObject> listed = new();
    /// <summary>
    /// The list as it stood when ShowOpen last ran; page is an index into it, so the two must
    /// change together.
    /// </summary>
    private IReadOnlyList<MyLevel> levels = [];
    private int page;
    /// <summary>
    /// The file whose first click brought up the unsaved-edits warning, or null when no click is
    /// waiting for its second.
    /// </summary>
    private string? armed;

    public static FilePanels Build(UiRect root, LevelDocument document, EditorCanvas canvas)
    {
        var panels = root.gameObject.AddComponent<FilePanels>();
        panels.document = document;
        panels.canvas = canvas;

        panels.open = UiFactory.Popup(root, "Open", "Open a level", new Vector2(1560f, 900f));
        var window = panels.open.window!;
        UiFactory.Label(window, "Mine", "My levels", UiTheme.BodySize, UiAnchors.TopLeft, new Vector2(380f, -150f), new Vector2(660f, 60f), UiTheme.Accent);
        panels.mine = UiFactory.Rect(window, "MineList", UiAnchors.TopLeft, new Vector2(380f, -480f), new Vector2(660f, 600f));
        panels.previousPage = UiFactory.Button(window, "PreviousPage", "<", UiAnchors.TopLeft, new Vector2(170f, -790f), new Vector2(100f, 60f), () => panels.Turn(-1), UiTheme.PanelLight);
        panels.pageLabel = UiFactory.Label(window, "Page", "", UiTheme.CaptionSize, UiAnchors.TopLeft, new Vector2(380f, -790f), new Vector2(300f, 50f), UiTheme.TextMuted);
        panels.nextPage = UiFactory.Button(window, "NextPage", ">", UiAnchors.TopLeft, new Vector2(590f, -790f), new Vector2(100f, 60f), () => panels.Turn(1), UiTheme.PanelLight);
        UiFactory.Label(window, "Game", "The game's levels (open as copies)", UiTheme.BodySize, UiAnchors.TopRight, new Vector2(-400f, -150f), new Vector2(760f, 60f), UiTheme.Accent);
        var shipped = EditorSession.Catalog.levels;
        // Two columns of ten, so files after the twentieth get no button. The fourteenth (i = 13)
        // falls in column 1, row 3, at x −210 and y −411.
        for (var i = 0; i < shipped.Length && i < 20; i++)
        {
            // A local for each pass: the click handler runs long after the loop, when i has
            // already moved on.
            var file = shipped[i];
            var column = i / 10;
            var row = i % 10;
            // When no name can be read, the caption falls back to the number and file name.
            var caption = LevelLoader.ReadName(Path.Combine(GameScenes.LevelFolder, file)) ?? $"{i + 1}  {file}";
            var button = UiFactory.Button(window, $"Game{i + 1}", caption, UiAnchors.TopRight, new Vector2(-590f + (column * 380f), -225f - (row * 62f)), new Vector2(360f, 54f), () => panels.OpenCopy(file), UiTheme.PanelLight);
            Small(button);
        }

        panels.saveAs = UiFactory.Popup(root, "SaveAs", "Save as", new Vector2(1000f, 520f));
        var form = panels.saveAs.window!;
        UiFactory.Label(form, "Folder", "in the data folder's levels/", UiTheme.CaptionSize, UiAnchors.Top, new Vector2(0f, -140f), new Vector2(900f, 50f), UiTheme.TextMuted);
        panels.fileName = UiFactory.InputField(form, "Name", "file name", LevelLibrary.MaxNameLength, UiAnchors.Center, new Vector2(0f, 10f), new Vector2(800f, 80f));
        // Submitting the field does the same as the Save button; the handler's argument is ignored
        // because SaveAs reads the field itself.
        panels.fileName.onSubmit.Add(_ => panels.SaveAs());
        panels.saveAsSaid = UiFactory.Label(form, "Said", "", UiTheme.CaptionSize, UiAnchors.Center, new Vector2(0f, -70f), new Vector2(900f, 50f), UiTheme.Secondary);
        UiFactory.Button(form, "Save", "Save", UiAnchors.Bottom, new Vector2(0f, 90f), new Vector2(320f, 100f), panels.SaveAs, UiTheme.Success);
        return panels;
    }

    /// <summary>A list entry's caption at caption size, so a level's name fits its row.</summary>
    private static void Small(UiButton button)
    {
        if (button.transform.Find("Caption")?.gameObject.GetComponent<UiLabel>() is { } caption)
        {
            caption.fontSize = UiTheme.CaptionSize;
        }
    }

    public void ShowOpen()
    {
        // A warning from an earlier visit must not count as the first click of this one.
        armed = null;
        levels = EditorSession.Library?.List() ?? [];
        // The page of the level open now, so Open lands where the player left off.
        var current = levels.ToList().FindIndex(l => l.FileName == document?.Draft.FileName);
        // The level at index 17 is on page 2 (17 / 8). When the open level is not in the list, the
        // last page shown is kept, clamped because the list may have become shorter.
        page = current >= 0 ? current / PerPage : Math.Clamp(page, 0, PageCount - 1);
        ListMine();
        open?.gameObject.SetActive(true);
    }

    /// <summary>
    /// Rounds up: 8 levels give 15 / 8 = 1 page and 9 give 16 / 8 = 2. The minimum of 1 covers an
    /// empty list, where Math.Clamp would otherwise get an upper bound of −1 and throw.
    /// </summary>
    public int PageCount => Math.Max(1, (levels.Count + PerPage - 1) / PerPage);

    /// <summary>The page of the player's levels shown, from 0.</summary>
    public int Page => page;

    /// <summary>Shows the next (+1) or previous (−1) page of the player's levels; the ends stay put.</summary>
    public void Turn(int by)
    {
        var turned = Math.Clamp(page + by, 0, PageCount - 1);
        if (turned != page)
        {
            // The page is set before the list is filled, since ListMine works out its rows, label
            // and buttons from it.
            page = turned;
            ListMine();
        }
    }

    public void ShowSaveAs()
    {
        if (fileName is not null && document is not null)
        {
            // Filled in anew at each showing, so a name typed earlier and not used is gone.
            fileName.text = Path.GetFileNameWithoutExtension(document.Draft.SuggestedFileName);
        }
        if (saveAsSaid is not null)
        {
            // Clears the message of an earlier failed save.
            saveAsSaid.text = "";
        }
        saveAs?.gameObject.SetActive(true);
    }

    private void ListMine()
    {
        // Rows are made anew on every call, so the old ones go first; the "none yet" label is in
        // the same list and goes with them.
        foreach (var o in listed)
        {
            Destroy(o);
        }
        listed.Clear();
        if (mine is null)
        {
            return;
        }
        if (levels.Count == 0)
        {
            listed.Add(UiFactory.Label(mine, "None", "none yet: levels you save show here", UiTheme.CaptionSize, UiAnchors.Top, new Vector2(0f, -40f), new Vector2(640f, 50f), UiTheme.TextMuted).gameObject);
        }
        // The last page may be short: page 2 of 19 levels shows indexes 16 to 18.
        for (var i = page * PerPage; i < levels.Count && i < (page + 1) * PerPage; i++)
        {
            var level = levels[i];
            var caption = level.Problem is null ? level.Name : $"{level.Name}  (needs fixing)";
            var row = i - (page * PerPage);
            // Rows are 70 apart, so the eighth is at −525 in a list 600 high; a larger PerPage
            // needs a taller list. A level with a problem can still be clicked, and the library
            // decides whether it opens.
            var button = UiFactory.Button(mine, level.FileName, caption, UiAnchors.Top, new Vector2(0f, -35f - (row * 70f)), new Vector2(640f, 60f), () => OpenMine(level.FileName), level.Problem is null ? UiTheme.PanelLight : UiTheme.Secondary);
            Small(button);
            listed.Add(button.gameObject);
        }
        // With a single page the pager is hidden, though its label and buttons are still brought
        // up to date below.
        var paged = PageCount > 1;
        foreach (var part in (Component?[])[previousPage, nextPage, pageLabel])
        {
            part?.gameObject.SetActive(paged);
        }
        if (pageLabel is not null)
        {
            pageLabel.text = $"{page + 1} of {PageCount}  ({levels.Count} levels)";
        }
        if (previousPage is not null && nextPage is not null)
        {
            previousPage.interactable = page > 0;
            nextPage.interactable = page < PageCount - 1;
        }
    }

    private void OpenMine(string file)
    {
        // The library is checked first because Confirmed has effects: it arms the file and speaks
        // to the player. Without a library the click does nothing.
        if (EditorSession.Library is { } library && Confirmed(file))
        {
            Opened(library.Open(file, out var error), error);
        }
    }

    private void OpenCopy(string file)
    {
        if (Confirmed(file))
        {
            Opened(LevelLibrary.OpenCopy(Path.Combine(GameScenes.LevelFolder, file), out var error), error);
        }
    }

    /// <summary>Opening over unsaved edits takes a second click on the same level.</summary>
    private bool Confirmed(string file)
    {
        // Clicking A and then B warns twice, since B replaces A as the armed file; only a second
        // click on B goes through. Without unsaved edits the first click is enough.
        if (document is { Draft.HasChanges: true } && armed != file)
        {
            armed = file;
            canvas?.Say("the level has unsaved edits: click the level again to drop them, or Save first");
            return false;
        }
        return true;
    }

    private void Opened(LevelDraft? draft, string? error)
    {
        // Cleared on failure too, so that trying the same file again over unsaved edits asks
        // again.
        armed = null;
        // The session is untouched at this point: the open level and its edits stay, and so does
        // the popup, for another choice.
        if (draft is null)
        {
            Log.Warning($"editor: not opened: {error}");
            canvas?.Say($"not opened: {error}");
            return;
        }
        // Must come before Finding is read below. The session's document object stays the same and
        // only its draft is replaced, so a reference to it held here then reports on the new
        // level.
        EditorSession.Open(draft);
        open?.gameObject.SetActive(false);
        canvas?.Say(document?.Finding is { } finding ? $"opened; the game would refuse it: {finding.Message}" : "opened");
    }

    private void SaveAs()
    {
        if (document is null || fileName is null || saveAsSaid is null)
        {
            return;
        }
        if (EditorSession.Library is not { } library)
        {
            saveAsSaid.text = "this run has no level folder";
            return;
        }
        var name = fileName.text.Trim();
        // Lets a save already being written finish first, so that two writes of the level do not
        // overlap.
        EditorFiles.WaitForSave();
        // On failure the reason is shown in the popup, which stays open so another name can be
        // tried.
        if (!library.SaveAs(document.Draft, name, replace: false, out var error))
        {
            saveAsSaid.text = error ?? "not saved";
            return;
        }
        // Raises Revision but not ModelRevision, so the title can follow while the drawn level is
        // not rebuilt.
        document.Saved();
        saveAs?.gameObject.SetActive(false);
        // Breaking the loader's rules does not stop a save, so unfinished work can be kept; the
        // player is only told about it.
        canvas?.Say(document.Finding is { } finding ? $"saved {document.Draft.FileName}, but the game would refuse it: {finding.Message}" : $"saved {document.Draft.FileName}");
    }
}
