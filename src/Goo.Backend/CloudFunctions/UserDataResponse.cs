using System.Text.Json.Serialization;

namespace Goo.Backend.CloudFunctions;

// The answer of "getUserData": the envelope with an object as data.
internal sealed record UserDataResponse(
    [property: JsonPropertyName("type")] string Type,
    [property: JsonPropertyName("success")] bool Success,
    [property: JsonPropertyName("data")] UserData Data) : FunctionResult;

internal sealed record UserData(
    [property: JsonPropertyName("email")] string Email,
    [property: JsonPropertyName("gamertag")] string GamerTag);
