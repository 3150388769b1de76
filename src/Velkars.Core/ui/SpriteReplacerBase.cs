using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.UI;

/// <summary>Base of components that replace the sprite of the image on their object.</summary>
public abstract class SpriteReplacerBase : Behaviour
{
    public Image? _img;

    protected override void Awake() => _img ??= GetComponent<Image>();
}
