using System.Collections;
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.UI.Widgets;
using Color = Velkars.Engine.Maths.Color;
using Kind = Velkars.Progression.UpgradesController.AllUpgrades;

namespace Velkars.Progression;

/// <summary>
/// The time of the running upgrade beside an item: a text with the time left and a bar that fills as the upgrade
/// proceeds; while nothing runs, the selected item's next duration. It redraws on every change of the controller's
/// state and feeds the bar component that reads its two times.
/// </summary>
public class UpgradesTimer : TimeProviderBase
{
    public const string CompletedText = "10:00:00";

    public Text? _upgradeTime;
    public SliderByTimer? timerSlider;
    [NonSerialized] private Routine? _timerRoutine;

    public override event Action OnTimerFinish = () => { };
    public override event Action OnTimerStart = () => { };
    public override event Action OnTimerActive = () => { };

    protected override void OnEnable()
    {
        InitializeTimer();
        UpgradesController.onStateChanged += InitializeTimer;
    }

    protected override void OnDisable()
    {
        StopTimer();
        UpgradesController.onStateChanged -= InitializeTimer;
    }

    private void StopTimer()
    {
        if (_timerRoutine != null)
            StopRoutine(_timerRoutine);
        _timerRoutine = null;
    }

    public void InitializeTimer()
    {
        StopTimer();
        UpgradesController? upgrades = UpgradesController.instance;
        switch (upgrades?.state ?? UpgradesController.State.Waiting)
        {
            case UpgradesController.State.Upgrading:
                _upgradeTime?.GameObject.SetActive(true);
                if (timerSlider != null)
                {
                    timerSlider.GameObject.SetActive(true);
                    timerSlider.IsActive = true;
                }
                Tick();
                if (GameObject.ActiveInHierarchy)
                    _timerRoutine = StartRoutine(TimerRoutine());
                OnTimerStart();
                return;
            case UpgradesController.State.Completed:
                if (_upgradeTime != null)
                {
                    _upgradeTime.Value = CompletedText;
                    _upgradeTime.GameObject.SetActive(false);
                }
                End(OnTimerFinish);
                return;
            default:
                TimeSpan next = upgrades?.selectedUpgradingTime ?? TimeSpan.Zero;
                if (_upgradeTime != null)
                {
                    _upgradeTime.GameObject.SetActive(next > TimeSpan.Zero);
                    _upgradeTime.Value = Utilities.TimeStampToTime(next);
                }
                End(OnTimerActive);
                return;
        }
    }

    private void End(Action raise)
    {
        if (timerSlider != null)
        {
            if (timerSlider.Slider is { } bar)
                bar.Value = 1;
            timerSlider.IsActive = false;
            // A full bar beside a duration would read as a finished upgrade: the bar shows only while one runs.
            timerSlider.GameObject.SetActive(false);
        }
        raise();
    }

    /// <summary>One refresh: the time left, the running upgrade's full length and the text.</summary>
    public void Tick()
    {
        UpgradesController? upgrades = UpgradesController.instance;
        if (upgrades == null)
            return;
        CurrentTime = upgrades.upgradingTime;
        // The bar's length is the running upgrade's own duration, whichever item is selected now.
        DesiredTime = upgrades.currentUpgradeDuration;
        if (_upgradeTime != null)
            _upgradeTime.Value = Utilities.TimeStampToTime(upgrades.upgradingTime);
    }

    private IEnumerator TimerRoutine()
    {
        while (true)
        {
            Tick();
            yield return new WaitForSeconds(1f);
        }
    }
}

/// <summary>The caption line naming an item and its upgrade state, with an optional level number.</summary>
public class UpgradesStateHeader : Behaviour
{
    public Text? _currentLevel;
    public Text? _caption;

