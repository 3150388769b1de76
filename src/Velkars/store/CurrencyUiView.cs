using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.Records;

namespace Velkars.Store;

/// <summary>
/// A balance counter: follows the wallet's balance of <see cref="Type"/> (or a value written to
/// <see cref="RealValue"/>) and counts towards it, covering 3 × frame time of the remaining gap each frame.
/// </summary>
public class CurrencyUiView : Behaviour
{
    public const float LerpSpeed = 3f;

    public CurrencyType Type;
    public Image? Icon;
    public Text? Value;
    public bool AutoGetValueFromProfile = true;
    public bool isGetSpriteIconFromCurrencyBehavior = true;
    public bool _maxLerpOnStart = true;

    private int _realValue;
    private float _shown;
    private Currency? _currency;

    /// <summary>The number counted towards.</summary>
    public int RealValue
    {
        get => _realValue;
        set => _realValue = value;
    }

    /// <summary>The number shown now (before rounding).</summary>
    public float ShownValue => _shown;

    /// <summary>The transform that holds the widget.</summary>
    public Transform? Parent => Transform.Parent;

    protected override void Awake()
    {
        if (isGetSpriteIconFromCurrencyBehavior && FindObjectOfType<CurrencyBehaviour>() is { } wallet)
            _currency = wallet.GetCurency(Type);
    }

    protected override void Start()
    {
        if (_currency != null)
        {
            if (Icon != null)
                Icon.Sprite = _currency.Icon;
            _realValue = _currency.Value;
        }
        if (_maxLerpOnStart)
            _shown = _realValue;
        Show();
    }

    protected override void Update()
    {
        if (AutoGetValueFromProfile && _currency != null)
            _realValue = _currency.Value;
        if (_shown != _realValue)
            _shown += (_realValue - _shown) * Math.Min(1f, Time.DeltaTime * LerpSpeed);
        Show();
    }

    private void Show()
    {
        if (Value == null)
            return;
        string text = ((long)Math.Round(_shown, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
        if (Value.Value != text)
            Value.Value = text;
    }
}

/// <summary>Takes the wallet's icon of one currency for the image on its own object.</summary>
public class CurrencyIcon : Behaviour
{
    public CurrencyType _currencyType;

    protected override void Start()
    {
        if (FindObjectOfType<CurrencyBehaviour>()?.GetCurency(_currencyType) is { } entry && GetComponent<Image>() is { } image)
            image.Sprite = entry.Icon;
    }
}

/// <summary>Marks the price badge of a hangar list entry.</summary>
public class CurrencyOffer : Behaviour
{
}
