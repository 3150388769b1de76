using System.Numerics;
using Velkars.Content.Models;
using Velkars.Engine.Audio;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.Physics;
using Velkars.Hud;
using Velkars.Menu;
using Velkars.Vehicles;
using Velkars.Vehicles.Cameras;
using Velkars.Weapons;

namespace Velkars.Content;

/// <summary>
/// The helicopter edition's vehicles: one catalogue item per helicopter ("Items/" + item id), the player's
/// helicopter "Copter_plr" and the camera presets "CameraPresets/" + item id.
/// </summary>
/// <remarks>
/// The helicopters' scale, in world units (<see cref="WorldScale"/>: 0.25 per metre) beside the jets' (cruise about
/// 20 units/s, 40 on afterburner) over levels about 2.5 thousand units across: top speeds of 12–13.5 units/s (the
/// design rows' <c>metricsSpeedMax</c>; shown as 170–195 km/h of the modelled metres), a drive of 3 units/s² at rest
/// that fades to nothing at the top speed (about 4 s to 63 % of it), a released stick braking to a stop in about
/// 2 s, climbing and sinking at up to 5 units/s, turning toward the camera at up to about 90°/s, and a pitch of 20°
/// and a bank of 25° at full stick. The 17 m helicopters measure about 4.3 units; bodies weigh 2 t; the camera rides
/// 6 units behind and 1.25 above the rotor hub when level, 8 and 2 at 30° of pitch.
/// </remarks>
public static class CopterContent
{
    public const string PlayerTemplate = "Copter_plr";
    /// <summary>The cannon and missile of a bot helicopter: the helicopter edition's default ones.</summary>
    public const string BotCannon = "cannon_gsh30", BotMissile = "missile_r73";
    /// <summary>The enemy helicopter flown by a <see cref="Bots.CopterArtificialInteligence"/>.</summary>
    public const string BotTemplate = "Copter_ai";
    public const float Mass = 2000f;
    /// <summary>Most vertical acceleration of the altitude hold, units/s².</summary>
    public const float ClimbAcceleration = 3f;
    /// <summary>Climb and sink rate limit, units/s.</summary>
    public const float ClimbRate = 5f;
    /// <summary>Acceleration of the drive at rest, units/s².</summary>
    public const float DriveAcceleration = 3f;

    /// <summary>Registers the helicopters' items, the player's helicopter and the camera presets.</summary>
    public static void Register()
    {
        foreach (var shape in HelicopterModels.Shapes)
        {
            var s = shape;
            Templates.Register(KR_LodoutData.ItemsPrefix + s.Id, () => HelicopterModels.BuildAirframe(s));
            TextAsset.Register(CameraTranslateCopterPreset.ResourcePath + s.Id, PresetJson(s));
        }
        Templates.Register(PlayerTemplate, () => Build(PlayerTemplate, bot: false));
        Templates.Register(BotTemplate, () => Build(BotTemplate, bot: true));
    }

    /// <summary>The chase camera of a helicopter: its distance and height grow with the rotor.</summary>
    public static string PresetJson(HelicopterShape s)
    {
        float k = s.RotorRadius / 8.6f * WorldScale.PerMetre;
        var preset = new CameraTranslateCopterPreset
        {
            TargetHeightMin = MathF.Round(5f * k, 2),
            TargetHeightMax = MathF.Round(8f * k, 2),
            Distance = MathF.Round(24f * k, 2),
            DistanceMax = MathF.Round(32f * k, 2),
        };
        return preset.ToJson();
    }

