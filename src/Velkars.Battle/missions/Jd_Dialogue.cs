using System.Collections;
using Velkars.Common;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;

namespace Velkars.Missions;

/// <summary>A speaker of the radio talk: id, localisation key of the name, picture.</summary>
[Serializable]
public class DialogueHero
{
    public string ID = "";
    public string DisplayNameID = "";
    public Sprite? Icon;
}

/// <summary>A line definition: its id, its speaker's id and the line it copies (clip, text key, timings).</summary>
[Serializable]
public class DialogueBaseStack
{
    public string ID = "";
    public string HeroID = "";
    public DialogueStackItem Reference = new();
}

/// <summary>A dialogue line, as a template or queued (then <see cref="DescriptionID"/> holds the localised text).</summary>
[Serializable]
public class DialogueStackItem
{
    public string ID = "";
    public AudioClip? SpeechClip;
    public DialogueHero? DialogueHero;
    public string DescriptionID = "";
    public float MinimumMessageShowTime;
    public float DelayAfterStart;
    public bool IsProcessed;
    public bool BlackSide = true;
}

/// <summary>A queued voice clip of an object in the scene.</summary>
public class SpeechStackItem
{
    public AudioClip? SpeechClip;
    public GameObject? Source;
    public float DelayAfterStart;
    public bool IsProcessed;
}

/// <summary>The speakers and line definitions of a battle scene, by id.</summary>
public class Jqd_MissionDialogueBase : Behaviour
{
    public const string NoStackMessage = "Can not find dialog stack: ";
    public const string NoHeroMessage = "Can not find dialog hero: ";

    private static readonly WorldLocal<Jqd_MissionDialogueBase?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static Jqd_MissionDialogueBase? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public List<DialogueHero> DialogueHeroes = new();
    public List<DialogueBaseStack> DialogueStack = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    private static Jqd_MissionDialogueBase? Live => instance != null && instance.IsAlive ? instance : null;

    public static DialogueBaseStack? Get(string id)
    {
        DialogueBaseStack? found = Live?.DialogueStack.FirstOrDefault(s => s.ID == id);
        if (found == null)
            Log.Error(NoStackMessage + id);
        return found;
    }

    public static DialogueHero? GetHero(string id)
    {
        DialogueHero? found = Live?.DialogueHeroes.FirstOrDefault(h => h.ID == id);
        if (found == null)
            Log.Error(NoHeroMessage + id);
        return found;
    }
}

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

/// <summary>
/// The dialogue queue: voiced lines one after another, each shown with its speaker on the dialogue panel and held
/// there for max(clip length + <see cref="RadioQueue{T}.DelayStackVoice"/>, the line's minimum time), or until a
/// skip request. A line without a speaker still plays and leaves the queue (shown without a name or picture).
/// </summary>
public class Jd_Dialogue : RadioQueue<DialogueStackItem>
{
    public const string NoDefinitionMessage = "Can not dound: ";

    private static readonly WorldLocal<Jd_Dialogue?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static Jd_Dialogue? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public DialogueStackItem CurrentSpeech = new();
    public bool Skipping;

    private static Jd_Dialogue? Live => instance != null && instance.IsAlive ? instance : null;

    public override DialogueStackItem? Current => CurrentSpeech;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    protected override AudioClip? ClipOf(DialogueStackItem? item) => item?.SpeechClip;
    protected override bool IsProcessed(DialogueStackItem item) => item.IsProcessed;
    protected override void SetCurrent(DialogueStackItem item) => CurrentSpeech = item;

    /// <summary>Queues the line defined under <paramref name="id"/>.</summary>
    public static void Dialogue(string id, bool showBlackSide)
    {
        if (Live is not { } queue)
            return;
        DialogueBaseStack? definition = Jqd_MissionDialogueBase.instance is { } db && db.IsAlive
            ? db.DialogueStack.FirstOrDefault(s => s.ID == id)
            : null;
        if (definition == null)
        {
            Log.Error(NoDefinitionMessage + id);
            return;
        }
        DialogueHero? hero = Jqd_MissionDialogueBase.GetHero(definition.HeroID);
        DialogueStackItem template = definition.Reference;
        queue.SpeechStack.Add(new DialogueStackItem
        {
            ID = definition.ID,
            SpeechClip = template.SpeechClip,
            DialogueHero = hero,
            DescriptionID = MenuTexts.Get(template.DescriptionID),
            DelayAfterStart = template.DelayAfterStart,
            MinimumMessageShowTime = template.MinimumMessageShowTime,
            BlackSide = showBlackSide,
        });
    }

