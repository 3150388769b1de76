using System.Collections;
using System.Numerics;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Menu;

namespace Velkars.Vehicles;

/// <summary>
/// On every vehicle but the local player's: once another aircraft passes within <see cref="FlyByDistance"/> of the
/// camera, one fly-by clip is played from the camera. The distance is checked ten times a second.
/// </summary>
public class FlyByBehaviour : Behaviour
{
    public const float FlyByDistance = 60f;
    public const float CheckInterval = 0.1f;

    public VehShip? _vehicle;
    public List<AudioClip?> _flyBySound = new();
    public Camera? _camera;
    /// <summary>The fly-by that was started; kept for the vehicle's life, so each vehicle plays at most one.</summary>
    public AudioSource? _currentFlyBy;

    // Its own generator: a sound must not draw from the game's random stream (seeded battles replay exactly).
    private readonly Random _random = new();

    protected override void Start()
    {
        if (_vehicle != null && _vehicle._isGlobalPlayer) return;
        StartRoutine(GetCamera());
        StartRoutine(UpdateFlyBy());
    }

    private IEnumerator GetCamera()
    {
        while (Camera.Main == null) yield return null;
        _camera = Camera.Main;
    }

    private IEnumerator UpdateFlyBy()
    {
        while (true)
        {
            yield return new WaitForSeconds(CheckInterval);
            if (_camera != null && Vector3.Distance(_camera.Transform.Position, Transform.Position) <= FlyByDistance)
                PlayFlyBy();
        }
    }

    public void PlayFlyBy()
    {
        if (_currentFlyBy != null || _camera == null || _flyBySound.Count == 0) return;
        var clip = _flyBySound[_random.Next(_flyBySound.Count)];
        if (clip == null || KR_AudioSys.instance is not { } audio) return;
        _currentFlyBy = audio.Play(clip, _camera.Transform, 1f, 0.95f + (float)_random.NextDouble() * 0.1f, true, false);
    }
}
