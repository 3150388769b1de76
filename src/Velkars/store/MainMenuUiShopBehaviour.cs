using System.Globalization;
using System.Numerics;
using Velkars.Engine.Animation;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Commands;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Store;

/// <summary>One price button of the hangar's purchase area: the currency it shows and buys with, its price text and button.</summary>
[Serializable]
public class MainMenuUiShopPriceButton
{
    public const string HighlightTrigger = "Effect";

    public CurrencyType _curencyType;
    public Text? _costText;
    public Button? _buyButton;
    public Animator? _highlightAnimation;

    public void Hightlight() => _highlightAnimation?.SetTrigger(HighlightTrigger);
}

/// <summary>The notice of the league level an item needs: the league's small badge, its name and division, tinted with the item's price colour.</summary>
public class RequireLeagueWidget : Behaviour
{
    public Text? _leagueText;
    public Image? _tint;
    public Image? _highlighter;
    public Image? _badge;

    public int League { get; private set; }

    public void Setup(int leagueLevel, Color highlighterColor)
    {
        League = leagueLevel;
        if (_badge != null)
            _badge.Sprite = Progression.LeaguesBadgesData.instance?.GetLeagueSmallBadge(leagueLevel);
        if (_highlighter != null)
            _highlighter.Color = highlighterColor;
        if (_leagueText != null)
            _leagueText.Value = Progression.LeagueScreenBanner.LeagueName(leagueLevel).ToUpperInvariant() + " · " +
                                MenuTexts.Get(Progression.LeagueScreenBanner.DivisionKey(leagueLevel));
        if (_tint != null)
            _tint.Color = highlighterColor;
    }
}

/// <summary>
/// The hangar's purchase panel for the selected catalogue item: one price button per currency (the ones the item
/// is not priced in hidden), the player-level and league locks, the "Buy this item?" question, the purchase through
/// the shared logic and its celebration. A shortage of soft or hard currency opens the bank on the tab that sells
/// it; real-money items go to the store.
/// </summary>
public class MainMenuUiShopBehaviour : Behaviour
{
    public const string NoWalletMessage = "Currency behaviour is null";
    public const string WarningKey = "WARNING";
    public const string BuyQuestionKey = "Buy this item?";
    public const string EventShortKey = "NewYearEventDescription";
    public const string NotOwnedAfterBuy = "The purchase of {0} was refused: nothing is celebrated or equipped";

    /// <summary>Raised once after each hangar purchase that made the item owned.</summary>
    public event Action onBuyCompleted = () => { };

    [Dependency] private Purchaser? _purchaser = null;
    [Dependency] private PropertyModule? _propertyModule = null;
    [Dependency] private LeaguesController? _leagues = null;

    public MainMenuUiShopRequiredLevel _requairedLevel = new();
    public RequireLeagueWidget? _leagueLevelWidget;
    public List<MainMenuUiShopPriceButton> _PriceButtons = new();
    public AudioClip? _buyCompletedSound;

    [NonSerialized] public MainMenuUiBuyEffect? _buyEffect;
    [NonSerialized] public MainMenuUiItemSelector? _selector;
    [NonSerialized] public CurrencyBehaviour? _curencyBehaviour;
    [NonSerialized] public MainMenuUiMessageBox? _messageBox;
    [NonSerialized] private MainMenuUiState? _uiState;

    /// <summary>The purchaser used; tests and a scene may set it before the panel wakes.</summary>
    public Purchaser? Purchaser { get => _purchaser; set => _purchaser = value; }

    protected override void Awake()
    {
        ContainerHolder.Container.BuildUp(typeof(MainMenuUiShopBehaviour), this);
        _requairedLevel.Hide();
        _leagueLevelWidget?.GameObject.SetActive(false);
    }

    /// <summary>The scene's parts, found once they exist (the menu builds some of them after this panel).</summary>
    private void FindSceneParts()
    {
        if (_buyEffect == null || !_buyEffect.IsAlive)
            _buyEffect = FindObjectOfType<MainMenuUiBehaviour>()?.buyEffect ?? FindObjectOfType<MainMenuUiBuyEffect>();
        if (_selector == null || !_selector.IsAlive)
            _selector = GetComponent<MainMenuUiItemSelector>() ?? FindObjectOfType<MainMenuUiItemSelector>();
        if (_messageBox == null || !_messageBox.IsAlive)
            _messageBox = FindObjectOfType<MainMenuUiMessageBox>();
        if (_uiState == null || !_uiState.IsAlive)
            _uiState = FindObjectOfType<MainMenuUiState>();
    }

