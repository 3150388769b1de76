/*
 * Runs the real start-up from a registered first scene and checks the order of its tasks, the
 * scenes it passes through and the state it leaves behind. A handler on SceneLoaded notes each
 * scene and hooks the task queue of any initializer it finds, so the tests compare two recorded
 * lists with what they expect. The routes covered are a returning player, a run asked to open a
 * menu scene, a first launch and a task that fails. The second class drives the permission task
 * alone, with a fake platform answering its questions and the test pressing the buttons of its
 * message boxes.
 */
using Velkars.App;
using Velkars.Battle.Launcher;
using Velkars.Common;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.Platform;
using Velkars.Engine.Scenes;
using Velkars.Progression;
using Velkars.Services;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Sync;
using Velkars.Sync.Commands;
using Velkars.Sync.Prefs;
using Velkars.Sync.Profile;
using Velkars.Shared.App.Config;
using Velkars.Sync.Logging;
using Velkars.UI;
using AppTask = Velkars.Common.Task;

namespace Velkars.Tests.App;

[Collection(Velkars.Tests.App.RealTimeBudget.Name)]
public class StartupTests : ClientWorld
{
    /// <summary>
    /// These are the texts of the tasks' ToString, in running order; a task that creates a
    /// persistent object also carries the type's name in brackets. The failure test relies on
    /// positions too: it swaps the sixth entry.
    /// </summary>
    private static readonly string[] TenTasks =
    {
        "TaskInitMessagePack", "TaskInitDependencyInjection", "TaskAskForPermissions", "TaskSetupSerialization",
        "TaskLoadConfig", "TaskCreateImmortal(RequestQueueEventProcessor)", "TaskInitUserProfile",
        "TaskCreateImmortal(CommandProcessorSyncSwitcher)", "TaskInitScene", "TaskInitDebugFeatures",
    };

    /// <summary>
    /// Filled just before a task starts, so a task that fails is listed as well.
    /// </summary>
    private readonly List<string> _tasksRun = new();
    private readonly List<string> _scenesLoaded = new();
    /// <summary>
    /// Below zero means that no reading has been taken yet. A missing loading screen also gives -1,
    /// so the later check for at least 0.9 fails in both cases.
    /// </summary>
    private float _barWhenMenuShown = -1f;

    public StartupTests() : base(1f / 30f)
    {
        // The real scenes must be known before any test loads one; the two test scenes are then
        // added beside them.
        BootScenes.Register();
        SceneManager.Register("TestBoot", _ =>
        {
            // As the real first scene: the loading screen, and the shared library's log pointed at the engine log.
            var go = new GameObject("LoadingScreen");
            go.AddComponent<LoadingScreen>();
            go.AddComponent<ConfigureLogBehaviour>();
        });
        // This scene has no loading screen. Its initializer receives the same preloader template
        // as the real one, so only the swapped task sets the run apart.
        SceneManager.Register("BrokenPreloader", _ =>
        {
            var initializer = new GameObject("init").AddComponent<BrokenInitializer>();
            initializer.Templates.Add(Templates.Load(BootScenes.PreloaderTemplate)!);
        });
        SceneManager.SceneLoaded += Loaded;
    }

    public override void Dispose()
    {
        // SceneLoaded is a static event: without this, the handler would keep the finished test
        // object alive and go on recording the scenes of other tests.
        SceneManager.SceneLoaded -= Loaded;
        base.Dispose();
    }

    /// <summary>
    /// Called for each loaded scene. It is the moment to attach to the task queue, because the
    /// initializer exists by then but its tasks have not started. Only root objects are looked at,
    /// so an initializer further down a hierarchy would go unnoticed.
    /// </summary>
    private void Loaded(Scene scene, LoadSceneMode mode)
    {
        _scenesLoaded.Add(scene.Name);
        foreach (GameObject root in scene.GetRootGameObjects())
        {
            if (root.GetComponent<PreloaderInitializer>() is { } initializer)
                initializer.TaskQueue.OnBeforeTaskStart += t => _tasksRun.Add(t.ToString()!);
        }
        // The scene the start-up's load brings (the menu's boot scene or the training level) ends the bar.
        if (scene.Name is Utilities.MenuBootLevelName or "01_Training" && _barWhenMenuShown < 0)
            _barWhenMenuShown = LoadingScreen.instance?.BarValue ?? -1f;
    }

