namespace Velkars.Engine.Platform;

/// <summary>
/// The instance behind a static façade: made on first use by <c>make</c> unless one was installed first.
/// Thread-safe; a racing first use keeps one of the made instances.
/// </summary>
internal sealed class InstalledInstance<T>(Func<T> make) where T : class
{
    private T? _value;

    public T Value
    {
        get
        {
            var current = Volatile.Read(ref _value);
            if (current != null)
                return current;
            var made = make();
            return Interlocked.CompareExchange(ref _value, made, null) ?? made;
        }
        set => Volatile.Write(ref _value, value ?? throw new ArgumentNullException(nameof(value)));
    }
}
