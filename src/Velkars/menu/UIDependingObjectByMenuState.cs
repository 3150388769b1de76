/*
 * Follows the menu's state: Awake subscribes to the MainMenuUiState, each change is checked
 * against statesToReact, and OnDestroy unsubscribes so the event keeps no handler of a destroyed
 * object.
 */
using Velkars.UI;
using Velkars.UI.Widgets;

namespace Velkars.Menu;

/// <summary>Shows (or, inversed, hides) its objects when the menu enters one of the listed states.</summary>
public class UIDependingObjectByMenuState : DependingObjectControllerBase
{
    public List<UserInterfaceState> statesToReact = new();
    public bool isInversed;
    public MainMenuUiState? uiState;

    protected override void Awake()
    {
        uiState ??= FindObjectOfType<MainMenuUiState>();
        HVTesting.AssertNull(this, uiState);
        if (uiState != null)
            uiState.onStateChanged += OnStateChanged;
    }

    protected override void OnDestroy()
    {
        if (uiState != null)
            uiState.onStateChanged -= OnStateChanged;
    }

    public bool IsHaveNeededStateInCollection(UserInterfaceState state) => statesToReact.Contains(state);

    private void OnStateChanged(UserInterfaceState state)
    {
        // Entering an unlisted state changes nothing, so the objects keep their last visibility
        // until a listed state comes.
        if (IsHaveNeededStateInCollection(state))
            SetActiveDependingObjects(!isInversed);
    }
}
