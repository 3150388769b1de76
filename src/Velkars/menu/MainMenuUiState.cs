using Velkars.Engine.Core;
using Velkars.Shared.App;

namespace Velkars.Menu;

/// <summary>The panels of the main menu.</summary>
public enum UserInterfaceState
{
    Nothing = 0,
    MainMenu = 1,
    PlayGame,
    Settings,
    DailyRewards,
    CustomGames,
    Packages,
    PremiumMenu,
    PlayerInfo,
    RoundStats,
    Battle,
    Loading,
    Training,
    Upgrades,
    Leagues,
}

/// <summary>
/// The main menu's state holder, one per menu scene; registered as itself in the root container while it lives.
/// <see cref="onStateChanged"/> is raised only when the shown state really changes.
/// </summary>
public class MainMenuUiState : Behaviour
{
    private UserInterfaceState _state = UserInterfaceState.Nothing;

    public event Action<UserInterfaceState> onStateChanged = _ => { };

    public UserInterfaceState State
    {
        get => _state;
        set
        {
            if (_state == value)
                return;
            _state = value;
            onStateChanged(value);
        }
    }

    protected override void Start() => ContainerHolder.Container.RegisterInstance(this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ContainerHolder.Container.Resolve<MainMenuUiState>(), this))
            ContainerHolder.Container.Unregister<MainMenuUiState>();
    }
}
