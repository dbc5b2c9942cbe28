namespace Goo.Backend.Settings;

internal sealed class WalletClientSettings
{
    public string ClientId { get; set; } = "";

    public string ClientSecret { get; set; } = "";

    // Only used for the provider's registrations: redirect URIs accepted for this client, compared
    // exactly, except that a loopback one (http://127.0.0.1 or http://[::1]) accepts any port.
    public List<string> RedirectUris { get; set; } = new();
}
