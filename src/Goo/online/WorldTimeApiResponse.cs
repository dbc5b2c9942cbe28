namespace Goo.Online;

/// <summary>The world-time answer; only its current date and time are read.</summary>
public sealed class WorldTimeApiResponse
{
    /// <summary>ISO 8601 with fractional seconds and a UTC offset.</summary>
    public string datetime = "";
}
