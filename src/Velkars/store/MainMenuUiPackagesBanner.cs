using System.Numerics;
using Velkars.Battle;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Store;

/// <summary>
/// Chooses the special-offer package the hub advertises: the first one in data order that the player's level
/// allows and that has not been claimed. Checked on start, on every enable and after a package was delivered.
/// </summary>
public class MainMenuUiPackagesBehaviour : Behaviour
{
    public const string NoShopData = "Can't find Jqd_PremiumShop";

    public GameObject? _adsPackages;
    public MainMenuUiPackagesBanner? _packageBanner;
    [NonSerialized] public List<PremiumPackagesItem> _activePackages = new();

    protected override void Start() => CheckPackages();

    protected override void OnEnable()
    {
        BillingManager.Consumed += OnConsumed;
        CheckPackages();
    }

    protected override void OnDisable() => BillingManager.Consumed -= OnConsumed;

    private void OnConsumed(string _) => CheckPackages();

    public void CheckPackages()
    {
        _adsPackages?.SetActive(false);
        _packageBanner?.GameObject.SetActive(false);
        _activePackages = new List<PremiumPackagesItem>();
        if (PremiumShopData.IfDefined is not { } data)
        {
            Log.Warning(NoShopData);
            return;
        }
        int level = Utilities.GetPlayerLevel();
        foreach (PremiumPackagesItem package in data._packagesList)
            if (level >= package.RequiredLevel && !package.PackageClaimed)
                _activePackages.Add(package);
        if (_activePackages.Count == 0 || _packageBanner == null)
            return;
        _packageBanner.GameObject.SetActive(true);
        _packageBanner.StartShowPackage(_activePackages[0]);
    }
}

/// <summary>The hub's offer banner: the package's name, the time left in the offer day; a press opens its offer window.</summary>
public class MainMenuUiPackagesBanner : Behaviour
{
    public Text? _packageNameText;
    public Text? _packageTimerText;
    [NonSerialized] public MainMenuUiSpecialOfferBehaviour? OfferBehaviour;
    [NonSerialized] public PremiumPackagesItem? _package;
    [NonSerialized] public MainMenuUiDayTimer? _dayTimer;
    [NonSerialized] public MainMenuUiBehaviour? _ui;

    /// <summary>Raised with the package's name each time the banner starts showing one.</summary>
    public event Action<string> OnPackageUpdated = _ => { };

    protected override void Awake() => LocalizationManager.OnLocalizeEvent += UpdateTextFromLocalize;

    protected override void OnDestroy() => LocalizationManager.OnLocalizeEvent -= UpdateTextFromLocalize;

    /// <summary>The offer window, the day timer and the panel switcher, found once the menu has them.</summary>
    private void FindSceneParts()
    {
        if (_ui == null || !_ui.IsAlive)
            _ui = FindObjectOfType<MainMenuUiBehaviour>();
        if (OfferBehaviour == null || !OfferBehaviour.IsAlive)
            OfferBehaviour = _ui?.GetPanelByState(UserInterfaceState.Packages)?.Panel?.GetComponent<MainMenuUiSpecialOfferBehaviour>();
        if (_dayTimer == null || !_dayTimer.IsAlive)
            _dayTimer = FindObjectOfType<MainMenuUiDayTimer>();
    }

    public void StartShowPackage(PremiumPackagesItem pack)
    {
        _package = pack;
        UpdateTextFromLocalize();
        Handlers.Raise(OnPackageUpdated, pack.Name);
    }

    public void UpdateTextFromLocalize()
    {
        if (_package != null && _packageNameText != null)
            _packageNameText.Value = MenuTexts.Get("PremiumShop/" + _package.Name).ToUpperInvariant();
    }

    protected override void Update() => UpdatePackage();

    public void UpdatePackage()
    {
        if (_package == null || _packageTimerText == null)
            return;
        FindSceneParts();
        int seconds = _dayTimer?.GetTimer() ?? 0;
        _packageTimerText.Value = _package.IsUnlimited ? MainMenuUiSpecialOfferBehaviour.UnlimitedTimer : Utilities.TimeStampToTimeString(TimeSpan.FromSeconds(seconds));
    }

    /// <summary>Opens the offer window on the shown package with its countdown running.</summary>
    public void OnPackageClick()
    {
        FindSceneParts();
        FindObjectOfType<MainMenuUiState>()?.ChangeState(UserInterfaceState.Packages, false);
        if (OfferBehaviour == null || _package == null)
            return;
        OfferBehaviour.LoadPackage(_package);
        OfferBehaviour.StartTimer();
    }

    public static readonly Vector2 Size = new(620, 84);

