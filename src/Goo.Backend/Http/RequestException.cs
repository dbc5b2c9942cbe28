namespace Goo.Backend.Http;

// A refusal of the request, answered as a JSON error object with this status.
internal sealed class RequestException(int statusCode, string error, string errorMessage) : Exception(errorMessage)
{
    public int StatusCode { get; } = statusCode;

    public string Error { get; } = error;

    public static RequestException BadRequest(string error, string message) => new(StatusCodes.Status400BadRequest, error, message);
}
