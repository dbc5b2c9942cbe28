using Goo.Platform;

namespace Goo.Flow;

/// <summary>Counts menu openings and decides whether the rate popup may be offered.</summary>
public sealed class RateUsManager : Component
{
    public bool isPopoUpShowed;
    public GameObject? ratePopUp;

    protected override void Awake() => Prefs.SetInt(Constant.GameStartCount, Prefs.GetInt(Constant.GameStartCount, 0) + 1);

    public bool CanEnable() => Prefs.GetInt(Constant.GameStartCount, 0) >= 2 && Prefs.GetInt(Constant.IsRated, 0) == 0;

    public bool IsRateLinkAvailable() => Prefs.GetString(Constant.rateURL, "").Length > 0;

    public void ShowRatePopUp()
    {
        if (CanEnable() && IsRateLinkAvailable())
        {
            ratePopUp?.SetActive(true);
        }
    }
}
