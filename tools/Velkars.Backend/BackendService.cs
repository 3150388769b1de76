using System.Security.Cryptography;
using Velkars.Shared.App.Config;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.Records.Commands;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Tools;

namespace Velkars.Backend;

/// <summary>
/// The backend's methods over signed MessagePack envelopes. It keeps one profile and one session per player in
/// its <see cref="PlayerStore"/> (a file in its data folder, so a restart loses nobody) and checks each call in order: signature, session, command count, serial order, logic version; a
/// command batch is then replayed with <see cref="SharedLogicCore"/> on the stand-in's own copy of the profile and
/// the state control hashes are compared. Calls are handled one at a time; what a call changes (profiles, sessions,
/// accounts, league standings) is stored in one transaction before it is answered.
/// </summary>
public sealed class BackendService : IDisposable
{
    public const string InitMethod = "InitRequest";
    public const string BatchMethod = "ProcessCommandsBatchRequest";
    public const string SyncTimeMethod = "SyncTime";
    public const string DefsMethod = "DefsRequest";
    public const string ReplaceStateMethod = "ReplaceState";
    public const string FeedbackMethod = "Feedback";
    public const string SetFacebookIdMethod = "SetFacebookId";
    public const string GetProfileByFacebookIdMethod = "GetProfileByFacebookId";
    public const string AdvertStartMethod = AdvertMethods.Start;
    public const string AdvertFinishMethod = AdvertMethods.Finish;

    /// <summary>Open advert views kept per player (the oldest is forgotten first) and finished ones not paid yet, at most.</summary>
    public const int MaxOpenAdvertViews = 4;
    public const int MaxAdvertCredits = 10;
    /// <summary>Accepted commands whose digests a player's record keeps, to tell a device which of its logged ones it took.</summary>
    public const int MaxRecentCommands = 1024;

    /// <summary>League methods, answered by <see cref="Leagues"/>.</summary>
    public static readonly IReadOnlyList<string> LeagueMethods =
        ["LeagueRegisterRequest", "LeagueDivisionRanksRequest", "LeagueTopRequest", "LeagueGlobalTopRequest"];

    /// <summary>The device credential's length bounds: a client makes 32 random bytes.</summary>
    public const int MinCredentialBytes = 16;
    public const int MaxCredentialBytes = 64;

    /// <summary>Players whose records the service keeps in memory between calls; the rest are read from the store.</summary>
    public int MaxCachedPlayers { get; set; } = 2000;

    /// <summary>
    /// Real seconds an advert view must last between its start and its finish (the local advert plays 5 s; a second
    /// is left for the calls' way). Tests shorten it.
    /// </summary>
    public double MinimumAdvertSeconds { get; set; } = 4;

    // The process-wide engine switch is set for each replay; client code in the same process may read it too.
    internal static readonly object EngineSwitchGate = new();
    private static readonly BinaryMessagePackSerializer Envelope = new();

    private readonly object _gate = new();
    private readonly Dictionary<Guid, PlayerRecord> _players = new();
    private readonly Queue<Guid> _cacheOrder = new();
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private Rations<string> _newPlayers = new(500, 6, 10000);
    private readonly HashSet<Guid> _dirty = new();
    private readonly List<(Guid Player, string Transaction, byte[] Command, long Ticks)> _paid = new();
    private readonly PlayerStore _store;
    private readonly List<SendFeedback> _feedback = new();
    private readonly Config _config;
    private readonly MessageCoder _coder;
    private readonly ISerializer _serializer;
    private readonly bool _isDebug;
    private readonly Action<string> _log;
    private string _from = "local";

    private sealed class PlayerRecord
    {
        public byte[] Profile = [];
        public long SessionId;
        /// <summary>
        /// SHA-256 hashes (32 bytes each, end to end) of the device credentials that open the player: the one it was
        /// registered with and those of devices that proved its games-service account. Never a credential itself.
        /// </summary>
        public byte[]? CredentialHash;
        /// <summary>The stamp (ticks) of the last accepted command, or of the registration; 0 for a player kept from before.</summary>
        public long LastStamp;
        public CommandRules.PlayerPace Pace = new();
        /// <summary>Advert views served and not finished yet: token → the service's clock (seconds) when served. In memory only.</summary>
        public readonly List<(string Token, double ServedAt)> OpenAdverts = new();
        public readonly Ration AdvertsServed = new(CommandRules.AdvertBurst, CommandRules.AdvertSeconds, 0);
        /// <summary>Digests (<see cref="CommandDigest"/>) of the last accepted commands, oldest first, at most <see cref="MaxRecentCommands"/>.</summary>
        public byte[] RecentCommands = [];

        public void Remember(IEnumerable<byte[]> digests)
        {
            byte[] all = [.. RecentCommands, .. digests.SelectMany(d => d)];
            int keep = MaxRecentCommands * CommandDigest.Length;
            RecentCommands = all.Length > keep ? all[^keep..] : all;
        }

        public bool Holds(byte[] digest)
        {
            for (int at = 0; at + CommandDigest.Length <= RecentCommands.Length; at += CommandDigest.Length)
                if (RecentCommands.AsSpan(at, CommandDigest.Length).SequenceEqual(digest))
                    return true;
            return false;
        }

        public bool Opens(byte[] hash)
        {
            bool found = false;
            for (int at = 0; CredentialHash != null && at + HashBytes <= CredentialHash.Length; at += HashBytes)
                found |= CryptographicOperations.FixedTimeEquals(CredentialHash.AsSpan(at, HashBytes), hash);
            return found;
        }

        /// <summary>Lets the devices of <paramref name="hashes"/> open this player too (the most recent <see cref="MaxDevices"/> are kept).</summary>
        public void Grant(byte[]? hashes)
        {
            if (hashes == null)
                return;
            var kept = new List<byte[]>();
            for (int at = 0; CredentialHash != null && at + HashBytes <= CredentialHash.Length; at += HashBytes)
                kept.Add(CredentialHash[at..(at + HashBytes)]);
            for (int at = 0; at + HashBytes <= hashes.Length; at += HashBytes)
            {
                byte[] one = hashes[at..(at + HashBytes)];
                if (!kept.Any(k => k.AsSpan().SequenceEqual(one)))
                    kept.Add(one);
            }
            CredentialHash = kept.Skip(Math.Max(0, kept.Count - MaxDevices)).SelectMany(k => k).ToArray();
        }