    /// <summary>
    /// A component that nothing registers, so a task told to look it up as a singleton is bound to
    /// fail.
    /// </summary>
    private sealed class MissingService : Behaviour
    {
    }

    /// <summary>
    /// Swaps one task in place and passes the others through, which keeps the queue at ten: five
    /// succeed, the sixth fails and four are left waiting.
    /// </summary>
    private sealed class BrokenInitializer : PreloaderInitializer
    {
        protected override IEnumerable<AppTask> CreateStartupTasks() =>
            base.CreateStartupTasks().Select(t =>
                t is TaskCreateImmortal { TypeToInstantiate.Name: nameof(RequestQueueEventProcessor) }
                    ? new TaskCreateImmortal(typeof(MissingService), true)
                    : t);
    }

    [Fact]
    public void A_returning_player_runs_the_ten_tasks_in_order_and_reaches_the_menu_behind_the_loading_bar()
    {
        // Nothing points the shared library's log anywhere until the start-up does.
        SharedLog.SetSink(null);
        // With the agreement already stored as accepted, the start-up has no reason to stop at the
        // popup; a later assert checks that none exists.
        PlayerPrefs.SetInt(AgreementPopup.AgreedKey, 1);
        // A player of an older version: the device preferences hold the progress, which the start-up imports.
        PlayerPrefs.SetInt(Preloader.TrainingCompletedKey, 1);
        // Some progress in the old store gives the import something to carry over. It is too
        // little for a level, as the player level of 0 below shows.
        PlayerPrefs.SetInt(SavedDataUtils.ExpKey, 100);
        SceneManager.LoadScene("TestBoot");

        // If the menu is not reached within the limit, the message lists the log, the scenes and
        // the tasks, which shows how far the start-up got.
        Assert.True(Host.RunUntil(() => SceneManager.ActiveSceneName == "MainMenu", 600), string.Join("\n", Logged.Select(m => m.Type + " " + m.Text)) + " scenes " + string.Join(",", _scenesLoaded) + " tasks " + string.Join(",", _tasksRun));

        // Whole lists are compared, so an extra, missing or repeated task fails as surely as a
        // wrong order.
        Assert.Equal(TenTasks, _tasksRun);
        // Through the menu's boot scene, which goes on to the start screen and counts as no battle.
        Assert.Equal(new[] { "TestBoot", "Preloader", Utilities.MenuBootLevelName, "MainMenu" }, _scenesLoaded);
        Assert.False(Velkars.Menu.MainMenuHud.ComingFromBattle);
        Assert.True(GameInitState.InitComplete);
        Assert.False(Preloader.isFirstEnter);
        Assert.True(_barWhenMenuShown >= 0.9f, "the menu was shown with the bar at " + _barWhenMenuShown);
        Assert.Null(EngineObject.FindObjectOfType<AgreementPopup>());
        Assert.Equal("velkars", ServerLog.GameName);
        Assert.True(Velkars.Shared.SharedLogic.Engine.SharedLogicSettings.IsDebug);
        Assert.Equal("MessageBox", GenericMessageBoxScreen.DefaultTemplateOverride);
        Assert.True(Root.Resolve<UpdateProvider>()!.IsAlive);
        Assert.True(Root.Resolve<RequestQueueEventProcessor>()!.IsAlive);
        Assert.True(Root.Resolve<CommandProcessorSyncSwitcher>()!.IsAlive);
        Assert.True(LoadingScreen.instance!.IsAlive);
        Assert.Equal(0.3f, LoadingScreen.instance.TargetProgress);
        // The save conversion ran at 30 % against the running money module and the player info made at start-up.
        Assert.Equal(2, PlayerPrefsExtended.GetInt(PlayerPrefsExtended.SAVE_DATA_VERSION_KEY));
        Assert.True(KR_PlayerInfo.instance!.IsAlive);
        Assert.Equal(0, KR_PlayerInfo.instance.playerLevel);
        Assert.Equal(0, Utilities.GetPlayerLevel());
        Assert.Empty(Errors);

        // From now on a record the shared library refuses reaches the engine log.
        Assert.True(SharedLog.HasSink);
        // The refusal shows up twice: as a false return to the caller and as an error in the
        // engine log. The second works only because the start-up has connected the shared log,
        // which had no sink when the test began.
        Assert.False(VehShipInstantiationData.TryRead([0xC1, 0x00, 0x13], out _));
        Assert.Contains(Errors, e => e.StartsWith("Refused a vehicle loadout from the network: ", StringComparison.Ordinal));
    }

