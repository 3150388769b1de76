using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Progression;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Store;
using Velkars.UI;
using Velkars.UI.Widgets;
using Velkars.Vehicles;
using Velkars.Vehicles.Cameras;
using Color = Velkars.Engine.Maths.Color;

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
    [NonSerialized] private bool _subscribed;
    [NonSerialized] private UIScrollItemEffectHolder? _effectHolder;

    public override KR_Item? KRItem
    {
        get => _krItem;
        set
        {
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
            Unsubscribe();
            _inventoryItem = value;
            if (Enabled && GameObject.ActiveInHierarchy)
                Subscribe();
        }
    }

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
            if (_krItem is { UseCameraDistance: true } item)
                SendCameraDistance(item.CameraDistance);
        }
    }

    public UIScrollItemEffectHolder? EffectHolder => _effectHolder != null ? _effectHolder : _effectHolder = GetComponent<UIScrollItemEffectHolder>();

    protected override void Awake()
    {
        base.Awake();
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
        if (_krItem._name == "Default" && _krItem.GetIcon() is { } own)
            return own;
        var camo = _krItem.GetComponent<ItemShipCamouflage>();
        if (camo?.GetCamo().Texture is { } texture && UIIconHolder.Instance?.GetIconByName(texture.Name + "_ico") is { } sprite)
            return sprite;
        return camo?.CamoIcon;
    }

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
            float scale = _krItem.itemClass is ItemClass.COLOR or ItemClass.ABILITY ? SmallIconScale : 1f;
            _icon.RectTransform.LocalScale = new Vector3(scale, scale, scale);
            _icon.Sprite = GetIco();
        }
        if (_text != null)
            _text.Value = GetName();
        inventoryItem = KR_LodoutData.Live?.inventory?.GetPlayerItem(_krItem.itemId);
        ShowLevel(inventoryItem);
        EffectHolder?.UpdateState();
    }

    /// <summary>Redraws the entry's look from its current flags.</summary>
    public void RefreshLook()
    {
        UpdateImages();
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
        if (Menu == null || IsSelected)
            return;
        Menu.SelectScrollViewitem(this);
    }

    /// <summary>Equips the item (ignored for one not owned) and dresses the hangar aircraft with it.</summary>
    public void OnSelected()
    {
        if (KR_Customizer.Current is not { } customizer)
            throw new InvalidOperationException(NoCustomizerMessage);
        if (_krItem == null)
            return;
        Sync.Commands.SharedLogicCommand.CurrentEquipModule.EquipItem(ItemClasses.ToEquipType(_krItem.itemClass), _krItem.itemId);
        customizer.UseItemByDBX(_krItem.itemId, "", true, false, true);
    }
}

/// <summary>
/// Draws a strip entry by its state (normal, selected, locked, locked and selected) and by how its item is paid for:
/// the name and level in the price colour, the weapon badge, and the frame in the price colour while selected.
/// </summary>
public class UIScrollItemEffectHolder : UIEffectHolder
{
    public const string NoRowMessage = "Property defs not loading from item ";

    public event Action<MainMenuUiAircraftSliderItem> OnStateUpdated = _ => { };

    public UIScrollItemViewContainer? scrollItemViewContainer;
    public ItemPriceType itemPriceType;
    public ScrollItemState currentState;
    public List<ColorForElement> colorsForTextByType = new();
    public Sprite? _laserSprite;
    public Image? homingMissleIcon;
    public Text? homingMissleText;
    [NonSerialized] private MainMenuUiAircraftSliderItem? _item;

    public MainMenuUiAircraftSliderItem? item => _item != null ? _item : _item = GetComponent<MainMenuUiAircraftSliderItem>();

    /// <summary>Kept for the widgets that read an entry's colour by its base type.</summary>
    public MainMenuUiScrollViewItem? Entry => item;

    public string ItemName => item?.GetName() ?? "";
    public ItemPriceType ItemPriceType => itemPriceType;
    public ScrollItemState CurrentState => currentState;

    protected override void Start()
    {
        UpdateState();
        UseEffectContainerByState();
    }

    public override void StartAllEffects()
    {
        UpdateState();
        UseEffectContainerByState();
    }

