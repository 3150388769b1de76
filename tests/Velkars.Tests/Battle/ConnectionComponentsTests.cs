/*
 * Tests the components that react to the state of the room client, using the client and loopback
 * server of the base world. Most tests spawn a component, step frames and then read what it did to
 * other objects: messages received, sets switched on, objects destroyed. The back-off tests swap
 * in a client that cannot connect and measure the time between attempts. RoomConnection holds the
 * client and the outage state that outlive a single component, so a replacement client has to be
 * installed there before the component is spawned.
 */
using Velkars.Battle.Session;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Services;
using Velkars.Shared.App.Config;

namespace Velkars.Tests.Battle;

/// <summary>The scene components that follow the room client: the connection keeper, the online switch, the scene-role pick, the state machine and the session status.</summary>
[Collection(Velkars.Tests.App.RealTimeBudget.Name)]
public class ConnectionComponentsTests : SessionWorld
{
    /// <summary>Counts the named messages it receives.</summary>
    private sealed class MessageCounter : Behaviour
    {
        /// <summary>
        /// Kept in order of arrival, so a test can check which message came first as well as how
        /// many came.
        /// </summary>
        public readonly List<string> Got = new();
        public void TryToConnect() => Got.Add(BattleSessionConnection.TryToConnectMessage);
        public void ConnectionCompleted() => Got.Add(BattleSessionConnection.ConnectionCompletedMessage);
        public void LoadNetworkProfile() => Got.Add(BattleSessionConnection.LoadNetworkProfileMessage);
    }

    /// <summary>
    /// The game mode and the scene name source are static, so both are put back for the next test.
    /// </summary>
    public override void Dispose()
    {
        GlobalSettings.Mode = GlobalMode.STANDART;
        Utilities.LoadoutSceneName = () => null;
        base.Dispose();
    }

    /// <summary>
    /// Builds a keeper with its two receivers. The menu is handed over by reference, but the player
    /// info object is found by its name and must therefore exist under exactly that name. The
    /// keeper stays inactive until its fields are set, because activation already acts on
    /// isOfflineMode.
    /// </summary>
    private static (BattleSessionConnection Keeper, MessageCounter Menu, MessageCounter PlayerInfo) Keeper(bool offline)
    {
        var menu = Spawn<MessageCounter>("Menu");
        var info = Spawn<MessageCounter>(BattleSessionConnection.PlayerInfoObjectName);
        var go = new GameObject("Connection");
        go.SetActive(false);
        var keeper = go.AddComponent<BattleSessionConnection>();
        keeper.isOfflineMode = offline;
        keeper.mainMenuController = menu.GameObject;
        go.SetActive(true);
        return (keeper, menu, info);
    }

    [Theory]
    [InlineData(true, false)]    // the scene plays offline
    [InlineData(false, true)]    // the whole game plays offline
    public void An_offline_scene_never_connects_and_announces_the_connection_once(bool sceneOffline, bool globalOffline)
    {
        if (globalOffline)
            GlobalSettings.Mode = GlobalMode.OFFLINE;
        var (_, menu, info) = Keeper(sceneOffline);
        // Holds before any frame has run: activation alone switches the client to offline play.
        Assert.True(Client.OfflineMode);
        // A hundred frames would reveal an announcement repeated each frame, or a connection
        // attempt.
        for (int i = 0; i < 100; i++)
            Host.Step();
        Assert.Equal([BattleSessionConnection.ConnectionCompletedMessage], menu.Got);
        Assert.Equal([BattleSessionConnection.LoadNetworkProfileMessage], info.Got);
    }

    [Fact]
    public void A_disconnected_scene_tries_again_each_second_and_announces_each_new_connection_once()
    {
        Connect();
        var (keeper, menu, _) = Keeper(false);
        Host.Step();
        // The client was connected before the keeper appeared, so the keeper starts by dropping
        // that connection.
        Assert.Equal(ClientState.Disconnected, Client.State);
        Assert.Empty(menu.Got);                               // the first attempt waits a second
        Until(() => menu.Got.Count > 0 && Client.IsConnected);
        Assert.Equal(BattleSessionConnection.TryToConnectMessage, menu.Got[0]);
        // Extra frames while connected, in which a second announcement would show.
        for (int i = 0; i < 20; i++)
            Host.Step();
        Assert.Equal(1, menu.Got.Count(m => m == BattleSessionConnection.ConnectionCompletedMessage));

        Client.Disconnect();                                   // a lost link: connected again, announced again
        Until(() => menu.Got.Count(m => m == BattleSessionConnection.ConnectionCompletedMessage) == 2);
        // Two attempts for two connections: each time the first try succeeded, and none was made
        // while connected.
        Assert.Equal(2, menu.Got.Count(m => m == BattleSessionConnection.TryToConnectMessage));
        Assert.True(keeper.parametrsSended);
    }

