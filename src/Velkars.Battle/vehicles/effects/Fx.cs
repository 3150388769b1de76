using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Vehicles.Cameras;

namespace Velkars.Vehicles;

/// <summary>
/// On an effect object: when it starts close enough to the main camera it shakes the camera; it always sets the
/// camera rig's contrast strength. A non-positive <see cref="_shakeDistance"/> only sets the contrast.
/// </summary>
public class Fx : Behaviour
{
    public const string ShakeLogLine = "[Fx] Activate shake";

    public float _shakingForce;
    public float _shakeDistance;

    protected override void Start()
    {
        if (_shakeDistance > 0)
        {
            var cam = Camera.Main;
            if (cam == null || Vector3.Distance(cam.Transform.Position, Transform.Position) > _shakeDistance) return;
            CameraControl.instance?.CameraShaker?.Shake(CameraShaker.ShakePower.medium, CameraShaker.ShakeTime.medium,
                CameraShaker.FovPower.none, false);
            DevLog.Log(ShakeLogLine);
        }
        CameraControl.instance?.SetContrastStr(_shakingForce);
    }
}
