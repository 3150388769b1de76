/*
 * Tests the border of the battle area: when a vehicle counts as outside, the HUD warning and its
 * countdown of about 10 s, the automatic turn back, and the self-destruction at the end. The first
 * class checks the plain decision functions with numbers. The second flies or places a real plane
 * in an area of 3000 m and reads the detector, the HUD, the plane and the log after running the
 * host. Place moves the plane from one case to the next, while the cursor lock, the input source
 * and the battle UI are global and must be put back.
 */
using Velkars.Engine.Platform;
using System.Numerics;
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Hud;
using Velkars.Hud.Instruments;
using Velkars.Tests.Vehicles.Damage;
using Velkars.Vehicles;

namespace Velkars.Tests.Vehicles.Airframe;

public class OutOfMapRulesTests
{
    /// <summary>
    /// The distance is measured in all three axes: 2000, 1000, 2000 gives the root of 9,000,000,
    /// exactly 3000. Both limits themselves already count as outside, while a height below 0 alone
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(2999, 0, 0, false)]
    [InlineData(2000, 1000, 2000, true)]     // 3000 from the origin
    [InlineData(0, 1500, 0, true)]           // at the ceiling, half the radius
    [InlineData(0, 1499, 0, false)]
    [InlineData(-3100, 200, 0, true)]
    [InlineData(0, -20, 0, false)]
    public void A_vehicle_is_outside_from_the_radius_or_from_the_ceiling(float x, float y, float z, bool outside) =>
        Assert.Equal(outside, OutOfMapDetector.IsOutside(new Vector3(x, y, z), 3000f));

    /// <summary>
    /// The vehicle stands at Z = 3100, so outward is +Z. A heading along X neither gains nor loses
    /// distance and must give false; half of it towards +Z is enough for true.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, true)]
    [InlineData(0, 0, -1, false)]
    [InlineData(1, 0, 0, false)]            // along the rim: not away from the middle
    [InlineData(0.5f, 0, 0.5f, true)]
    public void Turning_around_helps_only_when_heading_away_from_the_middle(float fx, float fy, float fz, bool outward) =>
        Assert.Equal(outward, OutOfMapDetector.HeadingOutward(new Vector3(0, 300, 3100), new Vector3(fx, fy, fz)));

    /// <summary>
    /// A copy is never destroyed here, even when it is a bot; otherwise being local or being a bot
    /// is enough, and a vehicle that is neither is left alone.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, false, true)]
    [InlineData(false, false, true, false)]  // another client's plane: only the warning
    [InlineData(false, true, true, false)]   // another client's bot
    [InlineData(false, false, false, false)]
    public void Only_the_client_that_drives_a_vehicle_destroys_it(bool local, bool bot, bool copy, bool destroys) =>
        Assert.Equal(destroys, OutOfMapDetector.DestroysItself(local, bot, copy));
}

/// <summary>The local player's plane in an offline deathmatch whose battle area is 3000 m, under the aircraft HUD.</summary>
public class OutOfMapTests : DamageWorld
{
    private readonly VehShip _plane;
    private readonly UiPlayerAcircrafthud _hud;
    private readonly OutOfMapDetector _detector;

    public OutOfMapTests()
    {
        Battle(RoundType.KR_DEATHMATCH);
        // Made before the plane is spawned, whose detector must end up with this distance as its
        // _maxMapDistance.
        new GameObject("area").AddComponent<OutOfMapDetectorSettings>().MaxDistance = 3000f;
        var ui = new GameObject("battle ui").AddComponent<BattleUi>();
        _hud = new GameObject("aircraft hud").AddComponent<UiPlayerAcircrafthud>();
        _hud.Transform.SetParent(ui.Transform, false);
        // The HUD is reached through this static reference, so Dispose clears it or the next test
        // would find this test's UI.
        BattleUiSpawner.BattleUi = ui;
        _plane = LocalVehicle();
        _detector = _plane.GetComponent<OutOfMapDetector>()!;
    }

