using System.Globalization;
using Goo.Platform;

namespace Goo.Flow;

/// <summary>
/// The settings popup, from the menu and from the pause popup: every control writes its setting
/// and applies it at once, and the popup shows what is in force each time it opens.
/// </summary>
public sealed class SettingsMenu : Component
{
    /// <summary>A path longer than this shows its start and end around an ellipsis.</summary>
    public const int PathChars = 72;

    public UiSlider? masterSlider;
    public UiSlider? effectsSlider;
    public UiSlider? musicSlider;
    public UiLabel? masterValue;
    public UiLabel? effectsValue;
    public UiLabel? musicValue;
    public UiButton? fullScreenButton;
    public UiButton? colourSafeButton;
    public UiButton? reducedMotionButton;
    public UiButton? smoothEdgesButton;

    /// <summary>Says that a changed smooth-edges choice waits for the next start; hidden otherwise.</summary>
    public UiLabel? smoothEdgesNote;
    public UiLabel? uiScaleValue;
    public UiButton? smallerButton;
    public UiButton? largerButton;

    /// <summary>The settings' scrolling rows.</summary>
    public UiScrollView? rows;
    public UiLabel? dataFolderText;

    /// <summary>One button per offered window size, with the size it sets.</summary>
    public readonly List<(UiButton Button, int Width, int Height)> windowSizeButtons = new();

    public Color onColor = UiTheme.Success;
    public Color offColor = UiTheme.PanelLight;

    protected override void OnEnable() => Refresh();

    /// <summary>Shows the settings in force on every control.</summary>
    public void Refresh()
    {
        SetSlider(masterSlider, masterValue, PlayerSettings.MasterVolume);
        SetSlider(effectsSlider, effectsValue, PlayerSettings.EffectsVolume);
        SetSlider(musicSlider, musicValue, PlayerSettings.MusicVolume);
        SetSwitch(fullScreenButton, Screen.fullScreen);
        SetSwitch(colourSafeButton, PlayerSettings.ColourSafe);
        SetSwitch(reducedMotionButton, PlayerSettings.ReducedMotion);
        ShowSmoothEdges();
        ShowWindowSize();
        ShowUiScale();
        if (dataFolderText is not null)
        {
            dataFolderText.text = ShortPath(DataFolder, PathChars);
        }
    }

    public void MasterChanged(float value)
    {
        PlayerSettings.SetMasterVolume(value);
        ShowPercent(masterValue, value);
    }

    public void EffectsChanged(float value)
    {
        PlayerSettings.SetEffectsVolume(value);
        ShowPercent(effectsValue, value);
    }

    public void MusicChanged(float value)
    {
        PlayerSettings.SetMusicVolume(value);
        ShowPercent(musicValue, value);
    }

    public void ToggleFullScreen()
    {
        PlayerSettings.SetFullScreen(!Screen.fullScreen);
        SetSwitch(fullScreenButton, Screen.fullScreen);
        ShowWindowSize();
    }

    public void ChooseWindowSize(int width, int height)
    {
        PlayerSettings.SetWindowSize(width, height);
        ShowWindowSize();
    }

    public void Larger() => StepUiScale(+1);

    public void Smaller() => StepUiScale(-1);

    public void ToggleColourSafe()
    {
        PlayerSettings.SetColourSafe(!PlayerSettings.ColourSafe);
        SetSwitch(colourSafeButton, PlayerSettings.ColourSafe);
    }

    public void ToggleReducedMotion()
    {
        PlayerSettings.SetReducedMotion(!PlayerSettings.ReducedMotion);
        SetSwitch(reducedMotionButton, PlayerSettings.ReducedMotion);
    }

    public void ToggleSmoothEdges()
    {
        PlayerSettings.SetSmoothEdges(!PlayerSettings.SmoothEdges);
        ShowSmoothEdges();
    }

    public void OpenDataFolder()
    {
        var folder = DataFolder;
        if (folder.Length == 0)
        {
            Log.Warning("the data folder is not known in this run; nothing to open");
            return;
        }
        GameServices.Browser.OpenFolder(folder);
    }

    public void Close() => gameObject.SetActive(false);

