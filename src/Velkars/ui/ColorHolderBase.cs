/*
 * Declares a colour that can be set and read as an abstract component, so callers need only this
 * type while each subclass decides where the colour lives.
 */
using System.Globalization;
using System.Numerics;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI;

/// <summary>Something whose colour can be set and read.</summary>
public abstract class ColorHolderBase : Behaviour
{
    public abstract void SetColor(Color color);

    public abstract Color GetColor();
}
