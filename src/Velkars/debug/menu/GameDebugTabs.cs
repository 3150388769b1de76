using System.Globalization;
using Newtonsoft.Json.Linq;
using Velkars.Engine.Core;
using Velkars.Engine.IMGUI;
using Velkars.Engine.Scenes;
using Velkars.Progression;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Debug.DebugMenu;

/// <summary>
/// The game's own debug-menu tabs: "Battle" (frame rate, how many objects are alive, the scene) and "Profile" (the
/// player's profile as it stands: name, id, level, currencies, owned items, what is equipped and every module's
/// state). Both only read; the profile is read anew once a second.
/// </summary>
public sealed class GameDebugTabs
{
    public const string BattleTab = "Battle", ProfileTab = "Profile";

    /// <summary>How often the figures are read again, seconds of real time.</summary>
    public const float RefreshSeconds = 1f;

    /// <summary>Module state lines shown at most per module.</summary>
    public const int MaxStateLines = 200;

    private float _nextBattleRead = float.NegativeInfinity, _nextProfileRead = float.NegativeInfinity;
    private float _frames, _frameTime;
    private string _fps = "-";
    private int _objects, _components;
    private ProfileSnapshot? _profile;
    private readonly HashSet<string> _openModules = new();

    /// <summary>Adds both tabs to the menu (once: a second call finds them by name).</summary>
    public static GameDebugTabs Register(DebugMenuController menu)
    {
        var tabs = new GameDebugTabs();
        menu.AddMenuTab(BattleTab, tabs.DrawBattle);
        menu.AddMenuTab(ProfileTab, tabs.DrawProfile);
        return tabs;
    }

    public void DrawBattle()
    {
        float now = Time.RealtimeSinceStartup;
        _frames++;
        _frameTime += Time.UnscaledDeltaTime;
        if (now >= _nextBattleRead)
        {
            _nextBattleRead = now + RefreshSeconds;
            _fps = _frameTime > 0 ? (_frames / _frameTime).ToString("0.0", CultureInfo.InvariantCulture) : "-";
            _frames = _frameTime = 0;
            _objects = EngineObject.FindObjectsOfType<GameObject>().Count;
            _components = EngineObject.FindObjectsOfType<Component>().Count;
        }
        Row("Frames per second", _fps);
        Row("Active objects", _objects.ToString(CultureInfo.InvariantCulture) + " (" + _components.ToString(CultureInfo.InvariantCulture) + " components)");
        Row("Scene", SceneManager.ActiveSceneName);
        Row("Time scale", Time.TimeScale.ToString("0.##", CultureInfo.InvariantCulture));
        if (ObjectsWindow.ObjectsStatistic.instance is { } inspector
            && GUILayout.Button(inspector.ShowDebugWindow ? "Hide the objects inspector (F12)" : "Show the objects inspector (F12)"))
            inspector.ShowDebugWindow = !inspector.ShowDebugWindow;
        // The heat shimmer's tuning panel, at the screen's left edge, for the plane the player flies.
        if (GUILayout.Button(Vehicles.HeatControl.ShownForLocalPlayer ? "Hide the heat-haze panel" : "Show the heat-haze panel"))
            Vehicles.HeatControl.ToggleForLocalPlayer();
        // In a room: the room chat's box along the bottom, with its buttons sending to all, others, the master or one player.
        if (Chat.Room.Chat.SP != null
            && GUILayout.Button(Chat.Room.Chat.Shown ? "Hide the room chat's target box" : "Show the room chat's target box"))
            Chat.Room.Chat.Shown = !Chat.Room.Chat.Shown;
    }

    public void DrawProfile()
    {
        float now = Time.RealtimeSinceStartup;
        if (now >= _nextProfileRead)
        {
            _nextProfileRead = now + RefreshSeconds;
            _profile = ProfileSnapshot.Read();
        }
        if (_profile == null)
        {
            GUILayout.Label("No player profile is loaded yet.");
            return;
        }
        Row("Name", _profile.Name);
        Row("Player id", _profile.PlayerId);
        Row("Level", _profile.Level);
        Row("Command serial", _profile.Serial);
        GUILayout.Label("Currencies", DebugLook.HeaderLabel);
        foreach (var (currency, amount) in _profile.Currencies)
            Row("  " + currency, amount);
        GUILayout.Label("Owned items (" + _profile.Owned.Count.ToString(CultureInfo.InvariantCulture) + ")", DebugLook.HeaderLabel);
        GUILayout.Label(_profile.Owned.Count == 0 ? "none" : string.Join(", ", _profile.Owned));
        if (_profile.Equipped.Count > 0)
        {
            GUILayout.Label("Equipped", DebugLook.HeaderLabel);
            foreach (var (slot, item) in _profile.Equipped)
                Row("  " + slot, item);
        }
        GUILayout.Label("Module states", DebugLook.HeaderLabel);
        foreach (var (module, lines) in _profile.Modules)
        {
            bool open = _openModules.Contains(module);
            if (GUILayout.Button((open ? "v  " : ">  ") + module, GUI.Skin.Button))
            {
                if (open)
                    _openModules.Remove(module);
                else
                    _openModules.Add(module);
            }
            if (open)
                GUILayout.Label(lines);
        }
    }

