/*
 * Builds the interface of the sats features in code and wires it to the components that drive it.
 * EnsureController hands back the living controller or calls BuildController, which makes an
 * inactive holder object, hangs a canvas under it, has the private builders fill that canvas, and
 * activates the holder last. Some builders return their panel for the controller's fields, others
 * write into the controller directly because they have several widgets to hand over. BuildHeader
 * stands apart: it works on the root it is given and links its buttons to a fetchBalance
 * component.
 */
using System.Numerics;
using Goo.Gameplay;
using Goo.Online;
using Goo.Platform;

namespace Goo.Scenes;

/// <summary>
/// The online layer of the menu: the controller that lives for the run with its own canvas (the
/// overlay over the header and the online panels), and the sats header on the menu's canvas.
/// The overlay sits exactly over the header, so while the game is offline only the header is
/// covered and the rest of the menu plays on.
/// </summary>
public static class OnlineCanvas
{
    public const int SortingOrder = 40;

    /// <summary>
    /// These three place both the header and the overlay, which live on different canvases. Giving
    /// either one its own numbers would leave part of the header uncovered while offline.
    /// </summary>
    private static readonly Vector2 HeaderAnchor = UiAnchors.TopRight;
    private static readonly Vector2 HeaderPosition = new(-620f, -90f);
    private static readonly Vector2 HeaderSize = new(820f, 140f);
    private static readonly Vector2 ButtonSize = new(128f, 84f);

    /// <summary>The run's controller: the one already made by a menu, else a new one.</summary>
    public static PlayfabGameController EnsureController(GameSettings settings) =>
        EngineObject.Exists(PlayfabGameController.Instance) ? PlayfabGameController.Instance : BuildController(settings);

    /// <summary>The controller with its canvas; in a later menu the copy gives way to the first.</summary>
    public static PlayfabGameController BuildController(GameSettings settings)
    {
        var holder = new GameObject("PlayfabGameController");
        // Off while it is being filled and on again at the end, so components that start work on
        // activation find the title id, the canvas and the panels already set.
        holder.SetActive(false);
        var controller = holder.AddComponent<PlayfabGameController>();
        // The world-time source of the cash-out cooldown.
        holder.AddComponent<TimeManger>();
        controller.titleId = settings.TitleId;
        var canvas = UiFactory.Canvas("OnlineCanvas", SortingOrder);
        // As a child of the holder the canvas shares the controller's lifetime, and stays hidden
        // until the holder is activated.
        canvas.transform.SetParent(holder.transform, false);
        controller.onlineCanvas = canvas.gameObject;
        var root = canvas.Root;

        controller.loding_canva = BuildOverlay(root);
        // The introduction draws over the name prompt: it is read first, then the name is asked.
        BuildNamePrompt(root, controller);
        controller.EarnSatPanel = BuildIntroduction(root);
        BuildWithdrawPanel(root, controller);
        controller.LuckyWheelPanel = WheelPanel.Build(root, settings);
        controller.SharePanel = BuildSharePanel(root);
        controller.LeaderboardPanel = BuildLeaderboard(root);
        // Later siblings draw over earlier ones, so the order of these calls is the stacking
        // order. The notice comes last and can therefore appear on top of an open cash-out panel.
        BuildNotice(root, controller);
        holder.SetActive(true);
        return controller;
    }

