using System.Reflection;
using System.Text;
using Newtonsoft.Json;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.SharedLogic.Design;

namespace Velkars.Shared.SharedLogic.Engine;

/// <summary>
/// The deterministic command engine over one player profile and one definitions object. It creates every
/// module of <see cref="SerializableModules"/> in its private container, loads each module's state from the
/// profile or makes its default state, executes commands strictly in serial order and serialises the state
/// back into the same profile object. Time inside commands is the command's timestamp; the module map keeps
/// its insertion order, which is part of the hashed state.
/// </summary>
public class SharedLogicDefault<TDef> : ISharedLogic, IScheduledActionCaller where TDef : class
{
    private readonly Container _container;
    private readonly UserProfile _state;
    private (string Name, ISharedLogicModule Module)[] _modules = [];

    /// <summary>Builds the engine with the process-wide serializer of this moment.</summary>
    public SharedLogicDefault(UserProfile state, TDef defs) : this(state, defs, Records.Serializer.Implementation) { }

    /// <summary>Builds the engine with a serializer of its own (tools that replay profiles of another mode).</summary>
    public SharedLogicDefault(UserProfile state, TDef defs, ISerializer serializer)
    {
        _container = new Container();
        OnLogMessage = static message => SharedLog.Info(LogSource, message);
        _state = state ?? throw new ArgumentNullException(nameof(state));
        Defs = defs;
        Serializer = serializer ?? throw new ArgumentNullException(nameof(serializer));
        InitDependencyInjection(_state.ModulesDict, defs);
    }

    /// <summary>The source of the engine's lines on the shared log port.</summary>
    public const string LogSource = "SharedLogic";

    /// <summary>Receives every line passed to <see cref="Log"/>; starts as a writer to the shared log port (info).</summary>
    public Action<string> OnLogMessage { get; set; }

    public TDef Defs { get; set; }

    public ISerializer Serializer { get; set; }

    public Action? OnExecuteScheduled { get; set; }

    public DateTime CommandTimestamp { get; set; }

    public Container Container => _container;

    public IReadOnlyList<Type> SerializableModules => SharedLogicUtils<TDef>.SerializableModules;

    /// <summary>The names of stored module states no module knows, in the profile's order; empty for a sound profile.</summary>
    public IReadOnlyList<string> UnknownModuleStates { get; private set; } = [];

    public int CommandSerialNumber
    {
        get => _state.CommandSerialNumber;
        set => _state.CommandSerialNumber = value;
    }

    public uint SharedLogicVersion
    {
        get => _state.SharedLogicVersion;
        set => _state.SharedLogicVersion = value;
    }

    /// <summary>The profile's UserId (exactly 16 bytes) as a GUID; an argument error otherwise.</summary>
    public Guid PlayerId
    {
        get => new(_state.UserId ?? throw new ArgumentException("The profile has no player id"));
        set => _state.UserId = value.ToByteArray();
    }

    public virtual string PlayerName => string.Empty;

    /// <summary>The profile the engine was built over (the same object, not a copy).</summary>
    protected UserProfile Profile => _state;

    public void Log(string message) => OnLogMessage(message);

    public T? GetModule<T>() where T : class => _container.Resolve<T>();

    // ---- construction ----

