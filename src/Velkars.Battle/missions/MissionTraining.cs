using System.Collections;
using System.Globalization;
using Velkars.Battle.Launcher;
using Velkars.Bots;
using Velkars.Engine.Core;
using Velkars.Hud;
using Velkars.Hud.Instruments;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Vehicles;
using Velkars.Links;

namespace Velkars.Missions;

/// <summary>
/// The training level's script: the first page of the overlay (it waits for the player to put it away), a route of
/// navigation points to fly (the plane cannot be hurt in the lesson), then the enemy boats switched on to be sunk,
/// and back to the menu. Each step
/// is reported to the tutorial statistics ("Tutorial:Step:" 1 to 6, and 8 when the training ends; there is no
/// step 7). Sending the game to the background (a minimised window) ends the training.
/// </summary>
public class MissionTraining : MissionBase
{
    public const string MoveToNavPointsKey = "Move to NAV-POINTS";
    public const string DestroyShipsKey = "Destroy all enemy ships";
    /// <summary>The statistics step sent when the training ends.</summary>
    public const int CompletedStep = 8;

    public List<BoatAritifitialInteligence?> _trainingWarship = new();
    [NonSerialized] public NavigationPointWay _way1 = new();

    [NonSerialized] private UiTurotial? _tutorial;
    [NonSerialized] private UiPlayerAcircrafthud? _playerAircraftHud;
    [NonSerialized] private bool _wayReached;
    [NonSerialized] private int _step;

    /// <summary>The last statistics step this script reached (0 before its first).</summary>
    public int Step => _step;

    public bool WayReached => _wayReached;

    protected override void Awake()
    {
        if (ContainerHolder.Container.IsRegistred<UiTurotial>())
            _tutorial = ContainerHolder.Container.Resolve<UiTurotial>();
        if (ContainerHolder.Container.IsRegistred<UiPlayerAcircrafthud>())
            _playerAircraftHud = ContainerHolder.Container.Resolve<UiPlayerAcircrafthud>();
    }

    private UiTurotial? Tutorial
    {
        get
        {
            if (!IsValid(_tutorial))
                _tutorial = FindObjectOfType<UiTurotial>(includeInactive: true);
            return _tutorial;
        }
    }

    private UiPlayerAcircrafthud? AircraftHud
    {
        get
        {
            if (!IsValid(_playerAircraftHud))
                _playerAircraftHud = FindObjectOfType<UiPlayerAcircrafthud>(includeInactive: true);
            return _playerAircraftHud;
        }
    }

    /// <summary>The lesson's plane cannot be hurt from its first frame: not by the ground, not by the battle area's edge.</summary>
    public override void OnPlayerStarted(VehShip? vehicle) => MakeInvincible();

    private void MakeInvincible()
    {
        if (_playerVehShip?._fireable is { } health)
            health.Invincible = true;
    }

    protected override void OnMissionStart()
    {
        BattleAnalytics.Current.ChangeMenu(UserInterfaceState.Training, Time.Now);
        foreach (var boat in _trainingWarship)
            if (IsValid(boat))
                boat!.GameObject.SetActive(false);
        base.OnMissionStart();
        HudSystemController.instance?.ChangeScoreActiveState(false);
        StartRoutine(Script());
    }

    protected override void OnMissionUpdate()
    {
        if (CompleteKeyPressed())
            MissionCompleted();
    }

    private IEnumerator Script()
    {
        SendStep(1);
        BattleAnalytics.Current.BattleTutorialStated((Time.Now - LoadingScreen.launchTime).ToString(CultureInfo.InvariantCulture));
        Tutorial?.GameObject.SetActive(true);
        _way1.HideAllWaypoints();
        _way1.OnAllPathReachedEvent = () => _wayReached = true;

        while (!PlayerIsReady())
            yield return null;
        SendStep(2);
        yield return Wait();

        Tutorial?.EnableTutorial(0, false);
        if (AircraftHud is { } hud)
            hud.MissilesButtonActive = false;
        SendStep(3);
        MakeInvincible();
        ShowTaskNotification(MissionKey, MoveToNavPointsKey);
        _way1.Initialization();
        // The first page (how to fly) stays until the player puts it away with a click or a key, read at the
        // player's own pace: the plane flies on meanwhile, so nothing hurries it.
        while (Tutorial is { } overlay && overlay.ShownPage == 0)
            yield return null;
        yield return Wait();

        Tutorial?.EnableTutorial(1, true);
        SendStep(4);

        while (!_wayReached)
            yield return null;
        SendStep(5);
        ShowTaskNotification(MissionKey, DestroyShipsKey);
        foreach (var boat in _trainingWarship)
            if (IsValid(boat))
                boat!.GameObject.SetActive(true);
        yield return Wait();

        Tutorial?.EnableTutorial(2, true);
        if (AircraftHud is { } shown)
            shown.MissilesButtonActive = true;

        while (BoatsLeft() > 0)
            yield return null;
        yield return Wait();

        SendStep(6);
        MissionCompleted();
    }

    /// <summary>The lesson's boats that still float: existing and not dead (a boat whose object is gone counts as sunk).</summary>
    public int BoatsLeft() => _trainingWarship.Count(b => IsValid(b) && IsValid(b!.GameObject) && !b.IsDead);

    private void SendStep(int step)
    {
        _step = step;
        BattleAnalytics.Current.OnTutorialStep(step);
    }

    /// <summary>Leaves the battle (once), then, on every call, the last statistics step and the end of the tutorial tracking.</summary>
    public override void MissionCompleted()
    {
        base.MissionCompleted();
        SendStep(CompletedStep);
        BattleAnalytics.Current.OnStopTutorial();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            MissionCompleted();
    }
}
