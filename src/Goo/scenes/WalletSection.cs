using System.Numerics;
using Goo.Gameplay;
using Goo.Online;
using Goo.Platform;

namespace Goo.Scenes;

/// <summary>
/// The payout-wallet part of the online layer: the wallet controller that lives for the run, and
/// the wallet row of the withdraw panel (the linked gamer tag and e-mail, and the button that links
/// a wallet in the browser).
/// </summary>
public static class WalletSection
{
    public const string NotLinked = "No wallet linked yet";

    /// <summary>The wallet controller on its own object, with the withdraw panel's wallet row; in a later menu the copy gives way.</summary>
    public static ZBDLoginController Build(UiRect window, GameSettings settings, Vector2 rowPosition)
    {
        var holder = new GameObject("ZBDLoginController");
        holder.SetActive(false);
        var wallet = holder.AddComponent<ZBDLoginController>();
        // Uploads the player record after each wallet login.
        holder.AddComponent<FireBaseDatabaseController>();
        wallet.baseUrl = settings.OAuthBaseAddress;
        wallet.clientId = settings.OAuthClientId;
        // Until a login starts the listener (which may take another port), the registered address.
        wallet.redirectUrl = $"http://127.0.0.1:{settings.DeepLinkPort}{settings.DeepLinkPath}";

        var row = UiFactory.Panel(window, "Wallet", UiAnchors.Center, rowPosition, new Vector2(980f, 120f), UiTheme.Inset);
        row.shadowDistance = 0f;
        var rect = row.GetComponent<UiRect>()!;
        UiFactory.Icon(rect, "Icon", CurrencyArt.SatsCoin, UiTheme.Info, UiAnchors.Left, new Vector2(60f, 0f), 64f);
        wallet.GamerTagText = UiFactory.Label(rect, "GamerTag", NotLinked, UiTheme.BodySize * 0.85f, UiAnchors.Left, new Vector2(360f, 18f), new Vector2(520f, 50f));
        wallet.GamerTagText.alignment = TextAlignment.Left;
        wallet.GamerTagText.shrinkToFit = true;
        wallet.emailText = UiFactory.Label(rect, "Email", "", UiTheme.CaptionSize, UiAnchors.Left, new Vector2(360f, -26f), new Vector2(520f, 40f), UiTheme.TextMuted);
        wallet.emailText.alignment = TextAlignment.Left;
        wallet.emailText.shrinkToFit = true;
        var link = UiFactory.Button(rect, "Link", "Link wallet", UiAnchors.Right, new Vector2(-150f, 0f), new Vector2(260f, 84f), wallet.LoginViaBrowser, UiTheme.Info);
        link.gameObject.GetComponentInChildren<UiLabel>(includeInactive: true)!.fontSize = UiTheme.CaptionSize;
        holder.SetActive(true);
        return wallet;
    }
}
