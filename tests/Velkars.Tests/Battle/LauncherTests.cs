/*
 * Covers how Hangar turns a menu choice into a room: joining a match, creating a public, protected
 * or offline one, or waiting for a service that does not answer. ConnectedMenu gives a launcher
 * whose client is in the lobby, while Menu alone leaves the service unreachable, which the waiting
 * tests rely on. RoomOf and Other supply the other players. Server replies arrive over several
 * frames, so online tests wait with Until or Pump before asserting; offline rooms exist as soon as
 * the call returns. Settings such as the wait timeout and the language are static and are restored
 * in finally blocks.
 */
using Velkars.Battle;
using Velkars.Battle.Launcher;
using Velkars.Content.Levels;
using Velkars.Engine.Networking;
using Velkars.Shared.App.Config;
using Velkars.Sync.Configuration;

namespace Velkars.Tests.Battle;

/// <summary>The menu's launcher against the loopback room server: what it expects of rooms, and when it joins or creates.</summary>
[Collection(Velkars.Tests.App.RealTimeBudget.Name)]
public class LauncherTests : SessionWorld
{
    private Hangar ConnectedMenu()
    {
        Connect();
        var launcher = Menu();
        // Returning before the lobby is reached would have the callers' requests made while the
        // client is still connecting, which is a different path with its own tests below.
        Until(() => Client.InLobby);
        return launcher;
    }

    /// <summary>A room made by another player as a launcher would make it, with one property changed.</summary>
    private RoomClient RoomOf(string name, string? changedKey = null, object? changedValue = null, string? password = null, int maxPlayers = 8)
    {
        var other = Other(name);
        // Starts from the properties a quick match searches for, on server 1 and in the newbies'
        // class, so that with nothing changed the room is a match. The override comes last and can
        // replace any of them, the level included.
        var props = Hangar.ExpectedProperties(RoundType.KR_DEATHMATCH, 1, 1);
        props[RoomProperty.Level] = LevelContent.Coast;
        if (changedKey != null)
            props[changedKey] = changedValue;
        Assert.True(other.CreateRoom(name, new RoomOptions
        {
            MaxPlayers = maxPlayers,
            CustomRoomProperties = props,
            CustomRoomPropertiesForLobby = Hangar.LobbyKeys,
        }, password));
        // Waits until the room exists on the server, so that the launcher under test cannot search
        // before it is there.
        Pump(() => other.InRoom);
        return other;
    }

    [Fact]
    public void A_quick_match_without_rooms_creates_the_public_room_that_the_next_quick_match_finds()
    {
        var launcher = ConnectedMenu();
        launcher.QuickNetworkGame();
        Until(() => Client.InRoom && InBattle);

        var room = Client.CurrentRoom!;
        Assert.StartsWith(RoomProperty.RoomNamePrefix, room.Name);
        Assert.True(room.IsVisible);
        Assert.True(room.IsOpen);
        Assert.Equal(Hangar.SERVER_STDPLAYERS, room.MaxPlayers);
        Assert.Equal(["serverIdx", "level", "diff", "prop", "password"], room.PropertiesListedInLobby);
        // The server index is text while diff and prop are numbers. The values are compared as
        // objects, so a change of type fails here even if the value reads the same.
        Assert.Equal("1", room.CustomProperties["serverIdx"]);
        Assert.Equal(1, room.CustomProperties["diff"]);   // level 0 is a newbie
        Assert.Equal((int)RoundType.KR_DEATHMATCH, room.CustomProperties["prop"]);
        Assert.Equal("", room.CustomProperties["password"]);
        Assert.Equal(Scene, room.CustomProperties["level"]);
        Assert.False(launcher.IsCustomGame);

        // A second client searches with the launcher's own expected properties, which shows that
        // the created room can be found and not merely that it exists.
        var next = Other("next");
        Assert.True(next.JoinRandomRoom(Hangar.ExpectedProperties(RoundType.KR_DEATHMATCH, 1, 1), 8, MatchmakingMode.SerialMatching));
        Pump(() => next.InRoom);
        Assert.Equal(room.Name, next.CurrentRoom!.Name);
    }

