using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Commands;
using Velkars.UI;

namespace Velkars.Services.Social;

/// <summary>What a social sign-in reports: cancelled, failed with an error text, or signed in.</summary>
public sealed class FacebookLoginResult
{
    public bool Cancelled;
    public string? Error;
}

/// <summary>The social sign-in SDK the login layer needs.</summary>
public interface IFacebookSdk
{
    bool IsInitialized { get; }
    void Init(Action onInitComplete);
    void ActivateApp();
    bool IsLoggedIn { get; }
    void LogInWithReadPermissions(IEnumerable<string> permissions, Action<FacebookLoginResult> callback);
    void LogOut();
    /// <summary>The signed-in account's user id; null while signed out.</summary>
    string? AccessTokenUserId { get; }
}

/// <summary>
/// The desktop's stand-in for the social sign-in SDK: signing in succeeds at once with a local account id, kept
/// in the device preferences like the SDK keeps its session. It says in the log that it is local.
/// </summary>
public sealed class LocalFacebookSdk : IFacebookSdk
{
    public const string SignedInKey = "LocalSocialSignIn";

    /// <summary>The answer the next sign-in gives (tests: a cancelled or failed sign-in).</summary>
    public FacebookLoginResult NextResult = new();

    public bool IsInitialized { get; private set; }

    public void Init(Action onInitComplete)
    {
        IsInitialized = true;
        Log.Info("Social sign-in: local stand-in (no network account is contacted)");
        onInitComplete();
    }

    public void ActivateApp() { }

    public bool IsLoggedIn => PlayerPrefs.GetInt(SignedInKey, 0) == 1;

    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<FacebookLoginResult> callback)
    {
        FacebookLoginResult result = NextResult;
        NextResult = new FacebookLoginResult();
        if (!result.Cancelled && string.IsNullOrEmpty(result.Error))
        {
            PlayerPrefs.SetInt(SignedInKey, 1);
            PlayerPrefs.Save();
        }
        callback(result);
    }

    public void LogOut()
    {
        PlayerPrefs.SetInt(SignedInKey, 0);
        PlayerPrefs.Save();
    }

    public string? AccessTokenUserId
    {
        get
        {
            if (!IsLoggedIn) return null;
            string device = SystemInfo.DeviceUniqueIdentifier;
            return "local-" + (device.Length > 8 ? device[..8] : device);
        }
    }
}

/// <summary>
/// The run's social sign-in service: starts the SDK (and again when the game resumes), signs in and out, and
/// raises the outcome for the menu's widgets. The first sign-in earns a one-time reward through the reward command.
/// </summary>
public class FacebookSocial : Behaviour
{
    /// <summary>The SDK in use: the local stand-in on the desktop.</summary>
    private static readonly WorldLocal<IFacebookSdk> SdkSlot = new(static () => new LocalFacebookSdk(), heldByHost: true);
    public static IFacebookSdk Sdk { get => SdkSlot.Value; set => SdkSlot.Value = value; }

    private static readonly WorldLocal<FacebookSocial?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static FacebookSocial? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    [NonSerialized] public bool isInitialized;
    public event Action<FacebookLoginResult>? onLogin;
    public event Action? onLoginFailed;
    public event Action? onLogout;
    [NonSerialized] private RewardModule? _rewardModule;

    public static FacebookSocial? instance => _instance != null && _instance.IsAlive ? _instance : null;

    /// <summary>The run's service, made on first use.</summary>
    public static FacebookSocial Ensure() => instance ?? new GameObject(nameof(FacebookSocial)).AddComponent<FacebookSocial>();

    public static void Forget()
    {
        _instance = null;
        Sdk = new LocalFacebookSdk();
    }

    /// <summary>The reward still to pay for the first sign-in; null once paid or without a reward module.</summary>
    public int? LoginReward => RewardModuleOf()?.FbLogicReward;

    private RewardModule? RewardModuleOf() =>
        _rewardModule ??= ContainerHolder.Container.IsRegistred<RewardModule>() ? ContainerHolder.Container.Resolve<RewardModule>() : null;

