/*
 * Runs spoken clips through a queue that callers reach by static methods. Voice filters a request
 * and appends it to SpeechStack; Play later waits out its delay, starts the clip, holds for its
 * length and calls ResetCurrent, which takes the item off the stack. Awake must have set the
 * instance first, otherwise Voice and ClearVoiceForObject do nothing.
 */
using System.Collections;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;

namespace Velkars.Missions;

/// <summary>
/// The speech queue: short voice clips of objects in the scene, one after another, without text, accepted only
/// in radio silence (a dialogue queue with no line) or when the scene has no dialogue queue.
/// </summary>
public class Jd_Speech : RadioQueue<SpeechStackItem>
{
    private static readonly WorldLocal<Jd_Speech?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static Jd_Speech? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public SpeechStackItem CurrentSpeech = new();

    private static Jd_Speech? Live => instance != null && instance.IsAlive ? instance : null;

    public override SpeechStackItem? Current => CurrentSpeech;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    protected override AudioClip? ClipOf(SpeechStackItem? item) => item?.SpeechClip;
    protected override bool IsProcessed(SpeechStackItem item) => item.IsProcessed;
    protected override void SetCurrent(SpeechStackItem item) => CurrentSpeech = item;

    public static void Voice(AudioClip? clip, GameObject? source, float delay, bool destroyAllOtherSpeechesFromThisShip, bool superpriority)
    {
        if (Live is not { } queue)
            return;
        // IsRadioSilence is also false when no dialogue queue is alive, so that case is tested
        // first; otherwise a scene without one would refuse all speech.
        if (Jd_Dialogue.instance is { } dialogue && dialogue.IsAlive && !Jd_Dialogue.IsRadioSilence())
            return;
        // Runs before the clearing below, so a clip already queued leaves the stack as it is, even
        // with superpriority. Null clips match each other too.
        if (queue.SpeechStack.Any(i => i.SpeechClip == clip))
            return;
        if (superpriority)
            queue.SpeechStack.Clear();
        else if (destroyAllOtherSpeechesFromThisShip)
            queue.SpeechStack.RemoveAll(i => i.Source == source);
        queue.SpeechStack.Add(new SpeechStackItem { SpeechClip = clip, Source = source, DelayAfterStart = delay });
    }

    public static void ClearVoiceForObject(GameObject? source) => Live?.SpeechStack.RemoveAll(i => i.Source == source);

    public static void PlaySimpleSound(AudioClip? clip, float volume) => PlaySimple(Live?._source, clip, volume);

    protected override IEnumerator Play(SpeechStackItem item)
    {
        item.IsProcessed = true;
        if (item.DelayAfterStart > 0)
            yield return new WaitForSeconds(item.DelayAfterStart);
        PlaySimple(_source, item.SpeechClip, 1f);
        // A 2 s clip holds the queue for 2 s plus DelayStackVoice, a null clip for DelayStackVoice
        // alone.
        yield return new WaitForSeconds((item.SpeechClip?.Length ?? 0) + DelayStackVoice);
        ResetCurrent();
    }

    protected override void ResetCurrent()
    {
        if (!CurrentSpeech.IsProcessed && CurrentSpeech.SpeechClip == null)
            return;
        // Finds nothing if Voice or ClearVoiceForObject already dropped the item, which is
        // harmless. Blanking the two fields afterwards makes a repeated call return at the check
        // above.
        SpeechStack.Remove(CurrentSpeech);
        CurrentSpeech.SpeechClip = null;
        CurrentSpeech.IsProcessed = false;
    }
}
