using System.Collections;
using Velkars.Engine.Core;
using Velkars.Hud;
using Velkars.UI;
using Velkars.Vehicles;

namespace Velkars.Missions.RaviruVuve;

/// <summary>
/// The helicopter training's lesson queue: it opens the task screen, hides the plane radar and offers what the
/// scene binds to the lessons' events (show the task, tick it, show or hide the overlay's pause page).
/// </summary>
public class CopterTutorialMissions : MissionsControllerBase
{
    /// <summary>The overlay page that slows the game for the boat lesson.</summary>
    public const int PausePage = 2;

    [NonSerialized] private Gui? _gui;
    [NonSerialized] private UiTurotial? _uiTurotial;
    [NonSerialized] private TaskUI? _taskUi;

    public TaskUI? Task => _taskUi;

    /// <summary>Game seconds the queue lets the helicopter settle before it looks for the first battle's controls card.</summary>
    public const float SettleSeconds = 1.5f;

    public override void RunMissions() => StartRoutine(AfterControlsCard());

    /// <summary>The lessons begin once the first battle's controls card (if any) has been read.</summary>
    private IEnumerator AfterControlsCard()
    {
        yield return new WaitForSeconds(SettleSeconds);
        while (FirstBattleControls.HoldsBattle || Player.InputSuspended)
            yield return null;
        _gui = MissionBase.ResolveQuietly<Gui>();
        _uiTurotial = MissionBase.ResolveQuietly<UiTurotial>();
        _taskUi = _gui?.Show<TaskUI>(GuiScreenType.Overlay);
        if (_taskUi == null)
            Log.Error("The training has no task screen");
        CopterPlayerMarker.DisableOrvaneRadar();
        base.RunMissions();
    }

    public void ShowTask() => _taskUi?.Show();

    public void SetTaskComplete() => _taskUi?.SetTaskComplete(true);

    public void ShowTutorialPauseScreen() => Overlay?.EnableTutorial(PausePage);

    public void HideTutorialPauseScreen() => Overlay?.Skip();

    private UiTurotial? Overlay
    {
        get
        {
            if (!IsValid(_uiTurotial))
                _uiTurotial = MissionBase.ResolveQuietly<UiTurotial>();
            return _uiTurotial;
        }
    }

    protected override void OnDestroy()
    {
        if (_taskUi != null && IsValid(_taskUi) && _gui != null && IsValid(_gui))
            _gui.Close(_taskUi.GameObject);
    }
}

/// <summary>The HUD groups a lesson can switch on and off.</summary>
public enum UIName
{
    SpeedVIEW = 0,
    AltitudeVIEW = 1,
    RocketCatchersBUTTON = 2,
    RocketLauncherBUTTON = 3,
    ChangeTargetBUTTON = 4,
}

/// <summary>One named HUD group: the objects switched together.</summary>
public record struct UIElement(UIName UIGroupName, GameObject?[] Objects)
{
    public readonly void SetActive(bool value)
    {
        foreach (var o in Objects ?? [])
            if (o != null && EngineObject.IsValid(o))
                o.SetActive(value);
    }
}
