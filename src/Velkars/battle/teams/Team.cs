namespace Velkars.Battle.Teams;

/// <summary>
/// A player's team. In team deathmatch RED or BLUE; in deathmatch a team number is the player's actor number;
/// outside both every player is team 0.
/// </summary>
public enum Team
{
    /// <summary>No team could be found.</summary>
    UNDEFINED = -2,
    /// <summary>A spawn point open to every team.</summary>
    ANY = -1,
    RED = 0,
    BLUE = 1,
}

/// <summary>The room keys of the two team lists ("RED", "BLUE"), the same texts as the names of the two teams.</summary>
public sealed class TeamStr
{
    public static readonly TeamStr RED = new(nameof(Team.RED), Team.RED);
    public static readonly TeamStr BLUE = new(nameof(Team.BLUE), Team.BLUE);

    private TeamStr(string text, Team team)
    {
        Text = text;
        Team = team;
    }

    public string Text { get; }
    public Team Team { get; }

    public static TeamStr Of(Team team) => team == Team.BLUE ? BLUE : RED;

    public override string ToString() => Text;
}