    /// <summary>The player's helicopter, or with <paramref name="bot"/> an enemy one: no pilot, no HUD, the bots' input and controller, its weapons as objects.</summary>
    private static GameObject Build(string name, bool bot)
    {
        var root = new GameObject(name) { Tag = VehShip.PlayerTag };
        var body = root.AddComponent<Rigidbody>();
        body.Mass = Mass;
        body.UseGravity = false;
        body.IsKinematic = false;
        body.Drag = 0f;
        body.AngularDrag = 1.5f;
        var own = root.AddComponent<BoxCollider>();
        own.Size = WorldScale.Of(new Vector3(3.2f, 3.4f, 16f));
        root.AddComponent<NetworkView>();
        var fireable = root.AddComponent<FireableObjects>();
        root.AddComponent<Hud.Markers.WorldMarker>();
        root.AddComponent<Battle.Targetable>();
        if (!bot)
        {
            root.AddComponent<Player>();
            root.AddComponent<Vehicles.Network.BattleSessionNetworkPlayer>();
            var monitor = root.AddComponent<Vehicles.Network.DisconnectStatusMonitor>();
            monitor._disconnectSprite = Hud.HudSprites.Disconnected;
            monitor._iconColor = new Velkars.Engine.Maths.Color(1f, 0.62f, 0.2f);
        }

        var vehicle = root.AddComponent<VehShipCopter>();
        fireable.Vehicle = vehicle;
        vehicle._vehicleSearchCollider = true;
        vehicle.EffectDeath = Templates.Load(WeaponContent.ExplosionTemplate);
        VehicleContent.Surroundings(root, vehicle, fireable, bot);

        HelicopterInput input = bot ? root.AddComponent<HelicopterInputAI>() : root.AddComponent<HelicopterInput>();
        var pid = root.AddComponent<SimplePID>();
        pid.Name = "Altitude";
        pid.Kp = 0.33f;
        pid.Ki = 0f;
        pid.Kd = 0.4f;
        var flight = root.AddComponent<HelicopterControllerNew>();
        flight._helicopterInput = input;
        flight._altitudePID = pid;
        flight.vehShip = vehicle;
        flight.verticalSpeedCoeff = Mass * ClimbAcceleration;
        flight.verticalDamping = Mass * ClimbAcceleration / ClimbRate;
        flight._forwardForce = Mass * DriveAcceleration;
        flight.forwardDamping = flight.sidewaysDamping = Mass * 0.5f;
        flight.max_Rotor_Force = 60000f;
        flight.max_Rotor_Velocity = 1300f;
        flight.max_tail_Rotor_Force = 160000f;
        flight.max_Tail_Rotor_Velocity = 2400f;
        flight.forward_Rotor_Torque_Multiplier = 0f;
        flight.main_Rotor_Active = flight.tail_Rotor_Active = true;
        flight.rayDistance = WorldScale.Of(4f);
        flight.rotatorSound = RotorSound();
        var tilt = root.AddComponent<HelicopterHorizontalMovement>();
        tilt._helicopterInput = input;
        tilt._spring = 20f;
        tilt._damping = 6f;
        tilt._maxAngles = new Vector2(25f, 20f);
        root.AddComponent<CopterPitchGunCompensation>().vehShip = vehicle;
        root.AddComponent<CopterPartsDisabler>();
        root.AddComponent<CopterMeshColliderCreator>().vehShip = vehicle;
        // The attackers of the local helicopter for the HUD's arrows; the health bar in an enemy's marker.
        root.AddComponent<Hud.DamagerInfoContainer>()._owner = vehicle;
        root.AddComponent<Hud.EnemyHealthBar>();
        if (!bot)
        {
            root.AddComponent<CopterKillerCameraCorrector>();
            root.AddComponent<CopterHUDInstantiate>();
        }

        GameObject Child(string childName, Vector3 at, Transform? parent = null)
        {
            var go = new GameObject(childName);
            go.Transform.SetParent(parent ?? root.Transform, false);
            go.Transform.LocalPosition = at;
            return go;
        }

        var limiter = Child("AltitudeLimiter", Vector3.Zero).AddComponent<CopterAltitudeLimiter>();
        limiter.rb = body;
        limiter.radius = WorldScale.Of(25f);
        limiter.minAltitude = limiter.minAltitudeMin = WorldScale.Of(20f);
        limiter.minAltitudeMax = WorldScale.Of(60f);
        limiter.maxVerticalSpeed = WorldScale.Of(-3f);
        VehicleLayers.Ensure();
        limiter._obstacleMask = Physics.DefaultRaycastLayers
                                & ~(1 << LayerMask.NameToLayer(VehShip.PlayerCollisionLayer))
                                & ~(1 << LayerMask.NameToLayer(VehShip.PlayerTag));

        var aero = Child("Aero", Vector3.Zero);
        vehicle.Aero = aero;
        vehicle.Frontal = Child("Frontal", WorldScale.Of(new Vector3(0, 0, 60)));
        vehicle.SpecFrontal = Child("SpecFrontal", WorldScale.Of(new Vector3(0, 0, 120))).Transform;
        vehicle.KillRoot = Child("KillRoot", WorldScale.Of(new Vector3(0, 9, -32)));
        vehicle._cameraViewObject =
        [
            Child("CameraView0", WorldScale.Of(new Vector3(0, 2.2f, 0))).Transform,
            Child("CameraView1", WorldScale.Of(new Vector3(0, 1.2f, 5))).Transform,
            Child("CameraView2", WorldScale.Of(new Vector3(0, 4, -20))).Transform,
        ];
        if (bot)
        {
            // Bot helicopters carry the helicopter edition's own guns (its default cannon and missile), not the jets'.
            vehicle.PrimaryWeapons = [VehicleContent.Weapon(BotCannon, "PrimaryWeapon", WeaponClassification.PRIMARY)];
            vehicle.SecondaryWeapons = [VehicleContent.Weapon(BotMissile, "SecondaryWeapon", WeaponClassification.SECONDARY)];
            foreach (var w in vehicle.PrimaryWeapons.Concat(vehicle.SecondaryWeapons))
                w!.Transform.SetParent(aero.Transform, false);
            // The controller goes last: it binds the flight model and builds the weapon slots when it wakes.
            root.AddComponent<Bots.CopterArtificialInteligence>();
        }
        else
        {
            vehicle.PrimaryWeapons = [Child("PrimarySlot", Vector3.Zero, aero.Transform)];
            vehicle.SecondaryWeapons = [Child("SecondarySlot", Vector3.Zero, aero.Transform)];
        }
        return root;
    }

    private static AudioClip? _rotorSound;

    /// <summary>The rotor's looping sound: the blades' low thump over the turbines' whine.</summary>
    public static AudioClip RotorSound()
    {
        if (_rotorSound != null)
            return _rotorSound;
        const int rate = 44100;
        const int thumps = 13;                 // blade passes per second, whole cycles so the loop is seamless
        int n = rate;
        var data = new float[n];
        var random = new Random(11);
        float noise = 0f;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / n;
            noise += ((float)random.NextDouble() * 2f - 1f - noise) * 0.08f;
            float phase = (float)(0.5 + 0.5 * Math.Cos(2 * Math.PI * thumps * t));
            float thump = MathF.Pow(phase, 6f);
            float body = (float)Math.Sin(2 * Math.PI * 55 * t) * 0.4f + noise * 1.6f;
            float whine = (float)Math.Sin(2 * Math.PI * 1900 * t) * 0.03f;
            data[i] = body * (0.25f + thump) + whine;
        }
        float peak = data.Max(MathF.Abs);
        for (int i = 0; i < n; i++)
            data[i] *= 0.5f / peak;
        _rotorSound = AudioClip.FromSamples("RotorLoop", data, 1, rate);
        return _rotorSound;
    }
}
