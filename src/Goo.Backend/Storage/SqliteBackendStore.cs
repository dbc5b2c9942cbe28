using Microsoft.Data.Sqlite;

namespace Goo.Backend.Storage;

// The embedded store: one SQLite file in WAL mode. The SQL stays portable (no SQLite-only syntax
// beyond what other engines share) so another engine can take this interface over.
internal sealed partial class SqliteBackendStore : IBackendStore, IDisposable
{
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS players (
            player_id TEXT PRIMARY KEY,
            custom_id_hash TEXT NOT NULL UNIQUE,
            display_name TEXT NULL,
            display_name_key TEXT NULL UNIQUE,
            created_at INTEGER NOT NULL,
            points INTEGER NOT NULL DEFAULT 0,
            redeemed INTEGER NOT NULL DEFAULT 0,
            redeemed_day INTEGER NULL,
            wallet_gamertag TEXT NULL,
            wallet_email TEXT NULL);
        CREATE TABLE IF NOT EXISTS sessions (
            ticket_hash TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players (player_id),
            expires_at INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS sessions_by_expiry ON sessions (expires_at);
        CREATE TABLE IF NOT EXISTS player_events (
            event_id TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players (player_id),
            event_name TEXT NOT NULL,
            occurred_at INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS player_statistics (
            statistic_name TEXT NOT NULL,
            player_id TEXT NOT NULL REFERENCES players (player_id),
            value INTEGER NOT NULL,
            reached_order INTEGER NOT NULL,
            PRIMARY KEY (statistic_name, player_id));
        CREATE INDEX IF NOT EXISTS statistics_by_rank ON player_statistics (statistic_name, value DESC, reached_order);
        CREATE INDEX IF NOT EXISTS statistics_by_order ON player_statistics (statistic_name, reached_order);
        CREATE TABLE IF NOT EXISTS wallet_authorizations (
            request_hash TEXT PRIMARY KEY,
            client_id TEXT NOT NULL,
            redirect_uri TEXT NOT NULL,
            code_challenge TEXT NOT NULL,
            state TEXT NULL,
            expires_at INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS wallet_codes (
            code_hash TEXT PRIMARY KEY,
            client_id TEXT NOT NULL,
            redirect_uri TEXT NOT NULL,
            code_challenge TEXT NOT NULL,
            gamertag TEXT NOT NULL,
            email TEXT NOT NULL,
            expires_at INTEGER NOT NULL,
            redeemed INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS wallet_tokens (
            token_hash TEXT PRIMARY KEY,
            client_id TEXT NOT NULL,
            gamertag TEXT NOT NULL,
            email TEXT NOT NULL,
            expires_at INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS wallet_payments (
            payment_id TEXT PRIMARY KEY,
            client_id TEXT NOT NULL,
            gamertag TEXT NOT NULL,
            amount INTEGER NOT NULL,
            description TEXT NOT NULL,
            created_at INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS payments_by_wallet ON wallet_payments (client_id, gamertag, created_at);
        CREATE TABLE IF NOT EXISTS documents (
            path TEXT PRIMARY KEY,
            body TEXT NOT NULL,
            updated_at INTEGER NOT NULL);
        """;

    private readonly string connectionString;

    // SQLite admits one writer at a time, so writes queue here for the one write connection
    // instead of meeting in SQLite's sleep-and-retry busy loop. Correctness does not rest on this
    // gate: every write is a BEGIN IMMEDIATE transaction, which also serializes writers of other
    // processes on the same file.
    private readonly SemaphoreSlim writeGate = new(1, 1);
    private readonly SqliteConnection writer;

    // Checkpoints copy the WAL back into the database file and sync it; run inline they would
    // stall the write that triggers them, so a timer runs them beside the writers instead.
    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromSeconds(1);
    private readonly Timer checkpointTimer;

    public SqliteBackendStore(string databasePath)
    {
        var fullPath = Path.GetFullPath(databasePath);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();

        writer = new SqliteConnection(connectionString);
        writer.Open();
        Execute(writer, null, "PRAGMA journal_mode = WAL;");
        // WAL with NORMAL sync keeps every commit safe from a process crash and risks only the
        // last commits on power loss, at a fraction of the cost of a sync per commit.
        Execute(writer, null, "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 5000; PRAGMA foreign_keys = ON; PRAGMA wal_autocheckpoint = 0;");
        Execute(writer, null, Schema);
        checkpointTimer = new Timer(_ => Checkpoint(), null, CheckpointInterval, CheckpointInterval);
    }

    public void Dispose()
    {
        // Wait for a checkpoint in flight, so none runs once the file may be gone.
        using (var stopped = new ManualResetEvent(false))
        {
            checkpointTimer.Dispose(stopped);
            stopped.WaitOne();
        }

        writer.Dispose();
        SqliteConnection.ClearPool(writer);
        writeGate.Dispose();
    }

    // A passive checkpoint never blocks readers or writers; what it cannot copy now, the next one does.
    private void Checkpoint()
    {
        try
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            Execute(connection, null, "PRAGMA wal_checkpoint(PASSIVE);");
        }
        catch (SqliteException)
        {
            // Nothing is lost: the WAL keeps every commit and the next tick copies it.
        }
    }

    // Readers come from the pool; in WAL mode they read a committed snapshot without waiting for the writer.
    private Task<T> ReadAsync<T>(Func<SqliteConnection, T> work)
    {
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        return Task.FromResult(work(connection));
    }

    private async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        await writeGate.WaitAsync().ConfigureAwait(false);
        try
        {
            using var transaction = writer.BeginTransaction(deferred: false);
            var result = work(writer, transaction);
            transaction.Commit();
            return result;
        }
        finally
        {
            writeGate.Release();
        }
    }

    private Task WriteAsync(Action<SqliteConnection, SqliteTransaction> work) =>
        WriteAsync<bool>((connection, transaction) =>
        {
            work(connection, transaction);
            return true;
        });

    private static SqliteCommand Command(
        SqliteConnection connection, SqliteTransaction? transaction, string sql, params ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        return command;
    }

    private static int Execute(
        SqliteConnection connection, SqliteTransaction? transaction, string sql, params ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        return command.ExecuteNonQuery();
    }

    private static object? Scalar(
        SqliteConnection connection, SqliteTransaction? transaction, string sql, params ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    private static long Millis(DateTimeOffset time) => time.ToUnixTimeMilliseconds();

    private static DateTimeOffset FromMillis(long millis) => DateTimeOffset.FromUnixTimeMilliseconds(millis);

    private static string? NullableString(SqliteDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);
}
