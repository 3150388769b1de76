using System.Numerics;
using Velkars.Engine.Animation;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Effects;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using Velkars.Vehicles;
using Velkars.Weapons.Effects;

namespace Velkars.Content;

/// <summary>
/// The damage effects of aircraft: the lasting smoke and fire a damaged airframe trails, the small blast that
/// flashes when one of them starts, the sparks where a part breaks off, and the spray a low plane throws up from
/// the sea. <see cref="Fit"/> gives an airframe its damage-state model.
/// </summary>
public static class DamageContent
{
    public const string SmokeTemplate = "Effects/DamageSmoke";
    public const string FireTemplate = "Effects/DamageFire";
    public const string FlashTemplate = "Effects/DamageFlash";
    public const string BreakTemplate = "Effects/PartBreak";
    public const string SprayTemplate = "Effects/WaterSpray";

    /// <summary>Damage degree (1 − health share) at which an airframe starts to smoke, burns and loses its parts.</summary>
    public const float SmokeAt = 0.3f, FireAt = 0.6f, FirstPartAt = 0.5f, SecondPartAt = 0.75f;

    public static void Register()
    {
        Templates.Register(SmokeTemplate, Smoke);
        Templates.Register(FireTemplate, Fire);
        Templates.Register(FlashTemplate, () =>
        {
            var go = EffectPresets.Explosion(Vector3.Zero, WorldScale.Of(2.4f)).GameObject;
            go.Name = "DamageFlash";
            return go;
        });
        Templates.Register(BreakTemplate, () =>
        {
            var go = EffectPresets.Explosion(Vector3.Zero, WorldScale.Of(1.6f)).GameObject;
            go.Name = "PartBreak";
            return go;
        });
        Templates.Register(SprayTemplate, SprayEffect);
    }

    private static GameObject Template(string path)
    {
        if (!Templates.IsRegistered(path)) Register();
        return Templates.Load(path)!;
    }

    /// <summary>
    /// Gives an airframe its damage-state model: smoke from <paramref name="smokeAt"/>, fire from
    /// <paramref name="fireAt"/>, and the listed parts breaking off one after another, the first at
    /// <see cref="FirstPartAt"/>. Each part gets a kinematic body of its own (it carries no collider).
    /// </summary>
    public static Distruction_Aircraft Fit(Ship ship, Transform smokeAt, Transform fireAt, params (GameObject Part, Vector3 Push, Vector3 Spin)[] parts)
    {
        var model = ship.GameObject.AddComponent<Distruction_Aircraft>();
        model.SfxList =
        [
            new KR_Distruction_Sfx { distr_Sfx = Template(SmokeTemplate), distr_SfxBroke = Template(FlashTemplate), distr_Position = smokeAt, distr_CriticalState = SmokeAt },
            new KR_Distruction_Sfx { distr_Sfx = Template(FireTemplate), distr_SfxBroke = Template(FlashTemplate), distr_Position = fireAt, distr_CriticalState = FireAt },
        ];
        model.PxList = parts.Select((p, i) =>
        {
            var body = p.Part.GetComponent<Rigidbody>() ?? p.Part.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            body.Mass = 1f;
            body.AngularDrag = 0.2f;
            return (KR_Distruction_Physical?)new KR_Distruction_Physical
            {
                distr_Chunk = p.Part,
                distr_SfxBroke = Template(BreakTemplate),
                distr_RigidPush = p.Push,
                distr_RigidForce = p.Spin,
                distr_CriticalState = i == 0 ? FirstPartAt : SecondPartAt,
            };
        }).ToArray();
        ship.DistructionModel = model;
        return model;
    }

