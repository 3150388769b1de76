/*
 * Tests of the league calls, made through one BackendCaller whose server reads its clock from the
 * _now field. League sends a request and insists on an OK answer, and the small wrappers Register,
 * Division, LeagueTop and GlobalTop fill in its request. Score earns points by running commands on
 * the device's engine and sending them as a batch, so points reach the league by the same route as
 * play. A season is ended by moving _now past its end and registering again. Init must come before
 * these helpers, which use the caller's player id.
 */
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.Records.Commands;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Backend.Tests;

/// <summary>The stand-in's league methods over the real protocol: seasons, bot-filled divisions, battle points, tops and season results.</summary>
public sealed class LeagueServiceTests : IDisposable
{
    private readonly BackendCaller _c = new();
    /// <summary>
    /// A fixed start keeps the season boundaries the same on each run; a test moves time by
    /// assigning this field.
    /// </summary>
    private DateTime _now = new(2026, 3, 3, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The lambda reads the field at each call, so a later change of _now is seen by the running
    /// server.
    /// </summary>
    public LeagueServiceTests() => _c.Server.Knobs.ServerTime = () => _now;

    public void Dispose() => _c.Dispose();

    /// <summary>
    /// For calls expected to succeed: any other code fails the test here, before the body is read.
    /// Tests of refusals use _c.Call directly.
    /// </summary>
    private async Task<T> League<T>(string method, Action<Request> fill)
    {
        Request header = _c.Header();
        fill(header);
        var (response, body) = await _c.Call(method, header);
        Assert.Equal(ResponseCode.OK, response.ResponseCode);
        return BackendCaller.Binary.Deserialize<T>(body.Data!);
    }

    /// <summary>
    /// Also serves to read the player's state again: a repeated call returns the current season and
    /// the rewards still unclaimed.
    /// </summary>
    private Task<LeagueRegisterResponse> Register(string name = "Ace") => League<LeagueRegisterResponse>("LeagueRegisterRequest",
        h => h.LeagueRegister = new LeagueRegisterRequest { PlayerId = _c.PlayerId, Name = name, FacebookId = "" });

    private Task<LeagueTopResponse> Division() => League<LeagueTopResponse>("LeagueDivisionRanksRequest",
        h => h.LeagueDivisionRanks = new LeagueDivisionRanksRequest { PlayerId = _c.PlayerId });

    private Task<LeagueTopResponse> LeagueTop(int amount) => League<LeagueTopResponse>("LeagueTopRequest",
        h => h.LeagueTop = new LeagueTopRequest { PlayerId = _c.PlayerId, Amount = amount });

    private Task<LeagueTopResponse> GlobalTop(int amount) => League<LeagueTopResponse>("LeagueGlobalTopRequest",
        h => h.LeagueGlobalTop = new LeagueGlobalTopRequest { PlayerId = _c.PlayerId, Amount = amount });

    private async Task Score(long points)
    {
        var (answer, _) = await _c.SendBatch(_c.Scored(points));
        Assert.Equal(ResponseCode.OK, answer.ResponseCode);
    }

    [Fact]
    public async Task A_registered_player_sits_last_in_a_full_bot_division_and_battle_points_lift_them_through_all_three_lists()
    {
        await _c.Init();
        LeagueRegisterResponse season = await Register();
        // The start belongs to the season and the end does not, so at exactly SeasonEnd the next
        // season applies.
        Assert.True(season.SeasonStart <= _now && _now < season.SeasonEnd);
        Assert.Equal(7, (season.SeasonEnd - season.SeasonStart).TotalDays);
        Assert.Equal(0, season.PlayerInfo!.LeagueLevel);
        Assert.Equal("Ace", season.PlayerInfo.Name);
        Assert.Empty(season.PlayerInfo.UnclaimedRewards!);

        var defs = BuiltInDefinitions.Load();
        LeagueDef bronze = defs.LeagueDefs.Single(l => l.Level == 0);
        LeagueTopResponse division = await Division();
        Assert.Equal(50, division.Ranks!.Length);
        // Ranks count from 1 and the array from 0, so rank 50 is found at index 49. A player
        // without points stands below the 49 bots.
        Assert.Equal(50, division.PlayerRank);
        Assert.Equal(_c.PlayerId, division.Ranks[49].PlayerId);
        Assert.All(division.Ranks.Where(r => r.IsBot), r => Assert.InRange(r.Score, bronze.BotPointsMin, bronze.BotPointsMax));

        // One point more than the best a bronze bot can have, so first place is certain whatever
        // scores the bots were given.
        await Score(bronze.BotPointsMax + 1);
        division = await Division();
        Assert.Equal(1, division.PlayerRank);
        Assert.Equal(bronze.BotPointsMax + 1, division.Ranks![0].Score);

        // Amount is an upper limit: 20 cuts the list to 20 rows, while 500 returns the whole
        // league of 300.
        Assert.Equal(20, (await LeagueTop(20)).Ranks!.Length);
        LeagueTopResponse league = await LeagueTop(500);
        Assert.Equal(6 * 50, league.Ranks!.Length);   // the five bot divisions of the league and the player's
        Assert.All(league.Ranks, r => Assert.InRange(r.LeagueLevel, 0, 4));
        Assert.Equal(_c.PlayerId, league.Ranks[league.PlayerRank - 1].PlayerId);
        LeagueTopResponse global = await GlobalTop(30);
        Assert.Equal(30, global.Ranks!.Length);
        // The global list puts higher leagues first, so a bronze player cannot enter the top by
        // points alone.
        Assert.Equal(defs.LeagueDefs.Max(l => l.Level), global.Ranks[0].LeagueLevel);
        // The player's rank is given even when it lies beyond the 30 rows returned.
        Assert.True(global.PlayerRank > 30, "the bronze player is below the top of the higher leagues");
    }

    [Fact]
    public async Task A_call_naming_another_player_is_refused_and_one_without_a_player_gets_empty_lists()
    {
        await _c.Init();
        Request header = _c.Header();
        // The session belongs to the caller, but the request names a random id; the mismatch is
        // what gets refused.
        header.LeagueDivisionRanks = new LeagueDivisionRanksRequest { PlayerId = Guid.NewGuid() };
        var (refused, _) = await _c.Call("LeagueDivisionRanksRequest", header);
        Assert.Equal(ResponseCode.WRONG_SESSION, refused.ResponseCode);

        // The header goes out with its LeagueTop field unset, which is a different error from
        // naming the wrong player.
        var (missing, _) = await _c.Call("LeagueTopRequest", _c.Header());
        Assert.Equal(ResponseCode.INCOMPLETE_REQUEST, missing.ResponseCode);

        // An empty id is answered with OK, as League asserts, with no rows and rank 0, which is no
        // real place because ranks start at 1.
        LeagueTopResponse empty = await League<LeagueTopResponse>("LeagueDivisionRanksRequest",
            h => h.LeagueDivisionRanks = new LeagueDivisionRanksRequest { PlayerId = Guid.Empty });
        Assert.Empty(empty.Ranks!);
        Assert.Equal(0, empty.PlayerRank);
    }

    [Fact]
    public async Task A_finished_season_promotes_its_winner_and_pays_its_chest_through_a_claim_the_server_replays_alike()
    {
        await _c.Init();
        LeagueRegisterResponse first = await Register();
        await Score(5000);
        // Nothing is closed by hand: the clock is put an hour past the end, and the next
        // registration finds the season over.
        _now = first.SeasonEnd.AddHours(1);

        LeagueRegisterResponse second = await Register();
        Assert.Equal(first.CurrentSeason + 1, second.CurrentSeason);
        SeasonEndInfo result = Assert.Single(second.PlayerInfo!.UnclaimedRewards!);
        // LeagueLevel is the league that was played in and LeagueChange the step from it: 0 and
        // +1, which gives the new level 1 asserted next. The result keeps the 5000 points while
        // the new season's score starts from 0.
        Assert.Equal((first.CurrentSeason, 1, 0, 1, 5000L), (result.Season, result.DivisionPlace, result.LeagueLevel, result.LeagueChange, result.Score));
        Assert.Equal(1, second.PlayerInfo.LeagueLevel);
        Assert.Equal(0, second.PlayerInfo.Score);

        // Read before the claim runs, because Run changes the device's engine at once, before the
        // batch is sent.
        long soft = _c.Engine!.GetModule<MoneyModule>()!.GetAmount(CurrencyType.SOFT);
        var (claimed, _) = await _c.SendBatch([_c.Run(new VelkarsLeaguesModule_ClaimChest { seasonEndInfo = result })]);
        Assert.Equal(ResponseCode.OK, claimed.ResponseCode);
        // This compares the device's own money; that the server came to the same result is shown
        // by its OK to the batch.
        Assert.True(_c.Engine.GetModule<MoneyModule>()!.GetAmount(CurrencyType.SOFT) > soft);
        // Registering again shows that the claim used up the result on the server, so it is not
        // offered a second time.
        Assert.Empty((await Register()).PlayerInfo!.UnclaimedRewards!);
    }

    [Fact]
    public async Task A_season_result_set_up_by_a_test_is_offered_until_claimed()
    {
        await _c.Init();
        await Register();
        var setUp = new SeasonEndInfo { Season = 1, DivisionPlace = 2, LeagueLevel = 3 };
        // Puts the result straight into the league service, without playing and ending a season.
        _c.Server.Service.Leagues.GiveSeasonResult(_c.PlayerId, setUp);
        Assert.Equal(1, Assert.Single((await Register()).PlayerInfo!.UnclaimedRewards!).Season);
        // Pulling returns the result and removes it, so the next registration has nothing to
        // offer. A season without a result, such as 7, gives null.
        Assert.NotNull(_c.Server.Service.Leagues.PullSeasonEndInfo(_c.PlayerId, 1));
        Assert.Empty((await Register()).PlayerInfo!.UnclaimedRewards!);
        Assert.Null(_c.Server.Service.Leagues.PullSeasonEndInfo(_c.PlayerId, 7));
    }

    [Fact]
    public async Task New_players_can_start_with_an_unclaimed_result_of_the_last_season()
    {
        // Set before the player exists, since it affects players as they enter the league.
        _c.Server.Service.Leagues.LastSeasonPlaceForNewPlayers = 2;
        await _c.Init();
        LeagueRegisterResponse season = await Register();
        SeasonEndInfo result = Assert.Single(season.PlayerInfo!.UnclaimedRewards!);
        // The result belongs to the season before the current one, with the place set above.
        Assert.Equal((season.CurrentSeason - 1, 2), (result.Season, result.DivisionPlace));
    }
}
