using Goo.Online;
using Goo.Platform;
using Microsoft.Playwright;

namespace Goo.Tests.Online;

/// <summary>
/// The wallet login with a real browser: the game (its online controller on the real backend over
/// HTTP) starts a login, Chromium shows the provider's authorize page, a screenshot is taken, the
/// player's details are typed and Approve pressed, and Chromium follows the redirect to the game's
/// own loopback listener, which finishes the login.
/// </summary>
public sealed class WalletBrowserEndToEndTests : IDisposable
{
    private readonly EmbeddedTestBackend server = new();
    private readonly TempFolder folder = new();
    private readonly WalletRig rig;

    public WalletBrowserEndToEndTests()
    {
        rig = new WalletRig(new HttpGameBackend(server.Address, "GOO"));
    }

    public void Dispose()
    {
        rig.Dispose();
        server.Dispose();
        folder.Dispose();
    }

    [ChromiumFact]
    public async Task ChromiumApprovesTheLoginAndTheGameReportsTheLinkedWallet()
    {
        var online = RewardsRig.Make<PlayfabGameController>("PlayfabGameController", c => c.titleId = "GOO");
        var wallet = RewardsRig.Make<ZBDLoginController>("ZBDLoginController", z =>
        {
            z.baseUrl = server.Address + "wallet/";
            z.clientId = "goo-builder-dev";
            z.WannaUseFirebase = false;
        });
        await StepUntil(() => online.LoggedIn);

        wallet.StartLogin();
        var authorize = Assert.Single(rig.Online.Browser.Recorded);

        using var playwright = await Playwright.CreateAsync();
        await using var chromium = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = ChromiumGate.Path ?? "/usr/bin/chromium",
            Headless = true,
            // Chromium will not start as root inside its sandbox; everyone else keeps it.
            ChromiumSandbox = !Environment.IsPrivilegedProcess,
            Args = ["--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync"],
        });
        var page = await chromium.NewPageAsync();
        await page.GotoAsync(authorize);
        var shot = folder.File("authorize-page.png");
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = shot, FullPage = true });

        Assert.Equal("Link your payout wallet", await page.TitleAsync());
        Assert.True(new FileInfo(shot).Length > 1000);
        await page.FillAsync("input[name=gamertag]", "chromium_fan");
        await page.FillAsync("input[name=email]", "chromium@example.com");
        var approved = page.ClickAsync("button[value=approve]");
        await StepUntil(() => wallet.LoggedIn && approved.IsCompleted);
        await approved;

        Assert.Contains("All set!", await page.ContentAsync());
        Assert.StartsWith(rig.Links.RedirectUri + "?code=", page.Url);
        Assert.Contains("wallet: linked chromium_fan", rig.Online.Lines);
        Assert.Equal("chromium_fan", wallet.zbdTag);
        Assert.All(rig.Online.Lines, line => Assert.DoesNotContain(ZBDLoginController.getParam(page.Url, "code")!, line));
    }

    /// <summary>Plays frames (the game's main thread is this test's) until the condition holds; Playwright works meanwhile.</summary>
    private async Task StepUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the login did not finish in time");
            rig.Online.Engine.Step(1f / 60f);
            await Task.Delay(5);
        }
    }
}
