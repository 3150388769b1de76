using System.Net.Sockets;
using System.Text;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.Records.Commands;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Backend.Tests;

public sealed class BackendProtocolTests : IDisposable
{
    private readonly BackendCaller _c = new();

    public void Dispose() => _c.Dispose();

    [Fact]
    public async Task A_new_player_gets_an_id_a_session_and_a_version_5_profile_and_the_batch_replays_to_the_same_state()
    {
        Response init = await _c.Init();
        Assert.Equal(ResponseCode.OK, init.ResponseCode);
        Assert.NotEqual(Guid.Empty, _c.PlayerId);
        Assert.NotEqual(0, _c.SessionId);
        Assert.Equal(5, BackendCaller.Binary.Deserialize<UserProfile>(_c.ProfileBytes()).Version);

        Command trade = _c.Run(new MoneyModule_TradeCurrency { id = "vip" });
        var (ok, _) = await _c.SendBatch([trade]);
        Assert.Equal(ResponseCode.OK, ok.ResponseCode);
        Assert.Equal(_c.SessionId, ok.SessionId);
        Assert.Equal(_c.PlayerId, GuidBytes.FromBytes(ok.PlayerId));
        var stored = BackendCaller.Binary.Deserialize<UserProfile>(_c.Server.Service.ProfileOf(_c.PlayerId)!);
        // One command was run, and Run numbers from the profile's serial plus one, so the server
        // copy now stands at 1.
        Assert.Equal(1, stored.CommandSerialNumber);

        // A batch sent again (its answer was lost on the way) replays as already held and is accepted.
        var (again, _) = await _c.SendBatch([trade]);
        Assert.Equal(ResponseCode.OK, again.ResponseCode);

        // Signing in again keeps the player and opens a new session; the old one is refused.
        long oldSession = _c.SessionId;
        // Uses Call and not Init, so the caller keeps its old session id and engine; the batch
        // below is then sent under the session that was just replaced.
        var (second, body) = await _c.Call(BackendService.InitMethod, _c.InitHeader());
        Assert.Equal(_c.PlayerId, GuidBytes.FromBytes(second.PlayerId));
        Assert.NotEqual(oldSession, second.SessionId);
        Assert.Equal(1, BackendCaller.Binary.Deserialize<UserProfile>(body.Data!).CommandSerialNumber);
        var (stale, _) = await _c.SendBatch([_c.Run(new MoneyModule_TradeCurrency { id = "vip" })]);
        Assert.Equal(ResponseCode.WRONG_SESSION, stale.ResponseCode);
    }

    /// <summary>
    /// The one thing wrong with an otherwise good batch; each value is paired below with the code
    /// it must produce.
    /// </summary>
    public enum Breakage { Signature, Session, Count, Gap, Order, Version, Hash }

    [Theory]
    [InlineData(Breakage.Signature, ResponseCode.BAD_SIGNATURE)]
    [InlineData(Breakage.Session, ResponseCode.WRONG_SESSION)]
    [InlineData(Breakage.Count, ResponseCode.INVALID_COMMAND_COUNTER)]
    [InlineData(Breakage.Gap, ResponseCode.LOST_COMMANDS)]
    [InlineData(Breakage.Order, ResponseCode.WRONG_COMMAND_ORDER)]
    [InlineData(Breakage.Version, ResponseCode.WRONG_CLIENT_VERSION)]
    [InlineData(Breakage.Hash, ResponseCode.HASH_CHECK_FAILED)]
    public async Task Each_check_of_a_batch_refuses_with_its_code_and_keeps_the_server_copy(Breakage breakage, ResponseCode expected)
    {
        await _c.Init();
        // Taken before anything is sent, so the comparison at the end shows that a refused batch
        // stored nothing.
        byte[] before = _c.Server.Service.ProfileOf(_c.PlayerId)!;
        var first = _c.Run(new MoneyModule_TradeCurrency { id = "vip" });
        var second = _c.Run(new MoneyModule_TradeCurrency { id = "vip" });
        // The two commands carry serials 1 and 2, and the server copy stands at 0. The cases below
        // disturb one property each and leave the rest as an honest client sends it.
        List<Command> commands = [first, second];
        int? hash = null, count = null;
        switch (breakage)
        {
            case Breakage.Session: _c.SessionId += 1; break;
            // Announces three commands while the batch holds two.
            case Breakage.Count: count = 3; break;
            // Leaves out serial 1, so the batch starts at 2 while the server expects 1.
            case Breakage.Gap: commands = [second]; break;
            // The extra run gets serial 3, so the batch holds 1 and 3: it starts where it should
            // but skips 2 inside.
            case Breakage.Order: commands = [first, _c.Run(new MoneyModule_TradeCurrency { id = "vip" })]; break;
            // Goes out in the request header and no longer matches the SharedLogicCrc the server
            // was configured with.
            case Breakage.Version: _c.LogicVersion = 1; break;
            // Replaces the hash of the local engine's state, which SendBatch would otherwise fill
            // in.
            case Breakage.Hash: hash = 12345; break;
        }
        Response answer;
        if (breakage == Breakage.Signature)
        {
            // SendBatch signs with the configured key and takes no other, so this batch is built
            // by hand and passed to Call with a different key.
            Request header = _c.Header();
            header.ProcessCommandsBatchRequest = new ProcessCommandsBatchRequest { CommandCount = 2 };
            (answer, _) = await _c.Call(BackendService.BatchMethod, header,
                BackendCaller.Binary.Serialize(new CommandBatch { commandsList = commands }), key: new byte[16]);
        }
        else
        {
            (answer, _) = await _c.SendBatch(commands, hash, count);
        }
        Assert.Equal(expected, answer.ResponseCode);
        Assert.Equal(before, _c.Server.Service.ProfileOf(_c.PlayerId));
        if (expected == ResponseCode.HASH_CHECK_FAILED)
        {
            // A hash refusal also carries details for finding the difference: the commands of the
            // batch, and the module states of both the server and the client.
            Assert.True(HashMismatchInfo.TryParse(answer.DebugInfo, out var info));
            Assert.Contains("MoneyModule_TradeCurrency", info!.Commands);
            Assert.Contains(nameof(MoneyModule), info.Server);
            Assert.Contains(nameof(MoneyModule), info.Client);
        }
    }