    protected override void OnEnable()
    {
        FindSceneParts();
        MainMenuUiItemSelector.OfferChanged += UpdateOffer;
        UpdateOffer();
    }

    protected override void OnDisable() => MainMenuUiItemSelector.OfferChanged -= UpdateOffer;

    private PropertyModule? Properties => _propertyModule ??= ContainerHolder.Container.Resolve<PropertyModule>();

    private CurrencyBehaviour? Wallet => _curencyBehaviour != null && _curencyBehaviour.IsAlive ? _curencyBehaviour : _curencyBehaviour = CurrencyBehaviour.instance;

    private KR_Item? SelectedItem => _selector?.SelectedItem?.GetComponent<KR_Item>();

    /// <summary>The price of <paramref name="offer"/> in <paramref name="currency"/>; 0 for a currency it has no price column for.</summary>
    public static int PriceIn(PropertyDef offer, CurrencyType currency) => currency switch
    {
        CurrencyType.SOFT => offer.PriceSoft,
        CurrencyType.HARD => offer.PriceHard,
        CurrencyType.EVENT_01 => offer.Event01,
        CurrencyType.ACE_TOKEN => offer.AceTokens,
        _ => 0,
    };

    public MainMenuUiShopPriceButton? GetPriceButtonByCurrencyType(CurrencyType type) => _PriceButtons.FirstOrDefault(b => b._curencyType == type);

    /// <summary>Refreshes the price buttons and the locks for the selected item's price row.</summary>
    public void UpdateOffer()
    {
        FindSceneParts();
        if (_selector?.Offer is not { } offer)
            return;
        KR_Item? item = SelectedItem;
        bool real = offer.PreferedCurrencyType == CurrencyType.REAL;
        foreach (MainMenuUiShopPriceButton button in _PriceButtons)
        {
            int price = PriceIn(offer, button._curencyType);
            if (button._buyButton != null)
            {
                button._buyButton.Interactable = true;
                button._buyButton.GameObject.SetActive(real || price > 0);
            }
            if (button._costText != null)
                // A real-money item is bought under its purchase group's product id: its price is that product's.
                button._costText.Value = real
                    ? _purchaser?.GetPriceString(item?.packageId ?? offer.Id, 1m) ?? "N/A"
                    : price.ToString(CultureInfo.InvariantCulture);
        }
        ArrangeVisibleButtons();
        _requairedLevel.Hide();
        _leagueLevelWidget?.GameObject.SetActive(false);

        bool owned = item != null && KR_LodoutData.Live?.inventory is { } inventory && inventory.HaveItem(item.itemId);
        int itemLeague = Properties?.GetItemLeagueLevel(item?.itemId) ?? 0;
        int playerLeague = _leagues?.GetLeagueLevel() ?? 0;
        if (itemLeague >= 1)
        {
            if (itemLeague > playerLeague && !owned && _leagueLevelWidget != null)
            {
                _leagueLevelWidget.GameObject.SetActive(true);
                _leagueLevelWidget.Setup(itemLeague, item != null && RareColorHolder.Instance is { } colours ? colours.GetColorByItem(item) : Color.White);
            }
            return;
        }
        if (!owned && offer.PreferedCurrencyType is not (CurrencyType.HARD or CurrencyType.REAL or CurrencyType.EVENT_01 or CurrencyType.ACE_TOKEN))
        {
            int level = CurrentLevel();
            _requairedLevel.Setup(level, new CurrencyCost(CurrencyType.LEVEL, offer.LevelLock));
            if (_PriceButtons.Count > 0 && _PriceButtons[0]._buyButton is { } first)
                first.Interactable = level >= offer.LevelLock;
            return;
        }
        _requairedLevel.Hide();
    }

    private int CurrentLevel()
    {
        int experience = Wallet?.GetCurency(CurrencyType.EXPIRIENCE)?.Value ?? 0;
        return KR_PlayerInfo.instance?.RecalculateLevel(experience) ?? 0;
    }

    /// <summary>Centres the shown buttons side by side in their row.</summary>
    private void ArrangeVisibleButtons()
    {
        var shown = _PriceButtons.Select(b => b._buyButton).Where(b => b != null && b.GameObject.ActiveSelf).Select(b => (RectTransform)b!.Transform).ToList();
        float gap = 16;
        float width = shown.Sum(r => r.SizeDelta.X) + gap * Math.Max(0, shown.Count - 1);
        float x = -width / 2;
        foreach (RectTransform rt in shown)
        {
            rt.AnchoredPosition = new Vector2(x + rt.SizeDelta.X / 2, rt.AnchoredPosition.Y);
            x += rt.SizeDelta.X + gap;
        }
    }

