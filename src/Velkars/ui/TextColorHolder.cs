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

public class TextColorHolder : ColorHolderBase
{
    public Text? textUi;

    protected override void Awake() => textUi ??= GetComponent<Text>();

    public override void SetColor(Color color)
    {
        if (textUi != null)
            textUi.Color = color;
    }

    public override Color GetColor() => textUi?.Color ?? Color.White;
}
