using Goo.Backend.CloudFunctions;
using Goo.Backend.Settings;

namespace Goo.Backend.Storage;

// The plain rows the store hands out; small records kept together because they only carry data.

internal sealed record Balances(long Points, long Redeemed, int? RedeemedDay)
{
    // "SR" counts only the withdrawals of the given day. A total stamped with a later day (the clock
    // was set back) still counts, so moving the clock cannot reopen an allowance.
    public long RedeemedOn(int day) => RedeemedDay >= day ? Redeemed : 0;

    // No withdrawal has been recorded for the given day yet.
    public bool IsNewDay(int day) => RedeemedDay is null || RedeemedDay < day;
}

internal sealed record PlayerLogin(string PlayerId, bool NewlyCreated, Balances Balances);

internal sealed record NewSession(string TicketHash, DateTimeOffset ExpiresAt);

internal sealed record ActiveSession(string PlayerId, DateTimeOffset ExpiresAt);

internal sealed record PlayerAccount(string PlayerId, string? DisplayName, DateTimeOffset Created, string? WalletGamerTag);

internal sealed record StatisticUpdate(string Name, int Value, StatisticAggregation Aggregation);

internal sealed record LeaderboardRow(int Position, string PlayerId, string? DisplayName, int Value);

// The store asks Days for the day and the time only inside the transaction, once the player's row is
// its own: a request that waited behind a later day's withdrawal must count against that later day.
internal sealed record WithdrawalRequest(string PlayerId, int Amount, int Allowance, string WalletClientId, WithdrawalDays Days);

// Adds to "PT" unless the player's earnings of the day would pass DailyCap. A credit that names
// a CreditId is made at most once: the client sends it again until it hears an answer, so a
// retry after a lost answer, a timeout or a killed game must not pay it twice.
internal sealed record EarningRequest(string PlayerId, int Amount, int DailyCap, WithdrawalDays Days, string? CreditId = null);

internal enum WithdrawalStatus
{
    Paid,
    NoWallet,
    InvalidAmount,
    AllowanceUsed,
    BeyondAllowance,
    NotEnoughBalance,
}

// Remaining is what is left of the day's allowance after the call; PaidTo names the wallet.
internal sealed record WithdrawalOutcome(WithdrawalStatus Status, Balances Balances, long Remaining, string? PaidTo);

internal sealed record WalletAuthorization(string ClientId, string RedirectUri, string CodeChallenge, string? State, DateTimeOffset ExpiresAt);

internal sealed record WalletGrant(string ClientId, string RedirectUri, string CodeChallenge, string GamerTag, string Email, DateTimeOffset ExpiresAt);

internal sealed record WalletUser(string GamerTag, string Email);

internal sealed record WalletPayment(string PaymentId, string ClientId, string GamerTag, long Amount, string Description, DateTimeOffset Created);
