/*
 * Checks the room client without a server, where the client itself plays the part of the master
 * and answers requests locally. Callbacks run inside the call that causes them, so the tests
 * subscribe first, act, and read the recorded events straight away with no waiting or polling. The
 * usual path is to switch offline mode on, create or join a room, then use properties, calls and
 * view ids. Further tests cover the wrapping server clock and the text form of a player.
 */
using System.Numerics;
using Velkars.Engine.Networking;

namespace Velkars.Engine.Tests.Networking;

public class OfflineModeTests
{
    [Fact]
    public void Entering_offline_mode_reports_connected_to_master_at_once_and_rooms_are_joined_at_once()
    {
        var client = new RoomClient();
        var events = new List<string>();
        client.ConnectedToMaster += () => events.Add("master");
        client.JoinedRoom += () => events.Add("joined");
        client.LeftRoom += () => events.Add("left");

        // The setter raises ConnectedToMaster before it returns, so the handlers above must
        // already be attached.
        client.OfflineMode = true;
        Assert.Equal(["master"], events);
        Assert.True(client.IsConnected);
        Assert.True(client.IsConnectedAndReady);

        // A null name is accepted, and a room created closed and invisible still admits its
        // creator.
        Assert.True(client.CreateRoom(null, new RoomOptions
        {
            IsVisible = false, IsOpen = false, MaxPlayers = 16,
            CustomRoomProperties = new PropertyTable { ["level"] = "01_Training", ["serverIdx"] = 0, ["prop"] = 7, ["diff"] = -1 },
            CustomRoomPropertiesForLobby = ["level", "serverIdx", "prop", "diff"],
        }));
        Assert.Equal(["master", "joined"], events);
        Assert.True(client.InRoom);
        Assert.Equal(1, client.LocalPlayer.ActorNumber);
        Assert.True(client.IsMasterClient);
        Assert.Equal(0, client.CurrentRoom!.CustomProperties["serverIdx"]);
        Assert.Equal(16, client.CurrentRoom.MaxPlayers);
        Assert.Single(client.PlayerList);

        // Leaving the room keeps the offline connection, and ConnectedToMaster is not raised a
        // second time.
        Assert.True(client.LeaveRoom());
        Assert.Equal(["master", "joined", "left"], events);
        Assert.False(client.InRoom);
        Assert.True(client.IsConnected);
    }

    [Fact]
    public void Offline_properties_and_compare_and_set_apply_locally()
    {
        var client = new RoomClient { OfflineMode = true };
        client.CreateRoom("solo");
        var changed = new List<string[]>();
        int refused = 0;
        client.RoomPropertiesChanged += t => changed.Add(t.Keys.ToArray());
        client.RoomPropertiesSetFailed += _ => refused++;

        // The second table holds the values expected beforehand, and null means the key must be
        // unset. The first call therefore sets RED, the next is refused because RED now has a
        // value, and the third sets without a condition.
        client.SetRoomProperties(new PropertyTable { ["RED"] = new[] { 1 } }, new PropertyTable { ["RED"] = null });
        client.SetRoomProperties(new PropertyTable { ["RED"] = new[] { 9 } }, new PropertyTable { ["RED"] = null });
        client.SetRoomProperties(new PropertyTable { ["BeginRoundTs"] = 5 });

        Assert.Equal(new[] { 1 }, client.CurrentRoom!.CustomProperties["RED"]);
        Assert.Equal(1, refused);
        // The refused write raises the failure event and no change event, which leaves two
        // entries.
        Assert.Equal([["RED"], ["BeginRoundTs"]], changed);

        int playerChanges = 0;
        client.PlayerPropertiesChanged += (p, _) => playerChanges += p.IsLocal ? 1 : 0;
        client.LocalPlayer.SetCustomProperties(new PropertyTable { ["POINTS_SCORE"] = 50 });
        Assert.Equal(50, client.LocalPlayer.CustomProperties["POINTS_SCORE"]);
        Assert.Equal(1, playerChanges);
    }

    /// <summary>
    /// The local player is alone in the room, so targets that include the sender run the call once
    /// and the two Others targets run nothing.
    /// </summary>
    [Theory]
    [InlineData(RpcTarget.All, true)]
    [InlineData(RpcTarget.AllBuffered, true)]
    [InlineData(RpcTarget.MasterClient, true)]
    [InlineData(RpcTarget.Player, true)]
    [InlineData(RpcTarget.Others, false)]
    [InlineData(RpcTarget.OthersBuffered, false)]
    public void Offline_calls_run_at_once_when_they_address_the_local_player(RpcTarget target, bool runs)
    {
        var client = new RoomClient { OfflineMode = true };
        client.JoinRandomRoom();
        var calls = new List<RpcCall>();
        client.RpcReceived += calls.Add;

        // The send succeeds even when nobody is addressed, so the return value doesn't tell
        // whether the call ran.
        Assert.True(client.SendRpc(1001, "Death_MP", target, [""], client.LocalPlayer));

        Assert.Equal(runs ? 1 : 0, calls.Count);
        if (runs)
        {
            Assert.Same(client.LocalPlayer, calls[0].Info.Sender);
            Assert.Equal(1001, calls[0].Info.ViewId);
        }
    }

