/*
 * Brings the database file to the table layout of this build before the store uses it.
 * SqliteBackendStore's constructor calls CreateOrUpgrade on the writer connection before it starts
 * the write queue and the checkpoint timer. Baseline runs first, then the entries of Steps the
 * file has not had, and the new version is stamped in the same transaction. A failure anywhere
 * therefore leaves both tables and version as they were.
 */
namespace Goo.Backend.Storage;

// The SQLite schema: the tables as first shipped, then each later change as one numbered step.
// PRAGMA user_version records the steps a file has had, so an existing player's database is
// upgraded in place, in one immediate transaction that a second process starting at once waits for.
internal static class SqliteSchema
{
    /// <summary>
    /// Runs at each start, where IF NOT EXISTS skips tables already there, so a column added here
    /// would never reach an existing file. A new file gets this text and then all of Steps: putting
    /// code_hash into wallet_tokens here as well would make the first step's ALTER TABLE fail on a
    /// duplicate column.
    /// </summary>
    private const string Baseline = """
        CREATE TABLE IF NOT EXISTS players (
            player_id TEXT PRIMARY KEY,
            custom_id_hash TEXT NOT NULL UNIQUE,
            display_name TEXT NULL,
            display_name_key TEXT NULL UNIQUE,
            created_at INTEGER NOT NULL,
            points INTEGER NOT NULL DEFAULT 0,
            redeemed INTEGER NOT NULL DEFAULT 0,
            redeemed_day INTEGER NULL,
            wallet_gamertag TEXT NULL,
            wallet_email TEXT NULL);
        CREATE TABLE IF NOT EXISTS sessions (
            ticket_hash TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players (player_id),
            expires_at INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS sessions_by_expiry ON sessions (expires_at);
        CREATE TABLE IF NOT EXISTS player_events (
            event_id TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players (player_id),
            event_name TEXT NOT NULL,
            occurred_at INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS player_statistics (
            statistic_name TEXT NOT NULL,
            player_id TEXT NOT NULL REFERENCES players (player_id),
            value INTEGER NOT NULL,
            reached_order INTEGER NOT NULL,
            PRIMARY KEY (statistic_name, player_id));
        CREATE INDEX IF NOT EXISTS statistics_by_rank ON player_statistics (statistic_name, value DESC, reached_order);
        CREATE INDEX IF NOT EXISTS statistics_by_order ON player_statistics (statistic_name, reached_order);
        CREATE TABLE IF NOT EXISTS wallet_authorizations (
            request_hash TEXT PRIMARY KEY,
            client_id TEXT NOT NULL,
            redirect_uri TEXT NOT NULL,
            code_challenge TEXT NOT NULL,
            state TEXT NULL,
            expires_at INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS wallet_codes (
            code_hash TEXT PRIMARY KEY,
            client_id TEXT NOT NULL,
            redirect_uri TEXT NOT NULL,
            code_challenge TEXT NOT NULL,
            gamertag TEXT NOT NULL,
            email TEXT NOT NULL,
            expires_at INTEGER NOT NULL,
            redeemed INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS wallet_tokens (
            token_hash TEXT PRIMARY KEY,
            client_id TEXT NOT NULL,
            gamertag TEXT NOT NULL,
            email TEXT NOT NULL,
            expires_at INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS wallet_payments (
            payment_id TEXT PRIMARY KEY,
            client_id TEXT NOT NULL,
            gamertag TEXT NOT NULL,
            amount INTEGER NOT NULL,
            description TEXT NOT NULL,
            created_at INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS payments_by_wallet ON wallet_payments (client_id, gamertag, created_at);
        CREATE TABLE IF NOT EXISTS documents (
            path TEXT PRIMARY KEY,
            body TEXT NOT NULL,
            updated_at INTEGER NOT NULL);
        """;

    // Step n (1-based) takes a database from user_version n - 1 to n.
    private static readonly string[] Steps =
    [
        """
        ALTER TABLE wallet_tokens ADD COLUMN code_hash TEXT NULL;
        CREATE INDEX wallet_tokens_by_code ON wallet_tokens (code_hash);
        ALTER TABLE players ADD COLUMN earned INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE players ADD COLUMN earned_day INTEGER NULL;
        """,
        """
        CREATE TABLE IF NOT EXISTS credits (
            player_id TEXT NOT NULL REFERENCES players (player_id),
            credit_id TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            PRIMARY KEY (player_id, credit_id));
        """,
        """
        CREATE INDEX IF NOT EXISTS player_events_by_time ON player_events (occurred_at);
        """,
    ];

    /// <summary>
    /// A new file has user_version 0 and runs all three steps; a file at 1 runs Steps[1] and
    /// Steps[2] and is stamped 3.
    /// </summary>
    public static void CreateOrUpgrade(SqliteSession connection)
    {
        // Takes the write lock before the version is read. With a deferred transaction two
        // processes could read the same version and both try to add the same columns.
        using var transaction = connection.Begin(deferred: false);
        connection.Execute(Baseline);
        var version = Convert.ToInt32(connection.Scalar("PRAGMA user_version;"));
        // Without this check the loop would do nothing and the stamp below would lower the
        // version, say from 4 to 3, so the newer backend would later repeat a step the file
        // already has.
        if (version > Steps.Length)
        {
            throw new InvalidOperationException(
                $"The database was written by a newer backend (schema {version}; this one knows {Steps.Length}).");
        }

        // The version counts the steps already applied, so it is also the zero-based index of the
        // next one.
        for (var step = version; step < Steps.Length; step++)
        {
            connection.Execute(Steps[step]);
        }

        connection.Execute($"PRAGMA user_version = {Steps.Length};");
        transaction.Commit();
    }
}
