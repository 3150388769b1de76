using System.Numerics;
using Velkars.Battle;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Maths;
using Velkars.Vehicles.Cameras;
using EngineInput = Velkars.Engine.Input.Input;
using Velkars.Links;

namespace Velkars.Vehicles;

/// <summary>
/// Landing on a flying carrier: within <see cref="LandingZone"/> units of a carrier's approach entry, without
/// afterburner or roll, the landing button (or C) starts the approach; the plane is drawn to the entry, flies
/// itself along the path to the landing spot, parks riding with the carrier (repaired, rearmed, rewarded once)
/// and takes off on throttle, afterburner or Space. C during the approach aborts and blocks landing for 2 s.
/// </summary>
public partial class VehShip
{
    /// <summary>Units from the approach entry within which a landing can start.</summary>
    public const float LandingZone = 100f;
    /// <summary>Units from the approach entry at which the plane leaves it and flies itself to the spot.</summary>
    public const float LandingAttachDistance = 15f;
    /// <summary>Units from the landing spot at which the plane touches down.</summary>
    public const float LandingTouchdownDistance = 1f;
    public const float LandingBlockTime = 2f;
    public const float LandingReleaseTime = 6f;
    public const string UnlockLandingBlockCall = nameof(UnlockLandingBlock);
    public const string ReleaseLandingCall = nameof(ReleaseLanding);
    /// <summary>Degrees above the deck from which the orbit camera first looks at the parked plane.</summary>
    public const float ParkedOrbitPitch = 20f;

    /// <summary>Pitch of <see cref="Aero"/> relative to the vehicle while not landing: the airframes are built level.</summary>
    public float LandingOrientDefaultX;
    public Mothership? LandingMothership;
    public AudioClip? DogfightEnterSnd, LandingCompleteSnd;
    public Transform? LandingTargetAim, LandingTargetTranslate;
    public Vector3 landingTargetTranslateRef;
    public bool landingBlock;
    public float LandingEngine = 1f;
    public float LandingSmoothTranslateToFirts = 0.35f;
    public float LandingSmoothEngineDown = 0.3f;
    public float LandingSpeedOptimal = 30f;
    public List<Mothership> theMothership = new();

    /// <summary>Raised with false when the plane parks (the radar switches off) and true when it flies free again.</summary>
    public event Action<bool> onRadarStateChanged = delegate { };

    public bool GetLandingComplete() => landingComplete;
    public bool GetLandingUppinge() => landingUpping;
    public bool GetLanding() => landingProcess || landingComplete || landingUpping;
    public bool GetLandinBlock() => landingBlock;
    public float GetLandingSpeedOptimal() => LandingSpeedOptimal;

    /// <summary>The approach zone test: near the entry, not landing, not blocked, no roll; with or without afterburner.</summary>
    public static (bool detected, bool inForsage) LandingDetection(float distance, bool landing, bool blocked, int roll, int forsage)
    {
        bool zone = distance < LandingZone && !landing && !blocked && roll == 0;
        return (zone && forsage == 0, zone && forsage > 0);
    }

    /// <summary>Each frame after all updates, local player's living vehicle: may it land now, and does it?</summary>
    protected virtual void CheckMotherships()
    {
        if (theMothership.Count == 0)
            foreach (var carrier in Mothership.motherships)
                theMothership.Add(carrier);
        bool keyLanding = !Velkars.UI.TextEntry.KeysHeld && EngineInput.GetKeyDown(KeyCode.C);   // a "c" typed in the chat lands nothing
        foreach (var carrier in theMothership)
        {
            if (carrier == null || !EngineObject.IsValid(carrier) || carrier.LandingEntry is not { } entry)
                continue;
            float d = Vector3.Distance(entry.Position, Transform.Position);
            (_landingDetected, LandingInForsageDetected) = LandingDetection(d, landingProcess, landingBlock, _controlRollStates, _controlMoveForsage);
            carrier.SetLandingDetected(_landingDetected ? this : null);
            if (_landingDetected && (keyLanding || _landingPresed))
            {
                SetLandingProcess(carrier, true);
                keyLanding = false;
            }
        }
        _landingPresed = false;
    }

