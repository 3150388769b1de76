using System.Numerics;
using Velkars.Engine.Animation;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Networking;

namespace Velkars.Vehicles;

/// <summary>
/// The plane's arcade flight: a few smoothed levels (throttle, afterburner, slide, stick deflection) turn the
/// control fields into pitch, yaw and bank and a displacement per frame; rolls, speed and altitude readings,
/// engine sound and afterburner effects.
/// </summary>
public partial class VehShip
{
    public const string AeroRollCall = "Vehicle_AeroRoll_MP";
    public const string RollRightClip = "RollRight";
    public const string RollLeftClip = "RollLeft";
    public const string BackSideClip = "BackSide";
    /// <summary>Seconds between two roll requests.</summary>
    public const float AeroRollInterval = 2f;
    public const float PitchLimit = 85f;
    /// <summary>At or below this altitude the pull-up warning is given.</summary>
    public const float LowAltitude = 20f;

    public float _aimHoldPower = 1f;
    /// <summary>The aim assist's pull on pitch (x) and yaw (y), degrees per second.</summary>
    public Vector3 _aimingControlVector3;
    public bool _vehicleDreif;
    public bool usedPushpoit;
    public bool lastAltitudeStatus;
    public AudioSource? _engineSound, _forsageSound;
    public AudioClip?[] _OverPowerSound = [];
    public AudioClip?[] _radioSound = [];
    public float _radioSoundTime;
    public EffectStreak? StreakCmp;
    public float _yawRef, _pitchRef, _bankRef;
    /// <summary>Written false by the pilot each frame (the stick steers, not the autopilot).</summary>
    public bool CenterFlying;
    /// <summary>Landing state the HUD shows buttons for (written by the landing work).</summary>
    public bool _landingDetected, LandingInForsageDetected, _landingPresed;
    /// <summary>The locked target is within the primary weapon's range (written by target control).</summary>
    public bool InFireRange;

    /// <summary>A target is locked (target control keeps <see cref="_vehicleTarget"/>).</summary>
    public bool AnyTargetLocked => _vehicleTarget != null;

    /// <summary>The plane is coming in to land on a flying fortress.</summary>
    public bool GetLandingProcess() => landingProcess;

    /// <summary>The battle HUD bound to this vehicle (the local player's only), or none.</summary>
    [NonSerialized] public Velkars.Hud.HudSystemController? HudSystem;

    /// <summary>The low-altitude warning was raised (the cockpit voice plays "pull up" twice).</summary>
    public event Action onLowAltitude = delegate { };

    // ---- readings ---------------------------------------------------------------------------------------------

    private float ForwardMax => _ship != null ? _ship.prop_forwardMax : 0f;
    private float ForsageMax => _ship != null ? _ship.prop_forsageMax : 0f;

    /// <summary>Metres per second: throttle × cruise maximum + afterburner × afterburner maximum.</summary>
    public float currentSpeed => _forwardSpeed * ForwardMax + _forsageSpeed * ForsageMax;
    public float noForsageSpeed => _forwardSpeed * ForwardMax;
    public int GetSpeed() => landingComplete ? 0 : (int)MathF.Round(currentSpeed, MidpointRounding.ToEven);
    public float GetRealSpeed() => _realVelocity.Length();
    public Vector3 GetRealVelocity() => _realVelocity;
    public float GetVehicleAX() => _orient.Z;

    /// <summary>The speed the HUD shows: (afterburner × 0.7 + throttle × 0.3) × the airframe's shown maximum, rounded.</summary>
    public virtual void CalculateVehicleSpeedInMetrics()
    {
        float max = _ship != null ? _ship._shipMetricsSpeedMax : 0f;
        SetDisplayedSpeed((int)MathF.Round((_forsageSpeed * 0.7f + _forwardSpeed * 0.3f) * max, MidpointRounding.ToEven));
    }

    /// <summary>The altitude, whose whole metres are stored in <see cref="vehHeight"/> (raising <see cref="onHeightChanged"/>).</summary>
    public float UpdateVehicleHeight()
    {
        float height = GetVehicleHeight();
        SetDisplayedHeight((int)MathF.Truncate(height));
        return height;
    }

    // ---- control -------------------------------------------------------------------------------------------

