/*
 * Holds the player side of the store: login and sessions, account details, events, points earned
 * and points withdrawn to a wallet. Each public method hands a piece of work to one of the read or
 * write runners, which supply the connection. Points move in two ways: AddPointsAsync lets a
 * conditional UPDATE enforce the daily cap, while WithdrawAsync locks the player's row, checks in
 * code and then debits. Both depend on a day number stored beside the running total, so a total
 * counts only for its own day.
 */
using Goo.Backend.Security;
using System.Data.Common;

namespace Goo.Backend.Storage;

internal abstract partial class SqlBackendStore
{
    // How long a credit's id is remembered: far longer than a client keeps retrying one.
    private static readonly TimeSpan CreditMemory = TimeSpan.FromDays(90);

    /// <summary>
    /// BalancesOf reads these three columns by position. The RETURNING list of AddEarnings and the
    /// locked read in ReadBalancesAndWalletLocked start with the same three in the same order;
    /// change them together.
    /// </summary>
    private const string SelectBalances = "SELECT points, redeemed, redeemed_day FROM players WHERE player_id = @player";

    private const string DebitAndPay = """
        UPDATE players SET points = points - @amount, redeemed = @redeemed, redeemed_day = @day WHERE player_id = @player;
        INSERT INTO wallet_payments (payment_id, client_id, gamertag, amount, description, created_at)
        VALUES (@id, @client, @tag, @amount, @description, @created);
        """;

    // Earnings count per day like withdrawals; a total of an earlier day starts over.
    private const string AddEarnings = """
        UPDATE players SET points = points + @amount,
            earned = CASE WHEN earned_day = @day THEN earned + @amount ELSE @amount END, earned_day = @day
        WHERE player_id = @player AND (CASE WHEN earned_day = @day THEN earned ELSE 0 END) + @amount <= @cap
        RETURNING points, redeemed, redeemed_day
        """;

    /// <summary>
    /// Finds the player by hash, or creates one if allowed, and opens a session. The result is null
    /// only when the hash is unknown and createAccount is false; no session is stored then.
    /// </summary>
    public Task<PlayerLogin?> LoginAsync(string customIdHash, bool createAccount, NewSession session, DateTimeOffset now) =>
        WriteAsync<PlayerLogin?>(connection =>
        {
            connection.Execute("DELETE FROM sessions WHERE expires_at <= @now", ("@now", Millis(now)));
            var playerId = (string?)connection.Scalar(
                "SELECT player_id FROM players WHERE custom_id_hash = @hash", ("@hash", customIdHash));
            var created = false;
            if (playerId is null)
            {
                if (!createAccount)
                {
                    return null;
                }

                playerId = Secrets.NewId();
                created = true;
                // custom_id_hash is UNIQUE, so two first logins with one hash cannot both add a
                // player. The columns left out take their defaults, so a new player starts with 0
                // points and no redeemed day.
                connection.Execute(
                    "INSERT INTO players (player_id, custom_id_hash, created_at) VALUES (@player, @hash, @now)",
                    ("@player", playerId), ("@hash", customIdHash), ("@now", Millis(now)));
            }

            // The session row references players, so it can only follow the insert above.
            connection.Execute(
                "INSERT INTO sessions (ticket_hash, player_id, expires_at) VALUES (@ticket, @player, @expires)",
                ("@ticket", session.TicketHash), ("@player", playerId), ("@expires", Millis(session.ExpiresAt)));
            return new PlayerLogin(playerId, created, ReadBalances(connection, playerId));
        });

    public Task<ActiveSession?> FindSessionAsync(string ticketHash, DateTimeOffset now) =>
        ReadAsync(connection =>
        {
            // A session ending exactly at now no longer counts, which matches the <= in the sweep
            // at login. Expired rows may still be in the table, so the time check is needed here.
            using var reader = connection.Query(
                "SELECT player_id, expires_at FROM sessions WHERE ticket_hash = @ticket AND expires_at > @now",
                ("@ticket", ticketHash), ("@now", Millis(now)));
            return reader.Read() ? new ActiveSession(reader.GetString(0), FromMillis(reader.GetInt64(1))) : null;
        });

    public Task<PlayerAccount> GetAccountAsync(string playerId) =>
        ReadAsync(connection =>
        {
            using var reader = connection.Query(
                "SELECT display_name, created_at, wallet_gamertag FROM players WHERE player_id = @player", ("@player", playerId));
            // The player must exist: the result of Read is not looked at, and without a row the
            // getters below throw.
            reader.Read();
            return new PlayerAccount(playerId, NullableString(reader, 0), FromMillis(reader.GetInt64(1)), NullableString(reader, 2));
        });

