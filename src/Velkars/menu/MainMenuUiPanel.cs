using Velkars.Engine.Core;

namespace Velkars.Menu;

/// <summary>One full-screen panel of the menu: its object, its state, and the companions that open with it.</summary>
[Serializable]
public class MainMenuUiPanel
{
    public GameObject? Panel;
    public UserInterfaceState panelType;
    /// <summary>Objects that stay open, or are opened, together with this panel.</summary>
    public List<GameObject?> AdditionPanels = new();
    /// <summary>Ordinary opening and closing leave this panel alone; only a forced one touches it.</summary>
    public bool IgnoreHidding;
    /// <summary>A panel on which the back key offers to quit.</summary>
    public bool isMainPanel;

    public void OpenPanel(bool force) => PanelState(true, force);

    public void ClosePanel(bool force) => PanelState(false, force);

    public bool GetPanelState() => Panel != null && Panel.IsAlive && Panel.ActiveSelf;

    public bool IsMainPanel() => isMainPanel;

    private void PanelState(bool state, bool force)
    {
        if (IgnoreHidding && !force)
            return;
        if (Panel != null && Panel.IsAlive && Panel.ActiveSelf != state)
            Panel.SetActive(state);
        if (!state)
            return;
        foreach (GameObject? companion in AdditionPanels)
        {
            if (companion != null && companion.IsAlive && !companion.ActiveSelf)
                companion.SetActive(true);
        }
    }
}
