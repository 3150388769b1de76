using System.Numerics;
using Velkars.Battle;
using Velkars.Bots;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.Physics;
using Velkars.Engine.Rendering;
using Velkars.Menu;
using Velkars.Shared.Records;
using Velkars.Weapons;

namespace Velkars.Vehicles;

/// <summary>
/// The controller of one plane or helicopter in battle, for the local player, a bot or another player's copy.
/// It gathers the airframe, weapon slots, camouflage, flares and health, holds the control fields that the
/// pilot's input or a bot writes, and runs the vehicle's per-frame, after-frame and physics-step work in a
/// fixed order. Roles: the local player's vehicle (its pilot's view is this client's), a remote copy (its view
/// belongs to another client) and a bot (a bot controller on the same object).
/// </summary>
public partial class VehShip : NetworkBehaviour, ITeamProvider
{
    /// <summary>Slots of the secondary-target array.</summary>
    public const int KR_MAXTARGETLIST = 15;
    /// <summary>Seconds: the flare refill wait and the flare readiness scale while no flare is left.</summary>
    public const float _abilityResetTime = 60f;
    /// <summary>Metres of clearance to other players at respawn.</summary>
    public const float minDistToOtherPlayer = 15f;
    /// <summary>The physics layer of airframe bodies (the crash triggers).</summary>
    public const string PlayerCollisionLayer = "PlayerCollision";
    public const string PlayerTag = "Player";

    private static readonly WorldLocal<List<VehShip>> AllPlayersSlot = new(static () => new(), heldByHost: true);
    private static List<VehShip> _allPlayers { get => AllPlayersSlot.Value; set => AllPlayersSlot.Value = value; }

    /// <summary>The local player's vehicle: set when one is created, never cleared here.</summary>
    private static readonly WorldLocal<VehShip?> GlobalPlayerSlot = new(static () => default!, heldByHost: true);
    public static VehShip? GlobalPlayer { get => GlobalPlayerSlot.Value; set => GlobalPlayerSlot.Value = value; }

    /// <summary>Every started, not destroyed vehicle, in the order they started.</summary>
    public static List<VehShip> AllPlayers => _allPlayers;

    /// <summary>Roll manoeuvres are on (the helicopter edition switches them off before start-up).</summary>
    private static readonly WorldLocal<bool> IsCheckingAnimationSlot = new(static () => true, heldByHost: true);
    public static bool isCheckingAnimation { get => IsCheckingAnimationSlot.Value; set => IsCheckingAnimationSlot.Value = value; }

    // ---- events (each starts with an empty handler, so raising needs no test) ----------------------------
    public event Action<GameObject?, float, string> OnDamageReceived = delegate { };
    public event Action<VehShip> OnDeath = delegate { };
    public event Action<VehShip> OnRespawn = delegate { };
    public event Action<VehShip> OnInitialize = delegate { };
    public event Action OnKillCameraEnabled = delegate { };
    public event Action<RoomPlayer?> OnKillAdded = delegate { };
    /// <summary>The vehicle's team changed (raised by the team work with the new team).</summary>
    public event Action<VehShip, int> OnTeamChanged = delegate { };
    public event Action<ItemClass, string>? onItemChanged;
    public event Action<int>? onHeightChanged;
    public event Action<int>? onMetricsSpeedChanged;

