/*
 * Hides which database a test backend uses, so the same tests can run on SQLite and PostgreSQL.
 * BackendFixture calls CreateAsync before it starts the backend and lays the returned settings
 * over its own, then calls DropAsync once the backend has stopped. In between, DumpAsync and
 * ReadColumnAsync read the storage directly, past the backend's HTTP interface. When CreateAsync
 * answers null no backend is started, and SkipUnlessAvailable has to skip the test before it
 * touches one.
 */
using System.Data.Common;
using Goo.Backend.Hosting;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Goo.Backend.Tests.Support;

// Where a test backend keeps its data, and how a test looks into it.
public abstract class TestStore
{
    // The backend settings for this store, or null when it cannot run here.
    public abstract Task<IReadOnlyDictionary<string, string?>?> CreateAsync();

    /// <summary>
    /// The fixture calls this even after CreateAsync answered null, so it must cope with having
    /// nothing to drop.
    /// </summary>
    public abstract Task DropAsync();

    public abstract void SkipUnlessAvailable();

    public abstract Task<string> DumpAsync(RunningBackend backend);

    public abstract Task<List<string>> ReadColumnAsync(RunningBackend backend, string sql, string player);

    /// <summary>
    /// Takes over the reader and disposes it, while the connection stays the caller's. The first
    /// column must be readable as text, and a NULL in it throws.
    /// </summary>
    protected static async Task<List<string>> ReadAllAsync(DbDataReader reader)
    {
        await using (reader)
        {
            var values = new List<string>();
            while (await reader.ReadAsync())
            {
                values.Add(reader.GetString(0));
            }

            return values;
        }
    }
}

// The embedded default: a SQLite file in the fixture's data directory.
public sealed class SqliteTestStore : TestStore
{
    /// <summary>
    /// An empty dictionary, unlike null, means that the store can run and needs no extra settings.
    /// </summary>
    public override Task<IReadOnlyDictionary<string, string?>?> CreateAsync() =>
        Task.FromResult<IReadOnlyDictionary<string, string?>?>(new Dictionary<string, string?>());

    /// <summary>
    /// The file lies in the fixture's data directory, which the fixture deletes itself.
    /// </summary>
    public override Task DropAsync() => Task.CompletedTask;

    public override void SkipUnlessAvailable()
    {
    }

    public override Task<string> DumpAsync(RunningBackend backend)
    {
        var path = backend.DatabasePath;
        // Recent commits may exist only in the -wal file until a checkpoint, so both files are
        // read. Decoding the raw bytes keeps stored text searchable, and can also show remains of
        // deleted rows that a query would miss.
        return Task.FromResult(System.Text.Encoding.UTF8.GetString(
            new[] { path, path + "-wal" }.Where(File.Exists).SelectMany(File.ReadAllBytes).ToArray()));
    }

    public override async Task<List<string>> ReadColumnAsync(RunningBackend backend, string sql, string player)
    {
        // Read-only, so a query cannot change what the backend sees, and unpooled, so no handle
        // outlives the call and blocks deleting the directory.
        await using var connection = new SqliteConnection($"Data Source={backend.DatabasePath};Mode=ReadOnly;Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("@player", player);
        return await ReadAllAsync(await command.ExecuteReaderAsync());
    }
}

// A fresh PostgreSQL database on the server GOO_TEST_POSTGRES names.
public sealed class PostgresTestStore : TestStore
{
    /// <summary>
    /// Stays null until CreateAsync has made a database; the dump needs it set, and DropAsync takes
    /// null as nothing to do.
    /// </summary>
    private string? connectionString;

    public override async Task<IReadOnlyDictionary<string, string?>?> CreateAsync()
    {
        if (!TestPostgres.Available)
        {
            return null;
        }

        connectionString = await TestPostgres.CreateDatabaseAsync();
        return new Dictionary<string, string?>
        {
            ["Backend:Storage"] = "postgres",
            ["Backend:PostgresConnectionString"] = connectionString,
        };
    }

    public override async Task DropAsync()
    {
        if (connectionString is not null)
        {
            await TestPostgres.DropDatabaseAsync(connectionString);
        }
    }

    public override void SkipUnlessAvailable() => TestPostgres.SkipUnlessAvailable();

    public override Task<string> DumpAsync(RunningBackend backend) => TestPostgres.DumpAsync(connectionString!);

    public override async Task<List<string>> ReadColumnAsync(RunningBackend backend, string sql, string player)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        command.Parameters.AddWithValue("player", player);
        return await ReadAllAsync(await command.ExecuteReaderAsync());
    }
}
