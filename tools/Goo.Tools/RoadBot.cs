using System.Numerics;
using Goo.Flow;
using Goo.Platform;

namespace Goo.Tools;

/// <summary>
/// Plays the road of a new player: accepts the consent, waits through the splash and the loading
/// scene, reads the introduction to sats, opens the first level from the menu, plays it with the level's plan, takes the next level
/// and quits once that level runs. Full-screen ads are closed as soon as they allow it.
/// </summary>
public sealed class RoadBot : IInputSource
{
    private readonly Queue<Step> steps;
    private readonly SolutionBot levelPlayer;
    private int pressFrames;
    private Vector2 pointer;
    private int waitFrames;
    private bool playingLevel;
    private int readyFrames;

    public RoadBot(LevelPlan firstLevelPlan)
    {
        levelPlayer = new SolutionBot(firstLevelPlan, SolutionBot.StartDelayFrames);
        steps = new Queue<Step>(
        [
            Step.Click("StartCanvas/ConsentPopup/Window/Accept"),
            Step.Click("PlayfabGameController/OnlineCanvas/EarnSatPanel/Window/Start"),
            Step.Click("MenuCanvas/MainMenu/Play"),
            Step.Click("MenuCanvas/LevelSelection/Play"),
            Step.Level(),
            Step.Click("LevelCanvas/LevelCompleted/Window/Next"),
            Step.WaitForLevel(3),
        ]);
    }

    public void Poll(InputState state, int frame)
    {
        if (steps.Count > 0 && steps.Peek().Kind == StepKind.Level && playingLevel)
        {
            levelPlayer.Poll(state, frame);
            if (EngineObject.Exists(GameManager.GM) && GameManager.GM!.gameState == GameManager.GameState.LevelCompleted)
            {
                steps.Dequeue();
                playingLevel = false;
                waitFrames = 60;
            }
            return;
        }
        state.BeginFrame();
        state.MovePointer(pointer);
        if (pressFrames > 0)
        {
            if (--pressFrames == 0)
            {
                state.ReleaseButton(0);
                waitFrames = 20;
            }
            state.ReportTouches(state.PrimaryPointerTouches);
            return;
        }
        if (waitFrames > 0)
        {
            waitFrames--;
            return;
        }
        if (CloseAd(state))
        {
            return;
        }
        if (steps.Count == 0)
        {
            Application.Quit();
            return;
        }
        var step = steps.Peek();
        switch (step.Kind)
        {
            case StepKind.Click when Find(step.Path) is { } button && button.CanInteract:
                // A widget just shown is laid out and animated in over its first frames: give it a moment.
                if (++readyFrames < 30)
                {
                    break;
                }
                readyFrames = 0;
                Press(state, button.transform.position);
                steps.Dequeue();
                break;
            case StepKind.Level when EngineObject.Exists(GameManager.GM) && GameManager.GM!.gameState == GameManager.GameState.Started:
                playingLevel = true;
                break;
            case StepKind.WaitForLevel when SceneManager.GetActiveScene().buildIndex == step.BuildIndex
                && EngineObject.Exists(GameManager.GM) && GameManager.GM!.gameState == GameManager.GameState.Started:
                steps.Dequeue();
                break;
        }
    }

    private bool CloseAd(InputState state)
    {
        if (GameServices.Ads is not LocalAdService { Showing: { } ad } || !ad.CanClose)
        {
            return GameServices.Ads is LocalAdService { Showing: not null };
        }
        var close = GameObject.Find("Ad Overlay")?.GetComponent<AdOverlay>()?.CloseButton;
        if (close is not null && close.CanInteract)
        {
            Press(state, close.transform.position);
        }
        return true;
    }

    private void Press(InputState state, Vector3 at)
    {
        pointer = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
        state.MovePointer(pointer);
        state.PressButton(0);
        state.ReportTouches(1);
        pressFrames = 3;
    }

    /// <summary>The live button at a path of object names from a root object, or null.</summary>
    private static UiButton? Find(string path)
    {
        var names = path.Split('/');
        var root = GameObject.Find(names[0]);
        var at = root?.transform;
        for (var i = 1; i < names.Length && at is not null; i++)
        {
            at = at.Find(names[i]);
        }
        return at is not null && at.gameObject.activeInHierarchy ? at.gameObject.GetComponent<UiButton>() : null;
    }

    private enum StepKind
    {
        Click,
        Level,
        WaitForLevel,
    }

    private sealed record Step(StepKind Kind, string Path, int BuildIndex)
    {
        public static Step Click(string path) => new(StepKind.Click, path, 0);

        public static Step Level() => new(StepKind.Level, "", 0);

        public static Step WaitForLevel(int buildIndex) => new(StepKind.WaitForLevel, "", buildIndex);
    }
}
