/*
 * Builds a tab bar at run time and shows items by id. CreateTab copies the template, and a click
 * on the copy runs the caller's action and then ChangeActiveTab, which recolours the labels and
 * has UpdatePicker move the marker. ItemSwitcher works apart from the bar: nothing here links a
 * tab to an item, so the caller's action has to do it.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI;

/// <summary>One tab of a bar: its label and rectangle.</summary>
public class Tab : Behaviour
{
    public Text? text;
    public RectTransform? rectTransform;

    protected override void Awake()
    {
        // Children are not yet active in the hierarchy while their parent wakes: look at inactive ones too.
        text ??= GetComponentInChildren<Text>(includeInactive: true);
        // Stays null on a plain Transform; UpdatePicker then counts the tab's width as 0.
        rectTransform ??= Transform as RectTransform;
    }
}

/// <summary>A bar of tabs made from a template, with a highlight marker under the active one.</summary>
public class Tabs : Behaviour
{
    public Tab? _widgetTemplate;
    public List<Tab> _tabs = new();
    public RectTransform? _picker;
    public Vector2 _additionPickerSize = new(40, 0);
    public Color _activeTabColor = new(1f, 0.82f, 0.25f);
    public Color _unactiveTabColor = new(0.7f, 0.72f, 0.78f);
    private Tab? _activeTab;

    public Tab? ActiveTab => _activeTab;
    public IReadOnlyList<Tab> TabList => _tabs;

    /// <summary>
    /// Returns null without a template. The first tab becomes active at once, without running its
    /// onPressed.
    /// </summary>
    public Tab? CreateTab(string title, Action? onPressed)
    {
        if (_widgetTemplate == null)
            return null;
        Tab tab = Instantiate(_widgetTemplate, Transform, false);
        tab.GameObject.SetActive(true);
        _tabs.Add(tab);
        if (tab.text != null)
        {
            tab.text.Value = title;
            tab.text.Color = _unactiveTabColor;
        }
        if (tab.GetComponent<Button>() is { } button)
            button.OnClick.AddListener(() =>
            {
                // Runs before the switch, so the action still sees the previous tab in ActiveTab.
                onPressed?.Invoke();
                ChangeActiveTab(tab);
            });
        if (_activeTab == null)
            ChangeActiveTab(tab);
        return tab;
    }

    public void ChangeActiveTab(Tab tab)
    {
        // Choosing the active tab again neither recolours nor moves the marker; after a layout
        // change call UpdatePicker directly.
        if (ReferenceEquals(tab, _activeTab))
            return;
        _activeTab = tab;
        foreach (Tab t in _tabs)
            if (t.text != null)
                t.text.Color = ReferenceEquals(t, _activeTab) ? _activeTabColor : _unactiveTabColor;
        UpdatePicker();
    }

    public void ChangeActiveTab(int id)
    {
        // Out-of-range ids go to the nearest end: with 3 tabs, 7 picks index 2 and -1 picks 0. An
        // empty bar ignores the call.
        if (_tabs.Count > 0)
            ChangeActiveTab(_tabs[Math.Clamp(id, 0, _tabs.Count - 1)]);
    }

    public void UpdatePicker()
    {
        if (_activeTab == null || _picker == null)
            return;
        _picker.Position = _activeTab.Transform.Position;
        float width = _activeTab.rectTransform?.Rect.Width ?? 0;
        // With the default addition of 40, a tab 200 wide gets a marker width of 240.
        _picker.SizeDelta = new Vector2(width + _additionPickerSize.X, _picker.Rect.Height + _additionPickerSize.Y);
    }
}

/// <summary>Shows the one item element whose id is asked for.</summary>
public class ItemSwitcher : Behaviour
{
    public List<UIItemElement> _uiItemElements = new();

    public List<UIItemElement> UiItemElements => _uiItemElements;

    public virtual void SetActiveItem(int id, bool isActive)
    {
        foreach (UIItemElement element in _uiItemElements)
        {
            if (element == null)
                continue;
            // With isActive false no element matches, so all are hidden whatever the id; elements
            // sharing an id show together.
            bool wanted = element.ID == id && isActive;
            if (element.GameObject.ActiveInHierarchy != wanted)
                element.SetActiveElement(wanted);
        }
    }
}
