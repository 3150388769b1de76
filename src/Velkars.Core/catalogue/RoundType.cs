namespace Velkars.Battle;

/// <summary>The kind of round a battle runs, stored in the room property "prop"; the names double as text keys and reward-id prefixes.</summary>
public enum RoundType
{
    UNDEFINED = 0,
    KR_DEATHMATCH = 1,
    KR_TEAMDEATHMATCH = 2,
    KR_MISSION = 3,
    KR_MENU = 4,
    KR_SURVIVAL = 5,
    HQ_RAID = 6,
    TUTORIAL = 7,
}
