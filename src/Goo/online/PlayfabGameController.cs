using System.Globalization;
using Goo.Flow;
using Goo.Platform;

namespace Goo.Online;

/// <summary>
/// The online layer for the whole run: logs the device in to the game backend, keeps the sats
/// balance and the day's withdrawn total, asks for a display name, credits completed levels,
/// reports the score and runs withdrawals. Its canvas (the overlay over the menu header and the
/// online panels) shows only while the menu is open. A failed login leaves the game playable:
/// the overlay says it is offline and the login is tried again after 2, 4 … 64 s.
/// </summary>
public sealed class PlayfabGameController : Component
{
    public const string BalanceCode = "PT";
    public const string RedeemedCode = "SR";
    public const string NameRefused = "*Name is already exist.";
    public const string ScoreStatistic = "PlayerScore";
    public const string NotEnoughBalance = "NOT ENOUGH BALANCE!";
    public const string WithdrawSuccessful = "WITHDRAW SUCCESSFUL!";
    public const string WalletMissing = "please login with ZEBEDEE";

    public static PlayfabGameController? Instance;

    /// <summary>Set once the introduction has been shown in this process.</summary>
    public static bool EarnSatBool;

    public bool WannaUseLeaderboard = true;
    public LoginInfo info = new();
    public UiInputField? UserNameField;
    public UiLabel? ErrorMsg;
    public GameObject? NoticeMsg;
    public UiSlider? FillSlider;
    public UiLabel? FillText;
    public int totalSatoshiRedeemed;
    public GameObject? loding_canva;
    public GameObject? WithdrawPanel;
    public GameObject? UserNamePanel;
    public GameObject? SharePanel;
    public GameObject? LuckyWheelPanel;
    public GameObject? LeaderboardPanel;
    public GameObject? EarnSatPanel;
    public UiLabel? UserNoticeText;
    public UiLabel? RedeemSatsTxt;
    public string titleId = "";
    public int Totalsats;
    public int satsRedeemedValue = 200;
    public int satsRedeemed;
    public int satoshiToDetuct;

    /// <summary>The canvas of the overlay and the panels; shown only while the menu is open.</summary>
    public GameObject? onlineCanvas;

    /// <summary>Seconds before credits that failed while logged in are sent again.</summary>
    public const float CreditRetryDelay = 30f;

    private readonly LoginRetry retry = new();
    private readonly HashSet<string> creditsInFlight = new(StringComparer.Ordinal);
    private float creditRetryAt = -1f;
    private float retryAt = -1f;
    private int shownSats = int.MinValue;
    private string? lastFailure;

    /// <summary>True once a login has succeeded in this process.</summary>
    public bool LoggedIn { get; private set; }

    private static IGameBackend Backend => GameServices.Backend;

    protected override void Awake()
    {
        if (!KeepFirstInstance(ref Instance))
        {
            return;
        }
        if (!EarnSatBool)
        {
            EarnSatPanel?.SetActive(true);
        }
        EarnSatBool = true;
    }

    protected override void Start()
    {
        if (Instance != this)
        {
            return;
        }
        ShowStatus(s => s.ShowConnecting());
        if (Backend.TitleId.Length == 0)
        {
            Backend.TitleId = titleId;
        }
        if (Backend.OfflineReason is { } reason)
        {
            // Nothing to reach: say so once and send nothing.
            Log.Info($"online: offline ({reason})");
            ShowStatus(s => s.ShowOffline(-1f));
            return;
        }
        Login();
    }

    protected override void Update()
    {
        if (Instance != this)
        {
            return;
        }
        var inMenu = Exists(MenuCanvasManager.MC);
        if (onlineCanvas is not null && onlineCanvas.activeSelf != inMenu)
        {
            onlineCanvas.SetActive(inMenu);
        }
        if (retryAt >= 0f && Time.unscaledTime >= retryAt)
        {
            retryAt = -1f;
            ShowStatus(s => s.ShowConnecting());
            Login();
        }
        if (creditRetryAt >= 0f && Time.unscaledTime >= creditRetryAt && LoggedIn)
        {
            creditRetryAt = -1f;
            SendPendingCredits();
        }
        if (Totalsats != shownSats)
        {
            shownSats = Totalsats;
            var caption = SatsCaption(Totalsats);
            if (RedeemSatsTxt is not null)
            {
                RedeemSatsTxt.text = caption;
            }
            Log.Info($"sats: {Totalsats}");
        }
    }

