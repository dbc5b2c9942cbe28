/*
 * Drives the fortune wheel through its buttons and reads the result from its angles, labels, log
 * lines and the in-memory backend's currency. A typical test opens the panel, uses Force to fix
 * the winning piece, spins, and then claims the prize, watches an ad for the double or closes the
 * panel. Spins, popup delays and ads all advance with the rig's frames, so a test must play enough
 * time before it checks anything. Claims also reach the backend, which is why the rig is settled
 * before the credited amount is read.
 */
using Goo.Gameplay;
using Goo.Online;
using Goo.Platform;
using Goo.Rewards;
using Goo.Rewards.FortuneWheel;
using Goo.Scenes;
using Goo.Tests.Online;
using static Goo.Rewards.FortuneWheel.GameController;

namespace Goo.Tests.Rewards;

/// <summary>
/// The fortune wheel as the menu builds it on the online controller's canvas, against the
/// in-memory backend and an in-window ad service with fixed rates.
/// </summary>
public sealed class FortuneWheelTests : IDisposable
{
    private readonly BackendRig rig = new();
    /// <summary>
    /// Field initializers run in textual order, so this is the service in place once the rig
    /// exists. It is static state, and Dispose puts it back for the tests that follow.
    /// </summary>
    private readonly IAdService previousAds = GameServices.Ads;
    private readonly LocalAdService ads;
    private readonly PlayfabGameController controller;

    public FortuneWheelTests()
    {
        ads = new LocalAdService(RewardsRig.AdSettings(fill: 1, latency: 1f, rewardedSeconds: 3f), new Random(1));
        GameServices.Ads = ads;
        // Ads load and play only as engine frames end, so playing the rig also carries an ad
        // through its latency of 1 and its three rewarded seconds.
        rig.Engine.FrameEnded += () => ads.Update(rig.Engine.Clock.unscaledDeltaTime);
        // The online canvas shows only over a menu.
        TestMenu.Build();
        controller = rig.Controller();
        rig.Settle();
    }

    public void Dispose()
    {
        rig.Dispose();
        GameServices.Ads = previousAds;
    }

    private GameController Open()
    {
        controller.OpenLuckyWheelPanel();
        // One frame lets the freshly opened panel start before a test changes its settings.
        rig.Engine.Step(1f / 60f);
        return controller.LuckyWheelPanel!.GetComponent<GameController>()!;
    }

    /// <summary>Makes the chance table pick piece <paramref name="index"/> whatever the roll.</summary>
    private static void Force(GameController wheel, int index)
    {
        wheel.controlResultReward = true;
        for (var i = 0; i < wheel.PiecesOfWheel.Length; i++)
        {
            // The table takes the first chance that is not below the roll: 99 reaches a roll of up
            // to 99, while -1 stays below even a roll of 0.
            wheel.PiecesOfWheel[i].rewardChance = i == index ? 99 : -1;
        }
    }

    /// <summary>Spins and plays until the wheel has stopped and its popup delay is over.</summary>
    private void Spin(GameController wheel)
    {
        wheel.turnButton!.Click();
        rig.Play(wheel.maxLerpRotationTime + 0.1f, 1f / 60f);
        Assert.False(wheel.isStarted);
        // The prize is shown a moment after the wheel stops, so checks on the popup or the spin
        // button need this extra time.
        rig.Play(0.2f, 1f / 60f);
    }

    private MaxAdsManager StartAds()
    {
        var manager = RewardsRig.Make<MaxAdsManager>("MaxAdsManager");
        // CallRewardedAd shows an ad only if one has loaded, so the manager is handed out once its
        // first ad is ready.
        rig.PlayUntil(() => ads.Rewarded.IsReady(manager.rewardedAdUnitId));
        return manager;
    }

