/*
 * Draws the raid's card on the play panel and starts the raid from it. ShowState is the central
 * redraw: it maps the manager's raidState to one set of visible parts, and it runs after building,
 * on enable and on each onRaidStateChanged. During a battle, Update also refreshes the remaining
 * time about once a second. A press travels from PlayGame to the manager, which receives
 * LaunchGame as the callback that starts the battle.
 */
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Services;

namespace Velkars.Menu;

/// <summary>
/// The play panel's raid card: locked below the raid's level; otherwise it shows the raid level reached, the
/// share of the headquarters destroyed and the raid time left, or that the reward is waiting. A press goes through
/// the raid manager (tutorial, intro dialog, tickets) before the battle starts.
/// </summary>
public class RaidPlayWidget : MainMenuUiPlayGameItem
{
    public Text? _timerText, _takeRewardTxt, _progressTxt;
    public Engine.UI.Controls.Slider? _progressSlider;
    public GameObject? _rewardIconContainer;
    public Text? newModeTextLabel;
    [NonSerialized] private HQRaidManager? _modeManager;
    /// <summary>
    /// Unscaled time at which the countdown text is next due for a refresh.
    /// </summary>
    [NonSerialized] private float _nextTimer;

    /// <summary>
    /// Caches the manager and searches again once the cached one is gone. While none exists the
    /// result is null and each access repeats the search, so callers must handle null.
    /// </summary>
    private HQRaidManager? Manager => _modeManager != null && _modeManager.IsAlive ? _modeManager : _modeManager = FindObjectOfType<HQRaidManager>(includeInactive: true);

    public override int GetRank() => HQRaidManager.RequiredLevel;

    /// <summary>
    /// Adds the raid's own parts to the card's badge: the raid level with the share destroyed and a bar of it, the
    /// raid time left, and the reward waiting.
    /// </summary>
    public void BuildViews()
    {
        float x = MenuPlayButtons.BadgeX, w = MenuPlayButtons.BadgeWidth;
        var t = Transform;
        _progressTxt = UI.MenuLook.Label(t, "RaidProgress", new System.Numerics.Vector2(x, 24), new System.Numerics.Vector2(w, 34), "", 26, UI.MenuLook.Ink, bold: true);
        _progressSlider = Engine.UI.Controls.UIFactory.CreateSlider(t, "RaidProgressBar", new System.Numerics.Vector2(x, -2), new System.Numerics.Vector2(w - 40, 14));
        _progressSlider.Interactable = false;
        _progressSlider.MinValue = 0;
        _progressSlider.MaxValue = 1;
        _timerText = UI.MenuLook.Label(t, "RaidTimer", new System.Numerics.Vector2(x, -28), new System.Numerics.Vector2(w, 30), "", 24, UI.MenuLook.Accent);
        _takeRewardTxt = UI.MenuLook.Label(t, "RaidTakeReward", new System.Numerics.Vector2(x, 0), new System.Numerics.Vector2(w, 70),
            MenuTexts.Get("RaidTakeReward"), 30, UI.MenuLook.Accent, bold: true);
        // All parts start hidden, then ShowState turns on those the current state needs. The
        // reward label shares its area with the progress text and timer, so they must not be shown
        // together.
        foreach (var part in new Component[] { _progressTxt, _progressSlider, _timerText, _takeRewardTxt })
            part.GameObject.SetActive(false);
        ShowState();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // State changes are not heard while the card is disabled, so it redraws on return.
        ShowState();
        if (Manager != null)
        {
            // Removing before adding keeps a single subscription even if one is already in place;
            // removing an absent handler does nothing.
            Manager.onRaidStateChanged -= ShowState;
            Manager.onRaidStateChanged += ShowState;
        }
    }

    protected override void OnDisable()
    {
        // Uses the cached field, not Manager, so that disabling does not start a search for a
        // manager this card never subscribed to.
        if (_modeManager != null)
            _modeManager.onRaidStateChanged -= ShowState;
    }

