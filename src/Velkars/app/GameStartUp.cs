using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.App;

/// <summary>Keeps the screen from sleeping; placed in the first scene.</summary>
public class GameStartUp : Behaviour
{
    protected override void Awake() => Screen.SleepTimeout = SleepTimeout.NeverSleep;
}