    /// <summary>A returning pilot's stored profile: named, with five-digit balances.</summary>
    private static byte[] PilotProfile(string name, int soft, int hard)
    {
        // A core made just for this writes the profile: the amounts go through the money module,
        // the name straight into the identity state, and the serialized bytes are what a storage
        // would hold.
        var engine = new Velkars.Shared.SharedLogic.Engine.SharedLogicCore(
            new Velkars.Shared.SharedLogic.Engine.VelkarsDefaultStateFactory().MakeDefaultState(Guid.NewGuid()),
            Velkars.Shared.SharedLogic.Design.BuiltInDefinitions.Load());
        var money = engine.GetModule<Velkars.Shared.SharedLogic.Modules.MoneyModule>()!;
        money.SetAmount(CurrencyType.SOFT, soft);
        money.SetAmount(CurrencyType.HARD, hard);
        var identity = engine.GetModule<Velkars.Shared.SharedLogic.Modules.PlayerIdentityModule>()!;
        identity.State.playerName = name;
        identity.State.wasBought = true;
        return engine.SerializedState;
    }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("Loduot_newUI")]
    public void A_run_asked_to_start_in_the_menu_runs_the_start_up_then_opens_it_with_the_stored_pilot(string asked)
    {
        // A data folder of its own: the stored pilot is this test's alone.
        using var data = new Velkars.Testing.TempFolder();
        ApplicationInfo application = Velkars.Engine.Platform.Application.Current;
        // The replacement has to be in place before any scene loads, because the storage made
        // during the start-up takes its data folder from the current application.
        Velkars.Engine.Platform.Application.Current = ApplicationInfo.FromAssembly(typeof(StartupTests).Assembly, data.Path);
        try
        {
            RunAskedScene(asked);
        }
        finally
        {
            // This clean-up runs while the replaced application and its folder still exist; the
            // folder is deleted only when the method ends. Destroying a root takes its children
            // along, so roots are enough, and the IsAlive check skips objects that went with an
            // earlier one.
            foreach (GameObject go in EngineObject.FindObjectsOfType<GameObject>(includeInactive: true))
                if (go.IsAlive && go.Transform.Parent == null)
                    EngineObject.DestroyImmediate(go);   // the storage's holder closes the database before its folder goes
            Velkars.Engine.Platform.Application.Current = application;
        }
    }

    private void RunAskedScene(string asked)
    {
        // Neither the agreement accepted nor the training flown: the run asked for still goes straight to its scene.
        byte[] profile = PilotProfile("Falke Nord", 14700, 10300);
        // The profile has to be slipped in at a precise moment: the storage is not registered
        // until the dependency injection task has run, and the profile task reads it. The event
        // raised just before TaskInitUserProfile lies between the two.
        SceneManager.SceneLoaded += (scene, _) =>
        {
            foreach (GameObject root in scene.GetRootGameObjects())
                if (root.GetComponent<PreloaderInitializer>() is { } initializer)
                    initializer.TaskQueue.OnBeforeTaskStart += t =>
                    {
                        if (t is TaskInitUserProfile)
                            Root.Resolve<Velkars.Sync.Storage.IStorage>()!.UserProfile = profile;
                    };
        };
        // Checked before the run: the asked scene is not loaded directly but has the Preloader as
        // its host, and the request itself waits in LaunchState until the tasks are done.
        Assert.True(BootScenes.StartsAfterStartUp(asked));
        Assert.Equal("Preloader", BootScenes.HostSceneFor(asked));
        LaunchState.AskedScene = asked;
        SceneManager.LoadScene(BootScenes.HostSceneFor(asked)!);

        Velkars.Menu.MainMenuUiPlayerPanelBehaviour? panel = null;
        // The condition also stores what it finds, so the panel is at hand once the wait ends;
        // finding it serves as the sign that the asked scene is up.
        Assert.True(Host.RunUntil(() => (panel = EngineObject.FindObjectOfType<Velkars.Menu.MainMenuUiPlayerPanelBehaviour>()) != null, 600),
            string.Join("\n", Logged.Select(m => m.Type + " " + m.Text)) + " scenes " + string.Join(",", _scenesLoaded));
        // The panel exists before its texts are certain to be filled in, so a few more frames pass
        // before they are read.
        Host.Frames(10);

        Assert.Equal(TenTasks, _tasksRun);
        // Only the first two loads are fixed: the Preloader and then directly the asked scene,
        // with neither the menu's boot scene nor the training in between.
        Assert.Equal(new[] { "Preloader", asked }, _scenesLoaded.Take(2));
        Assert.True(GameInitState.InitComplete);
        Assert.Contains(Preloader.AskedSceneMessage + asked, Infos);
        Assert.Null(EngineObject.FindObjectOfType<AgreementPopup>());
        // Skipping the training must not count as having flown it: the key stays absent, so the
        // run leaves no false progress behind.
        Assert.False(PlayerPrefsProxy.HasKey(Preloader.TrainingCompletedKey));
        Assert.False(Preloader.isFirstEnter);
        Assert.Equal("Falke Nord", panel!._playerNameText!.Value);
        // Only the currency views directly under the object named Header count. ToDictionary
        // throws on a repeated key, so this also demands that the header shows each currency once.
        var shown = EngineObject.FindObjectsOfType<Velkars.Store.CurrencyUiView>()
            .Where(c => c.Transform.Parent?.Name == "Header").ToDictionary(c => c.Type, c => c.Value!.Value);
        Assert.Equal("14700", shown[CurrencyType.SOFT]);
        Assert.Equal("10300", shown[CurrencyType.HARD]);
        Assert.DoesNotContain(Errors, e => e.Contains(RewardTracker.NoWalletError, StringComparison.Ordinal));
    }

    /// <summary>
    /// Only a menu scene is redirected to the Preloader. Training and the UI test scene host
    /// themselves, and no request gives no host.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("Hangar", "Preloader")]
    [InlineData("01_Training", "01_Training")]
    [InlineData("UITest", "UITest")]
    public void Only_the_menu_scenes_asked_for_start_through_the_start_up(string? asked, string? hostScene) =>
        Assert.Equal(hostScene, BootScenes.HostSceneFor(asked));

    [Fact]
    public void The_bundle_loaders_way_back_to_the_menu_passes_its_boot_scene_on_to_the_start_screen_once()
    {
        Velkars.Menu.MainMenuHud.ComingFromBattle = true;   // the start screen stays up for its fade
        try
        {
            var loader = new GameObject("loader").AddComponent<Velkars.Common.Bundles.LevelLoader>();
            loader.LoadMenu();
            // The boot scene is there as soon as LoadMenu returns; moving on to the start screen
            // takes a few frames. The second comparison covers the whole list, so passing on twice
            // would fail.
            Assert.Equal(new[] { Velkars.Common.Bundles.LevelLoader.MenuSceneName }, _scenesLoaded);
            Assert.NotNull(EngineObject.FindObjectOfType<Velkars.Menu.KR_Preloader>());
            Host.Frames(3);
            Assert.Equal(new[] { Velkars.Common.Bundles.LevelLoader.MenuSceneName, "MainMenu" }, _scenesLoaded);
            Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
            Assert.NotNull(Velkars.Menu.MainMenuHud.instance);
        }
        finally
        {
            // The flag is static and would make a later test believe that the player had just left
            // a battle.
            Velkars.Menu.MainMenuHud.ComingFromBattle = false;
        }
    }

    [Fact]
    public void The_first_scene_points_the_shared_library_log_at_the_engine_log_and_keeps_that_object()
    {
        SharedLog.SetSink(null);
        SceneManager.LoadScene(BootScenes.FirstSceneName);
        // Only the first scene: the start-up itself is not run here.
        EngineObject.FindObjectOfType<LoadingScreen>()!.LoadPreloaderOnStart = false;
        var configure = EngineObject.FindObjectOfType<ConfigureLogBehaviour>();
        Assert.NotNull(configure);
        // The sink is still missing here because no frame has run; the single frame that follows
        // must be enough to set it.
        Assert.False(SharedLog.HasSink);
        Host.Frames(1);
        Assert.True(SharedLog.HasSink);
        // Being in this scene is what marks the object as persistent, so the log connection is not
        // lost with the first scene.
        Assert.Equal("DontDestroyOnLoad", configure!.GameObject.Scene?.Name);
    }

    [Fact]
    public void A_first_launch_waits_for_the_agreement_and_stores_the_training_key_before_loading_the_training()
    {
        using var client = new RoomClient();
        // A client and session made by hand let the test watch the start-up switch networking to
        // offline mode before the training.
        NetworkSession session = NetworkSession.Start(client);
        SceneManager.LoadScene("TestBoot");
        Assert.True(Host.RunUntil(() => EngineObject.FindObjectOfType<AgreementPopup>() != null, 300));
        // A second or so of further frames shows that the popup really holds the start-up back and
        // is not just passing by.
        Host.Frames(30);
        Assert.Equal("Preloader", SceneManager.ActiveSceneName);

        // Without a browser the terms link says where the page is, on the dialog itself.
        AgreementPopup agreement = EngineObject.FindObjectOfType<AgreementPopup>()!;
        var app = Velkars.Engine.Platform.Application.Current;
        Func<string, bool> launcher = app.UrlLauncher;
        // A launcher that returns false acts like a machine that cannot open a browser, which is
        // what brings up the note. It is put back at once so the rest of the test runs with the
        // usual one.
        app.UrlLauncher = _ => false;
        try
        {
            agreement._termsButton!.OnClick.Invoke();
        }
        finally
        {
            app.UrlLauncher = launcher;
        }
        Assert.True(agreement._linkNote!.GameObject.ActiveSelf);
        Assert.Contains(AgreementPopup.ToUUrl, agreement._linkNote.Value);
        // It stands inside the panel, between the links and the accept button, every line of it drawn.
        Velkars.Engine.Rendering.Rect Box(Velkars.Engine.Core.Component c)
        {
            // Corners 0 and 2 lie opposite each other, the lower left and the upper right. With
            // (10, 20) and (110, 60) the result starts at (10, 20) and is 100 wide and 40 high.
            var corners = new System.Numerics.Vector3[4];
            ((Velkars.Engine.UI.RectTransform)c.Transform).GetWorldCorners(corners);
            return new Velkars.Engine.Rendering.Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
        }
        var note = Box(agreement._linkNote);
        var panel = Box(agreement._linkNote.Transform.Parent!.GetComponent<Velkars.Engine.UI.Image>()!);
        Assert.True(note.X >= panel.X && note.XMax <= panel.XMax && note.Y >= panel.Y && note.YMax <= panel.YMax, $"note {note} in panel {panel}");
        // Y grows upwards: the top of the note may not rise above the lower edge of the terms
        // button, and its bottom may not sink below the upper edge of Accept.
        Assert.True(note.YMax <= Box(agreement._termsButton).Y && note.Y >= Box(agreement._acceptButton!).YMax, "the note overlaps the links or Accept");
        Assert.True(agreement._linkNote.Layout.Fits, agreement._linkNote.Value);
        Assert.True(agreement._linkNote.DrawnFontSize >= 20);

        agreement.Accept();
        Preloader preloader = EngineObject.FindObjectOfType<Preloader>()!;
        // Waiting only until the load has begun catches the moment that matters: the Preloader is
        // still the active scene, yet the training key must already be stored. A player who leaves
        // during the load is then not treated as new again.
        Assert.True(Host.RunUntil(() => preloader.SceneLoad != null, 10));
        Assert.Equal("Preloader", SceneManager.ActiveSceneName);
        Assert.True(PlayerPrefsProxy.HasKey(Preloader.TrainingCompletedKey));
        Assert.Equal(1, PlayerPrefs.GetInt(AgreementPopup.AgreedKey));
        Assert.True(Preloader.isFirstEnter);
        Assert.True(client.OfflineMode);
        // The hand-made session has served its purpose and is taken out of the engine before more
        // frames run, so it is not updated during the training load.
        EngineSystems.Remove(session);
        NetworkSession.Current = null;

        Assert.True(Host.RunUntil(() => SceneManager.ActiveSceneName == "01_Training", 300));
        Assert.True(_barWhenMenuShown >= 0.9f);
    }

    [Fact]
    public void A_failed_task_stops_start_up_logs_it_and_shows_it_in_a_message_box()
    {
        var failures = new List<string>();
        SceneManager.LoadScene("BrokenPreloader");
        // Attaching after the load is early enough, because the queue only begins to run with the
        // following frames.
        EngineObject.FindObjectOfType<PreloaderInitializer>()!.OnTaskQueueFailed += (t, e) => failures.Add(e.Message);
        Host.Frames(5);

        // The failing task is in the list because recording happens before a task starts; nothing
        // after it may appear.
        Assert.Equal(TenTasks.Take(5).Append("TaskCreateImmortal(MissingService)"), _tasksRun);
        Assert.Equal(new[] { "Cannot find singleton: MissingService" }, failures);
        Assert.Contains("Start-up stopped at TaskCreateImmortal(MissingService): Cannot find singleton: MissingService", Errors);
        GenericMessageBoxScreen box = EngineObject.FindObjectOfType<GenericMessageBoxScreen>()!;
        Assert.Equal(PreloaderInitializer.StartupFailedCaption, box.Caption);
        Assert.Contains("Cannot find singleton: MissingService", box.Description);
        Assert.False(GameInitState.InitComplete);
        // No Preloader object means that the step after the tasks was never reached, so neither
        // the menu nor the training can follow a failed start-up.
        Assert.Null(EngineObject.FindObjectOfType<Preloader>());
        // Ten tasks less the five that succeeded and the one that failed leaves four, still queued
        // and not discarded.
        Assert.Equal(4, EngineObject.FindObjectOfType<PreloaderInitializer>()!.TaskQueue.PendingTasks.Count);
    }

    [Fact]
    public void TaskCreateImmortal_makes_a_persistent_object_registered_under_its_class()
    {
        // With false the task builds the object itself. The broken start-up passes true, where an
        // absent singleton is an error.
        var task = new TaskCreateImmortal(typeof(CommandProcessorSyncSwitcher), false);
        bool completed = false;
        task.OnComplete += _ => completed = true;
        task.Run();
        Assert.True(completed);
        var made = Root.Resolve<CommandProcessorSyncSwitcher>()!;
        // The object carries the full type name, namespace included, which tells created services
        // apart in the scene.
        Assert.Equal(typeof(CommandProcessorSyncSwitcher).FullName, made.GameObject.Name);
        SceneManager.Register("Elsewhere", _ => { });
        SceneManager.LoadScene("Elsewhere");
        Assert.True(made.IsAlive);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TaskSetupSerialization_switches_to_text_only_when_configured(bool useJson, bool textMode)
    {
        var config = new VelkarsConfig();
        config.UseJsonSerialization = useJson;
        // The task takes its setting from the registered Config, so this has to be in place before
        // Run.
        Root.RegisterInstance<Config>(config);
        try
        {
            bool completed = false;
            var task = new TaskSetupSerialization();
            task.OnComplete += _ => completed = true;
            task.Run();
            Assert.True(completed);
            Assert.Equal(textMode, Serializer.IsTextMode);
        }
        finally
        {
            // The mode is static. Left in text mode, the serializer would change what later tests
            // write and read.
            Serializer.SetBinaryMode();
        }
    }
}

