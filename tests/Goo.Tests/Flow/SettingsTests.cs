/*
 * Works the settings popup of a real menu whose save file lies in a temporary folder, with a
 * headless display and a sound log to show what reached them. StartMenu opens the file and builds
 * the menu, so a test that needs special contents writes them first. Changes go through Popup and
 * are checked in PlayerSettings, UiSystem, ArtOptions, the display and the sounds. Restart saves,
 * ends the menu and starts another on the same file. Much of this state is static, so
 * RunSingletons is reset before and after each test.
 */
using Goo.Flow;
using Goo.Gameplay;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tests.Flow;

/// <summary>
/// The settings popup of the real menu on a real save file: each change applies at once, a
/// restart on the same file brings every setting back, and a damaged entry falls back alone.
/// </summary>
public sealed class SettingsTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Null until StartMenu runs; engine and input can't be used before that.
    /// </summary>
    private MenuRig? menu;
    /// <summary>
    /// Restart replaces the display and the sound log, so read these fields again afterwards and
    /// don't keep them in locals.
    /// </summary>
    private HeadlessDisplay display = new();
    private SoundLog sounds = new();

    public SettingsTests() => RunSingletons.Reset();

    private string SaveFile => folder.File("prefs.json");

    private Engine engine => menu!.Engine;

    private ScriptedInput input => menu!.Input;

    /// <summary>
    /// Goes through the canvas's transform, which finds the popup while it is still inactive. After
    /// a Restart it must be read again, since an earlier local belongs to the menu that has ended.
    /// </summary>
    private static SettingsMenu Popup =>
        GameObject.Find("SettingsCanvas")!.transform.Find("SettingsPopUp")!.gameObject.GetComponent<SettingsMenu>()!;

    /// <summary>
    /// The menu goes before the folder that holds its save file. It is null in a test that never
    /// starts one, such as the path test.
    /// </summary>
    public void Dispose()
    {
        menu?.Dispose();
        RunSingletons.Reset();
        folder.Dispose();
    }

    [Fact]
    public void EverySettingAppliesAtOnceAndIsBackAfterARestart()
    {
        StartMenu();
        GameObject.Find("Settings")!.GetComponent<UiButton>()!.Click();
        engine!.StepFrames(2);
        var popup = Popup;
        Assert.True(popup.gameObject.activeInHierarchy);

        popup.MasterChanged(0.5f);
        popup.EffectsChanged(0.6f);
        popup.MusicChanged(0.2f);
        popup.largerButton!.Click();
        popup.colourSafeButton!.Click();
        popup.reducedMotionButton!.Click();
        // Chosen before full screen is switched on, because the size buttons can't be pressed
        // while it is.
        popup.windowSizeButtons.Single(b => b.Width == 1600).Button.Click();
        popup.fullScreenButton!.Click();

        AssertApplied();
        // The level heard is master times the channel's own: 0.5 × 0.2 = 0.1 for music, and 0.5 ×
        // 0.6 = 0.3 for the click below.
        Assert.Equal(0.1f, MusicLoop.instance!.source!.volume, 3);
        SoundManager.SM!.ButtonClickSound();
        Assert.Equal(0.3f, sounds.Played[^1].Volume, 3);
        Assert.Equal("On", Caption(popup.colourSafeButton));

        Restart();

        AssertApplied();
        // The log is new since the restart, so a single start at 0.1 shows that the music began at
        // the saved level and was not started at the default first.
        Assert.Equal(0.1f, sounds.MusicStarts.Single(), 3);
        GameObject.Find("Settings")!.GetComponent<UiButton>()!.Click();
        engine.StepFrames(2);
        Assert.Equal(0.5f, Popup.masterSlider!.value, 3);
        Assert.Equal("50 %", Popup.masterValue!.text);
        Assert.Equal("125 %", Popup.uiScaleValue!.text);
        Assert.Equal("On", Caption(Popup.fullScreenButton!));
        // Full screen holds the window size back until the window comes back.
        Assert.All(Popup.windowSizeButtons, b => Assert.False(b.Button.interactable));
    }

    [Fact]
    public void EscapeBacksOutOfThePopupAndTheMenuStaysUsable()
    {
        StartMenu();
        GameObject.Find("Settings")!.GetComponent<UiButton>()!.Click();
        engine!.StepFrames(2);
        Assert.True(Popup.gameObject.activeSelf);

        // The key goes down on the next frame and up on the one after; the four frames stepped
        // cover both.
        input.At(Time.frameCount + 1).KeyDown(KeyCode.Escape).At(Time.frameCount + 2).KeyUp(KeyCode.Escape);
        engine.StepFrames(4);

        var popup = GameObject.Find("SettingsCanvas")!.transform.Find("SettingsPopUp")!.gameObject;
        Assert.False(popup.activeSelf);
        // The same press must not also reach the menu's back action, which would open the quit
        // popup.
        Assert.False(GameObject.Find("QuitPopUp")?.activeInHierarchy ?? false);
    }

    [Fact]
    public void TheUiSizeStepsByQuartersAndStopsAtItsEnds()
    {
        StartMenu();
        var popup = Popup;
        var shown = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            popup.Larger();
            shown.Add(popup.uiScaleValue!.text);
        }
        Assert.Equal(["125 %", "150 %", "175 %", "200 %", "200 %", "200 %"], shown);
        Assert.False(popup.largerButton!.interactable);

        // 1.1 lies between two steps: Smaller goes to the quarter below, 1, and not to 0.85. Of
        // the three presses that follow, the first reaches 0.75 and the others change nothing.
        PlayerSettings.SetUiScale(1.1f);
        popup.Smaller();
        Assert.Equal(1f, PlayerSettings.UiScale, 3);
        for (var i = 0; i < 3; i++)
        {
            popup.Smaller();
        }
        Assert.Equal(0.75f, UiSystem.Current.Scale, 3);
        Assert.False(popup.smallerButton!.interactable);
    }

    [Fact]
    public void MusicHeldBackAtZeroStartsWhenTheSliderIsRaised()
    {
        File.WriteAllText(SaveFile, "{\"format\": 1, \"floats\": {\"musicVolume\": 0}}");
        StartMenu();
        Assert.Empty(sounds.MusicStarts);

        Popup.MusicChanged(0.4f);

        // The file holds no master volume, so it is at its default of 1 and the music starts at 1
        // × 0.4.
        Assert.Equal(0.4f, sounds.MusicStarts.Single(), 3);
        Popup.MasterChanged(0f);
        Assert.Equal(0f, MusicLoop.instance!.source!.volume);
    }

    [Theory]
    [InlineData("1600x900", 1600)]
    [InlineData("2560x1440", 1280)]
    public void TheWindowSizeInForceIsTheOneMarked(string stored, int markedWidth)
    {
        // The headless monitor is 1920×1080: a stored size larger than it was clamped to the window's own.
        File.WriteAllText(SaveFile, $"{{\"format\": 1, \"strings\": {{\"windowSize\": \"{stored}\"}}}}");
        StartMenu();

        Popup.gameObject.SetActive(true);

        // The button in force is told from the others only by an outline wider than the theme's
        // usual one.
        var marked = Popup.windowSizeButtons.Where(b => b.Button.GetComponent<UiPanel>()!.outlineWidth > UiTheme.Outline).Select(b => b.Width);
        Assert.Equal([markedWidth], marked);
        Assert.DoesNotContain(Popup.windowSizeButtons, b => b.Width == 2560);
    }

    [Fact]
    public void FullScreenSwitchedByTheKeyIsKeptLikeTheSetting()
    {
        StartMenu();

        // Set on the display itself, past the popup, so PlayerSettings has to learn of the change
        // from the display.
        display.FullScreen = true;

        Assert.True(PlayerSettings.FullScreen);
        Restart();
        Assert.True(display.FullScreen);
    }

    /// <summary>Each damaged entry beside good ones and the progress: one warning, its default, the rest kept.</summary>
    [Theory]
    [InlineData("floats", "uiScale", "9")]
    [InlineData("floats", "uiScale", "\"NaN\"")]
    [InlineData("ints", "uiScale", "2")]
    [InlineData("floats", "musicVolume", "-0.5")]
    [InlineData("floats", "masterVolume", "\"Infinity\"")]
    [InlineData("ints", "fullScreen", "7")]
    [InlineData("strings", "reducedMotion", "\"yes\"")]
    [InlineData("ints", "antialiasing", "7")]
    [InlineData("strings", "windowSize", "\"huge\"")]
    [InlineData("strings", "windowSize", "\"99999x1\"")]
    [InlineData("strings", "windowSize", "\"-1280x720\"")]
    public void ADamagedEntryFallsBackToItsDefaultWithAWarningAndTheRestIsKept(string section, string key, string json)
    {
        var sections = new Dictionary<string, List<string>>
        {
            ["ints"] = ["\"colourSafe\": 1", $"\"{Constant.CompleteLevels}\": 3"],
            ["floats"] = ["\"effectsVolume\": 0.4"],
            ["strings"] = [],
        };
        // The value goes into the file as raw JSON, so a case can be out of range, of the wrong
        // type, or in the wrong section, as with uiScale under "ints".
        sections[section].Add($"\"{key}\": {json}");
        File.WriteAllText(SaveFile, "{\"format\": 1, " + string.Join(", ", sections.Select(s => $"\"{s.Key}\": {{{string.Join(", ", s.Value)}}}")) + "}");
        using var log = new LogCapture();

        StartMenu();

        Assert.Single(log.Warnings, w => w.Contains($"'{key}'", StringComparison.Ordinal));
        Assert.Equal(1f, UiSystem.Current.Scale);
        Assert.Equal(1f, PlayerSettings.MasterVolume);
        Assert.Equal(0.5f, PlayerSettings.MusicVolume);
        Assert.False(display.FullScreen);
        Assert.False(ArtOptions.reducedMotion);
        Assert.True(PlayerSettings.SmoothEdges);
        Assert.Equal((NullRenderer.Width, NullRenderer.Height), display.WindowSize);
        // From here on come the good entries written beside the damaged one, which must survive
        // it.
        Assert.True(ArtOptions.colourSafe);
        Assert.Equal(0.4f, PlayerSettings.EffectsVolume, 3);
        Assert.Equal(3, GameData.GD!.completeLevels);
        // The damaged entry is removed from the store, so the save made by Restart no longer holds
        // it and the second start has nothing to warn about.
        Assert.False(Prefs.HasKey(key));

        Restart();
        // The log covers both starts. Skip(1) passes over the first start's warning, which is
        // taken to be the first one logged.
        Assert.DoesNotContain(log.Warnings.Skip(1), w => w.Contains($"'{key}'", StringComparison.Ordinal));
        Assert.Equal(3, Prefs.GetInt(Constant.CompleteLevels, 0));
    }

    [Fact]
    public void SmoothEdgesAreOnByDefaultAndAChangeWaitsForTheNextStartWithANote()
    {
        StartMenu();
        var popup = Popup;
        popup.gameObject.SetActive(true);
        Assert.Equal("On", Caption(popup.smoothEdgesButton!));
        Assert.False(popup.smoothEdgesNote!.gameObject.activeSelf);

        popup.smoothEdgesButton!.Click();
        Assert.Equal("Off", Caption(popup.smoothEdgesButton));
        Assert.True(popup.smoothEdgesNote.gameObject.activeSelf);
        Assert.Equal(0, Prefs.GetInt(RaylibWindow.AntialiasingKey, 1));
        // Back to what the window opened with: nothing waits any more.
        popup.smoothEdgesButton.Click();
        Assert.False(popup.smoothEdgesNote.gameObject.activeSelf);
        // Switched off once more so that the restart has a changed value to bring back.
        popup.smoothEdgesButton.Click();

        Restart();
        var again = Popup;
        again.gameObject.SetActive(true);
        Assert.Equal("Off", Caption(again.smoothEdgesButton!));
        // The new menu opened with smooth edges already off, so no change is waiting and the note
        // stays hidden.
        Assert.False(again.smoothEdgesNote!.gameObject.activeSelf);
    }

    [Fact]
    public void TheDataFolderIsShownAndTheOpenButtonHandsOverThatFolder()
    {
        var browser = new SystemBrowser(recordOnly: true);
        // Both services are static, so they are set before the menu starts and put back in the
        // finally block even when a check fails.
        var before = (GameServices.Browser, GameServices.Paths);
        GameServices.Browser = browser;
        GameServices.Paths = new DataPaths(folder.Path);
        try
        {
            StartMenu();
            var popup = Popup;
            popup.gameObject.SetActive(true);

            popup.OpenDataFolder();

            Assert.Equal(SettingsMenu.ShortPath(Path.GetFullPath(folder.Path), SettingsMenu.PathChars), popup.dataFolderText!.text);
            Assert.Equal([Path.GetFullPath(folder.Path)], browser.RecordedFolders);
        }
        finally
        {
            (GameServices.Browser, GameServices.Paths) = before;
        }
    }

    /// <summary>
    /// The first path has 36 characters, fits in 72 and comes back whole. The second is cut to
    /// exactly 30: 10 from the start, the ellipsis, and 19 from the end, which keeps the folder's
    /// name.
    /// </summary>
    [Theory]
    [InlineData("/home/player/.local/share/GooBuilder", 72, "/home/player/.local/share/GooBuilder")]
    [InlineData("/a/very/long/path/that/goes/on/and/on/to/the/data/folder/GooBuilder", 30, "/a/very/lo…a/folder/GooBuilder")]
    public void ALongPathKeepsItsStartAndItsEnd(string path, int chars, string shown)
    {
        var text = SettingsMenu.ShortPath(path, chars);
        Assert.Equal(shown, text);
        Assert.True(text.Length <= chars);
    }

    /// <summary>
    /// Run both before and after the restart, so the same values must hold at once and when read
    /// back from the file.
    /// </summary>
    private void AssertApplied()
    {
        Assert.Equal(1.25f, UiSystem.Current.Scale, 3);
        Assert.True(ArtOptions.colourSafe);
        Assert.True(ArtOptions.reducedMotion);
        Assert.True(display.FullScreen);
        Assert.Equal((1600, 900), display.WindowSize);
        Assert.Equal(0.5f * 0.6f, PlayerSettings.EffectsLevel, 3);
        Assert.Equal(0.5f * 0.2f, PlayerSettings.MusicLevel, 3);
    }

    private static string Caption(UiButton button) => button.transform.Find("Caption")!.gameObject.GetComponent<UiLabel>()!.text;

    private void StartMenu()
    {
        menu = new MenuRig(KeyValueStore.Open(SaveFile), sounds, display);
    }

    /// <summary>Quits the way the host does (the store saved on the way out) and starts again on the same file.</summary>
    private void Restart()
    {
        // The save comes first, since the next menu knows only what the file holds. The new
        // display and sound log must be in place before StartMenu, which hands them to the rig.
        Assert.True(Prefs.Store.Save());
        menu!.Dispose();
        display = new HeadlessDisplay();
        sounds = new SoundLog();
        StartMenu();
    }
}
