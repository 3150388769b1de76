/*
 * Fills and runs the dialog that sets the running upgrade beside another item the player asked
 * for. UpgradesCompareDialogController activates the object, calls Initialize with both data sets
 * and then subscribes to the three events, which its HideDialog undoes. Button presses only raise
 * those events, so buying and finishing happen in UpgradesController. Enabling starts a routine
 * that rewrites the time left each second, and disabling stops it and withdraws the interface
 * state.
 */
using System.Collections;
using System.Globalization;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Shared.Records;
using Velkars.Store;
using Full = Velkars.Progression.UpgradesController.UpgradeFullData;

namespace Velkars.Progression;

/// <summary>The two items side by side, the running upgrade's time left and the two hard-currency buttons.</summary>
public class UpgradesCompareDialogView : MainMenuUiPanelBase
{
    public const string InitFailedMessage = "Unable to initialize UpgradesCompareDialogView {0} {1}";

    public event Action? onHidePressed;
    public event Action? onUpgradePressed;
    public event Action? onForcePressed;

    public class ItemDisplayComponents
    {
        public Image? icon;
        public Text? status;
        public Text? level;
        public Text? name;
    }

    public ItemDisplayComponents _upgradingItem = new();
    public ItemDisplayComponents _selectedItem = new();
    public Text? _timer;
    public ButtonWithCurrency? _forceCurrentBtn;
    public ButtonWithCurrency? _buyAndForceNextBtn;
    public List<Image> currentItemImagesToSetColorCollection = new();
    public List<Image> selectedItemImagesToSetColorCollection = new();
    public Image? _currentItemFlagImg;
    public Image? _selectedItemFlagImg;
    [NonSerialized] private KR_NationBehaviour? _nationBehaviour;
    [NonSerialized] private Routine? _timerRoutine;

    public void OnHidePressed() => onHidePressed?.Invoke();
    public void OnUpgradePressed() => onUpgradePressed?.Invoke();
    public void OnForcePressed() => onForcePressed?.Invoke();

    public override void OnTryReturnByEscape()
    {
        // Escape takes the same path as the hide button, so the controller also unsubscribes and
        // clears its open flag.
        if (GameObject.ActiveInHierarchy)
            OnHidePressed();
    }

    protected override void OnEnable()
    {
        // Over the hub as the upgrade dialog is: the back key closes this, not the menu.
        UiState?.ChangeState(UserInterfaceState.Upgrades, false);
        if (_timerRoutine != null)
            StopRoutine(_timerRoutine);
        _timerRoutine = StartRoutine(TimerRoutine());
    }

    protected override void OnDisable()
    {
        // Pairs with the ChangeState call in OnEnable; without it the Upgrades state would outlast
        // the dialog.
        UiState?.RemoveState(UserInterfaceState.Upgrades);
        if (_timerRoutine != null)
            StopRoutine(_timerRoutine);
        _timerRoutine = null;
    }

    private IEnumerator TimerRoutine()
    {
        // Has no end of its own: OnDisable stops it through _timerRoutine, so that field must keep
        // the running routine.
        while (true)
        {
            // With no controller alive the text shows zero time.
            if (_timer != null)
                _timer.Value = Utilities.TimeStampToTime(UpgradesController.instance?.upgradingTime ?? TimeSpan.Zero);
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>
    /// Parts are filled in order, and a failure is logged, not thrown, so whatever was set before
    /// it stays on screen and the controller still goes on to subscribe its handlers.
    /// </summary>
    public void Initialize(Full upgrading, Full selected)
    {
        try
        {
            Show(_upgradingItem, upgrading, "complete_the_current");
            Show(_selectedItem, selected, "upgrade_now");
            // The price of finishing is read once here; the timer routine refreshes only the time
            // text.
            _forceCurrentBtn?.Initialize(CurrencyType.HARD, UpgradesController.instance?.forceCost ?? 0);
            // This price comes from the row of the level being bought, infoNext, and is 0 when the
            // item has no such row.
            _buyAndForceNextBtn?.Initialize(MenuTexts.Get("upgrade"), CurrencyType.HARD, selected.infoNext?.buyAndForceCost ?? 0);
            RareColorHolder? rarity = RareColorHolder.Instance;
            // Without the rarity colours the method ends here: names, levels, icons and prices are
            // already set, while tints and flags are left untouched.
            if (rarity == null)
            {
                Log.Error(GetType().Name + ": rareHolder == null!!!! ");
                return;
            }
            // An item missing from the catalogue gets the standard colour, so tinting does not
            // depend on the lookup having worked.
            Tint(currentItemImagesToSetColorCollection, upgrading.productItem is { } a ? rarity.GetColorByItem(a) : RareColorHolder.StandardColor);
            Tint(selectedItemImagesToSetColorCollection, selected.productItem is { } b ? rarity.GetColorByItem(b) : RareColorHolder.StandardColor);
            _nationBehaviour ??= FindObjectOfType<KR_NationBehaviour>();
            Flag(_currentItemFlagImg, upgrading.productItem);
            Flag(_selectedItemFlagImg, selected.productItem);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, InitFailedMessage, e.Message, e.StackTrace));
        }
    }

    private static void Show(ItemDisplayComponents parts, Full data, string statusKey)
    {
        if (parts.icon != null)
        {
            parts.icon.Sprite = data.productItem?.GetIcon();
            // An item without an icon has its image switched off, as Flag does for a missing flag.
            parts.icon.Enabled = parts.icon.Sprite != null;
        }
        if (parts.status != null)
            parts.status.Value = MenuTexts.Get(statusKey);
        // This is the level the upgrade starts from, not the one it grants: an item going from 3
        // to 4 shows 3.
        if (parts.level != null)
            parts.level.Value = data.level.ToString(CultureInfo.InvariantCulture);
        // Falls back from the display name to the item id and then to empty text, so an item
        // missing from the catalogue can still be told apart.
        if (parts.name != null)
            parts.name.Value = data.productItem?.GetDisplayName() ?? data.itemId ?? "";
    }

    private static void Tint(List<Image> images, Velkars.Engine.Maths.Color colour)
    {
        foreach (Image image in images)
            if (image != null)
                image.Color = new Velkars.Engine.Maths.Color(colour.R, colour.G, colour.B, image.Color.A);
    }

    private void Flag(Image? flag, KR_Item? item)
    {
        if (flag == null)
            return;
        if (item != null && _nationBehaviour?.GetNation(item._nation)?.NationIco is { } icon)
            flag.Sprite = icon;
        flag.Enabled = flag.Sprite != null;   // an empty image would show as a white box
    }
}
