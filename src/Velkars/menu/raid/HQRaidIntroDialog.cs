using System.Globalization;
using System.Numerics;
using Velkars.Battle;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Shared.Records;
using Velkars.Store;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Menu;

/// <summary>The raid's modal windows: a dark cover over the menu with a framed box, made on first use and kept.</summary>
public static class RaidWindows
{
    public static (GameObject Cover, Image Box) Build(Transform? parent, string name, Vector2 size)
    {
        parent ??= GameObject.Find(MainMenuScene.CanvasName)?.Transform;
        var cover = ScreenParts.Child<Image>(parent!, name, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(cover.RectTransform);
        cover.Color = new Color(0f, 0f, 0f, 0.65f);
        var box = MenuLook.Panel(cover.Transform, "Box", new Vector2(0, -20), size);
        return (cover.GameObject, box);
    }

    /// <summary>A span as "hm_short" (hours counting the days, minutes) from an hour up, else "ms_short".</summary>
    public static string Duration(TimeSpan t) => t.TotalHours >= 1
        ? string.Format(CultureInfo.InvariantCulture, MenuTexts.Get("hm_short"), t.Hours + 24 * t.Days, t.Minutes)
        : string.Format(CultureInfo.InvariantCulture, MenuTexts.Get("ms_short"), Math.Max(t.Minutes, 0), Math.Max(t.Seconds, 0));
}

/// <summary>
/// The raid's intro: its level, the progress towards the next headquarters with three reward milestones, the raid
/// time left, the wait for the next free ticket, and the way into the battle.
/// </summary>
public class HQRaidIntroDialog : Behaviour
{
    public const float SLIDER_MAX_VALUE = 4;

    public event Action onBattlePressed = () => { };
    public event Action onShopPressed = () => { };
    public GameObject? _headerRewardTransform;
    public Text? _timerText, _freeEnterTimer, _progressTxt;
    public Slider? _progressSlider;
    public HQRaidIntroProgressPoint[] _progressPoints = [];
    [NonSerialized] public HQRaidManager? _modeManager;
    [NonSerialized] private int _raidLevel;
    [NonSerialized] private float _raidProgress;
    [NonSerialized] private float _nextTick;
    [NonSerialized] public Button? BattleButton, CloseButton, StoreButton;

    public Slider? ProgressSlider => _progressSlider;
    public List<HQRaidIntroProgressPoint> ProgressPointsCollection => _progressPoints.ToList();
    public int ActiveProgressPoints => _progressPoints.Count(p => p != null && p.GameObject.ActiveSelf);

    public static HQRaidIntroDialog Build(Transform? parent, HQRaidManager manager)
    {
        var (cover, box) = RaidWindows.Build(parent, "HQRaidIntroDialog", new Vector2(1100, 700));
        cover.SetActive(false);
        var dialog = cover.AddComponent<HQRaidIntroDialog>();
        dialog._modeManager = manager;
        var t = box.Transform;
        MenuLook.Label(t, "Title", new Vector2(0, 290), new Vector2(1000, 70), MenuTexts.Get("RaidModeTitle"), 48, MenuLook.Accent, bold: true);
        dialog._progressTxt = MenuLook.Label(t, "Level", new Vector2(0, 215), new Vector2(900, 56), "", 38, MenuLook.Ink, bold: true);
        var header = RectTransform.Create("RaidRunning", t, new Vector2(0, 160), new Vector2(900, 50));
        dialog._timerText = MenuLook.Label(header, "Timer", Vector2.Zero, new Vector2(900, 50), "", 32, MenuLook.Ink);
        dialog._headerRewardTransform = header.GameObject;

        var slider = UIFactory.CreateSlider(t, "Progress", new Vector2(0, 20), new Vector2(900, 34));
        slider.Interactable = false;
        slider.MinValue = 0;
        slider.MaxValue = SLIDER_MAX_VALUE;
        dialog._progressSlider = slider;
        var points = new List<HQRaidIntroProgressPoint>();
        for (int p = 0; p < 3; p++)
            points.Add(HQRaidIntroProgressPoint.Build(t, p, new Vector2(-450 + 900 * (p + 1) / SLIDER_MAX_VALUE, 20), p + 1));
        dialog._progressPoints = points.ToArray();

        dialog._freeEnterTimer = MenuLook.Label(t, "FreeTicket", new Vector2(0, -165), new Vector2(900, 50), "", 30, MenuLook.InkDim);
        dialog.BattleButton = MenuLook.Button(t, "ToBattle", MenuTexts.Get("RaidIntro_Battle"), new Vector2(250, -270), new Vector2(400, 96),
            MenuButtonStyle.Primary, 42, "Enter");
        dialog.BattleButton.OnClick.AddListener(dialog.OnToBattlePressed);
        dialog.StoreButton = MenuLook.Button(t, "ToStore", MenuTexts.Get("RaidIntro_Store"), new Vector2(-120, -270), new Vector2(300, 96),
            MenuButtonStyle.Secondary, 34, "S");
        dialog.StoreButton.OnClick.AddListener(dialog.OnToShopPressed);
        dialog.CloseButton = MenuLook.Button(t, "Close", MenuTexts.Get(MainMenuScene.BackLabel), new Vector2(-400, -270), new Vector2(220, 96), MenuButtonStyle.Quiet, 38, "Esc");
        dialog.CloseButton.OnClick.AddListener(dialog.Hide);
        return dialog;
    }

