using Velkars.Engine.UI;
using Velkars.Progression;

namespace Velkars.Common;

/// <summary>The rank-icon question of the shared helpers (<c>Utilities.GetRankIcon(level)</c>), beside the player info it reads.</summary>
public static class UtilitiesRank
{
    extension(Utilities)
    {
        /// <summary>The player info's rank icon for max(<paramref name="level"/>, 1); null without player info.</summary>
        public static Sprite? GetRankIcon(int level) => KR_PlayerInfo.instance?.GetRankIconSprite(Math.Max(level, 1));
    }
}
