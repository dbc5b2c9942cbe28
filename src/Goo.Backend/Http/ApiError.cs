using System.Text.Json.Serialization;

namespace Goo.Backend.Http;

// The body of every error answer.
internal sealed record ApiError(
    [property: JsonPropertyName("error")] string Error,
    [property: JsonPropertyName("errorMessage")] string ErrorMessage,
    [property: JsonPropertyName("status")] int Status);
