using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Menu;

/// <summary>Tints a category button in the price colour of the item selected in its category.</summary>
public class UIColorChangerByItemClass : Behaviour
{
    public UIImageContainer? imageContainer;
    public MainMenuUiCustomizeCategoryWidget? widget;

    protected override void Awake()
    {
        imageContainer ??= GetComponent<UIImageContainer>();
        widget ??= GetComponentInParent<MainMenuUiCustomizeCategoryWidget>();
        MainMenuUiItemSelector.onSelectedItemChanged += ChangeColorByClass;
    }

    protected override void OnDestroy() => MainMenuUiItemSelector.onSelectedItemChanged -= ChangeColorByClass;

    public void ChangeColorByClass(GameObject? selected)
    {
        KR_Item? item = selected != null ? selected.GetComponent<KR_Item>() : null;
        if (item == null || widget == null || item.itemClass != widget._itemCategory || imageContainer == null)
            return;
        Color colour = RareColorHolder.Instance?.GetColorByItemPrice(RareColorHolder.GetPriceTypeByItem(item)) ?? RareColorHolder.MissingColor;
        foreach (Image image in imageContainer.Images)
            image.Color = new Color(colour.R, colour.G, colour.B, image.Color.A);
    }
}

/// <summary>The name of the aircraft or flare being looked at.</summary>
public class UICurrentItemText : Behaviour
{
    /// <summary>The term of the label's text while the flare category is listed ("Flares"; in Russian "Ловушка").</summary>
    public const string FlareCategoryTerm = "Flares";

    /// <summary>The label's text while the flare category is listed, in the current language.</summary>
    public static string FlareCategoryText => MenuTexts.Get(FlareCategoryTerm);

    public Text? textUI;
    [NonSerialized] public MainMenuUiAircraftSliderMenu? sliderMenu;
    public string lastShipName = "";
    [NonSerialized] private KR_Customizer? _bound;

    protected override void OnEnable()
    {
        textUI ??= GetComponent<Text>();
        Bind();
    }

    protected override void OnDisable() => Unbind();

    protected override void Update()
    {
        if (!ReferenceEquals(_bound, KR_Customizer.Current) || (sliderMenu == null && FindObjectOfType<MainMenuUiAircraftSliderMenu>() != null))
        {
            Unbind();
            Bind();
        }
    }

    private void Bind()
    {
        _bound = KR_Customizer.Current;
        if (_bound != null)
            _bound.OnItemChanged += SetTextByItem;
        sliderMenu = FindObjectOfType<MainMenuUiAircraftSliderMenu>();
        if (sliderMenu != null)
        {
            sliderMenu.OnScrollViewGenerated += SetTextByClass;
            sliderMenu.OnLastItemSelected += SetTextByItem;
        }
        // A label that starts after the hangar dressed the aircraft shows the aircraft on display.
        if (lastShipName.Length == 0 && KR_LodoutData.Live?.PeekSlot(ItemClass.SHIP)?.GetComponent<KR_Item>() is { } ship)
            SetTextByItem(ship);
    }

    private void Unbind()
    {
        if (_bound != null)
            _bound.OnItemChanged -= SetTextByItem;
        if (sliderMenu != null)
        {
            sliderMenu.OnScrollViewGenerated -= SetTextByClass;
            sliderMenu.OnLastItemSelected -= SetTextByItem;
        }
        _bound = null;
        sliderMenu = null;
    }

    public void SetTextByClass(ItemClass itemClass)
    {
        if (itemClass == ItemClass.ABILITY)
            SetText(FlareCategoryText);
    }

    /// <summary>Flares and aircraft show their own name; cannons, missiles and camouflages keep the aircraft's.</summary>
    public void SetTextByItem(KR_Item item)
    {
        switch (item.itemClass)
        {
            case ItemClass.ABILITY:
                SetText(item.GetDisplayName());
                break;
            case ItemClass.SHIP:
                lastShipName = item.GetDisplayName();
                SetText(lastShipName);
                break;
            default:
                SetText(lastShipName);
                break;
        }
    }

    public void SetText(string text)
    {
        if (textUI != null)
            textUI.Value = text;
    }
}

/// <summary>Tints one image in the price colour of the selected strip entry, keeping its own opacity.</summary>
public class UIElementColorChangerByItemPrice : Behaviour
{
    [NonSerialized] public MainMenuUiScrollViewBehaviour? scrollViewBehavior;
    [NonSerialized] public UIScrollItemEffectHolder? effectHolder;
    public Image? img;

    protected override void Awake()
    {
        scrollViewBehavior = FindObjectOfType<MainMenuUiScrollViewBehaviour>();
        img ??= GetComponent<Image>();
        if (scrollViewBehavior != null)
            scrollViewBehavior.OnItemSelected += SetColorByItem;
    }

    /// <summary>The entry the strip chose while it was being filled counts too.</summary>
    protected override void Start()
    {
        if (scrollViewBehavior?.SelectedWeaponShopScrollItem is { } selected)
            SetColorByItem(selected);
    }

    protected override void OnDestroy()
    {
        if (scrollViewBehavior != null)
            scrollViewBehavior.OnItemSelected -= SetColorByItem;
    }

    public void SetColorByItem(MainMenuUiScrollViewItem? entry)
    {
        effectHolder = entry != null ? entry.GetComponent<UIScrollItemEffectHolder>() : null;
        if (effectHolder == null || img == null)
            return;
        Color c = effectHolder.GetColorByItem();
        img.Color = new Color(c.R, c.G, c.B, img.Color.A);
    }
}

