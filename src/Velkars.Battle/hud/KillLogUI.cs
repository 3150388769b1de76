using Velkars.Battle;
using Velkars.Battle.Rounds;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Menu;
using Velkars.Vehicles;
using Velkars.Weapons;

namespace Velkars.Hud;

/// <summary>
/// The battle's kill log: one row per kill in the room (killer, weapon icon, victim), newest on top, each row
/// living <see cref="KillLogElementUI.LifeSeconds"/> seconds. It listens to the vehicles' kill messages.
/// </summary>
public class KillLogUI : Behaviour
{
    /// <summary>Rows kept at most; the oldest goes first.</summary>
    public const int MaxRows = 6;

    public GameObject? defaultListElement;

    protected override void Start()
    {
        defaultListElement?.SetActive(false);
        VehShip.KillLoggedOn += OnKillLogged;
        VehShip.OfflineKillLogged += OnOfflineKill;
    }

    protected override void OnDestroy()
    {
        VehShip.KillLoggedOn -= OnKillLogged;
        VehShip.OfflineKillLogged -= OnOfflineKill;
    }

    private void OnOfflineKill(VehShip killer, GameObject? destroyed, string weapon)
    {
        if (AlreadyLogged(destroyed))
            return;
        var local = CurrentRoom != null ? NetworkSession.Current?.Client.LocalPlayer : null;
        var me = local != null ? Side.OfPlayer(local, killer) : Side.OfVehicle(killer);
        var victim = destroyed?.GetComponent<VehShip>() is { } vehicle ? Side.OfVehicle(vehicle)
            : new Side(destroyed?.Name ?? "?", 0, false, null);
        LogKill(me, victim, weapon, destroyed == killer.GameObject);
    }

    private static Room? CurrentRoom => NetworkSession.Current?.Client is { InRoom: true } client ? client.CurrentRoom : null;

    /// <summary>Seconds within which a second line about the same destroyed object is the same kill told twice.</summary>
    public const float SameKillSeconds = 1f;

    [NonSerialized] private readonly Dictionary<GameObject, float> _recentVictims = new();

    /// <summary>True when <paramref name="victim"/> was logged just now; otherwise remembers it.</summary>
    private bool AlreadyLogged(GameObject? victim)
    {
        if (victim is null)
            return false;
        float now = Time.UnscaledNow;
        // A victim destroyed at its death is still the same kill when its second line comes.
        foreach (var old in _recentVictims.Where(kv => now - kv.Value > SameKillSeconds).Select(kv => kv.Key).ToList())
            _recentVictims.Remove(old);
        if (_recentVictims.ContainsKey(victim))
            return true;
        _recentVictims[victim] = now;
        return false;
    }

    private void OnKillLogged(VehShip? victim, int killerActor, int victimActor, string weapon)
    {
        try
        {
            if (victim is not null && AlreadyLogged(victim.GameObject))
                return;
            var room = CurrentRoom;
            var victimPlayer = room?.GetPlayer(victimActor);
            var killerPlayer = room?.GetPlayer(killerActor);
            var killerVehicle = victim is not null && victim.Killer != null && IsValid(victim.Killer) ? victim.Killer : null;
            bool victimIsBot = victim is not null && victim.IsAIPlayer();
            bool killerIsBot = killerVehicle != null && killerVehicle.IsAIPlayer();
            var killer = killerIsBot ? Side.OfVehicle(killerVehicle!)
                : killerPlayer != null ? Side.OfPlayer(killerPlayer, killerVehicle)
                : killerVehicle != null ? Side.OfVehicle(killerVehicle)
                : new Side(UnknownKiller, 0, false, null);
            var dead = victimIsBot ? Side.OfVehicle(victim!)
                : victimPlayer != null ? Side.OfPlayer(victimPlayer, victim)
                : victim is not null ? Side.OfVehicle(victim) : new Side(UnknownKiller, 0, false, null);
            bool self = (victim is not null && ReferenceEquals(killerVehicle, victim))
                || (!victimIsBot && !killerIsBot && killerPlayer != null && killerPlayer == victimPlayer);
            LogKill(killer, dead, weapon, self);
        }
        catch (Exception e)
        {
            Log.Error("LogKill exception: " + e.Message + " " + e.StackTrace);
        }
    }

