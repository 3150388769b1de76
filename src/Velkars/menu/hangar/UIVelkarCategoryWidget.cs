/*
 * Swaps a category's normal icon for a warning icon while its current item has the hidden effect
 * and is not in the player's inventory. The check runs every frame, so a purchase or a change of
 * item shows without any event.
 */
using Velkars.Engine.UI;

namespace Velkars.Menu;

/// <summary>A category button that marks a worn item which is hidden and not owned.</summary>
public class UIVelkarCategoryWidget : MainMenuUiCustomizeCategoryWidget
{
    public Image? hiddenElementIcon;
    public bool isCurrentItemHidden;
    [NonSerialized] public KavrinPlayerInventory? _inventory;

    /// <summary>
    /// With no inventory found, a hidden item counts as not owned.
    /// </summary>
    public bool IsCurrentItemHidden => CurrentItem is { } item && item._hiddenEffect && !(_inventory?.HaveItem(item.itemId) ?? false);

    protected override void FirstFrame()
    {
        _inventory = FindObjectOfType<KavrinPlayerInventory>();
        base.FirstFrame();
    }

    protected override void EveryFrame()
    {
        bool hidden = IsCurrentItemHidden;
        // Also compares the icon's real active state, so it is corrected if something else
        // switched it.
        if (hidden != isCurrentItemHidden || hiddenElementIcon != null && hiddenElementIcon.GameObject.ActiveSelf != hidden)
        {
            isCurrentItemHidden = hidden;
            hiddenElementIcon?.GameObject.SetActive(hidden);
        }
        if (_icon != null && _icon.GameObject.ActiveSelf == hidden)
            _icon.GameObject.SetActive(!hidden);
        base.EveryFrame();
    }
}
