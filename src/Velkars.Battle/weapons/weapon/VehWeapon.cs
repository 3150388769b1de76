using System.Numerics;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Menu;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Vehicles;
using Velkars.Vehicles.Cameras;
using Velkars.Weapons.Projectiles;
using Velkars.Weapons.Targeting;
using Velkars.Links;

namespace Velkars.Weapons;

/// <summary>
/// A weapon slot of a vehicle or turret (gun or missile launcher). Each frame it turns the trigger state into
/// salvos of projectiles launched from its fire points (the pylons on the airframe when it has a pylon
/// template), keeps the reload between salvos, the ammunition and the overheat of guns, plays the fire and
/// empty sounds and shows the muzzle effects. Another player's copy launches the same missiles when the owner's
/// client announces a launch.
/// </summary>
public partial class VehWeapon : Behaviour
{
    public enum FireSoundType { SINGLE = 0, LOOP = 1 }
    public enum TargetibleSimultaneouslyMode { ORDERED = 0, ALL = 1 }

    public const int _maxBurstIndex = 100;
    /// <summary>Metres from the local player beyond which other vehicles' weapons launch nothing.</summary>
    public const float _distanceLimit = 1000f;

    // ---- template values ------------------------------------------------------------------------------------
    public TargetibleSimultaneouslyMode TargetibleSimultaneously = TargetibleSimultaneouslyMode.ORDERED;
    public string DispnayName = "";
    public WeaponClassification Classification = WeaponClassification.PRIMARY;
    public int TargetCountMax = 1;
    public float TargetingDelay = 1f;
    /// <summary>Root of the visible weapon model, hidden when the airframe shows its own guns.</summary>
    public GameObject? WeaponMesh;
    public GameObject? Pilon;
    public int MaximumOnPilons = -1;
    public List<WeaponPilon> MainPilons = new();
    public int projectileOnPilons;
    public VehShip? Vehicle;
    public Transform? VehicleTransform;
    public bool _isGlobalPlayer;
    public bool _isActive = true;
    public bool _isSomeDisabled;
    public GameObject? WeaponBullet;
    public GameObject? _WeaponFireEffect, _WeaponCaseEffect, _WeaponOverheatEffect;
    public WeaponEffect? _weaponFireEffect, _weaponCaseEffect, _weaponOverheatEffect;
    public List<Transform>? _overridedFirePosition;
    public Transform[] FirePoints = [];
    public bool _openFire;
    public float[] _bulletDamage = [20f, 20f];
    public int _fireCurrentWeapon;
    public int _lauchCnt = 1;
    public int _lauchBurstCnt = 1;
    public int _lauchCurrentCnt;
    public float _lauchDelayMax;
    public float _lauchDelay;
    public float _reloadTimeMax = 0.2f;
    public float _reloadTime;
    public float _reloadPrecent;
    public bool _ammoUse;
    public int _ammoMax = 100;
    public int _ammoSpendMultiply = 1;
    public int _ammo;
    public bool _overheatUse;
    public float _overheatPerShop = 0.03f;
    public float _overheat;
    public float _overheatCullingDelayMax = 1f;
    public float _overheatCulling = 0.1f;
    public float _overheatCul;
    public bool _fireProcess;
    public float _fireRange;
    public List<VehicelTargetibles> VehicleTargets = new();
    public List<VehicelTargetibles> TargetsInSingleLaunch = new();
    public bool _optimized = true;
    public bool _fireSoundPlaying;
    public FireSoundType _fireSoundType = FireSoundType.SINGLE;
    public AudioClip? _fireSound, _emptySound;
    public CameraShaker.ShakePower _cameraShakePower = CameraShaker.ShakePower.low;
    public CameraShaker.ShakeTime _cameraShakeTime = CameraShaker.ShakeTime.low;
    public CameraShaker.FovPower _cameraFovPower = CameraShaker.FovPower.low;
    public WeapBullet? _weapBullet;
    public AudioSource? _audioSource;
    public Camera? _mainCamera;
    public Info? _weaponInfo;
    public bool _canSound;
    public float dmgMultiplier = 1f;
    public List<WeapBullet>[] _burstsBuffer = [];
    public int _burstIndex;
    public int lastPilonFireIndex;
    public bool _overheaded;

    /// <summary>Raised for each projectile of a launch made by this weapon (remote launches raise nothing).</summary>
    public event Action? OnWeaponFired;
    /// <summary>Raised after settings load with the weapon's class and id.</summary>
    public event Action<ItemClass, string>? onParameteresChanged;

