using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Goo.Backend.Storage;

// One open SQLite connection with its prepared statements: each SQL text is parsed once per
// connection and only rebound afterwards. Used by one caller at a time; commands join the
// transaction begun here. Writes run one at a time on the writer connection, so no row needs a lock.
internal sealed class SqliteSession : IStoreSession, IDisposable
{
    private readonly SqliteConnection connection;
    private readonly Dictionary<string, SqliteCommand> statements = new(StringComparer.Ordinal);
    private SqliteTransaction? transaction;

    public SqliteSession(string connectionString)
    {
        connection = new SqliteConnection(connectionString);
        connection.Open();
    }

    public SqliteTransaction Begin(bool deferred)
    {
        transaction = connection.BeginTransaction(deferred);
        return transaction;
    }

    public int Execute(string sql, params ReadOnlySpan<(string Name, object? Value)> parameters) =>
        Statement(sql, parameters).ExecuteNonQuery();

    public object? Scalar(string sql, params ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        var value = Statement(sql, parameters).ExecuteScalar();
        return value is DBNull ? null : value;
    }

    // The caller disposes the reader, never the statement.
    public DbDataReader Query(string sql, params ReadOnlySpan<(string Name, object? Value)> parameters) =>
        Statement(sql, parameters).ExecuteReader();

    public void LockPlayer(string playerId)
    {
    }

    public string RowLock => "";

    // A deferred transaction holds one WAL snapshot from its first read to its end.
    public IDisposable Snapshot() => Begin(deferred: true);

    public void Dispose()
    {
        foreach (var statement in statements.Values)
        {
            statement.Dispose();
        }

        connection.Dispose();
    }

    private SqliteCommand Statement(string sql, ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        if (!statements.TryGetValue(sql, out var command))
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            foreach (var (name, _) in parameters)
            {
                command.Parameters.Add(new SqliteParameter { ParameterName = name });
            }

            statements.Add(sql, command);
        }

        // A finished transaction drops its connection; a statement must not name it any more.
        command.Transaction = transaction?.Connection is null ? null : transaction;
        for (var i = 0; i < parameters.Length; i++)
        {
            command.Parameters[i].Value = parameters[i].Value ?? DBNull.Value;
        }

        return command;
    }
}
