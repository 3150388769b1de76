using System.Numerics;
using Velkars.Battle;
using Velkars.Battle.Leave;
using Velkars.Bots;
using Velkars.Content;
using Velkars.Content.Levels;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.Hud;
using Velkars.UI;
using Velkars.UI.Widgets;
using Velkars.Vehicles;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Missions.RaviruVuve;

/// <summary>
/// The helicopter edition's training level "copter_TUTORIAL": over the sea off the coast the helicopter is put
/// on its place, then four lessons run in their queue — climb to a height, turn to a beacon out to sea, fly
/// forward to the beacon ahead, and sink a patrol boat — with the task screen, the hints beside the controls
/// they teach, the tutorial overlay's pages, and the way back to the menu at the end. Placed in metres of the
/// level's model; world positions follow the world scale.
/// </summary>
public static class CopterTrainingLevel
{
    /// <summary>Where the helicopter is put, over the sea facing south along the coast (metres); heading 180.</summary>
    public static readonly Vector3 Place = new(-800f, 120f, 500f);
    public const float PlaceHeading = 180f;
    /// <summary>The climb the altitude lesson asks for, in world units.</summary>
    public const float Climb = 25f;
    /// <summary>The beacon to turn to: out to sea, a quarter turn to the right of the start (metres).</summary>
    public static readonly Vector3 TurnPoint = new(-1500f, 0f, 500f);
    /// <summary>How far ahead the forward-flight beacon stands, in world units.</summary>
    public const float ForwardDistance = 120f;
    /// <summary>The boat's place on the water (x, z in metres), farther out to sea.</summary>
    public static readonly Vector2 BoatPlace = new(-2200f, 250f);

    public const string AltitudeKey = "tutorial_AltitudeMission";
    public const string RotateKey = "tutorial_RotateToPointMission";
    public const string MoveKey = "tutorial_MoveToPointMission";
    public const string BoatKey = "tutorial_KillTheBoatMission";

    public static readonly TrainingPages.Page[] Pages =
    [
        new("TURNING", "The helicopter turns to where the camera looks.",
        [
            ("Mouse", "Turn the camera: the helicopter follows"),
            ("Green beacon", "Turn until it is straight ahead"),
        ]),
        new("FORWARD FLIGHT", "Fly ahead to the beacon; the helicopter brakes to a hover when you let go.",
        [
            ("W / Up", "Fly forward"),
            ("S / Down", "Fly back"),
            ("A / D", "Fly sideways"),
        ]),
        new("SINK THE BOAT", "An enemy patrol boat is out at sea. Find its red marker and sink it.",
        [
            ("Left button", "Gun: fires where the camera looks"),
            ("Right button", "Missile: fires at the locked target"),
            ("F", "Flares against missiles"),
            ("Space / Shift", "Climb / descend to line up"),
        ]),
    ];

    public static readonly Color HintColor = new(1f, 0.85f, 0.3f);
    public const int HintsSortingOrder = 125;

    /// <summary>The lessons of a built scene, for the tests and the shortcuts.</summary>
    public sealed record Lessons(CopterTutorialMissions Queue, AltitudeReachMission Altitude, RotateToPointMission Rotate,
        GoMoveToThePointMission Move, KillTheBoatMission Boat, UiTurotial Overlay);

    /// <summary>Adds the training to a built level's scene.</summary>
    public static Lessons Build(LevelBuilder.BuiltLevel level)
    {
        UnitContent.Register();
        TaskUI.RegisterTemplate();
        var mode = level.Mode;
        if (mode.GetComponent<LeaveBattleBehaviour>() == null)
            mode.GameObject.AddComponent<LeaveBattleBehaviour>();
        mode.RespawnPoint = [StartPoint().Transform];

        var overlay = TrainingPages.Build(Pages);
        var root = new GameObject("CopterLessons");
        var hints = ScreenParts.MakeCanvas("TrainingHints", HintsSortingOrder);

        var queue = root.AddComponent<CopterTutorialMissions>();
        var altitude = Lesson<AltitudeReachMission>(root, "AltitudeReachMission", AltitudeKey, [UIName.AltitudeVIEW]);
        altitude.playerPlace = Marker(root, "PlayerPlace", WorldScale.Of(Place), PlaceHeading);
        altitude.pointToReach = Marker(root, "AltitudePoint", WorldScale.Of(Place) + new Vector3(0, Climb, 0), 0f);
        altitude.neededDelta = Climb;
        altitude._uiHelperJoystick = Hint(hints.Transform, "ClimbHint", new Vector2(-340, -210), "Hold SPACE or E (or the ▲ button) to climb", arrowLeft: true);
        altitude._uiHelperGyro = Hint(hints.Transform, "ClimbHintTilt", new Vector2(-340, -210), "Tilt mode: climb with SPACE or E, or hold the ▲ button", arrowLeft: true);

        var rotate = Lesson<RotateToPointMission>(root, "RotateToPointMission", RotateKey, []);
        rotate.target = Beacon(root, "TurnBeacon", WorldScale.Of(TurnPoint) + new Vector3(0, WorldScale.Of(Place.Y), 0), () => rotate.IsActiveMission, "TURN HERE");
        rotate.uiHelper = Hint(hints.Transform, "TurnHint", new Vector2(330, -160), "Move the mouse to turn towards the green beacon", arrowLeft: false, spinner: true);

        var move = Lesson<GoMoveToThePointMission>(root, "GoMoveToThePointMission", MoveKey, [UIName.SpeedVIEW]);
        move.distanceFromPlyer = ForwardDistance;
        move.distanceToReach = 3f;
        move.target = Beacon(root, "ForwardBeacon", WorldScale.Of(Place), () => move.IsActiveMission, "FLY HERE");
        move.uiHelper = Hint(hints.Transform, "ForwardHint", new Vector2(-480, 60), "Hold W (or ↑) to fly forward", arrowLeft: false, arrowUp: true);

        var boat = Lesson<KillTheBoatMission>(root, "KillTheBoatMission", BoatKey, [UIName.RocketLauncherBUTTON, UIName.RocketCatchersBUTTON]);
        boat.boatAI = Boat(root.Transform, level.Terrain, BoatPlace);
        boat.boatAI?.GameObject.SetActive(false);

        queue.missionsQueue = [altitude, rotate, move, boat];
        Bind(queue, altitude, rotate, move, boat, overlay);
        Log.Info($"Helicopter training: {queue.missionsQueue.Count} lessons, {(boat.boatAI != null ? 1 : 0)} boat, {overlay._tutorialPanel.Count} pages");
        return new Lessons(queue, altitude, rotate, move, boat, overlay);
    }

