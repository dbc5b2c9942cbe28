/*
 * Checks the withdraw function against the balance, the daily allowance of 200 and the wallet
 * link, both in sequence and under parallel requests. Tests create a player, usually link a wallet
 * and add points, then call functions over HTTP and compare the answer with the points, the
 * redeemed amount and often the provider's payment ledger. The tests of a class share one fixture
 * and its clock, so each test uses a new player, and a random gamertag where it links a wallet.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Goo.Backend.Tests.Support;
using Xunit;

namespace Goo.Backend.Tests;

public abstract class WithdrawalTests<TFixture>(TFixture fixture) : IClassFixture<TFixture>
    where TFixture : BackendFixture
{
    private const string NoWallet = "please login with ZEBEDEE";

    /// <summary>
    /// Columns are the points added, the amount already withdrawn today, the amount asked for,
    /// whether it is paid, and the points and redeemed total afterwards. With 230 and 180 before,
    /// 50 points are left: asking for 20 reaches exactly 200 and is paid, while 21 would make 201
    /// and is refused although the balance covers it. Zero, negative amounts and more than the
    /// balance are refused without changing anything.
    /// </summary>
    [SkippableTheory]
    [InlineData(250, 0, 200, true, 50, 200)]
    [InlineData(230, 180, 20, true, 30, 200)]
    [InlineData(30, 0, 30, true, 0, 30)]
    [InlineData(50, 0, 0, false, 50, 0)]
    [InlineData(50, 0, -5, false, 50, 0)]
    [InlineData(230, 180, 21, false, 50, 180)]
    [InlineData(10, 0, 11, false, 10, 0)]
    public async Task WithdrawPaysWithinTheBalanceAndTheDaysAllowance(
        int funded, int redeemedBefore, int amount, bool paid, long pointsAfter, long redeemedAfter)
    {
        var player = await fixture.NewPlayerAsync();
        var tag = "tag" + Guid.NewGuid().ToString("N")[..10];
        await player.LinkWalletAsync(tag);
        await player.FundAsync(funded);
        // A withdrawal of zero is itself refused, so the preparing call is left out when nothing
        // was redeemed before.
        if (redeemedBefore > 0)
        {
            Assert.True((await player.CallAsync("withdraw", new { amount = redeemedBefore })).GetProperty("success").GetBoolean());
        }

        var answer = await player.CallAsync("withdraw", new { amount });

        Assert.Equal("withdraw", answer.GetProperty("type").GetString());
        Assert.Equal(paid, answer.GetProperty("success").GetBoolean());
        Assert.False(string.IsNullOrWhiteSpace(answer.GetProperty("data").GetString()));
        Assert.Equal(pointsAfter, await player.PointsAsync());
        Assert.Equal(redeemedAfter, await player.RedeemedAsync());
        // The ledger must agree with the redeemed total, so a refused withdrawal may not leave a
        // payment behind.
        Assert.Equal(redeemedAfter, (await PaymentsToAsync(tag)).Sum());
    }

    /// <summary>
    /// The row with 0 asks for an amount that is invalid in itself, yet the answer is still about
    /// the wallet: the missing link is reported ahead of the amount.
    /// </summary>
    [SkippableTheory]
    [InlineData(0)]
    [InlineData(20)]
    public async Task WithoutALinkedWalletWithdrawAsksForTheWalletLogin(int funded)
    {
        var player = await fixture.NewPlayerAsync();
        if (funded > 0)
        {
            await player.FundAsync(funded);
        }

        var answer = await player.CallAsync("withdraw", new { amount = funded });

        Assert.Equal(NoWallet, answer.GetProperty("data").GetString());
        Assert.False(answer.GetProperty("success").GetBoolean());
        Assert.Equal(funded, await player.PointsAsync());
    }

    /// <summary>
    /// Once the allowance is used up, even 0 and -3 get the day answer, of type "hasDayPassed".
    /// With allowance left, the same kind of amounts are refused under type "withdraw", as the
    /// first theory shows.
    /// </summary>
    [SkippableTheory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-3)]
    public async Task AUsedAllowanceIsAnsweredAsTheDayCheck(int amount)
    {
        var player = await fixture.NewPlayerAsync();
        await player.LinkWalletAsync("full" + Guid.NewGuid().ToString("N")[..8]);
        await player.FundAsync(300);
        await player.CallAsync("withdraw", new { amount = 200 });

        // The game asks for what is left of the allowance: 0 once it is used.
        var again = await player.CallAsync("withdraw", new { amount });
        var dayPassed = await player.CallAsync("hasDayPassed");

        Assert.Equal("hasDayPassed", again.GetProperty("type").GetString());
        Assert.False(again.GetProperty("success").GetBoolean());
        Assert.StartsWith("You have withdrawn your 200 sats for today. Next day in ", again.GetProperty("data").GetString());
        Assert.False(dayPassed.GetProperty("success").GetBoolean());
        Assert.Equal(100, await player.PointsAsync());
    }

    [SkippableFact]
    public async Task RedeemedFallsBackToZeroOnANewDayButSetsatRedeemedCannotReopenToday()
    {
        var player = await fixture.NewPlayerAsync();
        await player.LinkWalletAsync("day" + Guid.NewGuid().ToString("N")[..8]);
        await player.FundAsync(500);
        await player.CallAsync("withdraw", new { amount = 150 });

        // On the same day the reset is refused and the 150 stays, so 51 more would make 201 and
        // must fail.
        var sameDayReset = await player.CallAsync("setsatRedeemed");
        Assert.False(sameDayReset.GetProperty("success").GetBoolean());
        Assert.Equal(150, await player.RedeemedAsync());
        Assert.False((await player.CallAsync("withdraw", new { amount = 51 })).GetProperty("success").GetBoolean());

        fixture.Clock.Advance(TimeSpan.FromDays(1));
        // Login holds the answer to the login, so a new login is needed to see what the server
        // reports on the new day.
        player = await player.LoginAgainAsync();

        Assert.Equal(0, player.Login.GetProperty("VirtualCurrency").GetProperty("SR").GetInt64());
        Assert.Equal(0, await player.RedeemedAsync());
        Assert.True((await player.CallAsync("hasDayPassed")).GetProperty("success").GetBoolean());
        Assert.True((await player.CallAsync("setsatRedeemed")).GetProperty("success").GetBoolean());
        Assert.True((await player.CallAsync("withdraw", new { amount = 200 })).GetProperty("success").GetBoolean());
        Assert.Equal(200, await player.RedeemedAsync());
        // 500 - 150 - 200 = 150: the new day restores the allowance, not the points.
        Assert.Equal(150, await player.PointsAsync());
    }

    /// <summary>
    /// In the first row the allowance is the limit: 200 / 10 lets 20 of the 50 requests through. In
    /// the second it is the balance: 35 points pay for three withdrawals of 10, and the remaining 5
    /// stay.
    /// </summary>
    [SkippableTheory]
    [InlineData(1000, 10, 200)]
    [InlineData(35, 10, 30)]
    public async Task ParallelWithdrawalsNeverExceedTheAllowanceOrTheBalance(int funded, int amount, int expectedPaid)
    {
        var player = await fixture.NewPlayerAsync();
        var tag = "par" + Guid.NewGuid().ToString("N")[..8];
        await player.LinkWalletAsync(tag);
        await player.FundAsync(funded);
        // Fifty separate connections, each with the same ticket, all asking at once.
        var clients = Enumerable.Range(0, 50).Select(_ =>
        {
            var http = fixture.NewHttpClient();
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", player.Ticket);
            // ToList creates the clients up front, so that the requests start close together
            // instead of each waiting for its client to be built.
            return http;
        }).ToList();

        var answers = await Task.WhenAll(clients.Select(async http =>
        {
            var response = await http.PostAsJsonAsync("/title/functions/execute",
                new { FunctionName = "withdraw", FunctionParameter = new { amount } });
            // A response without a FunctionResult makes GetProperty throw, so a request that loses
            // the race must still get a regular refusal and not a server error.
            return (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("FunctionResult");
        }));

        Assert.Equal(expectedPaid / amount, answers.Count(answer => answer.GetProperty("success").GetBoolean()));
        Assert.Equal(expectedPaid, await player.RedeemedAsync());
        Assert.Equal(funded - expectedPaid, await player.PointsAsync());
        // Checked apart from the balances, since a payment sent twice or without a debit would
        // show only in the ledger.
        Assert.Equal(expectedPaid, (await PaymentsToAsync(tag)).Sum());
    }

    /// <summary>
    /// Reads the ledger with the client's Basic credentials, on a fresh client so that they do not
    /// mix with a player's ticket. A gamertag with no payments gives an empty sequence, whose sum
    /// is 0.
    /// </summary>
    private async Task<IEnumerable<long>> PaymentsToAsync(string gamerTag)
    {
        var http = fixture.NewHttpClient();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Basic",
            Convert.ToBase64String(Encoding.UTF8.GetBytes($"{BackendFixture.WalletClientId}:{BackendFixture.WalletSecret}")));
        var ledger = await http.GetFromJsonAsync<JsonElement>($"{BackendFixture.WalletBase}v0/payments?gamertag={gamerTag}");
        return ledger.GetProperty("payments").EnumerateArray().Select(payment => payment.GetProperty("amount").GetInt64());
    }
}

/// <summary>
/// The sealed classes only choose the fixture. Each gets its own instance, so moving the clock in
/// one does not affect the other.
/// </summary>
public sealed class WithdrawalTestsOnSqlite(BackendFixture fixture) : WithdrawalTests<BackendFixture>(fixture);

public sealed class WithdrawalTestsOnPostgres(PostgresBackendFixture fixture) : WithdrawalTests<PostgresBackendFixture>(fixture);
