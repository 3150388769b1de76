/*
 * Shows one of four looks by switching lists of objects on and off. Each state method passes the
 * three other lists to SetActiveObjects with false and then its own with true, so the methods can
 * be called in any order and repeated. No current state is stored; the objects' active flags are
 * the only record.
 */
using Velkars.Engine.Core;
using Velkars.UI.Widgets;

namespace Velkars.Menu;

/// <summary>Switches a raid panel between its four looks (default, locked by level, in battle, reward), one list of objects each.</summary>
public class UIRaidFunctionsOnEditor : Behaviour
{
    public List<GameObject?> defaultStateCollection = new();
    public List<GameObject?> lockedStateCollection = new();
    public List<GameObject?> battleStateCollection = new();
    public List<GameObject?> rewardStateCollection = new();

    public void DefaultState()
    {
        SetActiveObjects(battleStateCollection, false);
        SetActiveObjects(rewardStateCollection, false);
        SetActiveObjects(lockedStateCollection, false);
        // The chosen list must come last. An object listed under both battle and default is
        // switched off by the battle pass and on again here; in the reverse order it would stay
        // hidden.
        SetActiveObjects(defaultStateCollection, true);
    }

    public void LockByLevelState()
    {
        SetActiveObjects(defaultStateCollection, false);
        SetActiveObjects(battleStateCollection, false);
        SetActiveObjects(rewardStateCollection, false);
        SetActiveObjects(lockedStateCollection, true);
    }

    public void BattleState()
    {
        SetActiveObjects(defaultStateCollection, false);
        SetActiveObjects(rewardStateCollection, false);
        SetActiveObjects(lockedStateCollection, false);
        SetActiveObjects(battleStateCollection, true);
    }

    public void RewardState()
    {
        SetActiveObjects(defaultStateCollection, false);
        SetActiveObjects(battleStateCollection, false);
        SetActiveObjects(lockedStateCollection, false);
        SetActiveObjects(rewardStateCollection, true);
    }

    /// <summary>Each object's depending activator (when it has one) first, then the object itself.</summary>
    public void SetActiveObjects(List<GameObject?> objects, bool isActive)
    {
        foreach (var go in objects)
        {
            // Empty slots in a list are skipped.
            if (go == null)
                continue;
            if (go.GetComponent<UIDependingSetActivator>() is { } controller)
            {
                // The activator passes the same on or off state to the objects it manages, before
                // its own object changes.
                if (isActive)
                    controller.EnableAllObjects();
                else
                    controller.DisableAllObjects();
                Log.Info("Set controller to " + isActive);
            }
            go.SetActive(isActive);
        }
    }
}
