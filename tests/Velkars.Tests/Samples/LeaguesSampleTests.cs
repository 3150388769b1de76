/*
 * Runs the leagues sample against the loopback backend that BackendWorld provides, and tests its
 * game and toolbar alone where no backend is needed. Tests with a start-up first set the static
 * ConfigSource, usually through UseBackend, then call StartIn. The player state comes from the
 * backend, so the start-up is not complete when StartIn returns, and the tests run on with Until
 * while waiting for it. The toolbar tests put a CountingGame in the root container and look at the
 * scores it collects.
 */
using Velkars.Common;
using Velkars.Debug.Samples;
using Velkars.Debug.Samples.Leagues;
using Velkars.Engine.Core;
using Velkars.Engine.UI.Controls;
using Velkars.Progression;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Commands;
using Velkars.Sync.Network;
using Velkars.Sync.Storage;
using Velkars.Tests.Sync;
using Velkars.UI;
using LeaguesInitializer = Velkars.Debug.Samples.Leagues.Initializer;
using LeaguesTaskInitDependencyInjection = Velkars.Debug.Samples.Leagues.TaskInitDependencyInjection;

namespace Velkars.Tests.Samples;

/// <summary>The leagues sample: its start-up against the loopback backend (or none), its container, game and toolbar.</summary>
public class LeaguesSampleTests : BackendWorld
{
    public LeaguesSampleTests() : base(offlineSharedLogic: false)
    {
    }

    /// <summary>The sample's configuration pointing at <paramref name="url"/> (the loopback backend by default).</summary>
    private void UseBackend(string? url = null) =>
        LeaguesTaskInitDependencyInjection.ConfigSource = () => new LeaguesExampleConfig
        {
            UseLocalState = false,
            DynamicURL = url ?? Backend.Url,
            AuthKey = TestKey,
            SharedConfig = new SharedConfig { SharedLogicCrc = LogicCrc, DefinitionsVersion = 1 },
        };

    /// <summary>
    /// Set ConfigSource before calling this, since the start-up reads its configuration from there.
    /// The method does not wait: on return the start-up may still be waiting for the backend, so
    /// callers poll InitCompleted.
    /// </summary>
    private static void StartIn(string scene)
    {
        SampleScenes.Register();   // the definitions containers' templates with the sample data
        ApplicationStart.Reset();
        ApplicationStart.Register(LeaguesInitializer.Init);
        ApplicationStart.Run(scene);
    }

    /// <summary>
    /// RequestQueue is listed twice, second and last, so the twenty-two rows name twenty-one
    /// different types. Keep both entries: the test compares the sequence row by row.
    /// </summary>
    private static readonly Type[] Rows =
    [
        typeof(LeaguesExampleConfig), typeof(RequestQueue), typeof(UpdateProvider), typeof(LeaguesExampleGameInterface),
        typeof(CommandProcessor), typeof(LeaguesModuleDefinitionsContainer), typeof(UiLeagueScreenTabs), typeof(ILocalization),
        typeof(SpritesDatabase), typeof(ILeaguesConcreteGameInterface), typeof(List<ChestDef>), typeof(List<LeagueDef>),
        typeof(List<LeagueRewardDef>), typeof(List<ChestsRewardDef>), typeof(List<ChestsRewardPoolDef>), typeof(List<ChestsRewardPoolListDef>),
        typeof(LeaguesModule), typeof(ChestModule), typeof(Gui), typeof(NotificationGui), typeof(Config), typeof(RequestQueue),
    ];

    [Fact]
    public void The_container_holds_the_twenty_two_rows_in_order_and_a_save_file_of_the_samples_own()
    {
        var registered = new List<Type>();
        var container = new Container();
        // Attached before Register so that no row is overlooked. No start-up runs here, so only
        // the stored types and their order are checked.
        container.OnRegistered += (type, _) => registered.Add(type);
        new LeaguesTaskInitDependencyInjection().Register(container);
        Assert.Equal(Rows, registered.Take(Rows.Length));
        Assert.Equal([typeof(IStorage)], registered.Skip(Rows.Length));
    }

