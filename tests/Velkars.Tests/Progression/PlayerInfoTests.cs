using Velkars.App;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Progression;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Storage.Legacy;
using Velkars.Tests.App;
using Velkars.Vehicles;

namespace Velkars.Tests.Progression;

public class PlayerInfoTests : ClientWorld
{
    public PlayerInfoTests() => TaskInitDependencyInjection.Register(Root);

    public override void Dispose()
    {
        SaveConverter.Wallet = MoneyModuleWallet.FromRoot;
        base.Dispose();
    }

    private KR_PlayerInfo Info => Root.Resolve<KR_PlayerInfo>()!;

    private static KR_PlayerInfo WithThresholds(params int[] thresholds)
    {
        var info = Spawn<KR_PlayerInfo>();
        info.RankList = thresholds.Select((exp, level) => new KR_Rank(level, exp)).ToList();
        return info;
    }

    /// <summary>A running player state whose EXPIRIENCE balance is <paramref name="experience"/>.</summary>
    private void StartPlayerState(int experience)
    {
        var engine = new SharedLogicCore(new VelkarsDefaultStateFactory().MakeDefaultState(Guid.NewGuid()), BuiltInDefinitions.Load());
        engine.GetModule<MoneyModule>()!.SetAmount(CurrencyType.EXPIRIENCE, experience);
        Root.RegisterInstance<ISharedLogic>(engine);
    }

    [Theory]
    [InlineData(int.MinValue, 0)]
    [InlineData(10, 0)]          // below the first row
    [InlineData(50, 0)]          // exactly at a threshold
    [InlineData(99, 0)]
    [InlineData(100, 1)]
    [InlineData(249, 1)]
    [InlineData(250, 2)]
    [InlineData(500, 3)]
    [InlineData(1_000_000, 3)]   // above the last row
    public void The_level_is_the_last_row_whose_threshold_the_experience_reaches(int experience, int level)
    {
        Assert.Equal(level, WithThresholds(50, 100, 250, 500).RecalculateLevel(experience));
    }

    [Theory]
    [InlineData(0, 50)]
    [InlineData(2, 250)]
    [InlineData(3, 500)]
    [InlineData(7, 500)]
    [InlineData(-1, 50)]
    public void A_threshold_is_read_with_the_level_clamped_to_the_table(int level, int threshold)
    {
        Assert.Equal(threshold, WithThresholds(50, 100, 250, 500).GetRankExpiriences(level));
    }

    [Fact]
    public void Every_level_of_the_default_table_begins_at_its_own_threshold()
    {
        KR_PlayerInfo info = Info;
        Assert.Equal(0, info.GetRankExpiriences(0));
        for (int level = 0; level < info.MaxLevel; level++)
        {
            Assert.Equal(level, info.RecalculateLevel(info.GetRankExpiriences(level)));
            if (level > 0)
                Assert.Equal(level - 1, info.RecalculateLevel(info.GetRankExpiriences(level) - 1));
        }
    }

    [Fact]
    public void Without_a_wallet_the_level_is_minus_one_and_the_readers_get_their_neutral_values()
    {
        KR_PlayerInfo info = Info;
        Assert.Equal(-1, info.playerLevel);
        Assert.Equal(0, Utilities.GetPlayerLevel());
        Assert.Equal(0, VehShip.PlayerRank());

        StartPlayerState(300);
        info.SetModeratorStatus(true);
        Assert.Equal(info.RecalculateLevel(300), info.playerLevel);
        Assert.True(info.playerLevel > 0);
        Assert.Equal(info.playerLevel, Utilities.GetPlayerLevel());
        Assert.Equal(info.playerLevel, VehShip.PlayerRank());
        Assert.True(VehShip.ModeratorStatus());
        Assert.False(VehShip.VipStatus());
        Assert.Empty(Errors);
    }

    [Fact]
    public void Without_the_player_info_the_readers_know_nothing()
    {
        StartPlayerState(300);
        Assert.Null(KR_PlayerInfo.instance);
        Assert.Null(SaveConverter.PlayerInfo());
        Assert.Equal(0, Utilities.GetPlayerLevel());
        Assert.False(VehShip.ModeratorStatus());
        Assert.False(VehShip.VipStatus());
    }

    [Fact]
    public void There_is_one_player_info_for_the_whole_run()
    {
        KR_PlayerInfo first = Info;
        Assert.Same(first, KR_PlayerInfo.instance);
        var second = Spawn<KR_PlayerInfo>("Later");
        Host.Frames(1);
        Assert.False(second.GameObject.IsAlive);
        Assert.Same(first, KR_PlayerInfo.instance);

        SceneManager.Register("Elsewhere", _ => { });
        SceneManager.LoadScene("Elsewhere");
        Host.Frames(1);
        Assert.Same(first, KR_PlayerInfo.instance);

        EngineObject.Destroy(first.GameObject);
        Host.Frames(1);
        Assert.Null(KR_PlayerInfo.instance);
    }

    [Fact]
    public void The_rank_icon_of_a_level_is_the_player_infos_and_level_zero_shows_rank_one()
    {
        KR_PlayerInfo info = Info;
        Assert.Same(info.GetRankIconSprite(1), Utilities.GetRankIcon(0));
        Assert.Same(info.GetRankIconSprite(5), Utilities.GetRankIcon(5));
        EngineObject.DestroyImmediate(info.GameObject);
        Assert.Null(Utilities.GetRankIcon(5));
    }

    [Fact]
    public void Every_rank_of_the_table_has_an_icon_and_nothing_else_has_one()
    {
        KR_PlayerInfo info = Info;
        for (int rank = 0; rank < info.MaxLevel; rank++)
            Assert.NotNull(info.GetRankIconSprite(rank));
        Assert.Same(info.GetRankIconSprite(7), info.GetRankIconSprite(7));
        Assert.NotSame(info.GetRankIconSprite(7), info.GetRankIconSprite(8));
        Assert.Null(info.GetRankIconSprite(-1));
        Assert.Null(info.GetRankIconSprite(info.MaxLevel));
        Assert.Null(RankIcons.Load("RankIco/Rank07"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_save_conversion_carries_an_old_level_onto_the_rank_table()
    {
        _ = Info;
        int granted = -1;
        // 1000 experience was level 8 of the old table (800 .. 1500), two sevenths of the way to level 9.
        SaveConverter.Wallet = () => new FixedWallet(1000, amount => granted = amount);
        Assert.True(SaveConverter.ConvertToV1());
        KR_PlayerInfo info = Info;
        int from = info.GetRankExpiriences(8), to = info.GetRankExpiriences(9);
        Assert.Equal((int)(from + 2f / 7f * (to - from)) - from, granted);
        Assert.DoesNotContain("PlayerInfo instance is null", Errors);
    }

    private sealed class FixedWallet(int experience, Action<int> grant) : IExperienceWallet
    {
        public int Experience => experience;

        public bool GrantExperience(int amount)
        {
            grant(amount);
            return true;
        }
    }
}
