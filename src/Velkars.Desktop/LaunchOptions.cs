using System.Globalization;

namespace Velkars.Desktop;

/// <summary>A screenshot requested at a given frame of the run.</summary>
public readonly record struct ScheduledScreenshot(int Frame, string File);

/// <summary>
/// The executable's command line. One command line serves players, tests and local play.
/// </summary>
public sealed class LaunchOptions
{
    public const string Usage =
        "usage: Velkars.Desktop [--edition jet|copter] [--online] [--data DIR] [--size WxH] [--scene NAME]\n" +
        "                       [--headless] [--frames N] [--fixed-dt S] [--screenshot FILE]\n" +
        "                       [--screenshot-at N:FILE]... [--input-script FILE] [--report FILE] [--pace]\n" +
        "                       [--seed N] [--autopilot] [--quality 0|1|2] [--level NAME]\n" +
        "                       [--time-of-day T] [--analytics on|off] [--event on|off] [--daily-popup on|off]\n" +
        "                       [--premium-offer on|off]\n" +
        "                       [--tournament] [--tour-done] [--debug-menu] [--inspector] [--render-icons DIR]\n" +
        "                       [--flight-log] [--analytics-log] [--touch-controls]";

    public string Edition { get; private set; } = "jet";
    public bool Online { get; private set; }
    public string? DataFolder { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public string? Scene { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>Stop after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; private set; }
    /// <summary>A fixed frame time in seconds, so frame counts are reproducible; 0 uses real time.</summary>
    public double FixedDeltaTime { get; private set; }
    /// <summary>A screenshot taken at the last frame.</summary>
    public string? Screenshot { get; private set; }
    public List<ScheduledScreenshot> ScreenshotsAt { get; } = new();
    public string? InputScript { get; private set; }
    public string? Report { get; private set; }
    /// <summary>With <c>--fixed-dt</c>: frames run no faster than real time (several games talking to one server).</summary>
    public bool Pace { get; private set; }
    /// <summary>Seeds the engine's random stream, so a scripted run draws the same levels and spawn points.</summary>
    public int? Seed { get; private set; }
    /// <summary>The battle level every room this game opens is on, instead of one drawn from the catalogue.</summary>
    public string? Level { get; private set; }
    /// <summary>The bot brain flies the local player's plane.</summary>
    public bool Autopilot { get; private set; }
    /// <summary>The menu's guided tour counts as finished for the profile (runs that go through the training to test something else).</summary>
    public bool TourDone { get; private set; }

    /// <summary>Runs as a tournament build (no training; the tournament loadout on the custom games' create tab).</summary>
    public bool Tournament { get; private set; }
    /// <summary>The graphics quality level to store as the player's choice before the game starts (0 low … 2 high).</summary>
    public int? Quality { get; private set; }
    /// <summary>The time of day the battle levels' sky starts at (0 midnight, 0.25 morning, 0.5 noon, 0.75 evening).</summary>
    public float? TimeOfDay { get; private set; }
    /// <summary>Whether the run writes its analytics file (on unless <c>--analytics off</c>).</summary>
    public bool Analytics { get; private set; } = true;
    /// <summary>Whether the daily-rewards screen opens by itself when a reward waits (off: only from the hub's button).</summary>
    public bool DailyPopup { get; private set; } = true;
    /// <summary>Whether the premium-for-an-advert offer may open before a battle (off: the battles start at once, for scripted runs).</summary>
    public bool PremiumOffer { get; private set; } = true;
    /// <summary>Whether the design's in-game event runs (on unless <c>--event off</c>).</summary>
    public bool Event { get; private set; } = true;
    /// <summary>Renders the hangar's item icons as PNG files into this folder, then ends the run.</summary>
    public string? RenderIcons { get; private set; }
    /// <summary>The debug menu is there in any build and open from the start.</summary>
    public bool DebugMenu { get; private set; }
    /// <summary>The objects inspector is there in any build and shown from the start.</summary>
    public bool Inspector { get; private set; }
    /// <summary>The pilot's nose, aim marker and height logged once a second while flying by the mouse.</summary>
    public bool FlightLog { get; private set; }
    /// <summary>Each analytics event is also written to the log ("Analytics: NAME key=value …").</summary>
    public bool AnalyticsLog { get; private set; }
    /// <summary>The plane is flown by the phone's touch mapping (the mouse's primary button plays a finger on the sticks).</summary>
    public bool TouchControls { get; private set; }
    public bool ShowHelp { get; private set; }

    public bool IsCopterEdition => Edition == "copter";

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a message for the player.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count)
                    throw new FormatException($"option {arg} needs a value");
                return args[++i];
            }
            switch (arg)
            {
                case "--edition":
                    var edition = Value();
                    if (edition != "jet" && edition != "copter")
                        throw new FormatException($"unknown edition '{edition}' (jet or copter)");
                    o.Edition = edition;
                    break;
                case "--online": o.Online = true; break;
                case "--data": o.DataFolder = Value(); break;
                case "--size": (o.Width, o.Height) = ParseSize(Value()); break;
                case "--scene": o.Scene = Value(); break;
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = ParseCount(arg, Value()); break;
                case "--fixed-dt": o.FixedDeltaTime = ParseSeconds(Value()); break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--screenshot-at": o.ScreenshotsAt.Add(ParseScheduled(Value())); break;
                case "--input-script": o.InputScript = Value(); break;
                case "--report": o.Report = Value(); break;
                case "--pace": o.Pace = true; break;
                case "--seed": o.Seed = ParseCount(arg, Value()); break;
                case "--autopilot": o.Autopilot = true; break;
                case "--tour-done": o.TourDone = true; break;
                case "--tournament": o.Tournament = true; break;
                case "--level": o.Level = Value(); break;
                case "--render-icons": o.RenderIcons = Value(); break;
                case "--quality":
                    int quality = ParseCount(arg, Value());
                    if (quality > 2)
                        throw new FormatException($"bad quality level '{quality}' (0, 1 or 2)");
                    o.Quality = quality;
                    break;
                case "--time-of-day":
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out float time) || !(time >= 0 && time < 1))
                        throw new FormatException("bad time of day (0 up to but not including 1)");
                    o.TimeOfDay = time;
                    break;
                case "--analytics":
                    string analytics = Value();
                    if (analytics != "on" && analytics != "off")
                        throw new FormatException($"bad analytics switch '{analytics}' (on or off)");
                    o.Analytics = analytics == "on";
                    break;
                case "--daily-popup":
                    string daily = Value();
                    if (daily != "on" && daily != "off")
                        throw new FormatException($"bad daily-popup switch '{daily}' (on or off)");
                    o.DailyPopup = daily == "on";
                    break;
                case "--premium-offer":
                    string offer = Value();
                    if (offer != "on" && offer != "off")
                        throw new FormatException($"bad premium-offer switch '{offer}' (on or off)");
                    o.PremiumOffer = offer == "on";
                    break;
                case "--event":
                    string ingameEvent = Value();
                    if (ingameEvent != "on" && ingameEvent != "off")
                        throw new FormatException($"bad event switch '{ingameEvent}' (on or off)");
                    o.Event = ingameEvent == "on";
                    break;
                case "--debug-menu": o.DebugMenu = true; break;
                case "--inspector": o.Inspector = true; break;
                case "--flight-log": o.FlightLog = true; break;
                case "--analytics-log": o.AnalyticsLog = true; break;
                case "--touch-controls": o.TouchControls = true; break;
                case "-h":
                case "--help": o.ShowHelp = true; break;
                default: throw new FormatException($"unknown option '{arg}'");
            }
        }
        return o;
    }

    private static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w >= 64 && h >= 64 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new FormatException($"bad window size '{text}' (expected WxH, e.g. 1280x720)");
    }

    private static int ParseCount(string option, string text)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 0)
            return n;
        throw new FormatException($"option {option} needs a whole number, not '{text}'");
    }

    private static double ParseSeconds(string text)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && s <= 1)
            return s;
        throw new FormatException($"bad frame time '{text}' (seconds, above 0 and at most 1)");
    }

    private static ScheduledScreenshot ParseScheduled(string text)
    {
        int colon = text.IndexOf(':');
        if (colon > 0 && colon < text.Length - 1
            && int.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
            return new ScheduledScreenshot(frame, text[(colon + 1)..]);
        throw new FormatException($"bad scheduled screenshot '{text}' (expected N:FILE)");
    }
}
