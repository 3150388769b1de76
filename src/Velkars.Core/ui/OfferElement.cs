using Velkars.Engine.Core;
using Velkars.Engine.UI;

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
