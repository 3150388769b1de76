using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Configuration;

namespace Velkars.Battle.Session;

/// <summary>The game version with which every connection to the room service is made.</summary>
public static class ServerSettimgs
{
    /// <summary>The application's version text immediately followed by its identifier, no separator.</summary>
    public static string SESSION_PLAYER_SERVER => Application.Version + Application.Identifier;
}

/// <summary>
/// The game's one room client and its engine session. The client is made on first use from the configuration
/// (the server <see cref="PingServers"/> found fastest, else the first of <see cref="Config.SessionServers"/>), lives for the whole run, and its session is plugged into
/// the running engine world (a new world, as in tests, gets a new session over the same client).
/// </summary>
public static class RoomConnection
{
    private static readonly WorldLocal<RoomClient?> ClientSlot = new(static () => default!, heldByHost: true);
    private static RoomClient? _client { get => ClientSlot.Value; set => ClientSlot.Value = value; }

    /// <summary>The session of the running world, started on first use.</summary>
    public static NetworkSession Session
    {
        get
        {
            var running = EngineSystems.Get<NetworkSession>();
            if (running != null)
                return running;
            _client ??= NetworkSession.Current?.Client ?? new RoomClient(SettingsFromConfig());
            return NetworkSession.Start(_client);
        }
    }

    public static RoomClient Client => Session.Client;

    /// <summary>The game's room client when one has been made; never makes one.</summary>
    public static RoomClient? CurrentClient => EngineSystems.Get<NetworkSession>()?.Client ?? _client;

    // Whether the room service has failed to answer since it last did (for the whole run, across scenes).
    private static readonly WorldLocal<bool> UnreachableSlot = new(static () => false, heldByHost: true);

    /// <summary>Whether the room service has not answered since it last did, whichever scene tried it.</summary>
    public static bool Unreachable { get => UnreachableSlot.Value; private set => UnreachableSlot.Value = value; }

    /// <summary>The wait after the room service was found down before the first attempt, in seconds.</summary>
    public const float FirstRetrySeconds = 1f;
    /// <summary>The longest pause between two attempts while the room service does not answer, in seconds.</summary>
    public const float MaxRetrySeconds = 30f;

    // One pace of attempts for the run's client, whichever scene object asks (the menu's launcher and the session
    // keeper beside it share it, so neither makes attempts of its own in between).
    private static readonly WorldLocal<Backoff> RetrySlot = new(static () => new Backoff(FirstRetrySeconds, MaxRetrySeconds), heldByHost: true);

    /// <summary>The pace of the attempts to reach the room service (unscaled time), shared by everyone who keeps the client connected.</summary>
    public static Backoff Retry => RetrySlot.Value;

    /// <summary>
    /// Keeps <paramref name="client"/> connected, called every frame by each scene object that wants the room
    /// service: connected (or offline, which counts as connected) ends a run of failures; disconnected plans an
    /// attempt after the <see cref="Retry"/> pause and makes it when due. True when this call made the attempt.
    /// A <see cref="Connect"/> that throws is logged (no attempt made) and counts as a failure.
    /// </summary>
    public static bool KeepConnected(RoomClient client)
    {
        var retry = Retry;
        if (client.OfflineMode || client.IsConnected)
        {
            retry.Succeeded();   // told by TellReached, which knows whether the service answered
            return false;
        }
        if (client.State != ClientState.Disconnected)
        {
            retry.Cancel();      // an attempt under way: its failure plans the next
            return false;
        }
        float now = Time.UnscaledNow;
        if (!retry.Planned)
        {
            retry.Failed(now);
            return false;
        }
        if (!retry.Due(now))
            return false;
        try
        {
            Connect(client);
        }
        catch (Exception e)
        {
            Log.Exception(e);    // the next attempt follows after the next pause
            return false;
        }
        return true;
    }

    /// <summary>
    /// Logs <paramref name="warning"/> for a failed attempt when it is the first since the service last answered:
    /// every scene that tries (the menu, the battle's session) and every retry stays quiet after it. The line ends
    /// with the plan of the attempts ("retrying in 1 s, then after pauses doubling up to 30 s").
    /// </summary>
    public static void TellFailure(string warning)
    {
        if (Unreachable)
            return;
        Unreachable = true;
        Log.Warning(warning + "; " + Retry.RetryingText);
    }

    /// <summary>
    /// Logs <paramref name="message"/> when the service answers again after failing. The offline mode's own
    /// "connection" (the offline battles) is no answer of the service and changes nothing.
    /// </summary>
    public static void TellReached(RoomClient client, string message)
    {
        if (client.OfflineMode || !Unreachable)
            return;
        Unreachable = false;
        Log.Info(message);
    }

