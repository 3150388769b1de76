using Velkars.Battle.Session;
using Velkars.Engine.IMGUI;
using Velkars.Engine.Networking;

namespace Velkars.Debug.InGame;

/// <summary>
/// Shows the room client's connection state and a button that disconnects it while it is connected or connecting,
/// or connects it with its stored settings and the game version "1" while it is disconnected.
/// </summary>
public class TestGuiInstantiate : RoomCallbacksBehaviour
{
    public const string TestGameVersion = "1";

    public bool HideUI;
    public int GuiSpace;

    /// <summary>The client the panel works on: the one this behaviour hears, else the game's.</summary>
    public RoomClient Client => CallbackSession?.Client ?? RoomConnection.Client;

    protected override void OnGUI()
    {
        if (HideUI)
            return;
        GUILayout.Space(GuiSpace);
        var client = Client;
        GUILayout.Label(client.State.ToString());
        if (client.State != ClientState.Disconnected)
        {
            if (GUILayout.Button("Disconnect"))
                client.Disconnect();
        }
        else if (GUILayout.Button("Connect"))
        {
            client.ConnectUsingSettings(TestGameVersion);
        }
    }
}
