/*
 * Carries a wallet login from the first request to a usable token, and records payments.
 * BeginAuthorizationAsync stores the request, ApproveAsync or DenyAsync completes it,
 * ExchangeCodeAsync trades the resulting code for an access token, and FindUserAsync resolves that
 * token to a user. The class keeps no state between calls: it lives in the store, looked up by
 * hash, while the raw request id, code and token are handed out once and cannot be read back. The
 * injected clock sets the expiry times.
 */
using Goo.Backend.Security;
using Goo.Backend.Settings;
using Goo.Backend.Storage;

namespace Goo.Backend.Wallet;

// The payout-wallet provider stand-in: authorization code flow with PKCE, access tokens, user
// info and a payments ledger. Requests, codes and tokens are stored hashed.
internal sealed class WalletProvider(IBackendStore store, BackendSettings settings, TimeProvider clock)
{
    /// <summary>
    /// Time from opening the login page to answering it; a later answer finds no request.
    /// </summary>
    public static readonly TimeSpan AuthorizationLifetime = TimeSpan.FromMinutes(10);
    public static readonly TimeSpan CodeLifetime = TimeSpan.FromMinutes(10);
    /// <summary>
    /// Also sent to the client as expires_in, where one hour becomes 3600.
    /// </summary>
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromHours(1);
    /// <summary>
    /// The one scope a client may ask for, and the one named in each token answer.
    /// </summary>
    public const string Scope = "user";

    public WalletClientSettings? FindClient(string? clientId) =>
        clientId is null ? null : settings.WalletProvider.Clients.FirstOrDefault(client => client.ClientId == clientId);

    // A native app's loopback redirect may name any port (RFC 8252 section 7.3): the game's listener
    // takes a free port when its own is busy. Every other redirect URI must match exactly.
    public static bool IsRegisteredRedirect(WalletClientSettings client, string? redirectUri) =>
        redirectUri is not null && client.RedirectUris.Any(registered =>
            registered == redirectUri || LoopbackRedirect.SameExceptPort(registered, redirectUri));

    /// <summary>
    /// Returns null for an unknown id, a missing secret or a wrong one, so callers cannot tell
    /// these apart. A client configured with an empty secret is refused even when the request sends
    /// an empty secret too.
    /// </summary>
    public WalletClientSettings? AuthenticateClient(string? clientId, string? clientSecret)
    {
        var client = FindClient(clientId);
        return client is not null && clientSecret is not null && client.ClientSecret.Length > 0
            && Secrets.EqualsInConstantTime(client.ClientSecret, clientSecret)
            ? client
            : null;
    }

    /// <summary>
    /// Expects a client, redirect URI and challenge that the caller has already checked. The clock
    /// is read once, so the expiry and the time given to the store agree: begun at 12:00, the
    /// request runs until 12:10.
    /// </summary>
    public async Task<string> BeginAuthorizationAsync(string clientId, string redirectUri, string codeChallenge, string? state)
    {
        var requestId = Secrets.NewToken();
        var now = clock.GetUtcNow();
        await store.AddAuthorizationAsync(Secrets.Hash(requestId),
            new WalletAuthorization(clientId, redirectUri, codeChallenge, state, now + AuthorizationLifetime), now);
        return requestId;
    }

    public Task<WalletAuthorization?> FindAuthorizationAsync(string requestId) =>
        store.FindAuthorizationAsync(Secrets.Hash(requestId), clock.GetUtcNow());

    // The redirect address with a fresh code, or null when this request was answered already.
    public async Task<string?> ApproveAsync(string requestId, WalletAuthorization authorization, WalletUser user)
    {
        var code = Secrets.NewToken();
        // The grant copies the redirect URI and challenge because the exchange must compare them
        // later. The code's lifetime starts at approval: a page opened at 12:00 and approved at
        // 12:09 yields a code valid until 12:19.
        var grant = new WalletGrant(authorization.ClientId, authorization.RedirectUri, authorization.CodeChallenge,
            user.GamerTag, user.Email, clock.GetUtcNow() + CodeLifetime);
        return await store.CompleteAuthorizationAsync(Secrets.Hash(requestId), Secrets.Hash(code), grant)
            ? RedirectAddress(authorization.RedirectUri, authorization.State, "code", code)
            : null;
    }

