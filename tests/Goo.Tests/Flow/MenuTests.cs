/*
 * Drives the real menu through a MenuRig that xUnit builds anew for each case, because each case
 * gets its own instance of the class, and Dispose ends it. A test changes what the menu reads from
 * GameData.GD or Prefs, presses a button or calls its handler, steps the engine, then checks
 * popups, counters and the active scene. Build index 1 is the menu and the last index is the
 * loading scene, which goes on to the index stored under LoadedSceneIndex.
 */
using Goo.Flow;
using Goo.Platform;
using Goo.Rewards;
using Goo.Scenes;

namespace Goo.Tests.Flow;

/// <summary>The real menu scene: counters of a fresh install, the play button, and the back button.</summary>
public sealed class MenuTests : IDisposable
{
    private readonly MenuRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Asked of MenuRig at each use and not kept in a field, so the checks after a LoadScene don't
    /// hold on to the manager of the earlier scene.
    /// </summary>
    private static MenuCanvasManager Menu => MenuRig.Menu;

    private Engine engine => rig.Engine;

    [Fact]
    public void AFreshInstallOpensTheMenuWithFullEnergyAndTwentyGoo()
    {
        Assert.Equal(20, GameData.GD!.currEnergy);
        Assert.Equal(20, GameData.GD.totalBlackGoo);
        Assert.Equal(0, GameData.GD.completeLevels);
        // The default of 0 would fail here, so the 1 must have been written while the rig started
        // the menu.
        Assert.Equal(1, Prefs.GetInt(Constant.GameStartCount, 0));
    }

    /// <summary>
    /// A level costs 4 energy, and the two cases sit on either side of that. With 3 the popup
    /// opens, the 3 stay and the scene is still 1; with 4 the energy drops to 0 and the loading
    /// scene becomes active.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void ThePlayButtonSpendsEnergyOrOffersMore(int energy, bool opensLevel)
    {
        GameData.GD!.currEnergy = energy;
        var button = Menu.levelSelection!.GetComponent<LevelButton>()!;
        Menu.mainMenu!.Play();

        button.ButtonClick();
        engine.StepFrames(90);

        Assert.Equal(!opensLevel, Menu.buyEnergyPopUp!.activeSelf);
        Assert.Equal(opensLevel ? energy - 4 : energy, GameData.GD.currEnergy);
        Assert.Equal(opensLevel ? SceneManager.sceneCountInBuildSettings - 1 : 1, SceneManager.GetActiveScene().buildIndex);
        if (opensLevel)
        {
            // No level is completed yet, so the target stored for the loading scene is index 2,
            // the first level.
            Assert.Equal(2, Prefs.GetInt(Constant.LoadedSceneIndex, 0));
        }
    }

    [Fact]
    public void ASecondPressDuringTheSpendAnimationPaysNothing()
    {
        var button = Menu.levelSelection!.GetComponent<LevelButton>()!;
        Menu.mainMenu!.Play();
        button.ButtonClick();
        // Ten frames are too few for the animation to end, so the second press lands inside it.
        // The 20 of a fresh install become 16; a second payment would leave 12.
        engine.StepFrames(10);
        button.ButtonClick();
        Assert.Equal(16, GameData.GD!.currEnergy);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(4, false)]
    [InlineData(-2, true)]
    public void ACycleCountAtOrPastTheLastLevelStartsTheCycleAgain(int count, bool belowZero)
    {
        // The count is taken past the last level of the list, or below zero.
        GameData.GD!.completeLevels = belowZero ? count : GameData.GD.levelRange + count;
        Menu.levelSelection!.GetComponent<LevelButton>()!.ButtonClick();
        engine.StepFrames(90);
        // The default of -1 keeps a missing key from passing for the expected 0.
        Assert.Equal(0, Prefs.GetInt(Constant.CompleteLevels, -1));
        Assert.Equal(2, Prefs.GetInt(Constant.LoadedSceneIndex, 0));
    }

    /// <summary>
    /// When itself is true the stored argument is ignored and the loading scene's own index is
    /// used, which would otherwise load itself again. The values 42 and -1 stand for a target past
    /// either end of the scene list.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 42)]
    [InlineData(false, -1)]
    public void TheLoadingSceneOpensTheMenuForATargetThatIsItselfOrMissing(bool itself, int stored)
    {
        Prefs.SetInt(Constant.LoadedSceneIndex, itself ? SceneManager.sceneCountInBuildSettings - 1 : stored);
        SceneManager.LoadScene(SceneManager.sceneCountInBuildSettings - 1);
        engine.StepFrames(150);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }

