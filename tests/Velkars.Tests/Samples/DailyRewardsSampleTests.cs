/*
 * Runs the daily-rewards sample in the client test world and checks what its container, game,
 * clock, refresh and day card do. Most tests begin with Started(), which runs the
 * application-start entry, takes the clock, game and engine from the root container into fields,
 * and pins the device time. From then on time moves only through HackADay, and results are read
 * back from the module, the log or the command buffer. The container test registers into a
 * container of its own, and the day card test builds a single card by hand, so neither needs the
 * start-up.
 */
using System.Globalization;
using System.Numerics;
using Velkars.Common;
using Velkars.Debug.Samples;
using Velkars.Debug.Samples.DailyRewards;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Progression;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Commands;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.Sync.Clock;
using Velkars.Sync.Commands;
using Velkars.Sync.Storage;
using Velkars.Tests.App;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;
using DailyInitializer = Velkars.Debug.Samples.DailyRewards.Initializer;
using DailyTaskInitDependencyInjection = Velkars.Debug.Samples.DailyRewards.TaskInitDependencyInjection;

namespace Velkars.Tests.Samples;

/// <summary>The daily-rewards sample: its start-up and container, its game, day card, clock and refresh.</summary>
public class DailyRewardsSampleTests : ClientWorld
{
    /// <summary>
    /// A fixed UTC moment keeps the comparisons exact: after one HackADay the command timestamp
    /// must equal Start plus one day to the tick.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>Texts come back as "[key]", so the tests see what was localized.</summary>
    private sealed class BracketTexts : LocalizationData
    {
        /// <summary>
        /// Get("Gold") gives "[Gold]", so an expected text such as "40x[Gold]" shows that the
        /// amount was joined on outside the localization.
        /// </summary>
        public override string Get(string key) => "[" + key + "]";
    }

    /// <summary>Runs the application-start entries as a run that starts in <paramref name="scene"/>.</summary>
    private static void StartIn(string scene)
    {
        SampleScenes.Register();   // the definitions containers' templates with the sample data
        // ApplicationStart is static and outlives a single test, so it is reset before the entry
        // is registered and run.
        ApplicationStart.Reset();
        ApplicationStart.Register(DailyInitializer.Init);
        ApplicationStart.Run(scene);
    }

    private SharedTimeHack _clock = null!;
    private DailyRewardsExampleGame _game = null!;
    private ISharedLogic _engine = null!;

    /// <summary>The sample started as a run does, its scene's services made, its clock at <see cref="Start"/>, texts in brackets.</summary>
    private void Started()
    {
        StartIn(DailyInitializer.SceneName);
        Assert.True(DailyInitializer.InitCompleted, string.Join("\n", Errors));
        // The device time is pinned before the game is resolved and before any frame runs, so
        // everything after this line sees Start instead of the machine's time.
        _clock = Root.Resolve<SharedTimeHack>()!;
        _clock.DeviceUtcNow = () => Start;
        // The results of these two calls are dropped: they are made so that both services have
        // been asked for before the frames below run.
        Root.Resolve<UpdateProvider>();
        Root.Resolve<CommandProcessor>();
        // This has to follow the start-up, which registers an ILocalization row of its own; the
        // bracketed texts the tests expect depend on this later registration winning.
        Root.RegisterInstance<ILocalization>(new BracketTexts());
        _game = Root.Resolve<DailyRewardsExampleGame>()!;
        Host.Frames(2);
        _engine = Root.Resolve<ISharedLogic>()!;
    }

    /// <summary>
    /// The id is the day number as culture-independent text, the form the game reads back as a
    /// number. The default reward id shows up in the expected "[Itemitem_any]", where "Item" and
    /// the id together make the key.
    /// </summary>
    private static DailyRewardsDef Day(int day, string reward = "item_any") =>
        new() { Id = day.ToString(CultureInfo.InvariantCulture), RewardId = reward };

    /// <summary>
    /// Resolved anew at each read, so it comes from the container that is the root at that moment.
    /// </summary>
    private DailyRewardModule Module => Root.Resolve<DailyRewardModule>()!;

