/*
 * Pins down the firing cycle of VehWeapon: salvo timing, overheating, ammunition, network launches
 * and pylon models. The timing tests use Gun, a RecordingWeapon without a vehicle, and hold the
 * trigger while Frames advances the world by 0.02 s a step. The launcher tests take the first
 * secondary weapon of a spawned player instead and call its methods directly. Frame numbers are
 * part of the expected results, so a change in the update order or step length shifts them.
 */
using Velkars.Content;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Tests.Vehicles;
using Velkars.Weapons;
using Velkars.Weapons.Projectiles;

namespace Velkars.Tests.Weapons;

/// <summary>Records each launch with the frame it came on and whether it played its sound.</summary>
public class RecordingWeapon : VehWeapon
{
    public readonly List<(int Frame, bool Sound)> Launches = new();
    public int Frame;

    protected override void Update()
    {
        // Raised before the base update, so a launch during the first update is recorded as frame
        // 1, not 0.
        Frame++;
        base.Update();
    }

    public override void Weapon_Lauch(bool playSound)
    {
        // Recorded before the base call, so the list counts requested launches even if the base
        // then makes no projectile.
        Launches.Add((Frame, playSound));
        base.Weapon_Lauch(playSound);
    }
}

public class FireCycleTests : VehicleWorld
{
    /// <summary>A weapon of the local player without vehicle, firing shells straight ahead.</summary>
    private RecordingWeapon Gun(Action<RecordingWeapon>? setup = null)
    {
        var go = new GameObject("gun");
        var w = go.AddComponent<RecordingWeapon>();
        w.WeaponBullet = Templates.Load(WeaponContent.ShellTemplate);
        w._reloadTimeMax = 0.05f;
        // Runs after the defaults, so a test can override the reload time, and before the first
        // frame, so the weapon never updates with half its settings.
        setup?.Invoke(w);
        w._isGlobalPlayer = true;
        return w;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.Step();
    }

    /// <summary>
    /// Frames last 0.02 s, so a 0.05 s reload takes three of them and launches come four frames
    /// apart: 2, 6, 10. With three launches per salvo the gap counts from the last one, 4 to 8, and
    /// only the first has sound. A delay of 0.03 s spaces launches two frames apart, and each has
    /// sound.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, "2,6,10", "1,1,1")]
    [InlineData(3, 0f, "2,3,4,8,9,10", "1,0,0,1,0,0")]
    [InlineData(2, 0.03f, "3,5,10", "1,1,1")]
    public void A_held_trigger_fires_salvos_on_the_expected_frames(int launches, float delay, string frames, string sounds)
    {
        var w = Gun(g => { g._lauchCnt = launches; g._lauchDelayMax = delay; });
        w.Weapon_Fire(true);
        Frames(10);
        Assert.Equal(frames, string.Join(",", w.Launches.Select(l => l.Frame)));
        Assert.Equal(sounds, string.Join(",", w.Launches.Select(l => l.Sound ? 1 : 0)));
    }

    [Fact]
    public void An_overheated_gun_stays_locked_until_it_has_cooled_to_zero()
    {
        // Two launches at 0.5 heat each reach the limit of 1.
        var w = Gun(g => { g._overheatUse = true; g._overheatPerShop = 0.5f; g._overheatCulling = 0.5f; g._overheatCullingDelayMax = 0.1f; g._emptySound = WeaponContent.EmptySound; });
        w.Weapon_Fire(true);
        Frames(7);
        Assert.Equal(2, w.Launches.Count);
        Assert.True(w.overheated);
        Assert.True(w._isSomeDisabled);
        // This reaches frame 10, when an unheated gun would fire its third shot. The lock must
        // still hold there, be gone by frame 18, and allow firing again by frame 24 with the
        // trigger held throughout.
        Frames(3);
        Assert.Equal(2, w.Launches.Count);
        Assert.True(w.overheated);
        Frames(8);
        Assert.False(w.overheated);
        Frames(6);
        Assert.True(w.Launches.Count > 2);
    }