    public void BuyOnSoft() => BuyOn(CurrencyType.SOFT, OnAcceptBuyBySoft);

    public void BuyOnGold() => BuyOn(CurrencyType.HARD, OnAcceptBuyByGold);

    public void BuyOnEvent() => BuyOn(CurrencyType.EVENT_01, OnAcceptBuyByEvent);

    /// <summary>A price button: asks before a purchase the balance covers, else sends the player where the currency is.</summary>
    private void BuyOn(CurrencyType currency, Action accept)
    {
        CurrencyBehaviour wallet = Wallet ?? throw new NullReferenceException(NoWalletMessage);
        FindSceneParts();
        if (_selector?.Offer is not { } offer)
            return;
        if (offer.PreferedCurrencyType == CurrencyType.REAL)
        {
            OnBuyClicked();
            return;
        }
        if (wallet.HaveMoneyForCost(currency, PriceIn(offer, currency)))
        {
            _messageBox?.ShowMessageBox(MenuTexts.Get(WarningKey), MenuTexts.Get(BuyQuestionKey), MainMenuUiMessageBoxType.MessageChoose, accept, null, true);
            return;
        }
        switch (currency)
        {
            case CurrencyType.SOFT:
                OnAcceptGoingToBankSoft();
                break;
            case CurrencyType.HARD:
                OnAcceptGoingToBank();
                break;
            default:
                _messageBox?.ShowMessageBox(MenuTexts.Get(WarningKey), MenuTexts.Get(EventShortKey), MainMenuUiMessageBoxType.Message, null, null, true);
                break;
        }
    }

    public void OnAcceptBuyBySoft() => OnAcceptBuy(CurrencyType.SOFT);

    public void OnAcceptBuyByGold() => OnAcceptBuy(CurrencyType.HARD);

    public void OnAcceptBuyByEvent() => OnAcceptBuy(CurrencyType.EVENT_01);

    /// <summary>
    /// Buys the selected item: the shared logic charges its price in its preferred currency, whichever button was
    /// pressed, and owns it when paid.
    /// </summary>
    public void OnAcceptBuy(CurrencyType currency)
    {
        _ = currency;
        if (Wallet == null)
            throw new NullReferenceException(NoWalletMessage);
        FindSceneParts();
        if (SelectedItem is not { } item)
            return;
        SharedLogicCommand.PropertyModule.BuyProperty(item.itemId);
        OnBuyCompleted();
    }

    public void OnAcceptGoingToBankSoft() => Transfer()?.OnAcceptGoingToBankSoft();

    public void OnAcceptGoingToBank() => Transfer()?.OnAcceptGoingToBankGold();

    private MainMenuUiTransfer? Transfer()
    {
        MainMenuUiTransfer? transfer = FindObjectOfType<MainMenuUiTransfer>();
        if (transfer == null)
            Log.Warning("No way to the bank in this scene");
        return transfer;
    }

    /// <summary>The real-money button: the store buys the product of the player's purchase group.</summary>
    public void OnBuyClicked()
    {
        if (_purchaser == null || !_purchaser.IsInitialized() || SelectedItem is not { } item)
            return;
        _purchaser.BuyProductID(item.packageId);
    }

    /// <summary>The store reported a receipt for the selected item's product.</summary>
    public void Purchased(StoreProduct product)
    {
        _ = product;
        if (SelectedItem is { } item)
            FindObjectOfType<BillingManager>()?.ProductConsumed(item.itemId, false);
    }

    public void HighlightPremiumButton() => GetPriceButtonByCurrencyType(CurrencyType.HARD)?.Hightlight();

    public void HideRequairedLevel() => _requairedLevel.Hide();