    // ---- template references and state ---------------------------------------------------------------------
    public GameModeBase? _gameModeBase;
    public AritifitialInteligence? _ai;
    public SceneBehaviour? _sceneBehaviour;
    public bool _enableControl = true;
    public bool _enableWeapons = true;
    public Player? _pilot;
    public bool IsNetPlayer;
    public bool _Optimize;
    /// <summary>The hangar preview: the frame steps do nothing.</summary>
    public bool isHangar;
    public bool ClearInput = true;
    /// <summary>The sub-object that carries the airframe and the weapons.</summary>
    public GameObject? Aero;
    /// <summary>The current airframe object.</summary>
    public GameObject? ShipMesh;
    public Transform? SpecFrontal;
    public GameObject? Frontal;
    public VehShipCollision? _shipCollision;
    public GameObject? KillRoot;
    public Transform?[] _cameraViewObject = [];
    public int _cameraViewMode = -1;
    public Ship? _ship;
    /// <summary>One entry per primary slot; its length fixes the number of primary slots.</summary>
    public GameObject?[] PrimaryWeapons = [];
    public VehWeapon?[] _primaryWeapons = [];
    /// <summary>One entry per secondary slot; slot 0 is the current secondary weapon.</summary>
    public GameObject?[] SecondaryWeapons = [];
    public VehWeapon?[] _secondaryWeapons = [];
    public GameObject? _vehicleMaterial;
    public List<Transform>? _overridePrimaryWeaponFirePosition;
    public HeatTrap? heatTrap;
    public float _heatTrapDelay, _heatTrapDelayMax, _heatTrapDelayProcent;
    public int _heatTrapCnt;
    public float _shipAbilityDelay, _shipAbilityDelayProcent;
    public bool _shipAbilityUsed;
    public int _shipAbilityUseCnt;
    public FireableObjects? _fireable;
    public GameObject? EffectDeath, EffectImpact;
    public bool Vehicle_Death;
    public float Vehicle_RespawnTimer = 5f;
    public float _vehicle_Death_timer;
    public bool _RespawnMode = true;
    public float _vehicleForwardSpeedSmooth = 15f;
    public float _forwardSpeed, _forwardSpeedSmoothRef;
    public float _vehicleForsageSpeedSmooth = 5f;
    public float _forsageSpeed, _forsageSpeedSmoothRef;
    public float _rlstraifSpeed, _rlstraifSpeedSmoothRef;
    public float _vehicleOrientSpeedSmooth = 5f;
    public Vector3 _orient, _orient_ref;
    public float _orientAX, _orientAXInverse, _orientAX_ref, _orientAXInverse_ref;
    public bool _vehicleTargeting;
    /// <summary>Cosine of the lock-on cone.</summary>
    public float _vehicleTargetArrayCone = 0.982f;
    public GameObject? _vehicleTarget, _vehicleTarget_last;
    public GameObject?[] _vehicleTargetSec = [];
    /// <summary>The crash trigger reacts; cleared on every vehicle but the local player's.</summary>
    public bool _vehicleSearchCollider = true;
    public bool _AudioSoundEnable;
    public bool _aero_Roll, _aero_BackSide;
    public VehShip? Killer;
    public bool _applyMovement = true;
    public bool _controlFirePrimary;
    public bool _controlFireSecodary;
    public bool _controlAbilityUse;
    public bool _controlSpecialWeapon;
    public int _controlMoveForward;
    public int _prevForsageState = -1;
    public int _controlMoveForsage;
    public int _controlMoveRLStraif;
    public int _controlRollStates;
    /// <summary>The roll command holds a turn-around asked for by the battle area's edge, not by the pilot.</summary>
    [NonSerialized] public bool AutoTurnAroundPending;
    /// <summary>
    /// While the battle area's turn-around runs (from its start until the plane is back inside): the heading and
    /// pitch (degrees, the vehicle's convention) the aim marker is held on; null otherwise.
    /// </summary>
    [NonSerialized] public Vector2? BorderTurnHeading;
    public float _controlOrientX, _controlOrientY;
    public int _controlCameraView;
    public bool control_chatBlock;
    public int Frags, Deaths, Points, CurrentRoundScore, CurrentRound;
    public float _switchControlTimer;
    public float _deltaUpdate;
    public float lastAeroRoll;
    public bool mapLeaveProcess;
    public float LeaveMapTimer = 10f, _leaveMapTimer;
    public int speedInMetrics;
    public int vehHeight;
    public Vector3 lastRealPosition, _realVelocity;
    public bool landingProcess, landingUpping, landingComplete;
    public VehShipInstantiationData? _vehShipInstantiationData;
    public bool ApplyRandomPushToDeathEffect = true;
    /// <summary>The vehicle has respawned at least once (it is visible and hittable since).</summary>
    public bool _respawnedOnce;

    // ---- identity -----------------------------------------------------------------------------------------

    /// <summary>The first vehicle whose network view's owner has that actor number; vehicles without a view are skipped.</summary>
    public static VehShip? FindByPlayerId(int playerId) =>
        _allPlayers.FirstOrDefault(v => v != null && v.View is { } view && view.OwnerActorNr == playerId);

    /// <summary>The pilot on this object, cached; none when the object is gone.</summary>
    public Player? Pilot
    {
        get
        {
            if (!IsValid(this)) return null;
            if (_pilot == null)
                _pilot = _pilotLookup.Get(GameObject);
            return _pilot;
        }
    }

    /// <summary>This is the local player's vehicle: it has a pilot whose view is this client's.</summary>
    public bool _isGlobalPlayer => Pilot is { } pilot && pilot.IsGlobalPlayer;

    /// <summary>This is another client's vehicle (its view is not this client's); false without a view.</summary>
    public bool _isNetPlayer
    {
        get
        {
            IsNetPlayer = View is { } view && !view.IsMine;
            return IsNetPlayer;
        }
    }