    /// <summary>Dark smoke puffs left along the flight path, growing and fading over three seconds.</summary>
    private static GameObject Smoke()
    {
        var go = new GameObject("DamageSmoke");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Material = EffectMaterials.AlphaBlended;
        var m = ps.Main;
        m.Loop = true;
        m.Duration = 1;
        m.StartLifetime = new MinMaxCurve(2.2f, 3.2f);
        m.StartSpeed = new MinMaxCurve(WorldScale.Of(0.5f), WorldScale.Of(2f));
        m.StartSize = new MinMaxCurve(WorldScale.Of(3f), WorldScale.Of(4.5f));
        m.StartRotation = new MinMaxCurve(0, 360);
        m.StartColor = new MinMaxGradient(new Color(0.16f, 0.15f, 0.15f, 0.85f), new Color(0.32f, 0.31f, 0.3f, 0.75f));
        m.SimulationSpace = ParticleSystemSimulationSpace.World;
        m.GravityModifier = -0.03f;
        m.Drag = 0.5f;
        m.MaxParticles = 400;
        // The chase camera flies down the trail: puffs thin out as they come close instead of greying the view.
        ps.Renderer.CameraFadeFar = WorldScale.Of(30f);
        ps.Renderer.CameraFadeNear = WorldScale.Of(8f);
        ps.Emission.RateOverTime = 30;
        ps.Emission.RateOverDistance = 2f;
        ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        ps.Shape.Radius = WorldScale.Of(0.4f);
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = new MinMaxCurve(1, AnimationCurve.Linear(0, 0.5f, 1, 3.5f));
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = new MinMaxGradient(new Gradient().SetKeys(
            new[] { (0f, Color.White), (1f, Color.White) }, new[] { (0f, 0f), (0.05f, 1f), (1f, 0f) }));
        return go;
    }

    /// <summary>Flames licking back from the damaged engine, short-lived and bright.</summary>
    private static GameObject Fire()
    {
        var go = new GameObject("DamageFire");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Material = EffectMaterials.Additive;
        var m = ps.Main;
        m.Loop = true;
        m.Duration = 1;
        m.StartLifetime = new MinMaxCurve(0.25f, 0.5f);
        m.StartSpeed = new MinMaxCurve(WorldScale.Of(1f), WorldScale.Of(3f));
        m.StartSize = new MinMaxCurve(WorldScale.Of(1.8f), WorldScale.Of(3f));
        m.StartRotation = new MinMaxCurve(0, 360);
        m.StartColor = new MinMaxGradient(new Color(1f, 0.85f, 0.35f), EffectPresets.FireColor);
        m.SimulationSpace = ParticleSystemSimulationSpace.World;
        m.MaxParticles = 300;
        ps.Emission.RateOverTime = 60;
        ps.Emission.RateOverDistance = 3f;
        ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        ps.Shape.Radius = WorldScale.Of(0.3f);
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = new MinMaxCurve(1, AnimationCurve.Linear(0, 1f, 1, 0.3f));
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = new MinMaxGradient(new Gradient().SetKeys(
            new[] { (0f, Color.White), (0.5f, new Color(1f, 0.45f, 0.2f)), (1f, new Color(0.4f, 0.1f, 0.05f)) },
            new[] { (0f, 1f), (0.6f, 0.8f), (1f, 0f) }));
        return go;
    }

    /// <summary>White spray blown up and back from the sea surface, kept on while the effect object is active.</summary>
    public static GameObject SprayEffect()
    {
        var go = new GameObject("WaterSpray");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Material = EffectMaterials.AlphaBlended;
        var m = ps.Main;
        m.Loop = true;
        m.Duration = 1;
        m.StartLifetime = new MinMaxCurve(0.6f, 1.3f);
        m.StartSpeed = new MinMaxCurve(WorldScale.Of(5f), WorldScale.Of(14f));
        m.StartSize = new MinMaxCurve(WorldScale.Of(2.5f), WorldScale.Of(5f));
        m.StartRotation = new MinMaxCurve(0, 360);
        m.StartColor = new MinMaxGradient(new Color(0.95f, 0.97f, 1f, 0.85f), new Color(0.78f, 0.86f, 0.92f, 0.7f));
        m.SimulationSpace = ParticleSystemSimulationSpace.World;
        m.GravityModifier = WorldScale.Of(1.2f);
        m.MaxParticles = 400;
        ps.Emission.RateOverTime = 80;
        ps.Emission.RateOverDistance = 2f;
        // Thrown every way: what goes down vanishes under the surface, whichever way the aircraft is turned.
        ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        ps.Shape.Radius = WorldScale.Of(6f);
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = new MinMaxCurve(1, AnimationCurve.Linear(0, 0.6f, 1, 2.2f));
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = new MinMaxGradient(new Gradient().SetKeys(
            new[] { (0f, Color.White), (1f, Color.White) }, new[] { (0f, 0f), (0.1f, 1f), (1f, 0f) }));
        return go;
    }
}
