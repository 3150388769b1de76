/*
 * Tests the competition rounds from the bare clock arithmetic up to the built overlay. The clock
 * tests feed in elapsed milliseconds and need no room, while the room, log and avatar tests drive
 * real clients against a loopback server and wait with Pump or RunUntil until a property has
 * reached the clients that are read. Properties travel asynchronously, so an assertion placed
 * before such a wait could read old values. The overlay tests replace the clock with one whose
 * phase is fixed, then look at which widgets are active and where they lie.
 */
using Velkars.Battle;
using Velkars.Battle.Rounds;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.UI;
using Velkars.Progression;
using Velkars.Shared.SharedLogic.Design;
using Mode = Velkars.Battle.Competition.CompetitionMode;

namespace Velkars.Tests.Battle;

/// <summary>The round clock alone: phases and remaining times from the milliseconds since the first round began.</summary>
public class CompetitionClockTests
{
    /// <summary>
    /// One cycle is 4 s of countdown, 300 s of round and 10 s of results, 314 s together. The
    /// remaining times are not clamped at zero, except the round's during the results. For 1000000
    /// ms, three cycles take 942000 and leave 58000: the countdown has 4000 - 58000 = -54000 left
    /// and the round 304000 - 58000 = 246000. The last row is 2^32 - 5 and must count as zero
    /// elapsed instead of a huge round index.
    /// </summary>
    [Theory]
    [InlineData(0u, Mode.Countdown, 0, 4000, 304000)]
    [InlineData(3999u, Mode.Countdown, 0, 1, 300001)]
    [InlineData(4000u, Mode.RoundInProgress, 0, 0, 300000)]
    [InlineData(303999u, Mode.RoundInProgress, 0, -299999, 1)]
    [InlineData(304000u, Mode.ShowResults, 0, -300000, 0)]
    [InlineData(313999u, Mode.ShowResults, 0, -309999, 0)]
    [InlineData(314000u, Mode.Countdown, 1, 4000, 304000)]
    [InlineData(1000000u, Mode.RoundInProgress, 3, -54000, 246000)]   // a late joiner: 58 s into round 3
    [InlineData(4294967291u, Mode.Countdown, 0, 4000, 304000)]        // the clock still 5 ms behind the stored start
    public void Phases_and_remaining_times_at_each_edge(uint elapsed, Mode mode, int round, int countdownLeftMs, int roundLeftMs)
    {
        var clock = new CompetitionClock(elapsed);
        Assert.Equal(mode, clock.Mode);
        Assert.Equal(round, clock.RoundIndex);
        Assert.Equal(TimeSpan.FromMilliseconds(countdownLeftMs), clock.CountdownRemainTime);
        Assert.Equal(TimeSpan.FromMilliseconds(roundLeftMs), clock.RoundRemainTime);
    }

    [Fact]
    public void The_results_count_down_from_ten_seconds_and_an_unset_start_has_no_phase()
    {
        Assert.Equal(TimeSpan.FromSeconds(10), new CompetitionClock(304000).ResultsRemainTime);
        Assert.Equal(TimeSpan.FromMilliseconds(1), new CompetitionClock(313999).ResultsRemainTime);
        Assert.Equal(TimeSpan.FromSeconds(314), Competition.TotalDuration);
        // The default value skips the constructor, which keeps an unset start apart from new
        // CompetitionClock(0), already a countdown.
        CompetitionClock none = default;
        Assert.Equal((Mode.NotInited, 0), (none.Mode, none.RoundIndex));
    }

    /// <summary>
    /// The subtraction wraps in 32 bits, so the difference survives the server clock's jump from
    /// its maximum to its minimum. In the first row 100 steps reach the maximum, one more wraps,
    /// and 99 follow, which gives 200. In the last row 400 - 405 = -5 reads as 2^32 - 5, the value
    /// the clock test above treats as not yet started.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue + 99, int.MaxValue - 100, 200u)]   // the server clock wrapped past its maximum
    [InlineData(1000, 400, 600u)]
    [InlineData(400, 405, 4294967291u)]                          // read before the start: close to 2^32
    public void Elapsed_time_is_taken_in_32_bits_and_read_unsigned(int now, int start, uint elapsed) =>
        Assert.Equal(elapsed, Competition.Elapsed(now, start));

