using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Velkars.Shared.App.Config;

/// <summary>
/// The client configuration: mode switches of the save and sync machinery and the addresses of the outside
/// services. Values come from the constructor defaults, then the shipped "VelkarsConfig.json", then a file of the
/// same name in the data folder, then the environment (<see cref="ConfigLoader"/>); in release builds a remote
/// document may be merged over it at start-up (<see cref="MergeRemote"/>). Public fields are the JSON keys.
/// </summary>
public class Config
{
    /// <summary>Local-state mode: the profile lives on the device only and no backend call is made.</summary>
    public bool UseLocalState = true;
    /// <summary>Append every posted body to "requests.bin" (debug aid).</summary>
    public bool DebugWriteRequestsOnDisk;
    /// <summary>The universal serializer writes indented JSON instead of MessagePack.</summary>
    public bool UseJsonSerialization;
    /// <summary>The command processor syncs after each command.</summary>
    public bool DontPackMultipleCommands;
    /// <summary>Commands held in memory before a sync.</summary>
    public int CommandsBatchSize = 1;
    /// <summary>Minimum seconds between two syncs of the command processor.</summary>
    public float CommandsSyncTimeout;
    /// <summary>Command log on the device; light transfer failures raise warnings instead of problems.</summary>
    public bool EnableOfflineSharedLogic;
    /// <summary>Base address of the backend: request URL = DynamicURL + "/" + method.</summary>
    public string DynamicURL = "http://127.0.0.1:5180";
    /// <summary>Address of the purchase receipt validator.</summary>
    public string IapValidatorUrl = "http://127.0.0.1:5180/iap";
    /// <summary>Base address of the remote configuration documents (version + ".json" is appended).</summary>
    public string ConfigOverrideBaseURL = "http://127.0.0.1:5180/config/";
    /// <summary>
    /// The key that signs backend bodies: 32 hexadecimal digits, the 16 key bytes (see <see cref="AuthKeyBytes"/>).
    /// A secret: never logged, never taken from a remote document. The environment variable
    /// <see cref="ConfigLoader.AuthKeyVariable"/> replaces the file's value.
    /// </summary>
    public string AuthKey = "";
    /// <summary>Where <see cref="AuthKey"/> came from (set by <see cref="ConfigLoader"/>; never read from a document).</summary>
    [JsonIgnore] public AuthKeySource AuthKeySource;
    /// <summary>Versions shared with the backend, read from "sharedConfig.json"; null when that file is missing or broken.</summary>
    public SharedConfig? SharedConfig;
    /// <summary>The realtime multiplayer servers the play launcher pings.</summary>
    public List<SessionServerDescription> SessionServers = new()
    {
        new SessionServerDescription { Name = "EU", Uri = "127.0.0.1", Port = SessionServerDescription.DefaultPort },
        new SessionServerDescription { Name = "US", Uri = "127.0.0.1", Port = SessionServerDescription.DefaultPort },
    };
    /// <summary>Send the server log.</summary>
    public bool LogServerEnabled;
    /// <summary>Base address of the log server; "WriteLog.ashx" and "CountLogError.ashx" are appended directly.</summary>
    public string LogServer = "";
    /// <summary>Forward the engine's error messages to the log server.</summary>
    public bool LogCollectEngineErrors;
    public string? AssetBundleUrl;
    public string? EditorAssetBundleUrl;
    public bool LoadBundlesFromFileSystem;
    public bool DontLoadAssetBundles;
    /// <summary>Recipient of support mails.</summary>
    public string SupportEmail = "support@velkars.invalid";
    /// <summary>
    /// The key with which the games service signs the account tokens the backend checks when an account is bound
    /// (the shipped file holds the development key the local games service and the loopback backend share;
    /// <see cref="ConfigLoader.GamesServiceKeyVariable"/> replaces it). Never logged.
    /// </summary>
    public string GamesServiceKey = "";
    /// <summary>Where <see cref="GamesServiceKey"/> came from (set by <see cref="ConfigLoader"/>; never read from a document).</summary>
    [JsonIgnore] public AuthKeySource GamesServiceKeySource;
    /// <summary>
    /// This player's moderator token, from <see cref="ConfigLoader.ModeratorTokenVariable"/> only (never read from
    /// or written to a document, never logged): the chat and room servers grant moderator rights to its holder.
    /// </summary>
    [JsonIgnore] public string ModeratorToken = "";