    /// <summary>The effect shown where this weapon hits: its projectile's end effect.</summary>
    public virtual GameObject? HitEffect => WeaponBullet?.GetComponent<WeapBullet>()?._BulletEndEffect;

    /// <summary>Raises <see cref="OnWeaponFired"/> for a launch made by a derived weapon.</summary>
    protected void RaiseWeaponFired() => OnWeaponFired?.Invoke();

    /// <summary>Raises <see cref="onParameteresChanged"/> after a derived weapon's settings load.</summary>
    protected void RaiseParametersChanged(ItemClass itemClass, string id) => onParameteresChanged?.Invoke(itemClass, id);

    /// <summary>The weapon's item id and level of the last settings load.</summary>
    public string itemId = "";
    public int level;

    /// <summary>
    /// Announces a launch of this weapon to the other copies of the vehicle; set by the vehicle's relay when
    /// the weapon starts (the local player's launches go to the other players).
    /// </summary>
    public Action<VehWeapon, VehicelTargetibles?>? LaunchNotice;

    /// <summary>Chooses the record nearest the sight; by default the vehicle's current target object.</summary>
    public Func<VehShip, VehicelTargetibles?>? SightTarget;

    // ---- readers used by the vehicle, the HUD and bots ------------------------------------------------------
    public float fireRange => _fireRange;
    public float overheatState => _overheat;
    public bool overheated => _overheaded;
    public int ammo => _ammo;
    public float reloading => _reloadPrecent;
    public float damageFactor => dmgMultiplier;
    public float dmg0 => _bulletDamage[0];
    public float dmg1 => _bulletDamage[1];
    public float GetTargetingDelay() => TargetingDelay;
    public float GetWeaponOverheat() => _overheat;
    public bool GetWeaponOverheatState() => _overheaded;
    public float Weapon_GetFireRange() => _fireRange;
    public int Weapon_GetAmmoCnt() => _ammo;
    public float GetReloadPrecent() => _reloadPrecent;
    public int GetTargetMultiplyCount() => TargetCountMax;
    public Ship? Ship => Vehicle?._ship;
    public bool Weapon_AmmoSet() => _ammo > 0 || !_ammoUse;
    public bool WeaponOverheatState() => _overheaded && _isGlobalPlayer;
    /// <summary>The local player's vehicle: the player whose launches are always made.</summary>
    private static VehShip? LocalPlayer => EngineObject.IsValid(VehShip.GlobalPlayer) ? VehShip.GlobalPlayer : null;

    protected override void Awake()
    {
        _weaponFireEffect = new WeaponEffect(_WeaponFireEffect);
        _weaponCaseEffect = new WeaponEffect(_WeaponCaseEffect);
        _weaponOverheatEffect = new WeaponEffect(_WeaponOverheatEffect);
        if (WeaponBullet != null)
            _weapBullet = WeaponBullet.GetComponent<WeapBullet>();
        _audioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        _burstsBuffer = new List<WeapBullet>[_maxBurstIndex];
        for (int i = 0; i < _maxBurstIndex; i++)
            _burstsBuffer[i] = new List<WeapBullet>(Math.Max(1, _lauchBurstCnt));
    }

    protected override void Start()
    {
        ReloadPilons();
        if (Vehicle != null)
        {
            _isGlobalPlayer = Vehicle._isGlobalPlayer;
            WeaponLaunchRelay.Attach(this);
            VehicleTargetControl.Attach(Vehicle);
        }
        Weapon_CalculateFireRange();
        Weapon_LauchStop();
        _overheaded = false;
        _overheat = 0;
        _reloadTime = _reloadTimeMax;
        _ammo = _ammoMax;
        ReloadPilonsAmmo();
        OnAmmoCountChange();
        if (_fireSoundType == FireSoundType.LOOP && _audioSource != null)
        {
            _audioSource.Volume = 0.8f;
            _audioSource.Clip = _fireSound;
            _audioSource.Loop = true;
        }
    }

    protected override void Update()
    {
        if (Vehicle != null && Vehicle._isGlobalPlayer && _audioSource != null && _fireSoundType == FireSoundType.LOOP)
        {
            if (_fireSoundPlaying && !_audioSource.IsPlaying) _audioSource.Play();
            else if (!_fireSoundPlaying && _audioSource.IsPlaying) _audioSource.Stop();
        }
        if (!_isActive) return;
        bool blocked = (_ammo <= 0 && _ammoUse) || (_overheaded && _isGlobalPlayer);
        if (!blocked)
        {
            ReloadCalculate();
            HandleFireProcess();
        }
        else if (!_isSomeDisabled && _emptySound != null && _isGlobalPlayer)
        {
            PlayAtCamera(_emptySound, 1f);
            _isSomeDisabled = true;
        }
        if ((_ammo < 1 && _ammoUse) || (_overheaded && _isGlobalPlayer))
            Weapon_LauchStop();
        if (_isGlobalPlayer)
            Weapon_OverheatUpdate();
        _fireSoundPlaying = _openFire && !_overheaded;
    }

