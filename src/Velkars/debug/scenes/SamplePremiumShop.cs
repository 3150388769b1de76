using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Store;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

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
