using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;

namespace Velkars.UI;

/// <summary>
/// A floating screen text of the older HUD and debug drawing: it flickers in blue-ish colours, fades by half its
/// opacity per second of physics time and destroys its object after <see cref="_textTimer"/> seconds. The colour
/// goes to its own text only: the immediate-mode GUI's colour, which every other caller draws with, is left alone.
/// </summary>
public class GUIText_Base : Behaviour
{
    public Text? _textCmp;
    public float _textTimer;
    public float _textAlpha = 1f;

    protected override void Awake() => _textCmp = this.GetComponentSafe<Text>();

    protected override void Start() => Destroy(GameObject, _textTimer);

    protected override void FixedUpdate()
    {
        _textAlpha -= 0.5f * Time.FixedDeltaTime;
        float r = EngineRandom.Value;
        float g = EngineRandom.Value;
        if (_textCmp != null)
            _textCmp.Color = new Color(r, g, 1f, _textAlpha);
    }
}
