using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Velkars.Common;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.Shared.Records;
using Velkars.UI;

namespace Velkars.Progression;

/// <summary>One row of the reward screen: the reward's icon, its name (with its level when it has one) and how often it was earned.</summary>
public class MainMenuUiRewardItem : Behaviour
{
    public const string LevelFormat = "({0}) lvl";

    public Image? _icon;
    public Text? _name;
    public Text? _count;
    public Image? medalImage;
    public AudioClip? _rewardReciveSound;
    [NonSerialized] private StringBuilder _nameBuilder = new();
    [NonSerialized] private IRewardItem? _rewardItem;
    [NonSerialized] private bool _isSelected;

    public IRewardItem? RewarItem
    {
        get => _rewardItem;
        set
        {
            _rewardItem = value;
            if (value != null)
                OnRewardItemLoaded(value);
        }
    }

    public bool IsSelected
    {
        get => _isSelected;
        set => _isSelected = value;
    }

    /// <summary>Icon, name ("({0}) lvl" after it when the reward shows its level) and "x" + count, each when the row has the widget.</summary>
    public void OnRewardItemLoaded(IRewardItem item)
    {
        if (_icon != null)
            _icon.Sprite = item.GetIcon();
        if (_name != null)
        {
            _nameBuilder = new StringBuilder(item.GetName());
            if (item.DisplayMultiplayer() && item.GetRewardLevel() > 0)
                _nameBuilder.AppendFormat(CultureInfo.InvariantCulture, LevelFormat, item.GetRewardLevel());
            _name.Value = MenuTexts.Get(_nameBuilder.ToString());
        }
        if (_count != null)
            _count.Value = "x" + item.GetRewardCount().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Sets the medal picture when the row has a medal image that shows another sprite.</summary>
    public void SetMedalImage(Sprite? sprite)
    {
        if (medalImage != null && !ReferenceEquals(medalImage.Sprite, sprite))
        {
            medalImage.Sprite = sprite;
            medalImage.Enabled = sprite != null;
        }
    }

    public void Highlight(bool isOn)
    {
        IsSelected = isOn;
        if (isOn && _rewardReciveSound != null)
            KR_AudioSys.instance?.Play(_rewardReciveSound, Camera.Main?.Transform ?? Transform, 1f, 1f, true, false);
    }
}

/// <summary>A level badge: the rank icon of the level and its number.</summary>
public class MainMenuUiRewardLevelWidget : Behaviour
{
    public Image? _levelImage;
    public Text? _levelText;

    public int ShownLevel { get; private set; } = -1;

