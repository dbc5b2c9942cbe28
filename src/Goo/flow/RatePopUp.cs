using Goo.Platform;

namespace Goo.Flow;

/// <summary>The rate popup: opens the stored rate link or the store listing.</summary>
public sealed class RatePopUp : Component
{
    public void RateUs()
    {
        var link = Prefs.GetString(Constant.rateURL, "");
        if (link.Length > 0)
        {
            GameServices.Browser.OpenUrl(link);
        }
        Prefs.SetInt(Constant.IsRated, 1);
    }

    public void Late() => gameObject.SetActive(false);

    public void newRateUs() => GameServices.Browser.OpenUrl(Constant.AndroidRateLink);
}
