namespace Goo.Backend.Settings;

// The payout-wallet provider stand-in: where it is mounted and which OAuth clients it knows.
internal sealed class WalletProviderSettings
{
    // Ends in "/" so the client can append "v0/oauth2/authorize" directly.
    public string BasePath { get; set; } = "/wallet/";

    public List<WalletClientSettings> Clients { get; set; } = new();
}
