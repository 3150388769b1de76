using System.Globalization;
using System.Text;
using Velkars.Engine.Core;
using Velkars.Progression;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.Records.Commands;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Commands;

namespace Velkars.Debug.Samples.Leagues;

/// <summary>
/// The sample game of the generic league screens: six named leagues of five levels each, scores and season
/// claims sent to the leagues module as commands.
/// </summary>
public class LeaguesExampleGameInterface : Behaviour, ILeaguesConcreteGameInterface
{
    public const string SeasonRewardsLine = "Season {0} rewards {1}";

    /// <summary>Adds a score to the player's league record.</summary>
    public virtual void Score(long score) =>
        CommandProcessor.Process<object?, LeaguesModule_ScoreSL>(new LeaguesModule_ScoreSL { score = score });

    /// <summary>Claims a finished season; logs the ids of the rewards won and hands the result on (nothing when refused).</summary>
    public virtual PirateBoxResult? ClaimRewards(SeasonEndInfo seasonEndInfo)
    {
        PirateBoxResult? result = CommandProcessor.Process<PirateBoxResult?, LeaguesModule_ClaimRewards>(
            new LeaguesModule_ClaimRewards { seasonEndInfo = seasonEndInfo });
        if (result == null)
            return null;
        Log.Info(SeasonRewardsText(seasonEndInfo.Season, result));
        return result;
    }

    /// <summary>The claim's log line: the season, then the id of every reward won, each followed by one blank.</summary>
    public static string SeasonRewardsText(int season, PirateBoxResult result)
    {
        var ids = new StringBuilder();
        foreach (ChestsRewardDef reward in WonRewards(result))
            ids.Append(reward.Id).Append(' ');
        return string.Format(CultureInfo.InvariantCulture, SeasonRewardsLine, season, ids);
    }

    /// <summary>The rewards a claim won, in the order shown.</summary>
    public static IEnumerable<ChestsRewardDef> WonRewards(PirateBoxResult result) =>
        result.RewardIndices.Where(i => i >= 0 && i < result.PossibleRewards.Count).Select(i => result.PossibleRewards[i]);

    public virtual string GetLeagueName(int leagueLevel) => leagueLevel switch
    {
        < 5 => "Bronze league",
        < 10 => "Silver league",
        < 15 => "Gold league",
        < 20 => "Platinum league",
        < 25 => "Diamond league",
        _ => "Champion league",
    };

    /// <summary>The end of a season needs nothing of the sample.</summary>
    public void EndSeason()
    {
    }
}
