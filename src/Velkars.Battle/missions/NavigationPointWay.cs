using System.Globalization;
using Velkars.Engine.Core;

namespace Velkars.Missions;

/// <summary>
/// A mission's route: an ordered list of navigation points armed one at a time in list order. Each reach arms
/// the next point; after the last one every point is disarmed and <see cref="OnAllPathReachedEvent"/> is raised,
/// once. Reached points destroy themselves, so the list keeps empty entries that every operation skips.
/// </summary>
public class NavigationPointWay
{
    public List<NavigationPoint?> _navigationPoints = new();

    /// <summary>The one completion callback (assigned by the owning mission).</summary>
    public Action? OnAllPathReachedEvent;

    private bool _completed;
    private int _reachedPoints;

    public NavigationPointWay() { }

    public NavigationPointWay(IEnumerable<NavigationPoint?> points) => _navigationPoints = points.ToList();

    public bool Completed => _completed;

    public int ReachedPoints => _reachedPoints;

    /// <summary>The point now armed (the next one to fly to), or none.</summary>
    public NavigationPoint? ArmedPoint => _completed ? null : At(_reachedPoints) is { Enabled: true } point ? point : null;

    /// <summary>Disarms every point, then arms the first one (a route without points stays empty).</summary>
    public void Initialization()
    {
        HideAllWaypoints();
        if (_navigationPoints.Count == 0)
        {
            Log.Warning("A route without navigation points was started");
            return;
        }
        StatePoint(0, true);
    }

    /// <summary>Stops every remaining point from testing the distance; nothing visible changes.</summary>
    public void HideAllWaypoints()
    {
        foreach (var point in _navigationPoints)
            if (Exists(point))
                point!.Enabled = false;
    }

    /// <summary>Arms or disarms the point at <paramref name="index"/> (when it still exists) and gives it the route's reach handler.</summary>
    public void StatePoint(int index, bool state)
    {
        var point = At(index);
        if (point == null)
            return;
        point.Enabled = state;
        point.OnReachedEvent = OnReachedEvent;
    }

    /// <summary>The route's reach handler: counts the reach, then arms the next point or completes the route.</summary>
    public void OnReachedEvent()
    {
        _reachedPoints++;
        Log.Info("OK " + _reachedPoints.ToString(CultureInfo.InvariantCulture) + " / " +
                 _navigationPoints.Count.ToString(CultureInfo.InvariantCulture));
        if (_reachedPoints < _navigationPoints.Count)
        {
            StatePoint(_reachedPoints, true);
            return;
        }
        if (_completed)
            return;
        HideAllWaypoints();
        OnAllPathReachedEvent?.Invoke();
        _completed = true;
    }

    private NavigationPoint? At(int index) =>
        index >= 0 && index < _navigationPoints.Count && Exists(_navigationPoints[index]) ? _navigationPoints[index] : null;

    private static bool Exists(NavigationPoint? point) => EngineObject.IsValid(point) && EngineObject.IsValid(point.GameObject);
}
