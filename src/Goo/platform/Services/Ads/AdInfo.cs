namespace Goo.Platform;

/// <summary>What the service knows of one ad: its unit, format, the network that served it and its revenue in USD.</summary>
public sealed record AdInfo(string AdUnitId, AdFormat Format, string NetworkName, double Revenue)
{
    /// <summary>The format as analytics reports it.</summary>
    public string FormatName => Format switch
    {
        AdFormat.AppOpen => "APPOPEN",
        AdFormat.Banner => "BANNER",
        AdFormat.Mrec => "MREC",
        AdFormat.Interstitial => "INTER",
        _ => "REWARDED",
    };
}