    /// <summary>
    /// The signing key's 16 bytes, read from the hexadecimal digits of <see cref="AuthKey"/>; an
    /// <see cref="ArgumentException"/> (whose message never holds the key) when it is not 32 hexadecimal digits.
    /// </summary>
    public byte[] AuthKeyBytes()
    {
        byte[] key = Velkars.Shared.Records.Backend.MessageCoder.ConvertHexStringToByteArray(AuthKey ?? "");
        if (key.Length != Velkars.Shared.Records.Backend.MessageCoder.SignatureLength)
            throw new ArgumentException("The signing key AuthKey is 32 hexadecimal digits, not " + (AuthKey ?? "").Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters");
        return key;
    }

    /// <summary>
    /// Fills this configuration in place from a JSON document: members named in it replace their values, others
    /// keep theirs, unknown names are ignored, nested objects are filled member by member and lists get the
    /// document's items appended. The whole document is parsed and checked against a copy first: when it is not
    /// a JSON object or a value does not fit its member, a <see cref="JsonException"/> is thrown and nothing changes.
    /// </summary>
    public void MergeWith(string json) => Merge(ConfigJson.ParseObject(json), ObjectCreationHandling.Auto);

    /// <summary>
    /// <see cref="MergeWith"/> for a document from the network: it never changes <see cref="AuthKey"/> and never
    /// switches <see cref="DebugWriteRequestsOnDisk"/> on. Returns the names of the members it left out.
    /// </summary>
    public IReadOnlyList<string> MergeRemote(string json)
    {
        JObject document = ConfigJson.ParseObject(json);
        var refused = new List<string>();
        foreach (var property in document.Properties().ToList())
        {
            if (string.Equals(property.Name, nameof(AuthKey), StringComparison.OrdinalIgnoreCase) ||
                string.Equals(property.Name, nameof(GamesServiceKey), StringComparison.OrdinalIgnoreCase) ||
                (string.Equals(property.Name, nameof(DebugWriteRequestsOnDisk), StringComparison.OrdinalIgnoreCase) &&
                 property.Value.Type == JTokenType.Boolean && property.Value.Value<bool>() && !DebugWriteRequestsOnDisk))
            {
                refused.Add(property.Name);
                property.Remove();
            }
        }
        Config before = Clone();
        Merge(document, ObjectCreationHandling.Auto);
        KeepUsableValues(before, (member, _) => refused.Add(member));
        return refused;
    }

    /// <summary>
    /// Applies a configuration file: members named in it replace their values whole (lists and nested objects
    /// included), others keep theirs. Checked first like <see cref="MergeWith"/>; nothing changes on an error.
    /// </summary>
    public void ApplyFile(string json) => Merge(ConfigJson.ParseObject(json), ObjectCreationHandling.Replace);

    /// <summary>The text logged when a configuration document cannot be read.</summary>
    public static string ParseErrorText(Exception exception, string configName) =>
        "Can't parse " + configName + " " + exception.Message;

    /// <summary>A deep copy (through JSON) of this configuration, of the same type.</summary>
    public Config Clone()
    {
        var copy = (Config)Activator.CreateInstance(GetType())!;
        ConfigJson.Populate(JObject.FromObject(this, ConfigJson.Serializer(ObjectCreationHandling.Replace)), copy,
            ObjectCreationHandling.Replace);
        copy.AuthKeySource = AuthKeySource;
        return copy;
    }

    /// <summary>
    /// Puts back from <paramref name="fallback"/> (the configuration before the last document) what a document
    /// left unusable: a null in a member that takes none, null entries of <see cref="SessionServers"/> (left out),
    /// and a server list with no usable server (host and port 1–65535). Each member mended is passed to
    /// <paramref name="mended"/> with what was wrong.
    /// </summary>
    public void KeepUsableValues(Config fallback, Action<string, string> mended)
    {
        var nullability = new System.Reflection.NullabilityInfoContext();
        foreach (var field in GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            if (field.FieldType.IsValueType || field.IsDefined(typeof(JsonIgnoreAttribute), true) || field.GetValue(this) != null)
                continue;
            if (nullability.Create(field).WriteState == System.Reflection.NullabilityState.Nullable)
                continue;
            object? previous = field.GetValue(fallback);
            if (previous == null)
                continue;
            field.SetValue(this, previous);
            mended(field.Name, "null is not a value here");
        }
        int before = SessionServers.Count;
        SessionServers = SessionServers.Where(s => s != null).ToList();
        if (SessionServers.Count != before)
            mended(nameof(SessionServers), (before - SessionServers.Count).ToString(System.Globalization.CultureInfo.InvariantCulture) + " empty entries left out");
        foreach (var server in SessionServers)
        {
            server.Name ??= "";
            server.Uri ??= "";
        }
        if (!SessionServers.Any(IsUsable) && fallback.SessionServers != null && fallback.SessionServers.Any(s => s != null && IsUsable(s)))
        {
            SessionServers = fallback.SessionServers.Where(s => s != null && IsUsable(s)).ToList();
            mended(nameof(SessionServers), "no server with a host and a port");
        }
    }

    private static bool IsUsable(SessionServerDescription server) =>
        !string.IsNullOrWhiteSpace(server.Uri) && server.Port is > 0 and <= 65535;

    private void Merge(JObject document, ObjectCreationHandling handling)
    {
        // A trial run on a copy: a value that does not fit fails there, before this object is touched.
        ConfigJson.Populate(document, Clone(), handling);
        ConfigJson.Populate(document, this, handling);
    }
}

/// <summary>A realtime multiplayer server. Its text form is <see cref="Uri"/>.</summary>
public class SessionServerDescription
{
    /// <summary>The room server's own default port (the loopback room server listens there unless told otherwise).</summary>
    public const int DefaultPort = 5095;

