using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.Shared.Records.Commands;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Commands;
using Velkars.Sync.Logging;
using Velkars.UI;
using EngineColor = Velkars.Engine.Maths.Color;

namespace Velkars.Debug.Samples.DailyRewards;

/// <summary>
/// The sample game of the daily-rewards screen: days are numbered rows, drawn by the day's remainder of three as a
/// gold day, a crystal day or an item day; claims, the double claim and the reset go to the daily-reward module
/// as commands, and every advert counts as watched at once.
/// </summary>
public class DailyRewardsExampleGame : Behaviour, IDailyRewardsConcreteGameInterface
{
    public static readonly TypedLogger<DailyRewardsExampleGame> Log = new();

    public static readonly Vector4 softMoneyColor = MakeTransparent(EngineColor.Yellow, 0.1f);
    public static readonly Vector4 hardMoneyColor = MakeTransparent(new Vector4(0, 0, 1, 1), 0.1f);
    public static readonly Vector4 itemColor = MakeTransparent(Vector4.One, 0.1f);

    public const string ClaimLine = "DailyRewardsExampleGame.Claim";
    public const string ClaimResultLine = "CommandProcessor.Claim result ";
    public const string ResetLine = "DailyRewardsExampleGame.ResetRewards";
    public const string ShowAdsLine = "DailyRewardsExampleGame.ShowAds";

    [Dependency] private DailyRewardModule? _dailyRewards = null;
    [Dependency] private ILocalization? _localizationData = null;
    [Dependency] private CommandProcessor? _commandProcessor = null;

    // Pictures of the scene; the rules below do not read them.
    public Sprite? _softIcon;
    public Sprite? _hardIcon;
    public List<Sprite> _items = new();

    public CommandProcessor? Processor => _commandProcessor;

    public DailyRewardsVisualData GetRewardVisualData(DailyRewardsDef reward)
    {
        // The module comes with the player state, which may be registered after this object was first built up.
        if (_localizationData == null || _dailyRewards == null)
            ContainerHolder.Container.BuildUp(this);
        int available = Refresh();
        if (!int.TryParse(reward.Id, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int day))
        {
            Log.LogError("The daily-reward row id \"" + reward.Id + "\" is not a day number; the day is drawn empty");
            return new DailyRewardsVisualData();
        }
        int streak = _dailyRewards?.LastClaimedDay ?? 0;
        var data = new DailyRewardsVisualData
        {
            Day = day,
            IsClaimed = streak >= day,
            IsAvailable = available == day,
        };
        switch (day % 3)
        {
            case 1:
                data.Description = (day * 10).ToString(CultureInfo.InvariantCulture) + "x" + Text("Gold");
                data.Color = softMoneyColor;
                break;
            case 2:
                data.Description = (day * 2).ToString(CultureInfo.InvariantCulture) + "x" + Text("Crystal Packs");
                data.Color = hardMoneyColor;
                break;
            default:
                data.Description = Text("Item" + reward.RewardId);
                data.Color = itemColor;
                break;
        }
        return data;
    }

    /// <summary>The day that can be claimed now, 0 when none (one refresh command).</summary>
    public int Refresh() => CommandProcessor.Process<int, DailyRewardModule_Refresh>(new DailyRewardModule_Refresh());

    public bool Claim(bool withBonus)
    {
        Log.Log(ClaimLine);
        // The module answers with the reward it paid, or nothing when the claim was refused.
        bool result = CommandProcessor.Process<ChestsRewardDef?, DailyRewardModule_ClaimRewards>(
            new DailyRewardModule_ClaimRewards { withBonus = withBonus }) != null;
        Log.Log(ClaimResultLine + (result ? "True" : "False"));
        return result;
    }

    public void ResetRewards()
    {
        Log.Log(ResetLine);
        CommandProcessor.Process<object?, DailyRewardModule_ResetRewards>(new DailyRewardModule_ResetRewards());
    }

    /// <summary>No advert is shown: every advert counts as watched, at once.</summary>
    public void ShowAds(Action<bool> callback)
    {
        Log.Log(ShowAdsLine);
        callback(true);
    }

    public static Vector4 MakeTransparent(Vector4 color, float alpha) => color with { W = alpha };

    private string Text(string key) => _localizationData?.Get(key) ?? key;
}