    public void Initialize(string? name, int level)
    {
        if (_currentLevel != null)
            _currentLevel.Value = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_caption == null)
            return;
        string? text = (UpgradesController.instance?.state ?? UpgradesController.State.Waiting) switch
        {
            UpgradesController.State.Waiting => name + ": " + Format("upgrade_to_level", level + 1),
            UpgradesController.State.Upgrading => name + ": " + Format("upgrading_to_level", level + 1),
            UpgradesController.State.Completed => name + ": " + MenuTexts.Get("has_been_upgraded"),
            _ => null,
        };
        if (text != null)
            _caption.Value = text;
    }

    private static string Format(string key, int value) =>
        string.Format(System.Globalization.CultureInfo.CurrentCulture, MenuTexts.Get(key), value);
}

/// <summary>The popup that announces a finished upgrade; it closes itself after <see cref="_hideDelay"/> seconds.</summary>
public class UpgradeFinishedDialog : Behaviour
{
    public event Action? onHidePressed;
    public UpgradesStateHeader? _header;
    public float _hideDelay = 10f;
    [NonSerialized] private Routine? _hideRoutine;

    public void Show(string? name, int level) => _header?.Initialize(name, level);

    public void OnCompletePressed() => onHidePressed?.Invoke();

    protected override void OnEnable()
    {
        if (_hideRoutine != null)
            StopRoutine(_hideRoutine);
        _hideRoutine = StartRoutine(HideLater());
    }

    protected override void OnDisable()
    {
        if (_hideRoutine != null)
            StopRoutine(_hideRoutine);
        _hideRoutine = null;
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(_hideDelay);
        _hideRoutine = null;
        onHidePressed?.Invoke();
    }
}

/// <summary>The pictures of the characteristics the upgrade dialog shows, drawn once per run.</summary>
public class UpgradeIcons
{
    public const string ResourcePath = "UpgradeIcons";
    public const string LoadFailedMessage = "Can't load UpgradeIcons resource";

    public class UpgradeIcon
    {
        public Kind upgradeType;
        public Sprite? icon;
    }

    public List<UpgradeIcon> upgradeIcons = new();

    private static readonly WorldLocal<UpgradeIcons?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static UpgradeIcons? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>Makes the table; returns null when it cannot (tests replace it).</summary>
    private static readonly WorldLocal<Func<UpgradeIcons?>> LoaderSlot = new(static () => Draw, heldByHost: true);
    public static Func<UpgradeIcons?> Loader { get => LoaderSlot.Value; set => LoaderSlot.Value = value; }

    public static UpgradeIcons? instance
    {
        get
        {
            if (_instance != null)
                return _instance;
            _instance = Loader();
            if (_instance == null)
                Log.Error(LoadFailedMessage);
            return _instance;
        }
    }

    /// <summary>Tests: forgets the cached table.</summary>
    public static void Forget() => _instance = null;

    public Sprite? GetIconByType(Kind kind) => upgradeIcons.FirstOrDefault(i => i.upgradeType == kind)?.icon;

    private const int Size = 48;

    private static UpgradeIcons? Draw()
    {
        var table = new UpgradeIcons();
        foreach (Kind kind in Enum.GetValues<Kind>())
            table.upgradeIcons.Add(new UpgradeIcon { upgradeType = kind, icon = Picture(kind) });
        return table;
    }

    /// <summary>A small white glyph per characteristic, tinted by the row.</summary>
    private static Sprite Picture(Kind kind)
    {
        var tex = new Texture2D(Size, Size) { Name = "UpgradeIcon_" + kind, WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size * 2 - 1, v = (y + 0.5f) / Size * 2 - 1;
                bool on = Inside(kind, u, v);
                tex.SetPixel(x, y, on ? new Velkars.Engine.Maths.Color32(255, 255, 255, 255) : new Velkars.Engine.Maths.Color32(255, 255, 255, 0));
            }
        tex.Apply();
        return Sprite.Create(tex);
    }

