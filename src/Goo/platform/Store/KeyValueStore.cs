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

    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
    private readonly string? filePath;
    private bool dirty;
    private double lastFlushAt = double.NegativeInfinity;
    private bool lastSaveFailed;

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
        values.TryGetValue(key, out var v) && v.Kind == StoredKind.String ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new StoredValue(value));

    public void SetFloat(string key, float value) => Set(key, new StoredValue(value));

    public void SetString(string key, string value) => Set(key, new StoredValue(value ?? string.Empty));

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            dirty = true;
        }
    }

    /// <summary>Writes pending changes now (scene loads, quit, and callers that must not lose a write).</summary>
    public void Save()
    {
        if (filePath is null)
        {
            dirty = false;
            return;
        }

        if (!dirty)
        {
            return;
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
            lastSaveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the changes in memory and try again on the next flush; say so once per failure run.
            if (!lastSaveFailed)
            {
                Log.Error($"could not save the store to {filePath}: {e.Message}");
            }

            lastSaveFailed = true;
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
        if (filePath is null || !File.Exists(filePath))
        {
            return;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(filePath));
            ReadDocument(document.RootElement);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException)
        {
            values.Clear();
            SetAsideCorruptFile(e.Message);
        }
    }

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

    private void ReadDocument(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the file does not hold a JSON object");
        }

        if (!root.TryGetProperty("format", out var format) || format.GetInt32() != FormatVersion)
        {
            throw new FormatException("unknown file format version");
        }

        foreach (var entry in Section(root, "ints"))
        {
            values[entry.Name] = new StoredValue(entry.Value.GetInt32());
        }

        foreach (var entry in Section(root, "floats"))
        {
            values[entry.Name] = new StoredValue(ReadFloat(entry.Value));
        }

        foreach (var entry in Section(root, "strings"))
        {
            values[entry.Name] = new StoredValue(entry.Value.GetString() ?? throw new FormatException($"null string under '{entry.Name}'"));
        }
    }

    private static JsonElement.ObjectEnumerator Section(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var section) || section.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"missing section '{name}'");
        }

        return section.EnumerateObject();
    }

    // Non-finite floats are kept as their invariant text, which JSON numbers cannot carry.
    private static float ReadFloat(JsonElement element) =>
        element.ValueKind == JsonValueKind.String
            ? float.Parse(element.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
            : element.GetSingle();

    private byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            var keys = values.Keys.ToArray();
            Array.Sort(keys, StringComparer.Ordinal);
            writer.WriteStartObject();
            writer.WriteNumber("format", FormatVersion);
            WriteSection(writer, keys, "ints", StoredKind.Int);
            WriteSection(writer, keys, "floats", StoredKind.Float);
            WriteSection(writer, keys, "strings", StoredKind.String);
            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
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
                    writer.WriteString(key, value.Text);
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

        public StoredKind Kind { get; }

        public int Int { get; }

        public float Float { get; }

        public string? Text { get; }
    }
}
