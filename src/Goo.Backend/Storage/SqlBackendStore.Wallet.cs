/*
 * Stores the wallet's sign-in and its payments. An authorization request is saved first, then
 * CompleteAuthorizationAsync swaps it for a code, RedeemCodeAsync spends the code and
 * AddAccessTokenAsync saves a token tied to that code. Requests, codes and tokens are looked up by
 * a hash that the caller supplies, and each has an expiry that is checked when it is read.
 * Payments stand apart and are listed by client and gamertag.
 */
using System.Data.Common;

namespace Goo.Backend.Storage;

internal abstract partial class SqlBackendStore
{
    public Task AddAuthorizationAsync(string requestIdHash, WalletAuthorization authorization, DateTimeOffset now) =>
        WriteAsync(connection =>
        {
            // Expired requests, codes and tokens are of no use to anyone; drop them as new ones come.
            var nowMillis = Millis(now);
            // One time serves all three sweeps. Rows can outlive their expiry until the next
            // request comes, so the lookups must test expires_at themselves.
            connection.Execute("DELETE FROM wallet_authorizations WHERE expires_at <= @now", ("@now", nowMillis));
            connection.Execute("DELETE FROM wallet_codes WHERE expires_at <= @now", ("@now", nowMillis));
            connection.Execute("DELETE FROM wallet_tokens WHERE expires_at <= @now", ("@now", nowMillis));
            connection.Execute("""
                INSERT INTO wallet_authorizations (request_hash, client_id, redirect_uri, code_challenge, state, expires_at)
                VALUES (@hash, @client, @redirect, @challenge, @state, @expires)
                """,
                ("@hash", requestIdHash), ("@client", authorization.ClientId), ("@redirect", authorization.RedirectUri),
                ("@challenge", authorization.CodeChallenge), ("@state", authorization.State), ("@expires", Millis(authorization.ExpiresAt)));
        });

    /// <summary>
    /// Null for an unknown, answered or expired request. Reading does not use the request up.
    /// </summary>
    public Task<WalletAuthorization?> FindAuthorizationAsync(string requestIdHash, DateTimeOffset now) =>
        ReadAsync(connection =>
        {
            using var reader = connection.Query("""
                SELECT client_id, redirect_uri, code_challenge, state, expires_at FROM wallet_authorizations
                WHERE request_hash = @hash AND expires_at > @now
                """,
                ("@hash", requestIdHash), ("@now", Millis(now)));
            return reader.Read()
                ? new WalletAuthorization(reader.GetString(0), reader.GetString(1), reader.GetString(2), NullableString(reader, 3), FromMillis(reader.GetInt64(4)))
                : null;
        });

    /// <summary>
    /// False when the request is unknown or already answered. The delete and the insert share one
    /// write, so if storing the code fails, the request is still there.
    /// </summary>
    public Task<bool> CompleteAuthorizationAsync(string requestIdHash, string? codeHash, WalletGrant? grant) =>
        WriteAsync(connection =>
        {
            // Deleting the request first makes each authorize page answerable once.
            if (connection.Execute("DELETE FROM wallet_authorizations WHERE request_hash = @hash", ("@hash", requestIdHash)) != 1)
            {
                return false;
            }

            // Without both a code and a grant the request is just closed: it is gone, no code
            // exists, and the result is still true.
            if (codeHash is not null && grant is not null)
            {
                connection.Execute("""
                    INSERT INTO wallet_codes (code_hash, client_id, redirect_uri, code_challenge, gamertag, email, expires_at)
                    VALUES (@hash, @client, @redirect, @challenge, @tag, @email, @expires)
                    """,
                    ("@hash", codeHash), ("@client", grant.ClientId), ("@redirect", grant.RedirectUri), ("@challenge", grant.CodeChallenge),
                    ("@tag", grant.GamerTag), ("@email", grant.Email), ("@expires", Millis(grant.ExpiresAt)));
            }

            return true;
        });