    [Fact]
    public void A_quick_match_joins_a_matching_room()
    {
        var host = RoomOf("hosted");
        var launcher = ConnectedMenu();
        launcher.QuickNetworkGame();
        Until(() => Client.InRoom && InBattle);
        Assert.Equal("hosted", Client.CurrentRoom!.Name);
        // Seen from the host's side: the join must reach the other player too, not just the local
        // client.
        Until(() => host.PlayerList.Length == 2);
    }

    [Theory]
    [InlineData("diff", 0)]                                  // not a newbies' room
    [InlineData("prop", (int)RoundType.KR_TEAMDEATHMATCH)]   // another mode
    [InlineData("serverIdx", "2")]                          // another server
    [InlineData("password", "secret")]                      // protected
    public void A_quick_match_creates_its_own_room_when_none_matches(string key, object value)
    {
        // Each row spoils one property of a room that would otherwise match. The password row also
        // protects the room for real, so that the property and the lock agree.
        RoomOf("other", key, value, password: key == "password" ? "secret" : null);
        var launcher = ConnectedMenu();
        launcher.QuickNetworkGame();
        Until(() => Client.InRoom && InBattle);
        Assert.NotEqual("other", Client.CurrentRoom!.Name);
    }

    [Fact]
    public void A_custom_room_keeps_its_password_out_of_the_lobby_list()
    {
        var launcher = ConnectedMenu();
        // Connected before the room is created, so its list shows what an outsider in the lobby
        // gets to see.
        var watcher = Other("watcher");
        launcher.CreateMatch(RoundType.KR_TEAMDEATHMATCH, LevelContent.Coast, "Aces", "hunter2");
        Until(() => Client.InRoom);
        Assert.True(launcher.IsCustomGame);
        Assert.Equal((int)RoundType.KR_TEAMDEATHMATCH, Client.CurrentRoom!.CustomProperties["prop"]);

        Until(() => watcher.RoomList.Any(r => r.Name == "Aces"));
        var listed = watcher.RoomList.Single(r => r.Name == "Aces");
        // The lobby learns only that there is a password. The checks below look for the text
        // itself in every listed value and in the properties seen by those inside the room.
        Assert.Equal("*", listed.CustomProperties["password"]);
        Assert.DoesNotContain(listed.CustomProperties.Values, v => v is string s && s.Contains("hunter2"));
        Assert.DoesNotContain(Client.CurrentRoom.CustomProperties.Values, v => v is string s && s.Contains("hunter2"));

        // The right password gets in, a wrong one does not.
        var guest = Other("guest");
        // True means only that the request was sent. The refusal comes later, so the test waits
        // for the client to leave the Joining state before it checks, and before the same guest
        // tries again.
        Assert.True(guest.JoinRoom("Aces", "wrong"));
        Pump(() => guest.State != ClientState.Joining);
        Assert.False(guest.InRoom);
        Assert.True(guest.JoinRoom("Aces", "hunter2"));
        Pump(() => guest.InRoom);
    }

    [Fact]
    public void The_client_side_random_join_never_picks_a_full_or_closed_room()
    {
        // Its creator fills the single place.
        RoomOf("full", maxPlayers: 1);
        var closed = RoomOf("closed");
        closed.CurrentRoom!.IsOpen = false;
        var launcher = ConnectedMenu();
        // The launcher picks from the client's own room list, so the closing has to arrive there
        // first; with an older list the room would still look open. The condition also holds when
        // the closed room is not listed at all.
        Until(() => Client.RoomList.Count >= 1 && Client.RoomList.All(r => r.Name != "closed" || !r.IsOpen));
        launcher.JoinRandomRoom(RoundType.KR_DEATHMATCH, true);
        Until(() => Client.InRoom);
        // Neither room can be joined, so the launcher has to end up in a room with another name.
        Assert.DoesNotContain(Client.CurrentRoom!.Name, new[] { "full", "closed" });
    }

