using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using EngineInput = Velkars.Engine.Input.Input;

namespace Velkars.Vehicles.Cameras;

/// <summary>
/// A plain orbit turned by the right mouse button, with inertia, an idle drift and the wheel for the distance; a
/// line test keeps the camera in front of whatever stands between it and its target.
/// </summary>
public class CameraOrbitMouse : Behaviour
{
    public Transform? target;
    public float distance = 5f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float distanceMin = 0.5f;
    public float distanceMax = 15f;
    public float xf, yf;
    public float ref_xf, ref_yf;
    public float x, y;
    public float localForce_x = 0.02f;

    protected override void Start()
    {
        var angles = Transform.Rotation.EulerAngles();
        x = angles.Y;
        y = angles.X;
        if (GetComponent<Rigidbody>() is { } body)
            body.FreezeRotation = true;
    }

    protected override void LateUpdate()
    {
        if (target == null) return;
        float dt = Time.DeltaTime;
        if (EngineInput.GetMouseButton(1))
        {
            float smooth = Math.Max(1e-4f, 10f * dt);
            xf = Mathf.SmoothDamp(xf, EngineInput.GetAxis("Mouse X") * distance, ref ref_xf, smooth, Mathf.Infinity, dt);
            yf = Mathf.SmoothDamp(yf, -EngineInput.GetAxis("Mouse Y") * distance, ref ref_yf, smooth, Mathf.Infinity, dt);
        }
        else
            x -= localForce_x;
        x += xf;
        xf *= 0.96f;
        y += yf;
        yf *= 0.96f;
        y = bl_CameraUtils.ClampAngle(y, yMinLimit, yMaxLimit);
        var rotation = Quat.Euler(y, x, 0);
        distance = Math.Clamp(distance - EngineInput.GetAxis("Mouse ScrollWheel") * 5f, distanceMin, distanceMax);
        if (Physics.Linecast(target.Position, Transform.Position, out var hit))
            distance -= hit.Distance;
        Transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0, 0, -distance), rotation) + target.Position, rotation);
    }
}
