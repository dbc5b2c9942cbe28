using System.Collections;
using System.Globalization;
using System.Numerics;
using Goo.Gameplay;
using Goo.Online;
using Goo.Platform;

namespace Goo.Rewards.FortuneWheel;

/// <summary>
/// The menu's prize wheel: eight pieces on a rotating wheel, a spin of five to seven turns in
/// <see cref="maxLerpRotationTime"/> seconds that comes to rest with the won piece under the
/// pointer, and a prize popup whose claim button credits the prize once and whose double button
/// credits it twice once a rewarded ad has paid. Only <see cref="RewardEnum.Money"/> prizes are
/// credited: their sats go to the backend through the online controller.
/// </summary>
public sealed class GameController : Component
{
    public const int PieceCount = 8;
    public const string NoReward = "There is no reward for this angle, please check angles";
    public const string MultiplierLine = "Rewards multiplier setted as ";
    public const float PopupDelay = 0.1f;

    /// <summary>The won piece (1-based) from the moment the spin picks it until it is claimed, so a game closed mid-spin or before the claim still pays it.</summary>
    public const string PrizeKey = "WheelPrizeWaiting";
    private const int ConfettiCount = 90;

    public enum RewardEnum
    {
        None = 0,
        Gold = 1,
        Life = 2,
        Energy = 3,
        Gem1 = 4,
        Gem2 = 5,
        Gem3 = 6,
        Gem4 = 7,
        Money = 8,
    }

    /// <summary>One configured piece of the wheel.</summary>
    public sealed class PieceFeatures
    {
        public RewardEnum rewardCategory;
        public Color backgroundColor = Color.white;
        public UiShape backgroundSprite = UiShape.Circle;
        public UiIcon? rewardIcon;
        public int rewardAmount;

        /// <summary>The highest roll of 0..99 this piece takes in the chance-table pick.</summary>
        public int rewardChance;

        /// <summary>The colour of the confetti when this prize is claimed.</summary>
        public Color confetiIcon = Color.white;
    }

    /// <summary>The icon every piece of a category shows.</summary>
    public sealed class CategoryIcons
    {
        public RewardEnum category;
        public UiIcon? rewardIcon;
    }

    public static GameController? instance;

    public string adUnitId = GameServices.Settings.AdUnitWheelRewarded;
    public PieceFeatures[] PiecesOfWheel = new PieceFeatures[PieceCount];
    public UiRect? wheelParent;
    public Template? pieceTemplate;
    public UiShape[] CustomBackgrounds = new UiShape[PieceCount];
    public CategoryIcons[] categoryIcons = [];
    public int turnCost;
    public bool controlResultReward;
    public bool useCustomBackgrounds;
    public GameObject? popupPanel;
    public UiButton? turnButton;
    public UiImage? rewardImageHeader;
    public UiImage? rewardImagePopup;
    public UiLabel? rewardTextHeader;
    public UiLabel? rewardTextPopup;
    public UiLabel? turnCostText;
    public UiParticles? confetiEffect;
    public float[] sectorsAngles = [-90f, -135f, -180f, -225f, -270f, -315f, -360f, -45f];
    public float startAngle;
    public float finalAngle;
    public float currentLerpRotationTime;
    /// <summary>Seconds a spin takes; <see cref="currentLerpRotationTime"/> counts seconds into it.</summary>
    public float maxLerpRotationTime = 5f;
    public int rewardIndex;
    public int randomChange;
    public int rewardMultiplier = 1;
    public int selectedRewardIndex;
    public bool isStarted;
    public bool firstSpin = true;
    public bool rewardSelected;
    public GameObject? WheelPanel;

    /// <summary>Free spins a calendar day (spinning costs nothing, and sats prizes are real).</summary>
    public int spinsPerDay = 3;

    /// <summary>Says how many of today's spins are left.</summary>
    public UiLabel? spinsLeftText;

    /// <summary>The won prize waits in the popup: set when it is shown, cleared when it is claimed.</summary>
    private bool prizeWaiting;

    /// <summary>The popup delay is running (or was cut short by the panel closing, and runs again when it opens).</summary>
    private bool popupPending;

    private int picked;

    public static GameController? ins => Exists(instance) ? instance : null;

    /// <summary>The angle the wheel is drawn at now, in degrees.</summary>
    public float WheelAngle { get; private set; }

    /// <summary>The prize popup is up with a prize to claim.</summary>
    public bool PrizeWaiting => prizeWaiting;

    protected override void Awake()
    {
        if (!Exists(instance))
        {
            instance = this;
        }
        if (turnCostText is not null)
        {
            turnCostText.text = turnCost.ToString(CultureInfo.InvariantCulture);
        }
        BuildWheel();
    }

    protected override void Start()
    {
        var ads = GameServices.Ads;
        ads.SetSdkKey(GameServices.Settings.WheelAdSdkKey);
        if (ads.IsInitialized)
        {
            ads.Rewarded.Load(adUnitId);
        }
    }

