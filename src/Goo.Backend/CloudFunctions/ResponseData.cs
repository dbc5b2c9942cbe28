using System.Text.Json.Serialization;

namespace Goo.Backend.CloudFunctions;

// The envelope every cloud function answers with; data is a decimal number as text or a message.
internal sealed record ResponseData(
    [property: JsonPropertyName("type")] string Type,
    [property: JsonPropertyName("success")] bool Success,
    [property: JsonPropertyName("data")] string Data) : FunctionResult;