/// <summary>The registry of camouflage icons by sprite name; the first one created stays.</summary>
public class UIIconHolder : Behaviour
{
    private static readonly WorldLocal<UIIconHolder?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static UIIconHolder? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public List<Sprite?> iconCollection = new();

    protected override void Awake()
    {
        if (Instance == null)
            Instance = this;
    }

    public Sprite? GetIconByName(string name) => iconCollection.FirstOrDefault(s => s != null && s.Name == name);

    /// <summary>The registry of the menu: every camouflage of the catalogue painted on an aircraft's outline.</summary>
    public static UIIconHolder Build(GameObject host)
    {
        var holder = host.AddComponent<UIIconHolder>();
        var catalogue = KR_LodoutData.instance.Items.Select(go => go.GetComponent<KR_Item>()).Where(i => i != null).Select(i => i!).ToList();
        Sprite? outline = catalogue.Where(i => i.itemClass == ItemClass.SHIP).Select(i => i.GetIcon()).FirstOrDefault(i => i != null);
        if (outline == null)
            return holder;
        foreach (KR_Item item in catalogue.Where(i => i.itemClass == ItemClass.COLOR))
            if (item.GetComponent<Vehicles.ItemShipCamouflage>()?.GetCamo().Texture is Texture2D camo)
                holder.iconCollection.Add(Painted(outline, camo));
        return holder;
    }

    /// <summary>The outline's picture with its colour replaced by the camouflage pattern, keeping its shading and edges.</summary>
    public static Sprite Painted(Sprite outline, Texture2D camo)
    {
        var source = (Texture2D)outline.Texture;
        Rect r = outline.Rect;
        int w = (int)r.Width, h = (int)r.Height;
        var tex = new Texture2D(w, h, new Color32(0, 0, 0, 0)) { Name = camo.Name + "_ico", WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                Color32 p = source.GetPixel((int)r.X + x, (int)r.Y + y);
                if (p.A == 0)
                    continue;
                Color32 c = camo.GetPixel(x * camo.Width / w * 2 % camo.Width, y * camo.Height / h * 2 % camo.Height);
                float shade = Math.Clamp((p.R + p.G + p.B) / (3f * 200f), 0.35f, 1.15f);
                tex.SetPixel(x, y, new Color32((byte)Math.Min(255, c.R * shade), (byte)Math.Min(255, c.G * shade), (byte)Math.Min(255, c.B * shade), p.A));
            }
        tex.Apply();
        var sprite = Sprite.Create(tex);
        sprite.Name = tex.Name;
        return sprite;
    }
}

/// <summary>A category button that marks a worn item which is hidden and not owned.</summary>
public class UIVelkarCategoryWidget : MainMenuUiCustomizeCategoryWidget
{
    public Image? hiddenElementIcon;
    public bool isCurrentItemHidden;
    [NonSerialized] public KavrinPlayerInventory? _inventory;

    public bool IsCurrentItemHidden => CurrentItem is { } item && item._hiddenEffect && !(_inventory?.HaveItem(item.itemId) ?? false);

    protected override void FirstFrame()
    {
        _inventory = FindObjectOfType<KavrinPlayerInventory>();
        base.FirstFrame();
    }

    protected override void EveryFrame()
    {
        bool hidden = IsCurrentItemHidden;
        if (hidden != isCurrentItemHidden || hiddenElementIcon != null && hiddenElementIcon.GameObject.ActiveSelf != hidden)
        {
            isCurrentItemHidden = hidden;
            hiddenElementIcon?.GameObject.SetActive(hidden);
        }
        if (_icon != null && _icon.GameObject.ActiveSelf == hidden)
            _icon.GameObject.SetActive(!hidden);
        base.EveryFrame();
    }
}

/// <summary>The item card of the older loadout screen: an item button and an upgrade button.</summary>
public class UIItemSelected : Behaviour
{
    public const string UpgradeMessage = "ActivateUpgrades";

    public Text? ItemLabel;
    public Text? ItemUpgrade;
    public Button? ItemButton;
    public Button? ModifyButton;
    public string itemGOName = "";
    public bool upgrade = true;

    private static ButtonDriver? Driver(Button? button) => button != null ? button.GetComponent<ButtonDriver>() : null;

    public void SetItemMessage(string message)
    {
        if (Driver(ItemButton) is { } item) item._message = message;
        if (Driver(ModifyButton) is { } modify) modify._message = UpgradeMessage;
    }

    public void SetItemName(string name)
    {
        if (Driver(ItemButton) is { } item) item._parametr1 = name;
    }

    public void SetItemIdx(string id)
    {
        if (Driver(ModifyButton) is { } modify) modify._parametr1 = id;
    }

    public void SetItemRecivery(GameObject? target)
    {
        if (Driver(ItemButton) is { } item) item._sendTo = target;
        if (Driver(ModifyButton) is { } modify) modify._sendTo = target;
    }

    public void SetItemGOName(string name) => itemGOName = name;

    public void SetUpgradeAllowed(bool allowed) => upgrade = allowed;

    public void SetItemUpgrade(int upg)
    {
        if (ItemUpgrade != null)
            ItemUpgrade.Value = upg > 1 ? "+" + upg.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
    }

    public void SetItemDisplayName(string name)
    {
        if (ItemLabel != null)
            ItemLabel.Value = name;
    }

    protected override void Update()
    {
        if (ModifyButton != null && ModifyButton.GameObject.ActiveSelf != upgrade)
            ModifyButton.GameObject.SetActive(upgrade);
    }
}
