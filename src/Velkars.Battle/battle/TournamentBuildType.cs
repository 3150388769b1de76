using Velkars.Engine.Core;

namespace Velkars.Battle;

public enum TournamentBuildTypeEnum
{
    STANDART = 0,
    TOURNAMENT = 1,
}

/// <summary>The build's kind; a tournament build skips the training level.</summary>
public static class TournamentBuildType
{
    private static readonly WorldLocal<TournamentBuildTypeEnum> TypeSlot = new(static () => TournamentBuildTypeEnum.STANDART, heldByHost: true);
    public static TournamentBuildTypeEnum Type { get => TypeSlot.Value; set => TypeSlot.Value = value; }
}