    [Fact]
    public void Without_a_server_the_pauses_between_attempts_double_to_the_limit_and_the_failures_are_logged_once()
    {
        Client.Dispose();
        Client = new RoomClient(new RoomClientSettings { Port = 0 });   // an address no attempt can reach, failing at once
        // The keeper works on the client held by RoomConnection, so the replacement must be
        // installed before the keeper is built.
        RoomConnection.Use(Client);
        var (keeper, menu, _) = Keeper(false);
        var attempts = new List<float>();
        float clock = 0;
        Until(() =>
        {
            // Attempts are stamped with summed unscaled frame time, which makes a pause exact only
            // to about a frame.
            clock += Time.UnscaledDeltaTime;
            if (menu.Got.Count > attempts.Count)
                attempts.Add(clock);
            return attempts.Count >= 7;
        });
        // Seven attempts give six pauses, each compared with the one before. A factor of 1.5
        // instead of 2 leaves room for that frame error, and a pause already at the limit need not
        // grow.
        var pauses = attempts.Zip(attempts.Skip(1), (a, b) => b - a).ToList();
        Assert.True(pauses.Zip(pauses.Skip(1)).All(p => p.Second >= p.First * 1.5f || p.Second >= BattleSessionConnection.MaxRetrySeconds - 0.1f),
            "pauses " + string.Join(", ", pauses));
        Assert.InRange(pauses[^1], BattleSessionConnection.MaxRetrySeconds - 0.1f, BattleSessionConnection.MaxRetrySeconds + 0.1f);
        Assert.Single(Warnings, w => w.StartsWith(BattleSessionConnection.FailedMessage));
        Assert.True(keeper.failing);

        // The next scene's keeper (the menu again after a battle) finds the service still away: nothing more is said.
        EngineObject.DestroyImmediate(keeper.GameObject);
        var (again, menuAgain, _) = Keeper(false);
        Until(() => menuAgain.Got.Count >= 2);
        Assert.True(again.failing);
        // Still the one warning from the first keeper: the outage is remembered in RoomConnection,
        // not in the destroyed component.
        Assert.Single(Warnings, w => w.StartsWith(BattleSessionConnection.FailedMessage));
        Assert.True(RoomConnection.Unreachable);
    }

