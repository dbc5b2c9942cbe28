/*
 * Maps the HTTP routes under /title and translates between their JSON bodies and the store or the
 * cloud function runner. Login stands alone and hands out a ticket; the other routes sit in a
 * group whose filter authenticates that ticket before the handler runs. Those handlers take the
 * player from SessionTickets.PlayerOf and never from the body, so a ticket acts only for its own
 * player. Bad input leaves a handler as a RequestException carrying the status and error code.
 */
using Goo.Backend.CloudFunctions;
using Goo.Backend.Http;
using Goo.Backend.Security;
using Goo.Backend.Settings;
using Goo.Backend.Storage;

namespace Goo.Backend.Title;

// The title API: login, account, display name, cloud functions, statistics and leaderboards.
// Every route but login needs a session ticket.
internal static partial class TitleRoutes
{
    private const int MaxLeaderboardResults = 100;
    private const int MaxCustomIdLength = 100;

    public static void Map(WebApplication app)
    {
        app.MapPost("/title/login", LoginAsync).RequireRateLimiting(RequestLimits.LoginPolicy);
        // A refused ticket throws inside the filter, so next is never called and no handler runs
        // without a player id. A new route that needs a player must be mapped on this group, not
        // on app, or PlayerOf finds nothing.
        var player = app.MapGroup("/title").AddEndpointFilter(async (context, next) =>
        {
            await context.HttpContext.RequestServices.GetRequiredService<SessionTickets>().AuthenticateAsync(context.HttpContext);
            return await next(context);
        });
        player.MapGet("/account", GetAccountAsync);
        player.MapPost("/display-name", SetDisplayNameAsync);
        player.MapPost("/functions/execute", ExecuteFunctionAsync).RequireRateLimiting(RequestLimits.FunctionPolicy);
        player.MapPost("/statistics", UpdateStatisticsAsync);
        player.MapPost("/leaderboard", GetLeaderboardAsync);
        player.MapPost("/leaderboard/around-player", GetLeaderboardAroundPlayerAsync);
    }

    /// <summary>
    /// Checks the title and the custom id before it makes a ticket or calls the store. The plain
    /// ticket appears only in the answer; the store receives its hash and expiry.
    /// </summary>
    private static async Task<IResult> LoginAsync(
        HttpContext context, IBackendStore store, SessionTickets tickets, BackendSettings settings, WithdrawalDays days,
        TimeProvider clock, ILoggerFactory loggers)
    {
        var request = await JsonBody.ReadAsync(context.Request, BackendJsonContext.Api.LoginRequest);
        if (request.TitleId != settings.TitleId)
        {
            throw RequestException.BadRequest("InvalidTitleId", "This backend does not serve that title id.");
        }

        // Lengths 1 and 100 pass, 0 and 101 are refused.
        if (request.CustomId.Length is 0 or > MaxCustomIdLength)
        {
            throw RequestException.BadRequest("InvalidCustomId", $"The custom id must be 1 to {MaxCustomIdLength} characters long.");
        }

        // The session is made before the account is looked up because the store takes both in one
        // call. If that call returns null, the client gets a 404 and never sees the ticket.
        var (ticket, session) = tickets.Issue();
        // Keyed by title so the same device id gives unrelated hashes in different titles.
        var login = await store.LoginAsync(Secrets.Hash(settings.TitleId + "\n" + request.CustomId), request.CreateAccount, session,
            clock.GetUtcNow())
            ?? throw new RequestException(StatusCodes.Status404NotFound, "AccountNotFound", "No account exists for this custom id.");
        var logger = loggers.CreateLogger(typeof(TitleRoutes));
        LogLoggedIn(logger, login.PlayerId, login.NewlyCreated);
        // SR goes through RedeemedOn because the stored total belongs to the day it was stamped
        // with: a total from day 99 reads as 0 on day 100. Without the request flag the field
        // stays null.
        var currencies = request.GetVirtualCurrency
            ? new Dictionary<string, long> { ["PT"] = login.Balances.Points, ["SR"] = login.Balances.RedeemedOn(days.Today()) }
            : null;
        return Results.Json(new LoginResponse(ticket, login.PlayerId, login.NewlyCreated, session.ExpiresAt, currencies),
            BackendJsonContext.Api.LoginResponse);
    }

    private static async Task<IResult> GetAccountAsync(HttpContext context, IBackendStore store)
    {
        var account = await store.GetAccountAsync(SessionTickets.PlayerOf(context));
        return Results.Json(new AccountResponse(account.PlayerId, account.DisplayName, account.Created),
            BackendJsonContext.Api.AccountResponse);
    }

    private static async Task<IResult> SetDisplayNameAsync(HttpContext context, IBackendStore store)
    {
        var request = await JsonBody.ReadAsync(context.Request, BackendJsonContext.Api.DisplayNameRequest);
        var name = DisplayNameRules.Normalize(request.DisplayName);
        // The store gets the name to show and an upper-case key to compare by, so "Goo" and "GOO"
        // collide on "GOO". False means the name is taken and becomes a 409.
        if (!await store.TrySetDisplayNameAsync(SessionTickets.PlayerOf(context), name, DisplayNameRules.UniqueKey(name)))
        {
            throw new RequestException(StatusCodes.Status409Conflict, "NameNotAvailable",
                "That name is already taken. Please choose another one.");
        }

        return Results.Json(new DisplayNameResponse(name), BackendJsonContext.Api.DisplayNameResponse);
    }

