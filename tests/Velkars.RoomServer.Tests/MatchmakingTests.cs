/*
 * Tests how rooms are listed, chosen and joined, and how the master role moves on. The hosts
 * create rooms, mostly through QuickMatchRoom, and another client then looks at its RoomList or
 * tries to join by name or by Expect's property filter. Success shows in InRoom and failure in an
 * event with a code, so many tests wait for either and then assert which one came. A host stays in
 * its room while others try it, which keeps the room alive.
 */
using Velkars.Engine.Networking;

namespace Velkars.RoomServer.Tests;

public class MatchmakingTests
{
    /// <summary>
    /// Sets five custom properties and names the same five for the lobby; a property missing from
    /// that second list stays visible only inside the room.
    /// </summary>
    private static RoomOptions QuickMatchRoom(int mode, int diff, string serverIdx, string password = "") => new()
    {
        MaxPlayers = 8,
        CustomRoomProperties = new PropertyTable
        {
            ["serverIdx"] = serverIdx, ["level"] = "Level01", ["diff"] = diff, ["prop"] = mode, ["password"] = password,
        },
        CustomRoomPropertiesForLobby = ["serverIdx", "level", "diff", "prop", "password"],
    };

    /// <summary>
    /// Leaves out level, so that property does not narrow the search. The values have to equal the
    /// room's listed ones, type included: serverIdx is a string, the numbers are ints.
    /// </summary>
    private static PropertyTable Expect(int mode, int diff, string serverIdx) =>
        new() { ["prop"] = mode, ["diff"] = diff, ["serverIdx"] = serverIdx, ["password"] = "" };

    [Fact]
    public void The_lobby_lists_visible_rooms_with_their_listed_properties_only()
    {
        using var loop = new Loopback();
        var host = loop.Connect("host");
        var hidden = loop.Connect("hidden");
        var watcher = loop.Connect("watcher");
        var options = QuickMatchRoom(1, 0, "1");
        // Added after the lobby list was set, so it is a room property that the lobby must not
        // show.
        options.CustomRoomProperties!["secret"] = 5;
        Assert.True(host.CreateRoom("Room7", options));
        Assert.True(hidden.CreateRoom("Closed", new RoomOptions { IsVisible = false, IsOpen = false }));

        // Waiting for the hidden room's creator as well makes sure that both rooms exist when the
        // watcher's single entry is examined.
        loop.Pump(() => watcher.RoomList.Count == 1 && host.InRoom && hidden.InRoom);

        var room = watcher.RoomList[0];
        Assert.Equal("Room7", room.Name);
        Assert.Equal(1, room.PlayerCount);
        Assert.Equal(8, room.MaxPlayers);
        Assert.True(room.IsOpen);
        // Compares the order too: the keys come in the order of CustomRoomPropertiesForLobby.
        Assert.Equal(["serverIdx", "level", "diff", "prop", "password"], room.CustomProperties.Keys);
        Assert.Equal("1", room.CustomProperties["serverIdx"]);
        Assert.False(room.CustomProperties.ContainsKey("secret"));
        Assert.Equal(5, host.CurrentRoom!.CustomProperties["secret"]);
    }

    [Theory]
    [InlineData(1, 0, "1", 8, true)]
    [InlineData(2, 0, "1", 8, false)]  // another round type
    [InlineData(1, 1, "1", 8, false)]  // newbie room wanted
    [InlineData(1, 0, "2", 8, false)]  // another server index
    [InlineData(1, 0, "1", 16, false)] // another room size
    [InlineData(1, 0, "1", 0, true)]   // any size
    public void Random_join_meets_only_rooms_whose_listed_properties_match(int mode, int diff, string serverIdx, int max, bool joins)
    {
        using var loop = new Loopback();
        var host = loop.Connect("host");
        var joiner = loop.Connect("joiner");
        // The host's room is the fixed side; each row changes at most one value of the request
        // against it. With no name given the room still gets one, which is why the names are
        // compared through both clients.
        host.CreateRoom(null, QuickMatchRoom(1, 0, "1"));
        loop.Pump(() => host.InRoom);
        short failure = 0;
        joiner.JoinRandomFailed += (code, _) => failure = code;

        Assert.True(joiner.JoinRandomRoom(Expect(mode, diff, serverIdx), max, MatchmakingMode.SerialMatching));
        // Ends on either outcome, so a wrong one fails at the assertion below and not as a
        // time-out.
        loop.Pump(() => joiner.InRoom || failure != 0);

        Assert.Equal(joins, joiner.InRoom);
        if (joins)
            Assert.Equal(host.CurrentRoom!.Name, joiner.CurrentRoom!.Name);
        else
            Assert.Equal(RoomErrorCode.NoMatchFound, failure);
    }

