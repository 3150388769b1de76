using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Menu;

/// <summary>Tints one image in the price colour of the selected strip entry, keeping its own opacity.</summary>
public class UIElementColorChangerByItemPrice : Behaviour
{
    [NonSerialized] public MainMenuUiScrollViewBehaviour? scrollViewBehavior;
    [NonSerialized] public UIScrollItemEffectHolder? effectHolder;
    public Image? img;

    protected override void Awake()
    {
        scrollViewBehavior = FindObjectOfType<MainMenuUiScrollViewBehaviour>();
        img ??= GetComponent<Image>();
        if (scrollViewBehavior != null)
            scrollViewBehavior.OnItemSelected += SetColorByItem;
    }

    /// <summary>The entry the strip chose while it was being filled counts too.</summary>
    protected override void Start()
    {
        if (scrollViewBehavior?.SelectedWeaponShopScrollItem is { } selected)
            SetColorByItem(selected);
    }

    protected override void OnDestroy()
    {
        if (scrollViewBehavior != null)
            scrollViewBehavior.OnItemSelected -= SetColorByItem;
    }

    public void SetColorByItem(MainMenuUiScrollViewItem? entry)
    {
        effectHolder = entry != null ? entry.GetComponent<UIScrollItemEffectHolder>() : null;
        if (effectHolder == null || img == null)
            return;
        Color c = effectHolder.GetColorByItem();
        img.Color = new Color(c.R, c.G, c.B, img.Color.A);
    }
}
