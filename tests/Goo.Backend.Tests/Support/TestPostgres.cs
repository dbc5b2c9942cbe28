using Npgsql;
using Xunit;

namespace Goo.Backend.Tests.Support;

// The PostgreSQL server the tests may use, named by GOO_TEST_POSTGRES (an Npgsql connection string
// whose user may create databases; .ci/run starts a throwaway cluster and sets it). Each user of it
// gets a fresh database of its own, dropped afterwards.
public static class TestPostgres
{
    public const string Variable = "GOO_TEST_POSTGRES";

    public static string? ServerConnectionString { get; } = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } value ? value : null;

    public static bool Available => ServerConnectionString is not null;

    public const string SkipReason = Variable + " is not set: no PostgreSQL server to run the PostgreSQL store on (.ci/run starts one).";

    public static void SkipUnlessAvailable() => Skip.If(!Available, SkipReason);

    // A new empty database; answers its connection string.
    public static async Task<string> CreateDatabaseAsync()
    {
        var name = "goo_test_" + Guid.NewGuid().ToString("N");
        await ExecuteOnServerAsync($"CREATE DATABASE {name}");
        return new NpgsqlConnectionStringBuilder(ServerConnectionString) { Database = name }.ConnectionString;
    }

    public static async Task DropDatabaseAsync(string connectionString)
    {
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database;
        NpgsqlConnection.ClearAllPools();
        await ExecuteOnServerAsync($"DROP DATABASE IF EXISTS {name} WITH (FORCE)");
    }

    // Every row of every table of the database, as text: what a leak of it would reveal.
    public static async Task<string> DumpAsync(string connectionString)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        var tables = new List<string>();
        await using (var list = new NpgsqlCommand("SELECT tablename FROM pg_tables WHERE schemaname = 'public'", connection))
        await using (var reader = await list.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
            {
                tables.Add(reader.GetString(0));
            }
        }

        var dump = new System.Text.StringBuilder();
        foreach (var table in tables)
        {
            await using var rows = new NpgsqlCommand($"SELECT t::text FROM {table} t", connection);
            await using var reader = await rows.ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                dump.AppendLine(reader.GetString(0));
            }
        }

        return dump.ToString();
    }

    private static async Task ExecuteOnServerAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(ServerConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