    [Theory]
    [InlineData(5, false, 1)]
    [InlineData(6, false, 0)]
    [InlineData(6, true, 1)]     // one room class for everybody: the threshold is 99
    public void Newbies_are_players_up_to_level_5_unless_the_configuration_joins_the_rooms(int level, bool together, int diff)
    {
        // The configuration and the player level are in place before Menu() builds the launcher.
        // Level 5 is still within the limit and 6 is past it; with the rooms joined, 6 is below 99
        // and counts as a newbie again.
        ClientConfig.Register(Root, new VelkarsConfig { DontUseSeparateRoomForNewbies = together });
        Hangar.PlayerLevel = () => level;
        Menu();
        Assert.Equal(diff, Hangar.Level);
    }

    [Theory]
    [InlineData("survival", RoundType.KR_SURVIVAL, RoundType.KR_SURVIVAL)]
    [InlineData("raid", RoundType.HQ_RAID, RoundType.HQ_RAID)]
    [InlineData("missions", RoundType.KR_MISSION, RoundType.KR_MISSION)]
    [InlineData("deathmatch", RoundType.KR_DEATHMATCH, RoundType.KR_DEATHMATCH)]
    public void Offline_modes_create_a_closed_room_on_a_level_of_their_mode(string mode, RoundType prop, RoundType category)
    {
        var drawn = new List<RoundType>();
        // Replaces the level draw with one that records the round type it is asked for, so the
        // test can check that exactly one level is drawn and for the right mode.
        Hangar.DrawLevel = m => { drawn.Add(m); return LevelContent.Coast; };
        var launcher = Menu();
        Action start = mode switch
        {
            "survival" => launcher.PlaySutvivalGame,
            "raid" => launcher.PlayRaidGame,
            "missions" => launcher.PlayTutorialGame,
            _ => launcher.PlayOfflineDeathmatch,
        };
        start();
        // Checked without waiting: in offline mode the room is created within the call itself.
        // Only the change to the battle scene takes further frames.
        Assert.True(Client.OfflineMode);
        var room = Client.CurrentRoom!;
        Assert.False(room.IsOpen);
        Assert.False(room.IsVisible);
        Assert.Equal((int)prop, room.CustomProperties["prop"]);
        // One key fewer than an online room: an offline room lists no password.
        Assert.Equal(["serverIdx", "level", "diff", "prop"], room.PropertiesListedInLobby);
        Assert.Equal([category], drawn);
        Assert.NotNull(launcher.offlineRoomProperties);
        Until(() => InBattle);
    }

    [Fact]
    public void A_created_team_deathmatch_room_is_placed_on_a_deathmatch_level()
    {
        var drawn = new List<RoundType>();
        Hangar.DrawLevel = m => { drawn.Add(m); return LevelContent.Coast; };
        var launcher = ConnectedMenu();
        launcher.QuickNetworkGameTDM();
        Until(() => Client.InRoom);
        // The level is drawn from the deathmatch category while the room's own property keeps team
        // deathmatch. The two values differ on purpose and must not be merged.
        Assert.Equal([RoundType.KR_DEATHMATCH], drawn);
        Assert.Equal((int)RoundType.KR_TEAMDEATHMATCH, Client.CurrentRoom!.CustomProperties["prop"]);
    }

    [Fact]
    public void A_room_without_a_level_name_is_logged()
    {
        // A missing second table is allowed. With no name in either place the result is an empty
        // string and an error is logged; in the next line the second table supplies the name.
        Assert.Equal("", Hangar.LevelName(new PropertyTable(), null));
        Assert.Equal("x", Hangar.LevelName(new PropertyTable(), new PropertyTable { ["level"] = "x" }));
        Assert.Contains(Hangar.NoLevelNameMessage, Errors);
    }

