using System.Numerics;
using Goo.Platform;

namespace Goo.Editor;

/// <summary>
/// The editor's screen: a bar of file and edit buttons along the top, the tool palette down the
/// left, the property panel on the right, the status line and key hints along the bottom, and a
/// red line saying what the loader would refuse while the level breaks a rule.
/// </summary>
public sealed class EditorCanvas : Component
{
    public const string PlayKeyName = "F5";

    private static readonly (EditorTool Tool, string Caption)[] Tools =
    [
        (EditorTool.Select, "Select"), (EditorTool.Ball, "Ball"), (EditorTool.Strut, "Strut"), (EditorTool.Ground, "Ground"),
        (EditorTool.Anchor, "Anchor"), (EditorTool.Spikes, "Spikes"), (EditorTool.Gear, "Gear"), (EditorTool.Water, "Water"),
        (EditorTool.Wall, "Wall"), (EditorTool.Decoration, "Decor"),
    ];

    private static readonly KeyCode[] ToolKeys =
    [
        KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5,
        KeyCode.Alpha6, KeyCode.Alpha7, KeyCode.Alpha8, KeyCode.Alpha9, KeyCode.Alpha0,
    ];

    private readonly List<(EditorTool Tool, UiPanel Face)> toolFaces = new();

    public LevelDocument? document;
    public EditorController? controller;
    public UiLabel? title;
    public UiLabel? status;
    public UiLabel? finding;
    public UiPanel? findingPlate;
    public UiButton? undo;
    public UiButton? redo;
    public UiButton? play;
    public Action? onPlay;
    public Action? onSave;
    public Action? onNew;
    public Action? onMenu;

    private int shownRevision = -1;
    private string shownStatus = "";

