namespace Velkars.Tools;

/// <summary>A token bucket: <c>burst</c> uses at once, then one more every <c>interval</c> seconds.</summary>
internal sealed class Ration(int burst, double interval, double now)
{
    private double _tokens = burst;
    private double _at = now;

    /// <summary>Takes one use at <paramref name="now"/> (seconds on a clock that never goes back); false when spent.</summary>
    public bool Take(double now)
    {
        _tokens = Math.Min(burst, _tokens + Math.Max(0, now - _at) / interval);
        _at = Math.Max(_at, now);
        if (_tokens < 1)
            return false;
        _tokens -= 1;
        return true;
    }

    /// <summary>A copy to try uses on (kept only when the uses stand).</summary>
    public Ration Copy() => new(burst, interval, _at) { _tokens = _tokens };

    /// <summary>Whether the bucket is full again at <paramref name="now"/> (so it can be forgotten).</summary>
    public bool IsFull(double now) => _tokens + Math.Max(0, now - _at) / interval >= burst;
}

/// <summary>
/// Rations per key (an address, say) with a bounded number of keys: when full, keys whose ration has refilled are
/// forgotten first, then the oldest; a forgotten key starts again with a full ration.
/// </summary>
internal sealed class Rations<TKey>(int burst, double interval, int maxKeys) where TKey : notnull
{
    private readonly Dictionary<TKey, Ration> _byKey = new();
    private readonly Queue<TKey> _order = new();

    public int Count => _byKey.Count;

    public bool Take(TKey key, double now)
    {
        if (!_byKey.TryGetValue(key, out var ration))
        {
            if (_byKey.Count >= maxKeys)
                Forget(now);
            ration = new Ration(burst, interval, now);
            _byKey[key] = ration;
            _order.Enqueue(key);
        }
        return ration.Take(now);
    }

    private void Forget(double now)
    {
        foreach (var full in _byKey.Where(p => p.Value.IsFull(now)).Select(p => p.Key).ToList())
            _byKey.Remove(full);
        while (_byKey.Count >= maxKeys && _order.TryDequeue(out TKey? oldest))
            _byKey.Remove(oldest);
        if (_order.Count > 2 * maxKeys)
        {
            var live = _order.Where(_byKey.ContainsKey).Distinct().ToList();
            _order.Clear();
            foreach (var key in live)
                _order.Enqueue(key);
        }
    }
}