    [Theory]
    [InlineData(true, ResponseCode.OK)]
    [InlineData(false, ResponseCode.HASH_CHECK_FAILED)]
    public async Task The_debug_switch_of_the_stand_in_must_match_the_clients(bool backendDebug, ResponseCode expected)
    {
        using var c = new BackendCaller(isDebug: backendDebug);
        await c.Init();
        Command grant;
        // The switch is process-wide: held under the stand-ins' own gate, so another test's stand-in running a batch
        // meanwhile cannot flip it under this client's run.
        lock (BackendService.EngineSwitchGate)
        {
            // Remembers the earlier value and puts it back in the finally, so a failing run does
            // not leave debug on for the rest of the process. Only the local run needs the switch;
            // the send comes after the lock, as C# allows no await inside one.
            bool before = SharedLogicSettings.IsDebug;
            SharedLogicSettings.IsDebug = true;
            try { grant = c.Run(new MoneyModule_GiveMoney { exp = 500 }); }
            finally { SharedLogicSettings.IsDebug = before; }
        }
        var (answer, _) = await c.SendBatch([grant]);
        Assert.Equal(expected, answer.ResponseCode);
    }

    [Fact]
    public async Task Other_methods_answer_with_time_design_pages_forced_codes_and_maintenance()
    {
        var serverTime = new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        // The lambda captures the variable and not its value, so assigning serverTime later in the
        // test moves the server's clock.
        _c.Server.Knobs.ServerTime = () => serverTime;
        await _c.Init();

        var (sync, _) = await _c.Call(BackendService.SyncTimeMethod, _c.Header());
        Assert.Equal(ResponseCode.OK, sync.ResponseCode);
        Assert.Equal(serverTime.Ticks, sync.Timestamp);
        Assert.Equal(_c.SessionId, sync.SessionId);

        var (defs, defsBody) = await _c.Call(BackendService.DefsMethod, _c.Header());
        Assert.Equal(ResponseCode.OK, defs.ResponseCode);
        Assert.NotEmpty(BackendCaller.Binary.Deserialize<DefsData>(defsBody.Data!).PageName!);

        var newer = new DefsData { PageName = ["Settings"], Json = ["[]"], Version = 99 };
        _c.Server.Knobs.Definitions = newer;
        // Ten minutes ahead of the server's clock, so calls are still answered but carry the
        // announced time along with the newer design data.
        _c.Server.Knobs.MaintenanceAt = serverTime.AddMinutes(10);
        Request leagueHeader = _c.Header();
        // Any ordinary call brings the news: the league answer is checked for its own code, the
        // definitions version and the maintenance time together.
        leagueHeader.LeagueTop = new LeagueTopRequest { PlayerId = _c.PlayerId, Amount = 5 };
        var (league, _) = await _c.Call("LeagueTopRequest", leagueHeader);
        Assert.Equal(ResponseCode.OK, league.ResponseCode);
        Assert.Equal(99, league.DefsData!.Version);
        Assert.Equal(serverTime.AddMinutes(10).Ticks, league.MaintenanceTimestamp);

        // Forces the code for one method only; the answer still carries the newer definitions
        // beside the forced code and debug text.
        _c.Server.Knobs.ForceCode(ResponseCode.IVALID_RECEIPT, BackendService.SyncTimeMethod, debugInfo: "why");
        var (forced, _) = await _c.Call(BackendService.SyncTimeMethod, _c.Header());
        Assert.Equal(ResponseCode.IVALID_RECEIPT, forced.ResponseCode);
        Assert.Equal("why", forced.DebugInfo);
        Assert.Equal(99, forced.DefsData!.Version);

        // Passes the announced start: maintenance was set for 07:18:09 and the clock now reads
        // 07:19:09.
        serverTime = serverTime.AddMinutes(11);
        var (maintenance, _) = await _c.Call(BackendService.SyncTimeMethod, _c.Header());
        Assert.Equal(ResponseCode.SERVER_MAINTENANCE, maintenance.ResponseCode);

        // During maintenance even a method the server does not know gets the maintenance code.
        var (unknown, _) = await _c.Call("NoSuchMethod", _c.Header());
        Assert.Equal(ResponseCode.SERVER_MAINTENANCE, unknown.ResponseCode);
    }

