using System.Numerics;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.UI.Widgets;
using Velkars.Vehicles.Cameras;

namespace Velkars.Weapons.Effects;

/// <summary>
/// The sound, light and screen contrast of an explosion effect: each time it is shown one of its clips plays at
/// the main camera; on each physics step its light flickers (fading with the effect's remaining life) and the battle
/// camera's contrast is kicked. Beyond <see cref="_distance"/> from the camera (when positive) there is no sound
/// and no contrast, only the flicker.
/// </summary>
public class SceneSfxBase : Behaviour
{
    public const float SoundVolume = 0.3f;

    public Light? lights;
    public TimeOutDestroy? timeOutDestroy;
    /// <summary>The largest camera distance at which sound and contrast apply; 0 or less: no limit.</summary>
    public float _distance;
    public float _shakingForce = 3f;
    public float _constrastStr = 0.1f;
    public float _lightInertionScale = 6f;
    public AudioClip[] _emissionSound = [];
    [NonSerialized] public Camera? _cam;

    private Camera? MainCamera => _cam != null ? _cam : _cam = Camera.Main;

    /// <summary>The camera is farther than the effect's reach.</summary>
    public bool OutOfReach =>
        _distance > 0 && MainCamera is { } cam && Vector3.Distance(cam.Transform.Position, Transform.Position) > _distance;

    protected override void Awake()
    {
        timeOutDestroy = GetComponent<TimeOutDestroy>();
        lights = GetComponent<Light>();
    }

    /// <summary>Each showing of the effect (a pooled effect is shown again by enabling it) plays one clip.</summary>
    protected override void OnEnable()
    {
        if (OutOfReach || _emissionSound.Length == 0) return;
        var clip = _emissionSound[EngineRandom.Range(0, _emissionSound.Length)];
        if (MainCamera is { } cam && clip != null)
            AudioSource.PlayClipAtPoint(clip, cam.Transform.Position, SoundVolume);
    }

    protected override void FixedUpdate()
    {
        if (lights != null)
            lights.Intensity = EngineRandom.Value * _lightInertionScale * (timeOutDestroy != null ? timeOutDestroy.GetProcent() : 1f);
        if (OutOfReach) return;
        if (CameraControl.instance is { } rig)
        {
            rig.SetContrastStr(_shakingForce * 0.5f);
            rig.SetContrastStr2(_constrastStr);
        }
    }
}
