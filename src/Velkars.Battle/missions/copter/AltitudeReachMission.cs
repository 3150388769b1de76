using System.Collections;
using System.Numerics;
using Velkars.Battle.Leave;
using Velkars.Bots;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using Velkars.UI;
using Velkars.Vehicles;
using Velkars.Vehicles.Cameras;
using Velkars.Links;

namespace Velkars.Missions.RaviruVuve;

/// <summary>
/// The first lesson: climb to the height of a point. It starts with the choice of control mode, blocks the tilt
/// control and completes when the helicopter is within <see cref="ReachTolerance"/> of the point's height.
/// </summary>
public class AltitudeReachMission : MissionBase
{
    /// <summary>How close to the point's height completes the lesson (world units).</summary>
    public const float ReachTolerance = 5f;

    public float altitudeLimit = 10f;
    public Transform? pointToReach;
    public float neededDelta = 25f;
    public float currentAltitude, startAltitude;
    public Transform? playerPlace;
    [NonSerialized] public CopterAltitudeLimiter? altitudeLimiter;
    [NonSerialized] public HelicopterControllerNew? copterController;
    [NonSerialized] public CopterControlSwitcher? copterControlSwitcher;
    public Velkars.UI.Widgets.TransformScaler? _uiHelperJoystick, _uiHelperGyro;

    /// <summary>The player has answered the control-mode choice.</summary>
    public bool ModeChosen { get; private set; }

    public CopterControlSwitcher? CopterControlSwitcher => copterControlSwitcher;

    public override void MissionStart()
    {
        if (IsComplete)
            return;
        HelicopterInput.InputBlocked = true;
        altitudeLimiter = player != null ? player.GetComponentInChildren<CopterAltitudeLimiter>(includeInactive: true) : null;
        copterController = player != null ? player.GetComponent<HelicopterControllerNew>() : null;
        CopterInputMode.ShowInputSelectDialog(OnModeChosen);
        base.MissionStart();
    }

    private void OnModeChosen()
    {
        ModeChosen = true;
        var hint = CopterInputMode.IsJoystick ? _uiHelperJoystick : _uiHelperGyro;
        hint?.Show();
    }

    /// <summary>Hides both mode hints (bound to the lesson's finish).</summary>
    public void HideModeHints()
    {
        _uiHelperJoystick?.Hide();
        _uiHelperGyro?.Hide();
    }

    protected override void Update()
    {
        if (!IsActiveMission || IsComplete || player == null || !IsValid(player))
            return;
        currentAltitude = player.Transform.Position.Y;
        if (pointToReach != null && Reached(pointToReach.Position.Y, currentAltitude))
        {
            MissionComplete();
            ResetPlayerVelocity();
        }
    }

    /// <summary>The height is within the tolerance of the goal's.</summary>
    public static bool Reached(float goalHeight, float height) => MathF.Abs(goalHeight - height) <= ReachTolerance;

    public float CalculateReachForAltitude() => (currentAltitude - startAltitude) / neededDelta;

    /// <summary>Holds the helicopter on <see cref="playerPlace"/> until it rests there, then gives the controls back.</summary>
    public void PutPlayerAtPlace() => StartRoutine(PutAtPlace());

    private IEnumerator PutAtPlace()
    {
        if (player == null || playerPlace == null)
        {
            Log.Warning(Name + ": no helicopter or no place to put it");
            yield break;
        }
        copterController ??= player.GetComponent<HelicopterControllerNew>();
        if (copterController != null)
            copterController.controlsEnabled = false;
        while (true)
        {
            if (!IsValid(player))
                yield break;
            float distance = Vector3.Distance(player.Transform.Position, playerPlace.Position);
            if (playerRB != null)
            {
                playerRB.Rotation = playerPlace.Rotation;
                playerRB.Position = playerPlace.Position;
            }
            player.Transform.Position = playerPlace.Position;
            player.Transform.Rotation = playerPlace.Rotation;
            if (copterController != null)
                copterController.grounded = true;
            if (distance > 0.1f)
            {
                if (playerRB != null)
                    playerRB.Velocity = Vector3.Zero;
                if (copterController != null)
                    copterController.rotor_Velocity = 0f;
                yield return null;
                continue;
            }
            startAltitude = player.Transform.Position.Y;
            if (copterController != null)
            {
                copterController.controlsEnabled = true;
                copterController.grounded = false;
            }
            ResolveQuietly<CopterAltitude>()?.FixTargetAltitude();
            var rig = cameraTranslateCopter ?? FindObjectOfType<CameraTranslateCopter>();
            if (rig != null)
                rig.TargetX = 180f;
            yield break;
        }
    }

