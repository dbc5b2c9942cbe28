using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Goo.Backend.CloudFunctions;
using Goo.Backend.Title;
using Goo.Backend.Wallet;
using Goo.Backend.WorldTime;

namespace Goo.Backend.Http;

// Source-generated serializers for every body; strict about required and non-null fields and about
// a field given twice, which one reader would take the first of and another the last. Use Api:
// the same rules, without escaping "+" and the like, which only matter inside HTML.
[JsonSourceGenerationOptions(
    AllowDuplicateProperties = false,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(ApiError))]
[JsonSerializable(typeof(HealthResponse))]
[JsonSerializable(typeof(LoginRequest))]
[JsonSerializable(typeof(LoginResponse))]
[JsonSerializable(typeof(AccountResponse))]
[JsonSerializable(typeof(DisplayNameRequest))]
[JsonSerializable(typeof(DisplayNameResponse))]
[JsonSerializable(typeof(ExecuteFunctionRequest))]
[JsonSerializable(typeof(ExecuteFunctionResponse))]
[JsonSerializable(typeof(StatisticsRequest))]
[JsonSerializable(typeof(StatisticsResponse))]
[JsonSerializable(typeof(LeaderboardRequest))]
[JsonSerializable(typeof(LeaderboardAroundPlayerRequest))]
[JsonSerializable(typeof(LeaderboardResponse))]
[JsonSerializable(typeof(TokenResponse))]
[JsonSerializable(typeof(WalletUserResponse))]
[JsonSerializable(typeof(PaymentRequest))]
[JsonSerializable(typeof(PaymentResponse))]
[JsonSerializable(typeof(PaymentsResponse))]
[JsonSerializable(typeof(WorldTimeResponse))]
internal sealed partial class BackendJsonContext : JsonSerializerContext
{
    public static BackendJsonContext Api { get; } = new(new JsonSerializerOptions
    {
        AllowDuplicateProperties = false,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        // Requests may spell names in any case (many clients send camelCase); answers use the names as listed.
        PropertyNameCaseInsensitive = true,
    });
}