    /// <summary>
    /// After a purchase: only an item the player owns now is celebrated, equipped and announced; a purchase the
    /// shared logic refused (not affordable in its currency, unknown) changes nothing on screen.
    /// </summary>
    public void OnBuyCompleted()
    {
        KR_Item? item = SelectedItem;
        if (item == null || !(Properties?.IsPropertyOwned(item.itemId) ?? false))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, NotOwnedAfterBuy, item?.itemId ?? "nothing"));
            return;
        }
        PlayBuyCompletedSequence(item);
        _selector?.UnlockSelectItem();
        Handlers.Raise(onBuyCompleted);
    }

    public void PlayBuyCompletedSequence(KR_Item item)
    {
        if (_buyCompletedSound != null && KR_AudioSys.instance is { } audio && Camera.Main is { } camera)
            audio.Play(_buyCompletedSound, camera.Transform, 1f, 1f, true, false);
        if (_buyEffect != null && _buyEffect.IsAlive)
        {
            _buyEffect.GameObject.SetActive(true);
            _buyEffect.StartEffect(item);
        }
    }

    public static readonly Vector2 PriceButtonSize = new(260, 84);

    /// <summary>
    /// Builds the price buttons (soft first, so the level lock takes it, then hard and the event currency) into
    /// <paramref name="row"/>, the level notice beside them and the league notice into <paramref name="area"/>.
    /// </summary>
    public void Build(RectTransform row, RectTransform area)
    {
        (CurrencyType Currency, Action Buy)[] buttons =
        {
            (CurrencyType.SOFT, BuyOnSoft), (CurrencyType.HARD, BuyOnGold), (CurrencyType.EVENT_01, BuyOnEvent),
        };
        foreach (var (currency, buy) in buttons)
        {
            var button = MenuLook.Button(row, "Buy_" + currency, "", Vector2.Zero, PriceButtonSize, MenuButtonStyle.Primary, 40);
            var text = button.Transform.Find("Text")!.GetComponent<Text>()!;
            text.RectTransform.OffsetMin = new Vector2(76, 0);
            text.Alignment = TextAnchor.MiddleLeft;
            var icon = ScreenParts.Child<Image>(button.Transform, "Icon", new Vector2(-PriceButtonSize.X / 2 + 44, 0), new Vector2(56, 56));
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            icon.Sprite = CurrencyBehaviour.instance?.GetCurency(currency)?.Icon ?? RareColorHolder.Instance?.GetCurrencyHolderByType(currency)?.SmallIcon;
            icon.Enabled = icon.Sprite != null;
            Action act = buy;
            button.OnClick.AddListener(() => act());
            button.GameObject.SetActive(false);
            _PriceButtons.Add(new MainMenuUiShopPriceButton { _curencyType = currency, _costText = text, _buyButton = button });
        }

        var notice = MenuLook.Panel(row, "RequiredLevel", new Vector2(-PriceButtonSize.X / 2 - 24 - 140, 0), new Vector2(280, 60), new Color(0.1f, 0.05f, 0.05f, 0.92f));
        var glow = notice.Transform.Find("Edge")?.GetComponent<Image>();
        var rank = ScreenParts.Child<Image>(notice.Transform, "Rank", new Vector2(-100, 0), new Vector2(48, 48));
        rank.PreserveAspect = true;
        rank.RaycastTarget = false;
        MenuLook.Label(notice.Transform, "Caption", new Vector2(-10, 0), new Vector2(150, 44), MenuTexts.Get("LEVEL"), 26, MenuLook.InkDim,
            TextAnchor.MiddleRight, bold: true);
        var level = MenuLook.Label(notice.Transform, "Level", new Vector2(90, 0), new Vector2(100, 44), "", 32, MenuLook.Ink, TextAnchor.MiddleLeft, bold: true);
        _requairedLevel = new MainMenuUiShopRequiredLevel { _root = notice.GameObject, _glow = glow, _rankIco = rank, _level = level };
        notice.GameObject.SetActive(false);

        var league = MenuLook.Panel(area, "RequiredLeague", Vector2.Zero, new Vector2(420, 70), new Color(0.08f, 0.06f, 0.12f, 0.92f));
        var widget = league.GameObject.AddComponent<RequireLeagueWidget>();
        widget._tint = league.Transform.Find("Edge")?.GetComponent<Image>();
        widget._highlighter = widget._tint;
        widget._badge = ScreenParts.Child<Image>(league.Transform, "Badge", new Vector2(-175, 0), new Vector2(56, 56));
        widget._badge.PreserveAspect = true;
        widget._badge.RaycastTarget = false;
        widget._leagueText = MenuLook.Label(league.Transform, "Text", new Vector2(30, 0), new Vector2(340, 60), "", 26, MenuLook.Ink, bold: true);
        league.GameObject.SetActive(false);
        _leagueLevelWidget = widget;
    }
}
