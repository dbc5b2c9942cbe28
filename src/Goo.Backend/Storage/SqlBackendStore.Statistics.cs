/*
 * Stores one value per player and statistic and reads them back as leaderboards.
 * UpdateStatisticAsync combines the new value with the stored one under the player's lock and
 * stamps each change with a growing reached_order. The two leaderboard reads share ReadRows, one
 * from a given start and one from a window worked out around a player. Positions are zero-based
 * throughout.
 */
using Goo.Backend.Settings;
using System.Data.Common;

namespace Goo.Backend.Storage;

internal abstract partial class SqlBackendStore
{
    // Ranked by value, then by who reached it first: reached_order grows with every change.
    private const string RankedRows = """
        SELECT s.player_id, p.display_name, s.value
        FROM player_statistics s JOIN players p ON p.player_id = s.player_id
        WHERE s.statistic_name = @name
        ORDER BY s.value DESC, s.reached_order ASC
        LIMIT @count OFFSET @start
        """;

    public Task<int> UpdateStatisticAsync(string playerId, StatisticUpdate update) =>
        WritePlayerAsync(playerId, connection =>
        {
            // Combining reads the stored value first; two updates of one player must not both read it.
            connection.LockPlayer(playerId);
            var stored = connection.Scalar(
                "SELECT value FROM player_statistics WHERE statistic_name = @name AND player_id = @player",
                ("@name", update.Name), ("@player", playerId));
            // Null means no value yet, which Combine treats differently from a stored 0.
            var current = stored is null ? (int?)null : Convert.ToInt32(stored);
            var combined = Combine(current, update.Value, update.Aggregation);
            // An unchanged value is not written, so the player keeps the old reached_order and the
            // place among equals. A first value is always written, even 0, because null equals no
            // number.
            if (combined == current)
            {
                return combined;
            }

            // The next number within this statistic: 1 for the first row, 8 when the highest so
            // far is 7.
            var order = Convert.ToInt64(connection.Scalar(
                "SELECT COALESCE(MAX(reached_order), 0) + 1 FROM player_statistics WHERE statistic_name = @name",
                ("@name", update.Name)));
            connection.Execute("""
                INSERT INTO player_statistics (statistic_name, player_id, value, reached_order)
                VALUES (@name, @player, @value, @order)
                ON CONFLICT (statistic_name, player_id) DO UPDATE SET value = excluded.value, reached_order = excluded.reached_order
                """,
                ("@name", update.Name), ("@player", playerId), ("@value", combined), ("@order", order));
            return combined;
        });

    public Task<IReadOnlyList<LeaderboardRow>> GetLeaderboardAsync(string statistic, int start, int count) =>
        ReadAsync<IReadOnlyList<LeaderboardRow>>(connection => ReadRows(connection, statistic, start, count));

    public Task<IReadOnlyList<LeaderboardRow>> GetLeaderboardAroundPlayerAsync(string statistic, string playerId, int count) =>
        ReadAsync(connection =>
        {
            // One deferred transaction so position, total and rows come from one snapshot.
            using var snapshot = connection.Snapshot();
            long value, order;
            // The block closes this reader before the next query uses the same connection.
            using (var reader = connection.Query(
                "SELECT value, reached_order FROM player_statistics WHERE statistic_name = @name AND player_id = @player",
                ("@name", statistic), ("@player", playerId)))
            {
                if (!reader.Read())
                {
                    // A player without a value has no place to centre on, so the list is empty.
                    return (IReadOnlyList<LeaderboardRow>)[];
                }

                value = reader.GetInt64(0);
                order = reader.GetInt64(1);
            }

            // Counts the rows ahead of the player, which is the zero-based position. The condition
            // mirrors the ORDER BY of RankedRows; if one changes, so must the other.
            var position = Convert.ToInt32(connection.Scalar("""
                SELECT COUNT(*) FROM player_statistics
                WHERE statistic_name = @name AND (value > @value OR (value = @value AND reached_order < @order))
                """,
                ("@name", statistic), ("@value", value), ("@order", order)));
            var total = Convert.ToInt32(connection.Scalar(
                "SELECT COUNT(*) FROM player_statistics WHERE statistic_name = @name", ("@name", statistic)));
            // Centres the window and keeps it inside the list. With count 5 and total 20, position
            // 10 starts at 8, position 19 at 15 and position 1 at 0. If total is below count, the
            // start is 0 and all rows come back.
            var start = Math.Max(0, Math.Min(position - (count - 1) / 2, total - count));
            return ReadRows(connection, statistic, start, count);
        });

    /// <summary>
    /// A first value is stored as it is. Sum adds as long and clamps, so int.MaxValue plus 1 stays
    /// int.MaxValue instead of wrapping to a negative number. Any other aggregation replaces the
    /// stored value.
    /// </summary>
    private static int Combine(int? current, int value, StatisticAggregation aggregation) =>
        (current, aggregation) switch
        {
            (null, _) => value,
            (int stored, StatisticAggregation.Maximum) => Math.Max(stored, value),
            (int stored, StatisticAggregation.Sum) => (int)Math.Clamp((long)stored + value, int.MinValue, int.MaxValue),
            _ => value,
        };

    private static List<LeaderboardRow> ReadRows(
        IStoreSession connection, string statistic, int start, int count)
    {
        using var reader = connection.Query(RankedRows, ("@name", statistic), ("@count", count), ("@start", start));
        var rows = new List<LeaderboardRow>();
        while (reader.Read())
        {
            // rows.Count is read before the row is added, so a start of 8 numbers the rows 8, 9,
            // 10. The display name may be null.
            rows.Add(new LeaderboardRow(start + rows.Count, reader.GetString(0), NullableString(reader, 1), reader.GetInt32(2)));
        }

        return rows;
    }
}
