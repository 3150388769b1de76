/*
 * Runs the profile start-up task from end to end and checks which copy of a player's progress
 * wins, what reaches the backend and what stays on the device. A typical test seeds the device
 * storage, the legacy preferences or the backend, starts the task, steps the host until it
 * completes, and compares the client's engine with the backend's stored profile. Questions to the
 * player are collected in a list and answered by calling a button's action. Restart imitates a new
 * game process on the same data folder, so a test can play one run and check what the next makes
 * of it.
 */
using Velkars.App;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.Records.Commands;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Commands;
using Velkars.Sync.Configuration;
using Velkars.Sync.Profile;
using Velkars.Sync.Storage;
using Velkars.UI;
using Command = Velkars.Shared.Records.Command;
using Facade = Velkars.Sync.Commands.SharedLogicCommand;

namespace Velkars.Tests.Sync;

/// <summary>The profile start-up against the backend stand-in, with offline play and the save database in a temporary folder.</summary>
[Collection(Velkars.Tests.App.RealTimeBudget.Name)]
public sealed class ProfileStartupTests : BackendWorld
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this is the value from before the
    /// test switched debug mode on.
    /// </summary>
    private readonly bool _debugBefore = SharedLogicSettings.IsDebug;
    /// <summary>
    /// Kept because some tests point Config.DynamicURL at a dead port or a stalling proxy and still
    /// need the real address afterwards.
    /// </summary>
    private readonly string _liveUrl;
    private readonly List<GenericMessageBoxDef> _dialogs = new();
    private TaskInitUserProfile? _task;
    private bool _completed;

    public ProfileStartupTests() : base(offlineSharedLogic: true)
    {
        // The debug money command gives a profile experience; the stand-in replays in the same mode.
        SharedLogicSettings.IsDebug = true;
        _liveUrl = Config.DynamicURL;
    }

    public override void Dispose()
    {
        SharedLogicSettings.IsDebug = _debugBefore;
        // A conflict dialog stops time. A test that fails before it presses a button would leave
        // the scale at 0 for the tests after it.
        Time.TimeScale = 1f;
        base.Dispose();
    }

    /// <summary>
    /// Looked up at each use, as are the storage and the engine below, because Restart replaces the
    /// container. A cached object would belong to the run before.
    /// </summary>
    private Definitions Defs => Root.Resolve<Definitions>()!;

    private IStorage Storage => Root.Resolve<IStorage>()!;

    private SharedLogicCore Engine => Root.Resolve<SharedLogicCore>()!;

    /// <summary>Runs the start-up task; dialogs are recorded instead of shown.</summary>
    private TaskInitUserProfile Start()
    {
        // A test may start twice. Without this reset the second wait would end at once on the
        // first run's completion.
        _completed = false;
        _task = new TaskInitUserProfile { ShowDialog = _dialogs.Add };
        // Subscribed before Run, so a completion raised during that call is not missed.
        _task.OnComplete += _ => _completed = true;
        _task.Run();
        return _task;
    }

    /// <summary>
    /// Fits starts that complete without an answer from the player. Where a dialog must be answered
    /// first, use Start and press the button, or the wait here runs out.
    /// </summary>
    private void StartAndWait()
    {
        Start();
        Assert.True(Until(() => _completed), "the start-up did not complete: " + string.Join("\n", Logged.Select(m => m.Text)));
    }

    /// <summary>Ends the client run as a restart would (every object destroyed, a new container) and keeps the data folder.</summary>
    private void Restart()
    {
        foreach (GameObject go in EngineObject.FindObjectsOfType<GameObject>(includeInactive: true))
        {
            // Destroying a root takes its children with it, so roots are enough. The list was
            // taken beforehand and may hold objects that went with an earlier one, hence the check
            // that the object is alive.
            if (go.IsAlive && go.Transform.Parent == null)
                EngineObject.DestroyImmediate(go);
        }
        ContainerHolder.Container = new Container();
        TaskInitDependencyInjection.Register(Root);
        // The same Config object is registered again, so settings a test changed before the
        // restart, such as UseLocalState, still hold in the next run.
        ClientConfig.Register(Root, Config);
        Host.Step(0.01f);
    }

    /// <summary>
    /// Builds an engine from the backend's stored bytes with the client's definitions, so its hash
    /// can be compared with that of the client's engine. The backend must already hold the player,
    /// as ProfileOf gives null otherwise.
    /// </summary>
    private int BackendHash(Guid player) =>
        new SharedLogicCore(Serializer.Deserialize<UserProfile>(Backend.Service.ProfileOf(player)!), Defs).GetStateControlHash();

    private int BackendSerial(Guid player) => Serializer.Deserialize<UserProfile>(Backend.Service.ProfileOf(player)!).CommandSerialNumber;

    /// <summary>Waits until the command log is empty and the backend holds the client's serial.</summary>
    private void WaitSynced()
    {
        Guid player = Queue.PlayerId;
        // An empty log is not enough, because commands may not have been logged yet or may go out
        // from memory. The serials must agree as well.
        Assert.True(Until(() => !Storage.IsHaveAnyCommands && BackendSerial(player) == Engine.CommandSerialNumber),
            "the commands did not reach the backend");
        // Equal serials show that the same number of commands ran, and equal hashes that they led
        // to the same state.
        Assert.Equal(Engine.GetStateControlHash(), BackendHash(player));
    }

    /// <summary>
    /// Issues four commands, so a new profile ends at serial 4. Many assertions count on that
    /// number; adding or removing an action here changes them.
    /// </summary>
    private static void PlayerActions()
    {
        Facade.PlayerPrefsModule.SetInt("volume", 7);
        Facade.PlayerPrefsModule.SetString("callsign", "Ace");
        Facade.UpgradesModule.BuyUpgrade("item_f16", 1);
        Facade.AchievementModule.RegisterAchievement("first_flight");
    }

    /// <summary>A new player's profile with experience, from the debug money command.</summary>
    private UserProfile ProfileWithExp(Guid id)
    {
        // A default state is at serial 0 and the money command takes 1, so the returned profile is
        // at serial 1 and its next command must be 2.
        var engine = new SharedLogicCore(new VelkarsDefaultStateFactory().MakeDefaultState(id), Defs);
        engine.Process<object>(new Command
        {
            SerialNumber = 1,
            Timestamp = DateTime.UtcNow.Ticks,
            SerializedCommandData = Facade.Encode(Facade.MoneyModule.GiveMuchMoneyId, new MoneyModule_GiveMuchMoney()),
        });
        // Guards the tests that use this profile: without experience the device or backend copy
        // would not count as progress, and the conflict they expect would not arise.
        Assert.True(engine.GetModule<MoneyModule>()!.Exp > 0);
        return Serializer.Deserialize<UserProfile>(engine.SerializedState);
    }

    /// <summary>The device holds <paramref name="profile"/>, logged commands from <paramref name="firstSerial"/> and a player id.</summary>
    private void SeedDevice(UserProfile profile, int firstSerial, Guid playerId)
    {
        Storage.UserProfile = Serializer.Serialize(profile);
        Storage.BeginTransaction();
        // The upper bound never falls below firstSerial, so at least one command is logged. A
        // profile at serial 1 with firstSerial 2 gets the single command 2.
        for (int s = firstSerial; s <= Math.Max(firstSerial, profile.CommandSerialNumber); s++)
            Storage.AddCommand(new Velkars.Sync.Storage.Command { SerialNumber = s, SerializedCommandData = [0x90], Hash = 1 });
        Assert.True(Storage.Commit());
        // This id may differ from the one inside the profile. That mismatch is what makes the
        // device copy look like another player's.
        Queue.PlayerId = playerId;
    }

    /// <summary>Gives the backend a player whose copy is <paramref name="profile"/>.</summary>
    private void SeedBackend(Guid id, UserProfile profile)
    {
        Queue.PlayerId = id;
        bool done = false;
        // The init request makes the player known to the backend, and PutProfile then overwrites
        // the copy it created. The queue keeps this player id, so the start-up that follows runs
        // as the same player.
        SendInit((_, _) => done = true);
        Assert.True(Until(() => done));
        Assert.True(Backend.Service.PutProfile(id, Serializer.Serialize(profile)));
    }

    /// <summary>The box that says the server did not take the device's progress, which stays on the device.</summary>
    private string RefusedText => Root.Resolve<ILocalization>()!.Get(TaskInitUserProfile.ReplaceRefusedKey);

    [Fact]
    public void A_new_player_starts_from_the_backend_copy_and_its_actions_verify_there()
    {
        StartAndWait();

        Assert.Contains(Logged, m => m.Text.Contains("Commands log has 0 bytes, using remote state"));
        Guid player = Assert.Single(Backend.Service.Players);
        Assert.Equal(player, Queue.PlayerId);
        Assert.Equal(player, Engine.PlayerId);
        Assert.Same(Engine, Root.Resolve<ISharedLogic>());
        Assert.Empty(_dialogs);

        PlayerActions();
        WaitSynced();
        Assert.Equal(4, BackendSerial(player));
        // One line with all four serials shows that the actions left in a single batch.
        Assert.Contains(Logged, m => m.Text.Contains("SaveSystem: Commands sent to server: 1, 2, 3, 4"));

        // The start-up has already set up the engine, so a second call has to be reported as an
        // error.
        _task!.InitSharedLogic();
        Assert.Contains("SaveSystem: Duplicate InitSharedLogic() call", Errors);
    }

    [Fact]
    public void The_stored_profile_follows_every_acknowledged_batch_so_a_start_without_the_backend_plays_on_the_latest_copy()
    {
        Config.EnableOfflineSharedLogic = false;   // as --online plays: batches go from memory, nothing is logged first
        StartAndWait();
        PlayerActions();
        WaitSynced();
        Guid player = Queue.PlayerId;
        // The profile is stored after the backend's answer and can lag behind WaitSynced, so the
        // test waits for serial 4 on disk before it compares the bytes. Until the first write the
        // stored value may be null.
        Assert.True(Until(() => Storage.UserProfile is { } stored && Serializer.Deserialize<UserProfile>(stored).CommandSerialNumber == 4));
        Assert.Equal(Engine.SerializedState, Storage.UserProfile);

        // The next start cannot reach the backend: it plays on the copy the backend acknowledged.
        Restart();
        // Nothing is expected to listen on this local port, so the init request fails and the
        // start-up must fall back to the stored copy.
        Config.DynamicURL = "http://127.0.0.1:1";
        StartAndWait();
        Assert.Equal(4, Engine.CommandSerialNumber);
        Assert.Equal(7, Engine.GetModule<PlayerPrefsModule>()!.GetInt("volume"));
        Assert.Equal(player, Engine.PlayerId);
    }

    [Fact]
    public void A_returning_device_keeps_its_newer_progress_and_sends_what_the_backend_lacks()
    {
        StartAndWait();
        PlayerActions();
        WaitSynced();
        Facade.PlayerPrefsModule.SetInt("after-sync", 1);
        Facade.PlayerPrefsModule.SetInt("after-sync-2", 2);
        Host.Step(0.001f); // written to the log; the batch never leaves before the "restart"
        // The first four commands left the log when the backend acknowledged them, so what remains
        // is 5 and 6.
        Assert.Equal(2, Storage.GetCommands(1, 100).Count);
        Guid player = Queue.PlayerId;

        Restart();
        StartAndWait();

        Assert.Contains(Logged, m => m.Text.Contains("using local state instead of remote"));
        // Serial 6 is the four synced commands plus the two that were just on the device. Falling
        // back to the backend's copy would show 4.
        Assert.Equal(6, Engine.CommandSerialNumber);
        Assert.Equal(2, Engine.GetModule<PlayerPrefsModule>()!.GetInt("after-sync-2"));
        WaitSynced();
        Assert.Equal(6, BackendSerial(player));
        Assert.Single(Backend.Service.Players);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Play_on_the_device_alone_then_ends_on_a_backend_that_never_saw_the_player(bool deviceOnlyRun)
    {
        // The first run either cannot reach the backend (two failed init requests) or plays device-only.
        if (deviceOnlyRun)
            Config.UseLocalState = true;
        else
            Config.DynamicURL = "http://127.0.0.1:1";
        Start();
        Assert.True(Until(() => _completed));
        Assert.Contains(Logged, m => m.Text.Contains("SaveSystem: UseProgressFromDisk"));
        // Once the start-up has gone on from disk it may leave no init request waiting in the
        // queue.
        Assert.DoesNotContain(Queue.SyncLane, i => i.Method == TaskInitUserProfile.InitMethod);
        Guid player = Queue.PlayerId;
        Assert.NotEqual(Guid.Empty, player);
        Assert.Equal(player, Engine.PlayerId);
        PlayerActions();
        Host.Step(0.01f);
        // The four actions are in the log although no backend has seen them. The next run needs
        // that log to account for the device's progress.
        Assert.Equal(4, Storage.LastCommandSerial);

        // The next run reaches the backend, which has never seen this player: the device copy replaces it, as
        // far as the backend's replay of the device's command log accounts for it.
        Restart();
        // Config outlives the restart, so both settings have to be put back, whichever of the two
        // the first run changed.
        Config.UseLocalState = false;
        Config.DynamicURL = _liveUrl;
        StartAndWait();

        Assert.Contains(Logged, m => m.Text.Contains("replace EMPTY remote state on local state with progress"));
        Assert.Equal(1, Backend.CountOf("ReplaceState"));
        // Both init requests belong to the second run, because the first one never reached the
        // backend.
        Assert.Equal(2, Backend.CountOf("InitRequest"));
        Assert.Equal(4, Engine.CommandSerialNumber);
        Assert.Equal(7, Engine.GetModule<PlayerPrefsModule>()!.GetInt("volume"));
        // The replaced backend copy already contains these four commands. Left in the log, they
        // would be sent again.
        Assert.False(Storage.IsHaveAnyCommands);
        Assert.Equal(1, PlayerPrefs.GetInt(TaskInitUserProfile.LEGACY_PROGRESS_TRANSFERED));
        // One more command shows that the client and the replaced backend copy agree and can go on
        // together.
        Facade.PlayerPrefsModule.SetInt("next", 1);
        WaitSynced();
    }

    /// <summary>
    /// Plays a command straight on the given engine, past the client's queue and log, with the next
    /// free serial. It returns the command so that the caller can log or send the same one.
    /// </summary>
    private static Velkars.Shared.Records.Command Run(SharedLogicCore engine, string key, int value)
    {
        var command = new Velkars.Shared.Records.Command
        {
            SerialNumber = engine.CommandSerialNumber + 1,
            Timestamp = DateTime.UtcNow.Ticks,
            SerializedCommandData = Facade.Encode(Facade.PlayerPrefsModule.SetIntId, new PlayerPrefsModule_SetInt { key = key, intValue = value }),
        };
        engine.Process<object>(command);
        return command;
    }

    /// <summary>
    /// Both sides belong to one player, so no question is asked. The backend copy is at serial 3
    /// and the device's two commands carry serials 1 and 2, which clash with serials the backend
    /// has already used.
    /// </summary>
    [Fact]
    public void Commands_the_backend_has_not_seen_are_replayed_on_its_newer_copy_and_neither_side_loses_anything()
    {
        Guid player = Guid.NewGuid();
        // The backend's copy went on elsewhere: experience and two preferences, serial 3.
        var cloud = new SharedLogicCore(ProfileWithExp(player), Defs);
        Run(cloud, "cloud", 1);
        Run(cloud, "cloud-2", 2);
        SeedBackend(player, Serializer.Deserialize<UserProfile>(cloud.SerializedState));
        // This device played two commands of its own from the start and never sent them.
        var device = new SharedLogicCore(new VelkarsDefaultStateFactory().MakeDefaultState(player), Defs);
        var played = new[] { Run(device, "device", 5), Run(device, "device-2", 6) };
        Storage.UserProfile = device.SerializedState;
        Storage.BeginTransaction();
        // The engine has already played both commands and can give the hash of its final state
        // alone, so the last command carries a hash and the one before it has null.
        foreach (var c in played)
            Storage.AddCommand(new Velkars.Sync.Storage.Command
            {
                SerialNumber = c.SerialNumber, SerializedCommandData = c.SerializedCommandData, Timestamp = c.Timestamp,
                SharedLogicCrc = LogicCrc, DefinitionsVersion = Config.SharedConfig!.DefinitionsVersion,
                Hash = c == played[^1] ? device.GetStateControlHash() : null,
            });
        Assert.True(Storage.Commit());

        StartAndWait();

        Assert.Empty(_dialogs);
        Assert.Contains(Logged, m => m.Text.Contains("the device's unsent commands were replayed on the backend's copy"));
        var prefs = Engine.GetModule<PlayerPrefsModule>()!;
        Assert.Equal((1, 2, 5, 6), (prefs.GetInt("cloud"), prefs.GetInt("cloud-2"), prefs.GetInt("device"), prefs.GetInt("device-2")));
        Assert.True(Engine.GetModule<MoneyModule>()!.Exp > 0);
        // The backend's 3 plus the 2 replayed commands gives 5: the device's commands get new
        // serials after the backend's.
        Assert.Equal(5, Engine.CommandSerialNumber);
        WaitSynced();
        // The replayed commands go out as an ordinary batch. A replace request would have
        // overwritten what was played elsewhere.
        Assert.Equal(0, Backend.CountOf("ReplaceState"));
    }

    [Fact]
    public void Taking_the_servers_copy_over_another_players_device_copy_still_keeps_the_devices_purchases()
    {
        Guid devicePlayer = Guid.NewGuid(), backendPlayer = Guid.NewGuid();
        string transaction = "LS." + Guid.NewGuid().ToString("N");
        var device = new SharedLogicCore(ProfileWithExp(devicePlayer), Defs);
        var claim = new Velkars.Shared.Records.Command
        {
            SerialNumber = 2,
            Timestamp = DateTime.UtcNow.Ticks,
            SerializedCommandData = Facade.Encode(Facade.PremiumShopModule.ClaimItemId, new PremiumShopModule_ClaimItem
            {
                skuId = "velkars.hard.100",
                receipt = Velkars.Shared.Records.Backend.StorePurchaseReceipt.FromString(Velkars.Store.LocalStore.Receipt(
                    new Velkars.Store.LocalStoreTransaction { product = "velkars.hard.100", transaction = transaction })),
            }),
        };
        // The profile is at serial 1 after the money command, so the claim is its second command.
        device.Process<object>(claim);
        Storage.UserProfile = device.SerializedState;
        Storage.BeginTransaction();
        // Just the claim is logged. The experience has no command in the log, so the purchase can
        // be told apart from the rest of the device's progress.
        Storage.AddCommand(new Velkars.Sync.Storage.Command { SerialNumber = 2, SerializedCommandData = claim.SerializedCommandData, Timestamp = claim.Timestamp, Hash = device.GetStateControlHash() });
        Assert.True(Storage.Commit());
        // The queue runs as a different player than the one in the stored profile, which raises
        // the question answered below.
        Queue.PlayerId = backendPlayer;

        Start();
        Assert.True(Until(() => _dialogs.Count == 1));
        var failures = new List<string>();
        // Collected for the assertion message further down, so that a claim the backend rejects
        // shows its reason.
        Queue.OnFailed += (r, e) => failures.Add(r?.ResponseCode + " " + r?.ServerStackTrace + " " + e.Message);
        _dialogs[0].ButtonBAction!();   // the server's copy
        Assert.True(Until(() => _completed));

        // The starting amount comes from a fresh profile and not from a fixed number, so the check
        // holds when the definitions change it.
        int fresh = new SharedLogicCore(new VelkarsDefaultStateFactory().MakeDefaultState(backendPlayer), Defs).GetModule<MoneyModule>()!.Hard;
        Assert.Equal(fresh + 300, Engine.GetModule<MoneyModule>()!.Hard);   // the first purchase counts three times
        Assert.Equal(0, Engine.GetModule<MoneyModule>()!.Exp);               // the rest of the device's progress is not taken
        // The transaction is recorded as claimed in the new profile too, not just paid out.
        Assert.True(Engine.GetModule<PremiumShopModule>()!.IsTransactionClaimed(new Velkars.Shared.Records.Backend.StorePurchaseReceipt { Store = "fake", TransactionID = transaction }));
        Assert.True(Until(() => !Storage.IsHaveAnyCommands), string.Join("\n", failures));
        WaitSynced();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_device_profile_of_another_player_asks_which_progress_to_keep(bool keepDevice)
    {
        Guid devicePlayer = Guid.NewGuid();
        Guid backendPlayer = Guid.NewGuid();
        UserProfile device = ProfileWithExp(devicePlayer);
        int deviceExp = SavedDataUtils.GetExpFromUserProfile(device);
        // The profile is at serial 1 and the log starts at 2, so the log does not explain how the
        // experience was earned.
        SeedDevice(device, firstSerial: 2, backendPlayer);

        Start();
        Assert.True(Until(() => _dialogs.Count == 1));
        GenericMessageBoxDef dialog = _dialogs[0];
        var texts = Root.Resolve<ILocalization>()!;
        Assert.Equal(texts.Get("SaveConflictCaption"), dialog.Caption);
        // Both experience values come first, with 0 for the backend's new player. The balances
        // follow, so just the start is compared.
        Assert.StartsWith(string.Format(texts.Get("SaveConflictCloudVsDevice"), deviceExp, 0), dialog.Description);
        // Each side's balances, level and items, so the player sees what each choice keeps.
        var deviceMoney = new SharedLogicCore(SavedDataUtils.UserProfileDeepClone(device), Defs).GetModule<MoneyModule>()!;
        Assert.Contains("This device: " + deviceMoney.Soft + " credits, " + deviceMoney.Hard + " gold, level ", dialog.Description);
        Assert.Contains("\nServer: ", dialog.Description);
        Assert.Equal((texts.Get("SaveConflictChoseDevice"), texts.Get("SaveConflictChoseCloud")), (dialog.ButtonALabel, dialog.ButtonBLabel));
        Assert.Equal(0f, Time.TimeScale);
        // Frames go by with the dialog open, and the start-up has to wait for the answer. Time is
        // stopped meanwhile and runs again once a button is pressed.
        Host.Frames(10, 0.05f);
        Assert.False(_completed);

        (keepDevice ? dialog.ButtonAAction : dialog.ButtonBAction)();
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Until(() => _completed));

        // Choosing the device sends one replace request, even though the backend then refuses it.
        Assert.Equal(keepDevice ? 1 : 0, Backend.CountOf("ReplaceState"));
        // Whichever side wins, the engine runs under the account's id and not under the id found
        // in the device's profile.
        Assert.Equal(backendPlayer, Engine.PlayerId);
        Assert.Equal(keepDevice ? deviceExp : 0, Engine.GetModule<MoneyModule>()!.Exp);
        // Another player's progress is more than this account's server copy accounts for: the server keeps its
        // copy, the device keeps its own with its log, plays on it for this run and says so.
        Assert.Equal(0, SavedDataUtils.GetExpFromUserProfile(Serializer.Deserialize<UserProfile>(Backend.Service.ProfileOf(backendPlayer)!)));
        Assert.Equal(keepDevice, Storage.IsHaveAnyCommands);
        Assert.Equal(keepDevice ? 2 : 1, _dialogs.Count);
        if (keepDevice)
        {
            Assert.Equal(RefusedText, _dialogs[1].Description);
            // After the refusal this run plays on local state, so its commands are not sent.
            // Waiting for a sync would never end, hence the return.
            Assert.True(Config.UseLocalState);
            return;
        }
        Facade.PlayerPrefsModule.SetInt("next", 1);
        WaitSynced();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Legacy_device_progress_above_the_backend_copy_asks_and_either_choice_is_kept(bool keepDevice)
    {
        Guid player = Guid.NewGuid();
        UserProfile cloud = ProfileWithExp(player);
        int cloudExp = SavedDataUtils.GetExpFromUserProfile(cloud);
        SeedBackend(player, cloud);
        // Legacy progress lives in the preferences and not in the profile storage. One hundred
        // above the backend's experience is enough to raise the question.
        PlayerPrefs.SetInt(SavedDataUtils.ExpKey, cloudExp + 100);
        PlayerPrefs.SetString("legacy-name", "Old Ace");

        Start();
        Assert.True(Until(() => _dialogs.Count == 1));
        // Compared in full, unlike the question about two profiles: legacy progress comes without
        // the list of balances.
        Assert.Equal(string.Format(Root.Resolve<ILocalization>()!.Get("SaveConflictCloudVsDevice"), cloudExp + 100, cloudExp),
            _dialogs[0].Description);
        (keepDevice ? _dialogs[0].ButtonAAction : _dialogs[0].ButtonBAction)();
        Assert.True(Until(() => _completed));

        // The mark is set when the server's copy is chosen. After a refused device choice it stays
        // 0, as the server has not taken the legacy progress.
        Assert.Equal(keepDevice ? 0 : 1, PlayerPrefs.GetInt(TaskInitUserProfile.LEGACY_PROGRESS_TRANSFERED));
        Assert.Equal(player, Queue.PlayerId);
        var prefs = Engine.GetModule<PlayerPrefsModule>()!;
        if (keepDevice)
        {
            // Legacy progress is the device's word only: the server keeps its copy, the device its legacy progress.
            Assert.Equal("Old Ace", prefs.GetString("legacy-name"));
            Assert.Equal(cloudExp + 100, Engine.GetModule<MoneyModule>()!.Exp);
            Assert.Equal(1, Backend.CountOf("ReplaceState"));
            Assert.Equal(RefusedText, _dialogs[1].Description);
            Assert.Equal(cloudExp, SavedDataUtils.GetExpFromUserProfile(Serializer.Deserialize<UserProfile>(Backend.Service.ProfileOf(player)!)));
        }
        else
        {
            Assert.False(prefs.HasKey("legacy-name"));
            // Choosing the server's copy also removes the old keys from the device, so they are
            // not merely left out of the profile.
            Assert.False(PlayerPrefs.HasKey("legacy-name"));
            Assert.Equal(cloudExp, Engine.GetModule<MoneyModule>()!.Exp);
        }
    }

    [Fact]
    public void Legacy_progress_over_an_empty_backend_copy_is_offered_without_asking_and_stays_on_the_device_when_refused()
    {
        PlayerPrefs.SetInt(SavedDataUtils.ExpKey, 250);
        PlayerPrefs.SetString("legacy-name", "Old Ace");
        StartAndWait();

        Assert.Equal(1, Backend.CountOf("ReplaceState"));
        // The backend's new player has no experience, so there is nothing to weigh against the
        // 250. The one dialog is the notice of the refusal, not a question.
        Assert.Equal(RefusedText, Assert.Single(_dialogs).Description);
        Assert.Equal("Old Ace", Engine.GetModule<PlayerPrefsModule>()!.GetString("legacy-name"));
        Assert.Equal(250, Engine.GetModule<MoneyModule>()!.Exp);
        Assert.Equal(0, SavedDataUtils.GetExpFromUserProfile(Serializer.Deserialize<UserProfile>(Backend.Service.ProfileOf(Queue.PlayerId)!)));
        // The server did not take the progress, so it must not be marked as transferred.
        Assert.Equal(0, PlayerPrefs.GetInt(TaskInitUserProfile.LEGACY_PROGRESS_TRANSFERED));
    }

    [Fact]
    public void A_lost_commands_answer_wipes_the_log_and_blocks_the_processor_until_restart()
    {
        StartAndWait();
        // Set after the start-up has completed, so it hits the batch with the player's actions.
        Backend.Knobs.ForceCode(ResponseCode.LOST_COMMANDS, CommandProcessor.BatchMethod);
        PlayerActions();
        CommandProcessor processor = Root.Resolve<CommandProcessor>()!;
        Assert.True(Until(() => processor.BlockedUntilGameRestart));
        Assert.False(Storage.IsHaveAnyCommands);
        int serial = Engine.CommandSerialNumber;
        // The blocked processor turns new commands down before they touch the engine: the call
        // returns false and the serial does not move.
        Assert.False(Facade.UpgradesModule.BuyUpgrade("item_f16", 1));
        Assert.Equal(serial, Engine.CommandSerialNumber);
    }

    [Fact]
    public void Offline_mode_starts_a_new_random_player_whose_id_the_request_queue_takes()
    {
        Config.UseLocalState = true;
        StartAndWait();
        Guid player = Queue.PlayerId;
        Assert.NotEqual(Guid.Empty, player);
        Assert.Equal(player, Engine.PlayerId);
        Assert.Equal(0, Engine.CommandSerialNumber);
        // Neither an init request nor a batch may reach the backend in this mode.
        Assert.Equal(0, Backend.CountOf(TaskInitUserProfile.InitMethod) + Backend.CountOf(CommandProcessor.BatchMethod));
        // The mark is set even though this device had no legacy progress to carry over.
        Assert.Equal(1, PlayerPrefs.GetInt(TaskInitUserProfile.LEGACY_PROGRESS_TRANSFERED));
    }

    [Fact]
    public void An_unreadable_stored_profile_is_kept_aside_and_logged_not_silently_dropped()
    {
        Config.UseLocalState = true;
        Storage.UserProfile = [0xC1, 0xC1, 0xC1];
        StartAndWait();
        Assert.Contains(Errors, e => e.Contains("the stored profile cannot be read"));
        // The raw bytes are kept as Base64 text under a key of their own, so the damaged profile
        // can still be examined after a fresh one takes its place.
        Assert.Equal(Convert.ToBase64String([0xC1, 0xC1, 0xC1]), Storage.GetString(TaskInitUserProfile.UnreadableProfileKey, null));
        Assert.Equal(0, Engine.CommandSerialNumber);
    }

    /// <summary>Stored profiles that decode but do not load: an empty record, and a profile whose money state is garbage.</summary>
    public static TheoryData<string> ProfilesThatDoNotLoad => new() { "empty record", "garbage module state" };

    private byte[] StoredProfile(string kind)
    {
        if (kind == "empty record")
            return [0x90];
        // The profile itself is valid and just the money module's bytes are broken, so decoding
        // succeeds and the failure comes when the modules load.
        UserProfile profile = ProfileWithExp(Guid.NewGuid());
        profile.ModulesDict![nameof(MoneyModule)] = [0xC1, 0xC1];
        return Serializer.Serialize(profile);
    }

    [Theory]
    [MemberData(nameof(ProfilesThatDoNotLoad))]
    public void A_stored_profile_that_does_not_load_is_kept_aside_the_player_is_told_and_the_game_starts_fresh(string kind)
    {
        Config.UseLocalState = true;
        byte[] stored = StoredProfile(kind);
        Storage.UserProfile = stored;
        StartAndWait();

        // The two kinds may fail at different steps, decoding or loading, so either message is
        // accepted.
        Assert.Contains(Errors, e => e.Contains("the stored profile cannot be loaded") || e.Contains("the stored profile cannot be read"));
        Assert.Equal(Convert.ToBase64String(stored), Storage.GetString(TaskInitUserProfile.UnreadableProfileKey, null));
        GenericMessageBoxDef box = Assert.Single(_dialogs);
        Assert.Equal("Saved progress damaged", box.Caption);
        Assert.Equal(0, Engine.CommandSerialNumber);
        Assert.Equal(0, Engine.GetModule<MoneyModule>()!.Exp);

        // The fresh profile takes commands and the next start loads it.
        PlayerActions();
        Host.Step(0.01f);
        // Restart does not clear this list. The first run's notice would otherwise make the check
        // of the second start fail.
        _dialogs.Clear();
        Restart();
        StartAndWait();
        Assert.Empty(_dialogs);
        Assert.Equal(4, Engine.CommandSerialNumber);
    }

    /// <summary>
    /// The profile decodes and loads, but the money state sits under a name that differs in its
    /// last letter. The module would quietly take defaults, so the start-up has to notice the
    /// unknown entry.
    /// </summary>
    [Fact]
    public void A_flipped_byte_in_a_module_name_is_kept_aside_and_logged_before_that_module_takes_defaults()
    {
        Config.UseLocalState = true;
        UserProfile profile = ProfileWithExp(Guid.NewGuid());
        byte[] money = profile.ModulesDict![nameof(MoneyModule)];
        profile.ModulesDict.Remove(nameof(MoneyModule));
        profile.ModulesDict["MoneyModulf"] = money;
        byte[] stored = Serializer.Serialize(profile);
        Storage.UserProfile = stored;
        StartAndWait();

        Assert.Contains(Errors, e => e.Contains("states no module knows (MoneyModulf)"));
        Assert.Equal(Convert.ToBase64String(stored), Storage.GetString(TaskInitUserProfile.UnreadableProfileKey, null));
        GenericMessageBoxDef box = Assert.Single(_dialogs);
        Assert.Equal("Saved progress damaged", box.Caption);
        Assert.Contains("MoneyModulf", box.Description);
        // Unlike a profile that cannot be loaded, this one stays in use: the serial is that of the
        // stored profile and not 0.
        Assert.Equal(profile.CommandSerialNumber, Engine.CommandSerialNumber);
        // The damaged entry stays in the profile the game saves, so it can still be mended by hand.
        PlayerActions();
        Host.Step(0.01f);
        Assert.True(Serializer.Deserialize<UserProfile>(Storage.UserProfile!).ModulesDict!.ContainsKey("MoneyModulf"));
    }

    [Fact]
    public void A_garbage_database_is_replaced_the_player_is_told_and_the_play_is_there_at_the_next_start()
    {
        Config.UseLocalState = true;
        // The cast keeps the low eight bits, which gives the same 5000 bytes on each run: 11, 48,
        // 85 and so on, wrapping from 233 to 14.
        File.WriteAllBytes(Data.File(SQLiteStorage.DefaultFileName), Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 + 11)).ToArray());
        StorageInitializer.TakeNotice();
        StartAndWait();

        GenericMessageBoxDef box = Assert.Single(_dialogs);
        Assert.Equal("Saved progress damaged", box.Caption);
        Assert.Contains("kept aside", box.Description);
        Assert.Single(Directory.GetFiles(Data.Path, SQLiteStorage.DefaultFileName + ".unreadable-*"));

        PlayerActions();
        Host.Step(0.01f);
        _dialogs.Clear();
        Restart();
        StartAndWait();
        Assert.Empty(_dialogs);
        Assert.Equal(4, Engine.CommandSerialNumber);
    }

    /// <summary>
    /// A backend process stopped and continued later: the proxy holds every call until <paramref name="released"/>
    /// completes, then passes them on in the order they came.
    /// </summary>
    private LoopbackHttpServer StalledBackend(System.Threading.Tasks.Task released)
    {
        var http = new System.Net.Http.HttpClient();
        // One permit lets a single call through at a time, so the backend does not get the held
        // calls all at once when the gate opens.
        var order = new SemaphoreSlim(1, 1);
        return new LoopbackHttpServer(async (request, stream) =>
        {
            await released;
            await order.WaitAsync();
            try
            {
                using var answer = await http.PostAsync(_liveUrl + request.Path, new System.Net.Http.ByteArrayContent(request.Body));
                await LoopbackHttpServer.WriteResponse(stream, (int)answer.StatusCode, "OK", await answer.Content.ReadAsByteArrayAsync());
            }
            finally
            {
                // Released even when the forwarded call fails, or the calls behind it would wait
                // forever.
                order.Release();
            }
        });
    }

    [Fact]
    public async System.Threading.Tasks.Task A_backend_stalled_through_the_start_up_is_a_slow_backend_not_a_session_on_another_device()
    {
        float timeout = Velkars.Sync.Network.RequestQueue.ConnectionTimeout;
        var gate = new TaskCompletionSource();
        // A static setting, shortened so that the start-up gives up after half a second, and
        // restored in the finally block for other tests.
        Velkars.Sync.Network.RequestQueue.ConnectionTimeout = 0.5f;
        var stalled = StalledBackend(gate.Task);
        try
        {
            Config.DynamicURL = stalled.Url("").TrimEnd('/');
            var events = Spawn<Velkars.Sync.RequestQueueEventProcessor>();
            Host.Step(0.01f);
            StartAndWait();   // the start-up gives up on the backend and plays the device's progress
            // No answer has arrived, so the client has no session yet. The actions below are
            // therefore sent without one, which the backend must not mistake for a rival device.
            Assert.Equal(0, Queue.SessionId);
            PlayerActions();
            Host.Step(0.01f);

            gate.SetResult();  // the backend runs again: the held calls (the start-up's sessions too) reach it
            Guid player = Queue.PlayerId;
            // The result is ignored on purpose: a critical error ends the wait early, and the next
            // assertion then fails with the log as its message. The null check comes first because
            // BackendSerial needs a player the backend knows.
            Until(() => events.CriticalError || (Backend.Service.ProfileOf(player) != null && !Storage.IsHaveAnyCommands
                                                 && BackendSerial(player) == Engine.CommandSerialNumber));
            Assert.False(events.CriticalError, string.Join("\n", Logged.Select(m => m.Text)));
            WaitSynced();
            Assert.Empty(Boxes);
            Assert.DoesNotContain(_dialogs, d => d.Description.Contains("WRONG_SESSION"));
            Assert.Contains(Warnings, w => w.Contains("sent before this client had a session"));
            Assert.NotEqual(0, Queue.SessionId);
        }
        finally
        {
            // Opens the gate if the test failed before doing so, since the proxy's held calls
            // would otherwise never finish. SetResult would throw if the gate were already open.
            gate.TrySetResult();
            await stalled.DisposeAsync();
            Velkars.Sync.Network.RequestQueue.ConnectionTimeout = timeout;
        }
    }

    [Fact]
    public void A_save_another_copy_holds_is_retried_once_closed_and_the_start_up_goes_on_from_it()
    {
        Config.UseLocalState = true;
        string path = Path.Combine(Data.Path, SQLiteStorage.DefaultFileName);
        var saved = new SharedLogicCore(new VelkarsDefaultStateFactory().MakeDefaultState(Guid.NewGuid()), Defs);
        saved.GetModule<MoneyModule>()!.SetAmount(CurrencyType.SOFT, 7777);
        // The block closes this connection before another one takes the lock. The balance of 7777
        // marks the save, so the test can tell it from a fresh profile.
        using (var storage = new SQLiteStorage(path))
            storage.UserProfile = saved.SerializedState;
        TimeSpan wait = SQLiteStorage.LockWait;
        // Shortened so that each attempt on the locked database fails quickly. It is static and is
        // restored at the end.
        SQLiteStorage.LockWait = TimeSpan.FromMilliseconds(200);
        var other = new SQLite.SQLiteConnection(path);
        try
        {
            // An open exclusive transaction holds the database as a second running copy of the
            // game would.
            other.Execute("begin exclusive");
            StorageInitializer.TakeNotice();
            // Registered again now that the lock is held, so the start-up meets the locked file
            // and not a storage opened earlier.
            StorageInitializer.RegisterDefault(Root);
            Start();
            Host.Frames(5, 0.05f);
            Assert.False(_completed);
            GenericMessageBoxDef box = Assert.Single(_dialogs);
            ILocalization texts = Root.Resolve<ILocalization>()!;
            Assert.Equal((texts.Get("SaveLockedRetry"), texts.Get("SaveLockedPlayUnsaved")), (box.ButtonALabel, box.ButtonBLabel));
            Assert.Equal(texts.Get(TaskInitUserProfile.DatabaseLockedRetryKey), box.Description);

            // Still held: asked again, nothing renamed.
            box.ButtonAAction!();
            Assert.Equal(2, _dialogs.Count);
            Assert.False(_completed);
            // A locked database is not a damaged one. Setting it aside would take the save away
            // from the copy that is using it.
            Assert.Empty(Directory.GetFiles(Data.Path, SQLiteStorage.DefaultFileName + ".unreadable-*"));

            // The other copy closes: the retry plays on the save, and what is played is kept in it.
            other.Execute("rollback");
            _dialogs[1].ButtonAAction!();
            Assert.True(Until(() => _completed));
            Assert.Equal(7777, Engine.GetModule<MoneyModule>()!.Soft);
            // The storage now works on the real file, so what is played from here is not lost with
            // a temporary one.
            Assert.Equal(path, ((SQLiteStorage)Root.Resolve<IStorage>()!).Path);
            Assert.False(StorageInitializer.PlaysOnLockedFallback);
        }
        finally
        {
            // Closing the connection also ends its transaction, so the lock goes even if an
            // assertion failed before the rollback.
            other.Dispose();
            SQLiteStorage.LockWait = wait;
        }
    }

    [Fact]
    public void A_logged_command_the_backend_took_already_is_not_played_twice_when_its_copy_went_on_elsewhere()
    {
        Guid player = Guid.NewGuid();
        SeedBackend(player, new VelkarsDefaultStateFactory().MakeDefaultState(player));
        // Built from the backend's own copy, so both sides begin equal and the hash sent with the
        // batch can match.
        var device = new SharedLogicCore(Serializer.Deserialize<UserProfile>(Backend.Service.ProfileOf(player)!), Defs);
        int soft = device.GetModule<MoneyModule>()!.Soft;
        // This device's kill reward reached the backend, but the game closed before the answer: it stays logged.
        var kill = new Command
        {
            SerialNumber = 1, Timestamp = DateTime.UtcNow.Ticks,
            SerializedCommandData = Facade.Encode(Facade.RewardModule.GiveRewardByIDId, new RewardModule_GiveRewardByID { rewardID = "Kill" }),
        };
        device.Process<object>(kill);
        // The reward is measured and not written down as a number, because it depends on the
        // definitions. The check below rules out a reward of 0, which would hide a double payment.
        int paid = device.GetModule<MoneyModule>()!.Soft - soft;
        Assert.True(paid > 0);
        // Sends one command as a batch of its own, past the client's command processor. The engine
        // must have played the command already, because the request carries its hash and state
        // from after it.
        void Send(SharedLogicCore engine, Command command)
        {
            bool answered = false;
            Queue.SendRequest(CommandProcessor.BatchMethod,
                new Request { ProcessCommandsBatchRequest = new ProcessCommandsBatchRequest { hashCode = engine.GetStateControlHash(), CommandCount = 1 } },
                (r, _) => answered = r.ResponseCode == ResponseCode.OK, Serializer.Serialize(new CommandBatch { commandsList = [command] }), engine.SerializedState);
            Assert.True(Until(() => answered), "the batch was not taken");
        }
        Send(device, kill);
        // Another device of the player went on from there.
        var other = new SharedLogicCore(Serializer.Deserialize<UserProfile>(device.SerializedState), Defs);
        // This engine continues from the device's state at serial 1, so its command takes serial 2
        // and the backend ends ahead of the device.
        Send(other, Run(other, "elsewhere", 1));
        Storage.UserProfile = device.SerializedState;
        Storage.BeginTransaction();
        Storage.AddCommand(new Velkars.Sync.Storage.Command
        {
            SerialNumber = 1, SerializedCommandData = kill.SerializedCommandData, Timestamp = kill.Timestamp,
            SharedLogicCrc = LogicCrc, DefinitionsVersion = Config.SharedConfig!.DefinitionsVersion, Hash = device.GetStateControlHash(),
        });
        Assert.True(Storage.Commit());

        StartAndWait();

        Assert.True(_dialogs.Count == 0, string.Join(" | ", _dialogs.Select(d => d.Caption + ": " + d.Description)));
        // The client asks the backend once which of the logged commands it already holds. The
        // serial alone could not tell, as another device may have used the same number.
        Assert.Equal(1, Backend.CountOf(HeldCommandsRequest.Method));
        // Playing the kill again would give the reward twice, soft plus two times paid, and would
        // move the serial to 3.
        Assert.Equal(soft + paid, Engine.GetModule<MoneyModule>()!.Soft);
        Assert.Equal(1, Engine.GetModule<PlayerPrefsModule>()!.GetInt("elsewhere"));
        Assert.Equal(2, Engine.CommandSerialNumber);
        Assert.False(Storage.IsHaveAnyCommands);
    }
}
