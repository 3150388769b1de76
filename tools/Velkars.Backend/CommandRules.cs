using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.Records.Commands;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Tools;

namespace Velkars.Backend;

/// <summary>
/// What the backend checks of a player's command before it replays it, from its own clock and design data and
/// never from what the command claims: the command's time stamp lies between the player's last accepted stamp and a
/// few minutes past the server's clock: one in the future is refused, and one before what the player already did (or
/// before its registration) is replayed at that earliest time instead, so commands made offline replay with their own
/// times while a time-dependent one stamped back (a daily claim) no longer matches the client's hash; commands that
/// carry their own amounts (debug grants, daily amounts, keys) are not taken from players; league points at most what
/// one battle reward of the design pays; store claims carry a receipt of the local store for that product; an advert
/// reward is paid once for each advert the advert service served and the player finished (its one-use view token
/// taken by "AdvertFinish"); advert rewards, kill rewards and league points are rationed. A refusal is a <see cref="ResponseException"/> and the whole
/// batch leaves the server copy unchanged.
/// </summary>
internal sealed class CommandRules
{
    /// <summary>How far a stamp may run ahead of the server's clock, or behind the player's last accepted one.</summary>
    public static readonly TimeSpan StampTolerance = TimeSpan.FromMinutes(5);

    /// <summary>Advert rewards a player may take at once, then one per <see cref="AdvertSeconds"/> of server time.</summary>
    public const int AdvertBurst = 3;
    public const double AdvertSeconds = 5;

    /// <summary>Kill rewards at once, then one per <see cref="KillRewardSeconds"/> of the commands' own time.</summary>
    public const int KillRewardBurst = 60;
    public const double KillRewardSeconds = 1;

    /// <summary>
    /// Kill rewards are also bounded by the server's own clock, whatever the stamps say: one per
    /// <see cref="KillRewardSeconds"/> of server time since the player registered (or since its last kill reward),
    /// <see cref="KillRewardBurst"/> ahead at most, and time unused for longer than <see cref="KillCreditAge"/> does not
    /// count. The credit is kept with the player, so a restart of the stand-in gives none back. No honest battle comes
    /// near it: a kill takes longer than that to make, and offline play is paid by the time it was played in.
    /// </summary>
    public static readonly TimeSpan KillCreditAge = TimeSpan.FromDays(7);

    private static readonly Regex LocalTransaction = new("^LS\\.[0-9a-f]{32}$", RegexOptions.CultureInvariant);

    /// <summary>Commands whose amounts come from the command itself: debug and tool grants, never a player's.</summary>
    private static readonly HashSet<string> NotFromPlayers = new(StringComparer.Ordinal)
    {
        nameof(RewardModule_GiveDailyReward), nameof(RouletteModule_AddKeys), nameof(MoneyModule_GiveMuchMoney),
    };

    /// <summary>Commands that pay for an advert watched.</summary>
    private static readonly HashSet<string> AdvertRewards = new(StringComparer.Ordinal)
    {
        nameof(UpgradesModule_ForceByAds), nameof(RewardModule_GiveAdDoubleReward),
        nameof(VelkarsPremiumShop_GiveRewardForWatchingAds), nameof(HQRaidTicketModule_ForceTicketTimeByAds),
    };

    /// <summary>What the rules keep of one player between batches (in memory; a restart starts it afresh).</summary>
    public sealed class PlayerPace
    {
        public Ration Adverts = new(AdvertBurst, AdvertSeconds, 0);
        public Ration? Kills;
        public Ration? Scores;
        /// <summary>The server time (ticks) the player's kill rewards have used up to; kept with the player (0: unknown).</summary>
        public long KillCreditTicks;
        /// <summary>Adverts served by the advert service and watched to their end, not paid yet; kept with the player.</summary>
        public int AdvertCredits;
        /// <summary>Whether an advert reward needs one of <see cref="AdvertCredits"/> (not for a history played before the server saw it).</summary>
        public bool AdvertViewsRequired = true;

        /// <summary>A copy for a replay: kept only when its batch is accepted.</summary>
        public PlayerPace Copy() => new() { Adverts = Adverts.Copy(), Kills = Kills?.Copy(), Scores = Scores?.Copy(), KillCreditTicks = KillCreditTicks,
            AdvertCredits = AdvertCredits, AdvertViewsRequired = AdvertViewsRequired };
    }

    /// <summary>
    /// The most league points one command may add: the largest soft currency one battle reward of the design pays
    /// (its row's multiplier, the final blow's and premium's doubling).
    /// </summary>
    public static long MaxPointsPerCommand(Definitions defs)
    {
        var rows = defs.RewardItemInfos ?? [];
        float finalBlow = rows.FirstOrDefault(r => r.nameID == Velkars.Shared.SharedLogic.Modules.RewardModule.FinalBlowId)?.multipler ?? 1f;
        double best = rows.Select(r => (double)r.softEarning * Math.Max(1f, r.multipler)).DefaultIfEmpty(0).Max();
        return (long)Math.Ceiling(best * Math.Max(1f, finalBlow) * 2);
    }

