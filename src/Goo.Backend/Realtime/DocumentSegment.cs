using System.Globalization;
using System.Text;

namespace Goo.Backend.Realtime;

// The one path segment that names a document: percent-decoded exactly once from the raw request
// target, so an encoded "/" or "\" can neither split nor escape the path.
internal static class DocumentSegment
{
    public const int MaxLength = 64;
    private const string Suffix = ".json";
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // The decoded segment, or the reason it is refused.
    public static (string? Segment, string? Problem) Parse(string rawTarget, string root)
    {
        var path = rawTarget;
        var query = path.IndexOf('?');
        if (query >= 0)
        {
            path = path[..query];
        }

        var prefix = root + "/";
        if (!path.StartsWith(prefix, StringComparison.Ordinal) || !path.EndsWith(Suffix, StringComparison.Ordinal))
        {
            return (null, $"A document address has the form {root}/<name>.json.");
        }

        var encoded = path[prefix.Length..^Suffix.Length];
        if (encoded.Contains('/'))
        {
            return (null, "A document name is a single path segment.");
        }

        var segment = Unescape(encoded);
        return segment is null ? (null, "A document name must be valid UTF-8 once percent-decoded.") : (segment, Problem(segment));
    }

    // Percent-decodes into bytes and reads them as strict UTF-8: an escape of half a character or of
    // a surrogate is refused rather than kept as it stands. A "%" not followed by two hex digits is literal.
    private static string? Unescape(string encoded)
    {
        if (!encoded.Contains('%'))
        {
            return encoded;
        }

        var bytes = new List<byte>(encoded.Length);
        for (var i = 0; i < encoded.Length; i++)
        {
            if (encoded[i] == '%' && i + 2 < encoded.Length
                && byte.TryParse(encoded.AsSpan(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var escaped))
            {
                bytes.Add(escaped);
                i += 2;
            }
            else
            {
                bytes.AddRange(Encoding.UTF8.GetBytes(encoded[i].ToString()));
            }
        }

        try
        {
            return StrictUtf8.GetString(bytes.ToArray());
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    private static string? Problem(string segment) =>
        segment.Length == 0 ? "The document name is empty."
        : segment.Length > MaxLength ? $"A document name has at most {MaxLength} characters."
        : segment.Contains('/') || segment.Contains('\\') ? "A document name cannot contain \"/\" or \"\\\"."
        : segment.Contains("..") || segment == "." ? "A document name cannot be \".\" or contain \"..\"."
        : segment.Any(char.IsControl) ? "A document name cannot contain control characters."
        : null;
}
