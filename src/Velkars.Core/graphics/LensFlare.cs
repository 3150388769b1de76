using Velkars.Engine.Core;
using Velkars.Engine.Effects;

namespace Velkars.Graphics;

/// <summary>A glowing light: a camera-facing glow on its object, shown while the flare is enabled.</summary>
public class LensFlare : Behaviour
{
    public Engine.Maths.Color Color = new(1f, 0.85f, 0.55f);
    public float Size = 1f;
    [NonSerialized] private Billboard? _glow;

    protected override void OnEnable()
    {
        _glow ??= GetComponent<Billboard>() ?? GameObject.AddComponent<Billboard>();
        _glow.Color = Color;
        _glow.Size = new System.Numerics.Vector2(Size, Size);
        _glow.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (_glow != null && _glow.IsAlive)
            _glow.Enabled = false;
    }
}
