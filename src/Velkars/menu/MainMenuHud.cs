/*
 * Runs the start screen between a battle and the hangar, or skips straight through it when no
 * battle came before. NoteSceneLoaded records that a battle scene was loaded, and Build turns that
 * flag into Full and clears it. In a full run Update starts the fade and a delayed EndConnection,
 * which sets _buttonPressed; that lets Update call Enter, count down two timers and load
 * _startLevel. ShowLoading copies the progress and the darkening to the widgets, and only runs
 * once entering has begun.
 */
using System.Collections;
using System.Globalization;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Services;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;
using Vector2 = System.Numerics.Vector2;

namespace Velkars.Menu;

/// <summary>
/// The start screen of "MainMenu", passed through on the way back from a battle: it fades in from black, enters
/// (contrast up, loading window with its bar and percentage) and loads the hangar scene.
/// </summary>
public class MainMenuHud : Behaviour
{
    public const float FadeSpeed = 2.0f;
    /// <summary>
    /// With the default timers a full run takes about 1.9 seconds: 1.5 here, then 0.2 for
    /// _enterTimer and 0.2 for _enterThirdTimer, plus frame rounding.
    /// </summary>
    public const float EndConnectionSeconds = 1.5f;
    public const float EnterContrast = 3f;
    /// <summary>The loading bar's centre in reference units from the screen's centre, and its size.</summary>
    public static readonly Vector2 BarCentre = new(0, -250);
    public static readonly Vector2 BarSize = new(800, 28);

    private static readonly WorldLocal<MainMenuHud?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static MainMenuHud? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>
    /// Set when a battle scene was loaded since the start screen last ran. Without a battle before it (start-up, or
    /// a test opening "MainMenu" on its own) the start screen goes on to the hangar on its first frame.
    /// </summary>
    private static readonly WorldLocal<bool> ComingFromBattleSlot = new(static () => default!, heldByHost: true);
    public static bool ComingFromBattle { get => ComingFromBattleSlot.Value; set => ComingFromBattleSlot.Value = value; }

    /// <summary>
    /// A scene name missing from this set counts as a battle, so a new menu scene has to be added
    /// here. The comparison is case-sensitive.
    /// </summary>
    private static readonly HashSet<string> MenuScenes = new(StringComparer.Ordinal)
    {
        Utilities.MainMenuLevelName, Utilities.MainMenuPreloaderLevelName, Utilities.HangarLevelName, Utilities.PreloaderLevelName,
        Utilities.MenuBootLevelName, "Startup",
    };

    /// <summary>Notes a loaded scene: a battle's makes the next start screen run in full.</summary>
    public static void NoteSceneLoaded(string scene)
    {
        if (!MenuScenes.Contains(scene))
            ComingFromBattle = true;
    }

    /// <summary>Whether this start screen runs its fade, bar and timers (after a battle) or enters at once.</summary>
    public bool Full = true;

    public float _menuAlpha;
    public float _menuAlphaDest = 1f;
    /// <summary>
    /// Multiplied by the frame time to give the smoothing time, so a larger value means a slower
    /// change: at 1/60 second a frame, 50 gives about 0.83 seconds.
    /// </summary>
    public float _menuAlphaSpeed = 50f;
    public float _menuAlphaRef;
    public bool _enterProcess;
    public bool _buttonPressed;
    /// <summary>
    /// Lets a press enter at once, without waiting for _enterSecondTimer to run out.
    /// </summary>
    public bool _skipSecondTimer;
    public float _enterSecondTimer = 0.2f;
    public float _enterThirdTimer = 0.2f;
    public float _enterTimer = 0.2f;
    public string _startLevel = Utilities.MainMenuLevelName;
    public GameObject? _connectionWindow, _registrationWindow, _connectionFailedWindow, _beginWindow, _banWindow, _errorWindow;
    public GameObject? _loadingWin;
    public Slider? _loadingProgressbar;
    public Image? _smoothSprite;
    public Text? _loadingProc;
    public bool DontLoad;

    private bool _started;
    /// <summary>
    /// Runs from 0 to 1, the same range as the slider that Build makes.
    /// </summary>
    private float _loadProgress;

