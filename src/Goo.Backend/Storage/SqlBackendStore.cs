using System.Data.Common;

namespace Goo.Backend.Storage;

// The store's work in portable SQL, shared by every engine. An engine decides how a piece of work
// runs: a read on some connection, a write inside a transaction of its own (or a savepoint of a
// shared one) that commits before its task completes. A write may be run again after the engine
// rolled it back, so it does nothing outside the database.
internal abstract partial class SqlBackendStore : IBackendStore, IDisposable
{
    public abstract void Dispose();

    protected abstract Task<T> ReadAsync<T>(Func<IStoreSession, T> work);

    protected abstract Task<T> WriteAsync<T>(Func<IStoreSession, T> work);

    // A write of exactly one statement, atomic by itself: an engine may run it without a
    // transaction around it.
    protected virtual Task<T> WriteOneAsync<T>(Func<IStoreSession, T> work) => WriteAsync(work);

    // A write that locks the player's row: an engine may queue one player's writes before they
    // reach the database, so they do not pile up on the lock there.
    protected virtual Task<T> WritePlayerAsync<T>(string playerId, Func<IStoreSession, T> work) => WriteAsync(work);

    private Task<bool> WriteAsync(Action<IStoreSession> work) =>
        WriteAsync(connection =>
        {
            work(connection);
            return true;
        });

    private Task<bool> WriteOneAsync(Action<IStoreSession> work) =>
        WriteOneAsync(connection =>
        {
            work(connection);
            return true;
        });

    private static long Millis(DateTimeOffset time) => time.ToUnixTimeMilliseconds();

    private static DateTimeOffset FromMillis(long millis) => DateTimeOffset.FromUnixTimeMilliseconds(millis);

    private static string? NullableString(DbDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);
}
