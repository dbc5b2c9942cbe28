/*
 * Defines the JSON shapes exchanged with the backend and the source-generated context through
 * which HttpGameBackend reads and writes them. Property names are written as declared, matched
 * without regard to case when read, and left out when their value is null. Reference-type fields
 * of the answers are nullable because a body may lack them; the caller then substitutes a default
 * or reports a malformed answer. A new top-level body needs its own JsonSerializable entry to get
 * type information on BackendJson.Default.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Goo.Platform;

/// <summary>The bodies the backend's title routes take and answer, as sent over the wire.</summary>
internal static class BackendWire
{
    internal sealed record Login(string TitleId, string CustomId, bool CreateAccount, bool GetVirtualCurrency);

    internal sealed record LoginAnswer(string? SessionTicket, string? PlayerId, bool NewlyCreated, Dictionary<string, int>? VirtualCurrency);

    internal sealed record AccountAnswer(string? PlayerId, string? DisplayName);

    /// <summary>
    /// Serves both ways: the name sent, and the name the backend answers with.
    /// </summary>
    internal sealed record NameBody(string? DisplayName);

    /// <summary>
    /// The result stays an unparsed element, because each function may return a different shape.
    /// </summary>
    internal sealed record FunctionAnswer(string? FunctionName, JsonElement? FunctionResult);

    internal sealed record Statistic(string StatisticName, int Value);

    internal sealed record StatisticsBody(Statistic[] Statistics);

    internal sealed record StatisticsAnswer(Statistic[]? Statistics);

    internal sealed record Leaderboard(string StatisticName, int StartPosition, int MaxResultsCount);

    internal sealed record AroundPlayer(string StatisticName, int MaxResultsCount);

    internal sealed record Entry(int Position, string? PlayerId, string? DisplayName, int StatValue);

    internal sealed record LeaderboardAnswer(Entry[]? Leaderboard);

    /// <summary>
    /// Without a non-empty Error the caller falls back to the HTTP status.
    /// </summary>
    internal sealed record ErrorAnswer(string? Error, string? ErrorMessage);
}

[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(BackendWire.Login))]
[JsonSerializable(typeof(BackendWire.LoginAnswer))]
[JsonSerializable(typeof(BackendWire.AccountAnswer))]
[JsonSerializable(typeof(BackendWire.NameBody))]
[JsonSerializable(typeof(BackendWire.FunctionAnswer))]
[JsonSerializable(typeof(BackendWire.StatisticsBody))]
[JsonSerializable(typeof(BackendWire.StatisticsAnswer))]
[JsonSerializable(typeof(BackendWire.Leaderboard))]
[JsonSerializable(typeof(BackendWire.AroundPlayer))]
[JsonSerializable(typeof(BackendWire.LeaderboardAnswer))]
[JsonSerializable(typeof(BackendWire.ErrorAnswer))]
[JsonSerializable(typeof(JsonElement))]
internal sealed partial class BackendJson : JsonSerializerContext;
