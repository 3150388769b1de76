using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.UI;

/// <summary>
/// Fades a group alpha toward a target and switches its object off once fully faded out. A group fading out lets
/// the pointer through: the dialog it stood behind is gone, so the next click belongs to the screen under it.
/// </summary>
public class CanvasGroupFader : Behaviour
{
    public CanvasGroup? _canvasGroup;
    public float _smoothTime = 1;
    public bool _useUnscaledDeltaTime;
    public float _targetAlpha;

    public float TargetAlpha => _targetAlpha;

    public virtual void SetPopupBackgroundState(bool b) => GameObject.SetActive(b);

    public virtual float CurrentAlpha
    {
        get => _canvasGroup != null ? _canvasGroup.Alpha : 0;
        set
        {
            if (_canvasGroup != null)
                _canvasGroup.Alpha = value;
        }
    }

    /// <summary>Fades toward visible or hidden; waking a hidden fader starts it from transparent.</summary>
    public void SetActive(bool active)
    {
        _targetAlpha = active ? 1 : 0;
        BlockPointer(active);
        if (active && !GameObject.ActiveSelf)
        {
            CurrentAlpha = 0;
            SetPopupBackgroundState(true);
        }
    }

    /// <summary>Jumps to fully visible or hidden.</summary>
    public void SetActiveNow(bool active)
    {
        _targetAlpha = active ? 1 : 0;
        BlockPointer(active);
        CurrentAlpha = _targetAlpha;
    }

    private void BlockPointer(bool block)
    {
        if (_canvasGroup != null)
            _canvasGroup.BlocksRaycasts = block;
    }

    protected override void Update() => Step(_useUnscaledDeltaTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>One frame of fading by <paramref name="dt"/> seconds.</summary>
    public virtual void Step(float dt)
    {
        if (CurrentAlpha == 0 && _targetAlpha == 0)
        {
            SetPopupBackgroundState(false);
            return;
        }
        float max = _smoothTime <= 0 ? 1 : dt / _smoothTime;
        float current = CurrentAlpha;
        float delta = Math.Clamp(_targetAlpha - current, -max, max);
        CurrentAlpha = current + delta;
    }
}
