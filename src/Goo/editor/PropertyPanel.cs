using System.Numerics;
using Goo.Platform;

namespace Goo.Editor;

/// <summary>
/// The panel on the right: what is selected and its properties, each with buttons that step or
/// switch it as one undoable edit; with nothing selected, the level's own name, hint and tuning.
/// </summary>
public sealed class PropertyPanel : Component
{
    private const float RowHeight = 64f;

    public LevelDocument? document;
    public UiRect? rows;
    public UiLabel? heading;
    public UiInputField? levelName;
    public UiInputField? hint;

    private readonly List<GameObject> shown = new();
    private int shownRevision = -1;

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
        var top = levelWide ? -250f : -110f;
        var list = PropertyRows.For(level, selection);
        for (var i = 0; i < list.Count; i++)
        {
            Row(list[i], new Vector2(0f, top - (i * RowHeight)));
        }
        if (levelWide)
        {
            var note = UiFactory.Label(rows, "Camera", "Click the white start-view frame\nfor the camera and its pan bounds.", UiTheme.CaptionSize, UiAnchors.Top, new Vector2(0f, top - (list.Count * RowHeight) - 50f), new Vector2(420f, 90f), UiTheme.TextMuted);
            shown.Add(note.gameObject);
        }
        if (selection.Count > 1)
        {
            var note = UiFactory.Label(rows, "Many", "Q / E turn them together,\nPage Up / Down size them,\ndrag to move them.", UiTheme.CaptionSize, UiAnchors.Top, new Vector2(0f, top - 60f), new Vector2(400f, 160f), UiTheme.TextMuted);
            shown.Add(note.gameObject);
        }
    }

    private void Row(PropertyRow row, Vector2 at)
    {
        var line = UiFactory.Rect(rows!, row.Name, UiAnchors.Top, at, new Vector2(430f, RowHeight - 6f));
        shown.Add(line.gameObject);
        var name = UiFactory.Label(line, "Name", row.Name, UiTheme.CaptionSize, UiAnchors.Left, new Vector2(100f, 0f), new Vector2(200f, 50f), UiTheme.TextMuted);
        name.alignment = TextAlignment.Left;
        var value = UiFactory.Label(line, "Value", row.Value(document!.Level), UiTheme.CaptionSize, UiAnchors.Right, new Vector2(-140f, 0f), new Vector2(130f, 50f));
        var label = $"set {row.Name}";
        if (row.Less is { } less)
        {
            UiFactory.Button(line, "Less", "-", UiAnchors.Right, new Vector2(-245f, 0f), new Vector2(56f, 50f), () => document.Edit(label, less), UiTheme.PanelLight);
            UiFactory.Button(line, "More", "+", UiAnchors.Right, new Vector2(-35f, 0f), new Vector2(56f, 50f), () => document.Edit(label, row.More), UiTheme.PanelLight);
        }
        else if (row.Name != "id")
        {
            UiFactory.Button(line, "Change", "switch", UiAnchors.Right, new Vector2(-40f, 0f), new Vector2(76f, 50f), () => document.Edit(label, row.More), UiTheme.PanelLight);
            value.GetComponent<UiRect>()!.anchoredPosition = new Vector2(-150f, 0f);
        }
    }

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
