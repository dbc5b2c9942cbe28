/*
 * Builds the lucky wheel's screen and connects it to a GameController placed on the popup's own
 * object. Build creates the popup and the controller first, because the helpers write their
 * widgets into the controller's fields and bind buttons to its methods. BuildWheel returns the one
 * part that rotates, BuildColumn supplies the spin button and its labels, and BuildPrizePopup
 * supplies the prize layer. PieceTemplate is passed on as a method for making pieces. The panel is
 * returned hidden, with the controller holding what it needs to run it.
 */
using System.Numerics;
using Goo.Gameplay;
using Goo.Platform;
using Goo.Rewards;
using Goo.Rewards.FortuneWheel;
using static Goo.Rewards.FortuneWheel.GameController;

namespace Goo.Scenes;

/// <summary>
/// The fortune wheel's panel: a rimmed eight-piece wheel with bulbs, a hub and a fixed pointer at
/// the top, the spin button with its cost, the top prize shown from the first spin on, the prize
/// popup with its claim and double buttons, and the confetti of a claimed prize.
/// </summary>
public static class WheelPanel
{
    /// <summary>
    /// The disc sizes, bulb circle, slices and pointer height derive from this, but the icon, label
    /// and hub sizes are fixed numbers and need checking when it changes.
    /// </summary>
    private const float WheelSize = 620f;
    private const float Radius = WheelSize * 0.5f;
    /// <summary>
    /// Keep this even: the bulbs alternate between two colours, and an odd count would put two of
    /// the same colour side by side where the circle closes.
    /// </summary>
    private const int Bulbs = 16;

    /// <summary>
    /// The wheel's frame is 700 wide and so spans x = -650 to 50; the column is 560 wide and spans
    /// 110 to 670. Both fit within the window's half width of 750, with 60 between them.
    /// </summary>
    private static readonly Vector2 WheelCentre = new(-300f, -60f);
    private static readonly Vector2 ColumnCentre = new(390f, 0f);

    /// <summary>
    /// The eight pieces: seven sats prizes and one empty piece, with chances (the highest roll of
    /// 0..99 each takes, in order) giving 30, 20, 15, 15, 10, 6, 2 and 2 %. Piece 7 (index 6) is the
    /// top prize the panel names.
    /// </summary>
    public static PieceFeatures[] Pieces() =>
    [
        Piece(RewardEnum.Money, 1, 29, 0xFF5E7E),
        Piece(RewardEnum.Money, 2, 49, 0x46C6FF),
        Piece(RewardEnum.None, 0, 64, 0x3B2F86),
        Piece(RewardEnum.Money, 3, 79, 0x4BD48A),
        Piece(RewardEnum.Money, 5, 89, 0xFFB22E),
        Piece(RewardEnum.Money, 10, 95, 0x9B6BFF),
        Piece(RewardEnum.Money, 25, 97, 0xFFD53D),
        Piece(RewardEnum.Money, 1, 99, 0x2EC4B6),
    ];

    /// <summary>The icon of each category the wheel can show.</summary>
    public static CategoryIcons[] Icons() =>
    [
        new() { category = RewardEnum.Money, rewardIcon = CurrencyArt.SatsCoin },
        new() { category = RewardEnum.Energy, rewardIcon = CurrencyArt.EnergyBolt },
        new() { category = RewardEnum.None, rewardIcon = UiIcon.Restart },
    ];

    /// <summary>Builds the hidden panel on <paramref name="root"/> and returns it; the header's wheel button shows it.</summary>
    public static GameObject Build(UiRect root, GameSettings settings)
    {
        // The popup needs its close action before the controller can exist, since the controller
        // is added to the popup's object. The lambda captures this variable, so a later close
        // reaches the controller assigned below.
        GameController? wheel = null;
        var popup = UiFactory.Popup(root, "LuckyWheelPanel", "Lucky wheel", new Vector2(1500f, 860f), () => wheel?.ClosePanel());
        var cover = popup.gameObject;
        var window = popup.window!;
        // Clear of the banner at the bottom of the screen.
        window.anchoredPosition = new Vector2(0f, 50f);
        wheel = cover.AddComponent<GameController>();
        wheel.WheelPanel = cover;
        wheel.adUnitId = settings.AdUnitWheelRewarded;
        wheel.PiecesOfWheel = Pieces();
        wheel.categoryIcons = Icons();
        wheel.controlResultReward = true;
        wheel.pieceTemplate = new Template("Piece", PieceTemplate);
        // From here the helpers fill in the controller. BuildColumn must run before turnButton is
        // read, and BuildPrizePopup before popupPanel is used; both are still unset at this point.
        wheel.wheelParent = BuildWheel(window);
        BuildColumn(window, wheel);
        var claim = BuildPrizePopup(cover.GetComponent<UiRect>()!, wheel);
        // Enter spins, and claims once a prize is shown.
        popup.defaultButton = wheel.turnButton;
        popup.firstFocus = wheel.turnButton;
        // Placed on the prize layer, which starts inactive, so it comes into play along with the
        // prize. It holds both buttons and the popup whose default button is the spin button until
        // then.
        var keys = wheel.popupPanel!.AddComponent<PrizeKeys>();
        keys.popup = popup;
        keys.claim = claim;
        keys.spin = wheel.turnButton;
        // Created after the window and the prize layer, so the confetti draws over both.
        var confetti = UiFactory.Fill(cover.GetComponent<UiRect>()!, "Confetti");
        wheel.confetiEffect = confetti.gameObject.AddComponent<UiParticles>();
        return cover;
    }

