using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.Effects;
using Velkars.Engine.Physics;

namespace Velkars.Vehicles;

/// <summary>
/// Spray on the sea below a low-flying aircraft: every <see cref="TickSeconds"/> seconds a ray goes straight down at
/// most <see cref="_shootrayDistance"/> metres; over a "Water" surface the spray effect shows at the hit point while
/// the vehicle lives. <see cref="EnableTile"/> is cleared while the vehicle lands on a deck.
/// </summary>
public class AircraftTileControl : Behaviour
{
    public const string WaterTag = "Water";
    public const float TickSeconds = 0.25f;

    public bool EnableTile = true;
    public VehShip? _vehicle;
    public LayerMask _shootrayMask = ~0;
    public ParticleSystem? WaterTile;
    public int _shootrayDistance = 20;

    [NonSerialized] private bool _wanted;

    /// <summary>The spray is wanted now (as of the last tick).</summary>
    public bool SprayWanted => _wanted;

    protected override void Start() => StartRoutine(Spray());

    private IEnumerator Spray()
    {
        while (true)
        {
            if (!Tick())
                yield break;
            yield return new WaitForSeconds(TickSeconds);
        }
    }

    /// <summary>One look below; false when there is no vehicle (the spray then stays as it is for good).</summary>
    public bool Tick()
    {
        if (EnableTile)
        {
            if (_vehicle == null)
                return false;
            var origin = Transform.Position;
            if (Physics.Raycast(origin, -System.Numerics.Vector3.UnitY, out var hit, _shootrayDistance, _shootrayMask.Value, QueryTriggerInteraction.Ignore))
            {
                if (hit.Collider is { } collider && collider.GameObject != null)
                {
                    _wanted = collider.GameObject.Tag == WaterTag && !_vehicle.Vehicle_GetDeathStatus();
                    if (WaterTile != null)
                        WaterTile.Transform.Position = hit.Point;
                }
            }
            else
            {
                _wanted = false;
            }
        }
        if (WaterTile != null)
        {
            bool show = _wanted && EnableTile;
            if (WaterTile.GameObject.ActiveSelf != show)
                WaterTile.GameObject.SetActive(show);
        }
        return true;
    }
}
