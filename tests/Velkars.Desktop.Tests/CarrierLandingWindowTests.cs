using System.Globalization;
using System.Text.RegularExpressions;
using Velkars.Progression;
using Velkars.Vehicles;
using static Velkars.Desktop.Tests.RealInput;

namespace Velkars.Desktop.Tests;

/// <summary>
/// A pilot past the training, on the loopback servers (<c>--online</c>), in the carrier battle "05_Armada" with real
/// X input only: the team deathmatch from the hub's key 4, the premium offer declined, the mouse flying the plane to
/// the carrier's landing entry (steered by what the flight log says of the entry), C in the approach zone, the
/// touchdown, Space to take off, the pause screen's leave; the menu opens on the battle rewards with the landing's
/// row (the day's rewards waiting behind them until CONTINUE), and the soft balance has risen by the landing's pay.
/// </summary>
[Trait("WindowGroup", "4")]
public class CarrierLandingWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(150);
    private static readonly TimeSpan Retry = TimeSpan.FromSeconds(5);

    /// <summary>The landing's soft pay in the design.</summary>
    private const int LandingPay = 60;

    private static readonly Regex FlightLine = new(
        Regex.Escape(Player.FlightLogPrefix) + @"nose pitch (\S+) heading (\S+) marker pitch (\S+) heading (\S+) height (\S+) captured carrier entry (\S+) bearing (\S+) rise (\S+)");

    private const string DailyShown = "Popup queue: shown daily rewards";

    private static readonly Regex SoftAtHub = new(@"Hangar_planes_status .* Silver_balance=(\d+)");

    private static float[]? LastFlight(string output)
    {
        var all = FlightLine.Matches(output);
        if (all.Count == 0)
            return null;
        var m = all[^1];
        return Enumerable.Range(1, 8).Select(g => float.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture)).ToArray();
    }

    private static float Wrap(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    /// <summary>
    /// Once a flight line: the aim marker moved (by the pointer, as a player's hand would) onto the heading and
    /// slope that lead to the landing entry, afterburner while far, slow flight while near, and C tapped in the
    /// approach zone until the landing starts (a tap after it would abort it: the taps stop once it has begun).
    /// </summary>
    private static void FlyToTheCarrier(GameProcess.Running running, long window, int after)
    {
        string Since() { string all = running.OutputSoFar; return all[Math.Min(after, all.Length)..]; }
        bool Landing() => Since().LastIndexOf("Call Landing: True", StringComparison.Ordinal) > Since().LastIndexOf("Call Landing: False", StringComparison.Ordinal);
        string held = "";
        void Hold(string key)
        {
            if (held == key) return;
            if (held != "") Xdotool("keyup", held);
            if (key != "") Xdotool("keydown", key);
            held = key;
        }
        var until = DateTime.UtcNow + Patience;
        var lastTap = DateTime.MinValue;
        int lines = -1;
        try
        {
            while (!Since().Contains("Landed!", StringComparison.Ordinal))
            {
                Assert.False(running.HasExited, "the game ended on the approach: " + Tail(running.OutputSoFar));
                Assert.True(DateTime.UtcNow < until, "no landing in time: " + Tail(running.OutputSoFar));
                int count = FlightLine.Matches(Since()).Count;
                if (Landing())
                    Hold("");
                else if (count != lines && LastFlight(Since()) is { } f)
                {
                    lines = count;
                    var (noseHeading, markerPitch, markerHeading, height, entry, bearing, rise) = (f[1], f[2], f[3], f[4], f[5], f[6], f[7]);
                    float heading = noseHeading + Math.Clamp(Wrap(bearing - noseHeading), -30f, 30f);
                    float horizontal = MathF.Sqrt(MathF.Max(1f, entry * entry - rise * rise));
                    float climb = Math.Clamp(MathF.Atan2(rise, horizontal) * 180f / MathF.PI, -25f, 25f);
                    if (height < 60) climb = MathF.Max(climb, 10f);
                    int dx = (int)(Wrap(heading - markerHeading) / AimDirection.DegreesPerPixel);
                    int dy = (int)((-climb - markerPitch) / AimDirection.DegreesPerPixel);   // pitch is positive nose down
                    Xdotool("mousemove_relative", "--", dx.ToString(CultureInfo.InvariantCulture), dy.ToString(CultureInfo.InvariantCulture));
                    Hold(entry > 400 ? "w" : "s");
                }
                if (!Landing() && LastFlight(Since()) is { } near && near[5] < 250 && DateTime.UtcNow - lastTap > TimeSpan.FromMilliseconds(300))
                {
                    Xdotool("key", "--window", window.ToString(CultureInfo.InvariantCulture), "c");
                    lastTap = DateTime.UtcNow;
                }
                Thread.Sleep(50);
            }
        }
        finally
        {
            Hold("");
        }
    }

    [Fact]
    public void A_landing_in_the_carrier_battle_by_hand_is_paid_on_the_reward_screen_and_in_the_balance()
    {
        using var game = new GameProcess();
        ProfileSeed.WithExperience(game.DataFolder, 0, trainingDone: true);
        var (running, window) = Start(game, 2, Patience, "--online", "--level", "05_Armada", "--flight-log", "--daily-popup", "on");
        using var owns = running;
        long w = long.Parse(window, CultureInfo.InvariantCulture);

        WaitFor(() => running.OutputSoFar.Contains("Show_GDPR", StringComparison.Ordinal), running, "the terms", Patience);
        TapUntil(w, "Return", running, "Accept_GDPR", Retry, Patience);
        WaitFor(() => SoftAtHub.IsMatch(running.OutputSoFar), running, "the hub", Patience);
        int before = int.Parse(SoftAtHub.Match(running.OutputSoFar).Groups[1].Value, CultureInfo.InvariantCulture);
        // A new day's rewards come up by themselves on the hub, once a run; Back leaves them unclaimed.
        WaitFor(() => running.OutputSoFar.Contains(DailyShown, StringComparison.Ordinal), running, "the daily rewards", Patience);
        TapUntil(w, "Escape", running, "Screen_visited Screen_id=DailyRewards", Retry, Patience);

        TapUntil(w, "4", running, "Menu: Team deathmatch pressed", Retry, Patience);
        WaitFor(() => running.OutputSoFar.Contains("VIP_BY_ADS: offer shown", StringComparison.Ordinal) ||
            running.OutputSoFar.Contains("Entering the battle", StringComparison.Ordinal), running, "the premium offer or the battle", Patience);
        if (running.OutputSoFar.Contains("VIP_BY_ADS: offer shown", StringComparison.Ordinal))
            TapUntil(w, "Escape", running, "VIP_BY_ADS: declined", Retry, Patience);
        Assert.NotNull(running.WaitForLine("Entering the battle on level 05_Armada", Patience));
        int battle = running.OutputLength;
        WaitFor(() => running.OutputSoFar[battle..].Contains("RoundInProgress", StringComparison.Ordinal) && LastFlight(running.OutputSoFar[battle..]) != null,
            running, "the round under way and the plane flying", Patience);

        FlyToTheCarrier(running, w, battle);
        Assert.NotNull(running.WaitForLine("Currency_Gain Currency_type=SOFT Source=Reward Amount=" + LandingPay, Retry, battle));
        Assert.Contains("Attaching complete", running.OutputSoFar[battle..]);

        // Parked: Space takes off; six seconds on the plane flies free again, and the pause screen leaves the battle.
        int parked = running.OutputLength;
        TapUntil(w, "space", running, "Call Landing: False", TimeSpan.FromSeconds(10), Patience);
        TapUntil(w, "Escape", running, "Battle paused", Retry, Patience);
        TapUntil(w, "l", running, "Analytics: Match_abandoned", Retry, Patience);
        string rows = running.WaitForLine(MainMenuUiRewardCalculatorBehaviour.RowsMessage, Patience) ?? "";
        Assert.Contains("Carrier landing x1", rows);
        // The reward screen stays up on its own (the daily rewards, already shown this run, do not come again over it
        // or the hub): CONTINUE (Escape) closes it.
        int screen = running.OutputLength;
        Thread.Sleep(2000);
        Assert.DoesNotContain(DailyShown, running.OutputSoFar[screen..]);
        TapUntil(w, "Escape", running, "Screen_visited Screen_id=RoundStats", Retry, Patience);
        WaitFor(() => SoftAtHub.Matches(running.OutputSoFar[parked..]).Count > 0, running, "the hub after the battle", Patience);
        Assert.DoesNotContain(DailyShown, running.OutputSoFar[screen..]);
        int after = int.Parse(SoftAtHub.Match(running.OutputSoFar[parked..]).Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.Equal(before + LandingPay, after);
        Assert.DoesNotContain("[exception]", running.OutputSoFar);
        Assert.DoesNotContain("there is no command processor", running.OutputSoFar);
    }
}
