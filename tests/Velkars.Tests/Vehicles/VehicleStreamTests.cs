/*
 * Checks the vehicle state stream on one BattleSessionNetworkPlayer at a time: as owner it fills a
 * StreamBuffer, as remote copy it is fed buffers built by hand. Writing, Reading and Values reach
 * the buffer's non-public members by reflection, and Sample lays out the six values a copy
 * expects. The tests run no frames themselves: they set _now, which backs the stream's static
 * clock, and call OnStreamSerialize and Follow directly. A copy needs one sample to snap to before
 * later ones can slide.
 */
using System.Numerics;
using System.Reflection;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Networking;
using Velkars.Tests.App;
using Velkars.Vehicles;
using Velkars.Vehicles.Network;

namespace Velkars.Tests.Vehicles;

/// <summary>The vehicle state stream between an owner's copy and a remote copy, one update at a time.</summary>
public class VehicleStreamTests : ClientWorld
{
    /// <summary>
    /// Seconds reported by the stream's clock. xUnit builds a new instance per test, so each starts
    /// at 0, and time stands still until the test moves it.
    /// </summary>
    private float _now;

    public VehicleStreamTests() : base(0.02f)
    {
        Velkars.Battle.Session.BattleScene.EnsureContent();
        BattleSessionNetworkPlayer.Now = () => _now;
    }

    public override void Dispose()
    {
        // Now is static and outlives this instance; without this, later users of the clock would
        // keep reading this test's frozen _now.
        BattleSessionNetworkPlayer.Now = () => Time.TimeSinceSceneLoad;
        base.Dispose();
    }

    private static StreamBuffer Writing() => (StreamBuffer)Activator.CreateInstance(typeof(StreamBuffer), nonPublic: true)!;

