using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Menu;
using Velkars.Shared.SharedLogic.Design;

namespace Velkars.Vehicles;

/// <summary>
/// The airframe of an aircraft: the flight and durability properties the vehicle flies with (loaded by item id
/// and level from the plane definitions, with the camouflage's armour and speed percentages), and the visible
/// parts: gun fire points, special-weapon missiles, landing gear, camouflage slots, pylons, nozzles, trails.
/// </summary>
public class Ship : Behaviour
{
    public const string BodyName = "Body";

    public VehShip? Vehicle;
    public ShipMainGun? MainGun;
    public ShipSpecialWeapon? SpecialWeapon;
    public ShipChassing? Chassing;
    public List<ShipPilos> PilonsPoints = new();
    public string _shipDisplayName = "";
    public NationType _shipNation;
    /// <summary>Visual root; its direct child "Body" is the body mesh.</summary>
    public GameObject? ShipRoot;
    public GameObject? RotableEngines;
    public GameObject? AnimationRoot;
    public GameObject? Chunk;
    /// <summary>The damage-state model (smoke, fire, parts that break off), when the airframe has one.</summary>
    public Weapons.Effects.KR_Distruction_Base? DistructionModel;
    public GameObject? PushSfx;
    public Transform?[] PushPoint = [];
    public Transform?[] Trais = [];
    public int Generation = 1;
    public float prop_firepower = 0.5f;
    public float prop_forwardMax = 20;
    public float prop_forsageMax = 40;
    public float prop_forwardMin = 1;
    public float prop_forwardMed = 1;
    public float prop_angleZMax = 20;
    public float prop_angleZSmooth = 30;
    public float prop_orientSMax = 20;
    public float prop_rlStrailMax = 5;
    public float prop_rlStrailSmooth = 30;
    public float prop_hpMax = 350;
    public float prop_hpRegen;
    public bool prop_UseFastback;
    public float _shipMetricsSpeedMax = 2410;
    public GameObject? _shipAbility;
    public int _shipAbilityUseCnt;
    public float _shipAbilityDelayClose;
    public float _shipAbilityDelayMax;
    public bool Allowed = true;
    public int _radarSensitivity = 6000;
    public KR_Item? item;
    public int level;

    /// <summary>Raised after settings load; the vehicle forwards it as its item-changed event.</summary>
    public event Action<ItemClass, string>? onParameteresChanged;

    public int radarSensitivity => _radarSensitivity;
    public NationType GetShipNation() => _shipNation;
    public GameObject? GetShipRoot() => ShipRoot;
    public bool GetFastback() => prop_UseFastback;
    public GameObject? GetShipAbility() => _shipAbility;
    public KR_Item? GetKrItem() => item;

    /// <summary>The transform named "Body" directly under <see cref="ShipRoot"/>, or null.</summary>
    public Transform? BodyMesh
    {
        get
        {
            if (ShipRoot == null) return null;
            foreach (Transform child in ShipRoot.Transform)
                if (child.Name == BodyName)
                    return child;
            return null;
        }
    }

    protected override void Awake()
    {
        item ??= GetComponent<KR_Item>();
        Menu.ItemUpgrades.ParamsChanged += OnItemParamsChanged;
    }

    protected override void OnDestroy() => Menu.ItemUpgrades.ParamsChanged -= OnItemParamsChanged;

    /// <summary>A finished upgrade of this airframe or of the worn camouflage: the new level's values.</summary>
    private void OnItemParamsChanged(string itemId)
    {
        if (item != null && (itemId == item.itemId || itemId == KR_LodoutData.Live?.shipMaterial?.GetComponent<KR_Item>()?.itemId))
            LoadSettings();
    }

    protected override void Start()
    {
        if (Chassing != null) Chassing.Initialize(this);
        if (MainGun != null)
        {
            MainGun.Initialize(this);
            MainGun.SetupBehaviour();
        }
        if (SpecialWeapon != null) SpecialWeapon.Initialize(this);
    }

    public void SetVehicle(VehShip vehicle) => Vehicle = vehicle;

    /// <summary>Destroys the airframe object.</summary>
    public void Free() => Destroy(GameObject);

