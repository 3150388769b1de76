using Newtonsoft.Json;

namespace Velkars.Shared.App.Config;

/// <summary>
/// Builds the configuration from its layers, in order: the constructor defaults; the shipped
/// "VelkarsConfig.json" in the content folder; a file of that name in the data folder; the environment
/// (<see cref="AuthKeyVariable"/> replaces <see cref="Config.AuthKey"/>; <see cref="BackendUrlVariable"/> and
/// <see cref="RoomServerVariable"/> and <see cref="ChatServerVariable"/> point one run at other servers without touching any file). The shared versions come from
/// "sharedConfig.json" in the content folder, with the data folder's file of that name applied over it.
/// A file that is missing is skipped; one that cannot be read is logged and leaves the values it would have
/// changed as they were. Used by the client and by the backend stand-in, so both read the same key.
/// Nothing here ever logs a configuration document or the key.
/// </summary>
public sealed class ConfigLoader
{
    public const string ConfigFileName = "VelkarsConfig.json";
    public const string SharedConfigFileName = "sharedConfig.json";
    public const string AuthKeyVariable = "VELKARS_AUTH_KEY";
    public const string GamesServiceKeyVariable = "VELKARS_GAMES_SERVICE_KEY";
    /// <summary>A moderator's token for this run (see <see cref="Config.ModeratorToken"/>).</summary>
    public const string ModeratorTokenVariable = "VELKARS_MODERATOR_TOKEN";
    /// <summary>A backend base address ("http://127.0.0.1:N") for this run: sets <see cref="Config.DynamicURL"/>
    /// (and the validator and config-override addresses under it) and turns device-only play off.</summary>
    public const string BackendUrlVariable = "VELKARS_BACKEND_URL";
    /// <summary>A room server "HOST:PORT" for this run: every entry of <see cref="Config.SessionServers"/> points at it.</summary>
    public const string RoomServerVariable = "VELKARS_ROOM_SERVER";
    /// <summary>A chat server "HOST:PORT" for this run: sets <see cref="VelkarsConfig.ChatServerUri"/>.</summary>
    public const string ChatServerVariable = "VELKARS_CHAT_SERVER";
    public const string SharedConfigMissing = "sharedConfig.json not found in resources folder!";

    /// <param name="contentFolder">The folder of the shipped data files.</param>
    /// <param name="dataFolder">The player's data folder, or null to skip its override files.</param>
    public ConfigLoader(string contentFolder, string? dataFolder)
    {
        ContentFolder = contentFolder ?? throw new ArgumentNullException(nameof(contentFolder));
        DataFolder = dataFolder;
    }

    public string ContentFolder { get; }

    public string? DataFolder { get; }

    /// <summary>Where error lines go (the client passes its log); a no-op by default.</summary>
    public Action<string> LogError { get; init; } = _ => { };

    /// <summary>Where information lines go; a no-op by default.</summary>
    public Action<string> LogInfo { get; init; } = _ => { };

    /// <summary>Reads environment variables; the process environment by default (tests pass their own).</summary>
    public Func<string, string?> Environment { get; init; } = System.Environment.GetEnvironmentVariable;

    /// <summary>A configuration of type <typeparamref name="T"/> built from every layer.</summary>
    public T Load<T>() where T : Config, new()
    {
        var config = new T();
        ApplyConfigFile(config, Path.Combine(ContentFolder, ConfigFileName));
        // The shipped key is shared by every copy of the game; a layer that repeats it gives no key of one's own.
        string shippedKey = config.AuthKey ?? "";
        config.AuthKeySource = shippedKey.Length > 0 ? AuthKeySource.Shipped : AuthKeySource.None;
        string shippedGamesKey = config.GamesServiceKey ?? "";
        config.GamesServiceKeySource = shippedGamesKey.Length > 0 ? AuthKeySource.Shipped : AuthKeySource.None;
        if (DataFolder != null)
        {
            ApplyConfigFile(config, Path.Combine(DataFolder, ConfigFileName));
            if (!string.IsNullOrEmpty(config.AuthKey) && config.AuthKey != shippedKey)
                config.AuthKeySource = AuthKeySource.DataFolder;
            if (!string.IsNullOrEmpty(config.GamesServiceKey) && config.GamesServiceKey != shippedGamesKey)
                config.GamesServiceKeySource = AuthKeySource.DataFolder;
        }
        config.SharedConfig = LoadSharedConfig();
        string? key = Environment(AuthKeyVariable);
        if (!string.IsNullOrEmpty(key))
        {
            config.AuthKey = key;
            config.AuthKeySource = key == shippedKey ? AuthKeySource.Shipped : AuthKeySource.Environment;
        }
        string? gamesKey = Environment(GamesServiceKeyVariable);
        if (!string.IsNullOrEmpty(gamesKey))
        {
            config.GamesServiceKey = gamesKey;
            config.GamesServiceKeySource = gamesKey == shippedGamesKey ? AuthKeySource.Shipped : AuthKeySource.Environment;
        }
        config.ModeratorToken = Environment(ModeratorTokenVariable)?.Trim() ?? "";
        ApplyServerOverrides(config);
        return config;
    }