    /// <summary>Queues a clip without text (the source is not used).</summary>
    public static void Voice(AudioClip? clip, GameObject? source, float delay)
    {
        if (Live is not { } queue || (clip != null && queue.SpeechStack.Any(i => i.SpeechClip == clip)))
            return;
        queue.SpeechStack.Add(new DialogueStackItem { SpeechClip = clip, DelayAfterStart = delay });
    }

    /// <summary>A line with this id is queued or playing.</summary>
    public static bool HaveInStack(string id) =>
        Live is { } queue && (queue.SpeechStack.Any(i => i.ID == id) || (queue.CurrentSpeech.SpeechClip != null && queue.CurrentSpeech.ID == id));

    /// <summary>A dialogue queue exists and holds no line: speech may talk.</summary>
    public static bool IsRadioSilence() => Live is { } queue && queue.SpeechStack.Count == 0;

    public static void PlaySimpleSound(AudioClip? clip, float volume) => PlaySimple(Live?._source, clip, volume);

    /// <summary>Asks the line being held to end (a skip control's action); kept for the next line when none is held.</summary>
    public void TrySkipDialog() => Skipping = true;

    protected override IEnumerator Play(DialogueStackItem line)
    {
        line.IsProcessed = true;
        if (line.DelayAfterStart > 0)
            yield return new WaitForSeconds(line.DelayAfterStart);
        if (_source != null)
        {
            _source.Clip = line.SpeechClip;
            _source.Play();
        }
        string author = line.DialogueHero != null ? MenuTexts.Get(line.DialogueHero.DisplayNameID) : "";
        UiDialogueBehaiour.instance?.ShowDialog(line.DescriptionID, author, line.DialogueHero?.Icon, line.BlackSide);
        float hold = Math.Max((line.SpeechClip?.Length ?? 0) + DelayStackVoice, line.MinimumMessageShowTime);
        float until = Time.Now + hold;
        while (Time.Now < until)
        {
            if (Skipping)
            {
                Skipping = false;
                break;
            }
            yield return null;
        }
        UiDialogueBehaiour.instance?.StopDialog();
        ResetCurrent();
    }

    protected override void ResetCurrent()
    {
        if (!CurrentSpeech.IsProcessed && CurrentSpeech.SpeechClip == null)
            return;
        if (_source != null && _source.Clip == CurrentSpeech.SpeechClip)
        {
            _source.Stop();
            _source.Clip = null;
        }
        SpeechStack.Remove(CurrentSpeech);
        CurrentSpeech.SpeechClip = null;
        CurrentSpeech.IsProcessed = false;
    }
}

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
        if (Jd_Dialogue.instance is { } dialogue && dialogue.IsAlive && !Jd_Dialogue.IsRadioSilence())
            return;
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
        yield return new WaitForSeconds((item.SpeechClip?.Length ?? 0) + DelayStackVoice);
        ResetCurrent();
    }

    protected override void ResetCurrent()
    {
        if (!CurrentSpeech.IsProcessed && CurrentSpeech.SpeechClip == null)
            return;
        SpeechStack.Remove(CurrentSpeech);
        CurrentSpeech.SpeechClip = null;
        CurrentSpeech.IsProcessed = false;
    }
}

/// <summary>The dialogue panel's parts.</summary>
[Serializable]
public class DialogInterface
{
    public Text? DialogLabel;
    public Text? AuthorLabel;
    public Image? Icon;
    public Image? BlackSprite;

    public void ShowScreen(string text, string author, Sprite? icon, bool blackSide)
    {
        if (BlackSprite != null)
            BlackSprite.GameObject.SetActive(blackSide);
        if (DialogLabel != null)
            DialogLabel.Value = text;
        if (AuthorLabel != null)
            AuthorLabel.Value = author;
        if (Icon != null && icon != null)
            Icon.Sprite = icon;
    }
}

/// <summary>The dialogue panel of a battle scene.</summary>
public class UiDialogueBehaiour : Behaviour
{
    private static readonly WorldLocal<UiDialogueBehaiour?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static UiDialogueBehaiour? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public DialogInterface DialogPanel = new();
    public GameObject? DialogRootPanel;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public bool IsOpen => DialogRootPanel != null && DialogRootPanel.ActiveSelf;

    public void ShowDialog(string text, string author, Sprite? icon, bool blackSide)
    {
        ClosePanel();
        DialogPanel.ShowScreen(text, author, icon, blackSide);
        OpenPanel();
    }

    public void StopDialog() => ClosePanel();

    public void OpenPanel() => DialogRootPanel?.SetActive(true);

    public void ClosePanel() => DialogRootPanel?.SetActive(false);
}