        private const int HashBytes = 32;
        private const int MaxDevices = 8;
    }

    /// <param name="config">The configuration: its <see cref="Config.AuthKey"/> signs calls, its shared versions are checked.</param>
    /// <param name="isDebug">The engine's debug switch while replaying; must match the client build's.</param>
    /// <param name="log">Where the stand-in's lines go (never the key, never bodies).</param>
    /// <param name="dataFolder">Where the players are kept (<see cref="PlayerStore.FileName"/>); null keeps them in memory for this process only.</param>
    /// <param name="copterEdition">Serve the helicopter edition's design data (its helicopters, their upgrades and prices) instead of the jets'.</param>
    public BackendService(Config config, bool isDebug, BackendKnobs? knobs = null, Action<string>? log = null, string? dataFolder = null,
        bool copterEdition = false)
    {
        CopterEdition = copterEdition;
        _config = config ?? throw new ArgumentNullException(nameof(config));
        _coder = new MessageCoder(config.AuthKeyBytes());
        _serializer = config.UseJsonSerialization ? new TextJsonSerializer() : new BinaryMessagePackSerializer();
        _isDebug = isDebug;
        Knobs = knobs ?? new BackendKnobs();
        _log = log ?? (_ => { });
        Refusals = new LogSummary(_log, "Backend: refused ", TimeSpan.FromSeconds(10));
        Leagues = LeagueService.FromDefinitions(BuiltInDefinitions.Load(CopterEdition), () => Knobs.ServerTime());
        _store = PlayerStore.Open(dataFolder);
        try
        {
            Leagues.Restore(_store.LeagueEntries());
        }
        catch
        {
            _store.Dispose();
            throw;
        }
        if (_store.Path != null)
            _log("Backend: " + _store.PlayerCount + " players kept in " + _store.Path);
    }

    public void Dispose()
    {
        Refusals.Flush();
        lock (_gate)
            _store.Dispose();
    }

    public BackendKnobs Knobs { get; }

    /// <summary>The stand-in serves the helicopter edition's design data.</summary>
    public bool CopterEdition { get; }

    /// <summary>Refused calls, logged as a summary (the first of each kind at once, then counts per interval).</summary>
    internal LogSummary Refusals { get; }

    /// <summary>Calls refused since start (every code but OK).</summary>
    public int RefusedCalls => Refusals.Total;

    /// <summary>Player records held in memory now (at most <see cref="MaxCachedPlayers"/> between calls).</summary>
    public int CachedPlayers
    {
        get { lock (_gate) return _players.Count; }
    }

    /// <summary>
    /// How many new players one address may make: <paramref name="burst"/> at once, then one per
    /// <paramref name="intervalSeconds"/> (500 then one per 6 s by default).
    /// </summary>
    public void LimitNewPlayers(int burst, double intervalSeconds)
    {
        lock (_gate)
            _newPlayers = new Rations<string>(burst, intervalSeconds, 10000);
    }

    /// <summary>The league service: its seasons follow <see cref="BackendKnobs.ServerTime"/>; battle points reach it through the replayed score commands.</summary>
    public LeagueService Leagues { get; }

    /// <summary>The logic checksum a client must send in <see cref="Request.SharedLogicVersion"/>.</summary>
    public int ExpectedLogicVersion => unchecked((int)(_config.SharedConfig?.SharedLogicCrc ?? 0));

    /// <summary>The players known, by id.</summary>
    public IReadOnlyCollection<Guid> Players
    {
        get { lock (_gate) return _store.PlayerIds(); }
    }

    /// <summary>The feedback messages received, oldest first.</summary>
    public IReadOnlyList<SendFeedback> Feedback
    {
        get { lock (_gate) return _feedback.ToList(); }
    }

    /// <summary>The player a games-service account is bound to, if any.</summary>
    public Guid? AccountOwner(string accountId)
    {
        lock (_gate)
            return _store.AccountOwner(accountId);
    }

    /// <summary>The stand-in's copy of a player's encoded profile, or null.</summary>
    public byte[]? ProfileOf(Guid player)
    {
        lock (_gate)
            return Find(player) is { } record ? (byte[])record.Profile.Clone() : null;
    }

    /// <summary>
    /// Sets a known player's copy by the operator's own hand (repairs, tests): no call reaches it. False when the
    /// player is unknown; the copy is stored under the player's id.
    /// </summary>
    public bool PutProfile(Guid player, byte[] profile)
    {
        lock (_gate)
        {
            if (Find(player) is not { } record)
                return false;
            UserProfile copy = _serializer.Deserialize<UserProfile>(profile);
            copy.UserId = GuidBytes.ToBytes(player);
            record.Profile = Serialize(copy);
            Changed(player);
            StoreChanges();
            return true;
        }
    }

    /// <summary>A player's record: from the cache, else from the store, else null.</summary>
    private PlayerRecord? Find(Guid id)
    {
        if (_players.TryGetValue(id, out var record))
            return record;
        if (_store.FindPlayer(id) is not { } stored)
            return null;
        record = new PlayerRecord { Profile = stored.Profile, SessionId = stored.SessionId, CredentialHash = stored.CredentialHash, LastStamp = stored.LastCommandTicks };
        record.Pace.KillCreditTicks = stored.KillCreditTicks;
        record.Pace.AdvertCredits = stored.AdvertCredits;
        record.RecentCommands = stored.RecentCommands ?? [];
        Cache(id, record);
        return record;
    }

    private void Cache(Guid id, PlayerRecord record)
    {
        _players[id] = record;
        _cacheOrder.Enqueue(id);
    }

    /// <summary>Forgets the longest-held records beyond <see cref="MaxCachedPlayers"/> (they are all stored by now).</summary>
    private void TrimCache()
    {
        while (_players.Count > MaxCachedPlayers && _cacheOrder.TryDequeue(out Guid oldest))
            _players.Remove(oldest);
        if (_cacheOrder.Count > 2 * Math.Max(MaxCachedPlayers, 16))
        {
            var live = _cacheOrder.Where(_players.ContainsKey).Distinct().ToList();
            _cacheOrder.Clear();
            foreach (Guid id in live)
                _cacheOrder.Enqueue(id);
        }
    }

    /// <summary>Marks a player's record as changed by the call being answered: it is stored before the answer goes.</summary>
    private void Changed(Guid id) => _dirty.Add(id);

