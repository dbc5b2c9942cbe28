namespace Goo.Scenes;

/// <summary>
/// A JSON text kept token for token with the blanks and comments between the tokens, so that a
/// level written back over it keeps the layout the file was written in.
/// </summary>
internal abstract class JsonLayout
{
    /// <summary>The blanks and comments in front of the value (after the colon of a member).</summary>
    public string Lead = "";

    /// <summary>Reads a whole JSON text (comments and trailing commas allowed); null when it is not one.</summary>
    public static JsonLayoutDocument? Parse(string text)
    {
        try
        {
            var reader = new Reader(text);
            var root = reader.Value();
            var tail = reader.Trivia();
            return reader.AtEnd ? new JsonLayoutDocument(root, tail, text.Contains("\r\n", StringComparison.Ordinal) ? "\r\n" : "\n") : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>As deep as the level reader itself goes; deeper text is no level, and would only exhaust the stack.</summary>
    public const int MaxDepth = 64;

    private sealed class Reader(string text)
    {
        private int at;
        private int depth;

        public bool AtEnd => at == text.Length;

        public JsonLayout Value()
        {
            var lead = Trivia();
            if (AtEnd)
            {
                throw new FormatException("the text ends early");
            }
            JsonLayout value = text[at] switch
            {
                '{' => Container(isObject: true),
                '[' => Container(isObject: false),
                '"' => new JsonLayoutScalar(String()),
                _ => new JsonLayoutScalar(Bare()),
            };
            value.Lead = lead;
            return value;
        }

        private JsonLayoutContainer Container(bool isObject)
        {
            var close = isObject ? '}' : ']';
            if (++depth > MaxDepth)
            {
                throw new FormatException("the text nests too deep");
            }
            at++;
            var container = new JsonLayoutContainer(isObject);
            while (true)
            {
                var lead = Trivia();
                if (Peek() == close)
                {
                    container.CloseLead = lead;
                    at++;
                    depth--;
                    return container;
                }
                var item = new JsonLayoutItem { Lead = lead };
                if (isObject)
                {
                    if (Peek() != '"')
                    {
                        throw new FormatException("a member needs a quoted name");
                    }
                    item.KeyRaw = String();
                    item.ColonLead = Trivia();
                    Expect(':');
                    item.Value = Value();
                }
                else
                {
                    // The blanks in front of an element were read as the item's lead.
                    item.Value = Value();
                }
                container.Items.Add(item);
                var after = Trivia();
                if (Peek() == ',')
                {
                    item.CommaLead = after;
                    at++;
                }
                else if (Peek() == close)
                {
                    container.CloseLead = after;
                    at++;
                    depth--;
                    return container;
                }
                else
                {
                    throw new FormatException("expected a comma");
                }
            }
        }

        private string String()
        {
            var start = at++;
            while (at < text.Length && text[at] != '"')
            {
                at += text[at] == '\\' ? 2 : 1;
            }
            Expect('"');
            return text[start..at];
        }

        private string Bare()
        {
            var start = at;
            while (at < text.Length && (char.IsAsciiLetterOrDigit(text[at]) || text[at] is '-' or '+' or '.'))
            {
                at++;
            }
            if (at == start)
            {
                throw new FormatException("expected a value");
            }
            return text[start..at];
        }

        public string Trivia()
        {
            var start = at;
            while (at < text.Length)
            {
                if (char.IsWhiteSpace(text[at]))
                {
                    at++;
                }
                else if (text.AsSpan(at).StartsWith("//"))
                {
                    var end = text.IndexOf('\n', at);
                    at = end < 0 ? text.Length : end;
                }
                else if (text.AsSpan(at).StartsWith("/*"))
                {
                    var end = text.IndexOf("*/", at + 2, StringComparison.Ordinal);
                    at = end < 0 ? throw new FormatException("a comment is not closed") : end + 2;
                }
                else
                {
                    break;
                }
            }
            return text[start..at];
        }

        private char Peek() => at < text.Length ? text[at] : throw new FormatException("the text ends early");

        private void Expect(char c)
        {
            if (Peek() != c)
            {
                throw new FormatException($"expected '{c}'");
            }
            at++;
        }
    }
}

internal sealed class JsonLayoutScalar(string raw) : JsonLayout
{
    /// <summary>The token as written: a quoted string with its escapes, a number as spelled, true, false or null.</summary>
    public string Raw { get; } = raw;
}

internal sealed class JsonLayoutContainer(bool isObject) : JsonLayout
{
    public bool IsObject { get; } = isObject;

    public List<JsonLayoutItem> Items { get; } = new();

    /// <summary>The blanks and comments in front of the closing bracket.</summary>
    public string CloseLead = "";

    /// <summary>
    /// The lead shared by the items after the first: what separates one item from the next. With
    /// one item, a container laid out a line an item goes on that way; else items share a line.
    /// </summary>
    public string Separator() => separator ??= UsualLead();

    private string? separator;

    private string UsualLead()
    {
        var leads = Items.Skip(1).GroupBy(i => i.Lead).OrderByDescending(g => g.Count()).FirstOrDefault();
        return leads?.Key ?? (Items.Count > 0 && Items[0].Lead.Contains('\n', StringComparison.Ordinal) ? Items[0].Lead : " ");
    }
}

/// <summary>One member of an object (with its quoted name) or one element of an array.</summary>
internal sealed class JsonLayoutItem
{
    public string Lead = "";
    public string? KeyRaw;
    public string ColonLead = "";
    public JsonLayout Value = null!;

    /// <summary>The blanks in front of the comma after the item; null when no comma follows it.</summary>
    public string? CommaLead;
}

internal sealed class JsonLayoutDocument(JsonLayout root, string tail, string newline)
{
    public JsonLayout Root { get; } = root;

    /// <summary>What follows the root value: the final line break, if the file has one.</summary>
    public string Tail { get; } = tail;

    /// <summary>The file's line break, for the lines a save adds.</summary>
    public string Newline { get; } = newline;
}