    private static bool Inside(Kind kind, float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        switch (kind)
        {
            case Kind.hp:   // a shield: a square top over a point
                return MathF.Abs(u) < 0.7f && v > -0.8f + MathF.Abs(u) * 0.9f && v < 0.75f;
            case Kind.speed:   // a chevron pointing right
                return MathF.Abs(MathF.Abs(v) * 0.8f - (0.3f - u) * 0.8f) < 0.22f && u > -0.7f && u < 0.75f;
            case Kind.damage:   // a star of four points
                return MathF.Abs(u) * MathF.Abs(v) < 0.05f && r < 0.9f || r < 0.3f;
            case Kind.reloadTime:   // a clock
            case Kind.chargeTime:
                return (r > 0.62f && r < 0.85f) || (MathF.Abs(u) < 0.09f && v > -0.05f && v < 0.5f) || (MathF.Abs(v) < 0.09f && u > -0.05f && u < 0.4f);
            case Kind.ammo:   // three rounds
                return MathF.Abs(v) < 0.7f && (MathF.Abs(u + 0.5f) < 0.14f || MathF.Abs(u) < 0.14f || MathF.Abs(u - 0.5f) < 0.14f) && v < 0.7f - 0.0f;
            case Kind.overheat:   // a flame
                return r < 0.5f && v < 0.2f || (MathF.Abs(u) < 0.45f - (v - 0.2f) * 0.7f && v >= 0.2f && v < 0.85f);
            case Kind.charges:   // a bolt
                return MathF.Abs(u - v * 0.5f) < 0.18f && MathF.Abs(v) < 0.85f;
            default:   // damage resistance: a ring
                return r > 0.45f && r < 0.8f;
        }
    }
}

/// <summary>
/// The hub's upgrade button for the selected hangar item: "upgrade", or "upgrade_speedup" with a whole-second
/// countdown and the wider layout while that item is being upgraded.
/// </summary>
public class BuyUpgradeMenuButton : Behaviour
{
    public Text? _upgradeTime;
    public Text? _upgradeCaption;
    public RectTransform? upgradeBackground;
    public Vector2 upgradeProgressBackgroundSize;
    public Vector2 backgroundBaseSize;
    public RectTransform? buttonPos;
    public RectTransform? buttonInProgressPosition;
    public Vector2 buttonPositionBase;
    [NonSerialized] private Routine? _countdown;
    [NonSerialized] private string _captionKey = "upgrade";

    public string CaptionKey => _captionKey;
    public bool InProgressLayout { get; private set; }

    protected override void Awake()
    {
        if (upgradeBackground != null)
            backgroundBaseSize = upgradeBackground.SizeDelta;
        if (buttonPos != null)
            buttonPositionBase = buttonPos.AnchoredPosition;
    }

    protected override void OnDisable()
    {
        if (_countdown != null)
            StopRoutine(_countdown);
        _countdown = null;
    }

    public void Initialize(string captionKey, bool showTimer)
    {
        _captionKey = captionKey;
        _upgradeTime?.GameObject.SetActive(showTimer);
        if (showTimer)
            InitializeTimer();
        else
            SetButtonPartsPositionByUpgrade(false);
        if (_upgradeCaption != null)
            _upgradeCaption.Value = MenuTexts.Get(_captionKey).ToUpperInvariant();
    }

    public void InitializeTimer()
    {
        if (_countdown != null)
            StopRoutine(_countdown);
        _countdown = null;
        UpgradesController? upgrades = UpgradesController.instance;
        if (upgrades is { state: UpgradesController.State.Upgrading } && upgrades.upgradingTime > TimeSpan.Zero)
        {
            SetButtonPartsPositionByUpgrade(true);
            _upgradeTime?.GameObject.SetActive(true);
            WriteTimeLeft(upgrades.upgradingTime);
            if (GameObject.ActiveInHierarchy)
                _countdown = StartRoutine(Countdown());
        }
        else
        {
            _upgradeTime?.GameObject.SetActive(false);
            SetButtonPartsPositionByUpgrade(false);
        }
    }

    public void SetButtonPartsPositionByUpgrade(bool inProgress)
    {
        InProgressLayout = inProgress;
        if (upgradeBackground != null)
            upgradeBackground.SizeDelta = inProgress ? upgradeProgressBackgroundSize : backgroundBaseSize;
        if (buttonPos != null)
            buttonPos.AnchoredPosition = inProgress && buttonInProgressPosition != null ? buttonInProgressPosition.AnchoredPosition : buttonPositionBase;
    }

