/*
 * Turns the callbacks of an AdEvents into text lines carrying the ad unit id, so a test can
 * compare a whole sequence with a list of strings. The constructor subscribes, so a log must be
 * created before the first callback it should hear.
 */
using Goo.Platform;

namespace Goo.Tests.Support;

/// <summary>Records every callback of one ad format as a short line, in the order they fire.</summary>
public sealed class AdEventLog
{
    public AdEventLog(AdEvents events)
    {
        events.Loaded += (id, ad) => Add($"loaded {id}");
        events.LoadFailed += (id, error) => Add($"load failed {id} {error.Code}");
        events.Displayed += (id, ad) => Add($"displayed {id}");
        events.DisplayFailed += (id, error, ad) => Add($"display failed {id} {error.Code}");
        events.Clicked += (id, ad) => Add($"clicked {id}");
        events.Hidden += (id, ad) => Add($"hidden {id}");
        // The line holds only the id, so the AdInfo is kept as well for checks on its details.
        events.RevenuePaid += (id, ad) =>
        {
            Add($"revenue {id}");
            Revenue.Add(ad);
        };
        events.Expanded += (id, ad) => Add($"expanded {id}");
        events.Collapsed += (id, ad) => Add($"collapsed {id}");
        events.ReceivedReward += (id, reward, ad) => Add($"reward {id} {reward.Amount}");
    }

    public List<string> Lines { get; } = new();

    public List<AdInfo> Revenue { get; } = new();

    /// <summary>The lines recorded since the last call.</summary>
    public List<string> Take()
    {
        // Copied first, because Clear empties the very list that Lines exposes. Revenue is not
        // cleared.
        var taken = new List<string>(Lines);
        Lines.Clear();
        return taken;
    }

    private void Add(string line) => Lines.Add(line);
}