    /// <summary>Whether the hangar scene has been asked for.</summary>
    public bool Loaded { get; private set; }

    protected override void Awake()
    {
        instance = this;
        AnalyticsHelpers.ChangeMenu(UserInterfaceState.Loading, Time.Now);
    }

    protected override void OnDestroy()
    {
        // A newer start screen may already have registered itself, and its entry must survive the
        // end of this one.
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (!Full)
        {
            // Loaded is set before the call, so further frames before the scene changes don't ask
            // for it again.
            if (!Loaded)
            {
                Loaded = true;
                SceneManager.LoadScene(_startLevel);
            }
            return;
        }
        // The fade and the routine must start only once, and here rather than in Awake, because
        // Build sets Full after adding the component.
        if (!_started)
        {
            _started = true;
            _enterProcess = false;
            ScreenFade.FadeOut(FadeSpeed);
            StartRoutine(EndConnectionLater());
        }
        _menuAlpha = Mathf.SmoothDamp(_menuAlpha, _menuAlphaDest, ref _menuAlphaRef, dt * _menuAlphaSpeed, float.PositiveInfinity, dt);
        // Counts from the first full frame, so it only holds back a press made in the first 0.2
        // seconds; by the time EndConnection runs it has long passed.
        _enterSecondTimer -= dt;
        if (_buttonPressed && !_enterProcess && (_enterSecondTimer < 0 || _skipSecondTimer))
            Enter();
        if (!_enterProcess)
            return;
        _enterTimer -= dt;
        // The third timer stands still until the scene is registered, so an unregistered
        // _startLevel keeps the screen waiting with the bar at 45%.
        if (_enterTimer <= 0 && SceneManager.IsRegistered(_startLevel))
        {
            _enterThirdTimer -= dt;
            if (_enterThirdTimer <= 0)
            {
                SetMessageQueue(false);
                // Set before ShowLoading, which uses it to keep the loading window up, and the
                // progress is set to 1 first so that the bar ends full.
                Loaded = true;
                _loadProgress = 1f;
                ShowLoading();
                _enterProcess = false;
                SceneManager.LoadScene(_startLevel);
                return;
            }
        }
        // The bar follows the two entering timers, then the load.
        _loadProgress = Math.Clamp(0.9f * (1f - (Math.Max(0, _enterTimer) + Math.Max(0, _enterThirdTimer)) / 0.4f), 0f, 0.9f);
        ShowLoading();
    }

    private void ShowLoading()
    {
        _loadingWin?.SetActive(_enterProcess || Loaded);
        if (_loadingProgressbar != null)
            _loadingProgressbar.Value = _loadProgress;
        if (_loadingProc != null)
            _loadingProc.Value = Math.Round(_loadProgress * 100).ToString(CultureInfo.InvariantCulture) + "%";
        // DontLoad only leaves the dark sheet untouched; the bar, the percentage and the load
        // itself go on.
        if (DontLoad || _smoothSprite == null)
            return;
        // The sheet is the inverse of _menuAlpha: once Enter sets the target to 0, it darkens
        // towards black.
        float alpha = 1f - _menuAlpha;
        _smoothSprite.Enabled = alpha > 0;
        _smoothSprite.Color = new Color(0, 0, 0, alpha);
    }

    private IEnumerator EndConnectionLater()
    {
        yield return new WaitForSeconds(EndConnectionSeconds);
        EndConnection();
    }

    /// <summary>
    /// Does nothing when there is no network session or the session has no client.
    /// </summary>
    private static void SetMessageQueue(bool running)
    {
        if (Velkars.Engine.Networking.NetworkSession.Current?.Client is { } client)
            client.IsMessageQueueRunning = running;
    }

    public void ButEnter() => _buttonPressed = true;

    /// <summary>
    /// Update goes on to the timers in the same frame. The contrast is raised only if the scene has
    /// a CameraControl.
    /// </summary>
    public void Enter()
    {
        _menuAlphaDest = 0f;
        _enterProcess = true;
        FindObjectOfType<Velkars.Vehicles.Cameras.CameraControl>()?.SetContrastStr(EnterContrast);
    }

