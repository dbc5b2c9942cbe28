using Goo.Backend.Storage;

namespace Goo.Backend.CloudFunctions;

// A new withdrawal day has begun when no withdrawal is recorded for today yet.
internal sealed class HasDayPassedFunction(IBackendStore store, WithdrawalDays days) : ICloudFunction
{
    public string Name => "hasDayPassed";

    public async Task<FunctionResult> RunAsync(CloudFunctionCall call)
    {
        var balances = await store.GetBalancesAsync(call.PlayerId);
        return balances.IsNewDay(days.Today())
            ? new ResponseData(Name, true, "A new day has begun.")
            : new ResponseData(Name, false, "Next day in " + days.UntilNextDayText());
    }
}
