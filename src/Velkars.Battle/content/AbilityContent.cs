/*
 * Builds the aircraft abilities and the repair consumable in code, with no asset files for their
 * objects or sounds. Register ties each template name to a private builder method, and ForAircraft
 * gives the name that belongs to an aircraft. A builder makes a GameObject, adds the ability
 * component and fills in its timer, sound and effect or weapon. The small-rocket ability is a
 * chain: its builder loads the launcher by name, and the launcher's builder loads the rocket.
 * Register therefore has to run before one of these templates is loaded.
 */
using System.Numerics;
using Velkars.Engine.Audio;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Effects;
using Velkars.Engine.Maths;
using Velkars.Weapons;
using Velkars.Weapons.Abilities;
using Velkars.Weapons.Projectiles;

namespace Velkars.Content;

/// <summary>
/// The airframes' abilities (infrared lights, shockwave, small rockets) and the repair consumable: their objects,
/// effects, sounds and the small-rocket launcher. Each aircraft names one ability (<see cref="ForAircraft"/>).
/// </summary>
public static class AbilityContent
{
    /// <summary>
    /// These names are the keys that tie the class together: Register, the Load calls in the
    /// builders and the aircraft table share the constants, so a renamed key stays consistent here.
    /// </summary>
    public const string IKLightsTemplate = "Abilities/IKLights";
    public const string ShockwaveTemplate = "Abilities/Shockwave";
    public const string SmallRocketsTemplate = "Abilities/SmallRockets";
    public const string RepairTemplate = "Abilities/Repair";
    public const string SmallRocketLauncherTemplate = "Weapons/SmallRocketLauncher";
    public const string SmallRocketTemplate = "Weapons/SmallRocket";

    /// <summary>Seconds the infrared lights halve incoming damage.</summary>
    public const float IKLightsSeconds = 8f;
    public const float ShockwaveSeconds = 1.5f;
    public const float SmallRocketsSeconds = 3f;
    /// <summary>Rockets of one small-rocket salvo.</summary>
    public const int SmallRocketsSalvo = 6;
    public const int RepairPoints = 300;

    /// <summary>
    /// Each clip is synthesised on the first read of its property and kept in the static field, so
    /// later reads share one clip.
    /// </summary>
    private static AudioClip? _lights, _blast, _repair;
    public static AudioClip LightsSound => _lights ??= AudioSynth.Tone("ability_lights", 1320f, 0.25f, Waveform.Sine, volume: 0.4f);
    public static AudioClip BlastSound => _blast ??= AudioSynth.Explosion("ability_shockwave", 0.8f, 0.6f, seed: 7);
    public static AudioClip RepairSound => _repair ??= AudioSynth.Sweep("consumable_repair", 440f, 990f, 0.5f, Waveform.Triangle, volume: 0.35f);

    /// <summary>The ability each aircraft of the built-in definitions carries.</summary>
    public static readonly IReadOnlyDictionary<string, string> AircraftAbilities = new Dictionary<string, string>
    {
        ["item_f16"] = IKLightsTemplate,
        ["item_mig29"] = SmallRocketsTemplate,
        ["item_su27"] = ShockwaveTemplate,
    };

    /// <summary>
    /// Returns null for an id that is not in the table, so the caller has to allow for an aircraft
    /// without an ability.
    /// </summary>
    public static string? ForAircraft(string aircraftId) => AircraftAbilities.GetValueOrDefault(aircraftId);

    /// <summary>
    /// Passes the builders as delegates and calls none of them itself. The small-rocket ability
    /// comes before the rocket and launcher it depends on, so it must not be built until this
    /// method has finished.
    /// </summary>
    public static void Register()
    {
        Templates.Register(IKLightsTemplate, IKLights);
        Templates.Register(ShockwaveTemplate, Shockwave);
        Templates.Register(SmallRocketsTemplate, SmallRockets);
        Templates.Register(RepairTemplate, Repair);
        Templates.Register(SmallRocketTemplate, SmallRocket);
        Templates.Register(SmallRocketLauncherTemplate, SmallRocketLauncher);
    }

    private static GameObject IKLights()
    {
        var go = new GameObject("IKLights");
        var ability = go.AddComponent<Ability_IKLights>();
        ability._abTimer = IKLightsSeconds;
        ability._abSound = LightsSound;
        ability._abSfx = Glow("IKLightsGlow", new Color(1f, 0.3f, 0.15f), 0.15f, 0.4f, 30);
        return go;
    }

