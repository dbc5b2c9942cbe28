/*
 * Lays out the settings window in code and wires each control to a SettingsMenu, which does the
 * actual work. Build creates the canvas, popup and menu first, then a scrolling body that the row
 * helpers fill by row index. Each helper places its controls through RowY and either returns them
 * or stores them on the menu, so the menu can update them later. Captions and values start as
 * placeholders here. Adding a row means changing the row count, the body height and the window
 * height together.
 */
using System.Globalization;
using System.Numerics;
using Goo.Flow;
using Goo.Platform;

namespace Goo.Scenes;

/// <summary>
/// Builds the settings popup: one row a setting, a label on the left and its control on the right.
/// It has a canvas of its own over the scene's others, the menu's top bar included, so it is the
/// one popup that listens while it is open, wherever it was opened from.
/// </summary>
public static class SettingsPopup
{
    /// <summary>
    /// Derived from the online canvas's order so that the settings stay above it if that number
    /// changes.
    /// </summary>
    public const int SortingOrder = OnlineCanvas.SortingOrder + 10;

    /// <summary>
    /// The height is the sum of its parts: 106 above the body, 728 of body and 104 below it make
    /// 938, so at full height the rows need no scrolling.
    /// </summary>
    private static readonly Vector2 WindowSize = new(1320f, 938f);
    private const float BodyTop = 106f;
    private const float BodyBottom = 104f;
    private const float RowStep = 68f;
    /// <summary>
    /// Rows are placed by their centres, so the first lies half a step, 34 units, below the top of
    /// the body.
    /// </summary>
    private const float FirstRow = -RowStep * 0.5f;
    /// <summary>
    /// Must match the indexes used in Build, 0 to 9, because the body's height is computed from it.
    /// </summary>
    private const int Rows = 10;
    // The data folder's path takes a line under its row.
    private const float BodyHeight = (Rows * RowStep) + 48f;

    /// <summary>The least the window is cut to over 100 %: the title, three rows and "Done".</summary>
    private const float ShortestWindow = BodyTop + (3f * RowStep) + BodyBottom;
    private const float LabelX = -390f;
    private const float ControlX = 230f;
    private static readonly Vector2 SwitchSize = new(200f, 68f);

    public static SettingsMenu Build()
    {
        var root = UiFactory.Canvas("SettingsCanvas", SortingOrder).Root;
        // The popup wants its close action before the menu can exist, since the menu is added to
        // the popup's own object. The lambda captures the variable and reads it when called, so it
        // must not run before the assignment below.
        SettingsMenu? menu = null;
        var popup = UiFactory.Popup(root, "SettingsPopUp", "Settings", WindowSize, () => menu!.Close());
        menu = popup.gameObject.AddComponent<SettingsMenu>();
        var window = popup.window!;
        // Lifted clear of the bottom banner, which would otherwise cover "Done".
        window.anchoredPosition = new Vector2(0f, AdOverlay.BannerTop * 0.5f);
        // Over 100 % the window grows as far as its width allows and its rows scroll in the band.
        window.scrollingMinHeight = ShortestWindow;
        var rows = UiFactory.ScrollingBody(window, BodyTop, BodyBottom, BodyHeight, RowStep);
        // The scroll view sits on the parent of the body that holds the rows, so it is fetched
        // from there.
        menu.rows = rows.transform.parent!.gameObject.GetComponent<UiScrollView>();

        (menu.masterSlider, menu.masterValue) = VolumeRow(rows, 0, "Master volume", menu.MasterChanged);
        (menu.effectsSlider, menu.effectsValue) = VolumeRow(rows, 1, "Effects", menu.EffectsChanged);
        (menu.musicSlider, menu.musicValue) = VolumeRow(rows, 2, "Music", menu.MusicChanged);
        menu.fullScreenButton = SwitchRow(rows, 3, "Full screen", menu.ToggleFullScreen);
        WindowSizeRow(rows, 4, menu);
        UiScaleRow(rows, 5, menu);
        menu.colourSafeButton = SwitchRow(rows, 6, "Colour-safe look", menu.ToggleColourSafe);
        menu.reducedMotionButton = SwitchRow(rows, 7, "Reduced motion", menu.ToggleReducedMotion);
        SmoothEdgesRow(rows, 8, menu);
        DataFolderRow(rows, 9, menu);

        // Belongs to the window and not to the rows, so it stays in place while they scroll.
        // Centred at 58 and 84 high, it ends at 100, inside the 104 kept free below the body.
        var done = UiFactory.Button(window, "Done", "Done", UiAnchors.Bottom, new Vector2(0f, 58f), new Vector2(340f, 84f), menu.Close, UiTheme.Success);
        popup.defaultButton = done;
        return menu;
    }

    /// <summary>
    /// Offsets go down from the top of the body: row 0 is at -34, row 1 at -102 and row 9 at -646.
    /// </summary>
    private static float RowY(int row) => FirstRow - (row * RowStep);

    private static void RowLabel(UiRect window, int row, string text)
    {
        var label = UiFactory.Label(window, $"{text} Label", text, UiTheme.BodySize, UiAnchors.Top, new Vector2(LabelX, RowY(row)), new Vector2(420f, 60f));
        label.alignment = TextAlignment.Left;
    }

