using System.Collections.Concurrent;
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

    // Idle readers kept open with their prepared statements; more may be open at a peak.
    private const int MaxIdleReaders = 64;

    private readonly string connectionString;
    private readonly StoreConnection writer;
    private readonly WriteQueue writes;
    private readonly ConcurrentBag<StoreConnection> idleReaders = [];
    private volatile bool disposed;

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
            Pooling = false,
        }.ToString();

        writer = new StoreConnection(connectionString);
        writer.Execute("PRAGMA journal_mode = WAL;");
        // WAL with NORMAL sync keeps every commit safe from a process crash and risks only the
        // last commits on power loss (never the database's consistency), at a fraction of the cost
        // of a sync per commit.
        writer.Execute("PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 5000; PRAGMA foreign_keys = ON; PRAGMA wal_autocheckpoint = 0;");
        writer.Execute(Schema);
        writes = new WriteQueue(writer);
        checkpointTimer = new Timer(_ => Checkpoint(), null, CheckpointInterval, CheckpointInterval);
    }

    public void Dispose()
    {
        disposed = true;
        // Wait for a checkpoint in flight, so none runs once the file may be gone.
        using (var stopped = new ManualResetEvent(false))
        {
            checkpointTimer.Dispose(stopped);
            stopped.WaitOne();
        }

        writes.Dispose();
        writer.Dispose();
        while (idleReaders.TryTake(out var reader))
        {
            reader.Dispose();
        }
    }

    // A passive checkpoint never blocks readers or writers; what it cannot copy now, the next one does.
    private void Checkpoint()
    {
        try
        {
            using var connection = new StoreConnection(connectionString);
            connection.Execute("PRAGMA wal_checkpoint(PASSIVE);");
        }
        catch (SqliteException)
        {
            // Nothing is lost: the WAL keeps every commit and the next tick copies it.
        }
    }

    // In WAL mode readers see a committed snapshot without waiting for the writer.
    private Task<T> ReadAsync<T>(Func<StoreConnection, T> work)
    {
        var reader = idleReaders.TryTake(out var idle) ? idle : new StoreConnection(connectionString);
        try
        {
            return Task.FromResult(work(reader));
        }
        finally
        {
            // Once disposed, a reader still busy at that moment is closed rather than kept.
            if (!disposed && idleReaders.Count < MaxIdleReaders)
            {
                idleReaders.Add(reader);
            }
            else
            {
                reader.Dispose();
            }
        }
    }


    private Task<T> WriteAsync<T>(Func<StoreConnection, T> work) => writes.WriteAsync(work);

    private Task WriteAsync(Action<StoreConnection> work) =>
        writes.WriteAsync(connection =>
        {
            work(connection);
            return true;
        });

    private static long Millis(DateTimeOffset time) => time.ToUnixTimeMilliseconds();

    private static DateTimeOffset FromMillis(long millis) => DateTimeOffset.FromUnixTimeMilliseconds(millis);

    private static string? NullableString(SqliteDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);
}
