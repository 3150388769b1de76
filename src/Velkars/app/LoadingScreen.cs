using Velkars.Engine.Core;
using Velkars.Engine.Scenes;

namespace Velkars.App;

/// <summary>
/// The persistent loading screen: measures the launch time, keeps the loading bar's progress and holds the
/// activation of tracked scene loads until the bar reaches 0.9. While nothing loads the bar creeps towards the
/// target set with <see cref="Setup"/>; tracked loads add their average progress to what was already shown.
/// (The loading view that draws the bar and its tips is still to be written; the bar is a value for now.)
/// </summary>
public class LoadingScreen : Behaviour
{
    public const string PreloaderSceneName = "Preloader";

    public static LoadingScreen? instance { get; private set; }

    /// <summary>The game time at which a loading screen last woke; seconds since launch are measured from it.</summary>
    public static float launchTime { get; private set; }

    /// <summary>Whether <see cref="Start"/> loads the scene "Preloader"; a first scene that does so itself clears it.</summary>
    public bool LoadPreloaderOnStart = true;

    public float _hidePoint = 1f;
    public float _allowPoint = 0.9f;
    public float _animationSpeed = 1f;

    private readonly List<AsyncOperation> _operations = new();
    private float _currentProgress;
    private float _targetProgress;
    private float _preloaderPoint;
    private float _barValue;

    /// <summary>Raised when the start-up queue of the scene "Preloader" has completed.</summary>
    public event Action OnPreloaderCompleted = () => { };

    public static float SecondsSinceLaunch => Time.Now - launchTime;

    /// <summary>The value the bar shows, 0 to 1.</summary>
    public float BarValue => _barValue;

    public float TargetProgress => _targetProgress;

    public IReadOnlyList<AsyncOperation> Operations => _operations;

    protected override void Awake()
    {
        if (instance == null)
        {
            instance = this;
            DontDestroyOnLoad(GameObject);
        }
        else
        {
            Destroy(GameObject);
        }
        launchTime = Time.Now;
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

    /// <summary>Forgets the tracked loads and empties the bar.</summary>
    public void Deactivate()
    {
        _operations.Clear();
        _barValue = 0f;
        _currentProgress = 0f;
    }

    private void SceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name != PreloaderSceneName)
            return;
        foreach (GameObject root in scene.GetRootGameObjects())
        {
            PreloaderInitializer? initializer = root.GetComponentInChildren<PreloaderInitializer>(true);
            if (initializer == null)
                continue;
            initializer.OnTaskQueueCompleted += PreloaderQueueCompleted;
            return;
        }
    }

    private void PreloaderQueueCompleted()
    {
        _targetProgress = 0.1f;
        OnPreloaderCompleted();
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        _barValue = MoveTowards(_barValue, _currentProgress, _animationSpeed * dt);
        if (_operations.Count > 0)
        {
            float sum = 0f;
            foreach (AsyncOperation op in _operations)
                sum += op.Progress;
            _currentProgress = Math.Clamp(_preloaderPoint + sum / _operations.Count, _currentProgress, 1f);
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

    private static float MoveTowards(float current, float target, float maxDelta) =>
        Math.Abs(target - current) <= maxDelta ? target : current + Math.Sign(target - current) * maxDelta;
}
