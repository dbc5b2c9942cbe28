/*
 * Checks that SQLite's write-ahead log stays bounded while 32 players write and read at once.
 * Setup logs the players in one after another, then a task per player runs 1500 rounds of add,
 * read and record against one shared store. The tasks share a round counter and a running maximum
 * of the log's size, both updated with interlocked operations. The assertions run after every task
 * has ended.
 */
using Goo.Backend.CloudFunctions;
using Goo.Backend.Settings;
using Goo.Backend.Storage;
using Xunit;

namespace Goo.Backend.Tests;

public sealed class WalSizeTests : IDisposable
{
    private const long Limit = 1024 * 1024;
    private readonly string directory = Path.Combine(Path.GetTempPath(), "goo-backend-tests", Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(directory, recursive: true);

    // Steady writes with readers among them: without a truncating checkpoint the log grew by
    // hundreds of megabytes in seconds and never shrank.
    [Fact]
    public async Task TheWriteAheadLogStaysNearItsLimitUnderSteadyWritesAndReads()
    {
        var path = Path.Combine(directory, "backend.db");
        // The using closes the store when the test method ends, before Dispose deletes the
        // directory that holds its files.
        using var store = new SqliteBackendStore(path, Limit);
        var now = DateTimeOffset.UtcNow;
        var days = new WithdrawalDays(new BackendSettings(), TimeProvider.System);
        var players = new List<string>();
        for (var i = 0; i < 32; i++)
        {
            players.Add((await store.LoginAsync("device-" + i, true, new NewSession("ticket-" + i, now.AddDays(1)), now))!.PlayerId);
        }

        long largest = 0;
        var rounds = 0;
        await Task.WhenAll(players.Select(player => Task.Run(async () =>
        {
            for (var round = 0; round < 1500; round++)
            {
                await store.AddPointsAsync(new EarningRequest(player, 1, int.MaxValue, days));
                await store.GetBalancesAsync(player);
                await store.RecordEventAsync(player, "getPoints", now);
                // 32 players times 1500 rounds make 48000 increments, so the size is sampled 96
                // times, by whichever task lands on a multiple of 500.
                if (Interlocked.Increment(ref rounds) % 500 == 0)
                {
                    InterlockedMax(ref largest, new FileInfo(path + "-wal").Length);
                }
            }
        })));

        Assert.Equal(1500, (await store.GetBalancesAsync(players[0])).Points);
        // What accumulates between two checks of the size is allowed on top of the limit.
        Assert.True(largest < 16 * Limit, $"the log reached {largest / 1024} KiB");
    }

    private static void InterlockedMax(ref long target, long value)
    {
        // Retries only when another task changed the target between the read and the exchange, and
        // stops once the target is at least the value.
        long seen;
        while (value > (seen = Interlocked.Read(ref target)) && Interlocked.CompareExchange(ref target, value, seen) != seen)
        {
        }
    }
}
