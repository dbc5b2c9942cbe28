using System.Data.Common;

namespace Goo.Backend.Storage;

// One open database connection inside the store's transaction for the work at hand. The SQL the
// store sends through it is the same on every engine; what differs is only how a row is locked and
// how a consistent snapshot is taken.
internal interface IStoreSession
{
    int Execute(string sql, params ReadOnlySpan<(string Name, object? Value)> parameters);

    object? Scalar(string sql, params ReadOnlySpan<(string Name, object? Value)> parameters);

    // The caller disposes the reader.
    DbDataReader Query(string sql, params ReadOnlySpan<(string Name, object? Value)> parameters);

    // Holds the player's row until the transaction ends, so a read-check-write of it cannot
    // interleave with another transaction's (on an engine with one writer at a time, nothing to do).
    void LockPlayer(string playerId);

    // That lock as a clause ending a SELECT of the rows the transaction goes on to change.
    string RowLock { get; }

    // Makes the reads until disposal see one committed state.
    IDisposable Snapshot();
}