    /// <summary>The menu's sats header: the balance and the buttons that open the online panels.</summary>
    public static fetchBalance BuildHeader(UiRect root)
    {
        var panel = UiFactory.Panel(root, "SatsHeader", HeaderAnchor, HeaderPosition, HeaderSize);
        // Hidden until the end of the method, so that fetchBalance has its balance label before
        // the header becomes active.
        panel.gameObject.SetActive(false);
        var rect = panel.GetComponent<UiRect>()!;
        // A slow pulse: scale 1 at 0, 1.025 at 0.8 and 1 again at 1.6. The last key must equal the
        // first, or the loop would jump each time it starts over.
        panel.gameObject.AddComponent<UiAnimation>().AddScale(0f, 1f).AddScale(0.8f, 1.025f, UiEase.EaseOut).AddScale(1.6f, 1f, UiEase.EaseOut).loop = true;
        var header = panel.gameObject.AddComponent<fetchBalance>();
        UiFactory.Icon(rect, "Coin", CurrencyArt.SatsCoin, CurrencyArt.Sats, UiAnchors.Left, new Vector2(60f, 0f), 76f);
        var caption = UiFactory.Label(rect, "Sats", PlayfabGameController.SatsCaption(0), UiTheme.HeadingSize * 0.8f, UiAnchors.Left, new Vector2(225f, 0f), new Vector2(230f, 90f), CurrencyArt.Sats);
        caption.alignment = TextAlignment.Left;
        // The label has a fixed width of 230, so a long balance has to shrink to stay inside it.
        caption.shrinkToFit = true;
        header.MenuSatValueTxt = caption;
        HeaderButton(rect, "Withdraw", "Cash out", 0, header.RedeemPanel, UiTheme.Success);
        HeaderButton(rect, "Wheel", "Wheel", 1, header.LuckyPanel, UiTheme.Secondary);
        HeaderButton(rect, "Share", "Share", 2, header.SharePanel, UiTheme.Info);
        HeaderButton(rect, "Leaderboard", "Top 10", 3, header.LeaderboardPanel, UiTheme.Accent);
        panel.gameObject.SetActive(true);
        return header;
    }

    private static UiButton HeaderButton(UiRect header, string name, string caption, int slot, Action onClick, Color color)
    {
        // Slots count from the left and are measured from the right edge: slot 3 sits at -80, slot
        // 0 at -80 - 396 = -476. The step of 132 leaves a gap of 4 between buttons 128 wide. The 3
        // is the last slot, so a fifth button as slot 4 would land at +52, outside the header;
        // change the 3 along with the number of buttons.
        var button = UiFactory.Button(header, name, caption, UiAnchors.Right, new Vector2(-80f - ((3 - slot) * 132f), 0f), ButtonSize, onClick, color);
        // The header is still inactive while its buttons are made, so the search has to include
        // inactive objects to find the label.
        if (button.gameObject.GetComponentInChildren<UiLabel>(includeInactive: true) is { } label)
        {
            label.fontSize = UiTheme.CaptionSize;
        }
        return button;
    }

    private static GameObject BuildOverlay(UiRect root)
    {
        // The theme's inset colour is rebuilt with an alpha of 0.94, which lets a faint trace of
        // the header show through.
        var cover = UiFactory.Panel(root, "OnlineStatus", HeaderAnchor, HeaderPosition, HeaderSize, new Color(UiTheme.Inset.r, UiTheme.Inset.g, UiTheme.Inset.b, 0.94f));
        var rect = cover.GetComponent<UiRect>()!;
        var status = cover.gameObject.AddComponent<OnlineStatus>();
        status.title = UiFactory.Label(rect, "Title", OnlineStatus.Connecting, UiTheme.BodySize, UiAnchors.Center, new Vector2(0f, 22f), new Vector2(780f, 56f), UiTheme.Text);
        status.detail = UiFactory.Label(rect, "Detail", "", UiTheme.CaptionSize, UiAnchors.Center, new Vector2(0f, -30f), new Vector2(780f, 44f), UiTheme.TextMuted);
        return cover.gameObject;
    }

    private static GameObject BuildIntroduction(UiRect root)
    {
        var popup = UiFactory.Popup(root, "EarnSatPanel", "Earn real sats!", new Vector2(1100f, 640f));
        var window = popup.window!;
        UiFactory.Icon(window, "Coin", CurrencyArt.SatsCoin, CurrencyArt.Sats, UiAnchors.Center, new Vector2(0f, 110f), 120f);
        // The figures are plain text. The cash-out panel takes its daily limit from
        // controller.satsRedeemedValue, so a change there does not reach this sentence.
        UiFactory.Label(window, "Message", "Every level you complete earns 1 sat. Link your wallet and cash out up to 200 sats a day.",
            UiTheme.BodySize * 0.9f, UiAnchors.Center, new Vector2(0f, -30f), new Vector2(980f, 140f)).wrap = true;
        // Closing just deactivates the popup; the object stays in EarnSatPanel and can be shown
        // again.
        var go = UiFactory.Button(window, "Start", "Let's build", UiAnchors.Bottom, new Vector2(0f, 100f), new Vector2(420f, 110f), () => popup.gameObject.SetActive(false), UiTheme.Success);
        popup.defaultButton = go;
        return popup.gameObject;
    }

