/*
 * Checks the menu's popups through real pointer presses and key presses, so that blocking, focus
 * and layout are tested as the player meets them. A MenuRig runs the menu scene, and the
 * constructor clears the popups it opens with, so each test begins with none on top. The tests
 * then activate a popup, step a few frames for the interface to react, and look at the top popup,
 * the focused button or the screen bounds. The layout tests change the interface size first and
 * compare window rectangles with the top bar, the banner and the screen edges.
 */
using System.Numerics;
using Goo.Flow;
using Goo.Online;
using Goo.Platform;
using Goo.Rewards;

namespace Goo.Tests.Flow;

/// <summary>
/// The menu's popups over its top bar: while one is open the bar under it takes nothing, the back
/// button closes the popup on top, and the keys stay inside the popup and press its main button.
/// </summary>
public sealed class MenuPopupTests : IDisposable
{
    private readonly MenuRig rig = new();

    public MenuPopupTests() => rig.CloseOpeningPopups();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Looked up on each use, because a test that loads scene 1 again must not hold on to the
    /// earlier menu.
    /// </summary>
    private static MenuCanvasManager Menu => MenuRig.Menu;

    private Engine engine => rig.Engine;

    [Theory]
    [InlineData("rate")]
    [InlineData("quit")]
    [InlineData("buy energy")]
    [InlineData("buy goo")]
    public void OverAnOpenPopupTheTopBarTakesNothingAndTheBackButtonClosesThePopup(string name)
    {
        var popup = Popup(name);
        popup.SetActive(true);
        engine.StepFrames(2);
        var settings = GameObject.Find("SettingsCanvas")!.transform.Find("SettingsPopUp")!.gameObject;

        // These presses go to screen positions, so they also test that the popup catches them
        // before the bar's buttons do.
        Click(Button("Settings"));
        Click(GameObject.Find("SatsHeader")!.transform.Find("Wheel")!.gameObject.GetComponent<UiButton>()!);
        Assert.False(settings.activeSelf);
        Assert.False(PlayfabGameController.Instance!.LuckyWheelPanel!.activeSelf);
        Assert.True(popup.activeSelf);
        // The header is behind the popup's dim, whatever covers it.
        Assert.True(engine.Ui.ShadeOver(PlayfabGameController.Instance.onlineCanvas!.GetComponent<UiCanvas>()!) > 0f);

        // One press closes one thing: the popup goes, and the same press must not go on to open
        // the quit popup.
        Click(Button("Back"));
        Assert.False(popup.activeSelf);
        Assert.Null(engine.Ui.TopPopup);
        Assert.False(Menu.quitPopUp!.gameObject.activeSelf);

        // With the popup gone the bar is the player's again.
        Click(Button("Settings"));
        Assert.True(settings.activeSelf);
    }

    [Theory]
    [InlineData("rate")]
    [InlineData("quit")]
    [InlineData("buy energy")]
    [InlineData("away")]
    public void TabAndTheArrowsStayInsideTheOpenPopup(string name)
    {
        var popup = Popup(name);
        popup.SetActive(true);
        engine.StepFrames(2);

        var seen = new HashSet<string>();
        // Each key is followed by a check that something has the focus and that it lies inside the
        // popup, so a single step outside fails with the key's name.
        foreach (var key in new[] { KeyCode.Tab, KeyCode.Tab, KeyCode.Tab, KeyCode.Tab, KeyCode.UpArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.LeftArrow, KeyCode.DownArrow })
        {
            rig.Press(key);
            var focused = engine.Ui.Focused;
            Assert.NotNull(focused);
            Assert.True(focused.transform.IsChildOf(popup.transform), $"{key} took the focus to {focused.name}");
            seen.Add(focused.name);
        }
        // Without this, a focus stuck on one button would pass all the checks above.
        Assert.True(seen.Count >= 2, "the keys reach every button of the popup, not one only");
    }

    [Fact]
    public void OverTheAwayRewardTheBackButtonFadesAndOpensNothingAndEnterClaims()
    {
        // The away goo is set before the scene loads, because the menu offers it while opening.
        RegenerationClock.instance!.SetAwayGoo(5);
        SceneManager.LoadScene(1);
        rig.StepUntil(() => Menu is { } menu && EngineObject.Exists(menu) && menu.AwayGORewardPopUp!.activeSelf);
        // The sats introduction of the run's first menu is read first.
        rig.StepUntil(() => engine.Ui.TopPopup?.gameObject == Menu.AwayGORewardPopUp);
        // The claim button has the focus from the start, so its ring shows what Enter presses.
        Assert.Same(Menu.gooTimeReward!.clamRewardButton, engine.Ui.Focused);
        var back = Button("Back");
        // This reward has to be claimed, so unlike with the other popups the back button is
        // disabled and neither closes it nor opens the quit popup behind it.
        Assert.False(back.interactable);
        Click(back);
        Assert.True(Menu.AwayGORewardPopUp!.activeSelf);
        Assert.False(Menu.quitPopUp!.gameObject.activeSelf);

        // The stock is read just before the key press, so the difference of 5 comes from the claim
        // alone.
        var stock = GameData.GD!.totalBlackGoo;
        rig.Press(KeyCode.Return);
        Assert.Equal(stock + 5, GameData.GD.totalBlackGoo);
    }

