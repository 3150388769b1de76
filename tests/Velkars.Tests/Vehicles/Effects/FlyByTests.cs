/*
 * Tests that a plane near the camera plays a single fly-by sound, that the local player's own
 * plane stays silent, and that wing vapour needs hard steering. The sound test sets up the audio
 * system, a tagged camera and a clip before it steps, and then looks at the behaviour's current
 * sound.
 */
using System.Numerics;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Menu;
using Velkars.Vehicles;

namespace Velkars.Tests.Vehicles.Effects;

public class FlyByTests : VehicleWorld
{
    /// <summary>
    /// The reach is 60 units and includes its end: 60 still plays, 61 does not.
    /// </summary>
    [Theory]
    [InlineData(59f, true)]
    [InlineData(60f, true)]
    [InlineData(61f, false)]
    public void A_plane_passing_the_camera_plays_its_one_clip_once(float distance, bool plays)
    {
        Spawn<KR_AudioSys>();
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var clip = AudioClip.Create("whoosh", AudioSynth.SampleRate, 1, AudioSynth.SampleRate);
        var flyBy = new GameObject("Other plane").AddComponent<FlyByBehaviour>();
        flyBy._flyBySound.Add(clip);
        flyBy.Transform.Position = new Vector3(0, 0, distance);
        for (int i = 0; i < 20; i++) Host.Step();
        // Checked in the silent row too, so there it is the distance and not a missing camera that
        // prevents the sound.
        Assert.Same(camera.GetComponent<Camera>(), flyBy._camera);
        Assert.Equal(plays, flyBy._currentFlyBy != null);
        if (!plays) return;
        Assert.Same(clip, flyBy._currentFlyBy!.Clip);
        var first = flyBy._currentFlyBy;
        // A direct call while a fly-by is current must keep the existing one.
        flyBy.PlayFlyBy();
        Assert.Same(first, flyBy._currentFlyBy);
    }

    [Fact]
    public void The_local_player_hears_no_fly_by_of_its_own_plane_while_bots_carry_one()
    {
        new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var plane = SpawnPlayer();
        Assert.True(plane._isGlobalPlayer);
        var flyBy = plane.GetComponent<FlyByBehaviour>()!;
        Assert.Same(plane, flyBy._vehicle);
        Assert.NotEmpty(flyBy._flyBySound);
        for (int i = 0; i < 5; i++) Host.Step();
        // The scene has a camera and the plane has sounds, so a null here means the behaviour
        // never took up the camera for the local player's plane.
        Assert.Null(flyBy._camera);
        var bot = VehicleFactory.Spawn(VehicleFactory.BotTemplate, DefaultLoadout(), new Vector3(0, 200, 0), Quaternion.Identity)!;
        Assert.NotNull(bot.GetComponent<FlyByBehaviour>());
        Assert.NotNull(bot.StreakCmp);
    }

    /// <summary>
    /// The threshold lies above 0.35 and no higher than 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.35f, false)]
    [InlineData(0.5f, true)]
    [InlineData(1f, true)]
    public void Wing_tip_vapour_streams_only_in_a_hard_pull(float steering, bool streams) =>
        Assert.Equal(streams, WingVapour.IsPulling(steering));
}