    protected override void OnEnable()
    {
        if (!isStarted && !popupPending && !prizeWaiting && KeptPrize() is { } kept)
        {
            // A prize of an earlier run that was never claimed: the wheel stands on it again.
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"wheel: the prize of piece {kept} was not claimed last time"));
            picked = rewardIndex = kept;
            startAngle = finalAngle = sectorsAngles[kept];
            SetWheelAngle(startAngle);
            popupPending = true;
        }
        // A new day may have come while the panel was closed.
        if (!isStarted && !popupPending && !prizeWaiting)
        {
            ReadySpinButton();
        }
        // Closing the panel stops its routines; a prize that was about to be shown is shown now.
        if (popupPending)
        {
            StartCoroutine(RewardPopup(rewardIndex));
        }
    }

    protected override void FixedUpdate()
    {
        if (isStarted)
        {
            TurnRoutineStep(Time.fixedDeltaTime);
        }
    }

    /// <summary>The spin button: picks the prize and starts the wheel turning toward it.</summary>
    public void TurnWheel()
    {
        if (isStarted || popupPending || prizeWaiting)
        {
            return;
        }
        if (!WheelSpinAllowance.TryTake(spinsPerDay))
        {
            Log.Info("wheel: no spins left today");
            ReadySpinButton();
            return;
        }
        if (turnButton is not null)
        {
            turnButton.interactable = false;
        }
        ShowSpinsLeft();
        randomChange = GameRandom.Range(0, 3);
        currentLerpRotationTime = 0f;
        if (firstSpin)
        {
            ShowHeader();
            firstSpin = false;
        }
        var turns = GameRandom.Range(5, 8);
        picked = controlResultReward ? GetRewardIndex() : GameRandom.Range(0, PieceCount);
        finalAngle = sectorsAngles[picked] - (360f * turns);
        isStarted = true;
        Prefs.SetInt(PrizeKey, picked + 1);
        Prefs.Save();
    }

    /// <summary>The chance-table pick: the first piece whose chance reaches a roll of 0..99.</summary>
    public int GetRewardIndex() => GetRewardIndex(GameRandom.Range(0, 100));

    /// <summary>The chance-table pick for a given roll; when no piece reaches it, the previous pick wins again.</summary>
    public int GetRewardIndex(int roll)
    {
        rewardSelected = false;
        for (var i = 0; i < PiecesOfWheel.Length && !rewardSelected; i++)
        {
            if (PiecesOfWheel[i].rewardChance >= roll)
            {
                selectedRewardIndex = i;
                rewardSelected = true;
            }
        }
        return selectedRewardIndex;
    }

    /// <summary>The claim button: credits the won prize once (twice after a paid double).</summary>
    public void ClaimReward()
    {
        if (!prizeWaiting)
        {
            return;
        }
        prizeWaiting = false;
        if (Exists(MaxAdsManager.instance))
        {
            // The prize is taken: a double booked for it must not pay a later one.
            MaxAdsManager.instance.Unsubscribe(DoubleReward);
        }
        var piece = PiecesOfWheel[rewardIndex];
        if (confetiEffect is not null)
        {
            confetiEffect.Burst(UiParticleStyle.Confetti, Vector2.Zero, (int)(ConfettiCount * ArtOptions.MotionScale), piece.confetiIcon);
        }
        popupPanel?.SetActive(false);
        // Cleared in the same save as the credit below, which keeps the sats until the backend has them.
        Prefs.DeleteKey(PrizeKey);
        var amount = piece.rewardAmount * rewardMultiplier;
        switch (piece.rewardCategory)
        {
            case RewardEnum.Money:
                if (Exists(PlayfabGameController.Instance))
                {
                    PlayfabGameController.Instance.AddPoint(amount);
                }
                else
                {
                    Log.Warning("wheel: no online controller, the sats prize cannot be credited");
                }
                break;
            case RewardEnum.Gold or RewardEnum.Life or RewardEnum.Energy or RewardEnum.Gem1 or RewardEnum.Gem2 or RewardEnum.Gem3 or RewardEnum.Gem4:
                break;
            default:
                Log.Info(NoReward);
                break;
        }
        Prefs.Save();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"wheel: claimed {amount}"));
        rewardMultiplier = 1;
        ReadySpinButton();
    }

    /// <summary>The double button: books the doubled claim for the next rewarded ad that pays, then asks for one.</summary>
    public void CallRewardedAd()
    {
        var ads = MaxAdsManager.instance;
        if (!prizeWaiting || !Exists(ads))
        {
            return;
        }
        ads.SubscribeOnce(DoubleReward);
        ads.ShowRewardedAdifReady();
    }

    /// <summary>A rewarded ad paid for the double: the waiting prize is claimed twice over.</summary>
    public void DoubleReward()
    {
        if (!Exists(this) || !prizeWaiting)
        {
            return;
        }
        rewardMultiplier = 2;
        Log.Info(MultiplierLine + rewardMultiplier.ToString(CultureInfo.InvariantCulture));
        ClaimReward();
    }

    /// <summary>The close button: hides the panel; the header's wheel button opens it again as it was.</summary>
    public void ClosePanel()
    {
        rewardMultiplier = 1;
        if (!isStarted && !popupPending && !prizeWaiting)
        {
            ReadySpinButton();
        }
        WheelPanel?.SetActive(false);
    }

    /// <summary>One physics step of the spin.</summary>
    private void TurnRoutineStep(float deltaTime)
    {
        var t = maxLerpRotationTime > 0f ? currentLerpRotationTime / maxLerpRotationTime : 1f;
        var eased = randomChange == 0 ? 1f - ((1f - t) * (1f - t)) : t * t * t * ((t * ((6f * t) - 15f)) + 10f);
        eased = Math.Clamp(eased, 0f, 1f);
        SetWheelAngle(startAngle + ((finalAngle - startAngle) * eased));
        currentLerpRotationTime += deltaTime;
        if (currentLerpRotationTime > maxLerpRotationTime)
        {
            currentLerpRotationTime = maxLerpRotationTime;
            isStarted = false;
            startAngle = finalAngle % 360f;
            GiveAwardByAngle();
        }
    }

    private void GiveAwardByAngle()
    {
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"wheel stop angle: {(int)startAngle}"));
        rewardIndex = PieceAt(startAngle) ?? picked;
        var piece = PiecesOfWheel[rewardIndex];
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"wheel: piece {rewardIndex} {piece.rewardCategory} {piece.rewardAmount}"));
        popupPending = true;
        StartCoroutine(RewardPopup(rewardIndex));
    }

    /// <summary>The piece whose stop angle this is; −360 and 0 are the same stop.</summary>
    private static int? PieceAt(float stopAngle) => (int)MathF.Round(stopAngle) switch
    {
        -90 => 0,
        -135 => 1,
        -180 => 2,
        -225 => 3,
        -270 => 4,
        -315 => 5,
        -360 or 0 => 6,
        -45 => 7,
        _ => null,
    };

    private IEnumerator RewardPopup(int index)
    {
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"wheel prize index: {index}"));
        yield return new WaitForSeconds(PopupDelay);
        popupPending = false;
        var piece = PiecesOfWheel[index];
        if (rewardImagePopup is not null)
        {
            rewardImagePopup.icon = piece.rewardIcon;
        }
        if (rewardTextPopup is not null)
        {
            rewardTextPopup.text = piece.rewardAmount.ToString(CultureInfo.InvariantCulture);
        }
        if (piece.rewardAmount >= 1)
        {
            prizeWaiting = true;
            popupPanel?.SetActive(true);
        }
        else
        {
            Prefs.DeleteKey(PrizeKey);
            rewardMultiplier = 1;
            ReadySpinButton();
        }
    }

    /// <summary>The piece index of a prize kept from an earlier run, or null; a value no piece has is dropped with a warning.</summary>
    private int? KeptPrize()
    {
        if (!Prefs.HasKey(PrizeKey))
        {
            return null;
        }
        var kept = Prefs.GetInt(PrizeKey, 0) - 1;
        if (kept >= 0 && kept < PieceCount && kept < PiecesOfWheel.Length && kept < sectorsAngles.Length && PiecesOfWheel[kept] is not null)
        {
            return kept;
        }
        Log.Warning($"stored key '{PrizeKey}' names no piece of the wheel; it is dropped");
        Prefs.DeleteKey(PrizeKey);
        return null;
    }

    /// <summary>The spin button works again while today has spins left.</summary>
    private void ReadySpinButton()
    {
        if (turnButton is not null)
        {
            turnButton.interactable = WheelSpinAllowance.Left(spinsPerDay) > 0;
        }
        ShowSpinsLeft();
    }

    private void ShowSpinsLeft()
    {
        if (spinsLeftText is null)
        {
            return;
        }
        var left = WheelSpinAllowance.Left(spinsPerDay);
        spinsLeftText.text = left switch
        {
            0 => "No spins left today. Come back tomorrow!",
            1 => "1 free spin left today",
            _ => string.Create(CultureInfo.InvariantCulture, $"{left} free spins left today"),
        };
    }

    private void ShowHeader()
    {
        var top = PiecesOfWheel[6];
        if (rewardImageHeader is not null)
        {
            rewardImageHeader.icon = top.rewardIcon;
            rewardImageHeader.gameObject.SetActive(true);
        }
        if (rewardTextHeader is not null)
        {
            rewardTextHeader.text = top.rewardAmount.ToString(CultureInfo.InvariantCulture);
            rewardTextHeader.gameObject.SetActive(true);
        }
    }

    private void BuildWheel()
    {
        if (wheelParent is null || pieceTemplate is null)
        {
            return;
        }
        for (var i = 0; i < PieceCount; i++)
        {
            var piece = GameObject.Instantiate(pieceTemplate, Vector3.Zero, Quaternion.Identity, wheelParent.transform);
            piece.name = "Piece " + (i + 1).ToString(CultureInfo.InvariantCulture);
            piece.transform.localPosition = Vector3.Zero;
            piece.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 45f * i * (MathF.PI / 180f));
            piece.GetComponent<PieceObject>()?.SetValues(i);
        }
    }

    private void SetWheelAngle(float degrees)
    {
        WheelAngle = degrees;
        if (wheelParent is not null)
        {
            wheelParent.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
        }
    }
}