    public void Vehicle_Control_Forsage(int state)
    {
        if (control_chatBlock) return;
        if (state != _controlMoveForsage)
            Vehicle_Sound_OverPower(state);
        _controlMoveForsage = state;
    }

    public void SetChatBlock(bool block) => control_chatBlock = block;
    public void SetStunStatus(bool stunned) => _vehicleDreif = stunned;
    public void Vehicle_SetCantHit(bool cantHit) => _fireable?.SetCanHit(cantHit);

    public void Vehicle_FlushInput()
    {
        _controlMoveForward = 0;
        _controlCameraView = 0;
        _controlMoveForsage = 0;
        _controlMoveRLStraif = 0;
        _controlRollStates = 0;
        AutoTurnAroundPending = false;
        Vehicle_FlushWeapons();
        _controlAbilityUse = false;
    }

    public void Vehicle_FlushWeapons()
    {
        _controlFirePrimary = false;
        _controlFireSecodary = false;
        _controlSpecialWeapon = false;
    }

    /// <summary>The wobble of the bank at game time <paramref name="t"/>: −10·sin 2t − 7·cos t, ×50 while stunned.</summary>
    public static float BankWobble(float t, bool stunned)
    {
        float w = -10f * MathF.Sin(2f * t) - 7f * MathF.Cos(t);
        return stunned ? w * 50f : w;
    }

    /// <summary>The control step: throttle, afterburner, slide, steering, banking and roll commands.</summary>
    protected virtual void Vehicle_Control()
    {
        float dt = Time.DeltaTime;
        if (_ship != null && !_isNetPlayer)
        {
            if (control_chatBlock)
                Vehicle_FlushInput();
            bool slow = _controlMoveForward == 1;
            float floor = slow ? _ship.prop_forwardMin : _ship.prop_forwardMed;
            float target = Math.Clamp(_controlMoveForsage, floor, 1f);
            float time = (slow ? 2f : 1f) * _vehicleForwardSpeedSmooth * dt;
            _forwardSpeed = Mathf.SmoothDamp(_forwardSpeed, target, ref _forwardSpeedSmoothRef, time, float.PositiveInfinity, dt);
            _forsageSpeed = Mathf.SmoothDamp(_forsageSpeed, _controlMoveForsage, ref _forsageSpeedSmoothRef, _vehicleForsageSpeedSmooth * 0.01f, 999f, dt);
            _rlstraifSpeed = Mathf.SmoothDamp(_rlstraifSpeed, _controlMoveRLStraif, ref _rlstraifSpeedSmoothRef, _ship.prop_rlStrailSmooth * 0.01f, 999f, dt);
            if (landingProcess)
                return;
            if (_switchControlTimer > 0 || _aero_BackSide)
                _switchControlTimer -= dt;
            else
                Steer(dt);
        }
        if (_controlRollStates != 0 && Time.Now - lastAeroRoll >= AeroRollInterval && isCheckingAnimation
            && AeroAnimation is { } animation)
        {
            if (!animation.IsPlaying)
                Vehicle_AeroRoll(_controlRollStates);
            if (ClearInput)
            {
                _controlRollStates = 0;
                AutoTurnAroundPending = false;
            }
        }
    }

    private void Steer(float dt)
    {
        var ship = _ship!;
        float x = _controlOrientX, y = _controlOrientY, f = _forwardSpeed, s = ship.prop_orientSMax;
        if (cameraOrientEnabled[0]) // free look: the bank decays and the stick does not steer
        {
            _orient.Z *= 0.9f;
        }
        else
        {
            float t = _vehicleOrientSpeedSmooth * 0.018f;
            float pitchStep = Mathf.SmoothDamp(0f, y * s + y * s * 0.5f * (1f - f), ref _pitchRef, t, 999f, dt);
            float yawStep = Mathf.SmoothDamp(0f, x * s + x * s * 0.5f * (1f - f), ref _yawRef, t, 999f, dt);
            _orient.X = Math.Clamp(_orient.X + pitchStep, -PitchLimit, PitchLimit);
            _orient.Y += yawStep;
            float p = _forwardSpeed * 0.5f + _forsageSpeed * 0.5f;
            float w = BankWobble(Time.Now, _vehicleDreif);
            _orient.Z = Mathf.SmoothDamp(_orient.Z, p * w - p * (ship.prop_angleZMax * x), ref _bankRef, ship.prop_angleZSmooth * 0.01f, 999f, dt);
            _orient.X += _aimingControlVector3.X * _aimHoldPower * dt;
            _orient.Y += _aimingControlVector3.Y * _aimHoldPower * dt;
        }
        _orientAX = Mathf.SmoothDamp(_orientAX, MathF.Abs(y * 0.5f) + MathF.Abs(x * 0.5f), ref _orientAX_ref, 0.05f, 999f, dt);
        _orientAXInverse = Mathf.SmoothDamp(_orientAXInverse, y * 0.5f + x * 0.5f, ref _orientAXInverse_ref, 0.05f, 999f, dt);
        if (_orientAX > 0.6f && _forsageSpeed > 0.5f && !usedPushpoit)
        {
            ship.UsePushPoint();
            StreakCmp?.UseOverheavy();
            usedPushpoit = true;
            _controlRollStates = x > 0 ? -1 : 1;
        }
        else if (_forsageSpeed < 0.1f)
        {
            usedPushpoit = false;
        }
    }

