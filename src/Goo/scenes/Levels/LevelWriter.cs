using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Goo.Platform;

namespace Goo.Scenes;

/// <summary>
/// Writes a level back into its file. Given the text the level was read from, every part the
/// editor left alone keeps its bytes — layout, key order, numbers as spelled ("2.0"), comments,
/// line breaks — so a shipped level saved without edits is the same file; what changed is
/// written in the style of what surrounds it. A new level is written in the shipped levels'
/// compact style.
/// </summary>
public static class LevelWriter
{
    private const string Unit = "  ";

    private static readonly JsonSerializerOptions Relaxed = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>What a member holds when a file leaves it out, by where it sits; such members are left out again.</summary>
    private static readonly Dictionary<string, JsonObject> Defaults = BuildDefaults();

    /// <param name="level">The level as the editor holds it.</param>
    /// <param name="original">The text the level was read from, or null for a new level.</param>
    public static string Write(LevelFile level, string? original = null)
    {
        var value = JsonSerializer.SerializeToNode(level, LevelJsonContext.Default.LevelFile);
        var document = original is null ? null : JsonLayout.Parse(original);
        var before = document is null ? null : ReadBefore(original!);
        if (original is not null && before is null)
        {
            Log.Warning("level writer: the level's old text is not a level file; the level is written afresh");
            document = null;
        }
        var emitter = new Emitter(document?.Newline ?? "\n", document is not null && IsExpanded(document.Root));
        emitter.Value(value, document?.Root, before, own: before is not null, "", "", 0);
        return emitter.Text + (document?.Tail ?? "\n");
    }

