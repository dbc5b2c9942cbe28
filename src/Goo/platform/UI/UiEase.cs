namespace Goo.Platform;

/// <summary>How an animation moves between two keyframes.</summary>
public enum UiEase
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,

    /// <summary>Overshoots a little and settles: a popup that pops in.</summary>
    Back,
}