    /// <summary>
    /// The order matters, because the registration test compares the first column with the order of
    /// the Register calls. The second column must name the exact class, since Assert.IsType does
    /// not accept a derived one: SharedTime yields a SharedTimeHack, and DailyRewardModule a
    /// DailyRewardsExampleModule.
    /// </summary>
    public static TheoryData<Type, Type> Rows => new()
    {
        // registered type, type of what it yields
        { typeof(UpdateProvider), typeof(UpdateProvider) },
        { typeof(DailyRewardsExampleGame), typeof(DailyRewardsExampleGame) },
        { typeof(CommandProcessor), typeof(CommandProcessor) },
        { typeof(DailyRewardsDefinitionsContainer), typeof(DailyRewardsDefinitionsContainer) },
        { typeof(SharedTimeHack), typeof(SharedTimeHack) },
        { typeof(UiDailyRewards), typeof(UiDailyRewards) },
        { typeof(ILocalization), typeof(LocalizationData) },
        { typeof(ChestsRewardVisualizer), typeof(ChestsRewardVisualizer) },
        { typeof(SpritesDatabase), typeof(SpritesDatabase) },
        { typeof(SharedTime), typeof(SharedTimeHack) },
        { typeof(IDailyRewardsConcreteGameInterface), typeof(DailyRewardsExampleGame) },
        { typeof(List<DailyRewardsDef>), typeof(List<DailyRewardsDef>) },
        { typeof(Dictionary<string, DailyRewardsDef>), typeof(Dictionary<string, DailyRewardsDef>) },
        { typeof(List<ChestsRewardDef>), typeof(List<ChestsRewardDef>) },
        { typeof(Dictionary<string, ChestsRewardDef>), typeof(Dictionary<string, ChestsRewardDef>) },
        { typeof(DailyRewardModule), typeof(DailyRewardsExampleModule) },
        { typeof(ChestModule), typeof(ChestModule) },
        { typeof(Gui), typeof(Gui) },
        { typeof(NotificationGui), typeof(NotificationGui) },
    };

