using Velkars.Engine.Core;
using Velkars.Shared.App;

namespace Velkars.Progression;

/// <summary>The client of the league methods of the backend; it sends nothing yet.</summary>
public class LeaguesClient
{
}

/// <summary>The game-side glue of the leagues; it does nothing yet.</summary>
public class LeaguesController
{
    /// <summary>The player's league level; 0 while there is no league client.</summary>
    public int GetLeagueLevel() => 0;
}
