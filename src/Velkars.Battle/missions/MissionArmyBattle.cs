using System.Collections;
using Velkars.Battle;
using Velkars.Bots;
using Velkars.Engine.Core;
using Velkars.Vehicles;

namespace Velkars.Missions;

/// <summary>
/// An army battle flown from an allied flying fortress: the player's plane starts parked on its deck while the
/// fortress stands still, takes off along the outbound route, helps the allied bots until every enemy bot is
/// gone (landing is blocked until then), and lands back on the fortress to end the mission.
/// </summary>
public class MissionArmyBattle : MissionBase
{
    public const string HelpArmyKey = "Help your ally army";
    public const string LandKey = "Land your aircraft on flying fortress";

    public Mothership? _skat;
    public Transform? _skatLandingPoint;
    [NonSerialized] public NavigationPointWay _way1 = new();
    [NonSerialized] public NavigationPointWay _returnWay = new();
    [NonSerialized] public List<AritifitialInteligence> _allObjects = new();

    [NonSerialized] private float _forwardSpeed, _orientSpeed;
    [NonSerialized] private int _stage;

    /// <summary>How far the script has come: 0 waiting for the player, 1 parked, 2 fighting, 3 coming home, 4 landed.</summary>
    public int Stage => _stage;

    protected override void OnMissionStart()
    {
        _allObjects = FindObjectsOfType<AritifitialInteligence>().Where(b => b.Enabled && b.GameObject.ActiveInHierarchy).ToList();
        base.OnMissionStart();
        StartRoutine(Script());
    }

    protected override void OnMissionUpdate()
    {
        if (CompleteKeyPressed())
            MissionCompleted();
    }

    public override void OnPlayerStarted(VehShip? vehicle)
    {
        Log.Info("On Player Started");
        if (vehicle != null && _skat != null && _skatLandingPoint != null)
            vehicle.FastLandingToMothership(_skat, _skatLandingPoint, true);
    }

    private IEnumerator Script()
    {
        _way1.HideAllWaypoints();
        _returnWay.HideAllWaypoints();

        while (!PlayerIsReady())
            yield return null;
        Log.Info("Start mission");
        if (_skat != null)
        {
            _forwardSpeed = _skat._forwardSpeed;
            _orientSpeed = _skat._orientSpeed;
            _skat._forwardSpeed = 0f;
            _skat._orientSpeed = 0f;
            _skat._dontChangeAltitude = true;
        }
        _stage = 1;
        yield return Wait();

        while (_playerVehShip != null && IsValid(_playerVehShip) && _playerVehShip.GetLandingProcess())
            yield return null;
        _way1.Initialization();
        if (_skat != null)
        {
            _skat._forwardSpeed = _forwardSpeed;
            _skat._orientSpeed = _orientSpeed;
            _skat._dontChangeAltitude = false;
        }
        _playerVehShip?.SetLandingTimeBlock(false);
        _stage = 2;
        yield return Wait();

        Log.Error("On landing up");
        ShowTaskNotification(MissionKey, HelpArmyKey);
        yield return Wait();

        while (!EnemyBeaten())
            yield return null;
        Log.Error("All killed");
        _playerVehShip?.UnlockLandingBlock();
        _returnWay.Initialization();
        ShowTaskNotification(MissionKey, LandKey);
        _stage = 3;

        while (_playerVehShip == null || !IsValid(_playerVehShip) || !_playerVehShip.GetLandingProcess())
            yield return null;
        Log.Error("Mission complete");
        _returnWay.HideAllWaypoints();
        _stage = 4;
        yield return Wait();

        MissionCompleted();
    }

    /// <summary>Every bot of the battle that still exists is on the player's side (destroyed bots do not count).</summary>
    public bool EnemyBeaten()
    {
        int playerTeam = _playerVehShip?.Pilot.GetTeam() ?? 0;
        foreach (var bot in _allObjects)
        {
            if (!IsValid(bot) || !IsValid(bot.GameObject))
                continue;
            // A bot without a team component is taken on its own team number.
            int team = bot.GetComponent<ArtifitialIntelegenceTeam>() is { } teamOf ? teamOf.GetTeam() : bot.Team;
            if (team != playerTeam)
                return false;
        }
        return true;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            MissionCompleted();
    }
}