    [Fact]
    public void The_container_holds_the_nineteen_rows_in_order_and_a_save_file_of_the_samples_own()
    {
        var registered = new List<Type>();
        var container = new Container();
        // The handler is attached before Register runs, because it only hears of rows stored after
        // that.
        container.OnRegistered += (type, _) => registered.Add(type);
        new DailyTaskInitDependencyInjection().Register(container);
        // The two assertions cover the whole list together: a row inserted or moved among the
        // first nineteen breaks this one, and anything added after IStorage breaks the next.
        Assert.Equal(Rows.Select(r => (Type)r[0]), registered.Take(Rows.Count));
        Assert.Equal([typeof(IStorage)], registered.Skip(Rows.Count));
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_row_resolves_once_the_start_up_ran(Type registered, Type yields)
    {
        // The start-up runs again for each row, so no row can pass because another row's case
        // resolved it first.
        StartIn(DailyInitializer.SceneName);
        object? found = Root.Resolve(registered);
        Assert.NotNull(found);
        Assert.IsType(yields, found);
    }

    [Fact]
    public void The_start_up_builds_the_state_over_the_sample_rows_and_the_clock_stamps_the_commands()
    {
        Started();
        Assert.IsType<SharedLogicDefault<DailyRewardsTestDefinitions>>(_engine);
        DailyRewardsTestDefinitions defs = Root.Resolve<DailyRewardsDefinitionsContainer>()!.SharedLogicDefs;
        // The list and dictionary rows must hand out the definitions' own objects, not equal
        // copies, hence Assert.Same.
        Assert.Same(defs.DailyRewardDefs, Root.Resolve<List<DailyRewardsDef>>());
        Assert.Same(defs.DailyRewardDefDict, Root.Resolve<Dictionary<string, DailyRewardsDef>>());
        Assert.Same(defs.ChestRewardsDefs, Root.Resolve<List<ChestsRewardDef>>());
        Assert.Same(defs.ChestRewardsDefsDict, Root.Resolve<Dictionary<string, ChestsRewardDef>>());
        Assert.Equal(7, defs.DailyRewardDefs.Count);
        Assert.Same(_clock, Root.Resolve<SharedTime>());
        Assert.Same(_game, Root.Resolve<IDailyRewardsConcreteGameInterface>());
        Assert.Same(_engine.GetModule<DailyRewardModule>(), Module);
        Assert.Same(_engine.GetModule<ChestModule>(), Root.Resolve<ChestModule>());
        // The save file is the sample's, never the game's.
        Assert.Equal(SampleStorage.PathOf(DailyInitializer.SceneName), ((SQLiteStorage)Root.Resolve<IStorage>()!).Path);
        // With the device time pinned, the jump is the only thing that moves the clock, so the
        // timestamp can be compared exactly.
        _clock.HackADay();
        Assert.Equal(Start.AddDays(1).Ticks, Root.Resolve<CommandProcessor>()!.CommandTimestamp);
    }

    [Fact]
    public void A_run_that_starts_in_another_scene_registers_nothing()
    {
        // Kept from before the run: if the entry installed a container despite the foreign scene
        // name, Root would no longer be this object.
        Container before = Root;
        StartIn("Preloader");
        Assert.Same(before, Root);
        Assert.False(Root.IsRegistred<ISharedLogic>());
        Assert.False(Root.IsRegistred<SharedTimeHack>());
        Assert.False(DailyInitializer.InitCompleted);
    }

    /// <summary>
    /// By remainder, 3 % 3 = 0 shows the item, 4 % 3 = 1 the gold and 5 % 3 = 2 the crystal packs.
    /// In C# -2 % 3 is -2, which equals neither 1 nor 2, and that day is drawn like a remainder of
    /// 0.
    /// </summary>
    public static TheoryData<int, string, float[]> Days => new()
    {
        // day -> description, colour
        { 3, "[Itemitem_any]", [1, 1, 1, 0.1f] },
        { 4, "40x[Gold]", [1, 0.92156863f, 0.015686275f, 0.1f] },
        { 5, "10x[Crystal Packs]", [0, 0, 1, 0.1f] },
        { -2, "[Itemitem_any]", [1, 1, 1, 0.1f] },   // a negative remainder takes the last row
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void A_day_is_drawn_by_its_remainder_of_three(int day, string description, float[] colour)
    {
        Started();
        DailyRewardsVisualData data = _game.GetRewardVisualData(Day(day));
        Assert.Equal(day, data.Day);
        Assert.Equal(description, data.Description);
        Assert.Equal(new Vector4(colour[0], colour[1], colour[2], colour[3]), data.Color);
    }

    [Fact]
    public void With_two_days_claimed_and_day_three_due_the_days_read_claimed_claimed_available_and_neither()
    {
        Started();
        // Each claim needs a day of its own, so a jump follows each one. After two rounds the last
        // claimed day is 2 and Refresh returns 3: days 1 and 2 read claimed, day 3 available, and
        // day 4 is still ahead.
        Assert.True(_game.Claim(false));
        _clock.HackADay();
        Assert.True(_game.Claim(false));
        _clock.HackADay();
        Assert.Equal(2, Module.LastClaimedDay);
        Assert.Equal(3, _game.Refresh());
        var shown = Enumerable.Range(1, 4).Select(d => _game.GetRewardVisualData(Day(d))).Select(v => (v.IsClaimed, v.IsAvailable)).ToArray();
        Assert.Equal([(true, false), (true, false), (false, true), (false, false)], shown);
    }

    [Fact]
    public void A_claim_logs_its_lines_and_a_second_claim_the_same_day_is_refused_until_the_clock_moves_on()
    {
        Started();
        // Cleared after the start-up so that only lines logged by the claims are compared.
        Logged.Clear();
        Assert.True(_game.Claim(false));
        Assert.False(_game.Claim(false));
        // Each log entry has a prefix ending in ": "; the slice keeps what follows the first one.
        // Both attempts log the claim line and a result line, so the refused claim is seen as
        // "False" in the log as well as in the return value.
        Assert.Equal(
            [DailyRewardsExampleGame.ClaimLine, DailyRewardsExampleGame.ClaimResultLine + "True", DailyRewardsExampleGame.ClaimLine, DailyRewardsExampleGame.ClaimResultLine + "False"],
            Infos.Where(l => l.Contains("Claim", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(": ", StringComparison.Ordinal) + 2)..]));
        Assert.Equal(1, Module.LastClaimedDay);
        _clock.HackADay();
        Assert.True(_game.Claim(false));
        Assert.Equal(2, Module.LastClaimedDay);
        _game.ResetRewards();
        Assert.Equal(0, Module.LastClaimedDay);
        Assert.Contains(Infos, l => l.EndsWith(DailyRewardsExampleGame.ResetLine, StringComparison.Ordinal));
    }

    [Fact]
    public void The_double_reward_claims_at_once_with_the_bonus_flag()
    {
        Started();
        var screen = Spawn<UiDailyRewards>();
        screen._gameApi = _game;
        Logged.Clear();
        screen.OnDoubleRewardClick();
        Assert.Equal(1, Module.LastClaimedDay);
        Assert.Contains(Infos, l => l.EndsWith(DailyRewardsExampleGame.ShowAdsLine, StringComparison.Ordinal));
        // The claim command went out carrying the flag.
        Velkars.Shared.Records.Command last = Root.Resolve<CommandProcessor>()!.RAMBuffer.commandsList!.Last();
        // The command is serialized in two layers: the buffer entry holds a CommandContainer,
        // whose CommandId tells the command type and whose CommandData holds the claim itself. The
        // id is checked before the inner bytes are read as that type.
        var container = Serializer.Deserialize<CommandContainer>(last.SerializedCommandData!);
        Assert.Equal(CommandCode.CodeByName(nameof(DailyRewardModule_ClaimRewards)), container.CommandId);
        Assert.True(Serializer.Deserialize<DailyRewardModule_ClaimRewards>(container.CommandData!).withBonus);
    }

    [Fact]
    public void A_day_id_that_is_no_number_is_logged_and_drawn_empty()
    {
        Started();
        // The id cannot be parsed, yet the game returns a data object with day 0 and both flags
        // false and logs an error, so the caller still has something to draw.
        DailyRewardsVisualData data = _game.GetRewardVisualData(new DailyRewardsDef { Id = "first", RewardId = "gold_small" });
        Assert.Equal((0, false, false), (data.Day, data.IsClaimed, data.IsAvailable));
        Assert.Contains(Errors, e => e.Contains("\"first\" is not a day number", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_jumps_move_the_clock_two_days_and_rebuild_the_list_twice()
    {
        Started();
        var rewards = Spawn<CountingRewards>();
        var refresh = Spawn<TimedRefreshController>();
        refresh._time = _clock;
        Host.Frames(2);
        // No line of the test assigns Rewards, so the controller must have found the spawned
        // screen itself during the frames above.
        Assert.Same(rewards, refresh.Rewards);
        // The count starts here because loads made while the two components were starting do not
        // belong to the jumps.
        int before = rewards.Loads;
        _clock.HackADay();
        _clock.HackADay();
        Assert.Equal(Start.AddDays(2), _clock.Now);
        Assert.Equal(TimeSpan.FromDays(2), _clock.Offset);
        // No frame runs between the two jumps, so two loads mean one rebuild per jump, not one per
        // frame.
        Assert.Equal(before + 2, rewards.Loads);
    }

    private sealed class CountingRewards : UiDailyRewards
    {
        public int Loads;

        /// <summary>
        /// Counts the call and still runs the real rebuild, so the screen behaves as it does
        /// outside the test.
        /// </summary>
        public override void LoadRewards()
        {
            Loads++;
            base.LoadRewards();
        }
    }

    public static TheoryData<bool, bool, string> Backgrounds => new()
    {
        { false, false, "day" },
        { true, false, "available" },
        { false, true, "claimed" },
        { true, true, "claimed" },   // a day both available and claimed shows as claimed
    };

    [Theory]
    [MemberData(nameof(Backgrounds))]
    public void The_day_card_shows_the_day_and_its_background_by_state(bool available, bool claimed, string background)
    {
        Root.RegisterInstance<ILocalization>(new BracketTexts());
        var go = new GameObject("Card");
        var card = go.AddComponent<DailyRewardDrawerExample>();
        card._txtDay = Spawn<Text>();
        card._name = Spawn<Text>();
        card._amount = Spawn<Text>();
        card._imgBackground = Spawn<Image>();
        // The state colours differ from each other and from the day's colour, so a wrongly chosen
        // background cannot pass by chance.
        card._availableColor = new Color(1, 0.5f, 0, 1);
        card._claimedColor = new Color(0.3f, 0.3f, 0.3f, 1);
        var dayColour = new Vector4(0, 0, 1, 0.1f);
        card.SetData(new DailyRewardsVisualData { Day = 5, Color = dayColour, IsAvailable = available, IsClaimed = claimed });
        Assert.Equal("[Day] 5", card._txtDay.Value);
        Color expected = background switch { "available" => card._availableColor, "claimed" => card._claimedColor, _ => dayColour };
        Assert.Equal(expected, card._imgBackground.Color);
        // The texts take a readable shade of the day's colour.
        Assert.Equal(DailyRewardDrawerExample.TextShade(dayColour), card._name.Color);
        // The day's colour has an alpha of only 0.1, which suits a background; the text must come
        // out fully opaque.
        Assert.Equal(1f, card._amount.Color.A);
    }
}
