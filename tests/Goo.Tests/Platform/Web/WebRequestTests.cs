/*
 * Runs web requests against a loopback server in the test process, whose Handle method picks an
 * answer by HTTP method and path. A request finishes only when the main-thread queue is drained,
 * so the tests start one, pump until it is done and then read its result. Failures of address,
 * connection, status or time are expected as results on the request, not as exceptions. The fields
 * for the last PUT carry what the server received back to the test.
 */
using HttpListenerContext = System.Net.HttpListenerContext;
using Goo.Platform;
using Xunit;

namespace Goo.Tests.Platform.Web;

public sealed class WebRequestTests : IDisposable
{
    private readonly LoopbackServer server;
    /// <summary>
    /// Set by the server's handler before it answers, so a test may read both PUT fields once its
    /// request is done; null until a PUT arrives.
    /// </summary>
    private string? lastPutBody;
    private string? lastPutType;

    public WebRequestTests()
    {
        // The queue is static, so work left by an earlier test is dropped before this one starts.
        MainThread.Clear();
        server = new LoopbackServer(Handle);
    }

    public void Dispose() => server.Dispose();

    public sealed class WorldTime
    {
        /// <summary>
        /// A public field, not a property, so these tests also rely on the JSON reader filling
        /// fields.
        /// </summary>
        public string datetime = "";
    }

    /// <summary>
    /// Record equality lets the echoed copy be compared as a whole.
    /// </summary>
    public sealed record User(string GamerTag, string Email);

    [Fact]
    public void AnAnswerThatArrivesAfterALaterEngineTookOverIsDropped()
    {
        var request = WebRequest.Get(server.BaseUrl + "api/ip");
        var handed = false;
        request.OnDone(_ => handed = true);

        // Clearing while the request is under way stands for a new engine taking over the queue.
        MainThread.Clear();
        // Waiting before the drain gives the answer time to arrive; otherwise the callback might
        // be missing only because the server was slow.
        MainThread.WaitForTracked(TimeSpan.FromSeconds(30));
        MainThread.Drain();

        Assert.False(handed);
        // A dropped request is never marked done, so it goes on waiting.
        Assert.True(request.keepWaiting);
    }

    [Fact]
    public void AGetHandsItsAnswerOverOnTheThreadThatDrains()
    {
        var request = WebRequest.Get(server.BaseUrl + "api/ip");
        // Managed thread ids are positive, so -1 fails the comparison below if the callback never
        // runs.
        var doneOn = -1;
        request.OnDone(_ => doneOn = Environment.CurrentManagedThreadId);

        // Still waiting even if the server has already answered, since nothing has drained the
        // queue yet.
        Assert.True(request.keepWaiting);
        MainThreadPump.Until(() => request.IsDone);

        Assert.Equal(Environment.CurrentManagedThreadId, doneOn);
        Assert.True(request.Succeeded);
        Assert.False(request.keepWaiting);
        Assert.Equal(200, request.StatusCode);
        // The answer's extra "abbreviation" member has no field in WorldTime and must not make the
        // read fail.
        Assert.True(request.TryReadJson<WorldTime>(out var time));
        Assert.Equal("2024-12-18T09:06:00.123456+01:00", time.datetime);
    }

    [Fact]
    public void APutSendsItsJsonBody()
    {
        var body = JsonText.Write(new User("goo", "goo@example.org"));
        var request = WebRequest.Put(server.BaseUrl + "players/goo.json", body);
        MainThreadPump.Until(() => request.IsDone);

        Assert.True(request.Succeeded);
        Assert.Equal("{\"GamerTag\":\"goo\",\"Email\":\"goo@example.org\"}", lastPutBody);
        // Only the start is compared, as a charset may follow the media type.
        Assert.StartsWith("application/json", lastPutType);
        Assert.True(request.TryReadJson<User>(out var echoed));
        Assert.Equal(new User("goo", "goo@example.org"), echoed);
    }

    [Fact]
    public void ANotFoundAnswerIsAnErrorWithItsStatusAndText()
    {
        var request = WebRequest.Get(server.BaseUrl + "missing");
        MainThreadPump.Until(() => request.IsDone);

        Assert.False(request.Succeeded);
        Assert.Equal(404, request.StatusCode);
        Assert.Contains("404", request.Error);
        Assert.Equal("{\"error\":\"no such route\"}", request.Text);
        // The body is well-formed JSON, yet reading is refused because the request itself failed.
        Assert.False(request.TryReadJson<WorldTime>(out _));
    }

