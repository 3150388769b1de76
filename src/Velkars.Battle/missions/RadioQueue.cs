using System.Collections;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Missions;

/// <summary>
/// What the two radio queues share: an audio source of their own, hung under the main camera when they stand
/// alone (voices sound at the listener), and a poll every 0.1 s that drops one empty item, picks the next line
/// and, when nothing plays, starts it. So a new line starts two polls after the previous one was reset.
/// </summary>
public abstract class RadioQueue<T> : Behaviour where T : class
{
    public const float PollSeconds = 0.1f;

    public List<T> SpeechStack = new();
    public float DelayStackVoice = 1f;
    [NonSerialized] protected AudioSource? _source;
    [NonSerialized] private Routine? _poll;
    [NonSerialized] private Routine? _play;
    [NonSerialized] private bool _started;

    public AudioSource? Source => _source;

    protected abstract AudioClip? ClipOf(T? item);
    protected abstract bool IsProcessed(T item);
    public abstract T? Current { get; }
    protected abstract void SetCurrent(T item);
    protected abstract IEnumerator Play(T item);
    protected abstract void ResetCurrent();

    protected override void Start()
    {
        _source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        if (Transform.Parent == null && Camera.Main is { } camera)
        {
            Transform.SetParent(camera.Transform, false);
            Transform.LocalPosition = System.Numerics.Vector3.Zero;
            Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        }
        _started = true;
        _poll = StartRoutine(PollLoop());
    }

    protected override void OnEnable()
    {
        ResetCurrent();
        // The poll is started once at the start and again on each later enabling.
        if (_started)
            _poll = StartRoutine(PollLoop());
    }

    protected override void OnDisable()
    {
        StopRoutine(_poll);
        StopRoutine(_play);
        _poll = _play = null;
    }

    private IEnumerator PollLoop()
    {
        while (true)
        {
            yield return new WaitForSeconds(PollSeconds);
            Poll();
        }
    }

    /// <summary>One poll of the queue (public for the scene's diagnostics and tests).</summary>
    public void Poll()
    {
        if (SpeechStack.Count == 0)
            return;
        T? empty = SpeechStack.FirstOrDefault(i => ClipOf(i) == null);
        if (empty != null && !ReferenceEquals(empty, Current))
            SpeechStack.Remove(empty);
        if (ClipOf(Current) == null)
        {
            if (SpeechStack.FirstOrDefault(i => ClipOf(i) != null) is { } next)
                SetCurrent(next);
            return;
        }
        if (Current is { } current && !IsProcessed(current) && !(_source?.IsPlaying ?? false))
        {
            try
            {
                _play = StartRoutine(Play(current));
            }
            catch (Exception e)
            {
                Log.Error("Radio queue: the line could not start: " + e.Message);
            }
        }
    }

    protected static void PlaySimple(AudioSource? source, AudioClip? clip, float volume)
    {
        if (source != null && source.IsAlive && clip != null)
            source.PlayOneShot(clip, volume);
    }
}
