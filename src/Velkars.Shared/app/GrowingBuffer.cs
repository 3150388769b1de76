namespace Velkars.Shared.App;

/// <summary>One array, replaced by a larger one of exactly the asked size when needed (no doubling).</summary>
public sealed class GrowingBuffer<T>
{
    private T[] _buffer;

    public GrowingBuffer(int initialSize)
    {
        _buffer = new T[initialSize];
    }

    public T[] Array => _buffer;

    public ArraySegment<T> GetSegment(int offset, int size) => new(_buffer, offset, size);

    public void EnsureSize(int size, bool copy)
    {
        if (_buffer.Length >= size)
            return;
        var larger = new T[size];
        if (copy)
            System.Array.Copy(_buffer, larger, _buffer.Length);
        _buffer = larger;
    }
}
