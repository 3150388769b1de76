using System.Numerics;

namespace Velkars.Desktop.Tests;

/// <summary>
/// The rating request in the menu after a good battle ("RateUsTest": the tour over, three flights, two kills since
/// the menu was left): it comes a second into the menu with its five stars; three stars open the feedback form,
/// which takes a typed message and sends it (device-only play has no server to take it, which it says).
/// </summary>
[Trait("WindowGroup", "4")]
public class RateUsWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(200);

    [Fact]
    public void A_good_battle_brings_the_rating_request_and_three_stars_open_the_feedback_form()
    {
        using var game = new GameProcess();
        string shots = Path.Combine(game.DataFolder, "shots");
        string asked = Path.Combine(shots, "asked.png"), form = Path.Combine(shots, "form.png"), after = Path.Combine(shots, "after.png");
        string script = Path.Combine(game.DataFolder, "rate.txt");
        File.WriteAllText(script,
            "1 focus on\n" +
            "160 mouse move 50% 50%\n161 mouse click 0\n" +          // the third star, at the box's centre
            "200 text \"More maps please\"\n" +
            "230 mouse move 39.6% 30.6%\n231 mouse click 0\n" +     // SEND
            "240 mouse move 90% 90%\n");
        var run = game.Run(Timeout, "--size", "1280x720", "--scene", "RateUsTest", "--fixed-dt", "0.02", "--frames", "270",
            "--input-script", script, "--screenshot-at", "150:" + asked, "--screenshot-at", "220:" + form, "--screenshot-at", "265:" + after);
        string log = run.Stdout + run.Stderr;
        Assert.True(run.ExitCode == 0, log);
        Assert.DoesNotContain("[exception]", log);
        Assert.Contains("Rate us: asked", log);
        Assert.Contains("Design event: UI_RATE_GAME_LOW", log);
        Assert.Contains("Feedback: not sent (device-only play has no server)", log);

        // The request: five orange stars in a row across the screen's middle.
        static bool Orange((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 120 && p.G < 190 && p.B < 90;
        var request = PngImage.Load(asked);
        for (int i = 0; i < 5; i++)
            Assert.True(ReferenceShot.Count(request, new Vector2(-300 + i * 150, 0), new Vector2(30, 30), Orange) > 150, "star " + (i + 1) + " is not shown");
        // The form shows the typed message in its field; after SEND it is gone and the stars too.
        var typed = PngImage.Load(form);
        Assert.True(ReferenceShot.Count(typed, new Vector2(-270, -10), new Vector2(120, 20), p => p.R > 200 && p.G > 200 && p.B > 200) > 60,
            "the typed message does not show");
        Assert.True(ReferenceShot.Count(typed, Vector2.Zero, new Vector2(30, 30), Orange) < 20, "the stars are still shown");
        // SEND is the form's orange button; once sent, the hangar's dark view buttons are under that band again (above the chosen one's orange line).
        Assert.True(ReferenceShot.Count(typed, new Vector2(-200, -210), new Vector2(120, 15), Orange) > 300, "the form's SEND button is not shown");
        var closed = PngImage.Load(after);
        Assert.True(ReferenceShot.Count(closed, new Vector2(-200, -210), new Vector2(120, 15), Orange) < 50, "the form is still shown");
    }
}
