/*
 * Mirrors the state of a LocalAdService into UI objects: the service decides which ads exist and
 * whether they are visible, expanded, closable or closed, and this component reads that and hands
 * clicks, closes and collapses back. Create builds the full-screen card and the expansion panel
 * once, both hidden, while RectFor builds a panel for a banner or MREC when its view is first
 * synced. Each LateUpdate runs Sync, which redraws from the service's current state, so a button
 * handler changes no UI object itself and its effect shows at the next Sync.
 */
using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// Draws the in-window ads of a <see cref="LocalAdService"/>: banners (bottom centre) and MRECs
/// (centre) as panels in their background colour that expand over the game when clicked, and
/// interstitial, rewarded and app-open ads full screen with a countdown and a close button that
/// works only once the ad can be closed; clicking the ad itself reports a click. Its canvas sits
/// above every game canvas, so a full-screen ad takes the pointer and the keys (Escape presses
/// its close button) before anything else. It lives across scene loads. What the ads show is the
/// game's <see cref="AdCreative"/>.
/// </summary>
public sealed class AdOverlay : Component
{
    /// <summary>
    /// One below ToastOverlay.SortingOrder, so a toast still draws over an ad.
    /// </summary>
    public const int SortingOrder = int.MaxValue - 1;

    /// <summary>How far up from the bottom a banner reaches, in reference pixels: what sits above it stays in view.</summary>
    public const float BannerTop = BannerHeight + BannerMargin;

    private const float BannerHeight = 120f;
    private const float BannerMargin = 12f;
    private static readonly Vector2 BannerSize = new(970f, BannerHeight);
    private static readonly Vector2 MrecSize = new(600f, 500f);

    /// <summary>
    /// Each view's panel, in the order they were built; only RectFor adds to it and nothing here
    /// removes from it.
    /// </summary>
    private readonly List<(AdView View, UiRect Rect)> views = new();
    private LocalAdService ads = null!;
    private AdCreative creative = null!;
    private UiRect viewLayer = null!;
    private UiRect fullScreen = null!;
    private UiPanel card = null!;
    private UiLabel badge = null!;
    private UiLabel headline = null!;
    private UiLabel network = null!;
    private UiLabel countdown = null!;
    private UiButton closeButton = null!;
    private UiRect expanded = null!;
    /// <summary>
    /// The ad whose texts and colours the card now carries; SyncFullScreen compares against it so
    /// that these are set once per ad and not every frame.
    /// </summary>
    private FullScreenAd? shown;
    private AdView? expandedView;
    /// <summary>
    /// The whole seconds last written to the countdown, or -1 to force a write for a new ad.
    /// </summary>
    private int shownSeconds = -1;

    /// <summary>Makes the overlay for <paramref name="service"/>, showing <paramref name="look"/>; one per process.</summary>
    public static AdOverlay Create(LocalAdService service, AdCreative look)
    {
        var canvas = UiFactory.Canvas("Ad Overlay", SortingOrder);
        canvas.overlay = true;
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        var overlay = canvas.gameObject.AddComponent<AdOverlay>();
        // The look must be stored before Build, which reads its icons and texts; Build in turn
        // sets the service that Sync needs.
        overlay.creative = look;
        overlay.Build(service, canvas);
        return overlay;
    }

    /// <summary>The full-screen ad's close button (usable only while the ad can be closed).</summary>
    public UiButton CloseButton => closeButton;

    protected override void LateUpdate() => Sync();

    /// <summary>Brings the drawn ads in line with the service; runs every frame before drawing.</summary>
    public void Sync()
    {
        SyncFullScreen();
        var banners = ads.Banner.Views;
        var mrecs = ads.Mrec.Views;
        // The views are synced before FindExpanded runs, because SyncView is what adds a new view
        // to the list it searches.
        for (var i = 0; i < banners.Count; i++)
        {
            SyncView(banners[i]);
        }
        for (var i = 0; i < mrecs.Count; i++)
        {
            SyncView(mrecs[i]);
        }
        if (expandedView is not null && !expandedView.IsExpanded)
        {
            expandedView = null;
        }
        // A view that is already expanded keeps the panel until it collapses, even if a second one
        // expands meanwhile; only then is the list searched for another.
        var expand = expandedView is null ? FindExpanded() : expandedView;
        expandedView = expand;
        // The expansion is a later sibling than the full-screen ad and both are popups, and
        // UiCanvas draws only the last shown popup. Left active, it would keep the full-screen ad
        // from being drawn. The view stays in expandedView meanwhile, so the panel returns once
        // the service shows no ad, if the view is still expanded.
        expanded.gameObject.SetActive(expand is not null && ads.Showing is null);
    }

