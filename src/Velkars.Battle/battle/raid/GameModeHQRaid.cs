using System.Collections;
using System.Numerics;
using Newtonsoft.Json;
using Velkars.Battle.Leave;
using Velkars.Bots;
using Velkars.Engine.Animation;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Hud;
using Velkars.Vehicles;
using Velkars.Vehicles.Cameras;

namespace Velkars.Battle.Raid;

/// <summary>
/// The headquarters raid: the enemy headquarters (<see cref="Stab"/>) has a hit-point pool for the raid level;
/// at set fractions of its health, stages of enemy ships, planes and ground turrets spawn and shield it (it takes
/// no damage and its gun is hidden while a stage lives). With no stage active it is the boss: hittable, its gun
/// out. Destroyed, it raises the raid level, pauses 5 s with the player immune, and is rebuilt with the next
/// level's stages. The progress (level, hit points, stages and their surviving enemies) is kept in the profile
/// (<see cref="IRaidProgress"/>), saved when the battle is left and at every death of the local player.
/// </summary>
public class GameModeHQRaid : Behaviour
{
    public enum RaidProgressState { unknown = 0, bossfight = 1, minions = 2 }

    public sealed class Vec3Data
    {
        public float x, y, z;
        public static Vec3Data Of(Vector3 v) => new() { x = v.X, y = v.Y, z = v.Z };
        public Vector3 ToVector() => new(x, y, z);
    }

    public sealed class QuatData
    {
        public float x, y, z, w = 1f;
        public static QuatData Of(Quaternion q) => new() { x = q.X, y = q.Y, z = q.Z, w = q.W };
        public Quaternion ToQuaternion() => new(x, y, z, w);
    }

    /// <summary>An enemy of a stage still alive: its template's name and where it stands.</summary>
    public sealed class AiData
    {
        public string prefabName = "";
        public Vec3Data position = new();
        public QuatData rotation = new();
        [JsonIgnore] public AritifitialInteligence? template;
    }

    public sealed class RaidStage
    {
        public bool isFinished;
        public float hpLimit;
        public List<AiData> aiData = new();
    }

    public sealed class RaidState
    {
        public List<RaidStage> stages = new();
    }

    public const string raidStateKey = ProfileRaidProgress.RaidStateKey;
    public const float WinPauseSeconds = 5f;
    public const string ShipNullError = "Ship is null in ";
    public const string NoWaterSpawnsError = "Haven't free water spawns";
    public const string PlaneNullError = "plane is null in ";
    public const string NoAirSpawnsError = "Haven't free air spawns";
    public const string TurretNullError = "turret is null in ";
    public const string NoGroundSpawnsError = "Haven't free ground spawns";
    public const string StateNullError = "Raid state is null";
    public const string StabTurretNullError = "Stab turret is null";
    public const string CantActivateWeaponError = "Can't activate stab weapon becouse there is null";
    public const string CantDeactivateWeaponError = "Can't deactivate stab weapon becouse there is null";
    public const string NoStageError = "Cant initialize enemies, stage is null";
    public const string ShowTrigger = "Show", HideTrigger = "Hide";

    /// <summary>Headquarters destroyed in this battle.</summary>
    private static readonly WorldLocal<int> WAVE_COUNTSlot = new(static () => default!, heldByHost: true);
    public static int WAVE_COUNT { get => WAVE_COUNTSlot.Value; set => WAVE_COUNTSlot.Value = value; }

    public SpawnPointSystem? _spawns;
    public Stab? _stab;
    public AritifitialInteligence? _stabTurret;
    public Animator? _stabTurretAnimator;
    public GameObject? _secondWall, _thirdWall;
    [NonSerialized] public FireableObjects? _stabFireable;
    [NonSerialized] public Targetable? _stabTargetable;
    [NonSerialized] public RaidState? _raidState;
    [NonSerialized] public RaidStage? _currentStage;
    [NonSerialized] public RaidProgressState _raidProgress;
    [NonSerialized] public int? _raidProgressId;
    [NonSerialized] private HudSystemController? _hud;
    [NonSerialized] public FireableObjects? _playerFireable;
    [NonSerialized] private FireableObjects? _barSubscribed;
    [NonSerialized] private bool _barWanted;
    [NonSerialized] private GameMode? _gameModeSubscribed;

    /// <summary>The design data; by default the edition's.</summary>
    [NonSerialized] public HQRaidData? Data;
    /// <summary>Where the progress is kept; by default the player's profile.</summary>
    [NonSerialized] public IRaidProgress Progress = new ProfileRaidProgress();
    /// <summary>Creates a spawned enemy from its template (aircraft need their loadout); by default a plain copy.</summary>
    [NonSerialized] public Func<AritifitialInteligence, Vector3, Quaternion, GameObject?>? Spawner;

