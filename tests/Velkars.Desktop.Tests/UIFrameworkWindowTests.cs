using System.Globalization;
using System.Numerics;
using Velkars.Debug.Scenes;
using Velkars.Engine.Maths;
using Velkars.UI;

namespace Velkars.Desktop.Tests;

/// <summary>
/// Runs "UIFrameworkTest" long enough for the dimming background to finish fading in (1 s) and takes a
/// screenshot: the screen behind is dimmed to a fifth and blurred, the message box on the pop-up canvas is not.
/// Then the player presses OK, opens the language list and picks French; the last screenshot shows the list.
/// </summary>
public sealed class UIFrameworkRun : SceneRun
{
    public const int Width = 1280, Height = 720;

    public UIFrameworkRun()
    {
        Shot = ShotPath("ui-framework");
        LanguageShot = ShotPath("language-list");
        string script = WriteScript("language.txt", string.Join("\n",
            Click(95, new Vector2(350, -150)),                                  // the box's OK button
            Click(105, UIFrameworkTestScene.LanguageButtonCentre),
            Click(115, LanguageListScreen.ItemCentre(FrenchIndex))) + "\n");
        Run(90, UIFrameworkTestScene.Name, $"{Width}x{Height}", 130, "--input-script", script,
            "--screenshot-at", "90:" + Shot, "--screenshot", LanguageShot);
    }

    /// <summary>French's place in the list, which is ordered by language name.</summary>
    public static int FrenchIndex => LocalizationManager.GetAllLanguages().OrderBy(l => l, StringComparer.Ordinal).ToList().IndexOf("French");

    /// <summary>A press and release on a point in reference units from the window's centre.</summary>
    private static string Click(int frame, Vector2 fromCentre)
    {
        float scale = Height / 1080f;
        float x = (Width / 2f + fromCentre.X * scale) / Width * 100, y = (Height / 2f + fromCentre.Y * scale) / Height * 100;
        return string.Create(CultureInfo.InvariantCulture,
            $"{frame - 2} mouse move {x:0.###}% {y:0.###}%\n{frame} mouse down 0\n{frame + 2} mouse up 0");
    }

    public string Shot { get; }
    public string LanguageShot { get; }
}

[Trait("WindowGroup", "2")]
public class UIFrameworkWindowTests : IClassFixture<UIFrameworkRun>
{
    private const float Dim = 1 - 0.8f;      // what the black background at 0.8 leaves of the screen behind
    private readonly UIFrameworkRun _run;
    private PngImage _png;
    private readonly float _scale;

    public UIFrameworkWindowTests(UIFrameworkRun run)
    {
        Assert.True(run.Result.ExitCode == 0, run.Result.Stdout + run.Result.Stderr);
        _run = run;
        _png = PngImage.Load(run.Shot);
        _scale = _png.Height / 1080f;
    }

    private (byte R, byte G, byte B, byte A) At(Vector2 fromCentre) => ReferenceShot.At(_png, fromCentre);

    [Fact]
    public void The_screen_behind_the_message_box_is_blurred()
    {
        // The stripe's lower edge: drawn sharp it changes colour within a pixel; blurred it fades over several.
        int column = (int)MathF.Round(_png.Width / 2f - 700 * _scale);
        int edge = (int)MathF.Round(_png.Height / 2f - (UIFrameworkTestScene.StripeCentre.Y - UIFrameworkTestScene.StripeSize.Y / 2) * _scale);
        int stripe = _png[column, edge - 8].R, screen = _png[column, edge + 8].R;
        Assert.True(stripe - screen > 25, $"stripe {stripe}, screen {screen}");
        int between = Enumerable.Range(edge - 8, 17).Count(y => _png[column, y].R > screen + 4 && _png[column, y].R < stripe - 4);
        Assert.True(between >= 4, $"rows between the stripe's and the screen's colours: {between}");
    }

