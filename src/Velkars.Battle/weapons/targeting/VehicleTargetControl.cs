using System.Numerics;
using System.Runtime.CompilerServices;
using Velkars.Battle;
using Velkars.Common;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Vehicles;

namespace Velkars.Weapons.Targeting;

/// <summary>
/// The target work of the local player's vehicle: lock-on records of the enemy targets inside the narrow cone in
/// front of the main gun (strictly above the vehicle's cone cosine), their lock progress, the record nearest the
/// sight (the guns' and missiles' target), swapping among the locked records near the sight, and the nose
/// targets in front (slots 1..14 of the vehicle's secondary-target array).
/// </summary>
public class VehicleTargetControl : Behaviour
{
    public const float NoseConeCos = 0.8f;
    public const float SwapAngle = 20f;
    public const float LockToneVolume = 0.07f;
    public const float ContactVolume = 0.4f;
    public const float NoSecondaryLockSpeed = 0.1f;

    public VehShip? Vehicle;
    public List<VehicelTargetibles> VehicleTargets = new();
    public VehicelTargetibles? ProximalToSightTarget;
    public readonly List<VehicelTargetibles> _possibleTargets = new();
    public bool _anyTagerLocked;
    /// <summary>The last cone value computed.</summary>
    public float offset;
    public AudioClip? _ContactSound;
    public AudioSource? _lockSource;

    /// <summary>Puts the target control on a vehicle (once) and points its weapons' sight at it.</summary>
    public static VehicleTargetControl Attach(VehShip vehicle)
    {
        var control = vehicle.GetComponent<VehicleTargetControl>() ?? vehicle.GameObject.AddComponent<VehicleTargetControl>();
        control.Vehicle = vehicle;
        return control;
    }

    protected override void Awake()
    {
        Vehicle ??= GetComponent<VehShip>();
        VehicelTargetibles.OnOwnerLocked += OnTargetLock;
    }

    protected override void OnDestroy() => VehicelTargetibles.OnOwnerLocked -= OnTargetLock;

    /// <summary>Each frame of a battle (a scene with a game mode), for the local player's living vehicle.</summary>
    protected override void Update()
    {
        if (GameMode.instance == null || Vehicle == null || !Vehicle._isGlobalPlayer || Vehicle.Vehicle_Death || !Vehicle._enableControl) return;
        Vehicle_TargetControl();
    }

    public VehWeapon? GetCurrentSecondaryWeapon() => Vehicle is { _secondaryWeapons.Length: > 0 } v ? v._secondaryWeapons[0] : null;
    public VehicelTargetibles? GetProximalToSightTarget() => ProximalToSightTarget;
    public VehicelTargetibles? GetFirstTarget() => ProximalToSightTarget?.target != null ? ProximalToSightTarget : null;
    public float GetDisanceToTarget() => GetFirstTarget()?._distanceToTarget ?? 0f;
    public bool AnyTargetLocked() => _anyTagerLocked;
    public bool canSwapTarget => _possibleTargets.Count > 1;

    /// <summary>The guns reach the first target (always true without a target).</summary>
    public bool InFireRange() => (Vehicle is { _primaryWeapons.Length: > 0 } v && v._primaryWeapons[0] is { } gun ? gun.fireRange : 0f) >= GetDisanceToTarget();

    private static int TeamOf(VehShip v)
    {
        v.IsAIPlayer();
        return v.Team;
    }

    private static bool SameSide(VehShip a, VehShip b) => TeamOf(a) == TeamOf(b) && (b.View != null || (a.Pilot != null && b.Pilot != null));

    private static VehShip? LocalVehicle => EngineObject.IsValid(VehShip.GlobalPlayer) ? VehShip.GlobalPlayer : null;

    /// <summary>The local vehicle's team for this frame's checks; none without a local vehicle.</summary>
    private static int? LocalTeam() => LocalVehicle is { } local ? TeamOf(local) : null;

    /// <summary>A target to skip: on the local vehicle's team, the local pilot's own, or no longer sending.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Excluded(in Targetable.FrameFacts f, int? localTeam) =>
        (localTeam is { } team && f.Team == team) || f.IsGlobalPlayer || !f.IsConnected;

    /// <summary>
    /// The per-frame target work: the lock-on records, then the nose targets, both from one pass over the
    /// battle's targets (each target's checks and place read once).
    /// </summary>
    public void Vehicle_TargetControl()
    {
        if (Vehicle == null) return;
        bool records = BeginRecords(out var mode);
        bool nose = Vehicle._vehicleTargeting || Vehicle._isGlobalPlayer;
        if (nose)
            Vehicle_TargetControl_DeleteTargets();
        if (records || nose)
            TargetPass(records ? mode! : GameMode.instance, records, nose);
        if (records)
            UpdateVehicleTargetibles();
        if (!nose) return;
        Vehicle_TargetControl_RevertTarget();
        if (_lockSource != null) _lockSource.Volume = _anyTagerLocked ? LockToneVolume : 0f;
    }

