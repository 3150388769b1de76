using Velkars.Engine.Core;
using Velkars.Engine.IMGUI;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;

namespace Velkars.Battle.Session;

/// <summary>
/// A debugging overlay over a <see cref="SessionServer"/>: its status in the corner and a "Connect" button that
/// stays disabled (connecting is done by the game's launcher, not from here). The peer is serviced each frame only
/// while it is connected from elsewhere, and disconnected when the application quits.
/// </summary>
public class Login : Behaviour
{
    public const string ConnectLabel = "Connect";
    public const string ConnectDisabledError = "Login: connecting from the debugging overlay is disabled";
    public static readonly Rect ConnectButtonRect = new(5, 5, 200, 20);
    public static readonly Rect StatusRect = new(5, 30, 100, 20);

    [NonSerialized] public SessionServer? _sessionServer;
    public bool isConnected;

    protected override void Start()
    {
        Application.RunInBackground = true;
        _sessionServer = new SessionServer();
    }

    protected override void Update()
    {
        if (!isConnected)
            return;
        try
        {
            _sessionServer?.Update();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    protected override void OnApplicationQuit()
    {
        if (_sessionServer?.Peer == null)
            return;
        try
        {
            _sessionServer.Desconnect();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    protected override void OnGUI()
    {
        if (GUI.Button(ConnectButtonRect, ConnectLabel))
            Log.Error(ConnectDisabledError);
        GUI.Label(StatusRect, _sessionServer?.Status ?? SessionServer.DisconnectedStatus);
    }
}
