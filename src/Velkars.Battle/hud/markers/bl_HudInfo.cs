using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;

namespace Velkars.Hud.Markers;

/// <summary>
/// What a feature registers with <see cref="bl_HudManager"/> to have a thing marked on screen: the marked
/// transform, its icon, colour and label, whether the distance shows and whether the icon pulses.
/// </summary>
public class bl_HudInfo
{
    public bool ShowDynamically;
    /// <summary>Skip drawing while set (the widget stays registered).</summary>
    public bool Hide;
    public Transform? m_Target;
    public Texture2D? m_Icon;
    public Color m_Color = Color.White;
    public Vector3 Offset;
    public string m_Text = "";
    public TypeHud m_TypeHud = TypeHud.Decreasing;
    public float m_MaxSize = 50f;
    /// <summary>Must be above 0 for the record to be registered.</summary>
    public float m_ResizeDistanceStart = 50f;
    public bool ShowDistance = true;
    public bool isPalpitin = true;
    public m_Arrow Arrow = new();
    /// <summary>Pulse direction: true while fading out.</summary>
    public bool tip;
    public Sprite? _sprite;

    /// <summary>The icon as a sprite over the whole texture, pivot at its centre; made on first read.</summary>
    public Sprite? sprite
    {
        get
        {
            if (_sprite == null && m_Icon != null)
                _sprite = Sprite.Create(m_Icon, new Rect(0, 0, m_Icon.Width, m_Icon.Height), new Vector2(0.5f, 0.5f));
            return _sprite;
        }
    }

    public class m_Arrow
    {
        public bool ShowArrow = true;
        public Texture2D? ArrowIcon;
        public Vector2 arrowOffset = new(10, 10);
        public float arrowSize = 50f;
    }
}
