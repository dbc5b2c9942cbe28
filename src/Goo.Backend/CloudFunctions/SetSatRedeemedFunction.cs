using Goo.Backend.Storage;

namespace Goo.Backend.CloudFunctions;

// Resets "SR" only once a new day has in fact begun, so no client can reopen its own allowance.
internal sealed class SetSatRedeemedFunction(IBackendStore store, WithdrawalDays days) : ICloudFunction
{
    public string Name => "setsatRedeemed";

    public async Task<FunctionResult> RunAsync(CloudFunctionCall call)
    {
        var today = days.Today();
        if (await store.ResetRedeemedUnlessDayAsync(call.PlayerId, today))
        {
            return new ResponseData(Name, true, "0");
        }

        var balances = await store.GetBalancesAsync(call.PlayerId);
        return new ResponseData(Name, false,
            $"A day has not passed yet: {balances.RedeemedOn(today)} sats withdrawn today. Next day in {days.UntilNextDayText()}");
    }
}