    /// <summary>
    /// The chance is a running upper bound, not a percentage: a piece's share is its number minus
    /// the previous one, as in 64 - 49 = 15 for the empty piece. The values must therefore rise
    /// from piece to piece and end at 99. One colour serves both the slice and its confetti.
    /// </summary>
    private static PieceFeatures Piece(RewardEnum category, int amount, int chance, uint color) => new()
    {
        rewardCategory = category,
        rewardAmount = amount,
        rewardChance = chance,
        backgroundColor = Color.FromHex(color),
        confetiIcon = Color.FromHex(color),
    };

    /// <summary>The rim, bulbs, rotating wheel, hub and pointer; returns the rotating part.</summary>
    private static UiRect BuildWheel(UiRect window)
    {
        // The frame stays still and holds everything; only the "WheelParent" rect inside it turns.
        // Creation order is drawing order: discs from large to small, bulbs, the rotating part,
        // then the hub over the slices' inner points, and the pointer on top.
        var frame = UiFactory.Rect(window, "Wheel", UiAnchors.Center, WheelCentre, new Vector2(WheelSize + 80f));
        Disc(frame, "Shadow", new Vector2(0f, -14f), WheelSize + 80f, UiTheme.Shadow);
        Disc(frame, "Rim", Vector2.Zero, WheelSize + 76f, UiTheme.AccentDark);
        Disc(frame, "RimFace", Vector2.Zero, WheelSize + 60f, UiTheme.Accent);
        Disc(frame, "Bed", Vector2.Zero, WheelSize + 12f, UiTheme.Inset);
        for (var i = 0; i < Bulbs; i++)
        {
            // The half step puts the bulbs at 11.25°, 33.75° and so on, 22.5° apart. None falls at
            // the very top: bulbs 3 and 4 sit at 78.75° and 101.25°, on either side of the
            // pointer.
            var angle = (i + 0.5f) * (2f * MathF.PI / Bulbs);
            // The gold face shows between radius 316 (the bed's edge) and 340. At 310 + 19 = 329
            // with a radius of 10, a bulb reaches from 319 to 339 and stays inside that band.
            var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (Radius + 19f);
            Disc(frame, "Bulb", at, 20f, i % 2 == 0 ? UiTheme.Text : CurrencyArt.Energy);
        }
        // Left empty here: it becomes the controller's wheelParent, and has the same size and
        // centre as each piece.
        var spinning = UiFactory.Rect(frame, "WheelParent", UiAnchors.Center, Vector2.Zero, new Vector2(WheelSize));
        var hub = UiFactory.Rect(frame, "Hub", UiAnchors.Center, Vector2.Zero, new Vector2(170f));
        Disc(hub, "HubRim", Vector2.Zero, 170f, UiTheme.AccentDark);
        Disc(hub, "HubFace", Vector2.Zero, 150f, UiTheme.Accent);
        Disc(hub, "HubInset", Vector2.Zero, 112f, UiTheme.Panel);
        UiFactory.Icon(hub, "HubIcon", CurrencyArt.SatsCoin, CurrencyArt.Sats, UiAnchors.Center, Vector2.Zero, 84f);
        BuildPointer(frame);
        return spinning;
    }

    /// <summary>A pin at the top whose tip points at the won piece.</summary>
    private static void BuildPointer(UiRect frame)
    {
        var pointer = UiFactory.Rect(frame, "Pointer", UiAnchors.Center, new Vector2(0f, Radius + 16f), new Vector2(90f, 120f));
        // A square turned by 45° so that one corner points down. Half its diagonal is about 44, so
        // before rounding the corner lies at 326 - 4 - 44 = 278 above the wheel's centre, some 30
        // inside its edge at 310. The cap covers the upper part.
        var tip = UiFactory.Image(pointer, "Tip", UiShape.RoundedRect, UiTheme.Secondary, UiAnchors.Center, new Vector2(0f, -4f), new Vector2(62f, 62f));
        tip.cornerRadius = 8f;
        tip.raycastTarget = false;
        tip.transform.localRotation = Turn(45f);
        Disc(pointer, "Cap", new Vector2(0f, 24f), 78f, UiTheme.Secondary);
        Disc(pointer, "CapShine", new Vector2(0f, 24f), 34f, UiTheme.Text);
    }

