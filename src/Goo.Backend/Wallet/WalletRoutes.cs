/*
 * Translates between HTTP and WalletProvider: it reads query, form, JSON and credentials, calls
 * the provider, and turns the result into a page, a redirect or JSON. A login passes through the
 * authorize GET, the authorize POST and the token POST in that order, linked first by the request
 * id in the page and then by the code in the redirect. Browser-facing failures become HTML pages
 * or redirects with an error, whereas the endpoints called by programs throw RequestException.
 * Payment calls authenticate the client with HTTP Basic, and the user call takes a bearer token.
 */
using System.Net.Http.Headers;
using System.Text;
using Goo.Backend.Http;
using Goo.Backend.Security;
using Goo.Backend.Settings;
using Goo.Backend.Storage;
using Microsoft.Extensions.Primitives;

namespace Goo.Backend.Wallet;

// HTTP face of the wallet provider stand-in, mounted under its configured base path.
internal static class WalletRoutes
{
    /// <summary>
    /// Blocks scripts, images and framing; inline styles stay allowed because both pages carry
    /// their CSS in a style element. The form still submits, since form-action does not fall back
    /// to default-src.
    /// </summary>
    private const string PageSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; frame-ancestors 'none'";

    public static void Map(WebApplication app, BackendSettings settings)
    {
        // Trimming makes "/wallet" and "/wallet/" both give "/wallet/v0".
        var wallet = app.MapGroup(settings.WalletProvider.BasePath.TrimEnd('/') + "/v0");
        wallet.MapGet("/oauth2/authorize", ShowAuthorizeAsync);
        wallet.MapPost("/oauth2/authorize", AnswerAuthorizeAsync);
        wallet.MapPost("/oauth2/token", ExchangeTokenAsync);
        wallet.MapGet("/user", GetUserAsync);
        wallet.MapPost("/payments", PayAsync);
        wallet.MapGet("/payments", ListPaymentsAsync);
    }

    private static async Task<IResult> ShowAuthorizeAsync(HttpContext context, WalletProvider provider)
    {
        var query = context.Request.Query;
        var client = provider.FindClient(Single(query, "client_id"));
        var redirectUri = Single(query, "redirect_uri");
        // Until the client and its redirect URI are known to be registered, nothing is sent there.
        if (client is null)
        {
            return ProblemPage("The game that sent you here is not registered (unknown client_id).");
        }

        if (!WalletProvider.IsRegisteredRedirect(client, redirectUri))
        {
            return ProblemPage("The return address (redirect_uri) is not registered for this game.");
        }

        var state = Single(query, "state");
        var scope = Single(query, "scope");
        var challenge = Single(query, "code_challenge");
        // The first failing check names the error. A missing scope is accepted, but "user admin"
        // gives invalid_scope because the whole text is compared. When no error is found the
        // challenge is known to be non-null, which the call below relies on.
        var error = Single(query, "response_type") != "code" ? "unsupported_response_type"
            : Single(query, "code_challenge_method") != "S256" || challenge is null || !Pkce.IsValidChallenge(challenge) ? "invalid_request"
            : scope is not null && scope != WalletProvider.Scope ? "invalid_scope"
            : null;
        if (error is not null)
        {
            // The redirect URI has passed the registration check by now, so the error goes to the
            // game, with its state, instead of onto a page.
            return RedirectTo(context, WalletProvider.RedirectAddress(redirectUri!, state, "error", error));
        }

        // The request is stored before the page is built, because the page has to carry its id.
        var requestId = await provider.BeginAuthorizationAsync(client.ClientId, redirectUri!, challenge!, state);
        return LoginPage(AuthorizePage.Login(client.ClientId, requestId, "", "", null), StatusCodes.Status200OK);
    }

