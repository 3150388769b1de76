using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Networking;
using Velkars.Weapons;
using Velkars.Weapons.Control;
using Velkars.Weapons.Targeting;

namespace Velkars.Vehicles;

// Weapon control: triggers to the weapon slots, flares (uses, cooldown, refill), and the automatic special weapon.
public partial class VehShip
{
    public const string UseAbilityCall = "Vehicle_UseAbility_MP";
    public const string UseShipAbilityCall = "Vehicle_UseShipAbility_MP";
    public const string ToogleSpecialCall = "Vehicle_ToogleSpecial";
    /// <summary>Seconds between switching the special weapon on and its missile-fire notice.</summary>
    public const float _halfSecondWait = 0.5f;

    /// <summary>Charge of the special weapon, 0 to 1 (full after one second with a locked target in gun range).</summary>
    public float _specialWeaponReadyStatus;
    [NonSerialized] public Routine? _specialWeaponCor;
    [NonSerialized] private Routine? _flareRefill;
    /// <summary>The weapon of the special-weapon object in use (its launches are shown on the other copies).</summary>
    public VehWeapon? _abilityWeapon;

    // ---- readings for the HUD --------------------------------------------------------------------------------

    /// <summary>Flare uses left in this life.</summary>
    public int FlaresLeft => _heatTrapCnt;
    /// <summary>Flare readiness 0..1: over the cooldown after a use, over 60 s once the uses are spent.</summary>
    public float FlareReadiness => _heatTrapDelayProcent;
    public float Vehicle_HeatTrapProcent() => _heatTrapDelayProcent;
    public float GetSpecialWeaponReadyProcent() => _specialWeaponReadyStatus;
    public float GetShipAbilityReloadProcent() => _shipAbilityDelayProcent;
    public int GetShipAbilityCnt() => _shipAbilityUseCnt;
    public bool GetSpecialStatus() => _controlSpecialWeapon;

    private VehicleTargetControl? TargetControl => GetComponent<VehicleTargetControl>();

    /// <summary>The lock-on record nearest the sight (the guns' and missiles' target), none without target control.</summary>
    public VehicelTargetibles? GetProximalToSightTarget() => TargetControl?.GetProximalToSightTarget();

    /// <summary>
    /// Sends <paramref name="method"/> to everybody through this vehicle's view (the call also runs here at once);
    /// a bot, or a vehicle outside a room, runs <paramref name="here"/> instead.
    /// </summary>
    private void CallAll(string method, Action here, params object?[] args)
    {
        if (!IsAIPlayer() && View is { } view && InRoomSession(view))
            view.Rpc(method, RpcTarget.All, args);
        else
            here();
    }

    // ---- weapon control ----------------------------------------------------------------------------------------

    /// <summary>
    /// Each frame on every vehicle: the gun trigger goes to the primary slots (remote copies too, with the trigger
    /// from the state stream); the missile trigger and the lock-on list go to the secondary slots of the local
    /// player's vehicle and bots, for one frame. Landed, landing, dead or with weapons off, nothing fires. The
    /// flare and special-weapon steps of the local player's vehicle and bots follow.
    /// </summary>
    public virtual void Vehicle_WeaponControl()
    {
        if (landingComplete || landingProcess || Vehicle_Death || !_enableWeapons)
            Vehicle_FlushWeapons();
        foreach (var weapon in _primaryWeapons)
            weapon?.Weapon_Fire(_controlFirePrimary, null, _overridePrimaryWeaponFirePosition);
        bool simulated = _isGlobalPlayer || IsAIPlayer();
        if (simulated)
        {
            var targets = TargetControl?.VehicleTargets;
            foreach (var weapon in _secondaryWeapons)
                weapon?.Weapon_Fire(_controlFireSecodary, targets, null);
        }
        _controlFireSecodary = false;
        if (simulated && !Vehicle_Death && _enableControl)
        {
            Vehicle_FlareControl(Time.DeltaTime);
            Vehicle_ShipAbilityPress();
            Vehicle_ShipAbilityControl(Time.DeltaTime);
            Vehicle_ConsumableControl(Time.DeltaTime);
        }
        _controlShipAbilityUse = false;
        _controlConsumableUse = false;
    }