    public void SetLevel(int level)
    {
        ShownLevel = level;
        if (_levelImage != null)
            _levelImage.Sprite = Utilities.GetRankIcon(level);
        if (_levelText != null)
            _levelText.Value = level.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The pop-up that announces a reached level or an unlocked item for 2 s, then calls back.</summary>
public class MainMenuUiRewardItemReachWindow : Behaviour
{
    public const float ShowSeconds = 2f;
    public const string EffectTrigger = "Effect";

    public RectTransform? _windowRectTransform;
    public Text? _titleText;
    public Text? _descriptionText;
    public Image? _icon;
    public AudioClip? _unlockAudioClip;
    [NonSerialized] public Action? OnEndEvent;
    [NonSerialized] private Routine? _routine;

    public bool IsShowing => _routine != null;

    public void StartMessage(RewardMessage message, Action? onEndEvent) =>
        StartMessage(message._title, message._description, message._ImageSprite, onEndEvent);

    public void StartMessage(string title, string description, Sprite? image, Action? onEndEvent)
    {
        _windowRectTransform?.GameObject.SetActive(true);
        if (_titleText != null)
            _titleText.Value = title;
        if (_descriptionText != null)
            _descriptionText.Value = description;
        if (_icon != null)
            _icon.Sprite = image;
        if (_unlockAudioClip != null)
            KR_AudioSys.instance?.Play(_unlockAudioClip, Camera.Main?.Transform ?? Transform, 1f, 1f, true, false);
        OnEndEvent = onEndEvent;
        if (_routine != null)
            StopRoutine(_routine);
        _routine = StartRoutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSecondsRealtime(ShowSeconds);
        _windowRectTransform?.GameObject.SetActive(false);
        _routine = null;
        Action? end = OnEndEvent;
        OnEndEvent = null;
        end?.Invoke();
    }
}

/// <summary>Opens the reward screen when the menu starts and the battle reward book holds rewards.</summary>
public class MainMenuUiRewardsChecker : Behaviour
{
    protected override void Start()
    {
        RewardTracker? tracker = RewardTracker.instance ?? FindObjectOfType<RewardTracker>();
        if (tracker == null || !tracker.AnyRewardsRecived())
            return;
        Log.Info("Rewards: the battle paid " + tracker.GetTrackedRewards().Count + " rewards; the reward screen opens");
        FindObjectOfType<MainMenuUiState>()?.ChangeState(UserInterfaceState.RoundStats, false);
    }
}

/// <summary>
/// On a reward row: a press opens the tooltip with the row's title and its amounts per currency (each amount
/// times the row's count; amounts below 1 left out).
/// </summary>
public class RewardItemToolTipShower : Behaviour
{
    [NonSerialized] public RectTransform? rectTransform;
    [NonSerialized] public Button? btn;
    [NonSerialized] public MainMenuUiRewardItem? uiRewardItem;

    protected override void Awake()
    {
        rectTransform = Transform as RectTransform;
        btn = GetComponent<Button>();
        uiRewardItem = GetComponent<MainMenuUiRewardItem>();
    }

    protected override void Start()
    {
        HVTesting.AssertNull(this, btn);
        HVTesting.AssertNull(this, uiRewardItem);
        HVTesting.AssertNull(this, ToolTipManager.Instance);
        HVTesting.AssertNull(this, rectTransform);
        HVTesting.AssertNull(this, ToolTipManager.Instance?.ToolTipWindow);
        btn?.OnClick.AddListener(ShowToolTipAboutItem);
    }

    public void ShowToolTipAboutItem()
    {
        if (uiRewardItem?.RewarItem is not { } item || ToolTipManager.Instance is not { } manager)
            return;
        var rows = Rows(item, type => RareColorHolder.Instance?.GetCurrencyHolderByType(type)?.SmallIcon);
        manager.ShowToolTip();
        manager.SetPositionOfToolTip(Transform, Vector3.Zero);
        manager.ToolTipWindow?.InitializeWindow(Title(item, MenuTexts.Get), rows);
    }

    /// <summary>The tooltip rows of a reward: one per currency whose amount times the count is at least 1.</summary>
    public static List<ToolTipItemInfo> Rows(IRewardItem item, Func<CurrencyType, Sprite?> icon)
    {
        var rows = new List<ToolTipItemInfo>();
        foreach (var cost in item.GetEarnings())
        {
            int amount = unchecked(cost.Cost * item.GetRewardCount());
            if (amount < 1)
                continue;
            rows.Add(new ToolTipItemInfo(icon(cost.Type), amount.ToString(CultureInfo.InvariantCulture)));
        }
        return rows;
    }

    /// <summary>
    /// What the row is: a boat's kill ("Killed " + a boat) is the localised "KillShip" whatever the key (the
    /// modes pay every kill under one key named after aircraft); otherwise the localised table key, and for an
    /// untranslated key of a kill the name with "Killed" replaced by the localised "Kill", else the key itself.
    /// </summary>
    public static string Title(IRewardItem item, Func<string, string> text)
    {
        string key = item.GetTableKeyName();
        string name = item.GetName();
        bool kill = name.StartsWith(RewardTracker.KilledPrefix, StringComparison.Ordinal);
        if (kill && IsBoat(name[RewardTracker.KilledPrefix.Length..]))
            return text("KillShip");
        string title = text(key);
        if (title != key)
            return title;
        return kill ? name.Replace("Killed", text("Kill"), StringComparison.Ordinal) : key;
    }

    /// <summary>Whether a victim's name is a boat's (its bot or item name says so).</summary>
    public static bool IsBoat(string victim) => victim.Contains("boat", StringComparison.OrdinalIgnoreCase);
}

/// <summary>For a premium player: the reward rows' icons become their premium pictures and every row gets the premium medal.</summary>
public class RewardsIconReplacer : Behaviour
{
    public List<IconToReplaceContainer> iconsToReplaceContainerCollection = new();
    public MainMenuUiRewardCalculatorBehaviour? uiRewardCalcBehaviour;
    public Sprite? premiumMedalSprite;
    [NonSerialized] private MainMenuUiRewardCalculatorBehaviour? _subscribed;

    protected override void Start() => Subscribe();

    /// <summary>Follows the reward screen's row building (done on start; callable earlier once the screen is set).</summary>
    public void Subscribe()
    {
        if (_subscribed != null || uiRewardCalcBehaviour == null)
            return;
        _subscribed = uiRewardCalcBehaviour;
        _subscribed.OnItemsGenerated += SetIconsToPremiumEquialent;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null)
            _subscribed.OnItemsGenerated -= SetIconsToPremiumEquialent;
    }

    public void SetIconsToPremiumEquialent(bool isPremium, List<MainMenuUiRewardItem> rows)
    {
        if (!isPremium)
            return;
        foreach (MainMenuUiRewardItem row in rows)
        {
            if (row._icon is { } icon && IconToReplaceContainer.FindReplacement(iconsToReplaceContainerCollection, icon.Sprite) is { } premium)
                icon.Sprite = premium;
            row.SetMedalImage(premiumMedalSprite);
        }
    }
}

/// <summary>Keeps the regular and premium "you get" check boxes of the reward screen in step with the premium column.</summary>
public class RoundStatsPassiveCheckboxesController : Behaviour
{
    public PassiveCheckBox? regularRewardsCheckBox;
    public PassiveCheckBox? premiumRewardsCheckBox;
    public PanelTab? regularPanelTab;
    public PanelTab? premiumPanelTab;
    public string canGetLocalizeKey = "postmatch_youCanGet";
    public string youGetLocalizeKey = "postmatch_youGet";
    [NonSerialized] private PanelTab? _subscribed;

