/*
 * Exercises account login, display names, ticket checks and credential storage, mostly through
 * HTTP calls to the backend that the fixture hosts. The tests sit in a generic abstract class, and
 * the two sealed classes at the end bind it to a SQLite or a PostgreSQL fixture, so the same
 * checks run against both stores. xUnit shares one fixture among the tests of a class, so stored
 * accounts and the position of the clock carry over from one test to the next. For that reason
 * tests take random custom ids or new players and don't assume an empty store.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Goo.Backend.Tests.Support;
using Xunit;

namespace Goo.Backend.Tests;

public abstract class AccountTests<TFixture>(TFixture fixture) : IClassFixture<TFixture>
    where TFixture : BackendFixture
{
    [SkippableFact]
    public async Task LoginCreatesTheAccountOnceThenReusesIt()
    {
        // The GUID makes the id new to the shared store; with a fixed id, an earlier run against
        // the same store could make the first login report an existing account.
        var customId = "device-" + Guid.NewGuid().ToString("N");
        var first = await Player.LoginAsync(fixture, customId);
        var second = await Player.LoginAsync(fixture, customId);

        Assert.True(first.Login.GetProperty("NewlyCreated").GetBoolean());
        Assert.False(second.Login.GetProperty("NewlyCreated").GetBoolean());
        Assert.Equal(first.PlayerId, second.PlayerId);
        // Both logins reach one account, yet each gets a ticket of its own, so a ticket identifies
        // a session and not a player.
        Assert.NotEqual(first.Ticket, second.Ticket);
        var currencies = first.Login.GetProperty("VirtualCurrency");
        Assert.Equal(0, currencies.GetProperty("PT").GetInt64());
        Assert.Equal(0, currencies.GetProperty("SR").GetInt64());
    }

    [SkippableFact]
    public async Task LoginReportsTheBalancesOnlyWhenAsked()
    {
        var customId = "device-" + Guid.NewGuid().ToString("N");
        var player = await Player.LoginAsync(fixture, customId);
        // A balance of 7 can be told apart from the 0 that a new account reports.
        await player.FundAsync(7);

        var http = fixture.NewHttpClient();
        // The requests are built by hand so that the flag is under the test's control.
        // CreateAccount can be left out because the helper login above has already made the
        // account.
        var withBalances = await http.PostAsJsonAsync("/title/login",
            new { TitleId = BackendFixture.TitleId, CustomId = customId, GetVirtualCurrency = true });
        var without = await http.PostAsJsonAsync("/title/login", new { TitleId = BackendFixture.TitleId, CustomId = customId });

        var currencies = (await withBalances.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("VirtualCurrency");
        Assert.Equal(7, currencies.GetProperty("PT").GetInt64());
        // Without the flag the property is missing altogether, not null or empty.
        Assert.False((await without.Content.ReadFromJsonAsync<JsonElement>()).TryGetProperty("VirtualCurrency", out _));
    }

    /// <summary>
    /// The first case has the right title but no leave to create the account, so the unknown id
    /// gives 404. The second allows creation and is still refused with 400, which shows that
    /// CreateAccount doesn't get round a wrong title.
    /// </summary>
    [SkippableTheory]
    [InlineData("GOO", false, HttpStatusCode.NotFound, "AccountNotFound")]
    [InlineData("OTHER", true, HttpStatusCode.BadRequest, "InvalidTitleId")]
    public async Task LoginIsRefusedForAnUnknownAccountOrTitle(string titleId, bool createAccount, HttpStatusCode status, string error)
    {
        var response = await fixture.NewHttpClient().PostAsJsonAsync("/title/login",
            new { TitleId = titleId, CustomId = "never-seen-" + Guid.NewGuid(), CreateAccount = createAccount });

        Assert.Equal(status, response.StatusCode);
        Assert.Equal(error, (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
    }

    [SkippableFact]
    public async Task AccountInfoShowsTheDisplayNameOnceSet()
    {
        var player = await fixture.NewPlayerAsync();
        var before = await player.Http.GetFromJsonAsync<JsonElement>("/title/account");
        // An account without a name leaves the property out, so clients have to test for its
        // presence.
        Assert.False(before.TryGetProperty("DisplayName", out _));

        var name = "Gooey" + Random.Shared.Next(100000);
        // The name is sent with two spaces before and one after it, and is expected back without
        // them, so the server trims before it stores.
        var set = await player.PostAsync("/title/display-name", new { DisplayName = "  " + name + " " });
        Assert.Equal(HttpStatusCode.OK, set.StatusCode);

        var after = await player.Http.GetFromJsonAsync<JsonElement>("/title/account");
        Assert.Equal(name, after.GetProperty("DisplayName").GetString());
        Assert.Equal(player.PlayerId, after.GetProperty("PlayerId").GetString());
    }

    [SkippableTheory]
    [InlineData("ab", HttpStatusCode.BadRequest, "InvalidDisplayName")]
    [InlineData("   ", HttpStatusCode.BadRequest, "InvalidDisplayName")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", HttpStatusCode.BadRequest, "InvalidDisplayName")]
    [InlineData("tab\tname", HttpStatusCode.BadRequest, "InvalidDisplayName")]
    [InlineData("zero\u200Bwidth", HttpStatusCode.BadRequest, "InvalidDisplayName")]
    [InlineData("\uFEFFAnn", HttpStatusCode.BadRequest, "InvalidDisplayName")]
    [InlineData("Ann\u2060Lee", HttpStatusCode.BadRequest, "InvalidDisplayName")]
    [InlineData("evil\u202Egnp.exe", HttpStatusCode.BadRequest, "InvalidDisplayName")]
    [InlineData("iso\u2066late\u2069", HttpStatusCode.BadRequest, "InvalidDisplayName")]
    [InlineData("mark\u200Fer", HttpStatusCode.BadRequest, "InvalidDisplayName")]
    [InlineData("TakenName", HttpStatusCode.Conflict, "NameNotAvailable")]
    [InlineData("takenNAME", HttpStatusCode.Conflict, "NameNotAvailable")]
    public async Task DisplayNamesAreRefusedWithAReadableReport(string name, HttpStatusCode status, string error)
    {
        var owner = await fixture.NewPlayerAsync();
        // The result is left unchecked on purpose: when an earlier case has already claimed the
        // name in the shared store, this call is refused. Either way the name then belongs to
        // somebody other than the player under test.
        await owner.PostAsync("/title/display-name", new { DisplayName = "TakenName" });
        var player = await fixture.NewPlayerAsync();

        var response = await player.PostAsync("/title/display-name", new { DisplayName = name });

        Assert.Equal(status, response.StatusCode);
        var body = await response.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(error, body.GetProperty("error").GetString());
        Assert.EndsWith(".", body.GetProperty("errorMessage").GetString());
        var account = await player.Http.GetFromJsonAsync<JsonElement>("/title/account");
        // A refused name must leave no trace on the account, so the property is still missing.
        Assert.False(account.TryGetProperty("DisplayName", out _));
    }

    [SkippableFact]
    public async Task APlayerMayKeepTheirOwnNameInAnotherCase()
    {
        var player = await fixture.NewPlayerAsync();
        await player.PostAsync("/title/display-name", new { DisplayName = "MyOwnName" });

        // The new name differs from the held one only in case, which is a conflict when another
        // player asks for it. The uniqueness check therefore has to leave out the caller's own
        // account.
        var response = await player.PostAsync("/title/display-name", new { DisplayName = "MYOWNNAME" });

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    /// <summary>
    /// Null sends no header at all; the others are a scheme without a ticket, a ticket that was
    /// never issued, and a different scheme.
    /// </summary>
    [SkippableTheory]
    [InlineData(null)]
    [InlineData("Bearer")]
    [InlineData("Bearer not-a-ticket")]
    [InlineData("Basic dXNlcjpwYXNz")]
    public async Task CallsWithoutAValidTicketAreRefused(string? authorization)
    {
        var http = fixture.NewHttpClient();
        if (authorization is not null)
        {
            // Adding without validation sends the value just as the case spells it, with no header
            // parsing on the client side.
            http.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", authorization);
        }

        var account = await http.GetAsync("/title/account");
        // The bodies are well formed, so a 401 here comes from the missing ticket and not from a
        // bad parameter.
        var function = await http.PostAsJsonAsync("/title/functions/execute", new { FunctionName = "addPoint", FunctionParameter = new { amount = 5 } });
        var board = await http.PostAsJsonAsync("/title/leaderboard", new { StatisticName = "PlayerScore" });

        foreach (var response in new[] { account, function, board })
        {
            Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
            Assert.Equal("NotAuthenticated", (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
        }
    }

    [SkippableFact]
    public async Task TicketsExpireAfterTheSessionLifetime()
    {
        var player = await fixture.NewPlayerAsync();
        // Shows that the ticket works before the clock moves; otherwise the later 401 would prove
        // nothing about expiry.
        Assert.Equal(HttpStatusCode.OK, (await player.Http.GetAsync("/title/account")).StatusCode);

        // One second past 24 hours puts the ticket beyond its lifetime without touching the exact
        // boundary. The clock belongs to the shared fixture and isn't set back, so later tests
        // start from the advanced time.
        fixture.Clock.Advance(TimeSpan.FromHours(24) + TimeSpan.FromSeconds(1));

        Assert.Equal(HttpStatusCode.Unauthorized, (await player.Http.GetAsync("/title/account")).StatusCode);
        // The GUID makes this a new account, so the check shows that a ticket issued at the later
        // time is accepted, not that the old one revives.
        var again = await Player.LoginAsync(fixture, "reuse-after-expiry-" + Guid.NewGuid());
        Assert.Equal(HttpStatusCode.OK, (await again.Http.GetAsync("/title/account")).StatusCode);
    }

    [SkippableFact]
    public async Task TicketsAndDeviceIdsAreStoredOnlyAsHashes()
    {
        var customId = "device-" + Guid.NewGuid().ToString("N");
        var player = await Player.LoginAsync(fixture, customId);

        var database = await fixture.DumpStoreAsync();

        // Finding the player id proves that the dump holds this account; the two absence checks
        // below would also pass on an empty dump.
        Assert.Contains(player.PlayerId, database);

        Assert.DoesNotContain(customId, database);
        Assert.DoesNotContain(player.Ticket, database);
    }
}

/// <summary>
/// xUnit can't run the abstract base, so a concrete class per store is needed, and each gets a
/// fixture instance of its own.
/// </summary>
public sealed class AccountTestsOnSqlite(BackendFixture fixture) : AccountTests<BackendFixture>(fixture);

public sealed class AccountTestsOnPostgres(PostgresBackendFixture fixture) : AccountTests<PostgresBackendFixture>(fixture);
