namespace Velkars.Battle;

/// <summary>The player score keys; a key is the value's name exactly as written.</summary>
public enum CustomProperties
{
    POINTS_SCORE = 0,
    FRAG_SCORE = 1,
    DEATH_SCORE = 2,
    PLAYER_RANK = 3,
    PLAYER_AVATAR_URL = 4,
    CURRENT_ROUND_SCORE = 5,
    PLAYER_ROUND = 6,
}
