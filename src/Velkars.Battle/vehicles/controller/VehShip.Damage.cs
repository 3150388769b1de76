using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Networking;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Shared.Records;
using Velkars.Sync.Commands;
using Velkars.Vehicles.Cameras;
using Velkars.Vehicles.Damage;
using Velkars.Weapons;
using Velkars.Weapons.Projectiles;
using Velkars.Links;

namespace Velkars.Vehicles;

// Damage intake and kill credit. The shooter's client decides a hit and sends the damage call to everybody; only
// the client that controls the victim (its owner, or the client running the victim bot) applies it, keeps the
// tally of who damaged the victim and credits the kill to the player whose hit destroyed it.
public partial class VehShip
{
    public const string ApplyDamageCall = "ApplyDamageFromDamagerToVictim";
    public const string AddKillCall = "AddKill";
    public const string KillMessageCall = "KillMessage_MP";
    /// <summary>The online kill reward's name; its id is this + "_" + the victim airframe's item id.</summary>
    public const string KillRewardName = "Kill";

    [NonSerialized] private DamagerTally<RoomPlayer, NetworkView>? _damagers;
    private DamagerTally<RoomPlayer, NetworkView> Damagers => _damagers ??= new();

    /// <summary>A kill log line: killer's actor number, actor number of the victim's controlling client, weapon name.</summary>
    private static readonly WorldLocal<Action<int, int, string>> KillLoggedSlot = new(static () => delegate { }, heldByHost: true);
    public static event Action<int, int, string> KillLogged { add => KillLoggedSlot.Value += value; remove => KillLoggedSlot.Value = (KillLoggedSlot.Value - value)!; }

    /// <summary>
    /// A kill log line with the destroyed vehicle when it is known (a line from an older client names none):
    /// victim, killer's actor number, victim's actor number, weapon name.
    /// </summary>
    private static readonly WorldLocal<Action<VehShip?, int, int, string>> KillLoggedOnSlot = new(static () => delegate { }, heldByHost: true);
    public static event Action<VehShip?, int, int, string> KillLoggedOn { add => KillLoggedOnSlot.Value += value; remove => KillLoggedOnSlot.Value = (KillLoggedOnSlot.Value - value)!; }

    /// <summary>An offline kill by the local vehicle: the killer, the destroyed object (a bot, a turret), weapon name.</summary>
    private static readonly WorldLocal<Action<VehShip, GameObject?, string>> OfflineKillLoggedSlot = new(static () => delegate { }, heldByHost: true);
    public static event Action<VehShip, GameObject?, string> OfflineKillLogged { add => OfflineKillLoggedSlot.Value += value; remove => OfflineKillLoggedSlot.Value = (OfflineKillLoggedSlot.Value - value)!; }

    /// <summary>A credited kill's reward value (soft currency), for the HUD's kill effect.</summary>
    public event Action<int> OnKillRewarded = delegate { };

    // ---- the shooter's side ----------------------------------------------------------------------------------

    /// <summary>
    /// The shooter's side of a hit (projectiles, lasers, the crash trigger and the ground impact call it on the
    /// shooting vehicle; a vehicle that damages itself passes its own object). Both objects need a network view.
    /// In a room the damage goes to every client by remote call; without one it is applied here directly.
    /// </summary>
    public void NetworkDamageHim(GameObject? victimObject, float dmg, string weaponName, Vector3 hitPosition)
    {
        if (victimObject == null)
        {
            Log.Info("NetworkDamageHim: null");
            return;
        }
        var victimView = victimObject.GetComponent<NetworkView>();
        if (victimView == null)
        {
            Log.Info($"NetworkDamageHim: the enemy {victimObject.Name} has no network view");
            return;
        }
        if (View == null)
        {
            Log.Info($"NetworkDamageHim: own vehicle {Name} has no network view");
            return;
        }
        Vector3 localHit = victimView.Transform.InverseTransformPoint(hitPosition);
        if (InRoomSession(View) && InRoomSession(victimView))
            View.Rpc(ApplyDamageCall, RpcTarget.All, dmg, victimView.ViewId, View.ViewId, weaponName, localHit);
        else
            ReceiveDamage(victimView, dmg, View, View.ViewId, weaponName, localHit, LocalRoomPlayer, tally: LocalRoomPlayer != null);
    }

