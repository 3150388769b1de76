/*
 * Keeps one day marker lit at a time: ShowPointerByID switches all pointers off, then lights the
 * match and stores it in CurrentPointer. An unknown ID leaves them all dark and CurrentPointer
 * null.
 */
using Velkars.Engine.Core;

namespace Velkars.Progression;

/// <summary>The day markers of the page: shows the one of a day and hides the rest.</summary>
public class RewardPointerSwitcher : Behaviour
{
    public List<RewardPointer> rewardPointers = new();

    public RewardPointer? CurrentPointer { get; set; }

    public int GetPointersSize => rewardPointers.Count;

    public void ShowPointerByID(int id)
    {
        foreach (RewardPointer pointer in rewardPointers)
        {
            pointer.SetActiveChildImgs(false);
            pointer.SetActiveAllContainers(false);
        }
        RewardPointer? shown = rewardPointers.FirstOrDefault(p => p.pointerID == id);
        if (shown == null)
        {
            Log.Error("Can't find reward pointer with id " + id + " !!");
            CurrentPointer = null;
            return;
        }
        // Only the images come on; both containers stay off until InitializeTimer or
        // InitializeGetRewardButton is called on the pointer.
        shown.SetActiveChildImgs(true);
        CurrentPointer = shown;
    }
}
