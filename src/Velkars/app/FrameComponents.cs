using System.Collections;
using System.Numerics;
using Velkars.Battle;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Hud;
using Velkars.Shared.App;

namespace Velkars.App;

/// <summary>Keeps the screen from sleeping; placed in the first scene.</summary>
public class GameStartUp : Behaviour
{
    protected override void Awake() => Screen.SleepTimeout = SleepTimeout.NeverSleep;
}

/// <summary>Keeps its object across scene loads.</summary>
public class DontDestroyOnLoadComponent : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(GameObject);
}

/// <summary>Ends the application.</summary>
public static class QuitUtilities
{
    public static void Quit() => Application.Quit();
}

/// <summary>Quits when the back key (Escape on the desktop) goes down.</summary>
public class QuitOnEscapeOrBack : Behaviour
{
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
            Application.Quit();
    }
}

/// <summary>
/// Holds the game clock while the application is paused or the battle score table is open: after every frame
/// the time scale is set to 0 in those cases and to 1 otherwise (only when it differs), replacing any other
/// change of the time scale made during the frame.
/// </summary>
public class PauseController : Behaviour
{
    private bool _paused;
    [NonSerialized] private ScoreUiBehaviour? _scoreScreen;

    /// <summary>The battle score table of the loaded scenes, found on first use and kept (looked up in the
    /// tables' own list, so a battle without one does not search the scenes every frame).</summary>
    public ScoreUiBehaviour? scoreScreen
    {
        get
        {
            if (!EngineObject.IsValid(_scoreScreen))
                _scoreScreen = ScoreUiBehaviour.FirstActive();
            return _scoreScreen;
        }
    }

    /// <summary>Sets the time scale to 0 when <paramref name="shouldPause"/>, else 1 (only when it differs).</summary>
    public static void CheckPause(bool shouldPause)
    {
        float wanted = shouldPause ? 0f : 1f;
        if (Time.TimeScale != wanted)
            Time.TimeScale = wanted;
    }

    [NonSerialized] private Routine? _afterEveryFrame;

    protected override void OnEnable() => _afterEveryFrame = StartRoutine(AfterEveryFrame());

    protected override void OnDisable()
    {
        StopRoutine(_afterEveryFrame);
        _afterEveryFrame = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        _paused = paused;
        CheckPause(paused);
        scoreScreen?.StateScorePanel(paused);
    }

    private IEnumerator AfterEveryFrame()
    {
        var endOfFrame = new WaitForEndOfFrame();
        while (true)
        {
            yield return endOfFrame;
            ScoreUiBehaviour? score = scoreScreen;
            CheckPause(_paused || (score != null && score.scorePanel != null && score.scorePanel.ActiveInHierarchy));
        }
    }
}

/// <summary>Display settings applied when the first scene wakes, and the full-screen toggle.</summary>
public class StartSettings : Behaviour
{
    public bool _showCursor;

    protected override void Awake()
    {
        QualitySettings.VSyncCount = 0;
        Cursor.Visible = _showCursor;
    }

    /// <summary>
    /// Sets the current screen resolution at 60 Hz and toggles full screen: the state flips from what it was
    /// before the call (the resolution change itself would otherwise already have switched it on).
    /// </summary>
    public void KRToggleFulScreen()
    {
        bool wasFullScreen = Screen.FullScreen;
        Resolution current = Screen.CurrentResolution;
        Screen.SetResolution(current.Width, current.Height, true, 60);
        Screen.FullScreen = !wasFullScreen;
        Log.Info("Changed");
    }
}

/// <summary>
/// The persistent holder of the templates and data that differ by edition; it registers itself in the root
/// container when it wakes (a later one replaces an earlier one).
/// </summary>
public class GameDependentTemplates : Behaviour
{
    public GameObject? PlayGameWindowContent;
    public GameObject? BattleUiTemplate;
    public GameObject? TVGuidanceScreenTemplate;
    public DataAsset? CameraOrbitPreset;
    public Sprite[] SpecialOfferBannerSprites = Array.Empty<Sprite>();
    public HQRaidData? HqRaidData;
    public HQRaidMenuData? HqRaidMenuData;

    protected override void Awake()
    {
        ContainerHolder.Container.RegisterInstance(this);
        DontDestroyOnLoad(GameObject);
    }
}

/// <summary>Switches components and objects on in the listed applications and off in all others.</summary>
public class ModDependent : Behaviour
{
    public string[] _activatedInGames = { Application.Identifier };
    public Behaviour[] _components = Array.Empty<Behaviour>();
    public GameObject[] _sceneObjects = Array.Empty<GameObject>();

    protected override void Start()
    {
        bool active = Array.IndexOf(_activatedInGames, Application.Identifier) >= 0;
        foreach (Behaviour component in _components)
        {
            if (component != null)
                component.Enabled = active;
        }
        foreach (GameObject sceneObject in _sceneObjects)
        {
            if (sceneObject != null)
                sceneObject.SetActive(active);
        }
    }
}

/// <summary>The size settings of a battle scene, read by the flight and bot code.</summary>
public class SceneBehaviour : Behaviour
{
    public float SceneHeightError = 120f;
    public Vector3 SceneSizes = new(1000f, 200f, 1000f);

    public float GetSceneHeightError() => SceneHeightError;

    public Vector3 GetSceneSizes() => SceneSizes;
}