    [Fact]
    public void Without_a_room_service_a_quick_match_says_so_at_once_and_Cancel_drops_the_request()
    {
        var launcher = Menu();   // the client's service is unreachable
        launcher.QuickNetworkGame();
        Host.RunFor(0.5f, 0.02f);
        Assert.True(launcher.IsWaitingForService);
        Assert.True(launcher.Feedback.Shown);
        Assert.Equal(PlayLaunchFeedback.ConnectingText, launcher.Feedback.Text);

        launcher.Feedback.Button!.Press();
        Assert.False(launcher.IsWaitingForService);
        Assert.False(launcher.Feedback.Shown);
        // Another second passes after the cancel, long enough for a request that was still alive
        // to try for a random room and log an error.
        Host.RunFor(1f, 0.02f);
        Assert.DoesNotContain(Errors, e => e.Contains("random room", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("German", "Verbindung zum Raumdienst...", "Abbrechen", "Der Raumdienst ist nicht erreichbar. Versuche es später noch einmal oder spiele offline.")]
    [InlineData("Japan", "ルームサービスに接続中...", "キャンセル", "ルームサービスに接続できません。後でもう一度試すか、オフラインで遊んでください。")]
    [InlineData("English", PlayLaunchFeedback.ConnectingText, PlayLaunchFeedback.CancelLabel, PlayLaunchFeedback.UnreachableText)]
    public void The_wait_for_the_room_service_and_its_notice_read_in_the_current_language(string language, string connecting, string cancel, string unreachable)
    {
        float timeout = Hangar.ServiceWaitTimeout;
        // Shortened so that the test passes the limit quickly: at 0.5 s the launcher is still
        // waiting, and after 2 s more, 2.5 s in all, it has given up.
        Hangar.ServiceWaitTimeout = 2f;
        try
        {
            var launcher = Menu();   // the client's service is unreachable
            // Changed after the menu is built, so the texts must be looked up when they are shown
            // and not when the launcher is created.
            Velkars.UI.LocalizationManager.CurrentLanguage = language;
            launcher.QuickNetworkGame();
            Host.RunFor(0.5f, 0.02f);
            Assert.Equal(connecting, launcher.Feedback.Text);
            Assert.Equal(cancel, launcher.Feedback.ButtonLabel!.Value);
            Host.RunFor(2f, 0.02f);
            Assert.Equal(unreachable, launcher.Feedback.Text);
            Assert.Equal("OK", launcher.Feedback.ButtonLabel!.Value);
        }
        finally
        {
            Hangar.ServiceWaitTimeout = timeout;
            Velkars.UI.LocalizationManager.CurrentLanguage = "English";
        }
    }

    [Fact]
    public void A_quick_match_that_waits_too_long_is_dropped_with_a_notice_and_does_not_follow_into_a_later_battle()
    {
        float timeout = Hangar.ServiceWaitTimeout;
        Hangar.ServiceWaitTimeout = 2f;
        try
        {
            var launcher = Menu();
            launcher.QuickNetworkGameTDM();
            Host.RunFor(2.5f, 0.02f);
            Assert.False(launcher.IsWaitingForService);
            Assert.Equal(PlayLaunchFeedback.UnreachableText, launcher.Feedback.Text);
            // The first press only closes the notice, since the request itself has already been
            // dropped by the timeout.
            launcher.Feedback.Press();
            Assert.False(launcher.Feedback.Shown);

            // Offline play next: no request of the menu fires in the battle.
            launcher.PlayOfflineDeathmatch();
            Until(() => Client.InRoom && InBattle);
            // Runs on inside the battle to catch a request that outlived its timeout and fires
            // there.
            Host.RunFor(1f, 0.02f);
            Assert.DoesNotContain(Errors, e => e.Contains("random room", StringComparison.Ordinal));
        }
        finally
        {
            Hangar.ServiceWaitTimeout = timeout;
        }
    }

    [Fact]
    public void A_request_made_in_the_menu_ends_with_the_menu()
    {
        var launcher = Menu();
        launcher.QuickNetworkGame();
        Host.RunFor(0.5f, 0.02f);
        Assert.True(launcher.IsWaitingForService);
        // Started while the request is still pending, neither cancelled nor timed out, so only the
        // end of the menu can stop it.
        launcher.PlayOfflineDeathmatch();
        Until(() => Client.InRoom && InBattle);
        // The launcher is destroyed along with the menu, and its waiting request has to go with it
        // instead of firing in the battle.
        Assert.False(Velkars.Engine.Core.EngineObject.IsValid(launcher));
        Host.RunFor(1f, 0.02f);
        Assert.DoesNotContain(Errors, e => e.Contains("random room", StringComparison.Ordinal));
    }
}