    public override void StopAllEffects()
    {
        UpdateState();
        UseEffectContainerByState();
    }

    public ScrollItemState GetStateByItem()
    {
        if (item is not { } entry)
            return ScrollItemState.NORMAL;
        return (entry.IsBlocked, entry.IsSelected) switch
        {
            (true, true) => ScrollItemState.LOCK_SELECTED,
            (true, false) => ScrollItemState.LOCK,
            (false, true) => ScrollItemState.SELECT,
            _ => ScrollItemState.NORMAL,
        };
    }

    public ItemPriceType GetPriceTypeByItem()
    {
        if (item?.KRItem is not { } krItem)
            return ItemPriceType.STANDART;
        if (krItem.PropertyDef is not { } row)
        {
            // Without design data (a scene opened on its own) every item is standard; a missing row is a fault.
            if (ContainerHolder.Container.Resolve<Definitions>() != null)
                Log.Warning(NoRowMessage + krItem.itemId + " !");
            return ItemPriceType.STANDART;
        }
        return RareColorHolder.GetPriceTypeByItem(row);
    }

    /// <summary>The colour of the current price type; the shared rarity table when the entry has none of its own; red without either.</summary>
    public Color GetColorByItem()
    {
        foreach (ColorForElement c in colorsForTextByType)
            if (c.PriceType == itemPriceType)
                return c.Color;
        if (colorsForTextByType.Count == 0 && RareColorHolder.Instance is { } table)
            return table.GetColorByItemPrice(itemPriceType);
        return RareColorHolder.MissingColor;
    }

    public void UpdateState()
    {
        if (item is not { } entry)
            return;
        currentState = GetStateByItem();
        itemPriceType = GetPriceTypeByItem();
        Handlers.Raise(OnStateUpdated, entry);
        SetTextColorByType();
        SetItemEffectIfItsMissle();
        DisableLevelIfItsCamo();
    }

    public void UseEffectContainerByState()
    {
        if (scrollItemViewContainer != null)
            scrollItemViewContainer.SetStateOfSceneObjects(GetStateByItem(), itemPriceType, GetColorByItem());
    }

    public void SetTextColorByType()
    {
        Color colour = GetColorByItem();
        if (item?._text is { } name)
            name.Color = colour;
        if (item?.LevelText is { } level)
            level.Color = colour;
    }

    /// <summary>Lasers and guided missiles carry a badge in the price colour.</summary>
    public void SetItemEffectIfItsMissle()
    {
        if (homingMissleIcon == null)
            return;
        KR_Item? krItem = item?.KRItem;
        if (krItem == null || krItem.itemClass != ItemClass.SECONDARYWEAPON)
        {
            homingMissleIcon.GameObject.SetActive(false);
            return;
        }
        if (krItem.GetComponent<Weapons.VehWeapon>() is not { } weapon)
            return;
        bool laser = weapon.Classification == Weapons.WeaponClassification.LASER;
        bool guided = weapon.WeaponBullet?.GetComponent<Velkars.Weapons.Projectiles.WeapBullet>() is { _bulletGuidance: true };
        homingMissleIcon.GameObject.SetActive(laser || guided);
        if (laser && _laserSprite != null)
            homingMissleIcon.Sprite = _laserSprite;
        homingMissleIcon.Color = GetColorByItem();
        if (homingMissleText != null)
            homingMissleText.Value = Velkars.UI.LocalizationManager.Text(laser ? "LASER" : "HOMING");
    }

    public void DisableLevelIfItsCamo()
    {
        if (item?.KRItem is { itemClass: ItemClass.COLOR } && item.LevelText is { } level)
            level.GameObject.SetActive(false);
    }
}

/// <summary>Tints an entry's images in the price colour and frames the selected entry in it.</summary>
public class UIScrollItemViewContainer : Behaviour
{
    public ItemPriceType itemPriceType;
    public List<Image> imagesToSetColor = new();
    public List<float> neededAlpha = new();
    public Image? frame;
    public float selectedFrameWidth = 1f;
    [NonSerialized] private ScrollItemState _currentState;

