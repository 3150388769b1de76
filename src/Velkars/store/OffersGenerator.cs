/*
 * Listens to the offer window's OnPackageLoad and rebuilds the rows and texts from the package it
 * carries. Subscribe connects GeneratePack, which clones the hidden templates into the two
 * containers and spaces them, and UpdateTextInfoByPack, which fills the texts and picks one of the
 * two headers. The latter also stores isUnlimited, which TimerUpdate reads on each Update to
 * decide whether to write the countdown. The window has to assign specialOfferBehaviour, the
 * templates and the containers before a package is loaded; missing references are skipped.
 */
using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Shared.App;

namespace Velkars.Store;

/// <summary>
/// Fills the offer window for each loaded package: a row per aircraft and item (four in the item row, the rest
/// with the currencies), a row per currency, the discount texts, and the scarcity header: the time left in the
/// offer day, or for an unlimited package how many packs are said to remain.
/// </summary>
public class OffersGenerator : Behaviour
{
    /// <summary>
    /// Four rows of 230 with three gaps of 16 take 968, which fits the 1000 wide item container
    /// made by the window's Build.
    /// </summary>
    public const int ItemsInItemRow = 4;

    [NonSerialized] public MainMenuUiDayTimer? _dayTimer;
    public MainMenuUiSpecialOfferBehaviour? specialOfferBehaviour;
    public RectTransform? layoutForItems;
    public RectTransform? layoutForCurrencies;
    public OfferItemBase? itemTemplate;
    public OfferItemBase? currencyTemplate;
    /// <summary>
    /// The rows made for the current package; ClearItems destroys their objects before the next
    /// package is laid out.
    /// </summary>
    public readonly List<OfferItemBase> currentItems = new();
    public Text? packageNameText, packageDesriptionText, discountText, hurryText, timerText, limitePacksText;
    public GameObject? timerTopContainer, limitedTopContainer;
    public bool isUnlimited;

    /// <summary>The draw of the packs-left number (10 to 699); tests replace it.</summary>
    private static readonly WorldLocal<Func<int>> PacksLeftSlot = new(static () => () => Random.Shared.Next(10, 700), heldByHost: true);
    public static Func<int> PacksLeft { get => PacksLeftSlot.Value; set => PacksLeftSlot.Value = value; }

    /// <summary>
    /// The window both handlers were added to. It blocks a second subscription and lets OnDestroy
    /// detach from that same window even if specialOfferBehaviour has changed since.
    /// </summary>
    private MainMenuUiSpecialOfferBehaviour? _subscribed;

    protected override void Awake()
    {
        ContainerHolder.Container.BuildUp(typeof(OffersGenerator), this);
        _dayTimer = FindObjectOfType<MainMenuUiDayTimer>();
    }

    /// <summary>
    /// OnEnable may run before the window has assigned specialOfferBehaviour, because Build adds
    /// this component first and sets the field afterwards. Start tries again, and the guard in
    /// Subscribe makes the repeat harmless.
    /// </summary>
    protected override void Start() => Subscribe();

    protected override void OnEnable() => Subscribe();

    private void Subscribe()
    {
        if (_subscribed != null || specialOfferBehaviour == null)
            return;
        _subscribed = specialOfferBehaviour;
        _subscribed.OnPackageLoad += GeneratePack;
        _subscribed.OnPackageLoad += UpdateTextInfoByPack;
    }

    protected override void OnDestroy()
    {
        if (_subscribed == null)
            return;
        _subscribed.OnPackageLoad -= GeneratePack;
        _subscribed.OnPackageLoad -= UpdateTextInfoByPack;
        _subscribed = null;
    }

    public void ClearItems()
    {
        foreach (OfferItemBase row in currentItems)
            if (row != null && row.IsAlive)
                Destroy(row.GameObject);
        currentItems.Clear();
    }

    /// <summary>The rows of a package: aircraft then items (from the fifth on beside the currencies), then each currency.</summary>
    public void GeneratePack(PremiumPackagesItem pack)
    {
        ClearItems();
        RareColorHolder? colours = RareColorHolder.Instance;
        int n = 0;
        foreach (string id in pack.Ships.Concat(pack.Items))
        {
            // Counted before the lookup, so an unknown id still uses up a place: if the second of
            // five ids is missing, the item row gets three rows and the fifth id still goes beside
            // the currencies.
            n++;
            KR_Item? item = KR_LodoutData.Live?.GetItemById(id)?.GetComponent<KR_Item>();
            if (item == null)
            {
                Log.Error("Can't find item with db idx = " + id);
                continue;
            }
            Add(itemTemplate, n <= ItemsInItemRow ? layoutForItems : layoutForCurrencies, item, colours);
        }
        foreach (CurrencyCost cost in pack.Currencies)
            Add(currencyTemplate, layoutForCurrencies, cost, colours);
        // Arranged only after both loops, since the centring needs the final row count and the
        // currency container may hold overflow items too. Those are spaced by the currency
        // template's width, which matches because both row sizes are 230 wide.
        Arrange(layoutForItems, OfferItemBaseSize(itemTemplate));
        Arrange(layoutForCurrencies, OfferItemBaseSize(currencyTemplate));
    }

