namespace Velkars.Desktop.Tests;

/// <summary>
/// From the menu into an offline deathmatch and back: the player clicks Play on the hub, then "Offline deathmatch"
/// among the battle modes, flies over a battle level, and leaves from the pause screen (Escape, then L).
/// </summary>
public sealed class MenuBattleRun : SceneRun
{
    public const int Width = 960, Height = 540;
    public const string Script =
        "1 focus on\n" +
        "1 mouse move 50% 50%\n" +
        "20 mouse move 30.2% 50%\n" + // the hub's Play button
        "22 mouse click 0\n" +
        "78 mouse move 50% 50%\n" +   // the "Offline deathmatch" card
        "80 mouse click 0\n" +        // (and then the aim point ahead: straight flight)
        "258 key tap Escape\n" +      // the pause screen
        "263 key tap L\n";            // leaves the battle

    public MenuBattleRun()
    {
        string script = WriteScript("play.txt", Script);
        Menu = ShotPath("menu");
        Battle = ShotPath("battle");
        var args = new List<string> { "--seed", "2", "--input-script", script,
            "--screenshot-at", "18:" + Menu, "--screenshot-at", "208:" + Battle };
        // The hub's return after the battle loads in real time: on a busy machine it takes more frames, so the hub
        // is looked for in several shots, the first a second after it shows on a quiet one.
        foreach (int frame in new[] { 430, 500, 580, 680, 820, 960 })
        {
            string shot = ShotPath("back-" + frame);
            BackShots.Add(shot);
            args.AddRange(new[] { "--screenshot-at", frame + ":" + shot });
        }
        // The start screen between the battle and the menu shows its loading bar for about 0.4 s.
        for (int frame = 300; frame <= 360; frame += 3)
        {
            string shot = ShotPath("start-" + frame);
            StartShots.Add(shot);
            args.AddRange(new[] { "--screenshot-at", frame + ":" + shot });
        }
        // The seed fixes the level and the spawn point drawn, so the pictures are the same on every run.
        // The hub shows from about frame 365; the last shot leaves it a second to settle on a busy machine.
        Run(120, "MainMenu", $"{Width}x{Height}", 965, args.ToArray());
    }

    public string Menu { get; }
    public string Battle { get; }
    public List<string> BackShots { get; } = new();
    public List<string> StartShots { get; } = new();
}

[Trait("WindowGroup", "2")]
public class MenuBattleWindowTests : IClassFixture<MenuBattleRun>
{
    private readonly MenuBattleRun _run;

    public MenuBattleWindowTests(MenuBattleRun run) => _run = run;

    private static bool Near((byte R, byte G, byte B, byte A) p, int r, int g, int b, int tolerance = 24) =>
        Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;

    private static double Share(PngImage image, int top, int bottom, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int hits = 0, all = 0;
        for (int y = top; y < bottom; y += 2)
            for (int x = 0; x < image.Width; x += 2)
            {
                all++;
                if (test(image[x, y]))
                    hits++;
            }
        return (double)hits / all;
    }

    [Fact]
    public void The_player_goes_from_the_menu_into_the_battle_and_back()
    {
        Assert.True(_run.Result.ExitCode == 0, _run.Output);
        Assert.DoesNotContain("[error]", _run.Output);
        Assert.DoesNotContain("[exception]", _run.Output);
        int play = _run.Output.IndexOf("Menu: PLAY pressed", StringComparison.Ordinal);
        int pressed = _run.Output.IndexOf("Menu: Offline deathmatch pressed", StringComparison.Ordinal);
        Assert.True(play >= 0 && pressed > play, _run.Output);
        int entered = _run.Output.IndexOf("Entering the battle on level 0", StringComparison.Ordinal);
        int created = _run.Output.IndexOf("Battle: Falcon_plr created", StringComparison.Ordinal);
        int left = _run.Output.IndexOf("Quit_From_Battle reason=Quit_to_menu", StringComparison.Ordinal);
        Assert.True(pressed >= 0 && entered > pressed && created > entered && left > created, _run.Output);
    }

    /// <summary>The menu's dark blue backdrop and panels.</summary>
    private static bool MenuDark((byte R, byte G, byte B, byte A) p) => p.R < 60 && p.G < 70 && p.B < 100 && p.B > p.R;

    /// <summary>The orange face of the hub's Play button.</summary>
    private static bool PlayFace((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G is > 130 and < 200 && p.B < 90;

    [Fact]
    public void The_menu_shows_its_hub_before_and_after_the_battle()
    {
        string screens = string.Join(", ", _run.Output.Split('\n').Where(l => l.Contains("Screen_visited", StringComparison.Ordinal) || l.Contains("Screenshot written", StringComparison.Ordinal)));
        Assert.True(ShowsHub(_run.Menu), $"{_run.Menu} shows no hub; screens: {screens}");
        Assert.True(_run.BackShots.Any(ShowsHub), $"no shot after the battle shows the hub; screens: {screens}");
    }

    private static bool ShowsHub(string shot)
    {
        var image = PngImage.Load(shot);
        // The menu's dark backdrop, and the Play button filling much of the left half's middle band.
        return Share(image, 0, image.Height, MenuDark) > 0.4 &&
            Share(image, image.Height * 4 / 10, image.Height * 6 / 10, p => PlayFace(p)) * 2 > 0.15;
    }

    [Fact]
    public void After_the_battle_the_start_screen_fills_its_loading_bar_before_the_hub()
    {
        Assert.Contains("Screen_visited Screen_id=Loading", _run.Output);
        // One of the shots between the battle and the hub shows the bar filled orange from its left end, its right end still the track.
        float scale = MenuBattleRun.Height / Velkars.UI.ScreenParts.Reference.Y;
        (byte R, byte G, byte B, byte A) At(PngImage image, System.Numerics.Vector2 c) =>
            image[(int)(image.Width / 2f + c.X * scale), (int)(image.Height / 2f - c.Y * scale)];
        var left = Velkars.Menu.MainMenuHud.BarCentre - new System.Numerics.Vector2(Velkars.Menu.MainMenuHud.BarSize.X / 2 - 8, 0);
        var right = Velkars.Menu.MainMenuHud.BarCentre + new System.Numerics.Vector2(Velkars.Menu.MainMenuHud.BarSize.X / 2 - 8, 0);
        Assert.Contains(_run.StartShots, shot =>
        {
            var image = PngImage.Load(shot);
            var l = At(image, left);
            var r = At(image, right);
            return l.R > l.B + 30 && r.B >= r.R && r.B > 20;
        });
    }

    private static (double R, double G, double B) Mean(PngImage image, int top, int bottom)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = top; y < bottom; y += 2)
            for (int x = 0; x < image.Width; x += 2)
            {
                var p = image[x, y];
                r += p.R; g += p.G; b += p.B; n++;
            }
        return (r / n, g / n, b / n);
    }