    [Theory]
    [InlineData("energy")]
    [InlineData("goo")]
    public void EachCounterPanelShowsItsStockAndCountdownAndItsButtonOpensItsOwnBuyPopup(string counter)
    {
        // Below the full 20, so that the energy panel has a countdown to show; the goo panel shows
        // one at its starting 20.
        GameData.GD!.currEnergy = 15;
        engine.StepFrames(2);
        var energy = Menu.energySystem!;
        var goo = Menu.gooTimeReward!;
        var (count, timer, more, flightEnd, popup, otherPopup, shownCount, shownTimer) = counter == "energy"
            ? (energy.currEnergyUI!, energy.energyTimmerUI!, energy.buyEnergyPopUpButton!, Menu.collector!.energyEndPos,
                Menu.buyEnergyPopUp!, Menu.buyGooPopUp!, "15/20", "05:00")
            : (goo.totalGooTextUI!, goo.totalGooTimmer!, goo.buyGooPopUpButton!, Menu.collector!.gooEndPos,
                Menu.buyGooPopUp!, Menu.buyEnergyPopUp!, "20", "10:00");

        Assert.Equal(shownCount, count.text);
        Assert.Equal(shownTimer, timer.text);
        Assert.True(timer.gameObject.activeInHierarchy);
        // Collected rewards fly to this panel's own icon, which the collector finds by name.
        Assert.NotNull(flightEnd);
        // Sharing a parent with the count text proves that the icon belongs to this panel and not
        // to the other one.
        Assert.Same(count.transform.parent, flightEnd.parent);
        Assert.NotNull(flightEnd.gameObject.GetComponent<UiImage>());

        more.Click();
        Assert.True(popup.activeSelf);
        Assert.False(otherPopup.activeSelf);
    }

    [Fact]
    public void TheBackButtonShowsQuitOnTheMainMenuAndBackElsewhere()
    {
        var hud = Menu._HUD!;
        engine.StepFrames(1);
        Assert.Equal(hud.quitSprite, hud.backButtonImage!.icon);

        Menu.mainMenu!.Play();
        engine.StepFrames(40);
        Assert.Equal(hud.backSprite, hud.backButtonImage.icon);
    }

    /// <summary>
    /// Each press undoes one layer: the buy popup closes first, then the level selection gives way
    /// to the main menu, then the quit popup opens, and the last press closes it.
    /// </summary>
    [Fact]
    public void BackClosesAPopupOverTheLevelSelectionThenReturnsToTheMainMenu()
    {
        Menu.mainMenu!.Play();
        Menu.buyEnergyPopUp!.SetActive(true);
        var hud = Menu._HUD!;

        hud.BackButton();
        Assert.False(Menu.buyEnergyPopUp.activeSelf);
        Assert.True(Menu.levelSelection!.gameObject.activeSelf);

        hud.BackButton();
        Assert.True(Menu.mainMenu.gameObject.activeSelf);
        Assert.False(Menu.levelSelection.gameObject.activeSelf);

        hud.BackButton();
        Assert.True(Menu.quitPopUp!.gameObject.activeSelf);
        hud.BackButton();
        Assert.False(Menu.quitPopUp.gameObject.activeSelf);
    }

    /// <summary>
    /// The menu is visited three times. Without an away reward the rate popup shows on the first
    /// visit only; with one, the away popup takes the first visit, the rate popup comes on the
    /// second, and the third shows none.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRatePopupIsOfferedAtMostOnceARunAndNeverOverAnotherPopup(bool awayRewardWaits)
    {
        Prefs.SetInt(Constant.GameStartCount, 3);
        // The introduction to sats, read on the first menu of the run, is not in the way.
        Goo.Online.PlayfabGameController.Instance!.EarnSatPanel!.SetActive(false);
        if (awayRewardWaits)
        {
            // Must be set before the scene is loaded, because the choice between the two popups is
            // checked on that visit.
            RegenerationClock.instance!.SetAwayGoo(5);
        }

        SceneManager.LoadScene(1);
        engine.StepFrames(200);
        Assert.Equal(awayRewardWaits, Menu.AwayGORewardPopUp!.activeSelf);
        Assert.Equal(!awayRewardWaits, Menu.ratePopUp!.gameObject.activeSelf);
        Assert.True(Menu.ratePopUp.gameObject.activeSelf != Menu.AwayGORewardPopUp.activeSelf);

        if (awayRewardWaits)
        {
            Menu.gooTimeReward!.ClamAwayReward();
            engine.StepFrames(400);
        }
        else
        {
            Menu.ratePopUp.Late();
        }
        SceneManager.LoadScene(1);
        engine.StepFrames(200);
        // Not offered over the away reward, it may come on a later visit; once offered, never again this run.
        Assert.Equal(awayRewardWaits, Menu.ratePopUp.gameObject.activeSelf);
        // Closes the popup in the case where it has just been shown; in the other case it is
        // already closed, and the last visit must still not bring it back.
        Menu.ratePopUp.Late();
        SceneManager.LoadScene(1);
        engine.StepFrames(200);
        Assert.False(Menu.ratePopUp.gameObject.activeSelf);
    }

    [Fact]
    public void BackDoesNothingWhileTheAwayRewardWaits()
    {
        // On the main menu Back would open the quit popup, so both checks are needed: the quit
        // popup stays shut and the reward is not dismissed.
        Menu.AwayGORewardPopUp!.SetActive(true);

        Menu._HUD!.BackButton();

        Assert.False(Menu.quitPopUp!.gameObject.activeSelf);
        Assert.True(Menu.AwayGORewardPopUp.activeSelf);
    }
}
