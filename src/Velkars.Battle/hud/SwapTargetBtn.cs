using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.UI.Controls;

namespace Velkars.Hud;

/// <summary>The button that moves the sight to the next target of the lock list; its key does the same.</summary>
public class SwapTargetBtn : Behaviour
{
    public const Velkars.Engine.Input.KeyCode Key = Velkars.Engine.Input.KeyCode.T;

    [NonSerialized] private Button? _swapTargetBtn;

    protected override void Awake()
    {
        _swapTargetBtn = GetComponent<Button>();
        _swapTargetBtn?.OnClick.AddListener(OnSwapTarget);
    }

    private static Velkars.Weapons.Targeting.VehicleTargetControl? LocalTargets() =>
        GameMode.instance?.GlobalPlayer?.Vehicle is { } v && IsValid(v) ? v.GetComponent<Velkars.Weapons.Targeting.VehicleTargetControl>() : null;

    protected override void Update()
    {
        if (_swapTargetBtn != null)
            _swapTargetBtn.Interactable = LocalTargets() is { canSwapTarget: true };
        if (Velkars.Engine.Input.Input.GetKeyDown(Key))
            OnSwapTarget();
    }

    public void OnSwapTarget()
    {
        if (LocalTargets() is { canSwapTarget: true } targets)
            targets.SwapTarget();
    }
}