    /// <summary>
    /// Loads the level values: hp, cruise and afterburner speed and the shown top speed of the plane row, scaled
    /// by the camouflage row's percentages as (x + 100) / 100. A missing plane row changes nothing.
    /// </summary>
    public void LoadSettings(string? shipId, int shipLevel, string? materialId, int materialLevel)
    {
        level = shipLevel;
        var defs = DefinitionsContainer.instance?.data;
        var plane = defs?.planesData.FirstOrDefault(p => p.id == shipId && p.level == shipLevel);
        if (plane == null)
        {
            DevLog.LogError("Cant load settings because plane info is null, id: " + shipId + " level: " + shipLevel);
            return;
        }
        CamouflageInfo? camo = null;
        if (!string.IsNullOrEmpty(materialId) && defs!.camouflageData != null)
            camo = defs.camouflageData.FirstOrDefault(c => c.id == materialId && c.level == materialLevel);
        float speedFactor = 1f, armourFactor = 1f;
        if (camo != null)
        {
            speedFactor = (camo.speed + 100f) / 100f;
            armourFactor = (camo.armor + 100f) / 100f;
        }
        else
        {
            DevLog.LogWarning("Cant load settings because materialInfo is null, id: " + materialId + " level: " + materialLevel);
        }
        prop_hpMax = Mathf.Round(armourFactor * plane.hp);
        prop_forwardMax = speedFactor * plane.speed;
        prop_forsageMax = speedFactor * plane.forsageSpeed;
        _shipMetricsSpeedMax = Mathf.Round(speedFactor * plane.metricsSpeedMax);
        onParameteresChanged?.Invoke(ItemClass.SHIP, plane.id);
    }

    /// <summary>The local player's refresh: the airframe and camouflage at the levels the player owns.</summary>
    public void LoadSettings()
    {
        if (Vehicle == null || !Vehicle._isGlobalPlayer)
            return;
        if (item == null)
        {
            DevLog.LogError("Cant load settings, _item is null");
            return;
        }
        var lodout = KR_LodoutData.instance;
        int shipLevel = lodout.inventory?.GetPlayerItem(item.itemId)?.level ?? 0;
        var materialItem = lodout.shipMaterial?.GetComponent<KR_Item>();
        string? materialId = null;
        int materialLevel = 1;
        if (materialItem == null)
        {
            DevLog.LogWarning("materialItem is null");
        }
        else
        {
            materialId = materialItem.itemId;
            materialLevel = lodout.inventory?.GetPlayerItem(materialItem.itemId)?.level ?? 0;
        }
        LoadSettings(item.itemId, shipLevel, materialId, materialLevel);
    }

    protected override void FixedUpdate()
    {
        if (Vehicle == null) return;
        if (RotableEngines != null)
            RotableEngines.Transform.LocalRotation = Quat.AngleAxis((1f - Vehicle._forsageSpeed) * -90f, Vec3.Right);
    }

    /// <summary>Spawns one thrust effect at every push point, parented to the airframe.</summary>
    public void UsePushPoint()
    {
        if (PushSfx == null) return;
        foreach (var p in PushPoint)
            if (p != null)
                Instantiate(PushSfx, p.Position, p.Rotation, Transform);
    }

    public void DisableTrails()
    {
        foreach (var t in Trais)
            if (t != null) Destroy(t.GameObject);
    }

    public void DisablePushPoint()
    {
        foreach (var p in PushPoint)
            if (p != null) Destroy(p.GameObject);
    }

    /// <summary>Passes the damage degree (0 intact … 1 destroyed) to the damage-state model; nothing without one.</summary>
    public void UseDistructionModel_SetDamage(float degree, bool explode)
    {
        if (DistructionModel != null)
            DistructionModel.SetDistruction(degree, explode);
    }

    public void ActivateSpecialWeapon(bool status)
    {
        // The airframes have no animated special-weapon bay: nothing moves when it is switched.
        if (VehShip.isCheckingAnimation)
            DevLog.LogWarning("No anim control!");
    }

    public void PresentAnimations() { }

    public void LandingGear(bool state)
    {
        if (Chassing != null) Chassing.Chassing = state;
    }

    public bool GetLandingGearStatus() => Chassing != null && Chassing.Chassing;

    public void OnShipWeaponPrimaryChanged()
    {
        if (MainGun != null) MainGun.SetupBehaviour();
    }

    public void OnShipWeaponSecondaryChanged() { }

    public void OnSpecialWeaponFired(int count)
    {
        if (SpecialWeapon != null) SpecialWeapon.OnSpecialWeaponFire(count);
    }

    public void OnVehicleRespawn()
    {
        if (SpecialWeapon != null) SpecialWeapon.OnRespawn();
        if (DistructionModel is Distruction_Aircraft model) model.RepairParts();
    }
}