    public void SetControlsEnable(bool value) => StartRoutine(WithSwitcher(s =>
    {
        if (value)
            s.EnableControls();
        else
            s.DisableControls();
    }));

    public void SetActiveDownAltitudeButton(bool value) => StartRoutine(WithSwitcher(s =>
    {
        var button = s.DownThrolltle?.GetComponent<AxisTouchButton>();
        if (button != null)
            button.Enabled = value;
    }));

    public void SetActiveAltitudeButtons(bool value)
    {
        copterControlSwitcher?.UpThrolltle?.SetActive(value);
        copterControlSwitcher?.DownThrolltle?.SetActive(value);
    }

    private IEnumerator WithSwitcher(Action<CopterControlSwitcher> act)
    {
        while (copterControlSwitcher == null || !IsValid(copterControlSwitcher))
        {
            copterControlSwitcher = FindObjectOfType<CopterControlSwitcher>();
            if (copterControlSwitcher == null)
                yield return null;
        }
        act(copterControlSwitcher);
    }

    public void UnableAltitudeLimiter() => altitudeLimiter?.GameObject.SetActive(false);

    public void EnableAltitudeLimiter() => altitudeLimiter?.GameObject.SetActive(true);

    public void SetCiritcalValueOnALimiter()
    {
        if (altitudeLimiter != null)
            altitudeLimiter.MinAltitude = altitudeLimit;
    }

    public void DisableCameraRotation()
    {
        if ((cameraTranslateCopter ?? FindObjectOfType<CameraTranslateCopter>()) is { } rig)
            rig.IsControlByUser = false;
    }

    public void EnableCameraRotation()
    {
        if ((cameraTranslateCopter ?? FindObjectOfType<CameraTranslateCopter>()) is { } rig)
            rig.IsControlByUser = true;
    }
}

/// <summary>The turning lesson: completes when the helicopter's heading points at the target within 4°.</summary>
public class RotateToPointMission : MissionBase
{
    public const float FacingTolerance = 4f;
    public const string LookAxis = "Mouse X";

    public override void MissionStart()
    {
        if (IsComplete)
            return;
        SetActiveUiHelper(true);
        if (target != null && player != null)
        {
            float vy = playerRB != null ? playerRB.Velocity.Y : 0f;
            target.Position = new Vector3(target.Position.X, player.Transform.Position.Y + vy, target.Position.Z);
        }
        base.MissionStart();
    }

    protected override void Update()
    {
        if (!IsActiveMission || IsComplete)
            return;
        if (CheckIsPlayerLookAtTargetLOOP())
        {
            ResetPlayerVelocity();
            MissionComplete();
        }
    }

    public bool CheckIsPlayerLookAtTargetLOOP() =>
        player != null && target != null && Faces(player.Transform.Position, player.Transform.EulerAngles.Y, target.Position);

    /// <summary>Whether a heading (degrees) from a point looks at a target within the tolerance, heights ignored.</summary>
    public static bool Faces(Vector3 from, float heading, Vector3 to)
    {
        var d = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        if (d.LengthSquared() < 1e-8f)
            return true;
        var look = Quat.LookRotation(Vector3.Normalize(d));
        return Quat.Angle(look, Quat.Euler(0f, heading, 0f)) <= FacingTolerance;
    }

    public void CheckThatPlayerRotatingLOOP()
    {
        if (MathF.Abs(VirtualInput.GetAxis(LookAxis)) >= 0.1f)
            SetActiveUiHelper(false);
    }
}

