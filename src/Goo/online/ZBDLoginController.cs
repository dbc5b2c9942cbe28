using System.Security.Cryptography;
using System.Text;
using Goo.Platform;

namespace Goo.Online;

/// <summary>
/// Links the player's payout wallet: an OAuth authorization-code login with PKCE (S256) in the
/// browser. The provider sends the browser back to the game's loopback listener, started when a
/// login starts (or, when the game was closed meanwhile, the game is opened with that link), and
/// the backend's "getUserData" exchanges the code and answers the wallet's gamer tag and e-mail.
/// The returning link, the code and the verifier never reach the log.
/// </summary>
public sealed class ZBDLoginController : Component
{
    public const string VerifierKey = "verifier";
    public const string StateKey = "state";
    public const string UserDataFunction = "getUserData";

    public static ZBDLoginController? instance;

    public string baseUrl = "";
    public string clientId = "";
    public string redirectUrl = "";
    public string zbdTag = "";
    public string zbdEmail = "";
    public UiLabel? emailText;
    public UiLabel? GamerTagText;
    public bool LoggedIn;
    public bool WannaUseFirebase = true;

    // A returning link that arrived before the game had logged in to the backend.
    private UserDataParameter? waiting;

    protected override void Awake()
    {
        if (!KeepFirstInstance(ref instance))
        {
            return;
        }
        GameServices.DeepLinks.LinkActivated += onDeepLinkActivated;
        if (GameServices.DeepLinks.LaunchLink.Length > 0)
        {
            onDeepLinkActivated(GameServices.DeepLinks.LaunchLink);
        }
    }

    protected override void Update()
    {
        if (waiting is not null && BackendReady)
        {
            var parameter = waiting;
            waiting = null;
            SendUserData(parameter);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            GameServices.DeepLinks.LinkActivated -= onDeepLinkActivated;
        }
    }

    /// <summary>The button that links a wallet.</summary>
    public void LoginViaBrowser() => StartLogin();

    /// <summary>Opens the provider's authorize page in the browser for a new login.</summary>
    public void StartLogin()
    {
        var links = GameServices.DeepLinks;
        if (links.RedirectUri.Length == 0)
        {
            var settings = GameServices.Settings;
            links.StartListener(settings.DeepLinkPort, settings.DeepLinkPath);
        }
        if (links.RedirectUri.Length > 0)
        {
            redirectUrl = links.RedirectUri;
        }

        var (verifier, challenge) = GeneratePKCE();
        var state = Guid.NewGuid().ToString();
        Prefs.SetString(VerifierKey, verifier);
        Prefs.SetString(StateKey, state);
        // The browser step may outlast this run: the login resumes from the stored values.
        Prefs.Save();
        var address = AuthorizeAddress(challenge, state);
        Log.Info("zbdOauthUrl:" + address.Replace(state, "(hidden)", StringComparison.Ordinal));
        GameServices.Browser.OpenUrl(address);
    }

    public void onDeepLinkActivated(string url) => ContinueLogin(url);

    /// <summary>Takes a returning link: when it belongs to the login in progress, its code is exchanged by the backend.</summary>
    public void ContinueLogin(string url)
    {
        if (RedirectOf(url) is not { } redirect)
        {
            // Only the address part is named: a query may carry someone's code.
            Log.Warning($"a link that is not the wallet's return address ({AddressPart(url)}); ignored");
            return;
        }
        var code = getParam(url, "code");
        var returnedState = getParam(url, "state");
        var storedState = Prefs.GetString(StateKey);
        if (storedState.Length == 0 || returnedState != storedState)
        {
            Log.Warning("wallet: a returning link does not belong to the login in progress; ignored");
            return;
        }
        if (string.IsNullOrEmpty(code))
        {
            Log.Info("wallet: the wallet login was not approved");
            return;
        }

        var parameter = new UserDataParameter(clientId, Prefs.GetString(VerifierKey), "authorization_code", redirect, code);
        if (BackendReady)
        {
            SendUserData(parameter);
        }
        else
        {
            Log.Info("wallet: the login finishes once the game is online");
            waiting = parameter;
        }
    }

