/*
 * Shows one shop entry as a card and turns a press of its buy button into OnClick. Init fills the
 * controls that are set, then ties the button to OnClick and OnClick to OnClickBuy, which
 * subclasses may override. It adds handlers on each call, so call it once per card.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;

namespace Velkars.Store;

/// <summary>A card of the premium shop: name, description, price, icon and its buy button.</summary>
public class UiPremiumShopItem : Behaviour
{
    public static readonly Vector2 Size = new(320, 400);
    public const int PerRow = 4;

    public Text? _name, _description, _price;
    public Image? _icon;
    public Button? _button;
    public event Action OnClick = () => { };

    public static Vector2 CardCentre(int index, int count)
    {
        // With count 6 and index 5 there are 2 rows, row is 1 and inRow is 2, so the short last
        // row is centred by itself: x = (1 - 0.5) * 344 = 172 and y = (0.5 - 1) * 424 = -212.
        int rows = (count + PerRow - 1) / PerRow, row = index / PerRow, inRow = Math.Min(PerRow, count - row * PerRow);
        return new Vector2((index % PerRow - (inRow - 1) / 2f) * (Size.X + 24), ((rows - 1) / 2f - row) * (Size.Y + 24));
    }

    public virtual void Init(PremiumShopItemVisualData data)
    {
        if (_name != null) _name.Value = data.Name;
        if (_description != null) _description.Value = data.Description;
        if (_price != null) _price.Value = data.Price;
        if (_icon != null) _icon.Sprite = data.Icon;
        _button?.OnClick.AddListener(() => Handlers.Raise(OnClick));
        OnClick += () => OnClickBuy(data);
    }

    public virtual void OnClickBuy(PremiumShopItemVisualData data)
    {
    }
}
