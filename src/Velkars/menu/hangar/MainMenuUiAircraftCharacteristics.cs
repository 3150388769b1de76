/*
 * Compares the item being looked at with the equipped one through two snapshots per slot, selected
 * and current, and draws the stat bars from them. Awake sets the bars' ranges from the
 * definitions, OnEnable binds to the customiser, vehicle, item selector and strip, and Update
 * binds again when the customiser or vehicle is replaced or a missing list turns up. An item event
 * ends in the handler of its slot, which finds the row for id and level, fills the snapshots and
 * redraws the bars that depend on them. Two small data holders for stat rows and key-value pairs
 * follow.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.UI.Widgets;
using Velkars.Vehicles;

namespace Velkars.Menu;

/// <summary>
/// The six bars beside the hangar aircraft: armour, firepower and speed for aircraft, weapons and camouflages;
/// damage resistance, cooldown and charges for flares. Each bar shows the value of the item being looked at and is
/// coloured by whether it is better, worse or the same as the equipped item of its slot.
/// </summary>
public class MainMenuUiAircraftCharacteristics : Behaviour
{
    public struct PlaneData { public float armor, damage, speed; }
    public struct WeaponData { public float damage; }
    /// <summary>
    /// These are percentages on top of 100, as Bonus applies them: 10 raises a value by a tenth and
    /// 0 leaves it as it is, so an unfilled struct changes nothing.
    /// </summary>
    public struct MaterialData { public float armorMultiplier, damageMultiplier, speedMultiplier; }
    /// <summary>
    /// The resist value is a fraction; its bar and the bar's limit both multiply it by 100.
    /// </summary>
    public struct TrapData { public float resist, cooldown, charges; }

    public Text? _shipNameText;
    public Image? _shipIcon;
    public UiSlider? _speedSlider;
    public UiSlider? _armorSlider;
    public UiSlider? _firepowerSlider;
    public UiSlider? _resistSlider;
    public UiSlider? _cooldownSlider;
    public UiSlider? _chargesSlider;
    [NonSerialized] private VehShip? _selectedShip;
    [NonSerialized] private MainMenuUiItemSelector? _itemSelector;
    [NonSerialized] private MainMenuUiAircraftSliderMenu? _sliderMenu;
    /// <summary>
    /// Selected holds the last item shown in a slot, current the last one shown while it was
    /// equipped. Both start at zero, so until an equipped item has passed through its handler, a
    /// positive value compares as better.
    /// </summary>
    public PlaneData _currentPlaneData, _selectedPlaneData;
    public WeaponData _currentPrimaryData, _selectedPrimaryData, _currentSecondaryData, _selectedSecondaryData;
    public MaterialData _currentMaterialData, _selectedMaterialData;
    public TrapData _currentTrapData, _selectedTrapData;
    /// <summary>
    /// Filled by BuildUp in Awake; while it is null, IsEquipped asks KR_Customizer instead.
    /// </summary>
    [Dependency] private CurrentEquipModule? _equipModule = null;

    // What the panel is subscribed to, so that a hangar loaded after the panel opened is picked up.
    [NonSerialized] private KR_Customizer? _boundCustomizer;
    /// <summary>
    /// The vehicle actually subscribed to, kept apart from the _selectedShip cache so that Unbind
    /// can still reach the old one after the customiser has moved on.
    /// </summary>
    [NonSerialized] private VehShip? _boundVehicle;
    [NonSerialized] private MainMenuUiItemSelector? _boundSelector;
    [NonSerialized] private MainMenuUiAircraftSliderMenu? _boundMenu;

    /// <summary>
    /// Looked up on first use and then kept; Update clears the cache before it binds again,
    /// otherwise a replaced vehicle would not be noticed here.
    /// </summary>
    public VehShip? selectedShip => _selectedShip != null ? _selectedShip : _selectedShip = KR_Customizer.Current?.Vehicle;
    public MainMenuUiItemSelector? itemSelector => _itemSelector != null ? _itemSelector : _itemSelector = FindObjectOfType<MainMenuUiItemSelector>();
    public MainMenuUiAircraftSliderMenu? sliderMenu => _sliderMenu != null ? _sliderMenu : _sliderMenu = FindObjectOfType<MainMenuUiAircraftSliderMenu>();

    private static Definitions? Defs => ContainerHolder.Container.Resolve<Definitions>();

    protected override void Awake()
    {
        ContainerHolder.Container.BuildUp(typeof(MainMenuUiAircraftCharacteristics), this);
        _ = sliderMenu;
        // The upper limits are the second row of the limits page (the first holds the lower ones).
        if (Defs is { limits.Count: > 1 } defs)
        {
            Limits top = defs.limits[1];
            SetMax(_speedSlider, top.speed);
            SetMax(_armorSlider, top.hp);
            // The firepower bar shows plane, primary and secondary damage as one sum, so its limit
            // is a sum too: a missile limit of 200 and a cannon limit of 100 end the bar at 450.
            SetMax(_firepowerSlider, top.missileDmg + top.cannonDmg + 150);
            SetMax(_resistSlider, top.damageResist * 100);
            SetMax(_cooldownSlider, top.trapCooldown);
            SetMax(_chargesSlider, top.charges);
        }
        // A shorter cooldown is the better one, while UpdateSliderColor only knows that higher is
        // good; this flag makes the bar swap the two colours.
        if (_cooldownSlider != null)
            _cooldownSlider.isInverse = true;
        if (_chargesSlider != null)
            _chargesSlider.round = 0;
        if (_resistSlider != null)
            _resistSlider.useProcent = true;
    }

    private static void SetMax(UiSlider? bar, float max)
    {
        if (bar?.Slider is { } slider)
            slider.MaxValue = max;
    }

    // An item's level changed (an upgrade finished): the bars show its new values from the next frame, once the
    // hangar's aircraft and weapons have reloaded theirs.
    [NonSerialized] private bool _levelChanged;

    /// <summary>
    /// The id is not used: ShowWorn reads every worn item again, whichever one was upgraded.
    /// </summary>
    private void OnItemLevelChanged(string itemId) => _levelChanged = true;

    protected override void OnEnable()
    {
        // Has to be paired with the removal in OnDisable, or a disabled panel would still be
        // called and each new enabling would add another subscription.
        Progression.UpgradesController.onItemParamsChanged += OnItemLevelChanged;
        Bind();
    }

    protected override void OnDisable()
    {
        Progression.UpgradesController.onItemParamsChanged -= OnItemLevelChanged;
        Unbind();
    }

    protected override void Update()
    {
        if (_levelChanged)
        {
            // Cleared before the refresh, so several level changes between two frames cost one
            // ShowWorn.
            _levelChanged = false;
            ShowWorn();
        }
        // The hangar scene loads after the menu: follow the customiser, vehicle and lists that exist now.
        if (!ReferenceEquals(_boundCustomizer, KR_Customizer.Current) || !ReferenceEquals(_boundVehicle, KR_Customizer.Current?.Vehicle)
            || (_boundSelector == null && itemSelector != null) || (_boundMenu == null && sliderMenu != null))
        {
            // The order matters: Unbind needs the old references to unsubscribe, and the cached
            // ship must be dropped before Bind reads selectedShip. With the old ship still cached,
            // Bind would subscribe to it again and the check above would stay true on every frame.
            Unbind();
            _selectedShip = null;
            Bind();
        }
    }

    private void Bind()
    {
        // Each source is optional and is remembered once subscribed; a source that is missing now
        // is picked up by a later Update. A subscription added here needs its counterpart in
        // Unbind.
        if (KR_Customizer.Current is { } customizer)
        {
            customizer.onPlaneChanged += OnPlaneChanged;
            customizer.onPrimaryChanged += OnPrimaryChanged;
            customizer.onSecondaryChanged += OnSecondaryChanged;
            customizer.onMaterialChanged += OnMaterialChanged;
            customizer.onAbilityChanged += OnAbilityChanged;
            _boundCustomizer = customizer;
        }
        if (selectedShip is { } vehicle)
        {
            vehicle.onItemChanged += OnItemChanged;
            _boundVehicle = vehicle;
        }
        if (itemSelector is { } selector)
        {
            selector.onItemUnlocked += OnItemChanged;
            _boundSelector = selector;
        }
        if (sliderMenu is { } menu)
        {
            menu.onSortCategoryChanged += OnShopChange;
            _boundMenu = menu;
            // The event fires only when the category changes, so the category already listed is
            // applied by hand to show the right set of bars from the start.
            OnShopChange(menu.SortCategory);
        }
        ShowWorn();
    }

    /// <summary>Shows what the aircraft wears now, for a panel that starts after the hangar dressed it.</summary>
    private void ShowWorn()
    {
        if (KR_LodoutData.Live is not { } lodout)
            return;
        // Empty slots are skipped and keep their earlier snapshots. The order of the classes does
        // not affect the result, because each handler redraws every bar its snapshot feeds into.
        foreach (ItemClass itemClass in ItemClasses.All)
            if (lodout.PeekSlot(itemClass)?.GetComponent<KR_Item>() is { } item)
                OnItemChanged(itemClass, item.itemId);
    }

    private void Unbind()
    {
        // Works on the remembered objects, not on KR_Customizer.Current, which may already be
        // another one.
        if (_boundCustomizer is { } customizer)
        {
            customizer.onPlaneChanged -= OnPlaneChanged;
            customizer.onPrimaryChanged -= OnPrimaryChanged;
            customizer.onSecondaryChanged -= OnSecondaryChanged;
            customizer.onMaterialChanged -= OnMaterialChanged;
            customizer.onAbilityChanged -= OnAbilityChanged;
        }
        if (_boundVehicle is { } vehicle)
            vehicle.onItemChanged -= OnItemChanged;
        if (_boundSelector is { } selector)
            selector.onItemUnlocked -= OnItemChanged;
        if (_boundMenu is { } menu)
            menu.onSortCategoryChanged -= OnShopChange;
        // With the references cleared, a second Unbind does nothing and the next Bind starts
        // fresh.
        _boundCustomizer = null;
        _boundVehicle = null;
        _boundSelector = null;
        _boundMenu = null;
    }

    // ---- showing an item -----------------------------------------------------------------------------------

    public void OnItemChanged(ItemClass itemClass, string id)
    {
        switch (itemClass)
        {
            case ItemClass.SHIP: OnPlaneChanged(id); break;
            case ItemClass.PRIMARYWEAPON: OnPrimaryChanged(id); break;
            case ItemClass.SECONDARYWEAPON: OnSecondaryChanged(id); break;
            case ItemClass.ABILITY: OnAbilityChanged(id); break;
            case ItemClass.COLOR: OnMaterialChanged(id); break;
        }
    }

    public void OnShopChange(ItemClass itemClass)
    {
        // Only the ability category has the flare bars; every other category shares the aircraft
        // bars.
        if (itemClass == ItemClass.ABILITY)
            ActivateTrapSliders();
        else
            ActivatePlaneSliders();
    }

    public void ActivatePlaneSliders() => ShowBars(planes: true);

    public void ActivateTrapSliders() => ShowBars(planes: false);

    private void ShowBars(bool planes)
    {
        foreach (UiSlider? bar in new[] { _armorSlider, _firepowerSlider, _speedSlider })
            Show(bar, planes);
        foreach (UiSlider? bar in new[] { _resistSlider, _cooldownSlider, _chargesSlider })
            Show(bar, !planes);
    }

    private static void Show(UiSlider? bar, bool on)
    {
        // Skips bars already in the wanted state, so a repeated category does not activate them
        // again.
        if (bar != null && bar.GameObject.ActiveSelf != on)
            bar.GameObject.SetActive(on);
    }

    /// <summary>The owned level of the item, 1 without a record (an unowned item is shown at level 1).</summary>
    public int GetItemLvl(string id) => KR_LodoutData.Live?.inventory?.GetPlayerItem(id)?.level ?? 1;

    private bool IsEquipped(EquipTypes slot, string id)
    {
        // A slot without an entry counts as not equipped, so the item shown is treated as a
        // preview and the current snapshot stays untouched.
        try
        {
            return (_equipModule != null ? _equipModule.GetEquipped(slot) : KR_Customizer.EquippedId(slot)) == id;
        }
        catch (KeyNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Both id and level must match. A missing list or level gives null, on which the handlers
    /// return early and leave snapshots and bars as they were.
    /// </summary>
    private static T? Row<T>(List<T>? rows, string id, int level) where T : Info =>
        rows?.FirstOrDefault(r => r.id == id && r.level == level);

    public void OnPlaneChanged(string id)
    {
        if (Row(Defs?.planesData, id, GetItemLvl(id)) is not { } row)
            return;
        var data = new PlaneData { armor = row.hp, damage = row.showingDamage, speed = row.metricsSpeedMax };
        // An equipped item fills both snapshots and so compares as equal; a preview fills only the
        // selected one. With armour 100 worn and 120 previewed, current stays 100, selected
        // becomes 120 and the bar turns positive.
        if (IsEquipped(EquipTypes.Plane, id))
            _currentPlaneData = data;
        _selectedPlaneData = data;
        UpdateAircraftBars();
    }

    public void OnPrimaryChanged(string id)
    {
        if (Row(Defs?.cannonsData, id, GetItemLvl(id)) is not { } row)
            return;
        var data = new WeaponData { damage = row.showingDmg };
        if (IsEquipped(EquipTypes.Cannon, id))
            _currentPrimaryData = data;
        _selectedPrimaryData = data;
        UpdateDamageSlider();
    }

    public void OnSecondaryChanged(string id)
    {
        int level = GetItemLvl(id);
        float damage;
        // Missiles and lasers share this slot, so both tables are searched, missiles first; an id
        // found in neither changes nothing.
        if (Row(Defs?.misslesData, id, level) is { } missile)
            damage = missile.showingDmg;
        else if (Row(Defs?.lasersData, id, level) is { } laser)
            damage = laser.showingDmg;
        else
            return;
        var data = new WeaponData { damage = damage };
        if (IsEquipped(EquipTypes.Missle, id))
            _currentSecondaryData = data;
        _selectedSecondaryData = data;
        UpdateDamageSlider();
    }

    public void OnMaterialChanged(string id)
    {
        if (Row(Defs?.camouflageData, id, GetItemLvl(id)) is not { } row)
            return;
        var data = new MaterialData { armorMultiplier = row.armor, damageMultiplier = row.damage, speedMultiplier = row.speed };
        if (IsEquipped(EquipTypes.Camo, id))
            _currentMaterialData = data;
        _selectedMaterialData = data;
        // A camouflage scales armour, firepower and speed alike, so all three bars are redrawn
        // although the aircraft is the same.
        UpdateAircraftBars();
    }

    public void OnAbilityChanged(string id)
    {
        if (Row(Defs?.trapsData, id, GetItemLvl(id)) is not { } row)
            return;
        var data = new TrapData { resist = row.damageResist, cooldown = row.cooldown, charges = row.charges };
        if (IsEquipped(EquipTypes.Flare, id))
            _currentTrapData = data;
        _selectedTrapData = data;
        UpdateResistSlider();
        UpdateCooldownSlider();
        UpdateChargesSlider();
    }

    private void UpdateAircraftBars()
    {
        UpdateArmorSlider();
        UpdateDamageSlider();
        UpdateSpeedSlider();
    }

    // ---- bars ----------------------------------------------------------------------------------------------

    /// <summary>v × (bonus + 100) / 100 in single precision, rounded to the nearest whole number, halves to even.</summary>
    public static float Bonus(float value, float percent) => MathF.Round(value * (percent + 100f) / 100f, MidpointRounding.ToEven);

    /// <summary>
    /// Previewing one weapon changes only its own term; the other two come from the items last
    /// shown in their slots.
    /// </summary>
    private float SelectedFire => _selectedPrimaryData.damage + _selectedSecondaryData.damage + _selectedPlaneData.damage;
    private float CurrentFire => _currentPrimaryData.damage + _currentSecondaryData.damage + _currentPlaneData.damage;

    public void UpdateArmorSlider()
    {
        if (_armorSlider == null) return;
        // Armour 250 with a 5 percent camouflage gives 262.5, which the rounding to even shows as
        // 262.
        _armorSlider.Value = Bonus(_selectedPlaneData.armor, _selectedMaterialData.armorMultiplier);
        UpdateSliderColor(_armorSlider, _selectedPlaneData.armor, _currentPlaneData.armor,
            _selectedMaterialData.armorMultiplier, _currentMaterialData.armorMultiplier);
    }

    public void UpdateDamageSlider()
    {
        if (_firepowerSlider == null) return;
        _firepowerSlider.Value = Bonus(SelectedFire, _selectedMaterialData.damageMultiplier);
        // The colour is judged on the unscaled sums and the percentages, not on the rounded value
        // shown.
        UpdateSliderColor(_firepowerSlider, SelectedFire, CurrentFire,
            _selectedMaterialData.damageMultiplier, _currentMaterialData.damageMultiplier);
    }

    public void UpdateSpeedSlider()
    {
        if (_speedSlider == null) return;
        _speedSlider.Value = Bonus(_selectedPlaneData.speed, _selectedMaterialData.speedMultiplier);
        UpdateSliderColor(_speedSlider, _selectedPlaneData.speed, _currentPlaneData.speed,
            _selectedMaterialData.speedMultiplier, _currentMaterialData.speedMultiplier);
    }

    public void UpdateResistSlider()
    {
        if (_resistSlider == null) return;
        _resistSlider.Value = _selectedTrapData.resist * 100f;
        UpdateSliderColor(_resistSlider, _selectedTrapData.resist, _currentTrapData.resist);
    }

    public void UpdateCooldownSlider()
    {
        if (_cooldownSlider == null) return;
        _cooldownSlider.Value = _selectedTrapData.cooldown;
        // A cooldown of 8 against an equipped 10 takes the negative branch here and relies on the
        // inverse flag set in Awake.
        UpdateSliderColor(_cooldownSlider, _selectedTrapData.cooldown, _currentTrapData.cooldown);
    }

    public void UpdateChargesSlider()
    {
        if (_chargesSlider == null) return;
        _chargesSlider.Value = _selectedTrapData.charges;
        UpdateSliderColor(_chargesSlider, _selectedTrapData.charges, _currentTrapData.charges);
    }

    /// <summary>Good when the base or the multiplier is higher than the equipped one's, else bad when either is lower, else default.</summary>
    public void UpdateSliderColor(UiSlider slider, float selected, float current, float selectedB, float currentB)
    {
        // The better side wins when the two disagree: a base of 120 against 100 with a percentage
        // of 0 against 10 is coloured positive.
        if (selected > current || selectedB > currentB)
            slider.UsePositiveColor();
        else if (selected < current || selectedB < currentB)
            slider.UseNegativeColor();
        else
            slider.UseDefaultColor();
    }

    /// <summary>Good when higher, bad when lower, default when equal (an inverted bar swaps good and bad itself).</summary>
    public void UpdateSliderColor(UiSlider slider, float selected, float current)
    {
        if (selected > current)
            slider.UsePositiveColor();
        else if (selected < current)
            slider.UseNegativeColor();
        else
            slider.UseDefaultColor();
    }
}

/// <summary>A stat row: its name and one label per value.</summary>
public class UIStatParametrs : Behaviour
{
    public Text? StatName;
    /// <summary>
    /// Empty until filled from outside; SetStatParamets ignores values until then.
    /// </summary>
    public Text?[] StatParametsLabel = Array.Empty<Text?>();

    public void SetStatName(string name)
    {
        if (StatName != null)
            StatName.Value = name;
    }

    public void SetStatParamets(int i, float value)
    {
        // An index out of range or an empty label is passed over silently. The invariant culture
        // keeps the decimal point, so 1.5 reads "1.5" under any system language.
        if (i >= 0 && i < StatParametsLabel.Length && StatParametsLabel[i] is { } label)
            label.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>A key and value of the hangar's interface.</summary>
[Serializable]
public class CharactiristicField
{
    public string Id = "";
    public int Value;
}
