/*
 * Holds the speakers and lines of a scene's talk and looks them up by id through static methods.
 * Awake publishes the component as the current instance, which Get and GetHero search, so lookups
 * find nothing before that. A miss, or no live instance, logs an error with the id and returns
 * null.
 */
using Velkars.Engine.Core;

namespace Velkars.Missions;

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
        // A later component may already have taken the slot in its own Awake, so only the current
        // holder clears it.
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
