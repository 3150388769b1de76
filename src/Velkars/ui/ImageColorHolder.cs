using System.Globalization;
using System.Numerics;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Events;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI;

public class ImageColorHolder : ColorHolderBase
{
    public Image? img;

    protected override void Awake() => img ??= GetComponent<Image>();

    public override void SetColor(Color color)
    {
        if (img != null)
            img.Color = color;
    }

    public override Color GetColor() => img?.Color ?? Color.White;
}