    /// <summary>The per-run server addresses from the environment; a malformed value is logged and ignored.</summary>
    private void ApplyServerOverrides(Config config)
    {
        string? backend = Environment(BackendUrlVariable);
        if (!string.IsNullOrEmpty(backend))
        {
            if (Uri.TryCreate(backend, UriKind.Absolute, out var url) && (url.Scheme == Uri.UriSchemeHttp || url.Scheme == Uri.UriSchemeHttps))
            {
                string root = backend.TrimEnd('/');
                config.DynamicURL = root;
                config.IapValidatorUrl = root + "/iap";
                config.ConfigOverrideBaseURL = root + "/config/";
                config.UseLocalState = false;
                LogInfo("Backend for this run: " + root);
            }
            else
                LogError(BackendUrlVariable + " is not an http address: " + backend);
        }
        string? room = Environment(RoomServerVariable);
        if (!string.IsNullOrEmpty(room))
        {
            int colon = room.LastIndexOf(':');
            if (colon > 0 && int.TryParse(room.AsSpan(colon + 1), System.Globalization.NumberStyles.None,
                    System.Globalization.CultureInfo.InvariantCulture, out int port) && port is > 0 and <= 65535)
            {
                string host = room[..colon];
                if (config.SessionServers.Count == 0)
                    config.SessionServers.Add(new SessionServerDescription { Name = "LOCAL" });
                foreach (var server in config.SessionServers)
                {
                    server.Uri = host;
                    server.Port = port;
                }
                LogInfo("Room server for this run: " + host + ":" + port);
            }
            else
                LogError(RoomServerVariable + " is not HOST:PORT: " + room);
        }
        string? chat = Environment(ChatServerVariable);
        if (!string.IsNullOrEmpty(chat) && config is VelkarsConfig velkars)
        {
            if (VelkarsConfig.TryParseHostPort(chat, out _, out _))
            {
                velkars.ChatServerUri = chat.Trim();
                LogInfo("Chat server for this run: " + velkars.ChatServerUri);
            }
            else
                LogError(ChatServerVariable + " is not HOST[:PORT]: " + chat);
        }
    }

    /// <summary>
    /// The shared versions: the shipped file, then the data folder's over it; null (after the error
    /// <see cref="SharedConfigMissing"/> or a parse error) when the shipped file is missing or broken.
    /// </summary>
    public SharedConfig? LoadSharedConfig()
    {
        string shipped = Path.Combine(ContentFolder, SharedConfigFileName);
        string? text = TryRead(shipped);
        if (text == null)
        {
            LogError(SharedConfigMissing);
            return null;
        }
        LogInfo(text);
        SharedConfig? shared = ParseShared(text, SharedConfigFileName, new SharedConfig());
        if (shared == null)
            return null;
        if (DataFolder != null && TryRead(Path.Combine(DataFolder, SharedConfigFileName)) is { } overrideText)
            shared = ParseShared(overrideText, Path.Combine(DataFolder, SharedConfigFileName), shared) ?? shared;
        return shared;
    }

    private SharedConfig? ParseShared(string text, string name, SharedConfig into)
    {
        try
        {
            var target = new SharedConfig
            {
                SaveVersion = into.SaveVersion,
                SharedLogicCrc = into.SharedLogicCrc,
                SharedLogicVersion = into.SharedLogicVersion,
                DefinitionsVersion = into.DefinitionsVersion,
            };
            ConfigJson.Populate(ConfigJson.ParseObject(text), target, ObjectCreationHandling.Replace);
            return target;
        }
        catch (JsonException e)
        {
            LogError(Config.ParseErrorText(e, name));
            return null;
        }
    }

    private void ApplyConfigFile(Config config, string path)
    {
        string? text = TryRead(path);
        if (text == null)
            return;
        Config before = config.Clone();
        try
        {
            config.ApplyFile(text);
        }
        catch (JsonException e)
        {
            LogError(Config.ParseErrorText(e, path));
            return;
        }
        config.KeepUsableValues(before, (member, why) => LogError(path + ": " + member + ": " + why + ", the value before it is kept"));
    }

    /// <summary>The most a configuration document may hold.</summary>
    public const int MaxDocumentBytes = 1024 * 1024;

    private string? TryRead(string path)
    {
        try
        {
            if (!File.Exists(path))
                return null;
            // A configuration document is a few kilobytes: a larger file is refused, not read whole.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.Length > MaxDocumentBytes)
            {
                LogError("Can't read " + path + ": it is larger than " + MaxDocumentBytes + " bytes, its values are not used");
                return null;
            }
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogError("Can't read " + path + " " + e.Message);
            return null;
        }
    }
}
