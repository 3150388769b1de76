using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Debug.Samples.DailyRewards;

/// <summary>The status line of the daily-rewards sample: the sample's clock, how far it was moved, and the streak.</summary>
public class DailyRewardsExampleStatus : Behaviour
{
    public SharedTimeHack? _clock;

    protected override void Update()
    {
        if (GetComponent<Text>() is not { } text || !IsValid(_clock))
            return;
        DailyRewardModule? module = Velkars.Progression.DailyRewardsServices.Find<DailyRewardModule>();
        string shown = string.Format(CultureInfo.InvariantCulture, "Clock {0:yyyy-MM-dd HH:mm} UTC (+{1} days)   streak {2}",
            _clock.Now, (int)_clock.Offset.TotalDays, module?.LastClaimedDay ?? 0);
        if (text.Value != shown)
            text.Value = shown;
    }
}
