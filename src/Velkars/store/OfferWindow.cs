using System.Collections;
using System.Globalization;
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.UI;
using Velkars.UI.Widgets;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Store;

/// <summary>
/// The special-offer window (menu state Packages): a real-money package's store price, description and time left,
/// its buy button and the way back. The rows of what the package holds are laid out by <see cref="OffersGenerator"/>.
/// </summary>
public class MainMenuUiSpecialOfferBehaviour : MainMenuUiPanelBase
{
    public const string NoPackageMessage = "Package is null";
    public const string UnlimitedTimer = "--:--:--";

    /// <summary>Raised with each package the window loads.</summary>
    public event Action<PremiumPackagesItem> OnPackageLoad = _ => { };

    [Dependency] private Purchaser? _purchaser = null;
    [NonSerialized] public PremiumPackagesItem? _package;
    public string packageName = "";
    [NonSerialized] public MainMenuUiDayTimer? _dayTimer;
    public Text? _iapText;
    public Text? _packageDescriptionText;
    public Text? _packageTimerText;
    [NonSerialized] public Routine? _timerRoutine;

    public Purchaser? Purchaser { get => _purchaser; set => _purchaser = value; }

    protected override void Awake()
    {
        ContainerHolder.Container.BuildUp(typeof(MainMenuUiSpecialOfferBehaviour), this);
        _dayTimer ??= FindObjectOfType<MainMenuUiDayTimer>();
    }

    protected override void OnEnable() => BillingManager.Consumed += OnConsumed;

    /// <summary>The shown package was delivered: the window closes.</summary>
    private void OnConsumed(string sku)
    {
        if (_package != null && sku == packageName)
            CloseWindow();
    }

    protected override void OnDisable()
    {
        BillingManager.Consumed -= OnConsumed;
        if (_timerRoutine != null)
            StopRoutine(_timerRoutine);
        _timerRoutine = null;
    }

    /// <summary>Shows a package: its store price for the player's purchase group and its description with the discount.</summary>
    public void LoadPackage(PremiumPackagesItem? package)
    {
        if (package == null)
            throw new NullReferenceException(NoPackageMessage);
        _package = package;
        packageName = package.Name;
        if (_iapText != null)
            _iapText.Value = _purchaser?.GetPriceString(BillingManager.FormatSkuIdForABTest(packageName), 1m) ?? "N/A";
        if (_packageDescriptionText != null)
            _packageDescriptionText.Value = MenuTexts.Format("PremiumShop/" + package.Description, Percent(package.DiscountValue) + "%");
        Handlers.Raise(OnPackageLoad, package);
    }

    /// <summary>A discount share as a percentage in seven significant digits (0.3 reads 30, not 30.000002).</summary>
    public static string Percent(float share) => NumberTexts.Of(share * 100f, "G7");

    public void StartTimer()
    {
        if (_timerRoutine != null)
            StopRoutine(_timerRoutine);
        _timerRoutine = StartRoutine(UpdatePackageTime());
    }

    /// <summary>Once a second: the time left in the offer day, or "--:--:--" for a package without a time limit.</summary>
    public IEnumerator UpdatePackageTime()
    {
        while (_package != null)
        {
            _dayTimer ??= FindObjectOfType<MainMenuUiDayTimer>();
            int seconds = _dayTimer?.GetTimer() ?? 0;
            if (_packageTimerText != null)
                _packageTimerText.Value = _package.IsUnlimited ? UnlimitedTimer : Utilities.TimeStampToTimeString(TimeSpan.FromSeconds(seconds));
            yield return new WaitForSeconds(1f);
        }
    }

    public void OnBuyClicked()
    {
        if (_purchaser == null || !_purchaser.IsInitialized())
            return;
        _purchaser.BuyProductID(BillingManager.FormatSkuIdForABTest(packageName));
    }

    public void CloseWindow() => UiState?.RemoveState(UserInterfaceState.Packages);

