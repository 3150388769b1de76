using System.Numerics;
using System.Text;

namespace Velkars.Shared.App;

/// <summary>
/// A thread-safe pool of reusable arrays, bucketed by length 2^m − 1, with an upper limit on the requested
/// size. An array handed out belongs to the caller until it is passed back to <see cref="FreeBuffer"/>; the
/// caller uses only the first "size" elements of it.
/// </summary>
public class BufferManager<T>
{
    private readonly Dictionary<int, Queue<T[]>> _buffers = new();
    private readonly object _lock = new();
    private readonly int _maxSize;

    public BufferManager() : this(int.MaxValue)
    {
    }

    public BufferManager(int maxSize)
    {
        _maxSize = maxSize;
    }

    /// <summary>Whether <paramref name="length"/> is 2^m − 1 for some m ≥ 1, the only lengths the pool hands out.</summary>
    internal static bool IsBucketLength(int length) => length >= 1 && ((uint)length & ((uint)length + 1)) == 0;

    /// <summary>The bucket length for a request: the smallest 2^m − 1 (m ≥ 1) that is at least size.</summary>
    internal static int BucketLength(int size)
    {
        if (size <= 1)
            return 1;
        var k = BitOperations.Log2((uint)size);
        return (int)((1u << ((k + 1) & 31)) - 1);
    }

    /// <summary>An array of at least <paramref name="size"/> elements, all default values.</summary>
    public T[] AllocBuffer(int size)
    {
        if (size > _maxSize)
            throw new InvalidOperationException("Allocation size " + size + " exceeds the limit of " + _maxSize);
        var length = BucketLength(size);
        lock (_lock)
        {
            if (_buffers.TryGetValue(length, out var free) && free.Count > 0)
                return free.Dequeue();
        }
        return new T[length];
    }

    /// <summary>Hands an array back: it is cleared and pooled, or dropped when longer than the limit.</summary>
    public void FreeBuffer(T[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Only arrays of a bucket length can be handed out again; any other would stay pooled for ever.
        if (data.Length > _maxSize || !IsBucketLength(data.Length))
            return;
        lock (_lock)
        {
            Array.Clear(data);
            if (!_buffers.TryGetValue(data.Length, out var free))
                _buffers[data.Length] = free = new Queue<T[]>();
            free.Enqueue(data);
        }
    }

    /// <summary>Replaces <paramref name="buffer"/> with a new allocation and frees the old one; contents are not kept.</summary>
    public void AllocExchange(ref T[]? buffer, int size)
    {
        var previous = buffer;
        buffer = AllocBuffer(size);
        if (previous != null)
            FreeBuffer(previous);
    }

    /// <summary>The old array when it is already longer than newSize; otherwise a new one holding its items.</summary>
    public T[] Resize(T[] old, int newSize)
    {
        ArgumentNullException.ThrowIfNull(old);
        if (newSize < old.Length)
            return old;
        var resized = AllocBuffer(newSize);
        Array.Copy(old, resized, old.Length);
        FreeBuffer(old);
        return resized;
    }

    /// <summary>An array that goes back to the pool when the guard is disposed.</summary>
    public ObjectScopeGuard<T[]> AllocBufferGuard(int size) => new(AllocBuffer(size), FreeBuffer);

    /// <summary>Forgets every pooled array.</summary>
    public void Clear()
    {
        lock (_lock)
            _buffers.Clear();
    }

    public override string ToString()
    {
        lock (_lock)
        {
            long reserved = 0;
            var lines = new List<string>(_buffers.Count);
            foreach (var (length, free) in _buffers)
            {
                reserved += (long)length * free.Count;
                lines.Add(length + ": " + free.Count);
            }
            return new StringBuilder("BufferManager reserved(").Append(reserved).Append("):\n")
                .AppendJoin('\n', lines).ToString();
        }
    }
}
