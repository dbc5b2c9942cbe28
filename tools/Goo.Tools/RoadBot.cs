using System.Numerics;
using Goo.Flow;
using Goo.Platform;

namespace Goo.Tools;

/// <summary>
/// Plays a new player's road as a list of steps: presses on named widgets once they can be used,
/// typing into a field, playing a level with the level's plan, and waits for a condition. It quits
/// the game after the last step. Full-screen ads are closed as soon as they allow it.
/// </summary>
public sealed class RoadBot : IInputSource
{
    public const string OnlineName = "RoadBuilder";

    private const string Online = "PlayfabGameController/OnlineCanvas/";

    private readonly Queue<Step> steps;
    private readonly SolutionBot levelPlayer;
    private int pressFrames;
    private Vector2 pointer;
    private int waitFrames;
    private bool playingLevel;
    private int readyFrames;
    private string? pendingText;

    private RoadBot(LevelPlan firstLevelPlan, IEnumerable<Step> road)
    {
        levelPlayer = new SolutionBot(firstLevelPlan, SolutionBot.StartDelayFrames);
        steps = new Queue<Step>(road);
    }

    /// <summary>Consent, the introduction to sats, the first level from the menu, and on into the second.</summary>
    public static RoadBot NewPlayer(LevelPlan firstLevelPlan) => new(firstLevelPlan,
    [
        Step.Click("StartCanvas/ConsentPopup/Window/Accept"),
        Step.Click(Online + "EarnSatPanel/Window/Start"),
        Step.Click("MenuCanvas/MainMenu/Play"),
        Step.Click("MenuCanvas/LevelSelection/Play"),
        Step.Level(),
        Step.Click("LevelCanvas/LevelCompleted/Window/Next"),
        Step.WaitForLevel(3),
    ]);

    /// <summary>
    /// The online road on a live backend: consent, the introduction, a name typed in the prompt,
    /// the first level to completion and back to the menu with 1 sat, the cash-out panel, a wallet
    /// linked in the browser, the sat withdrawn, and the leaderboard listing the player.
    /// </summary>
    public static RoadBot OnlinePlayer(LevelPlan firstLevelPlan) => new(firstLevelPlan,
    [
        ..OnlineStart,
        Step.Click("MenuCanvas/MainMenu/Play"),
        Step.Click("MenuCanvas/LevelSelection/Play"),
        Step.Level(),
        Step.Click("LevelCanvas/LevelCompleted/Window/Home"),
        Step.Until(() => GameObject.Find("SatsHeader")?.GetComponent<Goo.Online.fetchBalance>()?.MenuSatValueTxt?.text == "1 sats"),
        Step.Click("MenuCanvas/SatsHeader/Withdraw"),
        Step.Click(Online + "WithdrawPanel/Window/Withdraw"),
        Step.Until(() => EngineObject.Exists(Goo.Online.ZBDLoginController.instance) && Goo.Online.ZBDLoginController.instance.LoggedIn),
        Step.Click(Online + "WithdrawPanel/Window/Withdraw"),
        Step.Until(() => Controller()?.ErrorMsg?.text.StartsWith(Goo.Online.PlayfabGameController.WithdrawSuccessful, StringComparison.Ordinal) == true),
        Step.Click(Online + "NoticeMsg/Window/Ok"),
        Step.Click(Online + "WithdrawPanel/Window/Close"),
        Step.Click("MenuCanvas/SatsHeader/Leaderboard"),
        Step.Until(() => Goo.Online.LeaderboardManager.instance?.NameTxt is [{ text: OnlineName }, ..]),
    ]);

