using Velkars.Engine.Core;

namespace Velkars.Battle;

/// <summary>The clock of timed competition rounds, a persistent scene service; no round runs yet.</summary>
public class Competition : Behaviour
{
    /// <summary>The phase of the round cycle.</summary>
    public enum CompetitionMode
    {
        NotInited = 0,
        Countdown = 10,
        RoundInProgress = 20,
        ShowResults = 30,
    }

    public bool IsActive => false;

    /// <summary>The current phase; no round runs yet.</summary>
    public virtual CompetitionMode Mode => CompetitionMode.NotInited;
}
