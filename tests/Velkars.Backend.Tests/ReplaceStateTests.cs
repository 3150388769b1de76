/*
 * Tests of the call that replaces the server's profile with the device's. Commands run through
 * _c.Run change the device's engine and are returned without being sent, so a test can build up a
 * device history that the server has not seen. Replace then sends a serialized state, with or
 * without that log, and the tests read the server's stored profile to see whether it was taken.
 * Honest histories must be accepted and altered ones refused with the stored copy unchanged. Two
 * more tests cover what hangs on the profile: league points and paid purchases.
 */
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.Records.Commands;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Backend.Tests;

/// <summary>
/// A whole profile sent by the player's own device is taken only as far as the server's copy and the device's
/// command log, replayed under the server's rules, account for it.
/// </summary>
public sealed class ReplaceStateTests : IDisposable
{
    private readonly BackendCaller _c = new();

    public void Dispose() => _c.Dispose();

    /// <summary>
    /// The state travels in the header and the log as a serialized CommandBatch in the data.
    /// Without a log no data is sent at all, which leaves the server just its own copy to compare
    /// with.
    /// </summary>
    private Task<(Response Response, DataCollection Body)> Replace(byte[] state, IList<Command>? log = null)
    {
        Request header = _c.Header();
        header.ReplaceStateRequest = new ReplaceStateRequest { State = state };
        byte[]? data = log == null ? null : BackendCaller.Binary.Serialize(new CommandBatch { commandsList = log.ToList() });
        return _c.Call(BackendService.ReplaceStateMethod, header, data);
    }

    /// <summary>Device-only play: kill rewards a quarter of a minute apart and a trade, stamped over the last hour.</summary>
    private List<Command> PlayOffline()
    {
        // Starting an hour back keeps every stamp in the past of the server's clock: the last
        // reward falls at 15 * 79 = 1185 seconds, just under 20 minutes, and the trade at 30
        // minutes, so the stamps also rise in order.
        DateTime start = _c.Server.Knobs.ServerTime().ToUniversalTime().AddHours(-1);
        var log = Enumerable.Range(0, 80).Select(i => _c.Run(new RewardModule_GiveRewardByID { rewardID = "Kill" }, start.AddSeconds(15 * i))).ToList();
        log.Add(_c.Run(new MoneyModule_TradeCurrency { id = "vip" }, start.AddMinutes(30)));
        return log;
    }

    [Fact]
    public async Task A_device_only_history_with_its_log_ends_on_the_server()
    {
        await _c.Init();
        List<Command> log = PlayOffline();
        var (answer, _) = await Replace(_c.Engine!.SerializedState, log);
        Assert.Equal(ResponseCode.OK, answer.ResponseCode);
        // The stored bytes are loaded into an engine of their own, so the amounts compared come
        // from the server's profile and not from the device's objects.
        var stored = new Velkars.Shared.SharedLogic.Engine.SharedLogicCore(
            BackendCaller.Binary.Deserialize<UserProfile>(_c.Server.Service.ProfileOf(_c.PlayerId)!),
            Velkars.Shared.SharedLogic.Design.BuiltInDefinitions.Load(false), BackendCaller.Binary).GetModule<MoneyModule>()!;
        MoneyModule device = _c.Engine.GetModule<MoneyModule>()!;
        // Shows that the history did earn something; without it the comparison below could pass on
        // two untouched profiles.
        Assert.True(device.Soft > MoneyModule.DefaultSoft);
        Assert.Equal((device.Soft, device.Hard, device.Exp), (stored.Soft, stored.Hard, stored.Exp));
    }

