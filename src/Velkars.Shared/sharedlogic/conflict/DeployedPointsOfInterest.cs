using Velkars.Shared.Records.Conflict;

namespace Velkars.Shared.SharedLogic.Conflict;

/// <summary>
/// The points of interest placed on the map, safe to share between threads: every operation holds the one lock
/// for its whole work and hands out copies of the list, never the list itself.
/// </summary>
public class DeployedPointsOfInterest
{
    private readonly object _lock = new();
    private readonly List<PointOfInterest> _points = new();

    /// <summary>Adds a point; with <paramref name="skipExpired"/> a point whose next deploy time has passed is dropped.</summary>
    public void AddDeployed(PointOfInterest? poi, bool skipExpired)
    {
        if (poi == null) return;
        if (skipExpired && poi.NextDeploy < DateTime.UtcNow) return;
        lock (_lock) _points.Add(poi);
    }

    public PointOfInterest? GetTeamPoi(string poiId, string team)
    {
        lock (_lock)
            return _points.FirstOrDefault(p => string.Equals(p.Id, poiId, StringComparison.Ordinal)
                                               && string.Equals(p.OwnerTeam, team, StringComparison.Ordinal));
    }

    public bool HasTeamPoi(string poiId, string team) => GetTeamPoi(poiId, team) != null;

    /// <summary>The team's points in the order they were added.</summary>
    public List<PointOfInterest> GetTeamPois(string team)
    {
        lock (_lock)
            return _points.Where(p => string.Equals(p.OwnerTeam, team, StringComparison.Ordinal)).ToList();
    }

    public int Count
    {
        get { lock (_lock) return _points.Count; }
    }
}
