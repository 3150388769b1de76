using Velkars.Engine.Core;

namespace Velkars.Engine.Platform;

/// <summary>
/// The instance behind a static façade: made on first use by <c>make</c> unless one was installed first. Held by
/// the host of the current engine world (see <see cref="WorldLocal{T}"/>), so a new host starts without one.
/// Thread-safe; a racing first use keeps one of the made instances.
/// </summary>
internal sealed class InstalledInstance<T>(Func<T> make) where T : class
{
    private readonly WorldLocal<T?> _value = new(static () => null, heldByHost: true);
    private readonly object _gate = new();

    public T Value
    {
        get
        {
            var current = _value.Value;
            if (current != null)
                return current;
            lock (_gate)
                return _value.Value ??= make();
        }
        set => _value.Value = value ?? throw new ArgumentNullException(nameof(value));
    }
}
