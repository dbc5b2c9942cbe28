using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Goo.Backend.Http;

namespace Goo.Backend.CloudFunctions;

// The answer of "getUserData": the envelope with an object as data.
internal sealed record UserDataResponse(
    [property: JsonPropertyName("type")] string Type,
    [property: JsonPropertyName("success")] bool Success,
    [property: JsonPropertyName("data")] UserData Data)
{
    public JsonNode ToNode() => JsonSerializer.SerializeToNode(this, BackendJsonContext.Api.UserDataResponse)!;
}

internal sealed record UserData(
    [property: JsonPropertyName("email")] string Email,
    [property: JsonPropertyName("gamertag")] string GamerTag);
