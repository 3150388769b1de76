using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.Records.Commands;

namespace Velkars.Backend.Tests;

/// <summary>The stand-in keeps its players in its data folder: a restarted one continues every player where it stopped.</summary>
public sealed class BackendPersistenceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "velkars-backend-" + Guid.NewGuid().ToString("N"));
    private readonly BackendCaller _c;
    private readonly DateTime _now = new(2026, 3, 3, 12, 0, 0, DateTimeKind.Utc);

    public BackendPersistenceTests()
    {
        _c = new BackendCaller(dataFolder: _folder);
        _c.Server.Knobs.ServerTime = () => _now;
    }

    public void Dispose()
    {
        _c.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private async Task<LeagueRegisterResponse> Register()
    {
        Request header = _c.Header();
        header.LeagueRegister = new LeagueRegisterRequest { PlayerId = _c.PlayerId, Name = "Ace", FacebookId = "" };
        var (response, body) = await _c.Call("LeagueRegisterRequest", header);
        Assert.Equal(ResponseCode.OK, response.ResponseCode);
        return BackendCaller.Binary.Deserialize<LeagueRegisterResponse>(body.Data!);
    }

    [Fact]
    public async Task A_restarted_stand_in_keeps_the_players_profile_session_commands_and_league_points()
    {
        await _c.Init();
        await Register();
        var (first, _) = await _c.SendBatch([_c.Run(new MoneyModule_TradeCurrency { id = "vip" }), .. _c.Scored(321)]);
        Assert.Equal(ResponseCode.OK, first.ResponseCode);
        byte[] before = _c.Server.Service.ProfileOf(_c.PlayerId)!;

        _c.Restart();
        _c.Server.Knobs.ServerTime = () => _now;

        Assert.Equal([_c.PlayerId], _c.Server.Service.Players);
        Assert.Equal(before, _c.Server.Service.ProfileOf(_c.PlayerId));
        Assert.Equal(321, _c.Server.Service.Leagues.ScoreOf(_c.PlayerId));
        LeagueRegisterResponse again = await Register();
        Assert.Equal((321L, "Ace"), (again.PlayerInfo!.Score, again.PlayerInfo.Name));

        // The session of before the restart still signs batches, and the serials continue.
        var (next, _) = await _c.SendBatch(_c.Scored(9));
        Assert.Equal(ResponseCode.OK, next.ResponseCode);
        Assert.Equal(11, BackendCaller.Binary.Deserialize<UserProfile>(_c.Server.Service.ProfileOf(_c.PlayerId)!).CommandSerialNumber);
        Assert.Equal(330, _c.Server.Service.Leagues.ScoreOf(_c.PlayerId));

        // Signing in again after a restart finds the same player, not a new one.
        _c.Restart();
        var (init, body) = await _c.Call(BackendService.InitMethod, _c.InitHeader());
        Assert.Equal(_c.PlayerId, GuidBytes.FromBytes(init.PlayerId));
        Assert.Equal(11, BackendCaller.Binary.Deserialize<UserProfile>(body.Data!).CommandSerialNumber);
        Assert.Single(_c.Server.Service.Players);
    }

    [Fact]
    public async Task Kill_rewards_follow_the_server_clock_kept_with_the_player_so_neither_stamps_nor_a_restart_give_more()
    {
        await _c.Init();
        List<Command> Kills(int count, TimeSpan spread) =>
            Enumerable.Range(0, count).Select(k => _c.Run(new RewardModule_GiveRewardByID { rewardID = "Kill" }, _now + spread * k / count)).ToList();

        // A busy battle's kills pass at once.
        Assert.Equal(ResponseCode.OK, (await _c.SendBatch(Kills(CommandRules.KillRewardBurst, TimeSpan.Zero))).Response.ResponseCode);
        byte[] paid = _c.Server.Service.ProfileOf(_c.PlayerId)!;

        // A restart, and kills stamped over the next minutes as if they had been played then: the server's clock
        // has not moved, so they are not paid.
        _c.Restart();
        _c.Server.Knobs.ServerTime = () => _now;
        List<Command> later = Kills(CommandRules.KillRewardBurst, TimeSpan.FromMinutes(4));
        var (early, _) = await _c.SendBatch(later);
        Assert.Equal(ResponseCode.UNKNOWN_SHARED_LOGIC_EXCEPTION, early.ResponseCode);
        Assert.Contains("server's clock", early.ServerStackTrace);
        Assert.Equal(paid, _c.Server.Service.ProfileOf(_c.PlayerId));

        // Once that time has passed on the server they are, and a day offline pays the kills of that day.
        _c.Server.Knobs.ServerTime = () => _now.AddMinutes(4);
        Assert.Equal(ResponseCode.OK, (await _c.SendBatch(later)).Response.ResponseCode);
        _c.Server.Knobs.ServerTime = () => _now.AddDays(1);
        List<Command> offline = Enumerable.Range(0, 300).Select(k =>
            _c.Run(new RewardModule_GiveRewardByID { rewardID = "Kill" }, _now.AddMinutes(10 + k))).ToList();
        Assert.Equal(ResponseCode.OK, (await _c.SendBatch(offline)).Response.ResponseCode);
    }
}
