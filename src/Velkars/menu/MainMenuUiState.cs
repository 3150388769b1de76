using Velkars.Engine.Core;
using Velkars.Services;
using Velkars.Shared.App;

namespace Velkars.Menu;

/// <summary>
/// The main menu's priority list of screens, one per menu scene. A screen that wants to be seen puts its state on
/// top (<see cref="ChangeState"/>), a screen that closes takes its own state out (<see cref="RemoveState"/>); the
/// shown state is always the last of the list, and the hub (<see cref="UserInterfaceState.MainMenu"/>) comes back
/// when the list runs empty. <see cref="onStateChanged"/> is raised once per change of the shown state, never for
/// a repeat. Registered as itself in the root container while it lives.
/// </summary>
public class MainMenuUiState : Behaviour
{
    public event Action<UserInterfaceState> onStateChanged = _ => { };

    private bool _changeStateWithFadeout = true;
    private UserInterfaceState uiState = UserInterfaceState.MainMenu;
    private readonly List<UserInterfaceState> _statesQueue = new();

    /// <summary>The shown state; writing raises <see cref="onStateChanged"/> only for a new value.</summary>
    public UserInterfaceState UiState
    {
        get => uiState;
        private set
        {
            if (uiState == value)
                return;
            uiState = value;
            onStateChanged(value);
        }
    }

    /// <summary>The list, bottom first (a copy).</summary>
    public IReadOnlyList<UserInterfaceState> States => _statesQueue.ToArray();

    /// <summary>Puts <paramref name="state"/> on top of the list (moving it when it is already in) and shows the top.</summary>
    public void ChangeState(UserInterfaceState state, bool changeStateWithFadeout = true)
    {
        _statesQueue.Remove(state);
        _statesQueue.Add(state);
        ShowPriorityState();
    }

    /// <summary>Takes <paramref name="state"/> out of the list when it is in, then shows the top.</summary>
    public void RemoveState(UserInterfaceState state)
    {
        _statesQueue.Remove(state);
        ShowPriorityState();
    }

    /// <summary>Shows the last state of the list (the hub on an empty list); nothing happens when it is shown already.</summary>
    public void ShowPriorityState()
    {
        if (_statesQueue.Count == 0)
            _statesQueue.Add(UserInterfaceState.MainMenu);
        UserInterfaceState top = _statesQueue[^1];
        if (top == uiState)
            return;
        AnalyticsHelpers.ChangeMenu(top, Time.Now);
        _changeStateWithFadeout = true;
        UiState = top;
    }

    public void SetFadeoutChangeState(bool value) => _changeStateWithFadeout = value;

    public bool GetFadeoutChangeState() => _changeStateWithFadeout;

    protected override void Awake()
    {
        ContainerHolder.Container.RegisterInstance(this);
        AnalyticsHelpers.ChangeMenu(uiState, Time.Now);   // the hub is the first screen of every menu visit
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ContainerHolder.Container.Resolve<MainMenuUiState>(), this))
            ContainerHolder.Container.Unregister<MainMenuUiState>();
    }
}