    private static void Row(string name, string value)
    {
        GUILayout.BeginHorizontal();
        GUILayout.Label(name, GUILayout.Width(150));
        GUILayout.Label(value);
        GUILayout.EndHorizontal();
    }

    /// <summary>What the profile tab shows, read from the root container's player state.</summary>
    public sealed record ProfileSnapshot(
        string Name, string PlayerId, string Level, string Serial,
        IReadOnlyList<(string Currency, string Amount)> Currencies,
        IReadOnlyList<string> Owned,
        IReadOnlyList<(string Slot, string Item)> Equipped,
        IReadOnlyList<(string Module, string Lines)> Modules)
    {
        /// <summary>The profile as it stands, or null when no player state is registered.</summary>
        public static ProfileSnapshot? Read()
        {
            Container root = ContainerHolder.Container;
            if (!root.IsRegistred<ISharedLogic>() || root.Resolve<ISharedLogic>() is not { } logic)
                return null;
            MoneyModule? money = logic.GetModule<MoneyModule>();
            var currencies = new List<(string, string)>();
            foreach (CurrencyType c in Enum.GetValues<CurrencyType>())
                currencies.Add((c.ToString(), money == null ? "-" : money.GetAmount(c).ToString(CultureInfo.InvariantCulture)));
            var owned = logic.GetModule<PropertyModule>()?.OwnedProperty.ToList() ?? new List<string>();
            var equipped = new List<(string, string)>();
            if (logic.GetModule<CurrentEquipModule>() is { } equip)
                foreach (EquipTypes slot in Enum.GetValues<EquipTypes>().Where(s => (int)s <= (int)EquipTypes.Flare))
                {
                    string item = TryRead(() => equip.GetEquipped(slot)) ?? "";
                    if (item.Length > 0)
                        equipped.Add((slot.ToString(), item));
                }
            string level = KR_PlayerInfo.instance is { } info
                ? info.Level.ToString(CultureInfo.InvariantCulture) + " (experience " + info.Experience.ToString(CultureInfo.InvariantCulture) + ")"
                : money == null ? "-" : "experience " + money.Exp.ToString(CultureInfo.InvariantCulture);
            return new ProfileSnapshot(
                NameOf(logic),
                logic.PlayerId.ToString(),
                level,
                logic.CommandSerialNumber.ToString(CultureInfo.InvariantCulture),
                currencies, owned, equipped, ModuleStates(logic));
        }

        /// <summary>The name the player is shown by (the identity module's, else the profile's), or "(no name)".</summary>
        private static string NameOf(ISharedLogic logic)
        {
            string? name = PlayerName.Current?.Name;
            if (string.IsNullOrEmpty(name))
                name = logic.GetModule<PlayerIdentityModule>()?.GetName();
            if (string.IsNullOrEmpty(name))
                name = logic.PlayerName;
            return string.IsNullOrEmpty(name) ? "(no name)" : name;
        }

        /// <summary>Each module's state as indented JSON, in the engine's module order.</summary>
        public static List<(string, string)> ModuleStates(ISharedLogic logic)
        {
            var result = new List<(string, string)>();
            string json;
            try
            {
                json = logic.StateInJson();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                result.Add(("(unreadable)", e.Message));
                return result;
            }
            try
            {
                if (JObject.Parse(json)["modules"] is JObject modules)
                    foreach (var (name, state) in modules)
                        result.Add((name, Clip(state?.ToString() ?? "null")));
            }
            catch (Newtonsoft.Json.JsonException e)
            {
                result.Add(("(unreadable)", e.Message));
            }
            return result;
        }

        private static string Clip(string text)
        {
            string[] lines = text.Replace("\r", "", StringComparison.Ordinal).Split('\n');
            if (lines.Length <= MaxStateLines)
                return string.Join("\n", lines);
            return string.Join("\n", lines.Take(MaxStateLines)) + "\n… " + (lines.Length - MaxStateLines).ToString(CultureInfo.InvariantCulture) + " more lines";
        }

        /// <summary>The value, or what went wrong reading it (a debug view shows it rather than logging it every second).</summary>
        private static string? TryRead(Func<string?> read)
        {
            try
            {
                return read();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                return "(unreadable: " + e.Message + ")";
            }
        }
    }
}