    public static EditorCanvas Build(LevelDocument document, EditorController controller)
    {
        var canvasObject = UiFactory.Canvas("EditorCanvas", 10);
        var root = canvasObject.Root;
        var canvas = canvasObject.gameObject.AddComponent<EditorCanvas>();
        canvas.document = document;
        canvas.controller = controller;

        var bar = UiFactory.Panel(root, "TopBar", UiAnchors.Top, new Vector2(0f, -55f), new Vector2(1940f, 130f), UiTheme.Panel.WithAlpha(0.92f));
        bar.cornerRadius = 0f;
        var barRect = bar.GetComponent<UiRect>()!;
        UiFactory.Button(barRect, "Menu", "Menu", UiAnchors.Left, new Vector2(110f, -8f), new Vector2(170f, 76f), () => canvas.onMenu?.Invoke(), UiTheme.PanelLight, UiIcon.Home);
        UiFactory.Button(barRect, "New", "New", UiAnchors.Left, new Vector2(290f, -8f), new Vector2(160f, 76f), () => canvas.onNew?.Invoke(), UiTheme.PanelLight);
        UiFactory.Button(barRect, "Save", "Save", UiAnchors.Left, new Vector2(460f, -8f), new Vector2(160f, 76f), () => canvas.onSave?.Invoke(), UiTheme.Info);
        canvas.undo = UiFactory.Button(barRect, "Undo", "Undo", UiAnchors.Left, new Vector2(660f, -8f), new Vector2(170f, 76f), () => canvas.Say(EditorController.Undo(document)), UiTheme.PanelLight, UiIcon.Restart);
        canvas.redo = UiFactory.Button(barRect, "Redo", "Redo", UiAnchors.Left, new Vector2(840f, -8f), new Vector2(170f, 76f), () => canvas.Say(EditorController.Redo(document)), UiTheme.PanelLight, UiIcon.Next);
        UiFactory.Button(barRect, "Grid", "Grid", UiAnchors.Left, new Vector2(1020f, -8f), new Vector2(150f, 76f), () => EditorSession.GridShown = !EditorSession.GridShown, UiTheme.PanelLight);
        canvas.title = UiFactory.Label(barRect, "Title", "", UiTheme.BodySize, UiAnchors.Right, new Vector2(-580f, -8f), new Vector2(500f, 70f));
        canvas.play = UiFactory.Button(barRect, "Play", $"Play  {PlayKeyName}", UiAnchors.Right, new Vector2(-150f, -8f), new Vector2(250f, 84f), () => canvas.onPlay?.Invoke(), UiTheme.Success, UiIcon.Next);

        var palette = UiFactory.Panel(root, "Tools", UiAnchors.Left, new Vector2(120f, 0f), new Vector2(220f, 780f), UiTheme.Panel.WithAlpha(0.92f));
        var paletteRect = palette.GetComponent<UiRect>()!;
        for (var i = 0; i < Tools.Length; i++)
        {
            var (tool, caption) = Tools[i];
            var key = i == 9 ? "0" : (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var button = UiFactory.Button(paletteRect, caption, $"{key}  {caption}", UiAnchors.Top, new Vector2(0f, -55f - (i * 72f)), new Vector2(190f, 62f), () => EditorSession.Tool = tool, UiTheme.PanelLight);
            canvas.toolFaces.Add((tool, button.GetComponent<UiPanel>()!));
        }

        var properties = UiFactory.Panel(root, "Properties", UiAnchors.Right, new Vector2(-245f, 10f), new Vector2(470f, 800f), UiTheme.Panel.WithAlpha(0.92f));
        var propertiesRect = properties.GetComponent<UiRect>()!;
        var panel = properties.gameObject.AddComponent<PropertyPanel>();
        panel.document = document;
        panel.rows = propertiesRect;
        panel.heading = UiFactory.Label(propertiesRect, "Heading", "Level", UiTheme.BodySize, UiAnchors.Top, new Vector2(0f, -50f), new Vector2(430f, 60f), UiTheme.Accent);
        panel.levelName = UiFactory.InputField(propertiesRect, "Name", "level name", Scenes.LevelLimits.TextLength, UiAnchors.Top, new Vector2(0f, -120f), new Vector2(430f, 64f));
        panel.levelName.onSubmit.Add(text => document.Edit("rename", l => l.name = text));
        panel.hint = UiFactory.InputField(propertiesRect, "Hint", "hint shown at the start", Scenes.LevelLimits.TextLength, UiAnchors.Top, new Vector2(0f, -195f), new Vector2(430f, 64f));
        panel.hint.onSubmit.Add(text => document.Edit("hint", l => l.hint = text.Length == 0 ? null : text));

        canvas.findingPlate = UiFactory.Panel(root, "Finding", UiAnchors.Bottom, new Vector2(0f, 130f), new Vector2(1100f, 70f), Color.FromHex(0xb3261e));
        canvas.findingPlate.shadowDistance = 4f;
        canvas.finding = UiFactory.Label(canvas.findingPlate.GetComponent<UiRect>()!, "Text", "", UiTheme.CaptionSize, UiAnchors.Center, Vector2.Zero, new Vector2(1070f, 60f));
        canvas.findingPlate.raycastTarget = false;

        var foot = UiFactory.Panel(root, "Status", UiAnchors.Bottom, new Vector2(0f, 35f), new Vector2(1940f, 80f), UiTheme.Panel.WithAlpha(0.92f));
        foot.cornerRadius = 0f;
        foot.raycastTarget = false;
        var footRect = foot.GetComponent<UiRect>()!;
        canvas.status = UiFactory.Label(footRect, "Said", "", UiTheme.CaptionSize, UiAnchors.Left, new Vector2(330f, 0f), new Vector2(620f, 60f), UiTheme.Text);
        canvas.status.alignment = TextAlignment.Left;
        var keys = UiFactory.Label(footRect, "Keys",
            $"{PlayKeyName} play   Ctrl+Z/Y undo/redo   Ctrl+C/V/D copy/paste/duplicate   Del delete   Q/E turn   PgUp/PgDn size   G grid   wheel zoom   right-drag pan",
            UiTheme.CaptionSize * 0.8f, UiAnchors.Right, new Vector2(-640f, 0f), new Vector2(1240f, 60f), UiTheme.TextMuted);
        keys.alignment = TextAlignment.Right;
        return canvas;
    }

    public void Say(string text)
    {
        if (controller is not null)
        {
            controller.status = text;
        }
    }

    protected override void Update()
    {
        if (document is null)
        {
            return;
        }
        if (EditorSession.TakeDropped() is { } dropped)
        {
            Say(dropped);
        }
        if (UiSystem.Current.Focused is not UiInputField)
        {
            for (var i = 0; i < ToolKeys.Length; i++)
            {
                if (Input.GetKeyDown(ToolKeys[i]))
                {
                    EditorSession.Tool = Tools[i].Tool;
                }
            }
            if (Input.GetKeyDown(KeyCode.F5))
            {
                onPlay?.Invoke();
            }
            if ((Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl)) && Input.GetKeyDown(KeyCode.S))
            {
                onSave?.Invoke();
            }
        }
        foreach (var (tool, face) in toolFaces)
        {
            face.color = tool == EditorSession.Tool ? UiTheme.Accent : UiTheme.PanelLight;
        }
        var said = controller?.status ?? "";
        if (document.Revision == shownRevision && said == shownStatus)
        {
            return;
        }
        shownRevision = document.Revision;
        shownStatus = said;
        if (status is not null)
        {
            status.text = said;
        }
        if (undo is not null)
        {
            undo.interactable = document.History.CanUndo;
        }
        if (redo is not null)
        {
            redo.interactable = document.History.CanRedo;
        }
        if (play is not null)
        {
            play.interactable = document.IsValid;
        }
        if (title is not null)
        {
            var draft = document.Draft;
            var file = draft.FileName ?? (draft.CopiedFrom is { } original ? $"copy of {System.IO.Path.GetFileName(original)}" : "not saved yet");
            title.text = $"{document.Level.name}{(document.Dirty ? " *" : "")}  ({file})";
        }
        if (findingPlate is not null && finding is not null)
        {
            findingPlate.gameObject.SetActive(document.Finding is not null);
            var more = document.Findings.Count > 1 ? $"  (and {document.Findings.Count - 1} more, marked in red)" : "";
            finding.text = document.Finding is { } f ? $"The game would refuse this level: {f.Message}{more}" : "";
        }
    }
}