    /// <summary>Registers the engine, the definitions fields and the module providers, then loads every state.</summary>
    protected virtual void InitDependencyInjection(IDictionary<string, byte[]>? datas, TDef definitions)
    {
        BeforeSharedLogicInitialization(datas, definitions);
        _container.RegisterInstance<ISharedLogic>(this);
        _container.RegisterInstance<IScheduledActionCaller>(this);

        if (definitions != null)
        {
            foreach (var field in typeof(TDef).GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                var value = field.GetValue(definitions);
                _container.RegisterTypeProviderWithInheritance(field.FieldType, new InstanceProviderNonGeneric(value));
                var page = field.GetCustomAttribute<GooglePageRefAttribute>();
                if (page != null)
                    _container.RegisterTypeProviderWithInheritance(field.FieldType, new InstanceProviderNonGeneric(value), page.PageName);
            }
        }

        var moduleTypes = SerializableModules;
        foreach (var type in moduleTypes)
            _container.RegisterTypeProviderWithInheritance(type, new ModuleProvider(type));

        var modules = new List<(string, ISharedLogicModule)>();
        foreach (var type in moduleTypes)
        {
            var module = _container.Resolve(type);
            if (module != null) modules.Add((type.Name, (ISharedLogicModule)module));
        }
        _modules = modules.ToArray();

        // A stored state under a name no module has (a damaged profile, or a module since renamed) is never dropped:
        // it stays in the profile as it was, and it is said before the modules without a state take their defaults.
        var unknown = new List<string>();
        if (datas != null)
        {
            var known = new HashSet<string>(_modules.Select(m => m.Item1), StringComparer.Ordinal);
            foreach (var name in datas.Keys)
            {
                if (!known.Contains(name))
                    unknown.Add(name);
            }
        }
        UnknownModuleStates = unknown;
        if (unknown.Count > 0)
        {
            var missing = _modules.Where(m => datas == null || !datas.ContainsKey(m.Item1)).Select(m => m.Item1);
            SharedLog.Error(LogSource, "The profile holds states no module knows (" + string.Join(", ", unknown) +
                                       "), kept in the profile; modules starting from defaults: " + string.Join(", ", missing));
        }

        // Stable: modules of equal priority keep class-name order.
        foreach (var (name, module) in _modules.OrderByDescending(m => m.Module.MakeDefaultStatePriority))
        {
            if (datas != null && datas.TryGetValue(name, out var stored))
                module.SerializedState = stored;
            else
                module.MakeDefaultState();
        }

        OnSharedLogicInitialized();
    }

    protected virtual void BeforeSharedLogicInitialization(IDictionary<string, byte[]>? datas, TDef definitions) { }

    /// <summary>Runs once after every module has its state.</summary>
    protected virtual void OnSharedLogicInitialized() { }

    // ---- commands ----

    public T Process<T>(object commandObject)
    {
        if (commandObject is not Command command)
            throw new ArgumentException("Process expects a Command, not " + (commandObject?.GetType().Name ?? "null"),
                nameof(commandObject));
        var container = Serializer.Deserialize<CommandContainer>(command.SerializedCommandData!);
        if (_state.CommandSerialNumber >= command.SerialNumber) return default!;
        if (command.SerialNumber != _state.CommandSerialNumber + 1)
            throw SharedLogicException.LostCommands(_state.CommandSerialNumber, command.SerialNumber, CommandTypeName(container));
        _state.CommandSerialNumber = command.SerialNumber;
        CommandTimestamp = new DateTime(command.Timestamp);
        if (command.Timestamp > _state.LatestTime) _state.LatestTime = command.Timestamp;
        if (container == null) return default!;
        return ProcessAutoCommand<T>(container);
    }

    public void ApplyCommands(IList<Command> commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        if (commands.Count == 0) return;
        var first = commands[0].SerialNumber;
        for (var i = first; i < first + commands.Count; i++)
        {
            var command = commands[i - first];
            if (command.SerialNumber != i)
                throw SharedLogicException.WrongCommandsOrder(commands.Count, i, command.SerialNumber);
            Process<object>(command);
        }
    }