    /// <summary>What the scene does around the lessons: controls hidden and shown, the camera held, the task shown and ticked, the way out.</summary>
    private static void Bind(CopterTutorialMissions queue, AltitudeReachMission altitude, RotateToPointMission rotate,
        GoMoveToThePointMission move, KillTheBoatMission boat, UiTurotial overlay)
    {
        UIName[] later = [UIName.SpeedVIEW, UIName.RocketLauncherBUTTON, UIName.RocketCatchersBUTTON];
        queue.onMissionsQueueStart += () =>
        {
            if (altitude.RefHolder is { } groups)
                foreach (var name in later)
                    groups.SetActiveUIElement(name, false);
            if (queue.player?._fireable is { } health)
                health.Invincible = true;
        };
        void Started(MissionBase lesson)
        {
            queue.ShowTask();
            queue.Task?.SetTaskComplete(false);
            lesson.SetActiveUsingUI(true);
        }

        GameObject? goal = null;
        altitude.onMissionStart += () =>
        {
            Started(altitude);
            if (altitude.pointToReach != null)
                goal = GoalMark(altitude.pointToReach.Position.Y);
            altitude.PutPlayerAtPlace();
            altitude.SetControlsEnable(false);
            altitude.SetActiveAltitudeButtons(true);
            altitude.DisableCameraRotation();
        };
        altitude.onMissionFinish += () =>
        {
            queue.SetTaskComplete();
            altitude.HideModeHints();
            if (goal != null && EngineObject.IsValid(goal))
                EngineObject.Destroy(goal);
        };

        rotate.onMissionStart += () =>
        {
            Started(rotate);
            altitude.EnableCameraRotation();
            overlay.EnableTutorial(0, false);
        };
        rotate.onMissionFinish += () =>
        {
            queue.SetTaskComplete();
            rotate.SetActiveUiHelper(false);
            overlay.DisableAllTurials();
        };

        move.onMissionStart += () =>
        {
            Started(move);
            altitude.SetControlsEnable(true);
            // Tilt mode without a tilt sensor (a desktop) could never fly forward: the choice comes again first.
            if (!CopterInputMode.IsJoystick && HelicopterInput.DeviceAcceleration() == Vector3.Zero)
                CopterInputMode.ShowInputSelectDialog(() =>
                {
                    queue.ShowTask();
                    if (CopterInputMode.IsJoystick)
                        move.SetActiveUiHelper(true);
                    overlay.EnableTutorial(1, false);
                });
            else
                overlay.EnableTutorial(1, false);
        };
        move.onMissionFinish += () =>
        {
            queue.SetTaskComplete();
            move.SetActiveUiHelper(false);
            overlay.DisableAllTurials();
        };

        boat.onMissionStart += () =>
        {
            boat.boatAI?.GameObject.SetActive(true);
            Started(boat);
            queue.ShowTutorialPauseScreen();
        };
        boat.onMissionFinish += queue.SetTaskComplete;
        queue.onMissionsQueueFinish += boat.LeaveMission;
    }