    private static void BuildNamePrompt(UiRect root, PlayfabGameController controller)
    {
        var popup = UiFactory.Popup(root, "UserNamePanel", "Pick a builder name", new Vector2(1100f, 640f));
        var window = popup.window!;
        UiFactory.Label(window, "Message", "It shows on the leaderboard.", UiTheme.BodySize * 0.85f, UiAnchors.Center, new Vector2(0f, 120f), new Vector2(980f, 60f), UiTheme.TextMuted);
        var field = UiFactory.InputField(window, "Name", "your name", 25, UiAnchors.Center, new Vector2(0f, 20f), new Vector2(760f, 100f));
        // Submitting in the field and pressing Save both end in SetName. The submitted text is
        // dropped here because SetName takes no argument; the field itself is stored on the
        // controller.
        field.onSubmit.Add(_ => controller.SetName());
        controller.UserNameField = field;
        controller.UserNoticeText = UiFactory.Label(window, "Notice", "", UiTheme.CaptionSize, UiAnchors.Center, new Vector2(0f, -60f), new Vector2(900f, 44f), UiTheme.Secondary);
        popup.defaultButton = UiFactory.Button(window, "Save", "Save", UiAnchors.Bottom, new Vector2(0f, 100f), new Vector2(420f, 110f), controller.SetName, UiTheme.Success);
        // Focus starts in the field instead of on the default button, so the player can type
        // straight away.
        popup.firstFocus = field;
        controller.UserNamePanel = popup.gameObject;
    }

