namespace Velkars.Shared.App;

/// <summary>A first-in first-out queue that drops its oldest item when an item is added while it is full.</summary>
public class LimitedQueue<T> : Queue<T>
{
    private readonly int _maxCapacity;

    public LimitedQueue(int maxCapacity) : base(Math.Max(maxCapacity, 0))
    {
        if (maxCapacity < 1)
            throw new ArgumentException("Capacity < 1. Use regular Queue.");
        _maxCapacity = maxCapacity;
    }

    public int MaxCapacity => _maxCapacity;

    public new void Enqueue(T item)
    {
        if (Count == _maxCapacity)
            Dequeue();
        base.Enqueue(item);
    }
}
