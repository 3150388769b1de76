/*
 * Builds and runs the windows of the special stores, which offer products and items for a store
 * currency. SpecialStoreLayout.Build assembles a hidden window, fills the view's fields and adds
 * an inactive widget template; CreateItems then clones the template per entry, initializes the
 * clone and arranges the rows. A press travels from the button to the widget's onPressed and on to
 * the view's onWidgetPressed, whose subscribers decide what happens. The balance is polled every
 * frame, while owned marks refresh through the item's onItemBought event.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;
using Color32 = Velkars.Engine.Maths.Color32;

namespace Velkars.Store;

/// <summary>
/// The window of a special store: caption, header icons, description, one widget per entry (products first,
/// then items) and the close button; Escape closes it as well. Widgets are laid out in centred rows.
/// </summary>
public class SpecialStoreView : Behaviour
{
    /// <summary>
    /// A full row is 4 * 320 + 3 * 28 = 1364 units wide and fits the 1380 wide items area that
    /// Build makes; a fifth column would not.
    /// </summary>
    public const int WidgetsPerRow = 4;
    public static readonly Vector2 WidgetSize = new(320, 380);
    public static readonly Vector2 WidgetSpacing = new(28, 30);

    /// <summary>
    /// Starts with an empty handler, so the event is not null when raised without subscribers.
    /// </summary>
    public event Action<SpecialStoreWidget> onWidgetPressed = _ => { };
    public event Action onClosePressed = () => { };

    public Text? _caption;
    public List<Image> _headerIcons = new();
    public Text? _description;
    public RectTransform? _itemsParent;
    public SpecialStoreWidget? _widgetTemplate;
    public string _defaultCaptionKey = "";
    public string _defaultDescriptionKey = "";
    public Sprite? _headerIconSprite;
    /// <summary>The player's balance of the store's currency, beside its icon.</summary>
    public Text? _balanceTxt;
    public Image? _balanceIcon;
    public CurrencyType _balanceCurrency = CurrencyType.EVENT_01;
    [NonSerialized] protected MainMenuUiBehaviour? _uiBehaviour;
    [NonSerialized] protected MainMenuUiBuyEffect? _buyEffect;
    [NonSerialized] private readonly List<SpecialStoreWidget> _widgets = new();

    /// <summary>The widgets made, in the order of their entries.</summary>
    public IReadOnlyList<SpecialStoreWidget> Widgets => _widgets;

    protected override void Awake()
    {
        _uiBehaviour = FindObjectOfType<MainMenuUiBehaviour>();
        _buyEffect = _uiBehaviour?.buyEffect;
    }

    protected override void OnEnable()
    {
        UpdateHeaderCaption();
        UpdateDescriptionCaption();
        UpdateHeaderIcons();
    }

    /// <summary>
    /// The balance is read anew every frame, so a change in the wallet appears without any event.
    /// With no wallet, or no entry for the currency, the text stays as it was, which at first is
    /// the 0 set by Build.
    /// </summary>
    protected override void Update()
    {
        if (_balanceTxt != null && CurrencyBehaviour.instance?.GetCurency(_balanceCurrency) is { } balance)
        {
            _balanceTxt.Value = balance.Value.ToString(CultureInfo.InvariantCulture);
            // Filled while still empty; once a sprite is there it is left alone.
            if (_balanceIcon != null && _balanceIcon.Sprite == null)
                _balanceIcon.Sprite = balance.Icon;
        }
        // Escape counts when ModalScope lets keys reach this object, so a window that does not
        // hold the keys stays open.
        if (Input.GetKeyDown(KeyCode.Escape) && Velkars.Engine.UI.Events.ModalScope.KeysReach(GameObject))
            OnClosePressed();
    }

    /// <summary>
    /// Arrange runs last because the centring depends on the final number of widgets. The list is
    /// not emptied here, so a further call appends to the widgets already present and lays all of
    /// them out again.
    /// </summary>
    public virtual void CreateItems(List<SpecialStoreItem> items, List<SpecialStoreProduct> products)
    {
        if (_widgetTemplate == null || _itemsParent == null)
            return;
        foreach (SpecialStoreProduct product in products)
            Add().Initialize(product);
        foreach (SpecialStoreItem item in items)
            Add().Initialize(item);
        Arrange();
    }

    /// <summary>
    /// The template is inactive, and its clone has to be switched on to be seen. Subscribing here
    /// routes the clone's presses through the view.
    /// </summary>
    private SpecialStoreWidget Add()
    {
        GameObject made = Instantiate(_widgetTemplate!.GameObject, _itemsParent!);
        made.SetActive(true);
        var widget = made.GetComponent<SpecialStoreWidget>()!;
        widget.onPressed += OnWidgetPressed;
        _widgets.Add(widget);
        return widget;
    }

    /// <summary>Centred rows of <see cref="WidgetsPerRow"/>, top row first.</summary>
    private void Arrange()
    {
        // Integer division rounded up: 5 widgets give (5 + 3) / 4 = 2 rows, 4 give 1, and none
        // gives 0, in which case the loop does nothing.
        int rows = (_widgets.Count + WidgetsPerRow - 1) / WidgetsPerRow;
        for (int i = 0; i < _widgets.Count; i++)
            ((RectTransform)_widgets[i].Transform).AnchoredPosition = WidgetCentre(i, _widgets.Count, rows);
    }

    /// <summary>The centre of widget <paramref name="index"/> of <paramref name="count"/> in the items area.</summary>
    public static Vector2 WidgetCentre(int index, int count, int rows)
    {
        // With 5 widgets in 2 rows, index 0 lands at x = (0 - 1.5) * 348 = -522 and y = 0.5 * 410
        // = 205. Index 4 is alone in row 1, so inRow is 1, x is 0 and y is -205. Y grows upwards,
        // hence the row is subtracted.
        int row = index / WidgetsPerRow;
        int inRow = Math.Min(WidgetsPerRow, count - row * WidgetsPerRow);
        int column = index % WidgetsPerRow;
        // Dividing by 2f rather than 2 keeps the half step, so a row of 4 is centred between its
        // second and third column.
        float x = (column - (inRow - 1) / 2f) * (WidgetSize.X + WidgetSpacing.X);
        float y = ((rows - 1) / 2f - row) * (WidgetSize.Y + WidgetSpacing.Y);
        return new Vector2(x, y);
    }

    public void OnWidgetPressed(SpecialStoreWidget widget) => Handlers.Raise(onWidgetPressed, widget);

    /// <summary>
    /// The close button and Escape both end here. It raises the event and hides nothing itself, so
    /// taking the window down is up to a subscriber.
    /// </summary>
    public void OnClosePressed() => Handlers.Raise(onClosePressed);

    /// <summary>
    /// The effect found in Awake may be null or destroyed by now, so it is looked up again through
    /// the menu behaviour. If there is still none, the call does nothing.
    /// </summary>
    public void ShowBuyEffect(string name, Sprite? sprite)
    {
        if (_buyEffect == null || !_buyEffect.IsAlive)
            _buyEffect = FindObjectOfType<MainMenuUiBehaviour>()?.buyEffect;
        if (_buyEffect == null)
            return;
        _buyEffect.GameObject.SetActive(true);
        _buyEffect.StartEffect(name, sprite);
    }

    protected virtual void UpdateHeaderCaption() => ShowText(_caption, _defaultCaptionKey);

    protected virtual void UpdateDescriptionCaption() => ShowText(_description, _defaultDescriptionKey);

    protected virtual void UpdateHeaderIcons()
    {
        if (_headerIconSprite == null)
            return;
        foreach (Image icon in _headerIcons)
            if (icon != null)
                icon.Sprite = _headerIconSprite;
    }

    /// <summary>
    /// An empty key, or a text that resolves to an empty string, hides the label's object; a later
    /// non-empty text shows it again. OnEnable leads here, so texts are looked up anew whenever the
    /// window opens.
    /// </summary>
    private static void ShowText(Text? text, string key)
    {
        if (text == null)
            return;
        text.Value = string.IsNullOrEmpty(key) ? "" : MenuTexts.Get(key);
        text.GameObject.SetActive(text.Value.Length > 0);
    }
}

/// <summary>The event store's window: the special store's view with the countdown to the event's end, once a second.</summary>
public class EventSpecialStoreView : SpecialStoreView
{
    public Text? _endTimeTxt;
    [NonSerialized] private IngameEventController? _eventController;
    [NonSerialized] private readonly WaitForSeconds _second = new(1f);

    protected override void OnEnable()
    {
        base.OnEnable();
        // Looked up on each opening. With no controller registered the field is null, and the
        // timer runs on without touching the label.
        _eventController = ContainerHolder.Container.IsRegistred<IngameEventController>()
            ? ContainerHolder.Container.Resolve<IngameEventController>()
            : null;
        StartRoutine(Timer());
    }

    /// <summary>
    /// OnEnable starts a new timer each time, so the old one has to stop here or a reopened window
    /// would run two at once.
    /// </summary>
    protected override void OnDisable() => StopAllRoutines();

    /// <summary>
    /// Writes the time before the first wait, so the label is filled as soon as the window opens.
    /// The loop has no exit of its own and relies on OnDisable to stop it; one wait object is
    /// reused on every turn.
    /// </summary>
    private IEnumerator Timer()
    {
        while (true)
        {
            if (_endTimeTxt != null && _eventController != null)
                _endTimeTxt.Value = FormatTimeLeft(_eventController.TimeTillEventEnd());
            yield return _second;
        }
    }

    /// <summary>Whole days with "days"; under a day hours and minutes with "hm_short"; under an hour minutes and seconds with "ms_short".</summary>
    public static string FormatTimeLeft(TimeSpan span)
    {
        // An event already over yields 0 minutes and 0 seconds rather than negative numbers.
        if (span < TimeSpan.Zero)
            span = TimeSpan.Zero;
        // The casts drop the remainder: 1 day 23 hours passes just 1 to the days text. Below a
        // day, 23:59:30 passes 23 and 59 to hm_short, and 00:59:59 passes 59 and 59 to ms_short.
        if (span.TotalDays >= 1)
            return string.Format(CultureInfo.InvariantCulture, MenuTexts.Get("days"), (int)span.TotalDays);
        if (span.TotalHours >= 1)
            return string.Format(CultureInfo.InvariantCulture, MenuTexts.Get("hm_short"), (int)span.TotalHours, span.Minutes);
        return string.Format(CultureInfo.InvariantCulture, MenuTexts.Get("ms_short"), span.Minutes, span.Seconds);
    }
}

/// <summary>The raid store's window.</summary>
public class RaidSpecialStoreView : SpecialStoreView
{
}

/// <summary>
/// One entry of a special store: a card with the entry's picture, its title and its price in the store's
/// currency; an owned item shows its bought mark and cannot be pressed again.
/// </summary>
public class SpecialStoreWidget : Behaviour
{
    public const string RaidCrownProduct = "raidPremiumPack1";
    public static readonly Vector2 CrownSize = new(30, 30);
    public static readonly Vector2 CrownPosition = new(0, -28);

    public event Action<SpecialStoreWidget> onPressed = _ => { };
    public event Action<KR_Item> OnItemInitialized = _ => { };
    public event Action<SpecialStoreProduct> OnProductInitialized = _ => { };

    /// <summary>
    /// Set by the Initialize overload for items. It stays null on a product's widget, which turns
    /// off the ownership check and the unsubscribing in OnDestroy.
    /// </summary>
    [NonSerialized] public SpecialStoreItem? item;
    [NonSerialized] public SpecialStoreProduct? product;
    public Sprite? blackCrownIco;
    public Image? _icon;
    public Image? _currencyIcon;
    public Text? _costTxt;
    public Text? _title;
    public GameObject? _itemBoughtObj;
    [NonSerialized] private CurrencyBehaviour? _currencyBehaviour;

    /// <summary>
    /// Returns the cached behaviour while it is alive, otherwise searches again and caches the
    /// result. Null does not count as a hit, so a wallet that appears later is still found.
    /// </summary>
    private CurrencyBehaviour? Wallet => _currencyBehaviour != null && _currencyBehaviour.IsAlive
        ? _currencyBehaviour
        : _currencyBehaviour = CurrencyBehaviour.instance ?? FindObjectOfType<CurrencyBehaviour>();

    /// <summary>
    /// Announces an item without changing the widget's own item field. Initialize calls it last,
    /// when title, icon, price and owned state are already set, so subscribers can build on them.
    /// </summary>
    public void ShowItem(KR_Item shown) => Handlers.Raise(OnItemInitialized, shown);

    public void ShowProduct(SpecialStoreProduct shown) => Handlers.Raise(OnProductInitialized, shown);

    public void Initialize(SpecialStoreProduct entry)
    {
        product = entry;
        string title = ProductTitle(entry);
        // The currency name's colour runs to the end of the title; closed here so the label draws it as colour.
        InitializeTitle(title.Contains("<color=", StringComparison.Ordinal) ? title + "</color>" : title);
        InitializeIcon(entry.icon, Vector2.Zero, Vector2.Zero);
        // Needs the exact id, a crown sprite and an icon. The crown becomes a child of the icon,
        // so its offset is measured from the picture and not from the card.
        if (entry.id == RaidCrownProduct && blackCrownIco != null && _icon != null)
        {
            var crown = ScreenParts.Child<Image>(_icon.Transform, "Crown", CrownPosition, CrownSize);
            crown.Sprite = blackCrownIco;
            crown.RaycastTarget = false;
        }
        ShowPrice(entry.printedCurrency, entry.printedCost);
        ShowProduct(entry);
    }

    /// <summary>The soft amount with "Credits", else the hard amount with "Golds", else the premium days, else the display name.</summary>
    public static string ProductTitle(SpecialStoreProduct entry)
    {
        const string colour = " <color=\"#ffffffff\">";
        // The first positive reward wins, so a product granting both soft and hard currency is
        // titled by its soft amount. These first two cases return the colour tag still open, and
        // the caller has to close it.
        if (entry.printedSoftReward > 0)
            return entry.printedSoftReward.ToString(CultureInfo.InvariantCulture) + colour + MenuTexts.Get("Credits");
        if (entry.printedHardReward > 0)
            return entry.printedHardReward.ToString(CultureInfo.InvariantCulture) + colour + MenuTexts.Get("Golds");
        // Converts seconds to days in floating point, so fractions survive: 259200 gives 3 and
        // 129600 gives 1.5.
        if (entry.printedVipReward > 0)
            return UI_PremiumPack.DaysOfPremium(entry.printedVipReward / 86400.0);
        return entry.displayName;
    }

    /// <summary>
    /// The item is stored first because UpdateItemBoughtState reads it. If the catalogue has no
    /// object for the id, or the object has no KR_Item, an error is logged and the method returns
    /// before it sets title, icon or price or subscribes to the entry.
    /// </summary>
    public void Initialize(SpecialStoreItem entry)
    {
        item = entry;
        GameObject? catalogue = KR_LodoutData.Live?.GetItemById(entry.id);
        if (catalogue == null)
        {
            Log.Error("Failed to find " + entry.id + " in KR_LoduotData");
            return;
        }
        if (catalogue.GetComponent<KR_Item>() is not { } kr)
        {
            Log.Error("Failed to get KR_Item or CurrencyOffer components");
            return;
        }
        InitializeTitle(kr.GetDisplayName());
        InitializeIcon(kr.GetIcon(), Vector2.Zero, Vector2.Zero);
        ShowPrice(entry.printedCurrency, entry.printedCost);
        UpdateItemBoughtState();
        // Keeps the mark in step with a purchase made while the widget exists. From here on the
        // entry refers to this widget until OnDestroy removes the handler.
        entry.onItemBought += UpdateItemBoughtState;
        ShowItem(kr);
    }

    /// <summary>
    /// Without a wallet or a matching currency the icon's sprite becomes null, while the cost is
    /// still written.
    /// </summary>
    private void ShowPrice(CurrencyType currency, int cost)
    {
        if (_currencyIcon != null)
            _currencyIcon.Sprite = Wallet?.GetCurency(currency)?.Icon;
        if (_costTxt != null)
            _costTxt.Value = cost.ToString(CultureInfo.InvariantCulture);
    }

    public void OnPressed() => Handlers.Raise(onPressed, this);

    /// <summary>
    /// Asks the inventory instead of assuming a purchase, so it serves the first display and the
    /// bought event alike. For a product, or with no live inventory, the mark and the button stay
    /// as they were.
    /// </summary>
    public void UpdateItemBoughtState()
    {
        if (item == null || KR_LodoutData.Live?.inventory is not { } inventory)
            return;
        bool owned = inventory.HaveItem(item.id);
        _itemBoughtObj?.SetActive(owned);
        if (GetComponent<Button>() is { } button)
            button.Interactable = !owned;
    }

    public void InitializeTitle(string title)
    {
        if (_title != null)
            _title.Value = title;
    }

    /// <summary>Sets the picture; the size and offset are the template's.</summary>
    public void InitializeIcon(Sprite? icon, Vector2 size, Vector2 offset)
    {
        if (_icon != null)
            _icon.Sprite = icon;
    }

    /// <summary>
    /// Without this the entry would go on calling a destroyed widget. Removing a handler that was
    /// never added, as after an Initialize that returned early, does nothing.
    /// </summary>
    protected override void OnDestroy()
    {
        if (item != null)
            item.onItemBought -= UpdateItemBoughtState;
    }
}

/// <summary>Builds the special stores' windows and their entry widgets in code.</summary>
public static class SpecialStoreLayout
{
    public const int SortOrder = 40;
    public static readonly Vector2 WindowSize = new(1460, 820);
    public static readonly Vector2 ItemsCentre = new(0, 10);
    /// <summary>
    /// Must stay below WindowSize: static initializers run in textual order, and the position would
    /// otherwise be computed from a zero size. The result is (670, 350).
    /// </summary>
    public static readonly Vector2 ClosePosition = new(WindowSize.X / 2 - 60, WindowSize.Y / 2 - 60);

    /// <summary>A window of view type <typeparamref name="TView"/> at the scene root, hidden, with its own canvas over the menu.</summary>
    public static TView Build<TView>(string name, string captionKey, string descriptionKey, Sprite? headerIcon, CurrencyType currency)
        where TView : SpecialStoreView
    {
        Canvas canvas = ScreenParts.MakeCanvas(name, SortOrder);
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        // While open it takes the keys (its own Update closes it on Escape): Return no longer opens the battle
        // choice of the hub underneath.
        canvas.GameObject.AddComponent<Velkars.Engine.UI.Events.ModalScope>();
        // Deactivated before the view is added, so that its OnEnable runs once the keys, header
        // icons and labels assigned below are in place.
        canvas.GameObject.SetActive(false);
        canvas.GameObject.AddComponent<PopupsStatesHolder>();
        var root = (RectTransform)canvas.Transform;
        var dim = ScreenParts.Backdrop(root, "Dim", new Color(0f, 0f, 0f, 0.7f));
        // Makes the backdrop catch the pointer, so clicks beside the window do not reach the menu
        // underneath.
        dim.RaycastTarget = true;
        var window = MenuLook.Panel(root, "Window", Vector2.Zero, WindowSize);
        var header = MenuLook.Panel(window.Transform, "Header", new Vector2(0, WindowSize.Y / 2 - 70), new Vector2(WindowSize.X - 40, 110),
            MenuLook.HeaderFill);
        var view = canvas.GameObject.AddComponent<TView>();
        view._defaultCaptionKey = captionKey;
        view._defaultDescriptionKey = descriptionKey;
        view._headerIconSprite = headerIcon;
        // The centres are -620 and 540. The right icon sits further in because the close button
        // spans x from 628 to 712, while this icon ends at 582.
        foreach (float x in new[] { -WindowSize.X / 2 + 110, WindowSize.X / 2 - 190 })
        {
            var icon = ScreenParts.Child<Image>(header.Transform, "HeaderIcon", new Vector2(x, 0), new Vector2(84, 84));
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            view._headerIcons.Add(icon);
        }
        view._caption = MenuLook.Label(header.Transform, "Caption", new Vector2(-100, 0), new Vector2(900, 80), "", 54, MenuLook.Accent,
            bold: true);
        view._description = MenuLook.Label(window.Transform, "Description", new Vector2(0, WindowSize.Y / 2 - 160), new Vector2(1300, 50), "",
            30, MenuLook.InkDim);
        // The countdown labels exist in the event window alone. EndTime starts empty and is filled
        // by the view's Timer.
        if (view is EventSpecialStoreView events)
        {
            MenuLook.Label(header.Transform, "EndsIn", new Vector2(-410, 22), new Vector2(260, 36), MenuTexts.Get("EventEndsIn"), 24,
                MenuLook.InkDim, TextAnchor.MiddleLeft);
            events._endTimeTxt = MenuLook.Label(header.Transform, "EndTime", new Vector2(-410, -18), new Vector2(260, 44), "", 34, MenuLook.Ink,
                TextAnchor.MiddleLeft, bold: true);
        }
        view._balanceCurrency = currency;
        var balance = MenuLook.Panel(window.Transform, "Balance", new Vector2(0, -WindowSize.Y / 2 + 60), new Vector2(300, 70),
            new Color(0.04f, 0.06f, 0.1f, 0.9f));
        // Created without a sprite, which is what makes the view's Update fill it from the
        // currency's data.
        view._balanceIcon = ScreenParts.Child<Image>(balance.Transform, "Icon", new Vector2(-100, 0), new Vector2(50, 50));
        view._balanceIcon.PreserveAspect = true;
        view._balanceIcon.RaycastTarget = false;
        view._balanceTxt = MenuLook.Label(balance.Transform, "Amount", new Vector2(30, 0), new Vector2(200, 60), "0", 38, MenuLook.Ink, bold: true);
        view._itemsParent = RectTransform.Create("Items", window.Transform, ItemsCentre, new Vector2(WindowSize.X - 80, WindowSize.Y - 260));
        // The template hangs under the canvas root and not under Items, so it does not sit among
        // the clones that CreateItems puts there.
        view._widgetTemplate = Widget(root);
        var close = MenuLook.Button(window.Transform, "CloseButton", "X", ClosePosition, new Vector2(84, 84), MenuButtonStyle.Quiet, 44, "Esc");
        close.OnClick.AddListener(view.OnClosePressed);
        return view;
    }

    /// <summary>The hidden widget template: a pressable card with picture, title, price and the bought mark.</summary>
    public static SpecialStoreWidget Widget(Transform parent)
    {
        Vector2 size = SpecialStoreView.WidgetSize;
        var face = ScreenParts.Child<Image>(parent, "WidgetTemplate", Vector2.Zero, size);
        face.Sprite = MenuLook.Rounded;
        face.Type = ImageType.Sliced;
        // White leaves the button's state colours, which tint this face, unchanged.
        face.Color = Color.White;
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Colors = new ColorBlock
        {
            NormalColor = new Color(0.12f, 0.18f, 0.3f, 0.98f), HighlightedColor = new Color(0.2f, 0.3f, 0.48f, 1f),
            PressedColor = new Color(0.3f, 0.22f, 0.1f, 1f), SelectedColor = new Color(0.12f, 0.18f, 0.3f, 0.98f),
            DisabledColor = new Color(0.1f, 0.12f, 0.16f, 0.95f), ColorMultiplier = 1f, FadeDuration = 0.08f,
        };
        button.OnClick.AddListener(MenuSounds.PlayClick);
        var widget = face.GameObject.AddComponent<SpecialStoreWidget>();
        button.OnClick.AddListener(widget.OnPressed);
        var designer = face.GameObject.AddComponent<PackWidgetDesigner>();
        var band = ScreenParts.Child<Image>(face.Transform, "Band", new Vector2(0, 62), new Vector2(size.X - 24, 210));
        band.Sprite = MenuLook.Rounded;
        band.Type = ImageType.Sliced;
        band.Color = new Color(0.3f, 0.45f, 0.7f, 0.35f);
        band.RaycastTarget = false;
        designer.imageToChangeColor.Add(band);
        // The designer receives the band and one outline image to recolour: the child named Edge
        // if the face has one, otherwise the frame made below.
        var edge = face.Transform.Find("Edge")?.GetComponent<Image>();
        // The zero size is a placeholder for the call; Stretch then fits the frame to the card.
        var frame = ScreenParts.Child<Image>(face.Transform, "Frame", Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(frame.RectTransform);
        frame.Sprite = MenuLook.Frame;
        frame.Type = ImageType.Sliced;
        frame.Color = MenuLook.PanelEdge;
        frame.RaycastTarget = false;
        designer.imageToChangeColor.Add(edge ?? frame);
        var icon = ScreenParts.Child<Image>(face.Transform, "Icon", new Vector2(0, 62), new Vector2(200, 180));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        widget._icon = icon;
        widget._title = MenuLook.Label(face.Transform, "Title", new Vector2(0, -82), new Vector2(size.X - 24, 56), "", 30, MenuLook.Ink, bold: true);
        // Product titles can carry a colour tag, which would appear as plain characters without
        // rich text.
        widget._title.SupportRichText = true;
        var price = MenuLook.Panel(face.Transform, "Price", new Vector2(0, -146), new Vector2(220, 64), new Color(0.04f, 0.06f, 0.1f, 0.9f));
        widget._currencyIcon = ScreenParts.Child<Image>(price.Transform, "CurrencyIcon", new Vector2(-70, 0), new Vector2(46, 46));
        widget._currencyIcon.PreserveAspect = true;
        widget._currencyIcon.RaycastTarget = false;
        widget._costTxt = MenuLook.Label(price.Transform, "Cost", new Vector2(26, 0), new Vector2(150, 54), "", 34, MenuLook.Accent, bold: true);
        // Has the same place and size as the price panel and is made after it, so once shown it
        // covers the price of an owned item.
        var bought = MenuLook.Panel(face.Transform, "Bought", new Vector2(0, -146), new Vector2(220, 64), new Color(0.18f, 0.55f, 0.25f, 1f));
        MenuLook.Label(bought.Transform, "Text", Vector2.Zero, new Vector2(210, 54), MenuTexts.Get("OWNED"), 30, MenuLook.Ink, bold: true);
        bought.GameObject.SetActive(false);
        widget._itemBoughtObj = bought.GameObject;
        widget.blackCrownIco = Crown;
        // The template itself stays hidden; SpecialStoreView.Add activates the clones.
        face.GameObject.SetActive(false);
        return widget;
    }

    /// <summary>
    /// Filled on first use and kept, so the crown is drawn once and its sprite is shared by the
    /// widgets.
    /// </summary>
    private static Sprite? _crown;

    /// <summary>A small dark crown for the raid's premium pack.</summary>
    public static Sprite Crown => _crown ??= MakeCrown();

    private static Sprite MakeCrown()
    {
        const int size = 32;
        var tex = new Texture2D(size, size) { Name = "BlackCrown", WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // A band at the bottom and three spikes rising from it, dark with a gold rim.
                bool band = y >= 6 && y < 13 && x >= 4 && x < 28;
                // Distance in columns to the nearest spike centre, at 6, 16 or 26.
                float spike = Math.Min(Math.Min(Math.Abs(x - 6), Math.Abs(x - 16)), Math.Abs(x - 26));
                // The allowed distance shrinks with height: 6.75 at row 13, 3.6 at row 20 and 0.45
                // at row 27, where just the three centre columns remain. As the centres are 10
                // apart, the spikes run together up to row 16 and separate from row 17.
                bool spikes = y >= 13 && y < 28 && spike < (28 - y) * 0.45f && x >= 4 && x < 29;
                byte a = band || spikes ? (byte)255 : (byte)0;
                // Gold goes to rows 6 and 12, the lowest and highest of the band; the spikes stay
                // dark throughout.
                bool rim = band && (y == 6 || y == 12);
                tex.SetPixel(x, y, rim ? new Color32(250, 200, 60, a) : new Color32(24, 22, 28, a));
            }
        // Makes the pixels written above take effect in the texture, so it has to follow the
        // loops.
        tex.Apply();
        return Sprite.Create(tex);
    }
}
