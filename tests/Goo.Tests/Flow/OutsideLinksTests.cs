/*
 * Runs the whole host headless for three frames with link settings on its command line, then reads
 * the addresses left in Constant. Each test goes through Run, which passes a backend mode, an
 * optional function that starts a server, and the settings. The host's settings are static and
 * outlive a run, so the class puts back the ones it found.
 */
using Goo.Flow;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tests.Flow;

/// <summary>The links the game's buttons open, as a run through the real host leaves them.</summary>
public sealed class OutsideLinksTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Captured when the instance is built, before a test body can call Run.
    /// </summary>
    private readonly GameSettings before = GameServices.Settings;

    public void Dispose()
    {
        GameServices.Settings = before;
        folder.Dispose();
    }

    [Fact]
    public void ARunWithoutTheBackendsStartStillOpensTheConfiguredLinks()
    {
        var exit = Run(GameSettings.NoBackend, null,
            "socialPageUrl=https://social.example/us", "privacyPolicyUrl=https://policies.example/goo",
            "storeAddress=https://shop.example", "packageId=com.example.goo", "developerId=Example+Maker");

        Assert.Equal(0, exit);
        Assert.Equal("https://social.example/us", Constant.FacebookPage);
        Assert.Equal("https://policies.example/goo", Constant.PP);
        // The store address is a bare host: the game adds the path and the package or developer
        // id, and AndroidID reads the package back out of the finished link.
        Assert.Equal("https://shop.example/store/apps/details?id=com.example.goo", Constant.AndroidRateLink);
        Assert.Equal("https://shop.example/store/apps/developer?id=Example+Maker", Constant.AndroidMoreGame);
        Assert.Equal("com.example.goo", GameId.AndroidID(Constant.AndroidRateLink));
    }

    [Fact]
    public void TheEmbeddedBackendServesThePrivacyPolicyWhenNoneIsConfigured()
    {
        Assert.Equal(0, Run(GameSettings.EmbeddedBackend, Goo.Program.StartBackend));

        Assert.Matches(@"^http://127\.0\.0\.1:\d+/privacy$", Constant.PP);
    }

    [Fact]
    public void AConfiguredPrivacyPolicyIsKeptWhenTheEmbeddedBackendRuns()
    {
        Assert.Equal(0, Run(GameSettings.EmbeddedBackend, Goo.Program.StartBackend, "privacyPolicyUrl=https://policies.example/goo"));

        Assert.Equal("https://policies.example/goo", Constant.PP);
        // Shows that the embedded backend did run, so the configured policy was kept in spite of
        // it.
        Assert.StartsWith("http://127.0.0.1:", GameServices.Settings.BackendAddress, StringComparison.Ordinal);
    }

    private int Run(string backend, Func<GameSettings, DataPaths, IStartingBackend?>? startServer, params string[] settings)
    {
        // Each setting becomes two arguments, "--set" and then its key=value text, so two settings
        // add four.
        string[] args = ["--headless", "--frames", "3", "--backend", backend, "--data-dir", folder.Path, .. settings.SelectMany(s => new[] { "--set", s })];
        return GameHost.Run(args, GooIdentity.Game, GameScenes.Create, startServer: startServer);
    }
}