    private static string DataFolder => GameServices.Paths?.Root ?? string.Empty;

    /// <summary>The path as it fits on one line: whole, or its start and its end around "…".</summary>
    public static string ShortPath(string path, int maxChars)
    {
        if (path.Length <= maxChars || maxChars < 8)
        {
            return path;
        }
        var tail = (maxChars - 1) * 2 / 3;
        var head = maxChars - 1 - tail;
        return string.Concat(path.AsSpan(0, head), "…", path.AsSpan(path.Length - tail));
    }

    /// <summary>Steps the UI size to the next quarter up or down, within 75 to 200 %.</summary>
    private void StepUiScale(int direction)
    {
        var current = PlayerSettings.UiScale;
        var steps = current / PlayerSettings.UiScaleStep;
        var next = (direction > 0 ? MathF.Floor(steps + 1.001f) : MathF.Ceiling(steps - 1.001f)) * PlayerSettings.UiScaleStep;
        PlayerSettings.SetUiScale(next);
        ShowUiScale();
        // The window grows or shrinks around the row: it stays in view under the pointer.
        if (rows is not null && uiScaleValue?.GetComponent<UiRect>() is { } row)
        {
            rows.Reveal(row);
        }
    }

    private void ShowUiScale()
    {
        var scale = PlayerSettings.UiScale;
        ShowPercent(uiScaleValue, scale);
        if (smallerButton is not null)
        {
            smallerButton.interactable = scale > UiSystem.MinScale + 0.001f;
        }
        if (largerButton is not null)
        {
            largerButton.interactable = scale < UiSystem.MaxScale - 0.001f;
        }
    }

    private void ShowSmoothEdges()
    {
        SetSwitch(smoothEdgesButton, PlayerSettings.SmoothEdges);
        smoothEdgesNote?.gameObject.SetActive(PlayerSettings.SmoothEdgesPending);
    }

    /// <summary>The chosen size stands out; in full screen the sizes wait for the window to come back.</summary>
    private void ShowWindowSize()
    {
        // A stored size this monitor cannot show was clamped to it: the window's own size is what is in force.
        var stored = PlayerSettings.WindowSize;
        var chosen = stored is { } size && windowSizeButtons.Exists(b => (b.Width, b.Height) == size) ? size : (Screen.width, Screen.height);
        var windowed = !Screen.fullScreen;
        foreach (var (button, width, height) in windowSizeButtons)
        {
            button.interactable = windowed;
            var isChosen = chosen == (width, height);
            Paint(button, isChosen ? onColor : offColor);
            // The chosen size is also ringed in white, so it shows without telling colours apart.
            if (button.GetComponent<UiPanel>() is { } face)
            {
                face.outlineWidth = isChosen ? UiTheme.Outline * 2f : UiTheme.Outline;
                if (isChosen)
                {
                    face.outlineColor = UiTheme.Text;
                }
            }
        }
    }

    private void SetSwitch(UiButton? button, bool on)
    {
        if (button is null)
        {
            return;
        }
        Paint(button, on ? onColor : offColor);
        if (button.transform.Find("Caption")?.gameObject.GetComponent<UiLabel>() is { } caption)
        {
            caption.text = on ? "On" : "Off";
        }
    }

    /// <summary>Refills a button as the house style would have made it in that colour, caption included.</summary>
    private static void Paint(UiButton button, Color fill)
    {
        if (button.GetComponent<UiPanel>() is { } face)
        {
            face.color = fill;
            face.outlineColor = UiFactory.RimFor(fill);
        }
        if (button.transform.Find("Caption")?.gameObject.GetComponent<UiLabel>() is { } caption)
        {
            caption.color = UiFactory.CaptionColorOn(fill);
            caption.shadow = caption.color == UiTheme.Text;
        }
    }

    private static void SetSlider(UiSlider? slider, UiLabel? label, float value)
    {
        if (slider is not null)
        {
            slider.value = value;
        }
        ShowPercent(label, value);
    }

    private static void ShowPercent(UiLabel? label, float value)
    {
        if (label is not null)
        {
            label.text = string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(value * 100f):0} %");
        }
    }
}
