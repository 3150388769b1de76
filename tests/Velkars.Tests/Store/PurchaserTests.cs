/*
 * Drives a purchase from BuyProductID through the local store's answer to the claim command and
 * its events, and checks what the player gets. Money.Hard shows the grant, ClaimCommands the
 * number of claims sent, and Store.ReadTransactions what the store still holds for a later
 * delivery. A transaction leaves the store only once it is settled; otherwise it is delivered
 * again after Restart. That is why many tests check the balance and the kept transactions
 * together. Other tests cover prices, receipts, the store's start and the wording of failures.
 */
using System.Globalization;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Store;

namespace Velkars.Tests.Store;

public sealed class PurchaserTests : StoreWorld
{
    private const string Hard100 = "velkars.hard.100";

    /// <summary>
    /// ClaimCommands is read inside the success handler, so "claims=1" in the recorded text proves
    /// that the command had gone out before the event was raised.
    /// </summary>
    [Fact]
    public void A_bought_product_is_granted_through_one_claim_command_before_the_events_and_the_store_forgets_it()
    {
        Purchaser purchaser = StartPurchaser();
        Assert.True(purchaser.IsInitialized());
        var order = new List<string>();
        purchaser.OnPurchaseSuccessfull += id => order.Add("success " + id + " claims=" + ClaimCommands);
        purchaser.OnProductPurchased += p => order.Add("purchased " + p.definition.id);
        int hard = Money.Hard;

        Assert.True(purchaser.BuyProductID(Hard100));
        Assert.NotNull(purchaser.ProcessingBox);
        Assert.Equal(Hard100, Window.Product!.definition.id);
        Window.Answer(LocalStoreAnswer.Buy);

        // The pack holds 100 and the first purchase is tripled: 3 * 100 = 300.
        Assert.Equal(hard + 300, Money.Hard);                      // the first purchase counts three times
        Assert.Equal(1, ClaimCommands);
        Assert.Equal(new[] { "success " + Hard100 + " claims=1", "purchased " + Hard100 }, order);
        Assert.Null(purchaser.ProcessingBox);
        Assert.Empty(Store.ReadTransactions());
        Assert.DoesNotContain(Logged, m => m.Text.Contains("\"Payload\"", StringComparison.Ordinal));   // no receipt in the log
    }

    [Fact]
    public void A_claim_that_granted_nothing_because_of_a_developer_payload_stays_with_the_store_and_is_granted_at_the_next_start()
    {
        Purchaser purchaser = StartPurchaser();
        int hard = Money.Hard;
        // With this payload the claim pays nothing, so the transaction must stay in the store's
        // file. Were it removed, the player would have paid for nothing; kept, it is delivered
        // again by Restart and pays the 300.
        purchaser.BuyProductID(Hard100, "campaign-7");
        Window.Answer(LocalStoreAnswer.Buy);
        Assert.Equal(hard, Money.Hard);
        Assert.Single(Store.ReadTransactions());

        Restart();
        Assert.Equal(hard + 300, Money.Hard);
        Assert.Empty(Store.ReadTransactions());
    }

    [Fact]
    public void A_purchaser_made_after_the_store_started_prices_the_stores_products()
    {
        Purchaser first = StartPurchaser();
        string price = first.GetPriceString(Hard100, 1m);
        Assert.NotEqual("N/A", price);
        // This purchaser appears when the store is already running, so it cannot rely on seeing
        // the start happen and must take the products from the running store.
        var second = new Velkars.Engine.Core.GameObject("Purchaser again").AddComponent<Purchaser>();
        Host.Step();
        Assert.Equal(price, second.GetPriceString(Hard100, 1m));
    }

    /// <summary>
    /// A cancel is the player's own choice and shows no failure box; the other answers do. None of
    /// them sends a claim.
    /// </summary>
    [Theory]
    [InlineData(LocalStoreAnswer.Cancel, false)]
    [InlineData(LocalStoreAnswer.Declined, true)]
    [InlineData(LocalStoreAnswer.Unavailable, true)]
    [InlineData(LocalStoreAnswer.StoreError, true)]
    public void A_failed_purchase_closes_the_processing_box_grants_nothing_and_tells_the_player_unless_cancelled(LocalStoreAnswer answer, bool failureBox)
    {
        Purchaser purchaser = StartPurchaser();
        int hard = Money.Hard;
        purchaser.BuyProductID(Hard100);
        Window.Answer(answer);

        Assert.Null(purchaser.ProcessingBox);
        Assert.Equal(hard, Money.Hard);
        Assert.Equal(0, ClaimCommands);
        Assert.Equal(failureBox, ShownBoxes.Contains("Purchase failed"));
        // Succeeds only if the failure also cleared the running purchase, since a second one is
        // refused while the first is open.
        Assert.True(purchaser.BuyProductID(Hard100));               // a new purchase can start
    }

