using System.Runtime.CompilerServices;
using Velkars.Engine.Core;
using Velkars.Shared.App;

namespace Velkars.Common;

/// <summary>
/// The client keeps its root container and the shared library's run-long values in the host of its engine world
/// from the moment the client is loaded, so a new host (a new run, or a test's) starts with fresh ones.
/// </summary>
internal static class RootContainerHolding
{
    private static readonly WorldLocal<Container?> RootSlot = new(static () => null, heldByHost: true);

    private static readonly WorldLocal<Dictionary<object, object>> SharedValues =
        new(static () => new Dictionary<object, object>(ReferenceEqualityComparer.Instance), heldByHost: true);

#pragma warning disable CA2255 // the client assembly is the application itself, not a library others load
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        ContainerHolder.KeepIn(static () => RootSlot.Value, static c => RootSlot.Value = c);
        HeldValues.KeepIn(static (key, make) =>
        {
            Dictionary<object, object> boxes = SharedValues.Value;
            lock (boxes)
            {
                if (!boxes.TryGetValue(key, out object? box))
                    boxes[key] = box = make();
                return box;
            }
        });
    }
}
