using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;

namespace Velkars.UI;

/// <summary>A loaded screen: template name, layer, screen class, its object and component, and its show number.</summary>
public class GuiScreenData
{
    public string Name = "";
    public GuiScreenType Type = GuiScreenType.Screen;
    public Type ScreenClass = typeof(Component);
    public GameObject SceneObject = null!;
    public Component? Screen;
    public int SerialNumber;

    public bool IsLiveAndActive => SceneObject != null && SceneObject.ActiveSelf;
}

/// <summary>What callers use of the screen manager.</summary>
public interface IGui
{
    T? Show<T>() where T : Component;
    T? Show<T>(GuiScreenType type, bool preload = false) where T : Component;
    T? Get<T>() where T : Component;
    void Close<T>() where T : Component;
    void Close(GameObject? screen);
    void Hide<T>(bool preload = false) where T : Component;
    void Hide(GameObject? screen, bool preload = false);
    GameObject? TopDialog { get; }
    Component? TopScreen { get; }
    bool AnyVisibleDialog { get; }
    void GoBack();
}

/// <summary>
/// The screen manager. A screen is the template "Screens/" + name; the manager loads it under its main canvas,
/// keeps every loaded screen (shown or hidden) in one list sorted by layer and show order, reuses hidden screens,
/// keeps a back stack of <see cref="GuiScreenType.Screen"/>-layer screens, and puts the newest visible dialog on a
/// second canvas above a dimming background.
/// </summary>
public class Gui : Behaviour, IGui
{
    public const string ScreensPath = "Screens/";
    public const string ParticlesSortingLayer = "Particles";

    private static readonly WorldLocal<int> SerialNumberCounterSlot = new(static () => default!, heldByHost: true);
    private static int _serialNumberCounter { get => SerialNumberCounterSlot.Value; set => SerialNumberCounterSlot.Value = value; }

    // Settings.
    public bool _useTweenToSwitchScreen;
    /// <summary>Template of the dialog background; none builds the blurred, dimming one from the setup.</summary>
    public GameObject? _popUpBackground;
    public PopUpBackgroundSetup _optionalPopUpBackgroundSetup = new();
    public CanvasSetup _optionalCanvasSetup = new();
    public bool _forceCreateCanvas;
    /// <summary>Template of a camera the main canvas renders through; none keeps it an overlay.</summary>
    public GameObject? _cameraTemplate;
    /// <summary>Template of a camera the pop-up canvas renders through (on the "Particles" layer); none keeps it an overlay.</summary>
    public GameObject? _particlesCameraTemplate;
    public bool _overrideSortingOrder = true;
    public List<string> _semiBattleScreens = new() { "PvpOpponentsScreen", "FixtureListScreen", "RegistrationScreen", "Matchmaking2", "MapScreen" };
    public List<string> _rootScreens = new() { "MainMenuScreen", "RegistrationScreen" };
    public List<Type> _dontStack = new();

    private CanvasGroupFader? _popUpBackgroundInstance;
    private readonly List<GuiScreenData> _screens = new();
    private readonly List<GuiScreenData> _stack = new();
    private Canvas? _canvas;
    private Canvas? _popUpCanvas;
    private Camera? _uiCam;
    private Camera? _particlesCam;
    private GuiScreenData? _focusedScreen;
    private bool _isFirstScreen = true;

    /// <summary>Raised with the previous top screen (or null) and the new one when a screen-layer screen is shown.</summary>
    public event Action<Component?, Component?> OnChangeScreen = (_, _) => { };

    /// <summary>Raised after a screen got an event.</summary>
    public event Action<GameObject, ScreenEvent> OnScreenEvent = (_, _) => { };

    /// <summary>Raised with a screen's object after it was shown (true) or hidden or closed (false).</summary>
    public event Action<GameObject, bool> OnScreenShown = (_, _) => { };

    public IReadOnlyList<GuiScreenData> Screens => _screens;
    public IReadOnlyList<GuiScreenData> Stack => _stack;

