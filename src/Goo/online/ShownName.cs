using System.Globalization;
using System.Text;

namespace Goo.Online;

/// <summary>
/// A name or address from the backend as the panels show it: control, format and line-breaking
/// characters taken out (a direction override or a zero-width joiner would reorder or disguise the
/// text around it), and anything longer than its label holds cut with "…". What is stored and sent
/// stays as the backend has it.
/// </summary>
public static class ShownName
{
    /// <summary>The backend's own longest display name.</summary>
    public const int DisplayNameLength = 25;

    /// <summary>A wallet's gamer tag or e-mail address; the wallet section's label holds this many.</summary>
    public const int WalletTextLength = 40;

    public static string Clean(string? text, int maxLength)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }
        var kept = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            if (IsShown(rune))
            {
                kept.Append(rune.ToString());
            }
        }
        var cleaned = kept.ToString().Trim();
        var elements = new StringInfo(cleaned);
        return elements.LengthInTextElements <= maxLength
            ? cleaned
            : elements.SubstringByTextElements(0, maxLength - 1).TrimEnd() + "…";
    }

    // A lone surrogate comes out of EnumerateRunes as the replacement character, which is dropped too.
    private static bool IsShown(Rune rune) =>
        rune != Rune.ReplacementChar
        && Rune.GetUnicodeCategory(rune) is not (UnicodeCategory.Control or UnicodeCategory.Format
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
            or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned);
}
