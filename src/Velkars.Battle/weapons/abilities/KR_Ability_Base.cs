using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Vehicles;
using Velkars.Weapons.Control;

namespace Velkars.Weapons.Abilities;

/// <summary>
/// A short-lived object an aircraft spawns when its pilot uses the airframe's ability: it brings an optional
/// effect, sound and weapon, runs its effect from <see cref="Init"/> and removes itself after <see cref="_abTimer"/>
/// seconds (which stops the effect). The kinds override the four steps.
/// </summary>
public class KR_Ability_Base : Behaviour, IShipAbility
{
    public const float SoundVolume = 0.3f;

    public VehShip? _abVehicle;
    public GameObject? _abWeapon;
    /// <summary>Seconds the ability lives (0: until removed by something else); also its weapon's reload time.</summary>
    public float _abTimer;
    public GameObject? _abSfx;
    public AudioClip? _abSound;
    public int _abUseMaxCount = 10;
    public int _abType;
    public VehWeapon? _abWpn;
    [NonSerialized] private bool _stopped;

    public VehWeapon? Weapon => _abWpn;

    public int GetAbilityType() => _abType;
    public int GetAbilityUseMax() => _abUseMaxCount;

    protected override void Awake() => AbilitySetProp();

    /// <summary>Starts the ability for <paramref name="vehicle"/>, which keeps <see cref="_abWpn"/> as its ability weapon.</summary>
    public void Init(VehShip vehicle)
    {
        _abVehicle = vehicle;
        SetUpParts(vehicle, setFiredCallback: true);
    }

    /// <summary>The effect, the local player's sound, the weapon, the start, and the timed removal.</summary>
    protected void SetUpParts(VehShip? vehicle, bool setFiredCallback)
    {
        if (_abSfx != null)
        {
            var sfx = Instantiate(_abSfx, Transform.Position, Transform.Rotation, Transform);
            sfx.SetActive(true);
            _abSfx = sfx;
        }
        if (_abSound != null && vehicle != null && vehicle._isGlobalPlayer && Camera.Main is { } camera)
            AudioSource.PlayClipAtPoint(_abSound, camera.Transform.Position, SoundVolume);
        if (_abWeapon != null)
        {
            var go = Instantiate(_abWeapon, Transform.Position, Transform.Rotation);
            _abWpn = go.GetComponent<VehWeapon>();
            if (_abWpn == null)
                Log.Error($"Ability weapon '{_abWeapon.Name}' has no weapon");
            else
            {
                _abWpn.Vehicle = vehicle;
                _abWpn._reloadTimeMax = _abTimer;
                if (setFiredCallback && vehicle != null)
                    _abWpn.OnWeaponFired += vehicle.OnSpecialAbilityFire;
            }
            go.Transform.SetParent(vehicle?.Aero != null ? vehicle.Aero.Transform : Transform, true);
            go.SetActive(true);
        }
        AbilityStart();
        if (_abTimer != 0)
            Destroy(GameObject, _abTimer);
    }

    protected override void FixedUpdate() => AbilityUpdate();

    protected override void OnDestroy()
    {
        if (_stopped) return;
        _stopped = true;
        AbilityStop();
    }

    /// <summary>Destroys this component (not its object).</summary>
    public void Free() => Destroy(this);

    public virtual void AbilitySetProp() { }
    public virtual void AbilityStart() { }
    public virtual void AbilityUpdate() { }
    public virtual void AbilityStop() { }
}

/// <summary>
/// A consumable: like an ability, but it sets itself up when its object starts (its vehicle filled in by whoever
/// spawned it) and can say beforehand whether it may be used at all.
/// </summary>
public class KR_Consumable_Base : KR_Ability_Base
{
    protected override void Start() => SetUpParts(_abVehicle, setFiredCallback: false);

    /// <summary>Whether <paramref name="vehicle"/> may use the consumable now.</summary>
    public virtual bool ConsumablePreUseCheck(VehShip vehicle) => true;
}
