using System.Text;
using Newtonsoft.Json;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Maths;

namespace Velkars.Shared.Tests.SharedLogic;

// A small engine for the engine tests: its own definitions type, so its module set and tables are its own,
// and modules that record what happens to them in the journal of their definitions object.

public sealed class FixtureRow
{
    public string Id = "";
    public int Weight;
}

public sealed class FixtureDefs
{
    [GooglePageRef("Rows")] public List<FixtureRow> Rows = new() { new FixtureRow { Id = "a", Weight = 1 } };
    [GooglePageRef("RowsOther")] public List<FixtureRow> OtherRows = new() { new FixtureRow { Id = "b", Weight = 2 } };
    public List<string> Journal = new();
}

public sealed class CounterState
{
    public int Value;
    public List<string> Notes = new();
}

public sealed class TrackState
{
    public int Claimed;
}

/// <summary>Depends on Beta (which depends back on it) and on the random module.</summary>
public sealed class AlphaModule : SharedLogicModule<CounterState>
{
    [Dependency] private BetaModule _beta = null!;
    [Dependency] private RandomModule _random = null!;
    [Dependency] private List<FixtureRow> _rows = null!;
    [Dependency("RowsOther")] private List<FixtureRow> _otherRows = null!;

    public AlphaModule()
    {
        Journal().Add("created Alpha");
        OnChanged = new ScheduledAction<int, string>(ScheduledActionCaller);
    }

    public ScheduledAction<int, string> OnChanged { get; }
    public BetaModule? Beta => _beta;
    public List<FixtureRow>? Rows => _rows;
    public List<FixtureRow>? OtherRows => _otherRows;

    private List<string> Journal() => Container.Resolve<List<string>>()!;

    public override void MakeDefaultState()
    {
        Journal().Add("default Alpha");
        base.MakeDefaultState();
    }

    [SharedCommand]
    internal int Add(int amount, string note)
    {
        State.Value += amount;
        State.Notes.Add(note);
        OnChanged.Schedule(State.Value, note);
        _beta.Touch();
        return State.Value;
    }

    [SharedCommand]
    internal int Draw(int max)
    {
        var value = _random.RandomInt(max);
        State.Value += value;
        return value;
    }

    [SharedCommand]
    internal void Fail(string message)
    {
        State.Value = -1;
        throw new InvalidOperationException(message);
    }

    [SharedCommand]
    internal void Refuse(string message)
    {
        State.Value = -2;
        throw new ResponseException(ResponseCode.SERVER_EXCEPTION, message);
    }

    [SharedCommand]
    internal bool IsBig(int limit) => State.Value > limit;

    [SharedCommand]
    internal int? Maybe(bool give) => give ? State.Value : null;

    [SharedCommand]
    internal void Nothing() { }

    /// <summary>Public, so never reachable as a command even though a record names it.</summary>
    public int Peek() => State.Value;
}

public sealed class BetaModule : SharedLogicModule<CounterState>
{
    [Dependency] private AlphaModule _alpha = null!;

    public BetaModule()
    {
        Container.Resolve<List<string>>()!.Add("created Beta");
        OnTouched = new ScheduledAction(ScheduledActionCaller);
    }

    public ScheduledAction OnTouched { get; }
    public AlphaModule? Alpha => _alpha;

    public override void MakeDefaultState()
    {
        Container.Resolve<List<string>>()!.Add("default Beta");
        base.MakeDefaultState();
    }

    public void Touch()
    {
        State.Value++;
        OnTouched.Schedule();
    }
}

/// <summary>A base module whose commands reach the derived module that takes its place.</summary>
public class ShopModule : SharedLogicModule<CounterState>
{
    [SharedCommand]
    internal virtual void Claim(string sku) => State.Notes.Add("base " + sku);
}

public sealed class GameShopModule : ShopModule
{
    internal override void Claim(string sku) => State.Notes.Add("game " + sku);

    [SharedCommand]
    internal bool Reward(string sku)
    {
        State.Notes.Add("reward " + sku);
        return true;
    }
}

/// <summary>Its constructor fails after creating its event: it is still created, kept and built up.</summary>
public sealed class FaultyModule : SharedLogicModule<CounterState>
{
    [Dependency] private BetaModule _beta = null!;

    public FaultyModule()
    {
        OnSomething = new ScheduledAction(ScheduledActionCaller);
        throw new InvalidOperationException("constructor failure");
    }

    public ScheduledAction OnSomething { get; } = null!;
    public BetaModule? Beta => _beta;
}

/// <summary>One track of the composite; its event reaches the engine through the parent container.</summary>
public sealed class TrackModule : SharedLogicModule<TrackState>
{
    public TrackModule()
    {
        OnClaimed = new ScheduledAction<int>(ScheduledActionCaller);
    }

    public ScheduledAction<int> OnClaimed { get; }

    public void Claim()
    {
        State.Claimed++;
        OnClaimed.Schedule(State.Claimed);
    }
}

