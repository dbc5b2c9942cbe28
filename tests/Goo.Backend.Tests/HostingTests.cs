/*
 * Covers what the host offers besides the game calls: the world time answer, the privacy page,
 * backends embedded in another process, and what reaches the logs. The fixture adds a clock offset
 * to the usual settings, and most tests call the backend it hosts. The embedded test instead
 * starts two backends of its own in temporary directories and has to stop and delete them itself.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Goo.Backend.Hosting;
using Goo.Backend.Tests.Support;
using Xunit;

namespace Goo.Backend.Tests;

public sealed class WorldTimeFixture : BackendFixture
{
    protected override IReadOnlyDictionary<string, string?> ExtraSettings => new Dictionary<string, string?>
    {
        ["Backend:WorldTimeOffset"] = "2.03:00:00",
    };
}

public sealed class HostingTests(WorldTimeFixture fixture) : IClassFixture<WorldTimeFixture>
{
    [Fact]
    public async Task WorldTimeAnswersTheClockPlusTheConfiguredOffset()
    {
        var answer = JsonDocument.Parse(await fixture.NewHttpClient().GetStringAsync("/api/ip")).RootElement;

        var text = answer.GetProperty("datetime").GetString()!;
        // The clock is read after the request, so the exact comparison below needs it to stand
        // still in between.
        var expected = fixture.Clock.GetUtcNow() + TimeSpan.Parse("2.03:00:00", CultureInfo.InvariantCulture);
        // Pins the text form, with exactly six fraction digits and a numeric offset; parsing alone
        // would accept other forms.
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{6}[+-]\d{2}:\d{2}$", text);
        Assert.Equal(expected, DateTimeOffset.Parse(text, CultureInfo.InvariantCulture));
        Assert.Equal(expected.ToUnixTimeSeconds(), answer.GetProperty("unixtime").GetInt64());
        // The configured offset shifts the time itself, in both the text and the Unix seconds,
        // while the zone is still given as UTC.
        Assert.Equal("+00:00", answer.GetProperty("utc_offset").GetString());
        Assert.Equal("UTC", answer.GetProperty("timezone").GetString());
    }

    [Fact]
    public async Task ThePrivacyPolicyIsAPlainHtmlPage()
    {
        var response = await fixture.NewHttpClient().GetAsync("/privacy");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType!.MediaType);
        var html = await response.Content.ReadAsStringAsync();
        Assert.Contains("device id", html);
        Assert.Contains("payout wallet", html);
    }

    [Fact]
    public async Task EmbeddedBackendsRunSideBySideOnFreeLoopbackPortsAndStopCleanly()
    {
        var directory = Path.Combine(Path.GetTempPath(), "goo-backend-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var first = await EmbeddedBackend.StartAsync(new EmbeddedBackendOptions { DataDirectory = directory });
            // Each backend gets its own directory, since the database file has the same name in
            // both.
            var second = await EmbeddedBackend.StartAsync(new EmbeddedBackendOptions { DataDirectory = directory + "-2" });

            Assert.Equal("127.0.0.1", first.Address.Host);
            Assert.NotEqual(first.Address.Port, second.Address.Port);
            Assert.Equal(Path.Combine(directory, "backend.db"), first.DatabasePath);
            Assert.True(File.Exists(first.DatabasePath));
            using var http = new HttpClient { BaseAddress = second.Address };
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health")).StatusCode);

            // Stops one through StopAsync and the other through DisposeAsync, so both ways of
            // shutting down are run.
            await first.StopAsync();
            await second.DisposeAsync();

            using var probe = new TcpClient();
            // A refused connection proves that the first backend has released its port.
            await Assert.ThrowsAnyAsync<SocketException>(() => probe.ConnectAsync(IPAddress.Loopback, first.Address.Port));
        }
        finally
        {
            // Runs after a failed assertion too, and skips a directory that was never created
            // because a start failed.
            foreach (var path in new[] { directory, directory + "-2" }.Where(Directory.Exists))
            {
                Directory.Delete(path, recursive: true);
            }
        }
    }

    [Fact]
    public async Task LogsNeverHoldTicketsCodesVerifiersSecretsOrDeviceIds()
    {
        var customId = "device-secret-" + Guid.NewGuid().ToString("N");
        var player = await Player.LoginAsync(fixture, customId);
        var code = await WalletLogin.ObtainCodeAsync(fixture.NewHttpClient(), "logcheck", "log@example.com");
        // Sends the code and its verifier through a cloud function; the exchange below then sends
        // them straight to the wallet. Neither result is checked, because only the log lines
        // written on the way matter.
        await player.CallAsync("getUserData", new Dictionary<string, string>
        {
            ["client_id"] = BackendFixture.WalletClientId,
            ["code_verifier"] = code.Verifier,
            ["grant_type"] = "authorization_code",
            ["redirect_uri"] = BackendFixture.RedirectUri,
            ["code"] = code.Value,
        });
        await WalletLogin.ExchangeAsync(fixture.NewHttpClient(), code.Value, code.Verifier);
        await player.FundAsync(3);
        await player.CallAsync("withdraw", new { amount = 3 });

        var logs = string.Join("\n", fixture.Logs.Lines);
        // Finding the player id proves that logging was captured; with an empty log the checks
        // below would pass without meaning anything.
        Assert.Contains(player.PlayerId, logs);
        foreach (var secret in new[] { player.Ticket, code.Value, code.Verifier, BackendFixture.WalletSecret, customId })
        {
            Assert.DoesNotContain(secret, logs);
        }
    }
}
