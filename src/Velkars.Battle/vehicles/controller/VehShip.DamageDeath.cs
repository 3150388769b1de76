using Velkars.Progression;
using System.Numerics;
using Velkars.Battle;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Networking;
using Velkars.Engine.Physics;
using Velkars.Vehicles.Respawn;
using Velkars.Weapons.Control;
using Velkars.Weapons.Projectiles;
using Velkars.Weapons.Targeting;
using Velkars.Links;

namespace Velkars.Vehicles;

// Death and respawn. Both are broadcast so every copy of the vehicle changes state together; the local player's
// dead vehicle respawns after Vehicle_RespawnTimer seconds in deathmatch modes or ends the battle in the others.
public partial class VehShip
{
    public const string DeathCall = "Death_MP";
    public const string RespawnCall = "Respawn_MP";

    /// <summary>The receiver of the message "Death" that the health sends once per life.</summary>
    public void Death(string weaponName) => Death();

    /// <summary>Starts this vehicle's death on every copy (a bot dies here at once).</summary>
    public void Death() => CallAll(DeathCall, () => Death_MP(""), "");

    /// <summary>The death on every copy: hidden, a wreck pushed away, unhittable; a second death only raises <see cref="OnDeath"/> again.</summary>
    [RemoteCall]
    public void Death_MP(string _)
    {
        if (!Vehicle_Death && _ship != null)
        {
            EndLandingOnDeath();
            Vehicle_TargetControl_DeleteMeFromTargets();
            _ship.UseDistructionModel_SetDamage(0, false);
            Vehicle_Death = true;
            RenderStatus(false);
            Vehicle_DeathEffect();
            SpawnWreck();
            Pilot?.OnDeath();
            var own = GetComponent<Collider>();
            if (own != null) own.Enabled = false;
            if (_shipCollision != null) _shipCollision.GameObject.SetActive(false);
            if (_isGlobalPlayer)
            {
                landingProcess = landingUpping = landingComplete = false;
                Vehicle_FlushWeapons();
                Hud.Markers.Hud.instance?.SetEnableDraw(false);
                StreakCmp?.SetSereakActive(false);
                CancelSpecialLaunch();
                _vehicle_Death_timer = Vehicle_RespawnTimer;
                Hashtable_AddValue(0, 1, 0);
                StatisticTracker.Add(StatisticTracker.DEATH_STAT);
                BattleAnalytics.Current.Deaths++;
            }
            else if (Pilot == null && !IsAIPlayer())
                return;
        }
        OnDeath(this);
    }

    /// <summary>Clears this vehicle's own targets and turns every projectile aimed at it away from it.</summary>
    private void Vehicle_TargetControl_DeleteMeFromTargets()
    {
        GetComponent<VehicleTargetControl>()?.Vehicle_TargetControl_DeleteTargets();
        _vehicleTarget = null;
        for (int i = 0; i < _vehicleTargetSec.Length; i++)
            _vehicleTargetSec[i] = null;
        foreach (var bullet in FindObjectsOfType<WeapBullet>())
        {
            if (bullet.target == null || !ReferenceEquals(bullet.target, Transform)) continue;
            bullet.target = null;
            bullet.targetingVehicle = null;
            bullet._targetGo = null;
        }
    }

    /// <summary>The death effect at the vehicle's place, when the template has one (from the effects pool).</summary>
    public void Vehicle_DeathEffect()
    {
        if (EffectDeath != null)
            WeapBullet.GetEffect(EffectDeath, Transform.Position, Transform.Rotation);
    }

