using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Goo.Platform;

/// <summary>
/// The game's save file: ints, floats and strings under exact text keys. Reads and writes work on
/// memory at once; the file is replaced atomically by <see cref="Save"/> and by
/// <see cref="FlushIfDue"/> at most one second after a change. A key holds one value of one type;
/// reading it as another type gives the default.
/// </summary>
public sealed class KeyValueStore
{
    private const int FormatVersion = 1;
    private const double SaveInterval = 1.0;

    /// <summary>Far beyond any real save (a few kilobytes); a larger file is not read.</summary>
    private const long MaxFileBytes = 16 * 1024 * 1024;

    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
    private readonly string? filePath;
    private bool dirty;
    private double lastFlushAt = double.NegativeInfinity;
    private bool lastSaveFailed;
    private bool keptUnreadable;
    private readonly ArrayBufferWriter<byte> serialized = new(1024);
    private string[] sortedKeys = [];

    private static ReadOnlySpan<byte> Utf8ByteOrderMark => [0xEF, 0xBB, 0xBF];

    private KeyValueStore(string? filePath)
    {
        this.filePath = filePath;
    }

    /// <summary>The file this store saves to, or null for a store that lives in memory only.</summary>
    public string? FilePath => filePath;

    /// <summary>True while a change has not reached the file yet.</summary>
    public bool HasUnsavedChanges => dirty;

    /// <summary>Opens the store saved at <paramref name="path"/>; a missing file is an empty store.</summary>
    public static KeyValueStore Open(string path)
    {
        var store = new KeyValueStore(Path.GetFullPath(path));
        store.Load();
        return store;
    }

