using System.Numerics;
using Velkars.Engine.Audio;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Effects;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Weapons;
using Velkars.Weapons.Effects;
using Velkars.Weapons.Projectiles;

namespace Velkars.Content;

/// <summary>
/// The weapons' authored parts: the gun shell (a tracer line), the guided missile (body, flame and smoke trail),
/// the missile pylon, the hit effects (sparks, explosion, water splash) and the synthesised gun, missile,
/// empty and explosion sounds. <see cref="Equip"/> fits a weapon template with them.
/// </summary>
public static class WeaponContent
{
    public const string ShellTemplate = "Weapons/Shell";
    public const string MissileTemplate = "Weapons/Missile";
    public const string PilonTemplate = "Weapons/MissilePilon";
    /// <summary>The laser's emitter pod hung on a pylon (its beams start at the pod).</summary>
    public const string LaserPodTemplate = "Weapons/LaserPod";
    /// <summary>One laser beam: a line to its end point, a hit flare and a muzzle glow.</summary>
    public const string LaserBeamTemplate = "Weapons/LaserBeam";
    /// <summary>The guided missile with a nose camera, shown on the HUD's TV-guidance screen while it flies.</summary>
    public const string TvMissileTemplate = "Weapons/TvMissile";
    /// <summary>Farthest camera distance at which a missile explosion is heard and kicks the screen contrast.</summary>
    public const float ExplosionReach = 1500f;
    /// <summary>Units per second of the guided missile: well above any plane's afterburner, so it runs down a cruising target from behind.</summary>
    public const float MissileSpeed = 110f;
    /// <summary>Seconds of a steady aim for a missile lock (the lock-on records advance by 100 × lock speed per second).</summary>
    public const float MissileLockSeconds = 1.5f;
    public const string SparksTemplate = "Weapons/HitSparks";
    public const string ExplosionTemplate = "Weapons/MissileExplosion";
    public const string SplashTemplate = "Weapons/WaterSplash";
    public const string SmokeTrailTemplate = "Weapons/SmokeTrail";
    public const string MuzzleTemplate = "Weapons/MuzzleFlash";
    /// <summary>Units of a gun tracer's streak behind its shell (a little over a frame of its flight).</summary>
    public const float TracerLength = 8f;

    private static AudioClip? _gun, _missile, _empty, _explosion, _laserCharge, _laserShot;
    public static AudioClip GunSound => _gun ??= AudioSynth.Noise("gun_shot", 0.09f, volume: 0.5f, decay: 30f, lowPass: 0.3f, seed: 11);
    public static AudioClip MissileSound => _missile ??= AudioSynth.Sweep("missile_launch", 300f, 90f, 0.6f, Waveform.Sawtooth, volume: 0.35f);
    public static AudioClip EmptySound => _empty ??= AudioSynth.Tone("weapon_empty", 880f, 0.08f, Waveform.Square, volume: 0.2f);
    public static AudioClip LaserChargeSound => _laserCharge ??= AudioSynth.Sweep("laser_charge", 220f, 880f, 1.2f, Waveform.Sine, volume: 0.25f);
    public static AudioClip LaserShotSound => _laserShot ??= AudioSynth.Sweep("laser_shot", 1600f, 400f, 0.35f, Waveform.Square, volume: 0.3f);
    public static AudioClip ExplosionSound => _explosion ??= AudioSynth.Explosion("missile_explosion", 1.2f, 0.7f, seed: 5);