    /// <summary>The countdown text of a time left, cut to whole seconds.</summary>
    public static string TimeLeftText(TimeSpan left) => Utilities.TimeStampToTime(TimeSpan.FromSeconds(Math.Floor(left.TotalSeconds)));

    private void WriteTimeLeft(TimeSpan left)
    {
        if (_upgradeTime != null)
            _upgradeTime.Value = TimeLeftText(left);
    }

    private IEnumerator Countdown()
    {
        while (UpgradesController.instance is { state: UpgradesController.State.Upgrading } upgrades && upgrades.upgradingTime > TimeSpan.Zero)
        {
            WriteTimeLeft(upgrades.upgradingTime);
            yield return new WaitForSeconds(1f);
        }
        _countdown = null;
        SetButtonPartsPositionByUpgrade(false);
        _upgradeTime?.GameObject.SetActive(false);
    }
}

/// <summary>
/// In the upgrade dialog: each time it shows an item, the item's nation flag and name, and the dialog's colour
/// holders in the colour of the item's strip entry (its price type).
/// </summary>
public class UpgradeItemChanger : Behaviour
{
    public const string NoEntryMessage = " scroll item is null!";
    public const string NoEffectHolderMessage = " effectHolder in item is null!";

    public UpgradesDialogView? dialogView;
    [NonSerialized] public KR_NationBehaviour? nationBehaviour;
    [NonSerialized] public MainMenuUiAircraftSliderMenu? sliderScrollItemsMenu;
    public Image? flagImg;
    public Text? planeName;
    public List<Velkars.UI.ColorHolderBase> colorHolders = new();

    protected override void Awake()
    {
        if (dialogView != null)
            dialogView.OnDialogInitialized += OnInitialize;
    }

    protected override void OnDestroy()
    {
        if (dialogView != null)
            dialogView.OnDialogInitialized -= OnInitialize;
    }

    public void OnInitialize(KR_Item? item)
    {
        if (item == null)
            return;
        // Looked up at each showing: the dialog outlives the scene's strip and nation table.
        if (nationBehaviour == null || !nationBehaviour.IsAlive)
            nationBehaviour = FindObjectOfType<KR_NationBehaviour>();
        if (sliderScrollItemsMenu == null || !sliderScrollItemsMenu.IsAlive)
            sliderScrollItemsMenu = FindObjectOfType<MainMenuUiAircraftSliderMenu>();
        if (flagImg != null && nationBehaviour?.GetNation(item._nation)?.NationIco is { } flag)
            flagImg.Sprite = flag;
        if (flagImg != null)
            flagImg.Enabled = flagImg.Sprite != null;
        if (planeName != null)
            planeName.Value = item.GetDisplayName();
        MainMenuUiScrollViewItem? entry = sliderScrollItemsMenu?.GetScrollViewWithItem(item);
        if (entry == null)
        {
            Log.Error(Name + NoEntryMessage);
            return;
        }
        if (entry.GetComponent<UIScrollItemEffectHolder>() is not { } holder)
        {
            Log.Error(Name + NoEffectHolderMessage);
            return;
        }
        SetColorInAllHolders(holder.GetColorByItem());
    }

    public void SetColorInAllHolders(Velkars.Engine.Maths.Color colour)
    {
        foreach (Velkars.UI.ColorHolderBase holder in colorHolders)
            if (holder != null && holder.IsAlive)
                holder.SetColor(colour);
    }
}

/// <summary>While the upgrade screen is open the menu backdrop takes its base colour, the main menu's when it closes.</summary>
public class UpgradeMenuPlugActivator : Behaviour
{
    [NonSerialized] public ABackgroundPlug? backgroundPlug;

    protected override void Awake() => backgroundPlug = FindObjectOfType<ABackgroundPlug>();

    protected override void OnEnable() => backgroundPlug?.ChageColor(false);

    protected override void OnDisable()
    {
        if (backgroundPlug != null && backgroundPlug.IsAlive)
            backgroundPlug.ChageColor(true);
    }
}