    /// <summary>Stores what the call changed, in one transaction; on failure the cache forgets it and the error goes on.</summary>
    private void StoreChanges()
    {
        try
        {
            _store.InTransaction(() =>
            {
                foreach (Guid id in _dirty)
                {
                    if (_players.TryGetValue(id, out var record))
                        _store.SavePlayer(id, record.Profile, record.SessionId, record.CredentialHash, record.LastStamp, record.Pace.KillCreditTicks,
                            record.Pace.AdvertCredits, record.RecentCommands);
                }
                foreach (PlayerStore.StoredLeagueEntry entry in Leagues.TakeChanged())
                    _store.SaveLeagueEntry(entry);
                foreach (var (player, transaction, command, ticks) in _paid)
                    _store.SavePurchase(player, transaction, command, ticks);
                return 0;
            });
        }
        catch
        {
            foreach (Guid id in _dirty)
                _players.Remove(id);
            throw;
        }
        finally
        {
            _dirty.Clear();
            _paid.Clear();
        }
    }

    /// <summary>
    /// Answers one call: <paramref name="body"/> is the posted body, the result the answer body;
    /// <paramref name="from"/> the caller's address (new players are rationed per address).
    /// </summary>
    public byte[] Handle(string method, byte[] body, string from = "local")
    {
        lock (_gate)
        {
            Response response;
            byte[]? data = null;
            try
            {
                _from = from;
                response = Dispatch(method, body, out data);
                StoreChanges();
                TrimCache();
            }
            catch (Exception e)
            {
                data = null;
                _log("Backend: " + method + " failed: " + e.GetType().Name + ": " + e.Message);
                response = Fail(ResponseCode.SERVER_EXCEPTION, e.GetType().Name + ": " + e.Message);
            }
            DateTime now = Knobs.ServerTime();
            response.Timestamp = now.ToUniversalTime().Ticks;
            response.DefsData = Knobs.Definitions;
            if (response.ResponseCode == ResponseCode.OK && Knobs.MaintenanceAt is { } maintenance)
                response.MaintenanceTimestamp = maintenance.ToUniversalTime().Ticks;
            if (response.ResponseCode != ResponseCode.OK)
                Refusals.Note(method + " with " + response.ResponseCode, response.ServerStackTrace ?? "");
            return Envelope.Serialize(new DataCollection { Response = Envelope.Serialize(response), Data = data });
        }
    }

    private Response Dispatch(string method, byte[] body, out byte[]? data)
    {
        data = null;
        if (!_coder.CheckSignature(body))
            return Fail(ResponseCode.BAD_SIGNATURE, "The signature does not match the body");
        byte[] payload = MessageCoder.GetData(body);
        if (payload.Length == 0)
            return Fail(ResponseCode.EMPTY_REQUEST, "The body holds no envelope");
        DataCollection envelope;
        Request header;
        try
        {
            envelope = Envelope.Deserialize<DataCollection>(payload) ?? throw new FormatException("The envelope is nil");
            header = Envelope.Deserialize<Request>(envelope.Request ?? throw new FormatException("The envelope has no request header"))
                     ?? throw new FormatException("The request header is nil");
        }
        catch (Exception e) when (e is RecordSerializationException or FormatException)
        {
            return Fail(ResponseCode.INCOMPLETE_REQUEST, "The envelope cannot be read: " + e.Message);
        }
        if (Knobs.TakeForced(method) is { } forced)
            return new Response { ResponseCode = forced.Code, ServerStackTrace = "forced by the test", DebugInfo = forced.DebugInfo };
        if (Knobs.MaintenanceAt is { } maintenance && Knobs.ServerTime() >= maintenance)
            return Fail(ResponseCode.SERVER_MAINTENANCE, "The server is in maintenance");

        switch (method)
        {
            case InitMethod: return Init(header, out data);
            case BatchMethod: return ProcessBatch(header, envelope);
            case SyncTimeMethod: return Ok(header);
            case DefsMethod:
                data = Envelope.Serialize(Knobs.Definitions ?? BuiltInPages());
                return Ok(header);
            case ReplaceStateMethod: return ReplaceState(header, envelope);
            case FeedbackMethod: return Feedback_(header);
            case SetFacebookIdMethod: return SetFacebookId(header, out data);
            case GetProfileByFacebookIdMethod: return GetProfileByFacebookId(header, out data);
            case AdvertStartMethod: return AdvertStart(header, out data);
            case AdvertFinishMethod: return AdvertFinish(header);
            case HeldCommandsRequest.Method: return HeldCommands(header, out data);
        }
        if (LeagueMethods.Contains(method))
            return League(method, header, out data);
        return Fail(ResponseCode.COMMAND_NOT_FOUND, "Unknown method " + method);
    }

    /// <summary>
    /// The league methods answer for the caller only: a sub-request naming another player than the header's is
    /// refused. A call without a player (no registration yet) gets empty lists.
    /// </summary>
    private Response League(string method, Request header, out byte[]? data)
    {
        data = null;
        Guid? caller = GuidBytes.TryFromBytes(header.UserId, out Guid id) ? id : null;
        Guid? named = method switch
        {
            "LeagueRegisterRequest" => header.LeagueRegister?.PlayerId,
            "LeagueDivisionRanksRequest" => header.LeagueDivisionRanks?.PlayerId,
            "LeagueTopRequest" => header.LeagueTop?.PlayerId,
            _ => header.LeagueGlobalTop?.PlayerId,
        };
        if (named is not { } asked)
            return Fail(ResponseCode.INCOMPLETE_REQUEST, "The call carries no " + method);
        if (asked != Guid.Empty && asked != caller)
            return Fail(ResponseCode.WRONG_SESSION, "A league call may only name its caller");
        data = method switch
        {
            "LeagueRegisterRequest" => Envelope.Serialize(Leagues.Register(asked, header.LeagueRegister!.Name)),
            "LeagueDivisionRanksRequest" => Envelope.Serialize(Leagues.DivisionRanks(asked)),
            "LeagueTopRequest" => Envelope.Serialize(Leagues.LeagueTop(asked, header.LeagueTop!.Amount)),
            _ => Envelope.Serialize(Leagues.GlobalTop(asked, header.LeagueGlobalTop!.Amount)),
        };
        return Ok(header);
    }

