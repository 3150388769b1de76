/*
 * Registers a named scene whose build callback assembles a canvas of working controls in code,
 * then records what the player does with them. Build adds one UIControlsReport to the canvas
 * object, and each control's listener captures it and writes its latest value there, so the report
 * never has to look the controls up. The listeners also drive the visible feedback, the swatch
 * colour and the slider's number. When the application quits, the report writes its fields as a
 * single log line.
 */
using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;

namespace Velkars.Desktop;

/// <summary>
/// "UIControlsTest": a screen of working controls on an overlay canvas scaled from 1920 × 1080 (matching the
/// height), with its event system: a button that turns a swatch from red to green and counts clicks, a slider
/// with its value shown, a group of three toggles, an input field and a scroll view of coloured rows. Positions
/// are reference units from the screen's centre and public, so window tests can aim at them. At exit it logs
/// one line starting with <see cref="ReportPrefix"/> with what the player did.
/// </summary>
public static class UIControlsTestScene
{
    public const string Name = "UIControlsTest";
    public const string ReportPrefix = "UI controls: ";
    public static readonly Vector2 Reference = new(1920, 1080);

    public static readonly Color Background = new(0.08f, 0.09f, 0.12f);

    public static readonly Vector2 ButtonCentre = new(-500, 250);
    public static readonly Vector2 ButtonSize = new(320, 110);
    public static readonly Vector2 SwatchCentre = new(-200, 250);
    public static readonly Vector2 SwatchSize = new(120, 120);
    public static readonly Color SwatchIdle = new(0.9f, 0.1f, 0.1f);
    public static readonly Color SwatchClicked = new(0.1f, 0.85f, 0.2f);

    public static readonly Vector2 SliderCentre = new(0, 0);
    public static readonly Vector2 SliderSize = new(900, 40);

    public static readonly Vector2 ToggleCentre = new(-450, -180);
    public static readonly Vector2 ToggleSize = new(260, 60);
    /// <summary>
    /// Distance between toggle centres, which puts them at x -450, -150 and 150; with a width of
    /// 260 that leaves gaps of 40.
    /// </summary>
    public const float ToggleStep = 300;

    public static readonly Vector2 FieldCentre = new(-400, -330);
    public static readonly Vector2 FieldSize = new(600, 80);

    public static readonly Vector2 ScrollCentre = new(600, 250);
    public static readonly Vector2 ScrollSize = new(400, 400);
    public const int Rows = 12;
    public const float RowHeight = 80;

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var canvas = UIFactory.CreateCanvas("Canvas");
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = Reference;
        // 1 scales by height alone: on a 1280 × 720 screen the factor is 720 / 1080 = 0.667, so
        // the button centre at x -500 lies about 333 pixels left of the middle.
        scaler.MatchWidthOrHeight = 1;

