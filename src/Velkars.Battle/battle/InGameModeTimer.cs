using Velkars.Common;
using Velkars.Engine.Core;

namespace Velkars.Battle;

/// <summary>
/// Adds up how long the player has been in battle in each round type, in game time (slow motion counts slower,
/// a paused game adds nothing). Timing runs from <see cref="InitializeTimerByRound"/> until <see cref="IsActive"/>
/// is switched off when the player leaves a battle.
/// </summary>
public class InGameModeTimer : Behaviour
{
    /// <summary>A copy of the round type being timed and its seconds, for inspection.</summary>
    public struct TimerValue
    {
        public RoundType roundType;
        public float CurrentTime;
    }

    private static readonly WorldLocal<InGameModeTimer?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static InGameModeTimer? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>Says whether the current scene is a battle scene; the client's scene test unless a test replaces it.</summary>
    public Func<bool> IsBattleScene = Utilities.IsBattleScene;

    private readonly Dictionary<RoundType, float> _modeTimersDict = new();
    private RoundType _currentRound;
    public TimerValue _timerValue;

    public bool IsActive { get; set; }

    public RoundType CurrentRound => _currentRound;

    protected override void Awake()
    {
        Instance ??= this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Starts timing <paramref name="round"/> from 0.</summary>
    public void InitializeTimerByRound(RoundType round)
    {
        _currentRound = round;
        _modeTimersDict[round] = 0f;
        IsActive = true;
        _timerValue.roundType = round;
        _timerValue.CurrentTime = 0f;
    }

    /// <summary>The seconds timed for <paramref name="round"/>; a round never timed gets an entry of 0.</summary>
    public float GetLastTimeOfRound(RoundType round)
    {
        if (_modeTimersDict.TryGetValue(round, out float seconds))
            return seconds;
        _modeTimersDict[round] = 0f;
        return 0f;
    }

    /// <summary>The seconds of the round type being timed.</summary>
    public float GetLastTimeOfRound() => GetLastTimeOfRound(_currentRound);

    /// <summary>Whether <paramref name="round"/> has an entry.</summary>
    public bool HasEntry(RoundType round) => _modeTimersDict.ContainsKey(round);

    protected override void Update()
    {
        if (!IsActive || !IsBattleScene())
            return;
        float seconds = GetLastTimeOfRound(_currentRound) + Time.DeltaTime;
        _modeTimersDict[_currentRound] = seconds;
        _timerValue.CurrentTime = seconds;
    }
}
