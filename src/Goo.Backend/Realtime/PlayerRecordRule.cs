using System.Text.Json;

namespace Goo.Backend.Realtime;

// Write rule of the realtime database: a player record ({"GamerTag", "Email"}, both text) may be
// written only at its own gamer tag's path.
internal static class PlayerRecordRule
{
    public static string? Problem(JsonElement document, string segment)
    {
        if (document.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        var hasTag = document.TryGetProperty("GamerTag", out var tag);
        var hasEmail = document.TryGetProperty("Email", out var email);
        if (!hasTag && !hasEmail)
        {
            return null;
        }

        if (!hasTag || !hasEmail || tag.ValueKind != JsonValueKind.String || email.ValueKind != JsonValueKind.String)
        {
            return "A player record needs GamerTag and Email, both as text.";
        }

        return tag.GetString() == segment ? null : "A player record may only be written at its own gamer tag's path.";
    }
}
