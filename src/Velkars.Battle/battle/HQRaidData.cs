using Velkars.Bots;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Shared.App;

namespace Velkars.Battle;

/// <summary>
/// The design data of the headquarters raid: one wave per raid level (its stages, the headquarters' hit points
/// and defence lines), the bot templates a stored raid may name, and the growth of health and damage for the
/// levels beyond the wave list. The edition's copy is held by <see cref="GameDependentTemplates"/>.
/// </summary>
public class HQRaidData : DataAsset
{
    public const string MissingResourceError = "Can't load HQRaid resource";
    public const string NoWavesError = "Haven't stab waves data";

    /// <summary>An enemy of a stage: its bot template and the id of the spawn point it prefers.</summary>
    public class Enemy
    {
        public AritifitialInteligence? enemy;
        public short spawnId;
    }

    /// <summary>A group of enemies that starts once the headquarters' health fraction is at or below <see cref="hpLimit"/>.</summary>
    public class RaidStage
    {
        public float hpLimit = 1f;
        public List<Enemy> turrets = new();
        public List<Enemy> planes = new();
        public List<Enemy> ships = new();
    }

    /// <summary>One raid level: its stages in order, the headquarters' base hit points and its defence lines.</summary>
    public class RaidWave
    {
        public List<RaidStage> raidStage = new();
        public float stabHp;
        public int stabLines = 3;
    }

    [NonSerialized] public Dictionary<string, AritifitialInteligence>? allAvailableAI;
    public List<AritifitialInteligence?> _allAvailableEnemies = new();
    public List<RaidWave> _waves = new();
    public float _hpMult = 0.2f;
    public float _damageMult = 0.2f;

    private static readonly WorldLocal<HQRaidData?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static HQRaidData? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>The edition's raid data (cached), from <see cref="GameDependentTemplates"/> on first use; none (logged) when there is none.</summary>
    public static HQRaidData? instance
    {
        get
        {
            if (EngineObject.IsValid(_instance))
                return _instance;
            var root = ContainerHolder.Container;
            _instance = root.IsRegistred<GameDependentTemplates>() ? root.Resolve<GameDependentTemplates>()?.HqRaidData : null;
            if (_instance == null)
                Log.Error(MissingResourceError);
            return _instance;
        }
        set => _instance = value;
    }

    /// <summary>Raid data is set for this run (without looking it up).</summary>
    public static bool IsSet => EngineObject.IsValid(_instance);

    /// <summary>Adds every template of <see cref="_allAvailableEnemies"/> under its object name; the first of a name wins.</summary>
    public void GenerateAIList()
    {
        allAvailableAI ??= new Dictionary<string, AritifitialInteligence>();
        foreach (var template in _allAvailableEnemies)
            if (template != null)
                allAvailableAI.TryAdd(template.GameObject.Name, template);
    }

    /// <summary>The wave of a raid level; levels beyond the list repeat the last wave. None (logged) without waves.</summary>
    public RaidWave? GetWaveData(int level)
    {
        if (_waves.Count == 0)
        {
            Log.Error(NoWavesError);
            return null;
        }
        return _waves[Math.Clamp(level, 0, _waves.Count - 1)];
    }

    /// <summary>The health factor of a level: 1 up to one level past the wave list, then growing by <see cref="_hpMult"/> a level.</summary>
    public float GetHpMult(int level) => Growth(level, _hpMult);

    public float GetDamageMult(int level) => Growth(level, _damageMult);

    private float Growth(int level, float step)
    {
        int over = level - _waves.Count;
        return over < 1 ? 1f : 1f + step * over;
    }
}
