using System.Globalization;
using Goo.Flow;
using Goo.Platform;

namespace Goo.Online;

/// <summary>
/// Shares the game: a greeting with the product name and the store listing go to the platform's
/// share service. The share panel also shows the invitation tiers, unlocked by the stored number
/// of invited players.
/// </summary>
public sealed class ShareManager : Component
{
    public const string TotalInvitedKey = "TotalInvited";

    public GameObject[] Locks = [];
    public int[] RewardSats = [];
    public UiLabel? TotalInvitedTxt;
    public int currentTarget = 1;

    protected override void OnEnable() => ShowTiers();

    public void ShareBtn()
    {
        var product = GameServices.Device?.ProductName ?? GooIdentity.Game.ProductName;
        var package = GameServices.Device?.PackageId ?? GameServices.Settings.PackageId;
        var url = GameServices.Settings.StoreAddress + "/store/apps/details?id=" + Uri.EscapeDataString(package);
        ShareTextAndURL("Hello, This is " + product, url);
    }

    public void ShareTextAndURL(string text, string url)
    {
        Log.Info(text + " " + url);
        GameServices.Share.ShareTextAndUrl(text, url);
    }

    /// <summary>Hides the lock of every tier the invited players have reached and names the next threshold.</summary>
    public void ShowTiers()
    {
        var invited = Prefs.GetInt(TotalInvitedKey, 0);
        if (TotalInvitedTxt is not null)
        {
            TotalInvitedTxt.text = invited.ToString(CultureInfo.InvariantCulture);
        }
        currentTarget = 1;
        for (var i = 0; i < Locks.Length && i < RewardSats.Length; i++)
        {
            var reached = invited >= RewardSats[i];
            Locks[i].SetActive(!reached);
            if (!reached && currentTarget == 1)
            {
                currentTarget = RewardSats[i];
            }
        }
    }
}
