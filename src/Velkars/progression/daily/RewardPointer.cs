using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;

namespace Velkars.Progression;

/// <summary>The marker of one day: its images, and either the claim button or the countdown.</summary>
public class RewardPointer : Behaviour
{
    public int pointerID;
    public List<Image> imagesToActivate = new();
    public GameObject? getRewarContainer;
    public Button? getRewardButton;
    public GameObject? showTimerContainer;
    public Text? timerTextUI;

    public int PointerID => pointerID;

    public Text? TimerTextUI => timerTextUI;

    public void SetActiveChildImgs(bool active)
    {
        foreach (Image image in imagesToActivate)
            if (image != null && image.GameObject.ActiveSelf != active)
                image.GameObject.SetActive(active);
    }

    /// <summary>Shows the countdown instead of the claim button.</summary>
    public void InitializeTimer()
    {
        getRewarContainer?.SetActive(false);
        showTimerContainer?.SetActive(true);
    }

    /// <summary>Shows the claim button instead of the countdown.</summary>
    public void InitializeGetRewardButton()
    {
        getRewarContainer?.SetActive(true);
        showTimerContainer?.SetActive(false);
    }

    public void SetActiveAllContainers(bool active)
    {
        getRewarContainer?.SetActive(active);
        showTimerContainer?.SetActive(active);
    }

    /// <summary>Makes <paramref name="action"/> the claim button's only click handler.</summary>
    public void InitializeGetRewwardButtonListener(Action action)
    {
        if (getRewardButton == null)
            return;
        getRewardButton.OnClick.RemoveAllListeners();
        getRewardButton.OnClick.AddListener(action);
    }
}
