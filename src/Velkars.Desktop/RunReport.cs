using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.Scenes;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Vehicles;

namespace Velkars.Desktop;

/// <summary>
/// Writes the <c>--report FILE</c> summary when the engine shuts down: "scene" (the active scene's name),
/// "frames" (frames run), "localPlayer" (null, or "name", "health" and "position" [x, y, z] of the local
/// vehicle), "roomPlayers" (each "actor", "name", "score", "frags", "deaths", "points", "roundScore", "round", "isLocal"; empty outside a room) and "balances"
/// (null, or "soft" and "hard" of the profile's money), "hub" (null outside the menu, or the texts it shows: "pilot" name,
/// "level", and the header's "soft" and "hard" balances), "premium" (null, or "active" and "minutesLeft"), "room" (null, or "name", "level", "mode", "offline" of
/// the room the client is in) and "vehicles" (every vehicle: "name", "owner" actor number, "isMine", "bot" (flown by this client's bots),
/// "position", "firstPosition" where it was first seen and "travelled", the distance between the two), "carriers" (each flying
/// carrier's "isMine" and "position"), "attackCraft" (null, or the attack cycle's "attacking", "active" craft and "count"), "competition" (null outside a room battle in rounds, or the round clock's
/// "mode" and "round"), "rewards" (the ids of the rewards earned in this battle) and "chat" (null without a chat, or
/// "menuOpen", the menu panel's rows "menu" as "author: text" and the room chat's lines "room"). It shuts
/// down before the other systems, so the state is still there. A failure to write is logged, never fatal.
/// </summary>
public sealed class RunReport : IEngineSystem
{
    /// <summary>The room player property read as the score.</summary>
    public const string ScoreProperty = "score";

    private readonly string _path;
    private bool _written;

    public RunReport(string path) => _path = path;

    public int Order => int.MinValue;

    public int Frames { get; private set; }

    private readonly Dictionary<VehShip, System.Numerics.Vector3> _firstSeen = new();

    public void FrameStart()
    {
        Frames++;
        foreach (var vehicle in VehShip.AllPlayers)
        {
            if (vehicle != null && !_firstSeen.ContainsKey(vehicle))
                _firstSeen[vehicle] = vehicle.Transform.Position;
        }
    }

