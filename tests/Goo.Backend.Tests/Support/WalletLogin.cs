/*
 * Walks the OAuth authorization code flow with PKCE over plain HTTP. ObtainCodeAsync runs the
 * whole browser part: it makes a verifier and challenge, loads the authorize page, posts the form
 * with the request id found there and reads the code from the redirect. ExchangeAsync then trades
 * code and verifier at the token endpoint. The client passed in must not follow redirects, since
 * the code is taken from the Location header. The single steps are public too, so a test can
 * change one of them.
 */
using System.Buffers.Text;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Xunit;

namespace Goo.Backend.Tests.Support;

// Drives the wallet provider's browser steps the way a player would: open the authorize page,
// fill in the form, approve, follow the redirect back.
public static partial class WalletLogin
{
    public sealed record Code(string Value, string? State, string Verifier);

    /// <summary>
    /// 32 random bytes become a verifier of 43 characters. The challenge is the SHA-256 of that
    /// text, not of the bytes behind it.
    /// </summary>
    public static (string Verifier, string Challenge) NewPkce()
    {
        var verifier = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        var challenge = Base64Url.EncodeToString(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));
        return (verifier, challenge);
    }

    /// <summary>
    /// A null client id or redirect address is sent as an empty parameter. Only the redirect
    /// address and state are escaped, so the other values must already be fit for a URL; a
    /// base64url challenge is.
    /// </summary>
    public static string AuthorizeAddress(string? clientId, string? redirectUri, string challenge, string state,
        string responseType = "code", string method = "S256") =>
        $"{BackendFixture.WalletBase}v0/oauth2/authorize?redirect_uri={Uri.EscapeDataString(redirectUri ?? "")}&scope=user"
        + $"&client_id={clientId}&response_type={responseType}&code_challenge={challenge}&code_challenge_method={method}&state={Uri.EscapeDataString(state)}";

    /// <summary>
    /// Throws with the whole page in the message, so an error page shows up in the test result.
    /// </summary>
    public static string RequestIdOf(string html) => RequestField().Match(html) is { Success: true } match
        ? match.Groups[1].Value
        : throw new InvalidOperationException("The authorize page has no request field: " + html);

    public static Task<HttpResponseMessage> AnswerAsync(HttpClient http, string requestId, string gamerTag, string email, string decision = "approve") =>
        http.PostAsync(BackendFixture.WalletBase + "v0/oauth2/authorize", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["request"] = requestId,
            ["gamertag"] = gamerTag,
            ["email"] = email,
            ["decision"] = decision,
        }));

    public static async Task<Code> ObtainCodeAsync(HttpClient http, string gamerTag, string email, string? state = null,
        string redirectUri = BackendFixture.RedirectUri)
    {
        var (verifier, challenge) = NewPkce();
        state ??= Guid.NewGuid().ToString();
        var page = await http.GetAsync(AuthorizeAddress(BackendFixture.WalletClientId, redirectUri, challenge, state));
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        var answer = await AnswerAsync(http, RequestIdOf(await page.Content.ReadAsStringAsync()), gamerTag, email);
        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        // A redirect without a code throws here, while a missing state becomes null. The state
        // returned is the one the provider sent back, so a test can compare it with its own.
        var query = QueryOf(answer.Headers.Location!, redirectUri);
        return new Code(query["code"], query.GetValueOrDefault("state"), verifier);
    }

    public static Dictionary<string, string> QueryOf(Uri location, string redirectUri = BackendFixture.RedirectUri)
    {
        Assert.StartsWith(redirectUri + "?", location.OriginalString);
        // "?code=abc&state=x%20y" gives code "abc" and state "x y". Unescaping comes after both
        // splits, so an encoded "&" or "=" stays inside its value. A repeated name throws.
        return location.OriginalString.Split('?', 2)[1].Split('&')
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(pair => pair[0], pair => Uri.UnescapeDataString(pair[1]));
    }

    /// <summary>
    /// Returns the raw response, so a wrong secret, verifier or redirect address can be passed in
    /// and the refusal examined.
    /// </summary>
    public static Task<HttpResponseMessage> ExchangeAsync(HttpClient http, string code, string verifier,
        string redirectUri = BackendFixture.RedirectUri, string secret = BackendFixture.WalletSecret) =>
        http.PostAsync(BackendFixture.WalletBase + "v0/oauth2/token", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code",
            ["code"] = code,
            ["redirect_uri"] = redirectUri,
            ["client_id"] = BackendFixture.WalletClientId,
            ["client_secret"] = secret,
            ["code_verifier"] = verifier,
        }));

    /// <summary>
    /// Matches only when value directly follows name in the markup, and needs at least one
    /// character in it.
    /// </summary>
    [GeneratedRegex("name=\"request\" value=\"([^\"]+)\"")]
    private static partial Regex RequestField();
}