    /// <summary>
    /// The window has three bands: a title strip of 130, a scrolling body, and a foot of 110. What
    /// is added to panel scrolls; what is added to window stays put.
    /// </summary>
    private static void BuildWithdrawPanel(UiRect root, PlayfabGameController controller)
    {
        const float height = 900f;
        const float bodyTop = 130f;
        const float bodyBottom = 110f;
        var popup = ClearOfBanner(UiFactory.Popup(root, "WithdrawPanel", "Cash out", new Vector2(1100f, height)));
        var window = popup.window!;
        // Over 100 % the panel grows in the band and its body scrolls; the pieces below sit where
        // they would from the window's centre at 100 %.
        window.scrollingMinHeight = bodyTop + 120f + bodyBottom;
        // 900 - 130 - 110 = 660, the full height of the content.
        const float bodyHeight = height - bodyTop - bodyBottom;
        var panel = UiFactory.ScrollingBody(window, bodyTop, bodyBottom, bodyHeight, 60f);
        // Distance from the body's top down to the window's centre: 450 - 130 = 320. Subtracting
        // it turns an offset from the centre into one from the body's top, so the coin at 262
        // lands at -58. The lowest label, at -315, lands at -635 and with half its height ends at
        // -655, just within the 660. The wallet row counts from the body's middle and adds half of
        // 660 back: -40 - 320 + 330 = -30.
        var centre = (height * 0.5f) - bodyTop;
        UiFactory.Icon(panel, "Coin", CurrencyArt.SatsCoin, CurrencyArt.Sats, UiAnchors.Top, new Vector2(-220f, 262f - centre), 100f);
        controller.RedeemSatsTxt = UiFactory.Label(panel, "Balance", PlayfabGameController.SatsCaption(0), UiTheme.TitleSize, UiAnchors.Top, new Vector2(60f, 262f - centre), new Vector2(500f, 110f), CurrencyArt.Sats);
        controller.RedeemSatsTxt.shrinkToFit = true;
        UiFactory.Label(panel, "AllowanceTitle", "Cashed out today", UiTheme.CaptionSize, UiAnchors.Top, new Vector2(0f, 185f - centre), new Vector2(900f, 44f), UiTheme.TextMuted);
        var bar = UiFactory.Slider(panel, "Allowance", 0f, UiAnchors.Top, new Vector2(0f, 130f - centre), new Vector2(760f, 44f));
        // The bar displays the allowance and must not be dragged by the player.
        bar.interactable = false;
        bar.fillColor = CurrencyArt.Sats;
        controller.FillSlider = bar;
        // The limit is read once, during building; a later change of satsRedeemedValue shows only
        // when FillText is written again.
        controller.FillText = UiFactory.Label(panel, "AllowanceText", "0/" + controller.satsRedeemedValue, UiTheme.BodySize, UiAnchors.Top, new Vector2(0f, 70f - centre), new Vector2(500f, 60f));
        controller.FillText.shrinkToFit = true;
        // The wallet row is placed from the middle of what holds it.
        WalletSection.Build(panel, GameServices.Settings, new Vector2(0f, -40f - centre + (bodyHeight * 0.5f)));

        var withdraw = UiFactory.Button(panel, "Withdraw", "Withdraw", UiAnchors.Top, new Vector2(0f, -175f - centre), new Vector2(460f, 120f), controller.WithdrawAll, UiTheme.Success, CurrencyArt.SatsCoin);
        var progress = UiFactory.Image(panel, "Cooldown", UiShape.Circle, CurrencyArt.Sats, UiAnchors.Top, new Vector2(310f, -175f - centre), new Vector2(90f, 90f));
        progress.fillMethod = UiFillMethod.Radial;
        progress.fillAmount = 0f;
        progress.emptyColor = UiTheme.Inset;
        progress.raycastTarget = false;
        // The cooldown after a full day's allowance guards the button. It lives with the controller,
        // not the panel, so it counts and checks world time while the panel is closed or a level runs.
        var timer = controller.gameObject.AddComponent<TimeCashOutMnager>();
        // The controller's object is still inactive here, so the timer has its button, image and
        // label before it is switched on.
        timer.timerButton = withdraw;
        timer._progress = progress;
        timer.timeLabel = UiFactory.Label(panel, "WithdrawStatus", "", UiTheme.CaptionSize, UiAnchors.Top, new Vector2(0f, -265f - centre), new Vector2(960f, 44f), UiTheme.TextMuted);
        var day = controller.gameObject.AddComponent<DayChecker>();
        day.remainingTimeText = UiFactory.Label(panel, "DayCountdown", "", UiTheme.CaptionSize, UiAnchors.Top, new Vector2(0f, -315f - centre), new Vector2(960f, 40f), UiTheme.TextMuted);
        // Both components sit on the same object and end together, so the subscription needs no
        // removal.
        timer.CooldownStarted += day.SetTime;

        // Added to the window, so it stays in view while the body scrolls. Centred 70 above the
        // bottom and 80 high, it reaches up to 110, exactly the foot's height; a taller button
        // would run into the body.
        var terms = UiFactory.Button(window, "Terms", "Privacy", UiAnchors.Bottom, new Vector2(0f, 70f), new Vector2(260f, 80f), () => GameServices.Browser.OpenUrl(Goo.Flow.Constant.PP), UiTheme.PanelLight);
        terms.gameObject.GetComponentInChildren<UiLabel>(includeInactive: true)!.fontSize = UiTheme.CaptionSize;
        controller.WithdrawPanel = popup.gameObject;
    }

