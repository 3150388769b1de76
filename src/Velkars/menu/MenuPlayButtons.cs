using System.Numerics;
using Velkars.Battle;
using Velkars.Battle.Launcher;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.UI;
using Velkars.Progression;
using Velkars.UI;
using In = Velkars.Engine.Input.Input;
using KeyCode = Velkars.Engine.Input.KeyCode;

namespace Velkars.Menu;

/// <summary>
/// The play panel's cards, one <see cref="MainMenuUiPlayGameItem"/> per battle kind in key order: "Quick match"
/// (online deathmatch through the launcher's quick match), "Offline deathmatch" (against bots, no server needed), "Team
/// deathmatch" and the kinds others add with <see cref="AddItem"/>, with a line telling the room service's state
/// and the pilots online. Keys 1 to 6 press the cards while the hub or the play panel is shown (a desktop
/// shortcut: a key honours the level lock; an online kind pressed before the service answers waits for it).
/// </summary>
public class MenuPlayButtons : Behaviour
{
    public const string QuickMatchLabel = "Quick match";
    public const string OfflineDeathmatchLabel = "Offline deathmatch";
    public const string TeamMatchLabel = "Team deathmatch";
    public const string MissionsLabel = "Missions";
    public static readonly Vector2 ButtonSize = new(1080, 106);   // narrow enough to clear the corner buttons
    public const float ButtonStep = 118;
    /// <summary>The centre of the first card from the panel's centre.</summary>
    public const float FirstButtonY = 230;
    /// <summary>Cards the panel has room for, one per key from 1.</summary>
    public const int Slots = 6;
    /// <summary>The width of the badge on a card's right (the lock, the missing connection, the record).</summary>
    public const float BadgeWidth = 240;
    /// <summary>The badge's centre from the card's centre.</summary>
    public static float BadgeX => ButtonSize.X / 2 - 50 - BadgeWidth / 2;

    /// <summary>What the cards say under their names.</summary>
    public static readonly IReadOnlyDictionary<string, string> Descriptions = new Dictionary<string, string>
    {
        [QuickMatchLabel] = "Online: join a room of up to 8 pilots, or open one",
        [OfflineDeathmatchLabel] = "Take on seven bots over a battle level, no server needed",
        ["Offline survival"] = "Hold out against waves of enemy aircraft and warships",
        ["Offline raid"] = "Break the enemy headquarters' defences, then destroy it",
        [TeamMatchLabel] = "Online: two teams, the room decides the winner",
        [MissionsLabel] = "Scripted flights with tasks to complete",
    };

    [NonSerialized] public Hangar? Launcher;
    [NonSerialized] public Text? Status;
    [NonSerialized] private Transform? _panel;
    [NonSerialized] private readonly List<(KeyCode Key, MainMenuUiPlayGameItem Item)> _keys = new();
    [NonSerialized] private MainMenuUiState? _state;

    /// <summary>The cards in the order they were added.</summary>
    public IEnumerable<MainMenuUiPlayGameItem> Items => _keys.Select(k => k.Item);

    /// <summary>The card of a battle kind (the online one for the deathmatch), none when the panel has no such card.</summary>
    public MainMenuUiPlayGameItem? Item(RoundType mode, bool offline = false) =>
        Items.FirstOrDefault(i => i.GameMode == mode && i.PlaysOffline == offline);

    /// <summary>Builds the launcher into the scene and the first cards into <paramref name="panel"/>.</summary>
    public static MenuPlayButtons Build(Transform panel)
    {
        var go = new GameObject("PlayLauncher");
        var launcher = go.AddComponent<Hangar>();
        var buttons = go.AddComponent<MenuPlayButtons>();
        buttons.Launcher = launcher;
        buttons._panel = panel;
        buttons.AddItem("QuickMatch", QuickMatchLabel, KeyCode.Alpha1, RoundType.KR_DEATHMATCH);
        buttons.AddItem("OfflineDeathmatch", OfflineDeathmatchLabel, KeyCode.Alpha2, RoundType.KR_DEATHMATCH, offline: true);
        buttons.AddItem("TeamMatch", TeamMatchLabel, KeyCode.Alpha4, RoundType.KR_TEAMDEATHMATCH);
        buttons.Status = MenuLook.Label(panel, "RoomServiceStatus", Vector2.Zero, new Vector2(900, 50), "", 30, MenuLook.InkDim);
        MenuLook.Pin(buttons.Status.RectTransform, new Vector2(0.5f, 0), new Vector2(0, 34));
        return buttons;
    }

