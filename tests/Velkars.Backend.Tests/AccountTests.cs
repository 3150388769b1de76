/*
 * Runs player registration and session checks against a backend reached through BackendCaller.
 * xUnit builds a new instance of the class for each test, so every test has its own caller and
 * temporary folder, and Dispose clears both. The first two tests go through the caller and begin
 * with Init, since the player id and the batches that follow depend on it. The flood test calls
 * the service's Handle directly, which lets it choose the address of each request.
 */
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.Records.Commands;

namespace Velkars.Backend.Tests;

/// <summary>Who may open a player: only a device holding the credential the player was registered with.</summary>
public sealed class AccountTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("velkars-accounts-").FullName;
    private readonly BackendCaller _victim;

    public AccountTests() => _victim = new BackendCaller(dataFolder: _folder);

    public void Dispose()
    {
        // The caller keeps its data in the folder, so it is disposed before the folder is deleted.
        _victim.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task A_player_id_seen_by_others_opens_nothing_and_the_victims_session_and_profile_stay()
    {
        await _victim.Init();
        var (played, _) = await _victim.SendBatch([_victim.Run(new MoneyModule_TradeCurrency { id = "vip" })]);
        Assert.Equal(ResponseCode.OK, played.ResponseCode);
        // Taken after one accepted command, so the later comparison is against a profile that has
        // already changed.
        byte[] before = _victim.Server.Service.ProfileOf(_victim.PlayerId)!;

        // The probe names the victim's id (league answers carry it) with a credential of its own, then with none.
        using var probe = new BackendCaller();
        var header = _victim.InitHeader();
        // Only the credential is swapped; the rest of the header stays the victim's. The answer is
        // still OK, but it carries a different player id and a profile at command 0.
        header.InitRequest!.Credential = probe.Credential;
        var (taken, body) = await _victim.Call(BackendService.InitMethod, header);
        Assert.Equal(ResponseCode.OK, taken.ResponseCode);
        Assert.NotEqual(_victim.PlayerId, GuidBytes.FromBytes(taken.PlayerId));
        Assert.Equal(0, BackendCaller.Binary.Deserialize<UserProfile>(body.Data!).CommandSerialNumber);
        header.InitRequest.Credential = null;
        Assert.Equal(ResponseCode.INCOMPLETE_REQUEST, (await _victim.Call(BackendService.InitMethod, header)).Response.ResponseCode);
        // The made-up player's session cannot write the victim's copy either.
        var forged = new Request
        {
            UserId = GuidBytes.ToBytes(_victim.PlayerId), SessionId = taken.SessionId, SharedLogicVersion = _victim.LogicVersion,
            ReplaceStateRequest = new ReplaceStateRequest { State = body.Data },
        };
        Assert.Equal(ResponseCode.WRONG_SESSION, (await _victim.Call(BackendService.ReplaceStateMethod, forged)).Response.ResponseCode);

        Assert.Equal(before, _victim.Server.Service.ProfileOf(_victim.PlayerId));
        // No new Init comes first, so this passes only if the victim's earlier session still
        // holds.
        var (still, _) = await _victim.SendBatch([_victim.Run(new MoneyModule_TradeCurrency { id = "vip" })]);
        Assert.Equal(ResponseCode.OK, still.ResponseCode);
    }

    [Fact]
    public async Task A_restarted_stand_in_opens_the_player_for_its_own_device_and_a_device_that_lost_it_gets_a_new_player()
    {
        await _victim.Init();
        // Kept in a local because the later checks compare new answers with the id from before the
        // restart.
        Guid id = _victim.PlayerId;
        _victim.Restart();
        Assert.Equal(id, GuidBytes.FromBytes((await _victim.Init()).PlayerId));

        _victim.Credential = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
        Assert.NotEqual(id, GuidBytes.FromBytes((await _victim.Init()).PlayerId));
    }

    [Fact]
    public void A_flood_of_new_players_is_rationed_per_address_and_the_records_held_in_memory_stay_bounded()
    {
        BackendService service = _victim.Server.Service;
        service.MaxCachedPlayers = 50;
        // The long interval keeps the allowance from growing back during the loop, so 400 attempts
        // split into exactly 300 made and 100 refused.
        service.LimitNewPlayers(burst: 300, intervalSeconds: 3600);
        int made = 0, refused = 0;
        for (int i = 0; i < 400; i++)
        {
            var header = new Request
            {
                UserId = GuidBytes.ToBytes(Guid.NewGuid()), SharedLogicVersion = _victim.LogicVersion,
                InitRequest = new InitRequest { Credential = new byte[32] },
            };
            var code = BackendCaller.ResponseOf(service.Handle(BackendService.InitMethod, _victim.Signed(header), "10.0.0.7")).ResponseCode;
            if (code == ResponseCode.OK) made++;
            else refused++;
            // Checked on every pass, so even a brief rise above 50 fails.
            Assert.InRange(service.CachedPlayers, 0, 50);
        }
        Assert.Equal((300, 100), (made, refused));
        // Another address is not held back by the first one's flood.
        var other = new Request { SharedLogicVersion = _victim.LogicVersion, InitRequest = new InitRequest { Credential = new byte[32] } };
        Assert.Equal(ResponseCode.OK, BackendCaller.ResponseOf(service.Handle(BackendService.InitMethod, _victim.Signed(other), "10.0.0.8")).ResponseCode);
        // The victim never calls Init here, so the count is 300 + 1: refused requests leave no
        // player, and players dropped from the cache still count.
        Assert.Equal(301, service.Players.Count);
    }
}
