using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.Menu;

/// <summary>A hangar category button: shows the icon of the item the aircraft wears in its class and passes a press on to the item selector.</summary>
public class MainMenuUiCustomizeCategoryWidget : Behaviour
{
    public ItemClass _itemCategory;
    public Image? _icon;
    [NonSerialized] public MainMenuUiItemSelector? _shopBehaviour;
    [NonSerialized] public KR_Item? _currentItem;

    /// <summary>The catalogue item worn in the button's class.</summary>
    public KR_Item? CurrentItem
    {
        get
        {
            if ((int)_itemCategory is >= 0 and <= 4)
                _currentItem = KR_LodoutData.Live?.PeekSlot(_itemCategory)?.GetComponent<KR_Item>();
            return _currentItem;
        }
    }

    protected override void Start() => FirstFrame();

    protected override void Update() => EveryFrame();

    protected virtual void FirstFrame() => _shopBehaviour = FindObjectOfType<MainMenuUiItemSelector>();

    protected virtual void EveryFrame()
    {
        if (_icon == null || KR_LodoutData.Live == null || CurrentItem?.GetIcon() is not { } picture)
            return;
        if (!ReferenceEquals(_icon.Sprite, picture))
            _icon.Sprite = picture;
    }

    /// <summary>Bound to the button.</summary>
    public void OnItemSelected()
    {
        if (_shopBehaviour != null)
            _shopBehaviour.OnItemSelected();
    }
}
