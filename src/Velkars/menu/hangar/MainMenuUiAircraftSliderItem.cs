/*
 * Draws one pooled entry of the hangar strip and carries its button press to the strip. Writing
 * KRItem fills the entry: OnShipLoaded sets picture and name, looks up the owned record and shows
 * its level, and the record's onChanged then keeps that level current while the entry is enabled.
 * The strip writes Menu and KRItem first, then Nation, and calls RefreshLook last, once the flags
 * are set. A press goes from Select to the strip, whose change handler calls OnSelected to equip
 * and dress the aircraft.
 */
using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Shared.App;
using Velkars.Vehicles;
using Velkars.Vehicles.Cameras;

namespace Velkars.Menu;

public enum ScrollItemState
{
    NORMAL = 0,
    SELECT = 1,
    LOCK = 2,
    LOCK_SELECTED = 3,
}

/// <summary>What unlocks a locked strip entry.</summary>
public enum PriceRequiredType
{
    BUYABLE_FOR_REAL = 0,
    LOCK_BY_LEVEL = 1,
    UNLOCK = 2,
}

/// <summary>
/// One entry of the hangar strip: the item's name, picture, nation flag and, for an owned item, its upgrade level.
/// Selecting it equips the item (owned only) and dresses the hangar aircraft with it.
/// </summary>
public class MainMenuUiAircraftSliderItem : MainMenuUiScrollViewItem
{
    public const string NoCustomizerMessage = "No customizer";
    public const string MaxLevelText = "Max";
    public const string NoOrbitCameraMessage = "No hangar orbit camera registered: the item's camera distance is skipped";
    public const float SmallIconScale = 1f / 1.8f;

    private static readonly WorldLocal<bool> OrbitMissingLoggedSlot = new(static () => default!, heldByHost: true);
    private static bool _orbitMissingLogged { get => OrbitMissingLoggedSlot.Value; set => OrbitMissingLoggedSlot.Value = value; }

    [NonSerialized] public MainMenuUiAircraftSliderMenu? Menu;
    public Image? _backgroundOfRect;
    public Image? _nationImage;
    public Button? _button;
    [NonSerialized] private InventoryItem? _inventoryItem;
    /// <summary>
    /// True only while ShowLevel is attached to the current record's onChanged; it stops a second
    /// attach when OnEnable and the record's setter both ask for one.
    /// </summary>
    [NonSerialized] private bool _subscribed;
    [NonSerialized] private UIScrollItemEffectHolder? _effectHolder;

    public override KR_Item? KRItem
    {
        get => _krItem;
        set
        {
            // Stored before the refresh, which reads this field. Writing null only stores it:
            // OnShipLoaded returns early and the old look stays.
            _krItem = value;
            OnShipLoaded();
        }
    }

    /// <summary>The owned record of the shown item; the entry follows its level changes through one subscription.</summary>
    public InventoryItem? inventoryItem
    {
        get => _inventoryItem;
        set
        {
            // Must come before the new record is stored, because Unsubscribe detaches from the
            // field; afterwards the old record would still call ShowLevel on this entry.
            Unsubscribe();
            _inventoryItem = value;
            // An inactive entry only keeps the record; OnEnable attaches to it later.
            if (Enabled && GameObject.ActiveInHierarchy)
                Subscribe();
        }
    }

    /// <summary>
    /// Write this after KRItem: whether the flag shows depends on the item's class, and a colour
    /// item has it hidden.
    /// </summary>
    public Nation? Nation
    {
        set
        {
            if (value == null || _nationImage == null)
                return;
            _nationImage.Sprite = value.NationIco;
            _nationImage.GameObject.SetActive(value.NationIco != null && _krItem?.itemClass != ItemClass.COLOR);
        }
    }

    public override bool IsSelected
    {
        get => _isSelected;
        set
        {
            base.IsSelected = value;
            // An item that does not use its own distance leaves the camera where it is.
            if (_krItem is { UseCameraDistance: true } item)
                SendCameraDistance(item.CameraDistance);
        }
    }

    /// <summary>
    /// Looked up on first use and then kept; a failed lookup is not remembered, so the next read
    /// tries again.
    /// </summary>
    public UIScrollItemEffectHolder? EffectHolder => _effectHolder != null ? _effectHolder : _effectHolder = GetComponent<UIScrollItemEffectHolder>();

    protected override void Awake()
    {
        base.Awake();
        // Writes the field, not the property, so that waking an entry sends no camera distance.
        _isSelected = false;
    }

