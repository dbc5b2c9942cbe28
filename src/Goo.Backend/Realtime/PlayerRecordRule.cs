using System.Text.Json;

namespace Goo.Backend.Realtime;

// Rules of the realtime database: a document is one player record, {"GamerTag", "Email"} as text,
// stored at its own gamer tag's path, and only the player whose linked wallet has that tag may
// write or read it (the record holds their e-mail).
internal static class PlayerRecordRule
{
    public static string? WriteProblem(JsonElement document, string segment, string? callersWallet)
    {
        if (ReadProblem(segment, callersWallet) is { } notTheirs)
        {
            return notTheirs;
        }

        if (document.ValueKind != JsonValueKind.Object)
        {
            return "A document must be a player record object with GamerTag and Email.";
        }

        if (!document.TryGetProperty("GamerTag", out var tag) || tag.ValueKind != JsonValueKind.String
            || !document.TryGetProperty("Email", out var email) || email.ValueKind != JsonValueKind.String)
        {
            return "A player record needs GamerTag and Email, both as text.";
        }

        return tag.GetString() == segment ? null : "A player record may only be written at its own gamer tag's path.";
    }

    public static string? ReadProblem(string segment, string? callersWallet) =>
        callersWallet is null ? "Link a wallet before using its player record."
        : callersWallet != segment ? "Only the player whose wallet has this gamer tag may use its record."
        : null;
}