    /// <summary>Builds the banner with its picture updater into <paramref name="parent"/>.</summary>
    public static MainMenuUiPackagesBanner Build(Transform parent, Vector2 position)
    {
        var button = MenuLook.Button(parent, "PackageBanner", "", position, Size, MenuButtonStyle.Secondary);
        button.GameObject.SetActive(false);
        var picture = ScreenParts.Child<Image>(button.Transform, "Picture", new Vector2(-Size.X / 2 + 60, 0), new Vector2(96, 72));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var tag = MenuLook.Panel(button.Transform, "Tag", new Vector2(-Size.X / 2 + 60, 0), new Vector2(100, 44), new Color(0.85f, 0.2f, 0.15f, 1f));
        MenuLook.Label(tag.Transform, "Text", Vector2.Zero, new Vector2(96, 40), MenuTexts.Get("OFFER"), 20, MenuLook.Ink, bold: true);
        var banner = button.GameObject.AddComponent<MainMenuUiPackagesBanner>();
        banner._packageNameText = MenuLook.Label(button.Transform, "Name", new Vector2(40, 14), new Vector2(380, 40), "", 28, MenuLook.Accent,
            TextAnchor.MiddleLeft, bold: true);
        banner._packageTimerText = MenuLook.Label(button.Transform, "Timer", new Vector2(40, -20), new Vector2(380, 32), "", 24, MenuLook.Ink,
            TextAnchor.MiddleLeft);
        var updater = button.GameObject.AddComponent<PackageBannerUpdater>();
        updater._banner = banner;
        updater._bannerImage = picture;
        updater._tag = tag.GameObject;
        button.OnClick.AddListener(banner.OnPackageClick);
        return banner;
    }
}

/// <summary>The banner's picture, chosen by the shown package's name among the edition's banner pictures.</summary>
public class PackageBannerUpdater : Behaviour
{
    [Dependency] private GameDependentTemplates? _templates = null;
    public MainMenuUiPackagesBanner? _banner;
    public Image? _bannerImage;
    /// <summary>The "offer" tag shown instead of a picture when the edition has none for the package.</summary>
    public GameObject? _tag;
    [NonSerialized] private MainMenuUiPackagesBanner? _subscribed;

    protected override void Start()
    {
        ContainerHolder.Container.BuildUp(typeof(PackageBannerUpdater), this);
        if (_banner == null)
            Log.Error("in caller " + Name + " missing reference  !!!");
        if (_bannerImage == null)
            Log.Error("in caller " + Name + " missing reference  !!!");
        _subscribed = _banner;
        if (_subscribed != null)
        {
            _subscribed.OnPackageUpdated += OnDataUpdated;
            if (_subscribed._package != null)
                OnDataUpdated(_subscribed._package.Name);
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null)
            _subscribed.OnPackageUpdated -= OnDataUpdated;
    }

    public void OnDataUpdated(string packName)
    {
        if (_bannerImage == null)
            return;
        _bannerImage.Color = Color.White;
        _bannerImage.Sprite = _templates?.SpecialOfferBannerSprites.FirstOrDefault(s => s != null && s.Name == packName);
        _bannerImage.Enabled = _bannerImage.Sprite != null;
        _tag?.SetActive(_bannerImage.Sprite == null);
    }
}

/// <summary>Tints a special-store widget's images by the kind of item or product it shows, keeping each image's alpha.</summary>
public class PackWidgetDesigner : Behaviour
{
    [NonSerialized] public SpecialStoreWidget? storeWidget;
    public List<Image> imageToChangeColor = new();

    private static RareColorHolder? ColorHolder => RareColorHolder.Instance;

    protected override void Awake()
    {
        storeWidget = GetComponent<SpecialStoreWidget>();
        SubscribeEvents();
    }

    protected override void OnDestroy() => UnsubscribeEvents();

    public void SubscribeEvents()
    {
        if (storeWidget == null)
            return;
        storeWidget.OnItemInitialized += InitializeColorsByItem;
        storeWidget.OnProductInitialized += InitializeColorsByProduct;
    }

    public void UnsubscribeEvents()
    {
        if (storeWidget == null)
            return;
        storeWidget.OnItemInitialized -= InitializeColorsByItem;
        storeWidget.OnProductInitialized -= InitializeColorsByProduct;
    }

    public void InitializeColorsByItem(KR_Item item)
    {
        if (ColorHolder is { } colours)
            SetColorOfImages(colours.GetColorByItemPrice(RareColorHolder.GetPriceTypeByItem(item)));
    }

    /// <summary>Premium time first, then soft, then hard rewards decide the colour; a product with none keeps it.</summary>
    public void InitializeColorsByProduct(SpecialStoreProduct product)
    {
        if (ColorHolder is not { } colours)
            return;
        CurrencyType? kind = product.printedVipReward >= 1 ? CurrencyType.HARD
            : product.printedSoftReward >= 1 ? CurrencyType.SOFT
            : product.printedHardReward >= 1 ? CurrencyType.HARD
            : null;
        if (kind is { } type && colours.GetCurrencyHolderByType(type) is { } holder)
            SetColorOfImages(holder.Color);
    }

    public void SetColorOfImages(Color color)
    {
        foreach (Image image in imageToChangeColor)
            if (image != null)
                image.Color = new Color(color.R, color.G, color.B, image.Color.A);
    }
}
