/*
 * Keeps yaw, pitch, distance and height as running values, updates them in LateUpdate from the
 * target's pitch and the player's input, and hands them to CameraTranslateCopter.Place for the
 * final pose. Start must have run first, because it caches the transform and takes the starting
 * angles from it; without that or a target, LateUpdate does nothing.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using Velkars.Engine.Platform;
using EngineInput = Velkars.Engine.Input.Input;

namespace Velkars.Vehicles.Cameras;

/// <summary>
/// A stand-alone chase camera that follows a rigid body the way the helicopter camera does, turned by the plane
/// HUD's stick (the mouse in the editor) and zoomed by the wheel.
/// </summary>
public class VehicleCameraNew : Behaviour
{
    public Rigidbody? _target;
    [NonSerialized] public Transform? myTransform;
    public float targetHeight;
    public float targetHeightMin = 10f, targetHeightMax = 16f;
    public float targetRight;
    public float distance = 30f, maxDistance = 60f, minDistance = 10f;
    public float xSpeed = 50f, ySpeed = 50f;
    public float yMinLimit = -40f, yMaxLimit = 80f;
    public float zoomRate = 2f;
    public float x, y;
    public float distmod;
    public StickControl? _stickControl;

    protected override void Start()
    {
        myTransform = Transform;
        Vector3 euler = Transform.EulerAngles;
        x = euler.Y;
        y = euler.X;
        if (GetComponent<Rigidbody>() is { } own)
            own.FreezeRotation = true;
    }

    protected override void LateUpdate()
    {
        if (_target == null || myTransform == null)
            return;
        float dt = Time.DeltaTime;
        // DeltaAngle makes the angle signed, so 350 reads as -10 and the clamp below turns it into
        // 0; only positive pitch raises the camera.
        float p = Mathf.DeltaAngle(0f, _target.Transform.LocalEulerAngles.X);
        float f = Math.Clamp(p / CameraTranslateCopter.FullPitch, 0f, 1f);
        // Moves a fraction dt of the remaining gap each frame, so the height drifts between its
        // limits instead of jumping.
        targetHeight = Mathf.Lerp(targetHeight, Mathf.Lerp(targetHeightMin, targetHeightMax, f), dt);
        if (Application.IsEditor)
        {
            x += EngineInput.GetAxis("Mouse X") * xSpeed * 0.02f;
            y -= EngineInput.GetAxis("Mouse Y") * ySpeed * 0.02f;
        }
        else if (_stickControl != null)
        {
            x += _stickControl.ControlValue.X * xSpeed * 0.004f;
            y += _stickControl.ControlValue.Y * ySpeed * -0.004f;
        }
        // The step grows with the distance: at 30, a wheel value of 0.1 moves the camera by 0.1 *
        // 2 * 30 = 6.
        distance -= EngineInput.GetAxis("Mouse ScrollWheel") * zoomRate * MathF.Abs(distance);
        distance = Math.Clamp(distance, minDistance, maxDistance);
        y = CameraTranslateCopter.ClampPitch(y, yMinLimit, yMaxLimit);
        // distmod comes off after the clamp, so it can bring the camera nearer than minDistance.
        var (position, rotation) = CameraTranslateCopter.Place(_target.Transform.Position, x, y, distance - distmod, targetHeight, targetRight);
        myTransform.Rotation = rotation;
        myTransform.Position = position;
    }
}
