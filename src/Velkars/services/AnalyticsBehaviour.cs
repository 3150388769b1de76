/*
 * Keeps one live component reachable through Instance across scene loads, so AddEvent has a target
 * although the call does nothing. Awake claims the slot or destroys the newcomer's object, and
 * OnDestroy gives the slot up.
 */
using Velkars.Engine.Core;

namespace Velkars.Services;

/// <summary>An older analytics component that screens still call: it accepts events and sends nothing.</summary>
public class AnalyticsBehaviour : Behaviour
{
    public const string ANALYTICS_KILL_EVENT = "Kill";
    public const string ANALYTICS_DEATH_EVENT = "Death";
    public const string ANALYTICS_LOAD_LEVEL_EVENT = "LoadLevel";
    public const string ANALYTICS_LEVEL_NAME_EVENT = "LevelName";
    public const string ANALYTICS_CLICK_BUTTON_EVENT = "ClickButton";
    public const string ANALYTICS_BUTTON_NAME_EVENT = "Name";
    public const string MissingProjectId = "Please enter proejct id for analytics";

    private static readonly WorldLocal<AnalyticsBehaviour?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static AnalyticsBehaviour? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>The analytics project id (a GUID text).</summary>
    public string _analyticsId = "";

    protected override void Awake()
    {
        if (Instance != null && Instance.IsAlive)
        {
            // Removes the whole object, not just this component; the earlier holder keeps the
            // slot.
            Destroy(GameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        // A missing id is logged and nothing else changes.
        if (string.IsNullOrEmpty(_analyticsId))
            Log.Error(MissingProjectId);
    }

    protected override void OnDestroy()
    {
        // A rejected duplicate gets here too, and without this test it would clear the slot of the
        // live holder.
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    /// <summary>Accepts the event and discards it.</summary>
    public void AddEvent(string eventName, Dictionary<string, object> parameters) { }
}
