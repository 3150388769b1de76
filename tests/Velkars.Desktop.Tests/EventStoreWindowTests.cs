using System.Globalization;
using System.Numerics;
using Velkars.Store;
using Velkars.UI;

namespace Velkars.Desktop.Tests;

/// <summary>
/// Two launches with the in-game event running: the first accepts the terms, leaves the training and skips the
/// menu tour; the second opens on the menu, where the event store opens by itself; a click on its camouflage
/// opens the item's details. Screenshots of the store and of the details.
/// </summary>
public sealed class EventStoreRuns : IDisposable
{
    public const int Width = 1280, Height = 720;
    public const int StoreFrame = 260, DetailsFrame = 410;

    /// <summary>The camouflage's card: the fourth of four entries in the store's row.</summary>
    public static Vector2 CamoCard => SpecialStoreView.WidgetCentre(3, 4, 1) + SpecialStoreLayout.ItemsCentre;

    public EventStoreRuns()
    {
        Game = new GameProcess();
        string first = Path.Combine(Game.DataFolder, "first.txt");
        File.WriteAllText(first,
            "1 focus on\n2s mouse move " + FirstLaunches.AcceptPoint + "\n2.1s mouse down 0\n2.4s mouse up 0\n" +   // the terms: Accept
            "8s key tap Escape\n8.5s key tap L\n" +                                        // out of the training
            "16s mouse move 72.3% 16.2%\n16.1s mouse down 0\n16.3s mouse up 0\n" +          // the tour's SKIP
            "17s mouse move 59.8% 34.3%\n17.1s mouse down 0\n17.3s mouse up 0\n");          // and OK
        First = Game.Run(TimeSpan.FromSeconds(180), "--size", $"{Width}x{Height}", "--frames", "950", "--fixed-dt", "0.02",
            "--input-script", first, "--event", "on");
        string second = Path.Combine(Game.DataFolder, "second.txt");
        var (x, y) = Percent(CamoCard);
        File.WriteAllText(second, string.Create(CultureInfo.InvariantCulture,
            $"1 focus on\n6s mouse move {x:0.##}% {y:0.##}%\n6.1s mouse down 0\n6.3s mouse up 0\n"));
        Store = Path.Combine(Game.DataFolder, "shots", "event-store.png");
        Details = Path.Combine(Game.DataFolder, "shots", "event-details.png");
        Second = Game.Run(TimeSpan.FromSeconds(180), "--size", $"{Width}x{Height}", "--frames", "420", "--fixed-dt", "0.02",
            "--input-script", second, "--event", "on", "--screenshot-at", $"{StoreFrame}:{Store}", "--screenshot-at", $"{DetailsFrame}:{Details}");
    }

    public static (float X, float Y) Percent(Vector2 fromCentre)
    {
        float scale = Height / 1080f;
        return ((Width / 2f + fromCentre.X * scale) / Width * 100f, (Height / 2f + fromCentre.Y * scale) / Height * 100f);
    }

    public static (int X, int Y) Pixel(Vector2 fromCentre)
    {
        float scale = Height / 1080f;
        return ((int)(Width / 2f + fromCentre.X * scale), (int)(Height / 2f - fromCentre.Y * scale));
    }

    public GameProcess Game { get; }
    public GameProcess.Result First { get; }
    public GameProcess.Result Second { get; }
    public string Store { get; }
    public string Details { get; }

    public void Dispose() => Game.Dispose();
}

[Trait("WindowGroup", "4")]
public class EventStoreWindowTests : IClassFixture<EventStoreRuns>
{
    private readonly EventStoreRuns _runs;

    public EventStoreWindowTests(EventStoreRuns runs)
    {
        _runs = runs;
        Assert.True(runs.First.ExitCode == 0, runs.First.Stdout + runs.First.Stderr);
        Assert.True(runs.Second.ExitCode == 0, runs.Second.Stdout + runs.Second.Stderr);
    }

    private static bool Near((byte R, byte G, byte B, byte A) p, Velkars.Engine.Maths.Color c, int tol = 30) =>
        Math.Abs(p.R - c.R * 255) <= tol && Math.Abs(p.G - c.G * 255) <= tol && Math.Abs(p.B - c.B * 255) <= tol;

    [Fact]
    public void In_the_second_session_the_event_store_opens_by_itself_and_an_item_shows_its_details()
    {
        string first = _runs.First.Stdout + _runs.First.Stderr, second = _runs.Second.Stdout + _runs.Second.Stderr;
        Assert.Contains("Menu tutorial: skipped", first);
        Assert.DoesNotContain("Event store: shown", first);   // the first session: not by itself
        Assert.Contains("Event store: shown", second);
        Assert.Contains("Item details: camo_event", second);

        var store = PngImage.Load(_runs.Store);
        // The store's caption band over the dimmed menu, and its camouflage card's price chip.
        var (hx, hy) = EventStoreRuns.Pixel(new Vector2(200, SpecialStoreLayout.WindowSize.Y / 2 - 70));
        Assert.True(Near(store[hx, hy], MenuLook.HeaderFill, 40), $"store header {store[hx, hy]}");
        var (cx, cy) = EventStoreRuns.Pixel(EventStoreRuns.CamoCard + new Vector2(0, 62));
        var camo = store[cx, cy];
        Assert.True(camo.R + camo.G + camo.B > 300, $"camouflage picture {camo}");

        var details = PngImage.Load(_runs.Details);
        var (bx, by) = EventStoreRuns.Pixel(IngameEventItemDetailsScreen.BuyPosition + new Vector2(-120, 0));
        Assert.True(Near(details[bx, by], MenuLook.Accent), $"BUY button {details[bx, by]}");
    }
}
