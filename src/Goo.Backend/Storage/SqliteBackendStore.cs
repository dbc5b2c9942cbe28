using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Goo.Backend.Storage;

// The embedded store: one SQLite file in WAL mode. The SQL stays portable (no SQLite-only syntax
// beyond what other engines share) so another engine can take this interface over.
internal sealed partial class SqliteBackendStore : IBackendStore, IDisposable
{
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
        SqliteSchema.CreateOrUpgrade(writer);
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
