using Velkars.Engine.UI.Controls;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Engine;

namespace Velkars.Progression;

/// <summary>The generic league screen with three toggles over its lists, the identity taken from the shared logic.</summary>
public class UiLeagueScreenTabs : UiLeagueScreen
{
    public Toggle? _divisionTopTab;
    public Toggle? _leagueTopTab;
    public Toggle? _globalTopTab;
    private ISharedLogic? _sharedLogic;
    private bool _loggedIn;

    protected override void OnEnable()
    {
        Bind(_divisionTopTab, _divisionTop);
        Bind(_leagueTopTab, _leagueTop);
        Bind(_globalTopTab, _globalTop);
    }

    private static void Bind(Toggle? toggle, UiLeagueTopScreen? list)
    {
        if (toggle == null || list == null)
            return;
        toggle.OnValueChanged.AddListener(on => list.GameObject.SetActive(on));
        list.GameObject.SetActive(toggle.IsOn);
    }

    /// <summary>Takes the identity before the first login, so that it already carries the player (when there is one).</summary>
    protected override void Start()
    {
        TakeIdentity();
        base.Start();
    }

    protected override void Tick()
    {
        if (_loggedIn)
            base.Tick();
        TakeIdentity();
    }

    private void TakeIdentity()
    {
        _sharedLogic ??= ContainerHolder.Container.Resolve<ISharedLogic>();
        if (_sharedLogic == null)
            return;
        string id = _sharedLogic.PlayerId.ToString();
        SetData(_sharedLogic.PlayerId, "Player " + id[..4], "");
        _loggedIn = true;
    }
}
