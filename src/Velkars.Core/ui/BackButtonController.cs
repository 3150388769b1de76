using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Shared.App;

namespace Velkars.UI;

/// <summary>
/// Reacts to the back key (Escape) on a screen: the screen manager closes this object, the <see cref="OnBackDown"/>
/// handlers run (and are dropped when clearing is on), then <see cref="OnBack"/>.
/// </summary>
public abstract class BackButtonController : Behaviour
{
    public event Action OnBackDown = () => { };
    public KeyCode _keyToBack = KeyCode.Escape;
    public bool isClearingClallbacksWhenBack = true;
    [Dependency] private Gui? _gui = null;

    public Gui? Gui => _gui;

    public abstract void OnBack();

    protected override void Awake() => ContainerHolder.Container.BuildUp(typeof(BackButtonController), this);

    protected override void Update()
    {
        if (Input.GetKeyDown(_keyToBack) && Velkars.Engine.UI.Events.ModalScope.KeysReach(GameObject))
            Back();
    }

    /// <summary>What a press of the back key does.</summary>
    public void Back()
    {
        _gui?.Close(GameObject);
        OnBackDown();
        if (isClearingClallbacksWhenBack)
            OnBackDown = () => { };
        OnBack();
    }
}
