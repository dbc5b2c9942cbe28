using Goo.Backend.Settings;
using Goo.Backend.Storage;

namespace Goo.Backend.CloudFunctions;

// Pays sats from "PT" to the player's linked wallet and adds them to today's "SR", within the
// balance and the day's allowance. The whole check-and-pay is one transaction in the store.
internal sealed partial class WithdrawFunction(
    IBackendStore store, BackendSettings settings, WithdrawalDays days, ILogger<WithdrawFunction> logger) : ICloudFunction
{
    public const string NoWalletMessage = "please login with ZEBEDEE";

    public string Name => "withdraw";

    public async Task<FunctionResult> RunAsync(CloudFunctionCall call)
    {
        var amount = call.RequireInt("amount");
        var outcome = await store.WithdrawAsync(Request(call, amount));
        switch (outcome.Status)
        {
            case WithdrawalStatus.Paid:
                LogPaid(logger, amount, call.PlayerId);
                return new ResponseData(Name, true, $"WITHDRAW SUCCESSFUL! {amount} sats sent to {outcome.PaidTo}.");
            case WithdrawalStatus.NoWallet:
                return Refuse(NoWalletMessage);
            case WithdrawalStatus.InvalidAmount:
                return Refuse("The amount must be at least 1 sat.");
            case WithdrawalStatus.AllowanceUsed:
                // Answered as the day check: the client shows it and knows the day has not turned yet.
                return new ResponseData("hasDayPassed", false,
                    $"You have withdrawn your {settings.DailyAllowance} sats for today. Next day in {days.UntilNextDayText()}");
            case WithdrawalStatus.BeyondAllowance:
                return Refuse($"You can withdraw only {outcome.Remaining} more sats today.");
            default:
                return Refuse($"NOT ENOUGH BALANCE! Your balance is {outcome.Balances.Points} sats.");
        }
    }

    private WithdrawalRequest Request(CloudFunctionCall call, int amount) =>
        new(call.PlayerId, amount, settings.DailyAllowance, settings.WalletClient.ClientId, days);

    private ResponseData Refuse(string message) => new(Name, false, message);

    [LoggerMessage(Level = LogLevel.Information, Message = "Paid {Amount} sats to the wallet of player {PlayerId}")]
    private static partial void LogPaid(ILogger logger, int amount, string playerId);
}
