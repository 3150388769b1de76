using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;

namespace Velkars.Vehicles.Cameras;

/// <summary>
/// The rig's follower: each frame it cuts the way from last frame's anchor position to the current one into ten
/// sub-steps, smooth-damps the camera body toward each, then turns the body toward the look target. Following the
/// vehicle's chase anchor it keeps at least <see cref="MinChaseDistance"/> from the vehicle, further while the view
/// is narrowed for a landing (slow, as on a carrier's approach, the lag that sets the distance at speed is gone) and stays on the vehicle's side of a solid
/// obstacle between them (a carrier's hull or tower), instead of looking out of it.
/// </summary>
public class CameraTranslate : Behaviour
{
    public const int SubSteps = 10;
    /// <summary>Seconds of smoothing time per unit of smoothness.</summary>
    public const float SmoothnessToSeconds = 0.017f;
    /// <summary>Units the chase camera keeps from its vehicle at the least (about what it trails by at cruise).</summary>
    public const float MinChaseDistance = 12f;
    /// <summary>Units the camera stays short of an obstacle between it and its vehicle.</summary>
    public const float ObstacleMargin = 0.6f;

    public float TranslateSmoothness = 10f;
    /// <summary>Multiplier written every frame by the vehicle (0 until then: the body snaps to the anchor).</summary>
    public float TranslateSmoothnessAdd;
    public bool EnableTranslate = true;
    public bool Cinematic;
    public CameraControl? _cameraControl;
    public Vector3 _camSpeed;
    public Vector3 _lastTargetPosition;

    protected override void Awake() => _cameraControl = GetComponent<CameraControl>();

    protected virtual Transform? FrontalVeiwObject() => _cameraControl?.FrontalVeiwObject;
    protected virtual Transform? CameraTransform() => _cameraControl?.Body;
    protected virtual Transform? TranslateTargetObject() => _cameraControl?.TranslateTargetObject;

    /// <summary>The smoothing time of the body, seconds.</summary>
    public float SmoothTime => TranslateSmoothness * TranslateSmoothnessAdd * SmoothnessToSeconds;

    public virtual void TranslateUpdate()
    {
        if (Cinematic && !EnableTranslate)
            return;
        var body = CameraTransform();
        if (body == null)
            return;
        var anchor = TranslateTargetObject();
        if (anchor != null)
        {
            Vector3 target = anchor.Position;
            float dt = Time.DeltaTime / SubSteps;
            float smoothTime = SmoothTime;
            Vector3 position = body.Position;
            for (int i = 0; i < SubSteps; i++)
            {
                Vector3 p = Vector3.Lerp(_lastTargetPosition, target, i / (float)SubSteps);
                position = Vec3.SmoothDamp(position, p, ref _camSpeed, smoothTime, Mathf.Infinity, dt);
            }
            _lastTargetPosition = target;
            if (ChaseVehicle(anchor) is { } vehicle)
                position = KeepClear(vehicle, position, MinChaseDistance * Zoom(_cameraControl!));
            body.Position = position;
        }
        var look = FrontalVeiwObject();
        if (look != null && look.Position != body.Position)
            body.LookAt(look.Position, Vec3.Up);
    }

    /// <summary>
    /// The rig's vehicle when <paramref name="anchor"/> is its chase anchor (not a zoom, a kill or a custom view) and
    /// free look (which places the camera itself) is off.
    /// </summary>
    private VehShip? ChaseVehicle(Transform anchor) =>
        _cameraControl?.Vehicle is { } vehicle && EngineObject.IsValid(vehicle) && vehicle._cameraViewMode != VehShip.ViewFreeLook
        && vehicle._cameraViewObject.Length > VehShip.ViewChase && ReferenceEquals(vehicle._cameraViewObject[VehShip.ViewChase], anchor)
            ? vehicle : null;

    /// <summary>
    /// How far the rig's field of view is narrowed from its default now (1 at the default, 1.5 on a landing's
    /// approach; at most 2): the chase distance grows with it, so the plane keeps its size on the screen.
    /// </summary>
    public static float Zoom(CameraControl rig)
    {
        float normal = Math.Clamp(rig.cameraFOVDefault, rig._cameraFOVClamp[0], rig._cameraFOVClamp[1]);
        return rig._cameraFOV > 0 ? Math.Clamp(normal / rig._cameraFOV, 1f, 2f) : 1f;
    }

    /// <summary>
    /// The chase camera's place: pushed out to <paramref name="minDistance"/> from the vehicle along the way it
    /// looks from, then, when a solid collider of something else lies between the vehicle and that place, drawn in
    /// to just short of it.
    /// </summary>
    public static Vector3 KeepClear(VehShip vehicle, Vector3 position, float minDistance)
    {
        Vector3 from = vehicle.Transform.Position;
        Vector3 offset = position - from;
        float distance = offset.Length();
        if (distance < 1e-3f)
            return position;
        Vector3 direction = offset / distance;
        if (distance < minDistance)
            position = from + direction * minDistance;
        var own = vehicle.Transform;
        if (Physics.LinecastAsCopied(from, position, c => !c.Transform.IsChildOf(own), out RaycastHit hit, Physics.DefaultRaycastLayers,
                QueryTriggerInteraction.Ignore))
            position = from + direction * MathF.Max(0f, hit.Distance - ObstacleMargin);
        return position;
    }

    /// <summary>The body jumps to the anchor's position (rotation kept).</summary>
    public virtual void OnRespawn()
    {
        var body = CameraTransform();
        var anchor = TranslateTargetObject();
        if (body != null && anchor != null)
        {
            body.Position = anchor.Position;
            _lastTargetPosition = anchor.Position;
            _camSpeed = Vector3.Zero;
        }
    }
}
