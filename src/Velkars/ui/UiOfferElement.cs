/*
 * Holds references to the texts and images of one special offer, without logic of its own; each
 * may be null, so code that fills them must allow for an absent part.
 */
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

/// <summary>The parts of a special offer that its panel fills.</summary>
public class UiSpecialOfferElement : Behaviour
{
    public Text? _nameText;
    public Image? _icon;
    public Text? _currencyCountText;
    public Image? _currencyImage;
    public Text? _bonus;
}