    /// <summary>
    /// Where the card of key <paramref name="slot"/> + 1 sits on the battle-mode panel, in reference units from the
    /// screen's centre (the panel fills the screen below the header).
    /// </summary>
    public static Vector2 ButtonCentre(int slot) => new(0, FirstButtonY - slot * ButtonStep - MenuLook.HeaderHeight / 2);

    /// <summary>
    /// Adds the card of a battle kind at the place of its key (1 at the top), pressed also by <paramref name="key"/>:
    /// the kind's name and description on the left; on the right the required level while locked, the missing
    /// connection of an online kind, or the survival record.
    /// </summary>
    public MainMenuUiPlayGameItem AddItem(string name, string label, KeyCode key, RoundType mode, bool offline = false, int requiredLevel = 0) =>
        AddItem<MainMenuUiPlayGameItem>(name, label, key, mode, offline, requiredLevel);

    public T AddItem<T>(string name, string label, KeyCode key, RoundType mode, bool offline = false, int requiredLevel = 0)
        where T : MainMenuUiPlayGameItem
    {
        int slot = key is >= KeyCode.Alpha1 and <= KeyCode.Alpha9 ? key - KeyCode.Alpha1 : _keys.Count;
        var position = new Vector2(0, FirstButtonY - slot * ButtonStep);
        var button = MenuLook.Button(_panel!, name, "", position, ButtonSize, MenuButtonStyle.Secondary,
            hint: ((int)(key - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The card: the mode's name on the left, its description below it.
        if (button.GetComponentInChildren<Text>() is { } title)
        {
            title.Value = MenuTexts.Get(label);
            title.FontSize = 44;
            title.Alignment = TextAnchor.UpperLeft;
            title.RectTransform.OffsetMin = new Vector2(36, 10);
            title.RectTransform.OffsetMax = new Vector2(-60 - BadgeWidth, -14);
        }
        var description = MenuLook.Label(button.Transform, "Description", Vector2.Zero, Vector2.Zero,
            Descriptions.TryGetValue(label, out string? about) ? MenuTexts.Get(about) : "", 28, MenuLook.InkDim, TextAnchor.LowerLeft);
        // One line under the title in every language: a longer text is drawn smaller.
        description.HorizontalOverflow = HorizontalWrapMode.Overflow;
        description.ResizeTextForBestFit = true;
        description.ResizeTextMinSize = 16;
        description.ResizeTextMaxSize = 28;
        ScreenParts.Stretch(description.RectTransform);
        description.RectTransform.OffsetMin = new Vector2(38, 14);
        description.RectTransform.OffsetMax = new Vector2(-60 - BadgeWidth, -10);

        float badgeX = BadgeX;
        var locked = MenuLook.Panel(button.Transform, "Locked", new Vector2(badgeX, 0), new Vector2(BadgeWidth, 84),
            new Velkars.Engine.Maths.Color(0.05f, 0.07f, 0.11f, 0.95f));
        locked.RaycastTarget = false;
        var required = MenuLook.Label(locked.Transform, "RequiredLevel", Vector2.Zero, new Vector2(BadgeWidth - 16, 80), "", 28, MenuLook.Accent, bold: true);
        // The rank the card needs, as its insignia just left of the badge.
        var rankIcon = ScreenParts.Child<Image>(locked.Transform, "RankIcon", new Vector2(-BadgeWidth / 2 - 32, 0), new Vector2(52, 52));
        rankIcon.PreserveAspect = true;
        rankIcon.RaycastTarget = false;
        rankIcon.Enabled = false;   // shown once the rank's insignia is set
        locked.GameObject.SetActive(false);

        button.GameObject.SetActive(false);   // the card wakes once its fields are set
        var item = button.GameObject.AddComponent<T>();
        var rank = button.GameObject.AddComponent<UIRankIcoReplacer>();
        rank.RankProvider = item;
        rank.iconToReplace = rankIcon;
        item.GameMode = mode;
        item.PanelBehaviour = _panel!.GetComponent<MainMenuUiPlayGamePanelBehaviour>();
        item.PlaysOffline = offline;
        item._requiredLevel = requiredLevel;
        item._requiredLevelText = required;
        item._objectsToActivateWhileLocked = [locked.GameObject];
        if (item.NeedsConnection)
        {
            var error = MenuLook.Label(button.Transform, "NoConnection", new Vector2(badgeX, 0), new Vector2(BadgeWidth, 80),
                MenuTexts.Get("NoConnectionShort"), 28, new Velkars.Engine.Maths.Color(1f, 0.45f, 0.4f), bold: true);
            error.GameObject.SetActive(false);
            item._errorContainer = error.GameObject;
        }
        if (mode == RoundType.KR_SURVIVAL)
        {
            var record = MenuLook.Label(button.Transform, "Record", new Vector2(badgeX, 0), new Vector2(BadgeWidth, 80), "", 30, MenuLook.Ink, bold: true);
            item._recordText = record;
            item._objectsToDeactivateWhileLocked = [record.GameObject];
        }
        button.GameObject.SetActive(true);
        item.Label = label;
        button.OnClick.AddListener(() => Pressed(item));
        _keys.Add((key, item));
        return item;
    }

    /// <summary>A card's key: the card's action when the player's level allows it.</summary>
    private static void PressByKey(MainMenuUiPlayGameItem item)
    {
        if (!item.LevelAllows)
        {
            Log.Info($"Menu: {item.Label} needs level {item.GetRank()}");
            return;
        }
        Pressed(item);
    }

    private static void Pressed(MainMenuUiPlayGameItem item)
    {
        Log.Info("Menu: " + item.Label + " pressed");
        item.PlayGame();
    }

    /// <summary>The mode keys work on the hub and on the play panel (not over other screens, nor under a dialog).</summary>
    private bool KeysActive()
    {
        if (TextEntry.KeysHeld || Velkars.Engine.UI.Events.ModalScope.AnyOpen)
            return false;   // the digits go into the chat line being typed, or the dialog has the keys
        _state ??= FindObjectOfType<MainMenuUiState>();
        return _state == null || _state.UiState is UserInterfaceState.MainMenu or UserInterfaceState.PlayGame;
    }

    protected override void Update()
    {
        // Text typed on the hub with no field to take it launches nothing.
        bool typing = TextEntry.TypingWithoutField;
        // While a card's launch waits for the room service, another card's key does not start a second one.
        if (typing || !KeysActive() || Launcher is { IsWaitingForService: true })
            return;
        foreach (var (key, item) in _keys)
        {
            if (In.GetKeyDown(key))
            {
                PressByKey(item);
                return;   // one card per press
            }
        }
    }

    /// <summary>The room service's state as the play panel tells it, with the pilots online once connected.</summary>
    public static string StatusText(RoomClient client) => client.State switch
    {
        _ when client.OfflineMode => MenuTexts.Get("room_status_offline"),
        ClientState.Connecting => MenuTexts.Get("room_status_connecting"),
        ClientState.Disconnected => MenuTexts.Get("room_status_unreachable"),
        ClientState.Joining => MenuTexts.Get("room_status_joining"),
        ClientState.Joined => MenuTexts.Get("room_status_in_room"),
        _ => MenuTexts.Compose("{0}{1}", MenuTexts.Term("room_status_connected"),
            MenuTexts.Term("PlayersOnline", client.CountOfPlayers.ToString(System.Globalization.CultureInfo.InvariantCulture))),
    };
}
