using Newtonsoft.Json;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.Records.Commands;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Backend.Tests;

/// <summary>Batches a changed client signs like the game: refused, and the server copy stays as it was.</summary>
public sealed class CommandRulesTests : IDisposable
{
    private readonly BackendCaller _c = new();

    public void Dispose() => _c.Dispose();

    /// <summary>
    /// Builds a receipt of the local store. The product id sits only inside the JSON payload, while
    /// the transaction id appears both there and on the receipt itself.
    /// </summary>
    private static StorePurchaseReceipt LocalReceipt(string sku, string transaction) => new()
    {
        Store = StorePurchaseReceipt.FAKE, TransactionID = transaction,
        Payload = JsonConvert.SerializeObject(new { productId = sku, orderId = transaction, developerPayload = "" }),
    };

    private static readonly string Transaction = "LS." + Guid.NewGuid().ToString("N");

    /// <summary>
    /// Each label selects a batch in the switch of the test below, so a label added or reworded
    /// here must be changed there too, or the test throws ArgumentException.
    /// UNKNOWN_SHARED_LOGIC_EXCEPTION marks batches refused by a rule, HASH_CHECK_FAILED those
    /// whose replay ends in another state than the client claims.
    /// </summary>
    public static TheoryData<string, ResponseCode> Forgeries() => new()
    {
        { "store claim with an invented receipt", ResponseCode.IVALID_RECEIPT },
        { "store claim with a receipt for another product", ResponseCode.IVALID_RECEIPT },
        { "daily reward of the command's own amount", ResponseCode.UNKNOWN_SHARED_LOGIC_EXCEPTION },
        { "200 kill rewards at once", ResponseCode.UNKNOWN_SHARED_LOGIC_EXCEPTION },
        { "keys of the command's own amount", ResponseCode.UNKNOWN_SHARED_LOGIC_EXCEPTION },
        { "league points no battle earned", ResponseCode.UNKNOWN_SHARED_LOGIC_EXCEPTION },
        { "league points a thousand times", ResponseCode.UNKNOWN_SHARED_LOGIC_EXCEPTION },
        { "adverts faster than they play", ResponseCode.UNKNOWN_SHARED_LOGIC_EXCEPTION },
        { "an advert reward with no advert watched", ResponseCode.UNKNOWN_SHARED_LOGIC_EXCEPTION },
        { "daily claims stamped a day ahead", ResponseCode.UNKNOWN_SHARED_LOGIC_EXCEPTION },
        { "daily claim stamped 400 days back", ResponseCode.HASH_CHECK_FAILED },   // replayed at the server's earliest time
        { "league chest of a made-up first place", ResponseCode.HASH_CHECK_FAILED },
        { "debug currency grant", ResponseCode.UNKNOWN_SHARED_LOGIC_EXCEPTION },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task A_forged_batch_is_refused_and_leaves_the_server_copy_unchanged(string forgery, ResponseCode expected)
    {
        await _c.Init();
        byte[] before = _c.Server.Service.ProfileOf(_c.PlayerId)!;
        // Read once, so that stamps such as 25 hours ahead or 400 days back are measured from one
        // moment.
        DateTime now = _c.Server.Knobs.ServerTime().ToUniversalTime();
        // Building the batch also runs it: each Run changes the local engine and takes the next
        // serial. In the receipt case the claim asks for the 1200 pack while the payload names the
        // 100 pack. In the daily claim case the second stamp lies 25 hours past the server's
        // clock, as if the next day had come.
        List<Command> batch = forgery switch
        {
            "store claim with an invented receipt" =>
                [_c.Run(new PremiumShopModule_ClaimItem { skuId = "velkars.hard.1200", receipt = new StorePurchaseReceipt { Store = "fake", TransactionID = "T1" } })],
            "store claim with a receipt for another product" =>
                [_c.Run(new PremiumShopModule_ClaimItem { skuId = "velkars.hard.1200", receipt = LocalReceipt("velkars.hard.100", Transaction) })],
            "daily reward of the command's own amount" =>
                [_c.Run(new RewardModule_GiveDailyReward { reward = new CurrencyCostSharedLogic { Type = CurrencyType.HARD, Cost = 1_000_000 } })],
            "200 kill rewards at once" => Enumerable.Range(0, 200).Select(_ => _c.Run(new RewardModule_GiveRewardByID { rewardID = "Kill" })).ToList(),
            "keys of the command's own amount" => [_c.Run(new RouletteModule_AddKeys { amount = 1_000_000, source = "x", itemId = "" })],
            "league points no battle earned" => [_c.Run(new RewardModule_GiveRewardByID { rewardID = "Kill" }), _c.Run(new LeaguesModule_ScoreSL { score = 1_000_000_000 })],
            "league points a thousand times" => Enumerable.Range(0, 1000).Select(_ => _c.Run(new LeaguesModule_ScoreSL { score = 100 })).ToList(),
            "adverts faster than they play" => Enumerable.Range(0, 5).Select(_ => _c.Run(new RewardModule_GiveAdDoubleReward())).ToList(),
            "an advert reward with no advert watched" => [_c.Run(new UpgradesModule_ForceByAds())],
            "daily claims stamped a day ahead" =>
                [_c.Run(new VelkarsDailyRewardsModule_ClaimRewards()), _c.Run(new VelkarsDailyRewardsModule_ClaimRewards(), now.AddHours(25))],
            "daily claim stamped 400 days back" => [_c.Run(new VelkarsDailyRewardsModule_ClaimRewards(), now.AddDays(-400))],
            "league chest of a made-up first place" =>
                [_c.Run(new VelkarsLeaguesModule_ClaimChest { seasonEndInfo = new SeasonEndInfo { Season = 1, DivisionPlace = 1, LeagueLevel = 4, Score = 100000 } })],
            "debug currency grant" => [_c.Run(new MoneyModule_GiveMoney { hard = 999_999 })],
            _ => throw new ArgumentException(forgery),
        };
        // The hash sent is that of the engine which has just run the forgery, so the client's
        // claim agrees with its own commands.
        var (answer, _) = await _c.SendBatch(batch);
        Assert.Equal(expected, answer.ResponseCode);
        Assert.Equal(before, _c.Server.Service.ProfileOf(_c.PlayerId));
    }

    [Fact]
    public async Task Honest_play_passes_the_rules_a_local_store_purchase_pays_once_and_offline_commands_replay_with_their_times()
    {
        await _c.Init();
        DateTime now = _c.Server.Knobs.ServerTime().ToUniversalTime();
        int hard = _c.Engine!.GetModule<MoneyModule>()!.Hard;
        // The same receipt object serves both claims below, so the second one repeats a
        // transaction the server has already seen.
        var receipt = LocalReceipt("velkars.hard.100", Transaction);
        var (bought, _) = await _c.SendBatch([_c.Run(new PremiumShopModule_ClaimItem { skuId = "velkars.hard.100", receipt = receipt })]);
        Assert.Equal(ResponseCode.OK, bought.ResponseCode);
        // A repeated claim is not an error: the batch is accepted, and it still takes a serial
        // number, which is why the stored profile stands at 2 below.
        var (again, _) = await _c.SendBatch([_c.Run(new PremiumShopModule_ClaimItem { skuId = "velkars.hard.100", receipt = receipt })]);
        Assert.Equal(ResponseCode.OK, again.ResponseCode);
        var stored = BackendCaller.Binary.Deserialize<UserProfile>(_c.Server.Service.ProfileOf(_c.PlayerId)!);
        // Compares the serialized profiles byte for byte, so client and server must agree on
        // everything the two claims did.
        Assert.Equal(_c.Engine.SerializedState, _c.Server.Service.ProfileOf(_c.PlayerId));
        Assert.True(_c.Engine.GetModule<MoneyModule>()!.Hard > hard);
        Assert.Equal(2, stored.CommandSerialNumber);

        // A battle's kills with their points, then two adverts: within what play allows.
        await _c.WatchAdvert();
        // Two views are needed because two double rewards follow, and each uses up one.
        await _c.WatchAdvert();
        // Scored(250) makes three pairs of a kill and its points, worth 100, 100 and 50; with the
        // two advert rewards the batch holds eight commands.
        var (battle, _) = await _c.SendBatch([.. _c.Scored(250), _c.Run(new RewardModule_GiveAdDoubleReward()), _c.Run(new RewardModule_GiveAdDoubleReward())]);
        Assert.Equal(ResponseCode.OK, battle.ResponseCode);
        Assert.Equal(250, _c.Server.Service.Leagues.ScoreOf(_c.PlayerId));

        // Commands made while the backend was away arrive later with the times they were made at.
        _c.Server.Knobs.ServerTime = () => now.AddHours(3);
        // Stamped 30 and 60 minutes after the start while the server's clock stands at three
        // hours: late, but in order and not in the future.
        var (late, _) = await _c.SendBatch([_c.Run(new MoneyModule_TradeCurrency { id = "vip" }, now.AddMinutes(30)), _c.Run(new MoneyModule_TradeCurrency { id = "vip" }, now.AddHours(1))]);
        Assert.Equal(ResponseCode.OK, late.ResponseCode);
        // A time-dependent command stamped before what the player already did replays at that time instead: the
        // daily claim made an hour after the last one is no claim of a new day.
        var (daily, _) = await _c.SendBatch([_c.Run(new VelkarsDailyRewardsModule_ClaimRewards(), now.AddHours(1))]);
        Assert.Equal(ResponseCode.OK, daily.ResponseCode);
        // Rebuilds an engine from the server's stored profile and returns the whole money state as
        // JSON, so a comparison covers every currency and does not rely on the local engine.
        string Money() => JsonConvert.SerializeObject(new Velkars.Shared.SharedLogic.Engine.SharedLogicCore(
            BackendCaller.Binary.Deserialize<UserProfile>(_c.Server.Service.ProfileOf(_c.PlayerId)!),
            Velkars.Shared.SharedLogic.Design.BuiltInDefinitions.Load(), BackendCaller.Binary).GetModule<MoneyModule>()!.State);
        string paid = Money();
        // Stamped 30 hours before the test began, which would fall on an earlier day if the stamp
        // were believed.
        var (back, _) = await _c.SendBatch([_c.Run(new VelkarsDailyRewardsModule_ClaimRewards(), now.AddHours(-30))]);
        // Either code will do, since the client's run at its own stamp may or may not end like the
        // server's replay. What counts is that the stored money is unchanged.
        Assert.True(back.ResponseCode is ResponseCode.OK or ResponseCode.HASH_CHECK_FAILED, back.ResponseCode.ToString());
        // Makes sure the JSON really holds amounts; otherwise the equality below could pass by
        // comparing two empty states.
        Assert.Contains("Amount", paid);
        Assert.Equal(paid, Money());
    }

    [Fact]
    public async Task An_advert_reward_is_paid_once_for_each_advert_served_and_watched_to_its_end()
    {
        await _c.Init();
        // Run once on the local engine and then sent several times. A refused batch leaves the
        // server's serial where it was, so the same command stays valid until an advert has been
        // watched.
        Command doubled = _c.Run(new RewardModule_GiveAdDoubleReward());
        // Reads the variable at each call, so assigning a new command to doubled further down
        // changes what this sends.
        Task<(Response Response, DataCollection Body)> Double() => _c.SendBatch([doubled]);
        Task<(Response Response, AdvertViewResponse? View)> Finish(string? token) => _c.Advert(BackendService.AdvertFinishMethod, token: token);

        // Finished too soon, with a token never served, or without one: no advert watched.
        _c.Server.Service.MinimumAdvertSeconds = 30;
        // Starts the advert whose token the rest of the test uses; the answer also tells the
        // client the minimum viewing time in force.
        var (served, view) = await _c.Advert(BackendService.AdvertStartMethod, placement: "bank");
        Assert.Equal(ResponseCode.OK, served.ResponseCode);
        Assert.Equal(32, view!.Token!.Length);
        Assert.Equal(30f, view.MinimumSeconds);
        // Finishing too early is refused but does not use up the token: the same one succeeds
        // further down.
        Assert.Contains("after the advert was served", (await Finish(view.Token)).Response.ServerStackTrace);
        // Has the length of a real token but was not issued by this server.
        Assert.Contains("did not serve", (await Finish(new string('0', 32))).Response.ServerStackTrace);
        // The header carries no GameSpecificRequest, so there is no token to look up at all.
        Assert.Equal(ResponseCode.INCOMPLETE_REQUEST, (await _c.Call(BackendService.AdvertFinishMethod, _c.Header())).Response.ResponseCode);
        byte[] before = _c.Server.Service.ProfileOf(_c.PlayerId)!;
        // None of the failed finishes counted as a view, so the reward is refused and nothing is
        // stored.
        Assert.Equal(ResponseCode.UNKNOWN_SHARED_LOGIC_EXCEPTION, (await Double()).Response.ResponseCode);
        Assert.Equal(before, _c.Server.Service.ProfileOf(_c.PlayerId));

        // Watched to its end: one reward, and the token is spent.
        _c.Server.Service.MinimumAdvertSeconds = 0;
        // The token was served under a minimum of 30 seconds and is accepted at once after the
        // change to 0, so the finish goes by the setting of that moment.
        Assert.Equal(ResponseCode.OK, (await Finish(view.Token)).Response.ResponseCode);
        Assert.Contains("did not serve", (await Finish(view.Token)).Response.ServerStackTrace);
        Assert.Equal(ResponseCode.OK, (await Double()).Response.ResponseCode);
        before = _c.Server.Service.ProfileOf(_c.PlayerId)!;
        // A new command with the next serial, so only the missing second view can stop it; the
        // accepted one would just replay as already held.
        doubled = _c.Run(new RewardModule_GiveAdDoubleReward());
        Assert.Equal(ResponseCode.UNKNOWN_SHARED_LOGIC_EXCEPTION, (await Double()).Response.ResponseCode);
        Assert.Equal(before, _c.Server.Service.ProfileOf(_c.PlayerId));

        // Adverts are served at the pace they play; another player's call carries no view of this one.
        for (int i = 0; i < CommandRules.AdvertBurst - 1; i++)
            Assert.Equal(ResponseCode.OK, (await _c.Advert(BackendService.AdvertStartMethod, placement: "bank")).Response.ResponseCode);
        // The advert started at the top counts too: with the AdvertBurst - 1 from the loop the
        // allowance is full, and this start is one too many.
        Assert.Contains("more often", (await _c.Advert(BackendService.AdvertStartMethod, placement: "bank")).Response.ServerStackTrace);
    }
}