    protected override void Awake()
    {
        MessageBoxTemplates.Register();
        _popUpBackgroundInstance = _popUpBackground != null
            ? Instantiate(_popUpBackground).GetComponent<CanvasGroupFader>()
            : null;
        _popUpBackgroundInstance ??= PopUpBackgroundBuilder.MakeBlurredPopUpBackground(_optionalPopUpBackgroundSetup);
        _popUpBackgroundInstance.Transform.SetParent(Canvas.Transform, false);
        SortScreens();
        _popUpBackgroundInstance.SetActiveNow(false);
        if (_cameraTemplate != null)
        {
            _uiCam = MakeCamera(_cameraTemplate);
            if (_uiCam != null)
                RenderThrough(Canvas, _uiCam);
        }
    }

    /// <summary>The camera the main canvas renders through, or null when it is an overlay.</summary>
    public Camera? UiCamera => _uiCam;

    /// <summary>A camera made from a template and kept across scene loads; null (logged) when the template has none.</summary>
    private static Camera? MakeCamera(GameObject template)
    {
        GameObject instance = Instantiate(template);
        DontDestroyOnLoad(instance);
        var camera = instance.GetComponent<Camera>() ?? instance.GetComponentInChildren<Camera>();
        if (camera == null)
            Log.Error("The camera template \"" + template.Name + "\" has no camera: the canvas stays an overlay");
        return camera;
    }

    private static void RenderThrough(Canvas canvas, Camera camera)
    {
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
    }

    public Canvas Canvas
    {
        get
        {
            if (_canvas == null)
            {
                if (!_forceCreateCanvas)
                {
                    int uiLayer = LayerMask.NameToLayer("UI");
                    _canvas = EngineObject.FindObjectsOfType<Canvas>().FirstOrDefault(c =>
                        uiLayer >= 0 && c.Transform.Parent == null && c.GameObject.Layer == uiLayer);
                }
                _canvas ??= CanvasBuilder.CreateCanvas(_optionalCanvasSetup);
                DontDestroyOnLoad(_canvas.GameObject);
            }
            return _canvas;
        }
    }

    public Canvas PopUpCanvas
    {
        get
        {
            if (_popUpCanvas == null)
            {
                _popUpCanvas = CanvasBuilder.CreateCanvas(_optionalCanvasSetup);
                _popUpCanvas.GameObject.Name = "TamskLib.PopUpCanvas";
                // The top dialog is drawn at the dialog layer's rank, as a dialog with a canvas of its own is: over
                // the battle's and the menu's own overlays (controls card, training pages, pause screen, chat), so
                // it is seen and, being the top-most scope, takes the keys and clicks.
                if (_overrideSortingOrder)
                    _popUpCanvas.SortingOrder = Math.Max(_popUpCanvas.SortingOrder + 10, GuiScreenType.Dialog.Order);
                if (_particlesCameraTemplate != null && (_particlesCam = MakeCamera(_particlesCameraTemplate)) != null)
                {
                    SortingLayers.Add(ParticlesSortingLayer);
                    RenderThrough(_popUpCanvas, _particlesCam);
                    _popUpCanvas.SortingLayerName = ParticlesSortingLayer;
                }
                DontDestroyOnLoad(_popUpCanvas.GameObject);
            }
            return _popUpCanvas;
        }
    }

    public CanvasGroupFader? PopUpBackgroundInstance => _popUpBackgroundInstance;

    // ---- Showing -------------------------------------------------------------------------------------------

    public T? Show<T>() where T : Component => Show<T>(typeof(T).Name, GuiScreenType.Screen, false);

    public T? Show<T>(GuiScreenType type, bool preload = false) where T : Component => Show<T>(typeof(T).Name, type, preload);

    public T? Show<T>(string overridedTemplateName) where T : Component => Show<T>(overridedTemplateName, GuiScreenType.Screen, false);

    public T? Show<T>(string overridedTemplateName, GuiScreenType type, bool preload = false) where T : Component
    {
        GameObject? screen = Show(overridedTemplateName, typeof(T), type, preload);
        return screen == null ? null : screen.GetComponent<T>();
    }

    public GameObject? Show(Type windowClass) => Show(windowClass.Name, windowClass, GuiScreenType.Screen, false);

    public GameObject? Show(Type windowClass, GuiScreenType type, bool preload) => Show(windowClass.Name, windowClass, type, preload);

