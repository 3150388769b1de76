using Velkars.Engine.Core;

namespace Velkars.Battle;

/// <summary>The base of the offline mode scripts placed in battle scenes; their exact class tells the battle kind.</summary>
public abstract class GameModeBase : Behaviour
{
}

/// <summary>The survival waves mode (its waves are still to be written).</summary>
public class GameModeSurvival : GameModeBase
{
}

/// <summary>The scripted mission mode (its objectives are still to be written).</summary>
public class GameModeMission : GameModeBase
{
}
