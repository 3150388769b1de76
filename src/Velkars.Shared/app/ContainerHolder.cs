namespace Velkars.Shared.App;

/// <summary>
/// Holds the root container. Where it is kept is the application's choice (<see cref="KeepIn"/>): the client keeps
/// it in its engine world's host, so a new host starts with an empty one; without a choice it is process-wide.
/// </summary>
public static class ContainerHolder
{
    private static Container? _processContainer;
    private static Func<Container?> _get = static () => _processContainer;
    private static Action<Container?> _set = static c => _processContainer = c;

    /// <summary>The root container; created empty on the first read when none (or null) was set.</summary>
    public static Container Container
    {
        get
        {
            Container? held = _get();
            if (held != null)
                return held;
            var made = new Container();
            _set(made);
            return made;
        }
        set => _set(value);
    }

    /// <summary>Keeps the root container where <paramref name="get"/> and <paramref name="set"/> say from now on.</summary>
    public static void KeepIn(Func<Container?> get, Action<Container?> set)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        // A container set before the choice was made moves to where it is kept now.
        if (_processContainer != null && get() == null)
            set(_processContainer);
        _processContainer = null;
        _get = get;
        _set = set;
    }
}
