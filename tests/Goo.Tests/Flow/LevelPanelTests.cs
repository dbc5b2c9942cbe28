/*
 * Exercises what happens when a level's panels are used: restarting, closing a buy popup,
 * receiving bought energy and reading the reason for a failure. Each test starts a level, puts
 * GameManager into a state by request or by setting its fields, then calls the panel or canvas
 * method behind a button. A request changes gameState at once while its effect follows after a
 * delay, so the tests check the state first and then play on for the panel, the energy charge or
 * the scene change. Time.timeScale and the drawn popup titles serve as further evidence for the
 * pause.
 */
using Goo.Flow;
using Goo.Platform;

namespace Goo.Tests.Flow;

/// <summary>The level's panels as a player meets them: restart, the buy popups and bought energy.</summary>
public sealed class LevelPanelTests
{
    [Fact]
    public void RestartFromTheCompletedPanelUndoesTheCompletionThenReloadsThroughTheLoadingScene()
    {
        using var run = LevelRun.Start("yard", startStock: 6);
        var data = run.Data;
        Prefs.SetInt(Constant.CompleteLevels, 2);
        data.completeLevels = 2;
        data.totalReachedGoo = 4;
        // The stock at level start differs from the 4 goo that arrived, so the two can be told
        // apart: completing stores 4, and restarting must put back 6.
        data.totalGooOnLevelStart = 6;
        data.currEnergy = 20;

        run.GM.GameStateManager(GameManager.GameState.LevelCompleted, 0f);
        run.Step(2);
        Assert.True(CanvasManager.CM!.levelCompleted!.gameObject.activeSelf);
        Assert.Equal(3, Prefs.GetInt(Constant.CompleteLevels, 0));
        Assert.Equal(4, Prefs.GetInt(Constant.TotalBlackGoo, 0));

        CanvasManager.CM.levelCompleted.Restart();
        Assert.Equal(2, Prefs.GetInt(Constant.CompleteLevels, 0));
        Assert.Equal(6, Prefs.GetInt(Constant.TotalBlackGoo, 0));
        Assert.Equal(GameManager.GameState.Restart, run.GM.gameState);

        // A second press during the delay finds the state changed and does nothing.
        CanvasManager.CM.levelCompleted.Restart();
        Assert.Equal(2, Prefs.GetInt(Constant.CompleteLevels, 0));

        run.PlaySeconds(1.1f);
        // One restart costs 4 energy, so 20 becomes 16. The second press would have left 12 if it
        // had counted.
        Assert.Equal(16, Prefs.GetInt(Constant.CurrEnergy, 0));
        run.PlaySeconds(1.5f);
        // The last scene in the build is the loading scene, and the stored index 2 tells it which
        // level to open.
        Assert.Equal(SceneManager.sceneCountInBuildSettings - 1, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(2, Prefs.GetInt(Constant.LoadedSceneIndex, 0));
    }

    [Fact]
    public void RestartWithTooLittleEnergyOffersTheBuyEnergyPopupInstead()
    {
        using var run = LevelRun.Start("yard");
        // Two is below the restart's cost of 4, so the request turns into EnergyFinished once its
        // delay is over and nothing is deducted.
        run.Data.currEnergy = 2;
        run.GM.GameStateManager(GameManager.GameState.LevelFailed, 0f);
        run.Step(2);

        CanvasManager.CM!.levelFailded!.Restart();
        run.PlaySeconds(1.2f);

        Assert.Equal(GameManager.GameState.EnergyFinished, run.GM.gameState);
        Assert.True(CanvasManager.CM.buyEnergyPopUp!.activeSelf);
        Assert.Equal(2, run.Data.currEnergy);

        // Closing the popup returns to the state that was current before the energy ran out, so
        // the failed panel can be used again.
        CanvasManager.CM.CloseBuyPopUp("Energy");
        Assert.Equal(GameManager.GameState.LevelFailed, run.GM.gameState);
    }

    [Fact]
    public void ClosingTheBuyGooPopupFailsTheLevelOneSecondLater()
    {
        using var run = LevelRun.Start("yard");
        var canvas = CanvasManager.CM!;
        canvas.buyGooPopUp!.SetActive(true);

        canvas.CloseBuyPopUp("Goo");
        Assert.False(canvas.buyGooPopUp.activeSelf);
        Assert.Equal(GameManager.GameState.LevelFailed, run.GM.gameState);
        // The state is already LevelFailed, but the panel waits for the one-second delay: hidden
        // at 0.9 s, shown by 1.1 s.
        run.PlaySeconds(0.9f);
        Assert.False(canvas.levelFailded!.gameObject.activeSelf);
        run.PlaySeconds(0.2f);
        Assert.True(canvas.levelFailded.gameObject.activeSelf);
    }

    [Fact]
    public void BoughtEnergyStopsAtTheCapAndPlayReturnsToThePanelThatAskedForItWithItsAdButtonLiveAgain()
    {
        using var run = LevelRun.Start("yard");
        var canvas = CanvasManager.CM!;
        // This leaves room for two units below the cap of 20, so the total has to settle at
        // exactly 20.
        run.Data.currEnergy = 18;
        // Both fields are set directly to stand for an energy popup opened from the completed
        // panel. lastGameState is the state that play returns to after the reward.
        run.GM.lastGameState = GameManager.GameState.LevelCompleted;
        run.GM.gameState = GameManager.GameState.EnergyFinished;
        canvas.buyEnergyPopUp!.SetActive(true);

        canvas.EnergyReward();
        // The button is off while the reward is being paid out, and comes back on when the payout
        // ends.
        Assert.False(canvas.buyEnergyButton!.interactable);
        run.PlaySeconds(4f);

        Assert.Equal(20, run.Data.currEnergy);
        Assert.Equal(20, Prefs.GetInt(Constant.CurrEnergy, 0));
        Assert.False(canvas.buyEnergyPopUp.activeSelf);
        Assert.Equal(GameManager.GameState.LevelCompleted, run.GM.gameState);
        Assert.True(canvas.buyEnergyButton.interactable);
    }

    [Theory]
    [InlineData(true, "The goo ran out before the structure reached the pipe.")]
    [InlineData(false, "The structure gave way.")]
    public void TheFailedPanelSaysWhyTheLevelFailed(bool outOfGoo, string expected)
    {
        using var run = LevelRun.Start("yard");
        var canvas = CanvasManager.CM!;
        if (outOfGoo)
        {
            canvas.buyGooPopUp!.SetActive(true);
            canvas.CloseBuyPopUp("Goo");
        }
        else
        {
            // As the queen's fall requests it.
            run.GM.GameStateManager(GameManager.GameState.LevelFailed, 2f);
        }
        // This outlasts both routes: one second after the closed popup and two seconds after the
        // queen's fall.
        run.PlaySeconds(2.2f);

        Assert.True(canvas.levelFailded!.gameObject.activeSelf);
        Assert.Equal(expected, canvas.levelFailded.reasonText!.text);
    }

    [Fact]
    public void OutOfEnergyFromThePauseRestartShowsOnePopupAtATimeAndClosingItPausesAgain()
    {
        using var run = LevelRun.Start("yard");
        var canvas = CanvasManager.CM!;
        run.Data.currEnergy = 2;
        canvas.pausePopUp!.gameObject.SetActive(true);
        // The pause takes hold half a second after its popup opens, so time stands still only from
        // here on.
        run.PlaySeconds(0.6f);
        Assert.Equal(0f, Time.timeScale);

        canvas.pausePopUp.Restart();
        // The restart's delay runs out even though time stood still when it was pressed.
        run.PlaySeconds(1.2f);
        Assert.Equal(GameManager.GameState.EnergyFinished, run.GM.gameState);
        Assert.Equal(["Out of energy!"], PopupTitlesDrawn(run));

        canvas.CloseBuyPopUp("Energy");
        Assert.Equal(GameManager.GameState.Paused, run.GM.gameState);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(["Paused"], PopupTitlesDrawn(run));
    }

    /// <summary>
    /// Draws one frame into a recording surface and keeps the known panel titles among its texts.
    /// This judges what a player would see, where an active flag could hide one popup drawn over
    /// another. Repeated titles count once.
    /// </summary>
    private static List<string> PopupTitlesDrawn(LevelRun run)
    {
        var surface = new RecordingSurface();
        new SceneDrawer(surface).Draw(run.Engine, Screen.height);
        string[] titles = ["Paused", "Out of energy!", "Out of goo!", "Level complete!", "Level failed"];
        return surface.Texts.Select(t => t.Text).Where(titles.Contains).Distinct().ToList();
    }
}
