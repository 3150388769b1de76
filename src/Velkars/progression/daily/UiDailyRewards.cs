using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.UI;

namespace Velkars.Progression;

/// <summary>The view of one day of the generic daily-rewards screen.</summary>
public interface IDailyRewardItem
{
    void SetData(DailyRewardsVisualData data);
}

/// <summary>
/// The game-neutral daily-rewards screen: one view per day row drawn by the reward visualiser in its style, and
/// claim, double-by-advert and reset through the game's interface. A claim that went through closes the screen,
/// a pop-up of the <see cref="NotificationGui"/> queue.
/// </summary>
public class UiDailyRewards : Behaviour
{
    /// <summary>The day tiles' caption, the day filled in, in the player's language.</summary>
    public const string DayTerm = "Day {0}";

    public Transform? _dailyRewardContainer;
    public string _style = ChestsRewardVisualizer.DailyRewardStyle;

    [NonSerialized] public List<DailyRewardsDef>? _dailyRewardsDefs;
    [NonSerialized] public List<ChestsRewardDef>? _chestRewardsDefs;
    [NonSerialized] public IDailyRewardsConcreteGameInterface? _gameApi;
    [NonSerialized] public NotificationGui? _notificationGui;
    [NonSerialized] public Gui? _gui;
    [NonSerialized] public ChestsRewardVisualizer? _ChestsRewardVisualizer;

    protected override void Start()
    {
        Definitions? defs = DailyRewardsServices.Definitions;
        _dailyRewardsDefs ??= DailyRewardsServices.Find<List<DailyRewardsDef>>() ?? defs?.DailyRewardsDefs;
        _chestRewardsDefs ??= DailyRewardsServices.Find<List<ChestsRewardDef>>() ?? defs?.ChestsRewardDefs;
        _gameApi ??= DailyRewardsServices.Find<IDailyRewardsConcreteGameInterface>();
        _notificationGui ??= DailyRewardsServices.Find<NotificationGui>();
        _gui ??= DailyRewardsServices.Find<Gui>();
        _ChestsRewardVisualizer ??= DailyRewardsServices.Find<ChestsRewardVisualizer>();
        LoadRewards();
    }

    /// <summary>Rebuilds the day views, one per day row in order.</summary>
    public virtual void LoadRewards()
    {
        if (_dailyRewardContainer == null)
            return;
        for (int i = _dailyRewardContainer.ChildCount - 1; i >= 0; i--)
        {
            GameObject child = _dailyRewardContainer.GetChild(i).GameObject;
            child.SetActive(false);
            Destroy(child);
        }
        if (_dailyRewardsDefs == null || _ChestsRewardVisualizer == null || _gameApi == null)
            return;
        foreach (DailyRewardsDef row in _dailyRewardsDefs)
        {
            // A row naming no reward is drawn from an empty one.
            ChestsRewardDef reward = _chestRewardsDefs?.FirstOrDefault(r => r.Id == row.RewardId) ?? new ChestsRewardDef();
            RectTransform view = _ChestsRewardVisualizer.GetRewardView(reward, _style);
            DailyRewardsVisualData data = _gameApi.GetRewardVisualData(row);
            view.SetParent(_dailyRewardContainer, false);
            view.GameObject.GetComponents<Component>().OfType<IDailyRewardItem>().FirstOrDefault()?.SetData(data);
        }
    }

    public virtual void OnClaimClick()
    {
        if (_gameApi != null && _gameApi.Claim(false))
            Close();
    }

    public void OnDoubleRewardClick()
    {
        if (_gameApi != null)
            _gameApi.ShowAds(DoubleRewardResult);
    }

    public void DoubleRewardResult(bool success)
    {
        if (success && _gameApi != null && _gameApi.Claim(true))
            Close();
    }

    public void OnResetClick()
    {
        _gameApi?.ResetRewards();
        LoadRewards();
    }

    public virtual void OnBack() => Close();

    private void Close()
    {
        if (_notificationGui != null && _notificationGui.IsAlive)
            _notificationGui.Close(this);
        else
            Destroy(GameObject);
    }
}
