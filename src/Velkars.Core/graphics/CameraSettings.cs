using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Graphics;

/// <summary>Remembers a camera's field of view and local rotation when it starts, and puts them back on request.</summary>
public class CameraSettings : Behaviour
{
    public bool _isStaticCamera;
    [NonSerialized] private Camera? _cam;
    [NonSerialized] private float _fov;
    [NonSerialized] private System.Numerics.Quaternion _rotation = System.Numerics.Quaternion.Identity;

    public bool IsStaticCamera => _isStaticCamera;

    protected override void Start()
    {
        _cam = GetComponent<Camera>();
        if (_cam == null)
            return;
        _fov = _cam.FieldOfView;
        _rotation = _cam.Transform.LocalRotation;
    }

    public void RestoreSettings()
    {
        if (_cam == null)
            return;
        _cam.FieldOfView = _fov;
        _cam.Transform.LocalRotation = _rotation;
    }
}