    /// <summary>The name of a shooter this client cannot tell (a bot's kill reported by another client).</summary>
    public const string UnknownKiller = "Enemy";

    /// <summary>One side of a kill line: its name and team.</summary>
    public sealed record Side(string Name, int Team, bool HasTeam, RoomPlayer? Player)
    {
        public static Side OfPlayer(RoomPlayer player, VehShip? vehicle) =>
            new(CompetitionUserView.DisplayName(player), vehicle != null ? vehicle.Team : player.TeamOrUndefined(), vehicle != null || player.HaveTeam(), player);

        /// <summary>A bot or turret, named by its airframe.</summary>
        public static Side OfVehicle(VehShip vehicle) =>
            new(BotName(vehicle), vehicle.Team, true, vehicle.View?.Owner is { } owner && !vehicle.IsAIPlayer() ? owner : null);
    }

    /// <summary>The name a vehicle without a pilot of its own shows: its airframe's name, else the bot's.</summary>
    public static string BotName(VehShip vehicle)
    {
        var ship = vehicle._ship;
        string name = ship == null ? "" : ship._shipDisplayName.Length > 0 ? ship._shipDisplayName : ship.item?.GetDisplayName() ?? "";
        if (name.Length > 0)
            return name;
        return vehicle.GetComponent<Velkars.Bots.AritifitialInteligence>() is { NAME.Length: > 0 } ai ? ai.NAME : vehicle.Name;
    }

    /// <summary>Adds the row of a kill between two room players (the same player twice is a self-kill).</summary>
    public KillLogElementUI? LogKill(RoomPlayer killer, RoomPlayer victim, string weaponId) =>
        LogKill(new Side(CompetitionUserView.DisplayName(killer), killer.HaveTeam() ? killer.GetTeam() : 0, true, killer),
            new Side(CompetitionUserView.DisplayName(victim), victim.HaveTeam() ? victim.GetTeam() : 0, true, victim),
            weaponId, killer == victim);

    /// <summary>Adds a kill row on top of the log; never throws.</summary>
    public KillLogElementUI? LogKill(Side killer, Side victim, string weaponId, bool self)
    {
        try
        {
            Log.Info("Kill log " + killer.Name + " -> " + victim.Name + " = " + weaponId);
            if (defaultListElement == null)
                return null;
            var row = Instantiate(defaultListElement, Transform, false);
            row.Transform.SetAsFirstSibling();
            row.Transform.LocalScale = System.Numerics.Vector3.One;
            var element = row.GetComponent<KillLogElementUI>()!;
            element.Weapon = WeaponOf(weaponId);
            element.KillerName = killer.Name;
            element.VictimName = victim.Name;
            element.Self = self;
            element.KillerTeam = killer.HasTeam ? killer.Team : 0;
            element.VictimTeam = victim.HasTeam ? victim.Team : 0;
            element.MyTeam = VehShip.GlobalPlayer is { } me && IsValid(me) ? me.Team : 0;
            row.SetActive(true);
            for (int i = Transform.ChildCount - 1; i >= 0 && Transform.ChildCount - 1 > MaxRows; i--)
                if (Transform.GetChild(i).GameObject != defaultListElement)
                    Destroy(Transform.GetChild(i).GameObject);
            // The kill box under the radar keeps the local player's own kills of this battle.
            if (!self && killer.Player != null && killer.Player == NetworkSession.Current?.Client.LocalPlayer && UIKillBox.instance is { } box && IsValid(box))
                box.AddKillerToBoard(killer.Name, victim.Name, WeaponName(weaponId));
            return element;
        }
        catch (Exception e)
        {
            Log.Error("LogKill exception: " + e.Message + " " + e.StackTrace);
            return null;
        }
    }

    /// <summary>The display name of the catalogue item named <paramref name="weaponId"/>, else the id itself.</summary>
    public static string WeaponName(string weaponId) =>
        WeaponOf(weaponId)?.GetComponent<KR_Item>()?.GetDisplayName() is { Length: > 0 } name ? name : weaponId;

    /// <summary>The weapon of the catalogue item named <paramref name="weaponId"/>, or none.</summary>
    public static VehWeapon? WeaponOf(string weaponId) =>
        weaponId.Length == 0 ? null : KR_LodoutData.Live?.GetItemByName(weaponId)?.GetComponent<VehWeapon>();
}
