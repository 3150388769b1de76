/*
 * Runs a lesson in climbing, and holds the helpers that prepare the helicopter, its buttons and
 * its camera for it. MissionStart blocks input, looks up the helicopter's parts and opens the
 * control-mode choice, whose answer picks the hint to show; Update then compares heights each
 * frame until the lesson completes. PutPlayerAtPlace and the switches for controls and buttons run
 * as routines, because they may need several frames. The limiter methods act only on what
 * MissionStart found. SpecialPoint is a separate way to finish a lesson: by entering a trigger
 * instead of reaching a height.
 */
using System.Collections;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Physics;
using Velkars.Vehicles;
using Velkars.Vehicles.Cameras;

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
        // Inactive children are searched too, since the limiter's object can be switched off by
        // UnableAltitudeLimiter and must still be found here.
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
        // Only height counts, from above or below: with the point at 100, any height from 95 to
        // 105 completes the lesson, wherever the helicopter is horizontally.
        if (pointToReach != null && Reached(pointToReach.Position.Y, currentAltitude))
        {
            MissionComplete();
            ResetPlayerVelocity();
        }
    }

    /// <summary>The height is within the tolerance of the goal's.</summary>
    public static bool Reached(float goalHeight, float height) => MathF.Abs(goalHeight - height) <= ReachTolerance;

    /// <summary>
    /// The share of the climb done, measured from the height PutAtPlace recorded: starting at 10
    /// with a neededDelta of 25, a height of 22.5 gives 0.5. It is not clamped, so it goes below 0
    /// under the start and above 1 past the goal; neededDelta must not be zero.
    /// </summary>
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
        // The routine can be started before MissionStart has looked the controller up.
        copterController ??= player.GetComponent<HelicopterControllerNew>();
        if (copterController != null)
            copterController.controlsEnabled = false;
        while (true)
        {
            if (!IsValid(player))
                yield break;
            // Measured before the snap below, so it tells how far the helicopter was off, or has
            // drifted since the last pass. From 3 units away the first pass moves it and waits a
            // frame; a later pass that finds at most 0.1 ends the hold.
            float distance = Vector3.Distance(player.Transform.Position, playerPlace.Position);
            if (playerRB != null)
            {
                // Body and transform both get the pose, so that physics and the scene agree on
                // where the helicopter stands.
                playerRB.Rotation = playerPlace.Rotation;
                playerRB.Position = playerPlace.Position;
            }
            player.Transform.Position = playerPlace.Position;
            player.Transform.Rotation = playerPlace.Rotation;
            if (copterController != null)
                copterController.grounded = true;
            if (distance > 0.1f)
            {
                // Leftover speed or rotor spin would carry it off the place again before the next
                // check.
                if (playerRB != null)
                    playerRB.Velocity = Vector3.Zero;
                if (copterController != null)
                    copterController.rotor_Velocity = 0f;
                yield return null;
                continue;
            }
            // Recorded only once the helicopter rests, as the zero point for
            // CalculateReachForAltitude.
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
        // Disables the touch component alone, so the button stays on screen but stops responding;
        // SetActiveAltitudeButtons instead hides both buttons entirely.
        var button = s.DownThrolltle?.GetComponent<AxisTouchButton>();
        if (button != null)
            button.Enabled = value;
    }));

    public void SetActiveAltitudeButtons(bool value)
    {
        // Uses only a switcher that is already cached and does not wait for one; without it the
        // call has no effect.
        copterControlSwitcher?.UpThrolltle?.SetActive(value);
        copterControlSwitcher?.DownThrolltle?.SetActive(value);
    }

    private IEnumerator WithSwitcher(Action<CopterControlSwitcher> act)
    {
        // Searches once a frame until the scene has a switcher, then caches it, so later calls act
        // without waiting. A destroyed switcher is looked up anew.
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
        // Needs the limiter from MissionStart; called earlier, or on a helicopter without one, it
        // changes nothing.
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

/// <summary>A trigger point that completes its lesson when a vehicle enters it.</summary>
public class SpecialPoint : Behaviour
{
    [NonSerialized] public MissionBase? mission;

    public void Initialize(MissionBase lesson, float x, float y, float z)
    {
        Transform.Position = new Vector3(x, y, z);
        mission = lesson;
        // An existing box keeps its size; as a trigger it reports vehicles without stopping them.
        var box = GetComponent<BoxCollider>() ?? GameObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
    }

    protected void OnTriggerEnter(Collider other) => Entered(other.GameObject);

    /// <summary>What an object entering the point does: a vehicle completes the lesson and the point goes.</summary>
    public void Entered(GameObject? other)
    {
        // The collider that enters may sit on a child of the vehicle, so the parents are searched
        // as well.
        if (other == null || other.GetComponentInParent<VehShip>() == null)
            return;
        mission?.MissionComplete();
        GameObject.SetActive(false);
    }
}
