/*
 * Passes the card's data to the ButtonDriver of each of its two buttons and to its labels. The
 * item button carries the caller's message and the item's name, the upgrade button a fixed message
 * and the item's id, and both share one target. The setters can be called in any order, as each
 * writes its own values.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.UI;

namespace Velkars.Menu;

/// <summary>The item card of the older loadout screen: an item button and an upgrade button.</summary>
public class UIItemSelected : Behaviour
{
    public const string UpgradeMessage = "ActivateUpgrades";

    public Text? ItemLabel;
    public Text? ItemUpgrade;
    public Button? ItemButton;
    public Button? ModifyButton;
    public string itemGOName = "";
    public bool upgrade = true;

    /// <summary>
    /// Gives null for a missing button or driver, and the setters then skip that button.
    /// </summary>
    private static ButtonDriver? Driver(Button? button) => button != null ? button.GetComponent<ButtonDriver>() : null;

    public void SetItemMessage(string message)
    {
        if (Driver(ItemButton) is { } item) item._message = message;
        // The upgrade button gets its message only here, whatever text the caller passes for the
        // item button.
        if (Driver(ModifyButton) is { } modify) modify._message = UpgradeMessage;
    }

    public void SetItemName(string name)
    {
        if (Driver(ItemButton) is { } item) item._parametr1 = name;
    }

    public void SetItemIdx(string id)
    {
        if (Driver(ModifyButton) is { } modify) modify._parametr1 = id;
    }

    public void SetItemRecivery(GameObject? target)
    {
        if (Driver(ItemButton) is { } item) item._sendTo = target;
        if (Driver(ModifyButton) is { } modify) modify._sendTo = target;
    }

    public void SetItemGOName(string name) => itemGOName = name;

    public void SetUpgradeAllowed(bool allowed) => upgrade = allowed;

    public void SetItemUpgrade(int upg)
    {
        // Only levels above 1 are shown: 3 gives "+3", while 1, 0 or a negative number clears the
        // label.
        if (ItemUpgrade != null)
            ItemUpgrade.Value = upg > 1 ? "+" + upg.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
    }

    public void SetItemDisplayName(string name)
    {
        if (ItemLabel != null)
            ItemLabel.Value = name;
    }

    protected override void Update()
    {
        // SetUpgradeAllowed only stores the flag, so the button follows at the next Update; the
        // comparison avoids a SetActive call on every frame.
        if (ModifyButton != null && ModifyButton.GameObject.ActiveSelf != upgrade)
            ModifyButton.GameObject.SetActive(upgrade);
    }
}
