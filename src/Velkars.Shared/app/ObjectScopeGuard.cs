/*
 * Obj lends the value out until the first completed Dispose and throws afterwards;
 * BufferManager.AllocBufferGuard uses this to return a pooled array through FreeBuffer.
 */
namespace Velkars.Shared.App;

/// <summary>Owns one object for a scope and hands it to a release callback when disposed.</summary>
public sealed class ObjectScopeGuard<T> : IDisposable
{
    private readonly Action<T>? _removeObject;
    private T _obj;
    private bool _disposed;

    public ObjectScopeGuard(T obj, Action<T>? removeObject)
    {
        _obj = obj;
        _removeObject = removeObject;
    }

    public ObjectScopeGuard(Func<T> createObject, Action<T>? removeObject)
        : this((createObject ?? throw new ArgumentNullException(nameof(createObject)))(), removeObject)
    {
    }

    public T Obj
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _obj;
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        // Runs before the flag is set, so if the callback throws, the guard keeps its object and
        // another Dispose calls it again.
        _removeObject?.Invoke(_obj);
        _disposed = true;
        _obj = default!;
    }
}