    [Fact]
    public void Against_the_loopback_backend_the_start_up_builds_the_state_from_the_backends_profile()
    {
        UseBackend();
        StartIn(LeaguesInitializer.SceneName);
        Assert.False(LeaguesInitializer.InitCompleted);   // waiting for the backend
        // Until returns false when the condition does not come true, and the logged errors then
        // become the failure message.
        Assert.True(Until(() => LeaguesInitializer.InitCompleted), string.Join("\n", Errors));
        var engine = Root.Resolve<SharedLogicDefault<LeaguesModuleTestDefinitions>>();
        Assert.NotNull(engine);
        Assert.Same(engine, Root.Resolve<ISharedLogic>());
        RequestQueue queue = Root.Resolve<RequestQueue>()!;
        Assert.Same(queue, Root.Resolve<RequestQueue>());   // one queue, made once
        Assert.Equal(queue.PlayerId, engine!.PlayerId);      // the backend's player
        Assert.IsType<LeaguesExampleConfig>(Root.Resolve<Config>());
        // Two registered types lead to one object here, so a reader of the general Config sees the
        // same settings as the sample's own code.
        Assert.Same(Root.Resolve<LeaguesExampleConfig>(), Root.Resolve<Config>());
        Assert.Same(engine.GetModule<LeaguesModule>(), Root.Resolve<LeaguesModule>());
        Assert.Same(Root.Resolve<LeaguesExampleGameInterface>(), Root.Resolve<ILeaguesConcreteGameInterface>());
        LeaguesModuleTestDefinitions defs = Root.Resolve<LeaguesModuleDefinitionsContainer>()!.SharedLogicDefs;
        Assert.Same(defs.LeagueDefs, Root.Resolve<List<LeagueDef>>());
        Assert.NotEmpty(defs.LeagueDefs);
        Assert.Equal(SampleStorage.PathOf(LeaguesInitializer.SceneName), ((SQLiteStorage)Root.Resolve<IStorage>()!).Path);

        // A score goes to the backend with the next batch and reaches its league service.
        Root.Resolve<LeaguesExampleGameInterface>()!.Score(42);
        Assert.True(Until(() => Backend.Service.Leagues.ScoreOf(engine.PlayerId) == 42), string.Join("\n", Errors));
        // The score arriving does not rule out a reported mismatch between client and backend, so
        // the log is searched too, in either letter case.
        Assert.DoesNotContain(Errors, e => e.Contains("mismatch", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void In_the_sample_scene_a_score_asks_for_the_lists_once_the_backend_has_it_and_they_show_it_at_once()
    {
        UseBackend();
        StartIn(LeaguesInitializer.SceneName);
        Assert.True(Until(() => LeaguesInitializer.InitCompleted), string.Join("\n", Errors));
        // The scene is loaded only once the player state exists, so the toolbar and its league
        // screen start with an engine to work on.
        Assert.True(Velkars.Engine.Scenes.SceneManager.LoadScene(LeaguesExampleScene.Name));
        DebugToolbar? toolbar = null;
        // The assignment inside the condition keeps the toolbar that was found. The pattern is
        // false while the toolbar or any link down to DivisionRanks is null, so waiting covers the
        // scene, the client and the first lists together.
        Assert.True(Until(() => (toolbar = EngineObject.FindObjectOfType<DebugToolbar>()) is { _leagueScreen.Client.DivisionRanks: not null }),
            string.Join("\n", Errors));
        LeaguesClient client = toolbar!._leagueScreen!.Client!;
        var processor = Root.Resolve<CommandProcessor>()!;
        // Kept for comparison by reference: new lists are recognised by a different array object,
        // even if their contents were equal.
        LeaguePlayerInfo[] before = client.DivisionRanks!;

        toolbar._btnScore!.OnClick.Invoke();
        // The lists are not asked for before the backend has taken the score's batch.
        Assert.True(toolbar.WaitingForSerial > processor.AcknowledgedSerial);
        Host.Frames(1);
        Assert.Same(before, client.DivisionRanks);
        Assert.True(Until(() => !ReferenceEquals(before, client.DivisionRanks)), string.Join("\n", Errors));
        // By the time new lists appear, the backend has acknowledged each command the engine has
        // numbered, the score's included.
        Assert.True(processor.AcknowledgedSerial >= Root.Resolve<ISharedLogic>()!.CommandSerialNumber);
        // Zero means that the toolbar is not waiting for a serial any more.
        Assert.Equal(0, toolbar.WaitingForSerial);
        // The first lists after the click already hold the new score.
        LeaguePlayerInfo me = Assert.Single(client.DivisionRanks!, p => p.PlayerId == client.PlayerId);
        Assert.Equal(toolbar.LastScore, me.Score);
        Assert.DoesNotContain(Warnings, w => w.Contains("has not accepted", StringComparison.Ordinal));
    }

    [Fact]
    public void With_no_backend_answering_the_start_up_waits_without_a_player_state()
    {
        UseBackend("http://127.0.0.1:1");
        StartIn(LeaguesInitializer.SceneName);
        // Forty frames of 0.1 make four seconds of game time, in which the start-up must neither
        // complete nor register a player state.
        Host.Frames(40, 0.1f);
        Assert.False(LeaguesInitializer.InitCompleted);
        Assert.False(Root.IsRegistred<ISharedLogic>());
        // The init request is still in the queue's lane, so the start-up is waiting and has not
        // given up.
        Assert.Contains(Root.Resolve<RequestQueue>()!.SyncLane, i => i.Method == RequestQueue.InitMethod);
    }

    [Fact]
    public void A_backend_that_refuses_the_sample_is_named_on_the_connecting_note()
    {
        // Written out here because UseBackend sends the matching checksum; adding 1 makes sure
        // that it differs from the backend's.
        LeaguesTaskInitDependencyInjection.ConfigSource = () => new LeaguesExampleConfig
        {
            UseLocalState = false,
            DynamicURL = Backend.Url,
            AuthKey = TestKey,
            SharedConfig = new SharedConfig { SharedLogicCrc = LogicCrc + 1, DefinitionsVersion = 1 },   // not the backend's logic
        };
        StartIn(LeaguesInitializer.SceneName);
        var note = Spawn<Velkars.Engine.UI.Text>("Note");
        note.Value = LeaguesExampleScene.ConnectingNote;
        var screen = new GameObject("Screen");
        // The screen starts inactive, so the check at the end shows that the gate did not open it
        // after the refusal.
        screen.SetActive(false);
        var gate = Spawn<LeaguesConnectingNote>();
        gate._note = note.GameObject;
        gate._screen = screen;
        // Only the beginning is compared, because the response code follows in the same text and
        // is checked on the next line.
        Assert.True(Until(() => note.Value.StartsWith(LeaguesConnectingNote.RefusedNote, StringComparison.Ordinal)), note.Value);
        Assert.Contains(nameof(ResponseCode.WRONG_CLIENT_VERSION), note.Value);
        Assert.False(LeaguesInitializer.InitCompleted);
        Assert.False(screen.ActiveSelf);
        Assert.True(note.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_run_that_starts_in_another_scene_registers_nothing()
    {
        Container before = Root;
        // The test world may already hold a RequestQueue, so the test compares before and after
        // where it cannot simply expect none.
        bool hadQueue = Root.IsRegistred<RequestQueue>();
        StartIn("Loduot_newUI");
        Assert.Same(before, Root);
        Assert.Equal(hadQueue, Root.IsRegistred<RequestQueue>());
        Assert.False(Root.IsRegistred<LeaguesExampleGameInterface>());
        Assert.False(LeaguesInitializer.InitCompleted);
    }

    /// <summary>
    /// The levels lie on both edges of the bands: 4 is still Bronze and 5 already Silver, 24 is
    /// Diamond and 25 Champion. Outside the bands the end names hold, so -3 is Bronze and 90 is
    /// Champion.
    /// </summary>
    public static TheoryData<int, string> Names => new()
    {
        { -3, "Bronze league" }, { 4, "Bronze league" }, { 5, "Silver league" }, { 9, "Silver league" }, { 10, "Gold league" },
        { 14, "Gold league" }, { 15, "Platinum league" }, { 19, "Platinum league" }, { 20, "Diamond league" },
        { 24, "Diamond league" }, { 25, "Champion league" }, { 90, "Champion league" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_league_level_is_named_by_its_band_of_five(int level, string name) =>
        Assert.Equal(name, Spawn<LeaguesExampleGameInterface>().GetLeagueName(level));

    [Fact]
    public void A_claim_logs_the_season_and_each_reward_id_followed_by_a_blank()
    {
        // The indices choose from the possible rewards in their own order: 2 gives "a", 0 gives
        // "b", and "x" at index 1 is left out. Each id is followed by a blank, hence the one at
        // the end of the expected text.
        var result = new PirateBoxResult
        {
            PossibleRewards = [new ChestsRewardDef { Id = "b" }, new ChestsRewardDef { Id = "x" }, new ChestsRewardDef { Id = "a" }],
            RewardIndices = [2, 0],
        };
        Assert.Equal("Season 7 rewards a b ", LeaguesExampleGameInterface.SeasonRewardsText(7, result));
        // A refused claim (here: no processor to run it) gives nothing and logs nothing.
        Logged.Clear();
        Assert.Null(Spawn<LeaguesExampleGameInterface>().ClaimRewards(new SeasonEndInfo { Season = 7 }));
        Assert.DoesNotContain(Infos, l => l.StartsWith("Season ", StringComparison.Ordinal));
    }

    private sealed class CountingGame : LeaguesExampleGameInterface
    {
        public readonly List<long> Scores = new();

        /// <summary>
        /// Does not call the base method, so a score is only collected here and no command is
        /// issued.
        /// </summary>
        public override void Score(long score) => Scores.Add(score);
    }

    [Fact]
    public void After_the_toolbar_was_switched_off_and_on_twice_one_click_scores_once()
    {
        var game = Spawn<CountingGame>();
        Root.RegisterInstance<LeaguesExampleGameInterface>(game);
        var go = new GameObject("Toolbar");
        // The object stays off while the toolbar is added and wired, because a component added to
        // an active object starts at once, before its buttons are set.
        go.SetActive(false);
        var toolbar = go.AddComponent<DebugToolbar>();
        toolbar._leagueScreen = Spawn<UiLeagueScreen>();
        toolbar._btnUpdate = Spawn<Button>();
        toolbar._btnScore = Spawn<Button>();
        toolbar._btnRelogin = Spawn<Button>();
        go.SetActive(true);
        // Both ways of switching are used, the component's Enabled and the object's SetActive.
        // Each switch-off has to remove the listeners that the switch-on added, or the counts
        // below would exceed one.
        for (int i = 0; i < 2; i++)
        {
            toolbar.Enabled = false;
            toolbar.Enabled = true;
        }
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal((1, 1, 1), (toolbar._btnUpdate.OnClick.ListenerCount, toolbar._btnScore.OnClick.ListenerCount, toolbar._btnRelogin.OnClick.ListenerCount));
        toolbar._btnScore.OnClick.Invoke();
        long score = Assert.Single(game.Scores);
        Assert.InRange(score, 1, 100);
        Assert.Equal(score, toolbar.LastScore);
        // Switched off, its buttons do nothing.
        toolbar.Enabled = false;
        // The click is sent while the toolbar is off; the list must still hold only the earlier
        // score.
        toolbar._btnScore.OnClick.Invoke();
        Assert.Single(game.Scores);
    }

    [Fact]
    public void Scores_are_drawn_from_one_to_a_hundred()
    {
        var game = Spawn<CountingGame>();
        Root.RegisterInstance<LeaguesExampleGameInterface>(game);
        var toolbar = Spawn<DebugToolbar>();
        toolbar._leagueScreen = Spawn<UiLeagueScreen>();
        // The draws are random, so the test relies on their number: with a hundred equally likely
        // values, the chance that 2000 draws never hit a given one is 0.99 to the power of 2000,
        // about two in a billion.
        for (int i = 0; i < 2000; i++)
            toolbar.OnScore();
        // Exact equality checks both things at once: no score falls outside 1 to 100, and both
        // ends can be drawn.
        Assert.Equal(1, game.Scores.Min());
        Assert.Equal(100, game.Scores.Max());
    }
}
