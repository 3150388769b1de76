using System.Numerics;
using Velkars.Battle.Launcher;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.UI;
using In = Velkars.Engine.Input.Input;
using KeyCode = Velkars.Engine.Input.KeyCode;

namespace Velkars.Menu;

/// <summary>
/// The battle-mode buttons of the play panel: "Quick match" (online, through the launcher's quick match),
/// "Offline deathmatch" (alone, no server needed), "Team deathmatch" (the quick match of team deathmatch) and the
/// modes others add with <see cref="AddButton"/>, one card per mode in key order, with a line telling the room
/// service's state. Keys 1 to 4 press them while the hub or the play panel is shown.
/// </summary>
public class MenuPlayButtons : Behaviour
{
    public const string QuickMatchLabel = "Quick match";
    public const string OfflineDeathmatchLabel = "Offline deathmatch";
    public const string TeamMatchLabel = "Team deathmatch";
    public static readonly Vector2 ButtonSize = new(1000, 106);
    public const float ButtonStep = 118;
    /// <summary>The centre of the first card from the panel's centre.</summary>
    public const float FirstButtonY = 230;
    /// <summary>Cards the panel has room for, one per key from 1.</summary>
    public const int Slots = 5;

    /// <summary>What the cards say under their names.</summary>
    public static readonly IReadOnlyDictionary<string, string> Descriptions = new Dictionary<string, string>
    {
        [QuickMatchLabel] = "Online: join a room of up to 8 pilots, or open one",
        [OfflineDeathmatchLabel] = "Fly alone over a battle level, no server needed",
        ["Offline survival"] = "Hold out against waves of enemy aircraft and warships",
        ["Offline raid"] = "Break the enemy headquarters' defences, then destroy it",
        [TeamMatchLabel] = "Online: two teams, the room decides the winner",
    };

    [NonSerialized] public Hangar? Launcher;
    [NonSerialized] public Text? Status;
    [NonSerialized] private Transform? _panel;
    [NonSerialized] private readonly List<(KeyCode Key, Action Press)> _keys = new();
    [NonSerialized] private MainMenuUiState? _state;

    /// <summary>Builds the launcher into the scene and the mode cards into <paramref name="panel"/>.</summary>
    public static MenuPlayButtons Build(Transform panel)
    {
        var go = new GameObject("PlayLauncher");
        var launcher = go.AddComponent<Hangar>();
        var buttons = go.AddComponent<MenuPlayButtons>();
        buttons.Launcher = launcher;
        buttons._panel = panel;
        buttons.AddButton("QuickMatch", QuickMatchLabel, KeyCode.Alpha1, () => launcher.QuickNetworkGame());
        buttons.AddButton("OfflineDeathmatch", OfflineDeathmatchLabel, KeyCode.Alpha2, () => launcher.PlayOfflineDeathmatch());
        buttons.AddButton("TeamMatch", TeamMatchLabel, KeyCode.Alpha4, () => launcher.QuickNetworkGameTDM());
        buttons.Status = MenuLook.Label(panel, "RoomServiceStatus", new Vector2(0, FirstButtonY - Slots * ButtonStep + 20),
            new Vector2(1000, 50), "", 30, MenuLook.InkDim);
        return buttons;
    }

    /// <summary>
    /// Where the card of key <paramref name="slot"/> + 1 sits on the battle-mode panel, in reference units from the
    /// screen's centre (the panel fills the screen below the header).
    /// </summary>
    public static Vector2 ButtonCentre(int slot) => new(0, FirstButtonY - slot * ButtonStep - MenuLook.HeaderHeight / 2);

    /// <summary>Adds a mode card at the place of its key (1 at the top), pressed also by <paramref name="key"/>.</summary>
    public Button AddButton(string name, string label, KeyCode key, Action press)
    {
        int slot = key is >= KeyCode.Alpha1 and <= KeyCode.Alpha9 ? key - KeyCode.Alpha1 : _keys.Count;
        var position = new Vector2(0, FirstButtonY - slot * ButtonStep);
        var button = MenuLook.Button(_panel!, name, "", position, ButtonSize, MenuButtonStyle.Secondary,
            hint: ((int)(key - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The card: the mode's name on the left, its description below it.
        if (button.GetComponentInChildren<Text>() is { } title)
        {
            title.Value = label;
            title.FontSize = 44;
            title.Alignment = TextAnchor.UpperLeft;
            title.RectTransform.OffsetMin = new Vector2(36, 10);
            title.RectTransform.OffsetMax = new Vector2(-60, -14);
        }
        var description = MenuLook.Label(button.Transform, "Description", Vector2.Zero, Vector2.Zero,
            Descriptions.GetValueOrDefault(label, ""), 28, MenuLook.InkDim, TextAnchor.LowerLeft);
        ScreenParts.Stretch(description.RectTransform);
        description.RectTransform.OffsetMin = new Vector2(38, 14);
        description.RectTransform.OffsetMax = new Vector2(-60, -10);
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

    /// <summary>The mode keys work on the hub and on the play panel (not over other screens).</summary>
    private bool KeysActive()
    {
        if (TextEntry.KeysHeld)
            return false;   // the digits go into the chat line being typed
        _state ??= FindObjectOfType<MainMenuUiState>();
        return _state == null || _state.UiState is UserInterfaceState.MainMenu or UserInterfaceState.PlayGame;
    }

    protected override void Update()
    {
        if (KeysActive())
        {
            foreach (var (key, press) in _keys)
            {
                if (In.GetKeyDown(key))
                    press();
            }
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
