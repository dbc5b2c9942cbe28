using System.Globalization;
using Goo.Gameplay;
using Goo.Platform;

namespace Goo.Flow;

/// <summary>
/// The player's own settings (sound levels, window, UI size, colour-safe look, reduced motion,
/// smooth edges),
/// kept in the store beside the progress and applied the moment they change. Each engine reads
/// them once, at its first use; a stored value that is not usable is dropped with a warning and
/// its default used, so a damaged entry never stops the game nor touches the rest of the save.
/// </summary>
public static class PlayerSettings
{
    public const string MasterVolumeKey = "masterVolume";
    public const string EffectsVolumeKey = "effectsVolume";
    public const string MusicVolumeKey = "musicVolume";
    public const string FullScreenKey = "fullScreen";
    public const string WindowSizeKey = "windowSize";
    public const string UiScaleKey = "uiScale";
    public const string ColourSafeKey = "colourSafe";
    public const string ReducedMotionKey = "reducedMotion";
    public const string SmoothEdgesKey = RaylibWindow.AntialiasingKey;

    public const float UiScaleStep = 0.25f;

    /// <summary>The window sizes offered; those larger than the monitor are left out.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    private const int SmallestWindow = 320;
    private const int LargestWindow = 7680;

    private static Engine? loadedFor;
    private static IDisplay? watchedDisplay;
    private static float master;
    private static float effects;
    private static float music;
    private static float uiScale;
    private static bool fullScreen;
    private static (int Width, int Height)? windowSize;
    private static bool smoothEdges;
    private static bool smoothEdgesAtStart;

    public static float MasterVolume => Loaded(() => master);

    public static float EffectsVolume => Loaded(() => effects);

    /// <summary>The music's own level; until the player sets it, the <c>musicVolume</c> setting's.</summary>
    public static float MusicVolume => Loaded(() => music);

    public static float UiScale => Loaded(() => uiScale);

    public static bool FullScreen => Loaded(() => fullScreen);

    /// <summary>The windowed size the player chose, or null for the window's own default.</summary>
    public static (int Width, int Height)? WindowSize => Loaded(() => windowSize);

    public static bool ColourSafe => Loaded(() => ArtOptions.colourSafe);

    public static bool ReducedMotion => Loaded(() => ArtOptions.reducedMotion);

    /// <summary>The stored choice of smoothed (multisampled) edges, on unless turned off.</summary>
    public static bool SmoothEdges => Loaded(() => smoothEdges);

    /// <summary>
    /// Whether the window still draws with the other choice: it takes its multisampling when it
    /// opens, so a change waits for the next start.
    /// </summary>
    public static bool SmoothEdgesPending => Loaded(() => smoothEdges != smoothEdgesAtStart);

    /// <summary>What a sound effect plays at: the master level times the effects level.</summary>
    public static float EffectsLevel => MasterVolume * EffectsVolume;

    /// <summary>What the music plays at: the master level times the music level.</summary>
    public static float MusicLevel => MasterVolume * MusicVolume;

    /// <summary>Reads the stored settings for the running engine, if not yet read, and applies them.</summary>
    public static void EnsureApplied()
    {
        if (loadedFor == Engine.Current)
        {
            return;
        }
        loadedFor = Engine.Current;
        master = ReadLevel(MasterVolumeKey, 1f);
        effects = ReadLevel(EffectsVolumeKey, 1f);
        music = ReadLevel(MusicVolumeKey, GameServices.Settings.MusicVolume);
        uiScale = ReadNumber(UiScaleKey, UiSystem.MinScale, UiSystem.MaxScale, 1f);
        fullScreen = ReadSwitch(FullScreenKey);
        windowSize = ReadWindowSize();
        ArtOptions.colourSafe = ReadSwitch(ColourSafeKey);
        ArtOptions.reducedMotion = ReadSwitch(ReducedMotionKey);
        smoothEdges = ReadSwitch(SmoothEdgesKey, fallback: true);
        smoothEdgesAtStart = smoothEdges;

        UiSystem.Current.Scale = uiScale;
        if (windowSize is { } size)
        {
            Screen.SetResolution(size.Width, size.Height);
        }
        Screen.fullScreen = fullScreen;
        WatchFullScreen();
        MusicLoop.SetVolume(MusicLevel);
        Log.Info(Describe());
    }

