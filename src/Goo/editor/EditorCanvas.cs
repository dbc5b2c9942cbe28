/*
 * Builds the editor's screen once and then keeps it in step with the level document, frame by
 * frame. Build lays out the panels and wires each control to the document, the session, the static
 * commands of EditorController or a callback held by the canvas. Messages meet in the controller's
 * status: Say writes them there, and Update copies that text to the label. Update first collects
 * messages and reads shortcut keys, then tints the palette, and redraws the remaining labels and
 * buttons only when the document's revision or the status has changed and no drag is under way.
 */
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

    /// <summary>
    /// The order is shared with ToolKeys and with the digits in the palette captions: position 0 is
    /// key 1 and position 9 is key 0. Moving an entry moves its key too.
    /// </summary>
    private static readonly (EditorTool Tool, string Caption)[] Tools =
    [
        (EditorTool.Select, "Select"), (EditorTool.Ball, "Ball"), (EditorTool.Strut, "Strut"), (EditorTool.Ground, "Ground"),
        (EditorTool.Anchor, "Anchor"), (EditorTool.Spikes, "Spikes"), (EditorTool.Gear, "Gear"), (EditorTool.Water, "Water"),
        (EditorTool.Wall, "Wall"), (EditorTool.Decoration, "Decor"),
    ];

    /// <summary>
    /// Update uses an index into this list to look up Tools, so it must not grow longer than Tools.
    /// </summary>
    private static readonly KeyCode[] ToolKeys =
    [
        KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5,
        KeyCode.Alpha6, KeyCode.Alpha7, KeyCode.Alpha8, KeyCode.Alpha9, KeyCode.Alpha0,
    ];

    /// <summary>
    /// The face of each palette button beside the tool it picks, filled by Build so that Update can
    /// tint the chosen one.
    /// </summary>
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
    /// <summary>
    /// These callbacks are looked up when a button or key is pressed, so they can be set after
    /// Build has returned; while one is null, its button does nothing.
    /// </summary>
    public Action? onPlay;
    public Action? onSave;
    public Action? onNew;
    public Action? onMenu;
    public FilePanels? files;

    /// <summary>
    /// The revision and status last drawn. Starting at -1 makes the first refresh go through for a
    /// revision that counts up from zero.
    /// </summary>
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
        // The handlers capture the canvas and not the callback itself, because onMenu and the
        // others are still null while the bar is being built.
        UiFactory.Button(barRect, "Menu", "Menu", UiAnchors.Left, new Vector2(95f, -8f), new Vector2(150f, 76f), () => canvas.onMenu?.Invoke(), UiTheme.PanelLight, UiIcon.Home);
        UiFactory.Button(barRect, "New", "New", UiAnchors.Left, new Vector2(255f, -8f), new Vector2(150f, 76f), () => canvas.onNew?.Invoke(), UiTheme.PanelLight);
        UiFactory.Button(barRect, "Open", "Open", UiAnchors.Left, new Vector2(415f, -8f), new Vector2(150f, 76f), () => canvas.files?.ShowOpen(), UiTheme.PanelLight);
        UiFactory.Button(barRect, "Save", "Save", UiAnchors.Left, new Vector2(575f, -8f), new Vector2(150f, 76f), () => canvas.onSave?.Invoke(), UiTheme.Info);
        UiFactory.Button(barRect, "SaveAs", "Save as", UiAnchors.Left, new Vector2(750f, -8f), new Vector2(180f, 76f), () => canvas.files?.ShowSaveAs(), UiTheme.Info);
        // The command returns the text to show, and Say passes it on to the status line.
        canvas.undo = UiFactory.IconButton(barRect, "Undo", UiIcon.Undo, UiAnchors.Left, new Vector2(890f, -8f), 80f, () => canvas.Say(EditorController.Undo(document)));
        canvas.redo = UiFactory.IconButton(barRect, "Redo", UiIcon.Next, UiAnchors.Left, new Vector2(985f, -8f), 80f, () => canvas.Say(EditorController.Redo(document)));
        UiFactory.Button(barRect, "Grid", "Grid", UiAnchors.Left, new Vector2(1100f, -8f), new Vector2(120f, 76f), () => EditorSession.GridShown = !EditorSession.GridShown, UiTheme.PanelLight);
        canvas.title = UiFactory.Label(barRect, "Title", "", UiTheme.CaptionSize, UiAnchors.Left, new Vector2(1400f, -8f), new Vector2(440f, 70f));
        canvas.title.alignment = TextAlignment.Left;
        canvas.play = UiFactory.Button(barRect, "Play", $"Play  {PlayKeyName}", UiAnchors.Right, new Vector2(-150f, -8f), new Vector2(250f, 84f), () => canvas.onPlay?.Invoke(), UiTheme.Success, UiIcon.Next);

        var palette = UiFactory.Panel(root, "Tools", UiAnchors.Left, new Vector2(120f, 0f), new Vector2(220f, 780f), UiTheme.Panel.WithAlpha(0.92f));
        var paletteRect = palette.GetComponent<UiRect>()!;
        for (var i = 0; i < Tools.Length; i++)
        {
            // Declared inside the loop, so each button's handler captures its own tool; a variable
            // shared by the whole loop would give them all the last one.
            var (tool, caption) = Tools[i];
            // The tenth tool is on the 0 key: index 0 gives "1", index 8 gives "9" and index 9
            // gives "0", matching ToolKeys.
            var key = i == 9 ? "0" : (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var button = UiFactory.Button(paletteRect, caption, $"{key}  {caption}", UiAnchors.Top, new Vector2(0f, -55f - (i * 72f)), new Vector2(190f, 62f), () => EditorSession.Tool = tool, UiTheme.PanelLight);
            canvas.toolFaces.Add((tool, button.GetComponent<UiPanel>()!));
        }

        var properties = UiFactory.Panel(root, "Properties", UiAnchors.Right, new Vector2(-245f, 10f), new Vector2(470f, 800f), UiTheme.Panel.WithAlpha(0.92f));
        var propertiesRect = properties.GetComponent<UiRect>()!;
        var panel = properties.gameObject.AddComponent<PropertyPanel>();
        panel.document = document;
        panel.rows = propertiesRect;
        panel.say = canvas.Say;
        panel.heading = UiFactory.Label(propertiesRect, "Heading", "Level", UiTheme.BodySize, UiAnchors.Top, new Vector2(0f, -50f), new Vector2(430f, 60f), UiTheme.Accent);
        panel.levelName = UiFactory.InputField(propertiesRect, "Name", "level name", Scenes.LevelLimits.TextLength, UiAnchors.Top, new Vector2(0f, -120f), new Vector2(430f, 64f));
        // Going through Edit names the change "rename" in the history, so it can be undone like
        // one made in the level.
        panel.levelName.onSubmit.Add(text => document.Edit("rename", l => l.name = text));
        panel.hint = UiFactory.InputField(propertiesRect, "Hint", "hint shown at the start", Scenes.LevelLimits.TextLength, UiAnchors.Top, new Vector2(0f, -195f), new Vector2(430f, 64f));
        // An emptied field is stored as null, so a level without a hint has one form and not two.
        panel.hint.onSubmit.Add(text => document.Edit("hint", l => l.hint = text.Length == 0 ? null : text));

        canvas.findingPlate = UiFactory.Panel(root, "Finding", UiAnchors.Bottom, new Vector2(0f, 145f), new Vector2(1100f, 70f), Color.FromHex(0xb3261e));
        canvas.findingPlate.shadowDistance = 4f;
        canvas.finding = UiFactory.Label(canvas.findingPlate.GetComponent<UiRect>()!, "Text", "", UiTheme.CaptionSize, UiAnchors.Center, Vector2.Zero, new Vector2(1070f, 60f));
        canvas.findingPlate.raycastTarget = false;

        var foot = UiFactory.Panel(root, "Status", UiAnchors.Bottom, new Vector2(0f, 45f), new Vector2(1940f, 100f), UiTheme.Panel.WithAlpha(0.92f));
        foot.cornerRadius = 0f;
        foot.raycastTarget = false;
        var footRect = foot.GetComponent<UiRect>()!;
        canvas.status = UiFactory.Label(footRect, "Said", "", UiTheme.CaptionSize, UiAnchors.Left, new Vector2(930f, 20f), new Vector2(1820f, 44f), UiTheme.Text);
        canvas.status.alignment = TextAlignment.Left;
        var keys = UiFactory.Label(footRect, "Keys",
            $"{PlayKeyName} play   Ctrl+Z/Y undo, redo   Ctrl+C/V/D copy, paste, duplicate   Del delete   Q/E turn   PgUp/PgDn size   G grid   wheel zoom   right-drag pan",
            UiTheme.CaptionSize * 0.68f, UiAnchors.Left, new Vector2(930f, -22f), new Vector2(1820f, 40f), UiTheme.TextMuted);
        keys.alignment = TextAlignment.Left;
        // Last, so the popups cover everything else.
        canvas.files = FilePanels.Build(root, document, canvas);
        return canvas;
    }

    /// <summary>
    /// Stores the text in the controller instead of the label, so messages from the canvas and the
    /// controller share one line and the latest wins. Without a controller the text is dropped.
    /// </summary>
    public void Say(string text)
    {
        if (controller is not null)
        {
            controller.status = text;
        }
    }

    /// <summary>Leaving the editor waits for a save still being written, so the level's file is whole before anything else reads it.</summary>
    protected override void OnDestroy() => EditorFiles.WaitForSave();

    protected override void Update()
    {
        if (document is null)
        {
            return;
        }
        // Both messages are taken before the status is compared below, so outside a drag they show
        // in this same frame. If both arrive together, the one about the save replaces this one.
        if (EditorSession.TakeDropped() is { } dropped)
        {
            Say(dropped);
        }
        if (EditorFiles.TakeFinished() is { } saved)
        {
            Say(saved);
        }
        EditorRecovery.Keep(document);
        // While a text field has the focus, a typed digit belongs to the text and must not switch
        // the tool; an open popup blocks the shortcuts as well.
        if (UiSystem.Current.Focused is not UiInputField && UiSystem.Current.TopPopup is null)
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
        // Done before the early return, because choosing a tool changes neither the revision nor
        // the status.
        foreach (var (tool, face) in toolFaces)
        {
            face.color = tool == EditorSession.Tool ? UiTheme.Accent : UiTheme.PanelLight;
        }
        var said = controller?.status ?? "";
        // During a drag the shown values are left old, so the labels catch up on the first frame
        // after it ends. Anything drawn below has to change together with the revision or the
        // status, or it stays stale.
        if ((document.Revision == shownRevision && said == shownStatus) || document.IsLive)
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
            // A level that breaks a rule greys the play button out.
            play.interactable = document.IsValid;
        }
        if (title is not null)
        {
            var draft = document.Draft;
            // Prefers the level's own file name, then the file it was copied from, then a plain
            // note. An unsaved copy of levels/a.json named Hill, with changes, reads "Hill *
            // (copy of a.json)".
            var file = draft.FileName ?? (draft.CopiedFrom is { } original ? $"copy of {System.IO.Path.GetFileName(original)}" : "not saved yet");
            title.text = $"{document.Level.name}{(document.Draft.HasChanges ? " *" : "")}  ({file})";
        }
        if (findingPlate is not null && finding is not null)
        {
            findingPlate.gameObject.SetActive(document.Finding is not null);
            // The plate has room for one message, so the rest are only counted: three findings
            // show one and add "(and 2 more, marked in red)".
            var more = document.Findings.Count > 1 ? $"  (and {document.Findings.Count - 1} more, marked in red)" : "";
            finding.text = document.Finding is { } f ? $"The game would refuse this level: {f.Message}{more}" : "";
        }
    }
}
