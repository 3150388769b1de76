using Velkars.Engine.Core;
using Velkars.Engine.IMGUI;
using Velkars.Engine.Rendering;
using Color = Velkars.Engine.Maths.Color;
using Rect = Velkars.Engine.Rendering.Rect;

namespace Velkars.UI.Widgets;

/// <summary>
/// Draws a plain coloured box in the immediate-mode GUI with the label "Mouse Click". The box's texture is made once
/// per size and colour and kept, instead of anew on every GUI pass.
/// </summary>
public class DrawRect : Behaviour
{
    private static readonly WorldLocal<DrawRect?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static DrawRect? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    private Texture2D? _texture;
    private Color _textureColor;

    /// <summary>How many box textures were made (one per size and colour in use).</summary>
    public int TexturesMade { get; private set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public void Render_Colored_Rectangle(int x, int y, int w, int h, float r, float g, float b)
    {
        var color = new Color(r, g, b, 1);
        if (_texture == null || _texture.Width != Math.Max(1, w) || _texture.Height != Math.Max(1, h) || _textureColor != color)
        {
            _texture = new Texture2D(Math.Max(1, w), Math.Max(1, h));
            for (int py = 0; py < _texture.Height; py++)
                for (int px = 0; px < _texture.Width; px++)
                    _texture.SetPixel(px, py, color);
            _texture.Apply();
            _textureColor = color;
            TexturesMade++;
        }
        GUI.Box(new Rect(x, y, w, h), new GUIContent(null, _texture), GUIStyle.None);
        GUI.Color = Color.White;
        GUI.Label(new Rect(w / 2f, h / 2f, 200, 20), "Mouse Click");
    }
}