    [Fact]
    public void Random_join_skips_closed_full_hidden_and_protected_rooms()
    {
        using var loop = new Loopback();
        // Four creators, each occupying its own room, and a fifth client to search.
        var clients = Enumerable.Range(0, 5).Select(i => loop.Connect("p" + i)).ToArray();
        var closed = QuickMatchRoom(1, 0, "1");
        closed.IsOpen = false;
        var hidden = QuickMatchRoom(1, 0, "1");
        hidden.IsVisible = false;
        var full = QuickMatchRoom(1, 0, "1");
        // The creator takes the only place, so the room is full from the start.
        full.MaxPlayers = 1;
        clients[0].CreateRoom("closed", closed);
        clients[1].CreateRoom("hidden", hidden);
        clients[2].CreateRoom("full", full);
        clients[3].CreateRoom("locked", QuickMatchRoom(1, 0, "1"), password: "hunter2");
        loop.Pump(() => clients.Take(4).All(c => c.InRoom));
        short failure = 0;
        clients[4].JoinRandomFailed += (code, _) => failure = code;

        // No properties and size 0 mean no filter, so only the state of the rooms themselves can
        // rule them out.
        clients[4].JoinRandomRoom(null, 0, MatchmakingMode.RandomMatching);

        loop.Pump(() => failure != 0 || clients[4].InRoom);
        Assert.Equal(RoomErrorCode.NoMatchFound, failure);
    }

    [Fact]
    public void Fill_mode_fills_the_oldest_room_and_serial_mode_takes_the_rooms_in_turn()
    {
        using var loop = new Loopback();
        var a = loop.Connect("a");
        var b = loop.Connect("b");
        var c = loop.Connect("c");
        a.CreateRoom("first", QuickMatchRoom(1, 0, "1"));
        // Waiting before the next creation makes "first" surely the older room.
        loop.Pump(() => a.InRoom);
        b.CreateRoom("second", QuickMatchRoom(1, 0, "1"));
        loop.Pump(() => b.InRoom);

        // Returns the name of the room chosen, then leaves and waits for the lobby, so that each
        // search starts with one player in either room and the rooms differ only in age.
        string JoinWith(MatchmakingMode mode)
        {
            c.JoinRandomRoom(Expect(1, 0, "1"), 8, mode);
            loop.Pump(() => c.InRoom);
            string name = c.CurrentRoom!.Name;
            c.LeaveRoom();
            loop.Pump(() => !c.InRoom && c.InLobby);
            return name;
        }

        Assert.Equal("first", JoinWith(MatchmakingMode.FillRoom));
        // The repeat shows that fill mode does not move on to the next room as serial mode does.
        Assert.Equal("first", JoinWith(MatchmakingMode.FillRoom));
        var serial = new[] { JoinWith(MatchmakingMode.SerialMatching), JoinWith(MatchmakingMode.SerialMatching) };
        // Sorted because the starting room is not part of the rule: second then first passes as
        // well, but the same room twice fails.
        Assert.Equal(["first", "second"], serial.Order());
    }

    [Fact]
    public void A_password_stays_on_the_server_and_joining_by_name_needs_it()
    {
        using var loop = new Loopback();
        var host = loop.Connect("host");
        var guest = loop.Connect("guest");
        // Here the password travels as a room property, whereas the locked room in the random join
        // test gets it as an argument of CreateRoom.
        var options = QuickMatchRoom(1, 0, "1", password: "hunter2");
        host.CreateRoom("Locked", options);
        loop.Pump(() => host.InRoom && guest.RoomList.Count == 1);
        Assert.Equal("*", guest.RoomList[0].CustomProperties["password"]);
        // Even the creator reads back only the mask, so no client can learn the password from the
        // properties.
        Assert.Equal("*", host.CurrentRoom!.CustomProperties["password"]);

        // A list and not a single code, because the two failures carry the same value and could
        // not be told apart otherwise.
        var failures = new List<short>();
        guest.JoinRoomFailed += (code, _) => failures.Add(code);
        guest.JoinRoom("Locked");
        loop.Pump(() => failures.Count == 1);
        guest.JoinRoom("Locked", "wrong");
        loop.Pump(() => failures.Count == 2);
        Assert.Equal([RoomErrorCode.WrongPassword, RoomErrorCode.WrongPassword], failures);

        guest.JoinRoom("Locked", "hunter2");
        loop.Pump(() => guest.InRoom);
        Assert.Equal("*", guest.CurrentRoom!.CustomProperties["password"]);
    }

