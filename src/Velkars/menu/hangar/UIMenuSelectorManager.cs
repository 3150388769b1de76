using Velkars.Engine.Core;
using Velkars.UI.Widgets;

namespace Velkars.Menu;

/// <summary>
/// A set of buttons, each with an effect holder: the last one pressed is selected (its effects started), every other
/// one idle (its effects stopped). Serves the hangar's category buttons and, filled after every rebuild, the strip's
/// entries.
/// </summary>
public class UIMenuSelectorManager : Behaviour
{
    public const string FaultyContainerMessage = "Something wrong with container button or effectholder is null!";
    public const string UnableToAddMessage = "UNABLE TO ADD: " + FaultyContainerMessage;

    public List<ButtonUIEffectContainer> containersToSelect = new();
    [NonSerialized] private readonly Dictionary<ButtonUIEffectContainer, Action> _handlers = new();
    [NonSerialized] private bool _started;

    protected override void Update()
    {
        if (_started)
            return;
        _started = true;
        InitializeButtonOnClickListeners();
    }

    /// <summary>The containers set up with the manager get their click handlers (once).</summary>
    public void InitializeButtonOnClickListeners()
    {
        foreach (ButtonUIEffectContainer container in containersToSelect)
        {
            if (container.button == null || container.effectHolder == null)
            {
                Log.Warning(FaultyContainerMessage);
                continue;
            }
            Listen(container);
        }
    }

    private void Listen(ButtonUIEffectContainer container)
    {
        if (_handlers.ContainsKey(container) || container.button == null)
            return;
        Action handler = () => StartEffectOnButtonAndDisableForTheRest(container);
        _handlers[container] = handler;
        container.button.OnClick.AddListener(handler);
    }

    public void AddContainer(ButtonUIEffectContainer? container)
    {
        if (container?.button == null || container.effectHolder == null)
        {
            Log.Warning(UnableToAddMessage);
            return;
        }
        if (containersToSelect.Contains(container))
            return;
        containersToSelect.Add(container);
        Listen(container);
    }

    /// <summary>Takes the manager's click handlers off the listed buttons and empties the list.</summary>
    public void ClearContainers()
    {
        foreach (var (container, handler) in _handlers)
            if (container.button != null && container.button.IsAlive)
                container.button.OnClick.RemoveListener(handler);
        _handlers.Clear();
        containersToSelect.Clear();
    }

    public void StartAllEffects()
    {
        foreach (ButtonUIEffectContainer container in containersToSelect)
            container.effectHolder?.StartAllEffects();
    }

    public void StartEffectOnButtonAndDisableForTheRest(ButtonUIEffectContainer pressed)
    {
        foreach (ButtonUIEffectContainer container in containersToSelect)
        {
            if (container.button == null)
                continue;
            if (ReferenceEquals(container, pressed))
            {
                if (container.EffectState == UIEffectState.SELECTED)
                    continue;
                container.effectHolder?.StartAllEffects();
                container.EffectState = UIEffectState.SELECTED;
            }
            else if (container.EffectState != UIEffectState.IDLE)
            {
                container.effectHolder?.StopAllEffects();
                container.EffectState = UIEffectState.IDLE;
            }
        }
    }
}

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
        menuSelectorManager.ClearContainers();
        MainMenuUiAircraftSliderItem? selected = null;
        foreach (MainMenuUiAircraftSliderItem entry in FindObjectsOfType<MainMenuUiAircraftSliderItem>())
        {
            if (!entry.GameObject.ActiveInHierarchy)
                continue;
            var holder = entry.GetComponent<UIScrollItemEffectHolder>();
            menuSelectorManager.AddContainer(new ButtonUIEffectContainer { button = entry.GetComponent<Velkars.Engine.UI.Controls.Button>(), effectHolder = holder });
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
