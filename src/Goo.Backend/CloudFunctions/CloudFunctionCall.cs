/*
 * Gives a cloud function typed access to its JSON parameters, turning a missing or wrongly typed
 * field into a bad-request exception. The Require methods share one lookup and then check the kind
 * themselves, while OptionalString does its own lookup so that absence can mean null.
 */
using System.Globalization;
using System.Text.Json;
using Goo.Backend.Http;

namespace Goo.Backend.CloudFunctions;

// The caller and the parameter object of one cloud-function run.
internal sealed class CloudFunctionCall(string playerId, JsonElement? parameters)
{
    public string PlayerId { get; } = playerId;

    public int RequireInt(string name)
    {
        var value = Require(name);
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 1.5 or 3000000000, so both are refused.
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)
            ? number
            : throw Invalid($"The parameter \"{name}\" must be a whole number.");
    }

    public string RequireString(string name)
    {
        var value = Require(name);
        return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Invalid($"The parameter \"{name}\" must be text.");
    }

    // A field the caller may leave out or set to null.
    public string? OptionalString(string name)
    {
        // No parameter object, no such field and a JSON null all count as left out; a value of
        // another kind, such as 5, is an error.
        if (parameters is not { ValueKind: JsonValueKind.Object } parameterObject
            || !parameterObject.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Invalid($"The parameter \"{name}\" must be text.");
    }

    /// <summary>
    /// The invariant culture keeps the text the same whatever the server's locale.
    /// </summary>
    public static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    private JsonElement Require(string name)
    {
        if (parameters is not { ValueKind: JsonValueKind.Object } parameterObject)
        {
            throw Invalid($"This function needs a parameter object with \"{name}\".");
        }

        // A field set to JSON null is found here, and is then refused by the caller's kind check.
        return parameterObject.TryGetProperty(name, out var value) ? value : throw Invalid($"The parameter \"{name}\" is missing.");
    }

    private static RequestException Invalid(string message) => RequestException.BadRequest("InvalidFunctionParameter", message);
}