/// <summary>
/// The task talks to its platform through a static property and to the player through message
/// boxes. Each test sets the fake's answers, runs the task and presses buttons, with a few frames
/// between for one box to give way to the next.
/// </summary>
public class PermissionTaskTests : ClientWorld
{
    /// <summary>
    /// Answers at once and counts the calls. Each request overwrites Granted with GrantOnRequest,
    /// so a refused request also takes back a permission set earlier.
    /// </summary>
    private sealed class FakePlatform : IPermissionPlatform
    {
        public bool Granted;
        public bool GrantOnRequest;
        /// <summary>
        /// True means that the player may be asked again, which leads to the retry box; false leads
        /// to the box pointing to the settings.
        /// </summary>
        public bool Explain = true;
        public int Requests, SettingsOpened, Quits;
        public bool HasPermission(string permission) => Granted;

        public void Request(string permission, Action onAnswered)
        {
            Requests++;
            Granted = GrantOnRequest;
            onAnswered();
        }

        public bool ShouldShowExplanation(string permission) => Explain;
        public void OpenApplicationSettings() => SettingsOpened++;
        public void Quit() => Quits++;
    }

    private readonly FakePlatform _platform = new();
    private bool _completed;

    public PermissionTaskTests()
    {
        TaskInitDependencyInjection.Register(Root);
        // The fake must be installed before a task is made. Dispose puts the engine's own platform
        // back, because the property is shared by the whole process.
        TaskAskForPermissions.Platform = _platform;
    }

