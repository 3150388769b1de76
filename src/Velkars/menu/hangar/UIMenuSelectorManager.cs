using Velkars.Engine.Core;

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
