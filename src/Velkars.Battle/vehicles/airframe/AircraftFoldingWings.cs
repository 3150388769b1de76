using Velkars.Common;
using Velkars.Engine.Animation;
using Velkars.Engine.Core;

namespace Velkars.Vehicles;

/// <summary>
/// Folds an aircraft's wings through its animator's layer <see cref="FoldedLayer"/> (weight 1 folded, 0 spread).
/// In the main-menu scene the wings fold when the component starts; battles keep the template's weights.
/// </summary>
public class AircraftFoldingWings : Behaviour
{
    public const int FoldedLayer = 6;

    public Animator? AnimController;
    public bool _folding;

    /// <summary>Whether the wings are folded; nothing moves without an animator.</summary>
    public bool Folding
    {
        get => _folding;
        set
        {
            _folding = value;
            if (AnimController != null)
                AnimController.SetLayerWeight(FoldedLayer, value ? 1f : 0f);
        }
    }

    /// <summary>Tells whether the scene is the main menu; replaceable for tests.</summary>
    [NonSerialized] public Func<bool> IsMainMenu = Utilities.IsMainMenu;

    protected override void Start()
    {
        if (IsMainMenu())
            Folding = true;
    }
}
