using System.Globalization;
using System.Numerics;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Events;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI;

/// <summary>Base of components that replace the sprite of the image on their object.</summary>
public abstract class SpriteReplacerBase : Behaviour
{
    public Image? _img;

    protected override void Awake() => _img ??= GetComponent<Image>();
}