    protected override void Start()
    {
        HVTesting.AssertNull(this, regularRewardsCheckBox);
        HVTesting.AssertNull(this, premiumRewardsCheckBox);
        HVTesting.AssertNull(this, regularPanelTab);
        HVTesting.AssertNull(this, premiumPanelTab);
        Subscribe();
    }

    public void Subscribe()
    {
        if (_subscribed != null || premiumPanelTab == null)
            return;
        _subscribed = premiumPanelTab;
        _subscribed.OnActiveChanged += OnPremiumTabStateChanged;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null)
            _subscribed.OnActiveChanged -= OnPremiumTabStateChanged;
    }

    /// <summary>
    /// Premium column active: the regular box hides and the premium box reads "you get" with its check mark.
    /// Inactive: the premium box loses its check mark and reads "you can get"; the regular box shows "you get"
    /// with its check mark (what a player without premium receives).
    /// </summary>
    public void OnPremiumTabStateChanged(bool isActive)
    {
        if (isActive)
        {
            regularRewardsCheckBox?.SetVisible(false);
            premiumRewardsCheckBox?.SetText(MenuTexts.Get(youGetLocalizeKey));
            premiumRewardsCheckBox?.SetActiveCheckedIco(true);
            return;
        }
        premiumRewardsCheckBox?.SetActiveCheckedIco(false);
        premiumRewardsCheckBox?.SetText(MenuTexts.Get(canGetLocalizeKey));
        regularRewardsCheckBox?.SetVisible(true);
        regularRewardsCheckBox?.SetText(MenuTexts.Get(youGetLocalizeKey));
        regularRewardsCheckBox?.SetActiveCheckedIco(true);
    }
}
