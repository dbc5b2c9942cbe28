/*
 * Declares the JSON bodies that TitleRoutes reads and writes; request fields with a default may be
 * left out, and the limits on values are checked in the routes.
 */
using System.Text.Json;
using Goo.Backend.CloudFunctions;

namespace Goo.Backend.Title;

// Request and answer bodies of the title API, as README.md lists them.

internal sealed record LoginRequest(string TitleId, string CustomId, bool CreateAccount = false, bool GetVirtualCurrency = false);

/// <summary>
/// VirtualCurrency is null unless the login asked for it.
/// </summary>
internal sealed record LoginResponse(
    string SessionTicket, string PlayerId, bool NewlyCreated, DateTimeOffset TicketExpires, Dictionary<string, long>? VirtualCurrency);

internal sealed record AccountResponse(string PlayerId, string? DisplayName, DateTimeOffset Created);

internal sealed record DisplayNameRequest(string DisplayName);

internal sealed record DisplayNameResponse(string DisplayName);

internal sealed record ExecuteFunctionRequest(string FunctionName, JsonElement? FunctionParameter = null, bool RecordEvent = false);

internal sealed record ExecuteFunctionResponse(string FunctionName, FunctionResult FunctionResult);

internal sealed record StatisticValue(string StatisticName, int Value);

/// <summary>
/// The route refuses an empty list and null items.
/// </summary>
internal sealed record StatisticsRequest(List<StatisticValue> Statistics);

internal sealed record StatisticsResponse(List<StatisticValue> Statistics);

/// <summary>
/// The defaults ask for ten rows from position 0; the route refuses a negative start and a count
/// outside 1 to 100.
/// </summary>
internal sealed record LeaderboardRequest(string StatisticName, int StartPosition = 0, int MaxResultsCount = 10);

internal sealed record LeaderboardAroundPlayerRequest(string StatisticName, int MaxResultsCount = 1);

internal sealed record LeaderboardEntry(int Position, string PlayerId, string? DisplayName, int StatValue);

internal sealed record LeaderboardResponse(List<LeaderboardEntry> Leaderboard);
