/*
 * Shows, hides and places a tooltip window together with its hider button, which are switched as a
 * pair. The first manager to wake registers itself as Instance, and Start hides the pair. Showing
 * neither fills nor moves the window: its rows come from ToolTipWindow.InitializeWindow and its
 * place from SetPositionOfToolTip, each called separately.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;

namespace Velkars.UI;

/// <summary>One tooltip row: an icon and a text.</summary>
public record ToolTipItemInfo(Sprite? IcoSprite, string ItemInfo);

public class ToolTipItem : Behaviour
{
    public Image? icoImg;
    public Text? infoText;

    public void Initialize(Sprite? icoSprite, string info)
    {
        if (icoImg != null)
            icoImg.Sprite = icoSprite;
        if (infoText != null)
            infoText.Value = info;
    }
}

/// <summary>Owns the tooltip window and the full-screen hider button shown with it; the first manager is the instance.</summary>
public class ToolTipManager : Behaviour
{
    private static readonly WorldLocal<ToolTipManager?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static ToolTipManager? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public ToolTipWindow? toolTipWindow;
    public Button? toolTipButtonHider;
    private Transform? currentTransformForToolTip;

    public ToolTipWindow? ToolTipWindow => toolTipWindow;
    public Transform? CurrentTransformForToolTip => currentTransformForToolTip;

    protected override void Awake()
    {
        // A later manager leaves Instance alone but still drives its own window and button.
        if (Instance == null)
            Instance = this;
        HVTesting.AssertNull(Name, toolTipWindow, "toolTipWindow");
        HVTesting.AssertNull("Instance of " + Name + " is NULL", Instance);
        HVTesting.AssertNull(Name, toolTipButtonHider, "toolTipButtonHider");
    }

    protected override void Start() => HideToolTip();

    protected override void OnDestroy()
    {
        // A manager that never became Instance must not clear the slot when it is destroyed.
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    public void ShowToolTip() => SetShown(true);

    public void HideToolTip() => SetShown(false);

    private void SetShown(bool shown)
    {
        toolTipWindow?.GameObject.SetActive(shown);
        toolTipButtonHider?.GameObject.SetActive(shown);
    }

    /// <summary>Puts the window at <paramref name="parentRectTransform"/>'s place in its root's space, moved by <paramref name="offset"/>.</summary>
    public void SetPositionOfToolTip(Transform parentRectTransform, Vector3 offset)
    {
        // Recorded before the window check, so it changes even when there is no window to move;
        // hiding does not reset it.
        currentTransformForToolTip = parentRectTransform;
        if (toolTipWindow?.ToolWindowRect is not { } rect)
            return;
        // The offset is added in the root's units: with an unrotated, unscaled root at x 100, a
        // target at x 130 gives 30, and an offset of 10 puts the window at local x 40.
        Vector3 local = parentRectTransform.Root.InverseTransformPoint(parentRectTransform.Position);
        rect.LocalPosition = local + offset;
    }
}