    public void Show()
    {
        GameObject.SetActive(true);
        PopupsStatesHolder.IsPopupOpen = true;
    }

    public void Hide()
    {
        GameObject.SetActive(false);
        PopupsStatesHolder.IsPopupOpen = false;
    }

    public void OnToShopPressed()
    {
        onShopPressed();
        Hide();
    }

    public void OnToBattlePressed()
    {
        Hide();
        onBattlePressed();
    }

    protected override void OnEnable()
    {
        ShowState();
        Tick();
        if (_modeManager != null)
            _modeManager.onRaidStateChanged += ShowState;
    }

    protected override void OnDisable()
    {
        if (_modeManager != null)
            _modeManager.onRaidStateChanged -= ShowState;
    }

    public void ShowState()
    {
        switch (_modeManager?.raidState ?? HQRaidManager.RaidState.unknown)
        {
            case HQRaidManager.RaidState.progressBattle:
                BattleView();
                break;
            case HQRaidManager.RaidState.tutorial or HQRaidManager.RaidState.newBattle:
                _headerRewardTransform?.SetActive(false);
                InitializeSlider(_raidLevel, _raidProgress);
                break;
            default:
                if (GameObject.ActiveSelf)
                    Hide();
                break;
        }
    }

    private void BattleView()
    {
        _headerRewardTransform?.SetActive(true);
        var module = HQRaidManager.RaidModule;
        if (module == null || !module.hasVerifiedShortState)
            return;
        _raidLevel = module.raidLevel;
        _raidProgress = Progress(module.raidLevel, module.raidStabHp ?? 0);
        InitializeSlider(_raidLevel, _raidProgress);
    }

    /// <summary>The share of the level's headquarters already destroyed.</summary>
    public static float Progress(int level, float hp)
    {
        var data = HQRaidData.instance;
        var wave = data?.GetWaveData(level);
        float max = wave == null ? 0 : wave.stabHp * data!.GetHpMult(level);
        return max <= 0 ? 0 : 1 - hp / max;
    }

    public void UpdateRaidInfoValues(int raidLevel, float raidProgress)
    {
        _raidLevel = raidLevel;
        _raidProgress = raidProgress;
    }

    /// <summary>The milestone <paramref name="p"/>'s raid level (0-based) in the two-level window that holds <paramref name="level"/>.</summary>
    public static int CalculatePointLevel(int p, int level) => p switch
    {
        0 => 2 * (level / 2),
        1 => level % 2 == 0 ? level + 1 : level,
        2 => level % 2 == 0 ? level + 2 : level + 1,
        _ => 0,
    };

    public static float CalculateSliderValue(int level, float progress, int activePoints) =>
        (int)Math.Round(SLIDER_MAX_VALUE - activePoints, MidpointRounding.ToEven) * progress + level % 2;

    public void InitializeSlider(int level, float progress)
    {
        Sprite? icon = CurrencyBehaviour.instance?.GetCurency(CurrencyType.ACE_TOKEN)?.Icon;
        for (int p = 0; p < _progressPoints.Length; p++)
        {
            int pointLevel = CalculatePointLevel(p, level) + 1;
            var reward = HQRaidManager.RaidModule?.FindRewardByLevel(pointLevel);
            _progressPoints[p].Initialize(pointLevel, null, icon, reward == null ? 0 : (int)Math.Round(reward.aceToken));
        }
        if (_progressSlider != null)
        {
            _progressSlider.MaxValue = SLIDER_MAX_VALUE;
            _progressSlider.Value = CalculateSliderValue(level, progress, ActiveProgressPoints);
        }
        if (_progressTxt != null)
            _progressTxt.Value = MenuTexts.Get("RaidProgressLvl") + " " + (level + 1).ToString(CultureInfo.InvariantCulture);
        foreach (var point in _progressPoints)
            point.SetReachedView(_progressSlider?.Value ?? 0);
    }