    /// <summary>Shows the template "Screens/" + <paramref name="screenTemplateName"/> on a layer and returns its object.</summary>
    public GameObject? Show(string screenTemplateName, Type screenClass, GuiScreenType type, bool preload)
    {
        ArgumentNullException.ThrowIfNull(type);
        bool screenLayer = ReferenceEquals(type, GuiScreenType.Screen) || ReferenceEquals(type, GuiScreenType.InBattleScreen);
        Component? previous = TopScreen;
        if (ReferenceEquals(type, GuiScreenType.Screen) && previous != null && previous.GetType() == screenClass)
            return previous.GameObject;
        if (screenLayer && previous != null)
            Hide(previous.GameObject, preload);

        GuiScreenData? reuse = type.AllowDuplicates
            ? _screens.FirstOrDefault(s => s.SceneObject != null && s.Name == screenTemplateName && !s.SceneObject.ActiveSelf)
            : _screens.FirstOrDefault(s => s.SceneObject != null && s.Name == screenTemplateName);
        GameObject screen;
        if (reuse != null)
        {
            reuse.Type = type;
            reuse.SerialNumber = ++_serialNumberCounter;
            reuse.SceneObject.SetActive(true);
            screen = reuse.SceneObject;
            AddToStack(new GuiScreenData
            {
                Name = screenTemplateName, Type = type, ScreenClass = screenClass, SceneObject = screen,
                Screen = screen.GetComponent(screenClass), SerialNumber = _serialNumberCounter,
            });
        }
        else
        {
            GameObject? loaded = Load(screenTemplateName, screenClass);
            if (loaded == null)
                return null;
            screen = loaded;
            screen.Name = screenTemplateName;
            var data = new GuiScreenData
            {
                Name = screenTemplateName, Type = type, ScreenClass = screenClass, SceneObject = screen,
                Screen = screen.GetComponent(screenClass), SerialNumber = ++_serialNumberCounter,
            };
            _screens.Add(data);
            AddToStack(data);
        }
        SendScreenEvent(screen, preload ? ScreenEvent.ShowPreload : ScreenEvent.Show);
        Place(screen, type);
        // A dialog takes the keyboard and the pointer from what is under it while it is open.
        if (ReferenceEquals(type, GuiScreenType.Dialog) && screen.GetComponent<Velkars.Engine.UI.Events.ModalScope>() == null)
            screen.AddComponent<Velkars.Engine.UI.Events.ModalScope>();
        SortScreens();
        Action complete = () => { };
        if (screenLayer)
        {
            OnChangeScreen(previous, screen.GetComponent(screenClass));
            complete = SortScreens;
        }
        GroupAlphaShow(screen, complete);
        OnScreenShown(screen, true);
        return screen;
    }

    /// <summary>
    /// Puts a screen under the main canvas. A screen that is a canvas of its own stays a root canvas (under this
    /// object) drawn at its layer's rank, so dialogs cover the loading view and the loading view covers screens.
    /// </summary>
    private void Place(GameObject screen, GuiScreenType type)
    {
        if (screen.GetComponent<Canvas>() is { } own)
        {
            screen.Transform.SetParent(Transform, false);
            own.SortingOrder = type.Order;
        }
        else
        {
            screen.Transform.SetParent(Canvas.Transform, false);
        }
    }

    private static bool HasOwnCanvas(GameObject screen) => screen.GetComponent<Canvas>() != null;

