using System.Globalization;
using Goo.Backend.Http;

namespace Goo.Backend.Title;

// A title display name: 3 to 25 characters after trimming, no control or format characters, unique in the
// title regardless of letter case.
internal static class DisplayNameRules
{
    public const int MinLength = 3;
    public const int MaxLength = 25;

    public static string Normalize(string requested)
    {
        var name = requested.Trim();
        if (name.Length is < MinLength or > MaxLength)
        {
            throw RequestException.BadRequest("InvalidDisplayName", $"A name must be {MinLength} to {MaxLength} characters long.");
        }

        // Format characters (zero-width spaces and joiners, byte-order marks, direction marks and
        // overrides) make a name look like another one or reorder the text around it.
        if (name.Any(c => char.IsControl(c) || char.GetUnicodeCategory(c) == UnicodeCategory.Format))
        {
            throw RequestException.BadRequest("InvalidDisplayName", "A name cannot contain control, zero-width or text-direction characters.");
        }

        return name;
    }

    public static string UniqueKey(string name) => name.ToUpperInvariant();
}
