/*
 * Writes the JSON error body shared by the exception middleware and the status code pages, so both
 * kinds of failure look alike to a client.
 */
namespace Goo.Backend.Http;

internal static class ErrorResponses
{
    public static Task WriteAsync(HttpContext context, int status, string error, string message)
    {
        // Status and headers come before the body, since writing the body starts the response and
        // fixes them.
        context.Response.StatusCode = status;
        context.Response.Headers.CacheControl = "no-store";
        return context.Response.WriteAsJsonAsync(new ApiError(error, message, status), BackendJsonContext.Api.ApiError);
    }

    // Answers a bare status (no route, wrong method) with the same JSON error object.
    public static Task WriteForStatusAsync(HttpContext context)
    {
        var status = context.Response.StatusCode;
        // A POST to /health, mapped for GET only, arrives as 405 and reads "POST is not allowed on
        // /health."; unlisted statuses fall to the generic text.
        var (error, message) = status switch
        {
            StatusCodes.Status404NotFound => ("NotFound", $"There is no route {context.Request.Path}."),
            StatusCodes.Status405MethodNotAllowed => ("MethodNotAllowed", $"{context.Request.Method} is not allowed on {context.Request.Path}."),
            StatusCodes.Status413PayloadTooLarge => ("PayloadTooLarge", "The request body is too large."),
            StatusCodes.Status415UnsupportedMediaType => ("UnsupportedMediaType", "The request body has an unsupported content type."),
            _ => ("RequestFailed", $"The request failed with status {status}."),
        };
        return WriteAsync(context, status, error, message);
    }
}