    private static async Task<IResult> AnswerAuthorizeAsync(HttpContext context, WalletProvider provider)
    {
        var form = await ReadFormAsync(context.Request);
        var requestId = Single(form, "request");
        // Client, redirect URI and state come from the stored request, not from the posted form,
        // so editing the form cannot change where the answer goes.
        var authorization = requestId is null ? null : await provider.FindAuthorizationAsync(requestId);
        if (requestId is null || authorization is null)
        {
            return ProblemPage("This login page has expired or was already answered.");
        }

        string? redirect;
        // Handled before the fields are looked at, so denying works with both of them empty.
        if (Single(form, "decision") == "deny")
        {
            redirect = await provider.DenyAsync(requestId, authorization);
        }
        else
        {
            var gamerTag = (Single(form, "gamertag") ?? "").Trim();
            var email = (Single(form, "email") ?? "").Trim();
            var problem = WalletUserRules.GamerTagProblem(gamerTag) ?? WalletUserRules.EmailProblem(email);
            if (problem is not null)
            {
                // The request is not completed here, so the same id goes back into the page and
                // the player can correct the input until the request expires.
                return LoginPage(AuthorizePage.Login(authorization.ClientId, requestId, gamerTag, email, problem),
                    StatusCodes.Status400BadRequest);
            }

            redirect = await provider.ApproveAsync(requestId, authorization, new WalletUser(gamerTag, email));
        }

        // Null here means the request was found above but completed in the meantime, for example
        // by a second submit of the same page.
        return redirect is null
            ? ProblemPage("This login page has expired or was already answered.")
            : RedirectTo(context, redirect);
    }

    private static async Task<IResult> ExchangeTokenAsync(HttpContext context, WalletProvider provider)
    {
        var form = await ReadFormAsync(context.Request);
        var (basicId, basicSecret) = BasicCredentials(context.Request);
        // Credentials in the form take precedence, and id and secret fall back to the Basic header
        // separately.
        var result = await provider.ExchangeCodeAsync(new TokenExchange(
            Single(form, "grant_type"), Single(form, "code"), Single(form, "redirect_uri"),
            Single(form, "client_id") ?? basicId, Single(form, "client_secret") ?? basicSecret, Single(form, "code_verifier")));
        // The body carries the access token, so no cache may keep it.
        context.Response.Headers.CacheControl = "no-store";
        if (result.AccessToken is null)
        {
            // Only failed client authentication is a 401; a bad code, verifier or grant type is a
            // 400. Fail sets error and description together, so both are present whenever the
            // token is null.
            var status = result.Error == "invalid_client" ? StatusCodes.Status401Unauthorized : StatusCodes.Status400BadRequest;
            throw new RequestException(status, result.Error!, result.Description!);
        }

        return Results.Json(new TokenResponse(result.AccessToken, "Bearer", (int)WalletProvider.TokenLifetime.TotalSeconds, WalletProvider.Scope),
            BackendJsonContext.Api.TokenResponse);
    }

    private static async Task<IResult> GetUserAsync(HttpContext context, WalletProvider provider)
    {
        var header = context.Request.Headers.Authorization.ToString();
        // The scheme is matched in any case and its 7 characters are cut off: "bearer abc" yields
        // "abc". A missing header yields an empty token, which is refused without asking the
        // store.
        var token = header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? header[7..].Trim() : "";
        var user = token.Length == 0 ? null : await provider.FindUserAsync(token);
        if (user is null)
        {
            throw new RequestException(StatusCodes.Status401Unauthorized, "invalid_token", "A valid access token is required.");
        }

        return Results.Json(new WalletUserResponse(user.GamerTag, user.Email), BackendJsonContext.Api.WalletUserResponse);
    }

    private static async Task<IResult> PayAsync(HttpContext context, WalletProvider provider)
    {
        var client = RequireClient(context.Request, provider);
        var payment = await JsonBody.ReadAsync(context.Request, BackendJsonContext.Api.PaymentRequest);
        // An amount of 0 is refused and 1 passes. The tag is not trimmed here as it is on the
        // login page, so one with a leading space is refused.
        if (payment.Amount <= 0 || WalletUserRules.GamerTagProblem(payment.GamerTag) is not null)
        {
            throw RequestException.BadRequest("invalid_payment", "A payment needs a valid gamer tag and an amount of at least 1 sat.");
        }

        var paid = await provider.PayAsync(client.ClientId, payment.GamerTag, payment.Amount, payment.Description ?? "");
        return Results.Json(Describe(paid), BackendJsonContext.Api.PaymentResponse);
    }

