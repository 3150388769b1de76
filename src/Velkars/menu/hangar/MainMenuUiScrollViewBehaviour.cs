using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;

namespace Velkars.Menu;

/// <summary>
/// The menu's list of entries made from a template, kept in a pool and selected one at a time. The base settles
/// how a selection is made and announced and how entries are deselected; subclasses fill the pool.
/// </summary>
public class MainMenuUiScrollViewBehaviour : Behaviour
{
    public const string DeselectNullMessage = "Can't deselect item, becouse its NULL!";

    public ScrollRect? scrollRect;
    public RectTransform? _ContentTransform;
    public RectTransform? _scrollView;
    public List<MainMenuUiScrollViewItem?> _scrollViewItems = new();
    public GameObject? _scrollViewItem;
    /// <summary>While set, selecting the entry that already is the selection does nothing.</summary>
    public bool SkipDublicatedSelections = true;
    [NonSerialized] protected MainMenuUiScrollViewItem? _selectedWeaponShopScrollItem;

    /// <summary>Raised with the selection after every change of it.</summary>
    public event Action<MainMenuUiScrollViewItem?> OnItemSelected = _ => { };

    protected override void Awake() => Created();

    /// <summary>The template is the scroll view's first child unless set; it never shows as an entry.</summary>
    protected virtual void Created()
    {
        if (_scrollViewItem == null && _scrollView != null && _scrollView.ChildCount > 0)
            _scrollViewItem = _scrollView.GetChild(0).GameObject;
        _scrollViewItem?.SetActive(false);
    }

    public virtual void OnScrollViewChangeItem(MainMenuUiScrollViewItem? selectedItem)
    {
        if (selectedItem != null)
            selectedItem.IsSelected = true;
    }

    /// <summary>The base step deselects every entry; subclasses then fill the pool.</summary>
    public virtual void GenerateScrollView() => DeselectScrollViewItems();

    public virtual void DeselectScrollViewItems()
    {
        foreach (MainMenuUiScrollViewItem? item in _scrollViewItems)
        {
            if (item == null)
            {
                Log.Error(DeselectNullMessage);
                continue;
            }
            item.IsSelected = false;
        }
    }

    public virtual void SelectMarkUsedItem() { }

    public MainMenuUiScrollViewItem? SelectedWeaponShopScrollItem
    {
        get => _selectedWeaponShopScrollItem;
        set
        {
            if (SkipDublicatedSelections && ReferenceEquals(value, _selectedWeaponShopScrollItem))
                return;
            _selectedWeaponShopScrollItem = value;
            OnScrollViewChangeItem(value);
            Handlers.Raise(OnItemSelected, value);
        }
    }

    /// <summary>Deselects every entry and makes <paramref name="item"/> the selection; the current one stays marked.</summary>
    public void SelectScrollViewitem(MainMenuUiScrollViewItem? item)
    {
        DeselectScrollViewItems();
        bool same = SkipDublicatedSelections && ReferenceEquals(item, _selectedWeaponShopScrollItem);
        SelectedWeaponShopScrollItem = item;
        if (same && item != null)
            item.IsSelected = true;
    }

    public void SelectFirstScrollViewIteIfEmpty()
    {
        if (_selectedWeaponShopScrollItem != null || _scrollViewItems.Count == 0)
            return;
        DeselectScrollViewItems();
        SelectedWeaponShopScrollItem = _scrollViewItems[0];
    }

    public void DestroyScrollViewItems()
    {
        foreach (MainMenuUiScrollViewItem? item in _scrollViewItems)
            if (item != null)
                Destroy(item.GameObject);
        _scrollViewItems.Clear();
    }
}
