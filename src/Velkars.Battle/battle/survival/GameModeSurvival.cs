using System.Collections;
using Velkars.Bots;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Vehicles;
using Velkars.Links;

namespace Velkars.Battle.Survival;

/// <summary>
/// The survival battle: after 2 s and a 5-tick countdown, wave after wave of bots, each wave starting once every
/// enemy of the previous one is gone (noticed by a clean-up every 2 s). Wave w has min(max(w, 2), 8) enemies, the
/// first w/2 of them (halves to even, at least 1) boats when the scene has boat types, of classes up to w (and up
/// to the strongest in the scene's list); from a set wave on their guns hit harder by the damage settings' curve.
/// Sits beside a <see cref="GameMode"/> whose battle kind is survival, and removes itself beside any other.
/// </summary>
public class GameModeSurvival : GameModeBase
{
    public const int ENEMIES_MAXIMUM = 8;
    public const float CleanUpPeriod = 2f;
    public const string SpawnPointMissingError = "Spawn point is not founded for! ";
    public const string StatisticName = "Survival";
    public const string WaveLogPrefix = "Survival: wave ";

    public SurvDamageSettings _damageSettings = DataAsset.Create<SurvDamageSettings>();
    public List<SurvivalEnemies> Enemies = new();
    [NonSerialized] public List<SurvivalEnemies> _boats = new();
    [NonSerialized] public List<SurvivalEnemies> _others = new();
    [NonSerialized] public int _maximumPower;
    public int _preStartDelay = 2;
    public int _startDelay = 5;
    [NonSerialized] public int _wave;
    [NonSerialized] public int possiblePower;
    [NonSerialized] public bool _gameIsStarted;
    [NonSerialized] public List<GameObject?> _targets = new();
    [NonSerialized] public GameMode? _gameMode;
    /// <summary>Enemies destroyed by the local player in this battle.</summary>
    [NonSerialized] public int Kills;

    /// <summary>A countdown tick (tick, ticks in all) before the first wave.</summary>
    public event Action<int, int>? GameStartTick;
    public event Action<int>? WaveStarted;
    /// <summary>A radio line to show (a localisation term).</summary>
    public event Action<string>? RadioLine;
    /// <summary>Whether a radio line may be shown now (the banner is free); none: never.</summary>
    public Func<bool>? CanShowRadio;

    public int Wave => _wave;
    public bool GameIsStarted => _gameIsStarted;
    public IReadOnlyList<GameObject?> Targets => _targets;

    /// <summary>Enemies and boat slots of a wave.</summary>
    public static (int Enemies, int Boats) WaveSize(int wave) =>
        (Math.Clamp(wave, 2, ENEMIES_MAXIMUM), Math.Clamp((int)Math.Round(wave * 0.5, MidpointRounding.ToEven), 1, ENEMIES_MAXIMUM));

    /// <summary>Whether an enemy type's template carries a boat bot (a bot that takes water spawn points).</summary>
    public static bool IsBoat(SurvivalEnemies enemy) =>
        Templates.Load<AritifitialInteligence>(enemy.Template) is { } bot && bot.SpawnPointType() == (int)SpawnPointType.WATER;

    protected override void Start()
    {
        _gameMode = GetComponent<GameMode>();
        if (_gameMode == null || _gameMode.DefaulMode != RoundType.KR_SURVIVAL)
        {
            DeleteMe();
            return;
        }
        foreach (var enemy in Enemies)
            (IsBoat(enemy) ? _boats : _others).Add(enemy);
        _maximumPower = Enemies.Count == 0 ? 0 : Enemies.Max(e => e.EnemyPower);
        StartRoutine(CleanUp());
        StartRoutine(StartCountdown());
    }

    protected override void Update()
    {
        if (_gameIsStarted && _targets.Count == 0)
            NewWave();
    }

    private IEnumerator CleanUp()
    {
        while (true)
        {
            yield return new WaitForSeconds(CleanUpPeriod);
            _targets.RemoveAll(t => t == null);
        }
    }

    /// <summary>The start countdown; each tick is timed from the mode's start, so frame lengths do not add up.</summary>
    private IEnumerator StartCountdown()
    {
        float started = Time.Now;
        for (int tick = 1; tick <= _startDelay; tick++)
        {
            float at = started + _preStartDelay + tick;
            yield return new WaitUntil(() => Time.Now >= at);
            OnGameStartTick(tick, _startDelay);
        }
        OnGameStarted();
    }

    public void OnGameStartTick(int tick, int timeMax) => GameStartTick?.Invoke(tick, timeMax);
    public void OnWaveStarted(int wave) => WaveStarted?.Invoke(wave);
    public void OnGameStarted() => _gameIsStarted = true;

