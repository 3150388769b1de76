/*
 * Keeps the state of one list entry and shows it as it changes: writing IsBlocked or IsSelected
 * runs UpdateImages, writing IsUsed runs UpdateUsedStatus. MainMenuUiScrollViewBehaviour moves the
 * selection by writing IsSelected on its entries. The fields behind these properties are public
 * too, and a direct write to one changes the state but redraws nothing until the matching update
 * method runs.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Store;

namespace Velkars.Menu;

/// <summary>One entry of a menu list: its picture, name, level, lock and in-use marks and the item it shows.</summary>
public class MainMenuUiScrollViewItem : Behaviour
{
    public Image? _background;
    public Image? _icon;
    public Image? _lock;
    public Image? _used;
    public Text? _text;
    public Text? _level;
    public CurrencyOffer? currencyOffer;
    [NonSerialized] protected KR_Item? _krItem;
    public bool isBlocked;
    public bool isUsed;
    public bool _isSelected;

    public virtual KR_Item? KRItem
    {
        get => _krItem;
        set => _krItem = value;
    }

    public CurrencyOffer? CurrencyOffer
    {
        get => currencyOffer;
        set => currencyOffer = value;
    }

    public Text? LevelText => _level;

    public bool IsBlocked
    {
        get => isBlocked;
        set
        {
            isBlocked = value;
            UpdateImages();
        }
    }

    public bool IsUsed
    {
        get => isUsed;
        set
        {
            isUsed = value;
            UpdateUsedStatus();
        }
    }

    public virtual bool IsSelected
    {
        get => _isSelected;
        set
        {
            _isSelected = value;
            // The base UpdateImages draws only the lock, so a selected look has to come from an
            // override.
            UpdateImages();
        }
    }

    public virtual void UpdateImages()
    {
        if (_lock != null)
            _lock.GameObject.SetActive(isBlocked);
    }

    public void UpdateUsedStatus()
    {
        if (_used != null)
            _used.GameObject.SetActive(isUsed);
    }
}
