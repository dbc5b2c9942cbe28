using System.Data;
using System.Data.Common;
using Npgsql;

namespace Goo.Backend.Storage;

// One pooled PostgreSQL connection, inside the write's transaction when there is one. Npgsql
// prepares the statements it sees often on each physical connection by itself (Max Auto Prepare).
internal sealed class PostgresSession(NpgsqlConnection connection, NpgsqlTransaction? transaction) : IStoreSession
{
    private NpgsqlTransaction? snapshot;

    public int Execute(string sql, params ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        using var command = Command(sql, parameters);
        return command.ExecuteNonQuery();
    }

    public object? Scalar(string sql, params ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        using var command = Command(sql, parameters);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    // Closing the reader is all a command needs: it holds nothing else.
    public DbDataReader Query(string sql, params ReadOnlySpan<(string Name, object? Value)> parameters) =>
        Command(sql, parameters).ExecuteReader();

    public void LockPlayer(string playerId) =>
        Execute("SELECT 1 FROM players WHERE player_id = @player" + RowLock, ("@player", playerId));

    public string RowLock => " FOR UPDATE";

    // Inside a write the transaction already orders everything; a read gets a repeatable-read one.
    public IDisposable Snapshot()
    {
        if (transaction is not null || snapshot is not null)
        {
            return NoSnapshot.Instance;
        }

        snapshot = connection.BeginTransaction(IsolationLevel.RepeatableRead);
        return new SnapshotEnd(this);
    }

    private NpgsqlCommand Command(string sql, ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        var command = new NpgsqlCommand(sql, connection, transaction ?? snapshot);
        foreach (var (name, value) in parameters)
        {
            command.Parameters.Add(new NpgsqlParameter(name, value ?? DBNull.Value));
        }

        return command;
    }

    private sealed class SnapshotEnd(PostgresSession session) : IDisposable
    {
        public void Dispose()
        {
            // Only reads ran in it: ending it either way changes nothing.
            session.snapshot?.Dispose();
            session.snapshot = null;
        }
    }

    private sealed class NoSnapshot : IDisposable
    {
        public static readonly NoSnapshot Instance = new();

        public void Dispose()
        {
        }
    }
}
