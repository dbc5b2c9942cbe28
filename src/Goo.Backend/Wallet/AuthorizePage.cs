/*
 * Builds the two HTML pages a player can meet during the wallet login: the form that asks for a
 * decision, and the dead end shown when the login cannot go on. Both are pure string builders that
 * share one inline style sheet and read or store nothing. The names of the form fields are a
 * contract with the POST handler in WalletRoutes, which reads them back by the same text.
 */
using System.Text.Encodings.Web;

namespace Goo.Backend.Wallet;

// The provider's login page: the player names a wallet (gamer tag and e-mail) and approves or
// denies. Every value written into the page is HTML-encoded.
internal static class AuthorizePage
{
    /// <summary>
    /// A plain raw literal, so the CSS braces need no doubling; the pages insert it whole through
    /// their own interpolation.
    /// </summary>
    private const string Style = """
        body { font-family: sans-serif; max-width: 28rem; margin: 3rem auto; padding: 0 1rem; color: #222; }
        label { display: block; margin-top: 1rem; } input[type=text], input[type=email] { width: 100%; padding: .4rem; }
        .error { color: #a00; } .buttons { margin-top: 1.5rem; } button { padding: .5rem 1.2rem; margin-right: .5rem; }
        """;

    /// <summary>
    /// The form has no action, so it posts back to the address it was loaded from. The hidden field
    /// ties the answer to the stored request, and formnovalidate lets a player deny with both
    /// required fields still empty.
    /// </summary>
    public static string Login(string clientId, string requestId, string gamerTag, string email, string? problem)
    {
        var html = HtmlEncoder.Default;
        var problemLine = problem is null ? "" : $"<p class=\"error\">{html.Encode(problem)}</p>";
        return $"""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><title>Link your payout wallet</title><style>{Style}</style></head>
            <body>
            <h1>Link your payout wallet</h1>
            <p><strong>{html.Encode(clientId)}</strong> asks to read your gamer tag and e-mail address and to send sats to your wallet.</p>
            {problemLine}
            <form method="post">
            <input type="hidden" name="request" value="{html.Encode(requestId)}">
            <label>Gamer tag <input type="text" name="gamertag" value="{html.Encode(gamerTag)}" maxlength="{WalletUserRules.MaxGamerTagLength}" required></label>
            <label>E-mail <input type="email" name="email" value="{html.Encode(email)}" maxlength="{WalletUserRules.MaxEmailLength}" required></label>
            <div class="buttons"><button type="submit" name="decision" value="approve">Approve</button>
            <button type="submit" name="decision" value="deny" formnovalidate>Deny</button></div>
            </form>
            </body></html>
            """;
    }

    public static string Problem(string message) =>
        $"""
        <!DOCTYPE html>
        <html lang="en"><head><meta charset="utf-8"><title>Wallet login failed</title><style>{Style}</style></head>
        <body><h1>Wallet login failed</h1><p class="error">{HtmlEncoder.Default.Encode(message)}</p>
        <p>Close this page and start the login again from the game.</p></body></html>
        """;
}
