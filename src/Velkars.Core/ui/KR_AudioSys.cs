using System.Collections;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Menu;

/// <summary>
/// The scene's sound player, reached through <see cref="instance"/> (the one created last): hands out audio sources
/// from a pool, sets their volume from one scene-wide factor and takes one-shot sources back when their clip has
/// played. Looping sources stay with their caller. While music is on it plays its soundtrack clips one after
/// another, each chosen at random.
/// </summary>
public class KR_AudioSys : Behaviour
{
    public const string SourceObjectName = "Audio";

    private static readonly WorldLocal<KR_AudioSys?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static KR_AudioSys? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>The listener volume preference, shared with the player's profile.</summary>
    public const string VolumePrefKey = "Volumen";
    public const float DefaultListenerVolume = 0.5f;

    /// <summary>
    /// The settings' music option: the soundtrack starts a clip only while it answers true (music on when no
    /// settings screen has set it).
    /// </summary>
    private static readonly WorldLocal<Func<bool>> MusicOptionSlot = new(static () => () => true, heldByHost: true);
    public static Func<bool> MusicOption { get => MusicOptionSlot.Value; set => MusicOptionSlot.Value = value; }

    public float _soundVolume = 0.6f;
    public float _soundTrackVolume = 1.0f;
    public bool _soundTrackEnable;
    public List<AudioClip> _soundTrack = new();
    [NonSerialized] private AudioSource? _soundTrackCurrent;
    [NonSerialized] private Routine? _soundTrackReturn;
    [NonSerialized] private readonly Random _random = new();
    [NonSerialized] private Camera? _mainCamera;
    [NonSerialized] private readonly List<AudioSource> _pool = new();

    /// <summary>The scene's main camera, looked up on first use and again when the kept one is gone.</summary>
    public Camera? mainCamera
    {
        get
        {
            if (_mainCamera == null || !IsValid(_mainCamera))
                _mainCamera = Camera.Main;
            return _mainCamera;
        }
    }

    /// <summary>Idle sources, oldest first.</summary>
    public IReadOnlyList<AudioSource> Pool => _pool;

    /// <summary>The source of the soundtrack clip that plays now, or none.</summary>
    public AudioSource? SoundTrackCurrent => _soundTrackCurrent;

    protected override void Awake()
    {
        instance = this;
        AudioListener.Volume = Sync.Prefs.PlayerPrefsProxy.HasKey(VolumePrefKey)
            ? Sync.Prefs.PlayerPrefsProxy.GetFloat(VolumePrefKey, DefaultListenerVolume)
            : DefaultListenerVolume;
    }

    protected override void OnDisable()
    {
        // Sources waiting to come back stay out of the pool; the track record goes with its routine.
        StopAllRoutines();
        _soundTrackCurrent = null;
        _soundTrackReturn = null;
    }

    protected override void Update()
    {
        if (!_soundTrackEnable || !MusicOption() || _soundTrackCurrent != null || _soundTrack.Count == 0)
            return;
        AudioClip clip = _soundTrack[_random.Next(_soundTrack.Count)];
        Transform emitter = mainCamera?.Transform ?? Transform;
        _soundTrackCurrent = Play(clip, emitter, _soundTrackVolume, 1f, true, false, out _soundTrackReturn);
    }

    /// <summary>Stops the playing track at once (false), and lets a new one start (true) or not.</summary>
    public void EnableSoundTrack(bool state)
    {
        if (!state && _soundTrackCurrent != null)
        {
            if (_soundTrackReturn != null)
                StopRoutine(_soundTrackReturn);
            _soundTrackCurrent.Stop();
            PoolAudioNow(_soundTrackCurrent);
            _soundTrackCurrent = null;
            _soundTrackReturn = null;
        }
        _soundTrackEnable = state;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>
    /// Plays <paramref name="clip"/> from a pooled source (the oldest idle one) or, with none idle, from a new object
    /// "Audio" made a child of <paramref name="emitter"/> at its position; volume = the scene factor × the given one.
    /// A one-shot source goes back to the pool after the clip's length. None and nothing else without a clip.
    /// </summary>
    public AudioSource? Play(AudioClip? clip, Transform emitter, float volume, float pitch, bool play, bool loop) =>
        Play(clip, emitter, volume, pitch, play, loop, out _);

    private AudioSource? Play(AudioClip? clip, Transform emitter, float volume, float pitch, bool play, bool loop, out Routine? returning)
    {
        returning = null;
        if (clip == null)
            return null;
        AudioSource? source = null;
        while (_pool.Count > 0 && source == null)
        {
            var pooled = _pool[0];
            _pool.RemoveAt(0);
            // A source destroyed with the object it hung on is dropped.
            if (pooled != null && IsValid(pooled))
                source = pooled;
        }
        if (source != null)
        {
            source.GameObject.SetActive(true);
        }
        else
        {
            var go = new GameObject(SourceObjectName);
            go.Transform.SetParent(emitter, false);
            go.Transform.Position = emitter.Position;
            source = go.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
        }
        source.Clip = clip;
        source.Volume = _soundVolume * volume;
        source.Pitch = pitch;
        if (play)
            source.Play();
        source.Loop = loop;
        if (!loop)
            returning = StartRoutine(ReturnLater(source, clip.Length));
        return source;
    }

    private IEnumerator ReturnLater(AudioSource source, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        // A finished track is no longer the current one: the next frame chooses another, and switching music off
        // later cannot stop whatever sound reused this source.
        if (ReferenceEquals(source, _soundTrackCurrent))
        {
            _soundTrackCurrent = null;
            _soundTrackReturn = null;
        }
        PoolAudioNow(source);
    }

    /// <summary>Switches the source's object off and keeps the source for the next sound.</summary>
    public void PoolAudioNow(AudioSource? source)
    {
        if (source == null || !IsValid(source) || _pool.Contains(source))
            return;
        source.GameObject.SetActive(false);
        _pool.Add(source);
    }

    /// <summary>Pauses (false) or resumes (true) everything the listener hears.</summary>
    public void EnableSound(bool state) => AudioListener.Pause = !state;
}
