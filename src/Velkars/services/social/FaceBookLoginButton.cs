/*
 * Ties a button to the social sign-in service and pays the first sign-in. SetUp resolves the
 * reward module, subscribes to the service, then fills the texts. A click only asks the service to
 * sign in or out; the texts change when its onLogin or onLogout event arrives through HandleLogin
 * or HandleLogout. Subclasses override the virtual steps.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Commands;

namespace Velkars.Services.Social;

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
    /// <summary>
    /// The very service object subscribed to, kept because FacebookSocial.instance may be null or
    /// another object by the time OnDestroy detaches the handlers.
    /// </summary>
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

    /// <summary>
    /// Null when no reward module is registered; OnLogin then pays nothing.
    /// </summary>
    protected void FillDependencies() =>
        _rewardModule = ContainerHolder.Container.IsRegistred<RewardModule>() ? ContainerHolder.Container.Resolve<RewardModule>() : null;

    protected virtual void SubscribeToSocail()
    {
        // Ensure makes the service if there is none, so this step comes before ShowInfoFroUser,
        // whose RewardForFB reads 0 without one.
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
        // A module that already records a sign-in gets no second reward; the status text is
        // refreshed either way.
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
        // Without a status text the reward text's visibility is left alone too.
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
