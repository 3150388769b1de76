using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.Records;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Store;

/// <summary>
/// A price text: reads its cost every frame and turns the no-money colour while the wallet cannot cover it.
/// Without a wallet it logs once and keeps its text as it is.
/// </summary>
public class CurrencyOfferText : Behaviour
{
    public const string NoWallet = "No currency behaviour";

    public CurrencyType _curencyType;
    public Color _noMoneyColor = new(0.95f, 0.25f, 0.2f);
    private CurrencyBehaviour? _currencyBehaviour;
    private Text? _text;
    private Color _defaultColor = Color.White;
    private bool _reported;

    protected override void Start()
    {
        _currencyBehaviour = FindObjectOfType<CurrencyBehaviour>();
        _text = GetComponent<Text>();
        if (_text != null)
            _defaultColor = _text.Color;
    }

    protected override void Update()
    {
        if (_currencyBehaviour == null || !_currencyBehaviour.IsAlive)
        {
            _currencyBehaviour = FindObjectOfType<CurrencyBehaviour>();
            if (_currencyBehaviour == null)
            {
                if (!_reported)
                    Log.Error(NoWallet + " for the price text " + Name);
                _reported = true;
                return;
            }
        }
        if (_text == null || _currencyBehaviour.GetCurency(_curencyType) == null)
            return;
        if (!int.TryParse(_text.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int cost))
            return;
        Color color = _currencyBehaviour.HaveMoneyForCost(_curencyType, cost) ? _defaultColor : _noMoneyColor;
        if (_text.Color != color)
            _text.Color = color;
    }
}