    private static GameObject BuildSharePanel(UiRect root)
    {
        var popup = UiFactory.Popup(root, "SharePanel", "Share Goo Builder", new Vector2(1100f, 700f));
        var window = popup.window!;
        var share = popup.gameObject.AddComponent<ShareManager>();
        UiFactory.Label(window, "Message", "Invite friends to build with you.", UiTheme.BodySize * 0.9f, UiAnchors.Center, new Vector2(0f, 170f), new Vector2(980f, 60f));
        UiFactory.Label(window, "InvitedTitle", "Friends invited:", UiTheme.CaptionSize, UiAnchors.Center, new Vector2(-80f, 90f), new Vector2(400f, 50f), UiTheme.TextMuted);
        share.TotalInvitedTxt = UiFactory.Label(window, "Invited", "0", UiTheme.BodySize, UiAnchors.Center, new Vector2(150f, 90f), new Vector2(120f, 50f), UiTheme.Accent);
        share.TotalInvitedTxt.shrinkToFit = true;
        // One array feeds both the panels below and RewardSats, and Locks runs parallel to it:
        // Locks[i] belongs to the goal in tiers[i].
        int[] tiers = [1, 5, 10];
        share.RewardSats = tiers;
        share.Locks = new GameObject[tiers.Length];
        for (var i = 0; i < tiers.Length; i++)
        {
            // Gives -300, 0 and 300, a gap of 40 between panels 260 wide. The 1 is the middle
            // index of three, so another number of tiers needs a new centre and spacing.
            var x = (i - 1) * 300f;
            var tier = UiFactory.Panel(window, "Tier" + tiers[i], UiAnchors.Center, new Vector2(x, -30f), new Vector2(260f, 130f), UiTheme.PanelLight);
            var tierRect = tier.GetComponent<UiRect>()!;
            UiFactory.Label(tierRect, "Goal", tiers[i] + (tiers[i] == 1 ? " friend" : " friends"), UiTheme.CaptionSize, UiAnchors.Center, new Vector2(0f, 20f), new Vector2(240f, 44f));
            UiFactory.Label(tierRect, "Reached", "reached!", UiTheme.CaptionSize, UiAnchors.Center, new Vector2(0f, -28f), new Vector2(240f, 40f), UiTheme.Success);
            // Made after the "reached!" label and at the same spot, the lock covers it;
            // deactivating the lock uncovers the text.
            var locked = UiFactory.Panel(tierRect, "Lock", UiAnchors.Center, new Vector2(0f, -28f), new Vector2(200f, 44f), UiTheme.Inset);
            UiFactory.Label(locked.GetComponent<UiRect>()!, "Text", "locked", UiTheme.CaptionSize, UiAnchors.Center, Vector2.Zero, new Vector2(200f, 40f), UiTheme.TextMuted);
            share.Locks[i] = locked.gameObject;
        }
        popup.defaultButton = UiFactory.Button(window, "Share", "Share", UiAnchors.Bottom, new Vector2(0f, 100f), new Vector2(420f, 110f), share.ShareBtn, UiTheme.Info);
        return popup.gameObject;
    }

    private static GameObject BuildLeaderboard(UiRect root)
    {
        const float height = 900f;
        const float rowHeight = 48f;
        const float rowsTop = 164f;
        const float rowsBottom = 150f;
        var popup = ClearOfBanner(UiFactory.Popup(root, "LeaderboardPanel", "Top builders", new Vector2(1000f, height)));
        var window = popup.window!;
        // Over 100 % the board grows in the band and its rows scroll, one at least in view.
        window.scrollingMinHeight = rowsTop + rowHeight + rowsBottom;
        // The content is as tall as all the rows together, so the last one can be scrolled into
        // view.
        var rows = UiFactory.ScrollingBody(window, rowsTop, rowsBottom, LeaderboardManager.TopCount * rowHeight, rowHeight);
        // On the canvas, not the hidden popup, so the board can be loaded right after the login.
        var board = root.gameObject.AddComponent<LeaderboardManager>();
        board.WinnerTxt = UiFactory.Label(window, "Winner", "", UiTheme.BodySize, UiAnchors.Top, new Vector2(0f, -128f), new Vector2(900f, 56f), CurrencyArt.Sats);
        board.WinnerTxt.shrinkToFit = true;
        // Three parallel arrays: the same index in each is one row of the board. Their length and
        // the loop both come from TopCount and must stay equal.
        board.RankTxt = new UiLabel[LeaderboardManager.TopCount];
        board.NameTxt = new UiLabel[LeaderboardManager.TopCount];
        board.ScoreTxt = new UiLabel[LeaderboardManager.TopCount];
        for (var i = 0; i < LeaderboardManager.TopCount; i++)
        {
            // Centre of row i below the body's top: -24 for the first, -72 for the second. Rows
            // are 44 high in steps of 48, which leaves 4 between them.
            var y = -(rowHeight * 0.5f) - (i * rowHeight);
            (board.RankTxt[i], board.NameTxt[i], board.ScoreTxt[i]) = Row(rows, "Row" + i, y, i % 2 == 0 ? UiTheme.PanelLight : UiTheme.Panel, "-");
        }
        UiFactory.Label(window, "YouTitle", "You", UiTheme.CaptionSize, UiAnchors.Bottom, new Vector2(0f, 122f), new Vector2(900f, 40f), UiTheme.TextMuted);
        (board.URankTxt, board.UNameTxt, board.UScoreTxt) = Row(window, "You", 70f - height, UiTheme.Inset, "-");
        // Held to the bottom, where it stays when the board is cut to fit the band.
        var you = board.URankTxt.transform.parent!.gameObject.GetComponent<UiRect>()!;
        // Row anchors to the top and returns just the labels, so the panel is reached as the rank
        // label's parent. Its first position, 70 - 900 = -830 from the top, is the same spot as 70
        // above the bottom while the window has its full height; the new anchor keeps that true at
        // other heights.
        you.Place(UiAnchors.Bottom, new Vector2(0f, 70f), you.sizeDelta);
        board.UNameTxt.text = "complete a level to rank";
        var refresh = popup.gameObject.AddComponent<OnEnableScriptLeaderboard>();
        // This component sits on the popup, so its active state follows the popup's, while the
        // board it calls lives on the canvas.
        refresh.InvokeFunc.Add(board.GetTopPlayers);
        return popup.gameObject;
    }

