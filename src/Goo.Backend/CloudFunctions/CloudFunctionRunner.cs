/*
 * Looks up a cloud function by name, checks the shape and text of its parameters, runs it and
 * optionally stores an event. The checks come before the run, so a refused call has no effect on
 * the store.
 */
using System.Text.Json;
using Goo.Backend.Http;
using Goo.Backend.Storage;

namespace Goo.Backend.CloudFunctions;

// Finds a function by its exact, case-sensitive name, runs it and, when asked, records a player event.
internal sealed class CloudFunctionRunner(IEnumerable<ICloudFunction> functions, IBackendStore store, TimeProvider clock)
{
    /// <summary>
    /// Two functions sharing a name make ToDictionary throw, so a clash shows on construction and
    /// not on a call.
    /// </summary>
    private readonly Dictionary<string, ICloudFunction> byName = functions.ToDictionary(function => function.Name, StringComparer.Ordinal);

    public async Task<FunctionResult> RunAsync(string playerId, string name, JsonElement? parameters, bool recordEvent)
    {
        if (!byName.TryGetValue(name, out var function))
        {
            throw new RequestException(StatusCodes.Status404NotFound, "FunctionNotFound", $"There is no cloud function named \"{name}\".");
        }

        // Absent parameters do not match this pattern and pass, as does a JSON null; an array or a
        // bare number is refused.
        if (parameters is { ValueKind: not (JsonValueKind.Object or JsonValueKind.Null) })
        {
            throw RequestException.BadRequest("InvalidFunctionParameter", "The function parameter must be a JSON object.");
        }

        if (parameters is { } given && !JsonText.HoldsOnlyValidText(given))
        {
            throw RequestException.BadRequest("InvalidFunctionParameter", "The function parameter holds text that is not valid Unicode.");
        }

        var result = await function.RunAsync(new CloudFunctionCall(playerId, parameters));
        // Reached only when the function returns: an exception leaves no event, but a result that
        // reports a refusal is still recorded.
        if (recordEvent)
        {
            await store.RecordEventAsync(playerId, name, clock.GetUtcNow());
        }

        return result;
    }
}
