namespace Velkars.Progression;

/// <summary>The leagues' two-page tutorial over the leagues screen.</summary>
public static class LeaguesTutorial
{
    public static void Show(LeaguesScreenView view, int page)
    {
    }
}