    [Fact]
    public void A_second_purchase_while_one_runs_is_refused_and_an_unknown_product_leaves_no_box()
    {
        Purchaser purchaser = StartPurchaser();
        Assert.True(purchaser.BuyProductID(Hard100));
        // The first purchase is still waiting for an answer, so this one is refused although its
        // product is valid.
        Assert.False(purchaser.BuyProductID("velkars.hard.550"));
        Assert.Contains(Logged, m => m.Text == "Payment process has already startet before");
        Window.Answer(LocalStoreAnswer.Cancel);

        Assert.False(purchaser.BuyProductID("velkars.unknown"));
        // With the first purchase cancelled, an unknown id must leave neither a processing box nor
        // an open store window behind, either of which would block the player.
        Assert.Null(purchaser.ProcessingBox);
        Assert.Null(Window.Pending);
    }

    [Fact]
    public void A_purchase_paid_later_or_interrupted_arrives_at_the_next_start_once()
    {
        Purchaser purchaser = StartPurchaser();
        int hard = Money.Hard;
        purchaser.BuyProductID(Hard100);
        // Paying later records the transaction but delivers nothing yet, so the balance stays the
        // same while one transaction waits.
        Window.Answer(LocalStoreAnswer.PayLater);
        Assert.Equal(hard, Money.Hard);
        Assert.Single(Store.ReadTransactions());

        // A purchase kept on disk by a store that crashed before it could deliver it.
        var kept = Store.ReadTransactions();
        kept.Add(new LocalStoreTransaction { product = "velkars.hard.550", transaction = "LS.crashed" });
        File.WriteAllText(Store.TransactionsPath, Newtonsoft.Json.JsonConvert.SerializeObject(kept));

        Purchaser again = Restart();
        Assert.True(again.IsInitialized());
        // The waiting pack is first in the file and takes the tripled first purchase, 300; the
        // second then pays its plain 550. In the opposite order the sum would differ, so the
        // delivery order matters here.
        Assert.Equal(hard + 300 + 550, Money.Hard);
        Assert.Empty(Store.ReadTransactions());

        // Another start finds an empty file and must pay nothing more.
        Restart();
        Assert.Equal(hard + 300 + 550, Money.Hard);
    }

    [Fact]
    public void A_paid_transaction_delivered_again_in_a_later_run_pays_nothing_and_the_store_forgets_it()
    {
        Purchaser purchaser = StartPurchaser();
        int hard = Money.Hard;
        purchaser.BuyProductID(Hard100);
        Window.Answer(LocalStoreAnswer.PayLater);
        // Read before Restart, because delivery empties the store's file and the transaction is
        // needed again below.
        List<LocalStoreTransaction> paid = Store.ReadTransactions();
        Restart();
        Assert.Equal(hard + 300, Money.Hard);
        Assert.Empty(Store.ReadTransactions());

        // The same transaction put back into the store's file, and a new run of the game over the saved profile:
        // a new engine, a new purchaser, nothing of the last run in memory.
        File.WriteAllText(Store.TransactionsPath, Newtonsoft.Json.JsonConvert.SerializeObject(paid));
        // The new engine knows only what the serialized profile holds, so the record of paid
        // transactions has to be part of the profile for the repeat to be recognised.
        Engine = StartEngine(Serializer.Deserialize<UserProfile>(Engine.SerializedState));
        Restart();
        Assert.Equal(hard + 300, Money.Hard);
        Assert.Empty(Store.ReadTransactions());
        Assert.Contains(Logged, m => m.Text.Contains("was paid already", StringComparison.Ordinal));

        // The shared logic itself refuses the claim, so a backend replaying it pays nothing either.
        var receipt = StorePurchaseReceipt.FromString(LocalStore.Receipt(paid[0]));
        // The claim is sent directly, past the purchaser and the store, so only the check in the
        // shared logic can stop a second payment.
        Velkars.Sync.Commands.SharedLogicCommand.PremiumShopModule.ClaimItem(Hard100, receipt);
        Assert.Equal(hard + 300, Money.Hard);
    }

