using System.Collections;

namespace Velkars.Shared.App;

/// <summary>
/// A fixed-capacity list over a circular array, oldest item first (index 0). Adding to a full buffer
/// overwrites the oldest item; inserting into a full buffer pushes the newest item out. Writing by index
/// inserts. Changing the buffer while enumerating it fails with "Collection changed". Not thread-safe.
/// </summary>
public class RingBuffer<T> : IList<T>
{
    private readonly T[] _buffer;
    private int _position;
    private long _version;

    public RingBuffer(int capacity)
    {
        if (capacity < 1)
            throw new ArgumentOutOfRangeException(nameof(capacity), "Must be greater than zero");
        Capacity = capacity;
        _buffer = new T[capacity];
    }

    public int Capacity { get; }

    public virtual int Count { get; private set; }

    public bool IsFull => Count == Capacity;

    public virtual bool IsReadOnly => false;

    /// <summary>Reads the item at a logical index; writing inserts at that index (see <see cref="Insert"/>).</summary>
    public virtual T this[int index]
    {
        get
        {
            if (index < 0 || index >= Count)
                throw new IndexOutOfRangeException();
            return _buffer[Slot(index)];
        }
        set => Insert(index, value);
    }

    // The storage slot of a logical index, as a non-negative remainder; _position is not kept reduced.
    private int Slot(int logicalIndex)
    {
        var slot = ((long)_position - Count + logicalIndex) % Capacity;
        return (int)(slot < 0 ? slot + Capacity : slot);
    }

    // Keeps _position clear of overflow; the replacement names the same slot.
    private void NormalisePosition()
    {
        if (_position == int.MaxValue)
            _position = int.MaxValue % Capacity;
    }

    public virtual int IndexOf(T item)
    {
        var comparer = EqualityComparer<T>.Default;
        for (var i = 0; i < Count; i++)
        {
            if (comparer.Equals(_buffer[Slot(i)], item))
                return i;
        }
        return -1;
    }

    public virtual void Insert(int index, T item)
    {
        if (index < 0 || index > Count)
            throw new IndexOutOfRangeException();
        if (index == Count)
        {
            Add(item);
            return;
        }
        var last = Math.Min(Count, Capacity - 1);
        for (var i = last - 1; i >= index; i--)
            _buffer[Slot(i + 1)] = _buffer[Slot(i)];
        _buffer[Slot(index)] = item;
        if (Count < Capacity)
        {
            NormalisePosition();
            // Count and _position grow together, so the slots of the items already moved stay where they are.
            Count++;
            _position++;
        }
        _version++;
    }

    public virtual void RemoveAt(int index)
    {
        if (index < 0 || index >= Count)
            throw new IndexOutOfRangeException();
        for (var i = index + 1; i < Count; i++)
            _buffer[Slot(i - 1)] = _buffer[Slot(i)];
        _buffer[Slot(Count - 1)] = default!;
        _position--;
        Count--;
        _version++;
    }

    public virtual void Add(T item)
    {
        NormalisePosition();
        var slot = _position % Capacity;
        _buffer[slot < 0 ? slot + Capacity : slot] = item;
        _position++;
        if (Count < Capacity)
            Count++;
        _version++;
    }

    public virtual void Clear()
    {
        Array.Clear(_buffer);
        _position = 0;
        Count = 0;
        _version++;
    }

    public virtual bool Contains(T item) => IndexOf(item) != -1;

    public virtual void CopyTo(T[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (arrayIndex < 0 || arrayIndex + Count > array.Length)
            throw new ArgumentOutOfRangeException(nameof(arrayIndex));
        for (var i = 0; i < Count; i++)
            array[arrayIndex + i] = _buffer[Slot(i)];
    }

    public virtual bool Remove(T item)
    {
        var index = IndexOf(item);
        if (index == -1)
            return false;
        RemoveAt(index);
        return true;
    }

    public virtual IEnumerator<T> GetEnumerator()
    {
        var version = _version;
        for (var i = 0; i < Count; i++)
        {
            if (_version != version)
                throw new InvalidOperationException("Collection changed");
            yield return _buffer[Slot(i)];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