    /// <summary>
    /// Completes the request with neither code nor grant, so there is nothing to redeem; null again
    /// means it was answered before.
    /// </summary>
    public async Task<string?> DenyAsync(string requestId, WalletAuthorization authorization) =>
        await store.CompleteAuthorizationAsync(Secrets.Hash(requestId), null, null)
            ? RedirectAddress(authorization.RedirectUri, authorization.State, "error", "access_denied")
            : null;

    public async Task<TokenExchangeResult> ExchangeCodeAsync(TokenExchange request)
    {
        if (request.GrantType != "authorization_code")
        {
            return TokenExchangeResult.Fail("unsupported_grant_type", "Only grant_type authorization_code is supported.");
        }

        // The client is authenticated before the store is asked, so a call with a wrong secret
        // never reaches RedeemCodeAsync.
        var client = AuthenticateClient(request.ClientId, request.ClientSecret);
        if (client is null)
        {
            return TokenExchangeResult.Fail("invalid_client", "Unknown client or wrong client secret.");
        }

        if (string.IsNullOrEmpty(request.Code) || string.IsNullOrEmpty(request.CodeVerifier) || string.IsNullOrEmpty(request.RedirectUri))
        {
            return TokenExchangeResult.Fail("invalid_request", "code, code_verifier and redirect_uri are required.");
        }

        var codeHash = Secrets.Hash(request.Code);
        var grant = await store.RedeemCodeAsync(codeHash, clock.GetUtcNow());
        // A code issued to another client gets the same answer as an unknown one, which does not
        // reveal that the code exists.
        if (grant is null || grant.ClientId != client.ClientId)
        {
            return TokenExchangeResult.Fail("invalid_grant", "The code is unknown, expired or already used.");
        }

        // Compared exactly, without the free port of IsRegisteredRedirect: if the login was begun
        // with port 8123, the exchange must name 8123 as well.
        if (grant.RedirectUri != request.RedirectUri)
        {
            return TokenExchangeResult.Fail("invalid_grant", "redirect_uri does not match the authorization request.");
        }

        if (!Pkce.Verifies(request.CodeVerifier, grant.CodeChallenge))
        {
            return TokenExchangeResult.Fail("invalid_grant", "The code verifier does not match the code challenge.");
        }

        var token = Secrets.NewToken();
        await store.AddAccessTokenAsync(Secrets.Hash(token), codeHash, client.ClientId, new WalletUser(grant.GamerTag, grant.Email),
            clock.GetUtcNow() + TokenLifetime);
        return new TokenExchangeResult(token, null, null);
    }

    public Task<WalletUser?> FindUserAsync(string accessToken) =>
        store.FindAccessTokenAsync(Secrets.Hash(accessToken), clock.GetUtcNow());

    /// <summary>
    /// Checks neither the tag nor the amount; the payment route does that before calling. The id is
    /// "pay_" followed by 32 hex digits.
    /// </summary>
    public Task<WalletPayment> PayAsync(string clientId, string gamerTag, long amount, string description) =>
        store.AddPaymentAsync(new WalletPayment("pay_" + Guid.NewGuid().ToString("N"), clientId, gamerTag, amount, description, clock.GetUtcNow()));

    public Task<IReadOnlyList<WalletPayment>> PaymentsAsync(string clientId, string gamerTag) => store.GetPaymentsAsync(clientId, gamerTag);

    // The client's redirect URI with the answer added and the state handed back unchanged.
    public static string RedirectAddress(string redirectUri, string? state, string key, string value)
    {
        // A redirect URI may already have a query: "/cb" with code abc becomes "/cb?code=abc",
        // while "/cb?x=1" becomes "/cb?x=1&code=abc". A state of "a b" is then appended as
        // "&state=a%20b", and a null state adds nothing.
        var separator = redirectUri.Contains('?') ? '&' : '?';
        var address = $"{redirectUri}{separator}{key}={Uri.EscapeDataString(value)}";
        return state is null ? address : $"{address}&state={Uri.EscapeDataString(state)}";
    }
}