/// <summary>
/// The forward-flight lesson: a point stands straight ahead at the remaining distance and turns with the
/// helicopter, so only flying forward brings it nearer.
/// </summary>
public class GoMoveToThePointMission : MissionBase
{
    public const string GyroKey = "tutorial_MoveToPointMissionGyro";

    public float distanceFromPlyer = 200f;
    public float distanceToReach = 1f;
    [NonSerialized] private bool _started;

    public override string Description => CopterInputMode.IsJoystick ? base.Description : Localized(GyroKey);

    public override void MissionStart()
    {
        if (IsComplete)
            return;
        if (CopterInputMode.IsJoystick)
            SetActiveUiHelper(true);
        HelicopterInput.InputBlocked = false;
        PlacePoint();
        base.MissionStart();
        _started = true;
    }

    private void PlacePoint()
    {
        if (target == null || player == null)
            return;
        target.Position = PointAhead(player.Transform.Position, player.Transform.EulerAngles.Y, distanceFromPlyer);
    }

    /// <summary>The point at a distance straight ahead along a heading (degrees), at the same height.</summary>
    public static Vector3 PointAhead(Vector3 from, float heading, float distance) => from + GetPositionByAngleAndDistance(heading, distance);

    public static Vector3 GetPositionByAngleAndDistance(float angle, float distance)
    {
        float a = angle * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a) * distance, 0f, MathF.Cos(a) * distance);
    }

    protected override void Update()
    {
        if (!_started || target == null || player == null || !IsValid(player))
            return;
        distanceFromPlyer = Vector3.Distance(target.Position, player.Transform.Position);
        PlacePoint();
        if (IsActiveMission && !IsComplete && Vector3.Distance(player.Transform.Position, target.Position) <= distanceToReach)
            MissionComplete();
    }
}

/// <summary>
/// The boat lesson: completes 4 s of real time after the boat has sunk. While the overlay's page is up the
/// helicopter's movement controls are off and the task screen is dimmed.
/// </summary>
public class KillTheBoatMission : MissionBase
{
    public const string NoControlMessage = "UNABLE TO FIND COPTER CONTROL IS NULL! ";
    public const float CompletionDelay = 4f;
    /// <summary>The statistics step of the training's end.</summary>
    public const int LeaveStep = 8;

    [NonSerialized] private Gui? _gui;
    public BoatAritifitialInteligence? boatAI;
    [NonSerialized] public AltitudeReachMission? altRichMission;
    [NonSerialized] public UiTurotial? uiTutorial;
    [NonSerialized] public CopterControlSwitcher? controlSwitcher;
    [NonSerialized] private bool _completing;

    public override void MissionStart()
    {
        if (IsComplete)
            return;
        _gui = ResolveQuietly<Gui>();
        if (boatAI == null)
            Log.Warning(Name + ": no boat to sink, the lesson cannot complete");
        altRichMission = FindObjectOfType<AltitudeReachMission>();
        uiTutorial = FindObjectOfType<UiTurotial>(includeInactive: true);
        controlSwitcher = altRichMission?.CopterControlSwitcher ?? FindObjectOfType<CopterControlSwitcher>();
        if (uiTutorial != null)
        {
            uiTutorial.OnShowTutorial += TurnOffMovingOfCopter;
            uiTutorial.OnShowTutorial += DisableSwitcherControls;
            uiTutorial.OnShowTutorial += HideTask;
            uiTutorial.OnSkipTutorial += EnableSwitcherControls;
            uiTutorial.OnSkipTutorial += ShowTask;
        }
        base.MissionStart();
    }

    protected override void OnDestroy()
    {
        if (uiTutorial == null || !IsValid(uiTutorial))
            return;
        uiTutorial.OnShowTutorial -= TurnOffMovingOfCopter;
        uiTutorial.OnShowTutorial -= DisableSwitcherControls;
        uiTutorial.OnShowTutorial -= HideTask;
        uiTutorial.OnSkipTutorial -= EnableSwitcherControls;
        uiTutorial.OnSkipTutorial -= ShowTask;
    }

    private void DisableSwitcherControls() => controlSwitcher?.DisableControls();

    private void EnableSwitcherControls() => controlSwitcher?.EnableControls();

    public void HideTask() => _gui?.Get<TaskUI>()?.SetVisible(false);

