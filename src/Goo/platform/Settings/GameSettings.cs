using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Goo.Platform;

/// <summary>
/// The account settings and outside addresses of the game in one place. Each setting has a
/// default, the game's own (<see cref="SettingDefaults"/>) or one here; the settings file in the
/// data folder overrides it, then an environment variable (the game's prefix and the name in upper
/// snake case, e.g. GAME_BACKEND, GAME_AD_SDK_KEY), then the command line. A value of the wrong
/// shape is refused with a warning and the earlier value kept.
/// </summary>
public sealed partial class GameSettings
{
    public const string EmbeddedBackend = "embedded";
    public const string NoBackend = "off";

    private const string PrivacyPolicySetting = "privacyPolicyUrl";
    private const string BackendSetting = "backend";

    private readonly HashSet<string> configured = new();
    private readonly string environmentPrefix;

    private static readonly Setting[] Table =
    [
        Text(BackendSetting, "\"embedded\", \"off\", an https address or an http address on this machine", v => v is EmbeddedBackend or NoBackend || IsPrivateAddress(v), (s, v) => s.Backend = v),
        Text("titleId", "1 to 32 letters and digits", v => TitleIdShape().IsMatch(v), (s, v) => s.TitleId = v),
        Text("adSdkKey", "86 letters and digits", v => SdkKeyShape().IsMatch(v), (s, v) => s.AdSdkKey = v),
        Text("wheelAdSdkKey", "86 letters, digits, \"-\" and \"_\"", AdIds.IsSdkKey, (s, v) => s.WheelAdSdkKey = v),
        AdUnit("adUnitAppOpen", (s, v) => s.AdUnitAppOpen = v),
        AdUnit("adUnitBanner", (s, v) => s.AdUnitBanner = v),
        AdUnit("adUnitMrec", (s, v) => s.AdUnitMrec = v),
        AdUnit("adUnitInterstitial", (s, v) => s.AdUnitInterstitial = v),
        AdUnit("adUnitRewarded", (s, v) => s.AdUnitRewarded = v),
        AdUnit("adUnitWheelRewarded", (s, v) => s.AdUnitWheelRewarded = v),
        Text("adPlatformName", "a name", v => v.Trim().Length > 0, (s, v) => s.AdPlatformName = v),
        Number("adLoadLatencySeconds", 0, 60, (s, v) => s.AdLoadLatencySeconds = (float)v),
        Number("adFillRate", 0, 1, (s, v) => s.AdFillRate = v),
        Number("adFailureRate", 0, 1, (s, v) => s.AdFailureRate = v),
        Number("adRevenueAppOpen", 0, 100, (s, v) => s.AdRevenueAppOpen = v),
        Number("adRevenueBanner", 0, 100, (s, v) => s.AdRevenueBanner = v),
        Number("adRevenueMrec", 0, 100, (s, v) => s.AdRevenueMrec = v),
        Number("adRevenueInterstitial", 0, 100, (s, v) => s.AdRevenueInterstitial = v),
        Number("adRevenueRewarded", 0, 100, (s, v) => s.AdRevenueRewarded = v),
        Number("adInterstitialSeconds", 0, 120, (s, v) => s.AdInterstitialSeconds = (float)v),
        Number("adRewardedSeconds", 0, 120, (s, v) => s.AdRewardedSeconds = (float)v),
        Number("musicVolume", 0, 1, (s, v) => s.MusicVolume = (float)v),
        Text("oauthClientId", "1 to 128 visible characters", v => ClientIdShape().IsMatch(v), (s, v) => s.OAuthClientId = v),
        ServiceAddress("oauthBaseAddress", (s, v) => s.OAuthBaseAddress = v),
        ServiceAddress("worldTimeAddress", (s, v) => s.WorldTimeAddress = v),
        ServiceAddress("databaseRoot", (s, v) => s.DatabaseRoot = v),
        Text("socialPageUrl", "an http(s) address", IsHttpAddress, (s, v) => s.SocialPageUrl = v),
        Text(PrivacyPolicySetting, "an http(s) address", IsHttpAddress, (s, v) => s.PrivacyPolicyUrl = v),
        Text("storeAddress", "an http(s) address without a path", IsSiteAddress, (s, v) => s.StoreAddress = v.TrimEnd('/')),
        Text("developerId", "letters, digits, \"+\", \".\" and \"_\"", v => DeveloperIdShape().IsMatch(v), (s, v) => s.DeveloperId = v),
        Text("packageId", "a reverse domain name such as com.example.game", v => PackageIdShape().IsMatch(v), (s, v) => s.PackageId = v),
        Number("deepLinkPort", 0, 65535, (s, v) => s.DeepLinkPort = (int)v, wholeNumber: true),
        Text("deepLinkPath", "a path starting with \"/\"", v => RedirectPathShape().IsMatch(v), (s, v) => s.DeepLinkPath = v),
        Number("webTimeoutSeconds", 0.1, 300, (s, v) => s.WebTimeoutSeconds = v),
        Text("browser", "\"auto\", \"system\", \"automated\" or \"record\"", v => v is "auto" or "system" or "automated" or "record", (s, v) => s.Browser = v),
        Text("automatedBrowserGamerTag", "1 to 32 letters, digits, \"_\", \"-\" and \".\"", v => GamerTagShape().IsMatch(v), (s, v) => s.AutomatedBrowserGamerTag = v),
        Text("automatedBrowserEmail", "an e-mail address", v => EmailShape().IsMatch(v), (s, v) => s.AutomatedBrowserEmail = v),
    ];