    public string Name = "";
    /// <summary>Host name or address.</summary>
    public string Uri = "";
    /// <summary>The port; an entry of a stored file that names none gets <see cref="DefaultPort"/>.</summary>
    public int Port = DefaultPort;

    public override string ToString() => Uri;
}

/// <summary>The versions the client shares with the backend ("sharedConfig.json"; keys are the field names).</summary>
public class SharedConfig
{
    /// <summary>Save version; 45 when the file leaves it out. No client code reads it.</summary>
    public int SaveVersion = 45;
    /// <summary>Checksum of the shared-logic build: sent in every request header, stored with every logged command.</summary>
    public uint SharedLogicCrc;
    /// <summary>Version of the shared logic; no client code reads it.</summary>
    public uint SharedLogicVersion;
    /// <summary>Version of the built-in design data; the definitions updater starts from it.</summary>
    public uint DefinitionsVersion;
}

/// <summary>The game's configuration: chat, matchmaking, shop and advert settings on top of <see cref="Config"/>.</summary>
public class VelkarsConfig : Config
{
    /// <summary>The chat server as "host[:port]" (see <see cref="TryGetChatServer"/>).</summary>
    public string ChatServerUri = "127.0.0.1:5190";
    /// <summary>Switches the in-game events off.</summary>
    public bool ForceDisableIngameEvent;
    /// <summary>Shows every aircraft in the hangar slider.</summary>
    public bool ShowAllItemsInShop;
    public bool UseSerialMatchmaking = true;
    /// <summary>Application key of the advert mediation service, from the configuration file only (none by default; the local advert provider needs none).</summary>
    public string AdMediationKey = "";
    public bool DontUseSeparateRoomForNewbies;
    /// <summary>The social network's profile page address; a player's id is appended to it.</summary>
    public string SocialProfileBaseUrl = "https://vk.com/id";

    /// <summary>
    /// The host and port of <see cref="ChatServerUri"/>: "host", "host:port", "[v6 address]" or
    /// "[v6 address]:port"; the port is <see cref="Velkars.Shared.Chat.Consts.ChatPort"/> when none is given.
    /// False for an empty address or a port that is not 1–65535.
    /// </summary>
    public bool TryGetChatServer(out string host, out int port) => TryParseHostPort(ChatServerUri, out host, out port);

    /// <summary>Reads "host[:port]" (see <see cref="TryGetChatServer"/>).</summary>
    public static bool TryParseHostPort(string? address, out string host, out int port)
    {
        host = "";
        port = Velkars.Shared.Chat.Consts.ChatPort;
        string text = (address ?? "").Trim();
        string? portText = null;
        if (text.StartsWith('['))
        {
            int close = text.IndexOf(']');
            if (close < 0)
                return false;
            host = text[1..close];
            string rest = text[(close + 1)..];
            if (rest.Length > 0)
            {
                if (rest[0] != ':')
                    return false;
                portText = rest[1..];
            }
        }
        else
        {
            int colon = text.IndexOf(':');
            if (colon >= 0 && text.IndexOf(':', colon + 1) < 0)
            {
                host = text[..colon];
                portText = text[(colon + 1)..];
            }
            else
                host = text;
        }
        if (host.Length == 0)
            return false;
        if (portText != null && !(int.TryParse(portText, System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out port) && port is > 0 and <= 65535))
        {
            port = Velkars.Shared.Chat.Consts.ChatPort;
            return false;
        }
        return true;
    }
}

/// <summary>Mode switch read by the battle's connection monitor; nothing in the game sets it to OFFLINE.</summary>
public static class GlobalSettings
{
    private static readonly Held<GlobalMode> ModeSlot = new(static () => GlobalMode.STANDART);
    public static GlobalMode Mode { get => ModeSlot.Value; set => ModeSlot.Value = value; }
}

public enum GlobalMode
{
    STANDART = 0,
    OFFLINE = 2,
}

internal static class ConfigJson
{
    public static JsonSerializer Serializer(ObjectCreationHandling handling) => JsonSerializer.Create(new JsonSerializerSettings
    {
        ObjectCreationHandling = handling,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        Culture = System.Globalization.CultureInfo.InvariantCulture,
        FloatParseHandling = FloatParseHandling.Double,
    });

    /// <summary>Parses the whole text as one JSON object (trailing content is an error).</summary>
    public static JObject ParseObject(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        using var reader = new JsonTextReader(new StringReader(json))
        {
            Culture = System.Globalization.CultureInfo.InvariantCulture,
            DateParseHandling = DateParseHandling.None,
        };
        JToken token = JToken.ReadFrom(reader);
        if (reader.Read() && reader.TokenType != JsonToken.Comment)
            throw new JsonReaderException("Additional text after the configuration object.");
        return token as JObject ?? throw new JsonReaderException("A configuration document is a JSON object, not " + token.Type + ".");
    }

    public static void Populate(JObject document, object target, ObjectCreationHandling handling)
    {
        using JsonReader reader = document.CreateReader();
        Serializer(handling).Populate(reader, target);
    }
}
