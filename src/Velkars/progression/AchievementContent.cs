using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Progression;

/// <summary>The achievement templates: kill goals whose rewards are design rows of the same id, each with a medal of its own.</summary>
public static class AchievementContent
{
    public static readonly (string Id, string Counter, int Goal, SpriteIcons.Shape Medal)[] Goals =
    [
        ("first_kill", StatisticTracker.KILL_STAT, 1, SpriteIcons.Shape.SightMedal),    // a gun sight: the first aircraft shot down
        ("ace", StatisticTracker.KILL_STAT, 5, SpriteIcons.Shape.WingedMedal),          // pilot's wings: five down makes an ace
    ];

    /// <summary>
    /// An achievement's medal, drawn white so the screen tints it: gold once earned, slate until then
    /// (<see cref="AchievementUiItem.Gold"/>, <see cref="AchievementUiItem.Unearned"/>).
    /// </summary>
    public static Sprite Medal(string id, SpriteIcons.Shape shape) => SpriteIcons.Make("achievement_" + id, shape, Color.White, withLabel: false);

    /// <summary>The medal shown for <paramref name="achievement"/>: its own, else a ribbon medal made for it once.</summary>
    public static Sprite MedalOf(AchievementBase achievement) =>
        achievement._icon ??= Medal(achievement._id, SpriteIcons.Shape.RibbonMedal);

    public static void Register()
    {
        foreach (var (id, counter, goal, medal) in Goals)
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
                a._icon = Medal(id, medal);
                return go;
            });
        }
    }
}
