using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Shared.Tests.SharedLogic.Modules;

/// <summary>
/// The game's engine in production (binary) mode over the built-in definitions (or an edited copy), with the
/// command processor's order of work: each command, then the module events.
/// </summary>
public sealed class Game
{
    public static readonly ISerializer Binary = new BinaryMessagePackSerializer();
    public static readonly Guid PlayerGuid = new("00112233-4455-6677-8899-aabbccddeeff");
    /// <summary>A fixed start time for commands.</summary>
    public static readonly DateTime T0 = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public Game(Definitions? defs = null, UserProfile? profile = null)
    {
        Defs = defs ?? BuiltInDefinitions.Load();
        Engine = new SharedLogicCore(profile ?? new VelkarsDefaultStateFactory().MakeDefaultState(PlayerGuid), Defs, Binary);
        Now = T0;
    }

    public Definitions Defs { get; }
    public SharedLogicCore Engine { get; }
    /// <summary>The timestamp of the next command.</summary>
    public DateTime Now { get; set; }
    /// <summary>Every command run, as the command log holds it.</summary>
    public List<Command> Log { get; } = new();

    /// <summary>The profile without the parts every command moves (serial number, latest time): the module states.</summary>
    public byte[] ModuleStates
    {
        get
        {
            var profile = Binary.Deserialize<UserProfile>(Engine.SerializedState);
            profile.CommandSerialNumber = 0;
            profile.LatestTime = 0;
            return Binary.Serialize(profile);
        }
    }

    public T M<T>() where T : class => Engine.GetModule<T>()!;
    public MoneyModule Money => M<MoneyModule>();
    public PropertyModule Property => M<PropertyModule>();

    public static Command MakeCommand<TRecord>(TRecord record, int serial, DateTime time) => new()
    {
        Timestamp = time.Ticks,
        SerialNumber = serial,
        SerializedCommandData = Binary.Serialize(new CommandContainer
        {
            CommandId = CommandCode.CodeByName(typeof(TRecord).Name),
            CommandData = Binary.Serialize(record),
        }),
    };

    /// <summary>Runs one command at <see cref="Now"/> and delivers the events.</summary>
    public T Run<T, TRecord>(TRecord record)
    {
        var command = MakeCommand(record, Engine.CommandSerialNumber + 1, Now);
        Log.Add(command);
        var result = Engine.Process<T>(command);
        Engine.OnExecuteScheduled?.Invoke();
        return result;
    }

    public void Run<TRecord>(TRecord record) => Run<object, TRecord>(record);

    /// <summary>Gives the rows a defs copy needs and rebuilds its lookups.</summary>
    public static Definitions EditedDefs(Action<Definitions> edit)
    {
        var defs = BuiltInDefinitions.Load();
        edit(defs);
        defs.OnAfterDeserialize();
        return defs;
    }

    public byte[] StateOf<T>() where T : class => ((ISharedLogicModule)M<T>()).SerializedState;
}

/// <summary>Collects event deliveries as text lines, in delivery order.</summary>
public sealed class EventLog
{
    public List<string> Lines { get; } = new();
    public void Add(string line) => Lines.Add(line);

    public void Watch(Game g)
    {
        var money = g.Money;
        money.OnSoftChanged.Subscribe(() => Add("SoftChanged"));
        money.OnHardChanged.Subscribe(() => Add("HardChanged"));
        money.OnOutOfMoney.Subscribe((c, p) => Add("OutOfMoney " + c + " " + p));
        money.OnCurrencyChanged.Subscribe((c, v) => Add("CurrencyChanged " + c + " " + v));
        g.Property.OnBuyProperty.Subscribe(id => Add("BuyProperty " + id));
        g.M<SubscribePremiumModule>().OnPremiumActivated.Subscribe(t => Add("PremiumActivated " + t));
    }
}