    private void Build(LocalAdService service, UiCanvas owner)
    {
        ads = service;
        var root = owner.Root;

        // Banners and MRECs sit in the first layer, under the full-screen ad and the expansion.
        viewLayer = UiFactory.Fill(root, "Ad Views");
        fullScreen = UiFactory.Fill(root, "Full-screen Ad");
        var popup = fullScreen.gameObject.AddComponent<UiPopup>();
        popup.dimColor = Color.clear;
        var backdrop = fullScreen.gameObject.AddComponent<UiImage>();
        backdrop.shape = UiShape.Rectangle;
        backdrop.color = Color.FromHex(0x0B0820);
        // The handler looks up the current ad when clicked, so this one button serves every
        // full-screen ad and does nothing when there is none.
        var face = UiFactory.Button(fullScreen, "Creative", "", UiAnchors.Center, new Vector2(0f, -30f), new Vector2(1300f, 760f), () => ads.Showing?.Click(), UiTheme.Info);
        card = face.GetComponent<UiPanel>()!;
        var cardRect = face.GetComponent<UiRect>()!;
        UiFactory.Icon(cardRect, creative.Icon.Name, creative.Icon, creative.IconColor, UiAnchors.Center, new Vector2(0f, 130f), 260f);
        headline = UiFactory.Label(cardRect, "Headline", "", UiTheme.HeadingSize, UiAnchors.Center, new Vector2(0f, -90f), new Vector2(1180f, 80f));
        var cta = UiFactory.Panel(cardRect, "Call to action", UiAnchors.Bottom, new Vector2(0f, 110f), new Vector2(420f, 100f), UiTheme.Accent);
        cta.cornerRadius = 50f;
        // Keeps the caption's panel from being a pointer target of its own, so a press on it
        // counts for the card button beneath.
        cta.raycastTarget = false;
        UiFactory.Label(cta.GetComponent<UiRect>()!, "Caption", "Play now", UiTheme.BodySize + 4f, UiAnchors.Center, Vector2.Zero, new Vector2(400f, 100f), UiTheme.TextDark).shadow = false;
        network = UiFactory.Label(cardRect, "Network", "", UiTheme.CaptionSize, UiAnchors.BottomRight, new Vector2(-190f, 30f), new Vector2(340f, 40f), UiTheme.Text.WithAlpha(0.8f));
        network.alignment = TextAlignment.Right;
        badge = UiFactory.Label(fullScreen, "Badge", "Ad", UiTheme.BodySize, UiAnchors.TopLeft, new Vector2(180f, -60f), new Vector2(300f, 60f), UiTheme.Accent);
        countdown = UiFactory.Label(fullScreen, "Countdown", "", UiTheme.BodySize, UiAnchors.Top, new Vector2(0f, -60f), new Vector2(800f, 60f));
        closeButton = UiFactory.IconButton(fullScreen, "Close", UiIcon.Close, UiAnchors.TopRight, new Vector2(-80f, -70f), 96f, () => ads.Showing?.Close(), UiTheme.Secondary);
        popup.cancelButton = closeButton;
        fullScreen.gameObject.SetActive(false);

        expanded = UiFactory.Fill(root, "Expanded Ad");
        expanded.gameObject.AddComponent<UiPopup>().cancelButton = UiFactory.IconButton(expanded, "Close", UiIcon.Close, UiAnchors.TopRight, new Vector2(-80f, -70f), 96f, () => expandedView?.Collapse(), UiTheme.Secondary);
        var expandedCard = UiFactory.Panel(expanded, "Card", UiAnchors.Center, Vector2.Zero, new Vector2(1100f, 640f), UiTheme.PanelLight);
        var expandedRect = expandedCard.GetComponent<UiRect>()!;
        UiFactory.Icon(expandedRect, creative.ExpandedIcon.Name, creative.ExpandedIcon, creative.ExpandedIconColor, UiAnchors.Center, new Vector2(0f, 90f), 220f);
        UiFactory.Label(expandedRect, "Headline", creative.ExpandedHeadline, UiTheme.BodySize + 4f, UiAnchors.Center, new Vector2(0f, -140f), new Vector2(1000f, 120f)).wrap = true;
        expanded.gameObject.SetActive(false);
    }

