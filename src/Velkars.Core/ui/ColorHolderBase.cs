using Velkars.Engine.Core;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI;

/// <summary>Something whose colour can be set and read.</summary>
public abstract class ColorHolderBase : Behaviour
{
    public abstract void SetColor(Color color);

    public abstract Color GetColor();
}
