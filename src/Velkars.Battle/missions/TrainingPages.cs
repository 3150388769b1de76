using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Events;
using Velkars.UI;

namespace Velkars.Missions;

/// <summary>
/// The training level's tutorial overlay: its canvas and the three instruction pages for keyboard and mouse
/// (flying; the route and flares; guns and missiles), each a card with a title, rows of keys and what they do,
/// and the hint that a click or a key goes on.
/// </summary>
public static class TrainingPages
{
    /// <summary>Above the battle HUD and the banner, below the first battle's controls card and the pause screen.</summary>
    public const int SortingOrder = 130;
    public const string ContinueHint = "Click or press any key to continue";

    public static readonly Color PanelColor = new(0.06f, 0.09f, 0.15f, 0.9f);
    public static readonly Color TitleColor = new(0.45f, 0.95f, 0.75f);
    public static readonly Color KeyColor = new(1f, 0.8f, 0.3f);
    public static readonly Color TextColor = new(0.92f, 0.94f, 1f);
    public static readonly Color HintColor = new(0.62f, 0.68f, 0.8f);

    /// <summary>One page: its title, a line of what to do, and rows of keys and what they do.</summary>
    public sealed record Page(string Title, string Lead, (string Keys, string Action)[] Rows);

    public static readonly Page[] Pages =
    [
        new("FLYING", "Your plane turns towards the aim ring: move the mouse to steer.",
        [
            ("Mouse", "Steer: the plane follows the ring"),
            ("W / Up", "Afterburner"),
            ("S", "Slow down"),
            ("Q / E", "Roll left / right"),
        ]),
        new("NAV-POINTS AND FLARES", "Fly through the green beacons out to sea, one after the other. The marker at the edge of the screen points to the next one.",
        [
            ("Mouse", "Steer towards the beacon"),
            ("W / Up", "Afterburner: get there sooner"),
            ("X", "Turn around"),
            ("F", "Flares: shake off a missile on your tail"),
        ]),
        new("GUNS AND MISSILES", "Enemy boats ahead! Sink every one of them.",
        [
            ("Left button", "Guns: keep the target in the ring"),
            ("Right button", "Missile: fire once the target is locked"),
            ("A / D", "Slide left / right to line up a pass"),
            ("R", "Repair when your plane is hit"),
        ]),
    ];

    public static readonly Vector2 Size = new(900, 420);

    /// <summary>The overlay canvas with the jets' pages (all hidden) at the lower left, clear of the sight, the radar and the banner.</summary>
    public static UiTurotial Build() => Build(Pages);

    /// <summary>The overlay canvas with the given pages (all hidden) at the lower left.</summary>
    public static UiTurotial Build(IReadOnlyList<Page> pages)
    {
        Canvas canvas = ScreenParts.MakeCanvas("TrainingOverlay", SortingOrder);
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        if (EventSystem.Current == null)
            EventSystem.Create();
        var overlay = canvas.GameObject.AddComponent<UiTurotial>();
        for (int i = 0; i < pages.Count; i++)
            overlay._tutorialPanel.Add(BuildPage(canvas.Transform, i, pages[i], overlay));
        return overlay;
    }

    private static GameObject BuildPage(Transform parent, int index, Page page, UiTurotial overlay)
    {
        var panel = ScreenParts.Child<Image>(parent, "TrainingPage" + index, new Vector2(-465, -300), Size);
        panel.Color = PanelColor;
        // The card itself is the overlay's clickable area.
        panel.GameObject.AddComponent<ClickForwarder>().Target = overlay;
        float top = Size.Y / 2;
        // Every text is read whole in its box: another language's longer words are drawn smaller (a row and the
        // title on one line, the lead over its two or three lines) instead of running past the card or being cut.
        var title = Text(panel.Transform, "Title", new Vector2(0, top - 42), new Vector2(Size.X - 40, 56), LocalizationManager.Text(page.Title), 40, TitleColor, TextAnchor.MiddleCenter);
        title.FontStyle = FontStyle.Bold;
        MenuLook.FitOnOneLine(title, 24);
        var lead = Text(panel.Transform, "Lead", new Vector2(0, top - 112), new Vector2(Size.X - 60, 80), LocalizationManager.Text(page.Lead), 27, TextColor, TextAnchor.MiddleCenter);
        lead.ResizeTextForBestFit = true;
        lead.ResizeTextMaxSize = lead.FontSize;
        lead.ResizeTextMinSize = 16;
        for (int r = 0; r < page.Rows.Length; r++)
        {
            float y = top - 180 - r * 44;
            var keys = Text(panel.Transform, "Keys " + r, new Vector2(-Size.X / 2 + 30 + 110, y), new Vector2(220, 44), LocalizationManager.Text(page.Rows[r].Keys), 26, KeyColor, TextAnchor.MiddleRight);
            keys.FontStyle = FontStyle.Bold;
            MenuLook.FitOnOneLine(keys, 16);
            MenuLook.FitOnOneLine(Text(panel.Transform, "Action " + r, new Vector2(Size.X / 2 - 30 - 300, y), new Vector2(600, 44), LocalizationManager.Text(page.Rows[r].Action), 25, TextColor, TextAnchor.MiddleLeft), 16);
        }
        MenuLook.FitOnOneLine(Text(panel.Transform, "Hint", new Vector2(0, -top + 30), new Vector2(Size.X - 40, 40), LocalizationManager.Text(ContinueHint), 24, HintColor, TextAnchor.MiddleCenter), 16);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    private static Text Text(Transform parent, string name, Vector2 at, Vector2 size, string value, int fontSize, Color color, TextAnchor anchor)
    {
        var text = ScreenParts.Label(parent, name, at, size, value, fontSize, color, anchor);
        text.RaycastTarget = false;
        return text;
    }
}

/// <summary>Hands a click on a page to the overlay that owns it.</summary>
public class ClickForwarder : Behaviour, IPointerClickHandler
{
    [NonSerialized] public IPointerClickHandler? Target;

    public void OnPointerClick(PointerEventData eventData) => Target?.OnPointerClick(eventData);
}