    /// <summary>
    /// Checks one command about to be replayed at server time <paramref name="now"/> and returns the stamp (ticks) it
    /// is replayed at; <paramref name="lastStamp"/> is the player's last accepted stamp (ticks, 0 for none) and is
    /// moved on.
    /// </summary>
    public static long Check(Command command, object record, DateTime now, ref long lastStamp, PlayerPace pace, double serverSeconds, long maxPoints)
    {
        string name = record.GetType().Name;
        long stamp = command.Timestamp;
        if (stamp > (now + StampTolerance).Ticks)
            throw Refuse(name + " is stamped " + Describe(stamp) + ", ahead of the server's clock " + Describe(now.Ticks));
        long floor = lastStamp > 0 ? lastStamp - StampTolerance.Ticks : (now - StampTolerance).Ticks;
        stamp = Math.Max(stamp, floor);
        lastStamp = Math.Max(lastStamp, stamp);

        if (NotFromPlayers.Contains(name))
            throw Refuse(name + " carries its own amounts and is not taken from a player");
        if (record is MoneyModule_GiveMoney money && (money.hard != 0 || money.soft != 0 || money.exp < 0))
            throw Refuse("MoneyModule_GiveMoney of currency is not taken from a player");
        if (AdvertRewards.Contains(name) && !pace.Adverts.Take(serverSeconds))
            throw Refuse(name + " more often than adverts can be watched");
        if (AdvertRewards.Contains(name) && pace.AdvertViewsRequired)
        {
            if (pace.AdvertCredits <= 0)
                throw Refuse(name + " without an advert the advert service served and the player watched to its end");
            pace.AdvertCredits--;
        }
        if (record is RewardModule_GiveRewardByID)
        {
            double at = new TimeSpan(stamp).TotalSeconds;
            pace.Kills ??= new Ration(KillRewardBurst, KillRewardSeconds, at);
            if (!pace.Kills.Take(at))
                throw Refuse("RewardModule_GiveRewardByID more often than kills can be made");
            long step = TimeSpan.FromSeconds(KillRewardSeconds).Ticks;
            long from = Math.Max(pace.KillCreditTicks, (now - KillCreditAge).Ticks);
            if (from + step > now.Ticks + KillRewardBurst * step)
                throw Refuse("RewardModule_GiveRewardByID beyond the kills the server's clock allows since the player's last ones");
            pace.KillCreditTicks = from + step;
        }
        if (record is LeaguesModule_ScoreSL score)
        {
            if (score.score < 0 || score.score > maxPoints)
                throw Refuse("LeaguesModule_ScoreSL of " + score.score + " points, more than a battle reward pays (" + maxPoints + ")");
            double at = new TimeSpan(stamp).TotalSeconds;
            pace.Scores ??= new Ration(KillRewardBurst, KillRewardSeconds, at);
            if (!pace.Scores.Take(at))
                throw Refuse("LeaguesModule_ScoreSL more often than battle rewards are earned");
        }
        if (record is PremiumShopModule_ClaimItem claim && !IsLocalStoreReceipt(claim.skuId, claim.receipt, out string why))
            throw new ResponseException(ResponseCode.IVALID_RECEIPT, "PremiumShopModule_ClaimItem: " + why);
        return stamp;
    }

    /// <summary>
    /// Whether a receipt is one the local store issues for that product: store "fake", a transaction id of the local
    /// store's form and the purchase data naming the same transaction and product. It proves nothing beyond this
    /// machine: a backend for real stores validates their receipts with the stores.
    /// </summary>
    public static bool IsLocalStoreReceipt(string? skuId, StorePurchaseReceipt? receipt, out string why)
    {
        why = "";
        if (receipt == null || receipt.Store != StorePurchaseReceipt.FAKE)
            why = "the receipt is not one of the local store";
        else if (receipt.TransactionID == null || !LocalTransaction.IsMatch(receipt.TransactionID))
            why = "the receipt's transaction id is not one the local store makes";
        else
        {
            try
            {
                JObject data = JObject.Parse(receipt.Payload ?? "");
                if ((string?)data["orderId"] != receipt.TransactionID || (string?)data["productId"] != skuId)
                    why = "the receipt's purchase data names another transaction or product";
            }
            catch (Newtonsoft.Json.JsonException)
            {
                why = "the receipt's purchase data cannot be read";
            }
        }
        return why.Length == 0;
    }

    private static ResponseException Refuse(string why) => new(ResponseCode.UNKNOWN_SHARED_LOGIC_EXCEPTION, why);

    private static string Describe(long ticks) =>
        ticks is >= 0 and <= 3155378975999999999 ? new DateTime(ticks, DateTimeKind.Utc).ToString("u", System.Globalization.CultureInfo.InvariantCulture) : ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