    /// <summary>The goal's height on the HUD's altitude gauge: a yellow bar across it with "GOAL" beside it.</summary>
    public static GameObject? GoalMark(float height)
    {
        var gauge = EngineObject.FindObjectOfType<CopterAltitude>();
        if (gauge == null || gauge.Transform is not RectTransform rect)
        {
            Log.Warning("No altitude gauge to mark the goal on");
            return null;
        }
        float share = Mathf.InverseLerp(gauge.Min, gauge.Max, height);
        var bar = ScreenParts.Child<Image>(rect, "GoalMark", new Vector2(0, (share - 0.5f) * rect.SizeDelta.Y), new Vector2(rect.SizeDelta.X + 22, 8));
        bar.Sprite = HudSprites.Panel;
        bar.Color = HintColor;
        bar.RaycastTarget = false;
        var label = ScreenParts.Label(bar.Transform, "Label", new Vector2(-62, 0), new Vector2(90, 30), LocalizationManager.Text("GOAL"), 22, HintColor, TextAnchor.MiddleRight);
        label.RaycastTarget = false;
        return bar.GameObject;
    }

    private static T Lesson<T>(GameObject root, string name, string key, UIName[] groups) where T : MissionBase
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        var lesson = go.AddComponent<T>();
        lesson.descriptionKey = key;
        lesson.uiElements = groups;
        return lesson;
    }

    private static SpawnPoint StartPoint()
    {
        var go = new GameObject("CopterTrainingStart") { Tag = SpawnPoint.SpawnPointTag };
        go.Transform.Position = WorldScale.Of(Place);
        go.Transform.Rotation = Quat.Euler(0f, PlaceHeading, 0f);
        var point = go.AddComponent<SpawnPoint>();
        point._type = SpawnPointType.AIR;
        point.Mode = SpawnPointMode.AnyMode;
        point.AllowedTeam = Team.ANY;
        return point;
    }

    private static Transform Marker(GameObject root, string name, Vector3 world, float heading)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.Position = world;
        go.Transform.Rotation = Quat.Euler(0f, heading, 0f);
        return go.Transform;
    }

    /// <summary>A lesson's goal: a column of light with its HUD marker, lit while <paramref name="armed"/> holds.</summary>
    private static Transform Beacon(GameObject root, string name, Vector3 world, Func<bool> armed, string label)
    {
        var at = Marker(root, name, world, 0f);
        var beacon = at.GameObject.AddComponent<NavigationBeacon>();
        beacon.Armed = armed;
        beacon.HideWhenDark = true;
        beacon.Build(world.Y / WorldScale.PerMetre, LocalizationManager.Text(label));
        return at;
    }

    /// <summary>A hint: a yellow line of text with an arrow that bobs toward the control, or a spinner, scaled in when shown.</summary>
    private static TransformScaler Hint(Transform canvas, string name, Vector2 at, string text, bool arrowLeft, bool arrowUp = false, bool spinner = false)
    {
        var back = ScreenParts.Child<Image>(canvas, name, at, new Vector2(620, 80));
        var root = back.RectTransform;
        back.Sprite = HudSprites.Panel;
        back.Color = new Color(0.05f, 0.07f, 0.1f, 0.7f);
        back.RaycastTarget = false;
        var label = ScreenParts.Label(root, "Text", new Vector2(30, 0), new Vector2(540, 70), LocalizationManager.Text(text), 28, HintColor, TextAnchor.MiddleCenter);
        label.RaycastTarget = false;
        var icon = RectTransform.Create("Icon", root, new Vector2(-270, 0), new Vector2(56, 56));
        var image = icon.GameObject.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Color = HintColor;
        if (spinner)
        {
            image.Sprite = HudSprites.Brackets;
            icon.GameObject.AddComponent<RandomRotation>();
        }
        else
        {
            image.Sprite = HudSprites.ArrowUp;
            if (arrowLeft)
                icon.LocalRotation = Quat.Euler(0, 0, 90);
            var a = RectTransform.Create("BobA", root, new Vector2(-270, 0), Vector2.Zero);
            var b = RectTransform.Create("BobB", root, arrowUp ? new Vector2(-270, 14) : new Vector2(-290, 0), Vector2.Zero);
            var bob = icon.GameObject.AddComponent<MovingBetweenTwoPoints>();
            bob.pointA = a;
            bob.pointB = b;
            bob.speed = 60f;
            bob.delay = 0.15f;
        }
        var scaler = root.GameObject.AddComponent<TransformScaler>();
        scaler.speed = 8f;
        root.LocalScale = Vector3.Zero;
        return scaler;
    }

    private static BoatAritifitialInteligence? Boat(Transform parent, LevelTerrain terrain, Vector2 metres)
    {
        if (terrain.HeightAt(WorldScale.Of(metres.X), WorldScale.Of(metres.Y)) > WorldScale.Of(-3f))
            Log.Warning($"Training boat at {metres.X} {metres.Y} m stands on shallow ground");
        var position = WorldScale.Of(new Vector3(metres.X, 0f, metres.Y));
        var go = Templates.Instantiate(UnitContent.PatrolBoat, position, Quat.LookRotation(new Vector3(0f, 0f, 1f)));
        if (go == null)
        {
            Log.Error("No patrol boat template for the helicopter training");
            return null;
        }
        go.Transform.SetParent(parent, true);
        go.AddComponent<EnemyHealthBar>();
        var boat = go.GetComponent<BoatAritifitialInteligence>();
        if (boat != null)
            boat._team = TrainingLevel.EnemyTeam;
        return boat;
    }
}
