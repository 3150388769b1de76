using System.Collections;
using System.Globalization;
using Velkars.Engine.Animation;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Shared.Records;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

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

/// <summary>A row of currency amounts built from costs, each entry with the colour table's small icon.</summary>
public class CurrencyContainer : Behaviour
{
    public GameObject? entryTemplate;
    public Transform? parentToSpawn;
    private readonly List<UICurrencyItem> _entries = new();

    public IReadOnlyList<UICurrencyItem> Entries => _entries;

    protected override void Start() => TestRefs();

    public void TestRefs()
    {
        if (entryTemplate == null)
            HVTesting.AssertNull(this, entryTemplate);
        if (parentToSpawn == null)
            HVTesting.AssertNull(this, parentToSpawn);
    }

    /// <summary>Appends one entry per cost, in order.</summary>
    public void SpawnCurrencyCollection(IEnumerable<CurrencyCost> costs)
    {
        if (entryTemplate == null || parentToSpawn == null)
        {
            TestRefs();
            return;
        }
        foreach (CurrencyCost cost in costs)
        {
            GameObject go = Instantiate(entryTemplate, parentToSpawn);
            go.SetActive(true);
            UICurrencyItem? entry = go.GetComponent<UICurrencyItem>();
            if (entry == null)
            {
                Log.Error("The currency entry template has no currency item");
                Destroy(go);
                continue;
            }
            CurrencyColorHolder? row = RareColorHolder.Instance?.GetCurrencyHolderByType(cost.Type);
            if (row == null)
                Log.Error("The colour table has no row for the currency " + cost.Type);
            entry.Initialize(row?.SmallIcon, cost.Cost.ToString(CultureInfo.InvariantCulture));
            _entries.Add(entry);
        }
    }

    public void Clear()
    {
        foreach (UICurrencyItem entry in _entries)
        {
            if (entry != null && entry.IsAlive)
                DestroyImmediate(entry.GameObject);
        }
        _entries.Clear();
    }
}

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
        if (currency == CurrencyType.HARD)
            _currencyIcon.Sprite = _hardIcon;
        else if (currency == CurrencyType.SOFT)
            _currencyIcon.Sprite = _softIcon;
    }

    public void Initialize(bool isFree, CurrencyType currency, int cost)
    {
        _currencyIcon?.GameObject.SetActiveFast(!isFree);
        _cost?.GameObject.SetActiveFast(!isFree);
        Initialize(currency, cost);
    }
}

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

/// <summary>Marks the price badge of a hangar list entry.</summary>
public class CurrencyOffer : Behaviour
{
}

/// <summary>
/// The menu's purchase celebration: shows what was received (its name and, when there is one, its picture), fires
/// the animator's "BuyEffect" trigger and hides itself after <see cref="ShowSeconds"/>. The caller shows the object first.
/// </summary>
public class MainMenuUiBuyEffect : Behaviour
{
    public const float ShowSeconds = 1f;
    public const string Trigger = "BuyEffect";

    public Animator? _animator;
    public Text? _itemName;
    public Image? _itemIcon;
    [NonSerialized] private Routine? _effect;
    [NonSerialized] private string? _shownItem;

    public void StartEffect(KR_Item item)
    {
        // A purchase reaches here from the shop and from the inventory: the item showing now is celebrated once.
        if (_effect != null && _shownItem == item.itemId)
            return;
        _shownItem = item.itemId;
        if (_itemName != null)
            _itemName.Value = item.GetDisplayName();
        if (_itemIcon != null)
            _itemIcon.Sprite = item.GetIcon();
        Log.Info("Received " + item.itemId);
        Play();
    }

    /// <summary>Celebrates a name; the picture shows only when <paramref name="icon"/> is given.</summary>
    public void StartEffect(string name, Sprite? icon)
    {
        _shownItem = null;
        if (_itemName != null)
            _itemName.Value = name;
        _itemIcon?.GameObject.SetActive(icon != null);
        if (icon != null && _itemIcon != null)
            _itemIcon.Sprite = icon;
        Log.Info("Received " + name);
        Play();
    }

    private void Play()
    {
        _animator?.SetTrigger(Trigger);
        if (_effect != null)
            StopRoutine(_effect);
        _effect = StartRoutine(Effect());
    }

    private IEnumerator Effect()
    {
        yield return new WaitForSeconds(ShowSeconds);
        _effect = null;
        GameObject.SetActive(false);
    }
}
