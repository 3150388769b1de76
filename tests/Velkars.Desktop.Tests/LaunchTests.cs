/*
 * Checks the game's command line at two levels. LaunchOptions.Parse is called directly for
 * accepted, default and refused arguments, which needs no window or process; then the game itself
 * is started to see how a launch ends, by exit code and error output. The "--bogus" argument links
 * the two: Parse throws on it, and the process must turn that into a usage message.
 */
namespace Velkars.Desktop.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // Where the defaults are tested below, the values here differ from them, so an option that
        // was silently ignored would fail its assertion.
        var o = LaunchOptions.Parse(new[]
        {
            "--edition", "copter", "--online", "--data", "/tmp/d", "--size", "800x600", "--scene", "Gallery",
            "--headless", "--frames", "30", "--fixed-dt", "0.02", "--screenshot", "last.png",
            "--screenshot-at", "5:a.png", "--screenshot-at", "10:b.png", "--input-script", "in.txt", "--report", "r.json",
            "--analytics", "off", "--premium-offer", "off", "--analytics-log",
        });
        Assert.False(o.Analytics);
        Assert.True(o.AnalyticsLog);
        Assert.False(o.PremiumOffer);
        Assert.True(o.IsCopterEdition);
        Assert.True(o.Online);
        Assert.Equal("/tmp/d", o.DataFolder);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal("Gallery", o.Scene);
        Assert.True(o.Headless);
        Assert.Equal(30, o.Frames);
        Assert.Equal(0.02, o.FixedDeltaTime);
        Assert.Equal("last.png", o.Screenshot);
        // A repeated --screenshot-at adds to the list in the order given, split at the colon:
        // "5:a.png" becomes frame 5 and file a.png.
        Assert.Equal(new[] { new ScheduledScreenshot(5, "a.png"), new ScheduledScreenshot(10, "b.png") }, o.ScreenshotsAt);
        Assert.Equal("in.txt", o.InputScript);
        Assert.Equal("r.json", o.Report);
    }

    [Fact]
    public void Defaults_are_an_offline_jet_window()
    {
        var o = LaunchOptions.Parse(Array.Empty<string>());
        Assert.False(o.IsCopterEdition);
        Assert.False(o.Online);
        Assert.False(o.Headless);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Equal(0, o.Frames);
        Assert.True(o.Analytics);
        Assert.False(o.AnalyticsLog);   // a player's log holds no line an analytics event
        Assert.True(o.PremiumOffer);
    }

    [Fact]
    public void The_icon_render_names_its_folder_and_is_off_by_default()
    {
        Assert.Equal("/tmp/icons", LaunchOptions.Parse(["--render-icons", "/tmp/icons"]).RenderIcons);
        Assert.Null(LaunchOptions.Parse([]).RenderIcons);
        Assert.Contains("--render-icons DIR", LaunchOptions.Usage);
    }

    /// <summary>
    /// Each row is one command line: unknown names or values, missing values, and well-formed
    /// numbers out of range, such as "10x10" or a zero time step.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--edition", "tank")]
    [InlineData("--size", "800")]
    [InlineData("--size", "10x10")]
    [InlineData("--frames", "-1")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--screenshot-at", "a.png")]
    [InlineData("--data")]
    [InlineData("--analytics", "no")]
    [InlineData("--premium-offer", "no")]
    [InlineData("--render-icons")]
    public void Bad_command_lines_are_refused_with_a_message(params string[] args)
    {
        // Assert.Throws accepts exactly FormatException, so an index error from a trailing
        // "--data" with no value would fail here.
        var e = Assert.Throws<FormatException>(() => LaunchOptions.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }
}

[Trait("WindowGroup", "2")]
public class LaunchProcessTests
{
    [Fact]
    public void Headless_run_exits_cleanly()
    {
        using var game = new GameProcess();
        var r = game.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "1");
        Assert.Equal(0, r.ExitCode);
    }

    [Fact]
    public void Unknown_option_exits_with_usage()
    {
        using var game = new GameProcess();
        var r = game.Run(TimeSpan.FromSeconds(60), "--bogus");
        // Code 2 sets a refused command line apart from a clean exit's 0, and the usage text must
        // go to stderr, not stdout.
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("usage:", r.Stderr);
    }
}
