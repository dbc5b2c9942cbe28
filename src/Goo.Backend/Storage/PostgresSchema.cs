/*
 * Brings a PostgreSQL database up to the table layout that the SQL store works on. CreateOrUpgrade
 * does it all in one transaction: it takes the lock, reads the stored version, runs the steps
 * after it and writes the new version. The version is the number of steps applied, so it doubles
 * as the index of the next step to run. It has to finish before the store's queries run, since
 * they expect these tables to exist.
 */
using Npgsql;

namespace Goo.Backend.Storage;

// The PostgreSQL schema as numbered steps, recorded in schema_version. Every instance runs this at
// start; a transaction-scoped advisory lock makes instances starting together take turns, so each
// step runs once and the others find it done.
internal static class PostgresSchema
{
    // Any fixed number: the lock is only ever taken here.
    private const long SchemaLock = 0x60_0B_AC_E5;

    /// <summary>
    /// The step at index i takes a database from version i to i + 1, so position is meaning: new
    /// steps go at the end. Changing a step that a database has already passed has no effect there.
    /// Within a step, players comes before the tables that reference it. The columns ending in _at
    /// hold Unix milliseconds, and display_name_key may be NULL in many rows despite UNIQUE.
    /// </summary>
    private static readonly string[] Steps =
    [
        """
        CREATE TABLE players (
            player_id TEXT PRIMARY KEY,
            custom_id_hash TEXT NOT NULL UNIQUE,
            display_name TEXT NULL,
            display_name_key TEXT NULL UNIQUE,
            created_at BIGINT NOT NULL,
            points BIGINT NOT NULL DEFAULT 0,
            redeemed BIGINT NOT NULL DEFAULT 0,
            redeemed_day INTEGER NULL,
            wallet_gamertag TEXT NULL,
            wallet_email TEXT NULL,
            earned BIGINT NOT NULL DEFAULT 0,
            earned_day INTEGER NULL);
        CREATE TABLE sessions (
            ticket_hash TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players (player_id),
            expires_at BIGINT NOT NULL);
        CREATE INDEX sessions_by_expiry ON sessions (expires_at);
        CREATE TABLE player_events (
            event_id TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players (player_id),
            event_name TEXT NOT NULL,
            occurred_at BIGINT NOT NULL);
        CREATE TABLE player_statistics (
            statistic_name TEXT NOT NULL,
            player_id TEXT NOT NULL REFERENCES players (player_id),
            value INTEGER NOT NULL,
            reached_order BIGINT NOT NULL,
            PRIMARY KEY (statistic_name, player_id));
        CREATE INDEX statistics_by_rank ON player_statistics (statistic_name, value DESC, reached_order);
        CREATE INDEX statistics_by_order ON player_statistics (statistic_name, reached_order);
        CREATE TABLE wallet_authorizations (
            request_hash TEXT PRIMARY KEY,
            client_id TEXT NOT NULL,
            redirect_uri TEXT NOT NULL,
            code_challenge TEXT NOT NULL,
            state TEXT NULL,
            expires_at BIGINT NOT NULL);
        CREATE INDEX wallet_authorizations_by_expiry ON wallet_authorizations (expires_at);
        CREATE TABLE wallet_codes (
            code_hash TEXT PRIMARY KEY,
            client_id TEXT NOT NULL,
            redirect_uri TEXT NOT NULL,
            code_challenge TEXT NOT NULL,
            gamertag TEXT NOT NULL,
            email TEXT NOT NULL,
            expires_at BIGINT NOT NULL,
            redeemed INTEGER NOT NULL DEFAULT 0);
        CREATE INDEX wallet_codes_by_expiry ON wallet_codes (expires_at);
        CREATE TABLE wallet_tokens (
            token_hash TEXT PRIMARY KEY,
            code_hash TEXT NULL,
            client_id TEXT NOT NULL,
            gamertag TEXT NOT NULL,
            email TEXT NOT NULL,
            expires_at BIGINT NOT NULL);
        CREATE INDEX wallet_tokens_by_code ON wallet_tokens (code_hash);
        CREATE INDEX wallet_tokens_by_expiry ON wallet_tokens (expires_at);
        CREATE TABLE wallet_payments (
            payment_id TEXT PRIMARY KEY,
            client_id TEXT NOT NULL,
            gamertag TEXT NOT NULL,
            amount BIGINT NOT NULL,
            description TEXT NOT NULL,
            created_at BIGINT NOT NULL);
        CREATE INDEX payments_by_wallet ON wallet_payments (client_id, gamertag, created_at);
        CREATE TABLE documents (
            path TEXT PRIMARY KEY,
            body TEXT NOT NULL,
            updated_at BIGINT NOT NULL);
        """,
        """
        CREATE TABLE credits (
            player_id TEXT NOT NULL REFERENCES players (player_id),
            credit_id TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            PRIMARY KEY (player_id, credit_id));
        """,
        """
        CREATE INDEX player_events_by_time ON player_events (occurred_at);
        """,
    ];

    public static void CreateOrUpgrade(NpgsqlDataSource dataSource)
    {
        using var connection = dataSource.OpenConnection();
        using var transaction = connection.BeginTransaction();
        // The lock must come before the version is read. Otherwise two instances could both read
        // the old version and both run the same CREATE statements. PostgreSQL releases it when the
        // transaction ends, by commit or rollback.
        Run(connection, transaction, $"SELECT pg_advisory_xact_lock({SchemaLock})");
        Run(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        using (var read = new NpgsqlCommand("SELECT MAX(version) FROM schema_version", connection, transaction))
        {
            // MAX over an empty table gives one NULL row, which is not an int, so a new database
            // counts as version 0.
            var version = read.ExecuteScalar() is int stored ? stored : 0;
            // Refused before any step or version write. Going on would record the lower number
            // over the higher one, and a newer backend would then run its steps again.
            if (version > Steps.Length)
            {
                throw new InvalidOperationException(
                    $"The database was written by a newer backend (schema {version}; this one knows {Steps.Length}).");
            }

            // A stored version of 1 runs the steps at index 1 and 2; a version equal to
            // Steps.Length runs none.
            for (var step = version; step < Steps.Length; step++)
            {
                // DDL is transactional in PostgreSQL, so a failing step undoes the ones before it
                // too, and the next start begins from the old version.
                Run(connection, transaction, Steps[step]);
            }
        }

        // Delete and insert leave exactly one row, also when the table was empty or no step ran.
        Run(connection, transaction, "DELETE FROM schema_version");
        Run(connection, transaction, $"INSERT INTO schema_version (version) VALUES ({Steps.Length})");
        // Tables and version become visible together here, and a waiting instance gets the lock
        // and reads the new version.
        transaction.Commit();
    }

    private static void Run(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql)
    {
        using var command = new NpgsqlCommand(sql, connection, transaction);
        command.ExecuteNonQuery();
    }
}