    [Fact]
    public void An_open_room_lists_an_empty_password()
    {
        using var loop = new Loopback();
        var host = loop.Connect("host");
        var guest = loop.Connect("guest");
        host.CreateRoom("Open", QuickMatchRoom(1, 0, "1"));
        loop.Pump(() => guest.RoomList.Count == 1);
        Assert.Equal("", guest.RoomList[0].CustomProperties["password"]);
        guest.JoinRoom("Open");
        loop.Pump(() => guest.InRoom);
    }

    [Theory]
    [InlineData("taken")]
    [InlineData("missing")]
    [InlineData("closed")]
    [InlineData("full")]
    public void Create_and_join_failures_carry_their_codes(string situation)
    {
        using var loop = new Loopback();
        var host = loop.Connect("host");
        var guest = loop.Connect("guest");
        // One host room serves all four cases: "full" allows one player, whom the host already is,
        // "closed" is not open, and the other two use a normal room for four.
        host.CreateRoom("R", new RoomOptions { MaxPlayers = situation == "full" ? 1 : 4, IsOpen = situation != "closed" });
        loop.Pump(() => host.InRoom);
        short code = 0;
        // Both events write to the same variable; each case sends one request, so only one of them
        // is expected.
        guest.CreateRoomFailed += (c, _) => code = c;
        guest.JoinRoomFailed += (c, _) => code = c;

        if (situation == "taken")
            guest.CreateRoom("R");
        else
            guest.JoinRoom(situation == "missing" ? "nope" : "R");
        loop.Pump(() => code != 0);

        // The default arm stands for "full", so a new situation needs its own arm or it would
        // expect that code.
        short expected = situation switch
        {
            "taken" => RoomErrorCode.RoomNameTaken,
            "missing" => RoomErrorCode.RoomNotFound,
            "closed" => RoomErrorCode.RoomClosed,
            _ => RoomErrorCode.RoomFull,
        };
        Assert.Equal(expected, code);
        Assert.False(guest.InRoom);
        // A refused request costs only the attempt: the client stays connected and can ask again.
        Assert.True(guest.IsConnectedAndReady);
    }

    [Fact]
    public void Actor_numbers_count_up_and_the_next_master_is_the_lowest_remaining_when_the_master_leaves()
    {
        using var loop = new Loopback();
        var a = loop.Connect("a");
        var b = loop.Connect("b");
        var c = loop.Connect("c");
        loop.RoomWith(a, "R", b, c);
        Assert.Equal([1, 2, 3], c.PlayerList.Select(p => p.ActorNumber));
        Assert.True(a.IsMasterClient);
        Assert.Equal(1, b.MasterClient!.ActorNumber);
        RoomPlayer? switched = null;
        RoomPlayer? left = null;
        c.MasterClientSwitched += p => switched = p;
        c.PlayerLeftRoom += p => left = p;

        a.LeaveRoom();
        // Each client hears of the change in its own time: wait until b too has seen a go and another master.
        loop.Pump(() => switched != null && !a.InRoom && b.PlayerList.Length == 2 && b.MasterClient?.ActorNumber != 1);

        // Set by now, as the master switch is awaited and the departure has to be reported to c no
        // later than that.
        Assert.Equal(1, left!.ActorNumber);
        Assert.Equal(2, switched!.ActorNumber);
        Assert.True(b.IsMasterClient);
        Assert.False(c.IsMasterClient);
        // Only the master's text carries the suffix; for others a trailing space remains after the
        // name.
        Assert.Equal("'b' (master)", b.LocalPlayer.ToString());
        Assert.Equal("'c' ", c.LocalPlayer.ToString());

        a.JoinRoom("R");
        loop.Pump(() => a.InRoom && c.PlayerList.Length == 3);
        // The room lived on with b and c, so its count continues: a returns as 4 and does not get
        // its old number 1 back.
        Assert.Equal(4, a.LocalPlayer.ActorNumber);
    }
}