    /// <summary>
    /// Uniqueness is judged by uniqueKey, not by the name shown. Returns false, with nothing
    /// changed, when another player holds the key.
    /// </summary>
    public Task<bool> TrySetDisplayNameAsync(string playerId, string displayName, string uniqueKey) =>
        WriteAsync(connection =>
        {
            // The player's own row is left out, so a player can change the name while the key
            // stays the same. The UNIQUE constraint on display_name_key still decides if two
            // players pass this check at once.
            var taken = connection.Scalar(
                "SELECT 1 FROM players WHERE display_name_key = @key AND player_id <> @player",
                ("@key", uniqueKey), ("@player", playerId)) is not null;
            if (taken)
            {
                return false;
            }

            connection.Execute(
                "UPDATE players SET display_name = @name, display_name_key = @key WHERE player_id = @player",
                ("@name", displayName), ("@key", uniqueKey), ("@player", playerId));
            return true;
        });

    // Events older than this go as new ones come: nothing reads them later than that, and a
    // row per balance read would otherwise grow the database for as long as anyone plays.
    internal static readonly TimeSpan EventMemory = TimeSpan.FromDays(30);

    public Task RecordEventAsync(string playerId, string eventName, DateTimeOffset now) =>
        WriteOneAsync(connection =>
        {
            // Clears old events of all players, not just this one; the player_events_by_time index
            // finds them by time.
            connection.Execute("DELETE FROM player_events WHERE occurred_at < @old", ("@old", Millis(now - EventMemory)));
            connection.Execute(
                "INSERT INTO player_events (event_id, player_id, event_name, occurred_at) VALUES (@id, @player, @name, @now)",
                ("@id", Guid.NewGuid().ToString("N")), ("@player", playerId), ("@name", eventName), ("@now", Millis(now)));
        });

    public Task<Balances> GetBalancesAsync(string playerId) =>
        ReadAsync(connection => ReadBalances(connection, playerId));

    /// <summary>
    /// Returns the new balances, or null when the daily cap refuses the amount. Without a credit id
    /// one conditional UPDATE does the check and the addition. With an id, the lookup, the addition
    /// and the record of the id belong together, so they run in one write under the player's lock.
    /// </summary>
    public Task<Balances?> AddPointsAsync(EarningRequest request) =>
        request.CreditId is null
            ? WriteOneAsync(connection => AddEarningsOf(connection, request))
            : WritePlayerAsync(request.PlayerId, connection =>
            {
                // Two deliveries of one credit must not both find it new.
                connection.LockPlayer(request.PlayerId);
                var now = request.Days.Now();
                // Runs before the lookup, so an id older than CreditMemory is already forgotten
                // and would count as new.
                connection.Execute("DELETE FROM credits WHERE player_id = @player AND created_at < @old",
                    ("@player", request.PlayerId), ("@old", Millis(now - CreditMemory)));
                if (connection.Scalar("SELECT 1 FROM credits WHERE player_id = @player AND credit_id = @credit",
                    ("@player", request.PlayerId), ("@credit", request.CreditId)) is not null)
                {
                    // A repeated credit adds nothing and gets the balances as they are now, which
                    // may differ from those after its first delivery.
                    return ReadBalances(connection, request.PlayerId);
                }

                var balances = AddEarningsOf(connection, request);
                // A refused credit is not recorded, so the same id can still succeed later, for
                // instance on the next day.
                if (balances is not null)
                {
                    connection.Execute("INSERT INTO credits (player_id, credit_id, created_at) VALUES (@player, @credit, @now)",
                        ("@player", request.PlayerId), ("@credit", request.CreditId), ("@now", Millis(now)));
                }

                return balances;
            });

    private static Balances? AddEarningsOf(IStoreSession connection, EarningRequest request)
    {
        // With a cap of 100 and 80 earned today, an amount of 30 makes 110: the WHERE matches no
        // row and the result is null. On a later day the sum starts from 0, so 30 passes and
        // earned becomes 30. The reader is closed on return, leaving the connection free for the
        // caller's next statement.
        using var reader = connection.Query(AddEarnings, ("@amount", request.Amount), ("@day", request.Days.Today()),
            ("@cap", request.DailyCap), ("@player", request.PlayerId));
        return reader.Read() ? BalancesOf(reader) : null;
    }

