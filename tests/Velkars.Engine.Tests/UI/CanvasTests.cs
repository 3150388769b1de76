/*
 * Checks how canvases are sized and how points pass between screen, world and rectangle space. The
 * first tests call the scaler's calculation directly with a given screen size; the others lay out
 * a canvas and compare corners and positions in pixels. The base class supplies the 1280x720 test
 * screen, the reference canvas and the tolerant Near comparisons. On that canvas a local offset is
 * multiplied by the scale factor and added to the screen centre (640, 360), which is how the
 * expected points are written.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;

namespace Velkars.Engine.Tests.UI;

public class CanvasTests : UITestBase
{
    /// <summary>
    /// The factor comes from two ratios, width / 1920 and height / 1080. At 1280x720 both are 2/3,
    /// so the match value has no effect. At 2560x1080 they are 1.333 and 1, and match 0 takes the
    /// width, match 1 the height. At 960x1080 they are 0.5 and 1: Expand takes the smaller and
    /// Shrink the larger.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, ScreenMatchMode.MatchWidthOrHeight, 0f, 0.66667f)]
    [InlineData(1280, 720, ScreenMatchMode.MatchWidthOrHeight, 1f, 0.66667f)]
    [InlineData(2560, 1080, ScreenMatchMode.MatchWidthOrHeight, 0f, 1.33333f)]
    [InlineData(2560, 1080, ScreenMatchMode.MatchWidthOrHeight, 1f, 1f)]
    [InlineData(2560, 1080, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.15470f)]  // logarithmic blend: √(4/3)
    [InlineData(960, 1080, ScreenMatchMode.Expand, 0f, 0.5f)]
    [InlineData(960, 1080, ScreenMatchMode.Shrink, 0f, 1f)]
    public void The_scaler_compares_the_screen_with_the_reference_resolution(int w, int h, ScreenMatchMode mode, float match, float expected)
    {
        var scaler = new GameObject("c", typeof(RectTransform), typeof(CanvasScaler)).GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.ScreenMatchMode = mode;
        scaler.MatchWidthOrHeight = match;
        Near(expected, scaler.ComputeScaleFactor(new Vector2(w, h)), 1e-4f);
    }

    [Fact]
    public void Constant_and_physical_modes_give_their_own_factors()
    {
        var scaler = new GameObject("c", typeof(RectTransform), typeof(CanvasScaler)).GetComponent<CanvasScaler>()!;
        scaler.ScaleFactor = 2;
        // In the scaler's starting mode the set factor is returned as it is, whatever the screen
        // size passed in.
        Near(2, scaler.ComputeScaleFactor(new Vector2(100, 100)));
        scaler.UiScaleMode = ScaleMode.ConstantPhysicalSize;
        scaler.PhysicalUnit = PhysicalUnit.Points;
        Near(96f / 72f, scaler.ComputeScaleFactor(new Vector2(100, 100)));  // the headless screen reports 96 DPI
    }

    [Fact]
    public void A_root_canvas_covers_the_screen_in_reference_units_and_follows_resizes()
    {
        var canvas = ReferenceCanvas();
        Near(720f / 1080f, canvas.ScaleFactor, 1e-5f);
        Near(new Vector2(1920, 1080), canvas.RectTransform.Size, 1e-2f);
        // Anchors at opposite corners with zero size make this rectangle as large as its parent,
        // so its corners show the area of the canvas itself. Corner 0 is the lower left and corner
        // 2 the upper right.
        var full = Add<RectTransform>(canvas.Transform, "full", Vector2.Zero, Vector2.Zero);
        full.AnchorMin = Vector2.Zero;
        full.AnchorMax = Vector2.One;
        var corners = new Vector3[4];
        full.GetWorldCorners(corners);
        Near(Vector3.Zero, corners[0], 1e-2f);
        Near(new Vector3(1280, 720, 0), corners[2], 1e-2f);     // world space of an overlay is the screen

        var badge = Add<RectTransform>(canvas.Transform, "badge", new Vector2(-50, -50), new Vector2(40, 40));
        badge.AnchorMin = badge.AnchorMax = Vector2.One;
        // The height decides the scale here: 600 / 1080 = 0.556, so the canvas becomes 800 / 0.556
        // = 1440 units wide and stays 1080 high. The badge keeps 50 units, now about 27.8 pixels,
        // from the upper right corner.
        TestScreen.SetResolution(800, 600, false);
        Host.Step();
        float s = 600f / 1080f;
        Near(s, canvas.ScaleFactor, 1e-5f);
        Near(new Vector2(1440, 1080), canvas.RectTransform.Size, 1e-2f);
        Near(new Vector3(800 - 50 * s, 600 - 50 * s, 0), badge.Position, 1e-2f);
        full.GetWorldCorners(corners);
        Near(new Vector3(800, 600, 0), corners[2], 1e-2f);
    }

    [Fact]
    public void Screen_points_convert_to_local_points_of_a_rectangle()
    {
        var canvas = ReferenceCanvas();
        var panel = Add<RectTransform>(canvas.Transform, "panel", new Vector2(100, 0), new Vector2(200, 100));
        float s = canvas.ScaleFactor;
        // The panel's centre is 100 units right of the canvas centre, so a point at 150 is 50 from
        // the panel's own centre. Unturned, it spans 0 to 200 units across, which is why 199 is
        // inside and 201 outside.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(panel, new Vector2(640 + 150 * s, 360 + 10 * s), null, out var local));
        Near(new Vector2(50, 10), local, 1e-2f);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(panel, new Vector2(640 + 199 * s, 360 + 49 * s), null));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(panel, new Vector2(640 + 201 * s, 360), null));
        panel.LocalEulerAngles = new Vector3(0, 0, 90);          // turned a quarter: now 100 wide and 200 tall on screen
        // After the turn the panel spans 50 to 150 across and -100 to 100 up. The point at height
        // 90 was outside before and is now inside, and the one at 190 across is the reverse.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(panel, new Vector2(640 + 100 * s, 360 + 90 * s), null));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(panel, new Vector2(640 + 190 * s, 360), null));
    }

    [Fact]
    public void A_camera_canvas_fills_its_camera_view()
    {
        var camGo = new GameObject("cam");
        // The camera is moved and tilted so that the test passes only if the canvas is placed and
        // turned to face it; a camera at the origin could hide an error.
        camGo.Transform.Position = new Vector3(5, 2, -3);
        camGo.Transform.EulerAngles = new Vector3(10, 30, 0);
        var cam = camGo.AddComponent<Camera>();
        var canvas = ReferenceCanvas();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        canvas.PlaneDistance = 10;
        var full = Add<Image>(canvas.Transform, "full", Vector2.Zero, Vector2.Zero);
        full.RectTransform.AnchorMin = Vector2.Zero;
        full.RectTransform.AnchorMax = Vector2.One;
        var dot = Add<Image>(canvas.Transform, "dot", new Vector2(480, 270), new Vector2(10, 10));
        Host.Step();
        Assert.Same(cam, canvas.ScreenCamera);
        // The stretched image has to reach the screen corners after projection. The tolerance is
        // wider than in the overlay tests because the points go through the camera.
        var screen = Ui.DrawList.VerticesOf(Ui.DrawList.CommandsOf(full).Single()).Select(v => v.Position).ToArray();
        Near(Vector2.Zero, new Vector2(screen.Min(p => p.X), screen.Min(p => p.Y)), 0.05f);
        Near(new Vector2(1280, 720), new Vector2(screen.Max(p => p.X), screen.Max(p => p.Y)), 0.05f);
        float s = 720f / 1080f;
        Near(new Vector2(640 + 480 * s, 360 + 270 * s), RectTransformUtility.WorldToScreenPoint(cam, dot.Transform.Position), 0.05f);
        // The point is 2 units off the dot's centre on both axes, inside its half size of 5. It is
        // tested through the camera, as the canvas now lies in the scene.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(dot.RectTransform, new Vector2(640 + 482 * s, 360 + 268 * s), cam));
    }
}