    /// <summary>The game's own values, with every other setting at its default.</summary>
    public GameSettings(SettingDefaults defaults)
    {
        environmentPrefix = defaults.EnvironmentPrefix;
        TitleId = defaults.TitleId;
        AdSdkKey = defaults.AdSdkKey;
        WheelAdSdkKey = defaults.WheelAdSdkKey;
        AdUnitAppOpen = defaults.AdUnitAppOpen;
        AdUnitBanner = defaults.AdUnitBanner;
        AdUnitMrec = defaults.AdUnitMrec;
        AdUnitInterstitial = defaults.AdUnitInterstitial;
        AdUnitRewarded = defaults.AdUnitRewarded;
        AdUnitWheelRewarded = defaults.AdUnitWheelRewarded;
        AdPlatformName = defaults.AdPlatformName;
        OAuthClientId = defaults.OAuthClientId;
        SocialPageUrl = defaults.SocialPageUrl;
        PrivacyPolicyUrl = defaults.PrivacyPolicyUrl;
        StoreAddress = defaults.StoreAddress;
        DeveloperId = defaults.DeveloperId;
        PackageId = defaults.PackageId;
        DeepLinkPort = defaults.DeepLinkPort;
        AutomatedBrowserGamerTag = defaults.AutomatedBrowserGamerTag;
        AutomatedBrowserEmail = defaults.AutomatedBrowserEmail;
    }

    /// <summary>"embedded" (the backend runs inside the game), "off", or the address of a running backend.</summary>
    public string Backend { get; private set; } = EmbeddedBackend;

    public string TitleId { get; private set; }

    /// <summary>The address of the running backend, ending in "/"; empty until one is known.</summary>
    public string BackendAddress { get; private set; } = string.Empty;

    public string AdSdkKey { get; private set; }

    /// <summary>The fortune wheel's own SDK key.</summary>
    public string WheelAdSdkKey { get; private set; }

    public string AdUnitAppOpen { get; private set; }

    public string AdUnitBanner { get; private set; }

    public string AdUnitMrec { get; private set; }

    public string AdUnitInterstitial { get; private set; }

    public string AdUnitRewarded { get; private set; }

    public string AdUnitWheelRewarded { get; private set; }

    /// <summary>The mediation provider's name as analytics reports it.</summary>
    public string AdPlatformName { get; private set; }

    /// <summary>Seconds from a load request to its answer in the in-window ad service.</summary>
    public float AdLoadLatencySeconds { get; private set; } = 1.5f;

    /// <summary>Share of loads that get an ad; the rest fail with "no fill".</summary>
    public double AdFillRate { get; private set; } = 0.9;

    /// <summary>Share of shows of a loaded ad that fail to display.</summary>
    public double AdFailureRate { get; private set; } = 0.02;

    /// <summary>Revenue per impression in USD, by format.</summary>
    public double AdRevenueAppOpen { get; private set; } = 0.004;

    public double AdRevenueBanner { get; private set; } = 0.0004;

    public double AdRevenueMrec { get; private set; } = 0.001;

    public double AdRevenueInterstitial { get; private set; } = 0.006;

    public double AdRevenueRewarded { get; private set; } = 0.012;

    /// <summary>Countdown of an interstitial or app-open ad before its close button appears.</summary>
    public float AdInterstitialSeconds { get; private set; } = 5f;

    /// <summary>Length of a rewarded video; it pays only when watched to the end.</summary>
    public float AdRewardedSeconds { get; private set; } = 15f;

    /// <summary>Level of the background music, 0 (off) to 1, apart from the sound effects.</summary>
    public float MusicVolume { get; private set; } = 0.5f;

    public string OAuthClientId { get; private set; }

    /// <summary>The payout-wallet provider's base address, ending in "/"; empty means the backend's stand-in.</summary>
    public string OAuthBaseAddress { get; private set; } = string.Empty;

