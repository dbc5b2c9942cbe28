/*
 * Answers the player's points balance, read from the store on each call and formatted as text for
 * the shared envelope.
 */
using Goo.Backend.Storage;

namespace Goo.Backend.CloudFunctions;

internal sealed class GetPointsFunction(IBackendStore store) : ICloudFunction
{
    public string Name => "getPoints";

    public async Task<FunctionResult> RunAsync(CloudFunctionCall call)
    {
        var balances = await store.GetBalancesAsync(call.PlayerId);
        return new ResponseData(Name, true, CloudFunctionCall.Number(balances.Points));
    }
}
