/*
 * Keeps the scene's dialogue panel reachable through a static slot that Awake fills and OnDestroy
 * empties; ShowDialog writes a speech into DialogPanel, while DialogRootPanel's active state alone
 * decides whether the dialogue counts as open.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.Missions;

/// <summary>The dialogue panel of a battle scene.</summary>
public class UiDialogueBehaiour : Behaviour
{
    private static readonly WorldLocal<UiDialogueBehaiour?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static UiDialogueBehaiour? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public DialogInterface DialogPanel = new();
    public GameObject? DialogRootPanel;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A newer panel's Awake may already have taken the slot, so destroying an older one must
        // leave it alone.
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public bool IsOpen => DialogRootPanel != null && DialogRootPanel.ActiveSelf;

    public void ShowDialog(string text, string author, Sprite? icon, bool blackSide)
    {
        ClosePanel();
        DialogPanel.ShowScreen(text, author, icon, blackSide);
        OpenPanel();
    }

    public void StopDialog() => ClosePanel();

    public void OpenPanel() => DialogRootPanel?.SetActive(true);

    public void ClosePanel() => DialogRootPanel?.SetActive(false);
}
