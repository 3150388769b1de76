using Velkars.Engine.Core;
using Velkars.Engine.UI.Controls;

namespace Velkars.Menu;

/// <summary>
/// A page switcher driven by a toggle group: the page whose place among its siblings equals the place of the
/// group's first toggle that is on is shown, the others are hidden.
/// </summary>
public class TabPanel : Behaviour
{
    public Transform? _pagesContainer;
    public ToggleGroup? _toggleGroup;
    [NonSerialized] private readonly List<Transform> _pages = new();

    public IReadOnlyList<Transform> Pages => _pages;

    protected override void Awake()
    {
        _pages.Clear();
        if (_pagesContainer != null)
            for (int i = 0; i < _pagesContainer.ChildCount; i++)
                _pages.Add(_pagesContainer.GetChild(i));
    }

    /// <summary>Switches every tab off, then focuses and switches on tab <paramref name="index"/>.</summary>
    public void OpenCustomTab(int index)
    {
        if (_toggleGroup == null)
            return;
        CustomTabs.Open(_toggleGroup, _toggleGroup.GetComponent<CustomTabs>()?.customTabs, index);
    }

    protected override void Update()
    {
        Toggle? on = _toggleGroup?.GetFirstActiveToggle();
        if (on == null)
            return;
        int active = on.Transform.GetSiblingIndex();
        foreach (Transform page in _pages)
        {
            if (page == null || !IsValid(page))
                continue;
            bool show = page.GetSiblingIndex() == active;
            if (page.GameObject.ActiveSelf != show)
                page.GameObject.SetActive(show);
            if (page.GetComponent<CustomTab>() is { } tab)
                tab.Active = show;
        }
    }
}