    /// <summary>The record type registered for the container's command id; a key-not-found error otherwise.</summary>
    public virtual Type GetCommandType(CommandContainer command) =>
        SharedLogicUtils<TDef>.CommandCodeToType.TryGetValue(command.CommandId, out var type)
            ? type
            : throw new KeyNotFoundException("No command record has the id " + command.CommandId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private string CommandTypeName(CommandContainer? container) =>
        container != null && SharedLogicUtils<TDef>.CommandCodeToType.TryGetValue(container.CommandId, out var type)
            ? type.Name
            : container == null ? "none" : "unknown id " + container.CommandId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Decodes the command record, finds its module and calls the command method. A
    /// <see cref="ResponseException"/> from the method is logged once and passed on unwrapped; any other
    /// exception comes back wrapped in a <see cref="TargetInvocationException"/>. Nothing is rolled back.
    /// </summary>
    protected virtual T ProcessAutoCommand<T>(CommandContainer autoCommandContainer)
    {
        var recordType = GetCommandType(autoCommandContainer);
        var record = Serializer.Deserialize(recordType, autoCommandContainer.CommandData!)
                     ?? throw new InvalidOperationException("The command record " + recordType.Name + " decoded to nothing");
        var binding = SharedLogicUtils<TDef>.GetBinding(recordType);
        var module = _container.Resolve(binding.ModuleType)
                     ?? throw new InvalidOperationException("The module " + binding.ModuleType.Name + " is not available");
        object? result;
        try
        {
            result = binding.Invoke(module, record);
        }
        catch (ResponseException e)
        {
            SharedLogicUtils<TDef>.Logger.Error(string.Empty, e);
            throw;
        }
        catch (Exception e)
        {
            throw new TargetInvocationException(e);
        }
        return ConvertResult<T>(result, recordType);
    }

    private static T ConvertResult<T>(object? result, Type recordType)
    {
        if (result is T value) return value;
        if (result == null && default(T) == null) return default!;
        throw new InvalidCastException("The result of " + recordType.Name + " (" + (result?.GetType().Name ?? "none") +
                                       ") is not a " + typeof(T).Name);
    }

    // ---- state ----

    /// <summary>The latest command time the profile has seen (kept in it), UTC; <see cref="DateTime.MinValue"/> for none.</summary>
    public DateTime LatestTime => new(Math.Max(0, _state.LatestTime), DateTimeKind.Utc);

    public byte[] SerializedState
    {
        get
        {
            var dict = _state.ModulesDict ??= new();
            foreach (var (name, module) in _modules)
                dict[name] = module.SerializedState;
            return Serializer.Serialize(_state);
        }
    }

    public int GetStateControlHash()
    {
        var userId = _state.UserId;
        var version = _state.SharedLogicVersion;
        var serial = _state.CommandSerialNumber;
        try
        {
            _state.UserId = new byte[16];
            _state.SharedLogicVersion = 0;
            _state.CommandSerialNumber = 0;
            return HashUtils.ComputeHash(SerializedState);
        }
        finally
        {
            _state.UserId = userId;
            _state.SharedLogicVersion = version;
            _state.CommandSerialNumber = serial;
        }
    }

    private static readonly JsonSerializerSettings JsonDebugSettings = new()
    {
        Culture = System.Globalization.CultureInfo.InvariantCulture,
    };

    public string StateInJson()
    {
        var modules = new Dictionary<string, object?>();
        foreach (var (name, module) in _modules) modules[name] = module.RawState;
        var view = new Dictionary<string, object?> { ["header"] = _state, ["modules"] = modules };
        return JsonConvert.SerializeObject(view, Formatting.Indented, JsonDebugSettings);
    }

    public string CommandsInJson(IList<Command> commands)
    {
        if (commands == null || commands.Count == 0) return string.Empty;
        var lines = new List<string>(commands.Count);
        foreach (var command in commands)
        {
            var container = Serializer.Deserialize<CommandContainer>(command.SerializedCommandData!);
            var type = GetCommandType(container);
            var record = Serializer.Deserialize(type, container.CommandData!);
            lines.Add("\"" + type.Name + "\" : " + JsonConvert.SerializeObject(record, Formatting.None, JsonDebugSettings));
        }
        var sb = new StringBuilder("{\r\n");
        sb.AppendJoin(",\r\n", lines);
        sb.Append("\r\n}");
        return sb.ToString();
    }
}