    /// <summary>"N sats", as the header and the withdraw panel show a balance.</summary>
    public static string SatsCaption(int sats) => sats.ToString(CultureInfo.InvariantCulture) + " sats";

    public void Login()
    {
        if (GameServices.Device is not { } device)
        {
            Log.Error("online: offline (no device id)");
            ShowStatus(s => s.ShowOffline(-1f));
            return;
        }
        Backend.LoginWithCustomId(new LoginRequest(device.UniqueId, CreateAccount: true, info.GetVirtualCurrency), OnLoginSuccess, OnLoginFailure);
    }

    public void OnLoginSuccess(LoginResult result)
    {
        Log.Info("online: logged in");
        LoggedIn = true;
        lastFailure = null;
        retry.Reset();
        Totalsats = result.Balance(BalanceCode);
        satsRedeemed = result.Balance(RedeemedCode);
        GetPlayerProfile();
        loding_canva?.SetActive(false);
        CheckHasDayPassed();
        SendPendingCredits();
        if (WannaUseLeaderboard && Exists(LeaderboardManager.instance))
        {
            LeaderboardManager.instance.GetTopPlayers();
        }
    }

    public void OnLoginFailure(BackendError error)
    {
        var delay = retry.NextDelay();
        // Said once per cause, not at every attempt of a long outage.
        if (error.ErrorReport != lastFailure)
        {
            lastFailure = error.ErrorReport;
            Log.Warning($"online: offline ({error.ErrorReport})");
        }
        Log.Info($"online: next login attempt in {delay:0} s");
        retryAt = Time.unscaledTime + delay;
        ShowStatus(s => s.ShowOffline(retryAt));
    }

    public void GetPlayerProfile() => Backend.GetAccountInfo(OnPlayerProfileReceived, OnGetNameError);

    public void OnPlayerProfileReceived(AccountInfo account)
    {
        Log.Info("Player display name: " + account.DisplayName);
        if (account.DisplayName.Length == 0)
        {
            UserNamePanel?.SetActive(true);
        }
    }

    public void OnGetNameError(BackendError error)
    {
        UserNamePanel?.SetActive(true);
        Log.Error("Failed to get player profile: " + error.ErrorReport);
    }

    /// <summary>The name prompt's confirm button. The backend judges the name; an empty one is refused there.</summary>
    public void SetName() => SetPlayerDisplayName(UserNameField?.text ?? "");

    public void SetPlayerDisplayName(string displayName) => Backend.SetDisplayName(displayName, OnDisplayNameSet, OnErrorNameSet);

    public void OnDisplayNameSet(string displayName)
    {
        Log.Info("Display name updated successfully");
        if (UserNoticeText is not null)
        {
            UserNoticeText.text = "";
        }
        UserNamePanel?.SetActive(false);
    }

    public void OnErrorNameSet(BackendError error)
    {
        if (UserNoticeText is not null)
        {
            UserNoticeText.text = NameRefused;
        }
        Log.Error("Failed to set display name: " + error.ErrorReport);
    }

    public void OpenWithdrawPanel()
    {
        WithdrawPanel?.SetActive(true);
        OnOpenWithdrawPanel();
    }

    public void OpenSharePanel() => SharePanel?.SetActive(true);

    public void OpenLuckyWheelPanel() => LuckyWheelPanel?.SetActive(true);

    public void OpenLeaderboardPanel() => LeaderboardPanel?.SetActive(true);

    /// <summary>
    /// Credits sats through the backend; the shown balance moves when the backend accepts, then is
    /// read back. The credit is saved first and stays saved until the backend answers it, so one
    /// that cannot be sent now (offline, a timeout, the game closed) goes out again later, and the
    /// backend pays it once however often it arrives.
    /// </summary>
    public void AddPoint(int amount)
    {
        Log.Info("ADD");
        SendCredit(PendingCredits.Add(amount), raiseAtOnce: true);
    }

