using Goo.Platform;
using Goo.Flow;

namespace Goo.Tests.Online;

/// <summary>
/// The online controller's rig with a deep-link listener of the test's own (on a free port, never
/// a fixed one another run may hold) and, when given, the link the game was launched with.
/// </summary>
internal sealed class WalletRig : IDisposable
{
    private readonly IDeepLinks previousLinks = GameServices.DeepLinks;
    private readonly GameSettings previousSettings = GameServices.Settings;

    public WalletRig(IGameBackend? backend = null, string? launchLink = null)
    {
        Online = new BackendRig(backend);
        GameServices.Settings = GameSettings.Load(GooIdentity.Game.Settings, null, _ => null, new Dictionary<string, string> { ["deepLinkPort"] = "0" });
        Links = new Goo.Platform.DeepLinks(launchLink, "Goo Builder");
        GameServices.DeepLinks = Links;
    }

    public BackendRig Online { get; }

    public Goo.Platform.DeepLinks Links { get; }

    public void Dispose()
    {
        Links.Dispose();
        Online.Dispose();
        GameServices.DeepLinks = previousLinks;
        GameServices.Settings = previousSettings;
    }
}
