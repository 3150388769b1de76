using System.Globalization;
using Velkars.Engine.Core;

namespace Velkars.Services;

/// <summary>
/// Design events of the game's statistics, sent to the design-event analytics service
/// (<see cref="AnalyticsServices.Design"/>; the local sink on the desktop), logged as "Design event: NAME ..." and
/// raised through <see cref="OnDesignEvent"/>.
/// </summary>
public static class GameStatistics
{
    public const string BattleStartPrefix = "Gameplay:BattleStart:";
    public const string PlayerLevelUpEvent = "Player:LevelUp";
    public const string TutorialStepPrefix = "Tutorial:Step:";
    public const string TrackingDisabled = "Tracking tutoral disabled";

    private static readonly WorldLocal<bool> IsTrackTutorialStepsSlot = new(static () => default, heldByHost: true);
    private static bool _isTrackTutorialSteps { get => IsTrackTutorialStepsSlot.Value; set => IsTrackTutorialStepsSlot.Value = value; }

    /// <summary>Raised with each design event's name and value (0 for an event with custom fields).</summary>
    private static readonly WorldLocal<Action<string, float>> OnDesignEventSlot = new(static () => (_, _) => { }, heldByHost: true);
    public static event Action<string, float> OnDesignEvent { add => OnDesignEventSlot.Value += value; remove => OnDesignEventSlot.Value = (OnDesignEventSlot.Value - value)!; }

    /// <summary>A battle starts in the aircraft <paramref name="aircraftId"/> at the player's <paramref name="playerLevel"/>.</summary>
    public static void OnBattleStart(string aircraftId, int playerLevel) => DesignEvent(BattleStartPrefix + aircraftId, playerLevel);

    /// <summary>The player reached <paramref name="levelReached"/>.</summary>
    public static void OnPlayerLevelUp(int levelReached) => DesignEvent(PlayerLevelUpEvent, levelReached);

    public static void OnStartTutorial() => _isTrackTutorialSteps = true;

    public static void OnStopTutorial() => _isTrackTutorialSteps = false;

    /// <summary>A step of the training; sent only while the training is being tracked.</summary>
    public static void OnTutorialStep(int stepId)
    {
        if (!_isTrackTutorialSteps)
        {
            Log.Info(TrackingDisabled);
            return;
        }
        string name = TutorialStepPrefix + stepId.ToString(CultureInfo.InvariantCulture);
        Log.Info("Design event: " + name);
        AnalyticsServices.Design?.DesignEvent(name);
        OnDesignEventSlot.Value(name, 0);
    }

    /// <summary>Sends a design event without a value.</summary>
    public static void DesignEvent(string name)
    {
        Log.Info("Design event: " + name);
        AnalyticsServices.Design?.DesignEvent(name);
        OnDesignEventSlot.Value(name, 0);
    }

    /// <summary>Sends a design event with a value.</summary>
    public static void DesignEvent(string name, float value)
    {
        Log.Info("Design event: " + name + " value=" + value.ToString(CultureInfo.InvariantCulture));
        AnalyticsServices.Design?.DesignEvent(name, value);
        OnDesignEventSlot.Value(name, value);
    }

    /// <summary>Sends a design event with custom fields.</summary>
    public static void DesignEvent(string name, IReadOnlyDictionary<string, object> fields)
    {
        Log.Info("Design event: " + name + string.Concat(fields.Select(f => " " + f.Key + "=" + Convert.ToString(f.Value, CultureInfo.InvariantCulture))));
        AnalyticsServices.Design?.DesignEvent(name, fields);
        OnDesignEventSlot.Value(name, 0);
    }
}
