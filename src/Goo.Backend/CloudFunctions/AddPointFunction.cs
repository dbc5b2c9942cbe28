using Goo.Backend.Settings;
using Goo.Backend.Storage;

namespace Goo.Backend.CloudFunctions;

// Credits sats to "PT"; one call may add at most the configured maximum.
internal sealed class AddPointFunction(IBackendStore store, BackendSettings settings) : ICloudFunction
{
    public string Name => "addPoint";

    public async Task<FunctionResult> RunAsync(CloudFunctionCall call)
    {
        var amount = call.RequireInt("amount");
        if (amount < 1 || amount > settings.AddPointMaximum)
        {
            return new ResponseData(Name, false, $"The amount must be between 1 and {settings.AddPointMaximum}.");
        }

        var balances = await store.AddPointsAsync(call.PlayerId, amount);
        return new ResponseData(Name, true, CloudFunctionCall.Number(balances.Points));
    }
}