    /// <summary>The old text as the level it meant, in the same shape as the new one, so list entries can be matched up.</summary>
    private static JsonNode? ReadBefore(string original)
    {
        try
        {
            var level = JsonSerializer.Deserialize(original, LevelJsonContext.Default.LevelFile);
            return level is null ? null : JsonSerializer.SerializeToNode(level, LevelJsonContext.Default.LevelFile);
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

    private static Dictionary<string, JsonObject> BuildDefaults()
    {
        var c = LevelJsonContext.Default;
        JsonObject Of<T>(T value, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type) => JsonSerializer.SerializeToNode(value, type)!.AsObject();
        return new Dictionary<string, JsonObject>(StringComparer.Ordinal)
        {
            [""] = Of(new LevelFile(), c.LevelFile),
            ["theme"] = Of(new LevelTheme(), c.LevelTheme),
            ["camera"] = Of(new LevelCamera(), c.LevelCamera),
            ["goo"] = Of(new GooTemplate(), c.GooTemplate),
            ["ground[]"] = Of(new PolygonData(), c.PolygonData),
            ["balls[]"] = Of(new BallData(), c.BallData),
            ["goal"] = Of(new GoalData(), c.GoalData),
            ["anchors[]"] = Of(new AnchorData(), c.AnchorData),
            ["queen"] = Of(new QueenData(), c.QueenData),
            ["hurdles[]"] = Of(new HurdleData(), c.HurdleData),
            ["hurdles[].move"] = Of(new HurdleMotion(), c.HurdleMotion),
            ["walls[]"] = Of(new WallData(), c.WallData),
            ["movers[]"] = Of(new MoverData(), c.MoverData),
            ["sleepers"] = Of(new SleeperData(), c.SleeperData),
        };
    }

    private sealed class Emitter(string newline, bool expandedFile)
    {
        private readonly StringBuilder text = new();

        public string Text => text.ToString();

        /// <summary>
        /// Writes one value over its old layout. <paramref name="own"/> says the layout is this
        /// value's own old text (its members and numbers may be kept), and <paramref name="before"/>
        /// what that text meant; otherwise the layout is a sibling's, lent only for the look of a
        /// new list entry.
        /// </summary>
        public void Value(JsonNode? value, JsonLayout? layout, JsonNode? before, bool own, string path, string indent, int depth)
        {
            switch (value, layout)
            {
                case (JsonObject o, JsonLayoutContainer { IsObject: true, Items.Count: > 0 } c) when o.Count > 0:
                    Object(o, c, before as JsonObject, own, path, indent, depth);
                    break;
                case (JsonArray a, JsonLayoutContainer { IsObject: false, Items.Count: > 0 } c) when a.Count > 0:
                    Array(a, c, own ? before as JsonArray : null, path, indent, depth);
                    break;
                case (JsonObject or JsonArray, _):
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

        private void Object(JsonObject value, JsonLayoutContainer layout, JsonObject? before, bool own, string path, string indent, int depth)
        {
            var defaults = Defaults.GetValueOrDefault(path);
            var plan = new List<(string Key, JsonNode? Value, JsonLayoutItem? Item)>();
            foreach (var item in layout.Items)
            {
                var key = Decode(item.KeyRaw!);
                if (value.TryGetPropertyValue(key, out var member) && !plan.Exists(p => p.Key == key) && Include(key, member, own ? item : null, defaults))
                {
                    plan.Add((key, member, item));
                }
            }
            var order = value.Select(p => p.Key).ToList();
            foreach (var (key, member) in value)
            {
                if (plan.Exists(p => p.Key == key) || !Include(key, member, null, defaults))
                {
                    continue;
                }
                // A new member goes after the nearest member that comes before it in the level's own order.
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
                text.Append(lead).Append(item?.KeyRaw ?? Format(JsonValue.Create(key))).Append(item?.ColonLead ?? first.ColonLead).Append(':');
                text.Append(item?.Value.Lead ?? first.Value.Lead);
                Value(member, item?.Value, before?[key], own && item is not null, Join(path, key), LineIndent(lead, indent), depth + 1);
                Comma(i, plan.Count, item, layout);
            }
            text.Append(layout.CloseLead).Append('}');
        }

        private void Array(JsonArray value, JsonLayoutContainer layout, JsonArray? before, string path, string indent, int depth)
        {
            var places = Align(value, before, layout.Items.Count);
            text.Append('[');
            for (var i = 0; i < value.Count; i++)
            {
                var (at, own) = places[i];
                var item = own ? layout.Items[at] : null;
                var lead = Lead(i, item, layout);
                text.Append(lead);
                // An entry without old text of its own is written in the look of the entry before it.
                Value(value[i], layout.Items[at].Value, own ? before![at] : null, own, path + "[]", LineIndent(lead, indent), depth + 1);
                Comma(i, value.Count, item, layout);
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
        private void Fresh(JsonNode? value, string path, string indent, int depth)
        {
            var members = Members(value, path);
            if (members is null)
            {
                text.Append(Format(value));
                return;
            }
            var isObject = value is JsonObject;
            if (members.Count == 0)
            {
                text.Append(isObject ? "{}" : "[]");
                return;
            }
            var lines = expandedFile || depth == 0 || (depth == 1 && value is JsonArray a && a.All(e => e is JsonObject));
            var inner = indent + Unit;
            text.Append(isObject ? '{' : '[');
            for (var i = 0; i < members.Count; i++)
            {
                var (key, member) = members[i];
                text.Append(lines ? newline + inner : isObject || i > 0 ? " " : "");
                if (key is not null)
                {
                    text.Append(Format(JsonValue.Create(key))).Append(": ");
                }
                Fresh(member, key is null ? path + "[]" : Join(path, key), lines ? inner : indent, depth + 1);
                text.Append(i < members.Count - 1 ? "," : "");
            }
            text.Append(lines ? newline + indent : isObject ? " " : "").Append(isObject ? '}' : ']');
        }

        private static List<(string? Key, JsonNode? Value)>? Members(JsonNode? value, string path) => value switch
        {
            JsonObject o => o.Where(p => Include(p.Key, p.Value, null, Defaults.GetValueOrDefault(path))).Select(p => ((string?)p.Key, p.Value)).ToList(),
            JsonArray a => a.Select(e => ((string?)null, e)).ToList(),
            _ => null,
        };

        private static string LineIndent(string lead, string indent)
        {
            var line = lead.LastIndexOf('\n');
            return line < 0 ? indent : new string(' ', lead.Length - line - 1);
        }
    }

    /// <summary>
    /// Which old entry each new entry of a list is written over: the same entries where they still
    /// stand (a delete or insert shifts nothing else), a changed entry over the one it replaced;
    /// an entry with none is only lent the look of the old entry before it (own = false).
    /// </summary>
    private static (int At, bool Own)[] Align(JsonArray now, JsonArray? before, int layoutCount)
    {
        var places = new (int At, bool Own)[now.Count];
        if (before is null || before.Count != layoutCount)
        {
            for (var i = 0; i < places.Length; i++)
            {
                places[i] = (Math.Min(i, layoutCount - 1), before is not null && i < layoutCount);
            }
            return places;
        }
        var old = before.Select(Format).ToArray();
        var fresh = now.Select(Format).ToArray();
        var map = Enumerable.Repeat(-1, fresh.Length).ToArray();
        var head = 0;
        for (; head < old.Length && head < fresh.Length && old[head] == fresh[head]; head++)
        {
            map[head] = head;
        }
        var tail = 0;
        for (; tail < old.Length - head && tail < fresh.Length - head && old[^(tail + 1)] == fresh[^(tail + 1)]; tail++)
        {
            map[fresh.Length - 1 - tail] = old.Length - 1 - tail;
        }
        var waiting = new Dictionary<string, Queue<int>>(StringComparer.Ordinal);
        for (var i = head; i < old.Length - tail; i++)
        {
            (waiting.TryGetValue(old[i], out var queue) ? queue : waiting[old[i]] = new Queue<int>()).Enqueue(i);
        }
        var last = head - 1;
        for (var j = head; j < fresh.Length - tail; j++)
        {
            if (!waiting.TryGetValue(fresh[j], out var queue))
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
        for (var j = head; j < fresh.Length - tail; j++)
        {
            if (map[j] >= 0)
            {
                next = map[j] + 1;
                continue;
            }
            var bound = old.Length - tail;
            for (var k = j + 1; k < fresh.Length; k++)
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
    private static bool Include(string key, JsonNode? value, JsonLayoutItem? old, JsonObject? defaults)
    {
        if (old is not null)
        {
            return value is not null || old.Value is JsonLayoutScalar { Raw: "null" };
        }
        return value is not null && (defaults is null || !defaults.TryGetPropertyValue(key, out var fallback) || !JsonNode.DeepEquals(value, fallback));
    }

    private static string Join(string path, string key) => path.Length == 0 ? key : path + "." + key;

    private static string Format(JsonNode? value) => value?.ToJsonString(Relaxed) ?? "null";

    /// <summary>The old token still says the new value: "2.0" for 2, "1e3" for 1000, an escaped letter for the letter.</summary>
    private static bool Same(string raw, JsonNode? value)
    {
        var fresh = Format(value);
        if (raw == fresh)
        {
            return true;
        }
        if (raw.StartsWith('"') && fresh.StartsWith('"'))
        {
            return Decode(raw) == Decode(fresh);
        }
        var invariant = CultureInfo.InvariantCulture;
        if (long.TryParse(raw, NumberStyles.AllowLeadingSign, invariant, out var oldWhole) && long.TryParse(fresh, NumberStyles.AllowLeadingSign, invariant, out var newWhole))
        {
            return oldWhole == newWhole;
        }
        // The level's numbers are single precision: the old spelling stands while it reads as the same float.
        return double.TryParse(raw, NumberStyles.Float, invariant, out var oldNumber) && double.TryParse(fresh, NumberStyles.Float, invariant, out var newNumber)
            && (float)oldNumber == (float)newNumber;
    }

    private static string Decode(string quoted)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(quoted));
        reader.Read();
        return reader.GetString() ?? "";
    }
}
