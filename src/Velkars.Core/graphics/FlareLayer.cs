using Velkars.Engine.Core;
using Velkars.Engine.Effects;

namespace Velkars.Graphics;

/// <summary>
/// A camera's lens flares: while enabled, the sun of the camera's sky (or the scene's) wears a wide soft halo
/// and a brighter core, as a lens shows it.
/// </summary>
public class FlareLayer : Behaviour
{
    /// <summary>How much wider the sun's glow is drawn while the layer is on.</summary>
    public float GlowScale = 2.4f;

    [NonSerialized] private Sky? _sky;
    [NonSerialized] private float _plainGlow;

    protected override void OnEnable()
    {
        _sky = GetComponent<Sky>() ?? EffectsSystem.Current.MainSky;
        if (_sky == null)
            return;
        _plainGlow = _sky.GlowSize;
        _sky.GlowSize = _plainGlow * GlowScale;
    }

    protected override void OnDisable()
    {
        if (_sky != null && _sky.IsAlive)
            _sky.GlowSize = _plainGlow;
        _sky = null;
    }
}