    /// <summary>The view takes part in a room session: remote calls through it reach the room.</summary>
    private static bool InRoomSession(NetworkView view) => view.ViewId != 0 && view.Session is { Client.InRoom: true };

    /// <summary>This client's room player, none outside a room.</summary>
    private static RoomPlayer? LocalRoomPlayer => NetworkSession.Current?.Client is { InRoom: true } client ? client.LocalPlayer : null;

    private RoomPlayer? LocalPlayerOf(NetworkView? view) =>
        (view?.Session ?? NetworkSession.Current)?.Client is { InRoom: true } client ? client.LocalPlayer : null;

    // ---- the receiver ----------------------------------------------------------------------------------------

    /// <summary>
    /// The damage call, run on every client's copy of the shooting vehicle. The client that controls the victim
    /// applies the damage rounded to a whole number (halves to even), tallies the sender, and credits a kill.
    /// </summary>
    [RemoteCall]
    public void ApplyDamageFromDamagerToVictim(float damage, int victimViewId, int damagerViewId, string weaponName, Vector3 localHit, NetworkMessageInfo info)
    {
        var victimView = FindView(victimViewId);
        if (victimView == null)
        {
            Log.Error($"[{Name}] {ApplyDamageCall}: no victim view {victimViewId}");
            return;
        }
        ReceiveDamage(victimView, damage, null, damagerViewId, weaponName, localHit, info.Sender, tally: true);
    }

    private NetworkView? FindView(int viewId) => (View?.Session ?? NetworkSession.Current)?.Find(viewId);

    private void ReceiveDamage(NetworkView victimView, float received, NetworkView? damagerView, int damagerViewId, string weaponName, Vector3 localHit, RoomPlayer? sender, bool tally)
    {
        var victimObject = victimView.GameObject;
        var victim = victimObject.GetComponent<VehShip>();
        if (victim == null || victim._ship == null || victim._ship.GetKrItem() == null)
            return;
        if (victim.Pilot == null && !victim.IsAIPlayer())
            return;
        if (!victim._isGlobalPlayer && victim._isNetPlayer)
            return;
        float damage = Mathf.Round(received);
        // Outside a room there are no players to tally.
        if (tally)
            victim.AddDamager(sender, damage);
        victim.ShakeCameraOnDamage(damage);
        damagerView ??= FindView(damagerViewId);
        if (damagerView == null)
        {
            Log.Error($"[{Name}] {ApplyDamageCall}: no damager view {damagerViewId}");
            return;
        }
        var damagerObject = damagerView.GameObject;
        Vector3 hitPoint = victim.Transform.TransformPoint(localHit);
        // Crashes and the out-of-map end are no weapon: they have no hit effect to look up.
        bool weapon = weaponName.Length > 0 && weaponName != VehShipCollision.KamikazeWeapon;
        var effect = weapon ? WeaponUtils.GetWeaponHitEffect(weaponName) : null;
        if (effect != null)
        {
            Vector3 along = victim.Transform.Position - damagerObject.Transform.Position;
            var rotation = along.LengthSquared() > 1e-8f ? Quat.LookRotation(Vector3.Normalize(along)) : Quaternion.Identity;
            WeapBullet.GetEffect(effect, hitPoint, rotation);
        }
        victim.OnDamageReceived(damagerObject, received, weaponName);
        if (victim._ai != null && !ReferenceEquals(victimObject, damagerObject) && damagerObject.GetComponent<VehShip>() is { _isGlobalPlayer: true })
            victim._ai._hitByLocalPlayer = true;
        var health = victim._fireable;
        if (health == null || !health.AddDamage(victimObject, new FireableObjects.DamageOptions(damage, weaponName)))
            return;
        var local = LocalPlayerOf(victimView);
        if (!ReferenceEquals(victimObject, damagerObject))
        {
            if (!health.RewardWasSended)
            {
                var best = victim.GetBestDamagerPlayer();
                var credit = KillCredit.ByOther(sender, best, local, alreadyCredited: false);
                if (credit.Sends && damagerObject.GetComponent<VehShip>() is { } shooter)
                    shooter.NetworkAddKill(credit.Credited!, victim.KillData(weaponName, damagerObject, credit.IsFinalBlow));
                victim.ResetDamagers();
                health.RewardWasSended = true;
            }
            if (damagerObject.GetComponent<VehShip>() is { } killer)
            {
                victim.Killer = killer;
                killer._Optimize = false;
            }
            KillMessage(sender?.ActorNumber ?? 0, local?.ActorNumber ?? 0, weaponName, victimView.ViewId, victim);
        }
        else
        {
            var best = victim.GetBestDamagerPlayer();
            var credit = KillCredit.SelfInflicted(best, local);
            var view = victim.GetViewByPlayer(best);
            var credited = credit.Sends && view != null ? view.GetComponent<VehShip>() : null;
            var sent = credited != null ? credit : default;
            KillMessage(KillCredit.SelfInflictedKiller(sent, local)?.ActorNumber ?? 0, local?.ActorNumber ?? 0, "", victimView.ViewId, victim);
            if (credited != null)
                credited.NetworkAddKill(credit.Credited!, victim.KillData("", view!.GameObject, false));
            victim.ResetDamagers();
        }
    }

