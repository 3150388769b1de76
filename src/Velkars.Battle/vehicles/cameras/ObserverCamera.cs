using System.Numerics;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Vehicles.Cameras;

/// <summary>A spectator camera: a camera and audio listener that are on only while it is the active one; it drifts about its rest pose.</summary>
public class ObserverCamera : Behaviour
{
    public ObserverCameraType ObserverType;
    public string AnimationTriggerName = "FlyAnimation";
    public bool CameraDreif = true;
    public Vector3 DefaultRotation;
    public Vector3 DefaultPosition;

    [NonSerialized] private bool _enabled = true;
    [NonSerialized] private Camera? _camera;
    [NonSerialized] private AudioListener? _audioListener;

    /// <summary>This camera is the active one: its camera and audio listener are on (the component itself keeps running).</summary>
    public new bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            _camera ??= GetComponent<Camera>();
            _audioListener ??= GetComponent<AudioListener>();
            if (_camera != null) _camera.Enabled = value;
            if (_audioListener != null) _audioListener.Enabled = value;
        }
    }

    public void StartObserve() => Enabled = true;
    public void StopObserve() => Enabled = false;
    public string GetAnimationTriggerName() => AnimationTriggerName;

    protected override void Start()
    {
        DefaultPosition = Transform.Position;
        DefaultRotation = Transform.EulerAngles;
    }

    protected override void Update()
    {
        if (_enabled && CameraDreif)
            Drift(Time.Now);
    }

    /// <summary>The drift at game time <paramref name="t"/>: a slow sway about the rest pose.</summary>
    protected void Drift(float t)
    {
        float a = MathF.Sin(t / 3f), b = MathF.Cos(t / 2f) / 3f, c = MathF.Sin(t / 4f);
        Transform.Position = DefaultPosition + new Vector3(b, a / 2f, c);
        Transform.Rotation = Quat.Euler(DefaultRotation + new Vector3(b, a, c));
    }
}