    [Fact]
    public void Offline_instantiation_allocates_view_ids_and_checks_its_data()
    {
        var client = new RoomClient { OfflineMode = true };
        // Outside a room there is no id to give, and 0 reports that.
        Assert.Equal(0, client.AllocateViewId());
        client.CreateRoom("solo");
        Assert.Equal(1001, client.AllocateViewId());
        Assert.Equal(1002, client.AllocateViewId());
        // Room objects count separately from the player's own ids, so this gives 1 and not 1003.
        Assert.Equal(1, client.AllocateViewId(roomObject: true));
        Assert.True(client.SendInstantiate("Falcon_plr", Vector3.Zero, Quaternion.Identity, 0, [1001], [new byte[] { 1 }], false));
        // Instantiation data must be of a type that can be sent: a byte array passes, while a bare
        // object makes the call return false.
        Assert.False(client.SendInstantiate("Falcon_plr", Vector3.Zero, Quaternion.Identity, 0, [1002], [new object()], false));
    }

    [Fact]
    public void Leaving_offline_mode_leaves_the_room_and_reports_disconnected()
    {
        var client = new RoomClient { OfflineMode = true };
        client.CreateRoom("solo");
        // Attached after the room exists, so the list records just the teardown.
        var events = new List<string>();
        client.LeftRoom += () => events.Add("left");
        client.Disconnected += c => events.Add("disconnected " + c);

        client.Disconnect();

        // The room is left before the disconnect is reported, so a LeftRoom handler runs first.
        Assert.Equal(["left", "disconnected DisconnectByClientLogic"], events);
        Assert.False(client.OfflineMode);
        Assert.False(client.IsConnected);
        // Disconnecting also ends offline mode, so there is no longer anything to create a room
        // on.
        Assert.False(client.CreateRoom("again"));
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_run()
    {
        var client = new RoomClient();
        bool second = false;
        // Attached first on purpose: a plain multicast invocation would stop at this exception and
        // not reach the second handler.
        client.ConnectedToMaster += () => throw new InvalidOperationException("boom");
        client.ConnectedToMaster += () => second = true;
        client.OfflineMode = true;
        Assert.True(second);
    }
}

public class ServerTimeTests
{
    /// <summary>
    /// The subtraction wraps in 32 bits and is read as unsigned. For the second row, -2147483549 -
    /// 2147483647 = -4294967196, and adding 2^32 gives 100.
    /// </summary>
    [Theory]
    [InlineData(1000, 0, 1000u)]
    [InlineData(int.MinValue + 99, int.MaxValue, 100u)]     // across the wrap
    [InlineData(-2147483000, 2147483000, 1296u)]
    [InlineData(0, 1, uint.MaxValue)]                         // a clock still behind the start reads near 2^32
    public void Elapsed_time_is_the_unsigned_32_bit_difference(int now, int start, uint expected)
    {
        Assert.Equal(expected, ServerTime.Elapsed(now, start));
    }

    [Fact]
    public void Network_time_reads_the_timestamp_unsigned()
    {
        Assert.Equal(1.5, ServerTime.ToSeconds(1500));
        // -1 has the bits of 4294967295, so it reads as about 4294967.3 seconds and not as a
        // negative time.
        Assert.Equal(uint.MaxValue / 1000.0, ServerTime.ToSeconds(-1));
    }

    /// <summary>
    /// Without a nickname the actor number is shown with at least two digits. The space before the
    /// master mark stays even when the mark is absent.
    /// </summary>
    [Theory]
    [InlineData("ann", 3, false, "'ann' ")]
    [InlineData("ann", 1, true, "'ann' (master)")]
    [InlineData("", 7, false, "#07 ")]
    [InlineData("", 1, true, "#01 (master)")]
    public void A_player_shows_as_quoted_nick_or_number_and_marks_the_master(string nick, int actor, bool master, string text)
    {
        var client = new RoomClient { OfflineMode = true, NickName = nick };
        client.CreateRoom("solo");
        client.LocalPlayer.ActorNumber = actor;
        // The creator starts as both actor 1 and master, so after renumbering the master id is set
        // again; actor + 1 names somebody else.
        client.CurrentRoom!.MasterClientId = master ? actor : actor + 1;
        Assert.Equal(text, client.LocalPlayer.ToString());
    }
}
