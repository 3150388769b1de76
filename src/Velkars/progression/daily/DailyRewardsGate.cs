using Velkars.Engine.Core;

namespace Velkars.Progression;

/// <summary>When the daily-rewards screen may open by itself.</summary>
public static class DailyRewardsGate
{
    /// <summary>Off for this run: the screen opens only from the hub's button (a scripted run that drives the hub).</summary>
    private static readonly WorldLocal<bool> OpensByItselfSlot = new(static () => true, heldByHost: true);
    public static bool OpensByItself { get => OpensByItselfSlot.Value; set => OpensByItselfSlot.Value = value; }

    /// <summary>The menu tutorial of the scene is still running (a scene without one has none running).</summary>
    public static bool TutorialRunning() => !Missions.MenuTutorial.FinishedOrAbsent();

    /// <summary>Whether a screen that wants to open by itself may do so now.</summary>
    public static bool MayOpenByItself() => OpensByItself && !TutorialRunning();

    /// <summary>The name the screen waits under in the menu's pop-up queue.</summary>
    public const string QueueName = "daily rewards";

    /// <summary>
    /// Opens the screen by itself through the menu's one pop-up queue, so it never comes up over another pop-up
    /// (nor one over it); dropped when, by its turn, nothing waits any more or it may no longer open by itself.
    /// </summary>
    public static void OpenByItself(Action open, Func<bool> stillDue) =>
        UI.PopupsStatesHolder.Enqueue(QueueName, open, () => MayOpenByItself() && stillDue());
}
