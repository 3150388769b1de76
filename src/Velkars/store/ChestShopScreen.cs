/*
 * Runs the chest shop from the row of boxes to the won reward. Awake fills the dependencies; Start
 * builds the roulette and the box cards, then subscribes to the key and progress events that
 * OnDestroy releases. A purchase goes through OpenBox, which issues the shared-logic command and,
 * when that yields a result, starts the RevealRewards coroutine; the coroutine waits on flags
 * raised by OnScrollFinished and OnContinue. SetState decides which panels are visible, and
 * _lastBox remembers the box that rerolls and their prices refer to. Packs of ten skip the strip
 * and go straight to a result dialog.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Services.Ads;
using Velkars.Shared.App;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Clock;
using Velkars.Sync.Commands;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Store;

/// <summary>
/// The chest shop: boxes bought with roulette keys (or, once per advert cool-down, for an advert), the roulette
/// strip that stops on the won reward, rerolls of the same box once or ten times, and the mega-chest bar that
/// unlocks the season's mega box when full. Keys, openings, progress and the season live in the shared logic;
/// the screen reads them, issues their commands and follows their events.
/// </summary>
public class ChestShopScreen : Behaviour
{
    public const int PACK_OF_BOXES_AMOUNT = 10;
    /// <summary>
    /// A box whose Id contains this text, in exactly this case, is treated as the mega box:
    /// GetUltraBox picks it and GenerateChests leaves it out of the row.
    /// </summary>
    public const string UltraMark = "ultra";
    public static readonly Color RerollCostColor = new(1, 0, 1, 1);

    public RectTransform? _currentProgress;
    public RectTransform? _progressBarBG;
    public Text? _seasonRemainTime;
    public Button? _megaChestButton;
    public Text? _keysText;
    public GameObject? _header, _description;
    public RectTransform? _chestContainer;
    public RectTransform? _buttonsBlock;
    public GameObject? _nextButton;
    public Text? _rerollSingleCost, _rerollMultiCost;
    public GameObject? _backButton;
    public PirateBoxShopItem? _boxTemplate;
    public UiRouletteMechanic? _roulette;
    public RectTransform? _rouletteContainer;

    [Dependency] private Gui? _gui = null;
    [Dependency] private RouletteModule? _exampleRouletteModule = null;
    [Dependency] private RouletteEventsModule? _rouletteEventsModule = null;
    [Dependency] private Definitions? _exampleDefinitions = null;
    [Dependency] private SharedTime? _sharedTime = null;

    [NonSerialized] protected RouletteModule? _rouletteModule;
    /// <summary>
    /// Mega-chest progress as a fraction, the module's value divided by 100, so 45 becomes 0.45. It
    /// is stored unclamped; UpdateProgressBar clamps a copy for drawing.
    /// </summary>
    [NonSerialized] public float _progress;
    /// <summary>
    /// OpenBox sets this only after the command returned a result; while it is null, Reroll and
    /// OpenPackOfBoxes do nothing.
    /// </summary>
    [NonSerialized] public PirateBoxChestDef? _lastBox;
    /// <summary>
    /// Raised by OnContinue and lowered by RevealRewards, which waits on it after each reward of a
    /// box that gives several.
    /// </summary>
    [NonSerialized] private bool _continue;
    [NonSerialized] private bool _isRewardClaimed;
    [NonSerialized] private ChestShopState _currentState;
    [NonSerialized] private readonly List<PirateBoxShopItem> _items = new();
    /// <summary>
    /// The module whose events were really subscribed, kept apart from _rouletteModule so that
    /// OnDestroy releases exactly that one even if a subclass replaces the protected field.
    /// </summary>
    [NonSerialized] private RouletteModule? _subscribed;

    public ChestShopState CurrentState => _currentState;
    public IReadOnlyList<PirateBoxShopItem> Items => _items;
    public UiRouletteMechanic? Roulette => _roulette;
    public DateTime Now => _sharedTime?.Now ?? DateTime.UtcNow;

    protected override void Awake()
    {
        ContainerHolder.Container.BuildUp(typeof(ChestShopScreen), this);
        _rouletteModule = _exampleRouletteModule;
    }

    protected override void Start()
    {
        if (_roulette != null && _rouletteContainer != null)
        {
            // The field first refers to the template and is then replaced by the clone, so the
            // callbacks set below and all later calls reach the clone.
            GameObject made = Instantiate(_roulette.GameObject, _rouletteContainer);
            made.SetActive(true);
            _roulette = made.GetComponent<UiRouletteMechanic>()!;
            _roulette.OnClose = BackToChestsTab;
            _roulette.OnReroll = Reroll;
            _roulette.OnMultiReroll = OpenPackOfBoxes;
        }
        // This comes after the roulette is cloned because SetState passes the state on to
        // _roulette, which must be the clone by then.
        SetState(ChestShopState.ChestsTab);
        GenerateChests();
        _progress = (_rouletteModule?.MegaChestProgress ?? 0) / 100f;
        // Called directly because no event announces the starting balance; later changes arrive
        // through the subscription.
        OnKeysChanged();
        StartRoutine(EndOfFrameThenEverySecond());
        if (_rouletteModule != null)
        {
            _subscribed = _rouletteModule;
            _rouletteModule.OnKeysChanged.Subscribe(OnKeysChanged);
            _rouletteModule.OnProgressChanged.Subscribe(UpdateProgressBar);
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed == null)
            return;
        _subscribed.OnKeysChanged.Unsubscribe(OnKeysChanged);
        _subscribed.OnProgressChanged.Unsubscribe(UpdateProgressBar);
        _subscribed = null;
    }

    /// <summary>
    /// The bar's width is computed from its background's Rect, so the first update waits for the
    /// end of the frame. The season message then refreshes at once and every second after that,
    /// while the bar itself follows progress events.
    /// </summary>
    private IEnumerator EndOfFrameThenEverySecond()
    {
        yield return new WaitForEndOfFrame();
        UpdateProgressBar();
        while (true)
        {
            UpdateMessage();
            yield return new WaitForSeconds(1f);
        }
    }

    public virtual PirateBoxChestDef? GetUltraBox() => GetBoxes().FirstOrDefault(b => b.Id.Contains(UltraMark, StringComparison.Ordinal));

    public virtual List<PirateBoxChestDef> GetBoxes() => _exampleDefinitions?.PirateBoxChestDefs ?? new List<PirateBoxChestDef>();

    /// <summary>
    /// Clones one card per ordinary box and hides the template afterwards. Cards are appended to
    /// _items without clearing it, so this is meant to run once per screen.
    /// </summary>
    public virtual void GenerateChests()
    {
        if (_boxTemplate == null || _chestContainer == null)
            return;
        foreach (PirateBoxChestDef box in GetBoxes().Where(b => !b.Id.Contains(UltraMark, StringComparison.Ordinal)))
        {
            GameObject made = Instantiate(_boxTemplate.GameObject, _chestContainer);
            var item = made.GetComponent<PirateBoxShopItem>()!;
            item.Initialize(box, true);
            item.BoxBuyClicked = OnBoxBuyClicked;
            item.BoxForFreeClicked = OnFreeBoxClicked;
            made.SetActive(true);
            _items.Add(item);
        }
        _boxTemplate.GameObject.SetActive(false);
        // Centres the row on x = 0, with card width plus 40 between neighbouring centres. Three
        // cards get the factors -1, 0 and 1; two cards get -0.5 and 0.5.
        float w = PirateBoxShopItem.Size.X + 40;
        for (int i = 0; i < _items.Count; i++)
            ((RectTransform)_items[i].Transform).AnchoredPosition = new Vector2((i - (_items.Count - 1) / 2f) * w, 0);
    }

    /// <summary>
    /// An exact balance is enough. Without a module the balance counts as 0, so a positive cost is
    /// refused.
    /// </summary>
    public bool HaveMoneyForCost(int costKeys) => (_rouletteModule?.Keys ?? 0) >= costKeys;

    public void OnBoxBuyClicked(PirateBoxChestDef box) => OpenBox(box, false);

    /// <summary>
    /// The free box: a rewarded advert first; only when it was watched to its end is the box opened for free (the
    /// roulette module checks and stamps the advert cool-down itself).
    /// </summary>
    public virtual void OnFreeBoxClicked(PirateBoxChestDef box)
    {
        if (AdsController.instance is not { } ads)
        {
            Log.Warning("Chest shop: no advert service, the free box stays closed");
            return;
        }
        ads.ShowAd(AdsController.Placements.Video, () => OpenBox(box, true), null, null);
    }

    public virtual void OpenMegaChest()
    {
        if (GetUltraBox() is { } ultra)
            OpenBox(ultra, false);
    }

    /// <summary>
    /// A reroll is an ordinary paid opening of the last box, so it passes through the same command
    /// and can be refused in the same way.
    /// </summary>
    public void Reroll()
    {
        if (_lastBox != null)
            OpenBox(_lastBox, false);
    }

    public virtual void OpenBox(PirateBoxChestDef box, bool free)
    {
        // The command settles the rewards before the strip moves; the animation only shows them. A
        // null result leaves the state and _lastBox untouched, so the screen stays as it was.
        PirateBoxResult? result = OpenRouletteBox(box.Id, free);
        if (result == null)
            return;
        _lastBox = box;
        SetState(ChestShopState.Rolling);
        StartRoutine(RevealRewards(result));
    }

    public virtual PirateBoxResult? OpenRouletteBox(string boxId, bool free) => SharedLogicCommand.RouletteModule.OpenBox(boxId, free);

    /// <summary>The strip's list for one won reward: the possible rewards with every decoy inserted just before the won one.</summary>
    public static (List<ChestsRewardDef> List, int Won) StripFor(PirateBoxResult result, int rewardIndex)
    {
        // Works on a copy, because RevealRewards calls this once per reward and the indices refer
        // to the unaltered list. With possible rewards A, B, C, decoys X, Y and index 1, the strip
        // becomes A, X, Y, B, C and the won position is 1 + 2 = 3, which is still B.
        var list = new List<ChestsRewardDef>(result.PossibleRewards);
        list.InsertRange(rewardIndex, result.BaitRewards);
        return (list, rewardIndex + result.BaitRewards.Count);
    }

    private IEnumerator RevealRewards(PirateBoxResult result)
    {
        int n = result.RewardIndices.Count;
        bool multi = n > 1;
        _continue = false;
        for (int i = 0; i < n; i++)
        {
            // Set again for each reward because OnScrollFinished clears the callback after every
            // spin.
            if (_roulette != null)
                _roulette.ScrollFinished = OnScrollFinished;
            // Lowered before the strip is filled; lowering it afterwards could erase a finish
            // reported during that call and leave the loop below waiting.
            _isRewardClaimed = false;
            var (list, won) = StripFor(result, result.RewardIndices[i]);
            _roulette?.SetCloseButtonState(false);
            _roulette?._instantResultButton?.GameObject.SetActive(true);
            _roulette?.GenerateRewardItems(list, won);
            while (!_isRewardClaimed)
                yield return null;
            _nextButton?.SetActive(multi);
            if (!multi)
                _roulette?.SetCloseButtonState(true);
            if (multi)
            {
                while (!_continue)
                    yield return null;
                _continue = false;
                _nextButton?.SetActive(false);
            }
        }
        // A single reward ends on the tab with the reroll buttons; a box with several rewards
        // returns to the row of boxes.
        SetState(multi ? ChestShopState.ChestsTab : ChestShopState.ScrollTab);
    }

    public void OnContinue() => _continue = true;

    /// <summary>
    /// Detaches itself first so that one spin reports only once, then shows the reward. Raising
    /// _isRewardClaimed lets RevealRewards go on when it next resumes.
    /// </summary>
    public virtual void OnScrollFinished(ChestsRewardDef rewardDef)
    {
        if (_roulette != null)
            _roulette.ScrollFinished = null;
        _roulette?.SetFinalReward(rewardDef);
        _roulette?._instantResultButton?.GameObject.SetActive(false);
        _isRewardClaimed = true;
        _roulette?.SetCloseButtonState(true);
    }

    public virtual void OpenPackOfBoxes()
    {
        if (_lastBox == null)
            return;
        // The price of the whole pack is checked before the first command: at 3 keys a box, 30
        // keys are needed. Each of the ten openings below is still a command of its own.
        if (!HaveMoneyForCost(_lastBox.CostKeys * PACK_OF_BOXES_AMOUNT))
        {
            BankOpenKeyPacks("BoxShop");
            return;
        }
        var rewards = new List<ChestsRewardDef>();
        int bonus = 0;
        for (int i = 0; i < PACK_OF_BOXES_AMOUNT; i++)
        {
            // A refused opening is skipped without ending the pack, so fewer than ten results may
            // be collected, while a box with several reward indices adds several entries. The
            // indices point into PossibleRewards directly, as no decoys are inserted here.
            if (OpenRouletteBox(_lastBox.Id, false) is not { } result)
                continue;
            foreach (int index in result.RewardIndices)
                rewards.Add(result.PossibleRewards[index]);
            bonus += result.BonusSoft;
        }
        OpenPackResultScreen(rewards, bonus);
        SetState(ChestShopState.ChestsTab);
    }

    public virtual void OpenPackResultScreen(List<ChestsRewardDef> rewards, int bonus)
    {
        // The template is registered before Show asks for the dialog. If injection left _gui null,
        // it is looked up now; with no Gui registered, no dialog appears.
        BoxesPackResultScreen.RegisterTemplate();
        _gui ??= ContainerHolder.Container.IsRegistred<Gui>() ? ContainerHolder.Container.Resolve<Gui>() : null;
        _gui?.Show<BoxesPackResultScreen>(GuiScreenType.Dialog)?.Initialize(rewards);
    }

    public void BackToChestsTab() => SetState(ChestShopState.ChestsTab);

    public virtual void SetState(ChestShopState state)
    {
        _currentState = state;
        _roulette?.SetState(state);
        bool rolling = state == ChestShopState.Rolling;
        TogglePlayerPanel(!rolling);
        _header?.SetActive(!rolling);
        _chestContainer?.GameObject.SetActive(state == ChestShopState.ChestsTab);
        _description?.SetActive(!rolling);
        _buttonsBlock?.GameObject.SetActive(state == ChestShopState.ScrollTab);
        _backButton?.SetActive(!rolling);
        // Costs are written only for this state because the buttons block is shown in no other,
        // and only once a box has been opened.
        if (state == ChestShopState.ScrollTab && _lastBox != null)
        {
            SetCost(_rerollSingleCost, _lastBox.CostKeys);
            SetCost(_rerollMultiCost, _lastBox.CostKeys * PACK_OF_BOXES_AMOUNT);
        }
    }

    private static void SetCost(Text? text, int cost)
    {
        if (text == null)
            return;
        text.Value = cost.ToString(CultureInfo.InvariantCulture);
        text.Color = RerollCostColor;
    }

    /// <summary>
    /// Empty here; SetState calls it on each change with false while rolling, so a subclass can
    /// hide its own panel.
    /// </summary>
    public virtual void TogglePlayerPanel(bool enable)
    {
    }

    public virtual void ShowBuyEffect(string name, string description, Sprite? icon, Color iconColor)
    {
    }

    public virtual void StartUltraBoxSeason() => SharedLogicCommand.RouletteEventsModule.StartSeason();

    public virtual void BankOpenKeyPacks(string source) => Log.Info("IMPLEMENT SHOW STORE");

    /// <summary>The keys shop: the game has none; sample screens may give keys here.</summary>
    public virtual void OpenKeysShop() => Log.Info("Here should be info about buying keys");

    public virtual void OnBack()
    {
        _gui?.GoBack();
        _gui?.Close(GameObject);
    }

    public void UpdateProgressBar()
    {
        _progress = (_rouletteModule?.MegaChestProgress ?? 0) / 100f;
        // With a background 200 wide, a module value of 45 draws 90; a value of 120 is clamped to
        // the full 200. The mega-chest button shows only at the full fraction of 1.
        float p = Math.Clamp(_progress, 0f, 1f);
        if (_currentProgress != null && _progressBarBG != null)
            _currentProgress.SizeDelta = new Vector2(p * _progressBarBG.Rect.Width, _progressBarBG.Rect.Height);
        _megaChestButton?.GameObject.SetActive(p >= 1f);
    }

    public void UpdateMessage()
    {
        if (_rouletteEventsModule == null)
            return;
        TimeSpan remaining = _rouletteEventsModule.GetSeasonRemainTime(Now);
        if (_seasonRemainTime != null)
            _seasonRemainTime.Value = FormatTime(remaining);
        // At exactly zero the season still stands; the command for a new one is issued only once
        // the remaining time is negative.
        if (remaining < TimeSpan.Zero)
        {
            _progress = 0;
            UpdateProgressBar();
            StartUltraBoxSeason();
        }
    }

    /// <summary>A chest's wait as a countdown ("0:59", "73:01:01").</summary>
    public static string FormatTime(TimeSpan span) => Velkars.Shared.App.FormatTime.Countdown(span);

    private void OnKeysChanged()
    {
        if (_keysText != null)
            _keysText.Value = (_rouletteModule?.Keys ?? 0).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Pictures of the chest models by rarity, drawn once.</summary>
public static class ChestIcons
{
    private static readonly WorldLocal<Dictionary<int, Sprite?>> DrawnSlot = new(static () => new Dictionary<int, Sprite?>(), heldByHost: true);
    private static Dictionary<int, Sprite?> Drawn => DrawnSlot.Value;

    public static Sprite? Of(int rarity)
    {
        // A stored null counts as a miss, so a rarity whose drawing gave no sprite is drawn again
        // on the next request.
        if (Drawn.TryGetValue(rarity, out Sprite? sprite) && sprite != null)
            return sprite;
        GameObject model = ChestModels.Build(rarity);
        model.Transform.Rotation = Engine.Maths.Quat.Euler(0, 200, 0);
        sprite = Content.Models.ItemIcons.Draw(model, "chest_" + rarity.ToString(CultureInfo.InvariantCulture));
        // The model exists only to be drawn, so it is removed as soon as the sprite is made and
        // does not linger in the scene.
        EngineObject.DestroyImmediate(model);
        Drawn[rarity] = sprite;
        return sprite;
    }
}
