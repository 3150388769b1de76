using System.Numerics;
using Velkars.Battle;
using Velkars.Battle.Leave;
using Velkars.Battle.Survival;
using Velkars.Bots;
using Velkars.Common;
using Velkars.Content;
using Velkars.Content.Levels;
using Velkars.Engine.Audio;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Weapons.Targeting;

namespace Velkars.Missions;

/// <summary>
/// The training level "01_Training" of the jet edition: the coast, the plane starting over the shore heading
/// out to sea, a route of three navigation points over the bay, four enemy patrol boats beyond the last point,
/// the tutorial overlay and <see cref="MissionTraining"/> wired to them, and the leave behaviour that takes the
/// player to the menu. Placed in metres of the level's model; world positions follow the world scale.
/// </summary>
public static class TrainingLevel
{
    /// <summary>The plane's start: over the shore, facing west to the open sea (x, height, z in metres).</summary>
    public static readonly Vector3 Start = new(-250f, 380f, 600f);
    public static readonly Vector3 StartHeading = new(-1f, 0f, 0.12f);

    /// <summary>The route's points, in order (metres).</summary>
    public static readonly Vector3[] Route =
    [
        new(-1350f, 340f, 720f),
        new(-2300f, 290f, 100f),
        new(-2650f, 250f, -1000f),
    ];

    /// <summary>The enemy boats' places on the water (x, z in metres), beyond the last point.</summary>
    public static readonly Vector2[] Boats =
    [
        new(-2900f, -1750f),
        new(-2450f, -2050f),
        new(-3350f, -1450f),
        new(-2950f, -2450f),
    ];

    public const int EnemyTeam = SurvivalContent.EnemyTeam;
    public static readonly Color BeaconColor = new(0.35f, 1f, 0.6f, 1f);

    private static bool _installed;
    private static AudioClip? _reachSound;

    /// <summary>The chime of a reached point.</summary>
    public static AudioClip ReachSound => _reachSound ??= AudioSynth.Sweep("navpoint_reached", 660f, 1320f, 0.35f, Waveform.Sine, volume: 0.45f);

    /// <summary>Every training level built from now on carries the lesson (the helicopter edition's: its mission script only).</summary>
    public static void Install()
    {
        if (_installed)
            return;
        _installed = true;
        LevelContent.Built += level =>
        {
            if (level.Design.Name != Utilities.TrainingLevelName)
                return;
            if (SurvivalContent.CopterEdition)
                BuildCopter(level);
            else
                Build(level);
        };
    }

    /// <summary>The helicopter edition's training scene: its lessons, and its mission with the common behaviour and the way out.</summary>
    public static CopterTutorialMission BuildCopter(LevelBuilder.BuiltLevel level)
    {
        RaviruVuve.CopterTrainingLevel.Build(level);
        return new GameObject("CopterTraining").AddComponent<CopterTutorialMission>();
    }

    /// <summary>Adds the lesson to a built level's scene; returns its script.</summary>
    public static MissionTraining Build(LevelBuilder.BuiltLevel level)
    {
        UnitContent.Register();
        var mode = level.Mode;
        if (mode.GetComponent<LeaveBattleBehaviour>() == null)
            mode.GameObject.AddComponent<LeaveBattleBehaviour>();
        mode.RespawnPoint = [StartPoint().Transform];

        var overlay = TrainingPages.Build();
        var root = new GameObject("Training");
        var mission = root.AddComponent<MissionTraining>();
        var points = Route.Select((p, i) => Point(root.Transform, i, p)).ToList();
        mission._way1 = new NavigationPointWay(points);
        foreach (var at in Boats)
            mission._trainingWarship.Add(Boat(root.Transform, level.Terrain, at));
        Log.Info($"Training level: {points.Count} navigation points, {mission._trainingWarship.Count} boats, {overlay._tutorialPanel.Count} pages");
        return mission;
    }

    private static SpawnPoint StartPoint()
    {
        var go = new GameObject("TrainingStart") { Tag = SpawnPoint.SpawnPointTag };
        go.Transform.Position = WorldScale.Of(Start);
        go.Transform.Rotation = Quat.LookRotation(Vector3.Normalize(StartHeading));
        var point = go.AddComponent<SpawnPoint>();
        point._type = SpawnPointType.AIR;
        point.Mode = SpawnPointMode.AnyMode;
        point.AllowedTeam = Team.ANY;
        return point;
    }

    /// <summary>A navigation point with its target entry and its beacon (which marks it on the HUD while armed).</summary>
    public static NavigationPoint Point(Transform parent, int index, Vector3 metres)
    {
        var go = new GameObject("NavigationPoint " + (index + 1));
        go.Transform.SetParent(parent, false);
        go.Transform.Position = WorldScale.Of(metres);
        var target = go.AddComponent<Targetable>();
        target._targetibleType = TargetibleType.NAVPOINT;
        var point = go.AddComponent<NavigationPoint>();
        point._reachAudio = ReachSound;
        go.AddComponent<NavigationBeacon>().Build(metres.Y, NavigationBeacon.NumberedTerm, index + 1);
        return point;
    }

    private static BoatAritifitialInteligence? Boat(Transform parent, LevelTerrain terrain, Vector2 metres)
    {
        if (terrain.HeightAt(WorldScale.Of(metres.X), WorldScale.Of(metres.Y)) > WorldScale.Of(-3f))
            Log.Warning($"Training boat at {metres.X} {metres.Y} m stands on shallow ground");
        var position = WorldScale.Of(new Vector3(metres.X, 0f, metres.Y));
        var heading = Quat.LookRotation(new Vector3(1f, 0f, 0.4f));
        var go = Templates.Instantiate(UnitContent.PatrolBoat, position, heading);
        if (go == null)
        {
            Log.Error("No patrol boat template for the training level");
            return null;
        }
        go.Transform.SetParent(parent, true);
        var boat = go.GetComponent<BoatAritifitialInteligence>();
        if (boat != null)
            boat._team = EnemyTeam;
        return boat;
    }
}
