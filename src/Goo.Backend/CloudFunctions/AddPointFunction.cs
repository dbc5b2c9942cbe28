using Goo.Backend.Http;
using Goo.Backend.Settings;
using Goo.Backend.Storage;

namespace Goo.Backend.CloudFunctions;

// Credits sats to "PT"; one call may add at most the configured maximum, one day at most the
// daily earning cap, so no client mints sats without bound. A call with a "creditId" is credited
// once however often it arrives: a repeat answers the balance as it is.
internal sealed class AddPointFunction(IBackendStore store, BackendSettings settings, WithdrawalDays days) : ICloudFunction
{
    public const int MaxCreditIdLength = 64;

    public string Name => "addPoint";

    public async Task<FunctionResult> RunAsync(CloudFunctionCall call)
    {
        var amount = call.RequireInt("amount");
        var creditId = call.OptionalString("creditId");
        if (creditId is not null && !IsCreditId(creditId))
        {
            throw RequestException.BadRequest("InvalidFunctionParameter",
                $"The parameter \"creditId\" must be 1 to {MaxCreditIdLength} letters, digits or dashes.");
        }

        if (amount < 1 || amount > settings.AddPointMaximum)
        {
            return new ResponseData(Name, false, $"The amount must be between 1 and {settings.AddPointMaximum}.");
        }

        var balances = await store.AddPointsAsync(new EarningRequest(call.PlayerId, amount, settings.DailyEarningCap, days, creditId));
        return balances is null
            ? new ResponseData(Name, false,
                $"You have earned all the sats one day allows ({settings.DailyEarningCap}). Come back in {days.UntilNextDayText()}.")
            : new ResponseData(Name, true, CloudFunctionCall.Number(balances.Points));
    }

    private static bool IsCreditId(string id) =>
        id.Length is > 0 and <= MaxCreditIdLength && id.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');
}
