using BenchmarkDotNet.Attributes;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Commands;
using Velkars.Shared.SharedLogic.Engine;

namespace Velkars.Benchmarks;

/// <summary>
/// Commands executed per second by the command engine in binary mode over a profile of 22 module states
/// (about 2 KB encoded): one small command (a preference write that schedules an event), with and without
/// the state control hash that the command processor takes after the last command of a batch.
/// </summary>
[MemoryDiagnoser]
public class SharedLogicBenchmarks
{
    private BenchEngine _engine = null!;
    private byte[] _container = null!;
    private int _serial;

    [GlobalSetup]
    public void Setup()
    {
        var serializer = new BinaryMessagePackSerializer();
        _engine = new BenchEngine(new VelkarsDefaultStateFactory().MakeDefaultState(Guid.NewGuid()), new BenchDefs(), serializer);
        _container = serializer.Serialize(new CommandContainer
        {
            CommandId = CommandCode.CodeByName(nameof(PlayerPrefsModule_SetInt)),
            CommandData = serializer.Serialize(new PlayerPrefsModule_SetInt { key = "sessions", intValue = 7 }),
        });
        _serial = _engine.CommandSerialNumber;
    }

    private void RunOne()
    {
        _engine.Process<object>(new Command { Timestamp = 638_000_000_000_000_000L + _serial, SerialNumber = ++_serial, SerializedCommandData = _container });
        _engine.OnExecuteScheduled?.Invoke();
    }

    [Benchmark(Baseline = true)]
    public void Command() => RunOne();

    [Benchmark]
    public int CommandWithControlHash()
    {
        RunOne();
        return _engine.GetStateControlHash();
    }

    [Benchmark]
    public int ControlHashOnly() => _engine.GetStateControlHash();

    /// <summary>The encoding part of the control hash: every module state, then the profile.</summary>
    [Benchmark]
    public int SerializedStateOnly() => _engine.SerializedState.Length;

    /// <summary>The hashing part: FNV-1a and mixing over the encoded profile.</summary>
    [Benchmark]
    public int HashOfEncodedProfile() => HashUtils.ComputeHash(_profileBytes);

    private byte[] _profileBytes = null!;

    [GlobalSetup(Targets = [nameof(HashOfEncodedProfile)])]
    public void SetupHash()
    {
        Setup();
        _profileBytes = _engine.SerializedState;
    }
}

public sealed class BenchDefs
{
    public List<string> Names = new() { "bench" };
}

public sealed class BenchEngine : SharedLogicDefault<BenchDefs>
{
    static BenchEngine()
    {
        var modules = new List<Type> { typeof(PlayerPrefsModule) };
        modules.AddRange(typeof(BenchEngine).Assembly.GetTypes().Where(t => t.Name.StartsWith("Filler", StringComparison.Ordinal)));
        SharedLogicUtils<BenchDefs>.UseModuleTypes(modules.ToArray());
    }

    public BenchEngine(UserProfile state, BenchDefs defs, ISerializer serializer) : base(state, defs, serializer) { }
}

/// <summary>The commanded module: stores the value and schedules an event, as a small real command does.</summary>
public sealed class PlayerPrefsModule : SharedLogicModule<ModuleData>
{
    private readonly ScheduledAction<string> _onSet;

    public PlayerPrefsModule()
    {
        _onSet = new ScheduledAction<string>(ScheduledActionCaller);
        _onSet.Subscribe(_ => { });
    }

    [SharedCommand]
    internal void SetInt(string key, int intValue)
    {
        State.ModuleName = key;
        State.Data![0] = (byte)intValue;
        _onSet.Schedule(key);
    }

    public override void MakeDefaultState() => State = new ModuleData { ModuleName = "", Data = new byte[64] };
}

/// <summary>A module with a small state (a name and 64 bytes), standing in for the other modules of a profile.</summary>
public abstract class FillerModule : SharedLogicModule<ModuleData>
{
    public override void MakeDefaultState() => State = new ModuleData { ModuleName = GetType().Name, Data = new byte[64] };
}

#pragma warning disable CA1812
public sealed class Filler01Module : FillerModule;
public sealed class Filler02Module : FillerModule;
public sealed class Filler03Module : FillerModule;
public sealed class Filler04Module : FillerModule;
public sealed class Filler05Module : FillerModule;
public sealed class Filler06Module : FillerModule;
public sealed class Filler07Module : FillerModule;
public sealed class Filler08Module : FillerModule;
public sealed class Filler09Module : FillerModule;
public sealed class Filler10Module : FillerModule;
public sealed class Filler11Module : FillerModule;
public sealed class Filler12Module : FillerModule;
public sealed class Filler13Module : FillerModule;
public sealed class Filler14Module : FillerModule;
public sealed class Filler15Module : FillerModule;
public sealed class Filler16Module : FillerModule;
public sealed class Filler17Module : FillerModule;
public sealed class Filler18Module : FillerModule;
public sealed class Filler19Module : FillerModule;
public sealed class Filler20Module : FillerModule;
public sealed class Filler21Module : FillerModule;
#pragma warning restore CA1812
