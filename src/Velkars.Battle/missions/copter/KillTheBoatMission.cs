/*
 * Runs the boat lesson from its start to the training's exit. MissionStart looks up the scene
 * objects and hooks the overlay's show and skip events, then the base class raises the start event
 * and marks the lesson active. From then on Update polls the boat, and its death starts a delayed
 * routine that ends in MissionComplete. LeaveMission stands apart from that path: the scene binds
 * it to the end of the whole lesson queue.
 */
using System.Collections;
using Velkars.Battle.Leave;
using Velkars.Bots;
using Velkars.Engine.Core;
using Velkars.UI;
using Velkars.Vehicles;
using Velkars.Links;

namespace Velkars.Missions.RaviruVuve;

/// <summary>
/// The boat lesson: completes 4 s of real time after the boat has sunk. While the overlay's page is up the
/// helicopter's movement controls are off and the task screen is dimmed.
/// </summary>
public class KillTheBoatMission : MissionBase
{
    public const string NoControlMessage = "UNABLE TO FIND COPTER CONTROL IS NULL! ";
    public const float CompletionDelay = 4f;
    /// <summary>The statistics step of the training's end.</summary>
    public const int LeaveStep = 8;

    [NonSerialized] private Gui? _gui;
    public BoatAritifitialInteligence? boatAI;
    [NonSerialized] public AltitudeReachMission? altRichMission;
    [NonSerialized] public UiTurotial? uiTutorial;
    [NonSerialized] public CopterControlSwitcher? controlSwitcher;
    /// <summary>
    /// Set once the sinking is noticed and not cleared again; it covers the delay, during which
    /// IsComplete is still false.
    /// </summary>
    [NonSerialized] private bool _completing;

    public override void MissionStart()
    {
        // The base method makes the same test, but only after the hooks below would have been
        // added a second time.
        if (IsComplete)
            return;
        _gui = ResolveQuietly<Gui>();
        if (boatAI == null)
            Log.Warning(Name + ": no boat to sink, the lesson cannot complete");
        altRichMission = FindObjectOfType<AltitudeReachMission>();
        uiTutorial = FindObjectOfType<UiTurotial>(includeInactive: true);
        // Falls back to a scene search when there is no altitude lesson or its switcher is null.
        controlSwitcher = altRichMission?.CopterControlSwitcher ?? FindObjectOfType<CopterControlSwitcher>();
        if (uiTutorial != null)
        {
            uiTutorial.OnShowTutorial += TurnOffMovingOfCopter;
            uiTutorial.OnShowTutorial += DisableSwitcherControls;
            uiTutorial.OnShowTutorial += HideTask;
            uiTutorial.OnSkipTutorial += EnableSwitcherControls;
            uiTutorial.OnSkipTutorial += ShowTask;
        }
        // Comes last because the scene's start handler opens the overlay's page, and the hooks
        // above must already be attached to react to it.
        base.MissionStart();
    }

    protected override void OnDestroy()
    {
        // The overlay may be missing or already destroyed when the lesson goes, and then there is
        // nothing to unhook.
        if (uiTutorial == null || !IsValid(uiTutorial))
            return;
        uiTutorial.OnShowTutorial -= TurnOffMovingOfCopter;
        uiTutorial.OnShowTutorial -= DisableSwitcherControls;
        uiTutorial.OnShowTutorial -= HideTask;
        uiTutorial.OnSkipTutorial -= EnableSwitcherControls;
        uiTutorial.OnSkipTutorial -= ShowTask;
    }

    private void DisableSwitcherControls() => controlSwitcher?.DisableControls();

    private void EnableSwitcherControls() => controlSwitcher?.EnableControls();

    public void HideTask() => _gui?.Get<TaskUI>()?.SetVisible(false);

    public void ShowTask() => _gui?.Get<TaskUI>()?.SetVisible(true);

    public void TurnOffMovingOfCopter()
    {
        var control = FindObjectOfType<CopterSimpleControl>(includeInactive: true);
        if (control == null)
        {
            Log.Info(NoControlMessage);
            return;
        }
        control.TurnOffControl();
    }

    protected override void Update()
    {
        // Without the _completing test, each frame of the delay would start another routine, and
        // each routine would raise the finish event again.
        if (!IsActiveMission || IsComplete || _completing)
            return;
        if (boatAI != null && IsValid(boatAI) && boatAI.IsDead)
        {
            _completing = true;
            StartRoutine(CompleteLater());
        }
    }

    private IEnumerator CompleteLater()
    {
        // Counts real seconds, so a slowed or paused game clock does not stretch the delay.
        yield return new WaitForSecondsRealtime(CompletionDelay);
        MissionComplete();
    }

    /// <summary>Leaves the training for the menu and closes the tutorial's statistics.</summary>
    public void LeaveMission()
    {
        // The static instance can outlive its scene object, so it is used only while valid.
        var leave = LeaveBattleBehaviour.instance is { } known && IsValid(known) ? known : FindObjectOfType<LeaveBattleBehaviour>();
        if (leave == null)
            Log.Error(Velkars.Missions.MissionBase.NoLeaveBehaviour);
        else
            leave.LeaveGame();
        // Reported even when no leave behaviour was found.
        BattleAnalytics.Current.OnTutorialStep(LeaveStep);
        BattleAnalytics.Current.OnStopTutorial();
    }

    public void HideAltitudeButtons() { }

    public void ShowAltitudeButtons() { }
}