    /// <summary>
    /// Returns the grant once, or null. The client, redirect URI and challenge in it are not
    /// compared with anything here; the caller gets them as stored.
    /// </summary>
    public Task<WalletGrant?> RedeemCodeAsync(string codeHash, DateTimeOffset now) =>
        WriteAsync(connection =>
        {
            // A code is spent by its first presentation, whatever the outcome of the exchange. A
            // second presentation means the code leaked: the tokens issued from it are revoked.
            if (connection.Execute("UPDATE wallet_codes SET redeemed = 1 WHERE code_hash = @hash AND redeemed = 0",
                    ("@hash", codeHash)) != 1)
            {
                // Reached when no unspent row has this hash: the code was spent, never existed or
                // was swept after expiry. wallet_tokens.code_hash has no foreign key, so tokens
                // are found here even when the code's row is gone.
                connection.Execute("DELETE FROM wallet_tokens WHERE code_hash = @hash", ("@hash", codeHash));
                return null;
            }

            // The UPDATE above matched a row in this same write, so the row is there to read.
            using var reader = connection.Query(
                "SELECT client_id, redirect_uri, code_challenge, gamertag, email, expires_at FROM wallet_codes WHERE code_hash = @hash",
                ("@hash", codeHash));
            reader.Read();
            var grant = new WalletGrant(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
                reader.GetString(4), FromMillis(reader.GetInt64(5)));
            // Expiry is tested after the code is marked, so an expired code is spent too.
            // Returning null does not undo the mark.
            return grant.ExpiresAt > now ? grant : null;
        });

    /// <summary>
    /// codeHash is what lets RedeemCodeAsync find and delete this token if the code is presented
    /// again.
    /// </summary>
    public Task AddAccessTokenAsync(string tokenHash, string codeHash, string clientId, WalletUser user, DateTimeOffset expiresAt) =>
        WriteOneAsync(connection => connection.Execute("""
            INSERT INTO wallet_tokens (token_hash, code_hash, client_id, gamertag, email, expires_at)
            VALUES (@hash, @code, @client, @tag, @email, @expires)
            """,
            ("@hash", tokenHash), ("@code", codeHash), ("@client", clientId), ("@tag", user.GamerTag), ("@email", user.Email), ("@expires", Millis(expiresAt))));

    /// <summary>
    /// Null for an unknown, revoked or expired token; one that expires exactly at now counts as
    /// expired.
    /// </summary>
    public Task<WalletUser?> FindAccessTokenAsync(string tokenHash, DateTimeOffset now) =>
        ReadAsync(connection =>
        {
            using var reader = connection.Query(
                "SELECT gamertag, email FROM wallet_tokens WHERE token_hash = @hash AND expires_at > @now",
                ("@hash", tokenHash), ("@now", Millis(now)));
            return reader.Read() ? new WalletUser(reader.GetString(0), reader.GetString(1)) : null;
        });

    /// <summary>
    /// Hands back the same payment it was given. payment_id is the primary key, so storing an id
    /// twice fails.
    /// </summary>
    public Task<WalletPayment> AddPaymentAsync(WalletPayment payment) =>
        WriteOneAsync(connection =>
        {
            InsertPayment(connection, payment);
            return payment;
        });

    public Task<IReadOnlyList<WalletPayment>> GetPaymentsAsync(string clientId, string gamerTag) =>
        ReadAsync(connection =>
        {
            // payment_id settles the order of payments made in the same millisecond, so repeated
            // calls list them alike. No match gives an empty list.
            using var reader = connection.Query("""
                SELECT payment_id, amount, description, created_at FROM wallet_payments
                WHERE client_id = @client AND gamertag = @tag ORDER BY created_at, payment_id
                """,
                ("@client", clientId), ("@tag", gamerTag));
            var payments = new List<WalletPayment>();
            while (reader.Read())
            {
                payments.Add(new WalletPayment(reader.GetString(0), clientId, gamerTag, reader.GetInt64(1), reader.GetString(2),
                    FromMillis(reader.GetInt64(3))));
            }

            return (IReadOnlyList<WalletPayment>)payments;
        });

    /// <summary>
    /// Withdrawals write their payment through DebitAndPay instead, so a new column in
    /// wallet_payments has to be added in both places.
    /// </summary>
    private static void InsertPayment(IStoreSession connection, WalletPayment payment) =>
        connection.Execute("""
            INSERT INTO wallet_payments (payment_id, client_id, gamertag, amount, description, created_at)
            VALUES (@id, @client, @tag, @amount, @description, @created)
            """,
            ("@id", payment.PaymentId), ("@client", payment.ClientId), ("@tag", payment.GamerTag), ("@amount", payment.Amount),
            ("@description", payment.Description), ("@created", Millis(payment.Created)));
}