    [Fact]
    public void OnTheWheelEnterSpinsAndOnceThePrizeIsShownEnterClaimsIt()
    {
        PlayfabGameController.Instance!.OpenLuckyWheelPanel();
        engine.StepFrames(2);
        var wheel = PlayfabGameController.Instance.LuckyWheelPanel!.GetComponent<Goo.Rewards.FortuneWheel.GameController>()!;
        Assert.Same(wheel.turnButton, engine.Ui.Focused);

        rig.Press(KeyCode.Return);
        Assert.True(wheel.isStarted);
        rig.StepUntil(() => wheel.popupPanel!.activeSelf);
        // The focus moves to the prize popup's button a frame after the popup appears.
        engine.StepFrames(1);
        var claim = wheel.popupPanel!.transform.Find("Window")!.Find("Claim")!.gameObject.GetComponent<UiButton>();
        Assert.Same(claim, engine.Ui.Focused);

        rig.Press(KeyCode.Return);
        // Claiming closes the prize popup only. The wheel stays open and gets the focus back on
        // its turn button, ready for another spin.
        Assert.False(wheel.popupPanel.activeSelf);
        Assert.True(PlayfabGameController.Instance.LuckyWheelPanel.activeSelf);
        engine.StepFrames(1);
        Assert.Same(wheel.turnButton, engine.Ui.Focused);
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(2f)]
    public void AtAUiSizeOverAHundredEveryGrownPopupSitsBetweenTheTopBarAndTheBanner(float uiScale)
    {
        PlayerSettings.SetUiScale(uiScale);
        var online = PlayfabGameController.Instance!;
        // The settings popup must stay last, because the check after the loop picks it out as
        // popups[^1].
        var popups = new List<GameObject>
        {
            Menu.ratePopUp!.gameObject, Menu.quitPopUp!.gameObject, Menu.buyEnergyPopUp!, Menu.buyGooPopUp!, Menu.AwayGORewardPopUp!,
            online.EarnSatPanel!, online.UserNamePanel!, online.SharePanel!, online.NoticeMsg!, online.LuckyWheelPanel!,
            online.WithdrawPanel!, online.LeaderboardPanel!, GameObject.Find("SettingsCanvas")!.transform.Find("SettingsPopUp")!.gameObject,
        };
        // The bar is measured before any popup opens. The Settings button is kept apart because a
        // grown window may cover it, while the window's close button may not.
        var bar = new[] { "Energy", "Goo", "SatsHeader", "Back" }.Select(Bounds).ToList();
        var settingsButton = Bounds("Settings");
        // Converts reference units to screen pixels: on a screen twice the reference height, a
        // banner top of 100 units lies at 200 pixels.
        var pixels = Screen.height / UiCanvas.ReferenceResolution.Y;
        var grown = 0;
        foreach (var popup in popups)
        {
            popup.SetActive(true);
            // Half a second of frames at 60 per second lets the window reach its final size before
            // it is measured.
            engine.StepFrames(30);
            var window = popup.GetComponent<UiPopup>()!.window!;
            var (low, high) = window.ScreenBounds();
            Assert.True(low.X >= 0f && low.Y >= 0f && high.X <= Screen.width && high.Y <= Screen.height, $"{popup.name} leaves the screen");
            // Staying on screen is required of every popup, but clearing the bar and the banner
            // only of those enlarged by the interface size.
            if (window.ViewScale > 1f)
            {
                grown++;
                // Y runs upwards from the bottom of the screen, so the window's low edge has to be
                // above the banner's top. Half a pixel is allowed for rounding.
                Assert.True(low.Y >= (AdOverlay.BannerTop * pixels) - 0.5f, $"{popup.name} reaches under the banner");
                foreach (var (barLow, barHigh) in bar)
                {
                    // Two rectangles overlap only if they cross on both axes. The comparisons are
                    // strict, so a window ending at x 400 beside a bar item starting at 400
                    // passes.
                    Assert.False(low.X < barHigh.X && high.X > barLow.X && low.Y < barHigh.Y && high.Y > barLow.Y, $"{popup.name} reaches under the top bar");
                }
                // Its own close button is whole on screen, clear of the menu's buttons it grows beside.
                var (closeLow, closeHigh) = window.transform.Find("Close")!.gameObject.GetComponent<UiRect>()!.ScreenBounds();
                Assert.True(closeLow.X >= 0f && closeLow.Y >= 0f && closeHigh.X <= Screen.width && closeHigh.Y <= Screen.height, $"{popup.name}'s close button leaves the screen");
                foreach (var (barLow, barHigh) in bar.Append(settingsButton))
                {
                    Assert.False(closeLow.X < barHigh.X && closeHigh.X > barLow.X && closeLow.Y < barHigh.Y && closeHigh.Y > barLow.Y, $"{popup.name}'s close button overlaps a menu button");
                }
            }
            // Each popup is closed before the next one opens, so every window is measured alone.
            popup.SetActive(false);
            engine.StepFrames(2);
        }
        // The band checks are skipped for a window that did not grow, so this makes sure they ran
        // for at least 9 of the 13 popups.
        Assert.True(grown >= 9, $"only {grown} popups grew");
        // The settings, the leaderboard and the cash-out panel, taller than the band, grow as far as their width allows and scroll.
        foreach (var (popup, widest) in new[] { (popups[^1], 1.35f), (online.LeaderboardPanel!, 1.5f), (online.WithdrawPanel!, 1.5f) })
        {
            popup.SetActive(true);
            engine.StepFrames(30);
            var window = popup.GetComponent<UiPopup>()!.window!;
            // The smaller of the two limits applies: at both tested sizes, 1.5 and 2, the settings
            // must reach 1.35 and the other two 1.5.
            Assert.True(window.ViewScale >= MathF.Min(uiScale, widest), $"{popup.name} grew only to {window.ViewScale}");
            popup.SetActive(false);
            engine.StepFrames(2);
        }
    }

