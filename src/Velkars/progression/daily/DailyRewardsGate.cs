namespace Velkars.Progression;

/// <summary>When the daily-rewards screen may open by itself.</summary>
public static class DailyRewardsGate
{
    /// <summary>Off for this run: the screen opens only from the hub's button (a scripted run that drives the hub).</summary>
    public static bool OpensByItself { get; set; } = true;

    /// <summary>The menu tutorial of the scene is still running (a scene without one has none running).</summary>
    public static bool TutorialRunning() => !Missions.MenuTutorial.FinishedOrAbsent();

    /// <summary>Whether a screen that wants to open by itself may do so now.</summary>
    public static bool MayOpenByItself() => OpensByItself && !TutorialRunning();
}