    public override void OnTryReturnByEscape()
    {
        if (!PopupsStatesHolder.IsPopupOpen)
            CloseWindow();
    }

    public override void ReturnBack() => CloseWindow();

    public static readonly Vector2 WindowSize = new(1140, 640);

    /// <summary>Builds the window: heading, scarcity header, the rows' containers, price, timer, buy and back.</summary>
    public void Build()
    {
        var rt = (RectTransform)Transform;
        var window = MenuLook.Panel(rt, "Window", new Vector2(0, 10), WindowSize);
        var generator = GameObject.AddComponent<OffersGenerator>();
        generator.specialOfferBehaviour = this;
        generator.packageNameText = MenuLook.Label(window.Transform, "Name", new Vector2(-200, 262), new Vector2(700, 70), "", 48, MenuLook.Accent,
            TextAnchor.MiddleLeft, bold: true);
        var discount = MenuLook.Panel(window.Transform, "Discount", new Vector2(460, 262), new Vector2(160, 80), new Color(0.85f, 0.2f, 0.15f, 1f));
        generator.discountText = MenuLook.Label(discount.Transform, "Text", Vector2.Zero, new Vector2(150, 70), "", 44, MenuLook.Ink, bold: true);
        generator.packageDesriptionText = MenuLook.Label(window.Transform, "Discount message", new Vector2(-200, 212), new Vector2(700, 36), "", 26,
            MenuLook.InkDim, TextAnchor.MiddleLeft);
        _packageDescriptionText = MenuLook.Label(window.Transform, "Description", new Vector2(-100, 170), new Vector2(900, 40), "", 28, MenuLook.Ink,
            TextAnchor.MiddleLeft);

        var timerTop = RectTransform.Create("TimerTop", window.Transform, new Vector2(0, 120), new Vector2(1000, 44));
        generator.timerTopContainer = timerTop.GameObject;
        var limitedTop = RectTransform.Create("LimitedTop", window.Transform, new Vector2(0, 120), new Vector2(1000, 44));
        generator.limitedTopContainer = limitedTop.GameObject;
        generator.hurryText = MenuLook.Label(window.Transform, "Hurry", new Vector2(-330, 120), new Vector2(360, 44), "", 28, MenuLook.Accent,
            TextAnchor.MiddleLeft, bold: true);
        generator.timerText = MenuLook.Label(timerTop, "Timer", new Vector2(200, 0), new Vector2(560, 44), "", 28, MenuLook.Ink, TextAnchor.MiddleRight);
        generator.limitePacksText = MenuLook.Label(limitedTop, "PacksLeft", new Vector2(200, 0), new Vector2(560, 44), "", 28, MenuLook.Ink,
            TextAnchor.MiddleRight);

        generator.layoutForItems = RectTransform.Create("Items", window.Transform, new Vector2(0, -20), new Vector2(1000, 200));
        generator.layoutForCurrencies = RectTransform.Create("Currencies", window.Transform, new Vector2(0, -160), new Vector2(1000, 70));
        generator.itemTemplate = OfferRowTemplate(rt, false);
        generator.currencyTemplate = OfferRowTemplate(rt, true);

        var buy = MenuLook.Button(window.Transform, "BuyButton", "", new Vector2(300, -262), new Vector2(340, 90), MenuButtonStyle.Primary, 40);
        _iapText = buy.Transform.Find("Text")?.GetComponent<Text>();
        buy.OnClick.AddListener(OnBuyClicked);
        _packageTimerText = MenuLook.Label(window.Transform, "WindowTimer", new Vector2(-330, -262), new Vector2(400, 60), "", 36, MenuLook.Ink,
            TextAnchor.MiddleLeft, bold: true);

        var back = MenuLook.Button(rt, "BackButton", MenuTexts.Get(MainMenuUiPremiumMenuBehaviour.BackLabel), Vector2.Zero, new Vector2(300, 90), MenuButtonStyle.Quiet, 38, "Esc");
        MenuLook.Pin((RectTransform)back.Transform, Vector2.Zero, new Vector2(40, 40));
        back.OnClick.AddListener(CloseWindow);
    }