    public void InitiaideSliderByLevel_TEST(int raidLevel, float raidProgress) => InitializeSlider(raidLevel, raidProgress);

    protected override void Update()
    {
        if (Engine.Input.Input.GetKeyDown(Engine.Input.KeyCode.Escape) && Velkars.Engine.UI.Events.ModalScope.KeysReach(GameObject))
        {
            Hide();
            return;
        }
        if (Engine.Input.Input.GetKeyDown(Engine.Input.KeyCode.Return) && Velkars.Engine.UI.Events.ModalScope.KeysReach(GameObject))
        {
            OnToBattlePressed();
            return;
        }
        if (StoreButton != null && StoreButton.GameObject.ActiveSelf && Engine.Input.Input.GetKeyDown(Engine.Input.KeyCode.S))
        {
            OnToShopPressed();
            return;
        }
        if (Time.UnscaledNow >= _nextTick)
            Tick();
    }

    /// <summary>Once a second: the raid time left and the wait for the next free ticket.</summary>
    private void Tick()
    {
        _nextTick = Time.UnscaledNow + 1f;
        var left = _modeManager?.raidTime;
        if (_timerText != null)
        {
            bool running = left is { TotalSeconds: > 0 };
            _timerText.GameObject.SetActive(running);
            if (running)
                _timerText.Value = MenuTexts.Get("RaidTimeLeft") + " " + RaidWindows.Duration(left!.Value).Replace(".", "", StringComparison.Ordinal);
        }
        var tickets = HQRaidManager.TicketModule;
        if (_freeEnterTimer != null)
        {
            var now = _modeManager?.Now() ?? DateTime.UtcNow;
            bool waiting = tickets != null && !tickets.HaveFreeTicket(now) && !tickets.haveTicket;
            _freeEnterTimer.GameObject.SetActive(waiting);
            if (waiting)
                _freeEnterTimer.Value = MenuTexts.Get("RaidFreeIn") + " " + RaidWindows.Duration(tickets!.GetFreeTicketCooling(now));
        }
    }
}

/// <summary>One reward milestone of the raid's progress: the level, its skull and the ace tokens it pays.</summary>
public class HQRaidIntroProgressPoint : Behaviour
{
    public RaidSkullView? _skullView;
    public Text? _lvlText, _currencyText;
    public Image? _skullImg, _currencyImg;

    public static HQRaidIntroProgressPoint Build(Transform parent, int index, Vector2 position, float reachedAt)
    {
        var root = RectTransform.Create("Point" + index, parent, position, new Vector2(150, 200));
        var point = root.GameObject.AddComponent<HQRaidIntroProgressPoint>();
        var skull = MenuLook.Panel(root, "Skull", Vector2.Zero, new Vector2(64, 64), Color.White);
        skull.RaycastTarget = false;
        var glow = MenuLook.Panel(skull.Transform, "Glow", Vector2.Zero, new Vector2(76, 76), MenuLook.Accent.WithAlpha(0.35f));
        glow.Sprite = MenuLook.Frame;
        glow.RaycastTarget = false;
        root.GameObject.SetActive(false);
        var view = root.GameObject.AddComponent<RaidSkullView>();
        view._skullImage = skull;
        view._glow = glow.GameObject;
        view._sliderValue = reachedAt;
        root.GameObject.SetActive(true);
        point._skullView = view;
        point._skullImg = skull;
        point._lvlText = MenuLook.Label(skull.Transform, "Level", Vector2.Zero, new Vector2(64, 64), "", 32, MenuLook.InkDark, bold: true);
        point._currencyImg = ScreenParts.Child<Image>(root, "CurrencyIcon", new Vector2(-28, -62), new Vector2(36, 36));
        point._currencyImg.PreserveAspect = true;
        point._currencyImg.RaycastTarget = false;
        point._currencyText = MenuLook.Label(root, "Reward", new Vector2(24, -62), new Vector2(90, 40), "", 28, MenuLook.Ink, TextAnchor.MiddleLeft, bold: true);
        return point;
    }