    /// <summary>The movement step: forward by the current speed, sideways by the slide, then the attitude.</summary>
    protected virtual void Vehicle_Forces()
    {
        if (_ship == null)
            return;
        if (landingProcess)
        {
            UpdateLanding();
            return;
        }
        float dt = Time.DeltaTime;
        if (cameraControl == null) // no camera rig (bots): never banks
            _orient.Z = 0;
        var t = Transform;
        var from = t.Position;
        var to = from + t.Forward * (currentSpeed * dt) + t.Right * (_rlstraifSpeed * _ship.prop_rlStrailMax * dt);
        t.LocalRotation = Quat.Euler(_orient.X, _orient.Y, _orient.Z);
        MoveOrStopAtGround(from, to);
    }

    /// <summary>The altitude step of the local vehicle: kamikaze damage below ground, the low-altitude warning.</summary>
    public virtual void UpdateAltitude()
    {
        if (landingProcess || landingUpping || landingComplete)
            return;
        float height = UpdateVehicleHeight();
        if (height < 0)
        {
            if (_fireable != null)
                NetworkDamageHim(GameObject, _fireable.MaxHealth * 2f, VehShipCollision.KamikazeWeapon, Transform.Position);
            if (EffectImpact != null)
                Instantiate(EffectImpact, Transform.Position, Transform.Rotation, Transform);
            return;
        }
        bool low = height <= LowAltitude;
        if (low == lastAltitudeStatus)
            return;
        lastAltitudeStatus = low;
        if (low)
        {
            // Asked twice: the second is dropped while the first is queued.
            QueueVoice(AircraftVoiceComputer.VOICE_PULL_UP);
            QueueVoice(AircraftVoiceComputer.VOICE_PULL_UP);
            onLowAltitude();
        }
    }

    // ---- rolls --------------------------------------------------------------------------------------------

    private Animation? AeroAnimation => Aero != null ? Aero.GetComponent<Animation>() : null;

    /// <summary>Asks for a roll (−1 right, 1 left, 2 turn back); the local vehicle sends it to every copy.</summary>
    public void Vehicle_AeroRoll(int state)
    {
        if (state == 2 && !_applyMovement && !(_ship != null && _ship.GetFastback()))
            return;
        lastAeroRoll = Time.Now;
        if (View is { } view && view.Session != null && !IsAIPlayer())
            view.Rpc(AeroRollCall, RpcTarget.All, state);
        else
            Vehicle_AeroRoll_MP(state);
    }

    /// <summary>The roll itself, on every copy: side rolls halve incoming damage until the animation ends.</summary>
    [RemoteCall]
    public void Vehicle_AeroRoll_MP(int state)
    {
        var animation = AeroAnimation;
        if (state == 0 || animation == null || animation.IsPlaying)
            return;
        switch (state)
        {
            case -1:
                animation.Play(RollRightClip);
                _aero_Roll = true;
                Vehicle_SetCantHit(true);
                break;
            case 1:
                animation.Play(RollLeftClip);
                _aero_Roll = true;
                Vehicle_SetCantHit(true);
                break;
            case 2:
                animation.Play(BackSideClip);
                _aero_BackSide = true;
                if (_isGlobalPlayer)
                {
                    CameraRig?.SetLookAt(ViewAnchor(ViewChase), Frontal != null ? Frontal.Transform : null, 100f - currentSpeed);
                    _ship?.UsePushPoint();
                }
                break;
        }
        if (_isGlobalPlayer && StreakCmp != null)
        {
            StreakCmp.ChangeStage(1, true);
            Vehicle_Sound_OverPower(-1);
            if (Aero != null) Aero.Transform.LocalScale = Vector3.One;
        }
        StartRoutine(FinishRoll(state));
    }

