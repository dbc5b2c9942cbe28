/*
 * Checks that two backend instances sharing one PostgreSQL database behave as one: tickets,
 * wallets, records, balances and the daily allowance must agree whichever instance is asked. Two
 * tests use the process pair kept by the class fixture. The two that depend on time start embedded
 * instances on a database of their own, with a test clock handed to both. Tests log a player in on
 * one instance, address the same player through the other, and compare answers, balances and the
 * wallet's payment list. Without PostgreSQL the fixture stays empty, so each test must ask to be
 * skipped before it touches an instance.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Goo.Backend.Tests.Support;
using Xunit;

namespace Goo.Backend.Tests;

// Two backend processes on one PostgreSQL database, as a deployment behind a load balancer runs them.
public sealed class TwoInstancesFixture : IAsyncLifetime
{
    /// <summary>
    /// Goes into the settings as DailyAllowance and is also the figure the day-change test counts
    /// to. The split test has its result written out as 200, so the two must change together.
    /// </summary>
    public const int Allowance = 200;

    /// <summary>
    /// Stays null when no database was created, which tells DisposeAsync that there is nothing to
    /// drop.
    /// </summary>
    private string? connectionString;

    /// <summary>
    /// Null, despite the declared type, while PostgreSQL is unavailable; the same holds for Second.
    /// </summary>
    public BackendProcess First { get; private set; } = null!;

    public BackendProcess Second { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        if (!TestPostgres.Available)
        {
            return;
        }

        connectionString = await TestPostgres.CreateDatabaseAsync();
        // Both start at once: the schema must come out whole, once.
        var instances = await Task.WhenAll(BackendProcess.StartAsync(Settings(connectionString)),
            BackendProcess.StartAsync(Settings(connectionString)));
        (First, Second) = (instances[0], instances[1]);
    }

    /// <summary>
    /// The instances stop before the database is dropped, because PostgreSQL refuses a plain drop
    /// while connections are open. The null filter covers the run in which InitializeAsync returned
    /// early.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var instance in new[] { First, Second }.Where(instance => instance is not null))
        {
            await instance.DisposeAsync();
        }

        if (connectionString is not null)
        {
            await TestPostgres.DropDatabaseAsync(connectionString);
        }
    }

    /// <summary>
    /// Builds a new dictionary on each call, so a caller may add keys without touching another
    /// instance's settings. The very high caps keep other limits from ending a test before the
    /// allowance does: one test alone may send thousands of withdrawals from one address. Without
    /// dayStartsAtUtc the key is left out altogether.
    /// </summary>
    public static Dictionary<string, string> Settings(string connectionString, string? dayStartsAtUtc = null)
    {
        var settings = new Dictionary<string, string>
        {
            ["Storage"] = "postgres",
            ["PostgresConnectionString"] = connectionString,
            ["DailyAllowance"] = Allowance.ToString(CultureInfo.InvariantCulture),
            ["DailyEarningCap"] = "100000000",
            ["LoginLimit"] = "100000000",
            ["FunctionCallLimit"] = "100000000",
            ["MaxConnectionsPerAddress"] = "100000",
            ["WalletProvider:Clients:0:ClientId"] = BackendFixture.WalletClientId,
            ["WalletProvider:Clients:0:ClientSecret"] = BackendFixture.WalletSecret,
            ["WalletProvider:Clients:0:RedirectUris:0"] = BackendFixture.RedirectUri,
            ["WalletClient:ClientId"] = BackendFixture.WalletClientId,
            ["WalletClient:ClientSecret"] = BackendFixture.WalletSecret,
        };
        if (dayStartsAtUtc is not null)
        {
            settings["DayStartsAtUtc"] = dayStartsAtUtc;
        }

        return settings;
    }
}

public sealed class MultiInstanceTests(TwoInstancesFixture fixture) : IClassFixture<TwoInstancesFixture>
{
    [SkippableFact]
    public async Task ParallelWithdrawalsSplitAcrossBothInstancesNeverPassTheAllowanceOrTheBalance()
    {
        TestPostgres.SkipUnlessAvailable();
        var over = new List<string>();
        // A race may not show in one attempt, hence many trials, with failures gathered and
        // reported together. In even trials 50 withdrawals of 10 ask for 500 of 1000 points, so
        // the allowance stops them at 200. In odd trials 35 points cover three withdrawals, so 30
        // is paid and 5 remain.
        for (var trial = 0; trial < 100; trial++)
        {
            // Alternately the allowance and the balance is what runs out.
            var (funded, amount, expectedPaid) = trial % 2 == 0 ? (1000, 10, 200) : (35, 10, 30);
            // A new player in each trial starts with an unspent allowance and an empty balance.
            var onFirst = await Player.LoginAsync(fixture.First, "split-" + Guid.NewGuid().ToString("N"));
            var onSecond = onFirst.On(fixture.Second);
            var tag = "split" + trial + Guid.NewGuid().ToString("N")[..8];
            await LinkWalletAsync(onSecond, tag, browserSide: fixture.First);
            await onSecond.CallAsync("addPoint", new { amount = funded });
            // Fifty separate clients, 25 on each instance, so that the withdrawals compete both
            // within an instance and between the two.
            var clients = Enumerable.Range(0, 50).Select(i => onFirst.On(i % 2 == 0 ? fixture.First : fixture.Second)).ToList();

            var answers = await Task.WhenAll(clients.Select(client => client.CallAsync("withdraw", new { amount })));
            clients.ForEach(client => client.Http.Dispose());

            // The sum the callers were told they got. It must match the points taken, the redeemed
            // total and the wallet's own ledger, which are read partly through one instance and
            // partly through the other.
            var paid = answers.Count(answer => answer.GetProperty("success").GetBoolean()) * amount;
            var points = await onFirst.PointsAsync();
            var redeemed = await onSecond.RedeemedAsync();
            var ledger = (await PaymentsAsync(fixture.Second, tag)).Sum();
            if (paid != expectedPaid || points != funded - paid || redeemed != paid || ledger != paid || points < 0)
            {
                over.Add($"trial {trial}: paid {paid} (expected {expectedPaid}), points {points}, SR {redeemed}, ledger {ledger}");
            }
        }

        Assert.Empty(over);
    }

    [SkippableFact]
    public async Task ATicketFromOneInstanceWorksOnTheOtherAndAWalletLinkedOnOneIsSeenByBoth()
    {
        TestPostgres.SkipUnlessAvailable();
        var onFirst = await Player.LoginAsync(fixture.First, "roam-" + Guid.NewGuid().ToString("N"));
        var onSecond = onFirst.On(fixture.Second);
        var tag = "roam" + Guid.NewGuid().ToString("N")[..10];

        // Each step runs on a different instance from the one before: points are added on the
        // second and withdrawn on the first, and the 40 - 25 = 15 left over is read back on the
        // second.
        await LinkWalletAsync(onFirst, tag, browserSide: fixture.Second);
        await onSecond.CallAsync("addPoint", new { amount = 40 });
        var paid = await onFirst.CallAsync("withdraw", new { amount = 25 });

        Assert.True(paid.GetProperty("success").GetBoolean(), paid.ToString());
        Assert.Equal(15, await onSecond.PointsAsync());
        Assert.Equal(HttpStatusCode.OK, (await onSecond.Http.GetAsync("/title/account")).StatusCode);
        var record = await onFirst.Http.PutAsync($"/rtdb/{tag}.json",
            new StringContent($$"""{"GamerTag":"{{tag}}","Email":"{{tag}}@example.com"}""", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.OK, record.StatusCode);
        Assert.Contains(tag + "@example.com", await onSecond.Http.GetStringAsync($"/rtdb/{tag}.json"));
    }

    [SkippableFact]
    public async Task AnExpiredTicketIsRefusedByBothInstances()
    {
        TestPostgres.SkipUnlessAvailable();
        var database = await TestPostgres.CreateDatabaseAsync();
        var settings = TwoInstancesFixture.Settings(database);
        settings["SessionLifetime"] = "00:00:03";
        // Both instances get this one clock, so expiry is reached by advancing it and not by
        // waiting.
        var clock = new TestClock(new DateTimeOffset(2025, 3, 10, 12, 0, 0, TimeSpan.Zero));
        try
        {
            // Declared inside the try, so both instances are disposed before the finally block
            // drops their database.
            await using var first = await EmbeddedInstance.StartAsync(settings, clock);
            await using var second = await EmbeddedInstance.StartAsync(settings, clock);
            var onFirst = await Player.LoginAsync(first, "expiring-" + Guid.NewGuid().ToString("N"));
            var onSecond = onFirst.On(second);
            // Both instances accept the ticket once while it is valid, so a copy remembered by
            // either would show up in the refusals below.
            Assert.Equal(HttpStatusCode.OK, (await onSecond.Http.GetAsync("/title/account")).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await onFirst.Http.GetAsync("/title/account")).StatusCode);

            // Two of the three seconds have passed, so the ticket still holds; the next step makes
            // it four.
            clock.Advance(TimeSpan.FromSeconds(2));
            Assert.Equal(HttpStatusCode.OK, (await onSecond.Http.GetAsync("/title/account")).StatusCode);

            clock.Advance(TimeSpan.FromSeconds(2));
            Assert.Equal(HttpStatusCode.Unauthorized, (await onFirst.Http.GetAsync("/title/account")).StatusCode);
            Assert.Equal(HttpStatusCode.Unauthorized, (await onSecond.Http.GetAsync("/title/account")).StatusCode);
        }
        finally
        {
            await TestPostgres.DropDatabaseAsync(database);
        }
    }

    // The day turns while both instances pay out: each day pays its allowance once, no more.
    [SkippableFact]
    public async Task ADayChangeUnderLoadOpensExactlyOneNewAllowance()
    {
        TestPostgres.SkipUnlessAvailable();
        var clock = new TestClock(new DateTimeOffset(2025, 3, 10, 12, 0, 0, TimeSpan.Zero));
        // One minute after the clock's start, 12:01:00, which is also passed to both instances as
        // the time their day begins.
        var turn = clock.GetUtcNow().AddMinutes(1);
        var database = await TestPostgres.CreateDatabaseAsync();
        var settings = TwoInstancesFixture.Settings(database, turn.TimeOfDay.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture));
        try
        {
            await using var first = await EmbeddedInstance.StartAsync(settings, clock);
            await using var second = await EmbeddedInstance.StartAsync(settings, clock);
            var onFirst = await Player.LoginAsync(first, "turn-" + Guid.NewGuid().ToString("N"));
            var onSecond = onFirst.On(second);
            var tag = "turn" + Guid.NewGuid().ToString("N")[..10];
            await LinkWalletAsync(onSecond, tag, browserSide: first);
            // More than two allowances, 400 in all, so the balance never becomes the reason for a
            // refusal.
            await onFirst.CallAsync("addPoint", new { amount = 1000 });

            // The clock jumps over the turn as soon as the first day's allowance is paid, with calls
            // still in flight on both instances; each client stops at the first call sent after the
            // jump that is refused, so the new day's allowance is used up too. The cap on calls ends
            // a run whose first day never fills, so the checks below name the fault.
            var paid = 0;
            // Shared with the other two counters by all sixteen loops, which is why they go
            // through Interlocked and Volatile.
            var turned = 0;
            var calls = 0;
            var clients = Enumerable.Range(0, 16).Select(i => onFirst.On(i % 2 == 0 ? first : second)).ToList();
            await Task.WhenAll(clients.Select(async client =>
            {
                while (Interlocked.Increment(ref calls) < 5000)
                {
                    // Read before the call is sent. A call sent before the jump may be refused for
                    // the old day's allowance, and stopping on that answer could leave the new
                    // allowance unspent.
                    var afterTurn = Volatile.Read(ref turned) == 1;
                    var answer = await client.CallAsync("withdraw", new { amount = 1 });
                    if (answer.GetProperty("success").GetBoolean())
                    {
                        // Increment hands each success its own number, so exactly one client sees
                        // 200 and the clock jumps once, landing precisely on the turn.
                        if (Interlocked.Increment(ref paid) == TwoInstancesFixture.Allowance)
                        {
                            clock.Advance(turn - clock.GetUtcNow());
                            // Set only after the clock has moved, so a client that reads 1 knows
                            // its next call falls in the new day.
                            Volatile.Write(ref turned, 1);
                        }
                    }
                    else if (afterTurn)
                    {
                        return;
                    }
                }
            }));
            clients.ForEach(client => client.Http.Dispose());

            var payments = await PaymentListAsync(second, tag);
            // A payment stamped exactly at the turn belongs to the new day, hence the strict
            // comparison here and the inclusive one below.
            var before = payments.Where(payment => payment.At < turn).Sum(payment => payment.Amount);
            var after = payments.Where(payment => payment.At >= turn).Sum(payment => payment.Amount);
            Assert.Equal(TwoInstancesFixture.Allowance, before);
            Assert.Equal(TwoInstancesFixture.Allowance, after);
            // Expects 200 although 400 was paid in all: the redeemed figure covers the current day
            // only, while the points balance has lost both days' payments and stands at 600.
            Assert.Equal(TwoInstancesFixture.Allowance, await onFirst.RedeemedAsync());
            Assert.Equal(1000 - 2 * TwoInstancesFixture.Allowance, await onSecond.PointsAsync());
        }
        finally
        {
            await TestPostgres.DropDatabaseAsync(database);
        }
    }

    // The browser steps on one instance, the code exchange on the other.
    private static async Task LinkWalletAsync(Player game, string tag, IBackendAddress browserSide) =>
        Assert.True((await game.LinkWalletAsync(tag, browserSide)).GetProperty("success").GetBoolean());

    private static async Task<IEnumerable<long>> PaymentsAsync(IBackendAddress instance, string tag) =>
        (await PaymentListAsync(instance, tag)).Select(payment => payment.Amount);

    /// <summary>
    /// Asks the wallet side with the client's id and secret as Basic credentials, not with a
    /// player's ticket, which gives a view of the payments apart from the game's own figures. Times
    /// are read as DateTimeOffset, so they compare with the turn as instants.
    /// </summary>
    private static async Task<List<(long Amount, DateTimeOffset At)>> PaymentListAsync(IBackendAddress instance, string tag)
    {
        var http = instance.NewHttpClient();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Basic",
            Convert.ToBase64String(Encoding.UTF8.GetBytes($"{BackendFixture.WalletClientId}:{BackendFixture.WalletSecret}")));
        var ledger = await http.GetFromJsonAsync<JsonElement>($"{BackendFixture.WalletBase}v0/payments?gamertag={tag}");
        return ledger.GetProperty("payments").EnumerateArray()
            .Select(payment => (payment.GetProperty("amount").GetInt64(), payment.GetProperty("createdAt").GetDateTimeOffset()))
            .ToList();
    }
}
