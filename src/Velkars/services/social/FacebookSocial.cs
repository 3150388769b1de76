using Velkars.Engine.Core;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Modules;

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
