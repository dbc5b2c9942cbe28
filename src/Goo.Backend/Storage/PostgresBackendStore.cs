using System.Data;
using Npgsql;

namespace Goo.Backend.Storage;

// The store for several instances on one PostgreSQL database. Each write is one READ COMMITTED
// transaction; work that reads before it writes locks the player's row first, so the balance and
// the allowance hold across instances. A transaction that loses a race (a deadlock, a
// serialization failure, a unique key another instance took a moment earlier) is rolled back and
// run again, a bounded number of times; a rerun sees the winner's commit and answers accordingly.
internal sealed class PostgresBackendStore : SqlBackendStore
{
    private const int MaxAttempts = 8;
    private const string SerializationFailure = "40001";
    private const string DeadlockDetected = "40P01";
    private const string UniqueViolation = "23505";

    private readonly NpgsqlDataSource dataSource;

    // The work itself is synchronous and short; at most one piece per pooled connection holds a
    // thread, every other request waits here without one.
    private readonly SemaphoreSlim connections;

    // One player's row-locking writes go to the database one at a time from this instance; the
    // others wait here, holding neither a connection nor a place in the database's lock queue.
    // Players share a gate only when their ids land in the same one of these.
    private readonly SemaphoreSlim[] playerGates = Enumerable.Range(0, 1024).Select(_ => new SemaphoreSlim(1)).ToArray();

    public PostgresBackendStore(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (builder.MaxAutoPrepare == 0)
        {
            builder.MaxAutoPrepare = 64;
        }

        // The store never changes a connection's session state, so a returned connection needs no
        // reset (which would also drop its prepared statements).
        builder.NoResetOnClose = true;

        dataSource = NpgsqlDataSource.Create(builder.ConnectionString);
        connections = new SemaphoreSlim(builder.MaxPoolSize);
        ThreadPool.GetMinThreads(out var workers, out var completions);
        ThreadPool.SetMinThreads(Math.Max(workers, Environment.ProcessorCount + builder.MaxPoolSize), completions);
        PostgresSchema.CreateOrUpgrade(dataSource);
    }

    public override void Dispose() => dataSource.Dispose();

    protected override async Task<T> ReadAsync<T>(Func<IStoreSession, T> work)
    {
        await connections.WaitAsync();
        try
        {
            using var connection = dataSource.OpenConnection();
            return work(new PostgresSession(connection, null));
        }
        finally
        {
            connections.Release();
        }
    }

    protected override Task<T> WriteAsync<T>(Func<IStoreSession, T> work) => RunAsync(work, inTransaction: true);

    // One statement commits by itself: no BEGIN and COMMIT around it, one round trip fewer.
    protected override Task<T> WriteOneAsync<T>(Func<IStoreSession, T> work) => RunAsync(work, inTransaction: false);

    protected override async Task<T> WritePlayerAsync<T>(string playerId, Func<IStoreSession, T> work)
    {
        var gate = playerGates[(int)((uint)StringComparer.Ordinal.GetHashCode(playerId) % (uint)playerGates.Length)];
        await gate.WaitAsync();
        try
        {
            return await RunAsync(work, inTransaction: true);
        }
        finally
        {
            gate.Release();
        }
    }

    private async Task<T> RunAsync<T>(Func<IStoreSession, T> work, bool inTransaction)
    {
        for (var attempt = 1; ; attempt++)
        {
            await connections.WaitAsync();
            try
            {
                using var connection = dataSource.OpenConnection();
                using var transaction = inTransaction ? connection.BeginTransaction(IsolationLevel.ReadCommitted) : null;
                var result = work(new PostgresSession(connection, transaction));
                transaction?.Commit();
                return result;
            }
            catch (PostgresException race) when (attempt < MaxAttempts && race.SqlState is SerializationFailure or DeadlockDetected or UniqueViolation)
            {
                // Rolled back by the disposal above; retry below, after the semaphore is free again.
            }
            finally
            {
                connections.Release();
            }

            await Task.Delay(Random.Shared.Next(1, 4 * attempt));
        }
    }
}