    private void SendUserData(UserDataParameter parameter) =>
        GameServices.Backend.ExecuteFunction(UserDataFunction, parameter, true, OnCloudScriptSuccess, OnCloudScriptFailure);

    public void OnCloudScriptSuccess(FunctionResult result)
    {
        Log.Info("Successfully executed cloud script.");
        Log.Info("Received message: " + result.ResultJson);
        LoggedIn = true;
        if (result.TryRead<RootObject>(out var answer) && answer.data is { } data)
        {
            Log.Info(data.email + " " + data.gamertag);
            zbdTag = data.gamertag ?? "";
            zbdEmail = data.email ?? "";
            if (emailText is not null)
            {
                emailText.text = ShownName.Clean(zbdEmail, ShownName.WalletTextLength);
            }
            if (GamerTagText is not null)
            {
                GamerTagText.text = ShownName.Clean(zbdTag, ShownName.WalletTextLength);
            }
            if (WannaUseFirebase && Exists(FireBaseDatabaseController.instance))
            {
                FireBaseDatabaseController.instance.PostToDatabase(zbdTag, zbdEmail);
            }
        }
        Log.Info("wallet: linked " + zbdTag);
    }

    public void OnCloudScriptFailure(BackendError error) => Log.Warning("Failed to execute cloud script. Error: " + error.ErrorReport);

    /// <summary>A code verifier of 32 random bytes and its S256 challenge, both in URL-safe Base64 without padding.</summary>
    public static (string Verifier, string Challenge) GeneratePKCE()
    {
        var verifier = URLEncode(Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)));
        var challenge = URLEncode(Convert.ToBase64String(Sha256(verifier)));
        return (verifier, challenge);
    }

    public static byte[] Sha256(string text) => SHA256.HashData(Encoding.ASCII.GetBytes(text));

    public static string URLEncode(string base64) => base64.Replace('+', '-').Replace('/', '_').Replace("=", "", StringComparison.Ordinal);

    /// <summary>The first value of <paramref name="name"/> in the link, found without regard to case and not decoded; null when absent.</summary>
    public static string? getParam(string url, string name)
    {
        var key = name + "=";
        var at = url.IndexOf(key, StringComparison.OrdinalIgnoreCase);
        if (at < 0)
        {
            return null;
        }
        var start = at + key.Length;
        var end = url.IndexOf('&', start);
        return end < 0 ? url[start..] : url[start..end];
    }

    /// <summary>The provider's authorize address, its query keys in the order the provider documents.</summary>
    private string AuthorizeAddress(string challenge, string state) =>
        baseUrl + "v0/oauth2/authorize?redirect_uri=" + Uri.EscapeDataString(redirectUrl) + "&scope=user&client_id=" + clientId
        + "&response_type=code&code_challenge=" + challenge + "&code_challenge_method=S256&state=" + state;

    private static bool BackendReady => PlayfabGameController.Instance is { } online && Exists(online) && online.LoggedIn;

    /// <summary>
    /// The redirect URI the link came back to, or null when it is for something else. A loopback
    /// redirect may come back on another port than this run's (the listener of an earlier run took
    /// a free one): the provider sent the browser to the very address of the authorize request.
    /// </summary>
    private static string AddressPart(string url)
    {
        var end = url.IndexOfAny(['?', '#']);
        var address = end < 0 ? url : url[..end];
        return address.Length <= 120 ? address : address[..120] + "…";
    }

    private string? RedirectOf(string url)
    {
        if (redirectUrl.Length > 0 && url.Contains(redirectUrl, StringComparison.Ordinal))
        {
            return redirectUrl;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var link) || !Uri.TryCreate(redirectUrl, UriKind.Absolute, out var own)
            || link.Scheme != Uri.UriSchemeHttp || own.Scheme != Uri.UriSchemeHttp || !link.IsLoopback || link.Host != own.Host
            || link.AbsolutePath != own.AbsolutePath || link.UserInfo.Length > 0)
        {
            return null;
        }
        return link.GetLeftPart(UriPartial.Path);
    }
}
