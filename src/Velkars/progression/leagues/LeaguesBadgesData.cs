using Velkars.Engine.Content;
using Velkars.Engine.UI;
using Velkars.Shared.SharedLogic.Leagues;
using Velkars.Engine.Core;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Progression;

/// <summary>
/// The pictures and colours of league levels, the data asset "LeaguesBadgesData" (drawn in code), loaded on
/// first use and kept for the run: a badge per league (five levels each), a badge per division, the two top
/// icons, the three season chest pictures and the bronze, silver and gold colours.
/// </summary>
public class LeaguesBadgesData : DataAsset
{
    public const string ResourceName = "LeaguesBadgesData";
    public const string MissingMessage = "Can't load LeaguesBadgesData resource";
    public const int leaguesInDivision = LeagueLevels.LevelsPerLeague;

    private static readonly WorldLocal<LeaguesBadgesData?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static LeaguesBadgesData? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public List<Sprite?> _leagueBadges = new();
    public List<Sprite?> _leagueBadgesSmall = new();
    public List<Sprite?> _divisionBadges = new();
    public Sprite? _topIcon;
    public Sprite? _theLeagueTopIcon;
    public Sprite? commonBox;
    public Sprite? advanceBox;
    public Sprite? epicBox;
    public Color _goldColor = new(1f, 0.78f, 0.22f);
    public Color _silverColor = new(0.78f, 0.84f, 0.92f);
    public Color _bronzeColor = new(0.85f, 0.52f, 0.3f);

    /// <summary>The loaded asset; none (and an error in the log on every access) when it cannot be loaded.</summary>
    public static LeaguesBadgesData? instance
    {
        get
        {
            if (_instance != null)
                return _instance;
            if (!DataAssets.IsRegistered(ResourceName))
                DataAssets.Register(ResourceName, CreateDefault);
            _instance = DataAssets.Load<LeaguesBadgesData>(ResourceName);
            if (_instance == null)
                Velkars.Engine.Core.Log.Error(MissingMessage);
            return _instance;
        }
    }

    /// <summary>Forgets the loaded asset, so the next read loads it again.</summary>
    public static void Forget() => _instance = null;

    public static int GetDivision(int level) => LeagueLevels.DivisionIndex(level);

    public Sprite? GetLeagueBadge(int level) => Clamped(_leagueBadges, LeagueLevels.LeagueIndex(level));

    public Sprite? GetLeagueSmallBadge(int level) => Clamped(_leagueBadgesSmall, LeagueLevels.LeagueIndex(level));

    public Sprite? GetDivisionBadge(int level) => Clamped(_divisionBadges, LeagueLevels.DivisionIndex(level));

    /// <summary>The division badge of a division index (0 the highest), clamped to the list.</summary>
    public Sprite? GetDivisionBadgeByIndex(int division) => Clamped(_divisionBadges, division);

    /// <summary>Bronze below level 5, silver below 15, gold from there.</summary>
    public Color GetDivisionColor(int level) => level < 5 ? _bronzeColor : level < 15 ? _silverColor : _goldColor;

    /// <summary>The colour of a league by its index (0 bronze, 1 and 2 silver, gold from 3).</summary>
    public Color GetLeagueColorByIndex(int league) => GetDivisionColor(league * leaguesInDivision);

    private static Sprite? Clamped(List<Sprite?> list, int index) => list.Count == 0 ? null : list[Math.Clamp(index, 0, list.Count - 1)];

    public const int LeagueCount = 4;

    /// <summary>The game's badges: four leagues with one to four stars on their shield, five divisions of one to five bars.</summary>
    public static LeaguesBadgesData CreateDefault()
    {
        var data = Create<LeaguesBadgesData>();
        data.Name = ResourceName;
        for (int league = 0; league < LeagueCount; league++)
        {
            Color tint = data.GetLeagueColorByIndex(league);
            data._leagueBadges.Add(BadgePainter.Shield("league_badge_" + league, 128, tint, league + 1));
            data._leagueBadgesSmall.Add(BadgePainter.Shield("league_badge_small_" + league, 64, tint, league + 1));
        }
        for (int division = 0; division < leaguesInDivision; division++)
            data._divisionBadges.Add(BadgePainter.Bars("division_badge_" + division, 96, leaguesInDivision - division));
        data._topIcon = BadgePainter.Crown("league_top_global", 96);
        data._theLeagueTopIcon = BadgePainter.Cup("league_top_league", 96);
        data.commonBox = BadgePainter.Chest("league_chest_common", 128, new Color(0.55f, 0.62f, 0.72f));
        data.advanceBox = BadgePainter.Chest("league_chest_advance", 128, new Color(0.38f, 0.62f, 1f));
        data.epicBox = BadgePainter.Chest("league_chest_epic", 128, new Color(1f, 0.7f, 0.2f));
        return data;
    }
}
