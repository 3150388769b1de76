using System.Globalization;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Storage.Legacy;
using Velkars.Vehicles;

namespace Velkars.Progression;

/// <summary>One row of the rank table: the experience from which the row's level applies.</summary>
[Serializable]
public sealed class KR_Rank
{
    /// <summary>The rank number as authored.</summary>
    public int rank;

    /// <summary>The localisation key of the rank's title.</summary>
    public string rank_desc = "";

    /// <summary>The experience at which this level begins.</summary>
    public int rank_expiriences;

    public KR_Rank()
    {
    }

    public KR_Rank(int rank, int rankExpiriences, string rankDesc = "")
    {
        this.rank = rank;
        rank_expiriences = rankExpiriences;
        rank_desc = rankDesc;
    }
}

/// <summary>
/// The player's level and rank. The level is not stored anywhere: every question recomputes it from the
/// experience balance through the rank table <see cref="RankList"/>, whose row index is the level. One per run,
/// kept across scene loads, reached through <see cref="instance"/>.
/// </summary>
public partial class KR_PlayerInfo : Behaviour, IRankTable
{
    /// <summary>The path of a rank's icon, followed by the rank in decimal.</summary>
    public const string RankIconPath = "RankIco/Rank";

    /// <summary>The title keys of the ranks: each title covers <see cref="LevelsPerTitle"/> levels, level 0 first.</summary>
    public const string RankTitlePrefix = "rank_title_";
    public const int LevelsPerTitle = 3;

    /// <summary>
    /// The experience at which each level begins, level 0 first. The first levels come quickly (a survival kill
    /// pays 10), the later ones need a few battles each.
    /// </summary>
    public static readonly int[] DefaultRankExpiriences =
    [
        0, 40, 100, 180, 300, 450, 650, 900, 1200, 1600, 2100, 2700, 3400, 4200, 5100, 6200, 7500, 9000, 10700, 12600,
        14800, 17300, 20100, 23200, 26700, 30600, 35000, 40000, 45500, 51500,
    ];

    /// <summary>The built-in rank table: the thresholds above, rank numbers from 1 and one title per three levels.</summary>
    public static List<KR_Rank> DefaultRankList() =>
        DefaultRankExpiriences.Select((exp, level) => new KR_Rank(level + 1, exp, RankTitleKey(level))).ToList();

    /// <summary>The title key of a level of the built-in table.</summary>
    public static string RankTitleKey(int level) => RankTitlePrefix + (Math.Max(level, 0) / LevelsPerTitle).ToString(CultureInfo.InvariantCulture);

    private static readonly WorldLocal<KR_PlayerInfo?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static KR_PlayerInfo? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>The live player-info object; none until one exists.</summary>
    public static KR_PlayerInfo? instance => IsValid(_instance) ? _instance : null;

    /// <summary>The rank table, ordered by rising <see cref="KR_Rank.rank_expiriences"/>; never empty.</summary>
    public List<KR_Rank> RankList = DefaultRankList();

    public bool isModerator;

    public bool isVip;

    /// <summary>Kill-reward factors of the older room reward (the room kill reward reads <see cref="moneyFromKill"/>).</summary>
    public int moneyFromKill = 2;
    public int goldFromKill;
    public int fragFromKill = 1;

    /// <summary>Set when a battle is left, so that the hangar reloads the profile view; the hangar clears it.</summary>
    public bool needToresetProfile;

    /// <summary>
    /// The level of the EXPIRIENCE balance of the player's wallet (the money module of the running player state);
    /// -1 while there is no wallet.
    /// </summary>
    public int playerLevel => ExperienceBalance() is { } exp ? RecalculateLevel(exp) : -1;

    /// <summary>The EXPIRIENCE balance of the player state (0 without one).</summary>
    public int Experience => ExperienceBalance() ?? 0;

    /// <summary>The level of <see cref="Experience"/>.</summary>
    public int Level => RecalculateLevel(Experience);

    /// <summary>The number of rows of the rank table, one more than the highest level.</summary>
    public int MaxLevel => RankList.Count;

