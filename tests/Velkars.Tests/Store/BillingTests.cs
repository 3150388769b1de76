/*
 * Follows a purchase from the device id to its group and product id, and from a consumed product
 * to the coins popup or the claimed pack. BillingTests also compares the product catalogue with
 * the design rows, which must grant the same in both groups. PackageContentsTests adds a faulty
 * design row and builds the shop data again to see what is kept. Static hooks and singletons that
 * a test sets are cleared afterwards.
 */
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Store;

namespace Velkars.Tests.Store;

public sealed class BillingTests : StoreWorld
{
    /// <summary>
    /// The bit is that of the character code, not of the hex digit: 'a' is 97, odd, so group 1,
    /// though hex a is even. '7' is 55 and gives 1, '8' is 56 and 'b' is 98, both 0. An empty id
    /// falls into group 0.
    /// </summary>
    [Theory]
    [InlineData("7f3a", 1)]
    [InlineData("8f3a", 0)]
    [InlineData("a0", 1)]
    [InlineData("b0", 0)]
    [InlineData("", 0)]
    public void The_purchase_group_is_the_lowest_bit_of_the_device_ids_first_character(string deviceId, int group)
    {
        Assert.Equal(group, BillingManager.GroupOf(deviceId));
    }

    [Theory]
    [InlineData(0, "velkars.hard.100", "velkars.hard.100")]
    [InlineData(0, "pp_offer_qvpack_3", "pp_offer_qvpack_3")]
    [InlineData(1, "velkars.hard.100", "group_b_velkars.hard.100")]
    [InlineData(1, "pp_offer_qvpack_3", "pp_offer_qvpack_3")]
    [InlineData(1, "pp_offer_qvpack_5", "group_b_pp_offer_qvpack_5")]
    public void Group_b_prefixes_every_sku_but_the_excluded_offer_packs(int group, string sku, string productId)
    {
        var billing = Spawn<BillingManager>();
        // FormatSkuIdForABTest is static but follows the group of the spawned manager, so the
        // manager has to exist before the call.
        billing.userPurchaseGroup = group;
        Assert.Equal(productId, BillingManager.FormatSkuIdForABTest(sku));
    }

    [Fact]
    public void Every_group_b_product_of_the_catalogue_grants_what_its_group_a_product_grants()
    {
        var catalogue = ProductCatalog.LoadResource(ProductCatalog.DefaultResource, Path.Combine(AppContext.BaseDirectory, "content"));
        Assert.NotEmpty(catalogue.allProducts);
        List<VelkarsPremiumShopItemDef> rows = Defs.VelkarsPremiumShopItemDefs;
        foreach (ProductCatalogItem product in catalogue.allProducts.Where(p => !p.id.StartsWith(BillingManager.GroupBPrefix, StringComparison.Ordinal)))
        {
            // The lists are compared in order, so the rows of both groups must also stand in the
            // same sequence.
            var a = rows.Where(r => r.SkuId == product.id).Select(r => (r.Type, r.Amount, r.ItemId)).ToList();
            var b = rows.Where(r => r.SkuId == BillingManager.GroupBPrefix + product.id).Select(r => (r.Type, r.Amount, r.ItemId)).ToList();
            // Without this check a product with no design rows in either group would pass, as two
            // empty lists are equal.
            Assert.NotEmpty(a);
            Assert.Equal(a, b);
            Assert.Contains(catalogue.allProducts, p => p.id == BillingManager.GroupBPrefix + product.id);
        }
    }