    private static async Task<IResult> ExecuteFunctionAsync(HttpContext context, CloudFunctionRunner runner)
    {
        var request = await JsonBody.ReadAsync(context.Request, BackendJsonContext.Api.ExecuteFunctionRequest);
        var result = await runner.RunAsync(SessionTickets.PlayerOf(context), request.FunctionName, request.FunctionParameter, request.RecordEvent);
        return Results.Json(new ExecuteFunctionResponse(request.FunctionName, result), BackendJsonContext.Api.ExecuteFunctionResponse);
    }

    private static async Task<IResult> UpdateStatisticsAsync(HttpContext context, IBackendStore store, BackendSettings settings)
    {
        var request = await JsonBody.ReadAsync(context.Request, BackendJsonContext.Api.StatisticsRequest);
        if (request.Statistics.Count == 0)
        {
            throw RequestException.BadRequest("InvalidStatistics", "Send at least one statistic.");
        }

        // The serializer enforces non-null fields but not non-null list items.
        if (request.Statistics.Contains(null!))
        {
            throw RequestException.BadRequest("InvalidJson", "Each statistic must be an object, not null.");
        }

        // ToList resolves each name before the first write, so one unknown statistic answers 404
        // with nothing stored. Left lazy, the lookup would run between the writes of the loop
        // below.
        var updates = request.Statistics.Select(statistic => new StatisticUpdate(statistic.StatisticName, statistic.Value,
            AggregationOf(settings, statistic.StatisticName))).ToList();
        var stored = new List<StatisticValue>(updates.Count);
        // Updates go to the store one by one in request order, and the answer carries the values
        // the store returns, not the ones sent. A name listed twice is updated twice and appears
        // twice.
        foreach (var update in updates)
        {
            stored.Add(new StatisticValue(update.Name, await store.UpdateStatisticAsync(SessionTickets.PlayerOf(context), update)));
        }

        return Results.Json(new StatisticsResponse(stored), BackendJsonContext.Api.StatisticsResponse);
    }

    private static async Task<IResult> GetLeaderboardAsync(HttpContext context, IBackendStore store, BackendSettings settings)
    {
        var request = await JsonBody.ReadAsync(context.Request, BackendJsonContext.Api.LeaderboardRequest);
        // Called only for its exception: an unknown statistic gives a 404 instead of reaching the
        // store. The aggregation itself is not needed for reading.
        AggregationOf(settings, request.StatisticName);
        if (request.StartPosition < 0)
        {
            throw RequestException.BadRequest("InvalidRequest", "StartPosition cannot be negative.");
        }

        var rows = await store.GetLeaderboardAsync(request.StatisticName, request.StartPosition, ResultCount(request.MaxResultsCount));
        return Leaderboard(rows);
    }

    /// <summary>
    /// Takes no start position; the store is given the calling player's id to place the rows
    /// around.
    /// </summary>
    private static async Task<IResult> GetLeaderboardAroundPlayerAsync(HttpContext context, IBackendStore store, BackendSettings settings)
    {
        var request = await JsonBody.ReadAsync(context.Request, BackendJsonContext.Api.LeaderboardAroundPlayerRequest);
        AggregationOf(settings, request.StatisticName);
        var rows = await store.GetLeaderboardAroundPlayerAsync(request.StatisticName, SessionTickets.PlayerOf(context),
            ResultCount(request.MaxResultsCount));
        return Leaderboard(rows);
    }

    /// <summary>
    /// The settings decide which statistics exist, so a client cannot create one by sending a new
    /// name.
    /// </summary>
    private static StatisticAggregation AggregationOf(BackendSettings settings, string statistic) =>
        settings.Statistics.TryGetValue(statistic, out var aggregation)
            ? aggregation
            : throw new RequestException(StatusCodes.Status404NotFound, "StatisticNotFound", $"The title has no statistic named \"{statistic}\".");

    /// <summary>
    /// Refuses a count out of range rather than clamping it: 0 and 101 both give a 400, 1 and 100
    /// pass unchanged.
    /// </summary>
    private static int ResultCount(int requested) =>
        requested is >= 1 and <= MaxLeaderboardResults
            ? requested
            : throw RequestException.BadRequest("InvalidRequest", $"MaxResultsCount must be 1 to {MaxLeaderboardResults}.");

    /// <summary>
    /// Shared by both leaderboard routes. Order and positions are kept as the store gave them, and
    /// no rows give an empty list.
    /// </summary>
    private static IResult Leaderboard(IReadOnlyList<LeaderboardRow> rows) =>
        Results.Json(new LeaderboardResponse(rows.Select(row => new LeaderboardEntry(row.Position, row.PlayerId, row.DisplayName, row.Value)).ToList()),
            BackendJsonContext.Api.LeaderboardResponse);

    [LoggerMessage(Level = LogLevel.Information, Message = "Player {PlayerId} logged in (new account: {NewlyCreated})")]
    private static partial void LogLoggedIn(ILogger logger, string playerId, bool newlyCreated);
}
