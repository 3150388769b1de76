/*
 * Previews what buying an item would do to the player's loadout, in a dialog that Build assembles
 * and RegisterTemplate offers under a screen path. Init stores the item and the buy callback, then
 * loads two parallel sets of records: SetCurrentInfo fills the equipped set, and SetSlidersInfo
 * copies it, swaps in one record and refreshes the bars. That order matters, because the copy is
 * only as fresh as the equipped set. Each bar takes its length from Shown and its colour from
 * Compare, which looks at the unrounded inputs instead of the length. Caption and picture arrive
 * separately through SetUiData, and closing needs the Gui handed to Init.
 */
using System.Globalization;
using System.Numerics;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.UI;
using Velkars.UI.Widgets;
using Color = Velkars.Engine.Maths.Color;
using PlaneData = Velkars.Menu.MainMenuUiAircraftCharacteristics.PlaneData;
using WeaponData = Velkars.Menu.MainMenuUiAircraftCharacteristics.WeaponData;
using MaterialData = Velkars.Menu.MainMenuUiAircraftCharacteristics.MaterialData;

namespace Velkars.Store;

/// <summary>
/// The dialog a special store opens before an item is bought: the item's picture, name and price, and three bars
/// (armour, damage, speed) of the equipped loadout with this item in place of the equipped one of its class,
/// coloured better or worse than the loadout as it is. BUY hands over to the store's confirmation.
/// </summary>
public class IngameEventItemDetailsScreen : Behaviour
{
    public const string TemplateName = nameof(IngameEventItemDetailsScreen);
    public const string NotSupported = "Not supported";

    public Text? _caption;
    public Text? _itemNameInBlock;
    public Image? _icon;
    public BonusSlider? _armorSlider;
    public BonusSlider? _damageSlider;
    public BonusSlider? _speedSlider;
    public Text? _price;
    public Image? _currencyIcon;
    [Dependency] private CurrentEquipModule? _equipModule = null;
    [NonSerialized] private Gui? _gui;
    [NonSerialized] private string _itemId = "";
    [NonSerialized] private Action? _onBuyPressed;
    [NonSerialized] private CurrencyBehaviour? _currencyBehaviour;

    /// <summary>
    /// Two sets with the same shape: the equipped records are what the player has now, the item
    /// records are the same loadout after the purchase. The bars read their length from the item
    /// set and use the equipped set only for the colour.
    /// </summary>
    public PlaneData _equippedPlaneData, _itemPlaneData;
    public WeaponData _equippedPrimaryData, _itemPrimaryData;
    public WeaponData _equippedSecondaryData, _itemSecondaryData;
    public MaterialData _equippedMaterialData, _itemMaterialData;

    /// <summary>
    /// Asks whether definitions are registered before resolving them, so callers get null and can
    /// leave early. SetCurrentInfo then keeps its records, and SetSlidersLimits keeps the bars'
    /// ranges.
    /// </summary>
    private static Definitions? Defs => ContainerHolder.Container.IsRegistred<Definitions>() ? ContainerHolder.Container.Resolve<Definitions>() : null;

    /// <summary>
    /// BuildUp fills the [Dependency] field. While _equipModule is null, Equipped answers "" for
    /// each slot.
    /// </summary>
    protected override void Awake() => ContainerHolder.Container.BuildUp(typeof(IngameEventItemDetailsScreen), this);

    protected override void Update()
    {
        // The modal check ties Escape to this dialog's turn for keys, so a key press meant for
        // another modal does not close this one as well.
        if (Input.GetKeyDown(KeyCode.Escape) && Velkars.Engine.UI.Events.ModalScope.KeysReach(GameObject))
            Close();
    }

    public void Init(Gui gui, string itemId, int price, CurrencyType currency, Action onBuyPressed)
    {
        _gui = gui;
        _itemId = itemId;
        _onBuyPressed = onBuyPressed;
        if (_price != null)
            _price.Value = price.ToString(CultureInfo.InvariantCulture);
        // Looked up once and kept for later Init calls: the shared instance first, then a search
        // for the object. If neither gives one, the currency icon is left as it is.
        _currencyBehaviour ??= CurrencyBehaviour.instance ?? FindObjectOfType<CurrencyBehaviour>();
        if (_currencyBehaviour != null && _currencyIcon != null)
            _currencyIcon.Sprite = _currencyBehaviour.GetCurency(currency)?.Icon;
        // The equipped records must be loaded first, since SetSlidersInfo starts from a copy of
        // them. Both also come after _itemId is stored, which the second call uses to find the
        // item.
        SetCurrentInfo();
        SetSlidersInfo();
        Log.Info("Item details: " + itemId);
    }