    private static (UiSlider Slider, UiLabel Value) VolumeRow(UiRect window, int row, string text, Action<float> changed)
    {
        RowLabel(window, row, text);
        var slider = UiFactory.Slider(window, $"{text} Slider", 1f, UiAnchors.Top, new Vector2(ControlX - 80f, RowY(row)), new Vector2(560f, 50f));
        // Attached after the slider is built, so the starting value of 1 is not reported as a
        // change made by the player.
        slider.onValueChanged.Add(changed);
        var value = UiFactory.Label(window, $"{text} Value", "", UiTheme.BodySize, UiAnchors.Top, new Vector2(ControlX + 320f, RowY(row)), new Vector2(150f, 64f), UiTheme.TextMuted);
        value.alignment = TextAlignment.Right;
        return (slider, value);
    }

    private static UiButton SwitchRow(UiRect window, int row, string text, Action toggle)
    {
        RowLabel(window, row, text);
        // The caption is "Off" whatever the setting is; the button is returned so that the menu
        // can keep it and show the real state. With a width of 200 its left edge is at -120.
        return UiFactory.Button(window, $"{text} Switch", "Off", UiAnchors.Top, new Vector2(ControlX - 250f, RowY(row)), SwitchSize, toggle, UiTheme.PanelLight);
    }

    private static void WindowSizeRow(UiRect window, int row, SettingsMenu menu)
    {
        RowLabel(window, row, "Window size");
        // The number of buttons depends on how many sizes are offered; with an empty list the row
        // shows just its label.
        var sizes = PlayerSettings.WindowSizesThatFit();
        const float width = 205f;
        const float gap = 14f;
        // The centre of the first button: 230 - 350 + 102.5 = -17.5, which puts its left edge at
        // -120, in line with the switches. The next centres follow 219 units apart, at 201.5 and
        // 420.5.
        var left = ControlX - 350f + (width * 0.5f);
        for (var i = 0; i < sizes.Count; i++)
        {
            // Declared inside the loop, so each button's click handler captures its own width and
            // height.
            var (w, h) = sizes[i];
            var caption = string.Create(CultureInfo.InvariantCulture, $"{w}×{h}");
            var button = UiFactory.Button(window, $"Size {caption}", caption, UiAnchors.Top, new Vector2(left + (i * (width + gap)), RowY(row)), new Vector2(width, 60f), () => menu.ChooseWindowSize(w, h), UiTheme.PanelLight);
            // The size is stored beside its button so that the menu can tell which button stands
            // for which size.
            menu.windowSizeButtons.Add((button, w, h));
        }
    }

    private static void UiScaleRow(UiRect window, int row, SettingsMenu menu)
    {
        RowLabel(window, row, "UI size");
        var y = RowY(row);
        menu.smallerButton = UiFactory.Button(window, "Smaller", "-", UiAnchors.Top, new Vector2(ControlX - 310f, y), new Vector2(90f, 60f), menu.Smaller, UiTheme.PanelLight);
        // Left empty between the two buttons; the menu holds the label and supplies the text.
        menu.uiScaleValue = UiFactory.Label(window, "UI size Value", "", UiTheme.BodySize, UiAnchors.Top, new Vector2(ControlX - 180f, y), new Vector2(160f, 64f));
        menu.largerButton = UiFactory.Button(window, "Larger", "+", UiAnchors.Top, new Vector2(ControlX - 50f, y), new Vector2(90f, 60f), menu.Larger, UiTheme.PanelLight);
    }

    private static void SmoothEdgesRow(UiRect window, int row, SettingsMenu menu)
    {
        menu.smoothEdgesButton = SwitchRow(window, row, "Smooth edges", menu.ToggleSmoothEdges);
        // The switch ends at 80 and this note, 420 wide and centred at 320, begins at 110, which
        // leaves a gap of 30.
        var note = UiFactory.Label(window, "Smooth edges Note", "applies at the next start", UiTheme.CaptionSize, UiAnchors.Top, new Vector2(ControlX + 90f, RowY(row)), new Vector2(420f, 60f), UiTheme.TextMuted);
        note.alignment = TextAlignment.Left;
        note.bold = false;
        menu.smoothEdgesNote = note;
    }

    private static void DataFolderRow(UiRect window, int row, SettingsMenu menu)
    {
        RowLabel(window, row, "Data folder");
        UiFactory.Button(window, "Open folder", "Open folder", UiAnchors.Top, new Vector2(ControlX - 170f, RowY(row)), new Vector2(360f, 60f), menu.OpenDataFolder, UiTheme.Info);
        // Runs across the row's full width, 54 below the row's centre. For row 9 that is -700, and
        // with its height of 44 it ends at -722, within the 728 of the body; this is what the
        // extra 48 units are for.
        var path = UiFactory.Label(window, "Data folder Path", "", UiTheme.CaptionSize, UiAnchors.Top, new Vector2(0f, RowY(row) - 54f), new Vector2(1180f, 44f), UiTheme.TextMuted);
        path.bold = false;
        menu.dataFolderText = path;
    }
}
