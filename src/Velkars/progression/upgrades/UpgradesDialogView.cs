/*
 * Fills the dialog's widgets from one data record and reports button presses as events, changing
 * no upgrade itself. UpgradesDialogController calls Initialize when it opens the dialog and again
 * on upgrade state changes while it is open. A pass sets the icon and header, rebuilds the rows
 * through InitializeRows, RowsOf and AddRow, then lets InitializeButtons choose the action from
 * the state of UpgradesController.instance. Rows are pooled between passes and keep their last
 * bonus, which the finished state adds to the value it shows.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.UI.Widgets;
using Button = Velkars.Engine.UI.Controls.Button;
using Full = Velkars.Progression.UpgradesController.UpgradeFullData;
using Kind = Velkars.Progression.UpgradesController.AllUpgrades;

namespace Velkars.Progression;

/// <summary>
/// The upgrade dialog: one item with a row per characteristic (current value, bar and the next level's bonus),
/// the running upgrade's timer, and the action that fits the state: buy, speed up for hard currency or by an
/// advert, or acknowledge a finished upgrade.
/// </summary>
public class UpgradesDialogView : MainMenuUiPanelBase
{
    /// <summary>
    /// Joined with the name of the characteristic to form the text key, so Kind.hp looks up
    /// "upgrade_hp". Renaming an enum member therefore changes the key.
    /// </summary>
    public const string RowKeyPrefix = "upgrade_";

    /// <summary>
    /// Filled by BuildUp in Awake, and used only to look up the price on the buy button.
    /// </summary>
    [Dependency] private PropertyModule? _propertyModule = null;

    /// <summary>
    /// The controller attaches to these in ShowDialog and detaches in HideDialog, so a press while
    /// nobody listens does nothing.
    /// </summary>
    public event Action? onHidePressed;
    public event Action? onCompletePressed;
    public event Action? onUpgradePressed;
    public event Action? onForcePressed;
    public event Action? onForceByAdsPressed;

    /// <summary>Raised with the shown catalogue item after every initialisation.</summary>
    public event Action<KR_Item?> OnDialogInitialized = _ => { };

    /// <summary>
    /// The widgets are nullable and the code below skips an absent one, so a dialog built without,
    /// say, an advert button still initialises.
    /// </summary>
    public UpgradesStateHeader? _header;
    public Image? _itemImg;
    public Transform? _parameteresContainer;
    /// <summary>
    /// Builds a new row under the given container; called only when the pool has no row left to
    /// reuse.
    /// </summary>
    public Func<Transform, BonusSlider>? _parameterSliderTemplate;
    /// <summary>
    /// The rows on show, in display order. Between passes a row is either here or in the pool,
    /// never in both.
    /// </summary>
    public readonly List<BonusSlider> _parameterSliders = new();
    public readonly List<BonusSlider> _parameterSlidersPool = new();
    public ButtonWithCurrency? _upgradeBtn;
    public ButtonWithCurrency? _forceBtn;
    public GameObject? _forceByAdsBtn;
    public Text? _forceByAdsBtnText;
    public GameObject? _completeBtn;
    public Button? _closeBtn;
    public UpgradesTimer? _timer;
    /// <summary>
    /// Remembers the class of the last pass, so that data without a catalogue item still gets the
    /// rows shown before.
    /// </summary>
    [NonSerialized] private ItemClass _lastItemClass;

    public Button? CloseButton => _closeBtn;
    public const float TutorialPulseSpeed = 3f;

    protected override void Awake() => ContainerHolder.Container.BuildUp(typeof(UpgradesDialogView), this);

    /// <summary>
    /// Activating the object is what announces the dialog to the menu; OnDisable takes the same
    /// state off again, so the two must stay paired.
    /// </summary>
    protected override void OnEnable() => UiState?.ChangeState(UserInterfaceState.Upgrades, false);

    protected override void OnDisable() => UiState?.RemoveState(UserInterfaceState.Upgrades);

    public override void OnTryReturnByEscape()
    {
        // An inactive dialog ignores Escape. An active one only raises the hide event, and the
        // listening controller does the closing.
        if (GameObject.ActiveInHierarchy)
            OnHidePressed();
    }

    public void OnHidePressed() => onHidePressed?.Invoke();
    public void OnCompletePressed() => onCompletePressed?.Invoke();
    public void OnUpgradePressed() => onUpgradePressed?.Invoke();
    public void OnForcePressed() => onForcePressed?.Invoke();
    public void OnForceByAdsPressed() => onForceByAdsPressed?.Invoke();

    /// <summary>
    /// Must stay repeatable, because it runs again on a dialog already filled: rows go back to the
    /// pool first and the buttons are hidden before one is chosen.
    /// </summary>
    public void Initialize(Full data)
    {
        if (_itemImg != null)
        {
            _itemImg.Sprite = data.productItem?.GetIcon();
            // Without an icon the image is switched off, so no empty picture is drawn.
            _itemImg.Enabled = _itemImg.Sprite != null;
        }
        // Falls back to the raw item id when there is no catalogue name, and to the record's own
        // level when the player has no such item.
        _header?.Initialize(data.productItem?.GetDisplayName() ?? data.itemId, data.playerItem?.level ?? data.level);
        InitializeRows(data);
        InitializeButtons(data);
        // Raised without a null check because the event starts with an empty handler. Listeners
        // must accept null, which is passed when the data has no catalogue item.
        OnDialogInitialized(data.productItem);
    }

    /// <summary>The rows in use, by characteristic, in display order.</summary>
    public IEnumerable<(Kind Kind, BonusSlider Row)> Rows => _parameterSliders.Select(r => (r.GetComponent<UpgradeRowKind>()!.Kind, r));

    private void InitializeRows(Full data)
    {
        // Walks from the last row to the first, so the first row ends on top of the pool. AddRow
        // takes from that end, so with an unchanged set of characteristics each row returns to its
        // old place and its kept bonus still belongs to the same one.
        for (int i = _parameterSliders.Count - 1; i >= 0; i--)
        {
            _parameterSliders[i].GameObject.SetActive(false);
            _parameterSlidersPool.Add(_parameterSliders[i]);
        }
        _parameterSliders.Clear();
        ItemClass itemClass = data.productItem?.itemClass ?? _lastItemClass;
        _lastItemClass = itemClass;
        foreach (var row in RowsOf(itemClass, data.info, data.infoNext))
            AddRow(row, data.productItem?.itemClass == ItemClass.ABILITY);
    }

    /// <summary>One characteristic of a level and its next: values, bounds and how it is shown.</summary>
    public readonly record struct StatRow(Kind Kind, float Current, float Next, float Min, float Max, int Decimals, bool Inverse, bool Percent);

    /// <summary>The characteristics an item class shows, with the bounds of the design data's limit rows.</summary>
    public static IEnumerable<StatRow> RowsOf(ItemClass itemClass, Info? info, Info? next)
    {
        // Limit row 0 gives the lower bounds and row 1 the upper ones; a missing row or missing
        // definitions give a default Limits instead of an error.
        Definitions? defs = ContainerHolder.Container.Resolve<Definitions>() ?? DefinitionsContainer.instance?.data;
        Limits low = defs?.limits.ElementAtOrDefault(0) ?? new Limits();
        Limits high = defs?.limits.ElementAtOrDefault(1) ?? new Limits();
        // Gives 0 when the row is null or of another type. A missing next level thus arrives in
        // AddRow as Next 0.
        float N<T>(Info? row, Func<T, float> value) where T : Info => row is T t ? value(t) : 0;
        switch (itemClass)
        {
            case ItemClass.SHIP:
                // The aircraft's figures as the hangar's bars show them: with the equipped camouflage's bonuses.
                CamouflageInfo? camo = EquippedCamouflage(defs);
                // With no camouflage equipped the percentage passed is 0. The same function serves
                // the current and the next level, so the bonus shown is the difference of the
                // adjusted figures.
                float Hp(PlaneInfo p) => MainMenuUiAircraftCharacteristics.Bonus(p.hp, camo?.armor ?? 0);
                float Speed(PlaneInfo p) => MainMenuUiAircraftCharacteristics.Bonus(p.metricsSpeedMax, camo?.speed ?? 0);
                yield return new(Kind.hp, N<PlaneInfo>(info, Hp), N<PlaneInfo>(next, Hp), low.hp, high.hp, 0, false, false);
                yield return new(Kind.speed, N<PlaneInfo>(info, Speed), N<PlaneInfo>(next, Speed), low.speed, high.speed, 0, false, false);
                break;
            case ItemClass.PRIMARYWEAPON:
                // Columns after the bounds are decimals, Inverse and Percent.
                yield return new(Kind.damage, N<CannonInfo>(info, c => c.showingDmg), N<CannonInfo>(next, c => c.showingDmg), low.cannonDmg, high.cannonDmg, 2, false, false);
                // The gun sheds this much heat per cooling step: a higher value is the better one.
                yield return new(Kind.overheat, N<CannonInfo>(info, c => c.overheat * 100), N<CannonInfo>(next, c => c.overheat * 100),
                    low.cannonOverheat * 100, high.cannonOverheat * 100, 2, false, false);
                break;
            // Has to come before the general secondary weapon case, which would otherwise take
            // lasers too. A null info is not a LaserInfo and falls through to the missile rows
            // with current values of 0.
            case ItemClass.SECONDARYWEAPON when info is LaserInfo:
                yield return new(Kind.damage, N<LaserInfo>(info, l => l.showingDmg), N<LaserInfo>(next, l => l.showingDmg), low.laserDmg, high.laserDmg, 2, false, false);
                // Inverse is set for reload times, where a lower number is the better one.
                yield return new(Kind.reloadTime, N<LaserInfo>(info, l => l.reloadTime), N<LaserInfo>(next, l => l.reloadTime), low.laserReloadTime, high.laserReloadTime, 2, true, false);
                yield return new(Kind.chargeTime, N<LaserInfo>(info, l => l.chargeSpeed), N<LaserInfo>(next, l => l.chargeSpeed), low.laserChargeSpeed, high.laserChargeSpeed, 3, false, false);
                break;
            case ItemClass.SECONDARYWEAPON:
                yield return new(Kind.damage, N<MissleInfo>(info, m => m.showingDmg), N<MissleInfo>(next, m => m.showingDmg), low.missileDmg, high.missileDmg, 2, false, false);
                yield return new(Kind.reloadTime, N<MissleInfo>(info, m => m.reloadTime), N<MissleInfo>(next, m => m.reloadTime), low.missileReloadTime, high.missileReloadTime, 2, true, false);
                yield return new(Kind.ammo, N<MissleInfo>(info, m => m.ammo), N<MissleInfo>(next, m => m.ammo), low.missileAmmo, high.missileAmmo, 0, false, false);
                break;
            case ItemClass.ABILITY:
                // The fraction and both bounds are scaled by 100 together, so the bar keeps its
                // proportion: 0.15 becomes 15, shown as a percentage.
                yield return new(Kind.damageResist, N<TrapInfo>(info, t => t.damageResist * 100), N<TrapInfo>(next, t => t.damageResist * 100),
                    low.damageResist * 100, high.damageResist * 100, 2, false, true);
                yield return new(Kind.reloadTime, N<TrapInfo>(info, t => t.cooldown), N<TrapInfo>(next, t => t.cooldown), low.trapCooldown, high.trapCooldown, 1, true, false);
                yield return new(Kind.charges, N<TrapInfo>(info, t => t.charges), N<TrapInfo>(next, t => t.charges), low.charges, high.charges, 0, false, false);
                yield return new(Kind.ammo, N<TrapInfo>(info, t => t.ammo), N<TrapInfo>(next, t => t.ammo), low.trapAmmo, high.trapAmmo, 0, false, false);
                break;
        }
    }

    /// <summary>The equipped camouflage's design row at its owned level; null without one.</summary>
    public static CamouflageInfo? EquippedCamouflage(Definitions? defs)
    {
        string id = KR_Customizer.EquippedId(EquipTypes.Camo);
        // An item absent from the inventory, or no live inventory, counts as level 1. The design
        // row must match both id and level, otherwise the result is null.
        int level = KR_LodoutData.Live?.inventory?.GetPlayerItem(id)?.level ?? 1;
        return defs?.camouflageData?.FirstOrDefault(r => r.id == id && r.level == level);
    }

    /// <summary>
    /// Halves go to the even neighbour: with 0 decimals 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    private static float Round(float value, int decimals) => (float)Math.Round((double)value, decimals, MidpointRounding.ToEven);

    /// <summary>
    /// Takes a pooled row or builds one, then overwrites its settings, since a reused row may have
    /// shown another characteristic. With neither a pooled row nor a template and container, the
    /// characteristic is left out.
    /// </summary>
    private void AddRow(StatRow stat, bool ability)
    {
        BonusSlider row;
        if (_parameterSlidersPool.Count > 0)
        {
            row = _parameterSlidersPool[^1];
            _parameterSlidersPool.RemoveAt(_parameterSlidersPool.Count - 1);
        }
        else if (_parameterSliderTemplate != null && _parameteresContainer != null)
            row = _parameterSliderTemplate(_parameteresContainer);
        else
            return;
        // The count is read before the row is added, so it equals the row's index in the list;
        // hidden pooled rows under the same container are pushed behind.
        row.Transform.SetSiblingIndex(_parameterSliders.Count);
        row.GameObject.SetActive(true);
        _parameterSliders.Add(row);
        (row.GetComponent<UpgradeRowKind>() ?? row.GameObject.AddComponent<UpgradeRowKind>()).Kind = stat.Kind;
        row.useProcent = stat.Percent;
        row.isInverse = stat.Inverse;
        row.IsInversed = stat.Inverse;
        if (row.name != null)
            row.name.Value = MenuTexts.Get(RowKeyPrefix + stat.Kind);
        if (row.Slider is { } slider)
        {
            // The limit rows may hold the bounds in either order, so they are sorted: 10 and 2
            // give a slider from 2 to 10.
            slider.MinValue = Math.Min(stat.Min, stat.Max);
            slider.MaxValue = Math.Max(stat.Min, stat.Max);
        }
        row.round = stat.Decimals;
        // A finished upgrade folds the bonus kept from the previous pass into the value: Current
        // 100 with a kept bonus of 10 shows 110 and no bonus. Clearing the bonus before reading it
        // would lose the gain.
        if (UpgradesController.instance?.state == UpgradesController.State.Completed)
        {
            row.Value = Round(stat.Current + (stat.Next != 0 ? row.bonusValue : 0), stat.Decimals);
            row.bonusValue = 0;
        }
        else
        {
            float value = Round(stat.Current, stat.Decimals);
            // A whole-number row is left alone while its integer part is unchanged: showing 120
            // with Current 120.4 writes nothing.
            if (!(stat.Decimals == 0 && Math.Truncate(stat.Current) == Math.Truncate(row.Value)))
                row.Value = value;
            // The sign is kept, so a reload time going from 5 to 4.5 gives -0.5. Next 0 is taken
            // as no next level.
            row.bonusValue = stat.Next != 0 ? Round(stat.Next - stat.Current, stat.Decimals) : 0;
            // Counts of an ability are rounded before subtracting, so the bonus is a whole,
            // unsigned step: 2 to 3 gives 1. This replaces the value set just above.
            if (ability && stat.Kind is Kind.ammo or Kind.charges)
                row.bonusValue = Math.Abs(Round(stat.Current, 0) - Round(stat.Next, 0));
        }
        row.SetIcon(UpgradeIcons.instance?.GetIconByType(stat.Kind));
    }

    private void InitializeButtons(Full data)
    {
        // Everything is hidden first, so an action from the previous state cannot linger. Without
        // a controller, or at the maximum level, the method stops here and no button is shown.
        _upgradeBtn?.GameObject.SetActive(false);
        _forceBtn?.GameObject.SetActive(false);
        _forceByAdsBtn?.SetActive(false);
        _completeBtn?.SetActive(false);
        UpgradesController? upgrades = UpgradesController.instance;
        if (upgrades == null || upgrades.IsMaxLevel(data.playerItem))
            return;
        switch (upgrades.state)
        {
            case UpgradesController.State.Completed:
                _completeBtn?.SetActive(true);
                break;
            case UpgradesController.State.Upgrading:
                if (_forceBtn != null)
                {
                    _forceBtn.GameObject.SetActive(true);
                    _forceBtn.Initialize(MenuTexts.Get("upgrade_speedup"), CurrencyType.HARD, upgrades.forceCost);
                }
                _forceByAdsBtn?.SetActive(true);
                if (_forceByAdsBtnText != null)
                    _forceByAdsBtnText.Value = AdvertLabel;
                break;
            default:
                // Any other state offers the purchase, but only when a next level exists. If no
                // price is found, the button shows 0 in soft currency.
                if (_upgradeBtn != null && data.infoNext != null)
                {
                    _upgradeBtn.GameObject.SetActive(true);
                    var cost = _propertyModule?.GetItemCost(data.infoNext.propertyId);
                    _upgradeBtn.Initialize(MenuTexts.Get("upgrade"), cost?.CurrencyType ?? CurrencyType.SOFT, cost?.Amount ?? 0);
                }
                break;
        }
        // Must follow the switch, because the hints read and override which buttons it made
        // active.
        ShowTutorialHints();
    }

    /// <summary>The upgrade dialog's part in the menu tutorial: while it runs, no advert speed-up, and the way on pulses.</summary>
    private void ShowTutorialHints()
    {
        bool touring = !Missions.MenuTutorial.FinishedOrAbsent();
        // Done before the speed-up is placed, since its position depends on whether the advert
        // button is active.
        if (touring)
            _forceByAdsBtn?.SetActive(false);
        // Alone, the speed-up stands in the middle where the upgrade stood; beside the advert it moves aside.
        if (_forceBtn?.Transform is RectTransform force)
            force.AnchoredPosition = force.AnchoredPosition with
            {
                X = _forceByAdsBtn != null && _forceByAdsBtn.ActiveSelf ? UpgradesLayout.SpeedUpButtonX : 0,
            };
        // Removing the pulse on ordinary passes clears one left from the tutorial; buttons that
        // were not built are skipped.
        foreach (GameObject? button in new[] { _upgradeBtn?.GameObject, _forceBtn?.GameObject })
        {
            if (button == null)
                continue;
            if (touring)
                UI.Widgets.AlphaPulseExtension.AddPulseToObj(button, TutorialPulseSpeed);
            else
                UI.Widgets.AlphaPulseExtension.RemovePulseOfObj(button);
        }
    }

    /// <summary>The advert button's label: the minutes one advert really takes off, "[30M]".</summary>
    public static string AdvertLabel =>
        "[" + (UpgradesController.AdvertTakesOffSeconds / 60f).ToString(System.Globalization.CultureInfo.InvariantCulture) + "M]";
}

/// <summary>The characteristic a dialog row shows.</summary>
public class UpgradeRowKind : Behaviour
{
    /// <summary>
    /// Written by AddRow whenever a row is set up and read back by Rows, which relies on the
    /// component being present on a row in use.
    /// </summary>
    public Kind Kind;
}
