using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Velkars.Shared.Records;

namespace Velkars.Shared.SharedLogic.Engine;

/// <summary>
/// The process-wide tables of one engine type (one per definitions type): the module set, the module
/// types by class name, the command record types by command id and the compiled command bindings. Each is
/// built on first use and kept for the life of the process (a race builds the same table twice, harmlessly).
/// </summary>
public static class SharedLogicUtils<TDef> where TDef : class
{
    private static Type[]? _moduleCandidates;
    private static readonly List<Type> ExtraCommandTypes = new();
    private static IReadOnlyList<Type>? _serializableModules;
    private static Dictionary<string, Type>? _allModules;
    private static Dictionary<int, Type>? _commandCodeToType;
    // Engines of one definitions type may run on several threads (a backend replaying many players).
    private static readonly ConcurrentDictionary<Type, CommandBinding> Bindings = new();

    /// <summary>The log the command dispatch writes to; named after <see cref="ISharedLogic"/>.</summary>
    public static SharedLogicLogger Logger { get; } = new(nameof(ISharedLogic));

    /// <summary>
    /// Replaces the discovery of module types (every concrete module type of the definitions type's
    /// assembly) with a fixed list, for engines whose modules live beside others (tools, tests). Must be
    /// called before the first engine of this definitions type is built.
    /// </summary>
    public static void UseModuleTypes(params Type[] moduleTypes)
    {
        if (_serializableModules != null) throw new InvalidOperationException("The module set is already in use");
        _moduleCandidates = moduleTypes;
    }

    /// <summary>Adds command record types that live outside the records namespace (tools, tests).</summary>
    public static void AddCommandTypes(params Type[] recordTypes)
    {
        ExtraCommandTypes.AddRange(recordTypes);
        _commandCodeToType = null;
    }

    /// <summary>
    /// The module set: concrete, non-generic module types sorted by class name (ordinal), without every type
    /// that is the direct base type of another in the list (a derived module takes its base's place).
    /// </summary>
    public static IReadOnlyList<Type> SerializableModules => _serializableModules ??= FindSerializableModules();

    /// <summary>Every module type by class name, base classes and abstract ones included.</summary>
    public static IReadOnlyDictionary<string, Type> AllModules => _allModules ??= FindAllModules();

    /// <summary>Record type by command id (CRC-32 of the type name in UTF-16LE).</summary>
    public static IReadOnlyDictionary<int, Type> CommandCodeToType => _commandCodeToType ??= FindCommandTypes();

    private static bool IsModuleType(Type t) => typeof(ISharedLogicModule).IsAssignableFrom(t) && !t.IsInterface;

    private static IEnumerable<Type> Candidates() =>
        _moduleCandidates ?? typeof(TDef).Assembly.GetTypes().Where(t => IsModuleType(t) && !t.IsAbstract && !t.IsGenericType);

    private static IReadOnlyList<Type> FindSerializableModules()
    {
        var list = Candidates().Where(t => IsModuleType(t) && !t.IsAbstract && !t.IsGenericType)
            .Distinct().OrderBy(t => t.Name, StringComparer.Ordinal).ToList();
        var bases = list.Select(t => t.BaseType).Where(b => b != null).ToHashSet();
        return list.Where(t => !bases.Contains(t)).ToArray();
    }

