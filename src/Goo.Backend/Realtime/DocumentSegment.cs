namespace Goo.Backend.Realtime;

// The one path segment that names a document: percent-decoded exactly once from the raw request
// target, so an encoded "/" or "\" can neither split nor escape the path.
internal static class DocumentSegment
{
    public const int MaxLength = 64;
    private const string Suffix = ".json";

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

        var segment = Uri.UnescapeDataString(encoded);
        return (segment, Problem(segment));
    }

    private static string? Problem(string segment) =>
        segment.Length == 0 ? "The document name is empty."
        : segment.Length > MaxLength ? $"A document name has at most {MaxLength} characters."
        : segment.Contains('/') || segment.Contains('\\') ? "A document name cannot contain \"/\" or \"\\\"."
        : segment.Contains("..") || segment == "." ? "A document name cannot be \".\" or contain \"..\"."
        : segment.Any(char.IsControl) ? "A document name cannot contain control characters."
        : null;
}
