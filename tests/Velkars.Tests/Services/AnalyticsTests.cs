/*
 * Checks the analytics path from the game's event helpers to the services that receive them,
 * including purchase reports and the sink that writes lines to a local file. Analytic raises
 * events, AnalyticsSdkIntegration forwards them to the services set in AnalyticsServices, and a
 * recorder standing in for both services keeps what arrives. The queue, the subscriptions, the
 * counters and the service slots are static, so the test classes that use them reset them before
 * and after each test. The file sink has no such state and is tested directly on a temp folder.
 */
using Newtonsoft.Json.Linq;
using Velkars.Services;
using Velkars.Services.Ads;
using Velkars.Weapons;

namespace Velkars.Tests.Services;

/// <summary>A recording event-log and design-event service.</summary>
internal sealed class RecordingAnalytics : IEventLogSdk, IDesignEventSdk
{
    /// <summary>
    /// A null second item marks an event sent through the overload without parameters, as opposed
    /// to one with an empty set.
    /// </summary>
    public readonly List<(string Name, Dictionary<string, string>? Params)> Events = new();
    public readonly List<string> Design = new();
    /// <summary>
    /// One text per call, in call order, so tests can compare whole calls as strings.
    /// </summary>
    public readonly List<string> Calls = new();

    public void SetLogEnabled(bool enabled) { }
    public void StartSession(string apiKey) => Calls.Add("session");
    public void SetUserId(string userId) => Calls.Add("user " + userId);
    public void LogEvent(string eventName) => Events.Add((eventName, null));
    /// <summary>
    /// The parameters are copied, so a caller that later changes or reuses its dictionary cannot
    /// alter what was recorded.
    /// </summary>
    public void LogEvent(string eventName, IReadOnlyDictionary<string, string> parameters) => Events.Add((eventName, new Dictionary<string, string>(parameters)));
    /// <summary>
    /// The invariant culture keeps the price as 19.99 on machines whose locale writes a decimal
    /// comma.
    /// </summary>
    public void LogPayment(string productName, string productId, int quantity, decimal price, string currency, string? transactionId) =>
        Calls.Add($"payment {productName} {productId} {quantity} {price.ToString(System.Globalization.CultureInfo.InvariantCulture)} {currency} {transactionId}");
    public void Initialize() => Calls.Add("init");
    public void DesignEvent(string eventName) => Design.Add(eventName);
    public void DesignEvent(string eventName, float value) => Design.Add(eventName + "=" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    /// <summary>
    /// Fields are written as key:value, joined by commas in the order they are enumerated, so tests
    /// also pin the order.
    /// </summary>
    public void DesignEvent(string eventName, IReadOnlyDictionary<string, object> fields) =>
        Design.Add(eventName + " " + string.Join(",", fields.Select(f => f.Key + ":" + Convert.ToString(f.Value, System.Globalization.CultureInfo.InvariantCulture))));
    /// <summary>
    /// Receipt and signature are reduced to one flag, True only when both are present, so tests
    /// need not repeat their contents.
    /// </summary>
    public void BusinessEvent(string currency, int amountInCents, string itemType, string itemId, string cartType, string? receipt, string? signature) =>
        Calls.Add($"business {currency} {amountInCents} {itemType} {itemId} {cartType} {receipt != null && signature != null}");
    public void SetCustomDimension01(string value) => Calls.Add("dim1 " + value);
    public void SetCustomDimension02(string value) => Calls.Add("dim2 " + value);
}

/// <summary>
/// Covers the event queue, the parameter texts, the battle counters and the design events, with one
/// recorder in both service slots.
/// </summary>
public sealed class AnalyticsTests : IDisposable
{
    private readonly RecordingAnalytics _sdk = new();

    /// <summary>
    /// The queue is cleared before the recorder is attached, so an event left waiting by other code
    /// cannot show up in a test's first position.
    /// </summary>
    public AnalyticsTests()
    {
        Analytic.eventsQueue.Clear();
        AnalyticsHelpers.ResetAll();
        AnalyticsServices.EventLog = _sdk;
        AnalyticsServices.Design = _sdk;
    }

