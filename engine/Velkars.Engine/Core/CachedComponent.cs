namespace Velkars.Engine.Core;

/// <summary>
/// A <see cref="GameObject.GetComponent{T}"/> answer remembered until the object's components change (its
/// <see cref="GameObject.ComponentsVersion"/>), for lookups made every frame. Keep it in a mutable,
/// <c>[NonSerialized]</c> field (a clone then starts with an empty one) and call <see cref="Get"/> on the field.
/// </summary>
public struct CachedComponent<T> where T : class
{
    private GameObject? _owner;
    private long _version;
    private T? _found;

    /// <summary>The first component of type T on <paramref name="owner"/>, as GetComponent would answer now.</summary>
    public T? Get(GameObject owner)
    {
        if (!ReferenceEquals(owner, _owner) || owner.ComponentsVersion != _version)
        {
            _found = owner.GetComponent<T>();
            _owner = owner;
            _version = owner.ComponentsVersion;
        }
        return _found;
    }
}