    /// <summary>
    /// Sets all six windows on each call, so whatever was open before is closed unless its flag is
    /// true. Build assigns none of them, and a null window is skipped.
    /// </summary>
    public void StateWindows(bool conect, bool connecfail, bool registr, bool begin, bool ban, bool error)
    {
        _connectionWindow?.SetActive(conect);
        _connectionFailedWindow?.SetActive(connecfail);
        _registrationWindow?.SetActive(registr);
        _beginWindow?.SetActive(begin);
        _banWindow?.SetActive(ban);
        _errorWindow?.SetActive(error);
    }

    public void TryToConnect() => StateWindows(true, false, false, false, false, false);

    public void RegistrationWindow() => StateWindows(false, false, true, false, false, false);

    public void ConnectionFailed()
    {
        Log.Info("Connection Failed Called)");
        StateWindows(false, true, false, false, false, false);
    }

    public void PhpDown() => StateWindows(false, true, false, false, false, true);

    /// <summary>
    /// Counts as pressing enter, so a full run goes on without the player.
    /// </summary>
    public void EndConnection()
    {
        _connectionWindow?.SetActive(false);
        _registrationWindow?.SetActive(false);
        _buttonPressed = true;
    }

    /// <summary>Builds the start screen into the scene being loaded.</summary>
    public static MainMenuHud Build()
    {
        var cameraObject = new GameObject("StartScreen Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = MenuLook.BackgroundBottom;
        Canvas canvas = ScreenParts.MakeCanvas("StartScreenCanvas", 10);
        MenuLook.Backdrop(canvas.Transform);
        MenuLook.Label(canvas.Transform, "Title", new Vector2(0, 120), new Vector2(1400, 200), "VELKARS", 120, MenuLook.Ink, bold: true);

        var window = MenuLook.Panel(canvas.Transform, "LoadingWindow", new Vector2(0, -220), new Vector2(900, 170));
        MenuLook.Label(window.Transform, "Caption", new Vector2(-60, 40), new Vector2(700, 50), MenuTexts.Get("Loading hangar"), 34,
            MenuLook.InkDim, TextAnchor.MiddleLeft);
        var percent = MenuLook.Label(window.Transform, "Percent", new Vector2(330, 40), new Vector2(160, 50), "0%", 36, MenuLook.Accent,
            TextAnchor.MiddleRight, bold: true);
        // BarCentre is measured from the screen's centre but the bar is a child of the window, so
        // the window's position is taken off: -250 - (-220) = -30.
        var track = ScreenParts.Child<Image>(window.Transform, "Bar", BarCentre - window.RectTransform.AnchoredPosition, BarSize);
        track.Sprite = MenuLook.Rounded;
        track.Type = ImageType.Sliced;
        track.Color = new Color(0.14f, 0.19f, 0.29f);
        var fillArea = ScreenParts.Child<Image>(track.Transform, "Fill", Vector2.Zero, Vector2.Zero);
        fillArea.Sprite = MenuLook.Rounded;
        fillArea.Type = ImageType.Sliced;
        fillArea.Color = MenuLook.Accent;
        fillArea.RaycastTarget = false;
        var bar = track.GameObject.AddComponent<Slider>();
        bar.FillRect = fillArea.RectTransform;
        // The bar only displays progress; the player can't drag it.
        bar.Interactable = false;
        bar.MinValue = 0;
        bar.MaxValue = 1;
        window.GameObject.SetActive(false);

        var smooth = ScreenParts.Backdrop(canvas.Transform, "Smooth", new Color(0, 0, 0, 0));
        smooth.RaycastTarget = false;

        var host = new GameObject(nameof(MainMenuHud));
        var hud = host.AddComponent<MainMenuHud>();
        hud.Full = ComingFromBattle;
        // Cleared once read, so one battle gives one full run.
        ComingFromBattle = false;
        hud._loadingWin = window.GameObject;
        hud._loadingProgressbar = bar;
        hud._loadingProc = percent;
        hud._smoothSprite = smooth;
        return hud;
    }
}