        var bg = RectTransform.Create("Background", canvas.Transform, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<Image>();
        bg.RectTransform.AnchorMin = Vector2.Zero;
        bg.RectTransform.AnchorMax = Vector2.One;
        bg.RectTransform.SizeDelta = Vector2.Zero;
        bg.Color = Background;
        bg.RaycastTarget = false;

        var report = canvas.GameObject.AddComponent<UIControlsReport>();

        var button = UIFactory.CreateButton(canvas.Transform, "Button", "Press", ButtonCentre, ButtonSize);
        button.GetComponentInChildren<Text>()!.FontSize = 48;
        var swatch = RectTransform.Create("Swatch", canvas.Transform, SwatchCentre, SwatchSize).GameObject.AddComponent<Image>();
        swatch.Color = SwatchIdle;
        // The swatch stays green after the first click, while the count goes up with each one.
        button.OnClick.AddListener(() =>
        {
            report.Clicks++;
            swatch.Color = SwatchClicked;
        });

        var slider = UIFactory.CreateSlider(canvas.Transform, "Slider", SliderCentre, SliderSize);
        var sliderLabel = RectTransform.Create("Slider Value", canvas.Transform, SliderCentre + new Vector2(0, 80), new Vector2(400, 60))
            .GameObject.AddComponent<Text>();
        sliderLabel.Alignment = TextAnchor.MiddleCenter;
        sliderLabel.FontSize = 40;
        // Set by hand because the listener below writes the label only when a change is raised.
        sliderLabel.Value = "0.00";
        slider.OnValueChanged.AddListener(v =>
        {
            report.Slider = v;
            sliderLabel.Value = v.ToString("0.00", CultureInfo.InvariantCulture);
        });

        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        string[] names = { "Air", "Sea", "Land" };
        for (int i = 0; i < names.Length; i++)
        {
            var t = UIFactory.CreateToggle(canvas.Transform, "Toggle " + names[i], names[i],
                ToggleCentre + new Vector2(i * ToggleStep, 0), ToggleSize, group);
            t.GetComponentInChildren<Text>()!.FontSize = 40;
            // A copy for each pass: the lambda runs after the loop, when the shared i is already 3
            // and names[i] would be out of range.
            string name = names[i];
            // Only switching on is recorded, so the toggle that goes off in the same change can't
            // overwrite the new name, whichever event comes first.
            t.OnValueChanged.AddListener(on => { if (on) report.Toggle = name; });
        }

        var field = UIFactory.CreateInputField(canvas.Transform, "Input", "Type a name…", FieldCentre, FieldSize);
        foreach (var text in field.GetComponentsInChildren<Text>())
            text.FontSize = 40;
        field.CharacterLimit = 16;
        field.OnValueChanged.AddListener(v => report.Text = v);

        // The 12 rows of 80 units with 11 gaps of 4 come to 1004 units, more than the 400-unit
        // view, so there is something to scroll.
        var scroll = UIFactory.CreateScrollView(canvas.Transform, "Scroll View", ScrollCentre, ScrollSize, spacing: 4);
        scroll.ScrollSensitivity = 40;
        for (int i = 0; i < Rows; i++)
        {
            var row = RectTransform.Create("Row " + i, scroll.Content, Vector2.Zero, new Vector2(0, RowHeight)).GameObject.AddComponent<Image>();
            // The cast keeps the division fractional, giving row 3 a hue of 0.25; integer division
            // would make every row hue 0.
            row.Color = Color.HSVToRGB(i / (float)Rows, 0.6f, 0.9f);
            var label = RectTransform.Create("Text", row.Transform, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<Text>();
            label.RectTransform.AnchorMin = Vector2.Zero;
            label.RectTransform.AnchorMax = Vector2.One;
            label.RectTransform.SizeDelta = Vector2.Zero;
            // The label counts from 1 and the object name from 0, so the object "Row 0" shows "Row
            // 1".
            label.Value = "Row " + (i + 1);
            label.FontSize = 36;
            label.Color = UIFactory.Ink;
            label.Alignment = TextAnchor.MiddleCenter;
            label.RaycastTarget = false;
        }
        scroll.OnValueChanged.AddListener(p => report.Scroll = p.Y);
    }
}

/// <summary>Collects what the player did on the controls screen and logs it at exit.</summary>
public sealed class UIControlsReport : Behaviour
{
    public int Clicks;
    public float Slider;
    public string Toggle = "";
    public string Text = "";
    /// <summary>
    /// Logged as 1.000 if no scroll event ever arrives.
    /// </summary>
    public float Scroll = 1f;

    /// <summary>
    /// The invariant culture keeps the decimal point on every system, so the line can be parsed:
    /// clicks=2 slider=0.500 toggle=Sea text="Bob" scroll=1.000.
    /// </summary>
    protected override void OnApplicationQuit() =>
        Log.Info(UIControlsTestScene.ReportPrefix + string.Create(CultureInfo.InvariantCulture,
            $"clicks={Clicks} slider={Slider:0.000} toggle={Toggle} text=\"{Text}\" scroll={Scroll:0.000}"));
}