    /// <summary>Sends every saved credit that is not on its way already (after a login, and on a retry).</summary>
    public void SendPendingCredits()
    {
        foreach (var credit in PendingCredits.All)
        {
            // The backend may have paid it already (the answer was lost): the balance comes from its own reading.
            SendCredit(credit, raiseAtOnce: false);
        }
    }

    private void SendCredit(PendingCredits.Credit credit, bool raiseAtOnce)
    {
        if (Backend.OfflineReason is not null || !creditsInFlight.Add(credit.Id))
        {
            return;
        }
        Backend.ExecuteFunction("addPoint", new CreditParameter(credit.Amount, credit.Id), false, result =>
        {
            creditsInFlight.Remove(credit.Id);
            PendingCredits.Remove(credit.Id);
            Log.Info("work");
            // A credit the day's cap refused is not shown as earned, not even until the reading below.
            if (raiseAtOnce && ResponseData.From(result).success)
            {
                Totalsats += credit.Amount;
            }
            GetPoint();
        }, error =>
        {
            creditsInFlight.Remove(credit.Id);
            if (IsRefusal(error))
            {
                // The backend has judged this credit and will judge it the same way again.
                PendingCredits.Remove(credit.Id);
                Log.Warning($"online: a credit of {credit.Amount} sats was refused ({error.ErrorReport})");
                return;
            }
            if (creditRetryAt < 0f)
            {
                creditRetryAt = Time.unscaledTime + CreditRetryDelay;
            }
        });
    }

    // A 4xx other than an expired login, a timeout or a rate limit: sending it again cannot help.
    private static bool IsRefusal(BackendError error) =>
        error.HttpStatus is >= 400 and < 500 and not (401 or 408 or 429);

    public void GetPoint() => Backend.ExecuteFunction("getPoints", null, true, OnCloudScriptSuccess, OnCloudScriptFailure);

    public void GetsatRedeemed() => Backend.ExecuteFunction("getsatRedeemed", null, true, OnCloudScriptSuccess, OnCloudScriptFailure);

    public void OnCloudScriptSuccess(FunctionResult result)
    {
        Log.Info("Successfully executed cloud script.");
        var answer = ResponseData.From(result);
        if (answer.type == "getPoints" && TryReadWhole(answer.data, out var points))
        {
            Totalsats = points;
        }
        else if (answer.type == "getsatRedeemed" && TryReadWhole(answer.data, out var redeemed))
        {
            satsRedeemed = redeemed;
        }
        Log.Info($"type {answer.type} Success: {(answer.success ? "True" : "False")} Data: {answer.data}");
    }

    public void OnCloudScriptFailure(BackendError error) => Log.Warning("Failed to execute cloud script. Error: " + error.ErrorReport);

    public void CheckHasDayPassed() => Backend.ExecuteFunction("hasDayPassed", null, false, OnDayPassedSuccess, OnDayPassedFailure);

    public void OnDayPassedSuccess(FunctionResult result)
    {
        var answer = ResponseData.From(result);
        if (answer.type != "hasDayPassed")
        {
            return;
        }
        if (answer.success)
        {
            Log.Info("A day has passed!");
            satsRedeemed = 0;
        }
        else
        {
            Log.Info("A day has not passed yet. " + answer.data);
        }
    }

    public void OnDayPassedFailure(BackendError error) => Log.Error("Cloud Script execution failed: " + error.ErrorReport);

    /// <summary>Reports a score; once the backend accepts it, it goes to the leaderboard.</summary>
    public void CheckHighScore(int score) =>
        Backend.ExecuteFunction("UpdateHighScore", new AmountParameter(score), false, _ =>
        {
            Log.Info("Updated");
            PostScoreToLeaderboard(score);
        }, _ => { });

    public void PostScoreToLeaderboard(int score) =>
        Backend.UpdateStatistic(ScoreStatistic, score, OnScorePosted, OnError);

    public void OnScorePosted() => Log.Info("Score posted to leaderboard: " + ScoreStatistic);

