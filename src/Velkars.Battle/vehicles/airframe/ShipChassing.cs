using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Menu;

namespace Velkars.Vehicles;

/// <summary>One pylon mount point of an airframe.</summary>
[Serializable]
public class ShipPilos
{
    public Transform? Pilon;
}

public enum ShipGunBehaviour
{
    NONE = 0,
    HIDE_WEAPON = 1,
}

/// <summary>The airframe's guns: the fire points the vehicle's primary weapons shoot from.</summary>
public class ShipMainGun : Behaviour
{
    public List<Transform> FirePoints = new();
    public ShipGunBehaviour HideBehaviour = ShipGunBehaviour.HIDE_WEAPON;
    public Ship? _ship;
    public bool _fire;

    public void Initialize(Ship ship)
    {
        _ship = ship;
        if (ship.Vehicle == null) return;
        if (FirePoints.Count == 0)
            Log.Error("Fire poin is null");
        ship.Vehicle.OverridePrimaryWeaponFirePosition(FirePoints);
    }

    public bool Fire
    {
        get => _fire;
        set => _fire = value;
    }

    protected override void Update()
    {
        if (_ship?.Vehicle is { } vehicle && vehicle._controlFirePrimary != _fire)
            Fire = vehicle._controlFirePrimary;
    }

    /// <summary>With <see cref="ShipGunBehaviour.HIDE_WEAPON"/>, every primary weapon of the vehicle hides its own mesh.</summary>
    public void SetupBehaviour()
    {
        if (HideBehaviour != ShipGunBehaviour.HIDE_WEAPON || _ship?.Vehicle == null) return;
        foreach (var weapon in _ship.Vehicle.GetPrimaryWeapons())
            if (weapon != null)
                weapon.SetMeshVisible(false);
    }
}

/// <summary>The missiles shown under the wings for the special weapon; each hides when fired and shows again after its reload.</summary>
public class ShipSpecialWeapon : Behaviour
{
    public List<GameObject> SpecialWeaponFireParts = new();
    public Ship? _ship;
    public float _abilityReloadTime = 1;
    public int _currentMissile;

    public void Initialize(Ship ship)
    {
        _ship = ship;
        if (ship.Vehicle != null)
            _abilityReloadTime = ship.Vehicle._shipAbilityDelay;
    }

    public void OnSpecialWeaponFire(int count)
    {
        if (SpecialWeaponFireParts.Count == 0) return;
        StartRoutine(FireRoutine(_currentMissile));
        _currentMissile = (_currentMissile + 1) % SpecialWeaponFireParts.Count;
    }

    private IEnumerator FireRoutine(int index)
    {
        StateMissiles(index, false);
        yield return new WaitForSeconds(_abilityReloadTime * 0.9f);
        if (_ship?.Vehicle == null || _ship.Vehicle._shipAbilityUseCnt > 0)
            StateMissiles(index, true);
    }

    public void StateMissiles(int index, bool visible)
    {
        if (SpecialWeaponFireParts.Count == 0) return;
        index = Math.Clamp(index, 0, SpecialWeaponFireParts.Count - 1);
        SpecialWeaponFireParts[index].SetActive(visible);
    }

    public void OnRespawn()
    {
        StopAllRoutines();
        ResetAll();
    }

    public void ResetAll()
    {
        foreach (var m in SpecialWeaponFireParts)
            m.SetActive(true);
    }
}

/// <summary>The landing gear: extended or retracted; retracted gear meshes hide 3 s after the change.</summary>
public class ShipChassing : Behaviour
{
    public const string CHASSING_ANIM_NAME = "Chassing";

    public List<MeshRenderer> ChassingRendersList = new();
    public System.Numerics.Vector3 AircraftLandingGearHeight = new(0, 0.1f, 0);
    public System.Numerics.Vector3 AircraftLandingGearOrientation;
    public Ship? _ship;
    public bool _chassing;

    public void Initialize(Ship ship) => _ship = ship;

    protected override void Start() => StateChassingRenders(_chassing);

    protected override void OnEnable() => StopAllRoutines();

    protected override void Update()
    {
        if (!_chassing && Common.Utilities.IsMainMenu())
            SetStateFast(true);
    }

    public bool Chassing
    {
        get => _chassing;
        set
        {
            _chassing = value;
            StopAllRoutines();
            if (value)
                StateChassingRenders(true);
            else
                StartRoutine(HideLater());
        }
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(3f);
        StateChassingRenders(false);
    }

    public void SetStateFast(bool state)
    {
        _chassing = state;
        StopAllRoutines();
        StateChassingRenders(state);
    }

    public void OpenChassing()
    {
        if (!_chassing) Chassing = true;
    }

    public void OpenFast() => SetStateFast(true);

    public void ResetFast() => StateChassingRenders(false);

    public void StateChassingRenders(bool visible)
    {
        foreach (var r in ChassingRendersList)
            if (r != null)
                r.GameObject.SetActive(visible);
    }
}

/// <summary>
/// The camouflage slots of an airframe: every material slot whose shader is a camouflage shader, keyed by the
/// renderer object's name and slot index. Setting a camouflage sets "_CamoTex" on all of them.
/// </summary>
public class ShipCamo : Behaviour
{
    public const string CamoTextureProperty = "_CamoTex";

    public string[] ShaderNames = ["Ship/Body", "Ship/Body_new", "Helicopter/Helicopter", "Helicopter/Helicopter(Specular setup)"];
    public Dictionary<string, (int Slot, MeshRenderer Renderer)> Materials = new();
    public Camouflage? _camouflage;

    protected override void Awake()
    {
        if (Materials.Count == 0)
            GenerateMaterialList();
    }

    public void GenerateMaterialList()
    {
        // Inactive renderers count too: a vehicle keeps its body switched off until its first respawn.
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var shared = renderer.SharedMaterials;
            for (int k = 0; k < shared.Length; k++)
            {
                var m = shared[k];
                if (m == null || !ShaderNames.Contains(m.Shader.Name)) continue;
                Materials.TryAdd(renderer.Name + "_" + k, (k, renderer));
            }
        }
    }

    public Camouflage? Camouflage
    {
        get => _camouflage;
        set
        {
            _camouflage = value;
            if (value != null) SetCamouflage(value);
        }
    }

    public void SetCamouflage(Camouflage camo)
    {
        if (Materials.Count == 0)
            GenerateMaterialList();
        foreach (var (slot, renderer) in Materials.Values)
        {
            if (renderer == null) continue;
            var materials = renderer.Materials;
            materials[slot]?.SetTexture(CamoTextureProperty, camo.Texture);
        }
    }

    public void OnCamoInstalled(Camouflage camo) => SetCamouflage(camo);
}

/// <summary>One material, held for scene bindings.</summary>
public class ShipMaterial : Behaviour
{
    public Material? material;
}
