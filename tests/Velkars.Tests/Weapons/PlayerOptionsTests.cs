/*
 * Fires the player's primary gun once under each combination of the gun assist and effects
 * settings. The options are set first, then the plane is spawned and given a few frames, and the
 * sight is pointed at a target off the gun line. The new shell's heading shows whether the gun led
 * the target, and the effect instance shows whether it flashed.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Menu;
using Velkars.Tests.Vehicles;
using Velkars.Weapons;
using Velkars.Weapons.Projectiles;
using Velkars.Weapons.Targeting;

namespace Velkars.Tests.Weapons;

/// <summary>The settings' "gun assist" and "effects" options as the player's own aircraft's gun meets them.</summary>
public class PlayerOptionsTests : VehicleWorld
{
    /// <summary>
    /// The settings object is reached through a static instance, so it is destroyed at once to keep
    /// its options out of the next test. It may be null if none was created.
    /// </summary>
    public override void Dispose()
    {
        if (KR_Settings.instance is { } settings)
            EngineObject.DestroyImmediate(settings.GameObject);
        base.Dispose();
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void The_players_gun_leads_the_sight_target_only_with_gun_assist_and_flashes_only_with_effects(bool assist, bool effects)
    {
        var settings = KR_Settings.Ensure();
        settings.ChangeGunControlState(assist);
        settings.ChangeFxState(effects);
        var plane = SpawnPlayer();
        for (int i = 0; i < 5; i++)
            Host.Step();
        var gun = plane.GetComponentsInChildren<VehWeapon>().First(w => w.Classification == WeaponClassification.PRIMARY);
        Assert.True(gun._isGlobalPlayer);
        var muzzle = gun.FirePoints[0];
        // A target well off the gun line, ahead and to the right.
        var target = new GameObject("target");
        // 60 ahead and 30 to the right is about 26.6 degrees off the gun line, so the 2 degree
        // windows below cannot both be met.
        target.Transform.Position = muzzle.Position + muzzle.Forward * 60f + muzzle.Right * 30f;
        gun.SightTarget = _ => VehicelTargetibles.ForObject(target);
        // Remembering the earlier bullets lets the new shell be told apart after the shot.
        var before = EngineObject.FindObjectsOfType<WeapBullet>().ToHashSet();

        gun.Weapon_Lauch(false);

        var shell = EngineObject.FindObjectsOfType<WeapBullet>().Single(b => !before.Contains(b) && b.GameObject.ActiveInHierarchy);
        var toTarget = Vector3.Normalize(target.Transform.Position - shell.Transform.Position);
        // Rounding can push the dot product of unit vectors just past 1, where Acos returns NaN;
        // the clamp prevents that.
        float angleToTarget = MathF.Acos(Math.Clamp(Vector3.Dot(shell.Transform.Forward, toTarget), -1f, 1f)) * 180f / MathF.PI;
        float angleToGunLine = MathF.Acos(Math.Clamp(Vector3.Dot(shell.Transform.Forward, muzzle.Forward), -1f, 1f)) * 180f / MathF.PI;
        if (assist)
            Assert.InRange(angleToTarget, 0f, 2f);
        else
            Assert.InRange(angleToGunLine, 0f, 2f);
        // The pattern is false both for a missing effect and for an inactive one, so either counts
        // as no flash.
        Assert.Equal(effects, gun._weaponFireEffect?.Instance is { ActiveSelf: true });
    }
}
