/*
 * Shows the head of the leagues screen for a screen kind and a league level. Initialize sets the
 * badges and then the titles, both choosing by the same LeagueScreens value, passed as an int; the
 * countdown is driven separately through TimerActivate and UpdateTime. Pictures and tints come
 * from LeaguesBadgesData, names from the definitions and MenuTexts.
 */
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Leagues;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Progression;

/// <summary>The banner of the leagues screen: league and division badges and titles, and the season countdown.</summary>
public class LeagueScreenBanner : Behaviour
{
    public Image? _badgeIcon;
    public Image? _devisionIcon;
    public Image? _badgeGlow;
    public Text? _leagueTitle;
    public Text? _devisionTitle;
    public Text? _timerTxt;

    public void Initialize(int leagueScreen, int leagueLevel)
    {
        InitBadge(leagueScreen, leagueLevel);
        InitTitles(leagueScreen, leagueLevel);
    }

    /// <summary>
    /// Leaves the pictures and the glow as they were when the badge data cannot be loaded or the
    /// screen is the divisions one.
    /// </summary>
    public void InitBadge(int leagueScreen, int level)
    {
        LeaguesBadgesData? badges = LeaguesBadgesData.instance;
        var screen = (LeaguesScreenView.LeagueScreens)leagueScreen;
        if (badges == null || screen == LeaguesScreenView.LeagueScreens.divisions)
            return;
        if (screen == LeaguesScreenView.LeagueScreens.top50)
        {
            // The global top ignores the level and shows the last badge in the list, the highest
            // league's.
            Show(_badgeIcon, badges._leagueBadges.LastOrDefault(), Color.White);
            Show(_devisionIcon, badges._topIcon, Color.White);
        }
        else
        {
            // League badges have their tint painted in, so white leaves them unchanged. The second
            // icon is drawn white and takes its colour from the level here.
            Show(_badgeIcon, badges.GetLeagueBadge(level), Color.White);
            Show(_devisionIcon, screen == LeaguesScreenView.LeagueScreens.topOfTheLeague ? badges._theLeagueTopIcon : badges.GetDivisionBadge(level),
                badges.GetDivisionColor(level));
        }
        _badgeGlow?.GameObject.SetActive(screen == LeaguesScreenView.LeagueScreens.top50);
    }

    private static void Show(Image? image, Sprite? sprite, Color color)
    {
        if (image == null)
            return;
        image.Sprite = sprite;
        image.Color = color;
    }

    /// <summary>The localised name of the league row of the level, or "League".</summary>
    public static string LeagueName(int level)
    {
        // Looks the row up by exact level on each call; a missing row or missing definitions give
        // the fallback title.
        LeagueDef? row = ContainerHolder.Container.Resolve<Definitions>()?.LeagueDefs.FirstOrDefault(l => l.Level == level);
        return row == null ? LeaguesStatusScreen.FallbackTitle : MenuTexts.Get(row.Name);
    }

    /// <summary>The text key of the division of a level: "5Division" (a league's lowest) to "1Division".</summary>
    public static string DivisionKey(int level) => LeagueLevels.DivisionNumber(level).ToString(CultureInfo.InvariantCulture) + "Division";

    public void InitTitles(int leagueScreen, int level)
    {
        var screen = (LeaguesScreenView.LeagueScreens)leagueScreen;
        // A screen without a case, such as divisions, keeps the titles it had.
        switch (screen)
        {
            case LeaguesScreenView.LeagueScreens.theLeague:
                Set(_leagueTitle, LeagueName(level).ToUpperInvariant());
                Set(_devisionTitle, MenuTexts.Get(DivisionKey(level)));
                break;
            case LeaguesScreenView.LeagueScreens.topOfTheLeague:
                // Here the roles swap: the heading names the top list and the league's name moves
                // to the smaller line's label.
                Set(_leagueTitle, MenuTexts.Upper("divisionTop"));
                Set(_devisionTitle, LeagueName(level));
                break;
            case LeaguesScreenView.LeagueScreens.top50:
                Set(_leagueTitle, MenuTexts.FormatUpper("topAces", "50"));
                // Clears the text that an earlier screen may have left.
                Set(_devisionTitle, "");
                break;
        }
    }

    private static void Set(Text? text, string value)
    {
        if (text != null)
            text.Value = value;
    }

    /// <summary>
    /// Switches the timer text's parent, so everything else under that parent appears and
    /// disappears with it.
    /// </summary>
    public void TimerActivate(bool active) => _timerTxt?.Transform.Parent?.GameObject.SetActive(active);

    public void UpdateTime(TimeSpan expireTime)
    {
        // A season already past its end shows as zero: −5 seconds is passed on as TimeSpan.Zero.
        if (_timerTxt != null)
            _timerTxt.Value = Velkars.Common.Utilities.TimeStampToTimeString(expireTime < TimeSpan.Zero ? TimeSpan.Zero : expireTime);
    }
}
