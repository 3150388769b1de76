namespace Velkars.Shared.App;

/// <summary>
/// An equality comparer made of functions. Without a hash function every item hashes to 0, so hashed
/// containers using it compare every item.
/// </summary>
public sealed class FuncEqualityComparer<T> : IEqualityComparer<T>
{
    private readonly Func<T, T, bool> _comparer;
    private readonly Func<T, int> _hash;

    public FuncEqualityComparer(Func<T, T, bool> comparer) : this(comparer, _ => 0)
    {
    }

    public FuncEqualityComparer(Func<T, T, bool> comparer, Func<T, int> hash)
    {
        _comparer = comparer ?? throw new ArgumentNullException(nameof(comparer));
        _hash = hash ?? throw new ArgumentNullException(nameof(hash));
    }

    public bool Equals(T? x, T? y) => _comparer(x!, y!);

    public int GetHashCode(T obj) => _hash(obj);
}