    public override void Dispose()
    {
        TaskAskForPermissions.Platform = new EnginePermissionPlatform();
        base.Dispose();
    }

    /// <summary>
    /// Each call makes a new task, but _completed is not cleared, so a test that runs a second one
    /// has to reset it first.
    /// </summary>
    private void Run()
    {
        var task = new TaskAskForPermissions();
        task.OnComplete += _ => _completed = true;
        task.Run();
    }

    /// <summary>
    /// Single throws unless exactly one box is alive, so this also checks that an answered box is
    /// gone before the next is pressed.
    /// </summary>
    private GenericMessageBoxScreen Box() =>
        EngineObject.FindObjectsOfType<GenericMessageBoxScreen>().Single(b => b.IsAlive);

    [Fact]
    public void A_granted_permission_completes_at_once_without_a_box()
    {
        _platform.Granted = true;
        Run();
        Assert.True(_completed);
        Assert.Null(EngineObject.FindObjectOfType<GenericMessageBoxScreen>());
        Assert.Contains("TaskAskForPermissions: 1", Infos);
    }

    [Fact]
    public void The_desktop_grants_the_permission()
    {
        // Replaces the fake that the constructor has just installed, so this case runs against the
        // real desktop answer.
        TaskAskForPermissions.Platform = new EnginePermissionPlatform();
        Run();
        Assert.True(_completed);
    }

