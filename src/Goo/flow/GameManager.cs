using System.Globalization;
using Goo.Gameplay;
using Goo.Online;
using Goo.Platform;
using Goo.Rewards;

namespace Goo.Flow;

/// <summary>
/// The level's state machine. A state is requested with <see cref="GameStateManager(GameState, float)"/>:
/// it is recorded at once and its handler runs after the delay, reading the state current then.
/// </summary>
public sealed class GameManager : Component
{
    public enum GameState
    {
        None = 0,
        InitLevel = 1,
        Started = 2,
        LevelCompleted = 3,
        LevelFailed = 4,
        GooFinished = 5,
        EnergyFinished = 6,
        Restart = 7,
        NextLevel = 8,
        Paused = 9,
        Resume = 10,
        StartLevelCounter = 11,
    }

    public static GameManager? GM;

    private GameState state;

    /// <summary>The current state; every change is logged as "game state: Name", which scripts read.</summary>
    public GameState gameState
    {
        get => state;
        set
        {
            if (state != value)
            {
                state = value;
                Log.Info($"game state: {value}");
            }
        }
    }

    public GameState lastGameState;
    public Camera? mainCamera;
    public Template? gooHolderBgTemplate;
    public GameObject? gooHolderBg;
    public Template? deadGoo;
    public int totalBlackGoo;
    /// <summary>Kept as a scene setting but never read.</summary>
    public int totalGreenGoo;
    public int totalAttachedGoo;
    public LevelManager? levelManager;
    public GameData? gameData;
    public Template? draggerTemplate;
    public Dragger? dragger;

    /// <summary>A ball is held: the dragger that carries it is out.</summary>
    public bool IsDragging => dragger is { } held && Exists(held) && held.gameObject.activeSelf;

    /// <summary>
    /// A level entered with an empty stock brings out no ball, so it offers more goo at once, as
    /// running out in play does. Rigs that bring their own balls into a level turn it off.
    /// </summary>
    public bool offerGooOnEmptyStart = true;

    /// <summary>False for a level that is no part of the campaign: its win pays no sat and counts toward no score.</summary>
    public bool winCounts = true;

    /// <summary>
    /// The scene a level of the player's own plays in: a restart opens it again and "Next" goes back
    /// to the menu. Null for the campaign's levels, which go on by build index.
    /// </summary>
    public string? ownScene;

    /// <summary>The level's goo spawner, when the level and its manager are alive.</summary>
    public static CreatePoint? Spawner => Exists(GM) && GM.levelManager is { } level && Exists(level.createPoint) ? level.createPoint : null;

    protected override void Awake()
    {
        GM = this;
        if (!Exists(GameData.GD) && gameData is not null)
        {
            gameData.InitGameData();
        }
    }

    protected override void Start() => GameStateManager(GameState.InitLevel, 0f);

    public void GameStateManager(GameState requested, float delay)
    {
        gameState = requested;
        Invoke(nameof(GameStateManager), delay);
    }

    public void GameStateManager(float delay) => Invoke(nameof(GameStateManager), delay);

    /// <summary>Runs the handler of the state current now.</summary>
    public void GameStateManager()
    {
        switch (gameState)
        {
            case GameState.InitLevel:
                InitLevel();
                break;
            case GameState.LevelCompleted:
                LevelCompleted();
                break;
            case GameState.LevelFailed:
                LevelFailed();
                break;
            case GameState.GooFinished:
                ShowIfAlive(CanvasManager.CM?.buyGooPopUp);
                break;
            case GameState.EnergyFinished:
                ShowIfAlive(CanvasManager.CM?.buyEnergyPopUp);
                ShowEnergyPanel();
                break;
            case GameState.Restart:
                Restart();
                break;
            case GameState.NextLevel:
                NextLevel();
                break;
            case GameState.Paused:
                ShowEnergyPanel();
                Time.timeScale = 0f;
                break;
            case GameState.Resume:
                Resume();
                break;
            case GameState.StartLevelCounter:
                ShowIfAlive(CanvasManager.CM?.levelCounter?.gameObject);
                break;
        }
    }

    public bool IsEnergyAvailable()
    {
        var data = GameData.GD;
        return Exists(data) && data.currEnergy >= data.deductEnergyAmount;
    }

    private static bool IsCycleComplete() => Exists(GameData.GD) && GameData.GD.levelRange == GameData.GD.completeLevels;

    public void LoadSceneOnRestartButton()
    {
        if (ownScene is not null)
        {
            SceneManager.LoadScene(ownScene);
            return;
        }
        Prefs.SetInt(Constant.LoadedSceneIndex, SceneManager.GetActiveScene().buildIndex);
        SceneManager.LoadScene(SceneManager.sceneCountInBuildSettings - 1);
    }

