/*
 * Builds the cards of one tab by copying a template into a container, and passes their clicks on
 * as OnBuy with the data of the clicked card. AddItems can empty the container first through
 * Clear.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.Store;

/// <summary>A tab's body: the cards of its rows.</summary>
public class UiPremiumShopTabBody : Behaviour
{
    public UiPremiumShopItem? _itemTemplate;
    public RectTransform? _itemsContainer;
    public event Action<PremiumShopItemVisualData> OnBuy = _ => { };

    public void AddItems(bool clear, List<PremiumShopItemVisualData> items)
    {
        if (clear)
            Clear();
        if (_itemTemplate == null || _itemsContainer == null)
            return;
        int i = 0;
        foreach (PremiumShopItemVisualData data in items)
        {
            GameObject made = Instantiate(_itemTemplate.GameObject, _itemsContainer);
            made.SetActive(true);
            var card = made.GetComponent<UiPremiumShopItem>()!;
            // Subscribed before Init, so OnBuy is placed ahead of the card's own OnClickBuy
            // handler. The loop variable is new for each pass, so each card keeps its own data.
            card.OnClick += () => Handlers.Raise(OnBuy, data);
            card.Init(data);
            ((RectTransform)made.Transform).AnchoredPosition = UiPremiumShopItem.CardCentre(i++, items.Count);
        }
    }

    public void Clear()
    {
        if (_itemsContainer == null)
            return;
        // Runs backwards because DestroyImmediate removes a child at once and would shift the
        // indices still to be visited.
        for (int i = _itemsContainer.ChildCount - 1; i >= 0; i--)
        {
            GameObject child = _itemsContainer.GetChild(i).GameObject;
            // The template may itself lie in the container, so it is spared, as are children that
            // are not cards.
            if (child.GetComponent<UiPremiumShopItem>() != null && !ReferenceEquals(child, _itemTemplate?.GameObject))
                DestroyImmediate(child);
        }
    }
}
