/*
 * Runs AutomatedBrowser against a real embedded backend and a real loopback listener, so a whole
 * wallet login happens without a person. The browser opens the authorize link, approves the form
 * it finds, and follows the redirect to DeepLinks, which delivers the link through the main
 * thread. The other tests cover its two edges: how HtmlForm reads markup, and which links it
 * refuses to open.
 */
using System.Security.Cryptography;
using System.Text;
using Goo.Backend.Hosting;
using Goo.Platform;
using Xunit;

namespace Goo.Tests.Platform.Services.Browser;

public sealed class AutomatedBrowserTests
{
    [Fact]
    public async Task ItApprovesTheWalletLoginAndFollowsTheRedirectToTheGamesListener()
    {
        using var folder = new TempFolder();
        await using var backend = await EmbeddedBackend.StartAsync(new EmbeddedBackendOptions { DataDirectory = folder.Path });
        MainThread.Clear();
        using var links = new Goo.Platform.DeepLinks(null, "Goo Builder");
        var received = new List<string>();
        links.LinkActivated += received.Add;
        // Port 0: the listener's free port is not the registered one, as when the default is taken.
        links.StartListener(0, "/wallet/callback");
        var state = Guid.NewGuid().ToString();
        // This is the S256 code challenge: the SHA-256 of a 43-character verifier in URL-safe
        // base64. The 32 hash bytes encode to 44 characters, and trimming the one "=" leaves 43.
        var challenge = Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(new string('v', 43)))).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var authorize = $"{backend.Address}wallet/v0/oauth2/authorize?redirect_uri={Uri.EscapeDataString(links.RedirectUri)}&scope=user"
            + $"&client_id=goo-builder-dev&response_type=code&code_challenge={challenge}&code_challenge_method=S256&state={state}";
        using var log = new LogCapture();
        using var browser = new AutomatedBrowser("auto_tag", "auto@example.com");

        Assert.True(browser.OpenUrl(authorize));
        // Idle covers only the browser's own work. The link still waits for the main thread, so
        // the pump must follow.
        await browser.Idle;
        MainThreadPump.Until(() => received.Count > 0);

        var link = Assert.Single(received);
        Assert.StartsWith(links.RedirectUri + "?code=", link);
        Assert.EndsWith("&state=" + state, link);
        Assert.Empty(log.Warnings);
        // The code and the state belong to the login, so neither may reach a log line at any
        // level.
        Assert.All(log.All, line => Assert.DoesNotContain("code=", line));
        Assert.All(log.All, line => Assert.DoesNotContain(state, line));
    }

    [Fact]
    public void AFormReadsAsAPersonSeesIt()
    {
        // The sample mixes tag case, quote styles, an unquoted attribute, entities and a second
        // form. Only the first form may be read, with its entities decoded.
        var form = HtmlForm.FirstIn("""
            <p>before</p><FORM method='post' action="/next?x=1&amp;y=2">
            <input type="hidden" name="request" value="r&amp;1"><input name=plain>
            <input type="email" name="mail" required><button type="button" name="noise" value="n">Noise</button>
            <button type="submit" name="decision" value="approve">Approve</button><button name="other">Deny &amp; leave</button>
            </form><form><input name="second"></form>
            """)!;

        Assert.Equal("POST", form.Method);
        Assert.Equal("/next?x=1&y=2", form.Action);
        Assert.Equal([new("request", "hidden", "r&1"), new("plain", "text", ""), new("mail", "email", "")], form.Fields);
        // A button without a type counts as submit and one without a value takes its label, while
        // the type="button" one is left out because it submits nothing.
        Assert.Equal([new("decision", "submit", "approve"), new("other", "submit", "Deny & leave")], form.Buttons);
        Assert.Null(HtmlForm.FirstIn("<p>no form here</p>"));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a link")]
    public void LinksThatAreNotHttpOrHttpsAreRefused(string url)
    {
        using var log = new LogCapture();
        using var browser = new AutomatedBrowser("t", "t@example.com");

        Assert.False(browser.OpenUrl(url));
        Assert.Single(log.Warnings);
    }
}
