/*
 * Checks the engine clocks under time scale, long frames and scene loads, and also the layer name
 * table. The host steps 0.1 s a frame unless a step is given its own length, so expected times are
 * sums of frames. Results are compared to a few decimals because 0.1 is not exact in binary.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;

namespace Velkars.Engine.Tests.Core;

public class TimeTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.1f);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Clocks_advance_with_the_scale_and_the_frame_cap()
    {
        _host.Frames(2);
        Time.TimeScale = 0.5f;
        _host.Step();
        Assert.Equal(3, Time.FrameCount);
        // Two frames at full scale and one at half give 0.1 + 0.1 + 0.05 = 0.25, while the
        // unscaled clock gets 0.3.
        Assert.Equal(0.25f, Time.Now, 5);
        Assert.Equal(0.3f, Time.UnscaledNow, 5);
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.3f, Time.RealtimeSinceStartup, 5);
        Assert.InRange(Time.SmoothDeltaTime, 0.05f, 0.1f);

        Time.TimeScale = 1f;
        _host.Step(2f);                                   // a long hitch is cut to the maximum frame time
        Assert.Equal(1f / 3f, Time.DeltaTime, 5);
        Assert.Equal(2f, Time.UnscaledDeltaTime);
        Time.TimeScale = -1f;                             // refused
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Time_since_scene_load_restarts_with_each_single_load()
    {
        SceneManager.Register("Clock", _ => { });
        _host.Frames(5);
        SceneManager.LoadScene("Clock");
        _host.Frames(2);
        // Only the two frames after the load count here, while the game clock keeps all seven.
        Assert.Equal(0.2f, Time.TimeSinceSceneLoad, 4);
        Assert.Equal(0.7f, Time.Now, 4);
    }

    [Fact]
    public void Layer_names_and_masks()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal("UI", LayerMask.LayerToName(5));
        LayerMask.SetLayerName(31, "Scratch");
        // A name with no layer adds no bit, so the mask holds just bits 31 and 0.
        Assert.Equal((1 << 31) | (1 << 0), LayerMask.GetMask("Scratch", "Default", "Unknown"));
        Assert.True(((LayerMask)(1 << 31)).Contains(31));
        var go = new GameObject("x") { Layer = 40 };     // refused with an error
        Assert.Equal(0, go.Layer);
        // A null name takes the entry out, so the lookup below gives -1.
        LayerMask.SetLayerName(31, null);
        Assert.Equal(-1, LayerMask.NameToLayer("Scratch"));
    }
}
