using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Progression;
using Velkars.Services.Dialogs;

namespace Velkars.Debug.Scenes;

/// <summary>
/// "RateUsTest": the main menu as it is after a good battle: the guided tour over, three flights in all and two kills
/// since the menu was last left, so the rating request comes one second in. Nothing is stored in a profile.
/// </summary>
public static class RateUsTestScene
{
    public const string Name = "RateUsTest";

    public static void Register() => SceneManager.Register(Name, _ => Build());

    public static void Build()
    {
        MenuTutorialLookup.Finished = () => true;
        Menu.MainMenuScene.Build();
        new GameObject("RateUsTestSetup").AddComponent<Setup>();
    }

    /// <summary>Sets the counters once the scene's counters were loaded.</summary>
    private sealed class Setup : Behaviour
    {
        protected override void Start()
        {
            StatisticTracker tracker = StatisticTracker.Ensure();
            StatisticTracker.Add(tracker.madeFlightsKey, 3);
            RateUsController.KillsInPrevGame = tracker.GetLabel(StatisticTracker.KILL_STAT)?.Value ?? 0;
            StatisticTracker.Add(StatisticTracker.KILL_STAT, 2);
            Log.Info("RateUsTest: flights " + tracker.GetLabel(tracker.madeFlightsKey)?.Value + ", kills since the menu was left 2");
        }
    }
}
