/*
 * Tests how the spectator observer collects its cameras, switches between them and reacts to empty
 * lists. The helpers create the cameras first and the observer after them, then run one frame, so
 * that the cameras exist when the observer collects them. The tests then select by index, by step
 * or at random and compare the current index, the current camera and the enabled flags. Log texts
 * are checked where a request cannot be met.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Tests.App;
using Velkars.Vehicles.Cameras;

namespace Velkars.Tests.Vehicles.Cameras;

/// <summary>The spectator cameras: collection, switching, wrapping indexes and the kill camera's empty list.</summary>
public class ObserverTests : ClientWorld
{
    /// <summary>
    /// The component class and ObserverType are set to match: a kill camera needs the derived
    /// class, because a test later casts the collected entry to it.
    /// </summary>
    private static ObserverCamera Spectator(string name, ObserverCameraType type)
    {
        var go = new GameObject(name);
        go.AddComponent<Camera>();
        var camera = type == ObserverCameraType.KILLCAMERA ? go.AddComponent<ObserverKillCameraBehaviour>() : go.AddComponent<ObserverCamera>();
        camera.ObserverType = type;
        return camera;
    }

    private ObserverBehaviour Observer(int standard, int kill = 0)
    {
        for (int i = 0; i < standard; i++)
            Spectator("cam " + i, ObserverCameraType.STANDART);
        for (int i = 0; i < kill; i++)
            Spectator("kill " + i, ObserverCameraType.KILLCAMERA);
        var observer = Spawn<ObserverBehaviour>();
        Host.Step();
        return observer;
    }

    [Fact]
    public void Cameras_are_collected_by_type_and_start_off()
    {
        var observer = Observer(3, 1);
        Assert.Equal(3, observer.ObserverCams.Count);
        Assert.Single(observer.ObserverKillCamList);
        Assert.All(observer.ObserverCams, c => Assert.False(c.Enabled));
        Assert.All(observer.ObserverCams, c => Assert.False(c.GetComponent<Camera>()!.Enabled));
        // Collecting does not select: until an index is set or an observation started there is no
        // current camera.
        Assert.Null(observer.GetCurrentObserveCamera());
    }

    [Theory]
    [InlineData(3, 2, 0)]   // from the last camera both steps go to the first
    [InlineData(3, 0, 1)]
    [InlineData(1, 0, 0)]
    public void Next_and_previous_both_step_forward_and_wrap(int count, int from, int to)
    {
        var observer = Observer(count);
        observer.SetObserverByIndex(from);
        observer.NextObserve();
        Assert.Equal(to, observer.CurrentObserveIndex);
        // The index is set again so that PrevObserve starts from the same camera as NextObserve
        // did. With three cameras and a start at 0, both calls end at 1.
        observer.SetObserverByIndex(from);
        observer.PrevObserve();
        Assert.Equal(to, observer.CurrentObserveIndex);
        // Switching must turn the former camera off: exactly one observer camera may be enabled,
        // and its Camera component with it.
        var active = observer.ObserverCams.Where(c => c.Enabled).ToList();
        Assert.Single(active);
        Assert.Same(observer.ObserverCams[to], observer.GetCurrentObserveCamera());
        Assert.True(active[0].GetComponent<Camera>()!.Enabled);
    }

    /// <summary>
    /// The index is taken modulo the count and stored in its wrapped form: with three cameras, 5
    /// becomes 2 and 3 becomes 0. The remainder of -1 is negative in C#, so reaching 2 takes a
    /// further correction.
    /// </summary>
    [Theory]
    [InlineData(5, 2)]
    [InlineData(-1, 2)]
    [InlineData(3, 0)]
    public void An_index_outside_the_list_wraps_instead_of_failing(int index, int shown)
    {
        var observer = Observer(3);
        observer.SetObserverByIndex(index);
        Assert.Same(observer.ObserverCams[shown], observer.GetCurrentObserveCamera());
        Assert.Equal(shown, observer.CurrentObserveIndex);
    }

    [Fact]
    public void The_random_start_picks_every_camera_and_stop_turns_all_off()
    {
        var observer = Observer(3);
        var picked = new HashSet<int>();
        int next = 0;
        // A counter replaces the random source and yields 0, 1, 2, 0, 1, 2 over the six starts,
        // which makes the result repeatable.
        observer.RandomIndex = count => next++ % count;
        for (int i = 0; i < 6; i++)
        {
            observer.StartRandomObserve();
            picked.Add(observer.CurrentObserveIndex);
        }
        // A hash set promises no order, so the indexes are sorted before the comparison.
        Assert.Equal(new[] { 0, 1, 2 }, picked.Order());
        observer.StopObserve();
        Assert.False(observer.IsObserved);
        Assert.All(observer.ObserverCams, c => Assert.False(c.Enabled));
    }

    /// <summary>
    /// One standard camera is selected first, so that an unwanted change would show. The empty
    /// animation list logs an error, while the empty kill list is passed over.
    /// </summary>
    [Fact]
    public void Empty_lists_log_and_change_nothing()
    {
        var observer = Observer(1);
        observer.SetObserverByIndex(0);
        var current = observer.GetCurrentObserveCamera();
        observer.StartAnimObserve();
        Assert.Contains("No observer cameras!", Errors);
        Assert.Same(current, observer.GetCurrentObserveCamera());
        observer.NextPlayerObserver();   // no kill camera: nothing happens
        Assert.Same(current, observer.GetCurrentObserveCamera());
    }

    /// <summary>
    /// Unlike the case above, a kill camera exists here but has no player to watch. The refusal is
    /// logged as information, and the camera shown before stays on.
    /// </summary>
    [Fact]
    public void The_kill_camera_with_nobody_else_to_watch_cannot_start()
    {
        var observer = Observer(1, 1);
        observer.SetObserverByIndex(0);
        var current = observer.GetCurrentObserveCamera();
        observer.NextPlayerObserver();
        Assert.Contains("Cant enable kill camera", Infos);
        Assert.Same(current, observer.GetCurrentObserveCamera());
        var kill = (ObserverKillCameraBehaviour)observer.ObserverKillCamList[0];
        Assert.Null(kill.GetNextObserverPlayer(true));
    }

    /// <summary>
    /// One full turn is added or taken off before the clamp: -400 becomes -40 and is held at -20,
    /// and 400 becomes 40. Clamping first would turn 400 into 80.
    /// </summary>
    [Theory]
    [InlineData(-400f, -20f, 80f, -20f)]
    [InlineData(400f, -20f, 80f, 40f)]
    [InlineData(30f, -20f, 80f, 30f)]
    [InlineData(100f, -20f, 80f, 80f)]
    public void Angles_are_brought_into_range_then_clamped(float angle, float min, float max, float result) =>
        Assert.Equal(result, ObserverKillCameraBehaviour.ClampAngle(angle, min, max), 3);
}
