/*
 * Keeps the hangar panel in step with the aircraft on the stand by polling, not by events. Each
 * Update takes the vehicle and its ship from the current customiser and hands over to UpdateInfo,
 * which writes names, pictures and the cover state. The small setters at the end compare before
 * they write, so a frame in which nothing changed touches no widget. Awake must have run first, as
 * it finds the cover and has the container fill in the property module.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Vehicles;
using Velkars.Weapons;

namespace Velkars.Menu;

/// <summary>
/// The panel of the aircraft on display: its picture and name and those of its first primary and secondary weapon;
/// a hidden aircraft that the player does not own is kept behind the cover.
/// </summary>
public class MainMenuUiAircraftCurrentCustomization : Behaviour
{
    public const string OpenMessage = "Upgrades";

    public MainMenuUiAircraftHidder? _aircraftHidder;
    [NonSerialized] public KR_Customizer? _customizer;
    public Text? _shipNameText;
    public Text? _shipCurrentPrimaryWeaponNameText;
    public Text? _shipCurrentPrimarySecondaryNameText;
    public Image? _shipIcon;
    public Image? _shipCurrentPrimaryWeaponIcon;
    public Image? _shipCurrentSecondaryWeaponIcon;
    [NonSerialized] public VehShip? Vehicle;
    [NonSerialized] public Ship? _selectedShip;
    /// <summary>
    /// Filled by the BuildUp call in Awake; while it is null, UpdateInfo treats the aircraft as
    /// owned and shows no cover.
    /// </summary>
    [Dependency] private PropertyModule? _propertyModule = null;

    public Ship? SelectedShip
    {
        get => _selectedShip;
        set => _selectedShip = value;
    }

    protected override void Awake()
    {
        _customizer = KR_Customizer.Current;
        _aircraftHidder ??= FindObjectOfType<MainMenuUiAircraftHidder>();
        ContainerHolder.Container.BuildUp(typeof(MainMenuUiAircraftCurrentCustomization), this);
    }

    protected override void Update()
    {
        // The hangar loads after the menu: take the customiser that exists now.
        if (_customizer == null || !ReferenceEquals(_customizer, KR_Customizer.Current))
            _customizer = KR_Customizer.Current;
        // Without a customiser the last vehicle and ship are kept, so the panel goes on showing
        // them.
        if (_customizer != null)
        {
            Vehicle = _customizer.Vehicle;
            _selectedShip = Vehicle != null ? Vehicle._ship : null;
        }
        UpdateInfo();
    }

    public void UpdateInfo()
    {
        if (Vehicle == null || _selectedShip == null)
            return;
        KR_Item? item = _selectedShip.GetKrItem();
        SetPicture(_shipIcon, item?.GetIcon());
        // The ship's own name wins; an empty one falls back to the catalogue item's. With neither,
        // the value is null and SetText leaves the label alone.
        SetText(_shipNameText, _selectedShip._shipDisplayName.Length > 0 ? _selectedShip._shipDisplayName : item?.GetDisplayName());
        if (Vehicle.PrimaryWeapons.Length > 0 && First(Vehicle.GetPrimaryWeapons()) is { } primary)
        {
            SetText(_shipCurrentPrimaryWeaponNameText, WeaponName(primary));
            SetPicture(_shipCurrentPrimaryWeaponIcon, primary.GetComponent<KR_Item>()?.GetIcon());
        }
        if (Vehicle.SecondaryWeapons.Length > 0 && First(Vehicle.GetSecondaryWeapons()) is { } secondary)
        {
            SetText(_shipCurrentPrimarySecondaryNameText, WeaponName(secondary));
            SetPicture(_shipCurrentSecondaryWeaponIcon, secondary.GetComponent<KR_Item>()?.GetIcon());
        }
        // Only the cover needs the catalogue item, so this test comes after the weapons, which are
        // shown without one.
        if (item == null)
            return;
        // Covered only when the item is flagged hidden and the module says it is not owned:
        // flagged and unowned gives true, flagged with no module gives !true, so false.
        bool cover = item._hiddenEffect && !(_propertyModule?.IsPropertyOwned(item.itemId) ?? true);
        if (_aircraftHidder != null && cover != _aircraftHidder._status)
            _aircraftHidder.Status = cover;
    }

    public void OnCustomizationOpen() => Log.Error(OpenMessage);

    /// <summary>The weapon's display name; its catalogue item's when the weapon has none of its own.</summary>
    private static string WeaponName(VehWeapon weapon) =>
        weapon.DispnayName.Length > 0 ? weapon.DispnayName : weapon.GetComponent<KR_Item>()?.GetDisplayName() ?? "";

    /// <summary>
    /// Looks at slot 0 only: an empty array or an empty first slot gives null, even if a later slot
    /// holds a weapon, and the caller then skips that weapon's widgets.
    /// </summary>
    private static VehWeapon? First(VehWeapon?[] weapons)
    {
        if (weapons.Length == 0)
            return null;
        VehWeapon? w = weapons[0];
        return w != null ? w : null;
    }

    /// <summary>
    /// A null value means "nothing to say" and keeps the old text, unlike SetPicture, where a null
    /// picture clears the image.
    /// </summary>
    private static void SetText(Text? label, string? value)
    {
        if (label != null && value != null && label.Value != value)
            label.Value = value;
    }

    private static void SetPicture(Image? image, Sprite? picture)
    {
        if (image != null && !ReferenceEquals(image.Sprite, picture))
            image.Sprite = picture;
    }
}
