using Velkars.Engine.Core;
using Velkars.Engine.UI.Controls;

namespace Velkars.Menu;

/// <summary>
/// The options screen of <see cref="KR_Settings"/>: while options are changed and not saved it shows its Save
/// button, which saves them.
/// </summary>
public class UIGameSettings : Behaviour
{
    private static readonly WorldLocal<UIGameSettings?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static UIGameSettings? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public Button? Save;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    protected override void Start()
    {
        KR_Settings? options = KR_Settings.instance;
        if (Save != null && options != null)
            Save.OnClick.AddListener(() => KR_Settings.instance?.SaveOptrions());
        options?.OffTriggers();
        ActivateSaveButton(false);
    }

    public void ActivateSaveButton(bool state) => Save?.GameObject.SetActive(state);
}