    protected override void OnEnable() => Menu.ItemUpgrades.ParamsChanged += OnItemParamsChanged;

    protected override void OnDisable() => Menu.ItemUpgrades.ParamsChanged -= OnItemParamsChanged;

    /// <summary>A finished upgrade of this weapon: the new level's values.</summary>
    private void OnItemParamsChanged(string upgradedId)
    {
        if (GetComponent<KR_Item>()?.itemId == upgradedId)
            LoadSettings();
    }

    protected override void OnDestroy()
    {
        foreach (var pilon in MainPilons)
            if (EngineObject.IsValid(pilon))
                pilon.DestroyPilon();
        MainPilons.Clear();
    }

    /// <summary>Sets the trigger state, the targets the trigger gives and the caller's fire points.</summary>
    public virtual void Weapon_Fire(bool fire, List<VehicelTargetibles>? targets = null, List<Transform>? firePoints = null)
    {
        _openFire = fire;
        if (targets != null) VehicleTargets = targets;
        _overridedFirePosition = firePoints;
    }

    public virtual void ReloadCalculate()
    {
        if (_reloadTime > _reloadTimeMax)
        {
            if (_openFire) _fireProcess = true;
            return;
        }
        _reloadTime += Time.DeltaTime;
        _reloadPrecent = _reloadTimeMax > 0 ? _reloadTime / _reloadTimeMax : 1f;
    }

    public virtual void HandleFireProcess()
    {
        if (!_fireProcess) return;
        _canSound = !(_lauchDelay == 0 && _lauchCnt > 1 && _lauchCurrentCnt > 0);
        _lauchDelay += Time.DeltaTime;
        if (_lauchDelay > _lauchDelayMax)
        {
            Weapon_Lauch(_canSound);
            _lauchDelay = 0;
            _lauchCurrentCnt++;
            if (_lauchCurrentCnt >= _lauchCnt)
                Weapon_LauchStop();
        }
    }

    /// <summary>Whether a projectile toward <paramref name="targetGo"/> is made at all: the local player's own
    /// shots and shots at the local player always, others only within 1000 m of the local player.</summary>
    public bool PassesDistanceGate(GameObject? targetGo)
    {
        var local = LocalPlayer;
        if (targetGo != null && local != null && ReferenceEquals(targetGo, local.GameObject)) return true;
        if (_isGlobalPlayer) return true;
        return local != null && Vector3.Distance(Transform.Position, local.Transform.Position) <= _distanceLimit;
    }

    /// <summary>One launch: <see cref="_lauchBurstCnt"/> projectiles, one launch notice for the other players.</summary>
    public virtual void Weapon_Lauch(bool playSound)
    {
        var burst = GetBurstFromPool();
        VehicelTargetibles? noticed = null;
        bool anyMade = false;
        for (int i = 0; i < _lauchBurstCnt; i++)
        {
            var firePoint = GetFirePoint();
            if (firePoint == null)
            {
                Log.Error("[WeaponLaunch] FirePoint is null");
                firePoint = Transform;
            }
            var record = GetTarget();
            var targetGo = record?.TargetObject;
            if (!PassesDistanceGate(targetGo)) continue;
            InitializeBullet(firePoint, AssistedTarget(targetGo), burst);
            if (Vehicle != null)
            {
                if (!anyMade) noticed = record;
                if (_isGlobalPlayer && Vehicle.CameraRig?.CameraShaker is { } shaker)
                    shaker.Shake(_cameraShakePower, _cameraShakeTime, _cameraFovPower, false);
            }
            else if (!_optimized && _WeaponFireEffect != null)
                ShowEffect(_weaponFireEffect, firePoint, Transform, 0.2f);
            anyMade = true;
            if (_isGlobalPlayer)
                BattleAnalytics.Current.SendShotByWeapon(Classification);
            _ammo -= _ammoSpendMultiply;
            OnAmmoCountChange();
            OnWeaponFired?.Invoke();
        }
        // One notice per launch: a remote copy answers it with a whole launch of its own.
        if (anyMade && Vehicle != null && Classification is WeaponClassification.SECONDARY or WeaponClassification.SHIPSPECIALWEAPON)
            LaunchNotice?.Invoke(this, noticed);
        // The player's lifetime launches: every launch of a missile or a special weapon (gun bursts are not counted).
        if (anyMade && _isGlobalPlayer && Classification != WeaponClassification.PRIMARY)
            Progression.StatisticTracker.Add(Progression.StatisticTracker.LAUNCHED_MISSILES);
        if (_isGlobalPlayer)
        {
            if (playSound) FireSound();
            _isSomeDisabled = false;
            Weapon_Overheat();
        }
    }

