using Goo.Platform;

namespace Goo.Online;

/// <summary>
/// The sats header of the main menu: the balance as "N sats", a gentle pulse while the balance is
/// positive, and the buttons that open the online panels. The outside links stay in the main menu's
/// own row, so the header does not repeat them.
/// </summary>
public sealed class fetchBalance : Component
{
    public UiLabel? MenuSatValueTxt;
    public UiAnimation? anim;

    private int shown = int.MinValue;

    protected override void Awake() => anim = GetComponent<UiAnimation>();

    protected override void Start() => updateHeaderScores();

    protected override void Update() => updateHeaderScores();

    public void updateHeaderScores()
    {
        if (!Exists(PlayfabGameController.Instance))
        {
            return;
        }
        var sats = PlayfabGameController.Instance.Totalsats;
        if (sats != shown && MenuSatValueTxt is not null)
        {
            shown = sats;
            MenuSatValueTxt.text = PlayfabGameController.SatsCaption(sats);
        }
        if (anim is null)
        {
            return;
        }
        if (sats > 0 && !anim.IsPlaying)
        {
            anim.Play();
        }
        else if (sats <= 0 && anim.IsPlaying)
        {
            // Back to the resting pose before stopping.
            anim.Play();
            anim.Stop();
        }
    }

    public void RedeemPanel() => Controller()?.OpenWithdrawPanel();

    public void LuckyPanel() => Controller()?.OpenLuckyWheelPanel();

    public void SharePanel() => Controller()?.OpenSharePanel();

    public void LeaderboardPanel() => Controller()?.OpenLeaderboardPanel();

    private static PlayfabGameController? Controller() => Exists(PlayfabGameController.Instance) ? PlayfabGameController.Instance : null;
}