    public void Shutdown()
    {
        if (_written)
            return;
        _written = true;
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(_path));
            if (folder != null)
                Directory.CreateDirectory(folder);
            File.WriteAllText(_path, Build().ToString(Formatting.Indented));
            Log.Info("Report written to " + _path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Cannot write the report " + _path + ": " + e.Message);
        }
    }

    /// <summary>The summary of the running game.</summary>
    public JObject Build() => new()
    {
        ["scene"] = SceneManager.ActiveSceneName,
        ["frames"] = Frames,
        ["localPlayer"] = LocalPlayer(),
        ["roomPlayers"] = RoomPlayers(),
        ["balances"] = Balances(),
        ["hub"] = Hub(),
        ["premium"] = Premium(),
        ["room"] = CurrentRoom(),
        ["vehicles"] = Vehicles(),
        ["carriers"] = Carriers(),
        ["attackCraft"] = AttackCraft(),
        ["competition"] = CompetitionState(),
        ["rewards"] = new JArray(Velkars.Progression.RewardTracker.instance is { } tracker
            ? tracker.GetTrackedRewards().Select(r => (object)r.GetTableKeyName()).ToArray() : []),
        ["chat"] = ChatState(),
    };

    /// <summary>The chats on screen: the menu panel (open, its rows as "author: text") and the room chat's rows.</summary>
    private static JToken ChatState()
    {
        var menu = EngineObject.FindObjectOfType<Velkars.Chat.MainMenuUIChatWindow>();
        var room = Velkars.Chat.Room.UIChatbox.instance;
        if (menu == null && room == null)
            return JValue.CreateNull();
        static string Plain(string? s) => Engine.UI.RichText.StripTags(s).Replace("\u200B", "");
        return new JObject
        {
            ["menuOpen"] = menu != null ? menu.ShowMenu : null,
            ["menu"] = new JArray(menu?.MessageWidgets.Select(r => (object)(Plain(r.playerName?.Value) + ": " + Plain(r._textMessage?.Value))).ToArray() ?? []),
            ["room"] = new JArray(room?.Rows.Select(r => (object)r.Line).ToArray() ?? []),
        };
    }

    private static JToken CompetitionState()
    {
        Container container = ContainerHolder.Container;
        if (!container.IsRegistred<Velkars.Battle.Competition>() || !Velkars.Battle.Competition.IsActive)
            return JValue.CreateNull();
        var competition = container.Resolve<Velkars.Battle.Competition>();
        if (competition == null)
            return JValue.CreateNull();
        return new JObject { ["mode"] = competition.Mode.ToString(), ["round"] = competition.RoundIndex };
    }

    private static JToken CurrentRoom()
    {
        RoomClient? client = NetworkSession.Current?.Client;
        Room? room = client?.CurrentRoom;
        if (room == null)
            return JValue.CreateNull();
        return new JObject
        {
            ["name"] = room.Name,
            ["level"] = room.CustomProperties.TryGetValue("level", out var level) ? level?.ToString() : null,
            ["mode"] = room.CustomProperties.TryGetValue("prop", out var mode) && mode is int m ? m : 0,
            ["offline"] = client!.OfflineMode,
        };
    }

    private JArray Vehicles()
    {
        var list = new JArray();
        foreach (var vehicle in VehShip.AllPlayers)
        {
            if (vehicle == null)
                continue;
            var p = vehicle.Transform.Position;
            var first = _firstSeen.TryGetValue(vehicle, out var seen) ? seen : p;
            list.Add(new JObject
            {
                ["name"] = vehicle.GameObject.Name,
                ["owner"] = vehicle.View?.OwnerActorNr ?? 0,
                ["isMine"] = vehicle.IsMine,
                ["bot"] = vehicle.IsAIPlayer(),
                ["position"] = new JArray(p.X, p.Y, p.Z),
                ["firstPosition"] = new JArray(first.X, first.Y, first.Z),
                ["travelled"] = System.Numerics.Vector3.Distance(first, p),
            });
        }
        return list;
    }

    private static JArray Carriers() => new(Battle.Mothership.motherships.Where(c => c != null && Engine.Core.EngineObject.IsValid(c)).Select(c =>
    {
        var p = c.Transform.Position;
        return (object)new JObject { ["isMine"] = c.IsMine, ["position"] = new JArray(p.X, p.Y, p.Z) };
    }).ToArray());

    /// <summary>The attack cycle's phase and how many attack craft are switched on, or null without a cycle.</summary>
    private static JToken AttackCraft()
    {
        var cycle = Engine.Core.EngineObject.FindObjectOfType<Battle.Server_Mothership>();
        if (cycle == null)
            return JValue.CreateNull();
        return new JObject
        {
            ["attacking"] = cycle.Atacked,
            ["active"] = cycle.theAIVehicles.Count(c => c != null && Engine.Core.EngineObject.IsValid(c) && c.GameObject.ActiveSelf),
            ["count"] = cycle.theAIVehicles.Count,
        };
    }

    private static JToken LocalPlayer()
    {
        VehShip? ship = VehShip.GlobalPlayer;
        if (ship == null)
            return JValue.CreateNull();
        var p = ship.Transform.Position;
        return new JObject
        {
            ["name"] = ship.GameObject.Name,
            ["health"] = ship._fireable != null ? ship._fireable.health : 0f,
            ["position"] = new JArray(p.X, p.Y, p.Z),
        };
    }

    private static JArray RoomPlayers()
    {
        var players = new JArray();
        RoomClient? client = NetworkSession.Current?.Client;
        if (client == null)
            return players;
        foreach (var player in client.PlayerList.OrderBy(p => p.ActorNumber))
        {
            players.Add(new JObject
            {
                ["actor"] = player.ActorNumber,
                ["name"] = player.NickName,
                ["score"] = Score(player),
                ["frags"] = Number(player, "FRAG_SCORE"),
                ["deaths"] = Number(player, "DEATH_SCORE"),
                ["points"] = Number(player, "POINTS_SCORE"),
                ["roundScore"] = Number(player, "CURRENT_ROUND_SCORE"),
                ["round"] = Number(player, "PLAYER_ROUND"),
                ["isLocal"] = player.IsLocal,
            });
        }
        return players;
    }

    private static long Score(RoomPlayer player) => Number(player, ScoreProperty);

    /// <summary>A room player's number property, 0 when absent or not a number.</summary>
    private static long Number(RoomPlayer player, string key)
    {
        if (!player.CustomProperties.TryGetValue(key, out object? value) || value == null)
            return 0;
        try
        {
            return Convert.ToInt64(value, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            return 0;
        }
    }

    private static JToken Premium()
    {
        Container container = ContainerHolder.Container;
        if (!container.IsRegistred<Velkars.Store.PremiumSubscription>())
            return JValue.CreateNull();
        bool ignore = container.IgnoreResolveErrors;
        container.IgnoreResolveErrors = true;
        try
        {
            var premium = container.Resolve<Velkars.Store.PremiumSubscription>();
            if (premium == null)
                return JValue.CreateNull();
            return new JObject { ["active"] = premium.IsActive, ["minutesLeft"] = (int)premium.Duration.TotalMinutes };
        }
        finally
        {
            container.IgnoreResolveErrors = ignore;
        }
    }

    /// <summary>What the menu shows of the player: the hub's pilot name and level, the header's balance texts.</summary>
    private static JToken Hub()
    {
        var panel = EngineObject.FindObjectOfType<Velkars.Menu.MainMenuUiPlayerPanelBehaviour>();
        var counters = EngineObject.FindObjectsOfType<Velkars.Store.CurrencyUiView>()
            .Where(c => c.Transform.Parent?.Name == "Header").ToList();
        if (panel == null && counters.Count == 0)
            return JValue.CreateNull();
        string? Shown(Velkars.Shared.Records.CurrencyType type) => counters.FirstOrDefault(c => c.Type == type)?.Value?.Value;
        return new JObject
        {
            ["pilot"] = panel?._playerNameText?.Value,
            ["level"] = panel?._playerLevelText?.Value,
            ["soft"] = Shown(Velkars.Shared.Records.CurrencyType.SOFT),
            ["hard"] = Shown(Velkars.Shared.Records.CurrencyType.HARD),
        };
    }

    private static JToken Balances()
    {
        Container container = ContainerHolder.Container;
        bool ignore = container.IgnoreResolveErrors;
        container.IgnoreResolveErrors = true;   // an unregistered module is an ordinary state here, not an error
        try
        {
            MoneyModule? money = container.Resolve<MoneyModule>();
            if (money == null)
                return JValue.CreateNull();
            return new JObject { ["soft"] = money.Soft, ["hard"] = money.Hard };
        }
        catch (Exception e) when (e is NullReferenceException or InvalidOperationException)
        {
            Log.Warning("Report: the money module has no state yet: " + e.Message);
            return JValue.CreateNull();
        }
        finally
        {
            container.IgnoreResolveErrors = ignore;
        }
    }
}
