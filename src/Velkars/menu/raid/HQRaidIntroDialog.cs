/*
 * Draws the raid's intro window over the menu and holds the cover, box and time format that the
 * raid's windows share. HQRaidManager owns the state: the dialog reads raidState when it is
 * switched on and again on onRaidStateChanged, then picks the view to draw or closes itself. The
 * slider and its three points are drawn together from a 0-based level and a progress from 0 to 1,
 * while Tick rewrites the two time lines once a second. The battle and shop buttons close the
 * window and raise events, and the manager decides what follows.
 */
using System.Globalization;
using System.Numerics;
using Velkars.Battle;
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
    /// <summary>
    /// Callers switch the cover on and off and put their component on it; the box goes with it as
    /// its child.
    /// </summary>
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
    /// <summary>
    /// The slider runs from 0 to 4, and the three points stand at 1, 2 and 3, a quarter of its
    /// width apart.
    /// </summary>
    public const float SLIDER_MAX_VALUE = 4;

    public event Action onBattlePressed = () => { };
    public event Action onShopPressed = () => { };
    public GameObject? _headerRewardTransform;
    public Text? _timerText, _freeEnterTimer, _progressTxt;
    public Slider? _progressSlider;
    public HQRaidIntroProgressPoint[] _progressPoints = [];
    [NonSerialized] public HQRaidManager? _modeManager;
    /// <summary>
    /// Last known 0-based level and its progress, both 0 until BattleView or UpdateRaidInfoValues
    /// stores others.
    /// </summary>
    [NonSerialized] private int _raidLevel;
    [NonSerialized] private float _raidProgress;
    [NonSerialized] private float _nextTick;
    [NonSerialized] public Button? BattleButton, CloseButton, StoreButton;

    public Slider? ProgressSlider => _progressSlider;
    public List<HQRaidIntroProgressPoint> ProgressPointsCollection => _progressPoints.ToList();
    /// <summary>
    /// Counts each point's own switch, so the result does not depend on the dialog being visible.
    /// </summary>
    public int ActiveProgressPoints => _progressPoints.Count(p => p != null && p.GameObject.ActiveSelf);

    public static HQRaidIntroDialog Build(Transform? parent, HQRaidManager manager)
    {
        var (cover, box) = RaidWindows.Build(parent, "HQRaidIntroDialog", new Vector2(1100, 700));
        // Switched off before the component is added, so the manager and the controls are in place
        // when OnEnable first runs.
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
        // A point's x follows its slider value: -450 + 900 * 1 / 4 is -225, then come 0 and 225.
        // The divisor is a float, so nothing is cut off.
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
        // Closing comes first because the handler may open the ticket dialog, which sets
        // IsPopupOpen; hiding afterwards would clear the flag under an open window.
        Hide();
        onBattlePressed();
    }

    protected override void OnEnable()
    {
        ShowState();
        Tick();
        // OnDisable takes this handler off again, so opening the window a second time does not add
        // it twice.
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
                // Closes for a low level, an unknown state or a finished raid, as when the time
                // runs out with the window open; the check leaves the popup flag alone if it is
                // already off.
                if (GameObject.ActiveSelf)
                    Hide();
                break;
        }
    }

    private void BattleView()
    {
        _headerRewardTransform?.SetActive(true);
        var module = HQRaidManager.RaidModule;
        // Until the short state is verified the slider keeps its last drawing; only the time line
        // is switched on.
        if (module == null || !module.hasVerifiedShortState)
            return;
        _raidLevel = module.raidLevel;
        // A null raidStabHp counts as 0, which Progress gives as 1, a destroyed headquarters.
        _raidProgress = Progress(module.raidLevel, module.raidStabHp ?? 0);
        InitializeSlider(_raidLevel, _raidProgress);
    }

    /// <summary>The share of the level's headquarters already destroyed.</summary>
    public static float Progress(int level, float hp)
    {
        // The level's full hp is the wave's stabHp times the level's multiplier. With 1000 * 1.5
        // and 600 left, 1 - 600 / 1500 gives 0.6; without data or with a full hp of 0 the share is
        // 0.
        var data = HQRaidData.instance;
        var wave = data?.GetWaveData(level);
        float max = wave == null ? 0 : wave.stabHp * data!.GetHpMult(level);
        return max <= 0 ? 0 : 1 - hp / max;
    }

    /// <summary>
    /// Only stores the pair; it is drawn at the next ShowState, and a verified running raid
    /// overwrites it in BattleView.
    /// </summary>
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

    /// <summary>
    /// The window covers two levels, so an odd level starts one unit further on. With 3 active
    /// points the factor is 4 - 3 = 1: level 2 at 0.5 gives 0.5 and level 3 at 0.5 gives 1.5.
    /// Another number of active points changes the scale.
    /// </summary>
    public static float CalculateSliderValue(int level, float progress, int activePoints) =>
        (int)Math.Round(SLIDER_MAX_VALUE - activePoints, MidpointRounding.ToEven) * progress + level % 2;

    public void InitializeSlider(int level, float progress)
    {
        Sprite? icon = CurrencyBehaviour.instance?.GetCurency(CurrencyType.ACE_TOKEN)?.Icon;
        for (int p = 0; p < _progressPoints.Length; p++)
        {
            // Point levels are 0-based while the label and the reward lookup count from 1: at
            // level 2 or 3 the points show 3, 4 and 5.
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
            _progressTxt.Value = MenuTexts.Compose("{0} {1}", MenuTexts.Term("RaidProgressLvl"), (level + 1).ToString(CultureInfo.InvariantCulture));
        // Must come after the slider is set, because the points are judged by its new value.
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
            // The pattern is false for null too, so the time line hides when no raid time is
            // known.
            bool running = left is { TotalSeconds: > 0 };
            _timerText.GameObject.SetActive(running);
            if (running)
                _timerText.Value = MenuTexts.Compose("{0} {1}", MenuTexts.Term("RaidTimeLeft"), RaidWindows.Duration(left!.Value).Replace(".", "", StringComparison.Ordinal));
        }
        var tickets = HQRaidManager.TicketModule;
        if (_freeEnterTimer != null)
        {
            var now = _modeManager?.Now() ?? DateTime.UtcNow;
            // A bought ticket also hides the wait, since the player can then enter without the
            // free one.
            bool waiting = tickets != null && !tickets.HaveFreeTicket(now) && !tickets.haveTicket;
            _freeEnterTimer.GameObject.SetActive(waiting);
            if (waiting)
                _freeEnterTimer.Value = MenuTexts.Compose("{0} {1}", MenuTexts.Term("RaidFreeIn"), RaidWindows.Duration(tickets!.GetFreeTicketCooling(now)));
        }
    }
}
