using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Goo.Backend.Hosting;
using Goo.Flow;
using Goo.Online;
using Goo.Platform;
using Goo.Scenes;
using Microsoft.Data.Sqlite;

namespace Goo.Tests.Online;

/// <summary>
/// The game was closed while the player approved the wallet in the browser: started again through
/// the redirect link (<c>--link</c>), it finishes the login with the verifier it stored, through the
/// real host and its own backend.
/// </summary>
public sealed partial class WalletLaunchLinkTests
{
    [Fact]
    public async Task ALaunchThroughTheRedirectLinkLinksTheWalletAndLogsNoSecret()
    {
        using var folder = new TempFolder();
        // The earlier run: its listener had taken a port of its own, and its login was approved.
        const string redirect = "http://127.0.0.1:40999/wallet/callback";
        var verifier = ZBDLoginController.GeneratePKCE().Verifier;
        var state = Guid.NewGuid().ToString();
        var link = await ApprovedLinkAsync(Path.Combine(folder.Path, "backend"), redirect, verifier, state);
        var store = KeyValueStore.Open(new DataPaths(folder.Path).StoreFile);
        store.SetString(ZBDLoginController.VerifierKey, verifier);
        store.SetString(ZBDLoginController.StateKey, state);
        Assert.True(store.Save());
        var replay = folder.File("wait-for-answers.replay");
        // An empty replay: frames run in step with the web answers, so the run does not race them.
        File.WriteAllText(replay, "seed 1\n");

        int exit;
        IReadOnlyList<string> lines;
        using (var log = new LogCapture())
        {
            exit = GameHost.Run(["--headless", "--scene", "1", "--frames", "600", "--replay", replay, "--data-dir", folder.Path, "--link", link],
                GooIdentity.Game, GameScenes.Create, startServer: Goo.Program.StartBackend);
            lines = log.All;
        }

        Assert.Equal(0, exit);
        Assert.Contains("wallet: linked launchfan", lines);
        foreach (var secret in new[] { verifier, state, CodeOf(link) })
        {
            Assert.DoesNotContain(lines, line => line.Contains(secret, StringComparison.Ordinal));
        }
        using var ledger = new SqliteConnection($"Data Source={Path.Combine(folder.Path, "backend", "backend.db")};Mode=ReadOnly;Pooling=False");
        ledger.Open();
        using var query = ledger.CreateCommand();
        query.CommandText = "SELECT wallet_gamertag FROM players";
        Assert.Equal("launchfan", query.ExecuteScalar());
        // The player record went up after the login.
        query.CommandText = "SELECT body FROM documents";
        Assert.Equal("""{"GamerTag":"launchfan","Email":"launch@example.com"}""", query.ExecuteScalar());
    }

    /// <summary>The provider's redirect back to the game after the player approved, as the browser received it.</summary>
    private static async Task<string> ApprovedLinkAsync(string backendFolder, string redirect, string verifier, string state)
    {
        await using var backend = await EmbeddedBackend.StartAsync(new EmbeddedBackendOptions { DataDirectory = backendFolder });
        using var http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { BaseAddress = backend.Address };
        var challenge = ZBDLoginController.URLEncode(Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(verifier))));
        var page = await http.GetStringAsync($"wallet/v0/oauth2/authorize?redirect_uri={Uri.EscapeDataString(redirect)}&scope=user&client_id=goo-builder-dev"
            + $"&response_type=code&code_challenge={challenge}&code_challenge_method=S256&state={state}");
        var answer = await http.PostAsync("wallet/v0/oauth2/authorize", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["request"] = RequestField().Match(page).Groups[1].Value,
            ["gamertag"] = "launchfan",
            ["email"] = "launch@example.com",
            ["decision"] = "approve",
        }));
        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        return answer.Headers.Location!.OriginalString;
    }

    private static string CodeOf(string link) => ZBDLoginController.getParam(link, "code")!;

    [GeneratedRegex("name=\"request\" value=\"([^\"]+)\"")]
    private static partial Regex RequestField();
}