    [Fact]
    public void A_refusal_offers_a_retry_and_a_later_grant_completes()
    {
        Run();
        Assert.Equal("Permission needed", Box().Caption);
        // The first box only explains; pressing A sends the request. The fake refuses, and the box
        // after that offers the choice between quitting and retrying.
        Box().OnPressA();
        Host.Frames(2);
        Assert.False(_completed);
        Assert.Equal(1, _platform.Requests);
        Assert.Equal("Quit", Box().ButtonALabel);
        Assert.Equal("Retry", Box().ButtonBLabel);

        // Changed only now, so the first request is refused and the retry is granted; Retry sends
        // a second request without the explanation being shown again.
        _platform.GrantOnRequest = true;
        Box().OnPressB();
        Host.Frames(2);
        Assert.True(_completed);
        // The task logs its steps behind a fixed prefix. Cutting that off leaves the bare values,
        // so the path taken is compared in full, including the return to 2 on the retry.
        Assert.Equal(new[] { "1", "2", "6", "8", "2" },
            Infos.Where(i => i.StartsWith("TaskAskForPermissions: ")).Select(i => i["TaskAskForPermissions: ".Length..]));
    }

    [Fact]
    public void A_refusal_without_asking_again_offers_the_settings_page_or_quitting()
    {
        _platform.Explain = false;
        Run();
        Box().OnPressA();
        Host.Frames(2);
        Assert.Equal("Please allow storage access in the application's settings.", Box().Description);
        // Granted is switched on before the button is pressed, as if the player had allowed access
        // on the settings page. The task notices by itself, without another press, but only after
        // some time, hence the run of 1.5.
        _platform.Granted = true;
        Box().OnPressB();
        Assert.Equal(1, _platform.SettingsOpened);
        Host.RunFor(1.5f);
        Assert.True(_completed);

        // A second run from a clean slate takes the other way out: A on the first box asks and is
        // refused, A on the second quits. The task must then stay incomplete, or the start-up
        // would go on while the application closes.
        _completed = false;
        _platform.Granted = false;
        Run();
        Box().OnPressA();
        Host.Frames(2);
        Box().OnPressA();
        Assert.Equal(1, _platform.Quits);
        Assert.False(_completed);
    }
}
