using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.Engine.Audio;

/// <summary>
/// Plays clips from its object. <see cref="Play"/> plays <see cref="Clip"/> (restarting it), <see cref="PlayOneShot"/>
/// layers extra sounds that <see cref="IsPlaying"/> does not report; disabling, deactivating or destroying the
/// object stops everything, and with <see cref="PlayOnAwake"/> enabling it again plays the clip. Volume, pitch,
/// pan and 3-D settings apply to playing sounds from the end of the frame. Playback runs in real time (the
/// time scale does not change it).
/// </summary>
public sealed class AudioSource : Behaviour
{
    // Playing voices belong to this instance only: a clone starts silent.
    [NonSerialized] private Voice? _main;
    [NonSerialized] private List<(Voice Voice, float Scale)> _shots = new();
    private float _volume = 1f, _pitch = 1f, _spatialBlend, _pan, _minDistance = 1f, _maxDistance = 500f;
    [NonSerialized] private bool _paused;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = Clamp(value, 0f, 1f, _volume);
    }

    /// <summary>Playback speed, 0..3 (2 plays an octave higher in half the time).</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Clamp(value, 0f, 3f, _pitch);
            if (_main != null)
                _main.Pitch = _pitch;
            foreach (var (v, _) in _shots)
                v.Pitch = _pitch;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_main != null)
                _main.Loop = value;
        }
    }
    private bool _loop;

    public bool PlayOnAwake { get; set; } = true;

    public bool Mute { get; set; }

    /// <summary>0: heard the same everywhere (2-D); 1: panned and faded from the listener (3-D).</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Clamp(value, 0f, 1f, _spatialBlend);
    }

    /// <summary>−1 left … 1 right.</summary>
    public float PanStereo
    {
        get => _pan;
        set => _pan = Clamp(value, -1f, 1f, _pan);
    }

    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = Clamp(value, 0f, float.MaxValue, _minDistance);
    }

    /// <summary>Beyond this distance a 3-D sound fades no further (logarithmic) or is silent (linear).</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = Clamp(value, 0f, float.MaxValue, _maxDistance);
    }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    public bool IgnoreListenerPause
    {
        get => _ignorePause;
        set
        {
            _ignorePause = value;
            if (_main != null)
                _main.IgnorePause = value;
        }
    }
    private bool _ignorePause;

    public bool IgnoreListenerVolume { get; set; }

    /// <summary>True while the clip started by <see cref="Play"/> is playing and not paused.</summary>
    public bool IsPlaying => _main != null && !_main.Finished && !_paused;

    /// <summary>The playback position of the clip in seconds.</summary>
    public float Time
    {
        get => _main == null ? 0f : (float)(_main.Position / _main.Clip.Frequency);
        set
        {
            if (_main != null && float.IsFinite(value))
                _main.Position = Math.Clamp(value, 0f, _main.Clip.Length) * _main.Clip.Frequency;
        }
    }

    /// <summary>The playback position of the clip in sample frames.</summary>
    public int TimeSamples => _main == null ? 0 : (int)_main.Position;

    private static float Clamp(float value, float min, float max, float keep) => float.IsFinite(value) ? Math.Clamp(value, min, max) : keep;

    private AudioSystem Audio => AudioSystem.Current;

    /// <summary>Plays <see cref="Clip"/> from its start; nothing without a clip or while the source is off.</summary>
    public void Play()
    {
        StopMain();
        if (Clip == null || !IsActiveAndEnabled)
            return;
        _main = Audio.Mixer.Start(Clip, this);
        _main.Pitch = _pitch;
        _main.Loop = _loop;
        _main.IgnorePause = _ignorePause;
        _paused = false;
        Audio.Track(this);
        UpdateVoices(Audio.Listener, Audio.Volume);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at <paramref name="volumeScale"/> × the volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled)
            return;
        var v = Audio.Mixer.Start(clip, this);
        v.Pitch = _pitch;
        v.IgnorePause = _ignorePause;
        _shots.Add((v, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f));
        Audio.Track(this);
        UpdateVoices(Audio.Listener, Audio.Volume);
    }

    /// <summary>Stops the clip and every one-shot sound.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var (v, _) in _shots)
            Audio.Mixer.Stop(v);
        _shots.Clear();
        Audio.Untrack(this);
    }

    public void Pause()
    {
        if (_main == null)
            return;
        _paused = true;
        _main.Paused = true;
    }

    public void UnPause()
    {
        if (_main == null)
            return;
        _paused = false;
        _main.Paused = false;
    }

    private void StopMain()
    {
        if (_main != null)
            Audio.Mixer.Stop(_main);
        _main = null;
        _paused = false;
    }

    internal void UpdateVoices(AudioListener? listener, float masterVolume)
    {
        _shots.RemoveAll(s => s.Voice.Finished);
        if (_main != null)
            (_main.GainLeft, _main.GainRight) = AudioSystem.Gains(this, listener, masterVolume, 1f);
        foreach (var (v, scale) in _shots)
            (v.GainLeft, v.GainRight) = AudioSystem.Gains(this, listener, masterVolume, scale);
        if ((_main == null || _main.Finished) && _shots.Count == 0)
            Audio.Untrack(this);
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip != null)
            Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    /// <summary>
    /// Plays <paramref name="clip"/> once at a point in 3-D on a new object "One shot audio", destroyed when the
    /// clip has played; returns its source (null without a clip).
    /// </summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null)
            return null;
        var go = new GameObject("One shot audio");
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.SpatialBlend = 1f;
        source.Volume = volume;
        source.Play();
        Destroy(go, clip.Length * MathF.Max(0.01f, Core.Time.TimeScale));
        return source;
    }
}
