using System.Numerics;
using Velkars.Battle.Launcher;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Networking;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.UI;
using In = Velkars.Engine.Input.Input;
using KeyCode = Velkars.Engine.Input.KeyCode;

namespace Velkars.Menu;

/// <summary>
/// The placeholder menu's play buttons until the real menu exists: "Quick match" (online, through the launcher's
/// quick match) and "Offline deathmatch" (a deathmatch alone, no server needed), with a line telling the room
/// service's state, and "Team deathmatch" (the quick match of team deathmatch). Keys 1, 2 and 4 press them too. Other modes add their buttons with <see cref="AddButton"/>.
/// </summary>
public class MenuPlayButtons : Behaviour
{
    public const string QuickMatchLabel = "Quick match";
    public const string OfflineDeathmatchLabel = "Offline deathmatch";
    public const string TeamMatchLabel = "Team deathmatch";
    public static readonly Vector2 ButtonSize = new(520, 110);

    [NonSerialized] public Hangar? Launcher;
    [NonSerialized] public Text? Status;
    [NonSerialized] private Transform? _panel;
    [NonSerialized] private int _buttons;
    [NonSerialized] private readonly List<(KeyCode Key, Action Press)> _keys = new();

    /// <summary>Builds the launcher and the buttons into the menu scene being built.</summary>
    public static MenuPlayButtons Build()
    {
        var go = new GameObject("PlayLauncher");
        var launcher = go.AddComponent<Hangar>();
        var buttons = go.AddComponent<MenuPlayButtons>();
        buttons.Launcher = launcher;
        Canvas canvas = ScreenParts.MakeCanvas("PlayButtons", 10);
        if (canvas.GetComponent<GraphicRaycaster>() == null)
            canvas.GameObject.AddComponent<GraphicRaycaster>();
        if (EventSystem.Current == null)
            EventSystem.Create();   // a menu started on its own has no boot event system
        buttons._panel = canvas.Transform;
        buttons.AddButton("QuickMatch", QuickMatchLabel, KeyCode.Alpha1, () => launcher.QuickNetworkGame());
        buttons.AddButton("OfflineDeathmatch", OfflineDeathmatchLabel, KeyCode.Alpha2, () => launcher.PlayOfflineDeathmatch());
        buttons.AddButton("TeamMatch", TeamMatchLabel, KeyCode.Alpha4, () => launcher.QuickNetworkGameTDM());
        buttons.Status = ScreenParts.Label(canvas.Transform, "RoomServiceStatus", new Vector2(0, -420), new Vector2(1600, 60), "",
            36, new Color(0.78f, 0.82f, 0.9f));
        return buttons;
    }

    /// <summary>Where the button added as number <paramref name="index"/> (0 first) sits, in reference units from the screen's centre.</summary>
    public static Vector2 ButtonCentre(int index) => new(0, 120 - index * 140);

    /// <summary>Adds a button below the others, pressed also by <paramref name="key"/>.</summary>
    public Button AddButton(string name, string label, KeyCode key, Action press)
    {
        var button = UIFactory.CreateButton(_panel!, name, label, ButtonCentre(_buttons), ButtonSize);
        if (button.GetComponentInChildren<Text>() is { } text)
            text.FontSize = 44;
        _buttons++;
        button.OnClick.AddListener(() => Press(label, press));
        _keys.Add((key, () => Press(label, press)));
        return button;
    }

    private void Press(string label, Action press)
    {
        if (Launcher != null && (Launcher.Client.InRoom || Launcher.Client.State == ClientState.Joining))
            return;   // already on the way into a battle
        Log.Info("Menu: " + label + " pressed");
        press();
    }

    protected override void Update()
    {
        foreach (var (key, press) in _keys)
        {
            if (In.GetKeyDown(key))
                press();
        }
        if (Status != null && Launcher != null)
            Status.Value = StatusText(Launcher.Client);
    }

    public static string StatusText(RoomClient client) => client.State switch
    {
        _ when client.OfflineMode => "Offline",
        ClientState.Connecting => "Connecting to the room service...",
        ClientState.Disconnected => "Room service not reachable: offline play only",
        ClientState.Joining => "Joining a room...",
        ClientState.Joined => "In a room",
        _ => "Connected to the room service",
    };
}
