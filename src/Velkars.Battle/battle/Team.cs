namespace Velkars.Battle;

/// <summary>
/// A team number. In deathmatch a player's team number is its actor number; outside deathmatch and team
/// deathmatch every player is team 0.
/// </summary>
public enum Team
{
    UNDEFINED = -2,
    ANY = -1,
    RED = 0,
    BLUE = 1,
}

/// <summary>The two team names, which are also the room property keys of the team lists.</summary>
public sealed class TeamStr
{
    public static readonly TeamStr RED = new("RED");
    public static readonly TeamStr BLUE = new("BLUE");

    private readonly string _text;

    private TeamStr(string text) => _text = text;

    public override string ToString() => _text;

    public static implicit operator string(TeamStr team) => team._text;
}