    /// <summary>
    /// Init does not touch the caption or picture, so whoever opens the dialog has to call this
    /// too. The same caption goes to the title and to the item block.
    /// </summary>
    public void SetUiData(string caption, Sprite? icon)
    {
        if (_caption != null)
            _caption.Value = caption;
        if (_itemNameInBlock != null)
            _itemNameInBlock.Value = caption;
        if (_icon != null)
            _icon.Sprite = icon;
    }

    public void Buy()
    {
        // The callback runs while this dialog is still open, and the dialog closes after it
        // returns. An exception in the callback would therefore leave the dialog on screen.
        _onBuyPressed?.Invoke();
        _gui?.Close(GameObject);
    }

    public void Close() => _gui?.Close(GameObject);

    /// <summary>The owned level of an item, 1 when it is not owned or there is no loadout.</summary>
    public int GetItemLvl(string id) =>
        KR_LodoutData.Live?.inventory is { } inventory ? inventory.GetPlayerItem(id)?.level ?? 1 : 1;

    private string Equipped(EquipTypes slot)
    {
        // A missing module, a null answer and a slot unknown to the module (KeyNotFoundException)
        // all end as "", so callers can pass the result on as an id without a null check.
        try
        {
            return _equipModule?.GetEquipped(slot) ?? "";
        }
        catch (KeyNotFoundException)
        {
            return "";
        }
    }

    /// <summary>
    /// Both id and level must match, and the first match wins. There is no fallback to a nearby
    /// level: an item at level 7 with rows only up to 5 gives null, as does a missing list.
    /// </summary>
    private static T? Row<T>(List<T>? rows, string id, int level) where T : Info =>
        rows?.FirstOrDefault(r => r.id == id && r.level == level);

    /// <summary>The equipped loadout's records; a slot without a matching design row keeps its record.</summary>
    public void SetCurrentInfo()
    {
        if (Defs is not { } defs)
            return;
        string plane = Equipped(EquipTypes.Plane);
        if (Row(defs.planesData, plane, GetItemLvl(plane)) is { } p)
            _equippedPlaneData = new PlaneData { armor = p.hp, speed = p.metricsSpeedMax, damage = p.showingDamage };
        string cannon = Equipped(EquipTypes.Cannon);
        if (Row(defs.cannonsData, cannon, GetItemLvl(cannon)) is { } c)
            _equippedPrimaryData = new WeaponData { damage = c.showingDmg };
        string missile = Equipped(EquipTypes.Missle);
        if (Row(defs.misslesData, missile, GetItemLvl(missile)) is { } m)
            _equippedSecondaryData = new WeaponData { damage = m.showingDmg };
        string camo = Equipped(EquipTypes.Camo);
        if (Row(defs.camouflageData, camo, GetItemLvl(camo)) is { } k)
            _equippedMaterialData = new MaterialData { armorMultiplier = k.armor, damageMultiplier = k.damage, speedMultiplier = k.speed };
    }

    /// <summary>The loadout with the item in place of the equipped one of its class, then the bars.</summary>
    public void SetSlidersInfo()
    {
        KR_Item? item = KR_LodoutData.Live?.GetItemById(_itemId)?.GetComponent<KR_Item>();
        if (item == null)
            return;
        // An owned item is previewed at the level the player has, any other at level 1, so the
        // preview shows what the player would fly with straight away.
        int level = GetItemLvl(item.itemId);
        string id = item.itemId;
        Definitions? defs = Defs;
        // Starting from the equipped set means the switch below replaces just one record. With
        // plane 50, cannon 100 and missile 80 the equipped damage is 230; a cannon of 130 makes it
        // 260, and armour and speed stay equal.
        _itemPlaneData = _equippedPlaneData;
        _itemPrimaryData = _equippedPrimaryData;
        _itemSecondaryData = _equippedSecondaryData;
        _itemMaterialData = _equippedMaterialData;
        switch (item.itemClass)
        {
            case ItemClass.SHIP:
                // Without a design row the equipped record stays in place, so the bars come out as
                // "the same".
                if (Row(defs?.planesData, id, level) is { } p)
                    _itemPlaneData = new PlaneData { armor = p.hp, speed = p.metricsSpeedMax, damage = p.showingDamage };
                break;
            case ItemClass.PRIMARYWEAPON:
                if (Row(defs?.cannonsData, id, level) is { } c)
                    _itemPrimaryData = new WeaponData { damage = c.showingDmg };
                break;
            case ItemClass.SECONDARYWEAPON:
                if (Row(defs?.misslesData, id, level) is { } m)
                    _itemSecondaryData = new WeaponData { damage = m.showingDmg };
                break;
            case ItemClass.COLOR:
                if (Row(defs?.camouflageData, id, level) is { } k)
                    _itemMaterialData = new MaterialData { armorMultiplier = k.armor, damageMultiplier = k.damage, speedMultiplier = k.speed };
                break;
            // Other classes have no record to swap. Returning here leaves the bars' ranges, values
            // and colours untouched.
            default:
                Log.Warning(NotSupported);
                return;
        }
        // Ranges go in before values, so each value is assigned to a bar that already has its
        // design scale.
        SetSlidersLimits();
        UpdateArmorSlider();
        UpdateDamageSlider();
        UpdateSpeedSlider();
    }

