using System.Globalization;
using Velkars.Common;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Shared.App;
using Velkars.UI;
using Velkars.Links;

namespace Velkars.Battle.Launcher;

/// <summary>
/// The persistent loading screen: measures the launch time, loads the scene "Preloader", and whenever a scene is
/// loaded shows the loading view with its bar and a help panel for the kind of round that follows. While nothing
/// loads the bar creeps towards the target set with <see cref="Setup"/>; tracked loads add their average progress
/// to what was already shown, and their activation is held until the bar reaches 0.9.
/// </summary>
public class LoadingScreen : Behaviour
{
    public const string PreloaderSceneName = "Preloader";

    /// <summary>The help panel templates (menu, raid, battle).</summary>
    public const string MenuHelpTemplate = "LoadingHelp/Menu";
    public const string RaidHelpTemplate = "LoadingHelp/Raid";
    public const string BattleHelpTemplate = "LoadingHelp/Battle";

    /// <summary>The loading view's screen template; an edition may name its own.</summary>
    private static readonly WorldLocal<string> LOADING_VIEW_TEMPLATE_NAMESlot = new(static () => LoadingView.TemplateName, heldByHost: true);
    public static string LOADING_VIEW_TEMPLATE_NAME { get => LOADING_VIEW_TEMPLATE_NAMESlot.Value; set => LOADING_VIEW_TEMPLATE_NAMESlot.Value = value; }

    private static readonly WorldLocal<LoadingScreen?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static LoadingScreen? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>The game time at which a loading screen last woke; seconds since launch are measured from it.</summary>
    private static readonly WorldLocal<float> LaunchTimeSlot = new(static () => default!, heldByHost: true);
    public static float launchTime { get => LaunchTimeSlot.Value; private set => LaunchTimeSlot.Value = value; }

    /// <summary>Whether <see cref="Start"/> loads the scene "Preloader"; a first scene that does so itself clears it.</summary>
    public bool LoadPreloaderOnStart = true;

    /// <summary>Shown from the first scene until the loading view opens.</summary>
    public GameObject? _temporaryLoadingScreen;

    public string _loadingScreenHelp = MenuHelpTemplate;
    public string _loadingScreenRaidHelp = RaidHelpTemplate;
    public string _loadingScreenBattleHelp = BattleHelpTemplate;

    public float _hidePoint = 1f;
    public float _allowPoint = 0.9f;
    public float _animationSpeed = 1f;

    private readonly List<AsyncOperation> _operations = new();
    private Gui? _gui;
    private LoadingView? _loadingViewGui;
    private LoadingBar? _slider;
    private GameObject? _percentProgressTransform;
    private GameObject? _currentHelp;
    private bool _barShown;
    private float _barValue;
    private float _currentProgress;
    private float _targetProgress;
    private float _preloaderPoint;

    /// <summary>Raised when the start-up queue of the scene "Preloader" has completed.</summary>
    public event Action OnPreloaderCompleted = () => { };

    public static float SecondsSinceLaunch => Time.Now - launchTime;

    /// <summary>The value the bar shows, 0 to 1.</summary>
    public float BarValue => _barValue;

    public float TargetProgress => _targetProgress;

    public float CurrentProgress => _currentProgress;

    public IReadOnlyList<AsyncOperation> Operations => _operations;

    /// <summary>The open loading view, or null.</summary>
    public LoadingView? View => _loadingViewGui != null && _loadingViewGui.IsAlive ? _loadingViewGui : null;

    /// <summary>The help panel shown under the view, or null.</summary>
    public GameObject? CurrentHelp => _currentHelp != null && _currentHelp.IsAlive ? _currentHelp : null;

