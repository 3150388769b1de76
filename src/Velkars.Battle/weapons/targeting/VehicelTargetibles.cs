using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Vehicles;

namespace Velkars.Weapons.Targeting;

/// <summary>
/// A lock-on record: one owner's progress of locking onto one target. The progress grows by
/// <see cref="LockSpeed"/> × 100 per second while the owner keeps updating it, so a lock completes after
/// 1 / (100 × LockSpeed) s; a lock speed of 0 never locks.
/// </summary>
public class VehicelTargetibles
{
    private const float LockRoundingTolerance = 1e-4f;

    public VehShip? _owner;
    public Targetable? target;
    public bool locked;
    public float _lockProcessRef;
    public float _distanceDot;
    public float _distanceToTarget;
    public float lockProcess;
    public float LockProcessSmooth;
    public float LockSpeed;
    public float _targetHLightning;

    /// <summary>Raised on the owner's side when the lock completes (the vehicle's contact sound).</summary>
    private static readonly WorldLocal<Action<VehShip>?> OnOwnerLockedSlot = new(static () => default!, heldByHost: true);
    public static event Action<VehShip>? OnOwnerLocked { add => OnOwnerLockedSlot.Value += value; remove => OnOwnerLockedSlot.Value -= value; }

    public VehicelTargetibles(VehShip? owner, Targetable? target, float lockSpeed)
    {
        _owner = owner;
        this.target = target;
        LockSpeed = lockSpeed;
    }

    /// <summary>A record without target control behind it: <paramref name="go"/>, already locked.</summary>
    public static VehicelTargetibles? ForObject(GameObject? go)
    {
        if (!EngineObject.IsValid(go)) return null;
        var record = new VehicelTargetibles(null, go.GetComponent<Targetable>(), 1f) { _fallbackObject = go };
        record.locked = true;
        return record;
    }

    private GameObject? _fallbackObject;

    /// <summary>The target's object while it exists.</summary>
    public GameObject? TargetObject =>
        EngineObject.IsValid(target) ? target.GameObject : EngineObject.IsValid(_fallbackObject) ? _fallbackObject : null;

    public bool Locked
    {
        get => locked;
        set => locked = value;
    }

    /// <summary>The progress 0..1; reaching 1 completes the lock once, tells the owner and lights the highlight.</summary>
    public float LockProcess
    {
        get => lockProcess;
        set
        {
            // Progress summed over frames may fall a rounding step short of 1; that counts as complete.
            lockProcess = value >= 1f - LockRoundingTolerance ? 1f : Math.Clamp(value, 0f, 1f);
            if (lockProcess >= 1f && !locked)
            {
                locked = true;
                if (_owner != null) OnOwnerLockedSlot.Value?.Invoke(_owner);
                _targetHLightning = 1f;
            }
        }
    }

    public float GetLockProcent() => lockProcess;
    public float GetLockProcentSmoothed() => LockProcessSmooth;
    public bool GetLockedStatus() => locked;
    public float GetTargetHighlight() => _targetHLightning;

    /// <summary>One frame of the owner's target update.</summary>
    public void Update() => Update(Time.DeltaTime);

    /// <summary>One update of <paramref name="dt"/> seconds.</summary>
    public void Update(float dt)
    {
        LockProcessSmooth = Mathf.SmoothDamp(LockProcessSmooth, lockProcess, ref _lockProcessRef, LockSpeed * 10f, float.PositiveInfinity, dt);
        if (!locked)
            LockProcess = lockProcess + LockSpeed * 100f * dt;
        else if (_targetHLightning > 0)
            _targetHLightning -= 5f * dt;
    }
}

/// <summary>What a target is: only ENEMY targets are locked on.</summary>
public enum TargetibleType
{
    ENEMY = 0,
    NAVPOINT = 1,
}
