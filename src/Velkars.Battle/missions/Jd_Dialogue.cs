using System.Collections;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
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