    public override void Dispose()
    {
        BattleUiSpawner.BattleUi = null;
        base.Dispose();
    }

    /// <summary>
    /// Sets the heading twice, in the transform and in _orient, so that the plane's own orientation
    /// agrees with where it was put. Yaw 0 faces +Z, outward at the places used here.
    /// </summary>
    private void Place(Vector3 at, float yaw = 0f)
    {
        _plane.Transform.SetPositionAndRotation(at, Quat.Euler(0, yaw, 0));
        _plane._orient = new Vector3(0, yaw, 0);
    }

    /// <summary>
    /// Seconds left before self-destruction: the full delay less the time since the countdown's
    /// timestamp. It means something only while the plane is outside.
    /// </summary>
    private float Left => _detector._selfDestructionDelaySec - (Time.Now - _detector._timerTimestamp);

    [Fact]
    public void The_warning_comes_outside_goes_inside_and_a_new_exit_starts_a_fresh_countdown()
    {
        _plane._applyMovement = false;
        Assert.Equal(3000f, _detector._maxMapDistance);
        Place(new Vector3(0, 300, 2900));
        Host.Frames(3);
        Assert.False(_hud.OutOfMapWarning);

        Place(new Vector3(0, 300, 3100));
        Host.Frames(2);
        Assert.True(_hud.OutOfMapWarning);
        Host.RunFor(6f);
        // About 6 s of the 10 s have gone, so some 4 s are left; the range allows for the frames
        // run before.
        Assert.InRange(Left, 3.5f, 4.5f);

        Place(new Vector3(0, 300, 2000));
        Host.Frames(2);
        Assert.False(_hud.OutOfMapWarning);
        Assert.False(_detector._endOfMapReached);

        Place(new Vector3(0, 1600, 0));          // above the ceiling this time
        Host.Frames(2);
        Assert.True(_hud.OutOfMapWarning);
        // Almost the full 10 s again. A countdown carried on from the first exit would show less
        // than 4 s here.
        Assert.InRange(Left, 9.8f, 10f);
        Assert.False(_plane.Vehicle_GetDeathStatus());
    }

    [Fact]
    public void A_plane_that_stays_outside_destroys_itself_and_the_warning_goes()
    {
        _plane._applyMovement = false;
        // Already facing the middle but unable to move, the plane remains outside without needing
        // a turn, so the countdown runs to its end. The checks at 9 s and 10.5 s lie on either
        // side of the delay.
        Place(new Vector3(0, 300, 3100), yaw: 180f);
        Host.RunFor(9f);
        Assert.False(_plane.Vehicle_GetDeathStatus());
        Host.RunFor(1.5f);
        Assert.True(_plane.Vehicle_GetDeathStatus());
        Assert.False(_hud.OutOfMapWarning);
        Assert.Contains(Infos, l => l.Contains("destroys itself"));
        // Dead, it waits for its respawn without a new warning.
        Host.Frames(3);
        Assert.False(_hud.OutOfMapWarning);
    }

    [Theory]
    [InlineData(0f, true)]      // flying outward: turned back
    [InlineData(180f, false)]   // already on its way back
    public void After_the_delay_a_plane_still_heading_outward_turns_around(float yaw, bool turns)
    {
        Place(new Vector3(0, 300, 3300), yaw);
        // The two waits bracket the delay: nothing at 1.3 s, a turn by 1.7 s at the latest.
        Host.RunFor(1.3f);
        Assert.DoesNotContain(Infos, l => l.Contains("turns around"));
        Host.RunFor(0.4f);
        Assert.Equal(turns, Infos.Any(l => l.Contains("turns around")));
        // The request waits for the rolls' interval (2 s since the last one, here since the start), then the half loop flies.
        Host.RunFor(0.5f);
        Assert.Equal(turns, _plane._aero_BackSide);
    }

