/*
 * Lays out sample widgets in three columns above an icon strip, with a particle layer and a popup
 * on top. Build creates the panels through Column and passes each returned rect to the method that
 * fills it, so positions inside a column are relative to its own panel. The widgets work on local
 * sample values, such as a click counter and a volume caption, kept in closures. BurstDemo drives
 * the particle layer from its Update, and the popup is opened by a button that is built before the
 * popup exists.
 */
using System.Numerics;
using Goo.Gameplay;
using Goo.Platform;

namespace Goo.Scenes;

/// <summary>The developer scene "ui-gallery": every widget, fill, icon and effect of the UI, laid out on one screen.</summary>
public static class UiGalleryScene
{
    public const string Name = "ui-gallery";

    /// <summary>
    /// Drawn left to right in this order by BuildIconStrip. The spacing there is fixed for eleven
    /// entries: a twelfth would be centred at x = -825 + 165 * 11 = 990, outside the strip's half
    /// width of 925.
    /// </summary>
    private static readonly (UiIcon Icon, string Caption, Color Colour)[] Icons =
    [
        (CurrencyArt.EnergyBolt, "energy", CurrencyArt.Energy), (CurrencyArt.GooDrop, "goo", CurrencyArt.Goo), (CurrencyArt.SatsCoin, "sats", CurrencyArt.Sats),
        (UiIcon.Pause, "pause", UiTheme.Text), (UiIcon.Home, "home", UiTheme.Text), (UiIcon.Restart, "restart", UiTheme.Text), (UiIcon.Next, "next", UiTheme.Text),
        (UiIcon.Close, "close", UiTheme.Text), (UiIcon.Sound, "sound", UiTheme.Text), (UiIcon.Wheel, "wheel", UiTheme.Secondary), (UiIcon.Undo, "undo", UiTheme.Text),
    ];

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 0f, -10f);
        camera.backgroundColor = UiTheme.Backdrop;

        SceneSound.Build();
        var canvas = UiFactory.Canvas("Gallery Canvas");
        var root = canvas.Root;
        UiFactory.Label(root, "Title", "UI Gallery", UiTheme.TitleSize, UiAnchors.Top, new Vector2(0f, -70f), new Vector2(1200f, 100f), UiTheme.Accent);

        // Declared before the buttons because the click handler captures the variable, not its
        // value. It is still null while BuildButtons runs and is filled by the last statement of
        // Build, so a later click finds the finished popup.
        UiPopup? popup = null;
        BuildButtons(Column(root, "Buttons", -630f), () => popup?.gameObject.SetActive(true));
        BuildFills(Column(root, "Images and fills", 0f));
        BuildInputs(Column(root, "Sliders and text", 630f));
        BuildIconStrip(root);

        var effects = UiFactory.Fill(root, "Effects");
        // The layer fills the root, and BurstDemo sits on the same object. Its Particles property
        // has no usable default, so it must be assigned here, before the first Update reads it.
        var particles = effects.gameObject.AddComponent<UiParticles>();
        particles.color = CurrencyArt.Goo;
        effects.gameObject.AddComponent<BurstDemo>().Particles = particles;

        // Last, so it draws over everything and takes the pointer first.
        popup = BuildPopup(root);
    }

    /// <summary>
    /// Makes a titled panel and returns its rect as the parent for the column's widgets. Panels are
    /// 590 wide and their centres 630 apart, which leaves gaps of 40; the three together span -925
    /// to 925, the same 1850 as the icon strip below.
    /// </summary>
    private static UiRect Column(UiRect root, string title, float x)
    {
        var panel = UiFactory.Panel(root, title, UiAnchors.Center, new Vector2(x, 60f), new Vector2(590f, 660f));
        var rect = panel.GetComponent<UiRect>()!;
        UiFactory.Label(rect, "Heading", title, UiTheme.HeadingSize - 8f, UiAnchors.Top, new Vector2(0f, -56f), new Vector2(540f, 70f));
        return rect;
    }

    private static void BuildButtons(UiRect column, Action openPopup)
    {
        var clicks = UiFactory.Label(column, "Clicks", "clicks 00", UiTheme.CaptionSize, UiAnchors.Bottom, new Vector2(0f, 40f), new Vector2(500f, 40f), UiTheme.TextMuted);
        // Shared with the click handler through the closure, so it keeps counting after this
        // method has returned. The handler increments before formatting: the first click turns
        // "clicks 00" into "clicks 01".
        var count = 0;
        var play = UiFactory.Button(column, "Play", "Play", UiAnchors.Top, new Vector2(0f, -170f), new Vector2(420f, 110f), null, UiTheme.Accent, UiIcon.Next);
        play.onClick.Add(() => clicks.text = $"clicks {++count:00}");
        UiFactory.Button(column, "Watch ad", "Get energy", UiAnchors.Top, new Vector2(0f, -300f), new Vector2(420f, 110f), openPopup, UiTheme.Success, CurrencyArt.EnergyBolt);
        // No handler and not interactable, so the gallery also shows how a disabled button looks.
        UiFactory.Button(column, "Locked", "Locked", UiAnchors.Top, new Vector2(0f, -430f), new Vector2(420f, 110f), null, UiTheme.Secondary).interactable = false;
        var icons = new[] { UiIcon.Pause, UiIcon.Home, UiIcon.Restart, UiIcon.Next, UiIcon.Sound };
        for (var i = 0; i < icons.Length; i++)
        {
            // Centres run from -216 to 216 in steps of 108, which keeps the five buttons centred
            // in the column; at a size of 92 they stand 16 apart.
            UiFactory.IconButton(column, icons[i].ToString(), icons[i], UiAnchors.Top, new Vector2(-216f + (108f * i), -555f), 92f);
        }
    }

    private static void BuildFills(UiRect column)
    {
        UiFactory.Icon(column, "Energy Icon", CurrencyArt.EnergyBolt, CurrencyArt.Energy, UiAnchors.Top, new Vector2(-230f, -150f), 70f);
        var bar = UiFactory.Image(column, "Energy Bar", UiShape.RoundedRect, CurrencyArt.Energy, UiAnchors.Top, new Vector2(40f, -150f), new Vector2(420f, 50f));
        bar.cornerRadius = 25f;
        bar.fillMethod = UiFillMethod.Horizontal;
        // Matches the caption written on the bar: 13 / 20 = 0.65. The two are separate literals,
        // so change them together.
        bar.fillAmount = 0.65f;
        bar.emptyColor = UiTheme.Inset;
        UiFactory.Label(bar.GetComponent<UiRect>()!, "Energy", "13/20", UiTheme.CaptionSize, UiAnchors.Center, Vector2.Zero, new Vector2(200f, 50f), UiTheme.TextDark).shadow = false;

        // Three vertical bars at x = -220, -160 and -100, filled to 0.3, 0.6 and 0.9, so that a
        // low, a middle and a high level can be compared. The middle one takes the other colour.
        for (var i = 0; i < 3; i++)
        {
            var level = UiFactory.Image(column, "Level " + i, UiShape.RoundedRect, i == 1 ? UiTheme.Info : UiTheme.Secondary, UiAnchors.Top, new Vector2(-220f + (60f * i), -330f), new Vector2(44f, 180f));
            level.cornerRadius = 22f;
            level.fillMethod = UiFillMethod.Vertical;
            level.fillAmount = 0.3f + (0.3f * i);
            level.emptyColor = UiTheme.Inset;
        }

        // The ring is a full disc with a radial fill. The Hole disc, in the panel's own colour,
        // covers the middle and leaves a band of (180 - 130) / 2 = 25 visible. The hole must be
        // created before the countdown label, since later siblings draw over earlier ones.
        var ring = UiFactory.Image(column, "Timer", UiShape.Circle, UiTheme.Accent, UiAnchors.Top, new Vector2(60f, -330f), new Vector2(180f));
        ring.fillMethod = UiFillMethod.Radial;
        ring.fillAmount = 0.7f;
        ring.emptyColor = UiTheme.Inset;
        var ringRect = ring.GetComponent<UiRect>()!;
        UiFactory.Image(ringRect, "Hole", UiShape.Circle, UiTheme.Panel, UiAnchors.Center, Vector2.Zero, new Vector2(130f)).raycastTarget = false;
        UiFactory.Label(ringRect, "Countdown", UiLabel.FormatCountdown(75), UiTheme.CaptionSize + 4f, UiAnchors.Center, Vector2.Zero, new Vector2(130f, 50f));

        var wheel = UiFactory.Icon(column, "Wheel", UiIcon.Wheel, UiTheme.Secondary, UiAnchors.Top, new Vector2(215f, -330f), 150f);
        wheel.transform.localEulerAngles = new Vector3(0f, 0f, 20f);

        UiFactory.Icon(column, "Goo Icon", CurrencyArt.GooDrop, CurrencyArt.Goo, UiAnchors.Top, new Vector2(-190f, -520f), 90f);
        var goo = UiFactory.Label(column, "Goo Count", "", UiTheme.HeadingSize, UiAnchors.Top, new Vector2(-90f, -520f), new Vector2(120f, 70f));
        goo.SetCount(7);
        UiFactory.Icon(column, "Sats Icon", CurrencyArt.SatsCoin, CurrencyArt.Sats, UiAnchors.Top, new Vector2(60f, -520f), 90f);
        var sats = UiFactory.Label(column, "Sats", "", UiTheme.HeadingSize, UiAnchors.Top, new Vector2(170f, -520f), new Vector2(140f, 70f));
        sats.SetCount(123);
        sats.gameObject.AddComponent<UiAnimation>().loop = true;
        // The last key returns to the scale of the first, so the loop repeats without a jump: 1 at
        // 0 s, 1.12 at 0.5 s, 1 again at 1 s.
        sats.GetComponent<UiAnimation>()!.AddScale(0f, 1f).AddScale(0.5f, 1.12f, UiEase.EaseInOut).AddScale(1f, 1f, UiEase.EaseInOut);
    }

    private static void BuildInputs(UiRect column)
    {
        // The starting caption is written by hand and has to agree with the slider's initial 0.4,
        // because the handler that rewrites it is attached only after the slider has been created.
        var volume = UiFactory.Label(column, "Volume", "volume 40%", UiTheme.CaptionSize, UiAnchors.Top, new Vector2(0f, -130f), new Vector2(500f, 40f), UiTheme.TextMuted);
        var slider = UiFactory.Slider(column, "Slider", 0.4f, UiAnchors.Top, new Vector2(0f, -185f), new Vector2(480f, 60f));
        // Turns the slider's fraction into a whole percentage: 0.4 gives 40. MathF.Round takes
        // exact halves to the even number, so 0.125 shows 12%, not 13%.
        slider.onValueChanged.Add(v => volume.text = $"volume {MathF.Round(v * 100f)}%");
        UiFactory.InputField(column, "Name", "Player name", 16, UiAnchors.Top, new Vector2(0f, -280f), new Vector2(480f, 84f));
        UiFactory.InputField(column, "Filled", "Player name", 16, UiAnchors.Top, new Vector2(0f, -380f), new Vector2(480f, 84f)).text = "GooMaster";
        var notice = UiFactory.Panel(column, "Notice", UiAnchors.Top, new Vector2(0f, -530f), new Vector2(480f, 170f), UiTheme.Inset);
        notice.shadowDistance = 0f;
        notice.cornerRadius = UiTheme.SmallRadius;
        var text = UiFactory.Label(notice.GetComponent<UiRect>()!, "Text", "Withdrawals open again tomorrow. Keep building to earn more sats!", UiTheme.CaptionSize, UiAnchors.Center, Vector2.Zero, new Vector2(440f, 150f));
        text.wrap = true;
    }

    private static void BuildIconStrip(UiRect root)
    {
        var strip = UiFactory.Panel(root, "Icons", UiAnchors.Bottom, new Vector2(0f, 110f), new Vector2(1850f, 170f), UiTheme.PanelLight);
        var rect = strip.GetComponent<UiRect>()!;
        for (var i = 0; i < Icons.Length; i++)
        {
            // Steps of 165 from -825 put the middle entry (index 5) at 0 and the last (index 10)
            // at 825, so the row is centred. Icon and caption share x, the caption 75 lower.
            var x = -825f + (165f * i);
            UiFactory.Icon(rect, Icons[i].Caption, Icons[i].Icon, Icons[i].Colour, UiAnchors.Center, new Vector2(x, 20f), 84f);
            UiFactory.Label(rect, Icons[i].Caption + " caption", Icons[i].Caption, UiTheme.CaptionSize, UiAnchors.Center, new Vector2(x, -55f), new Vector2(170f, 40f), UiTheme.TextMuted);
        }
    }

    /// <summary>
    /// Builds the sample popup and returns it so that Build can hand it to the "Get energy" button.
    /// </summary>
    private static UiPopup BuildPopup(UiRect root)
    {
        var popup = UiFactory.Popup(root, "Energy Popup", "Out of energy", new Vector2(900f, 560f));
        var window = popup.window!;
        UiFactory.Icon(window, "Bolt", CurrencyArt.EnergyBolt, CurrencyArt.Energy, UiAnchors.Center, new Vector2(0f, 60f), 150f);
        UiFactory.Label(window, "Notice", "Watch a short video to refill four energy.", UiTheme.BodySize, UiAnchors.Center, new Vector2(0f, -70f), new Vector2(760f, 80f)).wrap = true;
        // Both buttons share this handler. "Watch" plays no video and changes no energy; it hides
        // the popup just as "Later" does. The object is kept, so it can be opened again.
        var close = () => popup.gameObject.SetActive(false);
        popup.defaultButton = UiFactory.Button(window, "Watch", "Watch", UiAnchors.Bottom, new Vector2(-180f, 90f), new Vector2(300f, 100f), close, UiTheme.Success, UiIcon.Next);
        UiFactory.Button(window, "Later", "Later", UiAnchors.Bottom, new Vector2(180f, 90f), new Vector2(300f, 100f), close, UiTheme.PanelLight);
        return popup;
    }

    /// <summary>Fires confetti and goo splats in turn, so the effects can be seen.</summary>
    private sealed class BurstDemo : Component
    {
        private const float Period = 2.5f;

        /// <summary>
        /// Starts 0.3 s short of a full period, so the first burst comes about 0.3 s after the
        /// scene opens instead of after 2.5 s.
        /// </summary>
        private float clock = Period - 0.3f;
        /// <summary>
        /// Which effect comes next. It starts false and flips after each burst, so confetti comes
        /// first and the goo splat second.
        /// </summary>
        private bool goo;

        public UiParticles Particles { get; set; } = null!;

        protected override void Update()
        {
            // Unscaled time keeps the demo running while the game's time scale is zero.
            clock += Time.unscaledDeltaTime;
            if (clock < Period)
            {
                return;
            }
            // Resets to zero instead of subtracting Period, so any overshoot is dropped: bursts
            // are at least 2.5 s apart, and one long frame causes one burst, not several.
            clock = 0f;
            // Read at each burst, so positions follow the layer's current size. For an area 1000
            // wide the two confetti bursts start at x = -180 and 180.
            var area = Particles.GetComponent<UiRect>()!.size;
            if (goo)
            {
                Particles.Burst(UiParticleStyle.Splat, new Vector2(0f, -area.Y * 0.2f), 26);
            }
            else
            {
                Particles.Burst(UiParticleStyle.Confetti, new Vector2(-area.X * 0.18f, area.Y * 0.05f), 45);
                Particles.Burst(UiParticleStyle.Confetti, new Vector2(area.X * 0.18f, area.Y * 0.05f), 45);
            }
            goo = !goo;
        }
    }
}
