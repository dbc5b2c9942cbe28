/*
 * Stands in for a world-time service so tests can choose the hour and the outages. The handler
 * counts a request, then answers from Down and Now, which the test may change between requests.
 */
using System.Globalization;

namespace Goo.Tests.Online;

/// <summary>A world-time API on loopback: answers <c>GET /api/ip</c> with a time the test sets, or fails while down.</summary>
internal sealed class WorldClockServer : IDisposable
{
    private readonly LoopbackServer server;
    private DateTimeOffset now = new(2025, 12, 18, 9, 6, 0, TimeSpan.Zero);
    private int requests;

    public WorldClockServer()
    {
        server = new LoopbackServer(async context =>
        {
            // Counting comes first, so refused requests and wrong paths count too.
            Interlocked.Increment(ref requests);
            if (Down || context.Request.Url!.AbsolutePath != "/api/ip")
            {
                await LoopbackServer.Answer(context, 503, "{\"error\":\"down\"}");
                return;
            }
            // The starting time is sent as 2025-12-18T09:06:00.000000+00:00.
            var text = Now.ToString("yyyy-MM-dd'T'HH:mm:ss.ffffffzzz", CultureInfo.InvariantCulture);
            await LoopbackServer.Answer(context, 200, $"{{\"datetime\":\"{text}\",\"timezone\":\"Test\"}}");
        });
    }

    public string BaseUrl => server.BaseUrl;

    public DateTimeOffset Now
    {
        // DateTimeOffset is wider than one atomic write, so the lock prevents half-updated reads.
        get { lock (server) { return now; } }
        set { lock (server) { now = value; } }
    }

    public bool Down { get; set; }

    public int Requests => Volatile.Read(ref requests);

    public void Dispose() => server.Dispose();
}
