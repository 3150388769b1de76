using Velkars.Battle.Launcher;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Sync;
using Velkars.Sync.Commands;
using Velkars.Sync.Profile;
using Velkars.Sync.Configuration;
using Velkars.Sync.Logging;
using Velkars.UI;

namespace Velkars.App;

/// <summary>
/// Runs the start-up in the scene "Preloader": sets a few process-wide defaults, then the ten start-up tasks
/// strictly in order. When they have completed, start-up is declared complete, the boot templates are
/// instantiated and <see cref="OnTaskQueueCompleted"/> is raised. A failed task stops start-up: the failure is
/// logged and shown in a message box.
/// </summary>
public class PreloaderInitializer : Behaviour, IStartupQueue
{
    public const string StartupFailedCaption = "Start-up failed";

    /// <summary>Boot object templates, instantiated in order once the queue has completed.</summary>
    public List<GameObject> Templates = new();

    /// <summary>The input event system's template, instantiated first (kept for the whole run) unless one exists.</summary>
    public GameObject? EventSystemTemplate;

    protected readonly TaskQueue _taskQueue = new();

    /// <summary>Extra templates an edition adds.</summary>
    public List<GameObject> _modifiedTemplates = new();

    public event Action OnTaskQueueCompleted = () => { };

    /// <summary>Raised with the task that failed and its error.</summary>
    public event Action<Common.Task, Exception> OnTaskQueueFailed = (_, _) => { };

    public TaskQueue TaskQueue => _taskQueue;

    /// <summary>Whether the queue has completed.</summary>
    public bool Completed { get; private set; }

    /// <summary>The ten start-up tasks in the order they run.</summary>
    protected virtual IEnumerable<Common.Task> CreateStartupTasks()
    {
        yield return new TaskInitMessagePack();
        yield return new TaskInitDependencyInjection();
        yield return new TaskAskForPermissions();
        yield return new TaskSetupSerialization();
        yield return new TaskLoadConfig();
        yield return new TaskCreateImmortal(typeof(RequestQueueEventProcessor), true);
        yield return new TaskInitUserProfile();
        yield return new TaskCreateImmortal(typeof(CommandProcessorSyncSwitcher), false);
        yield return new TaskInitScene();
        yield return new TaskInitDebugFeatures();
    }

    protected override void Start()
    {
        SharedLogicSettings.IsDebug = Velkars.Engine.Platform.Application.IsDebugBuild || Velkars.Engine.Platform.Application.IsEditor;
        LoadingScreen.instance?.Setup(0.2f);
        ServerLog.GameName = GameInfo.ServerLogGameName;
        GenericMessageBoxScreen.DefaultTemplateOverride = "MessageBox";
        // The input event system lives for the whole run, like the screens it serves.
        if (EventSystemTemplate != null && Velkars.Engine.UI.Events.EventSystem.Current == null)
            DontDestroyOnLoad(Instantiate(EventSystemTemplate));
        foreach (Common.Task task in CreateStartupTasks())
            _taskQueue.AddTask(task);
        _taskQueue.OnQueueComplete += QueueCompleted;
        _taskQueue.OnQueueFailed += QueueFailed;
        _taskQueue.RunQueue();
    }

    protected override void OnDestroy()
    {
        Log.Info("Preloader destroyed " + LoadingScreen.SecondsSinceLaunch.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                 " s after launch");
        Velkars.Services.Analytic.PreloaderDestroy(LoadingScreen.SecondsSinceLaunch.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Instantiates every boot template in order, each copy named as its template.</summary>
    public virtual void InstantiateTemplates()
    {
        foreach (GameObject template in Templates)
        {
            if (template == null)
                continue;
            GameObject copy = Instantiate(template);
            copy.Name = template.Name;
        }
    }

    private void QueueCompleted()
    {
        _taskQueue.OnQueueComplete -= QueueCompleted;
        _taskQueue.OnQueueFailed -= QueueFailed;
        Completed = true;
        GameInitState.InitComplete = true;
        InstantiateTemplates();
        OnTaskQueueCompleted();
    }

    private void QueueFailed(Common.Task task, Exception error)
    {
        _taskQueue.OnQueueComplete -= QueueCompleted;
        _taskQueue.OnQueueFailed -= QueueFailed;
        string text = "Start-up stopped at " + task + ": " + error.Message;
        Log.Error(text);
        OnTaskQueueFailed(task, error);
        GenericMessageBoxScreen.ShowError(new GenericMessageBoxDef
        {
            Caption = StartupFailedCaption,
            Description = text,
            ButtonALabel = "OK",
            ButtonAAction = () => Velkars.Engine.Platform.Application.Quit(1),
            AutoHide = false,
        });
    }
}