    /// <summary>Every primary and secondary weapon full and cool again; the special weapon's uses back to the airframe's.</summary>
    protected virtual void Vehicle_ReloadAllAmmo()
    {
        foreach (var weapon in _primaryWeapons.Concat(_secondaryWeapons))
        {
            if (weapon == null) continue;
            weapon._overheaded = false;
            weapon._overheat = 0;
            weapon._ammo = weapon._ammoMax;
            weapon.ReloadPilonsAmmo();
            weapon.OnAmmoCountChange();
        }
        if (_ship != null && _ship.GetShipAbility() != null)
            _shipAbilityUseCnt = _ship._shipAbilityUseCnt;
        _consumableUseCnt = _consumableUseMax;
        _consumableDelay = _consumableDelayMax;
    }

    // ---- ability and consumable on the pilot's keys ------------------------------------------------------------

    /// <summary>The pilot pressed the ability key this frame.</summary>
    public bool _controlShipAbilityUse;
    /// <summary>The pilot pressed the consumable key this frame.</summary>
    public bool _controlConsumableUse;
    /// <summary>The consumable's object template (repair), used at most <see cref="_consumableUseMax"/> times a life.</summary>
    public GameObject? _consumable;
    public int _consumableUseMax = 2;
    public int _consumableUseCnt = 2;
    /// <summary>Seconds between two uses of the consumable.</summary>
    public float _consumableDelayMax = 10f;
    public float _consumableDelay = 10f;

    public int GetConsumableCnt() => _consumableUseCnt;
    public float GetConsumableReloadProcent() => _consumableDelayMax > 0 ? Mathf.Clamp01(_consumableDelay / _consumableDelayMax) : 1f;

    /// <summary>The airframe's ability is ready: it has uses left, is reloaded and is not in use.</summary>
    public bool ShipAbilityReady => HasShipAbility && _shipAbilityUseCnt > 0 && _shipAbilityDelayProcent >= 1f && !_controlSpecialWeapon && !_shipAbilityUsed;

    /// <summary>A press of the ability key switches the ability on when it is ready (its use follows in the control step).</summary>
    public void Vehicle_ShipAbilityPress()
    {
        if (_controlShipAbilityUse && ShipAbilityReady)
            Vehicle_ToogleSpecial_MP(true);
    }

    /// <summary>One control step of the consumable: the cool-down runs; a press uses it when it may be used.</summary>
    public void Vehicle_ConsumableControl(float dt)
    {
        if (_consumableDelay < _consumableDelayMax)
            _consumableDelay += dt;
        if (!_controlConsumableUse || _consumable == null || _consumableUseCnt < 1 || _consumableDelay < _consumableDelayMax)
            return;
        Vehicle_UseConsumable();
    }

    /// <summary>Spawns the consumable on this vehicle when its check allows it; true when it was used.</summary>
    public bool Vehicle_UseConsumable()
    {
        if (_consumable == null) return false;
        if (_consumable.GetComponent<Weapons.Abilities.KR_Consumable_Base>() is { } check && !check.ConsumablePreUseCheck(this))
        {
            Log.Info($"[{Name}] {_consumable.Name} not needed now");
            return false;
        }
        var go = Instantiate(_consumable, Transform.Position, Transform.Rotation, Transform);
        if (go.GetComponent<Weapons.Abilities.KR_Consumable_Base>() is { } consumable)
            consumable._abVehicle = this;
        go.SetActive(true);
        _consumableUseCnt -= 1;
        _consumableDelay = 0;
        return true;
    }

    // ---- flares ------------------------------------------------------------------------------------------------

