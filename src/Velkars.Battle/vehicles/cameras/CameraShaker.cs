using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Maths;
using Velkars.Graphics;

namespace Velkars.Vehicles.Cameras;

/// <summary>
/// Short random rotations of the camera body for hits and explosions, with an optional field-of-view kick and
/// chromatic aberration. A stronger running shake keeps its power and remaining time against weaker requests.
/// </summary>
public class CameraShaker : Behaviour
{
    public enum ShakePower { none = 0, low = 1, medium = 2, high = 3, max = 4 }
    public enum ShakeTime { none = 0, low = 1, medium = 2, high = 3, max = 4 }
    public enum FovPower { none = 0, low = 1, medium = 2, high = 3, max = 4 }

    /// <summary>The scene's shaker: the last one created.</summary>
    private static readonly WorldLocal<CameraShaker?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static CameraShaker? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public PostProcessController? postProcessController;
    /// <summary>Degrees of random rotation per frame of a max-power shake.</summary>
    public float _maxPower = 1f;
    /// <summary>Seconds of a max-time shake.</summary>
    public float _maxTime = 1f;
    /// <summary>Field-of-view kick of a max-fov shake, degrees.</summary>
    public float _maxFov = 2f;
    public float _abberationTimeMultiplier = 0.5f;
    public float _abberationPowerMultiplier = 0.5f;
    public CameraControl? _cameraControl;
    public float _shakingPower;
    public float _shakingTime;
    public float _aberrationTime;
    /// <summary>The shake time of the last request: the reference of the decay.</summary>
    public float _lastSettedTime = float.MaxValue;

    protected override void Awake()
    {
        _cameraControl = GetComponent<CameraControl>();
        instance = this;
        Enabled = _maxPower > 0 && _maxTime > 0;
        postProcessController = FindObjectOfType<PostProcessController>();
    }

    /// <summary>The factor of a category: none 0, low 0.25, medium 0.5, high 0.75, max 1; anything else 0.5.</summary>
    public static float Factor(int category) => category switch
    {
        0 => 0f,
        1 => 0.25f,
        2 => 0.5f,
        3 => 0.75f,
        4 => 1f,
        _ => 0.5f,
    };

    public void Shake(ShakePower powerCategory, ShakeTime timeCategory, FovPower fovCategory, bool withAbberation) =>
        Shake(_maxPower * Factor((int)powerCategory), _maxTime * Factor((int)timeCategory), _maxFov * Factor((int)fovCategory), withAbberation);

    /// <summary>
    /// A shake of <paramref name="power"/> degrees for <paramref name="time"/> seconds. During a stronger shake the
    /// running power and remaining time stay, and the decay restarts from the remaining time.
    /// </summary>
    public void Shake(float power, float time, float fov, bool withAbberation)
    {
        float t = _shakingPower > power ? _shakingTime : time;
        _shakingTime = t;
        if (withAbberation)
            _aberrationTime = t * _abberationTimeMultiplier;
        // A zero time would leave the decay ratio at 0/0: it ends the shake on the next step instead.
        _lastSettedTime = t > 0 ? t : float.MaxValue;
        _shakingPower = MathF.Max(power, _shakingPower);
        if (fov > 0 && _cameraControl != null)
            _cameraControl._cameraFOV += fov;
    }

    /// <summary>One step of the shake; the vehicle calls it every frame right after the follow step.</summary>
    public void UpdateShake()
    {
        _shakingTime = Mathf.Clamp(_shakingTime, 0, _maxTime);
        float r = _shakingTime / _lastSettedTime;
        _shakingPower = Mathf.Clamp(Mathf.SmoothStep(0, _shakingPower, r), 0, _maxPower);
        if (_shakingPower > 0 && _cameraControl != null)
        {
            Vector3 euler = EngineRandom.InsideUnitSphere * _shakingPower;
            _cameraControl.Body.Rotate(euler, Space.Self);
        }
    }

    protected override void Update()
    {
        if (Input.GetKey(KeyCode.F7))
            Shake(0.25f, 0.5f, 0f, true);
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        _shakingTime -= dt;
        _aberrationTime -= dt;
        if (postProcessController != null)
            postProcessController.Aberration = _aberrationTime > 0
                ? (_aberrationTime / (_maxTime * _abberationTimeMultiplier) + 0.5f) * _abberationPowerMultiplier
                : 0f;
    }
}