    /// <summary>A store that is never written to disk (headless tools and tests).</summary>
    public static KeyValueStore InMemory() => new(null);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == StoredKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == StoredKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == StoredKind.String ? v.Buffer?.Text ?? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new StoredValue(value));

    public void SetFloat(string key, float value) => Set(key, new StoredValue(value));

    public void SetString(string key, string value) => Set(key, new StoredValue(value ?? string.Empty));

    /// <summary>
    /// Stores text that changes often (a time stamp on every tick) without making a string each
    /// time: the characters go into a buffer the key keeps, and a string is made only when read.
    /// </summary>
    public void SetString(string key, ReadOnlySpan<char> value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var buffer = values.TryGetValue(key, out var v) && v.Buffer is { } kept ? kept : new TextBuffer();
        buffer.Write(value);
        Set(key, new StoredValue(buffer));
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            dirty = true;
        }
    }

    /// <summary>
    /// Writes pending changes now (scene loads, quit, and callers that must not lose a write). A
    /// write that fails (a full disk) keeps the changes in memory for the next try and reports it
    /// once per run of failures; a file that could not be read at start is never written over.
    /// </summary>
    /// <returns>True when the file holds every change.</returns>
    public bool Save()
    {
        if (filePath is null)
        {
            dirty = false;
            return true;
        }

        if (!dirty)
        {
            return true;
        }

        if (keptUnreadable)
        {
            return false;
        }

        try
        {
            var folder = Path.GetDirectoryName(filePath);
            if (folder is not null)
            {
                PrivateFiles.EnsureFolder(folder);
            }

            PrivateFiles.WriteAtomically(filePath, Serialize());
            dirty = false;
            if (lastSaveFailed)
            {
                Log.Info($"the store is saved to {filePath} again");
            }

            lastSaveFailed = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!lastSaveFailed)
            {
                Log.Error($"could not save the store to {filePath}: {e.Message}; the progress is kept in memory and saving is tried again");
            }

            lastSaveFailed = true;
            return false;
        }
    }

    /// <summary>Called every frame with the unscaled clock; saves when changes wait and a second has passed since the last flush.</summary>
    public void FlushIfDue(double unscaledNow)
    {
        if (dirty && unscaledNow - lastFlushAt >= SaveInterval)
        {
            lastFlushAt = unscaledNow;
            Save();
        }
    }

    private void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        dirty = true;
    }

    private void Load()
    {
        if (filePath is null || ReadFile() is not { } bytes)
        {
            return;
        }

        try
        {
            using var document = JsonDocument.Parse(WithoutByteOrderMark(bytes));
            ReadDocument(document.RootElement);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            values.Clear();
            SetAsideCorruptFile(e.Message);
        }
    }

    /// <summary>
    /// The file's bytes, or null for a first run. A file that exists but cannot be read (no
    /// permission, a folder in its place, a disk error, far too large) is left exactly as it is: the run plays
    /// from defaults in memory and never saves over it.
    /// </summary>
    private byte[]? ReadFile()
    {
        try
        {
            return PrivateFiles.ReadBounded(filePath!, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keptUnreadable = true;
            Log.Warning($"the store file {filePath} cannot be read ({e.Message}); playing from defaults, and this run will not save over it");
            return null;
        }
    }

    private static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith(Utf8ByteOrderMark) ? bytes.AsMemory(Utf8ByteOrderMark.Length) : bytes;

    private void SetAsideCorruptFile(string reason)
    {
        try
        {
            var aside = PrivateFiles.SetAside(filePath!, DateTime.UtcNow);
            Log.Warning($"the store file {filePath} could not be read ({reason}); kept it as {aside} and started from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the store file {filePath} could not be read ({reason}) nor set aside ({e.Message}); started from defaults");
        }
    }

    /// <summary>
    /// Reads a file of this format. Only a file that is not this format at all counts as corrupt;
    /// a value of the wrong type or out of its type's range drops that one key with a warning.
    /// </summary>
    private void ReadDocument(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the file does not hold a JSON object");
        }

        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number
            || !format.TryGetInt32(out var version) || version != FormatVersion)
        {
            throw new FormatException("unknown file format version");
        }

        ReadSection(root, "ints", StoredKind.Int);
        ReadSection(root, "floats", StoredKind.Float);
        ReadSection(root, "strings", StoredKind.String);
    }

    private void ReadSection(JsonElement root, string name, StoredKind kind)
    {
        if (!root.TryGetProperty(name, out var section))
        {
            return;
        }

        if (section.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"the store file {filePath} has no readable '{name}' section; its values are dropped");
            return;
        }

        foreach (var entry in section.EnumerateObject())
        {
            if (TryRead(entry.Value, kind, out var value))
            {
                values[entry.Name] = value;
            }
            else
            {
                // The value itself is not logged: some keys hold login secrets.
                Log.Warning($"the store file {filePath} holds an unusable value under '{entry.Name}' ({Expected(kind)} expected); that key is dropped, the rest kept");
            }
        }
    }

    private static bool TryRead(JsonElement element, StoredKind kind, out StoredValue value)
    {
        value = default;
        switch (kind)
        {
            case StoredKind.Int when element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var number):
                value = new StoredValue(number);
                return true;
            case StoredKind.Float when TryReadFloat(element, out var real):
                value = new StoredValue(real);
                return true;
            case StoredKind.String when element.ValueKind == JsonValueKind.String:
                value = new StoredValue(element.GetString()!);
                return true;
            default:
                return false;
        }
    }

    private static string Expected(StoredKind kind) => kind switch
    {
        StoredKind.Int => "a whole number from -2147483648 to 2147483647",
        StoredKind.Float => "a number within the float range",
        _ => "a text",
    };

    // Non-finite floats are kept as their invariant text, which JSON numbers cannot carry; a
    // number beyond the float range would read as infinity and is refused instead.
    private static bool TryReadFloat(JsonElement element, out float value)
    {
        value = 0f;
        return element.ValueKind switch
        {
            JsonValueKind.String => float.TryParse(element.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value),
            JsonValueKind.Number => element.TryGetSingle(out value) && float.IsFinite(value),
            _ => false,
        };
    }

    /// <summary>
    /// The file's contents. The game saves about once a second while it runs, so the buffer and
    /// the sorted keys are kept from one save to the next.
    /// </summary>
    private ReadOnlySpan<byte> Serialize()
    {
        serialized.ResetWrittenCount();
        if (!SortedKeysCurrent())
        {
            sortedKeys = values.Keys.ToArray();
            Array.Sort(sortedKeys, StringComparer.Ordinal);
        }

        using (var writer = new Utf8JsonWriter(serialized, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", FormatVersion);
            WriteSection(writer, sortedKeys, "ints", StoredKind.Int);
            WriteSection(writer, sortedKeys, "floats", StoredKind.Float);
            WriteSection(writer, sortedKeys, "strings", StoredKind.String);
            writer.WriteEndObject();
        }

        return serialized.WrittenSpan;
    }

    private bool SortedKeysCurrent()
    {
        if (sortedKeys.Length != values.Count)
        {
            return false;
        }

        foreach (var key in values.Keys)
        {
            if (Array.BinarySearch(sortedKeys, key, StringComparer.Ordinal) < 0)
            {
                return false;
            }
        }

        return true;
    }

    private void WriteSection(Utf8JsonWriter writer, string[] keys, string name, StoredKind kind)
    {
        writer.WriteStartObject(name);
        foreach (var key in keys)
        {
            var value = values[key];
            if (value.Kind != kind)
            {
                continue;
            }

            switch (kind)
            {
                case StoredKind.Int:
                    writer.WriteNumber(key, value.Int);
                    break;
                case StoredKind.Float when float.IsFinite(value.Float):
                    writer.WriteNumber(key, value.Float);
                    break;
                case StoredKind.Float:
                    writer.WriteString(key, value.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    writer.WriteString(key, value.Buffer is { } buffer ? buffer.Chars : value.Text);
                    break;
            }
        }

        writer.WriteEndObject();
    }

    private enum StoredKind
    {
        Int,
        Float,
        String,
    }

    private readonly struct StoredValue
    {
        public StoredValue(int value)
        {
            Kind = StoredKind.Int;
            Int = value;
        }

        public StoredValue(float value)
        {
            Kind = StoredKind.Float;
            Float = value;
        }

        public StoredValue(string value)
        {
            Kind = StoredKind.String;
            Text = value;
        }

        public StoredValue(TextBuffer value)
        {
            Kind = StoredKind.String;
            Buffer = value;
        }

        public StoredKind Kind { get; }

        public int Int { get; }

        public float Float { get; }

        public string? Text { get; }

        public TextBuffer? Buffer { get; }
    }

    /// <summary>The characters of a text stored from a span, with the string made of them once one is asked for.</summary>
    private sealed class TextBuffer
    {
        private char[] chars = new char[64];
        private int length;
        private string? text;

        public ReadOnlySpan<char> Chars => chars.AsSpan(0, length);

        public string Text => text ??= new string(Chars);

        public void Write(ReadOnlySpan<char> value)
        {
            if (value.Length > chars.Length)
            {
                chars = new char[value.Length];
            }
            value.CopyTo(chars);
            length = value.Length;
            text = null;
        }
    }
}
