using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.UI.Widgets;

namespace Velkars.Progression;

/// <summary>
/// A column beside a scrolling list that keeps level with its rows: it sits at <see cref="_startOffset"/> less the
/// carousel's scroll offset, following every scroll while enabled.
/// </summary>
public abstract class CarouselFollower : Behaviour
{
    public Carousel? _carousel;
    public Vector2 _startOffset;
    private RectTransform? _rect;
    private bool _subscribed;

    protected override void Awake() => _rect = Transform as RectTransform;

    protected override void OnEnable()
    {
        if (_carousel != null && !_subscribed)
        {
            _carousel.onScrollOffsetChanget += Follow;
            _subscribed = true;
        }
        Follow();
    }

    protected override void OnDisable()
    {
        if (_carousel != null && _subscribed)
        {
            _carousel.onScrollOffsetChanget = (_carousel.onScrollOffsetChanget - Follow) ?? (() => { });
            _subscribed = false;
        }
    }

    protected void Follow()
    {
        _rect ??= Transform as RectTransform;
        if (_rect != null && _carousel != null)
            _rect.AnchoredPosition = _startOffset - _carousel.scrollOffset;
    }
}
