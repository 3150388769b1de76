/*
 * Draws solid rectangles in immediate-mode GUI by stretching one small white texture and tinting
 * it. The texture is built on first use and then shared by later calls, so DrawRect creates
 * nothing per draw.
 */
using Velkars.Engine.IMGUI;
using Velkars.Engine.Rendering;
using Color = Velkars.Engine.Maths.Color;
using Rect = Velkars.Engine.Rendering.Rect;

namespace Velkars.UI;

public static class GUIHelper
{
    private static Texture2D? _whiteTexture;

    public static Texture2D whiteTexture
    {
        get
        {
            if (_whiteTexture == null)
            {
                _whiteTexture = new Texture2D(4, 4) { Name = "GUIHelper.white" };
                for (int y = 0; y < 4; y++)
                    for (int x = 0; x < 4; x++)
                        _whiteTexture.SetPixel(x, y, new Velkars.Engine.Maths.Color32(255, 255, 255, 255));
                _whiteTexture.Apply();
            }
            return _whiteTexture;
        }
    }

    public static void DrawRect(Rect rect, Color color)
    {
        // GUI.Color is shared by other drawing code, so the old value is put back after the tinted
        // draw.
        Color previous = GUI.Color;
        GUI.Color = color;
        GUI.DrawTexture(rect, whiteTexture, ImageScaleMode.StretchToFill, false);
        GUI.Color = previous;
    }
}
