using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;

namespace Velkars.Battle.Session;

/// <summary>The application's coarse state.</summary>
public enum CorvathState
{
    NONE = 0,
    MAINMENU = 1,
    LODUOT = 2,
    GAME = 3,
}

public enum CorvathStateMessageType
{
    NONE = 0,
    KICKED_BY_ACTION_TIME_OUT = 1,
}

/// <summary>A note left for a later state, such as "kicked for inactivity" for the menu to tell.</summary>
public sealed record CorvathStateMessage(CorvathStateMessageType _messageType, CorvathState _requaredState);

/// <summary>
/// Follows the application's coarse state across scene loads (the menu or a game) and keeps notes bound to a
/// state. One lives for the whole run: a second one destroys itself when it is created.
/// </summary>
public class CorvathStateMachine : Behaviour
{
    public const string NullMessageError = "Message for destroying is null";

    [NonSerialized] private readonly List<CorvathStateMessage> _stateMessages = new();
    [NonSerialized] private CorvathState _currentState;
    [NonSerialized] private bool _listening;

    public CorvathState CurrentState
    {
        get => _currentState;
        set
        {
            if (_currentState == value)
                return;
            _currentState = value;
            OnStateChanged(value);
        }
    }

    public IReadOnlyList<CorvathStateMessage> Messages => _stateMessages;

    protected override void Awake()
    {
        if (FindObjectsOfType<CorvathStateMachine>(includeInactive: true).Count < 2)
            DontDestroyOnLoad(GameObject);
        else
            Destroy(GameObject);
    }

    protected override void Start()
    {
        SetupCurrentState();
        SceneManager.SceneLoaded += OnSceneLoaded;
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening)
            SceneManager.SceneLoaded -= OnSceneLoaded;
        _listening = false;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => SetupCurrentState();

    public CorvathState GetCurrentState() => _currentState;

    /// <summary>The menu in the menu scene, a game anywhere else.</summary>
    public void SetupCurrentState() => CurrentState = Utilities.IsMainMenu() ? CorvathState.MAINMENU : CorvathState.GAME;

    /// <summary>Leaves a note for <paramref name="state"/> (NONE: the current state).</summary>
    public void AddStateMessage(CorvathStateMessageType type, CorvathState state)
    {
        if (state == CorvathState.NONE)
            state = _currentState;
        _stateMessages.Add(new CorvathStateMessage(type, state));
    }

    /// <summary>The first note of that type left for the current state; none otherwise.</summary>
    public CorvathStateMessage? HasMessageOnCurrentState(CorvathStateMessageType type) =>
        _stateMessages.FirstOrDefault(m => m._messageType == type && m._requaredState == _currentState);

    public void DestroyMessage(CorvathStateMessage? message)
    {
        if (message == null)
            throw new ArgumentNullException(nameof(message), NullMessageError);
        _stateMessages.Remove(message);
    }

    /// <summary>A hook for a subclass; the machine itself does nothing on a change.</summary>
    public virtual void OnStateChanged(CorvathState newState) { }
}
