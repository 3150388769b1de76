using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;

namespace Velkars.Hud.Markers;

/// <summary>
/// The battle HUD's panels that marker texts keep clear of (the altitude and speed plates, the radar, the leaders
/// (offline and the rounds' own), the rounds' timer, the counters, the health plate; when asked for, the gun sights
/// and the aim ring), looked up again every <see cref="LookupFrames"/> frames, and the screen rectangles of what is
/// shown of them now.
/// </summary>
public sealed class HudPanels
{
    /// <summary>How many frames the list of panels is kept before it is looked up again.</summary>
    public const int LookupFrames = 30;

    private readonly List<RectTransform> _panels = new();
    private readonly bool _withSights;
    private int _age = LookupFrames;

    /// <param name="withSights">Whether the gun sight and the mouse's aim ring count as panels too.</param>
    public HudPanels(bool withSights = false) => _withSights = withSights;

    /// <summary>The screen rectangles of the panels shown this frame.</summary>
    public List<Rect> Shown()
    {
        if (++_age >= LookupFrames)
        {
            _age = 0;
            _panels.Clear();
            foreach (Behaviour panel in EngineObject.FindObjectsOfType<Instruments.HudHeightWidget>().Cast<Behaviour>()
                         .Concat(EngineObject.FindObjectsOfType<Instruments.HudSpeedWidget>()).Concat(EngineObject.FindObjectsOfType<RadarSystem>())
                         .Concat(EngineObject.FindObjectsOfType<UIMatchLeaders>()).Concat(EngineObject.FindObjectsOfType<AdjustableWidget>())
                         .Concat(EngineObject.FindObjectsOfType<HealthIndicatorPercent>())
                         .Concat(EngineObject.FindObjectsOfType<Velkars.Battle.Rounds.CompetitionsUsers>())
                         .Concat(EngineObject.FindObjectsOfType<Velkars.Battle.Rounds.CompetitionRoundTimer>()))
                if (panel.Transform is RectTransform rect)
                    _panels.Add(rect);
            if (_withSights)
            {
                foreach (var instruments in EngineObject.FindObjectsOfType<Instruments.UiPlayerAcircrafthud>())
                    if (instruments.Crosshair != null)
                        _panels.Add(instruments.Crosshair.RectTransform);
                foreach (var aim in EngineObject.FindObjectsOfType<AimMarker>())
                    if (aim._image != null)
                        _panels.Add(aim._image.RectTransform);
                foreach (var copter in EngineObject.FindObjectsOfType<CopterHUD>())
                    if (copter._copterCrosshairImage != null)
                        _panels.Add(copter._copterCrosshairImage.RectTransform);
            }
        }
        var shown = new List<Rect>();
        foreach (RectTransform panel in _panels)
            if (EngineObject.IsValid(panel) && panel.GameObject.ActiveInHierarchy)
                shown.Add(ScreenRect(panel, null));
        return shown;
    }

    /// <summary>
    /// A rectangle's place on the screen (the battle canvas draws in screen pixels); with <paramref name="width"/>
    /// (a text's written width, in the rectangle's own units) only that much of it around its middle.
    /// </summary>
    public static Rect ScreenRect(RectTransform rect, float? width)
    {
        var corners = new System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        float x0 = MathF.Min(corners[0].X, corners[2].X), x1 = MathF.Max(corners[0].X, corners[2].X);
        float y0 = MathF.Min(corners[0].Y, corners[2].Y), y1 = MathF.Max(corners[0].Y, corners[2].Y);
        if (width is { } w && rect.Size.X > 0)
        {
            float scale = (x1 - x0) / rect.Size.X, half = w * scale / 2, mid = (x0 + x1) / 2;
            (x0, x1) = (mid - half, mid + half);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Which of the <paramref name="texts"/> (screen rectangles in order of importance, none for a text not shown)
    /// may show: each that overlaps neither a <paramref name="panels"/> rectangle nor a text kept before it.
    /// </summary>
    public static List<bool> KeepClear(IReadOnlyList<Rect?> texts, IEnumerable<Rect> panels) =>
        Place(texts.Select(t => t is { } r ? (IReadOnlyList<Rect>)[r] : null).ToList(), panels).Select(i => i == 0).ToList();

    /// <summary>
    /// Where each of the <paramref name="texts"/> (in order of importance: for each the screen rectangles it may take,
    /// its first choice first; none for a text not shown) shows: the index of its first place that overlaps neither a
    /// <paramref name="taken"/> rectangle (panels, marker pictures) nor a text placed before it, −1 where none is free.
    /// </summary>
    public static List<int> Place(IReadOnlyList<IReadOnlyList<Rect>?> texts, IEnumerable<Rect> taken)
    {
        var used = new List<Rect>(taken);
        var chosen = new List<int>(texts.Count);
        foreach (var places in texts)
        {
            int at = -1;
            if (places != null)
                for (int i = 0; i < places.Count && at < 0; i++)
                    if (!used.Any(t => Overlap(t, places[i])))
                        at = i;
            if (at >= 0)
                used.Add(places![at]);
            chosen.Add(at);
        }
        return chosen;
    }

    /// <summary>Moves a rectangle by a step in screen pixels (the canvas may scale its units).</summary>
    public static void MoveBy(RectTransform rect, System.Numerics.Vector2 screen)
    {
        var corners = new System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        float scale = rect.Size.X > 0 ? MathF.Abs(corners[2].X - corners[0].X) / rect.Size.X : 1f;
        if (scale <= 0) scale = 1f;
        rect.AnchoredPosition += screen / scale;
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