    public ItemPriceType ItemPriceType => itemPriceType;
    public ScrollItemState CurrentState => _currentState;

    public void SetStateOfSceneObjects(ScrollItemState state, ItemPriceType priceType, Color colour)
    {
        for (int i = 0; i < imagesToSetColor.Count; i++)
        {
            float alpha = i < neededAlpha.Count ? neededAlpha[i] : 1f;
            var tint = new Color(colour.R, colour.G, colour.B, alpha);
            if (imagesToSetColor[i] is { } img && img.Color != tint)
                img.Color = tint;
        }
        if (frame != null)
        {
            bool selected = state is ScrollItemState.SELECT or ScrollItemState.LOCK_SELECTED;
            frame.GameObject.SetActive(selected);
            frame.Color = colour;
        }
        _currentState = state;
    }
}

/// <summary>Restyles a locked entry's lock picture by what unlocks the item: real money, a player level, or a purchase.</summary>
public class UIScrollItemLockIconChanger : Behaviour
{
    public const string NoWalletMessage = " Currency behaviour is NULL!!";

    public UIScrollItemEffectHolder? effectHolder;
    public Image? lockImage;
    public Text? lockText;
    public PriceRequiredType currentType = PriceRequiredType.UNLOCK;
    [NonSerialized] private KR_Item? _item;

    public static readonly Color RealColour = new(1f, 0.62f, 0.18f);
    public static readonly Color LevelColour = new(0.55f, 0.6f, 0.7f);
    public static readonly Color BuyColour = new(0.25f, 0.55f, 0.9f);

    protected override void Awake()
    {
        effectHolder ??= GetComponent<UIScrollItemEffectHolder>();
        if (effectHolder != null)
            effectHolder.OnStateUpdated += UpdateLockImageState;
    }

    protected override void OnDestroy()
    {
        if (effectHolder != null)
            effectHolder.OnStateUpdated -= UpdateLockImageState;
    }

    /// <summary>The badge's word on an item that can be bought, in the player's language.</summary>
    public const string BuyTerm = "BUY";

    public void UpdateLockImageState(MainMenuUiAircraftSliderItem entry)
    {
        _item = entry.KRItem;
        currentType = GetPriceRequiredTypeByItemProprerties();
        if (lockImage != null)
            lockImage.Color = currentType switch
            {
                PriceRequiredType.BUYABLE_FOR_REAL => RealColour,
                PriceRequiredType.LOCK_BY_LEVEL => LevelColour,
                _ => BuyColour,
            };
        if (lockText != null)
            lockText.Value = currentType switch
            {
                PriceRequiredType.BUYABLE_FOR_REAL => "$",
                PriceRequiredType.LOCK_BY_LEVEL => "LV " + (_item?.LevelLock ?? 0).ToString(CultureInfo.InvariantCulture),
                _ => Velkars.UI.LocalizationManager.Text(BuyTerm),
            };
    }

    public PriceRequiredType GetPriceRequiredTypeByItemProprerties()
    {
        switch (effectHolder?.ItemPriceType ?? ItemPriceType.STANDART)
        {
            case ItemPriceType.LEGENDARY:
                return PriceRequiredType.BUYABLE_FOR_REAL;
            case ItemPriceType.STANDART:
                PropertyDef? row = _item == null ? null : ContainerHolder.Container.Resolve<Definitions>()?.PropertyDefDict.GetValueOrDefault(_item.itemId);
                if (row != null && row.LevelLock >= 2)
                    return GetPlayerLevel() < row.LevelLock ? PriceRequiredType.LOCK_BY_LEVEL : PriceRequiredType.UNLOCK;
                return PriceRequiredType.UNLOCK;
            default:
                return PriceRequiredType.UNLOCK;
        }
    }

    public int GetPlayerLevel()
    {
        KR_PlayerInfo? info = KR_PlayerInfo.instance;
        if (CurrencyBehaviour.instance?.GetCurency(CurrencyType.EXPIRIENCE) is not { } experience)
        {
            Log.Error(GameObject.Name + NoWalletMessage);
            return info?.RecalculateLevel(0) ?? 0;
        }
        return info?.RecalculateLevel(experience.Value) ?? 0;
    }
}
