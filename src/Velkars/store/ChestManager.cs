using System.Collections;
using System.Globalization;
using System.Numerics;
using Velkars.Engine.Animation;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Commands;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;
using Time = Velkars.Engine.Core.Time;

namespace Velkars.Store;

/// <summary>A card that slides sideways along a curve each time it is enabled: x = curve(2 × elapsed) × offset.</summary>
public class CurveCardMover : Behaviour
{
    public AnimationCurve _Curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    /// <summary>How far the card travels sideways, in its parent's units.</summary>
    public float _Offset = 128;
    [NonSerialized] public float _startTimestamp;

    protected override void OnEnable() => _startTimestamp = Time.Now;

    protected override void Update()
    {
        var rt = (RectTransform)Transform;
        float x = _Curve.Evaluate(2f * (Time.Now - _startTimestamp)) * _Offset;
        rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
    }
}

/// <summary>Reveals its children one at a time when it starts: child 1, then after each pause the next (child 0 is left alone).</summary>
public class CardTimer : Behaviour
{
    /// <summary>Seconds between reveals.</summary>
    public float _Timer = 0.25f;

    protected override void Start() => StartRoutine(Reveal());

    private IEnumerator Reveal()
    {
        for (int k = 1; k < Transform.ChildCount; k++)
        {
            Transform.GetChild(k).GameObject.SetActive(true);
            yield return new WaitForSeconds(_Timer);
        }
    }
}

/// <summary>
/// The chest opening screen: the closed chest bobs on its stand until the player taps it; the tap grants one chest
/// of <see cref="ChestRarity"/>, throws the lid open and, a moment later, fans the won cards out under it; after a
/// few seconds the continue control shows and closes the screen. One screen opens one chest, however often it is
/// tapped.
/// </summary>
public class ChestManager : Behaviour
{
    public const string TapToOpenKey = "tap_to_open_chest";
    public const string TapToContinueKey = "tap_to_continue";
    public const string OpenTrigger = "Open";
    public const float CardsDelay = 0.25f, ContinueDelay = 2.75f;

    [Dependency] private IChestsConcreteGameInterface? _chestsConcreteGameInterface = null;
    [Dependency] private ILocalization? _localizationData = null;
    [Dependency] private CommandProcessor? _commandProcessor = null;

    public ChestScreenItem? _cardTemplate;
    public RectTransform? _chestScreenItemsContainer;
    public Text? _caption;
    public GameObject? _continueButton;
    public Text? _tapToOpen;
    public Text? _tapToContinue;
    public Image? _screenBackground;
    public Color[]? _rarityColors;
    /// <summary>The camera that looks at the chest; its background takes the rarity's colour when there is no background picture.</summary>
    public Camera? _stageCamera;
    public GameObject[] chest = Array.Empty<GameObject>();
    public Animator? anim;
    public AnimatorController? controller;
    public string _chestMeshName = "ChestMesh";
    public int ChestNumber;
    public int ChestRarity;
    public Action OnClose = () => { };

    [NonSerialized] private GameObject? _chestModel;
    [NonSerialized] private bool _opened;
    [NonSerialized] private readonly List<ChestScreenItem> _cards = new();

    public string Caption
    {
        set
        {
            if (_caption != null)
                _caption.Value = value;
        }
    }

    public GameObject? ChestModel => _chestModel;
    public bool HasCommandProcessor => _commandProcessor != null;
    public bool Opened => _opened;
    public IReadOnlyList<ChestScreenItem> Cards => _cards;

    public void OverrideRarityColors(Color[] colors) => _rarityColors = colors;

    protected override void Awake()
    {
        _chestScreenItemsContainer?.GameObject.SetActive(false);
        _cardTemplate?.GameObject.SetActive(false);
    }

