using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.Store;

namespace Velkars.Debug.Scenes;

/// <summary>
/// The sample's shop screen: a card's Buy goes through the sample's guarded purchase (local test store only), and the
/// status line tells the store in use and what the last purchase did.
/// </summary>
public class SamplePremiumShop : UiPremiumShop
{
    public Text? _status;
    [NonSerialized] private Purchaser? _purchaser;
    [NonSerialized] private string _last = "";

    protected override void Start()
    {
        base.Start();
        _purchaser = ContainerHolder.Container.Resolve<Purchaser>();
        if (_purchaser != null)
            _purchaser.OnPurchaseSuccessfull += Purchased;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_purchaser != null)
            _purchaser.OnPurchaseSuccessfull -= Purchased;
    }

    public override void OnBuyItem(PremiumShopItemVisualData item)
    {
        Log.Info("Buy item " + item.Name);
        _last = Samples.PremiumShop.Initializer.Buy(item.Def.SkuId) ? "Purchase started: " + item.Def.SkuId : "Not bought: " + item.Def.SkuId;
    }

    private void Purchased(string productId) => _last = "Purchased: " + productId;

    protected override void Update()
    {
        if (_status != null)
            _status.Value = "Store: " + (Purchaser.Store?.Name ?? "starting") + (_last.Length > 0 ? "   ·   " + _last : "");
    }
}
