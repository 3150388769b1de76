using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Networking;
using Velkars.Engine.Physics;
using Velkars.Engine.Rendering;
using Velkars.Hud.Instruments;
using Velkars.Menu;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Vehicles;
using Velkars.Weapons.Targeting;

namespace Velkars.Weapons;

/// <summary>
/// The secondary weapon that launches no projectiles: while the pilot holds a target near the sight within
/// range, a press starts a charge; a full charge fires one beam from each pylon, which hits at once for a fixed
/// damage unless an obstacle blocks the line. While charging the laser slows its own aircraft and warns the
/// victim's player (<see cref="LaserNotificator"/>). Other players' copies draw the beams without damage.
/// </summary>
public class LaserWeapon : VehWeapon
{
    public const string MissingShipMessage = "Airplane ship reference in VehShip is MISSING!";
    public const string ObstacleMessage = "LASER DESTROYED FOR OBSTACLE!";
    public const string DamageMessage = "LASER DAMAGE FOR ENEMY!";
    public const string NoBotMessage = "BOT NOT FOUND FOR DAMAGE!";
    public const string StopVictimMessage = "STOP NOTIFICATION FOR VICTIM: ";

    public float _chargeSpeed;
    public float _dischargeSpeed;
    public float _slowCoeff;
    public float _damage;
    public float _targetRange;
    public Color _laserColor = new(1f, 0.2f, 0.15f, 1f);
    public bool _isCharged;
    public float _currentChargeTime;
    public VehicelTargetibles? _currentLaserTarget;
    public float _currentDistance = float.MaxValue;
    public bool _isFireButtonClicked;
    public bool IsReachableTarget;
    public float _laserEffectTime = 1f;
    private KR_Item? _weaponItem;
    public float _shipMaxSpeedBase;
    public float _slowingSpeed = 8f;
    public LaserNotificator? _laserNotificator;
    public Vector3 _lastTargetPoint;
    public int _pilonsUsingAmount = 2;
    public AudioClip? _chargingSound;
    public AudioSource? _laserChargeSource;
    public RoomPlayer? _currentVictim;
    public Transform? _obstacle;
    /// <summary>The sparks shown where a beam hits (the laser has no projectile to take them from).</summary>
    public GameObject? _hitEffect;

    public override GameObject? HitEffect => _hitEffect;

    /// <summary>Raised each frame the charge grows.</summary>
    public event Action OnChargeStarted = () => { };
    /// <summary>Raised each frame the charge is interrupted, and when it completes.</summary>
    public event Action OnChargeStopped = () => { };

    public float ChargeSpeed => _chargeSpeed;
    public float DischargeSpeed => _dischargeSpeed;
    public float SlowCoeff => _slowCoeff;
    public float Damage => _damage;
    public float TargetRange => _targetRange;
    public Color LaserColor => _laserColor;
    public bool IsTargetCatched => _isCharged;
    /// <summary>The charge, 0 to 1 (the HUD's laser gauge).</summary>
    public float CurrentChargeTime => _currentChargeTime;
    public VehicelTargetibles? CurrentLaserTarget => _currentLaserTarget;
    public KR_Item? WeaponItem => _weaponItem ??= GetComponent<KR_Item>();
    public float ShipSpeedByLaserCharge => _shipMaxSpeedBase * _slowCoeff / 10f;
    public float CorrectedSlowCoeff => _slowCoeff / 10f;
    public bool IsHaveTarget => _currentLaserTarget?.TargetObject != null;

    protected override void Awake()
    {
        Classification = WeaponClassification.LASER;
        MaximumOnPilons = _pilonsUsingAmount;
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();
        if (Vehicle != null)
        {
            if (Vehicle._ship != null)
                _shipMaxSpeedBase = Vehicle._ship._shipMetricsSpeedMax;
            else
                Log.Error(MissingShipMessage);
            Vehicle.OnKillAdded += OnVictimKilled;
            Vehicle.OnDeath += OnOwnerDeath;
        }
        _laserChargeSource = GameObject.AddComponent<AudioSource>();
        _laserChargeSource.PlayOnAwake = false;
        _laserChargeSource.Loop = false;
        _laserChargeSource.Clip = _chargingSound;
    }

    protected override void OnDestroy()
    {
        if (Vehicle != null)
        {
            Vehicle.OnKillAdded -= OnVictimKilled;
            Vehicle.OnDeath -= OnOwnerDeath;
        }
        base.OnDestroy();
    }

    private void OnVictimKilled(RoomPlayer? victim)
    {
        if (victim == null) return;
        _currentVictim = victim;
        _laserNotificator?.StopNotification(victim);
        Log.Warning(StopVictimMessage + (victim.NickName ?? "UNKNOWN"));
    }

    private void OnOwnerDeath(VehShip _)
    {
        if (_currentVictim != null)
            _laserNotificator?.StopNotification(_currentVictim);
        _currentVictim = null;
    }

