/*
 * Builds the overlay of a running play-test and drives it by keys and buttons. Build makes the
 * widgets, hides the two result panels and publishes the instance through Current, so that
 * PlayTest can hand it the recorder through Watch afterwards. Update then polls once a frame:
 * while the keep-or-clear question is open it hears just the answer keys, otherwise it handles
 * leaving, restarting and the end of the try. Each way out ends in PlayTest, which reloads the
 * scene, and OnDestroy gives back the time scale that the question had stopped.
 */
using System.Numerics;
using Goo.Flow;
using Goo.Gameplay;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Editor;

/// <summary>
/// The play-test's screen: the level's own goo count, title, goal counter and hint where a level
/// shows them, a way back where the pause button sits, a line of keys, and what happened — a
/// win with the offer to keep the try as the solution, a loss with the offer to try again, and on
/// the way back the choice to keep or clear what was built.
/// </summary>
public sealed class PlayTestCanvas : Component
{
    public UiLabel? said;
    public UiPanel? outcome;
    public UiLabel? outcomeTitle;
    public UiButton? saveSolution;
    public UiPanel? choice;
    public UiLabel? choiceText;

    /// <summary>
    /// Null until Watch is called; without it a won try shows no save button and SaveSolution does
    /// nothing.
    /// </summary>
    private PlayTestRecorder? recorder;
    /// <summary>
    /// True while the keep-or-clear question is open. It goes together with a time scale of 0, so
    /// whatever clears it must set time running again.
    /// </summary>
    private bool choosing;

    public static PlayTestCanvas? Current { get; private set; }

    /// <summary>
    /// The canvas a play-test's level scene is built with; returns the hint, which the first join
    /// hides. Escape and the corner button go back to the editor as they would pause a level.
    /// </summary>
    public static GameObject? Build(LevelFile level, LevelCatalog catalog)
    {
        var canvasObject = UiFactory.Canvas("PlayTestCanvas", 10);
        var root = canvasObject.Root;
        var canvas = canvasObject.gameObject.AddComponent<CanvasManager>();
        canvas.gamePlay = UiFactory.Fill(root, "GamePlay").gameObject.AddComponent<GamePlay>();
        LevelCanvas.BuildGooAndTitle(root, level, canvas);
        canvas.levelCounter = LevelCanvas.BuildCounter(root, level.counter);
        // Added before the buttons because their callbacks are bound to this instance's methods.
        var screen = canvasObject.gameObject.AddComponent<PlayTestCanvas>();
        // Where a level has its pause button, so the pointer meets the same screen as in the level itself.
        var back = UiFactory.IconButton(root, "Back", UiIcon.Home, UiAnchors.TopRight, new Vector2(-90f, -90f), 120f, screen.Leave, UiTheme.Info);
        var undo = UiFactory.IconButton(root, "Undo", UiIcon.Undo, UiAnchors.TopRight, new Vector2(-240f, -90f), 120f, JoinUndo.UndoIfAlive);
        var shortcuts = canvasObject.gameObject.AddComponent<LevelShortcuts>();
        shortcuts.pauseButton = back;
        shortcuts.undoButton = undo;
        var hint = LevelCanvas.BuildHint(root, level.hint);

        var keys = UiFactory.Panel(root, "Keys", UiAnchors.Top, new Vector2(0f, -150f), new Vector2(900f, 60f), UiTheme.Inset.WithAlpha(0.7f));
        // The strip lies over the level, so it must let the pointer through to what is beneath.
        keys.raycastTarget = false;
        screen.said = UiFactory.Label(keys.GetComponent<UiRect>()!, "Text", $"PLAY-TEST   {EditorCanvas.PlayKeyName} back to the editor   R restart", UiTheme.CaptionSize, UiAnchors.Center, Vector2.Zero, new Vector2(880f, 50f), UiTheme.Text);

        screen.outcome = UiFactory.Panel(root, "Outcome", UiAnchors.Center, new Vector2(0f, 60f), new Vector2(900f, 330f));
        var outcomeRect = screen.outcome.GetComponent<UiRect>()!;
        screen.outcomeTitle = UiFactory.Label(outcomeRect, "Title", "", UiTheme.HeadingSize, UiAnchors.Top, new Vector2(0f, -70f), new Vector2(860f, 80f), UiTheme.Accent);
        screen.saveSolution = UiFactory.Button(outcomeRect, "SaveSolution", "S  Save as solution", UiAnchors.Bottom, new Vector2(-215f, 90f), new Vector2(400f, 100f), screen.SaveSolution, UiTheme.Success);
        UiFactory.Button(outcomeRect, "Again", "R  Try again", UiAnchors.Bottom, new Vector2(215f, 90f), new Vector2(380f, 100f), PlayTest.Restart, UiTheme.Accent);
        // Update takes the inactive panel as the sign that the result has yet to be shown, so it
        // has to start hidden.
        screen.outcome.gameObject.SetActive(false);

        screen.choice = UiFactory.Panel(root, "Choice", UiAnchors.Center, new Vector2(0f, 60f), new Vector2(1000f, 330f));
        var choiceRect = screen.choice.GetComponent<UiRect>()!;
        UiFactory.Label(choiceRect, "Title", "Keep what you built?", UiTheme.HeadingSize, UiAnchors.Top, new Vector2(0f, -70f), new Vector2(960f, 80f), UiTheme.Accent);
        screen.choiceText = UiFactory.Label(choiceRect, "Text", KeptText, UiTheme.CaptionSize, UiAnchors.Top, new Vector2(0f, -150f), new Vector2(960f, 80f), UiTheme.TextMuted);
        UiFactory.Button(choiceRect, "Keep", "K  Keep it", UiAnchors.Bottom, new Vector2(-230f, 90f), new Vector2(400f, 100f), () => PlayTest.Back(keep: true), UiTheme.Success);
        UiFactory.Button(choiceRect, "Clear", "C  Clear it", UiAnchors.Bottom, new Vector2(230f, 90f), new Vector2(400f, 100f), () => PlayTest.Back(keep: false), UiTheme.Secondary);
        screen.choice.gameObject.SetActive(false);

        canvas.fadeEffect = SceneBackdrop.Fade(root);
        Current = screen;
        return hint;
    }

