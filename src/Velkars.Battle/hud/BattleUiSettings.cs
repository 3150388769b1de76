using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using In = Velkars.Engine.Input.Input;
using KeyCode = Velkars.Engine.Input.KeyCode;
using Velkars.Shared.App;
using Velkars.UI;

namespace Velkars.Hud;

/// <summary>The layout editor's small settings screen: back ends edit mode (so does any scene change), reset restores the defaults.</summary>
public class BattleUiSettings : Behaviour
{
    [Dependency] private AdjustableWidgetsContainer? _adjustableWidgetsContainer = null;
    [Dependency] private Gui? _gui = null;

    public Button? _backButton;
    public Button? _resetButton;

    protected override void Awake()
    {
        ContainerHolder.Container.BuildUp(this);
        SceneManager.ActiveSceneChanged += OnActiveSceneChanged;
        _backButton?.OnClick.AddListener(GoBack);
        _resetButton?.OnClick.AddListener(Reset);
    }

    protected override void OnDestroy() => SceneManager.ActiveSceneChanged -= OnActiveSceneChanged;

    private void OnActiveSceneChanged(Scene previous, Scene next) => GoBack();

    public void GoBack()
    {
        _adjustableWidgetsContainer?.DeactiveateEditMode();
        _gui?.Close(GameObject);
    }

    public void Reset() => _adjustableWidgetsContainer?.ResetToDefault();

    /// <summary>Whether the layout editor is open (it takes the pointer: its controls are dragged).</summary>
    public static bool IsOpen => LiveRegistry<BattleUiSettings>.FirstActive() != null;

    protected override void OnEnable() => LiveRegistry<BattleUiSettings>.Add(this);

    protected override void OnDisable() => LiveRegistry<BattleUiSettings>.Remove(this);

    protected override void Update()
    {
        // Escape (or Return) leaves the editor, as BACK does, unless a dialog over it or a text field has the key.
        bool escape = In.GetKeyDown(KeyCode.Escape), enter = In.GetKeyDown(KeyCode.Return);
        if ((escape || enter) && ModalScope.KeysReach(GameObject) && !Velkars.UI.TextEntry.KeysHeld)
        {
            In.UseKeyDown(escape ? KeyCode.Escape : KeyCode.Return);
            GoBack();
        }
    }
}