    /// <summary>Raised when the phase changes (after the headquarters has been shielded or unshielded).</summary>
    public event Action<RaidProgressState>? PhaseChanged;
    /// <summary>Raised with each enemy the raid spawns.</summary>
    public event Action<AritifitialInteligence>? EnemySpawned;

    public RaidProgressState Phase => _raidProgress;
    public RaidState? State => _raidState;
    public int Level => Progress.RaidLevel;
    private HQRaidData? RaidData => Data ??= HQRaidData.instance;
    private HQRaidData.RaidWave? Wave => RaidData?.GetWaveData(Level);
    private float HpMult => RaidData?.GetHpMult(Level) ?? 1f;
    private float DamageMult => RaidData?.GetDamageMult(Level) ?? 1f;

    public HudSystemController? hud => _hud != null && EngineObject.IsValid(_hud) ? _hud : _hud = HudSystemController.instance ?? FindObjectOfType<HudSystemController>();

    protected override void Start()
    {
        RaidData?.GenerateAIList();
        LoadState();
        Initialize();
        if (GameMode.instance is { } mode)
        {
            _gameModeSubscribed = mode;
            mode.onGlobalPlayerAdded += OnGlobalPlayerAdded;
            if (mode.GlobalPlayer != null)
                OnGlobalPlayerAdded(mode.GlobalPlayer);
        }
    }

    protected override void Update()
    {
        // The battle HUD may be built after the raid starts: its boss bar follows the headquarters once it exists.
        if (_barWanted && _barSubscribed == null && _stabFireable != null && BossHpBar.instance is { } bar && EngineObject.IsValid(bar))
        {
            bar.Subscribe(_stabFireable);
            _barSubscribed = _stabFireable;
            bar.UpdateState();
        }
    }

    protected override void OnDisable() => SaveState();

    protected override void OnDestroy()
    {
        UnsubscribeBar();
        if (_gameModeSubscribed != null)
            _gameModeSubscribed.onGlobalPlayerAdded -= OnGlobalPlayerAdded;
    }

    public void OnGlobalPlayerAdded(Player? player)
    {
        if (player == null)
            return;
        _playerFireable = player.GetComponent<FireableObjects>();
        player.onDeath -= SaveState;
        player.onDeath += SaveState;
    }

    /// <summary>Stores the headquarters' hit points and the stages (with their surviving enemies).</summary>
    public void SaveState()
    {
        if (_stabFireable != null)
            Progress.SaveStabHp(_stabFireable.health);
        if (_raidState != null)
            Progress.SaveState(JsonConvert.SerializeObject(_raidState));
    }

    public void UsePlayerImmortally(bool immortal)
    {
        if (_playerFireable != null)
            _playerFireable.Enabled = !immortal;
    }

    // ---- state ------------------------------------------------------------------------------------------------

    /// <summary>
    /// Resumes the stored raid when the saved hit points are above 0 and the stages parse; a stored text that does
    /// not parse is logged and replaced by a new state for the module's level; entries naming an unknown template
    /// are logged and left out.
    /// </summary>
    public void LoadState()
    {
        float? hp = Progress.RaidStabHp;
        string? text = hp is > 0 ? Progress.LoadState() : null;
        if (text != null)
        {
            RaidState? parsed = null;
            try
            {
                parsed = JsonConvert.DeserializeObject<RaidState>(text);
            }
            catch (JsonException e)
            {
                Log.Error($"The stored raid state does not parse ({e.Message}): a new one is built for level {Level}");
            }
            if (parsed?.stages != null)
            {
                _raidState = parsed;
                var known = RaidData?.allAvailableAI;
                foreach (var stage in parsed.stages)
                {
                    stage.aiData ??= new List<AiData>();
                    stage.aiData.RemoveAll(ai =>
                    {
                        if (ai?.prefabName != null && known != null && known.TryGetValue(ai.prefabName, out var template))
                        {
                            ai.template = template;
                            ai.position ??= new Vec3Data();
                            ai.rotation ??= new QuatData();
                            return false;
                        }
                        Log.Error("The stored raid state names an unknown enemy, left out: " + ai?.prefabName);
                        return true;
                    });
                    // A stage without enemies could never be finished by a death.
                    if (stage.aiData.Count == 0)
                        stage.isFinished = true;
                }
                _raidProgress = RaidProgressState.unknown;
                _raidProgressId = null;
                _currentStage = null;
                Log.Info($"Raid: resumed at level {Level} with {hp:0} hit points, {parsed.stages.Count(st => !st.isFinished)} of {parsed.stages.Count} stages to go");
                return;
            }
        }
        CreateNewState();
    }

