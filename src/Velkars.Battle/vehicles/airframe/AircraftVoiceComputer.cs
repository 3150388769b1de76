using System.Collections;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Menu;

namespace Velkars.Vehicles;

/// <summary>One cockpit voice message.</summary>
[Serializable]
public class AircraftVoice
{
    public AudioClip? _voice;
}

/// <summary>
/// The local player's cockpit voice: messages (incoming missile, pull up, enemy destroyed) wait in a queue and play
/// one at a time through the scene's sound player at the main camera, each followed by <see cref="VOICE_DELAY"/>
/// seconds of silence. A message already waiting or playing is not queued again.
/// </summary>
public class AircraftVoiceComputer : Behaviour
{
    public const int VOICE_MISSILE = 0;
    public const int VOICE_PULL_UP = 1;
    public const int VOICE_CAUTION = 2;
    public const int VOICE_ENEMYDEAD = 3;
    public const float VOICE_DELAY = 1.0f;
    /// <summary>Seconds between two looks at an empty queue.</summary>
    public const float PollInterval = 0.5f;
    /// <summary>The log line written when a message first starts for a plane, followed by its clip's name.</summary>
    public const string VoiceLogPrefix = "Cockpit voice: ";

    public List<AircraftVoice> VoicesReference = new();
    [NonSerialized] public List<AircraftVoice> Voices = new();
    [NonSerialized] public VehShip? Vehicle;

    /// <summary>Raised when a message starts to play (its index in <see cref="VoicesReference"/>, −1 when not listed).</summary>
    public event Action<int> VoiceStarted = delegate { };

    /// <summary>Stores the vehicle and starts speaking the queue.</summary>
    public void StartVoiceComputer(VehShip vehicle)
    {
        Vehicle = vehicle;
        StartRoutine(Speak());
    }

    public AircraftVoice? GetVoice(int id) => id >= 0 && id < VoicesReference.Count ? VoicesReference[id] : null;

    private bool ForLocalPlayer => Vehicle != null && IsValid(Vehicle) && Vehicle._isGlobalPlayer;

    /// <summary>Queues a message for the local player's vehicle, unless it is already queued or has no clip.</summary>
    public void AddVoice(AircraftVoice? voice)
    {
        if (!ForLocalPlayer || voice?._voice == null || Voices.Contains(voice))
            return;
        Voices.Add(voice);
    }

    /// <summary>Takes a message out of the queue (one already playing plays to its end).</summary>
    public void RemoveVoice(AircraftVoice? voice)
    {
        if (!ForLocalPlayer || voice == null)
            return;
        Voices.Remove(voice);
    }

    private IEnumerator Speak()
    {
        Voices.Clear();
        while (true)
        {
            yield return new WaitForSeconds(PollInterval);
            if (Voices.Count == 0)
                continue;
            var voice = Voices[0];
            if (voice._voice == null)
            {
                Voices.Remove(voice);
                continue;
            }
            AudioSource? source = null;
            if (KR_AudioSys.instance is { } audio && audio.mainCamera is { } camera)
                source = audio.Play(voice._voice, camera.Transform, 1f, 1f, true, false);
            // A warning sounds again and again in a fight: the log tells each message once for each plane.
            if (LogOnce.First(VoiceLogPrefix + voice._voice.Name + " " + (Vehicle?.InstanceId ?? InstanceId).ToString(System.Globalization.CultureInfo.InvariantCulture)))
                Log.Info(VoiceLogPrefix + voice._voice.Name);
            VoiceStarted(VoicesReference.IndexOf(voice));
            while (source != null && IsValid(source) && source.IsPlaying)
                yield return null;
            yield return new WaitForSeconds(VOICE_DELAY);
            Voices.Remove(voice);
        }
    }
}