    /// <summary>
    /// One look at every target: a record for each enemy inside the gun cone (strictly above the vehicle's cone
    /// cosine) and the loss of the records of those outside it or out of the fight, when <paramref name="records"/>;
    /// the main target and the nose targets when <paramref name="nose"/>. The targets come from the frame's
    /// roster; each one's direction is worked out once for both cones. Compiled optimised from its first call: it
    /// runs for every target every frame from the battle's first frame on.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TargetPass(GameMode? mode, bool records, bool nose)
    {
        var vehicle = Vehicle!;
        if (mode == null) return;
        int? localTeam = records ? LocalTeam() : null;
        var firePoint = records && vehicle._ship?.MainGun is { FirePoints.Count: > 0 } gun ? gun.FirePoints[0] : null;
        var aim = firePoint?.Forward ?? default;
        bool aimed = EngineObject.IsValid(firePoint);
        var self = vehicle.GameObject;
        var own = self.Transform;
        var forward = own.Forward;
        var from = own.Position;
        float cone = vehicle._vehicleTargetArrayCone;
        // The side checks: this vehicle's team and pilot read once a pass, each target's team from its frame facts.
        int selfTeam = TeamOf(vehicle);
        bool selfPilot = vehicle.Pilot != null;
        // Without a fire point the records take the last cone value computed, as they always have.
        float recordCone = offset;
        float? noseCone = null;
        var slots = vehicle._vehicleTargetSec;
        int i = 0;
        var roster = mode.TargetsThisFrame;
        var targets = roster.Targets;
        var objects = roster.Objects;
        var transforms = roster.Transforms;
        var vehicles = roster.Vehicles;
        var allFacts = roster.Facts;
        for (int j = 0; j < targets.Length; j++)
        {
            var t = targets[j];
            var go = objects[j];
            if (!EngineObject.IsValid(t) || ReferenceEquals(go, self))
                continue;
            ref readonly var facts = ref allFacts[j];
            var tv = vehicles[j];
            bool hasVehicle = EngineObject.IsValid(tv);
            // Out of the fight: a vehicle with no health left (its records go; no nose target), or switched off.
            bool down = hasVehicle && !tv!.IsAlive();
            bool enemy = records && t._targetibleType == TargetibleType.ENEMY && !Excluded(facts, localTeam);
            bool looked = nose && (!hasVehicle || (!down && facts.IsConnected));
            if (!enemy && !looked)
                continue;
            if (enemy && hasVehicle && (down || !tv!._enableControl))
            {
                RemoveFirst(t);
                enemy = false;
                if (!looked) continue;
            }
            var to = transforms[j].Position - from;
            bool apart = to.LengthSquared() > 0;
            var dir = apart ? Vector3.Normalize(to) : default;
            if (enemy)
            {
                float c = aimed ? (apart ? Vector3.Dot(aim, dir) : 1f) : recordCone;
                recordCone = c;
                if (!(c > cone))
                    RemoveFirst(t);
                else if (!hasVehicle || !SameSide(facts, tv!, selfTeam, selfPilot))
                {
                    int k = FirstRecordOf(t);
                    if (k >= 0) VehicleTargets[k]._distanceDot = c;
                    else VehicleTargets.Add(new VehicelTargetibles(vehicle, t, GetCurrentSecondaryWeapon()?.TargetingDelay ?? NoSecondaryLockSpeed));
                }
            }
            if (!looked)
                continue;
            float n = apart ? Vector3.Dot(forward, dir) : 1f;
            noseCone = n;
            if (n > cone && !(hasVehicle && SameSide(facts, tv!, selfTeam, selfPilot)))
                vehicle._vehicleTarget = go;
            if (n > NoseConeCos && ++i < slots.Length)
                slots[i] = go;
        }
        offset = noseCone ?? recordCone;
    }

    /// <summary><see cref="SameSide(VehShip, VehShip)"/> for a vehicle of <paramref name="team"/> and a target's vehicle, its team from the frame's facts.</summary>
    private static bool SameSide(in Targetable.FrameFacts target, VehShip vehicle, int team, bool hasPilot) =>
        target.Team == team && (vehicle.View != null || (hasPilot && vehicle.Pilot != null));

    public void Vehicle_TargetControl_DeleteTargets()
    {
        if (Vehicle == null) return;
        if (Vehicle._vehicleTargetSec.Length != VehShip.KR_MAXTARGETLIST)
            Vehicle._vehicleTargetSec = new GameObject?[VehShip.KR_MAXTARGETLIST];
        Array.Clear(Vehicle._vehicleTargetSec);
        Vehicle._vehicleTarget = null;
    }

