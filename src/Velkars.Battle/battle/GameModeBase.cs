using Velkars.Engine.Core;

namespace Velkars.Battle;

/// <summary>
/// The base of the offline mode scripts placed in battle scenes; the local vehicle tells the scene's mode of its
/// offline kills, destroyed targets and missile launches. Their exact class tells the battle kind.
/// </summary>
public abstract class GameModeBase : Behaviour
{
    public virtual void OnKIllObject() { }
    public virtual void OnPlayerDestroyTarget() { }
    public virtual void OnPlayerLaunchMissile() { }

    /// <summary>Removes this component (not its object).</summary>
    public void DeleteMe() => Destroy(this);
}

/// <summary>The scripted mission mode (its objectives are still to be written).</summary>
public class GameModeMission : GameModeBase
{
}

/// <summary>A battle level's display values, set by the scene.</summary>
public class GameLevel : Behaviour
{
    public string _levelPanelName = "";
    public string _levelName = "";
    public string GetLevelPanelName() => _levelPanelName;
    public string GetLevelName() => _levelName;
}
