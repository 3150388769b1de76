/*
 * Keeps a button and a text in step with the sign-in service. OnEnable subscribes if the service
 * exists and OnDisable detaches. Refresh runs at Start and after each of the two events, wiring
 * the button to Login or Logout and rewriting the text.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;

namespace Velkars.Services.Social;

/// <summary>A sign-in widget: its button signs in or out once the service is up; the text offers the reward.</summary>
public class FacebookWidget : Behaviour
{
    public Button? _button;
    public Text? _statusText;
    /// <summary>
    /// The object subscribed to, so that OnDisable detaches from that one even if the current
    /// instance has changed.
    /// </summary>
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
        // Old listeners go first; otherwise refreshes would stack them and one click could run
        // both Login and Logout.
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
        // Null (already paid, or no service or module) and zero fail the "> 0" test and leave the
        // text empty; a reward of 50 shows the term with 50 on the next line.
        int? reward = FacebookSocial.instance?.LoginReward;
        _statusText.Value = reward is > 0 ? MenuTexts.Compose("{0}\n{1}", MenuTexts.TermLower("REWARD"), reward.Value) : "";
    }
}