    /// <summary>
    /// The brackets in Invoke([values]) make the array the single constructor argument; passing
    /// values itself would spread its elements as separate arguments. A changed constructor
    /// signature shows up only at run time, as a null from GetConstructor.
    /// </summary>
    private static StreamBuffer Reading(object?[] values) =>
        (StreamBuffer)typeof(StreamBuffer).GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, [typeof(object[])])!.Invoke([values]);

    private static object?[] Values(StreamBuffer stream) =>
        (object?[])typeof(StreamBuffer).GetMethod("ToArray", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(stream, null)!;

    private static BattleSessionNetworkPlayer Vehicle(Vector3 at)
    {
        var go = new GameObject("Vehicle");
        go.AddComponent<FireableObjects>();
        go.AddComponent<VehShip>();
        var stream = go.AddComponent<BattleSessionNetworkPlayer>();
        go.Transform.Position = at;
        return stream;
    }

    /// <summary>
    /// The array order, not the parameter order, is what the copy reads. It has to match what the
    /// owner writes, so a change to the stream's layout must be made here and in the owner's test
    /// together.
    /// </summary>
    private object?[] Sample(Vector3 position, Quaternion rotation, float health = 80f, bool firing = false, int target = 0, bool weapons = true) =>
        [target, firing, health, position, rotation, weapons];

    [Fact]
    public void The_owner_writes_six_values_in_order()
    {
        var owner = Vehicle(new Vector3(1, 2, 3));
        owner.Transform.Rotation = Quat.Euler(0, 90, 0);
        owner.FireableScr!.health = 42f;
        owner.VehicleScr!._enableWeapons = false;
        var stream = Writing();
        owner.OnStreamSerialize(stream, default);

        var values = Values(stream);
        Assert.Equal(6, values.Length);
        Assert.Equal(0, values[0]);                 // no target
        Assert.Equal(false, values[1]);             // not firing
        Assert.Equal(42f, values[2]);
        Assert.Equal(new Vector3(1, 2, 3), values[3]);
        Assert.Equal(owner.Transform.Rotation, values[4]);
        Assert.Equal(false, values[5]);
    }

    [Fact]
    public void The_first_sample_snaps_and_later_ones_slide_at_the_samples_mean_speed()
    {
        var copy = Vehicle(Vector3.Zero);
        copy.OnStreamSerialize(Reading(Sample(new Vector3(100, 0, 0), Quaternion.Identity, health: 55f, firing: true)), default);
        Assert.Equal(new Vector3(100, 0, 0), copy.Transform.Position);
        // The first sample only places the copy and is not kept as a step to slide along.
        Assert.Empty(copy.syncData);
        Assert.Equal(55f, copy.FireableScr!.health);
        Assert.True(copy.VehicleScr!._controlFirePrimary);

        _now = 0.1f;
        copy.OnStreamSerialize(Reading(Sample(new Vector3(110, 0, 0), Quaternion.Identity)), default);
        Assert.Equal(new Vector3(100, 0, 0), copy.Transform.Position);   // no jump
        var sample = Assert.Single(copy.syncData);
        Assert.Equal(10f, sample.distance, 3);
        Assert.Equal(0.1f, sample.timeDelta, 3);

        // 10 units over 0.1 s is a speed of 100 per second, so 0.05 s covers 5 units: 100 to 105.
        // The five further calls would allow 25 more units, but only 5 remain, so X must stop at
        // 110.
        copy.Follow(0.05f);   // half the gap: half way
        Assert.Equal(105f, copy.Transform.Position.X, 3);
        for (int i = 0; i < 5; i++)
            copy.Follow(0.05f);
        Assert.Equal(110f, copy.Transform.Position.X, 3);   // never past the target
    }

    [Fact]
    public void Samples_in_the_same_instant_move_by_the_mean_distance_per_frame()
    {
        // _now stays at 0 for both samples, so their time delta is 0 and no speed can be divided
        // out. One Follow call then covers the whole mean distance, 4 units, whatever its 0.02 s
        // would have allowed.
        var copy = Vehicle(Vector3.Zero);
        copy.OnStreamSerialize(Reading(Sample(Vector3.Zero, Quaternion.Identity)), default);
        copy.OnStreamSerialize(Reading(Sample(new Vector3(0, 0, 4), Quaternion.Identity)), default);
        copy.Follow(0.02f);
        Assert.Equal(4f, copy.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_respawn_makes_the_next_sample_snap_again_and_the_list_keeps_ten()
    {
        var copy = Vehicle(Vector3.Zero);
        // The first of the 14 samples snaps and is not stored, which leaves 13 for the list, more
        // than the ten it may keep.
        for (int i = 0; i < 14; i++)
        {
            _now = i * 0.1f;
            copy.OnStreamSerialize(Reading(Sample(new Vector3(i, 0, 0), Quaternion.Identity)), default);
        }
        Assert.Equal(BattleSessionNetworkPlayer.MaxSamples, copy.syncData.Count);

        copy.VehicleScr!.Respawn(true);
        Assert.Empty(copy.syncData);
        // No Follow call comes after this sample, so reaching 500 exactly proves a snap and not a
        // slide.
        copy.OnStreamSerialize(Reading(Sample(new Vector3(500, 0, 0), Quaternion.Identity)), default);
        Assert.Equal(500f, copy.Transform.Position.X);
    }

    [Theory]
    [InlineData(0)]        // no target
    [InlineData(4242)]     // a view that does not exist (any more)
    public void A_missing_target_sets_none(int viewId)
    {
        var copy = Vehicle(Vector3.Zero);
        // An old target is set first, so that null afterwards shows the update cleared it.
        copy.VehicleScr!._vehicleTarget = new GameObject("Old target");
        copy.OnStreamSerialize(Reading(Sample(Vector3.Zero, Quaternion.Identity, target: viewId)), default);
        Assert.Null(copy.VehicleScr._vehicleTarget);
    }

    [Fact]
    public void A_malformed_update_changes_nothing_and_is_logged()
    {
        var copy = Vehicle(new Vector3(7, 7, 7));
        // Four values instead of six, with text where the health belongs and null where the
        // position belongs. The flag _anyDataReceived must stay false, so a rejected update does
        // not count as the first sample.
        copy.OnStreamSerialize(Reading([0, false, "garbage", null]), default);
        Assert.Equal(new Vector3(7, 7, 7), copy.Transform.Position);
        Assert.False(copy._anyDataReceived);
        Assert.Contains(Warnings, w => w.Contains("malformed"));
    }
}