    public static readonly Vector2 RowSize = new(230, 190);
    public static readonly Vector2 CurrencyRowSize = new(230, 64);

    /// <summary>The hidden template of an item row (icon over its name) or of a currency row (icon beside its amount).</summary>
    private static OfferItemBase OfferRowTemplate(RectTransform parent, bool currency) =>
        OfferRowTemplate(parent, currency ? OfferRowKind.Currency : OfferRowKind.Item);

    /// <summary>
    /// The hidden template of an offer row: an item (icon over its name), or a currency amount or premium time
    /// (icon beside the figure). Other screens that list rewards take their rows from here.
    /// </summary>
    public static OfferItemBase OfferRowTemplate(RectTransform parent, OfferRowKind kind)
    {
        bool currency = kind != OfferRowKind.Item;
        var size = currency ? CurrencyRowSize : RowSize;
        var face = MenuLook.Panel(parent, kind + "RowTemplate", Vector2.Zero, size);
        face.GameObject.SetActive(false);
        var edge = face.Transform.Find("Edge")!.GetComponent<Image>()!;
        var icon = ScreenParts.Child<Image>(face.Transform, "Icon", currency ? new Vector2(-70, 0) : new Vector2(0, 24), currency ? new Vector2(52, 52) : new Vector2(190, 110));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var text = MenuLook.Label(face.Transform, currency ? "Count" : "Name", currency ? new Vector2(30, 0) : new Vector2(0, -62),
            currency ? new Vector2(150, 50) : new Vector2(size.X - 16, 44), "", currency ? 32 : 26, MenuLook.Ink, bold: true);
        OfferItemBase row;
        if (kind == OfferRowKind.Premium)
        {
            var p = face.GameObject.AddComponent<OfferPremiumItem>();
            p.countText = text;
            p.strokeCollection.Add(edge);
            row = p;
        }
        else if (currency)
        {
            var c = face.GameObject.AddComponent<OfferCurrencyItem>();
            c.countText = text;
            c.strokeCollection.Add(edge);
            row = c;
        }
        else
        {
            var s = face.GameObject.AddComponent<OfferStandartItem>();
            s.itemName = text;
            s.strokeCollection.Add(edge);
            row = s;
        }
        row.icon = icon;
        row.imagesToChangeColorByRare.Add(edge);
        return row;
    }
}

/// <summary>The kinds of offer rows.</summary>
public enum OfferRowKind
{
    Item,
    Currency,
    Premium,
}

/// <summary>An offer row: an icon and images tinted by the rarity of what it shows.</summary>
public abstract class OfferItemBase : Behaviour
{
    public List<Image> imagesToChangeColorByRare = new();
    public Image? icon;

    public abstract void Initialize(object source, RareColorHolder colorHolder);

    public void SetAllImagesColorButAlpha(Color color)
    {
        foreach (Image image in imagesToChangeColorByRare)
            if (image != null)
                image.Color = new Color(color.R, color.G, color.B, image.Color.A);
    }

    protected static void Tint(List<Image> images, Color color)
    {
        foreach (Image image in images)
            if (image != null)
                image.Color = color;
    }
}

/// <summary>Shows its objects only while the player has not yet used the first-purchase bonus of currency packs.</summary>
public class ObjectActivatorByBonus : DependingObjectControllerBase
{
    [Dependency] private MoneyModule? _moneyModule = null;

    protected override void Awake() => ContainerHolder.Container.BuildUp(typeof(ObjectActivatorByBonus), this);

    protected override void Start() => SetActiveDependingObjects(!(_moneyModule?.FirstPurchaseBonusUsed ?? false));
}