    /// <summary>
    /// Opens a session. An existing player is opened only for the device credential it was registered with: a call
    /// naming a known player without it (a player id is shown to others, so anyone can name one) gets a new player
    /// of its own, and the named player's record, session and profile stay as they were. A player kept from before
    /// credentials existed takes the first credential presented.
    /// </summary>
    private Response Init(Request header, out byte[]? data)
    {
        data = null;
        if (!VersionMatches(header, out var refused))
            return refused;
        byte[]? credential = header.InitRequest?.Credential;
        if (credential is not { Length: >= MinCredentialBytes and <= MaxCredentialBytes })
            return Fail(ResponseCode.INCOMPLETE_REQUEST, "InitRequest carries no device credential of " + MinCredentialBytes + " to " + MaxCredentialBytes + " bytes");
        byte[] hash = SHA256.HashData(credential);
        if (!GuidBytes.TryFromBytes(header.UserId, out Guid id) || id == Guid.Empty)
            id = Guid.NewGuid();
        PlayerRecord? record = Find(id);
        if (record != null && record.CredentialHash == null)
        {
            record.CredentialHash = hash;
            _log("Backend: player " + id + " registered its device credential");
        }
        else if (record != null && !record.Opens(hash))
        {
            Guid named = id;
            id = Guid.NewGuid();
            record = null;
            Refusals.Note("an InitRequest naming a player without its credential", "player " + named + "; a new player is made");
        }
        if (record == null)
        {
            if (!_newPlayers.Take(_from, _clock.Elapsed.TotalSeconds))
                return Fail(ResponseCode.SERVER_EXCEPTION, "Too many new players from " + _from + "; try again later");
            record = new PlayerRecord
            {
                Profile = Serialize(new VelkarsDefaultStateFactory().MakeDefaultState(id)),
                CredentialHash = hash,
                LastStamp = Knobs.ServerTime().ToUniversalTime().Ticks,
            };
            // Kill rewards are earned from the registration on, by the server's clock.
            record.Pace.KillCreditTicks = record.LastStamp;
            Cache(id, record);
            _log("Backend: new player " + id);
        }
        record.SessionId = NewSessionId();
        Changed(id);
        data = record.Profile;
        return Ok(id, record);
    }

    private Response ProcessBatch(Request header, DataCollection envelope)
    {
        if (!SessionMatches(header, out var record, out var refused))
            return refused;
        ProcessCommandsBatchRequest? sub = header.ProcessCommandsBatchRequest;
        if (sub == null || envelope.Data == null)
            return Fail(ResponseCode.INCOMPLETE_REQUEST, "A batch call carries the batch request and the batch");
        CommandBatch batch;
        try
        {
            batch = _serializer.Deserialize<CommandBatch>(envelope.Data);
        }
        catch (RecordSerializationException e)
        {
            return Fail(ResponseCode.INCOMPLETE_REQUEST, "The batch cannot be read: " + e.Message);
        }
        List<Command> commands = batch.commandsList ?? [];
        if (sub.CommandCount != commands.Count)
            return Fail(ResponseCode.INVALID_COMMAND_COUNTER,
                "The request counts " + sub.CommandCount + " commands, the batch holds " + commands.Count);

        UserProfile profile = _serializer.Deserialize<UserProfile>(record.Profile);
        if (commands.Count > 0)
        {
            for (int i = 1; i < commands.Count; i++)
            {
                if (commands[i].SerialNumber != commands[0].SerialNumber + i)
                    return Fail(ResponseCode.WRONG_COMMAND_ORDER, "Command " + i + " has serial " + commands[i].SerialNumber +
                        ", expected " + (commands[0].SerialNumber + i));
            }
            if (commands[0].SerialNumber > profile.CommandSerialNumber + 1)
                return Fail(ResponseCode.LOST_COMMANDS, "The batch starts at serial " + commands[0].SerialNumber +
                    ", the server holds " + profile.CommandSerialNumber);
        }
        if (!VersionMatches(header, out refused))
            return refused;

        SharedLogicCore engine;
        int heldSerial = profile.CommandSerialNumber;
        long lastStamp = record.LastStamp;
        CommandRules.PlayerPace pace = record.Pace.Copy();
        var paid = new List<(string, byte[], long)>();
        try
        {
            engine = Replay(profile, commands, pace, ref lastStamp, paid);
        }
        catch (SharedLogicException e)
        {
            return Fail(e.ExceptionType == SharedLogicExceptionType.LOST_COMMANDS ? ResponseCode.LOST_COMMANDS
                : e.ExceptionType == SharedLogicExceptionType.WRONG_COMMANDS_ORDER ? ResponseCode.WRONG_COMMAND_ORDER
                : ResponseCode.UNKNOWN_SHARED_LOGIC_EXCEPTION, e.Message);
        }
        catch (ResponseException e)
        {
            return Fail(e.ResponseCode, e.DebugMessage ?? e.Message);
        }
        catch (Exception e)
        {
            Exception cause = e.InnerException ?? e;
            return Fail(ResponseCode.UNKNOWN_SHARED_LOGIC_EXCEPTION, cause.GetType().Name + ": " + cause.Message);
        }

        int serverHash = engine.GetStateControlHash();
        if (serverHash != sub.hashCode)
        {
            var info = new HashMismatchInfo
            {
                Commands = engine.CommandsInJson(commands),
                Client = DescribeClientState(envelope.State),
                Server = engine.StateInJson(),
            };
            return new Response
            {
                ResponseCode = ResponseCode.HASH_CHECK_FAILED,
                ServerStackTrace = "Client hash " + sub.hashCode + ", server hash " + serverHash,
                DebugInfo = info.ToJson(),
                SessionId = record.SessionId,
            };
        }
        record.Profile = engine.SerializedState;
        record.LastStamp = lastStamp;
        record.Pace = pace;
        Guid player = GuidBytes.FromBytes(header.UserId);
        foreach (var (transaction, command, ticks) in paid)
            _paid.Add((player, transaction, command, ticks));
        record.Remember(commands.Where(c => c.SerialNumber > heldSerial).Select(c => CommandDigest.Of(c.Timestamp, c.SerializedCommandData)));
        Changed(player);
        return Ok(GuidBytes.FromBytes(header.UserId), record);
    }

