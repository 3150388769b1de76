/*
 * Start takes yaw and pitch from the camera's present rotation, and LateUpdate adds the key axes
 * to them, limits the pitch and rebuilds the whole pose from the target's position, so nothing
 * else that moves this transform lasts while there is a target.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using EngineInput = Velkars.Engine.Input.Input;

namespace Velkars.Vehicles.Cameras;

/// <summary>A plain orbit about a target, turned by the keyboard axes ("Horizontal", "Vertical").</summary>
public class CameraOrbit : Behaviour
{
    public Transform? target;
    public float distance = 10f;
    public float xSpeed = 240f;
    public float ySpeed = 60f;
    public int yMinLimit = -20;
    public int yMaxLimit = 80;
    public float x, y;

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
        // Per frame, not per second: a fully held key turns the yaw by 240 * 0.02 = 4.8 degrees
        // and the pitch by 1.2.
        x -= EngineInput.GetAxis("Horizontal") * xSpeed * 0.02f;
        y += EngineInput.GetAxis("Vertical") * ySpeed * 0.02f;
        y = bl_CameraUtils.ClampAngle(y, yMinLimit, yMaxLimit);
        var rotation = Quat.Euler(y, x, 0);
        // The camera is set back along its own view axis, which keeps the target in the centre of
        // the picture.
        Transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0, 0, -distance), rotation) + target.Position, rotation);
    }
}