    public void Dispose()
    {
        // Removing a handler that is not attached does nothing, so this also suits tests that
        // never subscribed.
        Analytic.SentEvent -= AnalyticsSdkIntegration.OnReceiveEvent;
        Analytic.eventsQueue.Clear();
        AnalyticsServices.Clear();
        AnalyticsHelpers.ResetAll();
    }

    /// <summary>
    /// Attaches the handler directly, without starting a session, so a test sees only the events it
    /// raises itself.
    /// </summary>
    private static void Subscribe() => Analytic.SentEvent += AnalyticsSdkIntegration.OnReceiveEvent;

    [Fact]
    public void Events_raised_before_the_sink_wait_in_order_and_reach_it_when_its_session_starts()
    {
        // Nobody is subscribed yet, so both events are held in the queue instead of being lost.
        Analytic.GameLaunch();
        Analytic.ShowLoading("0.5");
        Assert.Equal(["Game_Launch", "Show_Loading"], Analytic.eventsQueue.Select(e => e.key));
        Assert.Null(Analytic.eventsQueue[0].eventData);
        Assert.Empty(_sdk.Events);

        var sink = new AnalyticsSdkIntegration();
        // Init starts the session and sends the waiting events, oldest first.
        sink.Init();
        try
        {
            // Drained when the session starts, without waiting for a games-service sign-in.
            Assert.Empty(Analytic.eventsQueue);
            Assert.Equal(["Game_Launch", "Show_Loading"], _sdk.Events.Select(e => e.Name));
            Assert.Equal("0.5", _sdk.Events[1].Params!["SpentTime"]);
            Assert.Equal("session", _sdk.Calls[0]);
            // With the sink attached an event goes straight through, and the queue stays empty.
            Analytic.Disconnect("Battle");
            Assert.Equal("Disconnect", _sdk.Events[^1].Name);
            Assert.Empty(Analytic.eventsQueue);
        }
        finally
        {
            // Init attached this static handler, and leaving it on would send later tests' events
            // to the service too.
            Analytic.SentEvent -= AnalyticsSdkIntegration.OnReceiveEvent;
        }
    }

    [Fact]
    public void More_than_ten_parameters_is_refused_with_an_error_and_null_values_reach_the_service_empty()
    {
        Subscribe();
        using var log = new LogCapture();
        // Keys k1 to k11, one more than the limit of ten.
        var eleven = Enumerable.Range(1, 11).ToDictionary(i => "k" + i, i => "v");
        Analytic.TrySentEvent("Too_many", eleven);
        Assert.Empty(_sdk.Events);
        // The error must give the count, the event's name and the limit. The event is dropped
        // whole, not cut down to ten parameters.
        Assert.Contains(log.Errors, e => e.Contains("11") && e.Contains("Too_many") && e.Contains("10"));

        // A null value is sent as empty text, so the key still reaches the service.
        Analytic.TrySentEvent("With_null", new Dictionary<string, string> { ["a"] = null! });
        Assert.Equal("", _sdk.Events.Single().Params!["a"]);
    }

