using Velkars.Engine.Core;
using Velkars.Engine.Networking;

namespace Velkars.Battle.Rounds;

/// <summary>Reading players' scores from their room properties.</summary>
public static class ScoreExtensions
{
    private static readonly string PointsKey = CustomProperties.POINTS_SCORE.Key();

    /// <summary>The player's "POINTS_SCORE", 0 when absent.</summary>
    public static int GetScoresCount(this RoomPlayer player) => ReadInt(player, PointsKey) ?? 0;

    /// <summary>
    /// The player's property as a whole number; none when absent. Another client wrote it, so a value of another
    /// kind reads as none too (logged), never as a failure.
    /// </summary>
    public static int? ReadInt(RoomPlayer player, string key)
    {
        if (!player.CustomProperties.TryGetValue(key, out object? value))
            return null;
        switch (value)
        {
            case int i: return i;
            case byte b: return b;
            case short s: return s;
            case long l when l is >= int.MinValue and <= int.MaxValue: return (int)l;
            default:
                Log.Warning("Player " + player.ActorNumber + " has a " + key + " that is no number: " + value);
                return null;
        }
    }

    public static int RoundScore(this RoomPlayer player) => ReadInt(player, CustomProperties.CURRENT_ROUND_SCORE.Key()) ?? 0;

    public static int Round(this RoomPlayer player) => ReadInt(player, CustomProperties.PLAYER_ROUND.Key()) ?? 0;
}
