using Velkars.Common;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;

namespace Velkars.Sync.Commands;

/// <summary>
/// Root-container registrations of the command path: the persistent <see cref="CommandProcessor"/>, and every
/// player-state module (and its module base classes) as a factory that asks the currently registered
/// <see cref="ISharedLogic"/>; before the profile start-up registered one, a module resolves to null.
/// </summary>
public static class CommandServices
{
    public static void Register(Container container)
    {
        container.RegisterSceneSingleton<CommandProcessor>(persistent: true);
        var seen = new HashSet<Type>();
        foreach (Type module in SharedLogicUtils<Definitions>.SerializableModules)
        {
            for (Type? t = module; t != null && typeof(ISharedLogicModule).IsAssignableFrom(t) && !t.IsGenericType; t = t.BaseType)
            {
                if (seen.Add(t))
                    container.RegisterTypeProvider(t, new ModuleOfRunningEngine(t));
            }
        }
    }

    private sealed class ModuleOfRunningEngine(Type type) : IProviderWrapper
    {
        public object? GetObject(Container container)
        {
            Container root = ContainerHolder.Container;
            ISharedLogic? engine = root.IsRegistred<ISharedLogic>() ? root.Resolve<ISharedLogic>() : null;
            return engine?.Container.Resolve(type);
        }
    }
}