    [Fact]
    public void ASlowAnswerTimesOutAsAnError()
    {
        // 200 ms against a route that waits 3 s, so the timeout comes first by a wide margin.
        var request = WebRequest.Get(server.BaseUrl + "slow", TimeSpan.FromMilliseconds(200));
        MainThreadPump.Until(() => request.IsDone);

        Assert.False(request.Succeeded);
        // No response arrived, so there is no HTTP status to report.
        Assert.Equal(0, request.StatusCode);
        Assert.Contains("timed out", request.Error);
    }

    [Fact]
    public void TheDefaultTimeoutIsTenSecondsAndIsASetting()
    {
        Assert.Equal(TimeSpan.FromSeconds(10), WebRequest.DefaultTimeout);
        WebRequest.DefaultTimeout = TimeSpan.FromMilliseconds(150);
        try
        {
            var request = WebRequest.Get(server.BaseUrl + "slow");
            MainThreadPump.Until(() => request.IsDone);
            Assert.Contains("timed out after 0.15 s", request.Error);
        }
        finally
        {
            // The setting is static; left at 150 ms it would reach other tests and break the check
            // for ten seconds above.
            WebRequest.DefaultTimeout = TimeSpan.FromSeconds(10);
        }
    }

    [Theory]
    [InlineData("malformed")]
    [InlineData("empty")]
    [InlineData("null")]
    [InlineData("wrong-shape")]
    public void AMalformedAnswerReadsAsAFailureWithAWarningNotAnException(string route)
    {
        var request = WebRequest.Get(server.BaseUrl + route);
        MainThreadPump.Until(() => request.IsDone);
        // Opened after the request has finished, so the single warning counted below comes from
        // the read.
        using var log = new LogCapture();

        // The transfer itself worked with status 200; only turning the text into a WorldTime
        // fails.
        Assert.True(request.Succeeded);
        Assert.False(request.TryReadJson<WorldTime>(out var value));
        Assert.Null(value);
        Assert.Single(log.Warnings);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("file:///etc/passwd")]
    [InlineData("http://127.0.0.1:1/nothing-listens-here")]
    public void ABadAddressOrRefusedConnectionIsAnErrorResult(string url)
    {
        var request = WebRequest.Get(url);
        // Even an address that can be refused at once reports its error through the queue, so
        // callers meet one order of events.
        Assert.False(request.IsDone);
        MainThreadPump.Until(() => request.IsDone);

        Assert.False(request.Succeeded);
        Assert.Equal(0, request.StatusCode);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    /// <summary>
    /// A route matches on method and path together, so a PUT to a GET route falls through to the
    /// 404.
    /// </summary>
    private async Task Handle(HttpListenerContext context)
    {
        var path = context.Request.Url!.AbsolutePath;
        switch (context.Request.HttpMethod, path)
        {
            case ("GET", "/api/ip"):
                await LoopbackServer.Answer(context, 200, "{\"abbreviation\":\"CET\",\"datetime\":\"2024-12-18T09:06:00.123456+01:00\"}");
                break;
            case ("PUT", "/players/goo.json"):
                using (var reader = new StreamReader(context.Request.InputStream))
                {
                    // Body and type are stored before answering, because the client may finish as
                    // soon as the answer is sent.
                    lastPutBody = await reader.ReadToEndAsync();
                }

                lastPutType = context.Request.ContentType;
                await LoopbackServer.Answer(context, 200, lastPutBody);
                break;
            case ("GET", "/slow"):
                // Must stay well above the timeouts of 150 and 200 ms used by the tests.
                await Task.Delay(3000);
                await LoopbackServer.Answer(context, 200, "{}");
                break;
            case ("GET", "/malformed"):
                await LoopbackServer.Answer(context, 200, "{\"datetime\": ");
                break;
            case ("GET", "/empty"):
                await LoopbackServer.Answer(context, 200, "");
                break;
            case ("GET", "/null"):
                await LoopbackServer.Answer(context, 200, "null");
                break;
            case ("GET", "/wrong-shape"):
                // Valid JSON, but with a number where WorldTime holds a string.
                await LoopbackServer.Answer(context, 200, "{\"datetime\": 42}");
                break;
            default:
                await LoopbackServer.Answer(context, 404, "{\"error\":\"no such route\"}");
                break;
        }
    }
}