    /// <summary>One control step of the flares: spent uses count towards the refill, a use cools down, a press fires.</summary>
    public void Vehicle_FlareControl(float dt)
    {
        if (_heatTrapCnt < 1)
        {
            _heatTrapDelay += dt;
            _heatTrapDelayProcent = _heatTrapDelay / _abilityResetTime;
        }
        else if (_heatTrapDelay < _heatTrapDelayMax)
        {
            _heatTrapDelay += dt;
            _heatTrapDelayProcent = _heatTrapDelayMax > 0 ? _heatTrapDelay / _heatTrapDelayMax : 1f;
        }
        else if (_controlAbilityUse && heatTrap != null)
        {
            Vehicle_UseAbility();
            _heatTrapCnt -= 1;
            if (_heatTrapCnt <= 0)
            {
                StopRoutine(_flareRefill);
                _flareRefill = StartRoutine(RefillFlares());
            }
        }
        _controlAbilityUse = false;
    }

    private IEnumerator RefillFlares()
    {
        yield return new WaitForSeconds(_abilityResetTime);
        if (heatTrap != null)
            _heatTrapCnt = heatTrap.maxAmmo;
        _flareRefill = null;
    }

    /// <summary>Fires flares on every copy.</summary>
    public void Vehicle_UseAbility() => CallAll(UseAbilityCall, () => Vehicle_UseAbility_MP(""), "");

    [RemoteCall]
    public void Vehicle_UseAbility_MP(string _)
    {
        if (heatTrap == null) return;
        heatTrap.UseTrap();
        _heatTrapDelay = 0;
    }

    // ---- special weapon ----------------------------------------------------------------------------------------

    private bool HasShipAbility => _ship != null && _ship.GetShipAbility() != null;

    /// <summary>One control step of the special weapon: reload, use when switched on, switch off 1 s after a use.</summary>
    public void Vehicle_ShipAbilityControl(float dt)
    {
        if (_ship == null) return;
        float max = _ship._shipAbilityDelayMax;
        if (_shipAbilityDelay < max)
        {
            _shipAbilityDelay += dt;
            _shipAbilityDelayProcent = max > 0 ? _shipAbilityDelay / max : 1f;
        }
        else if (_controlSpecialWeapon && HasShipAbility && _shipAbilityUseCnt > 0 && !_shipAbilityUsed)
        {
            Vehicle_UseShipAbility();
            _shipAbilityUseCnt -= 1;
            _ship._shipAbilityDelayClose = 1f;
            _specialWeaponReadyStatus = 0;
            _shipAbilityUsed = true;
        }
        if (_ship._shipAbilityDelayClose > 0)
        {
            _ship._shipAbilityDelayClose -= dt;
            if (_ship._shipAbilityDelayClose <= 0)
                Vehicle_ToogleSpecial_MP(false);
        }
    }

    /// <summary>Each frame of the local player's living vehicle with weapons on: charge, cancel without targets, launch when charged.</summary>
    protected virtual void UpdateSpecialWeapon()
    {
        if (!_enableWeapons) return;
        float dt = Time.DeltaTime;
        _specialWeaponReadyStatus = Mathf.Clamp01(_specialWeaponReadyStatus + (CanChargeSpecialAbility() ? dt : -dt));
        if (TargetControl is not { VehicleTargets.Count: > 0 })
        {
            CancelSpecialLaunch();
            return;
        }
        if (_specialWeaponReadyStatus >= 1 && _specialWeaponCor == null)
            _specialWeaponCor = StartRoutine(LaunchSpecialWeapon());
    }

    /// <summary>The airframe's ability brings a weapon (small rockets): only such an ability fires by itself.</summary>
    private bool ShipAbilityIsWeapon => _ship?.GetShipAbility()?.GetComponent<Weapons.Abilities.KR_Ability_Base>() is { _abWeapon: not null };

