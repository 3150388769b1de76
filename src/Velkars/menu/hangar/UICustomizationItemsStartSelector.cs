using Velkars.Engine.Core;
using Velkars.UI.Widgets;

namespace Velkars.Menu;

/// <summary>Starts the effects of the category button of <see cref="selectedClassAtStart"/> when the hangar opens.</summary>
public class UICustomizationItemsStartSelector : Behaviour
{
    public ItemClass selectedClassAtStart = ItemClass.SHIP;
    [NonSerialized] private bool _started;
    [NonSerialized] private MainMenuUiAircraftSliderMenu? _strip;

    protected override void Update()
    {
        if (_started)
            return;
        _started = true;
        Mark(selectedClassAtStart);
        // The underline follows the strip's category however it changes (the tour shows the cannons itself).
        _strip = FindObjectOfType<MainMenuUiAircraftSliderMenu>();
        if (_strip == null)
            return;
        _strip.onSortCategoryChanged += Mark;
        if (_strip.SortCategory != selectedClassAtStart)
            Mark(_strip.SortCategory);
    }

    protected override void OnDestroy()
    {
        if (_strip != null)
            _strip.onSortCategoryChanged -= Mark;
    }

    /// <summary>Underlines the tab of <paramref name="category"/> alone (through the tabs' manager, so a later click moves it).</summary>
    public void Mark(ItemClass category)
    {
        var manager = GetComponent<UIMenuSelectorManager>();
        foreach (MainMenuUiCustomizeCategoryWidget widget in GetComponentsInChildren<MainMenuUiCustomizeCategoryWidget>())
        {
            if (!widget.GameObject.ActiveInHierarchy || widget._itemCategory != category)
                continue;
            var holder = widget.GetComponent<UIEffectHolder>();
            if (manager?.containersToSelect.FirstOrDefault(c => c.effectHolder == holder) is { } container)
                manager.StartEffectOnButtonAndDisableForTheRest(container);
            else
                holder?.StartAllEffects();
            return;
        }
    }
}
