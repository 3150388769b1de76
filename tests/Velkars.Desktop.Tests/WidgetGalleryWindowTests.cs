/*
 * Screenshots the widget gallery once and checks colours at places worked out from the layout
 * constants the scene declares. The fixture runs the scene a single time, while xUnit builds the
 * test class anew for each test, so the constructor checks the run's outcome and loads the picture
 * before every one. Places are mostly in reference units from the screen's centre, with y pointing
 * up and 1080 units to the window's height; ReferenceShot looks them up in the picture. Flat areas
 * are sampled at one point, while text, icons and models are counted over an area.
 */
using System.Numerics;
using Velkars.Debug.Scenes;
using Velkars.Engine.Maths;

namespace Velkars.Desktop.Tests;

/// <summary>Runs "WidgetGallery" for 2.5 s (the stat bars have settled, the loading bar has taken its operation) and screenshots it.</summary>
public sealed class WidgetGalleryRun : SceneRun
{
    public WidgetGalleryRun()
    {
        Shot = ShotPath("widget-gallery");
        Run(90, WidgetGalleryScene.Name, "1280x720", 125, "--screenshot", Shot);
    }

    public string Shot { get; }
}

/// <summary>
/// A label for test filters; it does not change how the tests run.
/// </summary>
[Trait("WindowGroup", "3")]
public class WidgetGalleryWindowTests : IClassFixture<WidgetGalleryRun>
{
    private readonly PngImage _png;
    private readonly float _scale;

    public WidgetGalleryWindowTests(WidgetGalleryRun run)
    {
        Assert.True(run.Result.ExitCode == 0, run.Output);
        Assert.DoesNotContain("[error]", run.Output);
        Assert.DoesNotContain("[exception]", run.Output);
        _png = PngImage.Load(run.Shot);
        _scale = _png.Height / 1080f;
    }

    private (byte R, byte G, byte B, byte A) At(Vector2 fromCentre) => ReferenceShot.At(_png, fromCentre);

    /// <summary>
    /// Compares each channel as an 8-bit value and ignores alpha. With the default tolerance an
    /// expected 100 accepts 86 to 114.
    /// </summary>
    private static bool Near(Color expected, (byte R, byte G, byte B, byte A) p, int tolerance = 14)
    {
        Color32 e = expected;
        return Math.Abs(e.R - p.R) <= tolerance && Math.Abs(e.G - p.G) <= tolerance && Math.Abs(e.B - p.B) <= tolerance;
    }

    private void AssertNear(Color expected, Vector2 where, string what) =>
        Assert.True(Near(expected, At(where)), $"{what}: expected {(Color32)expected}, got {At(where)}");

    /// <summary>
    /// The area reaches half to each side of centre, so it is twice half in size.
    /// </summary>
    private int Count(Vector2 centre, Vector2 half, Func<(byte R, byte G, byte B, byte A), bool> test) =>
        ReferenceShot.Count(_png, centre, half, test);

    /// <summary>A point of a stat bar's track at <paramref name="fraction"/> of its length.</summary>
    private static Vector2 Along(Vector2 bar, float fraction) => bar + new Vector2((fraction - 0.5f) * WidgetGalleryScene.BarSize.X, 0);

    [Fact]
    public void Stat_bars_stand_at_their_values_with_the_bonus_glow_lit()
    {
        // Armour 70 of 100; weight 30 inverted, so its bar also fills to 70.
        foreach (Vector2 bar in new[] { WidgetGalleryScene.ArmourBar, WidgetGalleryScene.WeightBar })
        {
            // A bar at 70 changes colour at 0.7 of its length, so 0.62 and 0.8 fall on either side
            // of the edge.
            AssertNear(WidgetGalleryScene.FillColor, Along(bar, 0.62f), "filled part");
            AssertNear(WidgetGalleryScene.TrackColor, Along(bar, 0.8f), "empty part");
        }
        AssertNear(WidgetGalleryScene.FillColor, Along(WidgetGalleryScene.SpeedBar, 0.5f), "speed filled");
        // Together with the sample at 0.5, this pins the end of the speed fill between 0.5 and
        // 0.62.
        AssertNear(WidgetGalleryScene.TrackColor, Along(WidgetGalleryScene.SpeedBar, 0.62f), "speed empty");
        // The glow is sampled 20 units beyond the bar's right end, off the track.
        AssertNear(WidgetGalleryScene.GlowColor, WidgetGalleryScene.SpeedBar + new Vector2(WidgetGalleryScene.BarSize.X / 2 + 20, 0), "bonus glow");
        AssertNear(WidgetGalleryScene.LoadingFillColor, Along(WidgetGalleryScene.LoadingBar, 0.5f), "loading bar past its creep");
        AssertNear(WidgetGalleryScene.TimerFillColor, Along(WidgetGalleryScene.TimerBar, 0.3f), "timer bar's part left");
        AssertNear(WidgetGalleryScene.TrackColor, Along(WidgetGalleryScene.TimerBar, 0.9f), "timer bar's part gone");
        int labels = Count(WidgetGalleryScene.ArmourBar + new Vector2(170, 30), new Vector2(70, 14), p => p.R > 200 && p.G > 200 && p.B > 200);
        Assert.True(labels > 40, $"armour label pixels: {labels}");
    }