    private static GameObject Shockwave()
    {
        var go = new GameObject("Shockwave");
        var ability = go.AddComponent<Ability_Shockwave>();
        ability._abTimer = ShockwaveSeconds;
        ability._abSound = BlastSound;
        var ring = new GameObject("ShockwaveRing");
        var ps = ring.AddComponent<ParticleSystem>();
        ps.Material = EffectMaterials.Additive;
        // One burst at time 0 makes the whole effect: looping is off, the steady rate is 0, and
        // the burst of 120 equals MaxParticles, so raising one means raising both. Speeds of 18 to
        // 26 over lifetimes of 0.6 to 0.9 carry sparks about 11 to 23 units out in all directions.
        // World space leaves them behind while the aircraft flies on.
        var m = ps.Main;
        m.Loop = false;
        m.Duration = 0.5f;
        m.StartLifetime = new MinMaxCurve(0.6f, 0.9f);
        m.StartSpeed = new MinMaxCurve(18f, 26f);
        m.StartSize = new MinMaxCurve(0.8f, 1.6f);
        m.StartColor = new MinMaxGradient(new Color(0.6f, 0.85f, 1f, 0.9f), new Color(1f, 1f, 1f, 0.6f));
        m.MaxParticles = 120;
        m.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Emission.RateOverTime = 0;
        ps.Emission.SetBursts(new Burst(0, 120));
        ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        ps.Shape.Radius = 0.5f;
        ability._abSfx = ring;
        return go;
    }

    private static GameObject SmallRockets()
    {
        var go = new GameObject("SmallRockets");
        var ability = go.AddComponent<Ability_SmallRockets>();
        ability._abTimer = SmallRocketsSeconds;
        ability._abWeapon = Templates.Load(SmallRocketLauncherTemplate);
        ability._abSound = WeaponContent.MissileSound;
        return go;
    }

    private static GameObject Repair()
    {
        var go = new GameObject("Repair");
        var repair = go.AddComponent<Cons_Repair>();
        repair.repairHP = RepairPoints;
        repair._abTimer = 2f;
        repair._abSound = RepairSound;
        repair._abSfx = Glow("RepairGlow", new Color(0.3f, 1f, 0.45f), 0.3f, 0.7f, 60);
        return go;
    }

    /// <summary>A glow of soft sparks around the aircraft while the ability lives.</summary>
    private static GameObject Glow(string name, Color color, float minSize, float maxSize, int rate)
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Material = EffectMaterials.Additive;
        var m = ps.Main;
        m.StartLifetime = new MinMaxCurve(0.2f, 0.45f);
        m.StartSpeed = new MinMaxCurve(0f, 0.6f);
        m.StartSize = new MinMaxCurve(minSize, maxSize);
        m.StartColor = new MinMaxGradient(color, color.WithAlpha(0.5f));
        // Local space makes the sparks travel with the object they are attached to, unlike the
        // shockwave's.
        m.SimulationSpace = ParticleSystemSimulationSpace.Local;
        // The cap leaves room at the highest rate used: 60 a second with a longest lifetime of
        // 0.45 s keeps about 27 sparks alive. A rate above roughly 140 could reach it.
        m.MaxParticles = 64;
        ps.Emission.RateOverTime = rate;
        ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        ps.Shape.Radius = 1.4f;
        return go;
    }

    /// <summary>A small unguided-looking rocket that homes gently on its locked target.</summary>
    private static GameObject SmallRocket()
    {
        // Starts from the standard missile and overrides only what differs, so later changes to
        // Missile() also reach this rocket unless they are set again below. The overrides go
        // straight onto the returned object, which must therefore not be shared with the standard
        // missile.
        var go = WeaponContent.Missile();
        go.Name = "SmallRocket";
        var bullet = go.GetComponent<WeapBullet>()!;
        bullet._id = "SmallRocket";
        bullet._bulletSpeed = WeaponContent.MissileSpeed * 1.2f;
        bullet._timeToLive = 4f;
        bullet._bulletGuidanceSpeed = 1.2f;
        bullet.RandomRotateOnStart = true;
        bullet._lauchSpear = 3f;
        bullet.RadiusDamageDistance = 12f;
        go.Transform.LocalScale = new Vector3(0.6f);
        return go;
    }

    private static GameObject SmallRocketLauncher()
    {
        var go = new GameObject("SmallRocketLauncher");
        var weapon = go.AddComponent<VehWeapon>();
        weapon.Classification = WeaponClassification.ABILITY;
        weapon.WeaponBullet = Templates.Load(SmallRocketTemplate);
        weapon._fireSound = WeaponContent.MissileSound;
        // The salvo size sets the burst count, the target limit and the ammunition together, so 6
        // rockets can take up to 6 targets and one full load covers one salvo. Change the
        // constant, not a single field.
        weapon._lauchBurstCnt = SmallRocketsSalvo;
        weapon._lauchCnt = 1;
        weapon.TargetCountMax = SmallRocketsSalvo;
        weapon._bulletDamage = [70f, 90f];
        weapon._ammoMax = SmallRocketsSalvo;
        // The launcher's own transform is its single fire point, so placing the launcher object
        // also places the muzzle.
        weapon.FirePoints = [go.Transform];
        return go;
    }
}