    /// <summary>
    /// The wheel road on a live backend: consent, the introduction, a name, then the fortune wheel
    /// from the menu's header: a spin, the won sats claimed and the balance grown, the panel closed.
    /// </summary>
    public static RoadBot WheelPlayer(LevelPlan firstLevelPlan) => new(firstLevelPlan,
    [
        ..OnlineStart,
        Step.Click("MenuCanvas/SatsHeader/Wheel"),
        Step.Click(Online + "LuckyWheelPanel/Window/Column/Spin"),
        Step.Until(() => Goo.Rewards.FortuneWheel.GameController.ins is { PrizeWaiting: true }),
        Step.Click(Online + "LuckyWheelPanel/PrizePopup/Window/Claim"),
        Step.Until(() => Controller() is { Totalsats: > 0 }),
        Step.Click(Online + "LuckyWheelPanel/Window/Close"),
    ]);

    /// <summary>The start of both online roads: consent, the introduction to sats, and a name typed and saved.</summary>
    private static Step[] OnlineStart =>
    [
        Step.Click("StartCanvas/ConsentPopup/Window/Accept"),
        Step.Click(Online + "EarnSatPanel/Window/Start"),
        Step.Type(Online + "UserNamePanel/Window/Name", OnlineName),
        Step.Click(Online + "UserNamePanel/Window/Save"),
        Step.Until(() => Controller() is { UserNamePanel.activeSelf: false }),
    ];

    private static Goo.Online.PlayfabGameController? Controller() =>
        EngineObject.Exists(Goo.Online.PlayfabGameController.Instance) ? Goo.Online.PlayfabGameController.Instance : null;

    public void Poll(InputState state, int frame)
    {
        if (steps.Count > 0 && steps.Peek().Kind == StepKind.Level && playingLevel)
        {
            levelPlayer.Poll(state, frame);
            if (EngineObject.Exists(GameManager.GM) && GameManager.GM.gameState == GameManager.GameState.LevelCompleted)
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
        if (pendingText is not null)
        {
            state.Type(pendingText);
            pendingText = null;
            waitFrames = 20;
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
            case StepKind.Click or StepKind.Type when Find(step.Path) is { } widget && widget.CanInteract:
                // A widget just shown is laid out and animated in over its first frames: give it a moment.
                if (++readyFrames < 30)
                {
                    break;
                }
                readyFrames = 0;
                Press(state, widget.transform.position);
                pendingText = step.Kind == StepKind.Type ? step.Text : null;
                steps.Dequeue();
                break;
            case StepKind.Until when step.Condition!():
                steps.Dequeue();
                break;
            case StepKind.Level when EngineObject.Exists(GameManager.GM) && GameManager.GM.gameState == GameManager.GameState.Started:
                playingLevel = true;
                break;
            case StepKind.WaitForLevel when SceneManager.GetActiveScene().buildIndex == step.BuildIndex
                && EngineObject.Exists(GameManager.GM) && GameManager.GM.gameState == GameManager.GameState.Started:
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

    /// <summary>The live button or field at a path of object names from a root object, or null.</summary>
    private static UiSelectable? Find(string path)
    {
        var names = path.Split('/');
        var root = GameObject.Find(names[0]);
        var at = root?.transform;
        for (var i = 1; i < names.Length && at is not null; i++)
        {
            at = at.Find(names[i]);
        }
        return at is not null && at.gameObject.activeInHierarchy ? at.gameObject.GetComponent<UiSelectable>() : null;
    }

    private enum StepKind
    {
        Click,
        Type,
        Level,
        WaitForLevel,
        Until,
    }

    private sealed record Step(StepKind Kind, string Path, int BuildIndex, string? Text = null, Func<bool>? Condition = null)
    {
        public static Step Click(string path) => new(StepKind.Click, path, 0);

        /// <summary>Presses the field at <paramref name="path"/>, then types <paramref name="text"/> into it.</summary>
        public static Step Type(string path, string text) => new(StepKind.Type, path, 0, text);

        public static Step Level() => new(StepKind.Level, "", 0);

        public static Step WaitForLevel(int buildIndex) => new(StepKind.WaitForLevel, "", buildIndex);

        public static Step Until(Func<bool> condition) => new(StepKind.Until, "", 0, Condition: condition);
    }
}
