namespace Goo.Backend.Storage;

// All persistent state of the service. Every method is atomic inside a database transaction (writes
// may share one commit, each in its own savepoint), so a second instance over the same database
// sees the same truth; balance changes serialize inside the database.
internal interface IBackendStore
{
    // Accounts and sessions.
    Task<PlayerLogin?> LoginAsync(string customIdHash, bool createAccount, NewSession session, DateTimeOffset now);
    Task<ActiveSession?> FindSessionAsync(string ticketHash, DateTimeOffset now);
    Task<PlayerAccount> GetAccountAsync(string playerId);
    Task<bool> TrySetDisplayNameAsync(string playerId, string displayName, string uniqueKey);
    Task RecordEventAsync(string playerId, string eventName, DateTimeOffset now);

    // Virtual currencies: "PT" is Points, "SR" is Redeemed of RedeemedDay.
    Task<Balances> GetBalancesAsync(string playerId);
    // Null when the day's earning cap refuses the amount; nothing changes then.
    Task<Balances?> AddPointsAsync(EarningRequest request);
    Task<WithdrawalOutcome> WithdrawAsync(WithdrawalRequest request);
    Task<bool> ResetRedeemedUnlessDayAsync(string playerId, int day);
    Task LinkWalletAsync(string playerId, WalletUser wallet);

    // Statistics and leaderboards.
    Task<int> UpdateStatisticAsync(string playerId, StatisticUpdate update);
    Task<IReadOnlyList<LeaderboardRow>> GetLeaderboardAsync(string statistic, int start, int count);
    Task<IReadOnlyList<LeaderboardRow>> GetLeaderboardAroundPlayerAsync(string statistic, string playerId, int count);

    // The wallet provider stand-in.
    Task AddAuthorizationAsync(string requestIdHash, WalletAuthorization authorization, DateTimeOffset now);
    Task<WalletAuthorization?> FindAuthorizationAsync(string requestIdHash, DateTimeOffset now);
    Task<bool> CompleteAuthorizationAsync(string requestIdHash, string? codeHash, WalletGrant? grant);
    Task<WalletGrant?> RedeemCodeAsync(string codeHash, DateTimeOffset now);
    // A replayed code (RedeemCodeAsync on a spent code) revokes the tokens issued from it.
    Task AddAccessTokenAsync(string tokenHash, string codeHash, string clientId, WalletUser user, DateTimeOffset expiresAt);
    Task<WalletUser?> FindAccessTokenAsync(string tokenHash, DateTimeOffset now);
    Task<WalletPayment> AddPaymentAsync(WalletPayment payment);
    Task<IReadOnlyList<WalletPayment>> GetPaymentsAsync(string clientId, string gamerTag);

    // The realtime database.
    Task PutDocumentAsync(string path, string json, DateTimeOffset now);
    Task<string?> GetDocumentAsync(string path);
}