    public void SetLandingProcess(Mothership? mother, bool status)
    {
        Log.Info("Call Landing: " + (status ? "True" : "False"));
        if (status) OnLandingStart();
        else OnLandingEnd();
        landingProcess = status;
        ResetLanding();
        if (LandingMothership != null)
            LandingMothership.ClearMyLandedShip(this);
        if (mother != null)
            mother.SetLandingShip(status ? this : null);
        LandingMothership = mother;
        if (status && mother != null)
        {
            LandingTargetAim = mother.LandingSpot;
            LandingTargetTranslate = mother.LandingEntry;
        }
        else
        {
            LandingTargetAim = null;
            LandingTargetTranslate = null;
        }
        if (CameraRig is { } rig)
        {
            rig.FOvSet(status ? rig.cameraFOVDefault / 1.5f : rig.cameraFOVDefault);
            ShakeLanding(rig);
        }
        if (DogfightEnterSnd != null && status)
            PlayAtCamera(DogfightEnterSnd, 1f);
        _ship?.UsePushPoint();
        StreakCmp?.UseOverheavy();
    }

    public void ResetLanding()
    {
        landingComplete = false;
        landingUpping = false;
        LandingEngine = 1f;
        if (Transform.Parent != null)
            Transform.SetParent(null, true);
        if (Aero != null)
            Aero.Transform.LocalRotation = Quat.Euler(LandingOrientDefaultX, 0, 0);
    }

    public void OnLandingStart()
    {
        _ship?.LandingGear(true);
        if (TileControl is { } tile) tile.EnableTile = false;
        CameraRig?.GetComponent<CameraAnimationControl>()?.OnLandingStart();
        CameraRig?.StateMoveEffects(false);
    }

    public void OnLandingEnd()
    {
        _ship?.LandingGear(false);
        if (TileControl is { } tile) tile.EnableTile = true;
        CameraRig?.StateMoveEffects(true);
    }

    /// <summary>The movement while a landing is under way, in place of the normal movement.</summary>
    public void UpdateLanding()
    {
        float dt = Time.DeltaTime;
        var t = Transform;
        if (LandingTargetAim != null)
        {
            float d = Vector3.Distance(LandingTargetAim.Position, t.Position);
            if (landingComplete)
            {
                if (((!Velkars.UI.TextEntry.KeysHeld && EngineInput.GetKeyDown(KeyCode.Space)) || _controlMoveForsage == 1 || _controlMoveForward == 1) && !landingUpping)
                {
                    landingUpping = true;
                    OnLandingUp();
                }
                if (landingUpping)
                    TiltAero(d);
            }
            else
            {
                var toSpot = LandingTargetAim.Position - t.Position;
                if (toSpot.LengthSquared() > 1e-8f)
                    t.Rotation = Quat.Slerp(t.Rotation, Quat.LookRotation(Vector3.Normalize(toSpot), Vec3.Up), 1.5f * dt);
                TiltAero(d);
                if (d <= LandingTouchdownDistance)
                    Touchdown();
            }
        }
        if (LandingTargetTranslate != null)
        {
            t.Position = Vec3.SmoothDamp(t.Position, LandingTargetTranslate.Position, ref landingTargetTranslateRef, LandingSmoothTranslateToFirts, 999f, dt);
        }
        else
        {
            if (landingComplete)
                LandingEngine = Mathf.MoveTowards(LandingEngine, landingUpping ? 1f : 0f, LandingSmoothEngineDown * dt);
            if (LandingEngine > 0)
                t.Position += t.Forward * (Math.Clamp(MathF.Abs(currentSpeed), ForwardMax, 99f) * LandingEngine * dt);
        }
        if (!landingComplete && !landingUpping && landingProcess && !Velkars.UI.TextEntry.KeysHeld && EngineInput.GetKeyDown(KeyCode.C))
        {
            SetLandingProcess(LandingMothership, false);
            SetLandingTimeBlock(true);
            return;
        }
        if (LandingTargetTranslate != null && Vector3.Distance(LandingTargetTranslate.Position, t.Position) < LandingAttachDistance)
        {
            Log.Info("Attaching complete");
            LandingTargetTranslate = null;
        }
    }

    private void TiltAero(float distance)
    {
        if (Aero != null)
            Aero.Transform.LocalRotation = Quat.Euler(LandingOrientDefaultX - 20f * Math.Clamp(distance, 0f, 100f) / 100f, 0, 0);
    }

    private void Touchdown()
    {
        Log.Info("Landed!");
        landingComplete = true;
        if (LandingMothership is { } carrier)
        {
            _orient = carrier.Transform.Rotation.EulerAngles();
            Transform.Rotation = carrier.Transform.Rotation;
            Transform.SetParent(carrier.Transform, true);
            carrier.SetLandedShip(this);
        }
        if (LandingCompleteSnd != null)
            PlayAtCamera(LandingCompleteSnd, 0.5f);
        OnLandingComplete();
    }

