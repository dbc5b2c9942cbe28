namespace Goo.Platform;

/// <summary>
/// The full-screen ad on screen, as the UI draws it: a countdown and a close button. Interstitial
/// and app-open ads can be closed once the countdown ends; a rewarded ad can be closed at any
/// time but pays its reward only when the countdown has run out.
/// </summary>
public sealed class FullScreenAd
{
    private static readonly AdReward Reward = new("reward", 1);

    private readonly LocalFullScreenAds owner;

    internal FullScreenAd(LocalFullScreenAds owner, AdInfo ad, float seconds)
    {
        this.owner = owner;
        Ad = ad;
        Duration = seconds;
        SecondsLeft = seconds;
    }

    public AdInfo Ad { get; }

    public AdFormat Format => Ad.Format;

    public float Duration { get; }

    public float SecondsLeft { get; private set; }

    public bool RewardEarned { get; private set; }

    public bool IsClosed { get; private set; }

    public bool CanClose => !IsClosed && (Format == AdFormat.Rewarded || SecondsLeft <= 0);

    /// <summary>The player pressed the close button; false while the button is not available yet.</summary>
    public bool Close()
    {
        if (!CanClose)
        {
            return false;
        }

        IsClosed = true;
        owner.Closed(this);
        owner.Post(() => owner.Events.RaiseHidden(Ad));
        return true;
    }

    /// <summary>The player clicked the ad itself.</summary>
    public void Click()
    {
        if (!IsClosed)
        {
            owner.Post(() => owner.Events.RaiseClicked(Ad));
        }
    }

    internal void Advance(float deltaTime)
    {
        if (IsClosed || SecondsLeft <= 0)
        {
            return;
        }

        SecondsLeft = Math.Max(0f, SecondsLeft - deltaTime);
        if (SecondsLeft <= 0 && Format == AdFormat.Rewarded)
        {
            RewardEarned = true;
            owner.Post(() => owner.Events.RaiseReceivedReward(Ad, Reward));
        }
    }
}
