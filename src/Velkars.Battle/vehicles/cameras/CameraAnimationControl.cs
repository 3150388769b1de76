using System.Numerics;
using Velkars.Engine.Animation;
using Velkars.Engine.Core;

namespace Velkars.Vehicles.Cameras;

/// <summary>
/// The landing camera animation: while it plays the rig hangs at the origin of the vehicle's animated camera
/// root and the follower is blocked, so the animation alone moves the camera.
/// </summary>
public class CameraAnimationControl : Behaviour
{
    public const string LandingParameter = "Landing";

    public CameraControl? _cameraControl;
    public VehShip? _vehicle;
    public Animator? _animator;
    public bool _animationIsPlayed;

    public void Initialization(CameraControl rig, VehShip vehicle, Animator? root)
    {
        _cameraControl = rig;
        _vehicle = vehicle;
        _animator = root;
        if (_animator != null) _animator.Enabled = false;
    }

    public void OnLandingStart()
    {
        if (_cameraControl == null) return;
        if (_animator != null)
            _cameraControl.Transform.SetParent(_animator.Transform, false);
        PinToRoot();
        _cameraControl._blockTranslate = true;
        if (_animator != null)
        {
            _animator.Enabled = true;
            _animator.SetBool(LandingParameter, true);
        }
        _animationIsPlayed = true;
    }

    public void OnLandingEnd()
    {
        if (_cameraControl == null) return;
        _cameraControl.Transform.SetParent(null, true);
        _cameraControl._blockTranslate = false;
        if (_animator != null)
        {
            _animator.SetBool(LandingParameter, false);
            _animator.Enabled = false;
        }
        _animationIsPlayed = false;
    }

    protected override void LateUpdate()
    {
        if (_animationIsPlayed)
            PinToRoot();
    }

    private void PinToRoot() => _cameraControl?.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
}

/// <summary>The reference screen size of the battle interface.</summary>
public class CameraAspect : Behaviour
{
    public int originalWidth = 827;
    public int originalHeight = 490;
}
