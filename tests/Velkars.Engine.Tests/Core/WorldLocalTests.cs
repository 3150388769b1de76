/*
 * Checks how long values held in a WorldLocal last. An ordinary one starts over with each loop's
 * world, while one marked heldByHost lasts across the loops of a host until
 * EngineWorld.StartFresh. The tests write a value, replace the loop or the world, and read the
 * value again.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Engine.Tests.Core;

public class WorldLocalTests : IDisposable
{
    /// <summary>
    /// These are static, so the same three objects serve all tests here, and only a change of world
    /// or a reset gives them new values.
    /// </summary>
    private static readonly WorldLocal<List<string>> RunLog = new(static () => new List<string>());
    private static readonly WorldLocal<int> HostSetting = new(static () => 7, heldByHost: true);
    private static readonly WorldLocal<string?> Name = new();

    /// <summary>
    /// Runs before and after each test, so host-held values such as the setting and the preferences
    /// do not leak between tests.
    /// </summary>
    public WorldLocalTests() => EngineWorld.StartFresh();

    public void Dispose() => EngineWorld.StartFresh();

    [Fact]
    public void Each_world_starts_from_the_initial_value_and_a_host_keeps_its_own_across_its_loops()
    {
        HostSetting.Value = 3;
        PlayerPrefs.SetInt("volume", 5);
        // The block disposes the first loop before the second is built, so the two never overlap.
        using (var first = new HeadlessHost())
        {
            RunLog.Value.Add("first");
            Name.Value = "first";
            Assert.Same(first, EngineLoop.Current);
        }

        using var second = new HeadlessHost();
        Assert.Empty(RunLog.Value);                    // a new loop's world shares nothing with the last
        Assert.Null(Name.Value);
        Assert.Equal(3, HostSetting.Value);            // what the host installed before its loops stays
        Assert.Equal(5, PlayerPrefs.GetInt("volume"));
        Assert.Same(second, EngineLoop.Current);

        EngineWorld.StartFresh();                      // a new host: nothing of the old one
        Assert.Equal(7, HostSetting.Value);
        Assert.False(PlayerPrefs.HasKey("volume"));
        Assert.Null(EngineLoop.Current);
        Assert.Equal(CursorLockMode.None, Cursor.LockState);
    }

    [Fact]
    public void Reset_brings_back_the_initial_value_and_a_racing_first_read_keeps_one_value()
    {
        RunLog.Value.Add("x");
        RunLog.Reset();
        Assert.Empty(RunLog.Value);

        var seen = new List<string>[16];
        Parallel.For(0, seen.Length, i => seen[i] = RunLog.Value);
        Assert.All(seen, s => Assert.Same(seen[0], s));
    }
}
