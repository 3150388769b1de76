/*
 * Exercises plane abilities and the repair consumable on planes spawned in a VehicleWorld. Plane
 * supplies a vehicle that does not fly off, Use attaches an ability from its template and starts
 * it through Init, and Seconds runs frames until the ability's time is up. The effect is then read
 * from the outside: damage taken, launches counted, or objects destroyed. The cool-down test
 * instead hands elapsed time straight to the vehicle's control method.
 */
using System.Numerics;
using Velkars.Content;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Tests.Vehicles;
using Velkars.Vehicles;
using Velkars.Weapons.Abilities;

namespace Velkars.Tests.Weapons;

/// <summary>Counts its steps; it has no effect, sound or weapon.</summary>
public class BareAbility : KR_Ability_Base
{
    public int Starts, Stops;
    public override void AbilityStart() => Starts++;
    public override void AbilityStop() => Stops++;
}

public class AbilityTests : VehicleWorld
{
    /// <summary>
    /// Spawns at a height of 500, with movement switched off so the plane keeps its place during
    /// long waits. The one frame lets the vehicle start up before a test uses it.
    /// </summary>
    private VehShip Plane(string plane = "item_f16", bool bot = false)
    {
        var v = bot
            ? VehicleFactory.Spawn(VehicleFactory.BotTemplate, DefaultLoadout(plane), new Vector3(0, 500, 0), Quaternion.Identity)!
            : SpawnPlayer(DefaultLoadout(plane), new Vector3(0, 500, 0));
        v._applyMovement = false;
        Host.Step();
        return v;
    }

    private T Use<T>(string template, VehShip vehicle) where T : KR_Ability_Base
    {
        var go = EngineObject.Instantiate(Templates.Load(template)!, vehicle.Transform.Position, vehicle.Transform.Rotation, vehicle.Transform);
        // Switched on explicitly before Init, so the helper does not depend on whether the
        // template is kept inactive. The ability is a child of the vehicle and shares its pose.
        go.SetActive(true);
        var ability = go.GetComponent<T>()!;
        ability.Init(vehicle);
        return ability;
    }

    private void Seconds(float s)
    {
        // Each step counts as 0.02 s, the frame time VehicleWorld passes to its base. Adding
        // floats may give one step more or less, so tests should keep clear of exact limits.
        for (float t = 0; t < s; t += 0.02f) Host.Step();
    }

    private static float HitFor(VehShip v, float dmg)
    {
        var health = v._fireable!;
        float before = health.health;
        health.AddDamage(new FireableObjects.DamageOptions(dmg, "test"));
        float taken = before - health.health;
        // Puts the health back, so a second call in the same test measures from the same level.
        health.Repair(1000);
        return taken;
    }

