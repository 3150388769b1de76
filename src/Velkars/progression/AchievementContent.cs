using System.Globalization;
using Velkars.Common;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Store;
using Velkars.Sync.Prefs;
using AchievementCommands = Velkars.Sync.Commands.SharedLogicCommand.AchievementModule;

namespace Velkars.Progression;

/// <summary>The achievement templates: kill goals whose rewards are design rows of the same id.</summary>
public static class AchievementContent
{
    public static readonly (string Id, string Counter, int Goal)[] Goals =
    [
        ("first_kill", StatisticTracker.KILL_STAT, 1),
        ("ace", StatisticTracker.KILL_STAT, 5),
    ];

    public static void Register()
    {
        foreach (var (id, counter, goal) in Goals)
        {
            string path = AchievementSystem.PATH + id;
            if (Templates.IsRegistered(path))
                continue;
            Templates.Register(path, () =>
            {
                var go = new GameObject(id);
                var a = go.AddComponent<AchievementKills>();
                a._id = id;
                a._description = id + "_desc";
                a._valueMax = goal;
                a._statTrackerLabelID = counter;
                return go;
            });
        }
    }
}
