using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.Missions;

/// <summary>
/// Builds a battle scene's radio: one object with the speakers and lines, the dialogue and speech queues and the
/// cues of <see cref="KR_MissionRadio"/>. Every line carries a short burst of radio static as its clip and stays on
/// the dialogue panel for its reading time.
/// </summary>
public static class MissionRadio
{
    public const string ObjectName = "MissionRadio";
    /// <summary>Seconds a line stays on the panel at least: time to read two lines of text.</summary>
    public const float ReadingTime = 6f;

    /// <summary>The radio static each line starts with.</summary>
    public static AudioClip Static() => AudioSynth.Noise("RadioStatic", 0.3f, volume: 0.18f, decay: 5f, lowPass: 2600f, seed: 11);

    public static KR_MissionRadio Build(IEnumerable<DialogueHero> speakers, IEnumerable<(string Id, string HeroId, string TextKey, float Delay)> lines)
    {
        var go = new GameObject(ObjectName);
        var db = go.AddComponent<Jqd_MissionDialogueBase>();
        db.DialogueHeroes.AddRange(speakers);
        AudioClip clip = Static();
        foreach (var (id, hero, text, delay) in lines)
            db.DialogueStack.Add(new DialogueBaseStack
            {
                ID = id,
                HeroID = hero,
                Reference = new DialogueStackItem { SpeechClip = clip, DescriptionID = text, MinimumMessageShowTime = ReadingTime, DelayAfterStart = delay },
            });
        go.AddComponent<Jd_Dialogue>();
        // Each queue plays on an audio source of its own.
        new GameObject(ObjectName + " speech").AddComponent<Jd_Speech>();
        return go.AddComponent<KR_MissionRadio>();
    }

    public static DialogueHero Speaker(string id, string nameKey, Sprite? icon) => new() { ID = id, DisplayNameID = nameKey, Icon = icon };
}