    /// <summary>
    /// The rows bracket the end of the effect: at 7.5 s a hit of 100 still costs 50, at 8.5 s it
    /// costs the full 100. The hit before the ability starts rules out other protection.
    /// </summary>
    [Theory]
    [InlineData(1f, 50f)]
    [InlineData(7.5f, 50f)]
    [InlineData(8.5f, 100f)]
    public void Infrared_lights_halve_incoming_damage_for_their_time_only(float after, float taken)
    {
        var plane = Plane();
        Assert.Equal(100f, HitFor(plane, 100));
        Use<Ability_IKLights>(AbilityContent.IKLightsTemplate, plane);
        Seconds(after);
        Assert.Equal(taken, HitFor(plane, 100));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Small_rockets_fire_only_on_the_local_players_plane_and_their_launcher_goes_with_them(bool bot, bool fired)
    {
        var plane = Plane("item_mig29", bot);
        var rockets = Use<Ability_SmallRockets>(AbilityContent.SmallRocketsTemplate, plane);
        var launcher = rockets._abWpn!;
        int launched = 0;
        // Subscribed after Init but before any frame runs, so a salvo launched during the frames
        // is counted in full.
        launcher.OnWeaponFired += () => launched++;
        Seconds(0.5f);
        Assert.Equal(fired, rockets.Fired);
        Assert.Equal(fired ? AbilityContent.SmallRocketsSalvo : 0, launched);
        Seconds(AbilityContent.SmallRocketsSeconds);
        // The references are still non-null C# objects after destruction, so IsValid is what tells
        // whether the engine objects are gone. The bot's ability must clean up as well, though it
        // never fired.
        Assert.False(EngineObject.IsValid(launcher));
        Assert.False(EngineObject.IsValid(rockets));
    }

    [Fact]
    public void An_ability_without_effect_sound_or_weapon_still_starts_and_stops()
    {
        var plane = Plane();
        var go = new GameObject("bare");
        var bare = go.AddComponent<BareAbility>();
        // The duration has to be set before Init starts the ability; 1.2 s then passes the 1 s
        // limit with a margin.
        bare._abTimer = 1f;
        bare.Init(plane);
        Assert.Equal(1, bare.Starts);
        Seconds(1.2f);
        Assert.Equal(1, bare.Stops);
        Assert.Null(bare.Weapon);
    }

    /// <summary>
    /// A repair adds 300: 600 becomes 900, while 900 stops at the maximum of 1000. At full health
    /// the call returns false and no consumable is spent.
    /// </summary>
    [Theory]
    [InlineData(1000f, false, 1000f)]
    [InlineData(600f, true, 900f)]
    [InlineData(900f, true, 1000f)]
    public void Repair_is_refused_at_full_health_and_restores_up_to_the_maximum(float health, bool used, float after)
    {
        var plane = Plane();
        plane._fireable!.SetHealth(1000);
        // Written directly after SetHealth, so the plane is damaged while 1000 remains its full
        // health.
        plane._fireable.health = health;
        Assert.Equal(used, plane.Vehicle_UseConsumable());
        Host.Step();
        Host.Step();
        Assert.Equal(after, plane._fireable.health);
        Assert.Equal(used ? plane._consumableUseMax - 1 : plane._consumableUseMax, plane.GetConsumableCnt());
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(10.5f, true)]
    public void The_repair_key_waits_for_the_cool_down_between_two_uses(float wait, bool second)
    {
        var plane = Plane();
        plane._fireable!.SetHealth(1000);
        plane._fireable.health = 300;
        plane._controlConsumableUse = true;
        plane.Vehicle_ConsumableControl(0.02f);
        Assert.Equal(plane._consumableUseMax - 1, plane.GetConsumableCnt());
        // Damaged again, so that a refusal of the second use can only come from the cool-down and
        // not from full health.
        plane._fireable.health = 300;
        // The whole wait passes as one time step. The rows show that 5 s is too short and 10.5 s
        // is enough.
        plane.Vehicle_ConsumableControl(wait);
        plane._controlConsumableUse = true;
        plane.Vehicle_ConsumableControl(0.02f);
        Assert.Equal(plane._consumableUseMax - (second ? 2 : 1), plane.GetConsumableCnt());
    }

    [Theory]
    [InlineData("item_f16", AbilityContent.IKLightsTemplate)]
    [InlineData("item_mig29", AbilityContent.SmallRocketsTemplate)]
    [InlineData("item_su27", AbilityContent.ShockwaveTemplate)]
    public void Each_airframe_names_its_ability_and_the_ability_key_uses_it_once_then_reloads(string plane, string template)
    {
        var v = Plane(plane);
        Assert.Equal(Templates.Load(template), v._ship!.GetShipAbility());
        // Makes the ability ready at once; the use count is read afterwards because it is the base
        // for the check of one use spent.
        v.Vehicle_ReloadShipAbility();
        int uses = v.GetShipAbilityCnt();
        Assert.True(v.ShipAbilityReady);
        // The key flag, the press and the control step belong together in this order; afterwards
        // the ability must hang somewhere below the plane.
        v._controlShipAbilityUse = true;
        v.Vehicle_ShipAbilityPress();
        v.Vehicle_ShipAbilityControl(0.02f);
        Assert.Equal(uses - 1, v.GetShipAbilityCnt());
        Assert.NotNull(v.GetComponentInChildren<KR_Ability_Base>());
        // Switched off a second later, and not ready again before the airframe's reload time.
        Seconds(1.5f);
        Assert.False(v.ShipAbilityReady);
        Assert.InRange(v.GetShipAbilityReloadProcent(), 0f, 0.99f);
    }
}
