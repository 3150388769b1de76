using Velkars.Engine.Core;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Network;

namespace Velkars.Progression;

/// <summary>The three ranking lists of the league service.</summary>
public enum RanksType
{
    Global = 0,
    Division = 1,
    League = 2,
}

/// <summary>
/// The client of the backend's league service: registers the player for the current season and fetches the
/// player's division, the top of the player's league and the global top. It keeps the latest answer of each kind
/// (a later answer replaces the list wholesale) and raises one event per kind. Every call rides the request
/// queue's asynchronous lane, so retries, failures and the offline refusal are the queue's; callers decide when
/// to register and refresh. Main thread only.
/// </summary>
public class LeaguesClient
{
    public const string RegisterMethod = "LeagueRegisterRequest";
    public const string DivisionRanksMethod = "LeagueDivisionRanksRequest";
    public const string LeagueTopMethod = "LeagueTopRequest";
    public const string GlobalTopMethod = "LeagueGlobalTopRequest";
    public const int DefaultTopAmount = 500;

    private static readonly BinaryMessagePackSerializer Answers = new();

    [Dependency] private RequestQueue? _requestQueue = null;
    [Dependency] private SettingsModuleBase? _settingsModule = null;

    private readonly int _topAmountGlobal;
    private readonly int _topAmountDivision;
    private readonly Dictionary<RanksType, Action<LeagueTopResponse>> _ranksProcessors;

    public LeaguesClient()
    {
        ContainerHolder.Container.BuildUp(this);
        _topAmountGlobal = _settingsModule?.GetValue("LeaguesTopGlobalAmount", DefaultTopAmount) ?? DefaultTopAmount;
        _topAmountDivision = _settingsModule?.GetValue("LeaguesTopDivisionAmount", DefaultTopAmount) ?? DefaultTopAmount;
        _ranksProcessors = new Dictionary<RanksType, Action<LeagueTopResponse>>
        {
            [RanksType.Division] = r => { DivisionRank = r.PlayerRank; DivisionRanks = r.Ranks; Handlers.Raise(DivisionRanksUpdated, Report); },
            [RanksType.Global] = r => { GlobalRank = r.PlayerRank; GlobalRanks = r.Ranks; Handlers.Raise(GlobalRanksUpdated, Report); },
            [RanksType.League] = r => { LeagueRank = r.PlayerRank; LeagueRanks = r.Ranks; Handlers.Raise(LeagueRanksUpdated, Report); },
        };
    }

    public int TopAmountGlobal => _topAmountGlobal;
    public int TopAmountDivision => _topAmountDivision;

    public int GlobalRank { get; private set; }
    public int LeagueRank { get; private set; }
    public int DivisionRank { get; private set; }
    public LeaguePlayerInfo[]? GlobalRanks { get; private set; }
    public LeaguePlayerInfo[]? LeagueRanks { get; private set; }
    public LeaguePlayerInfo[]? DivisionRanks { get; private set; }

    public Guid PlayerId { get; private set; }
    public string PlayerName { get; private set; } = "";
    public string FacebookId { get; private set; } = "";
    public int CurrentSeason { get; private set; }
    public DateTime SeasonStart { get; private set; }
    public DateTime SeasonEnd { get; private set; }

    /// <summary>The player's own entry from the last registration answer.</summary>
    public LeaguePlayerInfo? leaguePlayerInfo { get; private set; }

    public event Action GlobalRanksUpdated = () => { };
    public event Action LeagueRanksUpdated = () => { };
    public event Action DivisionRanksUpdated = () => { };
    public event Action<LeaguePlayerInfo> PlayerInfoUpdated = _ => { };

    /// <summary>True once <see cref="Login"/> ran, before any answer.</summary>
    public bool IsInitialized() => PlayerId != Guid.Empty;

    /// <summary>Forgets the ranks and the lists and tells the three list listeners.</summary>
    public void Clean()
    {
        GlobalRank = LeagueRank = DivisionRank = 0;
        GlobalRanks = LeagueRanks = DivisionRanks = null;
        Handlers.Raise(GlobalRanksUpdated, Report);
        Handlers.Raise(LeagueRanksUpdated, Report);
        Handlers.Raise(DivisionRanksUpdated, Report);
    }

    /// <summary>Registers the player for the current season.</summary>
    public void Login(Guid playerId, string? name, string? facebookId, bool shouldClean)
    {
        if (shouldClean)
            Clean();
        PlayerId = playerId;
        FacebookId = facebookId ?? "";
        PlayerName = name ?? "";
        var header = new Request { LeagueRegister = new LeagueRegisterRequest { PlayerId = PlayerId, Name = PlayerName, FacebookId = FacebookId } };
        _requestQueue?.SendRequest(RegisterMethod, header, OnRegistered, async: true);
    }

    /// <summary>Asks for the three lists: the division, then the league top, then the global top.</summary>
    public void Update()
    {
        UpdateDivisionRanks();
        UpdateLeagueRanks();
        UpdateGlobalRanks();
    }

    public void UpdateDivisionRanks() =>
        Send(DivisionRanksMethod, new Request { LeagueDivisionRanks = new LeagueDivisionRanksRequest { PlayerId = PlayerId } }, RanksType.Division);

    public void UpdateLeagueRanks() =>
        Send(LeagueTopMethod, new Request { LeagueTop = new LeagueTopRequest { PlayerId = PlayerId, Amount = _topAmountDivision } }, RanksType.League);

    public void UpdateGlobalRanks() =>
        Send(GlobalTopMethod, new Request { LeagueGlobalTop = new LeagueGlobalTopRequest { PlayerId = PlayerId, Amount = _topAmountGlobal } }, RanksType.Global);

    private void Send(string method, Request header, RanksType kind) =>
        _requestQueue?.SendRequest(method, header, (_, data) => OnRanks(method, kind, data), async: true);

    private void OnRegistered(Response response, DataCollection data)
    {
        LeagueRegisterResponse? answer = Decode<LeagueRegisterResponse>(RegisterMethod, data);
        if (answer == null)
            return;
        CurrentSeason = answer.CurrentSeason;
        SeasonStart = answer.SeasonStart;
        SeasonEnd = answer.SeasonEnd;
        leaguePlayerInfo = answer.PlayerInfo;
        if (answer.PlayerInfo != null)
            Handlers.Raise(PlayerInfoUpdated, answer.PlayerInfo, Report);
    }

    private void OnRanks(string method, RanksType kind, DataCollection data)
    {
        LeagueTopResponse? answer = Decode<LeagueTopResponse>(method, data);
        if (answer != null)
            _ranksProcessors[kind](answer);
    }

    /// <summary>The answer's record, or null (logged) when the answer carries none or an unreadable one; the lists stay as they were.</summary>
    private static T? Decode<T>(string method, DataCollection? data) where T : class
    {
        if (data?.Data is not { Length: > 0 } bytes)
        {
            Log.Error("LeaguesClient: the answer to " + method + " carries no data");
            return null;
        }
        try
        {
            return Answers.Deserialize<T>(bytes);
        }
        catch (Exception e) when (e is RecordSerializationException or FormatException or InvalidOperationException)
        {
            Log.Error("LeaguesClient: the answer to " + method + " cannot be read: " + e.Message);
            return null;
        }
    }

    private static void Report(Exception e) => Log.Error("LeaguesClient: a listener failed: " + e);
}
