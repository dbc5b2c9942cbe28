/*
 * Hides its own panel and shows the level selection on Play, reaches the rating popup through the
 * same MenuCanvasManager.MC, and hands addresses held in Constant to the browser service.
 */
using Goo.Platform;

namespace Goo.Flow;

/// <summary>The main menu panel: play, rate and the outside links.</summary>
public sealed class MainMenu : Component
{
    public void Play()
    {
        var menu = MenuCanvasManager.MC;
        gameObject.SetActive(false);
        menu?.levelSelection?.gameObject.SetActive(true);
    }

    public void RateUsButton() => MenuCanvasManager.MC?.ratePopUp?.gameObject.SetActive(true);

    public void Facebook() => GameServices.Browser.OpenUrl(Constant.FacebookPage);

    public void PP() => GameServices.Browser.OpenUrl(Constant.PP);

    public void MoreGames() => GameServices.Browser.OpenUrl(Constant.AndroidMoreGame);
}
