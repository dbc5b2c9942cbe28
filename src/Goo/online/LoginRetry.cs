namespace Goo.Online;

/// <summary>The wait before each new login attempt after a failure: 2 s, doubling up to 64 s, and 64 s from then on.</summary>
public sealed class LoginRetry
{
    public const float FirstDelay = 2f;
    public const float LongestDelay = 64f;

    private float next = FirstDelay;

    /// <summary>The delay before the coming attempt; each call doubles the next one.</summary>
    public float NextDelay()
    {
        var delay = next;
        next = MathF.Min(next * 2f, LongestDelay);
        return delay;
    }

    public void Reset() => next = FirstDelay;
}