    /// <summary>The kill data: weapon name, victim airframe id, distance to the credited vehicle as text, isFinalBlow.</summary>
    private object?[] KillData(string weaponName, GameObject credited, bool isFinalBlow)
    {
        float distance = Vector3.Distance(Transform.Position, credited.Transform.Position);
        return [weaponName, _ship?.GetKrItem()?.itemId ?? "", distance.ToString(CultureInfo.InvariantCulture), isFinalBlow];
    }

    // ---- damager tally ---------------------------------------------------------------------------------------

    /// <summary>Adds <paramref name="dmg"/> to the player's total; the player's vehicle view is the last view it owns.</summary>
    public void AddDamager(RoomPlayer? player, float dmg)
    {
        if (player == null)
        {
            Log.Error("Can't add null as damager");
            return;
        }
        NetworkView? view = null;
        var session = View?.Session ?? NetworkSession.Current;
        if (session != null)
            foreach (var v in session.Views)
                if (v != null && v.OwnerActorNr == player.ActorNumber)
                    view = v;
        if (view == null)
        {
            Log.Error("[" + GetType().Name + "] Cant find view of " + player.ActorNumber);
            return;
        }
        Damagers.Add(player, dmg, view);
    }

    public void ResetDamagers() => Damagers.Reset();

    /// <summary>The player with the largest total since the last reset (the first to hit on a tie), or none.</summary>
    public RoomPlayer? GetBestDamagerPlayer() => Damagers.Best();

    public NetworkView? GetViewByPlayer(RoomPlayer? player) => Damagers.ViewOf(player);

    /// <summary>The damage the player dealt to this vehicle since the last credited kill.</summary>
    public float GetDamageBy(RoomPlayer player) => Damagers.TotalOf(player);

    // ---- kill credit -----------------------------------------------------------------------------------------

    /// <summary>Sends the kill credit to <paramref name="receiver"/>'s client, through this (the credited player's) vehicle.</summary>
    public void NetworkAddKill(RoomPlayer receiver, object?[] args)
    {
        if (View is { } view && InRoomSession(view))
            view.Rpc(AddKillCall, receiver, args, "");
    }

