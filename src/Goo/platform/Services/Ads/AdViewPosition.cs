namespace Goo.Platform;

/// <summary>Where a banner or MREC view sits in the window.</summary>
public enum AdViewPosition
{
    BottomCenter,
    Centered,
}