    [Fact]
    public void Events_carry_their_parameters_in_order_with_invariant_texts()
    {
        Subscribe();
        // Nine arguments go in but seven parameters come out, so an argument's position is not the
        // position of its parameter.
        Analytic.InMatchKill("jet", "cannon", "KR_DEATHMATCH", "120", "bot", "3", "8", "55", "900");
        Analytic.VideoWatched(AdsController.Placements.doubleBattleReward.ToString(), "0", 4, "none", true);
        Analytic.RoundEnds(8, 2, 301L, 5, 50, 30, 0, false);
        // The item class decides both the event's name and the middle keys: COLOR gives
        // Hangar_camo_status and the camo counts.
        Analytic.SendHangarStatusByType(Velkars.Menu.ItemClass.COLOR, 1, 2, 3, 4, 5, 6, 7, 8, 9);
        Analytic.SceneLoadingTime("Hangar", 1.5);

        Assert.Equal(["Killer_Plane_type", "Killer_Weapon_type", "Game_mode", "Distance_to_target", "Victim_ship_type", "Player_lvl", "Players_in_match"],
            _sdk.Events[0].Params!.Keys);
        Assert.Equal(["doubleBattleReward", "0", "4", "none", "True"], _sdk.Events[1].Params!.Values);
        Assert.Equal(["8", "2", "301", "5", "50", "30", "0", "False"], _sdk.Events[2].Params!.Values);
        Assert.Equal("Hangar_camo_status", _sdk.Events[3].Name);
        Assert.Equal(["Player_lvl", "Session_number", "Soft_camo_bought", "Hard_camo_bought", "Premium_camo_bought", "Special_camo_bought",
            "Silver_balance", "Gold_balance", "AT_balance"], _sdk.Events[3].Params!.Keys);
        // The time comes before the scene's name although the call passes them the other way
        // round.
        Assert.Equal(["1.5", "Hangar"], _sdk.Events[4].Params!.Values);
    }

    /// <summary>
    /// Hits times 100 over shots, as a whole number: 3 of 10 gives 30, and 1 of 3 gives 33. For 7
    /// of 2 the plain result would be 350, which is held at 100. No shots gives 0, whatever the
    /// hits.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 30)]
    [InlineData(1, 3, 33)]
    [InlineData(0, 0, 0)]
    [InlineData(5, 0, 0)]      // hits without shots: 0, not the saturated integer
    [InlineData(7, 2, 100)]    // never above 100
    [InlineData(0, 9, 0)]
    public void Accuracy_is_a_whole_percentage_of_hits_per_shot(int hits, int shots, int expected) =>
        Assert.Equal(expected, AnalyticsHelpers.Accuracy(hits, shots));

    [Fact]
    public void Shots_hits_and_damage_count_by_weapon_class_and_the_damage_reports_clear_them()
    {
        Subscribe();
        // Two primary shots, one laser, one ship special weapon and one ability. Lasers are
        // reported as the secondary weapon.
        foreach (var c in new[] { WeaponClassification.PRIMARY, WeaponClassification.PRIMARY, WeaponClassification.LASER,
                     WeaponClassification.SHIPSPECIALWEAPON, WeaponClassification.ABILITY })
            AnalyticsHelpers.SendShotByWeapon(c);
        AnalyticsHelpers.SendShotHitByWeapon(WeaponClassification.PRIMARY);
        AnalyticsHelpers.SendDamageByWeapon(WeaponClassification.PRIMARY, 40);
        AnalyticsHelpers.SendShotHitByWeapon(WeaponClassification.LASER);
        AnalyticsHelpers.SendShotHitByWeapon(WeaponClassification.SHIPSPECIALWEAPON);
        AnalyticsHelpers.SendShotHitByWeapon(WeaponClassification.SHIPSPECIALWEAPON);
        AnalyticsHelpers.CurrentGameMode = Velkars.Battle.RoundType.HQ_RAID;
        // A static count that the raid report reads, so it is set by hand in place of a played
        // battle.
        Velkars.Battle.Raid.GameModeHQRaid.WAVE_COUNT = 2;   // two headquarters destroyed in this battle

        // Leaving the round sends three events in a fixed order, weapons, plane and raid, and the
        // indexes below rely on it.
        AnalyticsHelpers.SendAnalyticByLeaveFromRound(Velkars.Battle.RoundType.HQ_RAID);
        Assert.Equal("2", _sdk.Events[2].Params!["HQ_destriyed"]);
        // The count is put back to zero after it is reported, so the next battle starts afresh.
        Assert.Equal(0, Velkars.Battle.Raid.GameModeHQRaid.WAVE_COUNT);

        Assert.Equal(["Weapon_damages_done", "Plane_damages_done", "Raid_finished"], _sdk.Events.Select(e => e.Name));
        var weapons = _sdk.Events[0].Params!;
        // One primary hit of two shots is 50 percent, and one laser hit of one shot is 100.
        Assert.Equal(("40", "50", "100"), (weapons["Primary_weapon_damage"], weapons["Primary_weapon_accuracy"], weapons["Secondary_weapon_accuracy"]));
        Assert.Equal("HQ_RAID", weapons["Game_mode"]);
        Assert.Equal("100", _sdk.Events[1].Params!["Ability_weapon_accuracy"]);   // two hits of one shot
        // Counts are not negative, so a sum of zero means that each of the three was cleared.
        Assert.Equal(0, AnalyticsHelpers.PlayerPrimaryTotalShots + AnalyticsHelpers.PlayerSecondaryHitCount + AnalyticsHelpers.PlayerAbilityTotalShots);
    }

