/*
 * Plays a recorded session through RecordedRoad and checks its outcome twice, first in the log and
 * then in the database the backend leaves behind. The log lines must show the steps in order, and
 * the tables must agree with them on payment, score, player record and balance. Rows runs each
 * query and turns its records into tuples for comparison.
 */
using Microsoft.Data.Sqlite;

namespace Goo.Tests.Levels;

/// <summary>
/// The recorded online road, played through the real host from the start scene with the backend
/// inside the game and the automated browser, then checked in the backend's own ledger.
/// </summary>
public sealed class OnlineRoadTests
{
    [Fact]
    public void ANewPlayerNamesThemselvesEarnsASatLinksAWalletWithdrawsItAndIsOnTheLeaderboard()
    {
        using var folder = new TempFolder();
        var (exit, lines) = RecordedRoad.Play("online-road.replay", folder.Path, "--set", "browser=automated");

        Assert.Equal(0, exit);
        // Only lines about these steps are kept, in the order logged, so other output cannot break
        // the comparison.
        var road = lines.Where(l => l.StartsWith("online: ", StringComparison.Ordinal) || l.StartsWith("sats: ", StringComparison.Ordinal)
            || l.StartsWith("wallet: ", StringComparison.Ordinal) || l.StartsWith("withdraw: ", StringComparison.Ordinal) || l == "game state: LevelCompleted").ToList();
        // The balance goes from 0 to 1 with the win and back to 0 once that one sat is withdrawn.
        Assert.Equal(
        [
            "sats: 0", "online: logged in", "game state: LevelCompleted", "sats: 1", "wallet: linked goo_builder",
            "withdraw: WITHDRAW SUCCESSFUL!", "withdraw: WITHDRAW SUCCESSFUL! 1 sats sent to goo_builder.", "sats: 0",
        ], road);
        Assert.Contains("Position: 0, Name: RoadBuilder, Score: 1", lines);

        // Opened read-only so the check cannot alter the ledger, and without pooling so closing it
        // releases the file before the temporary folder is removed.
        using var ledger = new SqliteConnection($"Data Source={Path.Combine(folder.Path, "backend", "backend.db")};Mode=ReadOnly;Pooling=False");
        ledger.Open();
        Assert.Equal([("goo_builder", 1L)], Rows(ledger, "SELECT gamertag, amount FROM wallet_payments", r => (r.GetString(0), r.GetInt64(1))));
        Assert.Equal([("RoadBuilder", 1L)], Rows(ledger, "SELECT p.display_name, s.value FROM players p JOIN player_statistics s ON s.player_id = p.player_id WHERE s.statistic_name = 'PlayerScore'", r => (r.GetString(0), r.GetInt64(1))));
        // The player record went to the realtime database with the player's session.
        Assert.Equal([("goo_builder", "{\"GamerTag\":\"goo_builder\",\"Email\":\"player@goostudio.example\"}")], Rows(ledger, "SELECT path, body FROM documents", r => (r.GetString(0), r.GetString(1))));
        // The withdrawn sat has moved from points, now 0, to redeemed, now 1.
        Assert.Equal([("goo_builder", 0L, 1L)], Rows(ledger, "SELECT wallet_gamertag, points, redeemed FROM players", r => (r.GetString(0), r.GetInt64(1), r.GetInt64(2))));
    }

    /// <summary>
    /// Copies all records into a list before the reader and command are disposed; a query without
    /// matches gives an empty list.
    /// </summary>
    private static List<T> Rows<T>(SqliteConnection connection, string sql, Func<SqliteDataReader, T> read)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
        {
            rows.Add(read(reader));
        }
        return rows;
    }
}