    private void SyncFullScreen()
    {
        // An ad that is closed but still held by the service counts as none, so the screen clears
        // at once.
        var showing = ads.Showing is { IsClosed: false } ad ? ad : null;
        fullScreen.gameObject.SetActive(showing is not null);
        if (showing is null)
        {
            // Forgetting the ad makes the card fill in afresh even if the same object is shown
            // again.
            shown = null;
            return;
        }
        if (showing != shown)
        {
            shown = showing;
            // Without this, a rewarded ad that follows another kind at the same count, say 0,
            // would keep the old text instead of "Reward earned!".
            shownSeconds = -1;
            var rewarded = showing.Format == AdFormat.Rewarded;
            card.color = rewarded ? UiTheme.Success : showing.Format == AdFormat.AppOpen ? UiTheme.PanelLight : UiTheme.Info;
            badge.text = rewarded ? "Rewarded ad" : "Ad";
            headline.text = rewarded ? "Watch to the end for your reward!" : showing.Format == AdFormat.AppOpen ? creative.WelcomeBack : creative.Headline;
            network.text = showing.Ad.NetworkName;
        }
        // Set every frame, outside the block above, because CanClose can change while the same ad
        // is showing.
        closeButton.interactable = showing.CanClose;
        // Rounds up, so 4.2 s left reads 5 and 0.3 s reads 1; the finished text appears only when
        // no time is left.
        var seconds = (int)MathF.Ceiling(showing.SecondsLeft);
        if (seconds == shownSeconds)
        {
            return;
        }
        shownSeconds = seconds;
        countdown.text = showing.Format == AdFormat.Rewarded
            ? seconds > 0 ? $"Reward in {seconds} s" : "Reward earned!"
            : seconds > 0 ? $"You can close this ad in {seconds} s" : "";
    }

    private void SyncView(AdView view)
    {
        var rect = RectFor(view);
        // An expanded view is represented by the expansion panel, so its small one hides until it
        // collapses.
        rect.gameObject.SetActive(view.IsVisible && !view.IsExpanded);
        var banner = view.Position == AdViewPosition.BottomCenter;
        var size = banner ? BannerSize : MrecSize;
        if (banner)
        {
            // The offset is to the panel's centre: 60 + 12 = 72 up, which puts the top edge at
            // 132, the value of BannerTop.
            rect.Place(UiAnchors.Bottom, new Vector2(0f, (size.Y * 0.5f) + BannerMargin), size);
        }
        else
        {
            rect.Place(UiAnchors.Center, Vector2.Zero, size);
        }
        var background = view.BackgroundColor;
        rect.GetComponent<UiPanel>()!.color = new Color(background.R, background.G, background.B, background.A);
    }

    /// <summary>
    /// Finds the panel of a view or builds it on first use. Icon, text and corner style are fixed
    /// at that moment from the view's position; visibility, place and background are refreshed by
    /// SyncView.
    /// </summary>
    private UiRect RectFor(AdView view)
    {
        for (var i = 0; i < views.Count; i++)
        {
            if (views[i].View == view)
            {
                return views[i].Rect;
            }
        }
        var banner = view.Position == AdViewPosition.BottomCenter;
        // The anchor and offset here are provisional, as SyncView places the panel right after
        // this returns.
        var button = UiFactory.Button(viewLayer, banner ? "Banner" : "MREC", "", UiAnchors.Bottom, Vector2.Zero, banner ? BannerSize : MrecSize, view.Click, Color.black);
        var panel = button.GetComponent<UiPanel>()!;
        panel.cornerRadius = banner ? 10f : UiTheme.SmallRadius;
        panel.gloss = 0.06f;
        panel.outlineColor = UiTheme.PanelEdge;
        var rect = button.GetComponent<UiRect>()!;
        var text = banner ? creative.BannerText : creative.Headline;
        UiFactory.Label(rect, "Badge", "Ad", UiTheme.CaptionSize, UiAnchors.TopLeft, new Vector2(40f, -24f), new Vector2(60f, 34f), UiTheme.Accent);
        if (banner)
        {
            UiFactory.Icon(rect, creative.BannerIcon.Name, creative.BannerIcon, UiTheme.Accent, UiAnchors.Left, new Vector2(120f, 0f), 80f);
            UiFactory.Label(rect, "Text", text, UiTheme.BodySize, UiAnchors.Center, new Vector2(60f, 0f), new Vector2(760f, 100f));
        }
        else
        {
            UiFactory.Icon(rect, creative.MrecIcon.Name, creative.MrecIcon, UiTheme.Accent, UiAnchors.Center, new Vector2(0f, 60f), 240f);
            UiFactory.Label(rect, "Text", text, UiTheme.BodySize, UiAnchors.Bottom, new Vector2(0f, 80f), new Vector2(540f, 100f)).wrap = true;
        }
        // Recorded so that the next frame finds this panel instead of building another.
        views.Add((view, rect));
        return rect;
    }

    /// <summary>
    /// With several views expanded, the one whose panel was built first wins; null when none is.
    /// </summary>
    private AdView? FindExpanded()
    {
        for (var i = 0; i < views.Count; i++)
        {
            if (views[i].View.IsExpanded)
            {
                return views[i].View;
            }
        }
        return null;
    }
}
