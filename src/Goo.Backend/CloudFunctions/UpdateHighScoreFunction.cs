/*
 * Checks the submitted amount, lets the store merge it into the statistic, and answers the value
 * kept after the merge.
 */
using Goo.Backend.Settings;
using Goo.Backend.Storage;

namespace Goo.Backend.CloudFunctions;

// Accepts a score and keeps the player's best in the "PlayerScore" statistic.
internal sealed class UpdateHighScoreFunction(IBackendStore store) : ICloudFunction
{
    public const string Statistic = "PlayerScore";

    public string Name => "UpdateHighScore";

    public async Task<FunctionResult> RunAsync(CloudFunctionCall call)
    {
        var score = call.RequireInt("amount");
        // Zero passes; a negative score gets an unsuccessful envelope and never reaches the store.
        if (score < 0)
        {
            return new ResponseData(Name, false, "A score cannot be negative.");
        }

        // With 50 kept, a score of 30 leaves 50, and 50 is the answer.
        var best = await store.UpdateStatisticAsync(call.PlayerId, new StatisticUpdate(Statistic, score, StatisticAggregation.Maximum));
        return new ResponseData(Name, true, CloudFunctionCall.Number(best));
    }
}
