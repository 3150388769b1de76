using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.UI;

namespace Velkars.Progression;

/// <summary>
/// A panel that can be switched between active (full strength, its depending objects shown) and inactive
/// (dimmed to <see cref="alphaInDisable"/>, its depending objects hidden); every switch is announced.
/// </summary>
public class PanelTab : Behaviour
{
    public CanvasGroup? canvasGroup;
    public float alphaInDisable = 0.5f;
    [NonSerialized] public float basicAlpha = 1f;
    public List<GameObject> dependingObjects = new();

    /// <summary>Raised with the new state after each switch.</summary>
    public event Action<bool> OnActiveChanged = _ => { };

    protected override void Awake()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (canvasGroup != null)
            basicAlpha = canvasGroup.Alpha;
    }

    protected override void Start() => RefTests();

    public void RefTests() => HVTesting.AssertNull(this, canvasGroup);

    public bool IsActive { get; private set; } = true;

    public void SetPanelActive(bool isActive)
    {
        IsActive = isActive;
        if (canvasGroup != null)
            canvasGroup.Alpha = isActive ? basicAlpha : alphaInDisable;
        foreach (GameObject depending in dependingObjects)
        {
            if (depending != null && depending.IsAlive)
                depending.SetActiveFast(isActive);
        }
        Handlers.Raise(OnActiveChanged, isActive);
    }
}
