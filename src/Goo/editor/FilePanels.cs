using System.Numerics;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Editor;

/// <summary>
/// The editor's file popups: Open lists the player's own levels and the game's, which open as
/// copies; Save as names the level's file in the player's level folder. Opening over unsaved
/// edits asks for a second click first.
/// </summary>
public sealed class FilePanels : Component
{
    private const int ListedLevels = 10;

    public LevelDocument? document;
    public EditorCanvas? canvas;
    public UiPopup? open;
    public UiRect? mine;
    public UiPopup? saveAs;
    public UiInputField? fileName;
    public UiLabel? saveAsSaid;

    private readonly List<GameObject> listed = new();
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
        UiFactory.Label(window, "Game", "The game's levels (open as copies)", UiTheme.BodySize, UiAnchors.TopRight, new Vector2(-400f, -150f), new Vector2(760f, 60f), UiTheme.Accent);
        var shipped = EditorSession.Catalog.levels;
        for (var i = 0; i < shipped.Length && i < 20; i++)
        {
            var file = shipped[i];
            var column = i / 10;
            var row = i % 10;
            var caption = LevelLoader.ReadName(Path.Combine(GameScenes.LevelFolder, file)) ?? $"{i + 1}  {file}";
            var button = UiFactory.Button(window, $"Game{i + 1}", caption, UiAnchors.TopRight, new Vector2(-590f + (column * 380f), -225f - (row * 62f)), new Vector2(360f, 54f), () => panels.OpenCopy(file), UiTheme.PanelLight);
            Small(button);
        }

        panels.saveAs = UiFactory.Popup(root, "SaveAs", "Save as", new Vector2(1000f, 520f));
        var form = panels.saveAs.window!;
        UiFactory.Label(form, "Folder", "in the data folder's levels/", UiTheme.CaptionSize, UiAnchors.Top, new Vector2(0f, -140f), new Vector2(900f, 50f), UiTheme.TextMuted);
        panels.fileName = UiFactory.InputField(form, "Name", "file name", LevelLibrary.MaxNameLength, UiAnchors.Center, new Vector2(0f, 10f), new Vector2(800f, 80f));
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
        armed = null;
        ListMine();
        open?.gameObject.SetActive(true);
    }

    public void ShowSaveAs()
    {
        if (fileName is not null && document is not null)
        {
            fileName.text = Path.GetFileNameWithoutExtension(document.Draft.SuggestedFileName);
        }
        if (saveAsSaid is not null)
        {
            saveAsSaid.text = "";
        }
        saveAs?.gameObject.SetActive(true);
    }

    private void ListMine()
    {
        foreach (var o in listed)
        {
            Destroy(o);
        }
        listed.Clear();
        if (mine is null)
        {
            return;
        }
        var levels = EditorSession.Library?.List() ?? [];
        if (levels.Count == 0)
        {
            listed.Add(UiFactory.Label(mine, "None", "none yet: levels you save show here", UiTheme.CaptionSize, UiAnchors.Top, new Vector2(0f, -40f), new Vector2(640f, 50f), UiTheme.TextMuted).gameObject);
        }
        for (var i = 0; i < levels.Count && i < ListedLevels; i++)
        {
            var level = levels[i];
            var caption = level.Problem is null ? level.Name : $"{level.Name}  (needs fixing)";
            var button = UiFactory.Button(mine, level.FileName, caption, UiAnchors.Top, new Vector2(0f, -35f - (i * 62f)), new Vector2(640f, 54f), () => OpenMine(level.FileName), level.Problem is null ? UiTheme.PanelLight : UiTheme.Secondary);
            Small(button);
            listed.Add(button.gameObject);
        }
        if (levels.Count > ListedLevels)
        {
            listed.Add(UiFactory.Label(mine, "More", $"and {levels.Count - ListedLevels} more in the levels folder", UiTheme.CaptionSize, UiAnchors.Bottom, new Vector2(0f, 10f), new Vector2(640f, 40f), UiTheme.TextMuted).gameObject);
        }
    }

    private void OpenMine(string file)
    {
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
        armed = null;
        if (draft is null)
        {
            Log.Warning($"editor: not opened: {error}");
            canvas?.Say($"not opened: {error}");
            return;
        }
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
        if (!library.SaveAs(document.Draft, name, replace: false, out var error))
        {
            saveAsSaid.text = error ?? "not saved";
            return;
        }
        document.Saved();
        saveAs?.gameObject.SetActive(false);
        canvas?.Say(document.Finding is { } finding ? $"saved {document.Draft.FileName}, but the game would refuse it: {finding.Message}" : $"saved {document.Draft.FileName}");
    }
}
