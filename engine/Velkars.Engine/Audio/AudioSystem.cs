using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.Engine.Audio;

/// <summary>
/// The sound of one engine world: the mixer, the output it feeds (silent until the host installs a sound
/// device), the listener's volume and pause, and the playing sources. At the end of every frame it sets each
/// voice's gains from its source (volume, stereo pan, distance to the listener) and pumps the output.
/// Created on first use.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private readonly HashSet<AudioSource> _playing = new();
    private readonly List<AudioListener> _listeners = new();
    private float _volume = 1f;

    public static AudioSystem Current => EngineSystems.GetOrAdd(static () => new AudioSystem());

    /// <summary>After everything else of the frame but the screenshots.</summary>
    public int Order => int.MaxValue - 100;

    public AudioMixer Mixer { get; } = new();

    /// <summary>Where the sound goes; null stops the voices advancing (tests mix by hand).</summary>
    public IAudioOutput? Output { get; set; } = new SilentAudioOutput();

    /// <summary>The master volume, 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    public bool Paused
    {
        get => Mixer.Paused;
        set => Mixer.Paused = value;
    }

    /// <summary>The listener sources are heard from: the last enabled one still on, or null.</summary>
    public AudioListener? Listener
    {
        get
        {
            for (int i = _listeners.Count - 1; i >= 0; i--)
                if (_listeners[i] != null && _listeners[i].IsActiveAndEnabled)
                    return _listeners[i];
            return null;
        }
    }

    internal void AddListener(AudioListener l)
    {
        _listeners.Remove(l);
        _listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    internal void Track(AudioSource s) => _playing.Add(s);

    internal void Untrack(AudioSource s) => _playing.Remove(s);

    void IEngineSystem.EndOfFrame()
    {
        UpdateVoices();
        try { Output?.Pump(Mixer, Time.UnscaledDeltaTime); }
        catch (Exception e) { Log.Exception(e); }
    }

    void IEngineSystem.Shutdown() => Mixer.StopAll();

    /// <summary>Sets every voice's gains from its source and the listener now.</summary>
    public void UpdateVoices()
    {
        var listener = Listener;
        foreach (var s in _playing.ToArray())
        {
            if (s == null)
            {
                _playing.Remove(s!);
                continue;
            }
            s.UpdateVoices(listener, _volume);
        }
    }

    /// <summary>Left and right gains of a source heard from <paramref name="listener"/>.</summary>
    internal static (float Left, float Right) Gains(AudioSource s, AudioListener? listener, float masterVolume, float volumeScale)
    {
        if (s.Mute)
            return (0f, 0f);
        float volume = s.Volume * volumeScale * (s.IgnoreListenerVolume ? 1f : masterVolume);
        float pan = s.PanStereo;
        float blend = s.SpatialBlend;
        if (blend > 0f && listener != null)
        {
            Vector3 local = listener.Transform.InverseTransformPoint(s.Transform.Position);
            float distance = Vector3.Distance(listener.Transform.Position, s.Transform.Position);
            float attenuation = Attenuation(s.RolloffMode, distance, s.MinDistance, s.MaxDistance);
            float len = local.Length();
            float spatialPan = len > 1e-4f ? Math.Clamp(local.X / len, -1f, 1f) : 0f;
            volume *= 1f + (attenuation - 1f) * blend;
            pan += (spatialPan - pan) * blend;
        }
        float left = pan > 0f ? 1f - pan : 1f;
        float right = pan < 0f ? 1f + pan : 1f;
        return (volume * left, volume * right);
    }

    /// <summary>How loud a sound is at <paramref name="distance"/>: 1 up to the minimum distance, then falling.</summary>
    public static float Attenuation(AudioRolloffMode mode, float distance, float minDistance, float maxDistance)
    {
        float min = MathF.Max(minDistance, 1e-3f);
        float max = MathF.Max(maxDistance, min);
        float d = Math.Clamp(distance, min, max);
        return mode == AudioRolloffMode.Linear
            ? max - min < 1e-6f ? 1f : 1f - (d - min) / (max - min)
            : min / d;
    }
}

/// <summary>How a 3-D sound fades with distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>Minimum distance / distance, constant beyond the maximum distance.</summary>
    Logarithmic = 0,
    /// <summary>Full at the minimum distance, silent at the maximum distance.</summary>
    Linear = 1,
}