    /// <summary>
    /// Takes a whole profile from the player's own device (a device-only history coming online, the player's choice
    /// of the device's copy), but never one holding more than the server can account for: the bound is the server's
    /// copy (a fresh one for a player without commands yet) with the commands the call carries in its data (the
    /// device's command log, a <see cref="CommandBatch"/>) replayed on it under the usual rules at their own stamps;
    /// commands the server holds already, or that its rules or the logic refuse, add nothing. A state above the bound
    /// in any currency, keys, premium time, owned item or upgrade level, or one that forgets a paid store transaction
    /// or the first purchase's bonus, is refused with
    /// <see cref="ResponseCode.STATE_NOT_ACCOUNTED"/> and the server's copy stays as it was.
    /// </summary>
    private Response ReplaceState(Request header, DataCollection envelope)
    {
        if (!SessionMatches(header, out var record, out var refused))
            return refused;
        if (!VersionMatches(header, out refused))
            return refused;
        byte[]? state = header.ReplaceStateRequest?.State;
        if (state == null)
            return Fail(ResponseCode.INCOMPLETE_REQUEST, "ReplaceState carries no state");
        UserProfile profile;
        List<Command> history;
        try
        {
            profile = _serializer.Deserialize<UserProfile>(state);
            history = envelope.Data == null ? [] : _serializer.Deserialize<CommandBatch>(envelope.Data).commandsList ?? [];
        }
        catch (RecordSerializationException e)
        {
            return Fail(ResponseCode.INCOMPLETE_REQUEST, "The state or its commands cannot be read: " + e.Message);
        }
        Guid id = GuidBytes.FromBytes(header.UserId);
        profile.UserId = GuidBytes.ToBytes(id);
        UserProfile server = _serializer.Deserialize<UserProfile>(record.Profile);
        if (server.CommandSerialNumber == 0)
            server = new VelkarsDefaultStateFactory().MakeDefaultState(id);
        string? excess;
        var scores = new HeldScores(Leagues);
        CommandRules.PlayerPace pace = record.Pace.Copy();
        var paid = new List<(string, byte[], long)>();
        List<(string Transaction, byte[] Command, long Ticks)> recorded = _store.PurchasesOf(id);
        byte[]? merged = null;
        int kept = 0;
        try
        {
            excess = WithEngine(defs =>
            {
                SharedLogicCore bound = ReplayHistory(server, history, defs, scores, pace, paid, out int replayed);
                SharedLogicCore sent = new(profile, defs, _serializer);
                kept = PayLostPurchases(sent, recorded);
                merged = sent.SerializedState;
                return Excess(sent, bound, Knobs.ServerTime().ToUniversalTime()) is { } what
                    ? what + " (" + replayed + " of " + history.Count + " commands replayed)"
                    : null;
            });
        }
        catch (Exception e) when (e is SharedLogicException or RecordSerializationException or InvalidOperationException or FormatException)
        {
            return Fail(ResponseCode.INCOMPLETE_REQUEST, "The state cannot be loaded: " + e.Message);
        }
        if (excess != null)
            return Fail(ResponseCode.STATE_NOT_ACCOUNTED, "ReplaceState holds more than the server can account for: " + excess);
        record.Profile = merged ?? Serialize(profile);
        record.Pace.KillCreditTicks = pace.KillCreditTicks;
        foreach (var (transaction, command, ticks) in paid)
            _paid.Add((id, transaction, command, ticks));
        if (kept > 0)
            _log("Backend: ReplaceState of " + id + " kept " + kept + " store transactions the server's copy had paid");
        scores.Apply();
        Changed(id);
        return Ok(id, record);
    }

    /// <summary>League points of a replayed history: held back, and given to the league only once the state is taken.</summary>
    private sealed class HeldScores(ILeagueServerModuleApi leagues) : ILeagueServerModuleApi
    {
        public readonly List<(Guid Player, long Score)> Held = new();

        public void Score(Guid playerId, long score) => Held.Add((playerId, score));

        public SeasonEndInfo? PullSeasonEndInfo(Guid playerId, int season) => leagues.PullSeasonEndInfo(playerId, season);

        public void Apply()
        {
            foreach (var (player, score) in Held)
                leagues.Score(player, score);
            Held.Clear();
        }
    }

    /// <summary>
    /// The device's history replayed on <paramref name="start"/> as far as the rules allow: each command the server
    /// does not hold yet is checked by <see cref="CommandRules"/> at its own stamp (in order, never ahead of the
    /// server's clock; advert pace measured by the stamps) and played; a refused one is left out. League points
    /// are held in <paramref name="scores"/> until the state is taken.
    /// </summary>
    private SharedLogicCore ReplayHistory(UserProfile start, List<Command> history, Definitions defs, HeldScores scores,
        CommandRules.PlayerPace kept, List<(string, byte[], long)> paid, out int replayed)
    {
        replayed = 0;
        var engine = new SharedLogicCore(SavedCopy(start), defs, _serializer);
        engine.Container.RegisterInstance<ILeagueServerModuleApi>(scores);
        DateTime now = Knobs.ServerTime().ToUniversalTime();
        long maxPoints = CommandRules.MaxPointsPerCommand(defs);
        long lastStamp = history.Count > 0 ? Math.Min(history[0].Timestamp, now.Ticks) : 0;
        // The stamp-measured paces start afresh for the history; the server-clock kill credit is the player's own,
        // except for a player the server holds no command of yet: its device-only history was played before the server
        // saw it, and is paid for the time the credit allows (its stamps still paced).
        var pace = new CommandRules.PlayerPace
        {
            KillCreditTicks = start.CommandSerialNumber == 0 ? 0 : kept.KillCreditTicks,
            AdvertViewsRequired = false,
        };
        foreach (Command original in history.Where(c => c.SerialNumber > start.CommandSerialNumber))
        {
            byte[] before = engine.SerializedState;
            int heldBefore = scores.Held.Count;
            try
            {
                object record = DecodeRecord(original);
                long stamp = CommandRules.Check(original, record, now, ref lastStamp, pace, new TimeSpan(original.Timestamp).TotalSeconds, maxPoints);
                var command = new Command { SerialNumber = engine.CommandSerialNumber + 1, Timestamp = stamp, SerializedCommandData = original.SerializedCommandData };
                engine.Process<object>(command);
                engine.OnExecuteScheduled?.Invoke();
                NotePurchase(record, engine, command, stamp, paid);
                replayed++;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A command that fails leaves nothing of itself behind.
                engine = new SharedLogicCore(_serializer.Deserialize<UserProfile>(before), defs, _serializer);
                engine.Container.RegisterInstance<ILeagueServerModuleApi>(scores);
                scores.Held.RemoveRange(heldBefore, scores.Held.Count - heldBefore);
            }
        }
        kept.KillCreditTicks = pace.KillCreditTicks;
        return engine;
    }