    [Fact]
    public void In_the_menu_the_launcher_and_the_session_keeper_share_one_back_off_and_tell_the_outage_once()
    {
        Client.Dispose();
        Client = new RoomClient(new RoomClientSettings { Port = 0 });   // fails each attempt at once
        RoomConnection.Use(Client);
        var failures = new List<float>();
        float clock = 0;
        // Counted at the client, so a failed attempt is seen whichever of the two components
        // started it.
        Client.ConnectFailed += _ => failures.Add(clock);
        var launcher = Menu();
        Until(() =>
        {
            clock += Time.UnscaledDeltaTime;
            return failures.Count >= 8;
        });
        var pauses = failures.Zip(failures.Skip(1), (a, b) => b - a).ToList();
        // Each pause at least as long as the one before, the last ones at the cap: no fixed period of attempts
        // beside the back-off.
        Assert.True(pauses.Zip(pauses.Skip(1)).All(p => p.Second >= p.First - 0.1f), "pauses " + string.Join(", ", pauses));
        Assert.InRange(pauses[^1], RoomConnection.MaxRetrySeconds - 0.1f, RoomConnection.MaxRetrySeconds + 0.1f);
        // The first measured pause may be the first delay or already its double.
        Assert.InRange(pauses[0], RoomConnection.FirstRetrySeconds - 0.1f, 2 * RoomConnection.FirstRetrySeconds + 0.1f);
        // One warning and one error for the whole outage, although at least eight attempts failed.
        var told = Assert.Single(Warnings, w => w.Contains("failed", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("retrying in ", told);
        Assert.Single(Errors, e => e.Contains("cannot reach", StringComparison.Ordinal));
        Assert.NotNull(launcher);
    }

    [Fact]
    public void Missing_receivers_are_skipped()
    {
        var go = new GameObject("Connection");
        go.SetActive(false);
        // Offline play announces the connection without a server, so the messages go out while
        // neither receiver exists.
        go.AddComponent<BattleSessionConnection>().isOfflineMode = true;
        go.SetActive(true);
        Host.Step();
        Host.Step();
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The first set is shown when exactly one of connected and inversed is true.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    [InlineData(false, true, true)]
    public void The_online_switch_shows_the_first_set_while_connected(bool connected, bool inversed, bool firstShown)
    {
        Client.OfflineMode = connected;    // offline play counts as connected; the test client has no server
        var online = new GameObject("Online");
        var offline = new GameObject("Offline");
        var go = new GameObject("Switch");
        go.SetActive(false);
        var activator = go.AddComponent<UISetActivatorByOnline>();
        activator.dependingObjects = [online];
        activator.dependingObjectsOffline = [offline];
        activator.isInversed = inversed;
        go.SetActive(true);
        Host.Step();
        Assert.Equal(firstShown, online.ActiveSelf);
        Assert.Equal(!firstShown, offline.ActiveSelf);

        // Only the connection changes, not the component, so the swap shows that it is read again
        // while running.
        Client.OfflineMode = !connected;   // the connection changes: the sets swap on the next frame
        Host.Step();
        Assert.Equal(!firstShown, online.ActiveSelf);
        Assert.Equal(firstShown, offline.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_scene_role_follows_whether_a_room_is_joined(bool inRoom)
    {
        if (inRoom)
        {
            // Offline play lets a room be created and joined without a server.
            Client.OfflineMode = true;
            Assert.True(Client.CreateRoom("solo"));
            Assert.True(Client.InRoom);
        }
        var game = new GameObject("Game");
        // Both objects start inactive, so the kept one can only be active because the component
        // switched it on.
        game.SetActive(false);
        var menu = new GameObject("Menu");
        menu.SetActive(false);
        var go = new GameObject("Roles");
        go.SetActive(false);
        var roles = go.AddComponent<EnableScript>();
        roles.game = game;
        roles.mainMenu = menu;
        go.SetActive(true);
        Host.Step();
        var kept = inRoom ? game : menu;
        var dropped = inRoom ? menu : game;
        Assert.True(kept.IsAlive && kept.ActiveSelf);
        Assert.False(dropped.IsAlive);
        // The component removes its own object as well once the choice is made.
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void State_notes_are_found_only_in_the_state_they_were_left_for()
    {
        // The machine derives its state from this scene name, and the main menu's name gives
        // MAINMENU.
        Utilities.LoadoutSceneName = () => Utilities.MainMenuLevelName;
        var machine = Spawn<CorvathStateMachine>();
        Host.Step();
        Assert.Equal(CorvathState.MAINMENU, machine.CurrentState);

        machine.AddStateMessage(CorvathStateMessageType.KICKED_BY_ACTION_TIME_OUT, CorvathState.GAME);
        // The note exists but was left for GAME, so it stays hidden in the menu.
        Assert.Null(machine.HasMessageOnCurrentState(CorvathStateMessageType.KICKED_BY_ACTION_TIME_OUT));
        machine.AddStateMessage(CorvathStateMessageType.KICKED_BY_ACTION_TIME_OUT, CorvathState.NONE);   // NONE: the current state
        var note = machine.HasMessageOnCurrentState(CorvathStateMessageType.KICKED_BY_ACTION_TIME_OUT);
        // NONE was replaced by the current state when the note was stored, so the note carries
        // MAINMENU.
        Assert.Equal(new CorvathStateMessage(CorvathStateMessageType.KICKED_BY_ACTION_TIME_OUT, CorvathState.MAINMENU), note);
        // As a message type, NONE is no wildcard: it does not match the note that is there.
        Assert.Null(machine.HasMessageOnCurrentState(CorvathStateMessageType.NONE));

        machine.DestroyMessage(note);
        Assert.Null(machine.HasMessageOnCurrentState(CorvathStateMessageType.KICKED_BY_ACTION_TIME_OUT));
        Assert.Single(machine.Messages);                      // the game's note stays
        var error = Assert.Throws<ArgumentNullException>(() => machine.DestroyMessage(null));
        Assert.Contains(CorvathStateMachine.NullMessageError, error.Message);

        machine.CurrentState = CorvathState.GAME;
        // The note left for GAME at the start is found as soon as that state is entered.
        Assert.NotNull(machine.HasMessageOnCurrentState(CorvathStateMessageType.KICKED_BY_ACTION_TIME_OUT));
    }

    [Fact]
    public void One_state_machine_lives_across_scene_loads_and_a_second_one_destroys_itself()
    {
        string scene = Utilities.MainMenuLevelName;
        // The lambda reads the variable at each call, so assigning scene below also changes what
        // the machine sees.
        Utilities.LoadoutSceneName = () => scene;
        var first = Spawn<CorvathStateMachine>();
        var second = Spawn<CorvathStateMachine>();
        Host.Step();
        Assert.True(first.IsAlive);
        Assert.False(second.IsAlive);
        Assert.Equal(CorvathState.MAINMENU, first.CurrentState);

        scene = "02_Coast";
        Velkars.Engine.Scenes.SceneManager.LoadScene(scene);
        // Two frames give the load time to take effect and the surviving machine time to read the
        // scene name again.
        Host.Step();
        Host.Step();
        Assert.True(first.IsAlive);
        Assert.Equal(CorvathState.GAME, first.CurrentState);   // re-read after the load
    }

    /// <summary>
    /// Only the codes that end a link are reported. ExceptionOnConnect means no link was made, so
    /// the status becomes unknown and nothing is counted.
    /// </summary>
    [Theory]
    [InlineData(StatusCode.Connect, SessionServer.ConnectedStatus, 0)]
    [InlineData(StatusCode.Disconnect, SessionServer.DisconnectedStatus, 1)]
    [InlineData(StatusCode.TimeoutDisconnect, SessionServer.DisconnectedStatus, 1)]
    [InlineData(StatusCode.DisconnectByServerTimeout, SessionServer.DisconnectedStatus, 1)]
    [InlineData(StatusCode.DisconnectByServerLogic, SessionServer.DisconnectedStatus, 1)]
    [InlineData(StatusCode.ExceptionOnConnect, SessionServer.UnknownStatus, 0)]
    public void The_session_status_follows_the_peer_and_reports_each_lost_link(int code, string status, int reported)
    {
        var server = new SessionServer();
        Assert.Equal(SessionServer.DisconnectedStatus, server.Status);
        server.OnStatusChanged(code);
        Assert.Equal(status, server.Status);
        Assert.Equal(reported, Analytic.eventsQueue.Count(e => e.key == "Disconnect"));
    }

    [Fact]
    public void The_session_server_connects_a_peer_of_its_own_and_never_the_games_client()
    {
        var server = new SessionServer();
        // Sharing the game's client would let the session server redirect or close the player's
        // own connection, so Init refuses it.
        Assert.Throws<ArgumentException>(() => server.Init(Client, "127.0.0.1:" + Server.Port, ""));

        using var peer = new RoomClient(new RoomClientSettings { DisconnectTimeoutMs = 4000 });
        server.Init(peer, "127.0.0.1:" + Server.Port, Velkars.Common.GameInfo.Product.Identifier);
        // The port is taken from the part of the address after the colon and written into the
        // peer's settings.
        Assert.Equal(Server.Port, peer.Settings.Port);
        // Update has to run on each pass, because the status is awaited while the peer is being
        // driven.
        Pump(() => { server.Update(); return server.Status == SessionServer.ConnectedStatus; });
        server.Desconnect();
        Assert.Equal(SessionServer.DisconnectedStatus, server.Status);
        // A deliberate disconnect is reported like a lost link, and only once.
        Assert.Equal(1, Analytic.eventsQueue.Count(e => e.key == "Disconnect"));
    }
}
