namespace Velkars.Engine.Desktop.Tests;

/// <summary>The window's slow-frame log: which frames it names and what it says ran in them.</summary>
public class SlowFramesTests
{
    [Fact]
    public void A_slow_frame_is_logged_with_the_collections_and_the_resources_made_in_it_and_a_quick_one_is_not()
    {
        var slow = new DesktopHost.SlowFrames();
        // The start-up's first frames are not looked at, however long they take.
        for (int f = 1; f <= DesktopHost.SlowFrames.Skipped; f++)
            Assert.Null(slow.Frame(f, 1.0));
        Assert.Null(slow.Frame(6, 0.016));
        GC.Collect(0);
        NativeUploads.Meshes += 2;
        NativeUploads.ProgramMade("Sea (variant 5)");
        var line = slow.Frame(7, 0.072);
        Assert.NotNull(line);
        Assert.StartsWith("Slow frame 7: 72 ms; garbage collections ", line);
        Assert.DoesNotContain("garbage collections 0/", line);
        Assert.EndsWith("made 2 meshes, 0 textures, 0 render textures, 1 programs (Sea (variant 5))", line);
        // What the slow frame made is not counted again in the next one.
        var next = slow.Frame(8, DesktopHost.SlowFrames.Threshold);
        Assert.EndsWith("made 0 meshes, 0 textures, 0 render textures, 0 programs", next);
    }
}