    public void ShowState()
    {
        SetState();
        // No manager counts as unknown and ends in the default view.
        switch (Manager?.raidState ?? HQRaidManager.RaidState.unknown)
        {
            case HQRaidManager.RaidState.lowLevel:
                Show(_takeRewardTxt, false); Show(_timerText, false); Show(_progressTxt, false);
                _rewardIconContainer?.SetActive(false);
                _progressSlider?.GameObject.SetActive(false);
                if (_requiredLevelText != null)
                    _requiredLevelText.Value = MenuTexts.Compose("{0}{1}", MenuTexts.Term("RaidRequiredLevel"), GetRank().ToString(CultureInfo.InvariantCulture));
                break;
            case HQRaidManager.RaidState.progressBattle:
                BattleView();
                break;
            case HQRaidManager.RaidState.reward:
                Show(_takeRewardTxt, true); Show(_timerText, false); Show(_progressTxt, false);
                _rewardIconContainer?.SetActive(true);
                _progressSlider?.GameObject.SetActive(false);
                break;
            default:
                DefaultView();
                break;
        }
    }

    private static void Show(Text? text, bool shown) => text?.GameObject.SetActive(shown);

    /// <summary>
    /// Shows level 1 without bar or timer. It also stands in for the battle view until the module
    /// has a verified state.
    /// </summary>
    private void DefaultView()
    {
        Show(_takeRewardTxt, false); Show(_timerText, false);
        _rewardIconContainer?.SetActive(false);
        _progressSlider?.GameObject.SetActive(false);
        Show(_progressTxt, true);
        if (_progressTxt != null)
            _progressTxt.Value = MenuTexts.Compose("{0} 1", MenuTexts.Term("RaidProgressLvl"));
        if (_progressSlider != null)
            _progressSlider.Value = 0;
    }

    private void BattleView()
    {
        var module = HQRaidManager.RaidModule;
        if (module == null || !module.hasVerifiedShortState)
        {
            DefaultView();
            return;
        }
        Show(_takeRewardTxt, false);
        _rewardIconContainer?.SetActive(false);
        Show(_progressTxt, true);
        // raidLevel counts from zero and is shown plus one. With raidLevel 2 and 0.456 destroyed,
        // the text ends in "3  46%" and the bar stands at 0.456.
        int level = module.raidLevel;
        float destroyed = HQRaidIntroDialog.Progress(level, module.raidStabHp ?? 0);
        if (_progressTxt != null)
            _progressTxt.Value = MenuTexts.Compose("{0} {1}  {2}%", MenuTexts.Term("RaidProgressLvl"), (level + 1).ToString(CultureInfo.InvariantCulture),
                ((int)Math.Round(destroyed * 100)).ToString(CultureInfo.InvariantCulture));
        if (_progressSlider != null)
        {
            _progressSlider.Value = destroyed;
            // The bar is hidden only at the very start, level 0 with nothing destroyed. At
            // raidLevel 1 with nothing destroyed it shows empty.
            _progressSlider.GameObject.SetActive(!(level == 0 && destroyed <= 0));
        }
        UpdateTimer();
    }

    private void UpdateTimer()
    {
        _nextTimer = Time.UnscaledNow + 1f;
        var left = Manager?.raidTime;
        // The pattern fails for null as well as for zero or negative time, so the timer disappears
        // when the raid time runs out, and left has a value wherever running is true.
        bool running = left is { TotalSeconds: > 0 };
        Show(_timerText, running);
        if (running && _timerText != null)
            _timerText.Value = RaidWindows.Duration(left!.Value);
    }

    protected override void Update()
    {
        base.Update();
        // Unscaled time keeps the countdown moving when the game's time scale is zero.
        if (Manager?.raidState == HQRaidManager.RaidState.progressBattle && Time.UnscaledNow >= _nextTimer)
            UpdateTimer();
    }

    public override void PlayGame()
    {
        if (Manager == null)
        {
            Log.Error("Mode manager is null");
            return;
        }
        // LaunchGame is only handed over here; the battle starts when the manager invokes it.
        Manager.OnPlayPressed(LaunchGame);
    }

    /// <summary>The raid battle itself, once the manager let it through (a ticket was used).</summary>
    public void LaunchGame()
    {
        // Set before the launch, so the mode is already in place when PlaySelectedGame runs.
        // Without a panel nothing is launched.
        AnalyticsHelpers.CurrentGameMode = GameMode;
        PanelBehaviour?.PlaySelectedGame(this);
    }
}
