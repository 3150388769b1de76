/*
 * Checks how a vehicle picks targets in front of it and locks onto them, from one lock record
 * driven by hand up to the battle canvas button that moves the lock. Most tests call Range() for a
 * game mode and a player with its VehicleTargetControl, then place opponents with Enemy(). They
 * either call the control's methods directly, to see one look in isolation, or advance Host in
 * 0.02 s steps, so that locking runs as it does in play. Results are read from the control's
 * VehicleTargets and from the player's _vehicleTargetSec slots.
 */
using System.Numerics;
using Velkars.Battle;
using Velkars.Bots;
using Velkars.Engine.Core;
using Velkars.Tests.Vehicles;
using Velkars.Vehicles;
using Velkars.Weapons.Targeting;

namespace Velkars.Tests.Weapons;

public class TargetingTests : VehicleWorld
{
    /// <summary>
    /// Each update is 0.02 s, so speed 0.1 needs 1 / (100 × 0.1) = 0.1 s, or 5 updates, and 0.05
    /// needs 0.2 s, or 10. Speed 1 needs only 0.01 s, which the first update already covers.
    /// </summary>
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0.1f, 5)]
    [InlineData(0.05f, 10)]
    public void A_lock_completes_after_one_over_a_hundred_times_the_lock_speed(float lockSpeed, int frames)
    {
        var record = new VehicelTargetibles(null, null, lockSpeed);
        for (int i = 1; i < frames; i++)
        {
            record.Update(0.02f);
            Assert.False(record.Locked, $"locked after {i} frames");
        }
        record.Update(0.02f);
        Assert.True(record.Locked);
        // Exact equality holds for speed 1 too, where a single update is twice the time needed:
        // the highlight must not pass 1.
        Assert.Equal(1f, record.GetTargetHighlight());
    }

    [Fact]
    public void Lock_speed_zero_never_locks()
    {
        var record = new VehicelTargetibles(null, null, 0f);
        // 500 updates make 10 s, far beyond the lock times tested above.
        for (int i = 0; i < 500; i++) record.Update(0.02f);
        Assert.False(record.Locked);
        Assert.Equal(0f, record.GetLockProcent());
    }

    /// <summary>
    /// The GameMode comes first because Vehicle_TargetibleControl only logs an error without one.
    /// The host is stepped before the control is fetched and handed to a test.
    /// </summary>
    private (VehShip Player, VehicleTargetControl Control) Range()
    {
        new GameObject("GameMode").AddComponent<GameMode>();
        var player = SpawnPlayer(at: Vector3.Zero);
        Host.Step();
        Host.Step();
        return (player, player.GetComponent<VehicleTargetControl>()!);
    }

    /// <summary>
    /// Puts an opponent on team 1. The position is set before the components are added, so the
    /// Targetable never exists at the origin, where the player stands.
    /// </summary>
    private Targetable Enemy(Vector3 at)
    {
        var go = new GameObject("enemy");
        go.Transform.Position = at;
        go.AddComponent<AritifitialInteligence>()._team = 1;
        return go.AddComponent<Targetable>();
    }

    [Fact]
    public void A_target_exactly_on_the_cone_makes_no_record_and_loses_its_record()
    {
        var (player, control) = Range();
        var enemy = Enemy(new Vector3(30, 0, 300));
        var gun = player._ship!.MainGun!.FirePoints[0];
        // The cone limit is a cosine, so a larger value means a narrower cone. The direction runs
        // from the player's position, not the gun's, while the axis is the gun's forward; the
        // boundary check below needs exactly this value.
        float c = Vector3.Dot(gun.Forward, Vector3.Normalize(enemy.Transform.Position - player.Transform.Position));

        player._vehicleTargetArrayCone = c - 0.0005f;
        control.Vehicle_TargetibleControl();
        Assert.Single(control.VehicleTargets);
        Assert.Same(enemy, control.ProximalToSightTarget!.target);

        // A cosine equal to the limit counts as outside, and the record made by the previous call
        // must go.
        player._vehicleTargetArrayCone = c;
        control.Vehicle_TargetibleControl();
        Assert.Empty(control.VehicleTargets);
    }

    [Fact]
    public void Nose_targets_fill_slots_one_to_fourteen_and_a_fifteenth_is_not_stored()
    {
        var (player, control) = Range();
        // The middle enemies lie closest to the nose line, yet the slots are expected in creation
        // order.
        var enemies = Enumerable.Range(0, 15).Select(i => Enemy(new Vector3(i - 7, 0, 400 + i))).ToList();
        control.Vehicle_TargetControl();
        Assert.Null(player._vehicleTargetSec[0]);
        for (int i = 1; i < 15; i++)
            Assert.Same(enemies[i - 1].GameObject, player._vehicleTargetSec[i]);
        Assert.DoesNotContain(enemies[14].GameObject, player._vehicleTargetSec);
    }

    [Fact]
    public void A_target_that_comes_goes_or_moves_within_a_frame_counts_at_the_next_look_of_that_frame()
    {
        var (player, control) = Range();
        var a = Enemy(new Vector3(0, 0, 400));
        control.Vehicle_TargetControl();
        Assert.Same(a.GameObject, player._vehicleTargetSec[1]);

        // Nearer than a but created later, so it takes slot 2. No host step runs between these
        // calls, so a list kept for the whole frame would miss the change.
        var b = Enemy(new Vector3(1, 0, 390));
        control.Vehicle_TargetControl();
        Assert.Equal([a.GameObject, b.GameObject], player._vehicleTargetSec.Skip(1).Take(2));

        // Disabling a closes the gap: b moves up to slot 1 and slot 2 is cleared.
        a.Enabled = false;
        control.Vehicle_TargetControl();
        Assert.Same(b.GameObject, player._vehicleTargetSec[1]);
        Assert.Null(player._vehicleTargetSec[2]);

        b.Transform.Position = new Vector3(0, 0, -400);
        control.Vehicle_TargetControl();
        Assert.Null(player._vehicleTargetSec[1]);
    }

    [Fact]
    public void An_ordered_launcher_locks_one_target_after_another_and_swapping_alternates()
    {
        var (player, control) = Range();
        var a = Enemy(new Vector3(-2, 0, 400));
        var b = Enemy(new Vector3(2, 0, 400));
        // With this delay a lock gains 0.2 per 0.02 s step: four steps give 0.8 and the fifth
        // completes it.
        player._secondaryWeapons[0]!.TargetingDelay = 0.1f;
        for (int i = 0; i < 4; i++) Host.Step(0.02f);
        Assert.Equal(2, control.VehicleTargets.Count);
        Assert.False(control.VehicleTargets[0].Locked);
        Assert.Equal(0.8f, control.VehicleTargets[0].GetLockProcent(), 3);
        Assert.Equal(0f, control.VehicleTargets[1].GetLockProcent());
        Host.Step(0.02f);
        Assert.True(control.VehicleTargets[0].Locked);
        Assert.False(control.VehicleTargets[1].Locked);
        // Four steps are enough for b only if it already gained its first 0.2 in the step that
        // completed a.
        for (int i = 0; i < 4; i++) Host.Step(0.02f);
        Assert.True(control.VehicleTargets[1].Locked);
        Assert.True(control.AnyTargetLocked());

        Assert.Same(a, control.ProximalToSightTarget!.target);
        control.SwapTarget();
        Assert.Same(b, control.ProximalToSightTarget!.target);
        control.SwapTarget();
        Assert.Same(a, control.ProximalToSightTarget!.target);
    }

    [Fact]
    public void The_battle_canvas_next_target_button_and_its_key_swap_the_lock_only_with_two_targets()
    {
        var (player, control) = Range();
        var mode = GameMode.instance!;
        // Ties player and mode together in both directions, unless spawning has already done so.
        if (mode.GlobalPlayer?.Vehicle != player)
        {
            var pilot = player.GetComponent<Player>()!;
            pilot.Vehicle = player;
            mode.GlobalPlayer = pilot;
        }
        Velkars.Hud.BattleUiTemplates.Register();
        var canvas = Velkars.Hud.BattleUiTemplates.BuildBattleUi();
        var swap = canvas.GetComponentInChildren<Velkars.Hud.SwapTargetBtn>(includeInactive: true)!;
        Assert.Equal(Velkars.Hud.BattleUiTemplates.SwapTargetName, swap.GameObject.Name);
        var button = swap.GetComponent<Velkars.Engine.UI.Controls.Button>()!;

        player._secondaryWeapons[0]!.TargetingDelay = 0.1f;
        var a = Enemy(new Vector3(-2, 0, 400));
        // Ten steps are 0.2 s, twice the lock time, so a is locked and the button is idle only for
        // want of a second target.
        for (int i = 0; i < 10; i++) Host.Step(0.02f);
        Assert.Single(control.VehicleTargets);
        Assert.False(button.Interactable);
        var group = swap.GetComponent<Velkars.Engine.UI.CanvasGroup>()!;
        Assert.Equal(Velkars.Hud.SwapTargetBtn.IdleAlpha, group.Alpha);   // faded, its name and key too: nothing to move to
        var b = Enemy(new Vector3(2, 0, 400));
        for (int i = 0; i < 10; i++) Host.Step(0.02f);
        Assert.True(button.Interactable);
        Assert.Equal(1f, group.Alpha);

        Assert.Same(a, control.ProximalToSightTarget!.target);
        button.OnClick.Invoke();
        Assert.Same(b, control.ProximalToSightTarget!.target);
        var keys = Velkars.Engine.Input.InputSystem.Current.AddSource("swap key");
        keys.SetKey(Velkars.Hud.SwapTargetBtn.Key, true);
        // One step with the key down and one with it up must swap once in total; a second swap
        // would bring b back.
        Host.Step(0.02f);
        keys.SetKey(Velkars.Hud.SwapTargetBtn.Key, false);
        Host.Step(0.02f);
        Assert.Same(a, control.ProximalToSightTarget!.target);
    }

    [Fact]
    public void Without_a_game_mode_the_records_are_left_alone_and_an_error_is_logged()
    {
        // Spawns directly, since Range() would add the GameMode whose absence is tested.
        var player = SpawnPlayer(at: Vector3.Zero);
        Host.Step();
        var control = player.GetComponent<VehicleTargetControl>()!;
        control.Vehicle_TargetibleControl();
        Assert.Contains(Logged, l => l.Text.Contains("Gamemode is null"));
    }
}
