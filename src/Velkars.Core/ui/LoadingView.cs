/*
 * Builds the loading screen's object tree in code and drives its progress display. Build makes the
 * canvas, the texts and the bar, then hands the bar's fill image and percent label to a LoadingBar
 * and stores that bar in the LoadingView. From then on, setting the bar's Value is enough to
 * update both image and text.
 */
using System.Globalization;
using System.Numerics;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;

namespace Velkars.UI;

/// <summary>A horizontal progress bar, 0 to 1, with an optional percentage text.</summary>
public class LoadingBar : Behaviour
{
    /// <summary>
    /// Value writes to this only when it is set, so an image assigned later shows the old progress
    /// until the next set.
    /// </summary>
    public Image? Fill;
    public Text? Percent;

    private float _value;

    public float Value
    {
        get => _value;
        set
        {
            // Clamping first keeps image and text in range: 1.3 gives a full bar and "100%", -0.2
            // an empty one and "0%".
            _value = Math.Clamp(value, 0f, 1f);
            if (Fill != null)
                Fill.FillAmount = _value;
            // Rounds to the nearest whole percent, halves to the even number: 0.125 shows "12%",
            // 0.375 shows "38%", and 0.996 already shows "100%".
            if (Percent != null)
                Percent.Value = ((int)MathF.Round(_value * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        }
    }
}

/// <summary>
/// The loading screen's view: a full-screen title picture with the progress bar and its percentage; the help
/// panel is placed under it by the loading screen.
/// </summary>
public class LoadingView : Behaviour
{
    public const string TemplateName = "LoadingView";

    public static readonly Color BackgroundColor = new(0.05f, 0.08f, 0.14f);
    public static readonly Color BarTrackColor = new(0.02f, 0.03f, 0.05f);
    public static readonly Color BarColor = new(1f, 0.6f, 0.1f);
    public static readonly Vector2 BarCentre = new(0, -300);
    public static readonly Vector2 BarSize = new(1200, 36);

    public LoadingBar? _progressSlider;
    public GameObject? _percentProgressTransform;

    public LoadingBar? ProgressSlider => _progressSlider;

    public GameObject? PercentProgressTransform => _percentProgressTransform;

    /// <summary>Registers the view's template "Screens/LoadingView".</summary>
    public static void RegisterTemplate(string templateName = TemplateName) => Templates.Register(Gui.ScreensPath + templateName, Build);

    /// <summary>The line under the title, in the player's language.</summary>
    public const string SubtitleTerm = "air combat";

    private static GameObject Build()
    {
        Canvas canvas = ScreenParts.MakeCanvas(TemplateName, 0);
        Transform root = canvas.Transform;
        var view = canvas.GameObject.AddComponent<LoadingView>();
        ScreenParts.Backdrop(root, "Background", BackgroundColor);
        ScreenParts.Label(root, "Title", new Vector2(0, 120), new Vector2(1600, 220), "VELKARS", 180, new Color(0.92f, 0.94f, 1f));
        // Pass the string exactly as returned: LocalizationManager ties a label to its term by
        // reference, so a copy would lose that link.
        ScreenParts.Label(root, "Subtitle", new Vector2(0, -10), new Vector2(1600, 80), LocalizationManager.Text(SubtitleTerm), 54, new Color(0.6f, 0.7f, 0.85f));

        var track = ScreenParts.Child<Image>(root, "Progress", BarCentre, BarSize);
        track.Color = BarTrackColor;
        var fill = ScreenParts.Child<Image>(track.Transform, "Fill", Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(fill.RectTransform);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // Set by hand, like the "0%" below, to match the bar's initial value of 0, because the
        // setter has not run yet.
        fill.FillAmount = 0f;
        fill.Color = BarColor;
        var bar = track.GameObject.AddComponent<LoadingBar>();
        bar.Fill = fill;

        // Centred at y -240, its lower edge (-270) clears the bar's top (-282) by 12 units.
        Text percent = ScreenParts.Label(root, "Percent", BarCentre + new Vector2(0, 60), new Vector2(400, 60), "0%", 44, BarColor);
        bar.Percent = percent;
        view._progressSlider = bar;
        view._percentProgressTransform = percent.GameObject;
        return canvas.GameObject;
    }
}