    [Fact]
    public void A_purchase_without_a_receipt_of_its_own_transaction_is_not_granted_and_stays_with_the_store()
    {
        Purchaser purchaser = StartPurchaser();
        int hard = Money.Hard;
        StoreProduct product = Store.WithId(Hard100)!;
        // Three ways to fail the receipt check: none at all, text that is not JSON, and a
        // well-formed receipt for the right product that names another transaction.
        var forged = new[]
        {
            ("LS.1", (string?)null),
            ("LS.2", "not json"),
            ("LS.3", LocalStore.Receipt(new LocalStoreTransaction { product = Hard100, transaction = "LS.other" })),
        };
        foreach (var (transaction, receipt) in forged)
        {
            product.transactionID = transaction;
            product.receipt = receipt;
            // Pending tells the store to keep the transaction; Complete would let it forget a
            // purchase that was not granted.
            Assert.Equal(PurchaseProcessingResult.Pending, purchaser.ProcessPurchase(new PurchaseEventArgs(product)));
        }
        Assert.Equal(hard, Money.Hard);
        Assert.Equal(0, ClaimCommands);
    }

    [Fact]
    public void A_delivered_product_the_store_does_not_list_stays_pending_and_nothing_is_granted()
    {
        Purchaser purchaser = StartPurchaser();
        var stranger = new StoreProduct { definition = new ProductDefinition { id = "velkars.gone" }, transactionID = "LS.9" };
        // The receipt matches the product and the transaction, so the missing store listing is the
        // only reason left to refuse it.
        stranger.receipt = LocalStore.Receipt(new LocalStoreTransaction { product = "velkars.gone", transaction = "LS.9" });

        Assert.Equal(PurchaseProcessingResult.Pending, purchaser.ProcessPurchase(new PurchaseEventArgs(stranger)));
        Assert.Contains(Logged, m => m.Text == "ProcessPurchase: FAIL. Unrecognized product: 'velkars.gone'");
        Assert.Equal(0, ClaimCommands);
    }

    [Fact]
    public void A_failing_store_start_is_retried_every_three_seconds_of_real_time_until_it_starts()
    {
        // Two failures make the third attempt the successful one. The first runs at about 0.1 s;
        // at 2.8 s there is still one, by 3.3 s there are two, at 5.8 s still two, and by 6.4 s
        // three. The checks on both sides of each retry pin the gap to about three seconds.
        Store.FailNextInitializations = 2;
        Purchaser purchaser = Root.Resolve<Purchaser>()!;
        int loaded = 0;
        purchaser.OnProductsLoaded += () => loaded++;
        Host.Step(0.1f);
        Assert.Equal(1, Store.Initializations);
        Host.RunFor(2.7f, 0.1f);
        Assert.Equal(1, Store.Initializations);
        Host.RunFor(0.5f, 0.1f);
        Assert.Equal(2, Store.Initializations);
        Host.RunFor(2.5f, 0.1f);
        Assert.Equal(2, Store.Initializations);
        Host.RunFor(0.6f, 0.1f);
        Assert.Equal(3, Store.Initializations);
        Assert.True(purchaser.IsInitialized());
        // Failed attempts must not raise OnProductsLoaded, so it has been raised once after three
        // attempts.
        Assert.Equal(1, loaded);
    }

    /// <summary>
    /// Below 100 the extra digits are cut, not rounded: 99.999 gives 99.99 and not 100. From 100 up
    /// the price has no decimals, and 149.50 comes out as 150. The multiplier is applied before the
    /// choice: 3 * 0.99 = 2.97.
    /// </summary>
    [Theory]
    [InlineData(0.99, 1, "0.99 USD")]
    [InlineData(0.99, 3, "2.97 USD")]
    [InlineData(149, 1, "149 USD")]
    [InlineData(99.999, 1, "99.99 USD")]
    [InlineData(149.50, 1, "150 USD")]
    [InlineData(1234.4, 1, "1,234 USD")]
    public void Prices_are_cut_to_cents_with_two_decimals_below_100_and_none_from_100(double price, double multiplier, string expected)
    {
        // Attribute arguments cannot be decimal, so the values arrive as double and are converted
        // before multiplying. The fixed culture keeps the separators the same on any machine.
        Assert.Equal(expected, Purchaser.FormatPrice((decimal)price * (decimal)multiplier, "USD", CultureInfo.GetCultureInfo("en-US")));
    }

    [Fact]
    public void The_price_of_a_product_the_store_does_not_list_or_before_it_started_is_na()
    {
        // One failed start gives a moment when the purchaser exists without prices. After 3.5
        // seconds the retry has run, so a known product is priced while an unknown one still gives
        // "N/A".
        Store.FailNextInitializations = 1;
        Purchaser purchaser = StartPurchaser();
        Assert.Equal("N/A", purchaser.GetPriceString(Hard100, 1));
        Host.RunFor(3.5f, 0.1f);
        Assert.Equal("N/A", purchaser.GetPriceString("velkars.unknown", 1));
        Assert.EndsWith(" USD", purchaser.GetPriceString(Hard100, 1));
    }