    /// <summary>The airframe's wreck (a charred copy of it when the airframe has no wreck template), pushed and spun.</summary>
    private void SpawnWreck()
    {
        if (_ship == null) return;
        GameObject wreck;
        if (_ship.Chunk != null)
        {
            wreck = Instantiate(_ship.Chunk, Transform.Position, Transform.Rotation);
            wreck.SetActive(true);
        }
        else
            wreck = Damage.Wreck.FromAirframe(_ship, Transform);
        if (!ApplyRandomPushToDeathEffect || wreck.GetComponent<Rigidbody>() is not { } body) return;
        var (force, torque) = WreckPush.Draw(EngineRandom.Range, _ship.prop_forwardMax, _ship.prop_forsageMax);
        body.AddRelativeForce(force);
        body.AddRelativeTorque(torque);
    }

    // ---- respawn -----------------------------------------------------------------------------------------------

    /// <summary>
    /// Chooses the spawn point (a random one of the pilot's team, else the player's fixed one) and respawns there on
    /// every copy; without a game mode or a point the vehicle respawns where it is.
    /// </summary>
    public virtual void Respawn(bool inRandomPosition)
    {
        Transform? point = null;
        if (GameMode.instance is { } mode)
        {
            point = inRandomPosition || View?.Owner is not { } owner
                ? mode.GetRepawnPoint(View != null && View.Owner != null ? View.GetTeam() : Team)
                : mode.GetRespawnPointBasedOnPlayerId(owner);
            // The hangar's aircraft stands where it is shown: only a battle without a point is a fault to tell.
            if (point == null && Velkars.Common.Utilities.IsBattleScene())
                Log.Warning($"No respawn point for {Name}: it respawns where it is");
        }
        Vector3 position = point?.Position ?? Transform.Position;
        Quaternion rotation = point?.Rotation ?? Transform.Rotation;
        CallAll(RespawnCall, () => Respawn_MP(position, rotation), position, rotation);
    }

    /// <summary>The respawn on every copy: visible and hittable again at the corrected position; the local player's full and reloaded.</summary>
    [RemoteCall]
    public void Respawn_MP(Vector3 position, Quaternion rotation)
    {
        if (!_RespawnMode)
            return;
        _respawnedOnce = true;
        if (_enableControl)
            RenderStatus(true);
        Vehicle_Death = false;
        _vehicle_Death_timer = 0;
        _ship?.UseDistructionModel_SetDamage(0, false);
        if (_fireable != null)
        {
            _fireable.SetMaxHealth();
            _fireable.RewardWasSended = false;
        }
        AircraftAlertDetector.Of(this);
        if (_isGlobalPlayer)
        {
            RespawnCamera();
            Hud.Markers.Hud.instance?.SetEnableDraw(true);
            _ship?.OnVehicleRespawn();
            StreakCmp?.SetSereakActive(true);
            Vehicle_ReloadAbility();
            Vehicle_ReloadShipAbility();
            Vehicle_ReloadAllAmmo();
            _leaveMapTimer = LeaveMapTimer;
            CancelSpecialLaunch();
        }
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = true;
        if (_shipCollision != null) _shipCollision.GameObject.SetActive(true);
        var local = IsValid(GlobalPlayer) ? GlobalPlayer : null;
        if (local != null && !ReferenceEquals(local, this) && Vector3.Distance(local.Transform.Position, position) < minDistToOtherPlayer)
            local.Transform.Position = GetSafetyOffset(local.Transform.Position, local, this);
        Transform.SetPositionAndRotation(CorrectedRespawnPosition(position), rotation);
        _orient = rotation.EulerAngles();
        OnRespawn(this);
    }

    private static int OwnerActor(VehShip vehicle) => vehicle.View?.OwnerActorNr ?? 0;

    /// <summary>15 m up when <paramref name="myPlayer"/>'s owner number is lower than <paramref name="otherPlayer"/>'s, else 15 m down; logged.</summary>
    public static Vector3 GetSafetyOffset(Vector3 sourcePosition, VehShip myPlayer, VehShip otherPlayer)
    {
        int mine = OwnerActor(myPlayer);
        var result = RespawnClearance.Offset(sourcePosition, mine, OwnerActor(otherPlayer), out bool up);
        Log.Info((up ? "Corrected player pos: UP " : "Corrected player pos: DN ") + mine + " " + sourcePosition + " " + result);
        return result;
    }