    [Fact]
    public void A_claim_shows_the_coins_of_its_currency_rows_with_the_first_purchase_bonus_and_marks_a_pack_claimed()
    {
        var billing = Spawn<BillingManager>();
        var popups = new List<(CurrencyType, int)>();
        BillingManager.ShowCoinsPopup = (type, amount) => popups.Add((type, amount));
        try
        {
            // The first purchase triples the coins, 100 × 3 = 300, and the second shows the plain
            // 100. The premium row shows no popup even with the bonus, because it isn't currency.
            billing.ProductConsumed("hard_100", firstInapp: true);
            billing.ProductConsumed("hard_100", firstInapp: false);
            billing.ProductConsumed("premium_1d", firstInapp: true);
            Assert.Equal(new[] { (CurrencyType.HARD, 300), (CurrencyType.HARD, 100) }, popups);

            PremiumPackagesItem pack = PremiumShopData.instance!.GetPackageByName("pack_1d")!;
            Assert.False(pack.PackageClaimed);
            billing.ProductConsumed("pack_1d", firstInapp: false);   // the store reports the package by its product id
            Assert.True(pack.PackageClaimed);
            // Still the two popups from before: claiming the pack added none.
            Assert.Equal(2, popups.Count);
        }
        finally
        {
            // The hook is static and would otherwise go on filling this test's list.
            BillingManager.ShowCoinsPopup = null;
        }
    }

    [Fact]
    public void The_shop_data_lists_the_currency_and_premium_rows_and_refreshes_their_price_kind_from_the_design_rows()
    {
        PremiumShopData data = PremiumShopData.instance!;
        Assert.Contains(data.goldShop, i => i.Name == "hard_100" && i.Count == 100 && i.CurrencyType == CurrencyType.HARD);
        Assert.Contains(data.silverShop, i => i.Name == "ads_soft");
        // Freshly built rows all say ByAds; only Initialize takes the real price kind from the
        // design rows, after which hard_100 is ByReal and ads_hard stays ByAds.
        Assert.All(data.goldShop, i => Assert.Equal(PremiumRewardPrice.ByAds, i.RewardPrice));
        foreach (PremiumShopItem item in data.allItems)
            item.Initialize();
        Assert.Equal(PremiumRewardPrice.ByReal, data.GetRewardByName("hard_100")!.RewardPrice);
        Assert.Equal(PremiumRewardPrice.ByAds, data.GetRewardByName("ads_hard")!.RewardPrice);
        Assert.Equal(30, data.GetRewardByName("light_premium1")!.Count);
        // The list is built once and handed out again, so the rows initialized in the loop are the
        // ones later readers get.
        Assert.Same(data.allItems, data.allItems);
    }
}

public sealed class PackageContentsTests : StoreWorld
{
    public override void Dispose()
    {
        // Drops the item catalogue that the test loaded into a static instance, before the base
        // class tears down the world.
        Velkars.Menu.KR_LodoutData.Forget();
        base.Dispose();
    }

    [Fact]
    public void A_package_row_naming_no_catalogue_item_is_reported_and_dropped_while_its_other_contents_stay()
    {
        Velkars.Content.VehicleContent.Register();
        // Read only for its effect: the instance is brought up after the vehicle content is
        // registered and before packages are built, as their item ids are looked up in it.
        _ = Velkars.Menu.KR_LodoutData.instance;
        PremiumPackagesItem before = PremiumShopData.Build(Defs).Packages.First(p => p.Items.Count > 0);
        // The faulty row copies the id, SKU and tab of a real one, so that it lands in the same
        // package and only its item is unknown.
        var row = Defs.VelkarsPremiumShopItemDefs.First(r => r.Type == "ITEM" && r.ItemId == before.Items[0] && r.TabId == PremiumShopData.PackagesTab);
        Defs.VelkarsPremiumShopItemDefs.Add(new VelkarsPremiumShopItemDef { Id = row.Id, SkuId = row.SkuId, TabId = row.TabId, Type = "ITEM", ItemId = "item_unknown" });
        PremiumShopData data = PremiumShopData.Build(Defs);
        PremiumPackagesItem built = data.Packages.Single(p => p.Name == before.Name);
        // Compared with the contents from before the row was added: same items, same order.
        Assert.Equal(before.Items, built.Items);
        Assert.DoesNotContain("item_unknown", built.Items);
        Assert.Contains(Errors, e => e.Contains("Can't find item with db idx = item_unknown", StringComparison.Ordinal));
        Assert.All(data.Packages.SelectMany(p => p.Items), id => Assert.NotNull(Velkars.Menu.KR_LodoutData.instance.GetItemById(id)));
    }
}