    /// <summary>The launch of a remote copy after its owner announced one: no ammunition, heat or events.</summary>
    public virtual void Weapon_ForceLauch(GameObject? targetGo)
    {
        if (!PassesDistanceGate(targetGo)) return;
        var burst = GetBurstFromPool();
        for (int i = 0; i < _lauchBurstCnt; i++)
            InitializeBullet(GetFirePoint() ?? Transform, targetGo, burst);
        if (_isGlobalPlayer && _fireSound != null)
            PlayAtCamera(_fireSound, 0.25f);
    }

    /// <summary>The target a shell of this weapon is aimed at: none for the player's guns with gun assist off.</summary>
    private GameObject? AssistedTarget(GameObject? targetGo) =>
        _isGlobalPlayer && Classification == WeaponClassification.PRIMARY && !WeaponUtils.GunAssistEnabled ? null : targetGo;

    public Transform? GetFirePoint()
    {
        if (MainPilons.Count == 0)
            _fireCurrentWeapon++;
        else
        {
            int loaded = 0, chosen = -1;
            for (int i = 0; i < MainPilons.Count; i++)
                if (MainPilons[i].ProjectilesOnThisPilon >= 1) loaded++;
            if (loaded == 0) return Transform;
            lastPilonFireIndex = (lastPilonFireIndex + 1) % loaded;
            for (int i = 0, n = 0; i < MainPilons.Count; i++)
                if (MainPilons[i].ProjectilesOnThisPilon >= 1 && n++ == lastPilonFireIndex) { chosen = i; break; }
            _fireCurrentWeapon = chosen;
        }
        if (_fireCurrentWeapon >= FirePoints.Length) _fireCurrentWeapon = 0;
        if (_overridedFirePosition is { Count: > 0 } overrides)
        {
            lastPilonFireIndex = (lastPilonFireIndex + 1) % overrides.Count;
            return overrides[lastPilonFireIndex];
        }
        if (FirePoints.Length == 0)
        {
            Log.Error("FirePoint is null");
            return Transform;
        }
        _fireCurrentWeapon %= FirePoints.Length;
        if (_fireCurrentWeapon < MainPilons.Count)
            MainPilons[_fireCurrentWeapon].Fire();
        return FirePoints[_fireCurrentWeapon];
    }

    public VehicelTargetibles? GetTarget()
    {
        if (TargetCountMax <= 1 && Vehicle != null)
            return ProximalToSightTarget();
        VehicelTargetibles? firstLocked = null;
        foreach (var r in VehicleTargets)
            if (r.TargetObject != null && r.Locked && !TargetsInSingleLaunch.Contains(r)) { firstLocked = r; break; }
        if (Vehicle != null && EngineRandom.Range(0, 2) == 0)
            return ProximalToSightTarget();
        if (firstLocked != null)
        {
            TargetsInSingleLaunch.Add(firstLocked);
            return firstLocked;
        }
        return VehicleTargets.Count == 0 ? null : VehicleTargets[EngineRandom.Range(0, VehicleTargets.Count)];
    }

    /// <summary>The record nearest the sight: the vehicle's target control's, else its current target object.</summary>
    private VehicelTargetibles? ProximalToSightTarget()
    {
        if (Vehicle == null) return null;
        if (SightTarget != null) return SightTarget(Vehicle);
        if (Vehicle.GetComponent<VehicleTargetControl>() is { } control && Battle.GameMode.instance != null)
            return control.ProximalToSightTarget;
        return VehicelTargetibles.ForObject(Vehicle._vehicleTarget);
    }