    /// <summary>
    /// The source is a KR_Item with the item template and a CurrencyCost with the currency
    /// template, handed on untyped to the row's Initialize. Without a template, container or colour
    /// holder no row is made.
    /// </summary>
    private void Add(OfferItemBase? template, RectTransform? container, object source, RareColorHolder? colours)
    {
        if (template == null || container == null || colours == null)
            return;
        GameObject made = Instantiate(template.GameObject, container);
        // The templates are kept inactive, so the clone has to be switched on to be seen and to be
        // counted by Arrange, which skips inactive children.
        made.SetActive(true);
        var row = made.GetComponent<OfferItemBase>()!;
        row.Initialize(source, colours);
        currentItems.Add(row);
    }

    private static float OfferItemBaseSize(OfferItemBase? template) => template == null ? 0 : ((RectTransform)template.Transform).SizeDelta.X;

    /// <summary>Lays the rows of a container side by side, centred.</summary>
    private static void Arrange(RectTransform? container, float width)
    {
        if (container == null)
            return;
        const float gap = 16;
        var rows = Enumerable.Range(0, container.ChildCount).Select(i => (RectTransform)container.GetChild(i)).Where(r => r.GameObject.ActiveSelf).ToList();
        // The centre of the first row: half the total width to the left, then half a row back.
        // Three rows of 230 take 722 with their gaps, so the centres fall at -246, 0 and 246.
        float x = -(rows.Count * width + (rows.Count - 1) * gap) / 2 + width / 2;
        foreach (RectTransform row in rows)
        {
            row.AnchoredPosition = new Vector2(x, 0);
            x += width + gap;
        }
    }

    /// <summary>The package's name, discount and scarcity header.</summary>
    public void UpdateTextInfoByPack(PremiumPackagesItem pack)
    {
        // Both headers are hidden first so that going from a timed package to an unlimited one, or
        // back, leaves just the matching one visible.
        timerTopContainer?.SetActive(false);
        limitedTopContainer?.SetActive(false);
        isUnlimited = pack.IsUnlimited;
        if (packageNameText != null)
            packageNameText.Value = MenuTexts.Get("PremiumShop/" + pack.Name);
        string d = MainMenuUiSpecialOfferBehaviour.Percent(pack.DiscountValue);
        if (packageDesriptionText != null)
            packageDesriptionText.Value = MenuTexts.Compose("{0} <b>{1}</b>%", MenuTexts.Term("packOffers_discountMessage"), d);
        if (discountText != null)
            discountText.Value = string.Format(CultureInfo.InvariantCulture, "{0}%", d);
        if (isUnlimited)
        {
            limitedTopContainer?.SetActive(true);
            // The number is drawn anew at each load and is not read from the package, so loading
            // the same package again can show another figure.
            if (limitePacksText != null)
                limitePacksText.Value = MenuTexts.Format("packOffers_packsRemains",
                    string.Format(CultureInfo.InvariantCulture, "<b>{0}</b>", PacksLeft()));
            if (hurryText != null)
                hurryText.Value = MenuTexts.Get("packOffers_limitPacksLabel");
        }
        else
        {
            timerTopContainer?.SetActive(true);
            if (hurryText != null)
                hurryText.Value = MenuTexts.Get("packOffers_limitTimeLabel");
        }
    }

    protected override void Update() => TimerUpdate();

    /// <summary>The header's countdown: hours, minutes and seconds left in the offer day.</summary>
    public void TimerUpdate()
    {
        // An unlimited package has its timer header hidden, so there is nothing to write.
        if (isUnlimited || timerText == null)
            return;
        // Searched again on each update until a day timer is found; meanwhile the countdown shows
        // zero time.
        _dayTimer ??= FindObjectOfType<MainMenuUiDayTimer>();
        var span = TimeSpan.FromSeconds(_dayTimer?.GetTimer() ?? 0);
        timerText.Value = MenuTexts.Compose("{0} <b>{1}</b>", MenuTexts.Term("packOffers_timeRemains"), Velkars.Shared.App.FormatTime.Countdown(span));
    }
}
