using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Hud;
using Velkars.UI;
using Velkars.Vehicles;

namespace Velkars.Missions.RaviruVuve;

/// <summary>
/// Runs a queue of lessons: waits for the player's vehicle, hands it to every lesson, then starts the lessons
/// one after another (skipping those whose object is inactive), waiting <see cref="delayBetweenMissions"/>
/// seconds of game time after each completed one.
/// </summary>
public class MissionsControllerBase : Behaviour
{
    public event Action onMissionsQueueStart = delegate { };
    public event Action onMissionsQueueFinish = delegate { };
    public List<MissionBase> missionsQueue = new();
    public float delayBetweenMissions = 2.5f;
    public string currentMissionText = "";
    [NonSerialized] public VehShip? player;

    /// <summary>The queue has raised its finish event.</summary>
    public bool QueueFinished { get; private set; }

    protected override void Start() => StartRoutine(SearchPlayer());

    private IEnumerator SearchPlayer()
    {
        while (player == null)
        {
            player = FindObjectOfType<VehShip>();
            if (player == null)
                yield return new WaitForEndOfFrame();
        }
        RunMissions();
    }

    public virtual void RunMissions() => StartRoutine(Queue());

    /// <summary>The first lesson of the queue not yet complete, or none.</summary>
    public MissionBase? GetCurrentMission() => missionsQueue.FirstOrDefault(m => m != null && !m.IsComplete);

    private IEnumerator Queue()
    {
        Handlers.Raise(onMissionsQueueStart);
        foreach (var mission in missionsQueue)
            mission?.InitializePlayer(player);
        foreach (var mission in missionsQueue)
        {
            if (mission == null || !IsValid(mission) || !mission.GameObject.ActiveInHierarchy)
                continue;
            mission.MissionStart();
            currentMissionText = mission.Description;
            while (!mission.IsComplete)
                yield return null;
            yield return new WaitForSeconds(delayBetweenMissions);
        }
        QueueFinished = true;
        Handlers.Raise(onMissionsQueueFinish);
    }
}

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

/// <summary>
/// Keeps the HUD's named groups for the lessons (registered in the root container while it lives). A name listed
/// twice keeps its first group; a name it lacks is reported and switches nothing.
/// </summary>
public class UIRefHolder : Behaviour
{
    public UIElement[] elements = [];
    [NonSerialized] public Dictionary<UIName, UIElement> elementsDictionary = new();

    protected override void Awake()
    {
        Build();
        Velkars.Shared.App.ContainerHolder.Container.RegisterInstance(this);
    }

    /// <summary>Builds the map from <see cref="elements"/> (also after the elements change).</summary>
    public void Build()
    {
        elementsDictionary = new Dictionary<UIName, UIElement>();
        foreach (var element in elements)
        {
            if (!elementsDictionary.TryAdd(element.UIGroupName, element))
                Log.Warning("The HUD group " + element.UIGroupName + " is listed twice: the first one is kept");
        }
    }

    public void SetActiveUIElement(UIName name, bool value)
    {
        if (elementsDictionary.TryGetValue(name, out var element))
            element.SetActive(value);
        else
            Log.Warning("No HUD group " + name + " to switch");
    }

    protected override void OnDestroy()
    {
        var container = Velkars.Shared.App.ContainerHolder.Container;
        if (container.IsRegistred<UIRefHolder>() && ReferenceEquals(container.Resolve<UIRefHolder>(), this))
            container.Unregister<UIRefHolder>();
    }
}