    [Fact]
    public void Round_end_without_the_local_player_in_the_list_has_rank_score_and_gap_zero()
    {
        Subscribe();
        // With an empty list there is no local player to rank, and the report falls back to zeros
        // instead of failing.
        Velkars.Battle.Rounds.CompetitionsUsers.LastPlayersArray = [];
        AnalyticsHelpers.IsCustomGame = true;
        // The time is cut to whole seconds, not rounded: 125.9 is sent as 125.
        AnalyticsHelpers.RoundEndsEvent(125.9f);
        var p = _sdk.Events.Single(e => e.Name == "Round_end").Params!;
        Assert.Equal(("0", "0", "0", "125", "True"), (p["Player_rank"], p["Player_score"], p["First_place_diff"], p["Time_in_room"], p["Is_custom_game"]));
    }

    [Fact]
    public void Advert_design_events_carry_the_placement_by_member_name()
    {
        var shower = new Shower();
        AnalyticsHelpers.GA_SendOnAdsShowed(shower, true);
        AnalyticsHelpers.GA_SendOnAdsFailed(shower);
        // The recorder's texts hold the fields in order. Session and level are 0 because no player
        // data was set up, and only the shown event carries IsAdShowed.
        Assert.Equal(["Advertising:AdWatch:Success Placement:doubleBattleReward,SessionNumber:0,PlayerLevel:0,IsAdShowed:True",
            "Advertising:AdWatch:Failed Placement:doubleBattleReward,SessionNumber:0,PlayerLevel:0"], _sdk.Design);
        // The controller maps the same placement to a different text, so the analytics name and
        // the controller's name must not be swapped.
        Assert.Equal("shopFreePremium", new AdsController().GetPlacement(AdsController.Placements.doubleBattleReward));
    }

    /// <summary>
    /// Gives the helpers a fixed placement without showing an advert.
    /// </summary>
    private sealed class Shower : IAdShower
    {
        public AdsController.Placements Placement => AdsController.Placements.doubleBattleReward;
    }

