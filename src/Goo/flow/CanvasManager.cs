using Goo.Platform;
using Goo.Rewards;

namespace Goo.Flow;

/// <summary>The level's canvas: the panels the level state machine shows, the goo count and the goal counter.</summary>
public sealed class CanvasManager : Component
{
    public enum AfterEffect
    {
        None = 0,
        EnergyCollected = 1,
        GooCollected = 2,
        LevelSelected = 3,
    }

    public static CanvasManager? CM;

    public LevelCompleted? levelCompleted;
    public LevelFailed? levelFailded;
    public GamePlay? gamePlay;
    public FadeEffect? fadeEffect;
    public Collector? collector;
    public EnergySystem? energySystem;
    public PausePopUp? pausePopUp;
    public LevelCounter? levelCounter;
    public UiLabel? currGoo;
    public UiButton? buygooButton;
    public UiButton? buyEnergyButton;
    public AfterEffect afterEffect;
    public Transform? buyEnergyStartPos;
    public Transform? buyGooStartPos;
    public GameObject? buyGooPopUp;
    public GameObject? buyEnergyPopUp;

    protected override void Awake() => CM = this;

    /// <summary>Refreshes the goo count of the live level canvas, if there is one.</summary>
    public static void UpdateGooIfAlive()
    {
        if (Exists(CM))
        {
            CM.UpdateGoo();
        }
    }

    public void UpdateGoo()
    {
        var data = GameData.GD;
        if (currGoo is not null && Exists(data))
        {
            currGoo.SetCount(data.totalBlackGoo);
        }
    }

    /// <summary>The buy-energy popup's ad button: the refill arrives with the next rewarded ad that completes.</summary>
    public void BuyEnergyButton() => SubscribeAndAsk(EnergyReward);

    /// <summary>The buy-goo popup's ad button.</summary>
    public void BuyGooButton() => SubscribeAndAsk(GooReward);

    /// <summary>One pending reward per button, however often it is pressed before an ad pays.</summary>
    private static void SubscribeAndAsk(Action listener)
    {
        var ads = MaxAdsManager.instance;
        if (!Exists(ads))
        {
            return;
        }
        ads.SubscribeOnce(listener);
        ads.ShowRewardedAdifReady();
    }

    public void EnergyReward() =>
        Reward(Collector.ItemType.Energy, buyEnergyStartPos, static data => data.buyEnergyAmount, AfterEffect.EnergyCollected, buyEnergyButton);

    public void GooReward() =>
        Reward(Collector.ItemType.GooInGamePlay, buyGooStartPos, static data => data.buyGooAmount, AfterEffect.GooCollected, buygooButton);

    /// <summary>A rewarded ad paid out: the refill flies from the popup's button to its counter, and the button stays dead until it has arrived.</summary>
    private void Reward(Collector.ItemType item, Transform? from, Func<GameData, int> amount, AfterEffect after, UiButton? button)
    {
        if (collector is not null && from is not null && Exists(GameData.GD))
        {
            collector.StartCollectEffect(item, from, amount(GameData.GD));
        }
        afterEffect = after;
        if (button is not null)
        {
            button.interactable = false;
        }
    }

    /// <summary>Runs when every item of the collect effect has arrived.</summary>
    public void AfterEffectManager()
    {
        var manager = GameManager.GM;
        switch (afterEffect)
        {
            case AfterEffect.GooCollected:
                if (Exists(GameData.GD))
                {
                    GooArrived(GameData.GD.buyGooAmount);
                }
                Revive(buygooButton);
                break;
            case AfterEffect.EnergyCollected:
                buyEnergyPopUp?.SetActive(false);
                energySystem?.gameObject.SetActive(false);
                BackToAskingPanel(manager);
                Revive(buyEnergyButton);
                break;
        }
    }

    /// <summary>The refill has arrived and its popup is closed: the next time it opens, its ad button pays again.</summary>
    private static void Revive(UiButton? button)
    {
        if (button is not null)
        {
            button.interactable = true;
        }
    }

    /// <summary>Goo came while the level was out of it: the offer closes and play goes on with <paramref name="balls"/> new balls.</summary>
    public void GooArrived(int balls)
    {
        var manager = GameManager.GM;
        if (Exists(manager))
        {
            manager.gameState = GameManager.GameState.Started;
        }
        GameManager.Spawner?.CreateGoo(balls);
        buyGooPopUp?.SetActive(false);
    }

    public void GooFinished() => buyGooPopUp?.SetActive(true);

    public void CloseBuyPopUp(string type)
    {
        var manager = GameManager.GM;
        switch (type)
        {
            case "Energy":
                buyEnergyPopUp?.SetActive(false);
                energySystem?.gameObject.SetActive(false);
                BackToAskingPanel(manager);
                break;
            case "Goo":
                buyGooPopUp?.SetActive(false);
                if (levelFailded is not null)
                {
                    levelFailded.reason = LevelFailed.FailReason.OutOfGoo;
                }
                if (Exists(manager))
                {
                    manager.GameStateManager(GameManager.GameState.LevelFailed, 1f);
                }
                break;
        }
    }

    /// <summary>The panel that asked for energy is usable again; back on the pause popup the game is paused again.</summary>
    private static void BackToAskingPanel(GameManager? manager)
    {
        if (!Exists(manager))
        {
            return;
        }
        manager.gameState = manager.lastGameState;
        if (manager.gameState == GameManager.GameState.Paused)
        {
            Time.timeScale = 0f;
        }
    }
}