    public static void Register()
    {
        Templates.Register(SparksTemplate, () => Named(EffectPresets.Explosion(Vector3.Zero, 0.25f).GameObject, "HitSparks"));
        Templates.Register(ExplosionTemplate, () =>
        {
            var go = Named(EffectPresets.Explosion(Vector3.Zero, 2f).GameObject, "MissileExplosion");
            var sfx = go.AddComponent<SceneSfxBase>();
            sfx._emissionSound = [ExplosionSound];
            sfx._distance = ExplosionReach;
            return go;
        });
        Templates.Register(SplashTemplate, Splash);
        Templates.Register(SmokeTrailTemplate, () =>
        {
            var go = new GameObject("SmokeTrail");
            EffectPresets.Trail(go, new Color(0.85f, 0.85f, 0.85f, 0.8f), 0.3f, 2f);
            return go;
        });
        Templates.Register(MuzzleTemplate, () =>
        {
            var go = new GameObject("MuzzleFlash");
            EffectPresets.MuzzleFlash(go.Transform, 2.5f);
            return go;
        });
        Templates.Register(ShellTemplate, Shell);
        Templates.Register(MissileTemplate, Missile);
        Templates.Register(TvMissileTemplate, TvMissile);
        Templates.Register(PilonTemplate, MissilePilon);
        Templates.Register(LaserPodTemplate, LaserPod);
        Templates.Register(LaserBeamTemplate, LaserBeam);
    }

    /// <summary>Fits a laser template with its pods, beam and sounds.</summary>
    public static void EquipLaser(LaserWeapon laser)
    {
        if (!Templates.IsRegistered(ShellTemplate)) Register();
        laser.Pilon = Templates.Load(LaserPodTemplate);
        laser._WeaponFireEffect = Templates.Load(LaserBeamTemplate);
        laser._hitEffect = Templates.Load(SparksTemplate);
        laser._chargingSound = LaserChargeSound;
        laser._fireSound = LaserShotSound;
        laser._emptySound = EmptySound;
        laser._ammoUse = false;
        laser._reloadTimeMax = 3f;
        laser.TargetingDelay = 1f / (100f * MissileLockSeconds);
        laser.FirePoints = [laser.Transform];
    }