    /// <summary>
    /// One piece, as big as the wheel: a 45° slice centred on its left, which the spin brings up
    /// under the pointer, with the prize icon and amount upright there.
    /// </summary>
    private static GameObject PieceTemplate()
    {
        var piece = new GameObject("Piece");
        // Each piece shares the wheel's centre and size, so rotating it about its own centre is
        // enough to move its slice to another place on the wheel.
        var rect = piece.AddComponent<UiRect>().Place(UiAnchors.Center, Vector2.Zero, new Vector2(WheelSize));
        var values = piece.AddComponent<PieceObject>();
        var slice = UiFactory.Image(rect, "Background", UiShape.Circle, Color.white, UiAnchors.Center, Vector2.Zero, new Vector2(WheelSize));
        slice.fillMethod = UiFillMethod.Radial;
        slice.fillAmount = 1f / PieceCount;
        slice.raycastTarget = false;
        // The radial fill runs clockwise from the top: turned by 112.5° its middle points left.
        slice.transform.localRotation = Turn(112.5f);
        // A line from the centre to the rim along the slice's 157.5° side. Its midpoint lies half
        // a radius out, at about (-143, 59), and it is turned to the same angle. One edge per
        // piece is enough, as the neighbour's edge closes the other side.
        var edge = UiFactory.Image(rect, "Edge", UiShape.Rectangle, UiTheme.Text.WithAlpha(0.85f), UiAnchors.Center, Along(157.5f, Radius * 0.5f), new Vector2(Radius, 5f));
        edge.raycastTarget = false;
        edge.transform.localRotation = Turn(157.5f);
        var icon = UiFactory.Icon(rect, "Icon", CurrencyArt.SatsCoin, UiTheme.Text, UiAnchors.Center, new Vector2(-Radius * 0.7f, 0f), 84f);
        // Bringing the left side up to the pointer turns the piece by -90°, which cancels this 90°
        // and leaves the icon upright. There the icon is 217 above the centre and the amount,
        // turned the same way, about 133, so the amount reads below the icon.
        icon.transform.localRotation = Turn(90f);
        var amount = UiFactory.Label(rect, "Amount", "", UiTheme.HeadingSize * 0.9f, UiAnchors.Center, new Vector2(-Radius * 0.43f, 0f), new Vector2(150f, 64f), UiTheme.Text);
        amount.transform.localRotation = Turn(90f);
        values.backgroundImage = slice;
        values.rewardIcon = icon;
        values.rewardAmount = amount;
        return piece;
    }

    /// <summary>
    /// Fills the controller's header, button and label fields. It needs an existing controller
    /// because the spin button binds to that instance's TurnWheel. The cost, spins-left and top
    /// prize texts start empty.
    /// </summary>
    private static void BuildColumn(UiRect window, GameController wheel)
    {
        var column = UiFactory.Rect(window, "Column", UiAnchors.Center, ColumnCentre, new Vector2(560f, 720f));
        var top = UiFactory.Panel(column, "TopPrize", UiAnchors.Center, new Vector2(0f, 190f), new Vector2(440f, 170f), UiTheme.Inset);
        top.shadowDistance = 0f;
        var topRect = top.GetComponent<UiRect>()!;
        UiFactory.Label(topRect, "Caption", "Top prize", UiTheme.CaptionSize, UiAnchors.Top, new Vector2(0f, -30f), new Vector2(400f, 40f), UiTheme.TextMuted);
        var headerIcon = UiFactory.Icon(topRect, "Icon", CurrencyArt.SatsCoin, CurrencyArt.Sats, UiAnchors.Center, new Vector2(-70f, -18f), 80f);
        var headerText = UiFactory.Label(topRect, "Amount", "", UiTheme.TitleSize * 0.9f, UiAnchors.Center, new Vector2(60f, -18f), new Vector2(200f, 90f), CurrencyArt.Sats);
        // Both are hidden one by one rather than through their panel, so the "Top prize" caption
        // and its box stay visible before the first spin.
        headerIcon.gameObject.SetActive(false);
        headerText.gameObject.SetActive(false);
        wheel.rewardImageHeader = headerIcon;
        wheel.rewardTextHeader = headerText;

        var spin = UiFactory.Button(column, "Spin", "Spin!", UiAnchors.Center, new Vector2(0f, -30f), new Vector2(420f, 150f), wheel.TurnWheel, UiTheme.Success, UiIcon.Wheel);
        wheel.turnButton = spin;
        UiFactory.Label(column, "CostCaption", "Spin cost:", UiTheme.CaptionSize, UiAnchors.Center, new Vector2(-40f, -150f), new Vector2(260f, 44f), UiTheme.TextMuted);
        wheel.turnCostText = UiFactory.Label(column, "TurnCost", "", UiTheme.BodySize, UiAnchors.Center, new Vector2(110f, -150f), new Vector2(120f, 44f), UiTheme.Accent);
        wheel.spinsLeftText = UiFactory.Label(column, "SpinsLeft", "", UiTheme.CaptionSize, UiAnchors.Center, new Vector2(0f, -210f), new Vector2(540f, 44f), UiTheme.Text);
        UiFactory.Label(column, "Note", "Sats prizes go straight to your balance.", UiTheme.CaptionSize, UiAnchors.Center, new Vector2(0f, -270f), new Vector2(540f, 80f), UiTheme.TextMuted).wrap = true;
    }

