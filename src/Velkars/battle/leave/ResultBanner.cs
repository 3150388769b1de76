/*
 * Show builds the whole banner in one call: it removes earlier banners, makes a canvas, then adds
 * a dark band and a localised label coloured by outcome. The banner component sits on the canvas
 * object, so destroying that object takes the canvas with it.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.UI;

namespace Velkars.Battle.Leave;

/// <summary>The banner across the battle screen that shows how an offline battle ended.</summary>
public class ResultBanner : Behaviour
{
    public const int SortOrder = 500;

    /// <summary>The localisation key of each status.</summary>
    public static string KeyOf(MissionStatus status) => status switch
    {
        MissionStatus.WIN => "BattleResult_Win",
        MissionStatus.RAID_WIN => "BattleResult_RaidWin",
        MissionStatus.RAID_LOSE => "BattleResult_RaidLose",
        _ => "BattleResult_Failed",
    };

    public static readonly Color WinColor = new(1f, 0.85f, 0.3f);
    public static readonly Color LoseColor = new(0.95f, 0.3f, 0.3f);

    public MissionStatus Status;
    /// <summary>
    /// Null until Show has filled it in.
    /// </summary>
    public Text? Label;

    /// <summary>Shows the banner of <paramref name="status"/> on its own canvas (replacing one already shown).</summary>
    public static ResultBanner Show(MissionStatus status)
    {
        // Old banners are cleared before the new one exists; searching afterwards would find and
        // destroy the new one as well.
        foreach (var old in FindObjectsOfType<ResultBanner>())
            Destroy(old.GameObject);
        var canvas = ScreenParts.MakeCanvas("ResultBanner", SortOrder);
        var banner = canvas.GameObject.AddComponent<ResultBanner>();
        banner.Status = status;
        ScreenParts.Child<Image>(canvas.Transform, "Band", Vector2.Zero, new Vector2(1920, 220)).Color = new Color(0.05f, 0.06f, 0.1f, 0.85f);
        var texts = ContainerHolder.Container.Resolve<ILocalization>();
        string key = KeyOf(status);
        // Must agree with KeyOf on which statuses are wins: RAID_LOSE, like any status that falls
        // through to the failed text, gets LoseColor.
        bool won = status is MissionStatus.WIN or MissionStatus.RAID_WIN;
        // Without a localisation service the key itself is shown, for example "BattleResult_Win".
        banner.Label = ScreenParts.Label(canvas.Transform, "Result", Vector2.Zero, new Vector2(1600, 200),
            texts?.Get(key) ?? key, 110, won ? WinColor : LoseColor);
        return banner;
    }
}