    public void ShowTask() => _gui?.Get<TaskUI>()?.SetVisible(true);

    public void TurnOffMovingOfCopter()
    {
        var control = FindObjectOfType<CopterSimpleControl>(includeInactive: true);
        if (control == null)
        {
            Log.Info(NoControlMessage);
            return;
        }
        control.TurnOffControl();
    }

    protected override void Update()
    {
        if (!IsActiveMission || IsComplete || _completing)
            return;
        if (boatAI != null && IsValid(boatAI) && boatAI.IsDead)
        {
            _completing = true;
            StartRoutine(CompleteLater());
        }
    }

    private IEnumerator CompleteLater()
    {
        yield return new WaitForSecondsRealtime(CompletionDelay);
        MissionComplete();
    }

    /// <summary>Leaves the training for the menu and closes the tutorial's statistics.</summary>
    public void LeaveMission()
    {
        var leave = LeaveBattleBehaviour.instance is { } known && IsValid(known) ? known : FindObjectOfType<LeaveBattleBehaviour>();
        if (leave == null)
            Log.Error(Velkars.Missions.MissionBase.NoLeaveBehaviour);
        else
            leave.LeaveGame();
        BattleAnalytics.Current.OnTutorialStep(LeaveStep);
        BattleAnalytics.Current.OnStopTutorial();
    }

    public void HideAltitudeButtons() { }

    public void ShowAltitudeButtons() { }
}

/// <summary>A trigger point that completes its lesson when a vehicle enters it.</summary>
public class SpecialPoint : Behaviour
{
    [NonSerialized] public MissionBase? mission;

    public void Initialize(MissionBase lesson, float x, float y, float z)
    {
        Transform.Position = new Vector3(x, y, z);
        mission = lesson;
        var box = GetComponent<BoxCollider>() ?? GameObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
    }

    protected void OnTriggerEnter(Collider other) => Entered(other.GameObject);

    /// <summary>What an object entering the point does: a vehicle completes the lesson and the point goes.</summary>
    public void Entered(GameObject? other)
    {
        if (other == null || other.GetComponentInParent<VehShip>() == null)
            return;
        mission?.MissionComplete();
        GameObject.SetActive(false);
    }
}

/// <summary>A hint's spinner: turns about its own forward axis, changing speed and direction every few seconds.</summary>
public class RandomRotation : Behaviour
{
    public const int SlowestSpeed = 75, FastestSpeed = 249;

    public float currentSpeed;
    public float timerToSetDirection = 2f;
    public int direction = 1;
    /// <summary>Its own random source, so that the game's stream stays untouched.</summary>
    [NonSerialized] public Random Random = new();

    protected override void Start() => StartRoutine(Pick());

    private IEnumerator Pick()
    {
        while (true)
        {
            direction = Random.Next(2) == 0 ? -1 : 1;
            currentSpeed = Random.Next(SlowestSpeed, FastestSpeed + 1);
            yield return new WaitForSeconds(timerToSetDirection);
        }
    }

    protected override void Update() =>
        Transform.LocalRotation *= Quat.AngleAxis(direction * currentSpeed * Time.DeltaTime, Vector3.UnitZ);
}

/// <summary>A hint's mover: goes from one point to the other, again and again, with a pause at the far end.</summary>
public class MovingBetweenTwoPoints : Behaviour
{
    public Transform? pointA, pointB;
    public float speed = 5f;
    public float delay = 0.5f;
    public bool teleportToPointA;

    protected override void Start() => StartRoutine(Loop());

    private IEnumerator Loop()
    {
        while (pointA != null && pointB != null)
        {
            if (teleportToPointA)
                Transform.Position = pointA.Position;
            else
                yield return MoveTo(pointA);
            yield return MoveTo(pointB);
            yield return new WaitForSeconds(delay);
        }
    }

    private IEnumerator MoveTo(Transform point)
    {
        while (Vector3.Distance(Transform.Position, point.Position) >= 0.1f)
        {
            Transform.Position = Vec3.MoveTowards(Transform.Position, point.Position, speed * Time.DeltaTime);
            yield return null;
        }
    }
}
