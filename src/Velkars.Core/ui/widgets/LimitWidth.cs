/*
 * Recomputes the rectangle's width offset on every update, so the limit follows a parent that is
 * resized.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.UI.Widgets;

/// <summary>Keeps a rectangle stretched across its parent at most <see cref="_maxWidth"/> wide.</summary>
public class LimitWidth : Behaviour
{
    public int _maxWidth = 1920;
    public RectTransform? _rectTransform;

    protected override void Awake() => _rectTransform ??= Transform as RectTransform;

    protected override void Update()
    {
        if (_rectTransform?.Parent is not RectTransform parent)
            return;
        // A parent 2560 wide gives 1920 − 2560 = −640; one 1600 wide gives 0, the full parent
        // width.
        _rectTransform.SizeDelta = new Vector2(Math.Min(_maxWidth - parent.Rect.Width, 0), _rectTransform.SizeDelta.Y);
    }
}