    public static bool IsLoggedIn => Sdk.IsLoggedIn;

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(_instance, this))
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start() => StartSdk();

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) StartSdk();
    }

    private void StartSdk()
    {
        if (Sdk.IsInitialized)
        {
            Sdk.ActivateApp();
            isInitialized = true;
            return;
        }
        Sdk.Init(() =>
        {
            Sdk.ActivateApp();
            isInitialized = true;
        });
    }

    public void Login()
    {
        if (Sdk.IsLoggedIn) return;
        Sdk.LogInWithReadPermissions(new List<string>(), LoginCallback);
    }

    public void Logout()
    {
        if (!Sdk.IsLoggedIn) return;
        Sdk.LogOut();
        Handlers.Raise(onLogout);
    }

    private void LoginCallback(FacebookLoginResult result)
    {
        if (Sdk.IsLoggedIn)
        {
            Log.Info("Social sign-in: signed in as " + Sdk.AccessTokenUserId);
            FindObjectOfType<MainMenuUiMessageBox>()?.ShowMessageBox(MenuTexts.Get("WARNING"), MenuTexts.Get("fbLoginSuccess"),
                MainMenuUiMessageBoxType.Message, null, null, false);
            Handlers.Raise(onLogin, result);
            return;
        }
        if (result.Cancelled) Log.Info("Player canceled login to facebook");
        else if (!string.IsNullOrEmpty(result.Error)) Log.Info("Facebook login failed, error: " + result.Error);
        Handlers.Raise(onLoginFailed);
    }
}

/// <summary>
/// The sign-in button that pays the first sign-in's reward: "+N" beside it while signed out, the status text
/// "Sign in" / "Sign out", a click toggles.
/// </summary>
public class FaceBookLoginButton : Behaviour
{
    [NonSerialized] public Button? _btn;
    public Text? _rewardCountText;
    public Text? _status;
    [NonSerialized] protected RewardModule? _rewardModule;
    [NonSerialized] private FacebookSocial? _subscribed;

    public int RewardForFB => FacebookSocial.instance?.LoginReward ?? 0;

    protected override void Awake() => SetUp();

    protected virtual void SetUp()
    {
        Initialize();
        SubscribeToSocail();
        ShowInfoFroUser();
        RefreshStatus();
    }

    protected virtual void Initialize()
    {
        _btn = GetComponent<Button>();
        FillDependencies();
        _btn?.OnClick.AddListener(SwitchLogin);
    }

    protected void FillDependencies() =>
        _rewardModule = ContainerHolder.Container.IsRegistred<RewardModule>() ? ContainerHolder.Container.Resolve<RewardModule>() : null;

    protected virtual void SubscribeToSocail()
    {
        FacebookSocial social = FacebookSocial.Ensure();
        _subscribed = social;
        social.onLogin += HandleLogin;
        social.onLogout += HandleLogout;
    }

    private void HandleLogin(FacebookLoginResult result) => OnLogin(result);
    private void HandleLogout() => OnLogout();

    protected override void OnDestroy()
    {
        if (_subscribed == null) return;
        _subscribed.onLogin -= HandleLogin;
        _subscribed.onLogout -= HandleLogout;
    }

    protected virtual void ShowInfoFroUser()
    {
        if (_rewardCountText != null) _rewardCountText.Value = "+" + RewardForFB;
    }

    protected virtual void OnLogin(FacebookLoginResult result)
    {
        if (_rewardModule != null && !_rewardModule.FacebookHasLogin)
        {
            SharedLogicCommand.RewardModule.GiveFacebookLoginReward();
            Log.Info("Player getting gold for login!");
        }
        RefreshStatus();
    }

    protected virtual void OnLogout() => RefreshStatus();

    protected void RefreshStatus()
    {
        if (_status == null) return;
        bool signedIn = FacebookSocial.IsLoggedIn;
        _status.Value = MenuTexts.Get(signedIn ? "FB_LogOut" : "FB_SignIn");
        _rewardCountText?.GameObject.SetActive(!signedIn);
    }

    public void SwitchLogin()
    {
        FacebookSocial? social = FacebookSocial.instance;
        if (social == null) return;
        if (FacebookSocial.IsLoggedIn) social.Logout();
        else social.Login();
    }
}

/// <summary>A sign-in toggle that only shows the state in upper case; it pays no reward.</summary>
public class FacebookLoginStatusButton : FaceBookLoginButton
{
    protected override void SetUp()
    {
        Initialize();
        SubscribeToSocail();
        ShowInfoFroUser();
        RefreshStatus();
        _rewardCountText ??= GetComponentInChildren<Text>();
        WriteKey(FacebookSocial.IsLoggedIn);
        _btn?.OnClick.AddListener(SwitchLogin);
    }

