/*
 * Opens the SQLite store directly on real files in a temporary folder, with no backend around it,
 * and checks the permission bits of what it creates and that opening an older database upgrades it
 * with its data kept. Both tests write through one store first and look at the file afterwards.
 * xUnit builds a new instance of the class for each test, so the two never share a folder.
 */
using Goo.Backend.CloudFunctions;
using Goo.Backend.Settings;
using Goo.Backend.Storage;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Goo.Backend.Tests;

public sealed class SqliteSchemaTests : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "goo-backend-tests", Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public async Task ANewDatabaseItsJournalAndItsFolderAreTheirOwnersOnly()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var path = Path.Combine(directory, "data", "backend.db");
        var now = new DateTimeOffset(2025, 3, 10, 12, 0, 0, TimeSpan.Zero);
        using (var store = new SqliteBackendStore(path))
        {
            // This write gives the journal something to hold. Its mode is read while the store is
            // still open, because SQLite removes the -wal file when the last connection closes
            // cleanly.
            await store.LoginAsync("device", true, new NewSession("ticket", now.AddDays(1)), now);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path + "-wal"));
        }

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // The test never creates this folder, so its mode is the one the store gave it.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public async Task ADatabaseOfTheFirstSchemaIsUpgradedInPlaceAndKeepsItsPlayers()
    {
        var path = Path.Combine(directory, "backend.db");
        var now = new DateTimeOffset(2025, 3, 10, 12, 0, 0, TimeSpan.Zero);
        string playerId;
        using (var store = new SqliteBackendStore(path))
        {
            playerId = (await store.LoginAsync("device", true, new NewSession("ticket", now.AddDays(1)), now))!.PlayerId;
        }

        // Back to the tables as first shipped: without the columns added since.
        using (var old = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            // Pooling is off so that disposing this connection really closes the file before the
            // store opens it again.
            old.Open();
            using var downgrade = old.CreateCommand();
            // The indexes go first, since SQLite refuses to drop a column that an index uses. The
            // 12 points are a known balance to count from.
            downgrade.CommandText = """
                DROP TABLE credits;
                DROP INDEX player_events_by_time;
                DROP INDEX wallet_tokens_by_code;
                ALTER TABLE wallet_tokens DROP COLUMN code_hash;
                ALTER TABLE players DROP COLUMN earned;
                ALTER TABLE players DROP COLUMN earned_day;
                UPDATE players SET points = 12;
                PRAGMA user_version = 0;
                """;
            downgrade.ExecuteNonQuery();
        }

        using var upgraded = new SqliteBackendStore(path);
        var days = new WithdrawalDays(new BackendSettings(), TimeProvider.System);
        var balances = await upgraded.AddPointsAsync(new EarningRequest(playerId, 3, 10, days));

        Assert.Equal(15, balances!.Points);
        // The 3 points just earned plus 8 make 11, over the 10 passed as third argument, so the
        // answer is null.
        Assert.Null(await upgraded.AddPointsAsync(new EarningRequest(playerId, 8, 10, days)));
        Assert.Equal(playerId, (await upgraded.FindSessionAsync("ticket", now))!.PlayerId);
        // With 20 as third argument one more point fits, and 15 + 1 = 16 shows that the refused 8
        // left the balance alone.
        var credited = await upgraded.AddPointsAsync(new EarningRequest(playerId, 1, 20, days, "after-upgrade"));
        Assert.Equal(16, credited!.Points);
    }
}
