using System.Numerics;
using Velkars.Engine.UI;

namespace Velkars.UI;

/// <summary>The plain floating text.</summary>
public class GUIText_Text : GUIText_Base
{
    /// <summary>The overlay the floating texts of a scene are drawn on: above the battle's HUD, under its dialogs and pause screen.</summary>
    public const string CanvasName = "FloatingTexts";
    public const int SortingOrder = 80;

    /// <summary>The dark plate behind a floating text, so its blue reads over a sky as well as over land.</summary>
    public static readonly Engine.Maths.Color PlateColor = new(0.03f, 0.05f, 0.09f, 0.6f);
    public const float PlatePadding = 40f;

    /// <summary>
    /// Shows <paramref name="value"/> as a floating text at <paramref name="position"/> (reference units from the
    /// screen's centre) for <paramref name="seconds"/>, on the scene's floating-text overlay (made on first use),
    /// over a dark plate as wide as the text that fades and goes with it.
    /// </summary>
    public static GUIText_Text Show(string value, float seconds, Vector2 position, Vector2 size, int fontSize)
    {
        Canvas? canvas = FindObjectsOfType<Canvas>().FirstOrDefault(c => c.GameObject.Name == CanvasName);
        canvas ??= ScreenParts.MakeCanvas(CanvasName, SortingOrder);
        Image plate = ScreenParts.Child<Image>(canvas.Transform, "FloatingTextPlate", position, size);
        plate.Color = PlateColor;
        plate.RaycastTarget = false;
        // The plate fades out with the text (its opacity drops by half a unit per second).
        var fade = plate.GameObject.AddComponent<Widgets.TweenAlpha_StandartGUI>();
        fade.DefaultColor = PlateColor;
        fade.From = PlateColor.A;
        fade.To = 0f;
        fade.Speed = PlateColor.A * 0.5f;
        fade.Style = Widgets.TweenStyle.Once;
        Text text = ScreenParts.Label(plate.Transform, "FloatingText", Vector2.Zero, Vector2.Zero, value, fontSize, Engine.Maths.Color.White);
        ScreenParts.Stretch(text.RectTransform);
        text.FontStyle = FontStyle.Bold;
        text.RaycastTarget = false;
        plate.RectTransform.SizeDelta = new Vector2(MathF.Min(size.X, text.PreferredWidth + 2 * PlatePadding), size.Y);
        var floating = text.GameObject.AddComponent<GUIText_Text>();
        floating._textTimer = seconds;
        Destroy(plate.GameObject, seconds);
        return floating;
    }
}
