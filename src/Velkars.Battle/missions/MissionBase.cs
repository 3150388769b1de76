using System.Collections;
using Velkars.Battle;
using Velkars.Battle.Leave;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Hud;
using Velkars.Shared.App;
using Velkars.UI;
using Velkars.Vehicles;
using In = Velkars.Engine.Input.Input;
using KeyCode = Velkars.Engine.Input.KeyCode;

namespace Velkars.Missions;

/// <summary>
/// The battle scene's mission script. At start it waits for the local player's vehicle (through the scene's
/// <see cref="GameMode"/>), then the subclass runs its steps forward: task banners, routes, tutorial pages,
/// enemies switched on, and at the end <see cref="MissionCompleted"/>, which leaves the battle once. F1
/// completes the mission at once (a development shortcut). The HUD's task panel lists <see cref="Tasks"/>.
/// </summary>
public class MissionBase : Behaviour
{
    public const string NoLeaveBehaviour = "No leave behaviour!";
    /// <summary>The scaled wait between the steps of the plane missions, in seconds.</summary>
    public const float StepWait = 3f;
    /// <summary>The localisation key of the task banners' author line.</summary>
    public const string MissionKey = "MISSION";

    public List<MissionTask> _tasks = new();

    [NonSerialized] protected VehShip? _playerVehShip;
    [NonSerialized] protected bool _playerIsReady;
    [NonSerialized] protected bool _missionCompleted;
    [NonSerialized] private BattleNotification? _battleNotifications;

    public IReadOnlyList<MissionTask> Tasks => _tasks;

    /// <summary>The local player's vehicle once the search found it.</summary>
    public VehShip? PlayerVehicle => _playerVehShip;

    /// <summary>The mission began leaving the battle.</summary>
    public bool IsCompleted => _missionCompleted;

    public bool PlayerIsReady() => _playerIsReady;

    protected override void Start() => OnMissionStart();

    protected override void Update() => OnMissionUpdate();

    /// <summary>The start hook: subclasses call it where their start begins the player search.</summary>
    protected virtual void OnMissionStart() => StartRoutine(SearchPlayer());

    /// <summary>The per-frame hook: F1 completes the mission.</summary>
    protected virtual void OnMissionUpdate()
    {
        if (CompleteKeyPressed())
            MissionCompleted();
    }

    protected static bool CompleteKeyPressed() => In.GetKeyDown(KeyCode.F1);

    private IEnumerator SearchPlayer()
    {
        var mode = GameMode.instance;
        if (mode == null)
        {
            Log.Warning("The mission found no game mode: it waits for no player");
            yield break;
        }
        while (mode.GlobalPlayer == null)
            yield return null;
        _playerVehShip = mode.GlobalPlayer.GetComponentSafe<VehShip>() ?? mode.GlobalPlayer.Vehicle;
        OnPlayerStarted(_playerVehShip);
        _playerIsReady = true;
    }

    /// <summary>Called once when the search found the local player's vehicle.</summary>
    public virtual void OnPlayerStarted(VehShip? vehicle) { }

    /// <summary>Leaves the battle through the scene's leave behaviour, once.</summary>
    public virtual void MissionCompleted()
    {
        if (_missionCompleted)
            return;
        _missionCompleted = true;
        var leave = LeaveBattleBehaviour.instance is { } known && IsValid(known) ? known : FindObjectOfType<LeaveBattleBehaviour>();
        if (leave == null)
        {
            Log.Error(NoLeaveBehaviour);
            return;
        }
        leave.LeaveGame();
    }

    /// <summary>The scene's banner, found on first use and kept.</summary>
    protected BattleNotification? Notifications
    {
        get
        {
            if (!IsValid(_battleNotifications))
                _battleNotifications = FindObjectOfType<BattleNotification>();
            return _battleNotifications;
        }
    }

    /// <summary>Shows the banner with the localised texts of the two keys; nothing without a banner.</summary>
    public void ShowTaskNotification(string nameKey, string descriptionKey)
    {
        var banner = Notifications;
        if (banner == null)
            return;
        banner.ShowNotification(Localized(nameKey), Localized(descriptionKey));
    }

    protected static string Localized(string key) =>
        ContainerHolder.Container.IsRegistred<ILocalization>() && ContainerHolder.Container.Resolve<ILocalization>() is { } texts
            ? texts.Get(key)
            : key;

    /// <summary>The scaled wait between steps.</summary>
    protected static WaitForSeconds Wait() => new(StepWait);
}
