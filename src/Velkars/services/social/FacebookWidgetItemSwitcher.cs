/*
 * Picks one of two widgets by the player's sign-in state. Awake resolves the modules and makes the
 * service if needed, OnEnable chooses the widget, and a successful sign-in switches to the adverts
 * widget at once.
 */
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.UI;

namespace Velkars.Services.Social;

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
        // Three conditions must hold: no sign-in recorded, not signed in now, and a session number
        // below the limit. With a limit of 3, numbers 0 to 2 make the offer and 3 does not. A
        // missing module counts as no recorded sign-in or as session 0.
        bool offer = !(_rewardModule?.FacebookHasLogin ?? false) && !FacebookSocial.IsLoggedIn
            && (_identyModule?.FacebookSessionNumber() ?? 0) < countOfSessions;
        SetActiveItem(offer ? _facebookWidgetID : _freeGoldByAdsWidgetID, true);
    }

    private void OnLogin(FacebookLoginResult result)
    {
        // A result marked cancelled or carrying an error leaves the shown widget as it is.
        if (!result.Cancelled && string.IsNullOrEmpty(result.Error))
            SetActiveItem(_freeGoldByAdsWidgetID, true);
    }
}
