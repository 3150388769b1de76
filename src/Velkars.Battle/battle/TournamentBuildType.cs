namespace Velkars.Battle;

public enum TournamentBuildTypeEnum
{
    STANDART = 0,
    TOURNAMENT = 1,
}

/// <summary>The build's kind; a tournament build skips the training level.</summary>
public static class TournamentBuildType
{
    public static TournamentBuildTypeEnum Type = TournamentBuildTypeEnum.STANDART;
}
