/*
 * Turns the argument list into an immutable record that GameHost reads to set up a run. Parse
 * walks the arguments once, and each option replaces the record with a changed copy, so a repeated
 * option keeps its last value. The helpers check one value each and throw FormatException, which
 * Parse catches and returns as the error text. Settings gather in a separate dictionary that joins
 * the record only at the end.
 */
using System.Globalization;

namespace Goo.Platform;

/// <summary>The game's command line. <see cref="Parse"/> refuses anything it does not know.</summary>
public sealed record CommandLine
{
    /// <summary>The usage text for the executable named <paramref name="command"/>.</summary>
    public static string Usage(string command) => $"usage: {command} [options]\n{Options}";

    /// <summary>
    /// Keep this text in step with the switch in Parse; nothing ties the two together.
    /// </summary>
    private const string Options = """
          --data-dir DIR        where the store, device id, analytics and logs live
          --backend embedded|URL|off
                                the game backend: started inside the game (default), at URL
                        (https, or http on this machine), or none
          --seed N              random seed (default: from the clock)
          --scene N|NAME        start at build index N instead of 0, or at a developer scene by name
          --headless            no window: null renderer, fixed 1/60 s frames, runs as fast as it can
          --frames N            quit after N frames
          --replay FILE         feed recorded pointer input
          --record FILE         write the pointer input of this run
          --screenshot FILE     save the window's frame (with --frames: at the last frame)
          --link URL            open the game through a link, as the system would
          --set KEY=VALUE       override one setting (repeatable)
          --help                show this text
        """;

    public string? DataDir { get; init; }
    /// <summary>
    /// Passing embedded explicitly gives the same value as leaving the option out, so a reader of
    /// the record cannot tell the two apart.
    /// </summary>
    public string Backend { get; init; } = "embedded";
    public int? Seed { get; init; }
    /// <summary>
    /// Parse leaves at most one of SceneIndex and SceneName set; with both null, GameHost loads
    /// index 0.
    /// </summary>
    public int? SceneIndex { get; init; }
    public string? SceneName { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? ReplayFile { get; init; }
    public string? RecordFile { get; init; }
    public string? ScreenshotFile { get; init; }
    public string? LaunchLink { get; init; }
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>();
    public bool ShowHelp { get; init; }

    /// <summary>Reads the arguments; a problem comes back as <paramref name="error"/> and a null result.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var result = new CommandLine();
        // Keys ignore case, so --set Volume=1 followed by --set volume=2 leaves one entry with the
        // value 2.
        var settings = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the next argument and moves i onto it, so the loop does not read it again as
            // an option. A following argument that starts with two dashes is not taken: --seed
            // --headless reports that --seed needs a value, while --seed -5 works.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new FormatException($"{arg} needs a value");
                }
                return args[++i];
            }
            try
            {
                result = arg switch
                {
                    "--data-dir" => result with { DataDir = NonEmpty(arg, Value()) },
                    "--backend" => result with { Backend = BackendValue(Value()) },
                    "--seed" => result with { Seed = Number(arg, Value(), int.MinValue) },
                    "--scene" => SceneValue(result, Value()),
                    "--headless" => result with { Headless = true },
                    "--frames" => result with { Frames = Number(arg, Value(), 1) },
                    "--replay" => result with { ReplayFile = NonEmpty(arg, Value()) },
                    "--record" => result with { RecordFile = NonEmpty(arg, Value()) },
                    "--screenshot" => result with { ScreenshotFile = PngFile(Value()) },
                    "--link" => result with { LaunchLink = LinkValue(Value()) },
                    "--set" => AddSetting(result, settings, Value()),
                    "--help" or "-h" => result with { ShowHelp = true },
                    _ => throw new FormatException($"unknown option '{Shown(arg)}'"),
                };
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        // Checked after the loop so that the order of the two options does not matter.
        if (result.ScreenshotFile is not null && result.Headless)
        {
            error = "--screenshot needs a window; drop --headless";
            return null;
        }
        return result with { Settings = settings };
    }

    private static string NonEmpty(string option, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new FormatException($"{option} needs a value") : value;

    // The window's frame is written as PNG, the one image format every build of the game writes.
    private static string PngFile(string value) =>
        NonEmpty("--screenshot", value).EndsWith(".png", StringComparison.OrdinalIgnoreCase)
            ? value
            : throw new FormatException($"--screenshot writes a PNG file: its name ends in .png, not '{Shown(value)}'");

    /// <summary>
    /// Text that overflows an int fails to parse and is refused like any other non-number. The
    /// message names the minimum only when it is positive: --frames passes 1, while --seed passes
    /// int.MinValue and so accepts the full int range.
    /// </summary>
    private static int Number(string option, string value, int minimum)
    {
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) || number < minimum)
        {
            throw new FormatException($"{option} takes a whole number{(minimum > 0 ? $" of at least {minimum}" : "")}, not '{Shown(value)}'");
        }
        return number;
    }

    /// <summary>
    /// The two words must match in lower case. An address loses its trailing slashes.
    /// </summary>
    private static string BackendValue(string value)
    {
        if (value is "embedded" or "off")
        {
            return value;
        }
        if (Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            return value.TrimEnd('/');
        }
        throw new FormatException($"--backend takes embedded, off or an http(s) address, not '{Shown(value)}'");
    }

    /// <summary>
    /// A number is tried first, so a scene whose name is a whole number cannot be reached by name.
    /// Digits too large for an int fall through and count as a name. Each branch clears the other
    /// property, so the last --scene wins. The upper bound is checked in GameHost, once the scene
    /// list exists.
    /// </summary>
    private static CommandLine SceneValue(CommandLine result, string value)
    {
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
        {
            return index < 0
                ? throw new FormatException($"--scene takes a build index of 0 or more, not '{Shown(value)}'")
                : result with { SceneIndex = index, SceneName = null };
        }
        return result with { SceneName = NonEmpty("--scene", value), SceneIndex = null };
    }

    /// <summary>
    /// Any scheme passes, and the text is returned as typed, not in Uri's normalised form.
    /// </summary>
    private static string LinkValue(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out _) ? value : throw new FormatException($"--link takes an absolute link, not '{Shown(value)}'");

    // A refused value as the message repeats it: without a query or fragment, which may carry a
    // login's code, and short enough for one line however much was passed.
    private static string Shown(string value)
    {
        const int Longest = 80;
        var cut = value.IndexOfAny(['?', '#']);
        // A mark at position 20 leaves the first 20 characters and an ellipsis. With no mark, or
        // one past 80, the length limit decides, so a plain value of up to 80 characters comes
        // back whole.
        if (cut < 0 || cut > Longest)
        {
            cut = Math.Min(value.Length, Longest);
        }
        return cut == value.Length ? value : value[..cut] + "…";
    }

    /// <summary>
    /// Fills the shared dictionary and returns the record unchanged, only so that it fits as an arm
    /// of the switch in Parse.
    /// </summary>
    private static CommandLine AddSetting(CommandLine result, Dictionary<string, string> settings, string value)
    {
        var split = value.IndexOf('=');
        // Covers both a missing equals sign (-1) and nothing before it (0).
        if (split <= 0)
        {
            throw new FormatException($"--set takes KEY=VALUE, not '{Shown(value)}'");
        }
        // Only the first equals sign splits: A=b=c stores b=c under A. The key is trimmed; the
        // value is kept as typed and may be empty.
        settings[value[..split].Trim()] = value[(split + 1)..];
        return result;
    }
}