    /// <summary>
    /// The kill credit on the credited player's client: statistics, the kill reward "Kill_" + victim airframe id
    /// through the run's reward tracker, the score event and the league score. Only the local player's vehicle
    /// takes it; malformed data is logged and dropped.
    /// </summary>
    [RemoteCall]
    public void AddKill(object?[] args, string _, NetworkMessageInfo info)
    {
        if (!_isGlobalPlayer)
        {
            Log.Warning($"[{Name}] {AddKillCall} for a vehicle this client does not fly: ignored");
            return;
        }
        if (args.Length < 4 || args[3] is not bool isFinalBlow)
        {
            Log.Error($"[{Name}] {AddKillCall} with malformed kill data: ignored");
            return;
        }
        string weapon = args[0] as string ?? "";
        string airframe = args[1] as string ?? "";
        string distance = args[2] as string ?? "0";
        AnalyticSend(airframe, distance, weapon);
        OnPlayerDestoyTarget();
        _gameModeBase?.OnKIllObject();
        CountKill(weapon);
        var reward = BattleRewards.Current.AddRewardFromSL_ByID(KillRewardName, airframe, true, isFinalBlow);
        if (reward == null)
            return;
        int value = reward.GetRewardValue(CurrencyType.SOFT);
        OnKIllEvent(value);
        RaiseKillAdded(info.Sender);
        if (value > 0)
            ScoreLeague(value);
    }

    /// <summary>
    /// The offline kill credit of the local player's vehicle (an enemy's kill reward calls it once per kill):
    /// the reward <paramref name="rewardName"/> is granted once, whatever number of currencies
    /// <paramref name="rewardCosts"/> lists, and counts one kill worth its amount of the first listed currency.
    /// </summary>
    public void OfflineKill(string rewardName, IReadOnlyList<CurrencyType>? rewardCosts, string weaponName, GameObject? sender, string dist)
    {
        var killedVehicle = sender != null ? sender.GetComponent<VehShip>() : null;
        string killed = killedVehicle != null
            ? killedVehicle.ShipMesh?.GetComponent<KR_Item>()?.itemId ?? killedVehicle._ship?.GetKrItem()?.itemId ?? ""
            : sender?.Name ?? "";
        AnalyticSend(killed, dist, weaponName);
        var ai = sender != null ? sender.GetComponent<Bots.AritifitialInteligence>() : null;
        string botName = ai != null ? ai.NAME : "bot";
        OfflineKillLoggedSlot.Value(this, sender, weaponName);
        OnPlayerDestoyTarget();
        _gameModeBase?.OnKIllObject();
        CountKill(weaponName);
        if (rewardCosts == null || rewardCosts.Count == 0)
            return;
        IBattleRewards tracker = BattleRewards.Current;
        if (!tracker.InScene)
        {
            Log.Error("no statistic reward to add reward");
            return;
        }
        var reward = tracker.AddRewardFromSL_ByID(rewardName, botName, false, false, tracker.VictimIcon(killed, sender, botName));
        if (reward == null)
            return;
        OnKIllEvent(reward.GetRewardValue(rewardCosts[0]));
        int soft = reward.GetRewardValue(CurrencyType.SOFT);
        if (soft > 0)
            ScoreLeague(soft);
    }

    private static void ScoreLeague(int value)
    {
        if (SharedLogicCommand.CommandProcessor != null)
            SharedLogicCommand.LeaguesModule.ScoreSL(value);
    }

    /// <summary>A credited kill: one frag and the reward value as points; the HUD's kill effect hears of it.</summary>
    public void OnKIllEvent(int rewardValue)
    {
        Hashtable_AddValue(1, 0, rewardValue);
        Log.Info($"Kill credited to {Name}: +{rewardValue}");
        QueueVoice(AircraftVoiceComputer.VOICE_ENEMYDEAD);
        OnKillRewarded(rewardValue);
    }