    public bool IsAIPlayer()
    {
        _ai = _aiLookup.Get(GameObject);
        return _ai != null;
    }

    [NonSerialized] private CachedComponent<AritifitialInteligence> _aiLookup;
    [NonSerialized] private CachedComponent<Player> _pilotLookup;
    [NonSerialized] private CachedComponent<Network.DisconnectStatusMonitor> _disconnectLookup;

    /// <summary>The owner is still sending updates (its disconnect monitor, when it has one, does not flag it).</summary>
    public bool IsConnected => _disconnectLookup.Get(GameObject) is not { isDisconnected: true };

    /// <summary>
    /// The vehicle's team, read afresh each time so a team move shows at once: a bot's own team; a player's
    /// vehicle in a deathmatch or team deathmatch its owner's team there (<see cref="TeamExtensions.GetTeam(VehShip)"/>);
    /// else the team of its loadout record.
    /// </summary>
    public virtual int Team =>
        _ai != null ? _ai._team
        : View?.Owner is { } owner && TeamExtensions.TryGetCurrentTeam(owner, out int team) ? team
        : _vehShipInstantiationData?.team ?? 0;

    /// <summary>Tells listeners that the team of this vehicle changed.</summary>
    public void RaiseTeamChanged(int team) => OnTeamChanged(this, team);

    /// <summary>The vehicle's health is above 0 (hides the engine's liveness property; use <see cref="EngineObject.IsValid"/> for that).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public new bool IsAlive() => IsValid(_fireable) && _fireable.health > 0;
    public bool Vehicle_GetDeathStatus() => Vehicle_Death;

    /// <summary>The cockpit voice on the vehicle's object, when it has one.</summary>
    public AircraftVoiceComputer? VoiceComputer => _voiceComputer ??= GetComponent<AircraftVoiceComputer>();
    [NonSerialized] private AircraftVoiceComputer? _voiceComputer;

    /// <summary>The surface spray below the vehicle, when it has one.</summary>
    public AircraftTileControl? TileControl => _tileControl ??= GetComponent<AircraftTileControl>();
    [NonSerialized] private AircraftTileControl? _tileControl;

    /// <summary>Queues cockpit voice message <paramref name="id"/> (the voice computer's constants); nothing without one.</summary>
    public void QueueVoice(int id)
    {
        if (VoiceComputer is { } voice)
            voice.AddVoice(voice.GetVoice(id));
    }
    public bool CanDrawHud() => !Vehicle_Death;
    public VehShipInstantiationData? InstantiationData => _vehShipInstantiationData;
    public GameObject? GetVehicleMaterial() => _vehicleMaterial;
    public VehWeapon?[] GetPrimaryWeapons() => _primaryWeapons;
    public VehWeapon?[] GetSecondaryWeapons() => _secondaryWeapons;

    private static VehWeapon? Slot(VehWeapon?[] slots, int n) => slots.Length == 0 || n < 1 || n > slots.Length ? null : slots[n - 1];
    public float Vehicle_GetPrimaryFireRange(int n) => Slot(_primaryWeapons, n)?.fireRange ?? 0;
    public float Vehicle_GetPrimaryOverheat(int n) => Slot(_primaryWeapons, n)?.overheatState ?? 0;
    public bool Vehicle_GetPrimaryOverheatState(int n) => Slot(_primaryWeapons, n)?.overheated ?? false;
    public float Vehicle_GetSecondaryFireRange(int n) => Slot(_secondaryWeapons, n)?.fireRange ?? 0;
    public int Vehicle_GetSecondaryAmmo(int n) => Slot(_secondaryWeapons, n)?.ammo ?? 0;
    public float Vehicle_GetSecondaryReloading(int n) => Slot(_secondaryWeapons, n)?.reloading ?? 0;
    public bool IsFiring() => _controlFirePrimary && !Vehicle_GetPrimaryOverheatState(1);

    /// <summary>Stores the whole-metre altitude and raises <see cref="onHeightChanged"/> when it changed.</summary>
    protected void SetDisplayedHeight(int altitude)
    {
        if (altitude == vehHeight) return;
        vehHeight = altitude;
        onHeightChanged?.Invoke(altitude);
    }

    /// <summary>Stores the displayed speed and raises <see cref="onMetricsSpeedChanged"/> when it changed.</summary>
    protected void SetDisplayedSpeed(int speed)
    {
        if (speed == speedInMetrics) return;
        speedInMetrics = speed;
        onMetricsSpeedChanged?.Invoke(speed);
    }

    /// <summary>Altitude: the world height plus the scene's height correction.</summary>
    public float GetVehicleHeight() => Transform.Position.Y + (_sceneBehaviour != null ? _sceneBehaviour.GetSceneHeightError() : 0f);