    private const string KeptText = "Kept balls become part of the level's starting structure.";

    public void Watch(PlayTestRecorder recording) => recorder = recording;

    /// <summary>Back to the editor, first asking whether to keep the balls joined in this try.</summary>
    public void Leave()
    {
        // With nothing joined there is nothing to ask about, and the way back is immediate.
        var built = PlayTest.Built();
        if (built.Count == 0)
        {
            PlayTest.Back(keep: false);
            return;
        }
        // The text is set anew on each call, since the question can be called off, more balls
        // joined and the question asked again with another count.
        if (choiceText is not null)
        {
            var ends = BuiltStructure.StrutsToEnds(PlayTest.LevelBalls, built);
            choiceText.text = ends == 0 ? KeptText
                : $"{KeptText}\n{ends} {(ends == 1 ? "strut" : "struts")} to anchors or the goal cannot be kept: a level's struts join its balls only.";
        }
        // Time stops so that the structure stays as it was counted while the player decides.
        // PlayTest.Back looks for the built balls again when the answer comes.
        choosing = true;
        Time.timeScale = 0f;
        // Both panels sit at the same place, so the result makes way. If the question is called
        // off after the try has ended, Update finds this panel inactive and shows it again.
        outcome?.gameObject.SetActive(false);
        choice?.gameObject.SetActive(true);
    }

    public void SaveSolution()
    {
        if (recorder is null || said is null)
        {
            return;
        }
        // The answer, whether a success or a refusal, replaces the line of keys. The button then
        // goes dead, and as Update tests the same flag for the S key, neither way saves a second
        // time in this try.
        said.text = PlayTest.SaveSolution(recorder);
        if (saveSolution is not null)
        {
            saveSolution.interactable = false;
        }
    }

    protected override void OnDestroy()
    {
        // The scene may end while the question holds time at 0, as it does on K and C; without
        // this the next scene would start frozen.
        Time.timeScale = 1f;
        // On a restart a new canvas may have taken Current already, and the old one must not clear
        // it.
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
    }

    protected override void Update()
    {
        // The early return at the end of this branch keeps R, S and the result panel out of play
        // while the question is open.
        if (choosing)
        {
            if (Input.GetKeyDown(KeyCode.K))
            {
                PlayTest.Back(keep: true);
            }
            else if (Input.GetKeyDown(KeyCode.C))
            {
                PlayTest.Back(keep: false);
            }
            else if (Input.GetKeyDown(KeyCode.F5))
            {
                // The play key, which opened the question, also calls it off: the try goes on from
                // where it stopped.
                choosing = false;
                Time.timeScale = 1f;
                choice?.gameObject.SetActive(false);
            }
            return;
        }
        if (Input.GetKeyDown(KeyCode.F5))
        {
            Leave();
            return;
        }
        if (Input.GetKeyDown(KeyCode.R))
        {
            PlayTest.Restart();
            return;
        }
        var state = Exists(GameManager.GM) ? GameManager.GM!.gameState : GameManager.GameState.None;
        var ended = state switch
        {
            GameManager.GameState.LevelCompleted => "Level complete!",
            GameManager.GameState.LevelFailed => "The queen fell",
            GameManager.GameState.GooFinished => "Out of goo",
            _ => null,
        };
        // No text means the try is still going on, so there is no result to show.
        if (ended is null)
        {
            return;
        }
        var won = state == GameManager.GameState.LevelCompleted;
        if (won)
        {
            // Runs on each frame after the win, which is harmless as Finish returns at once the
            // second time. It must come before the S key is read, because PlayTest.SaveSolution
            // refuses a recorder that is not finished.
            recorder?.Finish();
            if (Input.GetKeyDown(KeyCode.S) && saveSolution is { interactable: true })
            {
                SaveSolution();
            }
        }
        if (outcome is not null && !outcome.gameObject.activeSelf && outcomeTitle is not null)
        {
            outcomeTitle.text = ended;
            saveSolution?.gameObject.SetActive(won && recorder is not null);
            outcome.gameObject.SetActive(true);
        }
    }
}
