using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Goo.Platform;

/// <summary>
/// JSON reading and writing of plain records (public fields or properties, names as written).
/// Reading never throws into game code: text that does not fit the record logs a warning and
/// reports false. Hot paths pass a source-generated <see cref="JsonTypeInfo{T}"/>.
/// </summary>
public static class JsonText
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static string Write<T>(T value, JsonTypeInfo<T> typeInfo) => JsonSerializer.Serialize(value, typeInfo);

    public static bool TryRead<T>(string? text, [NotNullWhen(true)] out T? value) =>
        TryRead(text, (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T)), out value);

    public static bool TryRead<T>(string? text, JsonTypeInfo<T> typeInfo, [NotNullWhen(true)] out T? value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Warning($"expected JSON for {typeof(T).Name} but the text is empty");
            return false;
        }

        try
        {
            value = JsonSerializer.Deserialize(text, typeInfo);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning($"malformed JSON for {typeof(T).Name}: {e.Message}");
            return false;
        }

        if (value is null)
        {
            Log.Warning($"expected JSON for {typeof(T).Name} but got null");
            return false;
        }

        return true;
    }
}
