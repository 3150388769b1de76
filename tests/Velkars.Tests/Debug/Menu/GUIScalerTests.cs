/*
 * Checks how the screen density becomes a scale and how Begin and End apply it to GUI.Matrix and
 * take it away again. GUIScaler is static and only its first Initialize acts, so Dispose makes it
 * forget its state after each test. ScreenWorld supplies the density and has to exist before the
 * scaler is used.
 */
using System.Numerics;
using Velkars.Debug.DebugMenu;
using Velkars.Engine.IMGUI;

namespace Velkars.Tests.Debug.Menu;

public sealed class GUIScalerTests : IDisposable
{
    public void Dispose() => GUIScaler.Forget();

    /// <summary>
    /// The scale is dpi / 160, so 240 gives 1.5. Below 1.1 scaling stays off and the scale is 1, as
    /// it is for a density of 0.
    /// </summary>
    [Theory]
    // screen density → scaling on, Scale after Initialize()
    [InlineData(96f, false, 1f)]
    [InlineData(170f, false, 1f)]     // 1.0625: under the 1.1 threshold
    [InlineData(176f, true, 1.1f)]    // exactly the threshold
    [InlineData(240f, true, 1.5f)]
    [InlineData(0f, false, 1f)]
    public void The_screen_density_over_160_decides_the_scale(float dpi, bool scaling, float scale)
    {
        using var world = new ScreenWorld(dpi);
        GUIScaler.Initialize();
        Assert.True(GUIScaler.Initialized);
        Assert.Equal(scaling, GUIScaler.Scaling);
        Assert.Equal(scale, GUIScaler.Scale, 4);
        Assert.Equal(scaling ? new Vector3(scale) : Vector3.One, GUIScaler.GuiScale);
    }

    [Fact]
    public void Only_the_first_initialisation_acts()
    {
        GUIScaler.Initialize(1.05f);
        GUIScaler.Initialize(2f);
        Assert.False(GUIScaler.Scaling);
        Assert.Equal(0f, GUIScaler.Scale);
    }

    [Fact]
    public void Begin_scales_what_follows_before_the_matrix_in_use_and_End_puts_that_matrix_back()
    {
        using var world = new ScreenWorld(240f);
        var offset = Matrix4x4.CreateTranslation(100, 50, 0);
        GUI.Matrix = offset;
        GUIScaler.Begin();
        // The scale comes first and the offset second: 10 * 1.5 + 100 = 115 and 10 * 1.5 + 50 =
        // 65. The other order would give (165, 90).
        Assert.Equal(new Vector2(115, 65), Vector2.Transform(new Vector2(10, 10), GUI.Matrix));
        GUIScaler.End();
        Assert.Equal(offset, GUI.Matrix);
    }

    [Fact]
    public void Without_scaling_Begin_and_End_change_nothing()
    {
        using var world = new ScreenWorld(170f);
        var offset = Matrix4x4.CreateTranslation(7, 9, 0);
        GUI.Matrix = offset;
        GUIScaler.Begin();
        Assert.Equal(offset, GUI.Matrix);
        // The matrix is changed between the two calls, so an End that put the old one back would
        // be noticed.
        GUI.Matrix = Matrix4x4.CreateScale(3f);
        GUIScaler.End();   // nothing kept, so nothing put back
        Assert.Equal(Matrix4x4.CreateScale(3f), GUI.Matrix);
    }

    private sealed class ScreenWorld : DebugWindowWorld
    {
        public ScreenWorld(float dpi) : base(dpi) { }
    }
}