public sealed class TracksModule : CompositeModule<TrackModule>
{
    // Listed out of order on purpose: the sub-modules are kept in ordinal name order.
    public override string[] GetModuleNames() => ["DailyRewardsPremium", "DailyRewards"];

    [SharedCommand]
    internal void ClaimTrack(string moduleType) => Modules[moduleType].Claim();
}

/// <summary>Named like the game's module, so the game's own command record (binary) reaches it.</summary>
public sealed class UpgradesModule : SharedLogicModule<CounterState>
{
    [SharedCommand]
    internal bool BuyUpgrade(string itemId, int level)
    {
        State.Notes.Add(itemId + ":" + level);
        return level == 3;
    }
}

// Command records of the fixture (record type name = Module_Method, members = the method's parameters).
public sealed class AlphaModule_Add { public int amount; public string note = ""; }
public sealed class AlphaModule_Draw { public int max; }
public sealed class AlphaModule_Fail { public string message = ""; }
public sealed class AlphaModule_Refuse { public string message = ""; }
public sealed class AlphaModule_IsBig { public int limit; }
public sealed class AlphaModule_Maybe { public bool give; }
public sealed class AlphaModule_Nothing { }
public sealed class AlphaModule_Peek { }
public sealed class ShopModule_Claim { public string sku = ""; }
public sealed class GameShopModule_Reward { public string sku = ""; }
public sealed class TracksModule_ClaimTrack { public string moduleType = ""; }
public sealed class NotACommand { }

/// <summary>
/// The game's records (profile, containers, module states of the records layer) in binary MessagePack, the
/// fixture's own records and states as JSON: the generated formatter table serves only the game's records.
/// </summary>
public sealed class FixtureJson : ISerializer
{
    private static readonly JsonSerializerSettings Settings = new() { Culture = System.Globalization.CultureInfo.InvariantCulture };
    private static readonly BinaryMessagePackSerializer Binary = new();
    public static readonly FixtureJson Instance = new();

    private static bool IsGameRecord(Type type) => type.Assembly == typeof(UserProfile).Assembly;

    public byte[] Serialize<T>(T value) => IsGameRecord(typeof(T))
        ? Binary.Serialize(value)
        : Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(value, typeof(T), Settings));

    public T Deserialize<T>(byte[] bytes) => IsGameRecord(typeof(T))
        ? Binary.Deserialize<T>(bytes)
        : JsonConvert.DeserializeObject<T>(Encoding.UTF8.GetString(bytes), Settings)!;

    public object? Deserialize(Type type, byte[] bytes) => IsGameRecord(type)
        ? Binary.Deserialize(type, bytes)
        : JsonConvert.DeserializeObject(Encoding.UTF8.GetString(bytes), type, Settings);
}

public sealed class FixtureEngine : SharedLogicDefault<FixtureDefs>
{
    static FixtureEngine()
    {
        SharedLogicUtils<FixtureDefs>.UseModuleTypes(typeof(AlphaModule), typeof(BetaModule), typeof(ShopModule),
            typeof(GameShopModule), typeof(FaultyModule), typeof(TracksModule), typeof(RandomModule), typeof(UpgradesModule));
        SharedLogicUtils<FixtureDefs>.AddCommandTypes(typeof(AlphaModule_Add), typeof(AlphaModule_Draw),
            typeof(AlphaModule_Fail), typeof(AlphaModule_Refuse), typeof(AlphaModule_IsBig), typeof(AlphaModule_Maybe),
            typeof(AlphaModule_Nothing), typeof(AlphaModule_Peek), typeof(ShopModule_Claim), typeof(GameShopModule_Reward),
            typeof(TracksModule_ClaimTrack), typeof(NotACommand));
    }

    public FixtureEngine(UserProfile state, FixtureDefs defs) : base(state, defs, FixtureJson.Instance) { }

    public static readonly Guid PlayerGuid = new("00112233-4455-6677-8899-aabbccddeeff");

    public static UserProfile NewProfile() => new VelkarsDefaultStateFactory().MakeDefaultState(PlayerGuid);

    /// <summary>A command with the next serial number, as the command processor builds it.</summary>
    public Command Next<TRecord>(TRecord record, int? serial = null, long timestamp = 638_000_000_000_000_000) =>
        MakeCommand(Serializer, record, serial ?? CommandSerialNumber + 1, timestamp);

    public static Command MakeCommand<TRecord>(ISerializer serializer, TRecord record, int serial, long timestamp) => new()
    {
        Timestamp = timestamp,
        SerialNumber = serial,
        SerializedCommandData = serializer.Serialize(new CommandContainer
        {
            CommandId = CommandCode.CodeByName(typeof(TRecord).Name),
            CommandData = serializer.Serialize(record),
        }),
    };

    /// <summary>Executes like the command processor: the command, then the module events.</summary>
    public T Run<T>(Command command)
    {
        var result = Process<T>(command);
        OnExecuteScheduled?.Invoke();
        return result;
    }
}