    protected override void Start()
    {
        ContainerHolder.Container.BuildUp(typeof(ChestManager), this);
        if (chest.Length > 0)
        {
            // A number outside the models shows the nearest one.
            GameObject model = chest[Math.Clamp(ChestNumber, 0, chest.Length - 1)];
            _chestModel = Instantiate(model, Transform);
            _chestModel.Name = _chestMeshName;
            _chestModel.SetActive(true);
            anim = _chestModel.GetComponent<Animator>() ?? anim;
        }
        if (anim != null && controller != null)
            anim.Controller = controller;
        if (_tapToOpen != null)
            _tapToOpen.Value = Localized(TapToOpenKey);
        if (_tapToContinue != null)
            _tapToContinue.Value = Localized(TapToContinueKey);
        if (_rarityColors != null && ChestNumber >= 0 && ChestNumber < _rarityColors.Length)
        {
            if (_screenBackground != null)
                _screenBackground.Color = _rarityColors[ChestNumber];
            else if (_stageCamera != null)
                _stageCamera.BackgroundColor = Color.Lerp(MenuLook.BackgroundBottom, _rarityColors[ChestNumber], 0.35f);
        }
    }

    private string Localized(string key) => _localizationData?.Get(key) is { Length: > 0 } text && text != key ? text : MenuTexts.Get(key);

    /// <summary>The card spacing: 400 at 16:9 and wider, 300 at 4:3 and narrower, linear between.</summary>
    public static float CardSpacing(float aspect)
    {
        float t = Math.Clamp((aspect - 16f / 9f) / (4f / 3f - 16f / 9f), 0f, 1f);
        return 400f + (300f - 400f) * t;
    }

    /// <summary>The sideways offset of card <paramref name="i"/> of <paramref name="n"/>: centred on 0, <paramref name="spacing"/> apart.</summary>
    public static float CardOffset(int i, int n, float spacing) => spacing * i - spacing * (n - 1) / 2f;

    /// <summary>Grants the chest and shows its cards; a second tap on the same screen does nothing.</summary>
    public void OnClickOpen()
    {
        if (_opened)
            return;
        _opened = true;
        List<ChestsRewardDef> rewards = SharedLogicCommand.ChestModule.GiveChestByRarity(ChestRarity) ?? new List<ChestsRewardDef>();
        Log.Info("Chest: opened a chest of rarity " + ChestRarity.ToString(CultureInfo.InvariantCulture) + " with " +
                 rewards.Count.ToString(CultureInfo.InvariantCulture) + " rewards");
        anim?.SetTrigger(OpenTrigger);
        _chestModel?.GetComponent<ChestLid>()?.Open();
        _tapToOpen?.GameObject.SetActive(false);
        float spacing = CardSpacing(Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 16f / 9f);
        IChestsConcreteGameInterface game = _chestsConcreteGameInterface ?? VelkarsChestsGameInterface.Current;
        if (_cardTemplate != null && _chestScreenItemsContainer != null)
            for (int i = 0; i < rewards.Count; i++)
            {
                GameObject made = Instantiate(_cardTemplate.GameObject, _chestScreenItemsContainer);
                var card = made.GetComponent<ChestScreenItem>()!;
                card.ChestsRewardVisualData = game.GetRewardVisualData(rewards[i]);
                if (made.GetComponent<CurveCardMover>() is { } mover)
                    mover._Offset = CardOffset(i, rewards.Count, spacing);
                _cards.Add(card);
            }
        StartRoutine(Reveal());
    }

    private IEnumerator Reveal()
    {
        yield return new WaitForSeconds(CardsDelay);
        _chestScreenItemsContainer?.GameObject.SetActive(true);
        if (_chestScreenItemsContainer?.GetComponent<CardTimer>() == null)
            foreach (ChestScreenItem card in _cards)
                card.GameObject.SetActive(true);
        yield return new WaitForSeconds(ContinueDelay);
        _continueButton?.SetActive(true);
    }

    public void OnClickContinue()
    {
        DestroyImmediate(GameObject);
        Handlers.Raise(OnClose);
    }
}