    protected override void Initialize()
    {
        _btn = GetComponent<Button>();
        FillDependencies();
    }

    private void WriteKey(bool signedIn)
    {
        if (_rewardCountText != null) _rewardCountText.Value = MenuTexts.Get(signedIn ? "FB_LogOut" : "FB_SignIn").ToUpperInvariant();
    }

    protected override void OnLogin(FacebookLoginResult result) => WriteKey(true);
    protected override void OnLogout() => WriteKey(false);
}

/// <summary>A sign-in widget: its button signs in or out once the service is up; the text offers the reward.</summary>
public class FacebookWidget : Behaviour
{
    public Button? _button;
    public Text? _statusText;
    [NonSerialized] private FacebookSocial? _subscribed;

    protected override void Start() => Refresh();

    protected override void OnEnable()
    {
        _subscribed = FacebookSocial.instance;
        if (_subscribed == null) return;
        _subscribed.onLogin += OnLogin;
        _subscribed.onLogout += Refresh;
    }

    protected override void OnDisable()
    {
        if (_subscribed == null) return;
        _subscribed.onLogin -= OnLogin;
        _subscribed.onLogout -= Refresh;
        _subscribed = null;
    }

    private void OnLogin(FacebookLoginResult _) => Refresh();

    private void Refresh()
    {
        UpdateButton();
        UpdateStatusText();
    }

    public void Login()
    {
        if (FacebookSocial.instance is { } social) social.Login();
        else Log.Error("cant login in fb because FacebookSocial == null");
    }

    public void Logout()
    {
        if (FacebookSocial.instance is { } social) social.Logout();
        else Log.Error("cant logout in fb because FacebookSocial == null");
    }

    public void UpdateButton()
    {
        if (_button == null) return;
        _button.Interactable = FacebookSocial.instance is { isInitialized: true };
        _button.OnClick.RemoveAllListeners();
        _button.OnClick.AddListener(FacebookSocial.IsLoggedIn ? Logout : Login);
    }

    public void UpdateStatusText()
    {
        if (_statusText == null) return;
        if (FacebookSocial.IsLoggedIn)
        {
            _statusText.Value = "Logout";
            return;
        }
        int? reward = FacebookSocial.instance?.LoginReward;
        _statusText.Value = reward is > 0 ? MenuTexts.Get("REWARD").ToLowerInvariant() + "\n" + reward.Value : "";
    }
}

/// <summary>Offers the sign-in (with its reward) in the first sessions, else the free-gold-by-adverts widget.</summary>
public class FacebookWidgetItemSwitcher : ItemSwitcher
{
    public int _facebookWidgetID = 0;
    public int _freeGoldByAdsWidgetID = 1;
    public int countOfSessions = 3;
    [NonSerialized] private RewardModule? _rewardModule;
    [NonSerialized] private PlayerIdentityModule? _identyModule;
    [NonSerialized] private FacebookSocial? _subscribed;

    protected override void Awake()
    {
        Container c = ContainerHolder.Container;
        _rewardModule = c.IsRegistred<RewardModule>() ? c.Resolve<RewardModule>() : null;
        _identyModule = c.IsRegistred<PlayerIdentityModule>() ? c.Resolve<PlayerIdentityModule>() : null;
        _subscribed = FacebookSocial.Ensure();
        _subscribed.onLogin += OnLogin;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.onLogin -= OnLogin;
    }

    protected override void OnEnable() => ShowWidgetByLogin();

    public void ShowWidgetByLogin()
    {
        bool offer = !(_rewardModule?.FacebookHasLogin ?? false) && !FacebookSocial.IsLoggedIn
            && (_identyModule?.FacebookSessionNumber() ?? 0) < countOfSessions;
        SetActiveItem(offer ? _facebookWidgetID : _freeGoldByAdsWidgetID, true);
    }

    private void OnLogin(FacebookLoginResult result)
    {
        if (!result.Cancelled && string.IsNullOrEmpty(result.Error))
            SetActiveItem(_freeGoldByAdsWidgetID, true);
    }
}
