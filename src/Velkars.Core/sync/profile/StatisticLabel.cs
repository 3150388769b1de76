using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Progression;

/// <summary>
/// One lifetime counter of the player (kills, deaths, launches...), stored on the device under
/// <see cref="STATISTIC_TRACKER_PREFIX"/> + its name. Subscribers hear of every change before it is stored.
/// </summary>
public class StatisticLabel
{
    public const string STATISTIC_TRACKER_PREFIX = "STATISTIC.";

    private readonly string _name;
    private int _value;
    private List<Action<int>>? OnValueChange;
    [NonSerialized] private StatisticTracker? _tracker;

    public StatisticLabel(string name, int value = 0)
    {
        _name = name;
        _value = value;
    }

    public string Name => _name;
    public int Value => _value;
    public StatisticTracker? Tracker => _tracker;
    public string Key => STATISTIC_TRACKER_PREFIX + _name;

    public void Initialize(StatisticTracker tracker) => _tracker = tracker;

    /// <summary>Adds <paramref name="amount"/>, tells every subscriber in order, then stores when asked.</summary>
    public void Increment(int amount, bool save)
    {
        _value += amount;
        if (OnValueChange != null)
            foreach (var callback in OnValueChange.ToArray())
                Handlers.Raise(callback, _value, e => Log.Error($"Statistic {_name}: subscriber failed {e}"));
        if (save)
            Save();
    }

    public void SusbcribeOnUpdates(Action<int> callback) => (OnValueChange ??= new()).Add(callback);

    public void UnsubscribeOnUpdates(Action<int> callback) => OnValueChange?.Remove(callback);

    public void Save() => PlayerPrefs.SetInt(Key, _value);

    /// <summary>Reads the stored value; without one the starting value stays.</summary>
    public void Load()
    {
        if (PlayerPrefs.HasKey(Key))
            _value = PlayerPrefs.GetInt(Key, _value);
    }
}
