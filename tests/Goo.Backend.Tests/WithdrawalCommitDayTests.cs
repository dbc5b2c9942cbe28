/*
 * Checks that a withdrawal counts against the day on which its debit commits, even if the request
 * was built the day before. The base class holds the single scenario and a settable clock, and
 * each subclass opens and closes its own kind of store. xUnit calls InitializeAsync before the
 * test and DisposeAsync after it. The clock and the WithdrawalDays built on it are shared by every
 * request.
 */
using Goo.Backend.CloudFunctions;
using Goo.Backend.Settings;
using Goo.Backend.Storage;
using Goo.Backend.Tests.Support;
using Xunit;

namespace Goo.Backend.Tests;

// The withdrawal day is decided where the debit commits, not where the request was made.
public abstract class WithdrawalCommitDayTests : IAsyncLifetime
{
    private const int Allowance = 200;
    /// <summary>
    /// One second before midnight UTC, so a small step of the clock is enough to change the day.
    /// </summary>
    private readonly TestClock clock = new(new DateTimeOffset(2025, 3, 10, 23, 59, 59, TimeSpan.Zero));
    private readonly WithdrawalDays days;
    private SqlBackendStore? store;

    protected WithdrawalCommitDayTests() => days = new WithdrawalDays(new BackendSettings(), clock);

    public async Task InitializeAsync() => store = await OpenStoreAsync();

    /// <summary>
    /// The store is disposed before its directory or database is removed, as open connections could
    /// block the removal.
    /// </summary>
    public async Task DisposeAsync()
    {
        store?.Dispose();
        await CloseStoreAsync();
    }

    [SkippableFact]
    public async Task ARequestMadeBeforeMidnightThatCommitsAfterANewDaysWithdrawalCountsAgainstTheNewDay()
    {
        Skip.If(this.store is null, TestPostgres.SkipReason);
        var store = this.store;
        var now = clock.GetUtcNow();
        var login = await store.LoginAsync("device", true, new NewSession("ticket", now.AddDays(2)), now);
        var player = login!.PlayerId;
        await store.LinkWalletAsync(player, new WalletUser("latewallet", "late@example.com"));
        await store.AddPointsAsync(new EarningRequest(player, 1000, int.MaxValue, days));
        // Built while it is still 10 March but sent only after the clock has moved. It carries the
        // days object, not a day number, so the day can be worked out at commit.
        var madeYesterday = Withdrawal(player, 50);

        // Moves the clock to 00:00:01 on 11 March.
        clock.Advance(TimeSpan.FromSeconds(2));
        var first = await store.WithdrawAsync(Withdrawal(player, 100));
        var late = await store.WithdrawAsync(madeYesterday);
        // The new day already holds 100 + 50 = 150, so another 100 would make 250, above the
        // allowance of 200. Had the late 50 been booked on the old day, this request would reach
        // exactly 200 and be paid.
        var beyond = await store.WithdrawAsync(Withdrawal(player, 100));

        Assert.Equal(WithdrawalStatus.Paid, first.Status);
        Assert.Equal(WithdrawalStatus.Paid, late.Status);
        Assert.Equal(WithdrawalStatus.BeyondAllowance, beyond.Status);
        var balances = await store.GetBalancesAsync(player);
        Assert.Equal(150, balances.RedeemedOn(days.Today()));
        Assert.Equal(850, balances.Points);
    }

    // Null when this store cannot run here.
    private protected abstract Task<SqlBackendStore?> OpenStoreAsync();

    /// <summary>
    /// Also called when OpenStoreAsync returned null, so an implementation must cope with having
    /// nothing to clean up.
    /// </summary>
    protected abstract Task CloseStoreAsync();

    private WithdrawalRequest Withdrawal(string playerId, int amount) => new(playerId, amount, Allowance, "client", days);
}

public sealed class WithdrawalCommitDayTestsOnSqlite : WithdrawalCommitDayTests
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "goo-backend-tests", Guid.NewGuid().ToString("N"));

    private protected override Task<SqlBackendStore?> OpenStoreAsync() =>
        Task.FromResult<SqlBackendStore?>(new SqliteBackendStore(Path.Combine(directory, "backend.db")));

    protected override Task CloseStoreAsync()
    {
        Directory.Delete(directory, recursive: true);
        return Task.CompletedTask;
    }
}

public sealed class WithdrawalCommitDayTestsOnPostgres : WithdrawalCommitDayTests
{
    /// <summary>
    /// Stays null until a database has been created, which tells CloseStoreAsync whether there is
    /// one to drop.
    /// </summary>
    private string? connectionString;

    private protected override async Task<SqlBackendStore?> OpenStoreAsync()
    {
        if (!TestPostgres.Available)
        {
            return null;
        }

        connectionString = await TestPostgres.CreateDatabaseAsync();
        return new PostgresBackendStore(connectionString);
    }

    protected override async Task CloseStoreAsync()
    {
        if (connectionString is not null)
        {
            await TestPostgres.DropDatabaseAsync(connectionString);
        }
    }
}
