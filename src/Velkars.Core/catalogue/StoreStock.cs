using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.Records;

namespace Velkars.Store;

/// <summary>A catalogue item a special store sells as property; its shown price is filled when the store initialises.</summary>
[Serializable]
public class SpecialStoreItem
{
    public string _id = "";
    public CurrencyType printedCurrency;
    public int printedCost;

    /// <summary>Raised after the item was bought in the store.</summary>
    public event Action onItemBought = () => { };

    public SpecialStoreItem()
    {
    }

    public SpecialStoreItem(string id) => _id = id;

    public string id => _id;

    public void RaiseBought() => Handlers.Raise(onItemBought);
}

/// <summary>A currency exchange a special store sells again and again; its price and rewards are copied from the trader row.</summary>
[Serializable]
public class SpecialStoreProduct
{
    public string id = "";
    /// <summary>Shown when the exchange grants no currency and no premium time.</summary>
    public string displayName = "";
    public Sprite? icon;
    public CurrencyType printedCurrency;
    public int printedCost;
    public int printedSoftReward;
    public int printedHardReward;
    /// <summary>Premium time in seconds.</summary>
    public int printedVipReward;
}

/// <summary>What a store of its own (the raid's, an event's) sells: its items and its exchanges, as design data gives them.</summary>
[Serializable]
public class StoreStock
{
    public List<SpecialStoreItem> storeItems = new();
    public List<SpecialStoreProduct> storeProducts = new();
}