    /// <summary>The trigger: a press on a target in range latches; on a target out of range the HUD says so.</summary>
    public override void Weapon_Fire(bool fire, List<VehicelTargetibles>? targets = null, List<Transform>? firePoints = null)
    {
        base.Weapon_Fire(fire, targets, firePoints);
        if (!fire) return;
        UpdateTarget();
        if (!IsHaveTarget) return;
        if (IsReachableTarget)
            _isFireButtonClicked = true;
        else
            ShowOutOfRange();
    }

    private void ShowOutOfRange()
    {
        if (Vehicle == null || !Vehicle._isGlobalPlayer) return;
        var hud = FindObjectOfType<UiPlayerAcircrafthud>();
        hud?.OutOfRangeDialog?.ShowNotification();
    }

    public override void ReloadCalculate()
    {
        if (_reloadTime > _reloadTimeMax)
        {
            if (_isFireButtonClicked) _fireProcess = true;
            return;
        }
        _isFireButtonClicked = false;
        _reloadTime += Time.DeltaTime;
        _reloadPrecent = _reloadTimeMax > 0 ? _reloadTime / _reloadTimeMax : 1f;
    }

    public override void HandleFireProcess()
    {
        CalculateCharge(Time.DeltaTime);
        if (_isCharged)
            Weapon_Lauch(true);
        SetSpeedByFireProcess(Time.DeltaTime);
    }

    public override void Weapon_OverheatUpdate() { }

    private void UpdateTarget()
    {
        _currentLaserTarget = Vehicle != null ? GetTarget() : null;
        float distance = _currentLaserTarget != null ? _currentLaserTarget._distanceToTarget : float.MaxValue;
        if (_currentLaserTarget?.TargetObject is { } go && distance <= 0f)
            distance = Vector3.Distance(go.Transform.Position, Transform.Position);
        _currentDistance = distance;
        IsReachableTarget = distance <= _targetRange;
    }

    /// <summary>One frame of the charge: grows on a target in range while the press is latched, drains otherwise.</summary>
    public void CalculateCharge(float dt)
    {
        UpdateTarget();
        if (!_isFireButtonClicked || !_fireProcess)
            _currentChargeTime = Math.Clamp(_currentChargeTime - dt * _dischargeSpeed, 0f, 1f);
        if (!_isFireButtonClicked)
        {
            _fireProcess = false;
            return;
        }
        if (!_fireProcess)
        {
            _isCharged = false;
            return;
        }
        bool alive = Vehicle != null && Vehicle.IsAlive();
        var targetGo = _currentLaserTarget?.TargetObject;
        if (targetGo != null && IsReachableTarget && alive)
        {
            _lastTargetPoint = targetGo.Transform.Position;
            OnChargeStarted();
            if (targetGo.GetComponent<NetworkView>() is { } view && view.Owner is { } victim)
            {
                _currentVictim = victim;
                _laserNotificator?.ShowNotification(victim);
            }
            _currentChargeTime += dt * _chargeSpeed;
            if (_laserChargeSource != null && _isGlobalPlayer && _chargingSound != null && !_laserChargeSource.IsPlaying)
                _laserChargeSource.Play();
        }
        else
        {
            if (_currentVictim != null)
                _laserNotificator?.StopNotification(_currentVictim);
            _currentChargeTime -= dt * _dischargeSpeed;
            OnChargeStopped();
        }
        if (targetGo == null)
            _isFireButtonClicked = false;
        _currentChargeTime = Math.Clamp(_currentChargeTime, 0f, 1f);
        if (_currentChargeTime >= 1f && targetGo != null)
        {
            _isCharged = true;
            if (_currentVictim != null)
                _laserNotificator?.StopNotification(_currentVictim);
            _currentChargeTime = 0f;
            _currentVictim = null;
            OnChargeStopped();
        }
    }

    /// <summary>While charging on a target in range the throttle is pulled toward the slow-down level.</summary>
    public void SetSpeedByFireProcess(float dt)
    {
        if (Vehicle == null || !IsHaveTarget || !_fireProcess || !IsReachableTarget) return;
        Vehicle._forwardSpeed = Mathf.Lerp(Vehicle._forwardSpeed, _slowCoeff / 10f, _slowingSpeed * dt);
    }

    /// <summary>One beam volley at the current target: at the obstacle without damage, else on the target with it.</summary>
    public override void Weapon_Lauch(bool playSound)
    {
        var record = _currentLaserTarget;
        var targetGo = record?.TargetObject;
        if (targetGo == null) return;
        FindObstacle(targetGo);
        if (_obstacle != null)
        {
            CreateLaserEffect(null);
            Log.Info(ObstacleMessage);
        }
        else
        {
            CreateLaserEffect(targetGo.Transform);
            SendDamageToTarget(targetGo);
            Log.Info(DamageMessage);
        }
        _isFireButtonClicked = false;
        _isCharged = false;
        Weapon_LauchStop();
        if (Vehicle != null)
            LaunchNotice?.Invoke(this, record);
        RaiseWeaponFired();
        if (playSound) FireSound();
    }

