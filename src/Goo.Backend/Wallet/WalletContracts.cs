/*
 * Defines the JSON bodies of the wallet's token, user and payment endpoints. WalletRoutes fills
 * the answers from WalletProvider results and reads PaymentRequest from the body of a payment
 * call; the attribute names are what goes over the wire, so a C# property can be renamed without
 * touching clients, but an attribute cannot.
 */
using System.Text.Json.Serialization;

namespace Goo.Backend.Wallet;

// Answer and request bodies of the wallet provider stand-in (OAuth names in snake case, RFC 6749).

internal sealed record TokenResponse(
    [property: JsonPropertyName("access_token")] string AccessToken,
    [property: JsonPropertyName("token_type")] string TokenType,
    [property: JsonPropertyName("expires_in")] int ExpiresIn,
    [property: JsonPropertyName("scope")] string Scope);

internal sealed record WalletUserResponse(
    [property: JsonPropertyName("gamertag")] string GamerTag,
    [property: JsonPropertyName("email")] string Email);

/// <summary>
/// Description may be left out of the body; the payment route then records an empty string.
/// </summary>
internal sealed record PaymentRequest(
    [property: JsonPropertyName("gamertag")] string GamerTag,
    [property: JsonPropertyName("amount")] long Amount,
    [property: JsonPropertyName("description")] string? Description = null);

internal sealed record PaymentResponse(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("gamertag")] string GamerTag,
    [property: JsonPropertyName("amount")] long Amount,
    [property: JsonPropertyName("description")] string Description,
    [property: JsonPropertyName("status")] string Status,
    [property: JsonPropertyName("createdAt")] DateTimeOffset CreatedAt);

internal sealed record PaymentsResponse([property: JsonPropertyName("payments")] List<PaymentResponse> Payments);