    private UserProfile SavedCopy(UserProfile profile) => _serializer.Deserialize<UserProfile>(Serialize(profile));

    /// <summary>
    /// Pays again on <paramref name="sent"/> each store transaction of the player's record that it does not count as
    /// paid (a device copy older than the purchases, or one chosen over them): nothing paid for is dropped by a
    /// whole-profile replace. Returns how many were paid; one whose claim no longer plays is left out (and the
    /// state is then refused as forgetting it).
    /// </summary>
    private int PayLostPurchases(SharedLogicCore sent, List<(string Transaction, byte[] Command, long Ticks)> recorded)
    {
        var claimed = new HashSet<string>(sent.GetModule<PremiumShopModule>()?.State.ClaimedTransactions ?? [], StringComparer.Ordinal);
        long now = Knobs.ServerTime().ToUniversalTime().Ticks;
        int paid = 0;
        foreach (var (transaction, command, _) in recorded)
        {
            if (claimed.Contains(transaction))
                continue;
            try
            {
                sent.Process<object>(new Command { SerialNumber = sent.CommandSerialNumber + 1, Timestamp = now, SerializedCommandData = command });
                sent.OnExecuteScheduled?.Invoke();
                paid++;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _log("Backend: the claim of store transaction " + transaction + " does not play on the sent copy: " + e.Message);
            }
        }
        return paid;
    }

    /// <summary>What <paramref name="sent"/> holds beyond <paramref name="bound"/>, or null when nothing.</summary>
    private static string? Excess(SharedLogicCore sent, SharedLogicCore bound, DateTime now)
    {
        MoneyModule? sentMoney = sent.GetModule<MoneyModule>(), boundMoney = bound.GetModule<MoneyModule>();
        foreach (CurrencyType currency in Enum.GetValues<CurrencyType>())
        {
            int have = sentMoney?.GetAmount(currency) ?? 0, may = boundMoney?.GetAmount(currency) ?? 0;
            if (have > may)
                return currency + " " + have + " above " + may;
        }
        int keys = sent.GetModule<RouletteModule>()?.Keys ?? 0, mayKeys = bound.GetModule<RouletteModule>()?.Keys ?? 0;
        if (keys > mayKeys)
            return "keys " + keys + " above " + mayKeys;
        DateTime premium = sent.GetModule<SubscribePremiumModule>()?.PremiumFinishTime ?? DateTime.MinValue;
        DateTime mayPremium = bound.GetModule<SubscribePremiumModule>()?.PremiumFinishTime ?? DateTime.MinValue;
        if (premium > mayPremium)
            return "premium time to " + premium.ToString("u") + " beyond " + mayPremium.ToString("u");
        if (boundMoney is { FirstPurchaseBonusUsed: true } && sentMoney is { FirstPurchaseBonusUsed: false })
            return "the first purchase's bonus offered again";
        var paid = new HashSet<string>(sent.GetModule<PremiumShopModule>()?.State.ClaimedTransactions ?? [], StringComparer.Ordinal);
        if ((bound.GetModule<PremiumShopModule>()?.State.ClaimedTransactions ?? []).FirstOrDefault(t => !paid.Contains(t)) is { } unpaid)
            return "store transaction " + unpaid + " no longer counted as paid";
        var owned = new HashSet<string>(bound.GetModule<PropertyModule>()?.OwnedProperty ?? [], StringComparer.Ordinal);
        if ((sent.GetModule<PropertyModule>()?.OwnedProperty ?? []).FirstOrDefault(p => !owned.Contains(p)) is { } item)
            return "item " + item + " not owned on the server";
        UpgradesModule? sentUpgrades = sent.GetModule<UpgradesModule>(), boundUpgrades = bound.GetModule<UpgradesModule>();
        foreach (string? upgrading in new[] { sentUpgrades?.CurrentState.itemId, boundUpgrades?.CurrentState.itemId }.Distinct())
        {
            if (string.IsNullOrEmpty(upgrading))
                continue;
            int level = sentUpgrades?.GetUpgradeLevel(upgrading, now) ?? 0, mayLevel = boundUpgrades?.GetUpgradeLevel(upgrading, now) ?? 0;
            if (level > mayLevel)
                return "upgrade " + upgrading + " level " + level + " above " + mayLevel;
        }
        return null;
    }

    /// <summary>
    /// The advert service served an advert to the caller: the answer's data is a new one-use view token. Views are
    /// served at the pace adverts can play (<see cref="CommandRules.AdvertBurst"/> at once, then one per
    /// <see cref="CommandRules.AdvertSeconds"/>); a player keeps at most <see cref="MaxOpenAdvertViews"/> open.
    /// </summary>
    private Response AdvertStart(Request header, out byte[]? data)
    {
        data = null;
        if (!SessionMatches(header, out var record, out var refused))
            return refused;
        if (!ReadAdvertView(header, out _, out refused))
            return refused;
        if (!record.AdvertsServed.Take(_clock.Elapsed.TotalSeconds))
            return Fail(ResponseCode.UNKNOWN_SHARED_LOGIC_EXCEPTION, "AdvertStart more often than adverts can be watched");
        string token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        if (record.OpenAdverts.Count >= MaxOpenAdvertViews)
            record.OpenAdverts.RemoveAt(0);
        record.OpenAdverts.Add((token, _clock.Elapsed.TotalSeconds));
        data = Envelope.Serialize(new AdvertViewResponse { Token = token, MinimumSeconds = (float)MinimumAdvertSeconds });
        return Ok(GuidBytes.FromBytes(header.UserId), record);
    }

