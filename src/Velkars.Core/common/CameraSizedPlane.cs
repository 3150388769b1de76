/*
 * Takes its camera from the field, SetCamera or the parent object, then recomputes the scale every
 * frame so that it follows changes in distance, field of view and aspect.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Common;

/// <summary>Scales a unit plane so that it fills its camera's view at the plane's distance from the camera.</summary>
public class CameraSizedPlane : Behaviour
{
    public Camera? _camera;

    public void SetCamera(Camera camera) => _camera = camera;

    protected override void Start()
    {
        if (_camera != null)
            return;
        _camera = Transform.Parent?.GetComponent<Camera>();
        if (_camera == null)
        {
            Log.Error("CameraSizedPlane needs reference to Camera or be child of Camera");
            Enabled = false;
        }
    }

    protected override void Update()
    {
        if (_camera == null)
            return;
        float distance = Vector3.Distance(Transform.Position, _camera.Transform.Position);
        // Half the height is distance times the tangent of half the vertical angle: at 60 degrees
        // and distance 10, 2 * 10 * 0.577 gives about 11.5.
        float height = 2f * distance * MathF.Tan(_camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        Transform.LocalScale = new Vector3(height * _camera.Aspect, height, 1f);
    }
}