    public void SetSlidersLimits()
    {
        // The pattern fails for missing definitions, a null list or fewer than two rows. Row 0 is
        // the lower end of each bar and row 1 the upper end, so their order in the data matters.
        if (Defs is not { limits.Count: > 1 } defs)
            return;
        Limits low = defs.limits[0], high = defs.limits[1];
        SetRange(_armorSlider, low.hp, high.hp);
        // The range adds the same three sources as ItemDamage, plane, cannon and missile, so sum
        // and scale stay comparable. A new damage source would have to be added in both places.
        SetRange(_damageSlider, low.cannonDmg + low.missileDmg + low.planeDamage, high.cannonDmg + high.missileDmg + high.planeDamage);
        SetRange(_speedSlider, low.speed, high.speed);
    }

    private static void SetRange(UiSlider? bar, float min, float max)
    {
        if (bar?.Slider is not { } slider)
            return;
        slider.MinValue = min;
        slider.MaxValue = max;
    }

    /// <summary>
    /// Sums before the camouflage multiplier; Shown applies that to the whole sum afterwards.
    /// </summary>
    private float ItemDamage => _itemPrimaryData.damage + _itemSecondaryData.damage + _itemPlaneData.damage;
    private float EquippedDamage => _equippedPrimaryData.damage + _equippedSecondaryData.damage + _equippedPlaneData.damage;

    /// <summary>The value a bar shows: base × (multiplier + 100) / 100 in single precision, halves to even.</summary>
    public static float Shown(float value, float multiplier) => MainMenuUiAircraftCharacteristics.Bonus(value, multiplier);

    public void UpdateArmorSlider()
    {
        if (_armorSlider == null) return;
        // With armour 25 and a multiplier of 6 the bar shows 26: 25 × 106 / 100 is 26.5, and the
        // half goes to the even number. Colour gets the unrounded inputs, so a gain too small to
        // change the shown number still colours the bar.
        _armorSlider.Value = Shown(_itemPlaneData.armor, _itemMaterialData.armorMultiplier);
        Colour(_armorSlider, _itemPlaneData.armor, _equippedPlaneData.armor, _itemMaterialData.armorMultiplier, _equippedMaterialData.armorMultiplier);
    }

    public void UpdateDamageSlider()
    {
        if (_damageSlider == null) return;
        _damageSlider.Value = Shown(ItemDamage, _itemMaterialData.damageMultiplier);
        Colour(_damageSlider, ItemDamage, EquippedDamage, _itemMaterialData.damageMultiplier, _equippedMaterialData.damageMultiplier);
    }

    public void UpdateSpeedSlider()
    {
        if (_speedSlider == null) return;
        _speedSlider.Value = Shown(_itemPlaneData.speed, _itemMaterialData.speedMultiplier);
        Colour(_speedSlider, _itemPlaneData.speed, _equippedPlaneData.speed, _itemMaterialData.speedMultiplier, _equippedMaterialData.speedMultiplier);
    }

    /// <summary>How a bar compares: 1 better, -1 worse, 0 the same (a greater base or multiplier wins first).</summary>
    public static int Compare(float itemBase, float equippedBase, float itemMultiplier, float equippedMultiplier) =>
        itemBase > equippedBase || itemMultiplier > equippedMultiplier ? 1
        : itemBase < equippedBase || itemMultiplier < equippedMultiplier ? -1
        : 0;

    private static void Colour(UiSlider bar, float itemBase, float equippedBase, float itemMultiplier, float equippedMultiplier)
    {
        // Each outcome sets a colour, the default one included, so a bar does not keep the colour
        // of an earlier item when Init runs again.
        switch (Compare(itemBase, equippedBase, itemMultiplier, equippedMultiplier))
        {
            case 1: bar.UsePositiveColor(); break;
            case -1: bar.UseNegativeColor(); break;
            default: bar.UseDefaultColor(); break;
        }
    }

    // ---- look ------------------------------------------------------------------------------------------------