    /// <summary>The respawn position moved 15 m up or down when the nearest other vehicle is closer than 15 m.</summary>
    public Vector3 CorrectedRespawnPosition(Vector3 sourcePosition)
    {
        try
        {
            var others = AllPlayers.Where(v => IsValid(v) && !ReferenceEquals(v, this)).ToList();
            int nearest = RespawnClearance.Nearest(sourcePosition, others.Select(v => v.Transform.Position).ToList());
            if (nearest >= 0 && Vector3.Distance(others[nearest].Transform.Position, sourcePosition) < minDistToOtherPlayer)
                return GetSafetyOffset(sourcePosition, this, others[nearest]);
            return sourcePosition;
        }
        catch (Exception e)
        {
            Log.Error("Impossible to correct respawn position: " + e.Message + " " + e.StackTrace);
            return sourcePosition;
        }
    }

    /// <summary>Moves the vehicle to a spawn point of its team without telling the other copies.</summary>
    public void SetPositionToRandom()
    {
        var point = GameMode.instance?.GetRepawnPoint(Team);
        if (point == null) return;
        Transform.SetPositionAndRotation(point.Position, point.Rotation);
        _orient = point.Rotation.EulerAngles();
    }

    /// <summary>
    /// The death countdown of the local player's vehicle (each physics step while dead): after the respawn time a
    /// deathmatch vehicle respawns at a random point of its team; a mission, survival or raid death ends the battle;
    /// in other rounds it stays dead.
    /// </summary>
    protected virtual void Vehicle_UpdateDeath()
    {
        // A dead bot is its controller's to remove or bring back; it never respawns or ends the battle here.
        if (IsAIPlayer())
            return;
        if (_vehicle_Death_timer > 0)
        {
            _vehicle_Death_timer -= Time.DeltaTime;
            return;
        }
        switch (Utilities.GetRounType())
        {
            case RoundType.KR_DEATHMATCH:
            case RoundType.KR_TEAMDEATHMATCH:
                Respawn(true);
                break;
            case RoundType.KR_MISSION:
            case RoundType.KR_SURVIVAL:
            case RoundType.HQ_RAID:
                PlayerFailedMissionOrSurvival();
                break;
        }
    }

    /// <summary>Ends the battle through the scene's leave behaviour; without one it is logged once and the battle ends directly.</summary>
    public void PlayerFailedMissionOrSurvival() => BattleExit.Leave();

    /// <summary>The out-of-map countdown of the local player's living vehicle.</summary>
    protected virtual void Vehicle_UpdateLeaveProcess()
    {
        if (!mapLeaveProcess) return;
        _leaveMapTimer -= Time.DeltaTime;
        if (_leaveMapTimer <= 0)
        {
            Death();
            _leaveMapTimer = LeaveMapTimer;
        }
    }

    public void FreeLeaveProcess() => _leaveMapTimer = LeaveMapTimer;
    public void ReloadLeaveTimer() => _leaveMapTimer = LeaveMapTimer;

    /// <summary>The battle HUD's aircraft panel: the local player's vehicle's only, none outside a battle HUD.</summary>
    private Hud.Instruments.UiPlayerAcircrafthud? AircraftHud =>
        _isGlobalPlayer && Hud.BattleUiSpawner.BattleUi is { } ui && IsValid(ui) ? ui.AircraftHud : null;

    /// <summary>
    /// The HUD's out-of-map warning; without the aircraft HUD (every vehicle but the local player's) it reads false
    /// and writes are dropped.
    /// </summary>
    public bool OutOfMap
    {
        get => AircraftHud?.OutOfMapWarning ?? false;
        set
        {
            if (AircraftHud is { } hud) hud.OutOfMapWarning = value;
        }
    }

    public void UpdateOutOfMap(float time) => AircraftHud?.UpdateOutOfMapWarning(time);
}
