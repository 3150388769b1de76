using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.Progression;

/// <summary>
/// One day of the daily rewards page: its day number, its amount text and the image containers that make its
/// look per state. The kinds of day decide what each state shows.
/// </summary>
public abstract class DailyRewardItemBase : Behaviour
{
    /// <summary>One look of an item: the objects switched on and off together for a state.</summary>
    [Serializable]
    public class ChildrenImageContainer
    {
        public RewardItemState itemState;
        public List<GameObject> sceneObjectsToActive = new();

        public RewardItemState ItemState => itemState;

        public void SwitchActiveOfChildren(bool isActive)
        {
            foreach (GameObject child in sceneObjectsToActive)
                if (child != null && child.ActiveSelf != isActive)
                    child.SetActive(isActive);
        }
    }

    public bool IsHighlighted { get; set; }

    public int day;
    public Text? countText;
    [NonSerialized] protected RewardItemState currentState;
    [NonSerialized] private bool _stateShown;
    public List<ChildrenImageContainer> imageContainers = new();

    public event Action<int> OnDayChanged = delegate { };
    public event Action<RewardItemState> OnStateChanged = delegate { };

    public int Day
    {
        get => day;
        set
        {
            day = value;
            OnDayChanged(day);
        }
    }

    public string CountTextString
    {
        get => countText?.Value ?? "";
        set
        {
            if (countText != null)
                countText.Value = value;
        }
    }

    public RewardItemState CurrentState => currentState;

    public abstract void MakeOpen();

    public abstract void MakeReceived();

    public abstract void MakeHidden();

    public abstract void MakeHighlighted();

    public virtual void SwitchItemViewByState(RewardItemState state)
    {
        switch (state)
        {
            case RewardItemState.OPEN: MakeOpen(); break;
            case RewardItemState.HIDDEN: MakeHidden(); break;
            case RewardItemState.RECEIVED: MakeReceived(); break;
            case RewardItemState.HIGHLIGHTED: MakeHighlighted(); break;
            default: throw new NotImplementedException(GameObject.Name + ": No handler for " + state + " !");
        }
        // A day's first state (the page builds its days afresh at each opening) is not news; a change of it is.
        bool changed = _stateShown && currentState != state;
        currentState = state;
        _stateShown = true;
        OnStateChanged(state);
        if (changed)
            DevLog.Log(GameObject.Name + " has been switched to " + state);
    }

    /// <summary>Every container's objects off, then those of the first container of <paramref name="state"/> on.</summary>
    public virtual void OpenContainerAndTurnOffRest(RewardItemState state)
    {
        foreach (ChildrenImageContainer container in imageContainers)
            container.SwitchActiveOfChildren(false);
        ChildrenImageContainer? open = imageContainers.FirstOrDefault(c => c.itemState == state);
        if (open == null)
            Log.Warning("Container " + state + " not found!");
        else
            open.SwitchActiveOfChildren(true);
    }

    public virtual ChildrenImageContainer? GetContainerByState(RewardItemState state)
    {
        ChildrenImageContainer? found = imageContainers.FirstOrDefault(c => c.itemState == state);
        if (found == null)
            Log.Warning("Container of type " + state + " is NULL!");
        return found;
    }
}
