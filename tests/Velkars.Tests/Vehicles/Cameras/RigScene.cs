using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Vehicles.Cameras;

namespace Velkars.Tests.Vehicles.Cameras;

/// <summary>Builds a main camera that carries the battle camera rig.</summary>
public static class RigScene
{
    public static CameraControl MainCameraRig(float fov = 30f)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = fov;
        return go.AddComponent<CameraControl>();
    }

    /// <summary>
    /// The smoothing law written out from its definition (critically damped spring, overshoot cut at the
    /// target), per component for the velocity and as one vector test for the overshoot.
    /// </summary>
    public static Vector3 ReferenceSmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        float T = MathF.Max(0.0001f, smoothTime);
        float w = 2f / T;
        float x = w * dt;
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        Vector3 c = current - target;
        Vector3 tmp = (velocity + w * c) * dt;
        velocity = (velocity - w * tmp) * e;
        Vector3 result = target + (c + tmp) * e;
        if (Vector3.Dot(target - current, result - target) > 0)
        {
            result = target;
            velocity = Vector3.Zero;
        }
        return result;
    }
}