    /// <summary>
    /// The player watched a served advert to its end: its token is taken once, no sooner than
    /// <see cref="MinimumAdvertSeconds"/> after it was served, and lets one advert reward be paid.
    /// </summary>
    private Response AdvertFinish(Request header)
    {
        if (!SessionMatches(header, out var record, out var refused))
            return refused;
        if (!ReadAdvertView(header, out AdvertViewRequest view, out refused))
            return refused;
        int at = record.OpenAdverts.FindIndex(v => CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.ASCII.GetBytes(v.Token), System.Text.Encoding.ASCII.GetBytes(view.Token ?? "")));
        if (at < 0)
            return Fail(ResponseCode.UNKNOWN_SHARED_LOGIC_EXCEPTION, "AdvertFinish of a view the advert service did not serve, or finished already");
        double watched = _clock.Elapsed.TotalSeconds - record.OpenAdverts[at].ServedAt;
        if (watched < MinimumAdvertSeconds)
            return Fail(ResponseCode.UNKNOWN_SHARED_LOGIC_EXCEPTION, "AdvertFinish " + watched.ToString("0.0") + " s after the advert was served");
        record.OpenAdverts.RemoveAt(at);
        record.Pace.AdvertCredits = Math.Min(MaxAdvertCredits, record.Pace.AdvertCredits + 1);
        Guid id = GuidBytes.FromBytes(header.UserId);
        Changed(id);
        return Ok(id, record);
    }

    /// <summary>Which of the digests the call carries are of commands this player's record took already.</summary>
    private Response HeldCommands(Request header, out byte[]? data)
    {
        data = null;
        if (!SessionMatches(header, out var record, out var refused))
            return refused;
        HeldCommandsRequest? asked;
        try
        {
            asked = header.GameSpecificRequest == null ? null : Envelope.Deserialize<HeldCommandsRequest>(header.GameSpecificRequest);
        }
        catch (Exception e) when (e is RecordSerializationException or FormatException)
        {
            asked = null;
        }
        if (asked?.Digests is not { Count: <= HeldCommandsRequest.MaxDigests } digests)
            return Fail(ResponseCode.INCOMPLETE_REQUEST, "The call carries no list of at most " + HeldCommandsRequest.MaxDigests + " command digests");
        data = Envelope.Serialize(new HeldCommandsResponse { Held = digests.Select(d => d is { Length: CommandDigest.Length } && record.Holds(d)).ToList() });
        return Ok(GuidBytes.FromBytes(header.UserId), record);
    }

    private bool ReadAdvertView(Request header, out AdvertViewRequest view, out Response refused)
    {
        view = null!;
        refused = null!;
        try
        {
            if (header.GameSpecificRequest is { } bytes && Envelope.Deserialize<AdvertViewRequest>(bytes) is { } read)
            {
                view = read;
                return true;
            }
        }
        catch (Exception e) when (e is RecordSerializationException or FormatException)
        {
        }
        refused = Fail(ResponseCode.INCOMPLETE_REQUEST, "The call carries no advert view");
        return false;
    }

    private Response Feedback_(Request header)
    {
        if (!SessionMatches(header, out var record, out var refused))
            return refused;
        if (header.SendFeedback is not { } feedback)
            return Fail(ResponseCode.INCOMPLETE_REQUEST, "Feedback carries no message");
        _feedback.Add(feedback);
        Guid id = GuidBytes.FromBytes(header.UserId);
        _log("Backend: feedback from " + id + " (" + (feedback.description ?? "").Length + " characters)");
        return Ok(id, record);
    }

    /// <summary>
    /// Binds a games-service account to the caller: the call's account id is the games service's signed token
    /// (<see cref="GamesServiceToken"/>), and only a token that verifies binds the account it names. An
    /// account bound to another player stays with it unless the call is forced; the answer then names that player.
    /// </summary>
    private Response SetFacebookId(Request header, out byte[]? data)
    {
        data = null;
        if (!SessionMatches(header, out var record, out var refused))
            return refused;
        SetFacebookIdRequest? sub = header.SetFacebookIdRequest;
        if (sub == null || string.IsNullOrEmpty(sub.FacebookId))
            return Fail(ResponseCode.INCOMPLETE_REQUEST, "SetFacebookId carries no account");
        if (!GamesServiceToken.TryRead(sub.FacebookId, _config.GamesServiceKey, Knobs.ServerTime().ToUniversalTime(), out string account, out string reason))
            return Fail(ResponseCode.BAD_SIGNATURE, "The account token is refused: " + reason);
        Guid caller = GuidBytes.FromBytes(header.UserId);
        var answer = new SetFacebookIdResponse { Success = true };
        if (_store.AccountOwner(account) is { } owner && owner != caller && !sub.Forced)
            answer = new SetFacebookIdResponse { Success = false, NewPlayerId = GuidBytes.ToBytes(owner) };
        else
        {
            _store.BindAccount(account, caller);
            _log("Backend: games-service account bound to " + caller + (sub.Forced ? " (forced)" : ""));
        }
        data = Envelope.Serialize(answer);
        return Ok(caller, record);
    }

    /// <summary>The profile of the player an account is bound to, for a caller that proves the account.</summary>
    private Response GetProfileByFacebookId(Request header, out byte[]? data)
    {
        data = null;
        if (!SessionMatches(header, out var record, out var refused))
            return refused;
        GetProfileByFacebookIdRequest? sub = header.GetProfileByFacebookIdRequest;
        if (sub == null || string.IsNullOrEmpty(sub.FacebookId))
            return Fail(ResponseCode.INCOMPLETE_REQUEST, "GetProfileByFacebookId carries no account");
        if (!GamesServiceToken.TryRead(sub.FacebookId, _config.GamesServiceKey, Knobs.ServerTime().ToUniversalTime(), out string account, out string reason))
            return Fail(ResponseCode.BAD_SIGNATURE, "The account token is refused: " + reason);
        var answer = new GetProfileByFacebookIdResponse { FacebookId = account };
        if (_store.AccountOwner(account) is not { } owner)
            answer.ResultCode = GetProfileByFacebookIdCode.FACEBOOK_ID_NOT_FOUND;
        else if (Find(owner) is not { } bound || bound.Profile.Length == 0)
            answer.ResultCode = GetProfileByFacebookIdCode.USER_PROGRESS_NOT_FOUND;
        else
        {
            answer.Profile = bound.Profile;
            // The caller proved the account: its device may open the bound player from now on (to take its progress).
            bound.Grant(record.CredentialHash);
            Changed(owner);
        }
        data = Envelope.Serialize(answer);
        return Ok(GuidBytes.FromBytes(header.UserId), record);
    }

    /// <summary>
    /// Replays the commands on the player's copy, each checked first by <see cref="CommandRules"/> (commands held
    /// already are skipped by the engine and not checked again). <paramref name="lastStamp"/> follows the accepted stamps.
    /// </summary>
    private SharedLogicCore Replay(UserProfile profile, List<Command> commands, CommandRules.PlayerPace pace, ref long lastStamp,
        List<(string, byte[], long)> paid)
    {
        DateTime now = Knobs.ServerTime().ToUniversalTime();
        double serverSeconds = _clock.Elapsed.TotalSeconds;
        long last = lastStamp;
        SharedLogicCore result = WithEngine(defs =>
        {
            var engine = new SharedLogicCore(profile, defs, _serializer);
            engine.Container.RegisterInstance<ILeagueServerModuleApi>(Leagues);
            long maxPoints = CommandRules.MaxPointsPerCommand(defs);
            foreach (Command original in commands)
            {
                Command command = original;
                object? record = command.SerialNumber > engine.CommandSerialNumber ? DecodeRecord(command) : null;
                if (record != null)
                {
                    long stamp = CommandRules.Check(command, record, now, ref last, pace, serverSeconds, maxPoints);
                    if (stamp != command.Timestamp)
                        command = new Command { SerialNumber = command.SerialNumber, Timestamp = stamp, SerializedCommandData = command.SerializedCommandData };
                }
                engine.Process<object>(command);
                engine.OnExecuteScheduled?.Invoke();
                if (record != null)
                    NotePurchase(record, engine, command, command.Timestamp, paid);
            }
            return engine;
        });
        lastStamp = last;
        return result;
    }

    /// <summary>
    /// Notes a store claim the engine has just paid (its transaction is now counted as paid) into
    /// <paramref name="paid"/>: the player's transaction record, stored once the call's state is taken.
    /// </summary>
    private static void NotePurchase(object record, SharedLogicCore engine, Command command, long stamp, List<(string, byte[], long)> paid)
    {
        if (record is not PremiumShopModule_ClaimItem claim || PremiumShopModule.TransactionKey(claim.receipt) is not { } key || command.SerializedCommandData == null)
            return;
        if (engine.GetModule<PremiumShopModule>()?.State.ClaimedTransactions?.Contains(key) == true && !paid.Any(p => p.Item1 == key))
            paid.Add((key, command.SerializedCommandData, stamp));
    }

    /// <summary>Runs <paramref name="work"/> with the served design data, the build's engine switch and the stand-in's serializer.</summary>
    private T WithEngine<T>(Func<Definitions, T> work)
    {
        Definitions defs = BuiltInDefinitions.Load(CopterEdition);
        if (Knobs.Definitions is { PageName: { } names, Json: { } texts })
        {
            var pages = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int i = 0; i < Math.Min(names.Count, texts.Count); i++)
                pages[names[i]] = texts[i];
            BuiltInDefinitions.ApplyPages(defs, pages);
        }
        lock (EngineSwitchGate)
        {
            bool before = SharedLogicSettings.IsDebug;
            SharedLogicSettings.IsDebug = _isDebug;
            try
            {
                using (Serializer.Use(_serializer))
                    return work(defs);
            }
            finally
            {
                SharedLogicSettings.IsDebug = before;
            }
        }
    }

    /// <summary>The command's record, or a <see cref="ResponseException"/> when it cannot be read.</summary>
    private object DecodeRecord(Command command)
    {
        try
        {
            var container = _serializer.Deserialize<CommandContainer>(command.SerializedCommandData!)
                            ?? throw new FormatException("no command container");
            Type type = SharedLogicUtils<Definitions>.CommandCodeToType.TryGetValue(container.CommandId, out var known)
                ? known : throw new FormatException("unknown command id " + container.CommandId);
            return _serializer.Deserialize(type, container.CommandData!) ?? throw new FormatException("empty " + type.Name);
        }
        catch (Exception e) when (e is RecordSerializationException or FormatException or ArgumentNullException)
        {
            throw new ResponseException(ResponseCode.INCOMPLETE_REQUEST, "A command cannot be read: " + e.Message);
        }
    }

    private string DescribeClientState(byte[]? state)
    {
        if (state == null)
            return "";
        try
        {
            using (Serializer.Use(_serializer))
                return new SharedLogicCore(_serializer.Deserialize<UserProfile>(state), BuiltInDefinitions.Load(CopterEdition), _serializer).StateInJson();
        }
        catch (Exception e)
        {
            return "unreadable client state: " + e.Message;
        }
    }

    private bool SessionMatches(Request header, out PlayerRecord record, out Response refused)
    {
        refused = null!;
        if (!GuidBytes.TryFromBytes(header.UserId, out Guid id) || Find(id) is not { } found)
        {
            record = null!;
            refused = Fail(ResponseCode.WRONG_SESSION, "Unknown player");
            return false;
        }
        record = found;
        if (header.SessionId != record.SessionId || record.SessionId == 0)
        {
            refused = Fail(ResponseCode.WRONG_SESSION, "Session " + header.SessionId + " is not the player's session");
            return false;
        }
        return true;
    }

    private bool VersionMatches(Request header, out Response refused)
    {
        refused = null!;
        if (header.SharedLogicVersion == ExpectedLogicVersion)
            return true;
        refused = Fail(ResponseCode.WRONG_CLIENT_VERSION,
            "Logic version " + header.SharedLogicVersion + ", the server runs " + ExpectedLogicVersion);
        return false;
    }

    private byte[] Serialize(UserProfile profile)
    {
        using (Serializer.Use(_serializer))
            return _serializer.Serialize(profile);
    }

    private DefsData BuiltInPages()
    {
        var pages = BuiltInDefinitions.ReadPages(CopterEdition);
        return new DefsData { PageName = pages.Keys.ToList(), Json = pages.Values.ToList(), Version = BuiltInDefinitions.Version };
    }

    private static long NewSessionId() => RandomNumberGenerator.GetInt32(1, int.MaxValue) * 4_294_967_296L + RandomNumberGenerator.GetInt32(int.MaxValue);

    // Methods outside the session keep the caller's session: an OK answer always names the session to use.
    private static Response Ok(Request header) => new() { ResponseCode = ResponseCode.OK, SessionId = header.SessionId };

    private static Response Ok(Guid player, PlayerRecord record) => new()
    {
        ResponseCode = ResponseCode.OK,
        PlayerId = GuidBytes.ToBytes(player),
        SessionId = record.SessionId,
    };

    private static Response Fail(ResponseCode code, string trace) => new() { ResponseCode = code, ServerStackTrace = trace };
}