    public void Vehicle_TargetControl_RevertTarget()
    {
        if (Vehicle?._vehicleTarget == null || ReferenceEquals(Vehicle._vehicleTarget, Vehicle._vehicleTarget_last)) return;
        Vehicle._vehicleTarget_last = Vehicle._vehicleTarget;
        PlayContact();
    }

    private void PlayContact()
    {
        if (_ContactSound != null && Camera.Main is { } cam)
            AudioSource.PlayClipAtPoint(_ContactSound, cam.Transform.Position, ContactVolume);
    }

    /// <summary>A record's lock completed: the contact sound.</summary>
    public void OnTargetLock(VehShip owner)
    {
        if (ReferenceEquals(owner, Vehicle)) PlayContact();
    }

    /// <summary>Keeps one record per enemy target inside the gun cone, then advances the locks.</summary>
    public void Vehicle_TargetibleControl()
    {
        if (!BeginRecords(out var mode))
            return;
        TargetPass(mode, records: true, nose: false);
        UpdateVehicleTargetibles();
    }

    /// <summary>
    /// Whether this frame keeps records (a vehicle with weapons on that targets or is the local one, in a game
    /// mode); if so, drops the records of targets gone, off or excluded.
    /// </summary>
    private bool BeginRecords(out GameMode? mode)
    {
        mode = null;
        if (Vehicle == null || !Vehicle._enableWeapons || !(Vehicle._vehicleTargeting || Vehicle._isGlobalPlayer)) return false;
        mode = GameMode.instance;
        if (mode == null)
        {
            Log.Error("Gamemode is null");
            return false;
        }
        int? localTeam = LocalTeam();
        for (int k = VehicleTargets.Count - 1; k >= 0; k--)
        {
            var r = VehicleTargets[k];
            var t = r?.target;
            if (r == null || !EngineObject.IsValid(t) || !t.Enabled || !t.GameObject.ActiveInHierarchy || Excluded(t.Facts, localTeam))
                VehicleTargets.RemoveAt(k);
        }
        return true;
    }

    /// <summary>The index of the first record of <paramref name="t"/>, or -1 (the records are few: the enemies in the gun cone).</summary>
    private int FirstRecordOf(Targetable t)
    {
        var list = VehicleTargets;
        for (int k = 0; k < list.Count; k++)
            if (list[k] is { } r && ReferenceEquals(r.target, t))
                return k;
        return -1;
    }

    private void RemoveFirst(Targetable t)
    {
        int k = FirstRecordOf(t);
        if (k >= 0)
            VehicleTargets.RemoveAt(k);
    }

    /// <summary>Advances the locks in order (an ORDERED launcher stops at the first unlocked record) and picks the sight target.</summary>
    public void UpdateVehicleTargetibles()
    {
        _anyTagerLocked = false;
        if (Vehicle == null || !Vehicle._enableWeapons) return;
        if (ProximalToSightTarget != null && !VehicleTargets.Contains(ProximalToSightTarget)) ProximalToSightTarget = null;
        _possibleTargets.Clear();
        float best = 0;
        var secondary = GetCurrentSecondaryWeapon();
        foreach (var r in VehicleTargets)
        {
            if (r?.target == null) continue;
            TryAddToPossibleTargets(r);
            r._distanceToTarget = Vector3.Distance(Vehicle.Transform.Position, r.target.Transform.Position);
            if (r._distanceDot >= best)
            {
                best = r._distanceDot;
                ProximalToSightTarget ??= r;
            }
            r.Update();
            if (r.GetLockedStatus())
            {
                _anyTagerLocked = true;
                continue;
            }
            if (secondary != null && secondary.TargetibleSimultaneously == VehWeapon.TargetibleSimultaneouslyMode.ORDERED) break;
        }
    }

    public void TryAddToPossibleTargets(VehicelTargetibles record)
    {
        if (Vehicle == null || record.target == null) return;
        if (Utilities.GetAngleToTarget(Vehicle.Transform, record.target.Transform.Position).Length() <= SwapAngle)
            _possibleTargets.Add(record);
    }

    /// <summary>The next candidate near the sight becomes the sight target, wrapping to the first.</summary>
    public void SwapTarget()
    {
        if (ProximalToSightTarget == null || !canSwapTarget) return;
        int k = _possibleTargets.IndexOf(ProximalToSightTarget);
        ProximalToSightTarget = _possibleTargets[(k + 1) % _possibleTargets.Count];
    }

    /// <summary>A bot's own list replaces the records (shared by reference).</summary>
    public void CopyTargetList(List<VehicelTargetibles> list) => VehicleTargets = list;
}