    private GameObject? Load(string name, Type screenClass)
    {
        GameObject? screen = Templates.Instantiate(ScreensPath + name);
        if (screen != null)
            return screen;
        if (name != screenClass.Name || screenClass.IsAbstract || !typeof(Component).IsAssignableFrom(screenClass))
        {
            Log.Error("Cannot find screen " + name);
            return null;
        }
        // A screen class whose look is not made yet: the class on a bare full-size object, so its logic still runs.
        Log.Warning("Cannot find screen " + name + ", showing it without a look");
        var rt = RectTransform.Create(name, null, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        rt.AnchorMin = System.Numerics.Vector2.Zero;
        rt.AnchorMax = System.Numerics.Vector2.One;
        rt.GameObject.AddComponent(screenClass);
        return rt.GameObject;
    }

    private void GroupAlphaShow(GameObject screen, Action complete)
    {
        if (!_useTweenToSwitchScreen)
            return;
        if (_isFirstScreen)
        {
            _isFirstScreen = false;
            return;
        }
        CanvasGroup group = screen.GetComponent<CanvasGroup>() ?? screen.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.Interactable = true;
        group.BlocksRaycasts = true;
        group.Alpha = 1;
        complete();
    }

    // ---- Finding -------------------------------------------------------------------------------------------

    public T? Get<T>() where T : Component => Get<T>(typeof(T).Name);

    public T? Get<T>(string screenTypeName) where T : Component
    {
        GuiScreenData? data = _screens.FirstOrDefault(s => s.Name == screenTypeName && s.SceneObject != null);
        return data?.SceneObject.GetComponent<T>();
    }

    public bool IsScreenActive<T>() where T : Component
    {
        T? screen = Get<T>();
        return screen != null && screen.GameObject.ActiveSelf;
    }

    public Component? TopScreen => _screens.LastOrDefault(s =>
        (ReferenceEquals(s.Type, GuiScreenType.Screen) || ReferenceEquals(s.Type, GuiScreenType.InBattleScreen)) &&
        s.IsLiveAndActive)?.Screen;

    public GameObject? TopDialog =>
        _screens.LastOrDefault(s => ReferenceEquals(s.Type, GuiScreenType.Dialog) && s.SceneObject != null && s.SceneObject.ActiveInHierarchy)?.SceneObject;

    public GameObject? TopOverlay => TopScreenOfType(GuiScreenType.Overlay);

    public GameObject? TopScreenOfType(GuiScreenType screenType) =>
        _screens.LastOrDefault(s => ReferenceEquals(s.Type, screenType) && s.IsLiveAndActive)?.SceneObject;

    public bool IsLoading => _screens.Any(s => ReferenceEquals(s.Type, GuiScreenType.Loading) && s.IsLiveAndActive);

    public bool AnyVisibleDialog => _screens.Any(s => ReferenceEquals(s.Type, GuiScreenType.Dialog) && s.IsLiveAndActive);

    // ---- Changing ------------------------------------------------------------------------------------------

    public void Hide<T>(bool preload = false) where T : Component
    {
        if (Get<T>() is { } screen)
            Hide(screen.GameObject, preload);
    }

    /// <summary>Deactivates a screen and keeps it loaded for reuse; the back stack is not touched.</summary>
    public void Hide(GameObject? screen, bool preload = false)
    {
        if (screen == null)
            return;
        SendScreenEvent(screen, preload ? ScreenEvent.HidePreload : ScreenEvent.Hide);
        if (_useTweenToSwitchScreen && screen.GetComponent<CanvasGroup>() is { } group)
        {
            group.Interactable = false;
            group.BlocksRaycasts = false;
            group.Alpha = 0;
        }
        screen.SetActive(false);
        SortScreens();
        OnScreenShown(screen, false);
    }

    public void Close<T>() where T : Component
    {
        if (Get<T>() is { } screen)
            Close(screen.GameObject);
    }

    /// <summary>Destroys a loaded screen (sends <see cref="ScreenEvent.Close"/>); any object only re-sorts.</summary>
    public void Close(GameObject? screen)
    {
        if (screen != null)
        {
            GuiScreenData? data = _screens.FirstOrDefault(s => ReferenceEquals(s.SceneObject, screen));
            if (data != null)
            {
                _screens.Remove(data);
                SendScreenEvent(screen, ScreenEvent.Close);
                if (ReferenceEquals(_focusedScreen, data))
                    _focusedScreen = null;
                // Out of the hierarchy at once, so sorting and queries no longer see it this frame.
                screen.SetActive(false);
                Destroy(screen);
                OnScreenShown(screen, false);
            }
        }
        SortScreens();
    }

    public void FocusScreen<T>() where T : Component
    {
        T? screen = Get<T>() ?? Show<T>();
        if (screen == null)
            return;
        _focusedScreen = _screens.FirstOrDefault(s => ReferenceEquals(s.SceneObject, screen.GameObject));
        SortScreens();
    }

    public void ResetFocusScreen(bool sort)
    {
        _focusedScreen = null;
        if (sort)
            SortScreens();
    }

    private void SendScreenEvent(GameObject screen, ScreenEvent evt)
    {
        screen.GetComponents<IScreen>().FirstOrDefault()?.OnScreenEvent(evt);
        OnScreenEvent(screen, evt);
    }

    // ---- Sorting -------------------------------------------------------------------------------------------

    private int Compare(GuiScreenData a, GuiScreenData b)
    {
        if (ReferenceEquals(a, b))
            return 0;
        if (ReferenceEquals(a, _focusedScreen))
            return 1;
        if (ReferenceEquals(b, _focusedScreen))
            return -1;
        int byLayer = ReferenceEquals(a.Type, b.Type) ? 0 : a.Type.CompareTo(b.Type);
        return byLayer != 0 ? byLayer : a.SerialNumber.CompareTo(b.SerialNumber);
    }

    /// <summary>Orders the screens by layer and show order and puts the newest dialog above the dimming background.</summary>
    public void SortScreens()
    {
        try
        {
            _screens.RemoveAll(s => s.SceneObject == null);
            // A stable sort: List.Sort is not, and equal keys must keep their order.
            var sorted = _screens.Select((s, i) => (s, i)).ToList();
            sorted.Sort((x, y) => { int c = Compare(x.s, y.s); return c != 0 ? c : x.i.CompareTo(y.i); });
            _screens.Clear();
            _screens.AddRange(sorted.Select(p => p.s));

            for (int i = 0; i < _screens.Count; i++)
            {
                GameObject go = _screens[i].SceneObject;
                if (go.ActiveSelf && !HasOwnCanvas(go) && go.Transform.GetSiblingIndex() != i)
                    go.Transform.SetSiblingIndex(i);
            }

            var dialogs = _screens.Where(s => ReferenceEquals(s.Type, GuiScreenType.Dialog) && s.IsLiveAndActive &&
                !HasOwnCanvas(s.SceneObject)).ToList();
            if (dialogs.Count > 0)
            {
                for (int i = 0; i < dialogs.Count - 1; i++)
                    if (dialogs[i].SceneObject.Transform.Parent != Canvas.Transform)
                        dialogs[i].SceneObject.Transform.SetParent(Canvas.Transform, false);
                GameObject? top = dialogs[^1].SceneObject;
                top.Transform.SetParent(PopUpCanvas.Transform, false);
                top.Transform.SetAsLastSibling();
                if (_screens.Any(s => ReferenceEquals(s.Type, GuiScreenType.Tooltip) && s.IsLiveAndActive) &&
                    TopScreenOfType(GuiScreenType.Tooltip) is { } tooltip)
                {
                    tooltip.Transform.SetParent(PopUpCanvas.Transform, false);
                    tooltip.Transform.SetAsLastSibling();
                }
                if (_popUpBackgroundInstance != null)
                {
                    _popUpBackgroundInstance.Transform.SetAsLastSibling();
                    _popUpBackgroundInstance.SetActive(true);
                }
                return;
            }
            if (_popUpBackgroundInstance != null)
            {
                _popUpBackgroundInstance.Transform.SetAsFirstSibling();
                _popUpBackgroundInstance.SetActive(false);
            }
        }
        catch (Exception e)
        {
            Log.Error("Unable to sort screens: " + e.Message + " " + e.StackTrace);
        }
    }

    // ---- Back stack ----------------------------------------------------------------------------------------

    private void AddToStack(GuiScreenData data)
    {
        if (!data.Type.Stackable || (data.Screen != null && _dontStack.Contains(data.Screen.GetType())))
            return;
        if (_rootScreens.Contains(data.Name))
            _stack.Clear();
        _stack.Add(data);
        if (_stack.Count >= 2 && _stack[^1].Name == _stack[^2].Name)
            _stack.RemoveAt(_stack.Count - 1);
    }

    /// <summary>Returns to the screen below the top of the back stack, unless the top screen handles the back action.</summary>
    public void GoBack()
    {
        if (_stack.Count < 2)
            return;
        GuiScreenData top = _stack[^1];
        if (top.Screen is IBackButtonOverride handler && top.Screen != null)
        {
            handler.OnBackButtonPressed();
            return;
        }
        _stack.RemoveAt(_stack.Count - 1);
        GuiScreenData below = _stack[^1];
        Show(below.Name, below.ScreenClass, below.Type, false);
    }

    public string GetPreviousScreen() => _stack.Count < 2 ? "" : _stack[^2].Name;

    public void ClearStack() => _stack.Clear();

    public void Ignore(Type screenClass) => _dontStack.Add(screenClass);

    public void ClearSemiBattleScreenIfExists()
    {
        _stack.RemoveAll(s => _semiBattleScreens.Contains(s.Name));
        if (_stack.Count >= 2 && _stack[^1].Name == _stack[^2].Name)
            _stack.RemoveAt(_stack.Count - 1);
    }
}