    /// <summary>
    /// Fractions of a second are cut here: 246.4 s is 4 min 6.4 s and shows 04:06.
    /// </summary>
    [Theory]
    [InlineData(300.0, "05:00")]
    [InlineData(246.4, "04:06")]
    [InlineData(9.0, "00:09")]
    [InlineData(0.0, "00:00")]
    public void The_timer_shows_minutes_and_seconds(double seconds, string shown) =>
        Assert.Equal(shown, CompetitionRoundTimer.Format(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// Red needs an even k and a time strictly below five seconds, so 5.0 itself keeps the default
    /// colour. The last step before zero, k = 0, is red.
    /// </summary>
    [Theory]
    [InlineData(5.0, false)]
    [InlineData(4.99, false)]   // k = 29: odd, the default colour
    [InlineData(4.80, true)]    // k = 28: even, red
    [InlineData(0.1, true)]     // k = 0
    [InlineData(0.2, false)]    // k = 1
    public void The_timer_blinks_red_in_the_last_five_seconds(double seconds, bool red)
    {
        var white = new Velkars.Engine.Maths.Color(1, 1, 1, 1);
        var shown = CompetitionRoundTimer.ColorAt(TimeSpan.FromSeconds(seconds), white);
        Assert.Equal(red ? new Velkars.Engine.Maths.Color(1, 0, 0, 1) : white, shown);
    }

    /// <summary>
    /// The scheme decides, not merely whether the text parses: file and ftp addresses are well
    /// formed too, and on Unix .NET can read a rooted path as an absolute file address.
    /// </summary>
    [Theory]
    [InlineData("https://pics.example/a.png", true)]
    [InlineData("http://pics.example/a.png", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://pics.example/a.png", false)]
    [InlineData("/home/me/a.png", false)]
    [InlineData("not an address", false)]
    public void Only_web_addresses_are_fetched_for_avatars(string url, bool fetched) =>
        Assert.Equal(fetched, CompetitionUserView.IsWebAddress(url));
}

/// <summary>The round clock, the top list and the results over real room clients on the loopback room server.</summary>
public class CompetitionRoomTests : TeamsWorld
{
    /// <summary>
    /// Filled in the order of Clients, so the clock at an index reads the client at the same index.
    /// </summary>
    private readonly List<Competition> _clocks = new();

    /// <summary>
    /// The time scale, the saved round and the avatar cache are static and would carry over into
    /// the next test, for example a time scale of 0.1 left by a countdown.
    /// </summary>
    public override void Dispose()
    {
        Time.TimeScale = 1f;
        CompetitionRoundsSwitcher.SavedRoundIndex = 0;
        CompetitionsUsers.AvatarCache.Clear();
        base.Dispose();
    }

    /// <summary>A clock per client, each reading its own client.</summary>
    private void Clocks()
    {
        foreach (var client in Clients)
        {
            var clock = new GameObject("Competition " + client.NickName).AddComponent<Competition>();
            clock.Client = client;
            _clocks.Add(clock);
        }
    }

    /// <summary>
    /// Null means the start has not reached this client yet. The client must be in a room, and the
    /// value must be a boxed int, since the cast to int? throws on any other type.
    /// </summary>
    private static int? Start(RoomClient client) =>
        client.CurrentRoom!.CustomProperties.TryGetValue(Competition.BeginRoundTimestamp, out object? v) ? (int?)v : null;

    [Fact]
    public void The_master_writes_the_start_once_and_every_client_agrees_on_the_phase_also_after_the_clock_moves()
    {
        Room(2, RoundType.KR_DEATHMATCH);
        Clocks();
        RunUntil(() => Clients.All(c => Start(c) != null));
        int start = Start(Clients[0])!.Value;
        // Both clients holding the same number shows that they read one shared start and did not
        // each keep their own.
        Assert.Equal(start, Start(Clients[1]));
        RunUntil(() => _clocks.All(c => c.Mode == Mode.Countdown));
        // The phase is computed on reading, but the time scale is set by the component, so it gets
        // a frame to follow.
        Tick();
        Assert.Equal(0.1f, Time.TimeScale, 3);

        // Five seconds later (real time: the server clock) the round runs, in normal time, on both clients.
        Pump(() => _clocks.All(c => c.Mode == Mode.RoundInProgress));
        Tick();
        Assert.Equal(1f, Time.TimeScale);

        // The clock moves 300 s on: both clients follow within seconds, into the results.
        Server.AdvanceClock(TimeSpan.FromSeconds(300));
        Pump(() => _clocks.All(c => c.Mode == Mode.ShowResults));
        // A little over 4 s had passed, so 300 s more lands just beyond 304 s. That is inside the
        // ten seconds of results, which still belong to round 0.
        Assert.All(_clocks, c => Assert.Equal(0, c.RoundIndex));
        Tick();
        Assert.Equal(0.1f, Time.TimeScale, 3);

        Server.AdvanceClock(TimeSpan.FromSeconds(10));
        // Another 10 s passes the 314 s mark, where the index moves to 1 and the countdown starts
        // again.
        Pump(() => _clocks.All(c => c.RoundIndex == 1 && c.Mode == Mode.Countdown));
        Assert.Equal(start, Start(Clients[0]));   // written once, never again

        // A late joiner falls into the same round at once.
        var late = new RoomClient(new RoomClientSettings { Port = Server.Port, DisconnectTimeoutMs = 4000 }) { NickName = "late" };
        Clients.Add(late);
        Assert.True(late.ConnectUsingSettings("1.0"));
        // Each stage has to be waited for before the next call: the lobby before joining, then the
        // room together with its start property.
        Pump(() => late.InLobby);
        Assert.True(late.JoinRoom("teams"));
        Pump(() => late.InRoom && Start(late) == start);
        var lateClock = new GameObject("late clock").AddComponent<Competition>();
        lateClock.Client = late;
        // Each client estimates the server clock for itself, so the two are compared within half a
        // second and not for equality. The wait comes before the index check because a clock
        // without a start reports round 0.
        Pump(() => Math.Abs(lateClock.TimeSinceCurrentRoundStart.TotalSeconds - _clocks[0].TimeSinceCurrentRoundStart.TotalSeconds) < 0.5);
        Assert.Equal(1, lateClock.RoundIndex);
    }

    [Theory]
    [InlineData(RoundType.KR_SURVIVAL)]
    [InlineData(RoundType.KR_MISSION)]
    public void Other_round_types_have_no_rounds(RoundType mode)
    {
        Room(1, mode);
        Clocks();
        // Something that must not happen gives no event to wait for, so a second of frames stands
        // in for it.
        RunFor(1f);
        Assert.Null(Start(Clients[0]));
        Assert.Equal((Mode.NotInited, 1f), (_clocks[0].Mode, Time.TimeScale));
    }

    [Fact]
    public void Leaving_the_battle_in_slow_motion_gives_normal_time_in_the_first_frame_outside()
    {
        Room(1, RoundType.KR_DEATHMATCH);
        Clocks();
        RunUntil(() => _clocks[0].Mode == Mode.Countdown);
        Tick();
        Assert.Equal(0.1f, Time.TimeScale, 3);
        // Left during the countdown on purpose: in a running round the scale is already 1 and the
        // test would prove nothing.
        Clients[0].LeaveRoom();
        Pump(() => !Clients[0].InRoom);
        // One frame only, since a longer wait would also accept a late return to normal time.
        Tick();
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Score and round go out in one call, so a receiver can tell which round the score belongs to.
    /// The rank is a fixed filler: reading a missing rank logs an error.
    /// </summary>
    private void Publish(int client, int score, int round)
    {
        Clients[client].SetPlayerProperties(new PropertyTable
        {
            [CustomProperties.CURRENT_ROUND_SCORE.Key()] = score,
            [CustomProperties.PLAYER_ROUND.Key()] = round,
            [CustomProperties.PLAYER_RANK.Key()] = 3,
        });
    }

    /// <summary>
    /// Pass one name per client in the room, or the wait cannot be met. The lists are sorted before
    /// comparing, so the order of players does not matter while duplicate names still count.
    /// </summary>
    private void Nicknames(params string[] names)
    {
        for (int i = 0; i < names.Length; i++)
            Clients[i].NickName = names[i];
        Pump(() => Clients.All(c => c.PlayerList.Select(p => p.NickName).OrderBy(n => n, StringComparer.Ordinal)
            .SequenceEqual(names.OrderBy(n => n, StringComparer.Ordinal), StringComparer.Ordinal)));
    }

    [Fact]
    public void Ranking_ties_go_by_nickname_then_actor_and_every_client_ranks_alike()
    {
        Room(4, RoundType.KR_DEATHMATCH);
        Nicknames("cat", "amy", "amy", "zed");
        Publish(0, 50, 0);
        Publish(1, 50, 0);
        Publish(2, 50, 0);
        Publish(3, 100, 0);
        Pump(() => Clients.All(c => c.PlayerList.All(p => p.CustomProperties.ContainsKey("CURRENT_ROUND_SCORE"))));
        foreach (var client in Clients)
        {
            // Actor 3 leads with 100 points, the two players called amy tie and go by actor
            // number, and cat comes last. The comparison has to separate them fully: OrderBy is
            // stable, so a result of 0 would leave the pair in whatever order that client's list
            // had.
            var ranked = client.PlayerList.OrderBy(p => p, Comparer<RoomPlayer>.Create(CompetitionsUsers.PlayerTableSort)).ToList();
            Assert.Equal(new[] { Actor(3), Actor(1), Actor(2), Actor(0) }, ranked.Select(p => p.ActorNumber));
            Assert.Equal(2, CompetitionsUsers.GetPlayerPositionOneBased(client.PlayerList.Single(p => p.ActorNumber == Actor(1)), client.PlayerList));
        }
        var outsider = Clients[0].PlayerList[0];
        // Zero means not in the list, which a one-based place can never be.
        Assert.Equal(0, CompetitionsUsers.GetPlayerPositionOneBased(outsider, []));
    }

    /// <summary>A top list like the overlay's: three rows from a template, read from one client.</summary>
    private CompetitionsUsers TopList(RoomClient client)
    {
        var holder = new GameObject("Rows", typeof(RectTransform));
        // Kept inactive while it is wired, so that anything the components do on activation finds
        // the template and the client in place.
        holder.SetActive(false);
        var row = new GameObject("Row", typeof(RectTransform));
        row.Transform.SetParent(holder.Transform, false);
        var view = row.AddComponent<CompetitionUserView>();
        view._score = row.AddComponent<Text>();
        view._scoreShortView = true;
        view._playerName = new GameObject("Name", typeof(RectTransform)).AddComponent<Text>();
        view._playerName.Transform.SetParent(row.Transform, false);
        // The mark is an object of its own because the test reads its ActiveSelf to tell whether a
        // row is the local player's.
        view._localPlayerMark = new GameObject("Mark");
        view._localPlayerMark.Transform.SetParent(row.Transform, false);
        var users = holder.AddComponent<CompetitionsUsers>();
        users._template = view;
        users.Client = client;
        holder.SetActive(true);
        return users;
    }

    [Fact]
    public void The_top_list_shows_the_leaders_and_a_score_from_an_old_round_as_zero()
    {
        Room(2, RoundType.KR_DEATHMATCH);
        Nicknames("amy", "bob");
        // The list compares this round with each player's published round; a score from a
        // different round is shown as 0.
        CompetitionRoundsSwitcher.SavedRoundIndex = 2;
        Publish(0, 120, 2);
        Publish(1, 300, 1);   // has not published round 2 yet
        Pump(() => Clients[0].PlayerList.All(p => p.CustomProperties.ContainsKey("PLAYER_ROUND")));
        var list = TopList(Clients[0]);
        Tick();
        var rows = list.Users;
        Assert.Equal(3, rows.Count);
        Assert.False(rows[2].GameObject.ActiveSelf);   // two players: the third row stays off
        // bob leads on the room's scores but his score belongs to round 1: he shows 0.
        Assert.Equal(("bob", "0", false), (rows[0]._playerName!.Value, rows[0]._score!.Value, rows[0]._localPlayerMark!.ActiveSelf));
        Assert.Equal(("amy", "120", true), (rows[1]._playerName!.Value, rows[1]._score!.Value, rows[1]._localPlayerMark!.ActiveSelf));
        Assert.Equal(2, CompetitionsUsers.LastPlayersArray.Length);

        Publish(1, 10, 2);
        Pump(() => Clients[0].PlayerList.Single(p => p.NickName == "bob").Round() == 2);
        // With round 2 published, bob's score is 10 and amy's 120 leads. Nothing here calls the
        // list, so 0.6 s of frames gives it time to refresh itself.
        RunFor(0.6f);
        Assert.Equal(("amy", "120"), (rows[0]._playerName!.Value, rows[0]._score!.Value));
        Assert.Equal(("bob", "10"), (rows[1]._playerName!.Value, rows[1]._score!.Value));
    }

    [Fact]
    public void A_missing_rank_reads_zero_with_an_error()
    {
        Room(1, RoundType.KR_DEATHMATCH);
        // Nothing was published in this room, so the lookup must fall back to 0 instead of
        // throwing.
        Assert.Equal(0, CompetitionUserView.GetScore(Clients[0].LocalPlayer, "PLAYER_RANK"));
        Assert.Contains("NOT CONTAIN PROPERTY: PLAYER_RANK", Errors);
    }

    [Theory]
    [InlineData(1, 0, 1, null)]                 // scored nothing: no place reward
    [InlineData(2, 500, 1, "COMPETITION_1")]
    [InlineData(3, 1, 3, "COMPETITION_3")]       // one point and last of three
    public void The_results_pay_the_place_for_a_round_score_of_at_least_one(int players, int score, int place, string? reward)
    {
        Room(players, RoundType.KR_DEATHMATCH);
        // The others score 101 and 102, so 500 wins against one opponent and 1 comes last of
        // three. In the first row there is no opponent: place 1 is reached with 0 points and still
        // pays nothing.
        for (int i = 1; i < players; i++)
            Publish(i, 100 + i, 0);
        Publish(0, score, 0);
        Pump(() => Clients[0].PlayerList.All(p => p.CustomProperties.ContainsKey("CURRENT_ROUND_SCORE")));
        var paid = new List<string>();
        var tracker = new GameObject("rewards").AddComponent<RewardTracker>();
        // Replaces the real payment: it records each reward id and hands back an item for the
        // screen to use.
        tracker.GiveReward = (id, _) => { paid.Add(id); return new RewardItemInfo { nameID = id, softEarning = 100 }; };
        var clock = new GameObject("clock").AddComponent<Competition>();
        clock.Client = Clients[0];
        // Registered before the results screen exists, so the screen can look the clock up when it
        // is created.
        Root.RegisterInstance(clock);
        float volume = Velkars.Engine.Audio.AudioListener.Volume;

        var results = new GameObject("results").AddComponent<CompetitionResultsScreen>();
        Assert.Equal(place, results.Place);
        Assert.Equal(reward == null ? [] : new[] { reward }, paid);
        // The log line appears only together with a reward, so the row with zero points expects
        // none.
        Assert.Equal(reward != null, Infos.Contains("Position in compitition: " + place));
        Assert.Equal(volume / 2, Velkars.Engine.Audio.AudioListener.Volume, 3);
        // Destroyed immediately so that the volume, halved while the screen is open, is restored
        // before the next line reads it.
        EngineObject.DestroyImmediate(results.GameObject);
        Assert.Equal(volume, Velkars.Engine.Audio.AudioListener.Volume, 3);
    }
}

/// <summary>The players log over real room clients: its order and its rows.</summary>
public class PlayersLogTests : TeamsWorld
{
    [Fact]
    public void Players_are_listed_by_kills_fewest_first_and_a_player_without_kills_shows_zero()
    {
        Room(3, RoundType.KR_DEATHMATCH);
        Clients[1].SetPlayerProperties(new PropertyTable { [CustomProperties.FRAG_SCORE.Key()] = 4 });
        Clients[2].SetPlayerProperties(new PropertyTable { [CustomProperties.FRAG_SCORE.Key()] = 1 });
        // Waits for two players, not three: the first never publishes kills, which is the case
        // under test.
        Pump(() => Clients[0].PlayerList.Count(p => p.CustomProperties.ContainsKey("FRAG_SCORE")) == 2);
        var players = Clients[0].PlayerList.OrderBy(p => p.ActorNumber).ToList();
        // A missing kill count sorts as 0, which gives 0, 1 and 4 for actors 0, 2 and 1.
        Assert.Equal(new[] { Actor(0), Actor(2), Actor(1) }, PlayersLog.Order(players).Select(p => p.ActorNumber));

        var row = new GameObject("row").AddComponent<PlayerLogLine>();
        row.PlayerName = row.GameObject.AddComponent<Text>();
        row.PlayerScores = new GameObject("kills").AddComponent<Text>();
        // Assigning Player is what fills both texts, so no frame has to run before they are read.
        row.Player = players[0];
        Assert.Equal("- 0", row.PlayerScores.Value);
        row.Player = players[1];
        Assert.Equal(("p1", "- 4"), (row.PlayerName.Value, row.PlayerScores.Value));
        row.Player = null;   // none: the row stays as it was
        Assert.Equal("- 4", row.PlayerScores.Value);
    }

    [Fact]
    public void Without_other_planes_the_log_is_empty()
    {
        Room(1, RoundType.KR_DEATHMATCH);
        new GameObject("mode").AddComponent<GameMode>();
        // The room does hold the local player, yet the log leaves that player out.
        Assert.Empty(PlayersLog.Players());
    }
}

/// <summary>Avatars in the top list: downloaded once over http(s); a failed or garbled download changes nothing.</summary>
public class CompetitionAvatarTests : TeamsWorld
{
    /// <summary>
    /// The two failures differ: an unknown path fails by its 404 status, while the garbage arrives
    /// with status 200 and can only fail when it is decoded as a picture.
    /// </summary>
    private readonly LoopbackHttpServer _web = new((request, stream) =>
        request.Path == "/me.png"
            ? LoopbackHttpServer.WriteResponse(stream, 200, "OK", Velkars.Tests.App.TestPictures.OnePixel(0, 255, 0))
            : request.Path == "/garbage.png"
                ? LoopbackHttpServer.WriteResponse(stream, 200, "OK", System.Text.Encoding.ASCII.GetBytes("<html>not a picture</html>"))
                : LoopbackHttpServer.WriteResponse(stream, 404, "Not Found", []));

    /// <summary>
    /// The web server goes last, after the base has taken down the world that may still be using
    /// it. The wait blocks because Dispose is synchronous.
    /// </summary>
    public override void Dispose()
    {
        CompetitionsUsers.AvatarCache.Clear();
        base.Dispose();
        _web.DisposeAsync().AsTask().Wait();
    }

    private CompetitionUserView Row()
    {
        var row = new GameObject("row", typeof(RectTransform));
        row.SetActive(false);
        var view = row.AddComponent<CompetitionUserView>();
        view._playerAvatar = row.AddComponent<RawImage>();
        row.SetActive(true);
        return view;
    }

    /// <summary>
    /// Returns only once the client holds the address, since ShowPlayer reads it from the player's
    /// properties. Equals compares the text, where == on an object value would compare references.
    /// </summary>
    private void Avatar(string url)
    {
        Clients[0].SetPlayerProperties(new PropertyTable { [CustomProperties.PLAYER_AVATAR_URL.Key()] = url });
        Pump(() => Equals(Clients[0].LocalPlayer.CustomProperties[CustomProperties.PLAYER_AVATAR_URL.Key()], url));
    }

    [Theory]
    [InlineData("/nothing.png")]
    [InlineData("/garbage.png")]
    public void A_failed_or_undecodable_download_changes_nothing(string path)
    {
        Room(1, RoundType.KR_DEATHMATCH);
        var row = Row();
        // A good picture is shown first, so that "changes nothing" is measured against a real
        // texture and not against null.
        Avatar(_web.Url("/me.png"));
        row.ShowPlayer(Clients[0].LocalPlayer, 1);
        Assert.True(FramesUntil(() => row._playerAvatar!.Texture != null));
        var shown = row._playerAvatar!.Texture;
        Assert.Contains(Infos, l => l.StartsWith("Avatar loaded! ", StringComparison.Ordinal));

        Avatar(_web.Url(path));
        row.ShowPlayer(Clients[0].LocalPlayer, 1);
        Assert.True(FramesUntil(() => _web.Requests.Any(r => r.Path == path)));
        // The request reaching the server is not the end of the download. The extra second lets
        // the answer be handled, or the check would pass too early.
        RunFor(1f);
        Assert.Same(shown, row._playerAvatar.Texture);
        Assert.False(CompetitionsUsers.AvatarCache.ContainsKey(_web.Url(path)));
    }

    /// <summary>
    /// Reports the team mode to the row without running a whole team match.
    /// </summary>
    private sealed class TeamMatch : GameMode
    {
        public override RoundType GetCurrentMode() => RoundType.KR_TEAMDEATHMATCH;
    }

    [Fact]
    public void A_newcomer_not_yet_dealt_a_team_shows_no_team_colour_and_no_error_until_it_has_one()
    {
        Room(1, RoundType.KR_TEAMDEATHMATCH);
        new GameObject("mode").AddComponent<TeamMatch>();
        var row = Row();
        row._teamColor = new GameObject("team", typeof(RectTransform)).AddComponent<Image>();
        var room = Clients[0].CurrentRoom;
        // No team list names this actor yet, so the colour object stays hidden and the missing
        // team is not logged as an error.
        row.ShowPlayer(Clients[0].LocalPlayer, 1, room);
        Assert.False(row._teamColor.GameObject.ActiveSelf);
        Assert.DoesNotContain(Errors, e => e.Contains("Can't detect team", StringComparison.Ordinal));

        // Puts the actor into the blue team's list of the room, from which the next ShowPlayer
        // takes the colour.
        Write(new PropertyTable { [TeamStr.BLUE] = new[] { Actor(0) } });
        row.ShowPlayer(Clients[0].LocalPlayer, 1, Clients[0].CurrentRoom);
        Assert.True(row._teamColor.GameObject.ActiveSelf);
        Assert.Equal(new Velkars.Engine.Maths.Color(0, 0, 1, 1), row._teamColor.Color);
    }

    [Fact]
    public void An_address_that_is_not_http_is_never_fetched()
    {
        Room(1, RoundType.KR_DEATHMATCH);
        var row = Row();
        Avatar("file:///etc/passwd");
        row.ShowPlayer(Clients[0].LocalPlayer, 1);
        RunFor(0.5f);
        Assert.Null(row._playerAvatar!.Texture);
        Assert.Contains(Warnings, w => w.Contains("only http and https", StringComparison.Ordinal));
        Assert.Empty(_web.Requests);
    }
}

/// <summary>The competition overlay's widgets by phase, from its built look.</summary>
public class CompetitionScreenTests : Velkars.Tests.App.ClientWorld
{
    /// <summary>
    /// Pins the phase, so the overlay can be tested without a room or a server clock.
    /// </summary>
    private sealed class FixedCompetition : Competition
    {
        public Mode Shown;
        public override Mode Mode => Shown;
    }

    [Theory]
    [InlineData(Mode.Countdown, false, true, false, false)]
    [InlineData(Mode.RoundInProgress, false, false, true, true)]
    [InlineData(Mode.RoundInProgress, true, false, false, true)]   // the layout editor hides the timer, not the leaders
    [InlineData(Mode.ShowResults, false, false, false, false)]
    [InlineData(Mode.NotInited, false, false, false, false)]
    public void Each_phase_shows_its_widgets(Mode mode, bool editing, bool countdown, bool timer, bool leaders)
    {
        var competition = Spawn<FixedCompetition>();
        competition.Shown = mode;
        // The type argument is spelled out because it would otherwise be inferred as
        // FixedCompetition, and a lookup for Competition could miss it.
        Root.RegisterInstance<Competition>(competition);
        var layout = Spawn<Velkars.Hud.AdjustableWidgetsContainer>();
        layout.IsEditMode = editing;
        Root.RegisterInstance(layout);
        CompetitionTemplates.Register();
        var screen = Velkars.Engine.Content.Templates.Instantiate(Velkars.UI.Gui.ScreensPath + CompetitionTemplates.ScreenName)!.GetComponent<CompetitionScreen>()!;
        // The widgets are checked after a full frame, in which the screen reads the phase and the
        // edit mode.
        Host.Step();
        Assert.Equal(countdown, screen._beginCountdown!.GameObject.ActiveSelf);
        Assert.Equal(timer, screen._competitionRoundTimer!.GameObject.ActiveSelf);
        Assert.Equal(leaders, screen._competitionsUsers!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_left_column_of_an_online_battle_radar_health_kills_tasks_and_leaders_do_not_overlap()
    {
        // The battle canvas and the competition overlay over one 1920 x 1080 screen, as a room battle shows them.
        Velkars.Hud.BattleUiTemplates.Register();
        CompetitionTemplates.Register();
        var screenRect = RectTransform.Create("Screen", null, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1920, 1080));
        var battle = Velkars.Hud.BattleUiTemplates.BuildBattleUi();
        battle.Transform.SetParent(screenRect, false);
        var overlay = Velkars.Engine.Content.Templates.Instantiate(Velkars.UI.Gui.ScreensPath + CompetitionTemplates.ScreenName)!;
        overlay.Transform.SetParent(screenRect, false);

        // Inactive objects are searched too, and a missing name throws here instead of dropping a
        // box from the check.
        RectTransform Find(GameObject root, string name) =>
            (RectTransform)root.GetComponentsInChildren<RectTransform>(includeInactive: true).First(t => t.GameObject.Name == name);
        var boxes = new (string Name, RectTransform Rect)[]
        {
            ("radar", Find(battle, "Radar")),
            ("health", Find(battle, "HealthPercent")),
            ("kill box", Find(battle, "KillBox")),
            ("task list", Find(battle, "TaskList")),
            ("leaders", Find(overlay, "Leaders")),
        }.Select(b =>
        {
            // Corner 0 is the bottom left and corner 2 the top right, so these two give all four
            // edges.
            var c = new System.Numerics.Vector3[4];
            b.Rect.GetWorldCorners(c);
            return (b.Name, L: c[0].X, B: c[0].Y, R: c[2].X, T: c[2].Y);
        }).ToList();

        foreach (var a in boxes)
        {
            // A box collapsed to a point could miss the others by accident, so its size is checked
            // first.
            Assert.True(a.R - a.L > 0 && a.T - a.B > 0, $"{a.Name} has no size");
            // The name order picks each pair once and never a box with itself: five boxes give ten
            // pairs. The strict comparisons let boxes share an edge.
            foreach (var b in boxes.Where(b => string.CompareOrdinal(a.Name, b.Name) < 0))
                Assert.False(a.L < b.R && b.L < a.R && a.B < b.T && b.B < a.T, $"{a.Name} {a} overlaps {b.Name} {b}");
        }
    }
}