    [Fact]
    public void Tutorial_steps_are_sent_only_while_the_training_is_tracked()
    {
        using var log = new LogCapture();
        // Tracking has not been started, so the step is only noted in the log.
        GameStatistics.OnTutorialStep(3);
        Assert.Empty(_sdk.Design);
        Assert.Contains("Tracking tutoral disabled", log.Infos);
        GameStatistics.OnStartTutorial();
        GameStatistics.OnTutorialStep(3);
        GameStatistics.OnStopTutorial();
        // The battle event is still sent after the tutorial has stopped, so tracking gates the
        // steps alone. The 12 is the event's value, which the recorder writes after an equals
        // sign.
        GameStatistics.OnBattleStart("item_f16", 12);
        Assert.Equal(["Tutorial:Step:3", "Gameplay:BattleStart:item_f16=12"], _sdk.Design);
    }
}

/// <summary>
/// Tests the sink that keeps analytics as JSON lines: they wait in memory until a flush or
/// shutdown, then go to a file that rotates at a size cap. Each test has its own folder, and the
/// files are read back from disk.
/// </summary>
public sealed class LocalAnalyticsSinkTests : IDisposable
{
    private readonly TempFolder _folder = new("velkars-analytics-");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Lines_are_valid_json_in_order_and_written_at_shutdown()
    {
        var sink = new LocalAnalyticsSink(_folder.Path);
        sink.StartSession("KEY");
        sink.LogEvent("Battle_Start", new Dictionary<string, string> { ["Plane_type"] = "item_f16", ["Game_mode"] = "KR_DEATHMATCH" });
        sink.DesignEvent("Player:LevelUp", 3);
        sink.LogPayment("HARD", "gems_100", 1, 19.99m, "USD", "t1");
        Assert.False(File.Exists(sink.FilePath));   // buffered until a flush
        ((Engine.Core.IEngineSystem)sink).Shutdown();

        // Parsing line by line proves that each line is a complete JSON object by itself, not part
        // of a larger array.
        var lines = File.ReadAllLines(sink.FilePath).Select(JObject.Parse).ToList();
        Assert.Equal(["session", "event", "design", "payment"], lines.Select(l => (string)l["kind"]!));
        Assert.Equal(["Plane_type", "Game_mode"], ((JObject)lines[1]["params"]!).Properties().Select(p => p.Name));
        Assert.Equal("19.99", (string)lines[3]["price"]!);
        // The key passed to StartSession must not end up in the file, although the session line
        // itself does.
        Assert.DoesNotContain("KEY", File.ReadAllText(sink.FilePath));
        // Shutdown has to write out everything that was waiting.
        Assert.Equal(0, sink.PendingLines);
    }