    public void Initialize(int lvl, Sprite? skullIcon, Sprite? currencyIcon, int currencyCount)
    {
        if (_lvlText != null) _lvlText.Value = lvl.ToString(CultureInfo.InvariantCulture);
        if (_skullImg != null && skullIcon != null) _skullImg.Sprite = skullIcon;
        if (_currencyImg != null)
        {
            _currencyImg.Sprite = currencyIcon;
            _currencyImg.Enabled = currencyIcon != null;
        }
        if (_currencyText != null) _currencyText.Value = currencyCount.ToString(CultureInfo.InvariantCulture);
    }

    public void SetReachedView(float sliderValue) => _skullView?.SetReached(sliderValue);
}

/// <summary>A milestone's skull: lit with its glow once the progress passes its value, grey before.</summary>
public class RaidSkullView : Behaviour
{
    public Image? _skullImage;
    public GameObject? _glow;
    public Color _reachedColor = Color.White;
    public Color _unreachedColor = new(0.5f, 0.5f, 0.5f, 1f);
    public float _sliderValue;

    protected override void Awake()
    {
        if (_skullImage == null)
            Log.Error("Skull image at " + GameObject.Name + " is NULL!");
        if (_glow == null)
            Log.Error("Glow obj at " + GameObject.Name + " is NULL!");
    }

    public bool Reached { get; private set; }

    public void SetReached(float sliderValue)
    {
        Reached = sliderValue >= _sliderValue;
        if (_skullImage != null)
            _skullImage.Color = Reached ? _reachedColor : _unreachedColor;
        _glow?.SetActive(Reached);
    }
}

/// <summary>The raid's first-time explanation: text slides from the design data, then the raid itself.</summary>
public class HQRaidTutorial : Behaviour
{
    public event Action onTutorialFinished = () => { };
    public Text? _description;
    [NonSerialized] public int _currentSlide;
    [NonSerialized] public Text? _pageText;

    public static HQRaidTutorial Build(Transform? parent)
    {
        var (cover, box) = RaidWindows.Build(parent, "HQRaidTutorial", new Vector2(1000, 560));
        cover.SetActive(false);
        var tutorial = cover.AddComponent<HQRaidTutorial>();
        MenuLook.Label(box.Transform, "Title", new Vector2(0, 210), new Vector2(900, 70), MenuTexts.Get("RaidModeTitle"), 46, MenuLook.Accent, bold: true);
        tutorial._description = MenuLook.Label(box.Transform, "Description", new Vector2(0, 30), new Vector2(860, 260), "", 36, MenuLook.Ink);
        tutorial._pageText = MenuLook.Label(box.Transform, "Page", new Vector2(-330, -200), new Vector2(200, 50), "", 30, MenuLook.InkDim);
        var next = MenuLook.Button(box.Transform, "Next", MenuTexts.Get("RaidTutorial_Next"), new Vector2(250, -200), new Vector2(360, 90),
            MenuButtonStyle.Primary, 40, "Enter");
        next.OnClick.AddListener(tutorial.ShowNext);
        return tutorial;
    }

    public static IReadOnlyList<string> Keys => HQRaidMenuData.instance?.tutorialKeys ?? [];

    public void Show(int slide)
    {
        _currentSlide = slide;
        GameObject.SetActive(true);
        PopupsStatesHolder.IsPopupOpen = true;
        var keys = Keys;
        if (slide < keys.Count)
        {
            string text = MenuTexts.Get(keys[slide]);
            if (slide == 1)
            {
                long cooldown = HQRaidManager.TicketModule?.ticketCooldown ?? 10800;
                text = string.Format(CultureInfo.InvariantCulture, text, TimeSpan.FromSeconds(cooldown).Hours);
            }
            if (_description != null)
                _description.Value = text;
            if (_pageText != null)
                _pageText.Value = (slide + 1) + " / " + keys.Count;
            Log.Info($"Raid: tutorial slide {slide + 1} of {keys.Count}");
            return;
        }
        Hide();
        onTutorialFinished();
    }

    public void ShowNext() => Show(_currentSlide + 1);

    public void Hide()
    {
        GameObject.SetActive(false);
        PopupsStatesHolder.IsPopupOpen = false;
    }

    protected override void Update()
    {
        if (Engine.Input.Input.GetKeyDown(Engine.Input.KeyCode.Return) && Velkars.Engine.UI.Events.ModalScope.KeysReach(GameObject))
            ShowNext();
    }
}
