using Velkars.Battle;
using Velkars.Battle.Survival;
using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>The battle-kind question of the shared helpers (<c>Utilities.GetRounType()</c>), beside the battle types it reads.</summary>
public static class UtilitiesRoundType
{
    extension(Utilities)
    {
        /// <summary>
        /// The kind of the running battle: survival or mission when such a mode script is in the scene, else the
        /// round type of the game-mode object, else <see cref="RoundType.UNDEFINED"/>.
        /// </summary>
        public static RoundType GetRounType()
        {
            GameModeBase? mode = EngineObject.FindObjectOfType<GameModeBase>();
            if (mode != null)
            {
                if (mode.GetType() == typeof(GameModeSurvival))
                    return RoundType.KR_SURVIVAL;
                if (mode.GetType() == typeof(GameModeMission))
                    return RoundType.KR_MISSION;
            }
            GameMode? gameMode = GameMode.instance;
            return gameMode != null ? gameMode.GetCurrentMode() : RoundType.UNDEFINED;
        }
    }
}