    public void InitializeBullet(Transform? firePoint, GameObject? targetGo, List<WeapBullet> burst)
    {
        if (firePoint == null)
        {
            Log.Error("[InitializeBullet] FirePoint is null");
            firePoint = Transform;
        }
        WeapBullet? bullet = null;
        if (_weapBullet != null && _weapBullet.id.Length > 0)
        {
            var pooled = Common.ObjectsPoolsManager.instance?.bullets.Get(_weapBullet.id);
            if (pooled != null && pooled.GetComponent<WeapBullet>() is { } b)
            {
                pooled.Transform.SetPositionAndRotation(firePoint.Position, firePoint.Rotation);
                pooled.SetActive(true);
                bullet = b;
            }
        }
        if (bullet == null)
        {
            if (WeaponBullet == null) return;
            var go = Instantiate(WeaponBullet, firePoint.Position, firePoint.Rotation);
            go.SetActive(true);
            bullet = go.GetComponent<WeapBullet>();
            if (bullet == null) return;
        }
        burst.Add(bullet);
        bullet.Burst = burst;
        string name = GetComponent<KR_Item>()?.GetItemName() ?? "";
        if (Vehicle != null)
            bullet.SetProjectileInfo(Vehicle, this, targetGo, _bulletDamage[0], _bulletDamage[1], name);
        else
            bullet.SetProjectileInfo(VehicleTransform, this, targetGo, _bulletDamage[0], _bulletDamage[1], name);
        if (WeaponUtils.FxEnabled && Vehicle != null && !Vehicle._Optimize)
        {
            if (_WeaponFireEffect != null) ShowEffect(_weaponFireEffect, firePoint, Transform, 0.2f);
            if (_WeaponCaseEffect != null) ShowEffect(_weaponCaseEffect, firePoint, Transform, 0.5f);
        }
    }

    private static void ShowEffect(WeaponEffect? holder, Transform firePoint, Transform parent, float hideAfter)
    {
        if (holder?.GetEffect(firePoint, parent) is not { } fx) return;
        fx.SetActive(true);
        foreach (var ps in fx.GetComponentsInChildren<Engine.Effects.ParticleSystem>(true))
            ps.Emit(6);
        holder.DisableEffect(hideAfter);
    }

    public void Weapon_Overheat()
    {
        if (_overheatUse) _overheat += _overheatPerShop;
        if (_overheat >= 1 && !_overheaded)
        {
            _overheaded = true;
            _overheat = 1;
            if (WeaponUtils.FxEnabled && _WeaponOverheatEffect != null && FirePoints.Length > 0)
                ShowEffect(_weaponOverheatEffect, FirePoints[EngineRandom.Range(0, FirePoints.Length)], Transform, 6f);
        }
    }

    public virtual void Weapon_OverheatUpdate()
    {
        if (!_overheatUse || _overheat <= 0 || _fireProcess) return;
        _overheatCul += Time.DeltaTime;
        if (_overheatCul < _overheatCullingDelayMax) return;
        _overheat -= _overheatCulling;
        if (_overheat <= 0)
        {
            _overheat = 0;
            _overheaded = false;
        }
        _overheatCul = 0;
    }

    public virtual void FireSound()
    {
        if (_fireSound != null && _fireSoundType == FireSoundType.SINGLE)
            PlayAtCamera(_fireSound, 0.25f);
    }

    private void PlayAtCamera(AudioClip clip, float volume)
    {
        _mainCamera ??= Camera.Main;
        if (_mainCamera == null) return;
        AudioSource.PlayClipAtPoint(clip, _mainCamera.Transform.Position, volume);
    }

    public List<WeapBullet> GetBurstFromPool()
    {
        _burstIndex++;
        var list = _burstsBuffer[_burstIndex % _maxBurstIndex];
        list.Clear();
        return list;
    }

    public void Weapon_ReloadAmmo(bool activate = true)
    {
        _overheaded = false;
        _overheat = 0;
        _ammo = _ammoMax;
        ReloadPilonsAmmo();
        OnAmmoCountChange();
    }

    public void Weapon_SpendAmmo(int cnt)
    {
        _ammo -= cnt * _ammoSpendMultiply;
        OnAmmoCountChange();
    }

    public void Weapon_LauchStop()
    {
        _lauchCurrentCnt = 0;
        _reloadTime = 0;
        TargetsInSingleLaunch.Clear();
        _fireProcess = false;
    }

    public void Weapon_OverheadFlush()
    {
        _overheat = 0;
        _overheaded = false;
    }

    public void Weapon_CalculateFireRange()
    {
        if (_weapBullet != null)
            _fireRange = _weapBullet.Projectile_GetFireRange();
    }

    /// <summary>Hides or shows the weapon's own mesh.</summary>
    public void SetMeshVisible(bool visible)
    {
        if (WeaponMesh != null) WeaponMesh.SetActive(visible);
    }

    public void HideWeaponMesh() => SetMeshVisible(false);

    /// <summary>Destroys the weapon's object.</summary>
    public void Free() => Destroy(GameObject);
}