    /// <summary>
    /// Makes one line of the table, placed from the top of its parent. The empty text goes into the
    /// rank column; name and score start blank. Across the 860 the columns take 15 to 105, 120 to
    /// 620 and 710 to 850, so widening one means moving its neighbours.
    /// </summary>
    private static (UiLabel Rank, UiLabel Name, UiLabel Score) Row(UiRect window, string name, float y, Color color, string empty)
    {
        var row = UiFactory.Panel(window, name, UiAnchors.Top, new Vector2(0f, y), new Vector2(860f, 44f), color);
        row.shadowDistance = 0f;
        row.outlineWidth = 0f;
        var rect = row.GetComponent<UiRect>()!;
        var rank = UiFactory.Label(rect, "Rank", empty, UiTheme.CaptionSize, UiAnchors.Left, new Vector2(60f, 0f), new Vector2(90f, 44f), UiTheme.Accent);
        var player = UiFactory.Label(rect, "Name", "", UiTheme.CaptionSize, UiAnchors.Left, new Vector2(370f, 0f), new Vector2(500f, 44f));
        player.alignment = TextAlignment.Left;
        // The widest names the backend allows would otherwise run into the score.
        player.shrinkToFit = true;
        var score = UiFactory.Label(rect, "Score", "", UiTheme.CaptionSize, UiAnchors.Right, new Vector2(-80f, 0f), new Vector2(140f, 44f), CurrencyArt.Sats);
        return (rank, player, score);
    }

    /// <summary>Lifts a tall popup's window so its lowest buttons stay clear of a banner ad.</summary>
    private static UiPopup ClearOfBanner(UiPopup popup)
    {
        // Half the banner's top edge is the middle of the band above it: the band runs from
        // BannerTop to the screen's top, and its centre lies BannerTop / 2 above the screen's
        // centre.
        popup.window!.anchoredPosition = new Vector2(0f, AdOverlay.BannerTop * 0.5f);
        return popup;
    }

    private static void BuildNotice(UiRect root, PlayfabGameController controller)
    {
        var popup = UiFactory.Popup(root, "NoticeMsg", "Cash out", new Vector2(1000f, 520f));
        var window = popup.window!;
        var text = UiFactory.Label(window, "Message", "", UiTheme.BodySize, UiAnchors.Center, new Vector2(0f, 30f), new Vector2(900f, 170f));
        text.wrap = true;
        // One popup serves for different messages: the text starts empty and is reached through
        // ErrorMsg, the popup through NoticeMsg. The title stays "Cash out" whatever the text
        // says.
        controller.ErrorMsg = text;
        popup.defaultButton = UiFactory.Button(window, "Ok", "OK", UiAnchors.Bottom, new Vector2(0f, 90f), new Vector2(320f, 110f), () => popup.gameObject.SetActive(false), UiTheme.Success);
        controller.NoticeMsg = popup.gameObject;
    }
}