    // ---- lifecycle -------------------------------------------------------------------------------------------

    protected override void Awake()
    {
        EnsureCreated();
        _orient = Transform.EulerAngles;
        // Not hittable until the first respawn.
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = false;
        if (_shipCollision != null) _shipCollision.GameObject.SetActive(false);
        if (_isGlobalPlayer)
            GlobalPlayer = this;
    }

    private bool _created;

    /// <summary>
    /// The creation-time lookups and slot arrays, done once: at creation, or earlier when a loadout is applied
    /// to an object whose creation is still held (a vehicle spawned while a scene is being built).
    /// </summary>
    private void EnsureCreated()
    {
        if (_created) return;
        _created = true;
        VehicleLayers.Ensure();
        _ai = GetComponent<AritifitialInteligence>();
        _sceneBehaviour = FindObjectOfType<SceneBehaviour>();
        _vehicleTargetSec = new GameObject?[KR_MAXTARGETLIST];
        _primaryWeapons = new VehWeapon?[PrimaryWeapons.Length];
        _secondaryWeapons = new VehWeapon?[SecondaryWeapons.Length];
        _fireable = GetComponent<FireableObjects>();
        if (_fireable != null && _fireable.Vehicle == null) _fireable.Vehicle = this;
    }

    /// <summary>A network-instantiated vehicle builds itself from the loadout record in its instantiation data.</summary>
    public override void OnNetworkInstantiate(NetworkMessageInfo info)
    {
        var data = View?.InstantiationData;
        if (data == null || data.Length == 0 || data[0] is not byte[] bytes)
        {
            Log.Error("Vehicle instantiated without a loadout record: " + Name);
            return;
        }
        if (!VehShipInstantiationData.TryRead(bytes, out var record) || record == null)
        {
            Log.Error("Vehicle " + Name + " was sent an unreadable loadout record and stays without its items");
            return;
        }
        ApplyLoadout(record);
    }

    /// <summary>Keeps the record and applies it (what the network instantiation does; also for offline spawns).</summary>
    public void ApplyLoadout(VehShipInstantiationData record)
    {
        EnsureCreated();
        _vehShipInstantiationData = record;
        InitializeVehicle(record.plane, record.primary, record.secondary, record.planeMaterial, record.trap);
        _orient = Transform.EulerAngles;
    }

    protected override void Start()
    {
        var switcher = GameObject.AddComponent<CompetitionRoundsSwitcher>();
        switcher.Owner = this;
        if (!_allPlayers.Contains(this))
            _allPlayers.Add(this);
        if (Pilot != null) Pilot.Vehicle = this;
        bool global = _isGlobalPlayer;
        _Optimize = !global;
        if (global)
            _gameModeBase = FindObjectOfType<GameModeBase>();
        Hashtable_Init();
        if (global)
        {
            if (Autopilot.SwitchedOn && !isHangar)
                Autopilot.Fly(this);
            if (!isHangar)
                Respawn(false);
            VoiceComputer?.StartVoiceComputer(this);
            Vehicle_ReloadAllAmmo();
        }
        else
        {
            _vehicleSearchCollider = false;
        }
        if (!_enableControl)
            RenderStatus(false);
        CameraInitial();
        if (global && cameraControl != null && Hud.Markers.Hud.instance is { } markers)
            markers.Vehicle = this;
    }

    protected override void Update()
    {
        if (isHangar || !IsRoomConnected())
            return;
        bool global = _isGlobalPlayer;
        if (global)
            _prevForsageState = _controlMoveForsage;
        Vehicle_WeaponControl();
        // No spray under a plane landing on a deck.
        if (TileControl is { } tile)
            tile.EnableTile = !(landingProcess || landingUpping || landingComplete);
        if (!Vehicle_Death)
        {
            if (!_isNetPlayer && _enableControl)
            {
                Vehicle_Control();
                if (_applyMovement)
                    Vehicle_Forces();
                if (global)
                {
                    Vehicle_TargetControl();
                    UpdateSpecialWeapon();
                    UpdateAltitude();
                    UpdateAutoTargeting();
                }
            }
            if (!Vehicle_Death && (global || IsAIPlayer()) && GetVehicleHeight() < 0)
            {
                if (_fireable != null)
                    _fireable.GameObject.SendMessage("AddDamage",
                        new FireableObjects.DamageOptions(_fireable.MaxHealth * 2f, VehShipCollision.KamikazeWeapon));
                if (EffectImpact != null)
                    Instantiate(EffectImpact, Transform.Position, Transform.Rotation, Transform);
                return;
            }
        }
        if (global)
            CalculateVehicleSpeedInMetrics();
    }