    [Fact]
    public void Limited_ammunition_blocks_the_weapon_until_it_is_refilled()
    {
        var w = Gun(g => { g._ammoUse = true; g._ammoMax = 2; });
        w.Weapon_Fire(true);
        // Time enough for five launches at one every four frames, so the stop at two comes from
        // the ammunition.
        Frames(20);
        Assert.Equal(2, w.Launches.Count);
        Assert.Equal(0, w.ammo);
        w.Weapon_ReloadAmmo();
        Frames(6);
        Assert.Equal(3, w.Launches.Count);
    }

    [Fact]
    public void Another_owners_weapon_far_from_any_local_player_makes_nothing_and_spends_nothing()
    {
        var w = Gun(g => g._ammoUse = true);
        Frames(1);
        w._isGlobalPlayer = false;
        int fired = 0;
        w.OnWeaponFired += () => fired++;
        // No player was spawned, so no local player is near. The direct call skips trigger and
        // reload, leaving ownership and distance as the reason for doing nothing.
        w.Weapon_Lauch(true);
        Assert.Equal(0, fired);
        Assert.Equal(w._ammoMax, w.ammo);
    }

    [Fact]
    public void A_missile_launch_of_several_projectiles_sends_one_notice_and_a_copy_answers_with_one_launch()
    {
        var player = SpawnPlayer();
        Frames(2);
        var launcher = player._secondaryWeapons[0]!;
        launcher._lauchBurstCnt = 3;
        int notices = 0, fired = 0;
        // Plain assignment replaces whatever handler was attached, so the notice is counted here
        // instead of being sent on.
        launcher.LaunchNotice = (_, _) => notices++;
        launcher.OnWeaponFired += () => fired++;
        int ammo = launcher.ammo;

        launcher.Weapon_Lauch(true);
        Assert.Equal(3, fired);
        Assert.Equal(1, notices);
        Assert.Equal(ammo - 3, launcher.ammo);

        var relay = player.GetComponent<WeaponLaunchRelay>()!;
        int owner = player.View!.OwnerActorNr;
        // Counted after the local launch, so its three projectiles are part of the base. No frame
        // runs until the last check, so none can expire in between.
        int before = ActiveBullets();
        // A notice whose sender is not the plane's owner must be ignored. The same notice from the
        // owner makes three projectiles but spends no ammunition, which the owner's launch already
        // did.
        relay.OnUseWeaponMP(-1, (int)WeaponClassification.SECONDARY, new NetworkMessageInfo(null, owner + 1, 0, 0));
        Assert.Equal(before, ActiveBullets());
        relay.OnUseWeaponMP(-1, (int)WeaponClassification.SECONDARY, new NetworkMessageInfo(null, owner, 0, 0));
        Assert.Equal(before + 3, ActiveBullets());
        Assert.Equal(ammo - 3, launcher.ammo);
    }

    private static int ActiveBullets() => EngineObject.FindObjectsOfType<WeapBullet>().Count;

    [Fact]
    public void Pylons_show_the_ammunition_in_order_and_launches_hide_models()
    {
        var player = SpawnPlayer();
        Frames(2);
        var launcher = player._secondaryWeapons[0]!;
        Assert.True(launcher.MainPilons.Count >= 2);
        // The field is written directly, so the pylons must be refreshed by hand; the single round
        // goes to the first pylon.
        launcher._ammo = 1;
        launcher.ReloadPilonsAmmo();
        Assert.Equal(1, launcher.ProjectilesOnPilons);
        Assert.Equal(1, launcher.MainPilons[0].ProjectilesOnThisPilon);
        // Not a plain getter: it takes a projectile off its pylon. With none left, it falls back
        // to the launcher's own transform, as the last check shows.
        launcher.GetFirePoint();
        Assert.Equal(0, launcher.ProjectilesOnPilons);
        launcher._ammo = 0;
        launcher.OnAmmoCountChange();
        Assert.Same(launcher.Transform, launcher.GetFirePoint());
    }
}
