using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Goo.Platform;

/// <summary>
/// A minimal HTTP listener on 127.0.0.1 for a login's browser redirect (the loopback redirect of
/// native-app OAuth). A GET of the redirect path hands the full link to <c>onRedirect</c> (on a
/// worker thread) and answers with a page telling the player to return to the game; every other
/// request gets an error status. It is bound to the loopback address only and reads at most a
/// few kilobytes per request with a short deadline, so a stray client cannot hold it up.
/// </summary>
public sealed class LoopbackRedirectListener : IDisposable
{
    private const int MaxRequestBytes = 8 * 1024;
    private static readonly TimeSpan ReadDeadline = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan FirstRetryPause = TimeSpan.FromMilliseconds(50);
    private static readonly TimeSpan LongestRetryPause = TimeSpan.FromSeconds(1);

    private readonly TcpListener listener;
    private readonly string redirectPath;
    private readonly string returnPage;
    private readonly Action<string> onRedirect;
    private readonly CancellationTokenSource stopping = new();

    /// <param name="productName">The game the answer page sends the player back to.</param>
    public LoopbackRedirectListener(int port, string redirectPath, string productName, Action<string> onRedirect)
    {
        this.redirectPath = redirectPath;
        returnPage = ReturnPage(WebUtility.HtmlEncode(productName));
        this.onRedirect = onRedirect;
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string RedirectUri => $"http://127.0.0.1:{Port}{redirectPath}";

    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
    }

    /// <summary>
    /// Accepts until stopped. A failed accept (out of file handles, a connection reset in the
    /// queue) is logged and retried after a pause that grows while the failures go on, so the
    /// login's return still arrives once the cause has passed.
    /// </summary>
    private async Task AcceptLoop()
    {
        var pause = FirstRetryPause;
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stopping.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            catch (SocketException e)
            {
                if (stopping.IsCancellationRequested)
                {
                    return;
                }

                if (pause == FirstRetryPause)
                {
                    Log.Warning($"deep-link listener could not accept a connection ({e.SocketErrorCode}); trying again");
                }

                if (!await PauseAsync(pause).ConfigureAwait(false))
                {
                    return;
                }

                pause = TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, LongestRetryPause.Ticks));
                continue;
            }

            if (pause != FirstRetryPause)
            {
                Log.Info("deep-link listener accepts connections again");
                pause = FirstRetryPause;
            }

            _ = Task.Run(() => ServeAsync(client));
        }
    }

    /// <summary>Waits before the next accept; false when the listener is stopped meanwhile.</summary>
    private async Task<bool> PauseAsync(TimeSpan pause)
    {
        try
        {
            await Task.Delay(pause, stopping.Token).ConfigureAwait(false);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                using var deadline = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token);
                deadline.CancelAfter(ReadDeadline);
                var stream = client.GetStream();
                var head = await ReadHeadAsync(stream, deadline.Token).ConfigureAwait(false);
                var (status, body) = Answer(head);
                await WriteAsync(stream, status, body, deadline.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
                // The client went away or stalled; nothing was delivered.
            }
        }
    }

    private (int Status, string Body) Answer(string? head)
    {
        var requestLine = head?[..Math.Max(0, head.IndexOf("\r\n", StringComparison.Ordinal))].Split(' ');
        if (requestLine is not { Length: 3 } || !requestLine[1].StartsWith('/') || !requestLine[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
        {
            return (400, "Bad request.");
        }

        if (requestLine[0] != "GET")
        {
            return (405, "Only GET is served here.");
        }

        var target = requestLine[1];
        var query = target.IndexOf('?');
        var path = query < 0 ? target : target[..query];
        if (path != redirectPath)
        {
            return (404, "Not found.");
        }

        // The link carries the login's code: it is handed on, never logged.
        onRedirect($"http://127.0.0.1:{Port}{target}");
        return (200, returnPage);
    }

    private static string ReturnPage(string product) => $$"""
        <!doctype html>
        <html lang="en">
        <head><meta charset="utf-8"><title>{{product}}</title></head>
        <body style="font-family: sans-serif; text-align: center; margin-top: 15%;">
        <h1>All set!</h1>
        <p>You can close this tab and return to {{product}}.</p>
        </body>
        </html>
        """;

    /// <summary>The request line and headers, or null when they exceed the limit or the client closes early.</summary>
    private static async Task<string?> ReadHeadAsync(NetworkStream stream, CancellationToken cancel)
    {
        var buffer = new byte[MaxRequestBytes];
        var filled = 0;
        while (filled < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(filled), cancel).ConfigureAwait(false);
            if (read == 0)
            {
                return null;
            }

            filled += read;
            var text = Encoding.ASCII.GetString(buffer, 0, filled);
            if (text.Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                return text;
            }
        }

        return null;
    }

    private static async Task WriteAsync(NetworkStream stream, int status, string body, CancellationToken cancel)
    {
        var content = Encoding.UTF8.GetBytes(body);
        var reason = status switch { 200 => "OK", 400 => "Bad Request", 404 => "Not Found", _ => "Method Not Allowed" };
        var type = status == 200 ? "text/html; charset=utf-8" : "text/plain; charset=utf-8";
        var header = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {type}\r\nContent-Length: {content.Length}\r\nCache-Control: no-store\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(header), cancel).ConfigureAwait(false);
        await stream.WriteAsync(content, cancel).ConfigureAwait(false);
    }
}
