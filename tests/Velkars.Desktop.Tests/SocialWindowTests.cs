/*
 * Launches the game twice on one data folder and checks what the second launch shows, logs and
 * saves. The fixture writes an input script of frame-numbered clicks and keys, runs it once, and
 * keeps the paths of three screenshots and a JSON report. The tests then only read those results:
 * one follows the sign-in and its reward, the other the shared picture.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using Velkars.Menu;
using Velkars.Services.Social;
using Velkars.UI;

namespace Velkars.Desktop.Tests;

/// <summary>
/// A new profile's second launch: the hub offers the sign-in with its reward where FREE GOLD sits; a click signs in
/// through the local stand-in, pays the reward and says so; after OK the header's SHARE saves the screen as a JPEG
/// under the data folder and the menu says where.
/// </summary>
public sealed class SocialRuns : IDisposable
{
    /// <summary>
    /// The order matters: each screenshot falls after the input it shows and before the next one.
    /// The signed-in picture at frame 104 comes 14 frames after the click (about 0.46 s at 0.033 s
    /// a frame) and 6 before Return closes the message. LastFrame must stay beyond SharedFrame, or
    /// the last picture is never taken.
    /// </summary>
    public const int HubFrame = 80, SignInClick = 90, SignedFrame = 104, OkKey = 110, ShareClick = 124, SharedFrame = 140, LastFrame = 144;

    public SocialRuns()
    {
        Game = new GameProcess();
        string shots = Path.Combine(Game.DataFolder, "shots");
        // This has to run before the scripted launch and on the same Game, because the second
        // launch builds on the profile left in that data folder.
        First = HangarStripRuns.FirstLaunch(Game);
        Hub = Path.Combine(shots, "social-hub.png");
        Signed = Path.Combine(shots, "social-signed.png");
        Shared = Path.Combine(shots, "social-shared.png");
        Report = Path.Combine(Game.DataFolder, "social-report.json");
        var script = new System.Text.StringBuilder("1 focus on\n");
        HangarStripRuns.Click(script, SignInClick, SignInCentre);
        script.Append(CultureInfo.InvariantCulture, $"{OkKey} key tap Return\n");
        HangarStripRuns.Click(script, ShareClick, SocialMenu.ShareButtonCentreAt(Aspect));
        string input = Path.Combine(Game.DataFolder, "social.txt");
        File.WriteAllText(input, script.ToString());
        Second = Game.Run(TimeSpan.FromSeconds(180), "--size", $"{HangarStripRuns.Width}x{HangarStripRuns.Height}",
            "--frames", LastFrame.ToString(CultureInfo.InvariantCulture), "--fixed-dt", "0.033", "--input-script", input, "--report", Report,
            "--screenshot-at", $"{HubFrame}:{Hub}", "--screenshot-at", $"{SignedFrame}:{Signed}", "--screenshot-at", $"{SharedFrame}:{Shared}");
    }

    /// <summary>
    /// The cast comes before the division; two ints would divide to a whole number and misplace the
    /// buttons.
    /// </summary>
    private static float Aspect => (float)HangarStripRuns.Width / HangarStripRuns.Height;

    /// <summary>The sign-in button in FREE GOLD's place, under the player panel in the left column.</summary>
    public static Vector2 SignInCentre => MainMenuScene.LeftColumnCentreAt(Aspect) + new Vector2(155, 175);

    public GameProcess Game { get; }
    public GameProcess.Result First { get; }
    public GameProcess.Result Second { get; }
    public string Hub { get; }
    public string Signed { get; }
    public string Shared { get; }
    public string Report { get; }

    public void Dispose() => Game.Dispose();
}

[Trait("WindowGroup", "2")]
public class SocialWindowTests : IClassFixture<SocialRuns>
{
    private readonly SocialRuns _runs;

    public SocialWindowTests(SocialRuns runs) => _runs = runs;

    private string Output => _runs.Second.Stdout + _runs.Second.Stderr;

    /// <summary>Pixels around a point (from the screen's centre, reference units) in the primary buttons' warm colour.</summary>
    private static int Orange(string shot, Vector2 fromCentre)
    {
        var image = PngImage.Load(shot);
        float scale = image.Height / ScreenParts.Reference.Y;
        // Image rows count downwards while reference y points up, hence the minus: a point at y =
        // -120 lies below the middle of the picture. The box around it is 120 × 20, so at most
        // 2400 pixels can count.
        int cx = (int)(image.Width / 2f + fromCentre.X * scale), cy = (int)(image.Height / 2f - fromCentre.Y * scale), count = 0;
        for (int y = cy - 10; y < cy + 10; y++)
            for (int x = cx - 60; x < cx + 60; x++)
            {
                var p = image[x, y];
                // Red must be strong and well clear of blue: (210, 150, 140) fails with a gap of
                // only 70, and white fails on its blue.
                if (p.R > 200 && p.B < 170 && p.R - p.B > 80)
                    count++;
            }
        return count;
    }

    [Fact]
    public void The_hub_offers_the_sign_in_and_it_pays_once()
    {
        Assert.True(_runs.Second.ExitCode == 0, Output);
        Assert.True(Orange(_runs.Hub, SocialRuns.SignInCentre) > 400, "the sign-in button is not shown in FREE GOLD's place");
        Assert.Contains("Player getting gold for login!", Output);
        Assert.Contains("Social sign-in: signed in as local-", Output);
        // The same box that had over 400 warm pixels before the click must now be nearly empty, so
        // neither the sign-in nor another orange button may stand there.
        Assert.True(Orange(_runs.Signed, SocialRuns.SignInCentre) < 100, "FREE GOLD is back after the sign-in");
        var balances = JObject.Parse(File.ReadAllText(_runs.Report))["balances"]!;
        // The exact sum guards against a double payment: a second reward of 10 would give 40.
        Assert.Equal(20 + 10, (int)balances["hard"]!);
    }

    [Fact]
    public void Share_saves_the_screen_as_a_jpeg_and_says_where()
    {
        // Single throws when no line or more than one reports a saved picture, so one click must
        // give exactly one save.
        string line = Output.Split('\n').Single(l => l.Contains("picture saved to "));
        string path = line[(line.IndexOf("picture saved to ", StringComparison.Ordinal) + "picture saved to ".Length)..].Trim();
        Assert.StartsWith(Path.Combine(_runs.Game.DataFolder, DataFolderShareSheet.FolderName), path);
        var jpeg = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlue);
        // The decoded picture must have the full window size, neither scaled nor cropped.
        Assert.Equal((HangarStripRuns.Width, HangarStripRuns.Height), (jpeg.Width, jpeg.Height));
        Assert.True(Orange(_runs.Shared, new Vector2(0, -120)) > 400, "the notice's OK button is not shown");
    }
}
