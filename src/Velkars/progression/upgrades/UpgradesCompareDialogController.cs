using Velkars.Engine.Core;
using Full = Velkars.Progression.UpgradesController.UpgradeFullData;

namespace Velkars.Progression;

/// <summary>
/// Opened instead of the upgrade dialog while another item's upgrade runs or waits to be acknowledged: finish the
/// running one now, or buy the asked-for item's next level at once, both for hard currency.
/// </summary>
public class UpgradesCompareDialogController : Behaviour
{
    public Action? onBuyNewPressed;
    public Action? OnForceCurrentPressed;
    [NonSerialized] public bool isDialogOpen;
    [NonSerialized] public UpgradesCompareDialogView? _dialog;

    public UpgradesCompareDialogView? Dialog => _dialog != null && _dialog.IsAlive ? _dialog : null;

    public void ShowDialog(Full upgrading, Full selected)
    {
        if (isDialogOpen)
            return;
        if (Dialog is not { } view)
        {
            Log.Warning("No upgrade compare dialog in this scene");
            return;
        }
        view.GameObject.SetActive(true);
        view.Initialize(upgrading, selected);
        view.onHidePressed += HideDialog;
        view.onUpgradePressed += OnBuyPressed;
        view.onForcePressed += OnSpeedupPressed;
        isDialogOpen = true;
    }

    public void HideDialog()
    {
        if (!isDialogOpen)
            return;
        isDialogOpen = false;
        if (Dialog is not { } view)
            return;
        view.onHidePressed -= HideDialog;
        view.onUpgradePressed -= OnBuyPressed;
        view.onForcePressed -= OnSpeedupPressed;
        view.GameObject.SetActive(false);
    }

    public void OnBuyPressed() => onBuyNewPressed?.Invoke();

    public void OnSpeedupPressed() => OnForceCurrentPressed?.Invoke();
}