    private static Dictionary<string, Type> FindAllModules()
    {
        IEnumerable<Type> types = _moduleCandidates != null
            ? _moduleCandidates.SelectMany(BaseChain)
            : typeof(TDef).Assembly.GetTypes();
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var t in types.Where(t => IsModuleType(t) && !t.IsGenericType).Distinct())
        {
            if (!map.TryAdd(t.Name, t))
                throw new InvalidOperationException("Two module types share the class name " + t.Name);
        }
        return map;
    }

    private static IEnumerable<Type> BaseChain(Type t)
    {
        for (var x = t; x != null && x != typeof(object); x = x.BaseType) yield return x;
    }

    private static Dictionary<int, Type> FindCommandTypes()
    {
        var map = new Dictionary<int, Type>();
        var assemblies = new[] { typeof(UserProfile).Assembly, typeof(TDef).Assembly }.Distinct();
        foreach (var t in assemblies.SelectMany(a => a.GetTypes()).Where(IsRecordType).Concat(ExtraCommandTypes))
            map[CommandCode.CodeByName(t.Name)] = t;
        return map;
    }

    /// <summary>A record of the records namespace that carries the record attribute, concrete and non-generic.</summary>
    private static bool IsRecordType(Type t) =>
        t.Namespace != null && t.Namespace.StartsWith(RecordNamespace, StringComparison.Ordinal)
        && !t.IsInterface && !t.IsAbstract && !t.IsGenericType
        && t.GetCustomAttributes(false).Any(a => RecordAttributeNames.Contains(a.GetType().Name));

    private const string RecordNamespace = "Velkars.Shared.Records";
    private static readonly string[] RecordAttributeNames = ["MessagePackObjectAttribute"];

    /// <summary>The compiled call of the module method that a command record names.</summary>
    internal static CommandBinding GetBinding(Type recordType)
    {
        return Bindings.GetOrAdd(recordType, static t => CommandBinding.Create(t, AllModules));
    }
}

/// <summary>
/// One command record bound to its module method: <c>Module_Method</c> names the module class and a
/// non-public method marked <see cref="SharedCommandAttribute"/>; the record's members of the parameters'
/// names are the arguments, in parameter order.
/// </summary>
internal sealed class CommandBinding
{
    private CommandBinding(Type moduleType, MethodInfo method, Func<object, object, object?> invoke)
    {
        ModuleType = moduleType;
        Method = method;
        Invoke = invoke;
    }

    public Type ModuleType { get; }
    public MethodInfo Method { get; }
    public Func<object, object, object?> Invoke { get; }

    public static CommandBinding Create(Type recordType, IReadOnlyDictionary<string, Type> allModules)
    {
        var name = recordType.Name;
        var underscore = name.IndexOf('_');
        if (underscore <= 0 || underscore == name.Length - 1)
            throw new InvalidOperationException(name + " is not a command record");
        var moduleName = name[..underscore];
        var methodName = name[(underscore + 1)..];
        if (!allModules.TryGetValue(moduleName, out var moduleType))
            throw new KeyNotFoundException("No module " + moduleName + " for the command " + name);
        var method = FindCommandMethod(moduleType, methodName)
                     ?? throw new MissingMethodException(moduleName + " has no command method " + methodName);

        var moduleArg = Expression.Parameter(typeof(object), "module");
        var recordArg = Expression.Parameter(typeof(object), "record");
        var record = Expression.Convert(recordArg, recordType);
        var args = method.GetParameters().Select(p =>
        {
            var member = FindMember(recordType, p.Name!)
                         ?? throw new MissingMemberException(name + " has no member " + p.Name);
            Expression value = Expression.MakeMemberAccess(record, member);
            return value.Type == p.ParameterType ? value : Expression.Convert(value, p.ParameterType);
        });
        Expression call = Expression.Call(Expression.Convert(moduleArg, method.DeclaringType!), method, args);
        call = method.ReturnType == typeof(void)
            ? Expression.Block(call, Expression.Constant(null, typeof(object)))
            : Expression.Convert(call, typeof(object));
        var invoke = Expression.Lambda<Func<object, object, object?>>(call, moduleArg, recordArg).Compile();
        return new CommandBinding(moduleType, method, invoke);
    }

    /// <summary>A non-public instance method of that name marked as a command, on the type or a base class.</summary>
    private static MethodInfo? FindCommandMethod(Type moduleType, string methodName)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = moduleType; t != null && t != typeof(object); t = t.BaseType)
        {
            var method = t.GetMethods(flags).FirstOrDefault(m =>
                m.Name == methodName && !m.IsPublic && m.IsDefined(typeof(SharedCommandAttribute), true));
            if (method != null) return method;
        }
        return null;
    }

    private static MemberInfo? FindMember(Type recordType, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        return (MemberInfo?)recordType.GetField(name, flags) ?? recordType.GetProperty(name, flags)
            ?? (MemberInfo?)recordType.GetField(name, flags | BindingFlags.IgnoreCase)
            ?? recordType.GetProperty(name, flags | BindingFlags.IgnoreCase);
    }
}
