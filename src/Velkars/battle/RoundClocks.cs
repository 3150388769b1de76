using Velkars.Engine.Core;

namespace Velkars.Battle;

/// <summary>Seconds spent per round type, a persistent scene service; it counts nothing yet.</summary>
public class InGameModeTimer : Behaviour
{
}

/// <summary>The clock of timed competition rounds, a persistent scene service; no round runs yet.</summary>
public class Competition : Behaviour
{
    public bool IsActive => false;
}
