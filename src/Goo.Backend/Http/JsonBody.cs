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

    // The serializer's own text names the field and the expected type; it holds no request values.
    public static string DescribeJsonError(JsonException exception) => "The request body was refused: " + exception.Message;
}
