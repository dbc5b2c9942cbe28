/*
 * Gives tests a real HTTP endpoint to call. The constructor binds a listener and starts the accept
 * loop on a pool thread. The loop hands each request to the test's handler in a task of its own,
 * so a slow answer does not hold up the next request. A handler can reply through Answer. Dispose
 * closes the listener, which ends the loop but does not wait for handlers still running.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Goo.Tests.Support;

/// <summary>An HTTP server on 127.0.0.1 and a free port, answering with a test's handler.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener;
    private readonly Func<HttpListenerContext, Task> handler;

    public LoopbackServer(Func<HttpListenerContext, Task> handler)
    {
        this.handler = handler;
        (listener, BaseUrl) = StartOnFreePort();
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>The server's address, ending in "/".</summary>
    public string BaseUrl { get; }

    public static async Task Answer(HttpListenerContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        var bytes = Encoding.UTF8.GetBytes(text);
        context.Response.ContentType = "application/json";
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    }

    public void Dispose() => listener.Close();

    private static (HttpListener, string) StartOnFreePort()
    {
        // Another process can take the port between probe.Stop and candidate.Start, so a failed
        // start tries again with a new port. Attempts 0 to 4 are retried; a sixth failure goes to
        // the caller.
        for (var attempt = 0; ; attempt++)
        {
            // Port 0 lets the system choose; the number is read back because the listener's prefix
            // must name it.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var url = $"http://127.0.0.1:{port}/";
            var candidate = new HttpListener();
            candidate.Prefixes.Add(url);
            try
            {
                candidate.Start();
                return (candidate, url);
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                candidate.Close();
            }
        }
    }

    private async Task AcceptLoop()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener makes the pending wait throw, so this is the loop's normal
                // end.
                return;
            }

            _ = Task.Run(async () =>
            {
                try
                {
                    await handler(context);
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
                {
                    // The client gave up (a timeout test); nothing to answer.
                }
            });
        }
    }
}
