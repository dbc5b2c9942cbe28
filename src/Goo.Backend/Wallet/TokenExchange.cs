namespace Goo.Backend.Wallet;

// The fields of an authorization-code token request (RFC 6749 section 4.1.3, RFC 7636).
internal sealed record TokenExchange(
    string? GrantType, string? Code, string? RedirectUri, string? ClientId, string? ClientSecret, string? CodeVerifier);

// Either an access token or an OAuth error code with its description.
internal sealed record TokenExchangeResult(string? AccessToken, string? Error, string? Description)
{
    public static TokenExchangeResult Fail(string error, string description) => new(null, error, description);
}