    /// <summary>
    /// These labels are the cases of the switch in the test; the last one is handled by its default
    /// branch.
    /// </summary>
    public static TheoryData<string> Forgeries() =>
        ["hard 999,999,999 alone", "hard 999,999,999 over an honest log", "an item never bought", "a log of money no rule pays"];

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task A_state_above_what_the_server_accounts_for_is_refused_and_the_server_copy_stays(string forgery)
    {
        await _c.Init();
        // One accepted command gives the server a copy that has moved on from the start. The copy
        // is taken after it, so it is the state that must survive the refusal.
        var (played, _) = await _c.SendBatch([_c.Run(new RewardModule_GiveRewardByID { rewardID = "Kill" })]);
        Assert.Equal(ResponseCode.OK, played.ResponseCode);
        byte[] before = _c.Server.Service.ProfileOf(_c.PlayerId)!;
        List<Command>? log = null;
        switch (forgery)
        {
            case "hard 999,999,999 alone":
                // Sets the amount directly on the module, so no command exists that could explain
                // it.
                _c.Engine!.GetModule<MoneyModule>()!.SetAmount(CurrencyType.HARD, 999_999_999);
                break;
            case "hard 999,999,999 over an honest log":
                // The log must be played before the amount is set: the log itself is sound, and
                // just the sum above it is unexplained.
                log = PlayOffline();
                _c.Engine!.GetModule<MoneyModule>()!.SetAmount(CurrencyType.HARD, 999_999_999);
                break;
            case "an item never bought":
                _c.Engine!.GetModule<PropertyModule>()!.SetPropertyAsOwned("item_f22");
                break;
            default:
                // Here the state does agree with its log on the device, but the command names its
                // own reward of 1,000,000. Agreement between the two is therefore not enough; the
                // server's rules must allow the reward.
                log = [_c.Run(new RewardModule_GiveDailyReward { reward = new CurrencyCostSharedLogic { Type = CurrencyType.HARD, Cost = 1_000_000 } })];
                break;
        }
        var (answer, _) = await Replace(_c.Engine!.SerializedState, log);
        Assert.Equal(ResponseCode.STATE_NOT_ACCOUNTED, answer.ResponseCode);
        // Compares the whole stored profile byte for byte, so a partly applied state would also be
        // noticed.
        Assert.Equal(before, _c.Server.Service.ProfileOf(_c.PlayerId));
        Assert.Equal(1, _c.Server.Service.RefusedCalls);
    }

    [Fact]
    public async Task League_points_of_a_history_count_once_and_only_when_its_state_is_taken()
    {
        await _c.Init();
        _c.Server.Service.Leagues.Register(_c.PlayerId, "Ace");
        List<Command> log = _c.Scored(300);
        // Taken before the hard currency is raised, so the same log can be sent first with a false
        // state and then with the true one.
        byte[] honest = _c.Engine!.SerializedState;
        _c.Engine.GetModule<MoneyModule>()!.SetAmount(CurrencyType.HARD, 999_999_999);

        // The refused call comes first on purpose. If points were counted while the log is
        // replayed and before the state is judged, the score would already be 300 here and more
        // after the second call.
        Assert.Equal(ResponseCode.STATE_NOT_ACCOUNTED, (await Replace(_c.Engine.SerializedState, log)).Response.ResponseCode);
        Assert.Equal(0, _c.Server.Service.Leagues.ScoreOf(_c.PlayerId));
        Assert.Equal(ResponseCode.OK, (await Replace(honest, log)).Response.ResponseCode);
        Assert.Equal(300, _c.Server.Service.Leagues.ScoreOf(_c.PlayerId));
    }

    [Fact]
    public async Task An_older_device_copy_taken_over_the_servers_keeps_every_purchase_the_server_paid()
    {
        await _c.Init();
        // The profile as it is before either purchase, so it holds no claimed transaction and none
        // of the bought currency.
        byte[] old = _c.ProfileBytes();
        foreach (string sku in new[] { "velkars.hard.100", "velkars.hard.1200" })
        {
            // A fresh id for each purchase, used both as TransactionID and as the payload's
            // orderId, so the two claims are distinct.
            string transaction = "LS." + Guid.NewGuid().ToString("N");
            var receipt = new StorePurchaseReceipt
            {
                Store = StorePurchaseReceipt.FAKE, TransactionID = transaction,
                Payload = Newtonsoft.Json.JsonConvert.SerializeObject(new { productId = sku, orderId = transaction, developerPayload = "" }),
            };
            Assert.Equal(ResponseCode.OK, (await _c.SendBatch([_c.Run(new PremiumShopModule_ClaimItem { skuId = sku, receipt = receipt })])).Response.ResponseCode);
        }
        MoneyModule paid = _c.Engine!.GetModule<MoneyModule>()!;
        // Copied into a list of its own, to be compared later with what the server has stored.
        var claimed = _c.Engine.GetModule<PremiumShopModule>()!.State.ClaimedTransactions!.ToList();
        Assert.Equal(2, claimed.Count);

        // "This device" with the copy of the first launch: taken, and the two purchases are paid on it again.
        var (answer, _) = await Replace(old);
        Assert.Equal(ResponseCode.OK, answer.ResponseCode);
        var stored = new Velkars.Shared.SharedLogic.Engine.SharedLogicCore(
            BackendCaller.Binary.Deserialize<UserProfile>(_c.Server.Service.ProfileOf(_c.PlayerId)!),
            Velkars.Shared.SharedLogic.Design.BuiltInDefinitions.Load(false), BackendCaller.Binary);
        Assert.Equal(paid.Hard, stored.GetModule<MoneyModule>()!.Hard);
        // The currency alone would not be enough: the transaction ids must be on the stored
        // profile too, in the same order.
        Assert.Equal(claimed, stored.GetModule<PremiumShopModule>()!.State.ClaimedTransactions);
    }
}
