using Velkars.Engine.UI;
using Velkars.Progression;

namespace Velkars.Common;

// The rank-icon question of the shared helpers lives beside the player info it reads.
public static partial class Utilities
{
    /// <summary>The player info's rank icon for max(<paramref name="level"/>, 1); null without player info.</summary>
    public static Sprite? GetRankIcon(int level) => KR_PlayerInfo.instance?.GetRankIconSprite(Math.Max(level, 1));
}
