/*
 * Rewrites an image's alpha in every LateUpdate from the game clock, reading red, green and blue
 * back from the image each time so that colour changes made elsewhere survive.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI.Widgets;

/// <summary>Flashes its image's alpha as |sin(game time × speed)|, keeping its colour.</summary>
public class ImageColorFlashing : Behaviour
{
    public float _speed = 1;
    public Image? _img;
    public Color color;

    protected override void Awake() => _img ??= GetComponent<Image>();

    protected override void LateUpdate()
    {
        if (_img == null)
            return;
        color = _img.Color with { A = UIEasing.Pulse(Time.Now, _speed) };
        _img.Color = color;
    }
}