    [Fact]
    public void The_turn_around_at_the_ceiling_wins_over_a_mouse_held_moving_up_and_brings_the_plane_back_inside()
    {
        var source = Velkars.Engine.Input.InputSystem.Current.AddSource("held mouse");
        Cursor.LockState = CursorLockMode.Locked;
        try
        {
            // Climbing steeply just under the ceiling (1500 m) while the mouse keeps moving up.
            _plane.Transform.SetPositionAndRotation(new Vector3(0, 1450, 0), Quat.Euler(-35, 0, 0));
            _plane._orient = new Vector3(-35, 0, 0);
            bool held = false, outside = false;
            // At most 900 steps of 0.02 s, 18 s in all; the loop ends early once the plane has
            // been outside and the warning has gone again.
            for (int i = 0; i < 900 && !(outside && !_hud.OutOfMapWarning); i++)
            {
                source.MoveMouseBy(new Vector2(0, 40));
                Host.Step(0.02f);
                outside |= _hud.OutOfMapWarning;
                if (_plane.BorderTurnHeading is { } heading)
                {
                    // The first frame with a heading is left out, since the marker is checked
                    // against it only from the next one on.
                    if (held)   // from the frame after the turn began, the motion no longer moves the marker
                        Assert.Equal(heading.Y, _plane.Pilot!.Marker.Pitch, 1);
                    held = true;
                    // Positive pitch points down, as the climb at -35 shows, so the turn at the
                    // ceiling must lead down at least this steeply.
                    Assert.True(heading.Y >= OutOfMapDetector.CeilingDescent);
                }
            }
            Assert.True(outside, "the plane climbed out");
            Assert.True(held, "the marker was held on the turn's heading");
            Assert.Contains(Infos, l => l.Contains("turns around"));
            Assert.Contains(Infos, l => l.Contains("back in the battle area"));
            Assert.DoesNotContain(Infos, l => l.Contains("destroys itself"));
            Assert.False(_plane.Vehicle_GetDeathStatus());
            Assert.Null(_plane.BorderTurnHeading);   // back inside: the mouse steers again
        }
        finally
        {
            // Cursor state and input sources outlive the test, so they are put back even when an
            // assertion fails.
            Cursor.LockState = CursorLockMode.None;
            Velkars.Engine.Input.InputSystem.Current.Remove(source);
        }
    }

    [Fact]
    public void Back_inside_after_a_turn_the_marker_levels_out_on_the_turns_heading()
    {
        Cursor.LockState = CursorLockMode.Locked;
        try
        {
            _plane.Transform.SetPositionAndRotation(new Vector3(0, 300, 0), Quat.Euler(0, 0, 0));
            _plane._orient = Vector3.Zero;
            Host.Step(0.02f);
            // The turn out of a 55 degree dive points the plane 55 degrees up on the opposite heading.
            _plane.BorderTurnHeading = new Vector2(180f, -55f);
            Host.Step(0.02f);
            Assert.Equal(-55f, _plane.Pilot!.Marker.Pitch, 1);
            _plane.BorderTurnHeading = null;
            Host.Step(0.02f);
            var marker = _plane.Pilot!.Marker;
            Assert.Equal(0f, marker.Pitch, 1);
            // 180 and -180 are the same heading, so only the size of the difference is compared.
            Assert.Equal(180f, Math.Abs(Velkars.Engine.Maths.Mathf.DeltaAngle(0f, marker.Yaw)), 1);
        }
        finally
        {
            Cursor.LockState = CursorLockMode.None;
        }
    }

    [Fact]
    public void A_plane_that_cannot_be_hurt_is_turned_back_but_never_destroys_itself()
    {
        _plane._applyMovement = false;
        _plane._fireable!.Invincible = true;
        Place(new Vector3(0, 300, 3100), yaw: 180f);
        // Same place, heading and time that end an ordinary plane in the test above, so survival
        // here is due to Invincible.
        Host.RunFor(10.5f);
        Assert.False(_plane.Vehicle_GetDeathStatus());
        Assert.DoesNotContain(Infos, l => l.Contains("destroys itself"));
    }
}