    [Fact]
    public void The_standings_list_and_the_reward_reel_show_their_items()
    {
        // The middle of the list's top edge; rows are measured downwards from here, so their y
        // offsets are negative.
        Vector2 top = WidgetGalleryScene.ListPanel + new Vector2(0, WidgetGalleryScene.ListSize.Y / 2);
        for (int row = 0; row < 4; row++)
        {
            Color expected = row % 2 == 0 ? WidgetGalleryScene.RowColor : WidgetGalleryScene.RowAltColor;
            // Samples the middle of the row's height: row 2 is 2.5 pitches below the top. The x of
            // 220 is well away from the area on the left where the text is counted.
            AssertNear(expected, top + new Vector2(220, -(row + 0.5f) * WidgetGalleryScene.RowPitch), "row " + row);
        }
        int rowText = Count(top + new Vector2(-150, -50), new Vector2(100, 20), p => p.R > 200 && p.G > 200 && p.B > 200);
        Assert.True(rowText > 100, $"first row's text pixels: {rowText}");
        // Taking 4 units off each side keeps the panel's edge out of the count.
        int cells = Count(WidgetGalleryScene.ReelPanel, WidgetGalleryScene.ReelSize / 2 - new Vector2(4, 4), p => Near(WidgetGalleryScene.ReelCellColor, p, 10));
        Assert.True(cells > 4000, $"reel cell pixels: {cells}");
        int icons = Count(WidgetGalleryScene.ReelPanel, WidgetGalleryScene.ReelSize / 2 - new Vector2(4, 4), p => p.R > 200 && p.G > 150 && p.B < 100);
        Assert.True(icons > 200, $"golden icon pixels in the reel: {icons}");
    }

    [Fact]
    public void The_activators_show_the_badge_the_lifted_card_and_the_limited_banner()
    {
        AssertNear(WidgetGalleryScene.BadgeColor, WidgetGalleryScene.Badge + new Vector2(-60, -15), "online badge");
        AssertNear(WidgetGalleryScene.LiftedCardColor, WidgetGalleryScene.LiftedCard, "lifted card above the overlay");
        var shaded = At(WidgetGalleryScene.OverlayCentre + new Vector2(200, 0));
        Assert.True(shaded.R < 30 && shaded.G < 30 && shaded.B < 40, $"overlay beside the card: {shaded}");
        AssertNear(WidgetGalleryScene.BannerColor, WidgetGalleryScene.Banner + new Vector2(-250, -25), "banner inside its limit");
        // A banner 560 wide reaches 280 from its centre, so 295 must be outside it, while the
        // sample at 250 above is inside.
        Assert.False(Near(WidgetGalleryScene.BannerColor, At(WidgetGalleryScene.Banner + new Vector2(-295, 0))), "banner past 560");
    }

    [Fact]
    public void The_preview_draws_its_model_with_a_name_label_and_the_gui_box_is_drawn()
    {
        // The preview's part of the window, in reference units from the centre.
        var vp = WidgetGalleryScene.PreviewViewport;
        // The viewport is in fractions of the window, so 0.5 is taken off to measure from the
        // centre. At 1280x720 the width is 1920 units: x 0.6 with width 0.2 gives (0.7 - 0.5) *
        // 1920 = 384.
        var centre = new Vector2((vp.X + vp.Width / 2 - 0.5f) * 1080 * _png.Width / _png.Height, (vp.Y + vp.Height / 2 - 0.5f) * 1080);
        var half = new Vector2(vp.Width * 1080 * _png.Width / _png.Height / 2 - 4, vp.Height * 1080 / 2 - 4);
        // Goes only into the failure message; the count takes pixels whose red is over twice both
        // green and blue.
        Color32 model = WidgetGalleryScene.ModelColors[0];
        int red = Count(centre, half, p => p.R > 120 && p.R > p.G * 2 && p.R > p.B * 2);
        Assert.True(red > 3000, $"model pixels: {red} (model colour {model})");
        int label = Count(centre - new Vector2(0, 50), new Vector2(90, 40), p => p.R > 235 && p.G > 235 && p.B > 235);
        Assert.True(label > 30, $"name label pixels: {label}");
        // Indexed in picture pixels, not in reference units from the centre.
        var box = _png[20, 14];
        Assert.True(Near(WidgetGalleryScene.BoxColor, box), $"GUI box: {box}");
    }

    [Fact]
    public void The_effects_panel_draws_its_pulsing_and_moving_parts()
    {
        int gem = Count(WidgetGalleryScene.ScalingGem, new Vector2(50, 50), p => p.B > 180 && p.G > 150 && p.R < 150);
        Assert.True(gem > 300, $"gem pixels: {gem}");
        // The threshold is low so that text caught partly faded still counts.
        int text = Count(WidgetGalleryScene.FadingText, new Vector2(200, 20), p => p.R > 55 && p.G > 55 && p.B > 55);
        Assert.True(text > 100, $"fading text pixels: {text}");
        // The search is centred midway between the mover's two end points and reaches 260 units
        // each way, as the mover may be anywhere along its path.
        int mover = Count((WidgetGalleryScene.MoverLeft + WidgetGalleryScene.MoverRight) / 2, new Vector2(260, 30), p => p.R > 200 && p.G > 200 && p.B > 200);
        Assert.True(mover > 400, $"mover pixels: {mover}");
    }
}
