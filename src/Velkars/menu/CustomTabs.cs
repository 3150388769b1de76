/*
 * Ties a group of toggles to tab containers by polling. OpenCustomTab only switches toggles,
 * through Open; the containers follow in Update, which reads the group every frame and activates
 * the tab of its first active toggle.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI.Controls;

namespace Velkars.Menu;

/// <summary>The tabs of a toggle group, in tab order: the tab of the toggle that is on shows its container.</summary>
public class CustomTabs : Behaviour
{
    public List<CustomTab> _customTabs = new();
    public ToggleGroup? _toogleGroup;
    private bool _started;

    public List<CustomTab> customTabs => _customTabs;

    public void OpenCustomTab(int index)
    {
        _toogleGroup ??= GetComponent<ToggleGroup>();
        if (_toogleGroup != null)
            Open(_toogleGroup, _customTabs, index);
    }

    internal static void Open(ToggleGroup group, IReadOnlyList<CustomTab>? tabs, int index)
    {
        group.SetAllTogglesOff();
        // The group has already been cleared here, so an index outside the list, such as 3 with
        // three tabs, ends with no tab selected.
        if (tabs == null || index < 0 || index >= tabs.Count)
            return;
        foreach (CustomTab tab in tabs)
            if (tab.GetComponent<Toggle>() is { } off)
                off.IsOn = false;
        if (tabs[index].GetComponent<Toggle>() is { } toggle)
        {
            toggle.Select();
            toggle.IsOn = true;
        }
    }

    protected override void Update()
    {
        if (!_started)
        {
            _started = true;
            _toogleGroup ??= GetComponent<ToggleGroup>();
        }
        // With no toggle on, the tabs keep their last state instead of being closed.
        if (_toogleGroup == null || !_toogleGroup.AnyTogglesOn())
            return;
        foreach (CustomTab tab in _customTabs)
            tab.Active = false;
        _toogleGroup.GetFirstActiveToggle()?.GetComponent<CustomTab>()?.SetActiveContainer(true);
    }
}