    [Fact]
    public void The_battle_shows_the_sky_the_landscape_and_the_plane()
    {
        var image = PngImage.Load(_run.Battle);
        Assert.True(Share(image, image.Height * 4 / 10, image.Height * 6 / 10, PlayFace) < 0.01, "the battle shot still shows the menu");
        // Seed 2: the islands level, under a cloud, islands and sea below the horizon.
        double sky = Share(image, 0, image.Height / 2, p => p.B > 150 && p.B > p.R + 40);
        Assert.True(sky > 0.25, $"sky covers {sky:P0} of the upper half");
        double land = Share(image, image.Height / 2, image.Height, p => p.G > p.R + 15 && p.G > p.B);
        Assert.True(land > 0.1, $"land covers {land:P0} of the lower half");
        var top = Mean(image, 0, image.Height / 4);
        var low = Mean(image, image.Height * 3 / 4, image.Height);
        double apart = Math.Sqrt(Math.Pow(top.R - low.R, 2) + Math.Pow(top.G - low.G, 2) + Math.Pow(top.B - low.B, 2));
        Assert.True(apart > 25, $"the lower quarter {low} looks like the top {top}");
        // The plane ahead of the camera, its afterburner flame orange, in the middle of the picture.
        int flame = 0;
        for (int y = image.Height / 3; y < image.Height * 2 / 3; y++)
            for (int x = image.Width / 3; x < image.Width * 2 / 3; x++)
            {
                var p = image[x, y];
                if (p.R > 200 && p.G is > 80 and < 190 && p.B < 110)
                    flame++;
            }
        Assert.True(flame > 20, $"only {flame} flame pixels near the centre");
    }
}

/// <summary>An offline deathmatch flown by the touch mapping (--touch-controls): a finger goes down on the left and slides.</summary>
public sealed class TouchBattleRun : SceneRun
{
    public const int Width = 960, Height = 540;
    /// <summary>The finger's first point in screen pixels from the top left (20 % across, 30 % up).</summary>
    public const int FingerX = 192, FingerY = 378;
    public const string Script =
        "1 focus on\n" +
        "1 mouse move 50% 50%\n" +
        "10 key tap Alpha2\n" +       // the menu's offline deathmatch
        "130 touch down 1 20% 30%\n" +
        "140 touch move 1 25% 38%\n" +
        "150 touch move 1 26% 40%\n";

    public TouchBattleRun()
    {
        string script = WriteScript("touch.txt", Script);
        Shot = ShotPath("touch");
        Run(120, "MainMenu", $"{Width}x{Height}", 200, "--seed", "2", "--touch-controls", "--input-script", script, "--screenshot-at", "190:" + Shot);
    }

    public string Shot { get; }
}

public class TouchBattleWindowTests : IClassFixture<TouchBattleRun>
{
    private readonly TouchBattleRun _run;

    public TouchBattleWindowTests(TouchBattleRun run) => _run = run;

    [Fact]
    public void The_movement_sticks_ring_shows_where_the_finger_went_down()
    {
        Assert.True(_run.Result.ExitCode == 0, _run.Output);
        Assert.Contains("Battle: Falcon_plr created", _run.Output);
        Assert.DoesNotContain("[error]", _run.Output);
        var image = PngImage.Load(_run.Shot);
        // The ring's band (radius 0.78-1 of 15 % of the screen height) is light all round: over the sky, or
        // clearly lighter than the ground seen through the ring's open middle at the same angle.
        double radius = 0.15 * TouchBattleRun.Height * 0.89;
        int light = 0;
        for (int k = 0; k < 36; k++)
        {
            double c = Math.Cos(k * Math.PI / 18), s = Math.Sin(k * Math.PI / 18);
            var p = image[(int)(TouchBattleRun.FingerX + radius * c), (int)(TouchBattleRun.FingerY + radius * s)];
            var inside = image[(int)(TouchBattleRun.FingerX + radius * 0.6 * c), (int)(TouchBattleRun.FingerY + radius * 0.6 * s)];
            bool overSky = p.R > 140 && p.G > 160 && p.B > 200;
            bool overGround = p.R + p.G + p.B > inside.R + inside.G + inside.B + 120 && p.R > 120 && p.G > 120 && p.B > 120;
            if (overSky || overGround)
                light++;
        }
        Assert.True(light >= 30, $"only {light} of 36 points of the ring are light");
    }
}
