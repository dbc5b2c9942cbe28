/*
 * Turns replay text into a list of events and writes single events back as lines of the same
 * format. Load reads a file up to a size limit and passes its text to Parse, which cuts comments,
 * handles the seed line itself and gives the remaining lines to ParseLine. The first fault ends
 * the parse with a ReplayFormatException, so a caller gets the whole list or none of it. Numbers
 * are read and written in the invariant culture, so a file means the same under any regional
 * setting. Nothing is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Goo.Platform;

/// <summary>
/// The replay text format: one event per line, "FRAME EVENT ARGS", frames counting from 1 and
/// never going back; '#' starts a comment; blank lines are skipped. Coordinates are screen
/// pixels, origin bottom-left.
/// <code>
/// 12 down 640 360        pointer button 0 goes down at (640, 360); "down X Y B" for button B
/// 13 move 650 362        pointer moves
/// 20 up 650 362          pointer button 0 goes up there; "up X Y B" for button B
/// 30 key down Escape     a key (a KeyCode name) goes down; "key up NAME" releases it
/// 40 text "a \"b\" \\"   typed text, with \" \\ \n \t escapes
/// 41 scroll -1           wheel movement, notches
/// 50 fingers 1           extra fingers resting besides the primary pointer, from now on
/// </code>
/// A line "seed N" before the first event names the random seed the input was recorded with, so
/// that a replay meets the same game it was made in.
/// </summary>
internal static class ReplayFile
{
    /// <summary>
    /// Begins with '#', so Parse skips it as a comment when it stands in a file; the quotes in it
    /// come after the '#' and are not scanned.
    /// </summary>
    public const string Header = "# input replay: FRAME down|move|up X Y [BUTTON] | FRAME key down|up NAME | FRAME text \"...\" | FRAME scroll N | FRAME fingers N";

    /// <summary>
    /// Inclusive limit for a fingers line: 9 passes, 10 is refused.
    /// </summary>
    private const int MaxFingers = 9;

    /// <summary>Hours of recorded input; a longer file (or a device that never ends) is refused.</summary>
    private const long MaxFileBytes = 64 * 1024 * 1024;

    public static List<ReplayEvent> Load(string path) => Load(path, out _);

    public static List<ReplayEvent> Load(string path, out int? seed)
    {
        string text;
        try
        {
            text = PrivateFiles.ReadTextUpTo(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException(path, 0, $"cannot be read: {e.Message}");
        }
        return Parse(text, path, out seed);
    }

    public static List<ReplayEvent> Parse(string text, string fileName) => Parse(text, fileName, out _);

    public static List<ReplayEvent> Parse(string text, string fileName, out int? seed)
    {
        seed = null;
        var events = new List<ReplayEvent>();
        var lineNumber = 0;
        // Lies below the lowest legal frame, so the first event passes the order check whatever
        // its frame.
        var lastFrame = 0;
        // Lines are split before quotes are looked at, so a quoted text cannot span two lines. The
        // carriage return of a Windows line ending is left on the line and goes with the trim or
        // the comment.
        foreach (var rawLine in text.Split('\n'))
        {
            lineNumber++;
            // The comment is cut before the trim, so a line of only spaces and a comment becomes
            // empty and is skipped, yet still counts in the line numbers of errors.
            var line = WithoutComment(rawLine, fileName, lineNumber).Trim();
            if (line.Length == 0)
            {
                continue;
            }
            // The space is part of the match: a bare "seed" falls through to ParseLine and fails
            // there as a bad frame number.
            if (line.StartsWith("seed ", StringComparison.Ordinal))
            {
                if (events.Count > 0 || seed is not null)
                {
                    throw new ReplayFormatException(fileName, lineNumber, "the seed line must come once, before the first event");
                }
                // A leading sign is allowed, so "seed -7" gives -7, while "seed 1.5" or a value
                // outside the int range is refused.
                if (!int.TryParse(line.AsSpan(5).Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
                {
                    throw new ReplayFormatException(fileName, lineNumber, $"'{line[5..].Trim()}' is not a whole-number seed");
                }
                seed = value;
                continue;
            }
            var parsed = ParseLine(line, fileName, lineNumber);
            // Equal frames pass and keep their file order: 12, 12, 15 is accepted, 12, 11 is not.
            // ScriptedInput depends on this, as it plays from the front, stops at the first later
            // frame and takes its last frame from the final event.
            if (parsed.Frame < lastFrame)
            {
                throw new ReplayFormatException(fileName, lineNumber, $"frame {parsed.Frame} comes after frame {lastFrame}; frames must not go back");
            }
            lastFrame = parsed.Frame;
            events.Add(parsed);
        }
        return events;
    }

    /// <summary>Writes one event as a line; only text events allocate.</summary>
    public static void Write(TextWriter writer, in ReplayEvent e)
    {
        // One buffer serves all numbers of the line, since each is written out before the next
        // overwrites it. 32 characters are more than any int or float needs in the default format.
        Span<char> number = stackalloc char[32];
        WriteNumber(writer, e.Frame, number);
        switch (e.Action)
        {
            case ReplayEvent.Kind.PointerDown:
            case ReplayEvent.Kind.PointerUp:
            case ReplayEvent.Kind.PointerMove:
                writer.Write(e.Action switch
                {
                    ReplayEvent.Kind.PointerDown => " down ",
                    ReplayEvent.Kind.PointerUp => " up ",
                    _ => " move ",
                });
                WriteNumber(writer, e.Position.X, number);
                writer.Write(' ');
                WriteNumber(writer, e.Position.Y, number);
                // Button 0 is left out because ParseLine assumes it: button 1 at (3, 4) on frame
                // 12 becomes "12 down 3 4 1", button 0 just "12 down 3 4". A move never gets a
                // third value, which ParseLine would refuse.
                if (e.Action != ReplayEvent.Kind.PointerMove && e.Button != 0)
                {
                    writer.Write(' ');
                    WriteNumber(writer, e.Button, number);
                }
                break;
            case ReplayEvent.Kind.KeyDown:
                writer.Write(" key down ");
                // TryKey matches case, so the name is written just as the enum spells it.
                writer.Write(e.Key.ToString());
                break;
            case ReplayEvent.Kind.KeyUp:
                writer.Write(" key up ");
                writer.Write(e.Key.ToString());
                break;
            case ReplayEvent.Kind.Text:
                writer.Write(" text ");
                // A null text becomes an empty quoted one, because Unquote insists on a pair of
                // quotes.
                writer.Write(Quote(e.Text ?? ""));
                break;
            case ReplayEvent.Kind.Scroll:
                writer.Write(" scroll ");
                WriteNumber(writer, e.Amount, number);
                break;
            case ReplayEvent.Kind.Fingers:
                writer.Write(" fingers ");
                WriteNumber(writer, e.Count, number);
                break;
        }
        // A plain line feed rather than the writer's own line ending, as that is the character
        // Parse splits on.
        writer.Write('\n');
    }

    /// <summary>
    /// Expects a trimmed, non-empty line with its comment already cut. It peels off the frame and
    /// the verb, then each verb checks its own arguments, so surplus words are an error rather than
    /// ignored.
    /// </summary>
    private static ReplayEvent ParseLine(string line, string fileName, int lineNumber)
    {
        // Only builds the exception; the caller throws it. Position and Unquote receive it as a
        // delegate, so their errors name the same file and line.
        ReplayFormatException Fail(string reason) => new(fileName, lineNumber, reason);

        var (frameToken, rest) = NextToken(line);
        // NumberStyles.None admits digits only, so "+5", "-1" and "1.5" fail, as does a number too
        // large for an int. The second test is there for 0.
        if (!int.TryParse(frameToken, NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
        {
            throw Fail($"'{frameToken}' is not a frame number (whole number from 1)");
        }
        var (verb, args) = NextToken(rest);
        switch (verb)
        {
            case "down":
            case "up":
            {
                var values = Words(args);
                if (values.Length is < 2 or > 3)
                {
                    throw Fail($"'{verb}' takes X Y and an optional button");
                }
                var button = 0;
                // With two values the parse is skipped and the button stays 0. A minus sign
                // already fails the digits-only parse, so only the upper end needs a test.
                if (values.Length == 3 && (!int.TryParse(values[2], NumberStyles.None, CultureInfo.InvariantCulture, out button) || button >= InputState.ButtonCount))
                {
                    throw Fail($"'{values[2]}' is not a button (0..{InputState.ButtonCount - 1})");
                }
                var kind = verb == "down" ? ReplayEvent.Kind.PointerDown : ReplayEvent.Kind.PointerUp;
                return new ReplayEvent(frame, kind, Position(values, Fail), button);
            }
            case "move":
            {
                var values = Words(args);
                if (values.Length != 2)
                {
                    throw Fail("'move' takes X Y");
                }
                return new ReplayEvent(frame, ReplayEvent.Kind.PointerMove, Position(values, Fail));
            }
            case "key":
            {
                var values = Words(args);
                if (values.Length != 2 || values[0] is not ("down" or "up"))
                {
                    throw Fail("'key' takes down or up and a key name");
                }
                if (!TryKey(values[1], out var key))
                {
                    throw Fail($"'{values[1]}' is not a key name");
                }
                return new ReplayEvent(frame, values[0] == "down" ? ReplayEvent.Kind.KeyDown : ReplayEvent.Kind.KeyUp, Key: key);
            }
            case "text":
                // The argument is not split into words, so runs of spaces inside the quotes
                // survive.
                return new ReplayEvent(frame, ReplayEvent.Kind.Text, Text: Unquote(args.Trim(), Fail));
            case "scroll":
            {
                var values = Words(args);
                // Negative and fractional amounts are accepted, such as -1 or 0.5.
                if (values.Length != 1 || !TryNumber(values[0], out var amount))
                {
                    throw Fail("'scroll' takes one number");
                }
                return new ReplayEvent(frame, ReplayEvent.Kind.Scroll, Amount: amount);
            }
            case "fingers":
            {
                var values = Words(args);
                // Zero is valid and ends the resting of extra fingers begun by an earlier event.
                if (values.Length != 1 || !int.TryParse(values[0], NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count > MaxFingers)
                {
                    throw Fail($"'fingers' takes a count from 0 to {MaxFingers}");
                }
                return new ReplayEvent(frame, ReplayEvent.Kind.Fingers, Count: count);
            }
            // NextToken gives an empty token when nothing is left, so a line holding just "12"
            // ends up here.
            case "":
                throw Fail("an event is missing after the frame number");
            default:
                throw Fail($"'{verb}' is not an event (down, move, up, key, text, scroll, fingers)");
        }
    }

    /// <summary>
    /// Needs at least two values, which both callers check beforehand; a third one, the button, is
    /// not looked at.
    /// </summary>
    private static Vector2 Position(string[] values, Func<string, ReplayFormatException> fail)
    {
        if (!TryNumber(values[0], out var x) || !TryNumber(values[1], out var y))
        {
            throw fail($"'{values[0]} {values[1]}' is not a position (two numbers)");
        }
        return new Vector2(x, y);
    }

    /// <summary>
    /// The finite test matters because the float parse also accepts "NaN" and "Infinity", and turns
    /// a number too large for a float, such as 1e99, into infinity.
    /// </summary>
    private static bool TryNumber(string token, out float value) =>
        float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>
    /// Enum.TryParse takes numbers as well as names, so "27" is refused for its leading digit and
    /// IsDefined drops values without a name. None is a defined member but not a key, hence its own
    /// test. An empty name fails the parse, so name[0] is not reached.
    /// </summary>
    private static bool TryKey(string name, out KeyCode key) =>
        Enum.TryParse(name, ignoreCase: false, out key) && !char.IsDigit(name[0]) && name != nameof(KeyCode.None) && Enum.IsDefined(key);

    /// <summary>
    /// The remainder keeps its leading whitespace for the next reader to trim: "12 down 3 4" gives
    /// "12" and " down 3 4".
    /// </summary>
    private static (string Token, string Remainder) NextToken(string text)
    {
        text = text.TrimStart();
        var end = 0;
        while (end < text.Length && !char.IsWhiteSpace(text[end]))
        {
            end++;
        }
        return (text[..end], text[end..]);
    }

    /// <summary>
    /// A null separator splits on any whitespace, and dropping empty entries makes several spaces
    /// or tabs count as one gap.
    /// </summary>
    private static string[] Words(string text) => text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Cuts a '#' comment that is not inside a quoted text.</summary>
    private static string WithoutComment(string line, string fileName, int lineNumber)
    {
        var quoted = false;
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            // Inside quotes a backslash shields the next character, so an escaped quote does not
            // close the text and a later '#' still belongs to it. Nothing is decoded here; Unquote
            // does that.
            if (quoted && c == '\\')
            {
                i++;
            }
            else if (c == '"')
            {
                quoted = !quoted;
            }
            else if (c == '#' && !quoted)
            {
                return line[..i];
            }
        }
        if (quoted)
        {
            throw new ReplayFormatException(fileName, lineNumber, "a quoted text is not closed");
        }
        return line;
    }

    private static string Unquote(string token, Func<string, ReplayFormatException> fail)
    {
        // The length test stops a lone quote from serving as both the opening and the closing one.
        if (token.Length < 2 || token[0] != '"' || token[^1] != '"')
        {
            throw fail("'text' takes one quoted text");
        }
        var result = new StringBuilder(token.Length);
        for (var i = 1; i < token.Length - 1; i++)
        {
            var c = token[i];
            // Two texts on a line, "a" "b", also begin and end with a quote; the bare quote in
            // between gives them away.
            if (c == '"')
            {
                throw fail("'text' takes one quoted text");
            }
            if (c != '\\')
            {
                result.Append(c);
                continue;
            }
            // Steps onto the escaped character. The limit is the index of the closing quote, which
            // cannot itself be the escaped character.
            if (++i >= token.Length - 1)
            {
                throw fail("a text ends in a lone '\\'");
            }
            result.Append(token[i] switch
            {
                'n' => '\n',
                't' => '\t',
                '"' => '"',
                '\\' => '\\',
                var other => throw fail($"'\\{other}' is not an escape (\\\" \\\\ \\n \\t)"),
            });
        }
        return result.ToString();
    }

    /// <summary>
    /// The reverse of Unquote. Line feeds must be escaped, or Parse would cut the event in two; a
    /// '#' needs no escape, since WithoutComment ignores it between quotes.
    /// </summary>
    private static string Quote(string text)
    {
        var result = new StringBuilder(text.Length + 2).Append('"');
        foreach (var c in text)
        {
            switch (c)
            {
                case '"':
                    result.Append("\\\"");
                    break;
                case '\\':
                    result.Append("\\\\");
                    break;
                case '\n':
                    result.Append("\\n");
                    break;
                case '\t':
                    result.Append("\\t");
                    break;
                default:
                    result.Append(c);
                    break;
            }
        }
        return result.Append('"').ToString();
    }

    /// <summary>
    /// Formats straight into the scratch buffer, so no string is made and the generic type avoids
    /// boxing the number. The buffer must hold the whole number, as the one in Write does. A float
    /// comes out in the shortest form that reads back as the same value, for example 0.1.
    /// </summary>
    private static void WriteNumber<T>(TextWriter writer, T value, Span<char> scratch) where T : ISpanFormattable
    {
        value.TryFormat(scratch, out var written, default, CultureInfo.InvariantCulture);
        writer.Write(scratch[..written]);
    }
}
