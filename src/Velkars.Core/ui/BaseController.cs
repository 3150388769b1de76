using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.UI;

/// <summary>
/// A status controller: registers its events and initialises at creation, updates its controls and its label
/// at start and whenever <see cref="IsStatusOK"/> is set; the label reads "<see cref="StatusName"/>: True|False".
/// </summary>
public abstract class BaseController : Behaviour
{
    public Text? statusLabel;
    public bool isStatusOK;

    public virtual bool IsStatusOK
    {
        get => isStatusOK;
        set
        {
            isStatusOK = value;
            UpdateControlsState();
            UpdateStatusLabel();
        }
    }

    public abstract string StatusName { get; }

    protected override void Awake()
    {
        RegisterEvents();
        Init();
    }

    protected override void Start()
    {
        UpdateControlsState();
        UpdateStatusLabel();
    }

    protected abstract void Init();

    protected abstract void RegisterEvents();

    protected virtual void UpdateControlsState()
    {
    }

    protected virtual void UpdateStatusLabel()
    {
        if (statusLabel != null)
            statusLabel.Value = StatusName + ": " + (isStatusOK ? "True" : "False");
    }
}
