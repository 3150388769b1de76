using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.UI;

/// <summary>
/// The game's dialog background: fades a blur of what lies behind instead of the group alpha (size
/// <see cref="_blurCoeff"/> × 2 × value up to 0.5 with one pass, <see cref="_blurCoeff"/> × value above with two),
/// and, when it has a dimming image, that image's alpha (its own alpha × value) with it.
/// </summary>
public class PopUpBackgroundAnim : CanvasGroupFader
{
    public BlurEffect? _blur;
    public float _blurCoeff = 4;
    public Image? _dim;
    public float _dimAlpha = 0.8f;
    private float _currentValue;

    protected override void Start()
    {
        _blur ??= GetComponent<BlurEffect>() ?? GameObject.AddComponent<BlurEffect>();
        CurrentAlpha = _currentValue;
    }

    public override void SetPopupBackgroundState(bool b)
    {
        base.SetPopupBackgroundState(b);
        if (_blur != null)
            _blur.Enabled = b;
    }

    public override float CurrentAlpha
    {
        get => _currentValue;
        set
        {
            _currentValue = value;
            if (_dim != null)
                _dim.Color = _dim.Color with { A = _dimAlpha * value };
            if (_blur == null)
                return;
            _blur.BlurSize = BlurSizeAt(value, _blurCoeff);
            _blur.BlurIterations = BlurIterationsAt(value);
        }
    }

    public static float BlurSizeAt(float value, float coeff) => value <= 0.5f ? coeff * 2 * value : coeff * value;

    public static int BlurIterationsAt(float value) => value <= 0.5f ? 1 : 2;
}