    public override void OnKIllObject()
    {
        Kills++;
        Progression.StatisticTracker.Add(Progression.StatisticTracker.SURVIVAL);
    }

    public override void OnPlayerLaunchMissile() => MaybeRadio("MissileLaunch", 0.85f);

    public override void OnPlayerDestroyTarget() => MaybeRadio("TargetDestroy", 0.8f);

    private void MaybeRadio(string term, float threshold)
    {
        if (CanShowRadio == null || !CanShowRadio())
            return;
        term += EngineRandom.Range(1, 3);
        if (EngineRandom.Value >= threshold)
            RadioLine?.Invoke(term);
    }

    /// <summary>A type of the strongest class from <paramref name="power"/> down to 1 that the list holds, drawn at random; none below class 1.</summary>
    public static SurvivalEnemies? EnemyNear(List<SurvivalEnemies> list, int power)
    {
        for (int p = power; p >= 1; p--)
        {
            var candidates = list.Where(e => e.EnemyPower == p).ToList();
            if (candidates.Count > 0)
                return candidates[EngineRandom.Range(0, candidates.Count)];
        }
        return null;
    }

    /// <summary>Starts the next wave: its enemies are created, scaled, placed on free spawn points of their kind and shown.</summary>
    public void NewWave()
    {
        TakeLocalCamouflage();
        _wave++;
        possiblePower = Math.Clamp(_wave, 0, _maximumPower);
        OnWaveStarted(_wave);
        var (count, boats) = WaveSize(_wave);
        Log.Info($"{WaveLogPrefix}{_wave} with {count} enemies");
        var used = new List<SpawnPoint?>();
        for (int i = 0; i < count; i++)
        {
            var enemy = i < boats ? EnemyNear(_boats, possiblePower) ?? EnemyNear(_others, possiblePower) : EnemyNear(_others, possiblePower);
            if (enemy == null)
                continue;
            var copy = SpawnEnemy(enemy, _damageSettings.Evaluate(_wave), used, out bool placed);
            if (copy == null)
                continue;
            _targets.Add(copy);
            if (!placed)
                return;
        }
    }

    /// <summary>
    /// Creates an enemy of <paramref name="enemy"/>'s type and, when it is a bot, scales its guns by
    /// <paramref name="fireMultiplier"/>, lets <paramref name="prepare"/> set it up, places it on a free spawn point
    /// of its kind (none of <paramref name="used"/>, to which its point is added) and shows it there. None without a
    /// template; <paramref name="placed"/> is false when no point was free (logged; the enemy stays unplaced).
    /// </summary>
    public static GameObject? SpawnEnemy(SurvivalEnemies enemy, float fireMultiplier, List<SpawnPoint?> used, out bool placed,
        Action<AritifitialInteligence>? prepare = null)
    {
        placed = true;
        var copy = Create(enemy);
        if (copy == null || copy.GetComponent<AritifitialInteligence>() is not { } bot)
            return copy;
        bot.SetFireMultiplier(fireMultiplier);
        prepare?.Invoke(bot);
        var point = SpawnPointSystem.Instance?.GetRespawnPoint((SpawnPointType)bot.SpawnPointType(), used.ToArray()!);
        used.Add(point);
        bot.Initialize();
        if (point == null)
        {
            Log.Error(SpawnPointMissingError + bot.NAME);
            placed = false;
            return copy;
        }
        point.AttachObject(bot.Transform);
        // The bot's vehicle appears (visible and hittable) where it was placed.
        if (copy.GetComponent<VehShip>() is { } vehicle)
            vehicle.Respawn_MP(bot.Transform.Position, bot.Transform.Rotation);
        return copy;
    }

    /// <summary>
    /// The bots' gun settings read the equipped camouflage of the catalogue: take the one the local player's plane
    /// flies with, when the catalogue was not told of it (a battle started without the hangar).
    /// </summary>
    public static void TakeLocalCamouflage()
    {
        var record = Leave.KillReward.LocalPilot()?.Vehicle?.InstantiationData;
        if (record == null || string.IsNullOrEmpty(record.planeMaterial.name))
            return;
        var camo = MenuSide.Current.GetItemFromClass(record.planeMaterial.name);
        if (camo != null)
            Menu.KR_LodoutData.instance.shipMaterial = camo;
    }

    private static GameObject? Create(SurvivalEnemies enemy)
    {
        if (enemy.Loadout != null)
            return VehicleFactory.Spawn(enemy.Template, enemy.Loadout, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)?.GameObject;
        var go = Templates.Instantiate(enemy.Template);
        if (go == null)
            Log.Error("No enemy template " + enemy.Template);
        return go;
    }
}
