using Goo.Backend.Settings;
using Goo.Backend.Storage;

namespace Goo.Backend.CloudFunctions;

// Credits sats to "PT"; one call may add at most the configured maximum, one day at most the
// daily earning cap, so no client mints sats without bound.
internal sealed class AddPointFunction(IBackendStore store, BackendSettings settings, WithdrawalDays days) : ICloudFunction
{
    public string Name => "addPoint";

    public async Task<FunctionResult> RunAsync(CloudFunctionCall call)
    {
        var amount = call.RequireInt("amount");
        if (amount < 1 || amount > settings.AddPointMaximum)
        {
            return new ResponseData(Name, false, $"The amount must be between 1 and {settings.AddPointMaximum}.");
        }

        var balances = await store.AddPointsAsync(new EarningRequest(call.PlayerId, amount, settings.DailyEarningCap, days));
        return balances is null
            ? new ResponseData(Name, false,
                $"You have earned all the sats one day allows ({settings.DailyEarningCap}). Come back in {days.UntilNextDayText()}.")
            : new ResponseData(Name, true, CloudFunctionCall.Number(balances.Points));
    }
}