    /// <summary>The settings in force, as the log states them at start.</summary>
    public static string Describe()
    {
        var window = windowSize is { } size ? string.Create(CultureInfo.InvariantCulture, $" at {size.Width}x{size.Height}") : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"settings: master {Percent(master)}, effects {Percent(effects)}, music {Percent(music)}, UI {Percent(uiScale)}, {(fullScreen ? "full screen" : "windowed")}{window}, colour-safe {OnOff(ArtOptions.colourSafe)}, reduced motion {OnOff(ArtOptions.reducedMotion)}, smooth edges {OnOff(smoothEdges)}");
    }

    private static string Percent(float value) => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(value * 100f):0} %");

    private static string OnOff(bool on) => on ? "on" : "off";

    public static void SetMasterVolume(float value)
    {
        master = StoreLevel(MasterVolumeKey, value);
        MusicLoop.SetVolume(MusicLevel);
    }

    public static void SetEffectsVolume(float value) => effects = StoreLevel(EffectsVolumeKey, value);

    public static void SetMusicVolume(float value)
    {
        music = StoreLevel(MusicVolumeKey, value);
        MusicLoop.SetVolume(MusicLevel);
    }

    public static void SetFullScreen(bool value)
    {
        EnsureApplied();
        fullScreen = value;
        Prefs.SetInt(FullScreenKey, value ? 1 : 0);
        Screen.fullScreen = value;
    }

    public static void SetWindowSize(int width, int height)
    {
        EnsureApplied();
        windowSize = (width, height);
        Prefs.SetString(WindowSizeKey, FormattableString.Invariant($"{width}x{height}"));
        Screen.SetResolution(width, height);
    }

    public static void SetUiScale(float value)
    {
        EnsureApplied();
        uiScale = Math.Clamp(value, UiSystem.MinScale, UiSystem.MaxScale);
        Prefs.SetFloat(UiScaleKey, uiScale);
        UiSystem.Current.Scale = uiScale;
    }

    public static void SetColourSafe(bool value)
    {
        EnsureApplied();
        ArtOptions.colourSafe = value;
        Prefs.SetInt(ColourSafeKey, value ? 1 : 0);
    }

    public static void SetReducedMotion(bool value)
    {
        EnsureApplied();
        ArtOptions.reducedMotion = value;
        Prefs.SetInt(ReducedMotionKey, value ? 1 : 0);
    }

    public static void SetSmoothEdges(bool value)
    {
        EnsureApplied();
        smoothEdges = value;
        Prefs.SetInt(SmoothEdgesKey, value ? 1 : 0);
    }

    /// <summary>The offered window sizes that fit on the monitor (always at least the smallest).</summary>
    public static IReadOnlyList<(int Width, int Height)> WindowSizesThatFit()
    {
        var (monitorWidth, monitorHeight) = Screen.display.MonitorSize;
        var fitting = WindowSizes.Where(s => s.Width <= monitorWidth && s.Height <= monitorHeight).ToList();
        return fitting.Count > 0 ? fitting : [WindowSizes[0]];
    }

    private static T Loaded<T>(Func<T> read)
    {
        EnsureApplied();
        return read();
    }

    private static float StoreLevel(string key, float value)
    {
        EnsureApplied();
        var level = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
        Prefs.SetFloat(key, level);
        return level;
    }

    /// <summary>F11 and Alt+Enter switch full screen too; the choice is kept the same way.</summary>
    private static void WatchFullScreen()
    {
        var display = Screen.display;
        if (watchedDisplay == display)
        {
            return;
        }
        watchedDisplay = display;
        display.FullScreenChanged += changed =>
        {
            fullScreen = changed;
            Prefs.SetInt(FullScreenKey, changed ? 1 : 0);
        };
    }

    private static float ReadLevel(string key, float fallback) => ReadNumber(key, 0f, 1f, fallback);

    private static float ReadNumber(string key, float min, float max, float fallback)
    {
        if (!Prefs.HasKey(key))
        {
            return fallback;
        }
        var value = Prefs.GetFloat(key, float.NaN);
        if (float.IsFinite(value) && value >= min && value <= max)
        {
            return value;
        }
        return Refuse(key, string.Create(CultureInfo.InvariantCulture, $"a number from {min} to {max}"), fallback);
    }

    private static bool ReadSwitch(string key, bool fallback = false)
    {
        if (!Prefs.HasKey(key))
        {
            return fallback;
        }
        var value = Prefs.GetInt(key, -1);
        return value is 0 or 1 ? value == 1 : Refuse(key, "0 (off) or 1 (on)", fallback);
    }

    private static (int Width, int Height)? ReadWindowSize()
    {
        if (!Prefs.HasKey(WindowSizeKey))
        {
            return null;
        }
        var parts = Prefs.GetString(WindowSizeKey).Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is >= SmallestWindow and <= LargestWindow && height is >= SmallestWindow * 9 / 16 and <= LargestWindow)
        {
            return (width, height);
        }
        return Refuse<(int, int)?>(WindowSizeKey, "a size such as 1600x900", null);
    }

    /// <summary>A stored value that cannot be used: the key is dropped (the rest of the save is kept) and the default stands.</summary>
    private static T Refuse<T>(string key, string expected, T fallback)
    {
        Log.Warning($"stored setting '{key}' is not usable ({expected} expected); using the default and dropping it");
        Prefs.DeleteKey(key);
        return fallback;
    }
}
