using Goo.Platform;

namespace Goo.Rewards;

/// <summary>
/// Sits on a watch-an-ad button. With <see cref="checkState"/> set the button shows whether a
/// rewarded ad is ready: while none is, it is faded and says "Ad loading…". It stays pressable
/// either way, because a press books the reward for the next ad that pays.
/// </summary>
public sealed class VideoAdsButton : Component
{
    public const string Loading = "Ad loading…";
    private const float WaitingAlpha = 0.6f;

    private UiButton? btn;
    public bool checkState = true;

    private UiLabel? caption;
    private UiRect? face;
    private string readyCaption = "";
    private bool? shownReady;

    protected override void Awake()
    {
        btn = GetComponent<UiButton>();
        caption = btn?.gameObject.GetComponentInChildren<UiLabel>(includeInactive: true);
        face = GetComponent<UiRect>();
        readyCaption = caption?.text ?? "";
    }

    protected override void Update()
    {
        if (!checkState || btn is null)
        {
            return;
        }
        var ads = MaxAdsManager.instance;
        var ready = Exists(ads) && ads.RewardedAdReady;
        if (shownReady == ready)
        {
            return;
        }
        shownReady = ready;
        if (caption is not null)
        {
            caption.text = ready ? readyCaption : Loading;
        }
        if (face is not null)
        {
            face.alpha = ready ? 1f : WaitingAlpha;
        }
    }
}
