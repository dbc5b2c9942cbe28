using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Goo.Backend.Http;

// Reads request bodies strictly: malformed JSON, wrong types, missing or null required fields are
// refused with a 400 that says where, instead of binding defaults.
internal static class JsonBody
{
    public static async Task<T> ReadAsync<T>(HttpRequest request, JsonTypeInfo<T> type)
        where T : class
    {
        RequireJsonContent(request);
        T? body;
        try
        {
            body = await JsonSerializer.DeserializeAsync(request.Body, type, request.HttpContext.RequestAborted);
        }
        catch (JsonException exception)
        {
            throw RequestException.BadRequest("InvalidJson", DescribeJsonError(exception));
        }

        return body ?? throw RequestException.BadRequest("InvalidJson", "The request body must be a JSON object, not null.");
    }

    public static void RequireJsonContent(HttpRequest request)
    {
        var contentType = request.ContentType;
        if (contentType is not null && !contentType.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
        {
            throw new RequestException(StatusCodes.Status415UnsupportedMediaType, "UnsupportedMediaType",
                "The request body must be sent as application/json.");
        }
    }

    public static string DescribeJsonError(JsonException exception) =>
        exception.Path is { Length: > 0 } path
            ? $"The request body is not valid here: {path} is missing, null, malformed or of the wrong type."
            : "The request body is not well-formed JSON.";
}