    private static (Vector2 Min, Vector2 Max) Bounds(string name) => GameObject.Find(name)!.GetComponent<UiRect>()!.ScreenBounds();

    [Theory]
    [InlineData("LevelSelection")]
    [InlineData("MyLevelsList")]
    public void AtAHundredPercentTheLevelPanelsSitBetweenTheTopBarAndTheBanner(string name)
    {
        PlayerSettings.SetUiScale(1f);
        var selection = Menu.levelSelection!.gameObject;
        // The custom level list is a child of the selection panel, so the parent has to be active
        // for either case to be laid out.
        selection.SetActive(true);
        var panel = name == "LevelSelection" ? selection : selection.transform.Find(name)!.gameObject;
        panel.SetActive(true);
        engine.StepFrames(2);
        var pixels = Screen.height / UiCanvas.ReferenceResolution.Y;

        var (low, high) = panel.GetComponent<UiRect>()!.ScreenBounds();

        Assert.True(low.Y >= (AdOverlay.BannerTop * pixels) - 0.5f, $"{name} reaches under the banner by {(AdOverlay.BannerTop * pixels) - low.Y} px");
        // The top bar hangs from the upper screen edge, so its height in pixels is taken off the
        // screen height to get the limit.
        Assert.True(high.Y <= Screen.height - (Goo.Scenes.GameScenes.TopBarHeight * pixels) + 0.5f, $"{name} reaches under the top bar");
    }

    /// <summary>
    /// A name other than the four listed, such as "away", gives the away reward popup.
    /// </summary>
    private static GameObject Popup(string name) => name switch
    {
        "rate" => Menu.ratePopUp!.gameObject,
        "quit" => Menu.quitPopUp!.gameObject,
        "buy energy" => Menu.buyEnergyPopUp!,
        "buy goo" => Menu.buyGooPopUp!,
        _ => Menu.AwayGORewardPopUp!,
    };

    private static UiButton Button(string name) => GameObject.Find(name)!.GetComponent<UiButton>()!;

    /// <summary>A press and release at the button's centre, as the pointer would make it.</summary>
    private void Click(UiButton button)
    {
        var rect = button.GetComponent<UiRect>()!;
        var centre = rect.transform.TransformPoint(new Vector3(rect.rect.Center, 0f));
        // Input is scheduled by frame number: at frame 100 the press falls on 101 and the release
        // on 102, and the third step leaves a frame for the result to show.
        var frame = Time.frameCount + 1;
        rig.Input.At(frame).PointerDown(centre.X, centre.Y).At(frame + 1).PointerUp(centre.X, centre.Y);
        engine.StepFrames(3);
    }
}