    /// <summary>The world-time API's address, ending in "/"; empty means the backend's stand-in.</summary>
    public string WorldTimeAddress { get; private set; } = string.Empty;

    /// <summary>The realtime database's root address, ending in "/"; empty means the backend's stand-in.</summary>
    public string DatabaseRoot { get; private set; } = string.Empty;

    public string SocialPageUrl { get; private set; }

    public string PrivacyPolicyUrl { get; private set; }

    /// <summary>Scheme and host of the app store that lists the game.</summary>
    public string StoreAddress { get; private set; }

    public string DeveloperId { get; private set; }

    public string PackageId { get; private set; }

    /// <summary>
    /// Port of the loopback deep-link listener; 0 takes any free port. The default is the port of
    /// the redirect address the local wallet stand-in has registered for this game.
    /// </summary>
    public int DeepLinkPort { get; private set; }

    /// <summary>Path on the loopback listener that the wallet login redirects to.</summary>
    public string DeepLinkPath { get; private set; } = "/wallet/callback";

    public double WebTimeoutSeconds { get; private set; } = 10;

    /// <summary>
    /// How links are opened: "system" (the system browser), "automated" (a browser that approves
    /// login pages by itself, for headless runs and tests), "record" (kept, not opened) or "auto":
    /// the system browser in a window, recording when headless.
    /// </summary>
    public string Browser { get; private set; } = "auto";

    /// <summary>The wallet the automated browser names on a login page.</summary>
    public string AutomatedBrowserGamerTag { get; private set; }

    public string AutomatedBrowserEmail { get; private set; }

    /// <summary>The game's listing in the store.</summary>
    public string StoreListingUrl => $"{StoreAddress}/store/apps/details?id={Uri.EscapeDataString(PackageId)}";

    /// <summary>The listing address with an empty id, which store ids are read against.</summary>
    public string StoreListingTemplate => $"{StoreAddress}/store/apps/details?id=&hl=en";

    public string DeveloperPageUrl => $"{StoreAddress}/store/apps/developer?id={DeveloperId}";

    /// <summary>Every setting name, as written in the settings file and on the command line.</summary>
    public static IEnumerable<string> Names => Table.Select(s => s.Name);

    /// <summary>
    /// The game's <paramref name="defaults"/> and the rest's own, then <paramref name="settingsFile"/>
    /// (may be missing), then the environment, then <paramref name="commandLine"/> (names as in the
    /// file; "-" and "_" and case are ignored).
    /// </summary>
    public static GameSettings Load(SettingDefaults defaults, string? settingsFile, Func<string, string?> environment, IReadOnlyDictionary<string, string>? commandLine = null)
    {
        var settings = new GameSettings(defaults);
        if (settingsFile is not null && File.Exists(settingsFile))
        {
            settings.ApplyFile(settingsFile);
        }

        foreach (var setting in Table)
        {
            var value = environment(settings.EnvironmentName(setting.Name));
            if (value is not null)
            {
                settings.Apply(setting, value, "environment");
            }
        }

        foreach (var (name, value) in commandLine ?? new Dictionary<string, string>())
        {
            settings.Apply(name, value, "command line");
        }

        return settings;
    }

    /// <summary>The game's prefix and the name in upper snake case: with the prefix GAME_, adSdkKey gives GAME_AD_SDK_KEY.</summary>
    public string EnvironmentName(string name) => environmentPrefix + UpperBoundary().Replace(name, "_$1").ToUpperInvariant();

    /// <summary>
    /// Points the privacy policy at the page the backend inside the game serves, unless the
    /// settings name one: a configured policy is the one players must be shown.
    /// </summary>
    public void UsePrivacyPageOf(string backendBaseUrl)
    {
        if (!configured.Contains(PrivacyPolicySetting))
        {
            PrivacyPolicyUrl = WithSlash(backendBaseUrl) + "privacy";
        }
    }

    /// <summary>
    /// Points the outside services left empty at the backend's stand-ins for them: the wallet
    /// provider under "wallet/", the realtime database under "rtdb/", world time at its root.
    /// </summary>
    public void UseBackendAddress(string backendBaseUrl)
    {
        var root = WithSlash(backendBaseUrl);
        BackendAddress = root;
        OAuthBaseAddress = OAuthBaseAddress.Length == 0 ? root + "wallet/" : OAuthBaseAddress;
        WorldTimeAddress = WorldTimeAddress.Length == 0 ? root : WorldTimeAddress;
        DatabaseRoot = DatabaseRoot.Length == 0 ? root + "rtdb/" : DatabaseRoot;
    }

    /// <summary>Far beyond any real settings file; a larger one is not read.</summary>
    private const long MaxFileBytes = 1024 * 1024;