    protected override void Awake()
    {
        if (instance is { } other && !ReferenceEquals(other, this))
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(GameObject);
        CreateLegacySlots();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    /// <summary>
    /// The level of an amount of experience: the index of the last row whose threshold is at most
    /// <paramref name="experience"/>, found walking from the last row to the first; 0 when no row qualifies.
    /// </summary>
    public int RecalculateLevel(int experience)
    {
        for (int i = RankList.Count - 1; i >= 0; i--)
        {
            if (RankList[i].rank_expiriences <= experience)
                return i;
        }
        return 0;
    }

    /// <summary>The level after <paramref name="level"/>, at most the last level.</summary>
    public int GetNextLevel(int level) => Math.Min(level + 1, MaxLevel - 1);

    /// <summary>The current level (not the one after it), at most <see cref="MaxLevel"/>.</summary>
    public int GetNextLevel() => Math.Min(Level, MaxLevel);

    /// <summary>The experience at which <paramref name="level"/> begins, the level clamped to the rows of the table.</summary>
    public int GetRankExpiriences(int level) =>
        RankList.Count == 0 ? 0 : RankList[Math.Clamp(level, 0, RankList.Count - 1)].rank_expiriences;

    /// <summary>The title key of the row <paramref name="rank"/>; empty for a level that is not a row.</summary>
    public string GetRankDesc(int rank) => rank >= 0 && rank < RankList.Count ? RankList[rank].rank_desc : "";

    /// <summary>
    /// Where <paramref name="experience"/> lies between the threshold of its level and that of the next level,
    /// 0 to 1; 0 at the last level (and wherever both thresholds are the same).
    /// </summary>
    public float GetNormalizedLevelUpProgress(int experience)
    {
        int level = RecalculateLevel(experience);
        int next = Math.Min(level + 1, MaxLevel);
        int from = GetRankExpiriences(level), to = GetRankExpiriences(next);
        if (from == to)
            return 0f;
        return Math.Clamp((float)((double)experience - from) / (float)((double)to - from), 0f, 1f);
    }

    public float GetNormalizedLevelUpProgress() => GetNormalizedLevelUpProgress(Experience);

    /// <summary>Whether <paramref name="experience"/> reaches the level after <paramref name="level"/> (never at the last level).</summary>
    public bool IsLevelUp(int level, int experience) => level < MaxLevel - 1 && experience >= GetRankExpiriences(level + 1);

    /// <summary>Whether <paramref name="experience"/> is above the threshold of <paramref name="level"/> (never at the last level).</summary>
    public bool IsMoreForThisLevel(int level, int experience) => level < MaxLevel - 1 && GetRankExpiriences(level) < experience;

    /// <summary>The icon at "RankIco/Rank" + <paramref name="rank"/>; none when there is no such icon.</summary>
    public Sprite? GetRankIconSprite(int rank) => RankIcons.Load(RankIconPath + rank.ToString(CultureInfo.InvariantCulture));

    public void SetModeratorStatus(bool mode) => isModerator = mode;

    public bool GetModeratorStatus() => isModerator;

    public bool GetVIPStatus() => isVip;

    private static int? ExperienceBalance() =>
        ContainerHolder.Container.Resolve<MoneyModule>()?.GetAmount(CurrencyType.EXPIRIENCE);

    /// <summary>
    /// The local player's vehicle object: the first object tagged "Player" whose vehicle is the local player's;
    /// none when no object qualifies.
    /// </summary>
    public static GameObject? GetGlobalPlayer()
    {
        foreach (GameObject candidate in GameObject.FindGameObjectsWithTag("Player"))
        {
            VehShip? vehicle = SafeGetComponent.GetComponentSafe<VehShip>(candidate);
            if (vehicle == null || !vehicle._isGlobalPlayer)
                continue;
            if (vehicle.View is { } view)
                Log.Info("GetGlobalPlayer: Main player view id: " + view.ViewId);
            return candidate;
        }
        return null;
    }

    /// <summary>
    /// Points the readers of the level and status elsewhere in the client at the live player info: the save
    /// conversion's rank table, the analytics level and the player's room properties. Each reader gives its
    /// neutral value (no table, level 0, not a moderator, not VIP) while there is no player info.
    /// </summary>
    public static void InstallReaders()
    {
        Func<int> level = () => instance is { } info ? Math.Max(info.playerLevel, 0) : 0;
        // The save conversion runs at start-up, before any scene asks for the player info: it makes the service.
        SaveConverter.PlayerInfo = () => instance ??
            (ContainerHolder.Container.IsRegistred<KR_PlayerInfo>() ? ContainerHolder.Container.Resolve<KR_PlayerInfo>() : null);
        Utilities.PlayerLevelReader = level;
        VehShip.PlayerRank = level;
        VehShip.ModeratorStatus = () => instance?.GetModeratorStatus() ?? false;
        VehShip.VipStatus = () => instance?.GetVIPStatus() ?? false;
    }
}
