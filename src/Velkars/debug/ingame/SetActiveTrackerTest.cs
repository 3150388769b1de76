using Velkars.Engine.Core;

namespace Velkars.Debug.InGame;

/// <summary>Logs "NAME active is TRUE!" when its object comes on and "NAME active is FALSE!" when it goes off.</summary>
public class SetActiveTrackerTest : Behaviour
{
    protected override void OnEnable() => Log.Info(Name + " active is TRUE!");

    protected override void OnDisable() => Log.Info(Name + " active is FALSE!");
}
