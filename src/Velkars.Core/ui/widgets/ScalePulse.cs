/*
 * Each LateUpdate samples the curves at _timer, writes the local scale and the canvas group's
 * alpha, and only then advances the timer, so the first frame shows the curves at the timer's
 * starting value.
 */
using System.Numerics;
using Velkars.Engine.Animation;
using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.UI.Widgets;

/// <summary>Plays scale and alpha curves in a loop of <see cref="_animationLength"/> seconds.</summary>
public class ScalePulse : Behaviour
{
    public AnimationCurve _scaleCurveX = AnimationCurve.EaseInOut(0, 1, 1, 1.1f);
    public AnimationCurve _scaleCurveY = AnimationCurve.EaseInOut(0, 1, 1, 1.1f);
    public AnimationCurve _alphaCurve = AnimationCurve.Constant(0, 1, 1);
    public float _animationLength = 1;
    public CanvasGroup? _canvasGroup;
    public float _timer;

    protected override void Awake() => _canvasGroup ??= GameObject.AddComponent<CanvasGroup>();

    protected override void LateUpdate()
    {
        Transform.LocalScale = new Vector3(_scaleCurveX.Evaluate(_timer), _scaleCurveY.Evaluate(_timer), 1);
        if (_canvasGroup != null)
            _canvasGroup.Alpha = _alphaCurve.Evaluate(_timer);
        _timer += Time.DeltaTime;
        // Subtracting the length instead of zeroing keeps the overshoot: with length 1, a timer at
        // 1.02 goes on from 0.02. A length of 0 or less is never wrapped.
        if (_timer > _animationLength && _animationLength > 0)
            _timer -= _animationLength;
    }
}