    /// <summary>Tells the scene's mode script of a destroyed target (local player's vehicle).</summary>
    public void OnPlayerDestoyTarget()
    {
        if (_isGlobalPlayer)
            _gameModeBase?.OnPlayerDestroyTarget();
    }

    /// <summary>A kill credited to the local player: the lifetime kills and the killing weapon class's kills.</summary>
    private void CountKill(string weaponName)
    {
        StatisticTracker.Add(StatisticTracker.KILL_STAT);
        if (CheckKillAchievements(weaponName) is { } byClass)
            StatisticTracker.Add(byClass);
    }

    /// <summary>The statistic a kill by <paramref name="weaponName"/> counts for, by the weapon item's class.</summary>
    public string? CheckKillAchievements(string weaponName)
    {
        GameObject? item = null;
        foreach (var go in KR_LodoutData.instance.Items)
            if (go.GetComponent<KR_Item>() is { } k && k.GetItemName() == weaponName)
                item = go;
        if (item == null)
        {
            Log.Warning("[" + GetType().Name + "] Not found: {" + weaponName + "}. Statistic is taken as WeaponSecondaryKills");
            return "WeaponSecondaryKills";
        }
        switch (item.GetComponent<VehWeapon>()?.Classification)
        {
            case WeaponClassification.PRIMARY: return "WeaponPrimaryKills";
            case WeaponClassification.SECONDARY: return "WeaponSecondaryKills";
            case WeaponClassification.SHIPSPECIALWEAPON: return "WeaponShipSpecialKills";
            case WeaponClassification.ABILITY:
                Log.Warning("[" + GetType().Name + "] Got ability. Statistic is not taken");
                return null;
            default: return null;
        }
    }

    /// <summary>The kill's analytics line (there is no in-match analytics provider on the desktop).</summary>
    public void AnalyticSend(string killed, string distance, string weapon)
    {
        Log.Info("VehShip Analytics prepare data: " + killed + distance + weapon);
        // The killer is this vehicle: its own airframe is the loadout's, without asking a loadout that may be empty.
        string? airframe = ShipMesh?.GetComponent<KR_Item>()?.itemId ?? _ship?.GetKrItem()?.itemId;
        if (KR_LodoutData.Live == null || string.IsNullOrEmpty(airframe))
            return;
        string mode = BattleAnalytics.Current.CurrentGameMode.ToString();
        int level = Common.Utilities.GetPlayerLevel();
        int players = FindObjectsOfType<VehShip>().Count;
        BattleAnalytics.Current.Kills++;
        Log.Info("VehShip Analytics try send data");
        var invariant = CultureInfo.InvariantCulture;
        BattleAnalytics.Current.InMatchKill(airframe, weapon, mode, distance, killed, level.ToString(invariant), players.ToString(invariant),
            _deltaUpdate.ToString(invariant), CurrentRoundScore.ToString(invariant));
        Log.Info("VehShip Analytics data sent");
    }

    // ---- kill log --------------------------------------------------------------------------------------------

    /// <summary>Sends the kill log line [killer, victim's controlling client, weapon, victim's view id] to everybody.</summary>
    /// <param name="victim">The victim when this client knows it: told locally, its view may already be gone.</param>
    public void KillMessage(int name, int killer, string weapon, int victimViewId = 0, VehShip? victim = null)
    {
        object?[] args = [name, killer, weapon, victimViewId];
        if (View is { } view && InRoomSession(view))
        {
            // The line comes back to this copy too, in the order sent: by then the victim's view may be gone.
            _victimsSent.Enqueue(victim);
            view.Rpc(KillMessageCall, RpcTarget.All, args, "");
        }
        else
            LogKillLine(args, victim);
    }

    [RemoteCall]
    public void KillMessage_MP(object?[] args, string _) => LogKillLine(args, _victimsSent.Count > 0 ? _victimsSent.Dequeue() : null);

    /// <summary>The victims of the kill lines this copy sent, until each line comes back.</summary>
    [NonSerialized] private readonly Queue<VehShip?> _victimsSent = new();