    private System.Collections.IEnumerator FinishRoll(int state)
    {
        while (true)
        {
            if (Aero == null) yield break;
            if (AeroAnimation is not { IsPlaying: true }) break;
            yield return new WaitForEndOfFrame();
        }
        if (state is -1 or 1)
        {
            Vehicle_SetCantHit(false);
            _aero_Roll = false;
        }
        else if (state == 2)
        {
            if (_isGlobalPlayer)
            {
                _orient.X = -_orient.X;
                _orient.Y += 180f;
                CameraRig?.SetLookAt(Frontal != null ? Frontal.Transform : null, ViewAnchor(ViewChase), 10f);
            }
            _aero_BackSide = false;
        }
        _controlRollStates = 0;
    }

    /// <summary>The three roll clips of an airframe holder: a full turn about the nose each way, and a half loop with a half roll.</summary>
    public static Animation AddRollClips(GameObject aero, float seconds = 1f)
    {
        var animation = aero.GetComponent<Animation>() ?? aero.AddComponent<Animation>();
        animation.PlayAutomatically = false;
        AnimationClip Clip(string name, string property, float to)
        {
            var clip = new AnimationClip(name);
            clip.SetCurve("", typeof(Transform), property, AnimationCurve.EaseInOut(0, 0, seconds, to));
            return clip;
        }
        animation.AddClip(Clip(RollRightClip, "localEulerAngles.z", 360f));
        animation.AddClip(Clip(RollLeftClip, "localEulerAngles.z", -360f));
        animation.AddClip(Clip(BackSideClip, "localEulerAngles.x", -180f));
        return animation;
    }

    // ---- sounds and effects ---------------------------------------------------------------------------------

    public void Vehicle_StreakFxEnable(bool enable) => StreakCmp?.SetSereakActive(enable);
    public void Vehicle_UseStreakStage() => StreakCmp?.ChangeStage(1, false);

    /// <summary>Plays the afterburner clip of a stage (−1: a random one) at the vehicle.</summary>
    public void Vehicle_Sound_OverPower(int index)
    {
        if (_OverPowerSound.Length == 0) return;
        if (index == -1) index = EngineRandom.Range(0, _OverPowerSound.Length);
        if ((uint)index >= (uint)_OverPowerSound.Length)
        {
            Log.Error($"No afterburner sound for stage {index} on {Name}");
            return;
        }
        PlayAt(_OverPowerSound[index], 0.4f);
    }

    private void PlayAt(AudioClip? clip, float volume)
    {
        if (clip != null)
            AudioSource.PlayClipAtPoint(clip, Transform.Position, volume);
    }

    [NonSerialized] private bool _distortShown;

    protected virtual void Vehicle_FX_Update()
    {
        if (StreakCmp == null) return;
        if (!_distortShown)
        {
            // The local player's own plane shows its heat shimmer (the others keep theirs hidden).
            _distortShown = true;
            foreach (var distort in StreakCmp.Distort)
                distort?.SetActive(true);
        }
        StreakCmp._force = _forwardSpeed + _forsageSpeed;
        StreakCmp.ChangeStage(_controlMoveForsage, true);
        StreakCmp.SetEngineRoll(_controlOrientY * 10f * _forsageSpeed, _forsageSpeed * (_controlOrientX * -10f));
        StreakCmp.SetForces(_forsageSpeed);
    }

    protected virtual void Vehicle_Sound_Control()
    {
        if (!_AudioSoundEnable) return;
        if (_engineSound != null)
        {
            _engineSound.Volume = _orientAX * 2f + 0.1f;
            if (_forsageSound != null) _forsageSound.Volume = _forsageSpeed;
        }
        _radioSoundTime += Time.DeltaTime;
        if (_radioSoundTime > 8f)
        {
            _radioSoundTime = 0;
            if (_radioSound.Length > 0)
                PlayAt(_radioSound[EngineRandom.Range(0, _radioSound.Length)], 1f);
        }
    }
}
