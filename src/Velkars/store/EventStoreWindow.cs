/*
 * Fills a special store's window and reports presses to the store. SpecialStoreLayout sets the
 * fields while the window is hidden; CreateItems then copies the card template for each entry and
 * places the copies. OnEnable refreshes the captions and icons whenever the window opens, and
 * Update keeps the balance current and watches for Escape. Presses on a card or on close leave as
 * events, and SpecialStore decides what follows.
 */
using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Shared.Records;

namespace Velkars.Store;

/// <summary>
/// The window of a special store: caption, header icons, description, one widget per entry (products first,
/// then items) and the close button; Escape closes it as well. Widgets are laid out in centred rows.
/// </summary>
public class SpecialStoreView : Behaviour
{
    public const int WidgetsPerRow = 4;
    public static readonly Vector2 WidgetSize = new(320, 380);
    public static readonly Vector2 WidgetSpacing = new(28, 30);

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

    protected override void Update()
    {
        if (_balanceTxt != null && CurrencyBehaviour.instance?.GetCurency(_balanceCurrency) is { } balance)
        {
            _balanceTxt.Value = balance.Value.ToString(CultureInfo.InvariantCulture);
            // Filled only while the icon has no sprite; a later change of _balanceCurrency changes
            // the amount but not the picture.
            if (_balanceIcon != null && _balanceIcon.Sprite == null)
                _balanceIcon.Sprite = balance.Icon;
        }
        if (Input.GetKeyDown(KeyCode.Escape) && Velkars.Engine.UI.Events.ModalScope.KeysReach(GameObject))
            OnClosePressed();
    }

    /// <summary>
    /// Adds to the cards already there, clearing none, and Arrange then places old and new together
    /// in list order. Without a template or a parent nothing is made.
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

    private SpecialStoreWidget Add()
    {
        GameObject made = Instantiate(_widgetTemplate!.GameObject, _itemsParent!);
        // The template is inactive, so the copy has to be switched on.
        made.SetActive(true);
        var widget = made.GetComponent<SpecialStoreWidget>()!;
        // Each card reports to the view, so the store needs to subscribe to the view's event
        // alone.
        widget.onPressed += OnWidgetPressed;
        _widgets.Add(widget);
        return widget;
    }

    /// <summary>Centred rows of <see cref="WidgetsPerRow"/>, top row first.</summary>
    private void Arrange()
    {
        // Rounds up: 4 cards give 7 / 4 = 1 row and 5 give 8 / 4 = 2; none give 3 / 4 = 0, and the
        // loop does not run.
        int rows = (_widgets.Count + WidgetsPerRow - 1) / WidgetsPerRow;
        for (int i = 0; i < _widgets.Count; i++)
            ((RectTransform)_widgets[i].Transform).AnchoredPosition = WidgetCentre(i, _widgets.Count, rows);
    }

    /// <summary>The centre of widget <paramref name="index"/> of <paramref name="count"/> in the items area.</summary>
    public static Vector2 WidgetCentre(int index, int count, int rows)
    {
        int row = index / WidgetsPerRow;
        // The last row may be short and is centred by its own length. With 5 cards in 2 rows,
        // index 0 has row length 4, x = -1.5 * 348 = -522 and y = 0.5 * 410 = 205; index 4 has row
        // length 1, x = 0 and y = -205.
        int inRow = Math.Min(WidgetsPerRow, count - row * WidgetsPerRow);
        int column = index % WidgetsPerRow;
        float x = (column - (inRow - 1) / 2f) * (WidgetSize.X + WidgetSpacing.X);
        float y = ((rows - 1) / 2f - row) * (WidgetSize.Y + WidgetSpacing.Y);
        return new Vector2(x, y);
    }

    public void OnWidgetPressed(SpecialStoreWidget widget) => Handlers.Raise(onWidgetPressed, widget);

    public void OnClosePressed() => Handlers.Raise(onClosePressed);

    public void ShowBuyEffect(string name, Sprite? sprite)
    {
        // The effect kept from Awake may be missing or destroyed by now, so it is searched for
        // again; if there is still none, nothing is played.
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
        // Without a configured sprite the header icons stay as they are.
        if (_headerIconSprite == null)
            return;
        foreach (Image icon in _headerIcons)
            if (icon != null)
                icon.Sprite = _headerIconSprite;
    }

    private static void ShowText(Text? text, string key)
    {
        if (text == null)
            return;
        text.Value = string.IsNullOrEmpty(key) ? "" : MenuTexts.Get(key);
        // An empty text hides the label's object, and a later non-empty one shows it again.
        text.GameObject.SetActive(text.Value.Length > 0);
    }
}