    private static async Task<IResult> ListPaymentsAsync(HttpContext context, WalletProvider provider)
    {
        var client = RequireClient(context.Request, provider);
        // A key that is absent or repeated ends in a 400, since Single returns null for both.
        var gamerTag = Single(context.Request.Query, "gamertag")
            ?? throw RequestException.BadRequest("invalid_request", "The query key gamertag is required.");
        var payments = await provider.PaymentsAsync(client.ClientId, gamerTag);
        return Results.Json(new PaymentsResponse(payments.Select(Describe).ToList()), BackendJsonContext.Api.PaymentsResponse);
    }

    /// <summary>
    /// The status is a fixed text; it is not read from the payment.
    /// </summary>
    private static PaymentResponse Describe(WalletPayment payment) =>
        new(payment.PaymentId, payment.GamerTag, payment.Amount, payment.Description, "completed", payment.Created);

    private static WalletClientSettings RequireClient(HttpRequest request, WalletProvider provider)
    {
        var (clientId, secret) = BasicCredentials(request);
        return provider.AuthenticateClient(clientId, secret)
            ?? throw new RequestException(StatusCodes.Status401Unauthorized, "invalid_client",
                "Client credentials are required (HTTP Basic with client id and secret).");
    }

    /// <summary>
    /// Gives a pair of nulls for a missing header, another scheme, bad base64 or a text without a
    /// colon, and leaves the refusal to the caller.
    /// </summary>
    private static (string? ClientId, string? Secret) BasicCredentials(HttpRequest request)
    {
        if (!AuthenticationHeaderValue.TryParse(request.Headers.Authorization, out var header)
            || !string.Equals(header.Scheme, "Basic", StringComparison.OrdinalIgnoreCase) || header.Parameter is null)
        {
            return (null, null);
        }

        try
        {
            var pair = Encoding.UTF8.GetString(Convert.FromBase64String(header.Parameter));
            var colon = pair.IndexOf(':');
            // Splits at the first colon, then undoes percent-encoding, so "game:a:b" gives the
            // secret "a:b" and an id may hold a colon written as %3A. Decoding first would split
            // such an id in the wrong place.
            return colon < 0 ? (null, null) : (Uri.UnescapeDataString(pair[..colon]), Uri.UnescapeDataString(pair[(colon + 1)..]));
        }
        catch (FormatException)
        {
            return (null, null);
        }
    }

    private static async Task<IFormCollection> ReadFormAsync(HttpRequest request)
    {
        // Without this check ReadFormAsync would throw an InvalidOperationException, which the
        // catch below does not cover. A multipart/form-data body passes it too.
        if (!request.HasFormContentType)
        {
            throw new RequestException(StatusCodes.Status415UnsupportedMediaType, "UnsupportedMediaType",
                "The body must be sent as application/x-www-form-urlencoded.");
        }

        try
        {
            return await request.ReadFormAsync(request.HttpContext.RequestAborted);
        }
        catch (InvalidDataException)
        {
            throw RequestException.BadRequest("invalid_request", "The form body could not be read.");
        }
    }

    // A key given more than once counts as missing (RFC 6749 section 3.1).
    private static string? Single(IEnumerable<KeyValuePair<string, StringValues>> values, string key)
    {
        // Query and form both enumerate as key and values, so one helper serves both. "a=1&a=2"
        // arrives as one entry with two values and gives null, while "a=" gives an empty string.
        // Names must match in case.
        foreach (var (name, value) in values)
        {
            if (name == key)
            {
                return value.Count == 1 ? value[0] : null;
            }
        }

        return null;
    }

    // Not Results.Redirect: that logs the address, and this one carries the authorization code.
    private static IResult RedirectTo(HttpContext context, string address)
    {
        context.Response.Headers.CacheControl = "no-store";
        // Sets the status and the Location header directly; the empty result then writes nothing
        // over them.
        context.Response.Redirect(address);
        return Results.Empty;
    }

    private static HtmlResult ProblemPage(string message) =>
        new HtmlResult(AuthorizePage.Problem(message), StatusCodes.Status400BadRequest, PageSecurityPolicy);

    private static HtmlResult LoginPage(string html, int status) => new HtmlResult(html, status, PageSecurityPolicy);
}
