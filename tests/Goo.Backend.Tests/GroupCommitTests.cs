/*
 * Drives the SQLite store directly, without an HTTP host, with many writes at once and with writes
 * still pending at disposal. xUnit creates a new instance of the class for each test, so each
 * works in its own temporary directory with its own store. Equal credits serve as the probe: every
 * write returns the balance it produced, which reveals whether it saw the ones before it.
 */
using Goo.Backend.CloudFunctions;
using Goo.Backend.Settings;
using Goo.Backend.Storage;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Goo.Backend.Tests;

// Writes queued together share one commit; each must still answer as if it ran alone.
public sealed class GroupCommitTests : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "goo-backend-tests", Guid.NewGuid().ToString("N"));
    private readonly SqliteBackendStore store;

    public GroupCommitTests() => store = new SqliteBackendStore(Path.Combine(directory, "backend.db"));

    public void Dispose()
    {
        // The store has to close its database before the directory goes, since an open file can
        // block the deletion on some systems.
        store.Dispose();
        Directory.Delete(directory, recursive: true);
    }

    private static EarningRequest Earning(string playerId, int amount) =>
        new(playerId, amount, int.MaxValue, new WithdrawalDays(new BackendSettings(), TimeProvider.System));

    [Fact]
    public async Task ParallelWritesEachSeeTheWritesBeforeThemAndAFailingOneUndoesOnlyItself()
    {
        var now = new DateTimeOffset(2025, 3, 10, 12, 0, 0, TimeSpan.Zero);
        var login = await store.LoginAsync("custom-id-hash", true, new NewSession("ticket-hash", now.AddDays(1)), now);
        const int Credits = 300;

        // A login reusing a ticket hash creates its account, then fails on the session; these land
        // among the credits in the same groups and must leave no account behind.
        var credits = Enumerable.Range(0, Credits).Select(_ => Task.Run(() => store.AddPointsAsync(Earning(login!.PlayerId, 1)))).ToList();
        var broken = Enumerable.Range(0, 30)
            .Select(i => Task.Run(() => store.LoginAsync("other-" + i, true, new NewSession("ticket-hash", now.AddDays(1)), now)))
            .ToList();
        var balances = await Task.WhenAll(credits);

        for (var i = 0; i < broken.Count; i++)
        {
            // Each failure must reach the caller that queued it. The second login has creation off
            // and an unused ticket hash, so null can only mean that no account was left behind.
            await Assert.ThrowsAsync<SqliteException>(() => broken[i]);
            Assert.Null(await store.LoginAsync("other-" + i, false, new NewSession("fresh-" + i, now.AddDays(1)), now));
        }

        // Sorted, the balances must be exactly 1 to 300. A duplicate would mean two credits
        // started from the same balance, and a gap that a credit was lost or undone along with a
        // failing neighbour.
        Assert.Equal(Enumerable.Range(1, Credits).Select(points => (long)points), balances.Select(balance => balance!.Points).Order());
        Assert.Equal(Credits, (await store.GetBalancesAsync(login!.PlayerId)).Points);
    }

    [Fact]
    public async Task WritesQueuedBeforeDisposeAreStoredAndLaterOnesRefused()
    {
        var now = new DateTimeOffset(2025, 3, 10, 12, 0, 0, TimeSpan.Zero);
        // A store of its own, because the test disposes it midway; it lies in the shared
        // directory, so the cleanup removes it too.
        var stopping = new SqliteBackendStore(Path.Combine(directory, "stopping.db"));
        var login = await stopping.LoginAsync("custom-id-hash", true, new NewSession("ticket-hash", now.AddDays(1)), now);
        // The calls are made on this thread and not awaited, so all 50 have been issued before
        // Dispose runs.
        var queued = Enumerable.Range(0, 50).Select(_ => stopping.AddPointsAsync(Earning(login!.PlayerId, 2))).ToList();

        stopping.Dispose();

        // Fifty credits of 2 make 100, so the highest balance shows that none was dropped.
        Assert.Equal(100, (await Task.WhenAll(queued)).Max(balance => balance!.Points));
        await Assert.ThrowsAsync<ObjectDisposedException>(() => stopping.AddPointsAsync(Earning(login!.PlayerId, 1)));
    }
}