    /// <summary>
    /// Each refusal returns before anything is written and carries the unchanged balances, so the
    /// caller can show them. Only the Paid outcome names the wallet.
    /// </summary>
    public Task<WithdrawalOutcome> WithdrawAsync(WithdrawalRequest request) =>
        WritePlayerAsync(request.PlayerId, connection =>
        {
            // The player's row is this transaction's until it ends: no other withdrawal of this
            // player, on any instance, can slip between the checks and the debit, and the day is
            // the one the debit commits in.
            var (balances, wallet) = ReadBalancesAndWalletLocked(connection, request.PlayerId);
            var day = request.Days.Today();
            // With an allowance of 100 and 60 redeemed, 40 remain: a request for 50 is
            // BeyondAllowance, one for 30 is paid and leaves 10. The value can be negative if the
            // allowance is now lower than what was redeemed.
            var remaining = request.Allowance - balances.RedeemedOn(day);
            if (wallet is null)
            {
                return new WithdrawalOutcome(WithdrawalStatus.NoWallet, balances, remaining, null);
            }

            // A used allowance is named before a bad amount: the game asks for what is left of the
            // day's allowance, which is 0 once it is used, and the player should hear "come back tomorrow".
            if (remaining <= 0)
            {
                return new WithdrawalOutcome(WithdrawalStatus.AllowanceUsed, balances, remaining, null);
            }

            if (request.Amount <= 0)
            {
                return new WithdrawalOutcome(WithdrawalStatus.InvalidAmount, balances, remaining, null);
            }

            if (request.Amount > remaining)
            {
                return new WithdrawalOutcome(WithdrawalStatus.BeyondAllowance, balances, remaining, null);
            }

            if (request.Amount > balances.Points)
            {
                return new WithdrawalOutcome(WithdrawalStatus.NotEnoughBalance, balances, remaining, null);
            }

            // Debit and payment go in one command: one round trip while the row is held.
            var redeemed = balances.RedeemedOn(day) + request.Amount;
            // The redeemed total is written as a finished number along with its day, which is
            // sound only because the row has been locked since it was read. The payment id is made
            // inside the work, so a rerun after a rollback simply makes another.
            connection.Execute(DebitAndPay,
                ("@amount", request.Amount), ("@redeemed", redeemed), ("@day", day), ("@player", request.PlayerId),
                ("@id", "pay_" + Guid.NewGuid().ToString("N")), ("@client", request.WalletClientId), ("@tag", wallet),
                ("@description", "Withdrawal by player " + request.PlayerId), ("@created", Millis(request.Days.Now())));
            // Worked out from the locked values instead of read again; it matches what the UPDATE
            // stored.
            return new WithdrawalOutcome(WithdrawalStatus.Paid, new Balances(balances.Points - request.Amount, redeemed, day),
                remaining - request.Amount, wallet);
        });

    /// <summary>
    /// True when the row was reset, false when the player is unknown or redeemed_day is the given
    /// day or later. redeemed_day itself is left as it was.
    /// </summary>
    public Task<bool> ResetRedeemedUnlessDayAsync(string playerId, int day) =>
        WriteOneAsync(connection => connection.Execute(
            "UPDATE players SET redeemed = 0 WHERE player_id = @player AND (redeemed_day IS NULL OR redeemed_day < @day)",
            ("@player", playerId), ("@day", day)) == 1);

    /// <summary>
    /// Replaces any earlier link. WithdrawAsync pays to this gamertag and answers NoWallet while it
    /// is NULL.
    /// </summary>
    public Task LinkWalletAsync(string playerId, WalletUser wallet) =>
        WriteOneAsync(connection => connection.Execute(
            "UPDATE players SET wallet_gamertag = @tag, wallet_email = @email WHERE player_id = @player",
            ("@tag", wallet.GamerTag), ("@email", wallet.Email), ("@player", playerId)));

    /// <summary>
    /// The player must exist, as BalancesOf reads the row without checking that there is one.
    /// </summary>
    private static Balances ReadBalances(IStoreSession connection, string playerId)
    {
        using var reader = connection.Query(SelectBalances, ("@player", playerId));
        reader.Read();
        return BalancesOf(reader);
    }

    // The lock comes with the read, so the row is held from the first look at it.
    private static (Balances Balances, string? Wallet) ReadBalancesAndWalletLocked(IStoreSession connection, string playerId)
    {
        using var reader = connection.Query(
            "SELECT points, redeemed, redeemed_day, wallet_gamertag FROM players WHERE player_id = @player" + connection.RowLock,
            ("@player", playerId));
        reader.Read();
        return (BalancesOf(reader), NullableString(reader, 3));
    }

    /// <summary>
    /// The reader must already stand on a row. A NULL day means nothing was ever redeemed and stays
    /// null.
    /// </summary>
    private static Balances BalancesOf(DbDataReader reader) =>
        new(reader.GetInt64(0), reader.GetInt64(1), reader.IsDBNull(2) ? null : reader.GetInt32(2));
}