    [Fact]
    public async Task Replace_state_takes_the_clients_profile_under_the_players_id()
    {
        await _c.Init();
        // Run on the local engine but not sent as a batch, so the serial 1 found on the server
        // below can only have come with the replaced state.
        Command traded = _c.Run(new MoneyModule_TradeCurrency { id = "vip" });
        Request header = _c.Header();
        header.ReplaceStateRequest = new ReplaceStateRequest { State = _c.Engine!.SerializedState };
        var (answer, _) = await _c.Call(BackendService.ReplaceStateMethod, header, BackendCaller.Binary.Serialize(new CommandBatch { commandsList = [traded] }));
        Assert.Equal(ResponseCode.OK, answer.ResponseCode);
        var stored = BackendCaller.Binary.Deserialize<UserProfile>(_c.Server.Service.ProfileOf(_c.PlayerId)!);
        Assert.Equal(1, stored.CommandSerialNumber);
        Assert.Equal(_c.PlayerId, GuidBytes.FromBytes(stored.UserId));
    }

    [Fact]
    public async Task Unreadable_calls_are_answered_with_a_code_and_garbage_on_the_wire_gets_400()
    {
        // The signature is valid, so the call gets past that check and fails where the envelope is
        // decoded.
        byte[] signedGarbage = new MessageCoder(_c.Config.AuthKeyBytes()).AddSignature(Encoding.ASCII.GetBytes("not msgpack"));
        var answer = BackendCaller.Binary.Deserialize<DataCollection>(_c.Server.Service.Handle("InitRequest", signedGarbage));
        Assert.Equal(ResponseCode.INCOMPLETE_REQUEST, BackendCaller.Binary.Deserialize<Response>(answer.Response!).ResponseCode);
        // A correctly signed body of zero bytes has a code of its own, apart from one that cannot
        // be decoded.
        var empty = BackendCaller.Binary.Deserialize<DataCollection>(_c.Server.Service.Handle("InitRequest", new MessageCoder(_c.Config.AuthKeyBytes()).AddSignature([])));
        Assert.Equal(ResponseCode.EMPTY_REQUEST, BackendCaller.Binary.Deserialize<Response>(empty.Response!).ResponseCode);

        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", _c.Server.Port);
        NetworkStream stream = tcp.GetStream();
        // An HTTP client would not send a negative length, so the request is written by hand. The
        // refusal comes at the HTTP level, as a status and not as a response code.
        await stream.WriteAsync(Encoding.ASCII.GetBytes("POST /InitRequest HTTP/1.1\r\nContent-Length: -5\r\n\r\n"));
        var reply = new byte[64];
        int n = await stream.ReadAsync(reply);
        Assert.StartsWith("HTTP/1.1 400", Encoding.ASCII.GetString(reply, 0, n));
    }

    /// <summary>
    /// Help ends with 0; an option with a value that is not a number and an unknown option both end
    /// with 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, 0)]
    [InlineData(new[] { "--port", "x" }, 2)]
    [InlineData(new[] { "--bogus" }, 2)]
    public void The_program_explains_itself_and_refuses_bad_options(string[] args, int exitCode)
    {
        Assert.Equal(exitCode, Program.Main(args));
    }

    [Fact]
    public void A_signing_key_that_is_not_32_hex_digits_is_refused_without_showing_it()
    {
        // The key has 13 characters, not all of them hex digits. The message is searched for a
        // piece of it, because exception texts tend to end up in logs.
        var e = Assert.Throws<ArgumentException>(() => BackendServer.Start(new Shared.App.Config.Config { AuthKey = "secret-words!" }));
        Assert.DoesNotContain("secret", e.Message);
    }
}
