using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.UI.Controls;

namespace Velkars.Hud;

/// <summary>
/// The button that moves the sight to the next target of the lock list; its key does the same. While there is no
/// second target to move to, the whole button (its face, its name and its key) reads faded.
/// </summary>
public class SwapTargetBtn : Behaviour
{
    public const Velkars.Engine.Input.KeyCode Key = Velkars.Engine.Input.KeyCode.T;
    /// <summary>The button's opacity while it has nothing to do.</summary>
    public const float IdleAlpha = 0.4f;

    [NonSerialized] private Button? _swapTargetBtn;
    [NonSerialized] private Velkars.Engine.UI.CanvasGroup? _group;

    protected override void Awake()
    {
        _swapTargetBtn = GetComponent<Button>();
        _swapTargetBtn?.OnClick.AddListener(OnSwapTarget);
        _group = GetComponent<Velkars.Engine.UI.CanvasGroup>() ?? GameObject.AddComponent<Velkars.Engine.UI.CanvasGroup>();
    }

    private static Velkars.Weapons.Targeting.VehicleTargetControl? LocalTargets() =>
        GameMode.instance?.GlobalPlayer?.Vehicle is { } v && IsValid(v) ? v.GetComponent<Velkars.Weapons.Targeting.VehicleTargetControl>() : null;

    protected override void Update()
    {
        bool usable = LocalTargets() is { canSwapTarget: true };
        if (_swapTargetBtn != null)
            _swapTargetBtn.Interactable = usable;
        if (_group != null)
            _group.Alpha = usable ? 1f : IdleAlpha;
        if (Velkars.Engine.Input.Input.GetKeyDown(Key))
            OnSwapTarget();
    }

    public void OnSwapTarget()
    {
        if (LocalTargets() is { canSwapTarget: true } targets)
            targets.SwapTarget();
    }
}