    public static readonly Vector2 DialogSize = new(1100, 720);
    /// <summary>
    /// Works out as (230, -280), and the close button as (494, 304). Static fields initialise in
    /// textual order, so DialogSize has to stay declared above these two, or they would be computed
    /// from a zero size.
    /// </summary>
    public static readonly Vector2 BuyPosition = new(230, -DialogSize.Y / 2 + 80);
    public static readonly Vector2 ClosePosition = new(DialogSize.X / 2 - 56, DialogSize.Y / 2 - 56);

    public static void RegisterTemplate()
    {
        // The check makes repeated calls harmless to an existing registration: the first one
        // stays.
        if (!Templates.IsRegistered(Gui.ScreensPath + TemplateName))
            Templates.Register(Gui.ScreensPath + TemplateName, Build);
    }

    /// <summary>The dialog: its own canvas, a dimmed screen, the item on the left, the bars and BUY on the right.</summary>
    public static GameObject Build()
    {
        Canvas canvas = ScreenParts.MakeCanvas(TemplateName, GuiScreenType.Dialog.Order);
        canvas.GameObject.AddComponent<Velkars.Engine.UI.Events.GraphicRaycaster>();
        canvas.GameObject.AddComponent<PopupsStatesHolder>();
        var root = (RectTransform)canvas.Transform;
        // As a raycast target the dimmed layer takes pointer hits that miss the panel, keeping
        // them from what lies behind the dialog.
        ScreenParts.Backdrop(root, "Dim", new Color(0f, 0f, 0f, 0.6f)).RaycastTarget = true;
        var screen = canvas.GameObject.AddComponent<IngameEventItemDetailsScreen>();
        var panel = MenuLook.Panel(root, "Panel", Vector2.Zero, DialogSize);
        Transform p = panel.Transform;
        screen._caption = MenuLook.Label(p, "Caption", new Vector2(0, DialogSize.Y / 2 - 60), new Vector2(DialogSize.X - 200, 70), "", 46,
            MenuLook.Accent, bold: true);
        var block = MenuLook.Panel(p, "ItemBlock", new Vector2(-310, 10), new Vector2(420, 420), new Color(0.1f, 0.15f, 0.25f, 0.95f));
        screen._icon = ScreenParts.Child<Image>(block.Transform, "Icon", new Vector2(0, 40), new Vector2(320, 260));
        screen._icon.PreserveAspect = true;
        screen._icon.RaycastTarget = false;
        screen._itemNameInBlock = MenuLook.Label(block.Transform, "Name", new Vector2(0, -160), new Vector2(400, 50), "", 32, MenuLook.Ink, bold: true);
        var bars = RectTransform.Create("Bars", p, new Vector2(190, 60), new Vector2(560, 360));
        screen._armorSlider = Bar(bars, "upgrade_hp", 110);
        screen._damageSlider = Bar(bars, "upgrade_damage", 0);
        screen._speedSlider = Bar(bars, "upgrade_speed", -110);
        var price = MenuLook.Panel(p, "Price", new Vector2(-310, -DialogSize.Y / 2 + 80), new Vector2(300, 84), new Color(0.04f, 0.06f, 0.1f, 0.9f));
        screen._currencyIcon = ScreenParts.Child<Image>(price.Transform, "CurrencyIcon", new Vector2(-95, 0), new Vector2(56, 56));
        screen._currencyIcon.PreserveAspect = true;
        screen._currencyIcon.RaycastTarget = false;
        screen._price = MenuLook.Label(price.Transform, "Cost", new Vector2(30, 0), new Vector2(200, 70), "", 42, MenuLook.Accent, bold: true);
        var buy = MenuLook.Button(p, "BuyButton", MenuTexts.Get("BUY"), BuyPosition, new Vector2(420, 100), MenuButtonStyle.Primary, 44, "Enter");
        buy.IsDefault = true;
        buy.OnClick.AddListener(screen.Buy);
        var close = MenuLook.Button(p, "CloseButton", "X", ClosePosition, new Vector2(76, 76), MenuButtonStyle.Quiet, 40, "Esc");
        close.OnClick.AddListener(screen.Close);
        return canvas.GameObject;
    }

    private static BonusSlider Bar(Transform parent, string captionKey, float y)
    {
        // Borrows the row of the upgrades layout, then hides its icon, bonus and glow, which this
        // dialog does not fill. The caption is looked up when the dialog is built, so it keeps the
        // language of that moment.
        var bar = Progression.UpgradesLayout.Row(parent);
        ((RectTransform)bar.Transform).AnchoredPosition = new Vector2(0, y);
        bar.GameObject.SetActive(true);
        bar.round = 0;
        if (bar.name != null)
            bar.name.Value = MenuTexts.Get(captionKey);
        bar._icon?.GameObject.SetActive(false);
        bar._bonus?.GameObject.SetActive(false);
        bar.bonusGlowImg?.GameObject.SetActive(false);
        return bar;
    }
}
