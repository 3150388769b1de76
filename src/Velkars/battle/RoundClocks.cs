using Velkars.Engine.Core;

namespace Velkars.Battle;

/// <summary>The clock of timed competition rounds, a persistent scene service; no round runs yet.</summary>
public class Competition : Behaviour
{
    public bool IsActive => false;
}
