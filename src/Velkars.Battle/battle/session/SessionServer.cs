using Velkars.Engine.Networking;
using Velkars.Links;

namespace Velkars.Battle.Session;

/// <summary>
/// Follows a connection of its own to a room service and keeps a status text for a debugging overlay
/// (<see cref="Login"/>). The peer must be a client of its own, never the game's room client: the battle session
/// reports the game's own lost connections, and a shared client would report them twice.
/// </summary>
public class SessionServer
{
    public const string ConnectedStatus = "Connected";
    public const string DisconnectedStatus = "Disconncted";
    public const string UnknownStatus = "Shit";

    public string Status { get; private set; } = DisconnectedStatus;

    [NonSerialized] private RoomClient? _peer;

    public RoomClient? Peer => _peer;

    /// <summary>Keeps <paramref name="peer"/>, points it at <paramref name="serverAddress"/> ("host" or "host:port") and connects it.</summary>
    public void Init(RoomClient peer, string serverAddress, string applicationName)
    {
        if (ReferenceEquals(peer, RoomConnection.CurrentClient))
            throw new ArgumentException("the session server needs a client of its own, not the game's room client", nameof(peer));
        if (_peer != null)
            _peer.StatusChanged -= OnStatusChanged;
        _peer = peer;
        peer.StatusChanged += OnStatusChanged;
        ApplyAddress(peer.Settings, serverAddress);
        if (!string.IsNullOrEmpty(applicationName))
            peer.Settings.AppId = applicationName;
        peer.ConnectUsingSettings(ServerSettimgs.SESSION_PLAYER_SERVER);
    }

    private static void ApplyAddress(RoomClientSettings settings, string address)
    {
        if (string.IsNullOrWhiteSpace(address))
            return;
        int colon = address.LastIndexOf(':');
        if (colon > 0 && int.TryParse(address.AsSpan(colon + 1), System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out int port))
        {
            settings.Host = address[..colon];
            settings.Port = port;
        }
        else
            settings.Host = address;
    }

    public void Desconnect() => _peer?.Disconnect();

    /// <summary>Lets the peer read the network and dispatch what came in.</summary>
    public void Update() => _peer?.Service();

    /// <summary>A raw status code of the peer: connected, one of the ways of losing the link (reported), or anything else.</summary>
    public void OnStatusChanged(int statusCode)
    {
        switch (statusCode)
        {
            case StatusCode.Connect:
                Status = ConnectedStatus;
                break;
            case StatusCode.Disconnect or StatusCode.TimeoutDisconnect or StatusCode.DisconnectByServerTimeout or StatusCode.DisconnectByServerLogic:
                BattleAnalytics.Current.Disconnect();
                Status = DisconnectedStatus;
                break;
            default:
                Status = UnknownStatus;
                break;
        }
    }
}
