using System.Collections;
using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>
/// Fires a list of actions one after another with a pause of scaled game time after each (the last one
/// included); a new sequence starts only after the previous one has ended.
/// </summary>
public class ActionsStacker : Behaviour
{
    public float delayBetweenActions = 1f;
    public List<Action> actionStacks = new();
    private Routine? _sequence;

    public bool IsRunning => _sequence != null;

    public virtual void StartActions()
    {
        if (_sequence != null)
            return;
        _sequence = StartRoutine(StartActionsCoroutine());
        if (!_sequence.IsRunning)
            _sequence = null;
    }

    protected virtual IEnumerator StartActionsCoroutine()
    {
        foreach (Action action in actionStacks.ToArray())
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e); }
            yield return new WaitForSeconds(delayBetweenActions);
        }
        _sequence = null;
    }
}
