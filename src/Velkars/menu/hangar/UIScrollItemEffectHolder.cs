using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;
using Velkars.UI;
using Velkars.UI.Widgets;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Menu;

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
