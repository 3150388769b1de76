using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.UI;

namespace Velkars.Hud;

/// <summary>
/// The card that tells how to fly with keyboard and mouse: a panel with one row per control (keys on the left,
/// what they do on the right). The pause screen carries one; <see cref="FirstBattleControls"/> shows one over the
/// player's first battle.
/// </summary>
public static class ControlsCard
{
    public const string Title = "Controls";
    /// <summary>The term of the card's title: the settings' controls page reads the same.</summary>
    public const string TitleTerm = "settings_controls";
    public static readonly Color PanelColor = new(0.08f, 0.1f, 0.15f, 0.88f);
    public static readonly Color KeyColor = new(1f, 0.8f, 0.3f);
    public static readonly Color ActionColor = new(0.92f, 0.94f, 1f);
    /// <summary>Thirteen rows fit between the title and the button strip.</summary>
    public const float RowHeight = 42f;
    /// <summary>Room for the title, the rows and a row of buttons at the bottom.</summary>
    public static readonly Vector2 Size = new(880, 770);
    /// <summary>Where buttons sit on the card: the centre of its bottom strip, from the card's centre.</summary>
    public static readonly float ButtonY = -770 / 2f + 60;

    /// <summary>The rows of the card: keys, then what they do.</summary>
    public static readonly (string Keys, string Action)[] Rows =
    {
        ("Mouse", "Aim: the plane follows the marker"),
        ("Left button", "Guns"),
        ("Right button", "Missile (hold: laser, TV missile)"),
        ("W / Up", "Afterburner"),
        ("S", "Slow down"),
        ("A / D", "Slide left / right"),
        ("Q / E", "Roll left / right"),
        ("X", "Turn around"),
        ("F / G / R / T", "Flares / ability / repair / next target"),
        ("Shift / Space", "Zoom in (hold)"),
        ("Middle button", "Look around (hold)"),
        ("C", "Land on the carrier (in its landing zone)"),
        ("Escape", "Pause: resume or leave the battle"),
    };

    /// <summary>The rows of the helicopter edition's card.</summary>
    public static readonly (string Keys, string Action)[] CopterRows =
    {
        ("Mouse", "Turn the camera: the helicopter follows"),
        ("Left button", "Gun"),
        ("Right button", "Missile"),
        ("W / S", "Fly forward / back"),
        ("A / D", "Fly sideways"),
        ("Space / E", "Climb (hold)"),
        ("Shift / Q", "Descend (hold)"),
        ("F", "Flares"),
        ("T", "Switch the touch controls"),
        ("Escape", "Pause: resume or leave the battle"),
    };

    /// <summary>The rows the card shows: the jets' (the helicopter edition sets its own before start-up).</summary>
    public static (string Keys, string Action)[] EditionRows { get => EditionRowsSlot.Value; set => EditionRowsSlot.Value = value; }
    private static readonly WorldLocal<(string Keys, string Action)[]> EditionRowsSlot = new(static () => Rows, heldByHost: true);

    /// <summary>The card as a child of <paramref name="parent"/> at <paramref name="position"/> (reference units from the parent's centre).</summary>
    public static Image Build(Transform parent, Vector2 position)
    {
        var panel = ScreenParts.Child<Image>(parent, "ControlsCard", position, Size);
        panel.Color = PanelColor;
        panel.RaycastTarget = false;
        float top = Size.Y / 2;
        var title = ScreenParts.Label(panel.Transform, "Title", new Vector2(0, top - 50), new Vector2(Size.X - 40, 60), LocalizationManager.Text(TitleTerm), 44, ActionColor);
        title.RaycastTarget = false;
        var rows = EditionRows;
        for (int i = 0; i < rows.Length; i++)
        {
            float y = top - 110 - i * RowHeight;
            var keys = ScreenParts.Label(panel.Transform, "Keys " + i, new Vector2(-Size.X / 2 + 20 + 175, y), new Vector2(350, RowHeight),
                LocalizationManager.Text(rows[i].Keys), 28, KeyColor, TextAnchor.MiddleRight);
            keys.FontStyle = FontStyle.Bold;
            keys.RaycastTarget = false;
            // Another language's longer keys or action ("Täuschkörper / Fähigkeit / Reparatur / Ziel") is drawn
            // smaller on its row instead of running past the card or onto a second line the row has no room for.
            MenuLook.FitOnOneLine(keys, 16);
            var action = ScreenParts.Label(panel.Transform, "Action " + i, new Vector2(Size.X / 2 - 20 - 235, y), new Vector2(470, RowHeight),
                LocalizationManager.Text(rows[i].Action), 28, ActionColor, TextAnchor.MiddleLeft);
            action.RaycastTarget = false;
            MenuLook.FitOnOneLine(action, 16);
        }
        return panel;
    }
}