    /// <summary>A view id as it arrives: the line's integers may come back widened by the transport.</summary>
    private static int? ViewIdOf(object? value) => value switch
    {
        int i => i,
        long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
        short s => s,
        byte b => b,
        _ => null,
    };

    private static VehShip? LiveVehicle(NetworkView? view) =>
        view != null && view.GetComponent<VehShip>() is { } vehicle && IsValid(vehicle) ? vehicle : null;

    private void LogKillLine(object?[] args, VehShip? knownVictim)
    {
        if (args.Length < 3 || args[0] is not int killer || args[1] is not int victim)
        {
            Log.Error($"[{Name}] {KillMessageCall} with a malformed line: ignored");
            return;
        }
        string weapon = args[2] as string ?? "";
        Log.Info($"Kill log: {killer} destroyed {victim} with '{weapon}'");
        KillLoggedSlot.Value(killer, victim, weapon);
        var victimVehicle = knownVictim is not null ? knownVictim
            : args.Length > 3 && ViewIdOf(args[3]) is int viewId and not 0 ? LiveVehicle(FindView(viewId)) : null;
        KillLoggedOnSlot.Value(victimVehicle, killer, victim, weapon);
    }

    // ---- offline damage and the health's effects -------------------------------------------------------------

    /// <summary>Direct damage without remote calls (bot and turret projectiles): rounded to a whole number, no damager tally.</summary>
    public void ApplyDamageOffline(GameObject? damager, float damage, string weaponName)
    {
        if (_fireable != null && _fireable.AddDamage(null, new FireableObjects.DamageOptions(Mathf.Round(damage), weaponName))
            && (View == null || View.IsMine))
        {
            // A bot's or a turret's kill, told once by the victim's own client: the log names the shooter by its vehicle.
            Killer = damager?.GetComponent<VehShip>();
            int actor = View?.Owner?.ActorNumber ?? 0;
            KillMessage(0, actor, weaponName, View?.ViewId ?? 0, this);
        }
        CameraShaker.instance?.Shake(CameraShaker.ShakePower.low, CameraShaker.ShakeTime.medium, CameraShaker.FovPower.none, true);
        OnDamageReceived(damager, damage, weaponName);
    }

    /// <summary>Camera shake of a hit on a vehicle this client controls: medium below 100 damage, strong from 100.</summary>
    public virtual void ShakeCameraOnDamage(float dmg)
    {
        var shaker = CameraShaker.instance;
        if (shaker == null)
            return;
        if (dmg < 100)
            shaker.Shake(CameraShaker.ShakePower.medium, CameraShaker.ShakeTime.medium, CameraShaker.FovPower.none, true);
        else
            shaker.Shake(CameraShaker.ShakePower.max, CameraShaker.ShakeTime.high, CameraShaker.FovPower.none, true);
    }

    /// <summary>
    /// Called by the health after every change (and by another player's copy when its stream brings a new health):
    /// the airframe's damage model follows the health on every vehicle that is alive, so bots and other players'
    /// planes smoke and burn as they are hit; the screen's damage tint follows the local player's health only.
    /// </summary>
    public void OnChangeHealth()
    {
        if (_fireable == null)
            return;
        float lost = 1f - _fireable.healthRate;
        if (_isGlobalPlayer)
            CameraBright.instance?.KR_SetDamageMin(lost);
        // A dead vehicle is hidden and its model reset: a late health change does not light it up again.
        if (!Vehicle_Death)
            _ship?.UseDistructionModel_SetDamage(lost, false);
    }

    /// <summary>Raises <see cref="OnKillAdded"/> for a kill credited through the network.</summary>
    protected void RaiseKillAdded(RoomPlayer? sender) => OnKillAdded(sender);

    /// <summary>Raises <see cref="OnKillCameraEnabled"/> when the local camera switches to the killer.</summary>
    protected void RaiseKillCameraEnabled() => OnKillCameraEnabled();
}