    /// <summary>The prize popup over the wheel: claim, or watch an ad to get the prize twice.</summary>
    private static UiButton BuildPrizePopup(UiRect cover, GameController wheel)
    {
        // Parented to the cover and not to the window, so its dimming spreads over the whole
        // panel, wheel included.
        var layer = UiFactory.Fill(cover, "PrizePopup");
        var dim = layer.gameObject.AddComponent<UiImage>();
        dim.shape = UiShape.Rectangle;
        dim.color = UiTheme.Dim;
        var window = UiFactory.Panel(layer, "Window", UiAnchors.Center, Vector2.Zero, new Vector2(900f, 640f));
        window.shadowDistance = 18f;
        var windowRect = window.GetComponent<UiRect>()!;
        windowRect.keepInView = true;
        // The animation belongs to the window, not to the layer, so the dimming appears at once
        // while the window grows from 0.85 to full size in 0.24 s and fades in within 0.16 s.
        windowRect.gameObject.AddComponent<UiAnimation>()
            .AddScale(0f, 0.85f).AddScale(0.24f, 1f, UiEase.Back)
            .AddAlpha(0f, 0f).AddAlpha(0.16f, 1f, UiEase.EaseOut);
        UiFactory.Label(windowRect, "Title", "You won!", UiTheme.HeadingSize, UiAnchors.Top, new Vector2(0f, -70f), new Vector2(800f, 90f), UiTheme.Accent);
        Disc(windowRect, "Glow", new Vector2(0f, 40f), 260f, UiTheme.PanelLight);
        wheel.rewardImagePopup = UiFactory.Icon(windowRect, "Icon", CurrencyArt.SatsCoin, CurrencyArt.Sats, UiAnchors.Center, new Vector2(-90f, 40f), 150f);
        wheel.rewardTextPopup = UiFactory.Label(windowRect, "Amount", "", UiTheme.TitleSize * 1.3f, UiAnchors.Center, new Vector2(90f, 40f), new Vector2(240f, 130f), CurrencyArt.Sats);
        var claim = UiFactory.Button(windowRect, "Claim", "Claim", UiAnchors.Bottom, new Vector2(-200f, 100f), new Vector2(340f, 120f), wheel.ClaimReward, UiTheme.Success);
        var twice = UiFactory.Button(windowRect, "Double", "Get it twice", UiAnchors.Bottom, new Vector2(200f, 100f), new Vector2(340f, 120f), wheel.CallRewardedAd, UiTheme.Accent);
        twice.gameObject.AddComponent<VideoAdsButton>();
        // Hidden once its contents are complete. The controller gets the layer as popupPanel, and
        // the claim button is returned so that Build can pass it to PrizeKeys.
        layer.gameObject.SetActive(false);
        wheel.popupPanel = layer.gameObject;
        return claim;
    }

    /// <summary>
    /// A decorative circle centred at the given point, where size is the diameter. It is no raycast
    /// target, so the pointer passes through to whatever lies beneath.
    /// </summary>
    private static void Disc(UiRect parent, string name, Vector2 at, float size, Color color) =>
        UiFactory.Image(parent, name, UiShape.Circle, color, UiAnchors.Center, at, new Vector2(size)).raycastTarget = false;

    /// <summary>
    /// Rotation about the z axis in degrees; positive values turn counter-clockwise.
    /// </summary>
    private static Quaternion Turn(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));

    /// <summary>
    /// The point at a distance from the centre, with the angle counted counter-clockwise from the
    /// right: 0° is right, 90° up, 180° left.
    /// </summary>
    private static Vector2 Along(float degrees, float distance) =>
        new Vector2(MathF.Cos(degrees * (MathF.PI / 180f)), MathF.Sin(degrees * (MathF.PI / 180f))) * distance;
}