    public void OnError(BackendError error) => Log.Error("Failed to post score to leaderboard: " + error.ErrorReport);

    /// <summary>
    /// The withdraw button: links a wallet first if none is linked, else asks the backend to pay
    /// the whole balance, or what is left of today's allowance when the balance is larger.
    /// </summary>
    public void Withdraw(int amount)
    {
        var wallet = ZBDLoginController.instance;
        if (!Exists(wallet) || !wallet.LoggedIn)
        {
            if (Exists(wallet))
            {
                wallet.StartLogin();
            }
            return;
        }
        if (Totalsats < 1)
        {
            Notice(NotEnoughBalance);
            return;
        }
        var request = totalSatoshiRedeemed + Totalsats > satsRedeemedValue ? satsRedeemedValue - totalSatoshiRedeemed : Totalsats;
        satoshiToDetuct = request;
        Log.Info("withdraw amount: " + request.ToString(CultureInfo.InvariantCulture));
        // Each request keeps its own amount: a second tap before the answer books only what it asked for.
        Backend.ExecuteFunction("withdraw", new AmountParameter(request), false, result => OnCloudWithdrawScriptSuccess(result, request), OnCloudScriptFailure);
    }

    public void WithdrawAll() => Withdraw(0);

    public void OnCloudWithdrawScriptSuccess(FunctionResult result) => OnCloudWithdrawScriptSuccess(result, satoshiToDetuct);

    private void OnCloudWithdrawScriptSuccess(FunctionResult result, int paid)
    {
        var answer = ResponseData.From(result);
        if (answer.data == WalletMissing)
        {
            if (Exists(ZBDLoginController.instance))
            {
                ZBDLoginController.instance.StartLogin();
            }
        }
        else if (answer.success && answer.type == "withdraw")
        {
            PaymentSuccessful(paid);
            if (totalSatoshiRedeemed >= satsRedeemedValue && Exists(TimeCashOutMnager.instance))
            {
                TimeCashOutMnager.instance.rewardClicked();
            }
        }
        else if (answer.success && answer.type == "hasDayPassed")
        {
            Log.Info("A day has passed!");
            Backend.ExecuteFunction("setsatRedeemed", null, false, _ => Log.Info("Sat Update"), _ => { });
        }
        else if (!answer.success && answer.type == "hasDayPassed")
        {
            Log.Info("A day has not passed yet.");
        }
        Notice(answer.data);
        GetPoint();
    }

    public void PaymentSuccessful() => PaymentSuccessful(satoshiToDetuct);

    private void PaymentSuccessful(int paid)
    {
        Notice(WithdrawSuccessful);
        if (FillSlider is not null)
        {
            FillSlider.value += paid / (float)satsRedeemedValue;
        }
        totalSatoshiRedeemed += paid;
        GetsatRedeemed();
        ShowAllowance();
    }

    private void Notice(string text)
    {
        if (ErrorMsg is not null)
        {
            ErrorMsg.text = text;
        }
        NoticeMsg?.SetActive(true);
        Log.Info("withdraw: " + text);
    }

    /// <summary>Fills the allowance bar and its caption from the day's withdrawn total.</summary>
    public void OnOpenWithdrawPanel()
    {
        totalSatoshiRedeemed = satsRedeemed;
        if (FillSlider is not null)
        {
            FillSlider.value = satsRedeemed / (float)satsRedeemedValue;
        }
        ShowAllowance();
    }

    private void ShowAllowance()
    {
        if (FillText is not null)
        {
            FillText.text = totalSatoshiRedeemed.ToString(CultureInfo.InvariantCulture) + "/" + satsRedeemedValue.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void ShowStatus(Action<OnlineStatus> show)
    {
        if (loding_canva is null)
        {
            return;
        }
        loding_canva.SetActive(true);
        if (loding_canva.GetComponent<OnlineStatus>() is { } status)
        {
            show(status);
        }
    }

    private static bool TryReadWhole(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>What the login result must carry.</summary>
    public sealed class LoginInfo
    {
        public bool GetVirtualCurrency = true;
    }
}