    protected override void Awake()
    {
        if (instance != null)
        {
            // A second copy (the first scene loaded again) leaves the launch time and the launch events alone.
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
        launchTime = Time.Now;
        BattleAnalytics.Current.GameLaunch();
        BattleAnalytics.Current.ShowLoading(SecondsSinceLaunch.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
            SceneManager.SceneLoaded -= SceneLoaded;
        }
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this))
            return;
        SceneManager.SceneLoaded += SceneLoaded;
        if (LoadPreloaderOnStart)
            SceneManager.LoadScene(PreloaderSceneName);
    }

    public void Setup(float targetProgress) => _targetProgress = targetProgress;

    /// <summary>Tracks a scene load; it may activate its scene only when <paramref name="allowLaunch"/> (or once the bar reaches 0.9).</summary>
    public void AddAsyncOperation(AsyncOperation? operation, bool allowLaunch)
    {
        if (operation == null)
            return;
        if (operation is SceneLoadOperation load)
            load.AllowSceneActivation = allowLaunch;
        _operations.Add(operation);
    }

    /// <summary>Opens the loading view with the bar at 5% and the battle (or raid) help.</summary>
    public void Activate(bool showRaid)
    {
        if (_temporaryLoadingScreen != null && _temporaryLoadingScreen.IsAlive)
            Destroy(_temporaryLoadingScreen);
        _temporaryLoadingScreen = null;
        _gui ??= ContainerHolder.Container.Resolve<Gui>();
        _loadingViewGui = _gui?.Show<LoadingView>(LOADING_VIEW_TEMPLATE_NAME, GuiScreenType.Loading);
        if (_loadingViewGui == null)
            Log.Error("Cannot show the loading view " + LOADING_VIEW_TEMPLATE_NAME + ": the bar runs without it");
        _slider = _loadingViewGui?.ProgressSlider;
        _percentProgressTransform = _loadingViewGui?.PercentProgressTransform;
        _barShown = true;
        SetBar(0.05f);
        ShowProgress(true);
        ShowHelp(showRaid ? RoundType.HQ_RAID : RoundType.KR_SURVIVAL);
    }

    /// <summary>Shows or hides the bar and its percentage.</summary>
    public void ShowProgress(bool shouldShow)
    {
        _slider?.GameObject.SetActive(shouldShow);
        _percentProgressTransform?.SetActive(shouldShow);
    }

    /// <summary>Replaces the help panel: raid tips for the raid, menu tips for the menu, battle tips otherwise.</summary>
    public void ShowHelp(RoundType roundType)
    {
        if (_currentHelp != null && _currentHelp.IsAlive)
            Destroy(_currentHelp);
        _currentHelp = null;
        string template = roundType switch
        {
            RoundType.HQ_RAID => _loadingScreenRaidHelp,
            RoundType.KR_MENU => _loadingScreenHelp,
            _ => _loadingScreenBattleHelp,
        };
        if (_loadingViewGui == null || !_loadingViewGui.IsAlive)
            return;
        _currentHelp = Templates.Instantiate(template, _loadingViewGui.Transform);
    }

    /// <summary>Forgets the tracked loads, empties the bar and closes the loading view.</summary>
    public void Deactivate()
    {
        _operations.Clear();
        SetBar(0f);
        _currentProgress = 0f;
        _barShown = false;
        if (_loadingViewGui != null && _loadingViewGui.IsAlive)
            (_gui ?? ContainerHolder.Container.Resolve<Gui>())?.Close(_loadingViewGui.GameObject);
        _loadingViewGui = null;
        _slider = null;
        _percentProgressTransform = null;
        _currentHelp = null;
    }

    private void SceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name != PreloaderSceneName)
            return;
        foreach (GameObject root in scene.GetRootGameObjects())
        {
            IStartupQueue? initializer = root.GetComponentInChildren<IStartupQueue>(true);
            if (initializer == null)
                continue;
            initializer.OnTaskQueueCompleted += PreloaderQueueCompleted;
            return;
        }
    }

    private void PreloaderQueueCompleted()
    {
        _gui = ContainerHolder.Container.Resolve<Gui>();
        Activate(false);
        _targetProgress = 0.1f;
        ShowProgress(true);
        ShowHelp(RoundType.KR_MENU);
        OnPreloaderCompleted();
    }

    protected override void LateUpdate()
    {
        if (!_barShown)
            return;
        float dt = Time.DeltaTime;
        SetBar(MoveTowards(_barValue, _currentProgress, _animationSpeed * dt));
        if (_operations.Count > 0)
        {
            float sum = 0f;
            foreach (AsyncOperation op in _operations)
                sum += op.Progress;
            _currentProgress = Math.Clamp(_preloaderPoint + sum / _operations.Count, _currentProgress, Math.Max(_currentProgress, 1f));
            if (_barValue >= _allowPoint)
            {
                foreach (AsyncOperation op in _operations)
                {
                    if (op is SceneLoadOperation load)
                        load.AllowSceneActivation = true;
                }
            }
            if (_operations.All(op => op.IsDone))
                Deactivate();
        }
        else
        {
            _currentProgress = Math.Clamp(_currentProgress + dt, _currentProgress, Math.Max(_currentProgress, _targetProgress));
            _preloaderPoint = _currentProgress;
            if (_barValue >= _hidePoint)
                Deactivate();
        }
    }

    private void SetBar(float value)
    {
        _barValue = value;
        if (_slider != null && _slider.IsAlive)
            _slider.Value = value;
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        Math.Abs(target - current) <= maxDelta ? target : current + Math.Sign(target - current) * maxDelta;
}
