using Velkars.Engine.Core;
using Velkars.Progression;
using Velkars.Store;
using Velkars.Shared.App;
using Velkars.UI;

namespace Velkars.Menu;

/// <summary>
/// The menu's panel switcher: follows the shown state of the scene's <see cref="MainMenuUiState"/>, opens the
/// panel registered for it (with its companions), closes every other panel and covers a switch to a hidden panel
/// with a fade from black.
/// </summary>
public class MainMenuUiBehaviour : Behaviour
{
    public const float FADEOUTSPEED = 1.0f;

    /// <summary>Raised with the state after each switch, also when no panel was found for it.</summary>
    public event Action<UserInterfaceState> onMenuChanged = _ => { };

    /// <summary>The panels in scene order; the order decides which entry opens last.</summary>
    public List<MainMenuUiPanel> PanelsList = new();

    /// <summary>The purchase celebration of the menu (run by the inventory when an item has been received).</summary>
    public MainMenuUiBuyEffect? buyEffect;

    private MainMenuUiPanel? _currentPanel;
    private MainMenuUiState? _uiStateBehaviour;
    [Dependency] private IngameEventController? _ingameEventController = null;
    private bool _started;

    public MainMenuUiState? UiStateBehaviour => _uiStateBehaviour;

    protected override void Awake() => _uiStateBehaviour = FindObjectOfType<MainMenuUiState>();

    protected override void OnEnable()
    {
        _uiStateBehaviour ??= FindObjectOfType<MainMenuUiState>();
        if (_uiStateBehaviour == null)
            return;
        UpdateState(_uiStateBehaviour.UiState);
        _uiStateBehaviour.onStateChanged += UpdateState;
    }

    protected override void OnDisable()
    {
        if (_uiStateBehaviour != null)
            _uiStateBehaviour.onStateChanged -= UpdateState;
    }

    protected override void Update()
    {
        if (_started)
            return;
        _started = true;
        ContainerHolder.Container.BuildUp(typeof(MainMenuUiBehaviour), this);
        _ingameEventController?.TryShowEvent(true);
    }

    /// <summary>Opens the panel of <paramref name="state"/> as the state holder's fade flag says, then reports the switch.</summary>
    public void UpdateState(UserInterfaceState state)
    {
        if (_uiStateBehaviour != null)
        {
            bool fade = _uiStateBehaviour.GetFadeoutChangeState();
            OpenPanel(state, true, fade, false);
            if (!fade)
                _uiStateBehaviour.SetFadeoutChangeState(true);
        }
        else
            OpenPanel(state, true, false, false);
        onMenuChanged(state);
    }

    /// <summary>
    /// Opens the panel of <paramref name="state"/>; with <paramref name="closeAllOtherPanels"/> every other panel
    /// closes unless the target lists it as a companion. The fade runs only when the target was hidden.
    /// </summary>
    public MainMenuUiPanel? OpenPanel(UserInterfaceState state, bool closeAllOtherPanels, bool fadeOut, bool force)
    {
        MainMenuUiPanel? target = GetPanelByState(state);
        if (target == null)
        {
            Log.Warning("Currend panel by state: " + state + " not objects there!");
            return null;
        }
        foreach (MainMenuUiPanel entry in PanelsList)
        {
            if (entry.panelType != state && closeAllOtherPanels)
            {
                bool companion = false;
                foreach (GameObject? other in target.AdditionPanels)
                {
                    if (other != null && ReferenceEquals(other, entry.Panel))
                    {
                        companion = true;
                        entry.OpenPanel(force);
                    }
                }
                if (!companion)
                    entry.ClosePanel(force);
            }
            else
            {
                if (fadeOut && !entry.GetPanelState())
                    ScreenFade.FadeOut(FADEOUTSPEED);
                entry.OpenPanel(force);
                _currentPanel = entry;
            }
        }
        return target;
    }

    public void CloseAllPanels(bool force)
    {
        foreach (MainMenuUiPanel entry in PanelsList)
            entry.ClosePanel(force);
    }

    public MainMenuUiPanel? GetPanelByState(UserInterfaceState state) => PanelsList.FirstOrDefault(p => p.panelType == state);

    public MainMenuUiPanel? GetCurrentPanel() => _currentPanel;
}
