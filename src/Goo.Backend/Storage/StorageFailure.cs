using Microsoft.Data.Sqlite;
using Npgsql;

namespace Goo.Backend.Storage;

// A database with no room left is a state of the machine the operator must hear of plainly, not a
// fault of the code: it is logged as one line that says so, without a stack for every request.
internal static class StorageFailure
{
    private const int SqliteFull = 13;

    public static bool IsFull(Exception failure) =>
        failure is SqliteException { SqliteErrorCode: SqliteFull } or PostgresException { SqlState: PostgresErrorCodes.DiskFull };
}
