using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Goo.Backend.Storage;

// The embedded store: one SQLite file in WAL mode. Reads run on pooled reader connections beside
// the one writer, whose queue commits the writes in groups.
internal sealed class SqliteBackendStore : SqlBackendStore
{
    // Idle readers kept open with their prepared statements; more may be open at a peak.
    private const int MaxIdleReaders = 64;

    private readonly string connectionString;
    private readonly SqliteSession writer;
    private readonly WriteQueue writes;
    private readonly ConcurrentBag<SqliteSession> idleReaders = [];
    private volatile bool disposed;

    // Checkpoints copy the WAL back into the database file and sync it; run inline they would
    // stall the write that triggers them, so a timer runs them beside the writers instead.
    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromSeconds(1);

    // Under steady writes a passive checkpoint never sees the log's end, so the log only grows.
    // Past this size the writer, between two groups, runs a checkpoint that waits for readers to
    // move on and truncates the file; journal_size_limit bounds what a reset leaves behind.
    public const long DefaultWalLimitBytes = 16 * 1024 * 1024;
    private readonly string walPath;
    private readonly long walLimitBytes;
    private readonly Timer checkpointTimer;
    private const int GroupsBetweenWalChecks = 16;
    private int groupsSinceWalCheck;

    public SqliteBackendStore(string databasePath, long walLimitBytes = DefaultWalLimitBytes)
    {
        var fullPath = Path.GetFullPath(databasePath);
        CreatePrivately(fullPath);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();

        writer = new SqliteSession(connectionString);
        writer.Execute("PRAGMA journal_mode = WAL;");
        // WAL with NORMAL sync keeps every commit safe from a process crash and risks only the
        // last commits on power loss (never the database's consistency), at a fraction of the cost
        // of a sync per commit.
        writer.Execute("PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 5000; PRAGMA foreign_keys = ON; PRAGMA wal_autocheckpoint = 0;");
        writer.Execute($"PRAGMA journal_size_limit = {walLimitBytes};");
        walPath = fullPath + "-wal";
        this.walLimitBytes = walLimitBytes;
        SqliteSchema.CreateOrUpgrade(writer);
        writes = new WriteQueue(writer, TruncateWalIfTooLarge);
        checkpointTimer = new Timer(_ => Checkpoint(), null, CheckpointInterval, CheckpointInterval);
    }

    // The database holds the players' wallet e-mails: on Unix a new one, its folder and the journal
    // files SQLite gives the database's own mode are for their owner only.
    private static void CreatePrivately(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }

        Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // An empty file is an empty database to SQLite; one already there keeps its mode and contents.
        using (new FileStream(path, new FileStreamOptions
        {
            Mode = FileMode.OpenOrCreate,
            Access = FileAccess.Write,
            Share = FileShare.ReadWrite,
            UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
        }))
        {
        }
    }

    public override void Dispose()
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
            using var connection = new SqliteSession(connectionString);
            connection.Execute("PRAGMA wal_checkpoint(PASSIVE);");
        }
        catch (SqliteException)
        {
            // Nothing is lost: the WAL keeps every commit and the next tick copies it.
        }
    }

    // Runs on the writer thread between groups, so no write of this process waits on it as a busy
    // lock; readers still running hold it up for at most the busy timeout.
    private void TruncateWalIfTooLarge(SqliteSession connection)
    {
        if (++groupsSinceWalCheck < GroupsBetweenWalChecks)
        {
            return;
        }

        groupsSinceWalCheck = 0;
        if (new FileInfo(walPath) is not { Exists: true } wal || wal.Length <= walLimitBytes)
        {
            return;
        }

        try
        {
            connection.Execute("PRAGMA wal_checkpoint(TRUNCATE);");
        }
        catch (SqliteException)
        {
            // Readers did not let go in time; the next tick tries again.
        }
    }

    // In WAL mode readers see a committed snapshot without waiting for the writer.
    protected override Task<T> ReadAsync<T>(Func<IStoreSession, T> work)
    {
        var reader = idleReaders.TryTake(out var idle) ? idle : new SqliteSession(connectionString);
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

    protected override Task<T> WriteAsync<T>(Func<IStoreSession, T> work) => writes.WriteAsync(work);
}
