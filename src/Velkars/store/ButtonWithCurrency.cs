/*
 * Fills in a price button through three overloads, two of which finish in the one taking just
 * currency and cost. Parts left null are skipped, so a button can lack a title, icon or cost.
 */
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.Records;
using Velkars.UI;

namespace Velkars.Store;

/// <summary>A price button: a title, a soft or hard currency icon and the cost.</summary>
public class ButtonWithCurrency : Behaviour
{
    public Text? _title;
    public Image? _currencyIcon;
    public Text? _cost;
    public Sprite? _softIcon;
    public Sprite? _hardIcon;

    public void Initialize(string title, CurrencyType currency, int cost)
    {
        if (_title != null)
            _title.Value = title.ToUpperInvariant();
        Initialize(currency, cost);
    }

    public void Initialize(CurrencyType currency, int cost)
    {
        if (_cost != null)
            _cost.Value = cost.ToString(CultureInfo.InvariantCulture);
        if (_currencyIcon == null)
            return;
        // A currency matching neither case leaves the icon's current sprite in place.
        if (currency == CurrencyType.HARD)
            _currencyIcon.Sprite = _hardIcon;
        else if (currency == CurrencyType.SOFT)
            _currencyIcon.Sprite = _softIcon;
    }

    public void Initialize(bool isFree, CurrencyType currency, int cost)
    {
        // The flag drives both directions, so a button shown as free gets its icon and cost back
        // when later priced.
        _currencyIcon?.GameObject.SetActiveFast(!isFree);
        _cost?.GameObject.SetActiveFast(!isFree);
        Initialize(currency, cost);
    }
}