    [Fact]
    public void The_language_list_marks_the_chosen_language_and_its_title_follows_it()
    {
        _png = PngImage.Load(_run.LanguageShot);
        AssertNear(LanguageListScreen.BackgroundColor, At(new Vector2(0, -300)), "list background");
        Vector2 french = LanguageListScreen.ItemCentre(UIFrameworkRun.FrenchIndex);
        Vector2 english = LanguageListScreen.ItemCentre(UIFrameworkRun.FrenchIndex - 1);
        Vector2 mark = new(-LanguageListScreen.ItemSize.X / 2 + 7, 0);
        AssertNear(LanguageListScreen.SelectionColor, At(french + mark), "French's mark");
        AssertNear(LanguageListScreen.ItemColor, At(english + mark), "English without a mark");
        // The centred title reads "Langue" now: about 200 units wide, where "Language" is about 270.
        int title = Count(new Vector2(0, 420), new Vector2(250, 40), p => p.R > 200 && p.G > 200 && p.B > 200);
        Assert.True(title > 300, $"title pixels: {title}");
        float right = 0;
        for (float x = 0; x <= 250; x += 1 / _scale)
            for (float y = 390; y <= 450; y += 1 / _scale)
                if (At(new Vector2(x, y)) is { R: > 200, G: > 200, B: > 200 })
                    right = x;
        Assert.InRange(right, 70, 117);
    }

    private static void AssertNear(Color expected, (byte R, byte G, byte B, byte A) actual, string where, int tolerance = 8)
    {
        Color32 e = expected;
        Assert.True(Math.Abs(e.R - actual.R) <= tolerance && Math.Abs(e.G - actual.G) <= tolerance && Math.Abs(e.B - actual.B) <= tolerance,
            $"{where}: expected {e}, got {actual}");
    }

    private static Color Dimmed(Color c) => new(c.R * Dim, c.G * Dim, c.B * Dim);

    private int Count(Vector2 centre, Vector2 half, Func<(byte R, byte G, byte B, byte A), bool> test) =>
        ReferenceShot.Count(_png, centre, half, test);

    [Fact]
    public void The_screen_behind_the_message_box_is_dimmed()
    {
        AssertNear(Dimmed(UIFrameworkTestScene.StripeColor), At(UIFrameworkTestScene.StripeCentre + new Vector2(-700, 0)), "stripe");
        AssertNear(Dimmed(UIFrameworkTestScene.ScreenColor), At(new Vector2(-800, 0)), "screen left of the box");
        AssertNear(Dimmed(UIFrameworkTestScene.ScreenColor), At(new Vector2(800, -250)), "screen right of the box");
        // The procedural icons below the box are drawn, dimmed: not the plain screen colour.
        int drawn = Count(UIFrameworkTestScene.IconRowCentre, new Vector2(450, 50), p =>
            Math.Abs(p.B - (int)(UIFrameworkTestScene.ScreenColor.B * Dim * 255)) > 12);
        Assert.True(drawn > 2000, $"icon pixels: {drawn}");
    }

    [Fact]
    public void The_message_box_is_drawn_undimmed_with_caption_icon_and_two_buttons()
    {
        AssertNear(MessageBoxTemplates.PanelColor, At(new Vector2(450, -100)), "panel");
        AssertNear(MessageBoxTemplates.PanelEdge, At(new Vector2(-MessageBoxTemplates.PanelSize.X / 2 - 3, 0)), "frame", 12);
        // With two buttons, A is the refusing one (red) and B the accepting one (green).
        AssertNear(MessageBoxTemplates.NegativeButton, At(new Vector2(-350, -150)), "button A");
        AssertNear(MessageBoxTemplates.PositiveButton, At(new Vector2(350, -150)), "button B");

        int caption = Count(new Vector2(0, 200), new Vector2(400, 40), p => p.R > 200 && p.G > 160 && p.B < 120);
        Assert.True(caption > 300, $"caption pixels: {caption}");
        int white = Count(new Vector2(60, 20), new Vector2(360, 40), p => p.R > 200 && p.G > 200 && p.B > 200);
        Assert.True(white > 300, $"description pixels: {white}");
        int icon = Count(new Vector2(-400, 20), new Vector2(55, 55), p => p.R > 200 && p.G > 120 && p.B < 80);
        Assert.True(icon > 500, $"warning icon pixels: {icon}");
        int labels = Count(new Vector2(200, -190), new Vector2(100, 25), p => p.R > 220 && p.G > 220 && p.B > 220);
        Assert.True(labels > 50, $"button B label pixels: {labels}");
    }
}