    /// <summary>
    /// The chances are upper bounds and the comparison includes them: 10 still picks piece 0 and 11
    /// moves on to piece 1, 30 and 31 do the same one step later, and 99 passes 60 and stops at the
    /// first 100, piece 3.
    /// </summary>
    [Theory]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(30, 1)]
    [InlineData(31, 2)]
    [InlineData(99, 3)]
    public void TheChanceTablePicksTheFirstPieceWhoseChanceReachesTheRoll(int roll, int expected)
    {
        var wheel = Open();
        int[] chances = [10, 30, 60, 100, 100, 100, 100, 100];
        for (var i = 0; i < chances.Length; i++)
        {
            wheel.PiecesOfWheel[i].rewardChance = chances[i];
        }

        Assert.Equal(expected, wheel.GetRewardIndex(roll));
    }

    [Fact]
    public void WhenEveryChanceIsBelowTheRollThePreviousPickWinsAgain()
    {
        var wheel = Open();
        foreach (var piece in wheel.PiecesOfWheel)
        {
            piece.rewardChance = 5;
        }
        // No chance of 5 reaches 50, so the index keeps its starting value of 0.
        Assert.Equal(0, wheel.GetRewardIndex(50));

        wheel.PiecesOfWheel[0].rewardChance = -1;
        // Piece 0 at -1 is passed over and piece 1's 5 reaches the roll of 3. The index is now 1,
        // and the next roll of 50, which again finds nothing, must return that and not 0.
        Assert.Equal(1, wheel.GetRewardIndex(3));
        Assert.Equal(1, wheel.GetRewardIndex(50));
    }

    [Fact]
    public void TheWheelIsBuiltOfEightTurnedPiecesFilledFromTheConfiguration()
    {
        var wheel = Open();

        var pieces = new List<PieceObject>();
        wheel.wheelParent!.gameObject.GetComponentsInChildren(pieces);
        Assert.Equal(["Piece 1", "Piece 2", "Piece 3", "Piece 4", "Piece 5", "Piece 6", "Piece 7", "Piece 8"], pieces.Select(p => p.gameObject.name));
        for (var i = 0; i < pieces.Count; i++)
        {
            Assert.Equal(i, pieces[i].index);
            // Eight pieces at 45 degrees fill the circle, the last one at 315. Degrees returns
            // that as it is, without folding it to -45.
            Assert.Equal(45f * i, Degrees(pieces[i].transform.localRotation), 3);
            Assert.Equal(wheel.PiecesOfWheel[i].rewardAmount.ToString(System.Globalization.CultureInfo.InvariantCulture), pieces[i].rewardAmount!.text);
            Assert.Equal(wheel.PiecesOfWheel[i].backgroundColor, pieces[i].backgroundImage!.color);
        }
        Assert.Equal(CurrencyArt.SatsCoin, wheel.PiecesOfWheel[0].rewardIcon);
        Assert.Equal(CurrencyArt.SatsCoin, pieces[0].rewardIcon!.icon);
        Assert.Equal("0", wheel.turnCostText!.text);
        // The last chance has to be 99, so that a roll of 99 still finds a piece.
        Assert.Equal(100, wheel.PiecesOfWheel.Last().rewardChance + 1);
    }

    [Fact]
    public void PieceSevenStopsAtMinusZeroAndIsWonUnderThePointer()
    {
        var wheel = Open();
        Force(wheel, 6);

        Spin(wheel);

        Assert.Equal(6, wheel.rewardIndex);
        // Piece i sits at 45 * i on the wheel and is under the pointer at -90, so the wheel stops
        // at -(45 * i + 90). For index 6 that is -360, a full turn, which leaves 0; a negative
        // zero compares equal to it.
        Assert.Equal(0f, wheel.startAngle);
        Assert.True(wheel.PrizeWaiting);
        Assert.True(wheel.popupPanel!.activeSelf);
        Assert.Contains("wheel: piece 6 Money 25", rig.Lines);
        Assert.Equal("25", wheel.rewardTextPopup!.text);
        // Turned by −90° in all, the piece's middle (its left) points up at the pointer.
        var piece = wheel.wheelParent!.transform.Find("Piece 7")!;
        Assert.Equal(-90f, Normalised(Degrees(piece.rotation)), 0);
    }

    [Fact]
    public void TheFreeSpinsOfADayRunOutSurviveARestartAndComeBackTheNextDay()
    {
        var wheel = Open();
        // Set after opening and before the first spin, so that two spins use up the day.
        wheel.spinsPerDay = 2;
        Force(wheel, 0);
        for (var spin = 0; spin < 2; spin++)
        {
            Spin(wheel);
            // Claiming closes the popup and gives the spin button back, without which the next
            // Spin would click a disabled button.
            wheel.ClaimReward();
        }
        Assert.False(wheel.turnButton!.interactable);
        Assert.Equal("No spins left today. Come back tomorrow!", wheel.spinsLeftText!.text);

        // A press that still reaches the wheel (a replay, a key) turns nothing and pays nothing.
        wheel.TurnWheel();
        rig.Play(wheel.maxLerpRotationTime + 0.2f, 1f / 60f);
        Assert.Equal(2, rig.Lines.Count(line => line.StartsWith("wheel: piece ", StringComparison.Ordinal)));
        Assert.Contains("wheel: no spins left today", rig.Lines);

        // What was used is on disk: a new run on the same day has nothing left either.
        Assert.Equal(0, WheelSpinAllowance.Left(2));

        var clock = (TestClock)GameServices.Device!;
        // Moves to one minute past the next midnight, so it is the change of date that renews the
        // spins and not the passing of a full 24 hours.
        clock.Now = clock.Now.AddDays(1).Date.AddMinutes(1);
        // The panel is closed and opened again so that the label and the button are worked out for
        // the new date. The same wheel object serves both openings.
        wheel.ClosePanel();
        controller.OpenLuckyWheelPanel();
        rig.Engine.Step(1f / 60f);
        Assert.True(wheel.turnButton.interactable);
        Assert.Equal("2 free spins left today", wheel.spinsLeftText.text);
    }

    [Fact]
    public void TheNextSpinStartsWhereTheLastStoppedAndTurnsFiveToSevenTimesClockwise()
    {
        var wheel = Open();
        Force(wheel, 1);
        Spin(wheel);
        wheel.ClaimReward();
        // Index 1 stops at -(45 + 90) = -135, which must be the start of the next spin.
        Assert.Equal(-135f, wheel.startAngle);

        Force(wheel, 4);
        wheel.turnButton!.Click();
        rig.Engine.Step(0.02f);

        // After one short frame the wheel must still stand at its last stop, which rules out a
        // jump back to zero before turning.
        Assert.Equal(-135f, wheel.WheelAngle, 3);
        // Angles fall as the wheel turns clockwise, so start minus final is positive. A finalAngle
        // of -2070, five turns and 270 degrees, gives (-135 + 2070) / 360 = 5.375 turns; two turns
        // more give 7.375, still inside the upper limit.
        var turns = (wheel.startAngle - wheel.finalAngle) / 360f;
        Assert.InRange(turns, 5f, 7.5f);
        rig.Play(wheel.maxLerpRotationTime + 0.3f, 1f / 60f);
        Assert.Equal(4, wheel.rewardIndex);
        Assert.Equal(-270f, wheel.startAngle);
    }

    [Fact]
    public void AnEmptyPieceShowsNoPopupAndGivesTheSpinButtonBackAfterTheDelay()
    {
        var wheel = Open();
        // The configuration must hold a piece that pays 0. Without one FindIndex gives -1, Force
        // sets all chances to -1 and no piece is chosen on purpose.
        var empty = Array.FindIndex(wheel.PiecesOfWheel, p => p.rewardAmount == 0);
        Force(wheel, empty);

        wheel.turnButton!.Click();
        rig.PlayUntil(() => !wheel.isStarted);
        // The wheel has stopped, but the button stays off until the delay has passed, even with no
        // prize to show.
        Assert.False(wheel.turnButton.interactable);
        rig.Play(0.2f, 1f / 60f);

        Assert.True(wheel.turnButton.interactable);
        Assert.False(wheel.popupPanel!.activeSelf);
        Assert.False(wheel.PrizeWaiting);
        Assert.DoesNotContain(rig.Lines, l => l.StartsWith("wheel: claimed", StringComparison.Ordinal));
    }

    [Fact]
    public void TheHeaderShowsPieceSevenFromTheFirstSpinOnAndNeverChanges()
    {
        var wheel = Open();
        Assert.False(wheel.rewardTextHeader!.gameObject.activeSelf);
        Assert.False(wheel.rewardImageHeader!.gameObject.activeSelf);

        Force(wheel, 0);
        Spin(wheel);
        Assert.True(wheel.rewardTextHeader.gameObject.activeSelf);
        Assert.Equal("25", wheel.rewardTextHeader.text);
        Assert.Equal(CurrencyArt.SatsCoin, wheel.rewardImageHeader.icon);

        wheel.ClaimReward();
        // Piece index 3 pays 3, so a header that followed the last win would no longer read 25.
        Force(wheel, 3);
        Spin(wheel);
        Assert.Equal("25", wheel.rewardTextHeader.text);
    }

    [Fact]
    public void AClaimedMoneyPrizeIsCreditedOnceWithConfettiInItsColour()
    {
        var wheel = Open();
        Force(wheel, 4);
        Spin(wheel);

        wheel.popupPanel!.transform.Find("Window")!.Find("Claim")!.gameObject.GetComponent<UiButton>()!.Click();
        // A second claim of the same prize, as a late double would make, credits nothing.
        wheel.ClaimReward();
        // The credit goes through the backend, so its call has to finish before the currency and
        // the call count are read.
        rig.Settle();

        Assert.Equal(5, rig.Fake.Currency["PT"]);
        Assert.Equal(5, controller.Totalsats);
        Assert.Equal(1, rig.Fake.CallCount("function addPoint"));
        Assert.Contains("wheel: claimed 5", rig.Lines);
        Assert.False(wheel.popupPanel.activeSelf);
        Assert.True(wheel.turnButton!.interactable);
        Assert.True(wheel.confetiEffect!.ActiveCount > 0);
    }

    [Fact]
    public void AWatchedAdForTheDoubleCreditsThePrizeTwice()
    {
        var manager = StartAds();
        var wheel = Open();
        Force(wheel, 6);
        Spin(wheel);

        wheel.CallRewardedAd();
        Assert.NotNull(ads.Showing);
        Assert.True(wheel.popupPanel!.activeSelf);
        // The prize is taken as soon as the reward is earned, while the ad is still on screen,
        // which is why the ad can be closed further down.
        rig.PlayUntil(() => !wheel.PrizeWaiting);
        rig.Settle();

        // Piece index 6 pays 25, and the double is sent as one call of 50 instead of two calls of
        // 25. The multiplier must then be back at 1, or the next prize would be doubled too.
        Assert.Equal(50, rig.Fake.Currency["PT"]);
        Assert.Equal(1, rig.Fake.CallCount("function addPoint"));
        Assert.Contains(MultiplierLine + "2", rig.Lines);
        Assert.Contains("wheel: claimed 50", rig.Lines);
        Assert.Equal(1, wheel.rewardMultiplier);

        // The next ad another button asks for pays nothing more here.
        ads.Showing.Close();
        // The next ad loads only after the last one has closed, and its reward is earned by a
        // press that has nothing to do with the wheel.
        rig.PlayUntil(() => ads.Rewarded.IsReady(manager.rewardedAdUnitId));
        manager.ShowRewardedAdifReady();
        rig.PlayUntil(() => ads.Showing is { RewardEarned: true });
        rig.Settle();
        Assert.Equal(50, rig.Fake.Currency["PT"]);
    }

    [Fact]
    public void AnAdClosedEarlyOrNotReadyLeavesThePopupOpenAndTheClaimCreditsOnce()
    {
        var manager = StartAds();
        var wheel = Open();
        Force(wheel, 5);
        Spin(wheel);

        wheel.CallRewardedAd();
        // One second of a three-second ad is too short to earn the reward.
        rig.Play(1f, 1f / 60f);
        Assert.True(ads.Showing!.Close());
        rig.Settle();
        Assert.True(wheel.PrizeWaiting);
        Assert.True(wheel.popupPanel!.activeSelf);

        // The next ad is still loading: a press shows nothing, and the claim still works.
        Assert.False(manager.RewardedAdReady);
        wheel.CallRewardedAd();
        Assert.Null(ads.Showing);
        wheel.ClaimReward();
        rig.Settle();
        Assert.Equal(10, rig.Fake.Currency["PT"]);

        // A reward that arrives later, for another button's press, does not pay the taken prize again.
        rig.PlayUntil(() => ads.Rewarded.IsReady(manager.rewardedAdUnitId));
        manager.ShowRewardedAdifReady();
        // Both presses on the double went unpaid. If either had left the wheel listening, this
        // reward would credit the prize of 10 again or log the multiplier line.
        rig.PlayUntil(() => ads.Showing is { RewardEarned: true });
        rig.Settle();
        Assert.Equal(10, rig.Fake.Currency["PT"]);
        Assert.DoesNotContain(MultiplierLine + "2", rig.Lines);
    }

    [Fact]
    public void TheDoubleButtonSaysAnAdIsLoadingUntilOneIsReadyAndStaysPressable()
    {
        var wheel = Open();
        Force(wheel, 0);
        Spin(wheel);
        var twice = wheel.popupPanel!.transform.Find("Window")!.Find("Double")!.gameObject;
        var caption = twice.GetComponentInChildren<UiLabel>()!;
        // No ads manager exists yet, so no ad can be ready; the button says so in its caption but
        // is not disabled.
        Assert.Equal(VideoAdsButton.Loading, caption.text);
        Assert.True(twice.GetComponent<UiButton>()!.interactable);

        StartAds();
        rig.Engine.Step(1f / 60f);

        Assert.Equal("Get it twice", caption.text);
        Assert.Equal(1f, twice.GetComponent<UiRect>()!.alpha);
    }

    [Fact]
    public void ClosingHidesThePanelAndItOpensAgainWhereItWas()
    {
        var wheel = Open();
        Force(wheel, 3);
        wheel.turnButton!.Click();
        // Two seconds in, the wheel is still turning, so the panel is closed in the middle of a
        // spin.
        rig.Play(2f, 1f / 60f);
        var angle = wheel.WheelAngle;

        controller.LuckyWheelPanel!.GetComponent<UiPopup>()!.cancelButton!.Click();
        rig.Play(1f, 1f / 60f);
        Assert.False(controller.LuckyWheelPanel.activeSelf);
        Assert.True(EngineObject.Exists(wheel));
        Assert.False(wheel.turnButton.interactable);
        // A second has been played since the angle was read, so the spin stood still while the
        // panel was closing and hidden.
        Assert.Equal(angle, wheel.WheelAngle);

        var header = OnlineCanvas.BuildHeader(UiFactory.Canvas("Menu").Root);
        rig.Engine.Step(1f / 60f);
        header.transform.Find("Wheel")!.gameObject.GetComponent<UiButton>()!.Click();
        // Two seconds of the spin were already done, so this covers the rest of it and leaves time
        // for the popup delay.
        rig.Play(wheel.maxLerpRotationTime, 1f / 60f);

        Assert.True(controller.LuckyWheelPanel.activeSelf);
        Assert.Equal(3, wheel.rewardIndex);
        Assert.True(wheel.popupPanel!.activeSelf);
        // A single result line shows that the interrupted spin went on to its end, and that no
        // second spin was started or paid.
        Assert.Single(rig.Lines, "wheel: piece 3 Money 3");
    }

    [Fact]
    public void APrizeDueWhileThePanelClosesIsShownWhenItOpens()
    {
        var wheel = Open();
        Force(wheel, 0);
        wheel.turnButton!.Click();
        rig.PlayUntil(() => !wheel.isStarted);
        // Closed after the wheel stops but before the popup delay is over, so the prize is decided
        // but not yet shown.
        wheel.ClosePanel();
        rig.Play(1f, 1f / 60f);
        // The delay does not run out behind a closed panel, although far more time than it needs
        // has passed.
        Assert.False(wheel.PrizeWaiting);

        controller.OpenLuckyWheelPanel();
        rig.Play(0.3f, 1f / 60f);

        Assert.True(wheel.PrizeWaiting);
        Assert.True(wheel.popupPanel!.activeSelf);
        Assert.False(wheel.turnButton.interactable);
    }

    /// <summary>
    /// Holds only for a rotation about Z, where Z is the sine and W the cosine of half the angle.
    /// Doubling Atan2 gives a value above -360 and up to 360, so 315 stays 315.
    /// </summary>
    private static float Degrees(System.Numerics.Quaternion rotation) =>
        2f * MathF.Atan2(rotation.Z, rotation.W) * (180f / MathF.PI);

    /// <summary>
    /// Folds an angle into the range above -180 and up to 180, so that equal directions compare
    /// equal: 270 becomes -90, and -180 becomes 180.
    /// </summary>
    private static float Normalised(float degrees)
    {
        var d = degrees % 360f;
        return d > 180f ? d - 360f : d <= -180f ? d + 360f : d;
    }
}
