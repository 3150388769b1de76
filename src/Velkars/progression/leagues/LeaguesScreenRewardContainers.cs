using System.Numerics;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Shared.SharedLogic.Design;

namespace Velkars.Progression;

/// <summary>
/// The three chest bands beside the division list: the places that win the epic, the advance and the common
/// season chest, one row of the list high per place; the bands scroll with the list.
/// </summary>
public class LeaguesScreenRewardContainers : CarouselFollower
{
    public LeagesScreenContainerWidget? _template;
    public readonly List<LeagesScreenContainerWidget> _widgets = new();

    public LeaguesScreenRewardContainers() => _startOffset = new Vector2(-80, 0);

    /// <summary>The bands' row counts, epic first, as the last <see cref="Initialize"/> made them.</summary>
    public (int Epic, int Advance, int Common) Rows { get; private set; }

    /// <summary>The bands' row counts for the league's reward rows and a list of <paramref name="elements"/> rows.</summary>
    public static (int Epic, int Advance, int Common) BandRows(IEnumerable<LeagueRewardDef>? rewardDefs, int elements)
    {
        var rows = rewardDefs?.ToList() ?? new List<LeagueRewardDef>();
        LeagueRewardDef? epic = rows.FirstOrDefault(r => r.ChestId.Contains("epic", StringComparison.Ordinal));
        LeagueRewardDef? advance = rows.FirstOrDefault(r => r.ChestId.Contains("advance", StringComparison.Ordinal));
        int e = epic?.Top ?? 5;
        int a = advance != null ? advance.Top - e : 20;
        return (e, a, elements - e - a);
    }

    public void Initialize(IEnumerable<LeagueRewardDef>? rewardDefs, int elements)
    {
        foreach (LeagesScreenContainerWidget old in _widgets)
            if (old != null)
                Destroy(old.GameObject);
        _widgets.Clear();
        Rows = BandRows(rewardDefs, elements);
        if (_template == null)
            return;
        float s = _carousel?.StepSize ?? 100;
        LeaguesBadgesData? badges = LeaguesBadgesData.instance;
        Band(Rows.Epic, 0, badges?.epicBox, "LeagueEpicCase", s);
        Band(Rows.Advance, Rows.Epic, badges?.advanceBox, "LeagueAdvanceCase", s);
        Band(Rows.Common, Rows.Epic + Rows.Advance, badges?.commonBox, "LeagueCommonCase", s);
        Follow();
    }

    private void Band(int rows, int startRow, Sprite? icon, string title, float step)
    {
        LeagesScreenContainerWidget band = Instantiate(_template!, Transform, false);
        band.GameObject.SetActive(rows >= 1);
        var rt = (RectTransform)band.Transform;
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, step * Math.Max(0, rows));
        rt.AnchoredPosition = new Vector2(0, -step * startRow);
        band.Initialize(icon, MenuTexts.Get(title));
        _widgets.Add(band);
    }
}
