using Velkars.Engine.Core;
using Velkars.Engine.UI;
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
