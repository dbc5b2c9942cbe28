/*
 * Tests how GameSettings builds its values from layers: the game's defaults, then a JSON file,
 * then environment variables, then the command line, with later ones winning. Each value is
 * checked for shape as it comes in, and a bad one costs a warning, not a failed start. After
 * loading, UseBackendAddress and UsePrivacyPageOf fill in addresses nobody configured from the
 * address of the running backend. Tests pass the environment in as a function, so the variables of
 * the machine they run on play no part.
 */
using Goo.Platform;
using Xunit;
using Goo.Flow;

namespace Goo.Tests.Platform.Settings;

public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// Finds no variable, so a test that uses it sees only the defaults, the file and the command
    /// line.
    /// </summary>
    private static readonly Func<string, string?> NoEnvironment = _ => null;

    private static readonly SettingDefaults Game = GooIdentity.Game.Settings;

    private readonly TempFolder folder = new();

    private string SettingsFile => folder.File("settings.json");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void DefaultsHaveTheShapesTheAdAccountUses()
    {
        var settings = new GameSettings(Game);

        Assert.All(
            new[] { settings.AdUnitAppOpen, settings.AdUnitBanner, settings.AdUnitMrec, settings.AdUnitInterstitial, settings.AdUnitRewarded, settings.AdUnitWheelRewarded },
            id => Assert.Matches("^[0-9a-f]{16}$", id));
        // The two keys have the same length but different alphabets: only the wheel key may
        // contain "_" and "-".
        Assert.Matches("^[A-Za-z0-9]{86}$", settings.AdSdkKey);
        Assert.Matches("^[A-Za-z0-9_-]{86}$", settings.WheelAdSdkKey);
        Assert.Equal("embedded", settings.Backend);
        Assert.Equal(53682, settings.DeepLinkPort);
        Assert.Equal(10, settings.WebTimeoutSeconds);
        Assert.Equal("https://store.goostudio.example/store/apps/details?id=com.goostudio.goobuilder", settings.StoreListingUrl);
        Assert.Equal("https://store.goostudio.example/store/apps/details?id=&hl=en", settings.StoreListingTemplate);
    }

    [Fact]
    public void TheFileOverridesDefaultsTheEnvironmentOverridesTheFileAndTheCommandLineWins()
    {
        File.WriteAllText(SettingsFile, """
            {
              "backend": "http://127.0.0.1:7000",
              "titleId": "FILE1",
              "adFillRate": 0.5,
              "deepLinkPort": 8123,
              "databaseRoot": "https://db.example/root"
            }
            """);
        // The environment competes with the file for two settings. Fill rate stays at 0.25 because
        // the command line does not set it, while backend is overridden once more below.
        var environment = new Dictionary<string, string> { ["GOO_BACKEND"] = "http://127.0.0.1:7001", ["GOO_AD_FILL_RATE"] = "0.25" };
        // Names with dashes are accepted here: "deep-link-port" sets deepLinkPort, so 9000
        // replaces the file's 8123.
        var commandLine = new Dictionary<string, string> { ["backend"] = "off", ["deep-link-port"] = "9000" };
        using var log = new LogCapture();

        var settings = GameSettings.Load(Game, SettingsFile, name => environment.GetValueOrDefault(name), commandLine);

        Assert.Empty(log.Warnings);
        Assert.Equal("off", settings.Backend);
        Assert.Equal("FILE1", settings.TitleId);
        Assert.Equal(0.25, settings.AdFillRate);
        Assert.Equal(9000, settings.DeepLinkPort);
        // The file gives this address without a final slash and loading adds one, so that relative
        // paths can be appended to it.
        Assert.Equal("https://db.example/root/", settings.DatabaseRoot);
    }

    /// <summary>
    /// The rows are JSON that breaks off, valid JSON whose root is not an object, and bytes that
    /// are not JSON at all.
    /// </summary>
    [Theory]
    [InlineData("{ \"backend\": ")]
    [InlineData("[\"backend\"]")]
    [InlineData("\u0000\u0001binary")]
    public void AMalformedFileGivesOneWarningAndTheDefaults(string contents)
    {
        File.WriteAllText(SettingsFile, contents);
        using var log = new LogCapture();

        var settings = GameSettings.Load(Game, SettingsFile, NoEnvironment);

        var warning = Assert.Single(log.Warnings);
        // The warning names the file, so a player can find what to repair.
        Assert.Contains(SettingsFile, warning);
        Assert.Equal(new GameSettings(Game).Backend, settings.Backend);
        Assert.Equal(new GameSettings(Game).AdSdkKey, settings.AdSdkKey);
    }

    /// <summary>
    /// Many rows miss by one detail: a hex id in upper case, one of 15 characters, one with a "g",
    /// a key of the right length that ends in "-", a port above 65535, a rate above 1.
    /// "localhost.example" only looks like the local machine.
    /// </summary>
    [Theory]
    [InlineData("adUnitBanner", "3892A9F7D179A72A")]
    [InlineData("adUnitRewarded", "17f518954cf690c")]
    [InlineData("adUnitMrec", "17f518954cf690cg")]
    [InlineData("adSdkKey", "short")]
    [InlineData("adSdkKey", "jeFBFqk7Meioazqp65DjRkQRaBrmwfvD0FLRj9xMa2Z5QssfeJ1rYmA4xrqwv8QI8Ti6GM4hWrMCV5cNzqbwt-")]
    [InlineData("backend", "ftp://127.0.0.1")]
    [InlineData("backend", "localhost")]
    [InlineData("oauthBaseAddress", "http://wallet.example/")]
    [InlineData("databaseRoot", "http://192.168.1.20:5080/rtdb/")]
    [InlineData("worldTimeAddress", "http://localhost.example/")]
    [InlineData("deepLinkPort", "70000")]
    [InlineData("deepLinkPort", "80.5")]
    [InlineData("adFillRate", "1.2")]
    [InlineData("adFailureRate", "NaN")]
    [InlineData("packageId", "Goo Builder")]
    [InlineData("deepLinkPath", "wallet-callback")]
    [InlineData("storeAddress", "https://store.example/path")]
    public void AValueOfTheWrongShapeIsRefusedWithAWarningAndTheDefaultKept(string name, string value)
    {
        // Taken before loading and compared whole afterwards, so a refused value that leaked into
        // some other setting would show too.
        var defaults = Snapshot(new GameSettings(Game));
        using var log = new LogCapture();

        var settings = GameSettings.Load(Game, null, NoEnvironment, new Dictionary<string, string> { [name] = value });

        var warning = Assert.Single(log.Warnings);
        Assert.Contains(name, warning);
        // The value is kept out of the warning because it may be a key. The setting's name is
        // enough to find it.
        Assert.DoesNotContain(value, warning);
        Assert.Equal(defaults, Snapshot(settings));
    }

    /// <summary>
    /// Plain http is accepted only for loopback hosts. "127.0.0.1.example" is an ordinary host name
    /// that starts like one, so it is refused along with the private address 10.0.0.7.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080")]
    [InlineData("http://localhost:5080/", "http://localhost:5080/")]
    [InlineData("http://[::1]:5080", "http://[::1]:5080")]
    [InlineData("https://goo.example", "https://goo.example")]
    [InlineData("http://goo.example", "off")]
    [InlineData("http://10.0.0.7:5080", "off")]
    [InlineData("http://127.0.0.1.example", "off")]
    public void PlainHttpReachesOnlyABackendOnThisMachineAndAnotherPlaysOffline(string address, string expected)
    {
        using var log = new LogCapture();

        var settings = GameSettings.Load(Game, null, name => name == "GOO_BACKEND" ? address : null);

        Assert.Equal(expected, settings.Backend);
        // A well-formed address refused for plain http turns the backend "off" and does not fall
        // back to the default "embedded", so the player is told that the game is offline.
        if (expected == "off")
        {
            var warning = Assert.Single(log.Warnings);
            Assert.Contains("https", warning);
            Assert.Contains("playing offline", warning);
        }
        else
        {
            Assert.Empty(log.Warnings);
        }
    }

    [Fact]
    public void ALaterSafeBackendStillWinsOverARefusedOne()
    {
        // On its own this address would leave the backend "off". The command line is read later
        // and replaces that outcome, so a refusal is not final.
        File.WriteAllText(SettingsFile, """{ "backend": "http://goo.example" }""");

        var settings = GameSettings.Load(Game, SettingsFile, NoEnvironment, new Dictionary<string, string> { ["backend"] = "embedded" });

        Assert.Equal("embedded", settings.Backend);
    }

    [Fact]
    public void EnvironmentNamesAreUpperSnakeCaseAndUnknownNamesAreReported()
    {
        // Each capital starts a new word and the game's prefix goes in front: adSdkKey becomes
        // AD_SDK_KEY and then GOO_AD_SDK_KEY.
        Assert.Equal("GOO_AD_SDK_KEY", new GameSettings(Game).EnvironmentName("adSdkKey"));
        Assert.Equal("GOO_BACKEND", new GameSettings(Game).EnvironmentName("backend"));
        Assert.Contains("worldTimeAddress", GameSettings.Names);
        using var log = new LogCapture();

        // An unknown name is reported and skipped, so a typing error on the command line does not
        // go unnoticed.
        GameSettings.Load(Game, null, NoEnvironment, new Dictionary<string, string> { ["no-such-setting"] = "1" });

        Assert.Contains("no-such-setting", Assert.Single(log.Warnings));
    }

    [Fact]
    public void TheGamesOwnValuesAndPrefixComeFromTheGameAndThePlatformHasNone()
    {
        var other = Game with { EnvironmentPrefix = "OTHER_", TitleId = "OTHER", PackageId = "org.example.other" };
        // Only variables with this game's prefix count. GOO_BACKEND is ignored and the backend
        // stays "embedded", while OTHER_AD_FILL_RATE is applied.
        var environment = new Dictionary<string, string> { ["GOO_BACKEND"] = "off", ["OTHER_AD_FILL_RATE"] = "0.5" };

        var settings = GameSettings.Load(other, null, name => environment.GetValueOrDefault(name));

        Assert.Equal(("OTHER", "org.example.other", "embedded", 0.5), (settings.TitleId, settings.PackageId, settings.Backend, settings.AdFillRate));
        Assert.Equal("OTHER_AD_SDK_KEY", settings.EnvironmentName("adSdkKey"));
        // With no game's defaults these settings are empty or zero, which shows that the platform
        // code has no identity of its own built in.
        var bare = new GameSettings(SettingDefaults.None);
        Assert.Equal(("", "", "", 0), (bare.TitleId, bare.PackageId, bare.OAuthClientId, bare.DeepLinkPort));
    }

    [Fact]
    public void EmptyServiceAddressesPointAtTheBackendAndSetOnesStay()
    {
        // One service address is set and the others are left empty, so a single call below shows
        // both outcomes.
        var settings = GameSettings.Load(Game, null, NoEnvironment, new Dictionary<string, string> { ["worldTimeAddress"] = "https://time.example" });

        settings.UseBackendAddress("http://127.0.0.1:5055");

        Assert.Equal("https://time.example/", settings.WorldTimeAddress);
        // An empty address becomes the backend's address plus a fixed path, here "/rtdb/" and
        // "/wallet/" for the next one.
        Assert.Equal("http://127.0.0.1:5055/rtdb/", settings.DatabaseRoot);
        Assert.Equal("http://127.0.0.1:5055/wallet/", settings.OAuthBaseAddress);
    }

    /// <summary>
    /// The last row is set but malformed. Loading refuses it, so it counts as not configured and
    /// the backend's page is used.
    /// </summary>
    [Theory]
    [InlineData(null, "http://127.0.0.1:5055/privacy")]
    [InlineData("https://policies.example/goo", "https://policies.example/goo")]
    [InlineData("not an address", "http://127.0.0.1:5055/privacy")]
    public void TheBackendsPrivacyPageStandsInOnlyForAPolicyNotConfigured(string? configured, string expected)
    {
        // For null the name is left out altogether, which is not the same as passing an empty
        // value.
        var commandLine = configured is null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["privacyPolicyUrl"] = configured };
        var settings = GameSettings.Load(Game, null, NoEnvironment, commandLine);

        settings.UsePrivacyPageOf("http://127.0.0.1:5055");

        Assert.Equal(expected, settings.PrivacyPolicyUrl);
    }

    [Fact]
    public void APrivacyPolicyFromTheFileOrTheEnvironmentAlsoWinsOverTheBackendsPage()
    {
        File.WriteAllText(SettingsFile, """{ "privacyPolicyUrl": "https://file.example/privacy" }""");
        var fromFile = GameSettings.Load(Game, SettingsFile, NoEnvironment);
        var fromEnvironment = GameSettings.Load(Game, null, name => name == "GOO_PRIVACY_POLICY_URL" ? "https://env.example/privacy" : null);

        // The command line is covered above. These two calls show that a policy from either of the
        // other layers also counts as configured and is not replaced.
        fromFile.UsePrivacyPageOf("http://127.0.0.1:5055/");
        fromEnvironment.UsePrivacyPageOf("http://127.0.0.1:5055/");

        Assert.Equal("https://file.example/privacy", fromFile.PrivacyPolicyUrl);
        Assert.Equal("https://env.example/privacy", fromEnvironment.PrivacyPolicyUrl);
    }

    /// <summary>
    /// Writes each public property as a "Name=value" line. Reflection picks up settings added later
    /// without a change here, and comparing text makes a failed assertion show which one differs.
    /// </summary>
    private static string Snapshot(GameSettings settings) =>
        string.Join("\n", typeof(GameSettings).GetProperties().Select(p => $"{p.Name}={p.GetValue(settings)}"));
}
