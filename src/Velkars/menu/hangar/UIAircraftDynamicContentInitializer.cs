/*
 * Refills the UIMenuSelectorManager beside it each time the strip raises OnScrollViewGenerated, so
 * that clicks reach the entries now on show. OnEnable looks up the manager and the strip on its
 * own object and subscribes; OnDisable unsubscribes from that same strip.
 */
using Velkars.Engine.Core;

namespace Velkars.Menu;

/// <summary>Registers the strip's entries with the selector manager on the strip's object after every rebuild.</summary>
public class UIAircraftDynamicContentInitializer : Behaviour
{
    [NonSerialized] public UIMenuSelectorManager? menuSelectorManager;
    [NonSerialized] public MainMenuUiAircraftSliderMenu? sliderMenu;

    protected override void OnEnable()
    {
        menuSelectorManager = GetComponent<UIMenuSelectorManager>();
        sliderMenu = GetComponent<MainMenuUiAircraftSliderMenu>();
        if (sliderMenu != null)
            sliderMenu.OnScrollViewGenerated += InitializeButtonEffectContainersByItemList;
    }

    protected override void OnDisable()
    {
        if (sliderMenu != null)
            sliderMenu.OnScrollViewGenerated -= InitializeButtonEffectContainersByItemList;
    }

    public void InitializeButtonEffectContainersByItemList(ItemClass itemClass)
    {
        if (menuSelectorManager == null)
            return;
        // Clearing comes first because it takes the old click handlers off; a button reused from
        // the last list could otherwise answer one click twice.
        menuSelectorManager.ClearContainers();
        MainMenuUiAircraftSliderItem? selected = null;
        foreach (MainMenuUiAircraftSliderItem entry in FindObjectsOfType<MainMenuUiAircraftSliderItem>())
        {
            if (!entry.GameObject.ActiveInHierarchy)
                continue;
            var holder = entry.GetComponent<UIScrollItemEffectHolder>();
            // AddContainer refuses an entry lacking a button or effect holder and logs a warning;
            // the loop goes on.
            menuSelectorManager.AddContainer(new ButtonUIEffectContainer { button = entry.GetComponent<Velkars.Engine.UI.Controls.Button>(), effectHolder = holder });
            // The holder works out its look from the entry's lock and selection, so starting it on
            // an unselected entry does not mark that entry.
            holder?.StartAllEffects();
            if (selected == null && entry.IsSelected)
                selected = entry;
        }
        if (selected?.GetComponent<UIScrollItemEffectHolder>() is { } selectedHolder)
        {
            selectedHolder.UpdateState();
            selectedHolder.StartAllEffects();
        }
    }
}
