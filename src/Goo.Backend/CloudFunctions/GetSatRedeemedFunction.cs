/*
 * Asks the stored balances for the amount redeemed on the current day number, so the day turns
 * when WithdrawalDays says, not simply at midnight UTC.
 */
using Goo.Backend.Storage;

namespace Goo.Backend.CloudFunctions;

// "SR": the sats withdrawn in the current day only.
internal sealed class GetSatRedeemedFunction(IBackendStore store, WithdrawalDays days) : ICloudFunction
{
    public string Name => "getsatRedeemed";

    public async Task<FunctionResult> RunAsync(CloudFunctionCall call)
    {
        var balances = await store.GetBalancesAsync(call.PlayerId);
        return new ResponseData(Name, true, CloudFunctionCall.Number(balances.RedeemedOn(days.Today())));
    }
}