    private static GameObject LaserPod()
    {
        var go = new GameObject("LaserPod");
        var pilon = go.AddComponent<WeaponPilon>();
        var model = new GameObject("Model");
        model.Transform.SetParent(go.Transform, false);
        model.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        model.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder()
            .Tint(new Color32(70, 74, 82, 255)).At(Vector3.Zero, Quat.Euler(90, 0, 0)).AddCylinder(0.2f, 1.8f, 10)
            .Tint(new Color32(255, 90, 70, 255)).At(new Vector3(0, 0, 0.95f), Quat.Euler(90, 0, 0)).AddCylinder(0.12f, 0.12f, 10)
            .ToMesh("LaserPod");
        model.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, Color.White) { Name = "LaserPod" };
        // The pod is never spent: it stays on the pylon for every volley.
        pilon.WeapoonPilonProjectile.Add(new WeapoonPilonProjectile { Mesh = model.Transform });
        return go;
    }

    private static GameObject LaserBeam()
    {
        var go = new GameObject("LaserBeam");
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.PositionCount = 2;
        line.SetPosition(0, Vector3.Zero);
        line.SetPosition(1, new Vector3(0, 0, 10f));
        line.StartWidth = 0.35f;
        line.EndWidth = 0.2f;
        line.Material = EffectMaterials.Line;
        var effect = go.AddComponent<LaserEffect>();
        effect._lineRenderer = line;
        var flare = new GameObject("BeamFlare");
        flare.Transform.SetParent(go.Transform, false);
        var glow = flare.AddComponent<ParticleSystem>();
        glow.Material = EffectMaterials.Additive;
        glow.Main.StartLifetime = new MinMaxCurve(0.08f, 0.2f);
        glow.Main.StartSpeed = new MinMaxCurve(0f, 2f);
        glow.Main.StartSize = new MinMaxCurve(2f, 3.5f);
        glow.Emission.RateOverTime = 40;
        effect._beamFlare = flare.Transform;
        effect._laserFlareHitMat = glow;
        var muzzle = go.AddComponent<ParticleSystem>();
        muzzle.Material = EffectMaterials.Additive;
        muzzle.Main.StartLifetime = new MinMaxCurve(0.05f, 0.12f);
        muzzle.Main.StartSpeed = new MinMaxCurve(0f, 0.5f);
        muzzle.Main.StartSize = new MinMaxCurve(0.35f, 0.6f);
        muzzle.Emission.RateOverTime = 40;
        effect._laserMuzzleSourceMat = muzzle;
        return go;
    }

    /// <summary>Fits a gun or missile launcher template with its projectile, fire points, effects and sounds.</summary>
    public static void Equip(VehWeapon weapon, WeaponClassification classification)
    {
        if (!Templates.IsRegistered(ShellTemplate)) Register();
        weapon._emptySound = EmptySound;
        if (classification == WeaponClassification.PRIMARY)
        {
            weapon.WeaponBullet = Templates.Load(ShellTemplate);
            weapon._WeaponFireEffect = Templates.Load(MuzzleTemplate);
            weapon._fireSound = GunSound;
            weapon._reloadTimeMax = 0.08f;
            weapon._overheatUse = true;
            weapon._overheatPerShop = 0.02f;
            var muzzle = new GameObject("Muzzle");
            muzzle.Transform.SetParent(weapon.Transform, false);
            // The weapon object is turned like the airframe's model root; the muzzle points along the vehicle.
            muzzle.Transform.LocalRotation = Models.AircraftModels.ShipRootRotation;
            muzzle.Transform.LocalPosition = Vector3.Transform(WorldScale.Of(new Vector3(0, -0.4f, 7f)), Models.AircraftModels.ShipRootRotation);
            weapon.FirePoints = [muzzle.Transform];
        }
        else
        {
            weapon.WeaponBullet = Templates.Load(MissileTemplate);
            weapon.Pilon = Templates.Load(PilonTemplate);
            weapon._fireSound = MissileSound;
            weapon._ammoUse = true;
            weapon._reloadTimeMax = 1f;
            weapon.MaximumOnPilons = 4;
            weapon.TargetingDelay = 1f / (100f * MissileLockSeconds);
            weapon.FirePoints = [weapon.Transform];
        }
    }

    private static GameObject Named(GameObject go, string name)
    {
        go.Name = name;
        return go;
    }

    private static GameObject Shell()
    {
        var go = new GameObject("Shell");
        var bullet = go.AddComponent<WeapBullet>();
        bullet._id = "Shell";
        bullet._bulletSpeed = 320f;
        bullet._timeToLive = 1.25f;
        bullet._lauchSpear = 0.3f;
        // Shells fired at the sight target lead it by its speed, so a steady aim from behind or the side hits.
        bullet._forvardShoot = true;
        bullet._BulletEndEffect = Templates.Load(SparksTemplate);
        bullet._BulletWaterEndEffect = Templates.Load(SplashTemplate);
        // The tracer: a long, thick streak, opaque at its head, so that it reads against a bright sky and from
        // the chase camera behind the plane (added light would vanish into the sky).
        var tracer = go.AddComponent<LineRenderer>();
        tracer.UseWorldSpace = false;
        tracer.PositionCount = 2;
        tracer.SetPosition(0, new Vector3(0, 0, -TracerLength));
        tracer.SetPosition(1, Vector3.Zero);
        tracer.StartWidth = 0.08f;
        tracer.EndWidth = 0.3f;
        tracer.StartColor = new Color(1f, 0.5f, 0.08f, 0f);
        tracer.EndColor = new Color(1f, 0.82f, 0.3f, 1f);
        tracer.Material = EffectMaterials.Line;
        return go;
    }

    internal static GameObject Missile()
    {
        var go = new GameObject("Missile");
        var bullet = go.AddComponent<WeapBullet>();
        bullet._id = "Missile";
        bullet._bulletSpeed = MissileSpeed;
        bullet._timeToLive = 8f;
        bullet._bulletGuidance = true;
        bullet._bulletGuidanceSpeed = 1.5f;
        bullet._bulletDistanceDetonateRadius = 10f;
        bullet.RadiusDamageDistance = 25f;
        bullet.RandomRotateOnStart = false;
        bullet._BulletEndEffect = Templates.Load(ExplosionTemplate);
        bullet._BulletWaterEndEffect = Templates.Load(SplashTemplate);
        bullet.Trail = Templates.Load(SmokeTrailTemplate);
        bullet._trailDestroyDelay = 2f;
        var body = new GameObject("Body");
        body.Transform.SetParent(go.Transform, false);
        body.AddComponent<MeshFilter>().SharedMesh = MissileMesh();
        body.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, new Color(0.85f, 0.85f, 0.8f));
        var flare = new GameObject("EngineFlare");
        flare.Transform.SetParent(go.Transform, false);
        flare.Transform.LocalPosition = WorldScale.Of(new Vector3(0, 0, -1.2f));
        var flame = flare.AddComponent<ParticleSystem>();
        flame.Material = EffectMaterials.Additive;
        flame.Main.StartLifetime = new MinMaxCurve(0.05f, 0.12f);
        flame.Main.StartSpeed = new MinMaxCurve(0f, 1f);
        flame.Main.StartSize = new MinMaxCurve(0.25f, 0.45f);
        flame.Main.StartColor = new MinMaxGradient(new Color(1f, 0.9f, 0.5f), EffectPresets.FireColor);
        flame.Emission.RateOverTime = 60;
        bullet.EngineFlare = flare;
        return go;
    }

    private static GameObject TvMissile()
    {
        var go = Missile();
        go.Name = "TvMissile";
        var bullet = go.GetComponent<WeapBullet>()!;
        bullet._id = "TvMissile";
        var eye = new GameObject(Hud.UiPlayerTVMissileController.CameraChildName);
        eye.Transform.SetParent(go.Transform, false);
        eye.Transform.LocalPosition = new Vector3(0, 0.3f, 1.4f);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.FarClipPlane = 3000f;
        // The missile's view shows the sea without the main camera's buffers.
        Velkars.Graphics.SeaBuffers.SeeSeaWithoutBuffers(camera);
        eye.SetActive(false);
        var tv = go.AddComponent<Vehicles.Cameras.WeapBulletTVCamera>();
        tv._tvCamera = camera;
        bullet._tvCamera = tv;
        go.AddComponent<TvMissileSteering>()._bullet = bullet;
        return go;
    }

    /// <summary>The missile's body, 2.4 m long, at <paramref name="unitsPerMetre"/>.</summary>
    private static Mesh MissileMesh(float unitsPerMetre = WorldScale.PerMetre) =>
        new MeshBuilder().At(Vector3.Zero, Quat.Euler(90, 0, 0)).AddCylinder(0.12f * unitsPerMetre, 2.4f * unitsPerMetre, 8).ToMesh("MissileBody");

    private static GameObject MissilePilon()
    {
        var go = new GameObject("MissilePilon");
        var pilon = go.AddComponent<WeaponPilon>();
        var model = new GameObject("Model");
        model.Transform.SetParent(go.Transform, false);
        // The pylon hangs under the airframe's model root, which is already built at the world's scale.
        model.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        model.AddComponent<MeshFilter>().SharedMesh = MissileMesh(1f);
        model.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, new Color(0.85f, 0.85f, 0.8f));
        pilon.WeapoonPilonProjectile.Add(new WeapoonPilonProjectile { Mesh = model.Transform });
        return go;
    }

    private static GameObject Splash()
    {
        var go = new GameObject("WaterSplash");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Material = EffectMaterials.AlphaBlended;
        var m = ps.Main;
        m.Loop = false;
        m.Duration = 1;
        m.StartLifetime = new MinMaxCurve(0.6f, 1.2f);
        m.StartSpeed = new MinMaxCurve(4f, 10f);
        m.StartSize = new MinMaxCurve(0.8f, 1.8f);
        m.StartColor = new MinMaxGradient(new Color(0.9f, 0.95f, 1f, 0.9f), new Color(0.7f, 0.8f, 0.9f, 0.7f));
        m.GravityModifier = 1f;
        m.MaxParticles = 30;
        ps.Emission.RateOverTime = 0;
        ps.Emission.SetBursts(new Burst(0, 30));
        ps.Shape.ShapeType = ParticleSystemShapeType.Cone;
        ps.Shape.Angle = 15;
        return go;
    }
}
