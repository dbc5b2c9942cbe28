/*
 * Shows full-screen and banner ads over a game canvas, frame by frame, and checks which of them
 * gets the clicks. The constructor joins an ad service with fixed timings, a component that
 * advances it each frame, the overlay that draws its ads, and a game button competing for the
 * pointer. A test shows an ad, steps past its waiting time, then scripts input for coming frames
 * and runs up to them. Results are read from the service's state, the logged ad events and the
 * list the game button adds to.
 */
using System.Globalization;
using System.Numerics;
using Goo.Flow;
using Goo.Platform;

namespace Goo.Tests.Platform.UI;

public sealed class AdOverlayTests : IDisposable
{
    private const string Unit = "17f518954cf690c4";
    private const string Key = "jeFBFqk7Meioazqp65DjRkQRaBrmwfvD0FLRj9xMa2Z5QssfeJ1rYmA4xrqwv8QI8Ti6GM4hWrMCV5cNzqbwtC";

    private readonly UiScene scene = new();
    private readonly LocalAdService ads;
    private readonly AdOverlay overlay;
    private readonly AdEventLog interstitials;
    /// <summary>
    /// Gains "play" for each click the game's button hears, so an empty list means the ad kept the
    /// pointer.
    /// </summary>
    private readonly List<string> game = new();

    public AdOverlayTests()
    {
        // A fill rate of 1 and a failure rate of 0 take chance out of loading, and the short times
        // keep the frame counts below small.
        var settings = GameSettings.Load(GooIdentity.Game.Settings, null, _ => null, new Dictionary<string, string>
        {
            ["adLoadLatencySeconds"] = "0.5",
            ["adFillRate"] = "1",
            ["adFailureRate"] = "0",
            ["adInterstitialSeconds"] = "2",
            ["adRewardedSeconds"] = "3",
        });
        ads = new LocalAdService(settings, new Random(1));
        ads.SetSdkKey(Key);
        ads.Initialize();
        scene.Engine.Ui.Clipboard.SetText("");
        new GameObject("ads").AddComponent<AdPump>().Ads = ads;
        overlay = AdOverlay.Create(ads, GooIdentity.Game.Ads);
        interstitials = new AdEventLog(ads.Interstitial.Events);
        // The high sorting order makes the check strict: the ad has to lie above even this canvas.
        var high = UiFactory.Canvas("game", sortingOrder: 1000);
        UiFactory.Button(high.Root, "Play", "Play", UiAnchors.Center, Vector2.Zero, new Vector2(400f, 120f), () => game.Add("play"));
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void AFullScreenAdTakesThePointerAndClosesOnlyOnceItsCountdownEnds()
    {
        scene.Engine.StepFrames(5);
        ads.Interstitial.Load(Unit);
        // At 60 frames a second this is about 0.67 s, past the 0.5 s load time; showing sooner
        // would find no ad ready.
        scene.Engine.StepFrames(40);
        ads.Interstitial.Show(Unit);
        scene.Engine.StepFrames(2);
        Assert.NotNull(ads.Showing);
        Assert.False(overlay.CloseButton.interactable);

        // The body reports a click; the game's button under it hears nothing; the early close and Escape do nothing.
        var start = Time.frameCount + 1;
        scene.ClickAt(start, Vector2.Zero);
        scene.ClickAt(start + 3, CloseButtonFromCentre());
        scene.Script.At(start + 5).KeyDown(KeyCode.Escape);
        scene.RunTo(start + 5);
        // Read on the very frame of the key press: the ad leaves Escape without effect but still
        // consumes it.
        Assert.True(scene.Engine.Ui.EscapeConsumed);
        scene.RunTo(start + 8);
        Assert.NotNull(ads.Showing);
        Assert.Empty(game);
        Assert.Contains($"clicked {Unit}", interstitials.Lines);

        // About 2.2 s, which outlasts the 2 s countdown.
        scene.Engine.StepFrames(130);
        Assert.True(overlay.CloseButton.interactable);
        var later = Time.frameCount + 1;
        scene.ClickAt(later, CloseButtonFromCentre());
        scene.RunTo(later + 3);

        Assert.Null(ads.Showing);
        Assert.Contains($"hidden {Unit}", interstitials.Lines);
        // The same spot that reported an ad click before now reaches the game's button.
        scene.ClickAt(later + 4, Vector2.Zero);
        scene.RunTo(later + 5);
        Assert.Equal(new[] { "play" }, game);
    }

    [Fact]
    public void ABannerShowsAtTheBottomCentreInItsColourAndAClickExpandsIt()
    {
        scene.Engine.StepFrames(2);
        ads.Banner.Create(Unit, AdViewPosition.BottomCenter);
        ads.Banner.SetBackgroundColor(Unit, new AdColor(0.2f, 0.4f, 0.6f, 1f));
        ads.Banner.Show(Unit);
        // 45 frames are 0.75 s, enough for the banner to load.
        scene.Engine.StepFrames(45);

        var banner = GameObject.Find("Banner")!.GetComponent<UiRect>()!;
        Assert.True(banner.gameObject.activeInHierarchy);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), banner.GetComponent<UiPanel>()!.color);
        var position = banner.transform.position;
        // Half of a 1280 pixel wide screen. Y counts up from the bottom, so a small value means
        // the lower edge.
        Assert.Equal(640f, position.X, 1);
        Assert.True(position.Y < 100f, $"banner centre at y {position.Y.ToString(CultureInfo.InvariantCulture)} px");

        var at = Time.frameCount + 1;
        scene.Script.At(at).PointerDown(position.X, position.Y).At(at + 1).PointerUp(position.X, position.Y);
        scene.RunTo(at + 3);
        Assert.True(ads.Banner.Views[0].IsExpanded);
        Assert.True(GameObject.Find("Expanded Ad")!.activeSelf);

        scene.Script.At(at + 4).KeyDown(KeyCode.Escape);
        scene.RunTo(at + 5);
        Assert.False(ads.Banner.Views[0].IsExpanded);
    }

    /// <summary>
    /// The canvas is 1920 by 1080 units, so its top right corner lies (960, 540) from the centre.
    /// The button sits 80 in and 70 down from there, at (880, 470).
    /// </summary>
    private static Vector2 CloseButtonFromCentre() => new(960f - 80f, 540f - 70f);

    private sealed class AdPump : Component
    {
        public LocalAdService Ads { get; set; } = null!;

        /// <summary>
        /// Unscaled time keeps ads loading and counting down while the game is paused.
        /// </summary>
        protected override void Update() => Ads.Update(Time.unscaledDeltaTime);
    }
}
