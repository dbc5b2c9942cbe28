/*
 * Tests the loopback listener in DeepLinks that turns a browser's redirect into a link for the
 * game. The constructor starts a fresh listener on a free port for each test and records every
 * delivered link with the thread it came on; Dispose stops it. Requests arrive on the listener's
 * side, but a link reaches the handler only when the main thread is pumped, so tests that expect
 * one must pump first. Well-formed requests go through HttpClient, malformed ones through
 * RawRequest.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Goo.Platform;
using Xunit;

namespace Goo.Tests.Platform.Services.DeepLinks;

public sealed class DeepLinksTests : IDisposable
{
    /// <summary>
    /// Shared by the tests because xUnit builds a new instance of this class for each one, and a
    /// client per test would waste connections.
    /// </summary>
    private static readonly HttpClient Client = new();

    private readonly Goo.Platform.DeepLinks links = new(launchLink: null, productName: "Goo Builder");
    private readonly List<(string Link, int Thread)> received = new();

    public DeepLinksTests()
    {
        MainThread.Clear();
        links.LinkActivated += link => received.Add((link, Environment.CurrentManagedThreadId));
        // Port 0 asks the system for a free port, so tests do not collide with each other or with
        // a running game.
        links.StartListener(0, "/wallet-callback");
    }

    public void Dispose() => links.Dispose();

    [Fact]
    public async Task ABrowserRequestToTheRedirectPathBecomesADeepLinkOnTheMainThread()
    {
        var redirect = links.RedirectUri;
        Assert.Matches(@"^http://127\.0\.0\.1:\d+/wallet-callback$", redirect);
        // RedirectUri must carry the port really bound. A browser sent to port 0 could not come
        // back.
        Assert.DoesNotContain(":0/", redirect);

        using var answer = await Client.GetAsync(redirect + "?code=AbC-123&state=0f8fad5b-d9cb-469f-a165-70867728950e");
        var page = await answer.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.StartsWith("text/html", answer.Content.Headers.ContentType!.ToString());
        Assert.Contains("return to Goo Builder", page);
        // The browser already has its page, yet nothing is delivered, because the link waits in
        // the main thread's queue until the pump below.
        Assert.Empty(received);

        MainThreadPump.Until(() => received.Count > 0);
        var (link, thread) = Assert.Single(received);
        Assert.Equal(redirect + "?code=AbC-123&state=0f8fad5b-d9cb-469f-a165-70867728950e", link);
        // The thread that pumps plays the main thread here, so the handler must have run on this
        // one.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    /// <summary>
    /// The rows are an unknown path, a path that only begins like the right one, a wrong method, a
    /// full URL as the target, and a line that is no request.
    /// </summary>
    [Theory]
    [InlineData("GET /favicon.ico HTTP/1.1", 404)]
    [InlineData("GET /wallet-callback-not HTTP/1.1", 404)]
    [InlineData("POST /wallet-callback?code=1 HTTP/1.1", 405)]
    [InlineData("GET http://evil.example/wallet-callback HTTP/1.1", 400)]
    [InlineData("garbage", 400)]
    public async Task OtherRequestsGetAnErrorAndDeliverNothing(string requestLine, int status)
    {
        var answer = await RawRequest($"{requestLine}\r\nHost: 127.0.0.1\r\n\r\n");

        Assert.StartsWith($"HTTP/1.1 {status} ", answer);
        // Gives a wrongly accepted link time to be queued. Without the wait, the drain could run
        // too early and the test pass by luck.
        Thread.Sleep(50);
        MainThread.Drain();
        Assert.Empty(received);
    }

    [Fact]
    public async Task AnOversizedRequestIsRefusedAndTheListenerKeepsServing()
    {
        var answer = await RawRequest("GET /wallet-callback?" + new string('a', 20_000) + " HTTP/1.1\r\n\r\n");
        // The connection closes with the request unread, so the client may see a reset instead of the answer.
        Assert.True(answer.Length == 0 || answer.StartsWith("HTTP/1.1 400 "), answer);
        Assert.Empty(received);

        // A normal request straight afterwards shows that the refusal ended one connection and not
        // the accept loop.
        using var ok = await Client.GetAsync(links.RedirectUri + "?code=2");
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        MainThreadPump.Until(() => received.Count == 1);
    }

    [Fact]
    public void ABusyPortFallsBackToAFreeOneWithAWarning()
    {
        // The listener started in the constructor still holds this port, so the second one is sure
        // to find it taken.
        var busy = new Uri(links.RedirectUri).Port;
        using var log = new LogCapture();
        using var second = new Goo.Platform.DeepLinks(null, "Goo Builder");

        second.StartListener(busy, "/wallet-callback");

        Assert.NotEqual(busy, new Uri(second.RedirectUri).Port);
        Assert.Contains(busy.ToString(), Assert.Single(log.Warnings));
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("http://127.0.0.1:9/wallet-callback?code=1&state=2", "http://127.0.0.1:9/wallet-callback?code=1&state=2")]
    [InlineData("not a link", "")]
    public void TheLaunchLinkIsKeptWhenItIsALink(string? given, string expected)
    {
        using var log = new LogCapture();
        using var launched = new Goo.Platform.DeepLinks(given, "Goo Builder");

        Assert.Equal(expected, launched.LaunchLink);
        // A missing or empty launch link is normal and stays silent. Only text that was given but
        // dropped, such as "not a link", earns a warning: 1 for that row and 0 for the others.
        Assert.Equal(given is { Length: > 0 } && expected.Length == 0 ? 1 : 0, log.Warnings.Count);
    }

    /// <summary>
    /// Sends the text byte for byte, which HttpClient would not do for a malformed request. It
    /// reads until the listener closes the connection, and returns an empty string when the
    /// connection is reset first.
    /// </summary>
    private async Task<string> RawRequest(string request)
    {
        var port = new Uri(links.RedirectUri).Port;
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, port);
        var stream = client.GetStream();
        try
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        }
        catch (IOException)
        {
            // The listener may close the connection before an oversized request is fully sent.
        }

        using var reader = new StreamReader(stream, Encoding.ASCII);
        try
        {
            return await reader.ReadToEndAsync();
        }
        catch (IOException)
        {
            return string.Empty;
        }
    }
}
