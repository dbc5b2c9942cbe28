using System.Threading.Channels;

namespace Goo.Backend.Storage;

// SQLite admits one writer at a time, so writes queue here for the one write connection instead of
// meeting in SQLite's sleep-and-retry busy loop. The queue commits in groups: whatever is waiting
// when the connection comes free runs in one BEGIN IMMEDIATE transaction, each write in its own
// savepoint, so a failing write undoes only itself and the group pays for one commit. A write sees
// every write queued before it, and its caller hears of it only once the group is committed, so
// each answer is exactly what a transaction of its own would have given. Correctness does not rest
// on the queue: the immediate transaction also serializes writers of other processes on the file.
internal sealed class WriteQueue : IDisposable
{
    // Bounds how long the first write of a group waits for the commit behind the others.
    private const int MaxGroupSize = 64;
    private const string Savepoint = "SAVEPOINT write_queue_item";
    private const string ReleaseSavepoint = "RELEASE SAVEPOINT write_queue_item";
    private const string RollbackToSavepoint = "ROLLBACK TO SAVEPOINT write_queue_item";

    private readonly SqliteSession writer;
    private readonly Channel<PendingWrite> pending = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Thread worker;
    private readonly Action<SqliteSession> betweenGroups;

    // betweenGroups runs on the writer thread after each group's commit, outside any transaction.
    public WriteQueue(SqliteSession writer, Action<SqliteSession> betweenGroups)
    {
        this.writer = writer;
        this.betweenGroups = betweenGroups;
        worker = new Thread(Work) { IsBackground = true, Name = "Backend store writer" };
        worker.Start();
    }

    public Task<T> WriteAsync<T>(Func<IStoreSession, T> work)
    {
        var write = new PendingWrite<T>(work);
        return pending.Writer.TryWrite(write) ? write.Task : Task.FromException<T>(new ObjectDisposedException(nameof(WriteQueue)));
    }

    // Finishes every write already queued, then stops.
    public void Dispose()
    {
        pending.Writer.TryComplete();
        worker.Join();
    }

    private void Work()
    {
        var group = new List<PendingWrite>(MaxGroupSize);
        var reader = pending.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (group.Count < MaxGroupSize && reader.TryRead(out var write))
            {
                group.Add(write);
            }

            Commit(group);
            group.Clear();
            betweenGroups(writer);
        }
    }

    private void Commit(List<PendingWrite> group)
    {
        try
        {
            using (var transaction = writer.Begin(deferred: false))
            {
                foreach (var write in group)
                {
                    writer.Execute(Savepoint);
                    if (!write.Run(writer))
                    {
                        writer.Execute(RollbackToSavepoint);
                    }

                    writer.Execute(ReleaseSavepoint);
                }

                transaction.Commit();
            }
        }
        catch (Exception failure)
        {
            // Nothing of the group is stored (a failed begin or commit, or a rollback that failed),
            // so no caller may be told its write succeeded.
            foreach (var write in group)
            {
                write.Fail(failure);
            }

            return;
        }

        foreach (var write in group)
        {
            write.Complete();
        }
    }

    private abstract class PendingWrite
    {
        // Runs the write inside the open transaction; false when it threw and must be rolled back.
        public abstract bool Run(SqliteSession connection);

        public abstract void Complete();

        public abstract void Fail(Exception failure);
    }

    private sealed class PendingWrite<T>(Func<IStoreSession, T> work) : PendingWrite
    {
        // Callers continue elsewhere, never on the writer thread.
        private readonly TaskCompletionSource<T> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? result;
        private Exception? error;

        public Task<T> Task => completion.Task;

        public override bool Run(SqliteSession connection)
        {
            try
            {
                result = work(connection);
                return true;
            }
            catch (Exception failure)
            {
                error = failure;
                return false;
            }
        }

        public override void Complete()
        {
            if (error is null)
            {
                completion.SetResult(result!);
            }
            else
            {
                completion.SetException(error);
            }
        }

        public override void Fail(Exception failure) => completion.TrySetException(error ?? failure);
    }
}
