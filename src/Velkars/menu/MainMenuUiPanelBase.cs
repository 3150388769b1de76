using Velkars.Engine.Core;
using In = Velkars.Engine.Input.Input;
using KeyCode = Velkars.Engine.Input.KeyCode;

namespace Velkars.Menu;

/// <summary>
/// Base of every menu panel. The back key (Escape) calls <see cref="OnTryReturnByEscape"/>; panels that close
/// take their own state out of the menu's list in <see cref="ReturnBack"/>.
/// </summary>
public class MainMenuUiPanelBase : Behaviour
{
    private MainMenuUiBehaviour? _manuController;

    /// <summary>The scene's panel switcher, found on first use.</summary>
    public MainMenuUiBehaviour? MainMenuUi => _manuController != null && _manuController.IsAlive
        ? _manuController
        : _manuController = FindObjectOfType<MainMenuUiBehaviour>();

    /// <summary>The scene's state holder.</summary>
    public MainMenuUiState? UiState => MainMenuUi?.UiStateBehaviour ?? FindObjectOfType<MainMenuUiState>();

    protected override void Update()
    {
        if (In.GetKeyDown(KeyCode.Escape) && Velkars.Engine.UI.Events.ModalScope.KeysReach(GameObject))
            OnTryReturnByEscape();
    }

    public virtual void OnTryReturnByEscape()
    {
    }

    public virtual void ReturnBack()
    {
    }
}
