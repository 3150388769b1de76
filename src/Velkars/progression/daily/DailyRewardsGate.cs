using Velkars.Engine.Core;

namespace Velkars.Progression;

/// <summary>When the daily-rewards screen may open by itself.</summary>
public static class DailyRewardsGate
{
    /// <summary>Off for this run: the screen opens only from the hub's button (a scripted run that drives the hub).</summary>
    private static readonly WorldLocal<bool> OpensByItselfSlot = new(static () => true, heldByHost: true);
    public static bool OpensByItself { get => OpensByItselfSlot.Value; set => OpensByItselfSlot.Value = value; }

    /// <summary>
    /// The waiting rewards the screen has opened by itself for since the game started: each one once, so a player
    /// who leaves it unclaimed does not meet it again at every return to the hub; the next day's reward is a new one.
    /// </summary>
    private static readonly WorldLocal<HashSet<string>> ShownSlot = new(static () => new HashSet<string>(StringComparer.Ordinal), heldByHost: true);

    /// <summary>The menu tutorial of the scene is still running (a scene without one has none running).</summary>
    public static bool TutorialRunning() => !Missions.MenuTutorial.FinishedOrAbsent();

    /// <summary>Whether a screen that wants to open by itself may do so now.</summary>
    public static bool MayOpenByItself() => OpensByItself && !TutorialRunning();

    /// <summary>The name the screen waits under in the menu's pop-up queue.</summary>
    public const string QueueName = "daily rewards";

    /// <summary>
    /// What tells one waiting reward of track <paramref name="track"/> from the next: the claimable day and the
    /// time of the last claim (a claim, or a missed day that starts the week again, changes it).
    /// </summary>
    public static string WaitingReward(string track) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{track}:{DailyRewardsServices.Refresh(track)}:{DailyRewardsServices.Track(track)?.LastClaimedTime ?? 0}");

    /// <summary>Whether the screen has already opened by itself for the reward <paramref name="reward"/> in this run.</summary>
    public static bool ShownAlready(string reward) => ShownSlot.Value.Contains(reward);

    /// <summary>
    /// Opens the screen by itself for <paramref name="reward"/> through the menu's one pop-up queue, so it never
    /// comes up over another pop-up (nor one over it), and once per reward in a run; dropped when, by its turn,
    /// nothing waits any more, it has opened for that reward already or it may no longer open by itself.
    /// </summary>
    public static void OpenByItself(string reward, Action open, Func<bool> stillDue)
    {
        if (ShownAlready(reward))
            return;
        UI.PopupsStatesHolder.Enqueue(QueueName, () =>
        {
            ShownSlot.Value.Add(reward);
            open();
        }, () => MayOpenByItself() && !ShownAlready(reward) && stillDue());
    }
}
