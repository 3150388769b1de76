using System.Collections;
using Velkars.Engine.Core;
using Velkars.Menu;
using Full = Velkars.Progression.UpgradesController.UpgradeFullData;
using Velkars.UI;

namespace Velkars.Progression;

/// <summary>
/// Owns the upgrade dialog and the finished popup and forwards the player's actions to the upgrade controller,
/// which fills the actions when it is created. The menu scene hands it the dialog and popup it built; a closed
/// dialog is only deactivated, and any change of the menu's state closes an open one.
/// </summary>
public class UpgradesDialogController : Behaviour
{
    public Action? onHidePressed;
    public Action? onCompletePressed;
    public Action? onBuyPressed;
    public Action? onSpeedUpPressed;
    public Action? onSpeedUpByAdsPressed;

    [NonSerialized] public bool isDialogOpen;
    [NonSerialized] public UpgradesDialogView? _dialog;
    [NonSerialized] public UpgradeFinishedDialog? _finishedPopup;
    [NonSerialized] private MainMenuUiState? _uiState;
    [NonSerialized] private Full? _upgradeData;

    public UpgradesDialogView? Dialog => _dialog != null && _dialog.IsAlive ? _dialog : null;
    public UpgradeFinishedDialog? FinishedPopup => _finishedPopup != null && _finishedPopup.IsAlive ? _finishedPopup : null;
    public Full? Data => _upgradeData;

    public void UpdateData(Full? data) => _upgradeData = data;

    public void ShowDialog(Full data)
    {
        if (isDialogOpen)
            return;
        UpgradesDialogView? view = Dialog;
        if (view == null)
        {
            Log.Warning("No upgrade dialog in this scene");
            return;
        }
        view.GameObject.SetActive(true);   // the view puts the Upgrades state on the menu's list
        _upgradeData = data;
        view.Initialize(data);
        view.onHidePressed += OnHidePressed;
        view.onCompletePressed += OnCompletePressed;
        view.onUpgradePressed += OnBuyPressed;
        view.onForcePressed += OnSpeedupPressed;
        view.onForceByAdsPressed += OnSpeedupByAdsPressed;
        UpgradesController.onStateChanged += ReinitializeDialog;
        isDialogOpen = true;
        // After the activation, so the dialog's own state push does not close it again.
        _uiState = view.UiState ?? FindObjectOfType<MainMenuUiState>();
        if (_uiState != null)
            _uiState.onStateChanged += OnUIStateChanged;
    }

    public void HideDialog()
    {
        if (!isDialogOpen)
            return;
        // Closed first: the deactivation below changes the menu's state, which comes back here.
        isDialogOpen = false;
        if (_uiState != null)
            _uiState.onStateChanged -= OnUIStateChanged;
        _uiState = null;
        UpgradesController.onStateChanged -= ReinitializeDialog;
        if (Dialog is { } view)
        {
            view.onHidePressed -= OnHidePressed;
            view.onCompletePressed -= OnCompletePressed;
            view.onUpgradePressed -= OnBuyPressed;
            view.onForcePressed -= OnSpeedupPressed;
            view.onForceByAdsPressed -= OnSpeedupByAdsPressed;
            view.GameObject.SetActive(false);
        }
    }

    public void ReinitializeDialog()
    {
        if (isDialogOpen && _upgradeData != null)
            Dialog?.Initialize(_upgradeData);
    }

    public void OnHidePressed()
    {
        onHidePressed?.Invoke();
        HideDialog();
    }

    public void OnCompletePressed() => onCompletePressed?.Invoke();

    public void OnBuyPressed() => onBuyPressed?.Invoke();

    public void OnSpeedupPressed() => onSpeedUpPressed?.Invoke();

    public void OnSpeedupByAdsPressed() => onSpeedUpByAdsPressed?.Invoke();

    public void OnUIStateChanged(UserInterfaceState state) => HideDialog();

    /// <summary>Waits, in steps of 2 s, for the main menu, then shows the finished popup with the item and level.</summary>
    public IEnumerator PrepareUpgradeFinishPopup(string? name, int level)
    {
        while (!Velkars.Common.Utilities.IsMainMenu() || FinishedPopup == null)
            yield return new WaitForSeconds(UpgradesController.PopupWaitSeconds);
        PopupsStatesHolder.Enqueue("upgrade finished", () =>
        {
            UpgradeFinishedDialog popup = FinishedPopup!;
            popup.GameObject.SetActive(true);
            popup.Show(name, level);
            popup.onHidePressed -= HideUpgradeFinishPopup;
            popup.onHidePressed += HideUpgradeFinishPopup;
        }, () => FinishedPopup != null);
    }

    public void HideUpgradeFinishPopup()
    {
        if (FinishedPopup is not { } popup)
            return;
        popup.onHidePressed -= HideUpgradeFinishPopup;
        popup.GameObject.SetActive(false);
    }
}
