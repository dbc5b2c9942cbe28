using Goo.Platform;

namespace Goo.Online;

/// <summary>
/// The cover over the online header while the game is not logged in: "Connecting..." during a
/// login, and the offline state with the seconds to the next attempt after a failure. It covers
/// only the header, so the rest of the menu stays usable.
/// </summary>
public sealed class OnlineStatus : Component
{
    public const string Connecting = "Connecting...";
    public const string Offline = "Offline";

    public UiLabel? title;
    public UiLabel? detail;

    private float retryAt = -1f;
    private int shownSeconds = -1;

    public void ShowConnecting()
    {
        retryAt = -1f;
        SetTexts(Connecting, "sats need the game server");
    }

    /// <summary>Offline; with a retry time (unscaled seconds), counts down to it, otherwise says the game plays on without sats.</summary>
    public void ShowOffline(float nextAttemptAt)
    {
        retryAt = nextAttemptAt;
        shownSeconds = -1;
        SetTexts(Offline, nextAttemptAt < 0f ? "sats are off - the game plays on" : "");
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (retryAt < 0f || detail is null)
        {
            return;
        }
        var seconds = Math.Max(0, (int)MathF.Ceiling(retryAt - Time.unscaledTime));
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            detail.text = seconds > 0 ? $"trying again in {seconds} s" : Connecting;
        }
    }

    private void SetTexts(string heading, string line)
    {
        if (title is not null)
        {
            title.text = heading;
        }
        if (detail is not null)
        {
            detail.text = line;
        }
    }
}