    /// <summary>Touchdown: full health, every weapon, flare and special weapon reloaded, the landing reward.</summary>
    public void OnLandingComplete()
    {
        if (CameraRig is { } rig)
        {
            rig.GetComponent<CameraAnimationControl>()?.OnLandingEnd();
            rig.AssignLook(Transform);
            rig.FOvSet(rig.cameraFOVDefault * 1.4f);
            ShakeLanding(rig);
            rig.StateMoveEffects(false);
            // Parked: the camera circles the plane, from behind and above, until it takes off.
            rig.StateOrbitCamera(true);
            if (rig.Body.GetComponent<bl_CameraOrbit>() is { } orbit)
            {
                orbit.RotationStart = new Vector3(ParkedOrbitPitch, Transform.EulerAngles.Y, 0);
                orbit.y = orbit.vertical = ParkedOrbitPitch;
                orbit.x = orbit.horizontal = Transform.EulerAngles.Y;
                orbit.Distance = orbit.distance = orbit.DistanceClamp.Y;
            }
        }
        if (_fireable != null)
            _fireable.Repair((int)MathF.Ceiling(_fireable.MaxHealth));
        Vehicle_ReloadAllAmmo();
        Vehicle_ReloadAbility();
        Vehicle_ReloadShipAbility();
        BattleRewards.Current.AddRewardFromSL_ByID(BattleRewards.REWARD_LANDING, null, false, false);
        onRadarStateChanged(false);
    }

    public void OnLandingUp()
    {
        if (CameraRig is { } rig)
        {
            rig.FOvSet(rig.cameraFOVDefault / 1.5f);
            ShakeLanding(rig);
        }
        if (DogfightEnterSnd != null && landingProcess)
            PlayAtCamera(DogfightEnterSnd, 1f);
        StreakCmp?.UseOverheavy();
        Invoke(ReleaseLandingCall, LandingReleaseTime);
        CameraRig?.StateOrbitCamera(false);
        CameraRig?.StateMoveEffects(true);
    }

    /// <summary>Six seconds into the take-off: the plane flies free, keeping the heading it left the deck with.</summary>
    public void ReleaseLanding()
    {
        SetLandingProcess(null, false);
        // The plane keeps its world attitude: the carrier's yaw is part of it once it is detached.
        var euler = Transform.Rotation.EulerAngles();
        _orient = new Vector3(Math.Clamp(Mothership.WrapAngle(euler.X), -PitchLimit, PitchLimit), euler.Y, Mothership.WrapAngle(euler.Z));
        OnLandingEnd();
        onRadarStateChanged(true);
    }

    public void SetLandingTimeBlock(bool useTime)
    {
        landingBlock = true;
        if (useTime)
            Invoke(UnlockLandingBlockCall, LandingBlockTime);
    }

    public void UnlockLandingBlock() => landingBlock = false;

    /// <summary>Parks the plane at once on the carrier's spot (no repair, reward or sound).</summary>
    public void FastLandingToMothership(Mothership mothership, Transform point, bool enableOrbitCamera)
    {
        LandingMothership = mothership;
        LandingTargetAim = mothership.LandingSpot;
        landingProcess = landingComplete = true;
        _ship?.LandingGear(true);
        Transform.Position = point.Position;
        Transform.Rotation = point.Rotation;
        Transform.SetParent(mothership.Transform, true);
        _orient = point.Rotation.EulerAngles();
        if (enableOrbitCamera)
            CameraRig?.StateOrbitCamera(true);
        CameraRig?.StateMoveEffects(false);
        onRadarStateChanged(false);
    }

    /// <summary>A death while landing or parked ends the landing and frees the carrier.</summary>
    public void EndLandingOnDeath()
    {
        if (!GetLanding()) return;
        CancelInvoke(ReleaseLandingCall);
        SetLandingProcess(LandingMothership, false);
    }

    private static void ShakeLanding(CameraControl rig) =>
        rig.CameraShaker?.Shake(CameraShaker.ShakePower.medium, CameraShaker.ShakeTime.medium, CameraShaker.FovPower.none, false);

    private static void PlayAtCamera(AudioClip clip, float volume)
    {
        if (Engine.Rendering.Camera.Main is { } camera)
            AudioSource.PlayClipAtPoint(clip, camera.Transform.Position, volume);
    }
}
