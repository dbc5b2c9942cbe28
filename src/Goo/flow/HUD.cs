using Goo.Platform;

namespace Goo.Flow;

/// <summary>
/// The menu's back button (also the Escape key) and the reward popups it opens and closes. The
/// button stays live over the menu's popups: there it closes the one on top, as Escape does, and
/// it fades while that popup has no way out but its own buttons.
/// </summary>
public sealed class HUD : Component
{
    public UiIcon quitSprite = UiIcon.Close;
    public UiIcon backSprite = UiIcon.Home;
    public UiImage? backButtonImage;
    public UiButton? backButton;

    protected override void Start() => InvokeRepeating(nameof(ManagerButtonSprite), 0f, 0.5f);

    protected override void Update()
    {
        var ui = UiSystem.Current;
        if (Input.GetKeyDown(KeyCode.Escape) && !ui.EscapeConsumed)
        {
            BackButton();
        }
        if (backButton is not null)
        {
            backButton.interactable = ui.TopPopup is null || ui.TopPopup.HandlesEscape;
        }
    }

    /// <summary>The button's press: closes the popup on top when one is open, else goes back.</summary>
    public void BackOrClose()
    {
        if (!UiSystem.Current.CancelTopPopup())
        {
            BackButton();
        }
    }

    public void ManagerButtonSprite()
    {
        var menu = MenuCanvasManager.MC;
        if (backButtonImage is not null && Exists(menu))
        {
            backButtonImage.icon = Shown(menu.mainMenu?.gameObject) ? quitSprite : backSprite;
        }
    }

    public void BackButton()
    {
        var menu = MenuCanvasManager.MC;
        if (!Exists(menu))
        {
            return;
        }
        var main = menu.mainMenu?.gameObject;
        var rate = menu.ratePopUp?.gameObject;
        if (Shown(menu.AwayGORewardPopUp))
        {
            // The away reward waits to be claimed; nothing may open over it.
            return;
        }
        if (Shown(main) && Shown(rate))
        {
            rate!.SetActive(false);
        }
        else if (Shown(main))
        {
            var quit = menu.quitPopUp?.gameObject;
            quit?.SetActive(!quit.activeSelf);
        }
        else if (Shown(menu.buyEnergyPopUp))
        {
            menu.buyEnergyPopUp!.SetActive(false);
        }
        else if (Shown(menu.buyGooPopUp))
        {
            menu.buyGooPopUp!.SetActive(false);
        }
        else if (Shown(menu.levelSelection?.gameObject) && Shown(menu.myLevels))
        {
            menu.myLevels!.SetActive(false);
        }
        else if (Shown(menu.levelSelection?.gameObject))
        {
            menu.levelSelection!.gameObject.SetActive(false);
            main?.SetActive(true);
        }
    }

    public void RewardPopUp(string popUpType) => SetRewardPopUp(popUpType, true);

    public void CloseRewardPopUp(string popUpType) => SetRewardPopUp(popUpType, false);

    private static void SetRewardPopUp(string popUpType, bool shown)
    {
        var menu = MenuCanvasManager.MC;
        switch (popUpType)
        {
            case "Goo":
                menu?.buyGooPopUp?.SetActive(shown);
                break;
            case "Energy":
                menu?.buyEnergyPopUp?.SetActive(shown);
                break;
        }
    }

    /// <summary>A panel counts as shown when its own visibility flag is set.</summary>
    private static bool Shown(GameObject? panel) => panel is not null && Exists(panel) && panel.activeSelf;
}
