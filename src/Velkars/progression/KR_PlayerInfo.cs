using System.Globalization;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Storage.Legacy;
using Velkars.UI;
using Velkars.Vehicles;

namespace Velkars.Progression;

/// <summary>One row of the rank table: the experience from which the row's level applies.</summary>
[Serializable]
public sealed class KR_Rank
{
    /// <summary>The rank number as authored.</summary>
    public int rank;

    /// <summary>The experience at which this level begins.</summary>
    public int rank_expiriences;

    public KR_Rank()
    {
    }

    public KR_Rank(int rank, int rankExpiriences)
    {
        this.rank = rank;
        rank_expiriences = rankExpiriences;
    }
}

/// <summary>
/// The player's level and rank. The level is not stored anywhere: every question recomputes it from the
/// experience balance through the rank table <see cref="RankList"/>, whose row index is the level. One per run,
/// kept across scene loads, reached through <see cref="instance"/>.
/// </summary>
public class KR_PlayerInfo : Behaviour, IRankTable
{
    /// <summary>The path of a rank's icon, followed by the rank in decimal.</summary>
    public const string RankIconPath = "RankIco/Rank";

    /// <summary>The experience at which each level begins, level 0 first.</summary>
    public static readonly int[] DefaultRankExpiriences =
    [
        0, 100, 250, 500, 850, 1300, 1900, 2600, 3500, 4600, 6000, 7700, 9700, 12000, 14700, 17800, 21300, 25300,
        29800, 34800, 40500, 47000, 54000, 62000, 71000, 81000, 92000, 104000, 117000, 131000,
    ];

    private static KR_PlayerInfo? _instance;

    /// <summary>The live player-info object; none until one exists.</summary>
    public static KR_PlayerInfo? instance => IsValid(_instance) ? _instance : null;

    /// <summary>The rank table, ordered by rising <see cref="KR_Rank.rank_expiriences"/>; never empty.</summary>
    public List<KR_Rank> RankList = DefaultRankExpiriences.Select((exp, level) => new KR_Rank(level, exp)).ToList();

    public bool isModerator;

    public bool isVip;

    /// <summary>Set when a battle is left, so that the hangar reloads the profile view; the hangar clears it.</summary>
    public bool needToresetProfile;

    /// <summary>
    /// The level of the EXPIRIENCE balance of the player's wallet (the money module of the running player state);
    /// -1 while there is no wallet.
    /// </summary>
    public int playerLevel => ExperienceBalance() is { } exp ? RecalculateLevel(exp) : -1;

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

    /// <summary>The experience at which <paramref name="level"/> begins, the level clamped to the rows of the table.</summary>
    public int GetRankExpiriences(int level) =>
        RankList.Count == 0 ? 0 : RankList[Math.Clamp(level, 0, RankList.Count - 1)].rank_expiriences;

    /// <summary>The icon at "RankIco/Rank" + <paramref name="rank"/>; none when there is no such icon.</summary>
    public Sprite? GetRankIconSprite(int rank) => RankIcons.Load(RankIconPath + rank.ToString(CultureInfo.InvariantCulture));

    public void SetModeratorStatus(bool mode) => isModerator = mode;

    public bool GetModeratorStatus() => isModerator;

    public bool GetVIPStatus() => isVip;

    private static int? ExperienceBalance() =>
        ContainerHolder.Container.Resolve<MoneyModule>()?.GetAmount(CurrencyType.EXPIRIENCE);

    /// <summary>
    /// Points the readers of the level and status elsewhere in the client at the live player info: the save
    /// conversion's rank table, the analytics level and the player's room properties. Each reader gives its
    /// neutral value (no table, level 0, not a moderator, not VIP) while there is no player info.
    /// </summary>
    public static void InstallReaders()
    {
        Func<int> level = () => instance is { } info ? Math.Max(info.playerLevel, 0) : 0;
        SaveConverter.PlayerInfo = () => instance;
        Utilities.PlayerLevelReader = level;
        VehShip.PlayerRank = level;
        VehShip.ModeratorStatus = () => instance?.GetModeratorStatus() ?? false;
        VehShip.VipStatus = () => instance?.GetVIPStatus() ?? false;
    }
}

/// <summary>
/// The rank icons, "RankIco/Rank" + a level of the default rank table, drawn by the sprites database (and kept
/// by it) on first use; any other path has no icon.
/// </summary>
public static class RankIcons
{
    public static Sprite? Load(string path)
    {
        for (int rank = 0; rank < KR_PlayerInfo.DefaultRankExpiriences.Length; rank++)
        {
            if (path == KR_PlayerInfo.RankIconPath + rank.ToString(CultureInfo.InvariantCulture))
                return ContainerHolder.Container.Resolve<SpritesDatabase>()?.GetSprite("rank_" + rank.ToString(CultureInfo.InvariantCulture));
        }
        return null;
    }
}