    /// <summary>Builds the stages of the current level's wave with their enemies on free spawn points of their kinds.</summary>
    public void CreateNewState()
    {
        _raidState = new RaidState();
        _currentStage = null;
        _raidProgress = RaidProgressState.unknown;
        _raidProgressId = null;
        int level = Level;
        var wave = Wave;
        if (wave == null)
            return;
        Progress.SaveShortState(wave.stabHp * HpMult);
        foreach (var row in wave.raidStage)
        {
            var stage = new RaidStage { isFinished = false, hpLimit = row.hpLimit };
            Place(stage, row.ships, SpawnPointType.WATER, ShipNullError, NoWaterSpawnsError, level);
            Place(stage, row.planes, SpawnPointType.AIR, PlaneNullError, NoAirSpawnsError, level);
            Place(stage, row.turrets, SpawnPointType.GROUND, TurretNullError, NoGroundSpawnsError, level);
            // A stage all of whose rows failed has nothing to kill: it counts as done at once.
            if (stage.aiData.Count == 0)
                stage.isFinished = true;
            _raidState.stages.Add(stage);
        }
    }

    private void Place(RaidStage stage, List<HQRaidData.Enemy> rows, SpawnPointType type, string nullError, string noSpawnError, int level)
    {
        if (rows.Count == 0)
            return;
        var candidates = _spawns != null ? _spawns.GetSpawnPointsByType(type) : new List<SpawnPoint>();
        foreach (var row in rows)
        {
            if (row?.enemy == null)
            {
                Log.Error(nullError + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
                continue;
            }
            if (candidates.Count == 0)
            {
                Log.Error(noSpawnError);
                continue;
            }
            var point = ChooseSpawnPoint(candidates, row.spawnId);
            candidates.Remove(point);
            stage.aiData.Add(new AiData
            {
                prefabName = row.enemy.GameObject.Name,
                position = Vec3Data.Of(point.Transform.Position),
                rotation = QuatData.Of(point.Transform.Rotation),
                template = row.enemy,
            });
        }
    }

    /// <summary>The first candidate with the id, else the first candidate.</summary>
    public static SpawnPoint ChooseSpawnPoint(List<SpawnPoint> candidates, int id) =>
        candidates.FirstOrDefault(p => p.id == id) ?? candidates[0];

    // ---- set-up -----------------------------------------------------------------------------------------------

    public void Initialize()
    {
        if (_raidState == null)
        {
            Log.Error(StateNullError);
            return;
        }
        InitializeStab();
        CheckStage(_stabFireable?.healthRate ?? 1f);
    }

    private void InitializeStab()
    {
        if (_stab == null)
            return;
        float maxHp = (Wave?.stabHp ?? 0f) * HpMult;
        _stab.ResetStab();
        if (_stabFireable != null)
        {
            _stabFireable.onHealthRateChanged -= CheckStage;
            UnsubscribeBar();
        }
        _stabFireable = _stab.GetComponent<FireableObjects>();
        if (_stabFireable != null)
        {
            _stabFireable.SetHealth(maxHp);
            _stabFireable.health = Progress.RaidStabHp ?? maxHp;
            _stabFireable.onHealthRateChanged += CheckStage;
        }
        _stabTargetable = _stab.GetComponent<Targetable>();
        InitializeStabWeapon();
        DeactivateStab();
        _barWanted = true;
        if (_stabFireable != null && BossHpBar.instance is { } bar && EngineObject.IsValid(bar))
        {
            bar.Subscribe(_stabFireable);
            _barSubscribed = _stabFireable;
        }
        ActivateWalls();
        _stab.onDeath = OnStabDeath;
    }

    private void UnsubscribeBar()
    {
        if (_barSubscribed != null && BossHpBar.instance is { } bar && EngineObject.IsValid(bar))
            bar.UnSubscribe(_barSubscribed);
        _barSubscribed = null;
    }

    private void InitializeStabWeapon()
    {
        if (_stabTurret == null)
        {
            Log.Error(StabTurretNullError);
            return;
        }
        _stabTurret.SetFireMultiplier(DamageMult);
        _stabTurret.SetHpMultiplier(HpMult);
        DeactivateStabWeapon();
    }

    private void ActivateWalls()
    {
        int lines = Wave?.stabLines ?? 1;
        _secondWall?.SetActive(lines > 1);
        _thirdWall?.SetActive(lines > 2);
    }

    // ---- stages ----------------------------------------------------------------------------------------------

    /// <summary>
    /// Keeps a living stage; otherwise the first unfinished stage whose limit the health fraction has reached
    /// becomes current (its enemies spawn and the headquarters is shielded), or, with none, the boss phase starts.
    /// </summary>
    public void CheckStage(float healthRate)
    {
        if (_raidState == null || (_currentStage != null && !_currentStage.isFinished))
            return;
        _currentStage = null;
        int? candidate = null;
        for (int i = 0; i < _raidState.stages.Count; i++)
        {
            var s = _raidState.stages[i];
            if (!s.isFinished && healthRate <= s.hpLimit)
            {
                _currentStage = s;
                candidate = i;
                break;
            }
        }
        var progress = _currentStage != null ? RaidProgressState.minions : RaidProgressState.bossfight;
        if (progress == _raidProgress && _raidProgressId.HasValue && candidate.HasValue && _raidProgressId == candidate)
            return;
        bool changed = progress != _raidProgress;
        _raidProgress = progress;
        _raidProgressId = candidate;
        if (_currentStage != null)
        {
            DeactivateStab();
            SpawnEnemies();
        }
        else
            ActivateStab();
        if (changed)
        {
            Log.Info(progress == RaidProgressState.minions
                ? $"Raid: level {Level} stage {candidate} starts, the headquarters is shielded"
                : $"Raid: level {Level} boss phase, the headquarters is open");
            PhaseChanged?.Invoke(progress);
        }
    }

    public void DeactivateStab()
    {
        if (_stabFireable != null) _stabFireable.Enabled = false;
        if (_stabTargetable != null) _stabTargetable.Enabled = false;
        BossHpBar.instance?.UpdateState();
        DeactivateStabWeapon();
    }

    public void ActivateStab()
    {
        if (_stabFireable != null) _stabFireable.Enabled = true;
        if (_stabTargetable != null) _stabTargetable.Enabled = true;
        BossHpBar.instance?.UpdateState();
        ActivateStabWeapon();
    }

    private void DeactivateStabWeapon()
    {
        if (_stabTurret == null)
        {
            Log.Error(CantDeactivateWeaponError);
            return;
        }
        _stabTurret.GameObject.SetActive(false);
        if (_stabTurretAnimator != null)
        {
            _stabTurretAnimator.ResetTrigger(ShowTrigger);
            _stabTurretAnimator.SetTrigger(HideTrigger);
        }
    }

    private void ActivateStabWeapon()
    {
        if (_stabTurret == null)
        {
            Log.Error(CantActivateWeaponError);
            return;
        }
        _stabTurret.GameObject.SetActive(true);
        if (_stabTurretAnimator != null)
        {
            _stabTurretAnimator.ResetTrigger(HideTrigger);
            _stabTurretAnimator.SetTrigger(ShowTrigger);
        }
    }

    public void SpawnEnemies()
    {
        if (_currentStage == null)
        {
            Log.Error(NoStageError);
            return;
        }
        foreach (var ai in _currentStage.aiData.ToArray())
            Spawn(ai);
    }

    public void Spawn(AiData ai)
    {
        if (ai.template == null)
            return;
        var position = ai.position.ToVector();
        var rotation = ai.rotation.ToQuaternion().Normalized();
        var go = Spawner != null ? Spawner(ai.template, position, rotation) : Instantiate(ai.template.GameObject, position, rotation);
        if (go == null || go.GetComponent<AritifitialInteligence>() is not { } bot)
            return;
        bot.SetFireMultiplier(DamageMult);
        bot.SetHpMultiplier(HpMult);
        bot.Initialize();
        bot.onDeath += () => OnEnemieDeath(ai);
        EnemySpawned?.Invoke(bot);
    }

    public void OnEnemieDeath(AiData ai)
    {
        if (_currentStage == null)
            return;
        _currentStage.aiData.Remove(ai);
        if (_currentStage.aiData.Count == 0)
        {
            _currentStage.isFinished = true;
            CheckStage(_stabFireable?.healthRate ?? 1f);
        }
    }

    // ---- the headquarters destroyed -------------------------------------------------------------------------

    public void OnStabDeath()
    {
        _barWanted = false;
        UnsubscribeBar();
        Progress.OnStabDestroyed();
        UsePlayerImmortally(true);
        Log.Info($"Raid: headquarters destroyed, the raid goes on at level {Level}");
        StartRoutine(ReinitGame());
    }

    private IEnumerator ReinitGame()
    {
        DeactivateStab();
        hud?.PlayWinEffect((int)MissionStatus.RAID_WIN);
        yield return new WaitForSeconds(WinPauseSeconds);
        CameraBright.instance?.KR_SetBright(1, 0);
        UsePlayerImmortally(false);
        hud?.HideWinEffect();
        if (GameMode.instance?.GlobalPlayer?.Vehicle is { } vehicle && EngineObject.IsValid(vehicle))
            vehicle.SetPositionToRandom();
        CreateNewState();
        Initialize();
        WAVE_COUNT++;
    }
}
