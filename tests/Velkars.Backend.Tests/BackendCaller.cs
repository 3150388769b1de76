using Velkars.Shared.App.Config;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.Records.Commands;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;

namespace Velkars.Backend.Tests;

/// <summary>A minimal client of the stand-in over real HTTP: signs envelopes, runs commands on its own engine.</summary>
public sealed class BackendCaller : IDisposable
{
    public const string TestKey = "00112233445566778899aabbccddeeff";
    public static readonly ISerializer Binary = new BinaryMessagePackSerializer();
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <param name="copterEdition">The stand-in serves the helicopter edition's design data.</param>
    /// <param name="copterClient">The caller's own engine runs the helicopter edition's design data (default: as the stand-in).</param>
    public BackendCaller(bool isDebug = true, string key = TestKey, string? dataFolder = null, bool copterEdition = false, bool? copterClient = null)
    {
        _copterClient = copterClient ?? copterEdition;
        Config = new Config { AuthKey = key, SharedConfig = new SharedConfig { SharedLogicCrc = 0xABCD1234 } };
        _isDebug = isDebug;
        _dataFolder = dataFolder;
        _copter = copterEdition;
        Server = BackendServer.Start(Config, 0, isDebug, dataFolder: dataFolder, copterEdition: copterEdition);
    }

    private readonly bool _copter, _copterClient;

    private readonly bool _isDebug;
    private readonly string? _dataFolder;

    /// <summary>Stops the stand-in and starts a new one on the same data folder; this caller keeps its player, session and engine.</summary>
    public void Restart()
    {
        Server.Dispose();
        Server = BackendServer.Start(Config, 0, _isDebug, dataFolder: _dataFolder, copterEdition: _copter);
    }

    public Config Config { get; }
    public BackendServer Server { get; private set; }
    public Guid PlayerId { get; private set; }
    public long SessionId { get; set; }
    public SharedLogicCore? Engine { get; private set; }
    public int LogicVersion { get; set; } = unchecked((int)0xABCD1234u);

    public Request Header() => new()
    {
        UserId = GuidBytes.ToBytes(PlayerId),
        SessionId = SessionId,
        SharedLogicVersion = LogicVersion,
        NetworkId = NetworkType.UNDEFINED_NETWORK,
    };

    /// <summary>This caller's device credential (random, as a device makes it).</summary>
    public byte[] Credential { get; set; } = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);

    public Request InitHeader()
    {
        Request header = Header();
        header.InitRequest = new InitRequest { Credential = Credential };
        return header;
    }

    /// <summary>The signed body of a call, as the game posts it.</summary>
    public byte[] Signed(Request header, byte[]? data = null, byte[]? state = null, byte[]? key = null) =>
        new MessageCoder(key ?? Config.AuthKeyBytes()).AddSignature(
            Binary.Serialize(new DataCollection { Request = Binary.Serialize(header), Data = data, State = state }));

    /// <summary>The answer header of a body <see cref="BackendService.Handle"/> returned.</summary>
    public static Response ResponseOf(byte[] answer) =>
        Binary.Deserialize<Response>(Binary.Deserialize<DataCollection>(answer).Response!);

    public async Task<(Response Response, DataCollection Body)> Call(string method, Request header, byte[]? data = null,
        byte[]? state = null, byte[]? key = null)
    {
        byte[] body = Signed(header, data, state, key);
        using var answer = await Http.PostAsync(Server.Url + "/" + method, new ByteArrayContent(body));
        Assert.Equal(200, (int)answer.StatusCode);
        var collection = Binary.Deserialize<DataCollection>(await answer.Content.ReadAsByteArrayAsync());
        return (Binary.Deserialize<Response>(collection.Response!), collection);
    }

    /// <summary>Signs in as a new player and builds the local engine over the profile the stand-in sent.</summary>
    public async Task<Response> Init()
    {
        var (response, body) = await Call(BackendService.InitMethod, InitHeader());
        PlayerId = GuidBytes.FromBytes(response.PlayerId);
        SessionId = response.SessionId;
        _profile = body.Data!;
        Engine = new SharedLogicCore(Binary.Deserialize<UserProfile>(body.Data!), BuiltInDefinitions.Load(_copterClient), Binary);
        return response;
    }

    /// <summary>The local engine's profile as it was received or last replaced.</summary>
    public byte[] ProfileBytes() => _profile;

    private byte[] _profile = [];

    /// <summary>League points as a battle earns them: a kill reward, then its points (at most 100 a kill), until all are scored.</summary>
    public List<Command> Scored(long points)
    {
        var commands = new List<Command>();
        for (long left = points; left > 0; left -= 100)
        {
            commands.Add(Run(new RewardModule_GiveRewardByID { rewardID = "Kill" }));
            commands.Add(Run(new LeaguesModule_ScoreSL { score = Math.Min(100, left) }));
        }
        return commands;
    }

    public Command Run<TRecord>(TRecord record, DateTime? at = null) where TRecord : class
    {
        var command = new Command
        {
            Timestamp = (at ?? Server.Knobs.ServerTime().ToUniversalTime()).Ticks,
            SerialNumber = Engine!.CommandSerialNumber + 1,
            SerializedCommandData = Binary.Serialize(new CommandContainer
            {
                CommandId = CommandCode.CodeByName(typeof(TRecord).Name),
                CommandData = Binary.Serialize(record),
            }),
        };
        Engine.Process<object>(command);
        Engine.OnExecuteScheduled?.Invoke();
        return command;
    }

    public Task<(Response Response, DataCollection Body)> SendBatch(IList<Command> commands, int? hash = null, int? count = null)
    {
        Request header = Header();
        header.ProcessCommandsBatchRequest = new ProcessCommandsBatchRequest
        {
            hashCode = hash ?? Engine!.GetStateControlHash(),
            CommandCount = count ?? commands.Count,
            IsEditor = true,
        };
        var batch = new CommandBatch { commandsList = commands.ToList() };
        return Call(BackendService.BatchMethod, header, Binary.Serialize(batch), Engine!.SerializedState);
    }

    /// <summary>Calls "AdvertStart" (placement) or "AdvertFinish" (token) as the game's advert service does.</summary>
    public async Task<(Response Response, AdvertViewResponse? View)> Advert(string method, string? placement = null, string? token = null)
    {
        Request header = Header();
        header.GameSpecificRequest = Binary.Serialize(new AdvertViewRequest { Placement = placement, Token = token });
        var (response, body) = await Call(method, header);
        return (response, body.Data == null ? null : Binary.Deserialize<AdvertViewResponse>(body.Data));
    }

    /// <summary>An advert served and watched to its end (the stand-in's minimum view time is set to none).</summary>
    public async Task WatchAdvert()
    {
        Server.Service.MinimumAdvertSeconds = 0;
        var (served, view) = await Advert(BackendService.AdvertStartMethod, placement: "test");
        if (served.ResponseCode != ResponseCode.OK)
            throw new InvalidOperationException("AdvertStart: " + served.ResponseCode + " " + served.ServerStackTrace);
        var (finished, _) = await Advert(BackendService.AdvertFinishMethod, token: view!.Token);
        if (finished.ResponseCode != ResponseCode.OK)
            throw new InvalidOperationException("AdvertFinish: " + finished.ResponseCode + " " + finished.ServerStackTrace);
    }

    public void Dispose() => Server.Dispose();
}
