namespace Goo.Platform;

/// <summary>
/// The game's deep links: the launch link from the command line and links delivered by the
/// loopback redirect listener, each raised as <see cref="LinkActivated"/> on the main thread.
/// </summary>
public sealed class DeepLinks : IDeepLinks, IDisposable
{
    private readonly string productName;
    private LoopbackRedirectListener? listener;

    /// <param name="productName">The game the listener's page sends the player back to.</param>
    public DeepLinks(string? launchLink, string productName)
    {
        this.productName = productName;
        if (string.IsNullOrEmpty(launchLink))
        {
            LaunchLink = string.Empty;
        }
        else if (Uri.TryCreate(launchLink, UriKind.Absolute, out _))
        {
            LaunchLink = launchLink;
        }
        else
        {
            Log.Warning("the launch link is not an absolute link; ignored");
            LaunchLink = string.Empty;
        }
    }

    public event Action<string>? LinkActivated;

    public string LaunchLink { get; }

    /// <summary>The address the browser is sent back to, or empty before <see cref="StartListener"/>.</summary>
    public string RedirectUri => listener?.RedirectUri ?? string.Empty;

    /// <summary>Listens on 127.0.0.1 (port 0: any free port) for the browser's return to <paramref name="redirectPath"/>.</summary>
    public void StartListener(int port, string redirectPath)
    {
        listener?.Dispose();
        void Deliver(string link) => MainThread.Post(() => Raise(link));
        try
        {
            listener = new LoopbackRedirectListener(port, redirectPath, productName, Deliver);
        }
        catch (System.Net.Sockets.SocketException e) when (port != 0)
        {
            // Another program (or a second copy of the game) holds the port: links still work
            // with any provider that accepts any loopback port.
            Log.Warning($"deep-link port {port} is not available ({e.SocketErrorCode}); listening on a free port instead");
            listener = new LoopbackRedirectListener(0, redirectPath, productName, Deliver);
        }

        Log.Info($"deep-link listener ready at {listener.RedirectUri}");
    }

    public void Dispose() => listener?.Dispose();

    private void Raise(string link)
    {
        try
        {
            LinkActivated?.Invoke(link);
        }
        catch (Exception e)
        {
            Log.Error($"deep-link handler failed: {e}");
        }
    }
}
