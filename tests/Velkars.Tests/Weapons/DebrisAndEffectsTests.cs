/*
 * Covers what weapons leave behind or show: debris chunks, pooled effects, explosions, ended
 * projectiles, the TV missile screen and hit feedback on the HUD. The scenes are small and built
 * by hand, often with fields set directly, and then either Host advances the frames or a method
 * such as HandleContact, Step or AddDamage is called to skip the flight. Several tests come in
 * pairs that differ in one condition, such as an effects pool or a TV screen being present. Static
 * state like ObjectsPoolsManager.instance and VehShip.HitConfirmed therefore matters to the
 * outcome.
 */
using System.Numerics;
using Velkars.Battle;
using Velkars.Common;
using Velkars.Content;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using Velkars.Engine.Rendering;
using Velkars.Hud;
using Velkars.Tests.Vehicles;
using Velkars.UI.Widgets;
using Velkars.Vehicles;
using Velkars.Vehicles.Cameras;
using Velkars.Weapons.Effects;
using Velkars.Weapons.Projectiles;

namespace Velkars.Tests.Weapons;

public class DebrisAndEffectsTests : VehicleWorld
{
    /// <summary>
    /// The template stays inactive, so a search for active effects finds only the copies made from
    /// it.
    /// </summary>
    private static GameObject EffectTemplate(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Fields are filled in after AddComponent on an active object, so they count only for what the
    /// chunk reads later. Callers set the rest before the first step.
    /// </summary>
    private static Chunk NewChunk(GameObject? endEffect = null, GameObject? waterEffect = null)
    {
        var go = new GameObject("chunk");
        go.AddComponent<Rigidbody>();
        var chunk = go.AddComponent<Chunk>();
        chunk._BulletEndEffect = endEffect;
        chunk._BulletWaterEndEffect = waterEffect;
        return chunk;
    }

    [Fact]
    public void A_chunk_falling_into_water_splashes_once_pointing_up_and_is_gone()
    {
        var splash = EffectTemplate("ChunkSplash");
        var chunk = NewChunk(EffectTemplate("ChunkHit"), splash);
        var water = new GameObject("sea") { Tag = Chunk.WaterTag };
        Host.Step();
        chunk.HandleContact(water);
        chunk.HandleContact(water); // the first contact only
        Host.Step();
        Assert.False(EngineObject.IsValid(chunk));
        // Matched by the start of the name, so a suffix on a copy does no harm; ActiveSelf leaves
        // out the template.
        var splashes = EngineObject.FindObjectsOfType<Transform>().Where(t => t.GameObject.Name.StartsWith("ChunkSplash") && t.GameObject.ActiveSelf).ToList();
        var shown = Assert.Single(splashes);
        // For unit quaternions the dot product is the cosine of half the angle between them, so
        // 0.9999 allows about 1.6 degrees. The sign counts: the same rotation with all components
        // negated would fail.
        Assert.True(Quaternion.Dot(Quat.Euler(-90, 0, 0), shown.Rotation) > 0.9999f);
    }

    [Fact]
    public void A_chunk_without_effects_ages_and_stays_until_its_ten_seconds_run_out()
    {
        var chunk = NewChunk();
        Host.Step();
        chunk.HandleContact(new GameObject("rock"));
        Assert.True(chunk._collided);
        Host.RunFor(2f, 0.02f);
        Assert.True(EngineObject.IsValid(chunk));
        // Compared to one decimal. The expected 0.4 after 2 s is not the plain share 2/10, so this
        // value must not be read as elapsed time over ten seconds.
        Assert.Equal(0.4f, chunk.GetDistruction(), 1);
        // Brings the total to 10.1 s, just past the chunk's lifetime.
        Host.RunFor(8.1f, 0.02f);
        Assert.False(EngineObject.IsValid(chunk));
    }

    [Fact]
    public void A_chunk_pushed_at_start_flies_off_and_turns()
    {
        var chunk = NewChunk();
        chunk.PushOnInit = true;
        chunk.RigidPush = new Vector3(0, 0, 500);
        chunk.RigidForce = new Vector3(0, 50, 0);
        Host.RunFor(0.5f, 0.02f);
        var body = chunk.GetComponent<Rigidbody>()!;
        // Only lower bounds are checked, so mass or drag may change as long as the chunk still
        // moves along Z and spins.
        Assert.True(body.Velocity.Z > 1f, $"velocity {body.Velocity}");
        Assert.True(body.AngularVelocity.Length() > 0.01f);
    }

    [Fact]
    public void An_effect_with_a_self_destroy_timer_survives_and_goes_back_to_the_pool()
    {
        // Creates the pool only if none exists. Without one, finished effects are destroyed and
        // the last check could not get the first one back.
        _ = ObjectsPoolsManager.instance ?? new GameObject("pools").AddComponent<ObjectsPoolsManager>();
        var template = EffectTemplate("TimedFlash");
        // The timer runs out at 0.5 s, well before the check at 1 s, so a live object there means
        // the timer did not destroy the effect.
        template.AddComponent<TimeOutDestroy>()._delaytime = 0.5f;
        var first = WeapBullet.GetEffect(template, Vector3.Zero, Quaternion.Identity)!;
        Host.RunFor(1f, 0.02f);
        var second = WeapBullet.GetEffect(template, Vector3.Zero, Quaternion.Identity)!;
        Assert.True(EngineObject.IsValid(first));
        Assert.NotSame(first, second); // the first is still out for its 2 s
        // The clock now stands at 2.2 s. The first effect has passed its 2 s, while the second,
        // taken at 1 s, is out until 3 s, so the next request can reuse only the first.
        Host.RunFor(1.2f, 0.02f);
        Assert.False(first.ActiveSelf);
        Assert.Same(first, WeapBullet.GetEffect(template, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Without_an_effects_pool_a_finished_effect_is_destroyed_instead_of_kept_hidden()
    {
        // A precondition: with a pool left over from elsewhere, the effects would be kept hidden
        // and the test would check the wrong path.
        Assert.Null(ObjectsPoolsManager.instance);
        var template = EffectTemplate("Flash");
        // ToList creates the three effects now. Select alone is lazy and would create them only
        // inside Assert.All, after the wait, when they would still be alive.
        var effects = Enumerable.Range(0, 3).Select(_ => WeapBullet.GetEffect(template, Vector3.Zero, Quaternion.Identity)!).ToList();
        Host.RunFor(2.5f, 0.02f);
        Assert.All(effects, e => Assert.False(EngineObject.IsValid(e)));
    }

    [Theory]
    [InlineData(2000f, 1000f, false)]
    [InlineData(500f, 1000f, true)]
    [InlineData(2000f, 0f, true)] // no limit
    public void An_explosion_kicks_the_camera_contrast_only_within_its_reach_and_always_flickers(float cameraDistance, float reach, bool kicks)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        var rig = cam.AddComponent<CameraControl>();
        // The explosion stays at the origin, so this offset alone sets the distance compared with
        // the reach.
        cam.Transform.Position = new Vector3(0, 0, -cameraDistance);
        var fx = new GameObject("explosion");
        var light = fx.AddComponent<Light>();
        // A value outside the expected range of 0 to 6, so the check passes only if the flicker
        // really wrote to the light.
        light.Intensity = -1f;
        var sfx = fx.AddComponent<SceneSfxBase>();
        sfx._distance = reach;
        sfx._emissionSound = [WeaponContent.ExplosionSound];
        Host.Step();
        rig.SetContrastStr(0f);
        Host.Step();
        Assert.InRange(light.Intensity, 0f, 6f);
        // Kicked to 3 × 0.5 in the physics step, then one 0.05 step down toward the floor of 0.8.
        Assert.Equal(kicks ? 1.45f : 0.8f, rig._contrastLimMinCurrent, 3);
    }

    /// <summary>
    /// Reports the results phase from the start, so no competition has to be played through.
    /// </summary>
    private sealed class ResultsShown : Competition
    {
        public override CompetitionMode Mode => CompetitionMode.ShowResults;
    }

    [Fact]
    public void The_competition_results_end_every_projectile_in_flight_without_damage()
    {
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(0, 0, 30);
        target.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 4);
        var health = target.AddComponent<FireableObjects>();
        health.MaxHealth = health.health = 100;
        var go = EngineObject.Instantiate(Templates.Load(WeaponContent.MissileTemplate)!, Vector3.Zero, Quaternion.Identity);
        var missile = go.GetComponent<WeapBullet>()!;
        // The cast tells the compiler which SetProjectileInfo is meant, since other callers pass a
        // VehShip first. The 40 damage would show on the target's 100 health if the missile still
        // hit or exploded.
        missile.SetProjectileInfo((Transform?)null, null, target, 40, 40, "test_weapon");
        // Set before the direct Step call, which must end the missile in that single step. The 20
        // frames afterwards would expose a late hit.
        missile._competition = new GameObject("competition").AddComponent<ResultsShown>();
        missile.Step(0.02f);
        Assert.False(go.ActiveSelf);
        for (int i = 0; i < 20; i++) Host.Step();
        Assert.Equal(100, health.health);
    }

    [Fact]
    public void The_tv_screen_follows_the_local_players_missile_and_only_its_own_end_closes_it()
    {
        var canvas = Velkars.Engine.UI.Controls.UIFactory.CreateCanvas("hud");
        var screen = UiPlayerTVMissileController.Create(canvas.Transform);
        var shooter = SpawnPlayer(at: new Vector3(0, 500, 0));
        Host.Step();
        // The screen follows only the local player's missiles, so this must hold before anything
        // is fired.
        Assert.True(shooter._isGlobalPlayer);
        WeapBullet Fire()
        {
            var go = EngineObject.Instantiate(Templates.Load(WeaponContent.TvMissileTemplate)!, new Vector3(0, 500, 10), Quaternion.Identity);
            var b = go.GetComponent<WeapBullet>()!;
            b.SetProjectileInfo(shooter, null, null, 1, 1, "test_weapon");
            return b;
        }
        var first = Fire();
        var eye = first._tvCamera!._tvCamera!;
        Assert.True(eye.GameObject.ActiveSelf);
        Assert.Same(first, screen.ShownBullet);
        Assert.NotNull(eye.TargetTexture);
        var second = Fire();
        Assert.Same(second, screen.ShownBullet);
        // The end of a missile is signalled by calling this directly. The first missile's camera
        // goes off, but the screen stays open because it has moved on to the second.
        first.OnDestroyBullet();
        Assert.True(screen.IsShown); // still showing the second missile
        Assert.False(eye.GameObject.ActiveSelf);
        second.OnDestroyBullet();
        Assert.False(screen.IsShown);
    }

    /// <summary>
    /// Same shot as in the test above, but with no screen created, so the camera has nothing to
    /// draw for.
    /// </summary>
    [Fact]
    public void Without_a_tv_screen_the_missile_camera_stays_off()
    {
        var shooter = SpawnPlayer(at: new Vector3(0, 500, 0));
        Host.Step();
        var go = EngineObject.Instantiate(Templates.Load(WeaponContent.TvMissileTemplate)!, new Vector3(0, 500, 10), Quaternion.Identity);
        var missile = go.GetComponent<WeapBullet>()!;
        missile.SetProjectileInfo(shooter, null, null, 1, 1, "test_weapon");
        Assert.False(missile._tvCamera!._tvCamera!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_crash_has_no_hit_effect_and_logs_no_error_while_a_gun_has_its_shells_end_effect()
    {
        // Capturing starts before the lookups, so the empty error list covers both. It sets a
        // crash, where null is a normal answer, apart from a failed lookup.
        using var log = new LogCapture();
        Assert.Null(Velkars.Weapons.WeaponUtils.GetWeaponHitEffect(VehShipCollision.KamikazeWeapon));
        Assert.NotNull(Velkars.Weapons.WeaponUtils.GetWeaponHitEffect("cannon_m61"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_hit_by_the_local_player_on_a_networked_target_is_confirmed_on_the_hud()
    {
        // The services are registered before the spawner is added, as the spawner builds the HUD
        // that is read at the end.
        BattleUiSpawner.EnsureServices(Velkars.Shared.App.ContainerHolder.Container);
        new GameObject("BattleUiSpawner").AddComponent<BattleUiSpawner>();
        var shooter = SpawnPlayer(at: new Vector3(0, 500, 0));
        var bot = VehicleFactory.Spawn(VehicleFactory.BotTemplate, DefaultLoadout(), new Vector3(0, 500, 200), Quaternion.Identity)!;
        Host.Step();
        var confirmed = new List<(VehShip, GameObject?, float)>();
        void Record(VehShip v, GameObject? o, float d) => confirmed.Add((v, o, d));
        // The event is static: without the removal in the finally block, a failed assert would
        // leave this handler attached for later tests.
        VehShip.HitConfirmed += Record;
        try
        {
            var go = EngineObject.Instantiate(Templates.Load(WeaponContent.ShellTemplate)!, new Vector3(0, 500, 10), Quaternion.Identity);
            var shell = go.GetComponent<WeapBullet>()!;
            shell.SetProjectileInfo(shooter, null, null, 25, 25, "cannon_m61");
            // Damage is applied without flight or collision, and the confirmation must arrive
            // before the call returns, as no frame runs in between.
            shell.AddDamage(bot._fireable!, bot.GameObject, bot.Transform.Position);
            Assert.Equal([(shooter, (GameObject?)bot.GameObject, 25f)], confirmed);
            Assert.Equal(1f, BattleUiSpawner.BattleUi!.AircraftHud!.HitLightning); // the instruments flash
        }
        finally
        {
            VehShip.HitConfirmed -= Record;
        }
    }
}
