/*
 * Runs GooglePlayLogin through whole sign-ins, with a temporary folder as the cloud and a local
 * backend that records which player owns an account. The constructor installs the service factory
 * and quit hook, starts the engine and waits for a session, so a test begins with a registered
 * player. Sign-in then advances over frames, and tests poll with Until for an account owner, a log
 * line or a message box before they press a button. The conflict tests about a bound progress
 * first leave the account with one player and turn the device into another. A few tests skip
 * sign-in and hand save bytes straight to the login's callbacks.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Progression;
using Velkars.Services.Games;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Tests.Sync;
using Velkars.UI;
using Velkars.Vehicles;
using Velkars.Battle;

namespace Velkars.Tests.Services;

/// <summary>
/// Games-service sign-in against the local games service (a folder as the cloud) and the backend stand-in: binding
/// by signed token, a progress bound to another player, and the cloud saved game, each way.
/// </summary>
[Collection(Velkars.Tests.App.RealTimeBudget.Name)]
public class GamesServiceTests : CommandWorld
{
    /// <summary>
    /// Holds the account file as well as the saved games, so a second service opened on the same
    /// path sees the same account.
    /// </summary>
    private readonly TempFolder _cloud = new();
    private readonly LocalGamesService _service;
    private SharedLogicCore _engine;
    /// <summary>
    /// Counts calls to the quit hook, which lets a test check a requested restart without ending
    /// the test process.
    /// </summary>
    private int _quits;

    public GamesServiceTests() : base(offlineSharedLogic: true, deadBackend: false)
    {
        _service = new LocalGamesService(_cloud.Path, () => TestGamesServiceKey);
        GooglePlayLogin.ServiceFactory = () => _service;
        GooglePlayLogin.Quit = () => _quits++;
        new PlayerName();
        _engine = StartEngine();
        // SendInit is repeated until it returns a request; the non-zero session id awaited next
        // shows that the exchange has been answered.
        Assert.True(Until(() => SendInit() != null && true));
        Assert.True(Until(() => Queue.SessionId != 0));
    }

    /// <summary>
    /// The login is forgotten before the base tears the world down, and the cloud folder goes last
    /// because the service works on its files until then.
    /// </summary>
    public override void Dispose()
    {
        GooglePlayLogin.Forget();
        base.Dispose();
        _cloud.Dispose();
    }

    /// <summary>
    /// Writes to the engine's money module only, not to PlayerPrefs or the backend. That is why
    /// tests can still read 0 from either of them after setting 300 here.
    /// </summary>
    private int DeviceExp
    {
        set => _engine.GetModule<MoneyModule>()!.SetAmount(CurrencyType.EXPIRIENCE, value);
    }

    /// <summary>
    /// Finds a box by its localised caption and ignores inactive ones, so null means that no such
    /// question is on screen at this moment.
    /// </summary>
    private GenericMessageBoxScreen? Box(string captionKey) =>
        Boxes.FirstOrDefault(b => b.GameObject.ActiveInHierarchy && b.Caption == Velkars.Menu.MenuTexts.Get(captionKey));

    /// <summary>
    /// Returns as soon as the service is authenticated. Binding at the backend and reading the
    /// cloud come later, so callers have to wait for those themselves.
    /// </summary>
    private GooglePlayLogin SignIn()
    {
        var login = GooglePlayLogin.Ensure();
        login.Init();
        Assert.True(Until(() => _service.IsAuthenticated));
        return login;
    }

    /// <summary>
    /// The soft currency of 7777 is a marker: finding it in PlayerPrefs later shows that the whole
    /// save was taken over, not just the experience.
    /// </summary>
    private static byte[] Save(int exp) =>
        Serializer.Serialize(new PlayerPrefsData { Ints = new() { [GooglePlayLogin.ExpKey] = exp, ["Currency.SOFT"] = 7777 } });

    private bool CloudRead => Infos.Any(i => i.Contains("GooglePlayLogin: LoadCloudData"));

    [Fact]
    public void A_new_account_is_bound_to_the_player_by_a_signed_token_and_the_cloud_is_read_once()
    {
        SignIn();
        Assert.True(Until(() => Backend.Service.AccountOwner(_service.UserId!) == Queue.PlayerId));
        Assert.True(Until(() => CloudRead));
        Assert.True(Until(() => Infos.Any(i => i.Contains("GooglePlayLogin: the cloud holds no saved game yet"))));
        Assert.DoesNotContain(Errors, e => e.Contains("GooglePlayLogin"));
        // Checked after the "no saved game yet" line has been awaited, so the read has finished by
        // now and a second one logged up to this point would fail the test.
        Assert.Single(Infos, i => i.Contains("GooglePlayLogin: LoadCloudData"));
        Assert.Null(Box("SaveConflictCaption"));
        Assert.DoesNotContain("MyDebugId", _service.UserId!);
        Assert.Contains(Infos, i => i.StartsWith("Analytics: Google_Login", StringComparison.Ordinal));
    }

    [Fact]
    public void The_account_id_follows_the_accounts_secret_so_an_edited_account_file_names_no_other_account()
    {
        SignIn();
        string id = _service.UserId!;
        string path = Path.Combine(_cloud.Path, LocalGamesService.AccountFile);
        var file = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(path));
        Assert.Equal(id, (string?)file["Id"]);
        // Only the id is changed and the rest of the account file stays. A new service on the same
        // folder must still arrive at the first id, both in UserId and inside the signed token.
        file["Id"] = "gvictim0000000000000";
        File.WriteAllText(path, file.ToString());

        var again = new LocalGamesService(_cloud.Path, () => TestGamesServiceKey);
        bool? signedIn = null;
        // The result is asserted on the next line without waiting, so this relies on Authenticate
        // calling back before it returns; otherwise signedIn would still be null and the assertion
        // would fail.
        again.Authenticate((ok, _) => signedIn = ok);
        Assert.True(signedIn);
        Assert.Equal(id, again.UserId);
        Assert.True(GamesServiceToken.TryRead(again.AccountToken()!, TestGamesServiceKey, DateTime.UtcNow, out string account, out _));
        Assert.Equal(id, account);
    }

    [Fact]
    public void The_signed_in_players_picture_goes_into_the_battle_scores_and_signing_out_takes_it_away()
    {
        Directory.CreateDirectory(_cloud.Path);
        // The account file has to be in place before sign-in, since the picture address is taken
        // from it.
        File.WriteAllText(Path.Combine(_cloud.Path, LocalGamesService.AccountFile), """{"Id":"g1234","Name":"Ace","Picture":"http://127.0.0.1/ace.png"}""");
        var login = SignIn();
        Assert.Equal("http://127.0.0.1/ace.png", VehShip.AvatarUrl());
        var table = VehShip.InitialProperties(0, VehShip.AvatarUrl(), 1, 0, false, false);
        Assert.Equal("http://127.0.0.1/ace.png", table[CustomProperties.PLAYER_AVATAR_URL.Key()]);
        login.OnDisconnectButtonTrigered();
        Assert.Null(VehShip.AvatarUrl());
    }

    /// <summary>Binds the account to a first player, then makes the device a second, new player.</summary>
    private Guid BindToAnotherPlayer()
    {
        var first = SignIn();
        Assert.True(Until(() => Backend.Service.AccountOwner(_service.UserId!) == Queue.PlayerId));
        Guid owner = Queue.PlayerId;
        EngineObject.DestroyImmediate(first.GameObject);
        _service.SignOut();
        // With an empty id the next init registers a new player. The wait below tests for both
        // "not the owner" and "not empty", because the id stays empty until the answer arrives.
        Queue.PlayerId = Guid.Empty;
        foreach (var pending in Queue.SyncLane)
            Queue.CancelRequest(pending);   // the first player's batches
        Assert.NotNull(SendInit(async: true));
        Assert.True(Until(() => Queue.PlayerId != owner && Queue.PlayerId != Guid.Empty));
        // Clears what the first sign-in logged, so that later waits on log lines such as CloudRead
        // are met only by the second one.
        Logged.Clear();
        return owner;
    }

    [Fact]
    public void A_progress_bound_to_another_player_with_other_experience_asks_and_keeping_the_device_rebinds()
    {
        Guid owner = BindToAnotherPlayer();
        DeviceExp = 500;   // the bound profile is new: 0
        SignIn();
        Assert.True(Until(() => Box("SaveConflictCaption") != null));
        Assert.Contains("500", Box("SaveConflictCaption")!.Description);
        // While the question is open the account still belongs to the first player; only the
        // answer moves it.
        Assert.Equal(owner, Backend.Service.AccountOwner(_service.UserId!));
        Box("SaveConflictCaption")!.OnPressA();   // this device
        Assert.True(Until(() => Backend.Service.AccountOwner(_service.UserId!) == Queue.PlayerId));
        Assert.True(Until(() => CloudRead));
        Assert.Equal(0, _quits);
    }

    [Fact]
    public void Taking_the_bound_progress_switches_the_player_and_asks_for_a_restart()
    {
        Guid owner = BindToAnotherPlayer();
        DeviceExp = 500;
        SignIn();
        Assert.True(Until(() => Box("SaveConflictCaption") != null));
        Box("SaveConflictCaption")!.OnPressB();
        // Asserted without Until: the player id has already switched when OnPressB returns. The
        // device's former progress goes to the backup file, and quitting waits for the second box.
        Assert.Equal(owner, Queue.PlayerId);
        Assert.True(File.Exists(Path.Combine(Data.Path, GooglePlayLogin.BackupFileName)));
        Assert.NotNull(Box("SaveConflictRestart"));
        Box("SaveConflictRestart")!.OnPressA();
        Assert.Equal(1, _quits);
    }

    [Fact]
    public void A_bound_progress_with_equal_experience_is_rebound_without_a_question()
    {
        // Experience is not set here, so device and bound profile both stand at 0 and the equal
        // case applies.
        BindToAnotherPlayer();
        SignIn();
        Assert.True(Until(() => Infos.Any(i => i.Contains("ignore progress with absolutely the same experience"))));
        Assert.True(Until(() => Backend.Service.AccountOwner(_service.UserId!) == Queue.PlayerId));
        Assert.True(Until(() => CloudRead));
        Assert.Null(Box("SaveConflictCaption"));
    }

    [Fact]
    public void A_cloud_progress_with_more_experience_is_offered_and_kept_on_the_device_when_the_backend_cannot_account_for_it()
    {
        DeviceExp = 300;
        // The save must be in the cloud before sign-in, which reads it. With 300 on the device and
        // 900 in the cloud, the cloud is ahead and the question appears.
        _service.WriteSavedGame(GooglePlayLogin.AutosaveFilename, Save(900));
        SignIn();
        Assert.True(Until(() => Box("SaveConflictCaption") != null));
        Assert.Contains("900", Box("SaveConflictCaption")!.Description);
        Box("SaveConflictCaption")!.OnPressB();   // the cloud
        Assert.Equal(900, PlayerPrefs.GetInt(GooglePlayLogin.ExpKey));
        Assert.Equal(7777, PlayerPrefs.GetInt("Currency.SOFT"));
        Assert.True(File.Exists(Path.Combine(Data.Path, GooglePlayLogin.BackupFileName)));
        Assert.True(Processor.BlockedUntilGameRestart);
        // A cloud save is the device's word only: the backend keeps its copy and the player is told; the device's
        // stored profile is the cloud's, so the next start plays it on the device.
        string refused = Velkars.Menu.MenuTexts.Get(Velkars.Sync.Profile.TaskInitUserProfile.ReplaceRefusedKey);
        Assert.True(Until(() => Boxes.Any(b => b.GameObject.ActiveInHierarchy && b.Description == refused)));
        var stored = Serializer.Deserialize<UserProfile>(Backend.Service.ProfileOf(Queue.PlayerId)!)!;
        // The backend's profile still holds 0, as neither the 300 set on the device nor the 900
        // from the cloud was accepted there. Loading the bytes into a fresh SharedLogicCore reads
        // the experience as the game would.
        Assert.Equal(0, new SharedLogicCore(stored, Defs).GetModule<MoneyModule>()!.Exp);
        var device = Serializer.Deserialize<UserProfile>(Root.Resolve<Velkars.Sync.Storage.IStorage>()!.UserProfile!)!;
        Assert.Equal(900, new SharedLogicCore(device, Defs).GetModule<MoneyModule>()!.Exp);
        Boxes.First(b => b.GameObject.ActiveInHierarchy && b.Description == refused).OnPressA();
        // The restart box is awaited only after the refusal has been dismissed; by then the queue
        // is frozen, so the replaced progress is not synchronised before the restart.
        Assert.True(Until(() => Box("SaveConflictRestart") != null));
        Assert.True(Queue.IsFrozen);
        Box("SaveConflictRestart")!.OnPressA();
        Assert.Equal(1, _quits);
    }

    /// <summary>
    /// The cases sit around the device's 300: equal and lower stay silent, and 301 is the smallest
    /// value that asks.
    /// </summary>
    public static TheoryData<string, int, bool> CloudCases => new()
    {
        { "cloud equal to the device", 300, false },
        { "cloud below the device", 100, false },
        { "cloud above the device", 301, true },
    };

    [Theory]
    [MemberData(nameof(CloudCases))]
    public void Only_more_experience_in_the_cloud_asks(string name, int cloudExp, bool asks)
    {
        DeviceExp = 300;
        var login = GooglePlayLogin.Ensure();
        login.OnCloudDataBytesLoaded(Save(cloudExp));
        Assert.True(asks == (Box("SaveConflictCaption") != null), name);
        // Even when the question is shown, the cloud's values are not written to PlayerPrefs until
        // it is answered.
        Assert.Equal(0, PlayerPrefs.GetInt(GooglePlayLogin.ExpKey));
    }

    [Fact]
    public void An_undecodable_or_keyless_cloud_save_is_logged_and_changes_nothing()
    {
        DeviceExp = 300;
        var login = GooglePlayLogin.Ensure();
        login.OnCloudDataBytesLoaded([0xC1, 0x02, 0x03]);
        Assert.Contains(Errors, e => e.Contains("GooglePlayLogin: Can't process OnCloudDataBytesLoaded() : "));
        login.OnCloudDataBytesLoaded(null);
        Assert.Contains(Errors, e => e.Contains("cloud returned null instead of save bytes"));
        login.OnCloudDataBytesLoaded([]);
        Assert.Contains(Errors, e => e.Contains("cloud returned 0 bytes instead of save"));
        // This save decodes but has no experience entry, so it counts as 0 against the device's
        // 300 and raises no question.
        login.OnCloudDataBytesLoaded(Serializer.Serialize(new PlayerPrefsData()));   // no experience key: 0
        Assert.Null(Box("SaveConflictCaption"));
        Assert.False(Processor.BlockedUntilGameRestart);
        Assert.Equal(300, _engine.GetModule<MoneyModule>()!.Exp);
    }

    [Fact]
    public void Of_two_cloud_versions_the_one_with_more_experience_is_chosen_and_the_base_on_equality()
    {
        var login = GooglePlayLogin.Ensure();
        var a = new SavedGameMetadata("x", "a", DateTime.UtcNow);
        var b = new SavedGameMetadata("x", "b", DateTime.UtcNow);
        // The larger save is tried in both positions, so the choice follows experience and not
        // argument order; at 20 against 20 the first argument wins. Undecodable bytes on one side
        // give null and a logged error, even though the other side is readable.
        Assert.Same(b, login.ConflictCallback(a, Save(10), b, Save(20)));
        Assert.Same(a, login.ConflictCallback(a, Save(20), b, Save(10)));
        Assert.Same(a, login.ConflictCallback(a, Save(20), b, Save(20)));
        Assert.Null(login.ConflictCallback(a, [0xC1], b, Save(20)));
        Assert.Contains(Errors, e => e.Contains("something went wrong in ConflictCallback"));
    }

    [Fact]
    public void A_failed_sign_in_says_so_and_is_not_retried_at_the_next_start()
    {
        _service.FailSignIn = "no network";
        var login = GooglePlayLogin.Ensure();
        login.Init();
        Assert.True(Until(() => Box("WARNING") != null));
        // The stored flag is what makes the second Init below do nothing, although the service
        // would accept a sign-in by then.
        Assert.Equal(1, PlayerPrefs.GetInt(GooglePlayLogin.SocialDisabled));
        Assert.Contains(Infos, i => i.Contains("GooglePlaySave: Can't login: no network"));
        _service.FailSignIn = null;
        Logged.Clear();
        login.Init();
        // Something that must not happen cannot be awaited, so a few frames are run before
        // checking. The settings button then signs in despite the flag, and signing out by hand
        // leaves it at 1.
        Host.Frames(3);
        Assert.False(_service.IsAuthenticated);
        login.OnConnectButtonTrigered();   // the settings button
        Assert.True(Until(() => _service.IsAuthenticated));
        login.OnDisconnectButtonTrigered();
        Assert.False(_service.IsAuthenticated);
        Assert.Equal(1, PlayerPrefs.GetInt(GooglePlayLogin.SocialDisabled));
    }
}