    /// <summary>
    /// The Google Play receipt is JSON nested as strings: Payload holds an object whose json holds
    /// an object whose developerPayload holds one more object, and only that one's developerPayload
    /// is the Base64 text. The other rows break the path at the store name, at an empty Payload, at
    /// a missing Payload and at text that is no JSON, and must give no payload instead of throwing.
    /// </summary>
    public static TheoryData<string, string> Receipts()
    {
        string inner = Newtonsoft.Json.JsonConvert.SerializeObject(new { developerPayload = Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("offer:42")) });
        string json = Newtonsoft.Json.JsonConvert.SerializeObject(new { developerPayload = inner });
        string payload = Newtonsoft.Json.JsonConvert.SerializeObject(new { json });
        return new TheoryData<string, string>
        {
            { Newtonsoft.Json.JsonConvert.SerializeObject(new { Store = "GooglePlay", Payload = payload }), "offer:42" },
            { Newtonsoft.Json.JsonConvert.SerializeObject(new { Store = "fake", Payload = payload }), "" },
            { Newtonsoft.Json.JsonConvert.SerializeObject(new { Store = "GooglePlay", Payload = "{}" }), "" },
            { Newtonsoft.Json.JsonConvert.SerializeObject(new { Store = "GooglePlay" }), "" },
            { "not a receipt", "" },
        };
    }

    [Theory]
    [MemberData(nameof(Receipts))]
    public void The_developer_payload_is_read_only_from_a_google_play_receipt_that_carries_one(string receipt, string payload)
    {
        Assert.Equal(payload, Purchaser.GetDeveloperPayload(receipt));
    }

    [Fact]
    public void A_corrupt_transactions_file_is_logged_and_kept_aside_and_the_store_still_sells()
    {
        // Written before the purchaser starts, so the store meets the broken file while it
        // initializes. The file is kept under a ".corrupt" name, and a purchase must still go
        // through afterwards.
        File.WriteAllText(Store.TransactionsPath, "{ broken");
        Purchaser purchaser = StartPurchaser();
        Assert.True(purchaser.IsInitialized());
        Assert.True(File.Exists(Store.TransactionsPath + ".corrupt"));
        Assert.Contains(Errors, e => e.Contains("kept transactions cannot be read", StringComparison.Ordinal));
        purchaser.BuyProductID(Hard100);
        Window.Answer(LocalStoreAnswer.Buy);
        Assert.Equal(1, ClaimCommands);
    }

    [Fact]
    public void A_duplicate_transaction_on_a_phone_closes_the_processing_box_without_a_message()
    {
        Purchaser purchaser = StartPurchaser();
        var previous = Velkars.Engine.Platform.Application.Current;
        // The current platform is static, so it is swapped for a phone only within this test and
        // put back in finally, whatever the assertions do.
        Velkars.Engine.Platform.Application.Current = new Velkars.Engine.Platform.ApplicationInfo(Data.Path) { Platform = Velkars.Engine.Platform.RuntimePlatform.IPhonePlayer };
        try
        {
            purchaser.BuyProductID(Hard100);
            // The failure is reported straight to the purchaser while its purchase is still open,
            // so there is a processing box to close.
            purchaser.OnPurchaseFailed(Store.WithId(Hard100)!, PurchaseFailureReason.DuplicateTransaction);
            Assert.Null(purchaser.ProcessingBox);
            Assert.DoesNotContain("Purchase failed", ShownBoxes);
        }
        finally
        {
            Velkars.Engine.Platform.Application.Current = previous;
        }
    }

    /// <summary>
    /// An empty title falls back to the store-specific id, so the sentence still names the pack. A
    /// reason without wording of its own gets the general "gave no reason" text.
    /// </summary>
    [Theory]
    [InlineData("Gold pack", PurchaseFailureReason.PaymentDeclined, "The purchase of Gold pack did not go through: the payment was declined.")]
    [InlineData("", PurchaseFailureReason.ProductUnavailable, "The purchase of gold_100 did not go through: this pack is not on sale right now.")]
    [InlineData("Gold pack", (PurchaseFailureReason)42, "The purchase of Gold pack did not go through: the store gave no reason.")]
    public void A_failed_purchase_reads_as_a_players_sentence_naming_the_pack_and_the_reason(string title, PurchaseFailureReason reason, string expected)
    {
        var product = new StoreProduct { metadata = new ProductMetadata { localizedTitle = title } };
        product.definition.storeSpecificId = "gold_100";
        Assert.Equal(expected, Purchaser.FailureText(product, reason, Velkars.UI.LocalizationManager.Text));
    }
}
