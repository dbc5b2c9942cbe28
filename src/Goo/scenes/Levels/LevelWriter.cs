using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Runtime.InteropServices;
using System.Text.Json.Serialization.Metadata;
using Goo.Platform;

namespace Goo.Scenes;

/// <summary>
/// Writes a level back into its file. Given the text the level was read from, every part the
/// editor left alone keeps its bytes — layout, key order, numbers as spelled ("2.0"), comments,
/// line breaks — so a shipped level saved without edits is the same file; what changed is
/// written in the style of what surrounds it. A new level is written in the shipped levels'
/// compact style. The level is read as a JSON document rather than a tree of nodes: a node tree
/// builds its members the first time they are read, which made a save of 2000 balls a visible hitch.
/// </summary>
public static class LevelWriter
{
    private const string Unit = "  ";

    /// <summary>The level's own serializer, escaping only what JSON must, so that a value's raw text is how it is written.</summary>
    private static readonly JsonSerializerOptions Relaxed = new(LevelJsonContext.Default.Options) { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>What a member holds when a file leaves it out, by where it sits; such members are left out again.</summary>
    private static readonly Dictionary<string, JsonElement> Defaults = BuildDefaults();

    /// <param name="level">The level as the editor holds it.</param>
    /// <param name="original">The text the level was read from, or null for a new level.</param>
    public static string Write(LevelFile level, string? original = null)
    {
        using var value = Document(level);
        var document = original is null ? null : JsonLayout.Parse(original);
        using var before = document is null ? null : ReadBefore(original!);
        if (original is not null && before is null)
        {
            Log.Warning("level writer: the level's old text is not a level file; the level is written afresh");
            document = null;
        }
        var emitter = new Emitter(document?.Newline ?? "\n", document is not null && IsExpanded(document.Root));
        emitter.Value(value.RootElement, document?.Root, before?.RootElement, own: before is not null, "", "", 0);
        return emitter.Text + (document?.Tail ?? "\n");
    }

    private static JsonDocument Document(LevelFile level) => JsonDocument.Parse(JsonSerializer.SerializeToUtf8Bytes(level, TypeOf<LevelFile>()));

    private static JsonTypeInfo<T> TypeOf<T>() => (JsonTypeInfo<T>)Relaxed.GetTypeInfo(typeof(T));

    /// <summary>The old text as the level it meant, in the same shape as the new one, so list entries can be matched up.</summary>
    private static JsonDocument? ReadBefore(string original)
    {
        try
        {
            var level = JsonSerializer.Deserialize(original, LevelJsonContext.Default.LevelFile);
            return level is null ? null : Document(level);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>A file written one value a line (as a serializer indents) rather than with short lists on one line.</summary>
    private static bool IsExpanded(JsonLayout root)
    {
        var list = Containers(root).FirstOrDefault(c => !c.IsObject && c.Items.Count >= 2 && c.Items.All(i => i.Value is JsonLayoutScalar));
        return list is not null && list.Items[0].Lead.Contains('\n', StringComparison.Ordinal);
    }

    private static IEnumerable<JsonLayoutContainer> Containers(JsonLayout value)
    {
        if (value is not JsonLayoutContainer container)
        {
            yield break;
        }
        yield return container;
        foreach (var inner in container.Items.SelectMany(i => Containers(i.Value)))
        {
            yield return inner;
        }
    }

    private static Dictionary<string, JsonElement> BuildDefaults()
    {
        static JsonElement Of<T>(T value) => JsonSerializer.SerializeToElement(value, TypeOf<T>());
        return new Dictionary<string, JsonElement>(StringComparer.Ordinal)
        {
            [""] = Of(new LevelFile()),
            ["theme"] = Of(new LevelTheme()),
            ["camera"] = Of(new LevelCamera()),
            ["goo"] = Of(new GooTemplate()),
            ["ground[]"] = Of(new PolygonData()),
            ["balls[]"] = Of(new BallData()),
            ["goal"] = Of(new GoalData()),
            ["anchors[]"] = Of(new AnchorData()),
            ["queen"] = Of(new QueenData()),
            ["hurdles[]"] = Of(new HurdleData()),
            ["hurdles[].move"] = Of(new HurdleMotion()),
            ["walls[]"] = Of(new WallData()),
            ["movers[]"] = Of(new MoverData()),
            ["sleepers"] = Of(new SleeperData()),
        };
    }

    private sealed class Emitter(string newline, bool expandedFile)
    {
        private readonly StringBuilder text = new();
        private readonly Dictionary<string, string> keys = new(StringComparer.Ordinal);
        private readonly Dictionary<(string, string?), string> paths = new();
        private readonly List<string> indents = new();

        public string Text => text.ToString();

        /// <summary>
        /// Writes one value over its old layout. <paramref name="own"/> says the layout is this
        /// value's own old text (its members and numbers may be kept), and <paramref name="before"/>
        /// what that text meant; otherwise the layout is a sibling's, lent only for the look of a
        /// new list entry.
        /// </summary>
        public void Value(JsonElement value, JsonLayout? layout, JsonElement? before, bool own, string path, string indent, int depth)
        {
            switch (value.ValueKind, layout)
            {
                case (JsonValueKind.Object, JsonLayoutContainer { IsObject: true, Items.Count: > 0 } c) when value.EnumerateObject().Any():
                    Object(value, c, before is { ValueKind: JsonValueKind.Object } b ? b : null, own, path, indent, depth);
                    break;
                case (JsonValueKind.Array, JsonLayoutContainer { IsObject: false, Items.Count: > 0 } c) when value.GetArrayLength() > 0:
                    Array(value, c, own && before is { ValueKind: JsonValueKind.Array } list ? list : null, path, indent, depth);
                    break;
                case (JsonValueKind.Object or JsonValueKind.Array, _):
                    Fresh(value, path, indent, depth);
                    break;
                case (_, JsonLayoutScalar s) when own && Same(s.Raw, value):
                    text.Append(s.Raw);
                    break;
                default:
                    text.Append(Format(value));
                    break;
            }
        }

        private void Object(JsonElement value, JsonLayoutContainer layout, JsonElement? before, bool own, string path, string indent, int depth)
        {
            JsonElement? defaults = Defaults.TryGetValue(path, out var found) ? found : null;
            var plan = new List<(string Key, JsonElement Value, JsonLayoutItem? Item)>();
            foreach (var item in layout.Items)
            {
                var key = Key(item.KeyRaw!);
                if (value.TryGetProperty(key, out var member) && !plan.Exists(p => p.Key == key) && Include(key, member, own ? item : null, defaults))
                {
                    plan.Add((key, member, item));
                }
            }
            List<string>? order = null;
            foreach (var property in value.EnumerateObject())
            {
                if (plan.Exists(p => property.NameEquals(p.Key)))
                {
                    continue;
                }
                var (key, member) = (property.Name, property.Value);
                if (!Include(key, member, null, defaults))
                {
                    continue;
                }
                // A new member goes after the nearest member that comes before it in the level's own order.
                order ??= value.EnumerateObject().Select(p => p.Name).ToList();
                var rank = order.IndexOf(key);
                var after = plan.FindLastIndex(p => order.IndexOf(p.Key) < rank);
                plan.Insert(after + 1, (key, member, null));
            }
            if (plan.Count == 0)
            {
                text.Append("{}");
                return;
            }
            var first = layout.Items[0];
            text.Append('{');
            for (var i = 0; i < plan.Count; i++)
            {
                var (key, member, item) = plan[i];
                var lead = Lead(i, item, layout);
                text.Append(lead).Append(item?.KeyRaw ?? Quote(key)).Append(item?.ColonLead ?? first.ColonLead).Append(':');
                text.Append(item?.Value.Lead ?? first.Value.Lead);
                JsonElement? old = before is { } b && b.TryGetProperty(key, out var was) ? was : null;
                Value(member, item?.Value, old, own && item is not null, Join(path, key), LineIndent(lead, indent), depth + 1);
                Comma(i, plan.Count, item, layout);
            }
            text.Append(layout.CloseLead).Append('}');
        }

        private void Array(JsonElement value, JsonLayoutContainer layout, JsonElement? before, string path, string indent, int depth)
        {
            // Taken out once: a document finds the entries of a list of objects by walking it.
            var entries = value.EnumerateArray().ToArray();
            var old = before?.EnumerateArray().ToArray();
            var places = Align(entries, old, layout.Items.Count);
            text.Append('[');
            for (var i = 0; i < entries.Length; i++)
            {
                var (at, own) = places[i];
                var item = own ? layout.Items[at] : null;
                var lead = Lead(i, item, layout);
                text.Append(lead);
                // An entry without old text of its own is written in the look of the entry before it.
                Value(entries[i], layout.Items[at].Value, own ? old![at] : null, own, Join(path, null), LineIndent(lead, indent), depth + 1);
                Comma(i, entries.Length, item, layout);
            }
            text.Append(layout.CloseLead).Append(']');
        }

        /// <summary>The first place keeps the blanks after the bracket; the others keep their own, or take the usual separator.</summary>
        private static string Lead(int place, JsonLayoutItem? item, JsonLayoutContainer layout) =>
            place == 0 ? layout.Items[0].Lead
            : item is not null && item != layout.Items[0] ? item.Lead
            : layout.Separator();

        private void Comma(int place, int count, JsonLayoutItem? item, JsonLayoutContainer layout)
        {
            if (place < count - 1)
            {
                text.Append(item?.CommaLead ?? "").Append(',');
            }
            else if (layout.Items[^1].CommaLead is { } trailing)
            {
                text.Append(trailing).Append(',');
            }
        }

        /// <summary>
        /// A value with no old text to follow. A file written one value a line gets more of the
        /// same; otherwise the compact style: the top level one member a line, its lists of
        /// objects one entry a line, everything else on one line.
        /// </summary>
        private void Fresh(JsonElement value, string path, string indent, int depth)
        {
            var isObject = value.ValueKind == JsonValueKind.Object;
            if (!isObject && value.ValueKind != JsonValueKind.Array)
            {
                text.Append(Format(value));
                return;
            }
            var lines = expandedFile || depth == 0 || (depth == 1 && !isObject && AllObjects(value));
            var inner = lines ? indent + Unit : indent;
            var lead = lines ? newline + inner : " ";
            var written = 0;
            text.Append(isObject ? '{' : '[');
            if (isObject)
            {
                JsonElement? defaults = Defaults.TryGetValue(path, out var found) ? found : null;
                foreach (var property in value.EnumerateObject())
                {
                    var key = property.Name;
                    if (Include(key, property.Value, null, defaults))
                    {
                        text.Append(written++ > 0 ? "," : "").Append(lead).Append(Quote(key)).Append(": ");
                        Fresh(property.Value, Join(path, key), inner, depth + 1);
                    }
                }
            }
            else
            {
                foreach (var entry in value.EnumerateArray())
                {
                    text.Append(written > 0 ? "," : "").Append(lines || written > 0 ? lead : "");
                    written++;
                    Fresh(entry, Join(path, null), inner, depth + 1);
                }
            }
            if (written == 0)
            {
                text.Append(isObject ? '}' : ']');
                return;
            }
            text.Append(lines ? newline + indent : isObject ? " " : "").Append(isObject ? '}' : ']');
        }

        private static bool AllObjects(JsonElement list)
        {
            foreach (var entry in list.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object)
                {
                    return false;
                }
            }
            return true;
        }

        /// <summary>A member's name from its quoted text, decoded once for all the entries of a list that share it.</summary>
        private string Key(string quoted)
        {
            if (!keys.TryGetValue(quoted, out var key))
            {
                keys[quoted] = key = Decode(quoted);
            }
            return key;
        }

        /// <summary>Where a member sits (<c>balls[].id</c>), by the defaults' naming; <paramref name="key"/> null for a list's entries. Made once for every entry of a list.</summary>
        private string Join(string path, string? key)
        {
            if (!paths.TryGetValue((path, key), out var joined))
            {
                paths[(path, key)] = joined = key is null ? path + "[]" : path.Length == 0 ? key : path + "." + key;
            }
            return joined;
        }

        private string LineIndent(string lead, string indent)
        {
            var line = lead.LastIndexOf('\n');
            if (line < 0)
            {
                return indent;
            }
            var width = lead.Length - line - 1;
            while (indents.Count <= width)
            {
                indents.Add(new string(' ', indents.Count));
            }
            return indents[width];
        }
    }

    /// <summary>
    /// Which old entry each new entry of a list is written over: the same entries where they still
    /// stand (a delete or insert shifts nothing else), a changed entry over the one it replaced;
    /// an entry with none is only lent the look of the old entry before it (own = false).
    /// </summary>
    private static (int At, bool Own)[] Align(JsonElement[] now, JsonElement[]? before, int layoutCount)
    {
        var places = new (int At, bool Own)[now.Length];
        if (before is null || before.Length != layoutCount)
        {
            for (var i = 0; i < places.Length; i++)
            {
                places[i] = (Math.Min(i, layoutCount - 1), before is not null && i < layoutCount);
            }
            return places;
        }
        var map = new int[now.Length];
        System.Array.Fill(map, -1);
        var head = 0;
        for (; head < before.Length && head < now.Length && RawEquals(before[head], now[head]); head++)
        {
            map[head] = head;
        }
        var tail = 0;
        for (; tail < before.Length - head && tail < now.Length - head && RawEquals(before[^(tail + 1)], now[^(tail + 1)]); tail++)
        {
            map[now.Length - 1 - tail] = before.Length - 1 - tail;
        }
        if (head + tail == before.Length && head + tail == now.Length)
        {
            // Nothing moved: the usual case for the many short lists (positions, struts) of an edited level.
            for (var i = 0; i < places.Length; i++)
            {
                places[i] = (i, true);
            }
            return places;
        }
        var waiting = new Dictionary<string, Queue<int>>(StringComparer.Ordinal);
        for (var i = head; i < before.Length - tail; i++)
        {
            var entry = Format(before[i]);
            (waiting.TryGetValue(entry, out var queue) ? queue : waiting[entry] = new Queue<int>()).Enqueue(i);
        }
        var last = head - 1;
        for (var j = head; j < now.Length - tail; j++)
        {
            if (!waiting.TryGetValue(Format(now[j]), out var queue))
            {
                continue;
            }
            while (queue.Count > 0 && queue.Peek() <= last)
            {
                queue.Dequeue();
            }
            if (queue.Count > 0)
            {
                map[j] = last = queue.Dequeue();
            }
        }
        // Entries left over between two kept ones take the old entries left over between them, in order.
        var next = head;
        for (var j = head; j < now.Length - tail; j++)
        {
            if (map[j] >= 0)
            {
                next = map[j] + 1;
                continue;
            }
            var bound = before.Length - tail;
            for (var k = j + 1; k < now.Length; k++)
            {
                if (map[k] >= 0)
                {
                    bound = map[k];
                    break;
                }
            }
            if (next < bound)
            {
                map[j] = next++;
            }
        }
        var previous = 0;
        for (var i = 0; i < places.Length; i++)
        {
            places[i] = map[i] >= 0 ? (map[i], true) : (previous, false);
            previous = places[i].At;
        }
        return places;
    }

    /// <summary>
    /// A member the old text had stays (a null only if it was written null); any other is written
    /// when it differs from what the file would mean by leaving it out.
    /// </summary>
    private static bool Include(string key, JsonElement value, JsonLayoutItem? old, JsonElement? defaults)
    {
        var present = value.ValueKind != JsonValueKind.Null;
        if (old is not null)
        {
            return present || old.Value is JsonLayoutScalar { Raw: "null" };
        }
        return present && (defaults is not { } fallbacks || !fallbacks.TryGetProperty(key, out var fallback) || !JsonElement.DeepEquals(value, fallback));
    }

    /// <summary>Two values written alike, told from their raw text without making strings of it.</summary>
    private static bool RawEquals(JsonElement a, JsonElement b) => JsonMarshal.GetRawUtf8Value(a).SequenceEqual(JsonMarshal.GetRawUtf8Value(b));

    /// <summary>A value as written: the document is the level's serializer output, so its raw text is.</summary>
    private static string Format(JsonElement value) => value.GetRawText();

    private static string Quote(string key) => $"\"{JsonEncodedText.Encode(key, JavaScriptEncoder.UnsafeRelaxedJsonEscaping)}\"";

    /// <summary>The old token still says the new value: "2.0" for 2, "1e3" for 1000, an escaped letter for the letter.</summary>
    private static bool Same(string raw, JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                if (raw.Length < 2 || raw[0] != '"')
                {
                    return false;
                }
                return raw.Contains('\\', StringComparison.Ordinal) ? value.ValueEquals(Decode(raw)) : value.ValueEquals(raw.AsSpan(1, raw.Length - 2));
            case JsonValueKind.Number:
                var invariant = CultureInfo.InvariantCulture;
                if (long.TryParse(raw, NumberStyles.AllowLeadingSign, invariant, out var oldWhole) && value.TryGetInt64(out var newWhole) && IsWhole(value))
                {
                    return oldWhole == newWhole;
                }
                // The level's numbers are single precision: the old spelling stands while it reads as the same float.
                return double.TryParse(raw, NumberStyles.Float, invariant, out var oldNumber) && value.TryGetDouble(out var newNumber)
                    && (float)oldNumber == (float)newNumber;
            default:
                return raw == Format(value);
        }
    }

    /// <summary>The value is written as a plain whole number (no point, no exponent), as the old whole-number spelling is compared with.</summary>
    private static bool IsWhole(JsonElement number)
    {
        var digits = JsonMarshal.GetRawUtf8Value(number);
        return !digits.ContainsAny((byte)'.', (byte)'e', (byte)'E');
    }

    private static string Decode(string quoted)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(quoted));
        reader.Read();
        return reader.GetString() ?? "";
    }
}
