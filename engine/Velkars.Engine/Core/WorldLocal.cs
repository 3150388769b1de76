using System.Runtime.CompilerServices;

namespace Velkars.Engine.Core;

/// <summary>
/// A value each engine world holds for itself. State that belongs to a running game (a store, a run's tallies, a
/// singleton's instance) lives in one of these instead of a static field, and its static accessor reads and writes
/// the current world's value: a new world starts from the initial value, and two worlds share nothing.
/// Reading a world's value before anything set it makes it with the initializer (once per world).
/// A value held by the host (<c>heldByHost</c>: installed by the platform services before any loop, such as the
/// preference store) is kept by the worlds that later loops of the same host start; a new host starts it afresh.
/// </summary>
public sealed class WorldLocal<T>
{
    private readonly int _index = WorldSlots.NextIndex();
    private readonly Func<T> _initial;
    private readonly bool _heldByHost;

    public WorldLocal(Func<T> initial, bool heldByHost = false)
    {
        _initial = initial ?? throw new ArgumentNullException(nameof(initial));
        _heldByHost = heldByHost;
    }

    /// <summary>A value that starts as <c>default</c> in each world.</summary>
    public WorldLocal() : this(static () => default!)
    {
    }

    /// <summary>The current world's value.</summary>
    public T Value
    {
        get => BoxIn(World.Current).Value;
        set => BoxIn(World.Current).Value = value;
    }

    /// <summary>Puts the current world's value back to the initial one (made again on its next read).</summary>
    public void Reset() => World.Current.ClearSlot(_index);

    // Only this value's own slots (of this T) are ever put at its index, so the slot found needs no type check.
    private WorldSlot<T> BoxIn(World world) =>
        world.FindSlot(_index) is { } slot ? Unsafe.As<WorldSlot<T>>(slot) : (WorldSlot<T>)world.AddSlot(_index,
            _heldByHost ? new HostSlot<T>(_initial()) : new WorldSlot<T>(_initial()));
}

/// <summary>One world's value of a <see cref="WorldLocal{T}"/>.</summary>
internal class WorldSlot<T>(T value)
{
    public T Value = value;
}

internal interface IHostSlot;

internal static class WorldSlots
{
    private static int _last = -1;

    /// <summary>A slot number of its own for each world-held value (shared by every generic type argument).</summary>
    public static int NextIndex() => Interlocked.Increment(ref _last);
}

/// <summary>A value the host holds: shared by the worlds its loops start.</summary>
internal sealed class HostSlot<T>(T value) : WorldSlot<T>(value), IHostSlot;

/// <summary>The engine world the caller runs in.</summary>
public static class EngineWorld
{
    /// <summary>
    /// Starts the world of a new host and makes it current for the caller's flow of work (its code and the tasks
    /// and threads it starts): no objects, every world- and host-held value at its initial one, as at the start of a
    /// new run of the process. Flows started so run side by side, each in its own world; the game, which starts
    /// none, runs in the process-wide one.
    /// </summary>
    public static void StartFresh() => World.StartFlow();
}