    /// <summary>A remote copy's volley after its owner fired: the same beams and obstacle rule, no damage or sound.</summary>
    public override void Weapon_ForceLauch(GameObject? targetGo)
    {
        if (targetGo == null) return;
        FindObstacle(targetGo);
        CreateLaserEffect(_obstacle != null ? null : targetGo.Transform);
    }

    public void TryLaunch()
    {
        if (_isCharged) Weapon_Lauch(true);
    }

    /// <summary>The line from the weapon to the target: the nearest solid collider of another object is the obstacle.</summary>
    private void FindObstacle(GameObject targetGo)
    {
        _obstacle = null;
        var targetRoot = targetGo.Transform.Root;
        var ownRoot = Transform.Root;
        foreach (var hit in Physics.LinecastAll(Transform.Position, targetGo.Transform.Position, LayerMaskUtils.AllButWaterMask, QueryTriggerInteraction.Ignore))
        {
            var t = hit.Transform;
            if (t == null || ReferenceEquals(t.Root, targetRoot) || ReferenceEquals(t.Root, ownRoot)) continue;
            _obstacle = t;
            _lastTargetPoint = hit.Point;
            return;
        }
    }

    /// <summary>One beam per used pylon with a model, toward <paramref name="target"/> or the last target point.</summary>
    public void CreateLaserEffect(Transform? target)
    {
        if (_WeaponFireEffect == null) return;
        foreach (var pilon in MainPilons)
        {
            if (!EngineObject.IsValid(pilon) || pilon.WeapoonPilonProjectile.Count == 0 || pilon.WeapoonPilonProjectile[0].Mesh is not { } mesh) continue;
            var beam = Instantiate(_WeaponFireEffect, mesh.Position, mesh.Rotation, Transform);
            beam.SetActive(true);
            if (beam.GetComponent<LaserEffect>() is { } effect)
            {
                if (target != null)
                    effect.ShowLaser(_laserColor, target);
                else
                {
                    effect.ShowLaser(_laserColor, _lastTargetPoint);
                    _obstacle = null;
                }
            }
            Destroy(beam, _laserEffectTime);
        }
    }

    /// <summary>The damage of one volley, once: through the network for vehicles, "AddDamage" for other objects.</summary>
    public void SendDamageToTarget(GameObject targetGo)
    {
        string itemName = WeaponItem?.GetItemName() ?? "";
        if (targetGo.GetComponent<NetworkView>() != null && Vehicle != null)
        {
            Vehicle.NetworkDamageHim(targetGo, _damage, itemName, targetGo.Transform.Position);
            return;
        }
        if (targetGo.GetComponent<FireableObjects>() == null)
        {
            Log.Error(NoBotMessage);
            return;
        }
        targetGo.SendMessage("AddDamage", new FireableObjects.DamageOptions(_damage, itemName));
    }

    public override void FireSound()
    {
        if (_fireSound == null || _fireSoundType != FireSoundType.SINGLE || !_isGlobalPlayer) return;
        var camera = Camera.Main;
        if (camera != null)
            AudioSource.PlayClipAtPoint(_fireSound, camera.Transform.Position, 1f);
    }

    public override void CreatePilons()
    {
        MaximumOnPilons = _pilonsUsingAmount;
        base.CreatePilons();
    }

    /// <summary>The laser's numbers from its definitions row; the vehicle's root gets the warning carrier.</summary>
    public override void LoadSettings(string? weaponId, int weaponLevel, string? materialId, int materialLevel)
    {
        Classification = WeaponClassification.LASER;
        _weaponInfo = GetInfoByIdAndLevel(weaponId, weaponLevel);
        if (_weaponInfo is not LaserInfo info)
        {
            DevLog.LogError($"Cant load settings because weapon info is null, id: {weaponId} level: {weaponLevel}");
            return;
        }
        SetUpMaterial(materialId, materialLevel);
        _damage = info.dmg * dmgMultiplier;
        _reloadTimeMax = info.reloadTime;
        _chargeSpeed = info.chargeSpeed;
        _dischargeSpeed = info.dischargeSpeed;
        _slowCoeff = info.slowCoeff;
        _targetRange = info.targetRange;
        // The laser reaches as far as it charges (bots and the autopilot press it within this range).
        _fireRange = _targetRange;
        if (ColorUnitls.HexToColor(info.colorHex, out var color))
            _laserColor = color;
        if (Vehicle != null)
        {
            var root = Vehicle.Transform.Root.GameObject;
            _laserNotificator = root.GetComponent<LaserNotificator>() ?? root.AddComponent<LaserNotificator>();
            _laserNotificator.Initialize(Vehicle);
        }
        itemId = weaponId!;
        level = weaponLevel;
        RaiseParametersChanged(ItemClass.SECONDARYWEAPON, weaponId!);
    }
}