    public void LoadSceneOnNextLevelButton()
    {
        if (ownScene is not null)
        {
            SceneManager.LoadScene(1);
            return;
        }
        var data = GameData.GD;
        if (IsCycleComplete())
        {
            data!.completeLevels = 0;
            Prefs.SetInt(Constant.CompleteLevels, 0);
            SceneManager.LoadScene(1);
            return;
        }
        Prefs.SetInt(Constant.LoadedSceneIndex, SceneManager.GetActiveScene().buildIndex + 1);
        SceneManager.LoadScene(SceneManager.sceneCountInBuildSettings - 1);
    }

    private void InitLevel()
    {
        var data = GameData.GD;
        var buildIndex = SceneManager.GetActiveScene().buildIndex;
        var key = Constant.LevelLoadedFirstTime + buildIndex.ToString(CultureInfo.InvariantCulture);
        var firstLoad = Prefs.GetInt(key, 0) == 0;
        if (firstLoad)
        {
            Prefs.SetInt(key, 1);
        }
        LevelStartSpend.LevelStarted();
        if (Exists(data))
        {
            data.currentLevel = buildIndex - 1;
            data.isLevelLoadedFirstTime = firstLoad;
            data.totalReachedGoo = 0;
            data.isSturctureAttachedToEndPoint = false;
            data.isQueenSave = false;
        }
        var cameraObject = GameObject.FindWithTag("MainCamera");
        mainCamera = cameraObject?.GetComponent<Camera>();
        if (Exists(SoundManager.SM) && mainCamera is not null)
        {
            SoundManager.SM.cam = mainCamera;
        }
        var canvas = CanvasManager.CM;
        if (Exists(canvas))
        {
            canvas.fadeEffect?.FadeEffect_(FadeEffect.FadeEffectType.Fade_Out, 2.0f);
        }
        levelManager?.InitLevel();
        CanvasManager.UpdateGooIfAlive();
        if (gooHolderBgTemplate is not null)
        {
            gooHolderBg = gooHolderBgTemplate.Make();
            gooHolderBg.SetActive(false);
        }
        if (draggerTemplate is not null)
        {
            dragger = draggerTemplate.Make().GetComponent<Dragger>();
            dragger?.DeactivateDragger();
        }
        gameState = GameState.Started;
        if (offerGooOnEmptyStart && Exists(data) && data.totalBlackGoo == 0)
        {
            GameStateManager(GameState.GooFinished, 0f);
        }
    }

    private void LevelCompleted()
    {
        var canvas = CanvasManager.CM;
        if (!Exists(canvas))
        {
            return;
        }
        ShowEnergyPanel();
        SoundManager.PlayIfAlive(static s => s.CompletedSound(1.0f));
        ShowIfAlive(canvas.levelCompleted?.gameObject);
        if (!winCounts)
        {
            return;
        }
        var completed = LevelsCompletedInAll.Add();
        if (Exists(PlayfabGameController.Instance))
        {
            PlayfabGameController.Instance.AddPoint(1);
            PlayfabGameController.Instance.CheckHighScore(completed);
        }
    }

    private void LevelFailed()
    {
        var canvas = CanvasManager.CM;
        if (!Exists(canvas))
        {
            return;
        }
        ShowEnergyPanel();
        SoundManager.PlayIfAlive(static s => s.LevelFailedSound(1.0f));
        ShowIfAlive(canvas.levelFailded?.gameObject);
    }

    private void Restart()
    {
        // A level of the player's own costs no energy: it opens again at once.
        if (ownScene is not null)
        {
            LoadSceneOnRestartButton();
            return;
        }
        if (!IsEnergyAvailable())
        {
            GameStateManager(GameState.EnergyFinished, 0f);
            return;
        }
        CanvasManager.CM?.energySystem?.DeductEnergy(GameData.GD!.deductEnergyAmount);
    }

    private void NextLevel()
    {
        // After the cycle's last level, or a level of the player's own, "Next" only opens the menu, which costs nothing.
        if (ownScene is not null || IsCycleComplete())
        {
            LoadSceneOnNextLevelButton();
            return;
        }
        if (!IsEnergyAvailable())
        {
            GameStateManager(GameState.EnergyFinished, 0f);
            return;
        }
        CanvasManager.CM?.energySystem?.DeductEnergy(GameData.GD!.deductEnergyAmount);
        LoadSceneOnNextLevelButton();
    }

    private void Resume()
    {
        Time.timeScale = 1f;
        var canvas = CanvasManager.CM;
        if (Exists(canvas))
        {
            canvas.pausePopUp?.gameObject.SetActive(false);
            canvas.energySystem?.gameObject.SetActive(false);
        }
        gameState = GameState.Started;
    }

    /// <summary>The energy panel, with its buy-energy button; a level of the player's own spends none and shows none.</summary>
    private void ShowEnergyPanel()
    {
        if (ownScene is null)
        {
            ShowIfAlive(CanvasManager.CM?.energySystem?.gameObject);
        }
    }

    private static void ShowIfAlive(GameObject? target)
    {
        if (Exists(target))
        {
            target.SetActive(true);
        }
    }
}
