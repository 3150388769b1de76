using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Vehicles.Cameras;

/// <summary>
/// The rig's follower: each frame it cuts the way from last frame's anchor position to the current one into ten
/// sub-steps, smooth-damps the camera body toward each, then turns the body toward the look target.
/// </summary>
public class CameraTranslate : Behaviour
{
    public const int SubSteps = 10;
    /// <summary>Seconds of smoothing time per unit of smoothness.</summary>
    public const float SmoothnessToSeconds = 0.017f;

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
            body.Position = position;
            _lastTargetPosition = target;
        }
        var look = FrontalVeiwObject();
        if (look != null && look.Position != body.Position)
            body.LookAt(look.Position, Vec3.Up);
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
