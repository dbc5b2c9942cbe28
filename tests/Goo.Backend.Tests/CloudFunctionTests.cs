/*
 * Calls the backend's functions by name and checks both the answer and the state left behind:
 * points, leaderboard entries and recorded events. Refusals come in two forms: a well-formed call
 * that breaks a game rule is answered with success false and a text, while an unknown function or
 * a malformed parameter gives an HTTP error status. Tests that depend on days move the fixture's
 * shared clock forward and then log the player in again, because tickets expire with that clock.
 * The same tests run against SQLite and PostgreSQL through the two sealed classes at the end.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Goo.Backend.Tests.Support;
using Xunit;

namespace Goo.Backend.Tests;

public abstract class CloudFunctionTests<TFixture>(TFixture fixture) : IClassFixture<TFixture>
    where TFixture : BackendFixture
{
    [SkippableFact]
    public async Task AddPointCreditsThePointsThatGetPointsReads()
    {
        var player = await fixture.NewPlayerAsync();

        // The answer's data is the balance after the credit, as a string: "1" here, and after 25
        // more getPoints reads "26".
        var added = await player.CallAsync("addPoint", new { amount = 1 });
        await player.CallAsync("addPoint", new { amount = 25 });
        var points = await player.CallAsync("getPoints", recordEvent: true);

        Assert.Equal("addPoint", added.GetProperty("type").GetString());
        Assert.True(added.GetProperty("success").GetBoolean());
        Assert.Equal("1", added.GetProperty("data").GetString());
        Assert.Equal("getPoints", points.GetProperty("type").GetString());
        Assert.Equal("26", points.GetProperty("data").GetString());
    }

    [SkippableFact]
    public async Task ACreditSentAgainUnderItsIdIsPaidOnce()
    {
        var player = await fixture.NewPlayerAsync();

        var first = await player.CallAsync("addPoint", new { amount = 5, creditId = "level-3-win" });
        // Repeats the credit as a client would after losing the first answer. It still reports
        // success, with the unchanged balance 5, and only the new id below adds its 2 to make 7.
        var again = await player.CallAsync("addPoint", new { amount = 5, creditId = "level-3-win" });
        var other = await player.CallAsync("addPoint", new { amount = 2, creditId = "wheel-1" });

        Assert.True(first.GetProperty("success").GetBoolean());
        Assert.True(again.GetProperty("success").GetBoolean());
        Assert.Equal("5", again.GetProperty("data").GetString());
        Assert.Equal("7", other.GetProperty("data").GetString());
        Assert.Equal(7, await player.PointsAsync());
    }

    [SkippableFact]
    public async Task ParallelDeliveriesOfOneCreditPayItOnce()
    {
        var player = await fixture.NewPlayerAsync();
        // Four tickets for the same player, so the deliveries don't all come through one session.
        var sessions = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => player.LoginAgainAsync()));

        // The 24 calls are dealt out in turn, six to each session, and all carry the same credit
        // id. Each must report success, including those that lose the race, yet the total is 10
        // and not 240.
        var answers = await Task.WhenAll(Enumerable.Range(0, 24).Select(i =>
            sessions[i % sessions.Length].CallAsync("addPoint", new { amount = 10, creditId = "one-payout" })));

        Assert.All(answers, a => Assert.True(a.GetProperty("success").GetBoolean()));
        Assert.Equal(10, await player.PointsAsync());
    }

    [SkippableFact]
    public async Task ACreditRefusedAtTheDailyCapIsNotRememberedAsPaid()
    {
        var player = await fixture.NewPlayerAsync();
        // Funding up to the cap uses up the day's allowance, so the next credit is refused
        // whatever its size.
        await player.FundAsync(BackendFixture.DailyEarningCap);

        var refused = await player.CallAsync("addPoint", new { amount = 3, creditId = "late-win" });
        // One day opens a new allowance but also brings the ticket to the end of its 24 hours,
        // hence the new login before the next call.
        fixture.Clock.Advance(TimeSpan.FromDays(1));
        player = await player.LoginAgainAsync();
        var nextDay = await player.CallAsync("addPoint", new { amount = 3, creditId = "late-win" });

        Assert.False(refused.GetProperty("success").GetBoolean());
        Assert.True(nextDay.GetProperty("success").GetBoolean());
        // If the refusal had stored the id, the second attempt would count as a repeat and pay
        // nothing. The extra 3 shows that only paid credits are remembered.
        Assert.Equal(BackendFixture.DailyEarningCap + 3, await player.PointsAsync());
    }

    /// <summary>
    /// Takes the values just outside both ends of the range, 0 and the maximum plus one, and a
    /// negative amount that would otherwise act as a withdrawal.
    /// </summary>
    [SkippableTheory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(BackendFixture.AddPointMaximum + 1)]
    public async Task AddPointRefusesAmountsOutsideOneToTheMaximum(int amount)
    {
        var player = await fixture.NewPlayerAsync();
        // Starting from 5 makes a wrongly applied amount visible: -3 would leave 2.
        await player.FundAsync(5);

        var answer = await player.CallAsync("addPoint", new { amount });

        Assert.Equal("addPoint", answer.GetProperty("type").GetString());
        Assert.False(answer.GetProperty("success").GetBoolean());
        Assert.Contains("between 1 and", answer.GetProperty("data").GetString());
        Assert.Equal(5, await player.PointsAsync());
    }

    [SkippableFact]
    public async Task AddPointStopsAtTheDailyEarningCapUntilTheNextDay()
    {
        var player = await fixture.NewPlayerAsync();
        // One point below the cap, so the next credit lands exactly on it and must still pass,
        // while the one after goes over and is refused.
        await player.FundAsync(BackendFixture.DailyEarningCap - 1);

        var last = await player.CallAsync("addPoint", new { amount = 1 });
        var over = await player.CallAsync("addPoint", new { amount = 1 });

        Assert.True(last.GetProperty("success").GetBoolean());
        Assert.False(over.GetProperty("success").GetBoolean());
        Assert.Contains("Come back in", over.GetProperty("data").GetString());
        Assert.Equal(BackendFixture.DailyEarningCap, await player.PointsAsync());

        fixture.Clock.Advance(TimeSpan.FromDays(1));
        player = await player.LoginAgainAsync();
        Assert.True((await player.CallAsync("addPoint", new { amount = 7 })).GetProperty("success").GetBoolean());
        // The cap limits what is earned in a day, not the balance, which may grow past it on later
        // days.
        Assert.Equal(BackendFixture.DailyEarningCap + 7, await player.PointsAsync());
    }

    [SkippableFact]
    public async Task GetsatRedeemedAndHasDayPassedAnswerAFreshPlayer()
    {
        // The player has no redemptions yet, so the count is "0" and hasDayPassed already answers
        // with success.
        var player = await fixture.NewPlayerAsync();

        var redeemed = await player.CallAsync("getsatRedeemed", recordEvent: true);
        var dayPassed = await player.CallAsync("hasDayPassed");

        Assert.Equal("getsatRedeemed", redeemed.GetProperty("type").GetString());
        Assert.Equal("0", redeemed.GetProperty("data").GetString());
        Assert.Equal("hasDayPassed", dayPassed.GetProperty("type").GetString());
        Assert.True(dayPassed.GetProperty("success").GetBoolean());
    }

    [SkippableFact]
    public async Task UpdateHighScoreKeepsTheBestScoreOnTheLeaderboard()
    {
        var player = await fixture.NewPlayerAsync();

        var first = await player.CallAsync("UpdateHighScore", new { amount = 40 });
        // The answer holds the score that is kept, not the one sent: 12 after 40 gives back "40".
        var lower = await player.CallAsync("UpdateHighScore", new { amount = 12 });
        var negative = await player.CallAsync("UpdateHighScore", new { amount = -1 });
        // Reading the entry through the leaderboard shows that the function feeds the
        // "PlayerScore" statistic. A window of one holds just the player's own row, so index 0 is
        // the right one whatever others have scored.
        var own = await player.PostAsync("/title/leaderboard/around-player", new { StatisticName = "PlayerScore", MaxResultsCount = 1 });

        Assert.True(first.GetProperty("success").GetBoolean());
        Assert.Equal("40", lower.GetProperty("data").GetString());
        Assert.False(negative.GetProperty("success").GetBoolean());
        var entry = (await own.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("Leaderboard")[0];
        Assert.Equal(40, entry.GetProperty("StatValue").GetInt32());
    }

    /// <summary>
    /// Function names are case-sensitive, so "AddPoint" isn't found. "addPoint" exists but is
    /// called here without its parameter, which gives 400 instead of 404.
    /// </summary>
    [SkippableTheory]
    [InlineData("AddPoint", HttpStatusCode.NotFound, "FunctionNotFound")]
    [InlineData("noSuchFunction", HttpStatusCode.NotFound, "FunctionNotFound")]
    [InlineData("addPoint", HttpStatusCode.BadRequest, "InvalidFunctionParameter")]
    public async Task UnknownFunctionsAndMissingParametersAreErrors(string function, HttpStatusCode status, string error)
    {
        var player = await fixture.NewPlayerAsync();

        var response = await player.ExecuteAsync(function);

        Assert.Equal(status, response.StatusCode);
        Assert.Equal(error, (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
    }

    /// <summary>
    /// The first cases break the amount: a number in quotes, a fraction, a value beyond the int
    /// maximum of 2147483647, null, a missing property, and parameters that aren't objects. The
    /// rest have a valid amount of 5, so only the creditId can cause the refusal: a wrong type,
    /// empty, a space, path characters, or too long.
    /// </summary>
    [SkippableTheory]
    [InlineData("{\"amount\":\"5\"}")]
    [InlineData("{\"amount\":2.5}")]
    [InlineData("{\"amount\":99999999999}")]
    [InlineData("{\"amount\":null}")]
    [InlineData("{\"count\":5}")]
    [InlineData("[5]")]
    [InlineData("5")]
    [InlineData("{\"amount\":5,\"creditId\":7}")]
    [InlineData("{\"amount\":5,\"creditId\":\"\"}")]
    [InlineData("{\"amount\":5,\"creditId\":\"a b\"}")]
    [InlineData("{\"amount\":5,\"creditId\":\"../x\"}")]
    [InlineData("{\"amount\":5,\"creditId\":\"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa\"}")]
    public async Task MistypedParametersAreRefusedWithoutCrediting(string parameter)
    {
        var player = await fixture.NewPlayerAsync();
        // The parameter is spliced in as raw JSON so that the server receives it exactly as
        // written in the case; the doubled braces are literal ones in an interpolated string.
        var body = $"{{\"FunctionName\":\"addPoint\",\"FunctionParameter\":{parameter}}}";

        var response = await player.Http.PostAsync("/title/functions/execute",
            new StringContent(body, System.Text.Encoding.UTF8, "application/json"));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("InvalidFunctionParameter", (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
        // Guards against crediting first and validating later, above all where the amount itself
        // is fine and just the creditId is bad.
        Assert.Equal(0, await player.PointsAsync());
    }

    [SkippableFact]
    public async Task TheEventFlagRecordsAPlayerEvent()
    {
        var player = await fixture.NewPlayerAsync();

        await player.CallAsync("getPoints", recordEvent: true);
        // Sent without the flag, so it must not show up; the single row expected below comes from
        // the flagged call.
        await player.CallAsync("hasDayPassed");

        var events = await fixture.ReadColumnAsync("SELECT event_name FROM player_events WHERE player_id = @player", player.PlayerId);

        Assert.Equal(["getPoints"], events);
    }

    /// <summary>
    /// Traces three moments. On day 0 both players record an event; on day 29 the active one
    /// records another and nothing is removed yet; on day 31 its next event clears what is older
    /// than the window. The window thus ends somewhere between 29 and 31 days.
    /// </summary>
    [SkippableFact]
    public async Task PlayerEventsOlderThanTheirWindowGoAsNewOnesComeForEveryPlayer()
    {
        var quiet = await fixture.NewPlayerAsync();
        var active = await fixture.NewPlayerAsync();
        await quiet.CallAsync("getPoints", recordEvent: true);
        await active.CallAsync("getPoints", recordEvent: true);

        fixture.Clock.Advance(TimeSpan.FromDays(29));
        // The old ticket ran out during the 29 days. The quiet player isn't logged in again, since
        // it must stay without any further call.
        active = await active.LoginAgainAsync();
        await active.CallAsync("getsatRedeemed", recordEvent: true);
        Assert.Single(await EventsOf(quiet));
        Assert.Equal(2, (await EventsOf(active)).Count);

        fixture.Clock.Advance(TimeSpan.FromDays(2));
        active = await active.LoginAgainAsync();
        await active.CallAsync("getPoints", recordEvent: true);

        // The quiet player's event is gone although only the other player was active, so the
        // cleanup isn't limited to the caller's own rows.
        Assert.Empty(await EventsOf(quiet));
        // The remaining two are from days 29 and 31. Had the day 0 event survived, "getPoints"
        // would appear twice.
        Assert.Equal(["getPoints", "getsatRedeemed"], (await EventsOf(active)).Order());
    }

    /// <summary>
    /// Reads the table directly. The query sets no row order, so a caller that compares several
    /// names has to sort them first.
    /// </summary>
    private Task<List<string>> EventsOf(Player player) =>
        fixture.ReadColumnAsync("SELECT event_name FROM player_events WHERE player_id = @player", player.PlayerId);
}

public sealed class CloudFunctionTestsOnSqlite(BackendFixture fixture) : CloudFunctionTests<BackendFixture>(fixture);

public sealed class CloudFunctionTestsOnPostgres(PostgresBackendFixture fixture) : CloudFunctionTests<PostgresBackendFixture>(fixture);