    /// <summary>
    /// The special weapon can charge: it has uses, is off, reloaded, and a sight target is within gun range. Only an
    /// ability with a weapon charges by itself; the others (infrared lights, shockwave) wait for the pilot's key.
    /// </summary>
    public bool CanChargeSpecialAbility()
    {
        try
        {
            if (!HasShipAbility || !ShipAbilityIsWeapon || _shipAbilityUseCnt < 1 || _controlSpecialWeapon || _shipAbilityDelayProcent < 1)
                return false;
            var control = TargetControl;
            if (control?.GetProximalToSightTarget() == null)
                return false;
            return control.InFireRange();
        }
        catch (Exception e)
        {
            Log.Error("CanChargeSpecialAbility exception: " + e.Message + " " + e.StackTrace);
            return false;
        }
    }

    /// <summary>Switches on, tells the mode of a missile launch half a second later, switches off after the flare cooldown less 0.5 s.</summary>
    public IEnumerator LaunchSpecialWeapon()
    {
        if (!Vehicle_Death && !_controlSpecialWeapon)
            Vehicle_ToogleSpecial_MP(true);
        yield return new WaitForSeconds(_halfSecondWait);
        OnPlayerMissileFire();
        yield return new WaitForSeconds(Math.Clamp(_heatTrapDelayMax - 0.5f, 0f, Math.Max(0f, _heatTrapDelayMax)));
        Vehicle_ToogleSpecial_MP(false);
        _specialWeaponCor = null;
    }

    /// <summary>Stops a pending launch and switches the special weapon off.</summary>
    public void CancelSpecialLaunch()
    {
        if (_specialWeaponCor != null)
        {
            StopRoutine(_specialWeaponCor);
            _specialWeaponCor = null;
        }
        if (_controlSpecialWeapon || _shipAbilityUsed)
            Vehicle_ToogleSpecial_MP(false);
    }

    /// <summary>The local player's missile launch: the mode script hears of it.</summary>
    public void OnPlayerMissileFire()
    {
        if (_isGlobalPlayer)
            _gameModeBase?.OnPlayerLaunchMissile();
    }

    /// <summary>Uses the special weapon on every copy.</summary>
    public void Vehicle_UseShipAbility() => CallAll(UseShipAbilityCall, () => Vehicle_UseShipAbility_MP(""), "");

    [RemoteCall]
    public void Vehicle_UseShipAbility_MP(string _)
    {
        if (_ship == null) return;
        var template = _ship.GetShipAbility();
        if (template == null) return;
        var go = Instantiate(template, Transform.Position, Transform.Rotation, Transform);
        go.SetActive(true);
        if (go.GetComponent<IShipAbility>() is { } ability)
        {
            ability.Init(this);
            _abilityWeapon = ability.Weapon;
            if (GetComponent<WeaponLaunchRelay>() is { } relay)
                relay.AbilityWeapon = _abilityWeapon;
        }
        else
            Log.Error("Ability is null");
        _shipAbilityDelay = 0;
    }

    /// <summary>Switches the special weapon on or off on every copy (airframes with a special weapon only).</summary>
    public void Vehicle_ToogleSpecial_MP(bool status)
    {
        if (!HasShipAbility || View == null) return;
        object?[] args = [status];
        CallAll(ToogleSpecialCall, () => Vehicle_ToogleSpecial(args, ""), args, "");
    }

    [RemoteCall]
    public void Vehicle_ToogleSpecial(object?[] args, string _)
    {
        _shipAbilityUsed = false;
        if (_ship == null) return;
        if (args.Length < 1 || args[0] is not bool status)
        {
            Log.Error($"[{Name}] {ToogleSpecialCall} without an on/off value: ignored");
            return;
        }
        if (status == _controlSpecialWeapon) return;
        _controlSpecialWeapon = status;
        _ship.ActivateSpecialWeapon(status);
        if (_isGlobalPlayer)
            AircraftHud?.EnableSpecCrosshair(status);
    }

    /// <summary>The special weapon reloaded.</summary>
    public void Vehicle_ReloadShipAbility()
    {
        if (_ship != null)
            _shipAbilityDelay = _ship._shipAbilityDelayMax;
        _shipAbilityDelayProcent = 1;
    }

    /// <summary>The ability weapon fired: the airframe shows one missile gone.</summary>
    public void OnSpecialAbilityFire() => _ship?.OnSpecialWeaponFired(1);
}
