using Goo.Flow;
using Goo.Platform;

namespace Goo.Rewards;

/// <summary>
/// The data-use consent on the start screen: it holds back the splash and the ad manager until
/// the player has accepted once; the accept button appears only after a second. A returning
/// player goes straight on.
/// </summary>
public sealed class ConscentPopup : Component
{
    public const string ConsentKey = "ConsentPopUp";
    public const int Accepted = 2;
    /// <summary>Seconds before the accept button appears.</summary>
    public const float AcceptButtonDelay = 1f;

    public Splash? splash;
    public GameObject? masManager;
    public GameObject? acceptButton;

    protected override void OnEnable() => InitPopup();

    public void InitPopup()
    {
        Invoke(nameof(EnableAcceptButton), AcceptButtonDelay);
        if (Prefs.GetInt(ConsentKey, 0) < 1)
        {
            return;
        }
        if (splash is not null)
        {
            splash.enabled = true;
        }
        masManager?.SetActive(true);
        gameObject.SetActive(false);
    }

    public void ConscentAccept()
    {
        Prefs.SetInt(ConsentKey, Accepted);
        InitPopup();
    }

    public void PrivacyPolicy() => GameServices.Browser.OpenUrl(Constant.PP);

    public void EnableAcceptButton() => acceptButton?.SetActive(true);
}
