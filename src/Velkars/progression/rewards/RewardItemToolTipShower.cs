using System.Globalization;
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.Shared.Records;
using Velkars.UI;

namespace Velkars.Progression;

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