    protected override void LateUpdate()
    {
        Vector3 position = Transform.Position;
        float dt = Time.DeltaTime;
        float distance = Vector3.Distance(lastRealPosition, position);
        _realVelocity = distance > 0 && dt > 0 ? Vector3.Normalize(position - lastRealPosition) * (distance / dt) : Vector3.Zero;
        lastRealPosition = position;
        if (isHangar)
            return;
        bool global = _isGlobalPlayer;
        if (Vehicle_Death)
        {
            if (global && Killer != null)
                SetCameraToKiller();
        }
        else if (global)
        {
            Vehicle_CameraUpdate();
            CheckMotherships();
        }
    }

    protected override void FixedUpdate()
    {
        if (_isNetPlayer || !_enableControl)
            return;
        _deltaUpdate += Time.DeltaTime;
        if (Vehicle_Death)
        {
            Vehicle_UpdateDeath();
            return;
        }
        if (_isGlobalPlayer)
        {
            Vehicle_FX_Update();
            Vehicle_Sound_Control();
            Vehicle_UpdateFireable();
            Vehicle_UpdateLeaveProcess();
        }
    }

    protected override void OnDisable()
    {
        if (_ship != null) _ship.onParameteresChanged -= CallOnItemsChanged;
        if (heatTrap != null) heatTrap.onParameteresChanged -= RaiseItemChanged;
    }

    protected override void OnDestroy() => _allPlayers?.Remove(this);

    /// <summary>Outside a room session (local play) the vehicle runs; in one, only while the client is connected.</summary>
    private static bool IsRoomConnected() => NetworkSession.Current is not { } session || session.Client.IsConnected;

    // ---- steps filled in by the flight, targeting, weapon, camera, landing and death work ---------------------
    // Each runs at its place in the frame order above; until its behaviour is written it does nothing.
    // The flight steps (control, forces, altitude, displayed speed, effects, sound) are in VehShip.Flight.cs.
    // The camera steps (start, after-frame camera, kill camera) are in VehShip.Camera.cs.
    // Scores, weapon control, flares, the special weapon, death and respawn are in the VehShip.Damage*.cs files.

    protected virtual void Vehicle_TargetControl() { }
    protected virtual void UpdateAutoTargeting() { }

    /// <summary>Health regeneration of the local player's aircraft, one physics step.</summary>
    protected virtual void Vehicle_UpdateFireable()
    {
        if (_fireable != null)
            _fireable.Regeneration(Time.DeltaTime);
    }

    /// <summary>The airframe's gun part hands over its fire points; the primary weapons fire from them.</summary>
    public virtual void OverridePrimaryWeaponFirePosition(List<Transform> firePoints) => _overridePrimaryWeaponFirePosition = firePoints;

    // ---- other operations ----------------------------------------------------------------------------------

    /// <summary>Switches control on and shows the vehicle (missions send "Activate" to their actors).</summary>
    public void Activate()
    {
        _enableControl = true;
        RenderStatus(true);
    }

    public void Reset() => GameObject.Tag = PlayerTag;

    /// <summary>Shows or hides every mesh renderer below the vehicle (and the collider beside it), then the crash trigger.</summary>
    public void RenderStatus(bool state)
    {
        foreach (var t in GetComponentsInChildren<Transform>(includeInactive: true))
        {
            var renderer = t.GetComponent<MeshRenderer>();
            if (renderer == null) continue;
            renderer.Enabled = state;
            var collider = t.GetComponent<Collider>();
            if (collider != null) collider.Enabled = state;
        }
        if (_shipCollision != null)
            _shipCollision.GameObject.SetActive(state);
    }
}

/// <summary>The physics layers the vehicles use, named once per run (a preferred slot taken by another name moves the name to a free slot).</summary>
public static class VehicleLayers
{
    public const string Water = "Water";
    public const string WaterNoReflection = "WaterNoReflection";

    public static void Ensure()
    {
        Name(10, VehShip.PlayerCollisionLayer);
        Name(11, VehShip.PlayerTag);
        Name(4, Water);
        Name(12, WaterNoReflection);
    }

    /// <summary>Names a layer once per run: <paramref name="preferred"/> when it is free, else the first free one from 8.</summary>
    public static void Name(int preferred, string name)
    {
        if (LayerMask.NameToLayer(name) >= 0) return;
        int layer = preferred;
        for (int i = 8; LayerMask.LayerToName(layer).Length > 0 && i < 32; i++)
            layer = i;
        if (LayerMask.LayerToName(layer).Length == 0)
            LayerMask.SetLayerName(layer, name);
    }
}
