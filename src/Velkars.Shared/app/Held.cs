using System.Runtime.CompilerServices;

namespace Velkars.Shared.App;

/// <summary>
/// One value of the shared library's run-long state (the design data in use, the cached preferences, the random
/// source). Where such values live is the application's choice (<see cref="HeldValues.KeepIn"/>): the client keeps
/// them with its engine world's host, so two worlds in one process share none; without a choice they are
/// process-wide. A value read before the choice was made keeps its process-wide value.
/// </summary>
public sealed class Held<T>
{
    private readonly Func<T> _initial;
    private StrongBox<T>? _processWide;

    public Held(Func<T> initial) => _initial = initial ?? throw new ArgumentNullException(nameof(initial));

    public T Value
    {
        get => Box().Value!;
        set => Box().Value = value;
    }

    private StrongBox<T> Box()
    {
        Func<object, Func<object>, object>? keeper = HeldValues.Keeper;
        if (keeper != null && _processWide == null)
            return (StrongBox<T>)keeper(this, MakeBox);
        StrongBox<T>? box = Volatile.Read(ref _processWide);
        if (box != null)
            return box;
        Interlocked.CompareExchange(ref _processWide, new StrongBox<T>(_initial()), null);
        return _processWide!;
    }

    private object MakeBox() => new StrongBox<T>(_initial());
}

/// <summary>Where the application keeps the shared library's <see cref="Held{T}"/> values.</summary>
public static class HeldValues
{
    internal static volatile Func<object, Func<object>, object>? Keeper;

    /// <summary>
    /// From now on each value lives in the box <paramref name="boxOf"/> returns for it (the value as key, and how
    /// to make its box when there is none yet where the application looks).
    /// </summary>
    public static void KeepIn(Func<object, Func<object>, object> boxOf) =>
        Keeper = boxOf ?? throw new ArgumentNullException(nameof(boxOf));
}