    // One level subscription at most, always to the current record: reused entries never show another item's level.
    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    private void Subscribe()
    {
        if (_subscribed || _inventoryItem == null)
            return;
        _inventoryItem.onChanged += ShowLevel;
        _subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!_subscribed || _inventoryItem == null)
        {
            _subscribed = false;
            return;
        }
        _inventoryItem.onChanged -= ShowLevel;
        _subscribed = false;
    }

    private static void SendCameraDistance(float distance)
    {
        if (ContainerHolder.Container.IsRegistred<bl_CameraOrbit>() && ContainerHolder.Container.Resolve<bl_CameraOrbit>() is { } orbit)
        {
            orbit.SetDistance(distance);
            return;
        }
        // Selections are frequent, so the missing camera is logged once and then passed over
        // quietly.
        if (_orbitMissingLogged)
            return;
        _orbitMissingLogged = true;
        Log.Info(NoOrbitCameraMessage);
    }

    public string GetName() => _krItem?.GetDisplayName() ?? "";

    /// <summary>The item's own picture; a camouflage shows the registry's "_ico" sprite of its texture, else its own.</summary>
    public Sprite? GetIco()
    {
        if (_krItem == null)
            return null;
        if (_krItem.itemClass != ItemClass.COLOR)
            return _krItem._icon;
        // The "Default" camouflage prefers its catalogue icon; without one it goes on to the
        // texture lookup like the others.
        if (_krItem._name == "Default" && _krItem.GetIcon() is { } own)
            return own;
        var camo = _krItem.GetComponent<ItemShipCamouflage>();
        // A texture named "desert" is looked up as "desert_ico". If the component, texture, icon
        // holder or sprite is missing, the result is CamoIcon, or null without the component.
        if (camo?.GetCamo().Texture is { } texture && UIIconHolder.Instance?.GetIconByName(texture.Name + "_ico") is { } sprite)
            return sprite;
        return camo?.CamoIcon;
    }

    /// <summary>
    /// Runs both on a refresh and from the record's onChanged. A null record, meaning not owned,
    /// hides and empties the label; level 3 shows "3", and the top level shows "Max". Without an
    /// upgrades controller the plain number is shown.
    /// </summary>
    public void ShowLevel(InventoryItem? item)
    {
        if (_level == null)
            return;
        _level.GameObject.SetActive(item != null);
        if (item == null)
            _level.Value = "";
        else if (Progression.UpgradesController.instance is { } upgrades && upgrades.IsMaxLevel(item))
            _level.Value = MaxLevelText;
        else
            _level.Value = item.level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Refreshes the entry from its item.</summary>
    public void OnShipLoaded()
    {
        if (_krItem == null)
            return;
        _nationImage?.GameObject.SetActive(_krItem.itemClass != ItemClass.COLOR && _nationImage.Sprite != null);
        if (_icon != null)
        {
            // Colours and abilities are drawn at 1 / 1.8, about 0.56 of full size. The scale is
            // written on each refresh because a reused entry may have shown the other kind before.
            float scale = _krItem.itemClass is ItemClass.COLOR or ItemClass.ABILITY ? SmallIconScale : 1f;
            _icon.RectTransform.LocalScale = new Vector3(scale, scale, scale);
            _icon.Sprite = GetIco();
        }
        if (_text != null)
            _text.Value = GetName();
        inventoryItem = KR_LodoutData.Live?.inventory?.GetPlayerItem(_krItem.itemId);
        // Needed besides the subscription, which reports only later changes.
        ShowLevel(inventoryItem);
        EffectHolder?.UpdateState();
    }

    /// <summary>Redraws the entry's look from its current flags.</summary>
    public void RefreshLook()
    {
        UpdateImages();
        // UpdateImages has already applied the effect for the earlier state, so the state is
        // recomputed here and the effect applied again.
        EffectHolder?.UpdateState();
        EffectHolder?.UseEffectContainerByState();
    }

    public override void UpdateImages()
    {
        base.UpdateImages();
        if (_effectHolder != null || GetComponent<UIScrollItemEffectHolder>() != null)
            EffectHolder?.UseEffectContainerByState();
    }

    /// <summary>The entry's button: makes this entry the strip's selection.</summary>
    public void Select()
    {
        // A press on the entry already selected does nothing, so the item is not equipped again.
        if (Menu == null || IsSelected)
            return;
        Menu.SelectScrollViewitem(this);
    }

    /// <summary>Equips the item (ignored for one not owned) and dresses the hangar aircraft with it.</summary>
    public void OnSelected()
    {
        // Tested before the item, so a missing customiser throws even for an empty entry, and
        // nothing has been equipped by then.
        if (KR_Customizer.Current is not { } customizer)
            throw new InvalidOperationException(NoCustomizerMessage);
        if (_krItem == null)
            return;
        Sync.Commands.SharedLogicCommand.CurrentEquipModule.EquipItem(ItemClasses.ToEquipType(_krItem.itemClass), _krItem.itemId);
        // Does not depend on the equip call's outcome, which is how a locked item can still be
        // previewed on the stand.
        customizer.UseItemByDBX(_krItem.itemId, "", true, false, true);
    }
}
