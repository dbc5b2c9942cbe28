/*
 * Validates wallet user input; each method returns null for acceptable text, or the sentence to
 * show the player.
 */
namespace Goo.Backend.Wallet;

// What the authorize page accepts as a gamer tag and an e-mail address.
internal static class WalletUserRules
{
    public const int MaxGamerTagLength = 32;
    public const int MaxEmailLength = 254;

    public static string? GamerTagProblem(string gamerTag) =>
        gamerTag.Length is 0 or > MaxGamerTagLength || !gamerTag.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')
            ? $"A gamer tag has 1 to {MaxGamerTagLength} letters, digits, '_', '-' or '.'."
            : null;

    public static string? EmailProblem(string email)
    {
        var at = email.IndexOf('@');
        var wellFormed = email.Length <= MaxEmailLength && at > 0 && at == email.LastIndexOf('@') && at < email.Length - 1
            && !email.Any(c => char.IsWhiteSpace(c) || char.IsControl(c));
        return wellFormed ? null : "Enter an e-mail address such as name@example.com.";
    }
}