    [Fact]
    public void The_file_rotates_at_its_cap_and_keeps_a_bounded_number_of_old_files()
    {
        // A small cap makes the file rotate often, and two old files are kept besides the current
        // one.
        var sink = new LocalAnalyticsSink(_folder.Path, maxFileBytes: 1024, keptFiles: 2);
        for (int i = 0; i < 200; i++)
        {
            sink.LogEvent("E" + i, new Dictionary<string, string> { ["i"] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) });
            // Flushing at 0, 7, 14 and on to 196 writes the lines in small groups, so rotation has
            // to work across many flushes. Events 197 to 199 are left for the flush after the
            // loop.
            if (i % 7 == 0)
                sink.Flush();
        }
        sink.Flush();
        Assert.True(File.Exists(sink.RotatedPath(1)) && File.Exists(sink.RotatedPath(2)));
        Assert.False(File.Exists(sink.RotatedPath(3)));
        foreach (string path in new[] { sink.FilePath, sink.RotatedPath(1), sink.RotatedPath(2) })
        {
            // The cap holds for the rotated files as well, so the sink has to rotate before a
            // write would pass it.
            Assert.True(new FileInfo(path).Length <= 1024, path);
            Assert.All(File.ReadAllLines(path), l => JObject.Parse(l));
        }
        // The newest event is the last line of the current file; the oldest kept are in the highest-numbered file.
        Assert.Equal("E199", (string)JObject.Parse(File.ReadAllLines(sink.FilePath)[^1])["name"]!);
        // Cuts the leading E from the name, so E120 would give 120. A higher file number means
        // older events, so the first event in file 2 must come before the last one in file 1.
        int first = int.Parse(((string)JObject.Parse(File.ReadAllLines(sink.RotatedPath(2))[0])["name"]!)[1..], System.Globalization.CultureInfo.InvariantCulture);
        int last = int.Parse(((string)JObject.Parse(File.ReadAllLines(sink.RotatedPath(1))[^1])["name"]!)[1..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(first < last);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_logged_and_the_lines_wait()
    {
        // A plain file stands where the parent folder would be, so the sink cannot create its
        // folder below it.
        string blocked = _folder.File("blocker");
        File.WriteAllText(blocked, "a file where the folder should be");
        var sink = new LocalAnalyticsSink(Path.Combine(blocked, "analytics"));
        using var log = new LogCapture();
        sink.LogEvent("E");
        sink.Flush();
        // The line is kept for a later flush, and the failure does not reach the caller as an
        // exception.
        Assert.Equal(1, sink.PendingLines);
        Assert.Single(log.Errors);
    }
}

/// <summary>
/// Follows a purchase from the store product through the validator to the events and payment calls
/// it causes. The validator and the shop's rows come from static factories on AnalyticsHelpers,
/// which the tests replace and Dispose puts back.
/// </summary>
public sealed class PurchaseAnalyticsTests : IDisposable
{
    private readonly RecordingAnalytics _sdk = new();

    public PurchaseAnalyticsTests()
    {
        Analytic.eventsQueue.Clear();
        AnalyticsHelpers.ResetAll();
        AnalyticsServices.EventLog = _sdk;
        AnalyticsServices.Design = _sdk;
        Analytic.SentEvent += AnalyticsSdkIntegration.OnReceiveEvent;
        // The two rows cover both ways to find a product: gems_100 by its own id, and soft_row by
        // the SkuId that differs from its id.
        AnalyticsHelpers.PremiumShopItems = () => new Dictionary<string, Velkars.Shared.SharedLogic.Design.VelkarsPremiumShopItemDef>
        {
            ["gems_100"] = new() { Id = "gems_100", Type = "HARD" },
            ["soft_row"] = new() { Id = "soft_row", SkuId = "store.soft.1", Type = "SOFT" },
        };
    }

    public void Dispose()
    {
        Analytic.SentEvent -= AnalyticsSdkIntegration.OnReceiveEvent;
        AnalyticsServices.Clear();
        AnalyticsHelpers.ResetAll();
        // ResetAll is not relied on for the two replaced delegates: both are assigned again here,
        // or later tests would get this class's answers.
        AnalyticsHelpers.ValidatorFactory = url => new IapValidatorClient(url);
        AnalyticsHelpers.PremiumShopItems = () => null;
    }

    /// <summary>
    /// Answers at once with a fixed result and sends no request. The callback has run by the time
    /// ValidatePurchase returns, so tests can assert straight after it.
    /// </summary>
    private sealed class Answer(IapValidationResult? result) : IapValidatorClient("")
    {
        public override void ValidateReceipt(Velkars.Store.StoreProduct product, Action<IapValidationResult?> callback) => callback(result);
    }

    /// <summary>
    /// Builds a store product whose receipt is JSON with a Payload that is itself JSON text, so
    /// reading the signature takes two rounds of parsing.
    /// </summary>
    private static Velkars.Store.StoreProduct Product(string sku, decimal price, string payload)
    {
        var product = new Velkars.Store.StoreProduct { receipt = Newtonsoft.Json.JsonConvert.SerializeObject(new { Store = "GooglePlay", TransactionID = "t1", Payload = payload }), transactionID = "t1" };
        product.definition.id = sku;
        product.metadata!.localizedPrice = price;
        product.metadata.isoCurrencyCode = "USD";
        return product;
    }

    /// <summary>
    /// A payload with both the json and the signature part, which the business event and the
    /// payment need.
    /// </summary>
    private const string Signed = "{\"json\":\"{}\",\"signature\":\"sig\"}";

    /// <summary>
    /// Decimals matter here: as a double, 0.29 times 100 is slightly below 29, and cutting it would
    /// give 28. Prices are passed as text because an attribute cannot hold a decimal.
    /// </summary>
    [Theory]
    [InlineData("19.99", 1999)]
    [InlineData("4.99", 499)]
    [InlineData("0.29", 29)]
    [InlineData("1", 100)]
    public void Cents_are_computed_in_decimals_and_rounded(string price, int cents) =>
        Assert.Equal(cents, AnalyticsHelpers.Cents(decimal.Parse(price, System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void A_valid_purchase_is_reported_with_its_business_event_payment_and_once_as_the_first_purchase()
    {
        AnalyticsHelpers.ValidatorFactory = _ => new Answer(new IapValidationResult(true, false));
        // The same purchase is made twice, so that an event sent only once can be told from one
        // sent each time.
        AnalyticsHelpers.ValidatePurchase(Product("gems_100", 19.99m, Signed));
        AnalyticsHelpers.ValidatePurchase(Product("gems_100", 19.99m, Signed));

        // The first-purchase event follows the first purchase and is missing after the second.
        Assert.Equal(["In_App_Purchase", "First_In_App_Purchase", "In_App_Purchase"], _sdk.Events.Select(e => e.Name));
        Assert.Equal(["gems_100", "HARD", "Nothing", "0"], _sdk.Events[0].Params!.Values);
        Assert.Equal("19.99", _sdk.Events[1].Params!["Purchase_value"]);
        // The amount is in cents, 19.99 becoming 1999, and the final True says that both receipt
        // and signature were handed over.
        Assert.Contains("business USD 1999 HARD gems_100 Nothing True", _sdk.Calls);
        Assert.Contains("payment HARD gems_100 1 19.99 USD t1", _sdk.Calls);
    }

    [Fact]
    public void A_store_sku_finds_the_shop_row_that_carries_it()
    {
        AnalyticsHelpers.ValidatorFactory = _ => new Answer(new IapValidationResult(true, false));
        // This sku is not a key in the shop's rows, so it is found only by comparing SkuId. The
        // family comes from the row's Type, while the business event keeps the store's sku as the
        // item id.
        AnalyticsHelpers.ValidatePurchase(Product("store.soft.1", 0.99m, Signed));
        Assert.Equal("SOFT", _sdk.Events[0].Params!["Product_family"]);
        Assert.Contains("business USD 99 SOFT store.soft.1 Nothing True", _sdk.Calls);
    }

    [Theory]
    [InlineData(false, false, "gems_100")]   // refused by the validator
    [InlineData(true, true, "gems_100")]     // a test purchase
    [InlineData(true, false, "not_in_shop")] // not a premium-shop product
    public void Purchases_that_are_not_confirmed_shop_products_send_nothing(bool valid, bool test, string sku)
    {
        AnalyticsHelpers.ValidatorFactory = _ => new Answer(new IapValidationResult(valid, test));
        AnalyticsHelpers.ValidatePurchase(Product(sku, 4.99m, Signed));
        Assert.Empty(_sdk.Events);
        // Calls also records other kinds of call, so only the business and payment entries are
        // ruled out.
        Assert.DoesNotContain(_sdk.Calls, c => c.StartsWith("business") || c.StartsWith("payment"));
    }

    [Fact]
    public void A_receipt_without_a_signature_reports_the_purchase_but_no_business_event_or_payment()
    {
        AnalyticsHelpers.ValidatorFactory = _ => new Answer(new IapValidationResult(true, false));
        // The payload has no signature part. The purchase event is still sent, but the two reports
        // that need the signature are left out.
        AnalyticsHelpers.ValidatePurchase(Product("gems_100", 4.99m, "{\"json\":\"{}\"}"));
        Assert.Equal("In_App_Purchase", _sdk.Events[0].Name);
        Assert.DoesNotContain(_sdk.Calls, c => c.StartsWith("business") || c.StartsWith("payment"));
        // Text that is not JSON gives null, while valid JSON that lacks the receipt's other parts
        // throws, so callers have two failures to handle.
        Assert.Null(AnalyticsHelpers.GetReceiptData("not json"));
        Assert.Throws<InvalidOperationException>(() => AnalyticsHelpers.GetReceiptData("{\"Store\":\"x\"}"));
    }
}
