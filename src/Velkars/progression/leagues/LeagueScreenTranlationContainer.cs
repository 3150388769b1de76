using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Progression;

/// <summary>
/// The promotion, stay and demotion bands beside the division: the promotion band from the design's division size,
/// the demotion band from the ranks received, one list row high per place; the bands scroll with the list.
/// </summary>
public class LeagueScreenTranlationContainer : CarouselFollower
{
    public const string NoLeagueMessage = "Cant init LeagueScreenTranlationContainer, because leagueDef == null";

    public LeagueScreenTranlationContainer() => _startOffset = new Vector2(100, 0);

    public LeagueTranslationWidget? _template;
    public readonly List<LeagueTranslationWidget> _widgets = new();

    /// <summary>The rows of the promotion, stay and demotion bands as the last <see cref="Initialize"/> made them.</summary>
    public (int Up, int Stay, int Down) Rows { get; private set; }

    /// <summary>The design's division size: 50 without the setting, 0 when its text is not a whole number.</summary>
    public static int DivisionSize()
    {
        SettingDef? row = ContainerHolder.Container.Resolve<Definitions>()?.SettingDefs.FirstOrDefault(s => s.Id == "LeagueDivisionSize");
        if (row == null)
            return 50;
        return int.TryParse(row.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int size) ? size : 0;
    }

    /// <summary>The band rows for a league row, a division size and <paramref name="elements"/> ranks.</summary>
    public static (int Up, int Stay, int Down) BandRows(LeagueDef league, int divisionSize, int elements)
    {
        int up = Math.Clamp((int)MathF.Floor(league.UpCoeff * divisionSize), 0, Math.Max(0, elements));
        int down = (int)MathF.Floor(league.DownCoeff * elements);
        if (up + down > elements)
            down = elements - up;
        int stay = Math.Clamp(elements - up - down, 0, Math.Max(0, elements));
        return (up, stay, down);
    }

    public void Initialize(LeagueDef? leagueDef, int elements)
    {
        foreach (LeagueTranslationWidget old in _widgets)
            if (old != null)
                Destroy(old.GameObject);
        _widgets.Clear();
        Rows = default;
        if (leagueDef == null)
        {
            Log.Error(NoLeagueMessage);
            return;
        }
        Rows = BandRows(leagueDef, DivisionSize(), elements);
        if (_template == null)
            return;
        float u = _carousel?.StepSize ?? 100;
        int level = leagueDef.Level;
        LeaguesBadgesData? b = LeaguesBadgesData.instance;
        if (Rows.Up > 0)
            Band(0, Rows.Up, u).SetHerbA(b?.GetLeagueSmallBadge(level + 1)).SetDivA(b?.GetDivisionBadge(level + 1), b?.GetDivisionColor(level + 1) ?? Color.White)
                .SetHerbB(b?.GetLeagueSmallBadge(level)).SetDivB(b?.GetDivisionBadge(level), b?.GetDivisionColor(level) ?? Color.White).SetDir(1);
        if (Rows.Stay > 0)
            Band(Rows.Up, Rows.Stay, u).SetHerbA(b?.GetLeagueSmallBadge(level)).SetDivA(b?.GetDivisionBadge(level), b?.GetDivisionColor(level) ?? Color.White)
                .SetHerbB(null).SetDivB(null, Color.White).SetDir(0);
        if (Rows.Down >= 1)
            Band(Rows.Up + Rows.Stay, Rows.Down, u).SetHerbA(b?.GetLeagueSmallBadge(level)).SetDivA(b?.GetDivisionBadge(level), b?.GetDivisionColor(level) ?? Color.White)
                .SetHerbB(b?.GetLeagueSmallBadge(level - 1)).SetDivB(b?.GetDivisionBadge(level - 1), b?.GetDivisionColor(level - 1) ?? Color.White).SetDir(-1);
        Follow();
    }

    private LeagueTranslationWidget Band(int startRow, int rows, float u)
    {
        LeagueTranslationWidget band = Instantiate(_template!, Transform, false);
        band.GameObject.SetActive(true);
        var rt = (RectTransform)band.Transform;
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, u * rows);
        rt.AnchoredPosition = new Vector2(0, -u * startRow);
        _widgets.Add(band);
        return band;
    }
}
