using Goo.Platform;

namespace Goo.Flow;

/// <summary>Counts menu openings and decides whether the rate popup may be offered.</summary>
public sealed class RateUsManager : Component
{
    /// <summary>Kept as a scene setting but never read.</summary>
    public bool isPopoUpShowed;
    public GameObject? ratePopUp;

    /// <summary>The popup is offered at most once a run, however often the menu opens.</summary>
    public static bool offeredThisRun;

    protected override void Awake() => Prefs.SetInt(Constant.GameStartCount, Prefs.GetInt(Constant.GameStartCount, 0) + 1);

    public bool CanEnable() => Prefs.GetInt(Constant.GameStartCount, 0) >= 2 && Prefs.GetInt(Constant.IsRated, 0) == 0;

    public bool IsRateLinkAvailable() => Prefs.GetString(Constant.rateURL, "").Length > 0;

    /// <summary>Offers the rate popup, unless another popup is in the player's way (then a later menu visit may offer it).</summary>
    public void ShowRatePopUp()
    {
        if (offeredThisRun || !CanEnable() || !IsRateLinkAvailable() || ratePopUp is null || UiSystem.Current.TopPopup is not null)
        {
            return;
        }
        offeredThisRun = true;
        ratePopUp.SetActive(true);
    }
}
