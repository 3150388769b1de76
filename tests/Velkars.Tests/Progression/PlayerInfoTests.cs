/*
 * Covers how experience becomes a level, how the player info lives and dies, and what its readers
 * return when it or the wallet is missing. Arithmetic tests spawn a player info with a short table
 * of their own, while the others resolve the default one from Root. StartPlayerState registers the
 * shared logic that supplies the balance, so tests without it see the state with no wallet. The
 * save conversion reads a static wallet factory, which has to be put back after each test.
 */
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
        // Wallet is static and one test swaps it for a fixed one. Without this reset that wallet
        // would serve later tests too.
        SaveConverter.Wallet = MoneyModuleWallet.FromRoot;
        base.Dispose();
    }

    /// <summary>
    /// Reading this has a side effect: resolving brings the player info into being and sets
    /// KR_PlayerInfo.instance. A test about its absence must not touch it.
    /// </summary>
    private KR_PlayerInfo Info => Root.Resolve<KR_PlayerInfo>()!;

    /// <summary>
    /// The position of a threshold is its level, so (50, 100) makes level 0 start at 50 and level 1
    /// at 100. Pass them in ascending order.
    /// </summary>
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
        // The player info finds its experience through this registration, so even one resolved
        // earlier reports the new balance.
        Root.RegisterInstance<ISharedLogic>(engine);
    }

    /// <summary>
    /// Reaching a threshold is enough: 249 is still level 1 and 250 is level 2. Experience under
    /// the first row gives level 0, not -1.
    /// </summary>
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

    /// <summary>
    /// Levels outside 0 to 3 take the nearest end of the table: -1 reads row 0 (50) and 7 reads row
    /// 3 (500).
    /// </summary>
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

    /// <summary>
    /// For 180 the share is (180 - 100) / (250 - 100) = 0.5333, and for 499 it is (499 - 250) /
    /// (500 - 250) = 0.996. The comparison rounds to three decimals.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(180, 1, 0.5333f)]
    [InlineData(250, 2, 0f)]       // exactly at a threshold: that level, no progress
    [InlineData(-40, 0, 0f)]       // below the first row
    [InlineData(900, 3, 0f)]       // the last level has no upper end and shows no progress
    [InlineData(499, 2, 0.996f)]
    public void Progress_is_the_experience_between_its_levels_threshold_and_the_next(int experience, int level, float progress)
    {
        KR_PlayerInfo info = WithThresholds(0, 100, 250, 500);
        Assert.Equal(level, info.RecalculateLevel(experience));
        Assert.Equal(progress, info.GetNormalizedLevelUpProgress(experience), 3);
    }

    /// <summary>
    /// The level is taken as given and only the row after it matters: level 1 looks at 250, so 249
    /// is not yet enough.
    /// </summary>
    [Theory]
    [InlineData(1, 250, true)]
    [InlineData(1, 249, false)]
    [InlineData(2, 500, true)]
    [InlineData(3, 10000, false)]   // the last level never levels up
    [InlineData(0, 99, false)]
    public void A_level_up_is_reaching_the_next_rows_threshold(int level, int experience, bool up)
    {
        Assert.Equal(up, WithThresholds(0, 100, 250, 500).IsLevelUp(level, experience));
    }

    [Fact]
    public void The_next_level_stops_at_the_last_and_the_next_level_of_the_player_is_the_current_one()
    {
        KR_PlayerInfo info = WithThresholds(0, 100, 250, 500);
        Assert.Equal((1, 3, 3), (info.GetNextLevel(0), info.GetNextLevel(2), info.GetNextLevel(3)));
        Assert.Equal(500, info.GetRankExpiriences(7));
        StartPlayerState(180);
        // With 180 experience the player is at level 1, and the overload without an argument
        // returns that same 1, whereas GetNextLevel(1) would look one row on.
        Assert.Equal((180, 1, 1), (info.Experience, info.Level, info.GetNextLevel()));
        Assert.Equal(0.5333f, info.GetNormalizedLevelUpProgress(), 3);
        Assert.True(info.IsMoreForThisLevel(1, 180));
        Assert.False(info.IsMoreForThisLevel(3, 9000));
    }

    [Fact]
    public void Every_level_of_the_default_table_has_a_rank_number_and_a_shipped_title()
    {
        KR_PlayerInfo info = Info;
        var english = Velkars.UI.LocalizationTable.Load(Velkars.UI.LocalizationTable.DefaultFolder).ToDictionary(r => r.Id, r => r.en_US);
        // MaxLevel is the number of levels, so the last valid one is MaxLevel - 1. Rank numbers
        // start at 1 while levels start at 0.
        for (int level = 0; level < info.MaxLevel; level++)
        {
            Assert.Equal(level + 1, info.RankList[level].rank);
            Assert.True(english.ContainsKey(info.GetRankDesc(level)), "no title text for level " + level);
        }
        Assert.Equal("rank_title_0", info.GetRankDesc(0));
        Assert.Equal("rank_title_9", info.GetRankDesc(info.MaxLevel - 1));
        // One past the end gives an empty key instead of throwing. GetRankDesc returns a
        // localization key, not the text itself.
        Assert.Equal("", info.GetRankDesc(info.MaxLevel));
    }

    [Fact]
    public void The_legacy_members_keep_what_they_are_given()
    {
        KR_PlayerInfo info = Info;
        // The amount is capped on the way in, so two million reads back as KR_MAXMONEY.
        info.SetMoney(2_000_000, KR_PlayerInfo.KR_GOLDMONEYTYPE);
        Assert.Equal(KR_PlayerInfo.KR_MAXMONEY, info.GetMoney(KR_PlayerInfo.KR_GOLDMONEYTYPE));
        info.SetMoney(0, KR_PlayerInfo.KR_GOLDMONEYTYPE);
        info.AddItem("item_f16", "Falcon", 3);
        info.AddBuyedItem("item_su27", 0);   // nothing bought
        // The lookup returns a count and accepts either the id or the name. An item bought zero
        // times looks the same as one never bought.
        Assert.Equal((3, 3, 0), (info.FindBuyedItem("item_f16"), info.FindBuyedItem("Falcon"), info.FindBuyedItem("item_su27")));
        Assert.Equal((KR_PlayerInfo.KR_STANDARTNAME, 150, 2, 1), (info.GetName(), info.GetTransferPrice(), info.moneyFromKill, info.fragFromKill));
        info.FreeByedList();
        Assert.Equal(0, info.FindBuyedItem("item_f16"));
    }

    [Fact]
    public void Every_level_of_the_default_table_begins_at_its_own_threshold()
    {
        KR_PlayerInfo info = Info;
        Assert.Equal(0, info.GetRankExpiriences(0));
        for (int level = 0; level < info.MaxLevel; level++)
        {
            Assert.Equal(level, info.RecalculateLevel(info.GetRankExpiriences(level)));
            // One point less must fall back exactly one level. This fails if two rows share a
            // threshold or stand out of order.
            if (level > 0)
                Assert.Equal(level - 1, info.RecalculateLevel(info.GetRankExpiriences(level) - 1));
        }
    }

    [Fact]
    public void Without_a_wallet_the_level_is_minus_one_and_the_readers_get_their_neutral_values()
    {
        KR_PlayerInfo info = Info;
        // The player info itself reports -1 when there is no balance to read, and both readers
        // turn that into 0, so their callers do not see a negative level.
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
        // Moderator and VIP are separate flags: setting the first leaves the second false.
        Assert.False(VehShip.VipStatus());
        Assert.Empty(Errors);
    }

    [Fact]
    public void Without_the_player_info_the_readers_know_nothing_until_the_save_conversion_makes_it()
    {
        // The balance exists here but the player info does not, which shows that the readers need
        // both.
        StartPlayerState(300);
        Assert.Null(KR_PlayerInfo.instance);
        Assert.Equal(0, Utilities.GetPlayerLevel());
        Assert.False(VehShip.ModeratorStatus());
        Assert.False(VehShip.VipStatus());

        // The save conversion runs at start-up before any scene asks: it makes the one player info of the run.
        var made = SaveConverter.PlayerInfo();
        Assert.NotNull(made);
        // A frame passes before the second call, so the instance must outlast it and not be made
        // anew.
        Host.Frames(1);
        Assert.Same(made, SaveConverter.PlayerInfo());
        Assert.Same(made, KR_PlayerInfo.instance);
    }

    [Fact]
    public void There_is_one_player_info_for_the_whole_run()
    {
        KR_PlayerInfo first = Info;
        Assert.Same(first, KR_PlayerInfo.instance);
        var second = Spawn<KR_PlayerInfo>("Later");
        // The later copy gives way to the first one, and its destruction is checked only after a
        // frame has run.
        Host.Frames(1);
        Assert.False(second.GameObject.IsAlive);
        Assert.Same(first, KR_PlayerInfo.instance);

        // An empty scene is enough, since the point is that the player info survives a scene
        // change.
        SceneManager.Register("Elsewhere", _ => { });
        SceneManager.LoadScene("Elsewhere");
        Host.Frames(1);
        Assert.Same(first, KR_PlayerInfo.instance);

        EngineObject.Destroy(first.GameObject);
        Host.Frames(1);
        // The static reference is cleared on destruction, so readers meet null and not a dead
        // object.
        Assert.Null(KR_PlayerInfo.instance);
    }

    [Fact]
    public void The_rank_icon_of_a_level_is_the_player_infos_and_level_zero_shows_rank_one()
    {
        KR_PlayerInfo info = Info;
        // Levels 0 and 1 share icon 1, while from there the level is the icon index, as 5 shows.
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
        // Repeated requests give the same sprite object, and different ranks give different ones.
        Assert.Same(info.GetRankIconSprite(7), info.GetRankIconSprite(7));
        Assert.NotSame(info.GetRankIconSprite(7), info.GetRankIconSprite(8));
        Assert.Null(info.GetRankIconSprite(-1));
        Assert.Null(info.GetRankIconSprite(info.MaxLevel));
        // A path with no icon behind it yields null and logs no error.
        Assert.Null(RankIcons.Load("RankIco/Rank07"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_save_conversion_carries_an_old_level_onto_the_rank_table()
    {
        // The player info must exist before the conversion runs, because the conversion needs its
        // rank table.
        _ = Info;
        // Starts at -1 so that a grant that never happened cannot pass for a real amount.
        int granted = -1;
        // 1000 experience was level 8 of the old table (800 .. 1500), two sevenths of the way to level 9.
        SaveConverter.Wallet = () => new FixedWallet(1000, amount => granted = amount);
        Assert.True(SaveConverter.ConvertToV1());
        KR_PlayerInfo info = Info;
        int from = info.GetRankExpiriences(8), to = info.GetRankExpiriences(9);
        // The old position is (1000 - 800) / (1500 - 800) = 2/7. The same share of the new span
        // from level 8 to 9 is added to the level 8 threshold, the sum is cut to a whole number,
        // and the threshold is taken off again. With thresholds 2000 and 2700 the grant would be
        // 200.
        Assert.Equal((int)(from + 2f / 7f * (to - from)) - from, granted);
        Assert.DoesNotContain("PlayerInfo instance is null", Errors);
    }

    /// <summary>
    /// Reports each grant to the callback and accepts it, but its own balance stays as constructed,
    /// so reading Experience after a grant still gives the old value.
    /// </summary>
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
