using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Networking;
using Velkars.Engine.Physics;

namespace Velkars.Vehicles;

/// <summary>
/// In the helicopter's children: measures the distance from the helicopter down to the ground or obstacle under
/// it with a sphere cast, and derives the critical minimum altitude from the vertical speed (more margin while
/// sinking).
/// </summary>
public class CopterAltitudeLimiter : Behaviour
{
    public int _obstacleMask = Physics.DefaultRaycastLayers;
    public float radius = 25f;
    /// <summary>The sink rate (negative) at which the full margin applies.</summary>
    public float maxVerticalSpeed = -3f;
    public float verticalVelocity;
    public float minAltitude = 20f;
    public float minAltitudeMin = 20f, minAltitudeMax = 60f;
    public float minAltitudeCoeff = 1f;
    public float currentAltitude;
    public Transform? currentObstacle;
    public float distanceBetweenObstacleAndCopter;
    [NonSerialized] private NetworkView? _view;
    public VehShip? vehShip;
    public System.Numerics.Vector3 obstaclePoint;
    public Rigidbody? rb;
    public bool isCriticalAltitude;

    /// <summary>The measured distance while this object is active, else the largest float.</summary>
    public float DistanceToObstacle => GameObject.ActiveInHierarchy ? distanceBetweenObstacleAndCopter : float.MaxValue;

    public float MinAltitude
    {
        get => minAltitude;
        set => minAltitude = value;
    }

    public Rigidbody? Rb => rb;
    public bool IsCriticalAltitude => isCriticalAltitude;

    protected override void Start()
    {
        vehShip = GetComponentInParent<VehShip>();
        rb ??= GetComponentInParent<Rigidbody>();
        if (vehShip != null)
        {
            _view = vehShip.View;
            vehShip.OnInitialize += OnVehicleInitialize;
        }
    }

    protected override void OnDestroy()
    {
        if (vehShip != null)
            vehShip.OnInitialize -= OnVehicleInitialize;
    }

    private void OnVehicleInitialize(VehShip vehicle) => _view = vehicle.View;

    /// <summary>lerp(min, max, inverseLerp(0, the full-margin sink rate, vertical speed)).</summary>
    public static float MinAltitudeFor(float verticalSpeed, float lowest, float highest, float fullMarginSpeed) =>
        Mathf.Lerp(lowest, highest, Mathf.InverseLerp(0f, fullMarginSpeed, verticalSpeed));

    protected override void FixedUpdate()
    {
        if (_view != null && !_view.IsMine)
            return;
        Measure();
    }

    /// <summary>One measurement: the cast, the distance, the margin and the critical flag.</summary>
    public void Measure()
    {
        var start = Transform.Position + new System.Numerics.Vector3(0f, radius, 0f);
        var cast = Physics.SphereCast(start, radius, -System.Numerics.Vector3.UnitY, out RaycastHit hit, 1000f, _obstacleMask, QueryTriggerInteraction.Ignore);
        if (cast)
        {
            currentObstacle = hit.Transform;
            obstaclePoint = hit.Point;
        }
        else
        {
            currentObstacle = null;
        }
        float top = Transform.Root.Position.Y;
        distanceBetweenObstacleAndCopter = currentObstacle != null ? MathF.Abs(top - obstaclePoint.Y) : MathF.Abs(top);
        verticalVelocity = rb != null ? rb.Velocity.Y : 0f;
        minAltitude = MinAltitudeFor(verticalVelocity, minAltitudeMin, minAltitudeMax, maxVerticalSpeed);
        isCriticalAltitude = distanceBetweenObstacleAndCopter < minAltitude;
    }
}
