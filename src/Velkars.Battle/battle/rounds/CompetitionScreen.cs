/*
 * Turns the competition's current mode into what the battle overlay shows. Each frame Update reads
 * the mode, switches the countdown, timer and leaders on or off, and opens or closes the results
 * screen. Only the countdown is fed from here; the timer and the leaders refresh themselves in
 * their own routines while active. Outside a battle scene the overlay closes itself, and OnDestroy
 * takes the results screen down with it.
 */
using System.Globalization;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Hud;
using Velkars.Shared.App;
using Velkars.UI;

namespace Velkars.Battle.Rounds;

/// <summary>
/// The competition overlay of a deathmatch or team-deathmatch battle (layer 301 for the whole battle): the big
/// countdown before a round, the round timer and the live top three during it, and the results screen after it.
/// </summary>
public class CompetitionScreen : Behaviour
{
    [Dependency] private AdjustableWidgetsContainer? _adjustableWidgetsContainer = null;
    [Dependency] private Gui? _gui = null;
    [Dependency] private Competition? _competition = null;

    public CompetitionRoundBeginCountdown? _beginCountdown;
    public CompetitionRoundTimer? _competitionRoundTimer;
    public CompetitionsUsers? _competitionsUsers;

    [NonSerialized] private CompetitionResultsScreen? _competitionResultsScreen;
    [NonSerialized] private int _countdownSeconds;
    /// <summary>
    /// Last mode written to the log, so that Update, which runs each frame, logs a mode only when
    /// it changes.
    /// </summary>
    [NonSerialized] private Competition.CompetitionMode _shownMode;
    [NonSerialized] private CanvasGroup? _canvasGroup;

    /// <summary>The results screen this overlay opened, or none.</summary>
    public CompetitionResultsScreen? ResultsScreen => _competitionResultsScreen;

    protected override void Awake()
    {
        ContainerHolder.Container.BuildUp(this);
        _canvasGroup = GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        // The overlay is stretched over the whole screen for the whole battle, so it must let
        // pointer events through to what lies beneath.
        _canvasGroup.BlocksRaycasts = false;
    }

    protected override void Update()
    {
        if (!Utilities.IsBattleScene())
        {
            _gui?.Close(GameObject);
            return;
        }
        var mode = _competition != null ? _competition.Mode : Competition.CompetitionMode.NotInited;
        if (mode != _shownMode)
        {
            _shownMode = mode;
            Log.Info("Competition: " + mode + " of round " + (_competition != null ? _competition.RoundIndex : 0));
        }
        bool editing = _adjustableWidgetsContainer != null && _adjustableWidgetsContainer.IsEditMode;
        _beginCountdown?.GameObject.SetActiveFast(mode == Competition.CompetitionMode.Countdown);
        // Only the timer hides while the widgets are being edited; the leaders stay visible.
        _competitionRoundTimer?.GameObject.SetActiveFast(mode == Competition.CompetitionMode.RoundInProgress && !editing);
        _competitionsUsers?.GameObject.SetActiveFast(mode == Competition.CompetitionMode.RoundInProgress);

        if (mode == Competition.CompetitionMode.Countdown && _competition != null)
        {
            // The cast drops the fraction: 3.9 s left shows 3, and the last second before the
            // round shows 0.
            int seconds = (int)_competition.CountdownRemainTime.TotalSeconds;
            if (seconds != _countdownSeconds)
            {
                _countdownSeconds = seconds;
                _beginCountdown?.SetCountdownTick(seconds.ToString(CultureInfo.InvariantCulture));
                Log.Info("Competition: the countdown shows " + seconds);
            }
        }

        if (mode == Competition.CompetitionMode.ShowResults)
        {
            // ShowResults lasts many frames; the null check opens the screen on the first of them
            // and keeps that one afterwards.
            if (_competitionResultsScreen == null && _gui != null)
                _competitionResultsScreen = _gui.Show<CompetitionResultsScreen>(GuiScreenType.Overlay);
        }
        else
        {
            CloseResults();
        }
    }

    private void CloseResults()
    {
        if (_competitionResultsScreen == null)
            return;
        _gui?.Close(_competitionResultsScreen.GameObject);
        // Clearing the field makes the later per-frame calls return at once and lets the next
        // ShowResults open a new screen.
        _competitionResultsScreen = null;
    }

    protected override void OnDestroy() => CloseResults();
}
