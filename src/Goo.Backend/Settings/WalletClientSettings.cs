namespace Goo.Backend.Settings;

internal sealed class WalletClientSettings
{
    public string ClientId { get; set; } = "";

    public string ClientSecret { get; set; } = "";

    // Only used for the provider's registrations: redirect URIs accepted for this client, compared exactly.
    public List<string> RedirectUris { get; set; } = new();
}