    /// <summary>
    /// Gives the room client the player's display name (the identity module's: "Player" and a number until a
    /// rename) as its nickname, so other players, the markers and the players list see it. Nothing changes when
    /// no profile is loaded (a scene started on its own) or the name is already set.
    /// </summary>
    public static void ApplyPlayerName()
    {
        Container container = ContainerHolder.Container;
        bool ignore = container.IgnoreResolveErrors;
        container.IgnoreResolveErrors = true;
        string? name;
        try
        {
            // The account id goes to the room server at connecting (it confirms moderators by it); never to players.
            if (container.IsRegistred<Sync.Network.RequestQueue>() && container.Resolve<Sync.Network.RequestQueue>() is { } queue &&
                queue.PlayerId != Guid.Empty)
                Client.UserId = queue.PlayerId.ToString("D");
            // A moderator's token (from the environment only) is what the room server grants moderator rights by.
            if (container.IsRegistred<Velkars.Shared.App.Config.Config>() && container.Resolve<Velkars.Shared.App.Config.Config>() is { ModeratorToken.Length: > 0 } config)
                Client.ModeratorToken = config.ModeratorToken;
            name = container.Resolve<PlayerIdentityModule>()?.GetName();
        }
        catch (Exception e)
        {
            Log.Warning("Room client: no player name (" + e.Message + ")");
            return;
        }
        finally
        {
            container.IgnoreResolveErrors = ignore;
        }
        if (string.IsNullOrEmpty(name))
            return;
        var client = Client;
        if (client.NickName != name)
            client.NickName = name;
    }

    /// <summary>Uses <paramref name="client"/> from now on (tests, tools); the current world's session is replaced.</summary>
    public static NetworkSession Use(RoomClient client)
    {
        var running = EngineSystems.Get<NetworkSession>();
        if (running != null && running.Client != client)
            EngineSystems.Remove(running);
        _client = client;
        Retry.Succeeded();   // a new client starts with the first pause
        return running != null && running.Client == client ? running : NetworkSession.Start(client);
    }

    /// <summary>Forgets the client (it is not disposed); the next use makes a new one.</summary>
    public static void Reset()
    {
        var running = EngineSystems.Get<NetworkSession>();
        if (running != null)
            EngineSystems.Remove(running);
        _client = null;
        Retry.Succeeded();
    }

    private static bool IsUsable(SessionServerDescription s) => !string.IsNullOrEmpty(s.Uri) && s.Port > 0;

    /// <summary>
    /// The server the game-server ping found fastest, once it has answered within the ping's budget; none before
    /// that (or when none answered), so the configuration's first server is used.
    /// </summary>
    public static SessionServerDescription? ChosenServer()
    {
        var chosen = PingServers.SessionServerDescription;
        if (chosen == null || !IsUsable(chosen))
            return null;
        return PingServers.Measured.TryGetValue(chosen, out int ms) && ms < PingServers.ServerBudgetMs ? chosen : null;
    }

    /// <summary>
    /// Connects <paramref name="client"/> to the room service, first pointing it at the server the ping chose when
    /// there is one: each new connection goes to the nearest server measured so far.
    /// </summary>
    public static void Connect(RoomClient client)
    {
        if (!client.OfflineMode && ChosenServer() is { } server &&
            (client.Settings.Host != server.Uri || client.Settings.Port != server.Port))
        {
            client.Settings.Host = server.Uri;
            client.Settings.Port = server.Port;
            Log.Info($"Room service: {server.Name} ({server.Uri}:{server.Port}) answers fastest");
        }
        client.ConnectUsingSettings(ServerSettimgs.SESSION_PLAYER_SERVER);
    }

    /// <summary>The room server of the configuration (the ping's choice once made); the client's defaults when there is none.</summary>
    public static RoomClientSettings SettingsFromConfig()
    {
        var settings = new RoomClientSettings();
        Container container = ContainerHolder.Container;
        bool ignore = container.IgnoreResolveErrors;
        container.IgnoreResolveErrors = true;
        VelkarsConfig? config;
        try
        {
            config = container.Resolve<VelkarsConfig>();
        }
        finally
        {
            container.IgnoreResolveErrors = ignore;
        }
        // A scene started on its own (no start-up tasks) reads the files and the environment itself.
        config ??= ClientConfig.LoadDefault();
        SessionServerDescription? server = ChosenServer() ?? config?.SessionServers.FirstOrDefault(IsUsable);
        if (server != null)
        {
            settings.Host = server.Uri;
            settings.Port = server.Port;
        }
        Log.Info($"Room service: {settings.Host}:{settings.Port} for {ServerSettimgs.SESSION_PLAYER_SERVER}");
        return settings;
    }
}