    private void ApplyFile(string path)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(PrivateFiles.ReadBoundedText(path, MaxFileBytes), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"settings file {path} is not readable JSON ({e.Message}); using the default settings");
            return;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"settings file {path} does not hold a JSON object; using the default settings");
                return;
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                var value = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString(),
                    JsonValueKind.Number => property.Value.GetRawText(),
                    _ => null,
                };
                if (value is null)
                {
                    Log.Warning($"setting {property.Name} in {path} must be a text or a number; keeping its default");
                    continue;
                }

                Apply(property.Name, value, path);
            }
        }
    }

    private void Apply(string name, string value, string source)
    {
        var wanted = Normalise(name);
        var setting = Array.Find(Table, s => Normalise(s.Name) == wanted);
        if (setting is null)
        {
            Log.Warning($"unknown setting {name} from {source} ignored");
            return;
        }

        Apply(setting, value, source);
    }

    // Refusals do not echo the value: some are account keys.
    private void Apply(Setting setting, string value, string source)
    {
        if (!setting.TryApply(this, value.Trim()))
        {
            if (setting.Name == BackendSetting && IsHttpAddress(value.Trim()))
            {
                // The player asked for a backend elsewhere; falling back to the embedded one would
                // play on with another account's progress, so play offline instead.
                Backend = NoBackend;
                Log.Warning($"setting {setting.Name} from {source} refused: a backend on another machine needs https, plain http would send the session and the wallet login in the clear; playing offline");
                return;
            }
            Log.Warning($"setting {setting.Name} from {source} refused: it must be {setting.Rule}; keeping {setting.Name} as it was");
            return;
        }
        configured.Add(setting.Name);
    }

    private static string Normalise(string name) => name.Replace("-", string.Empty).Replace("_", string.Empty).ToLowerInvariant();

    private static string WithSlash(string address) => address.EndsWith('/') ? address : address + "/";

    private static bool IsHttpAddress(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>An address a session or a login may travel to: https, or plain http that never leaves this machine.</summary>
    private static bool IsPrivateAddress(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    private static bool IsSiteAddress(string value) =>
        IsHttpAddress(value) && new Uri(value).AbsolutePath == "/" && new Uri(value).Query.Length == 0;

    private static Setting Text(string name, string rule, Func<string, bool> isValid, Action<GameSettings, string> set) =>
        new(name, rule, (settings, value) =>
        {
            if (!isValid(value))
            {
                return false;
            }

            set(settings, value);
            return true;
        });

    private static Setting AdUnit(string name, Action<GameSettings, string> set) =>
        Text(name, "16 lower-case hexadecimal digits", AdIds.IsUnitId, set);

    private static Setting ServiceAddress(string name, Action<GameSettings, string> set) =>
        Text(name, "empty (the backend's stand-in), an https address or an http address on this machine", v => v.Length == 0 || IsPrivateAddress(v), (s, v) => set(s, v.Length == 0 ? v : WithSlash(v)));

    private static Setting Number(string name, double min, double max, Action<GameSettings, double> set, bool wholeNumber = false) =>
        new(name, wholeNumber ? $"a whole number from {min} to {max}" : $"a number from {min} to {max}", (settings, value) =>
        {
            if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number)
                || !(number >= min && number <= max)
                || (wholeNumber && number != Math.Floor(number)))
            {
                return false;
            }

            set(settings, number);
            return true;
        });

    [GeneratedRegex("^[A-Za-z0-9]{1,32}$")]
    private static partial Regex TitleIdShape();

    [GeneratedRegex("^[A-Za-z0-9]{86}$")]
    private static partial Regex SdkKeyShape();

    [GeneratedRegex("^[!-~]{1,128}$")]
    private static partial Regex ClientIdShape();

    [GeneratedRegex("^[A-Za-z0-9+._]{1,64}$")]
    private static partial Regex DeveloperIdShape();

    [GeneratedRegex("^[a-z][a-z0-9_]*(\\.[a-z][a-z0-9_]*)+$")]
    private static partial Regex PackageIdShape();

    [GeneratedRegex("^/[A-Za-z0-9._~/-]*$")]
    private static partial Regex RedirectPathShape();

    [GeneratedRegex("^[A-Za-z0-9_.-]{1,32}$")]
    private static partial Regex GamerTagShape();

    [GeneratedRegex("^[^@\\s]{1,64}@[^@\\s]{1,190}$")]
    private static partial Regex EmailShape();

    [GeneratedRegex("([A-Z])")]
    private static partial Regex UpperBoundary();

    private sealed record Setting(string Name, string Rule, Func<GameSettings, string, bool> TryApply);
}
