using System.Collections;
using System.Globalization;
using System.Numerics;
using Velkars.Battle;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Graphics;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Services;
using Velkars.Shared.App;
using Velkars.Store;
using Velkars.Sync.Clock;
using Velkars.Sync.Prefs;
using Velkars.UI;
using Velkars.UI.Widgets;
using In = Velkars.Engine.Input.Input;
using KeyCode = Velkars.Engine.Input.KeyCode;

namespace Velkars.Missions;

/// <summary>What shows a tutorial step, or ends it.</summary>
public enum Reason
{
    Nothing = 0,
    FinishedUpgrade = 1,
    OpennedBattleModeScreen = 2,
    OpennedMainMenu = 3,
    SelectedSurvivalMode = 4,
    OpenedMissilesStore = 5,
    BoughtItem = 6,
    PressedAnything = 7,
}

/// <summary>A control a step lifts over the shade, optionally clickable and pulsing.</summary>
[Serializable]
public class FocusedObject
{
    public GameObject? obj;
    public bool isInteractable;
    public bool usePulse;
    public float pulseSpeed = 1;
}

/// <summary>One step of the menu tutorial: its reasons, texts, speaker picture, placement and focused controls.</summary>
[Serializable]
public class MenuTutorialStep
{
    public Reason _showReason;
    public Reason _finishReason;
    public string headerLocalizationKey = "";
    public string messageLocalizationKey = "";
    public Sprite? authorSprite;
    public Vector2 dialogOffset;
    public Vector2 authorOffset;
    public Vector3 authorScale = Vector3.One;
    public string focusedItemId = "";
    public List<FocusedObject> focusedObjects = new();

    /// <summary>The step's back-key action (run-time only).</summary>
    [NonSerialized] public Action? OnExitButtonAction;

    /// <summary>The item to present; the edition's remapping replaces an id it holds.</summary>
    public string FocusedItemId =>
        !string.IsNullOrEmpty(focusedItemId) && MenuTutorial.ItemsRemapping.TryGetValue(focusedItemId, out string? mapped) ? mapped : focusedItemId;
}

/// <summary>When the current step started (server time), for the spent-time analytics.</summary>
public class StepTime
{
    public int id;
    public DateTime startTime;
}

/// <summary>
/// The main menu's guided tour: a list of steps, each a speech dialog over lifted controls, shown when its show
/// reason is met and ended by its finish reason (or a skip). The step index lives in the player's profile
/// preferences under <see cref="StepKey"/>, so the tour resumes at the same step after a restart and, once at the
/// end, never runs again. Other screens ask <see cref="isTutorialFinished"/> (through <see cref="FinishedOrAbsent"/>)
/// and hold back while it is false.
/// </summary>
/// <remarks>
/// A profile that reaches the menu without having entered this run through the first training, and that has no
/// stored index, counts as finished: a player who already knew the menu before the tour existed (or whose profile
/// came back from another device without the key) is not walked through it again. The index written then is the
/// number of steps.
/// </remarks>
public class MenuTutorial : Behaviour
{
    public const string StepKey = "menuTutorialStepKey";
    public const string SurvivalGameButtonTag = "SurvivalGameButton";
    public const int FocusSortingOrder = 100;
    /// <summary>The pointing hand's layer: over the lifted controls, under the training's pages.</summary>
    public const int HandSortingOrder = 110;
    public const string HandName = "TutorialHand";
    /// <summary>The hand's size, and how far its fingertip glides to and from the control's edge (screen units).</summary>
    public static readonly Vector2 HandSize = new(96, 96);
    public const float HandGlide = 26f, HandReach = 8f;
    public const float TagLookupSeconds = 0.2f;
    public const float TagPulseSpeed = 2f;
    public const string WarningKey = "WARNING";
    public const string SkipWarningKey = "SkipTutorialWarning";
    public const string StepShownMessage = "Menu tutorial: step {0} shown";
    public const string StepFinishedMessage = "Menu tutorial: step {0} finished";
    public const string SkippedMessage = "Menu tutorial: skipped at step {0}";
    /// <summary>The log line of the hand taking its place (once a step, and again only when it has to move).</summary>
    public const string HandMessage = "Menu tutorial: the hand points at {0} from {1}";
    public const string SkipCopyMessage = "Menu tutorial: the upgrade dialog's close button gives way to a skip";
    /// <summary>The room between the upgrade dialog's top edge and the skip copy above it.</summary>
    public const float SkipCopyGap = 12;
    /// <summary>
    /// Where the speaker stands while the upgrade dialog is open: in the room between the dialog's right edge and
    /// the screen's on a 16:9 screen, whole (it stood half off the screen's edge).
    /// </summary>
    public static readonly Vector2 AuthorAsideInUpgradeDialog = new(765, -40);

    /// <summary>Item id → item id of this edition (the helicopter edition's start-up fills it).</summary>
    public static Dictionary<string, string> ItemsRemapping
    {
        get => EditionDefaults.MenuTutorialItemsRemapping;
        set => EditionDefaults.MenuTutorialItemsRemapping = value ?? new();
    }

    /// <summary>Whether this run began with the first training (set by the start-up before the menu loads).</summary>
    public static bool IsFirstEnter
    {
        get => LaunchState.IsFirstEnter;
        set => LaunchState.IsFirstEnter = value;
    }

    /// <summary>The tour counts as finished whatever the profile holds (a launch option for runs testing something else).</summary>
    private static readonly WorldLocal<bool> CountAsFinishedSlot = new(static () => default, heldByHost: true);
    public static bool CountAsFinished { get => CountAsFinishedSlot.Value; set => CountAsFinishedSlot.Value = value; }

    /// <summary>The dialog template; instantiated on first use as a root object of the scene.</summary>
    public TutorialDialog? _dialogTemplate;
    public List<MenuTutorialStep?> _steps = new();

    public event Action onStepChanged = () => { };

    [NonSerialized] private int _step = -1;
    [NonSerialized] private Canvas? _handCanvas;
    [NonSerialized] private RectTransform? _handAnchor;
    [NonSerialized] private GameObject? _handTarget;
    [NonSerialized] private MainMenuUiBehaviour? _mainMenuUi;
    [NonSerialized] private SharedTime? _sharedTime;
    [NonSerialized] private StepTime? _stepTime;
    [NonSerialized] private MainMenuUiExitFromMessageBox? _uiExitBehaviour;
    [NonSerialized] private TutorialDialog? _dialog;
    [NonSerialized] private MainMenuUiPlayGamePanelBehaviour? _playGameMenu;
    [NonSerialized] private MainMenuUiAircraftSliderMenu? _aircraftMenu;
    [NonSerialized] private MainMenuUiShopBehaviour? _shopBehaviour;
    [NonSerialized] private MainMenuUiState? _uiState;
    [NonSerialized] private MainMenuUiMessageBox? _messageBox;
    [NonSerialized] private int _shownStep = -1;
    [NonSerialized] private Routine? _tagRoutine;
    [NonSerialized] private UpgradesController? _upgradeSource;
    [NonSerialized] private UpgradesController? _upgradeDialogSource;

    /// <summary>The screen lookups a scene without a tutorial also answers: true where none is.</summary>
    public static bool FinishedOrAbsent()
    {
        MenuTutorial? tutorial = FindObjectOfType<MenuTutorial>();
        return tutorial == null || tutorial.isTutorialFinished;
    }

    public int step
    {
        get => Math.Max(0, _step);
        internal set
        {
            if (_step == value)
                return;
            _step = value;
            Store();
            Handlers.Raise(onStepChanged);
        }
    }

    public int StepsCount => _steps.Count;
    public bool isTutorialFinished => step >= _steps.Count;
    public MenuTutorialStep? CurrentStep => step >= 0 && step < _steps.Count ? _steps[step] : null;
    /// <summary>The step shown now, or −1 while the current one waits.</summary>
    public int ShownStep => _shownStep;
    public TutorialDialog? Dialog => _dialog != null && _dialog.IsAlive ? _dialog : null;
    public StepTime? CurrentStepTime => _stepTime;

    private MainMenuUiPlayGamePanelBehaviour? PlayGameMenu => Alive(ref _playGameMenu);
    private MainMenuUiAircraftSliderMenu? AircraftMenu => Alive(ref _aircraftMenu);
    private MainMenuUiShopBehaviour? ShopBehaviour => Alive(ref _shopBehaviour);
    private MainMenuUiState? UiState => Alive(ref _uiState);
    private MainMenuUiMessageBox? MessageBox => Alive(ref _messageBox);
    private MainMenuUiExitFromMessageBox? UiExit => Alive(ref _uiExitBehaviour);
    private MainMenuUiBehaviour? MainMenuUi => _mainMenuUi != null && _mainMenuUi.IsAlive ? _mainMenuUi : null;

    private static T? Alive<T>(ref T? field) where T : Component
    {
        if (field == null || !field.IsAlive)
            field = FindObjectOfType<T>();
        return field;
    }

    protected override void Awake()
    {
        _playGameMenu = FindObjectOfType<MainMenuUiPlayGamePanelBehaviour>();
        _aircraftMenu = FindObjectOfType<MainMenuUiAircraftSliderMenu>();
        _shopBehaviour = FindObjectOfType<MainMenuUiShopBehaviour>();
        _uiState = FindObjectOfType<MainMenuUiState>();
        _mainMenuUi = FindObjectOfType<MainMenuUiBehaviour>();
        _messageBox = FindObjectOfType<MainMenuUiMessageBox>();
        Container root = ContainerHolder.Container;
        _sharedTime = root.IsRegistred<SharedTime>() ? root.Resolve<SharedTime>() : null;
        onStepChanged += HideDialog;
        onStepChanged += InitStep;

        bool resume = IsFirstEnter || PlayerPrefsProxy.HasKey(StepKey);
        _step = resume && !CountAsFinished ? PlayerPrefsProxy.GetInt(StepKey, 0) : _steps.Count;
        Store();
        if (IsFirstEnter && _step == 0)
        {
            Analytic.MenuTutorialStarted();
            // A newcomer comes from the training: a key pressed as it ended (or still held) must not press a hub
            // button (Return would open the battle choice) before the tour's welcome is on the screen.
            In.HoldKeysOff(() => IsAlive && !isTutorialFinished && _shownStep != step, WelcomeKeysHoldSeconds);
        }
    }

    /// <summary>How long at most the hub's keys wait for the tour's welcome after the training.</summary>
    public const float WelcomeKeysHoldSeconds = 20f;

    // A menu started without a player profile (a scene of its own) keeps the index for the run only.
    private void Store()
    {
        if (PlayerPrefsProxy.IsAvailable)
            PlayerPrefsProxy.SetInt(StepKey, _step);
    }

    protected override void Start() => StartRoutine(StartSteps());

    private IEnumerator StartSteps()
    {
        yield return new WaitForEndOfFrame();
        yield return new WaitForEndOfFrame();
        InitStep();
    }

    protected override void OnDestroy()
    {
        RemoveLaunchReasons();
        RemoveStepFinishReasons();
        RemoveUpgradeDialogHandling();
        if (Dialog is { } dialog)
            Destroy(dialog.GameObject);
        HideHand();
    }

    /// <summary>A pop-up is open over the hub, closed during this frame, or waiting in the queue.</summary>
    private static bool PopupsWaiting()
    {
        bool closedThisFrame = PopupsStatesHolder.IsPopupOpenOrJustClosed && !PopupsStatesHolder.IsPopupOpen;
        return PopupsStatesHolder.IsPopupOpenOverScreens || closedThisFrame || PopupsStatesHolder.Queued.Count > 0;
    }

    // The step held back for pop-ups (-1: none) and the frame it was last held at.
    private int _heldStep = -1;
    private int _heldSince;

    /// <summary>Shows a held step once the pop-ups are gone (a frame later, so a pop-up asked in the same frame is seen).</summary>
    private void ShowHeldStep()
    {
        if (_heldStep < 0)
            return;
        if (_heldStep != step || isTutorialFinished)
        {
            _heldStep = -1;
            return;
        }
        if (Velkars.Engine.Core.Time.FrameCount > _heldSince && !PopupsWaiting())
            ShowTutorialStep();
        else if (PopupsWaiting())
            _heldSince = Velkars.Engine.Core.Time.FrameCount;
    }

    protected override void Update()
    {
        ShowHeldStep();
        HandleTutorActionLOOP();
        KeepToTouredScreens();
        KeepClearOfUpgradeDialog();
        FollowHand();
    }

    /// <summary>The pointing hand of the shown step (null while the step has no control to click).</summary>
    public HandMover? Hand => _handAnchor != null && _handAnchor.IsAlive ? _handAnchor.GetComponentInChildren<HandMover>(true) : null;

    /// <summary>The control the hand points at.</summary>
    public GameObject? HandTarget => _handTarget;

    /// <summary>
    /// A gliding hand pointing at the control the step wants clicked (its first pulsing, clickable control, or the
    /// button inside it when that is a group), from the side where it covers no text (see
    /// <see cref="TutorialHandPlacement"/>). It takes no clicks.
    /// </summary>
    private void ShowHand(MenuTutorialStep current)
    {
        FocusedObject? focus = current.focusedObjects.FirstOrDefault(f => f.usePulse && f.isInteractable && f.obj != null && f.obj.IsAlive
            && f.obj.Transform is RectTransform);
        ShowHandOn(focus?.obj);
    }

    private void ShowHandOn(GameObject? focus)
    {
        HideHand();
        if (focus == null || !focus.IsAlive || focus.Transform is not RectTransform)
            return;
        _handFocus = focus;
        _handTarget = HandControl(focus);
        _handCanvas = ScreenParts.MakeCanvas(HandName, HandSortingOrder);
        _handAnchor = RectTransform.Create("HandAnchor", _handCanvas.Transform, Vector2.Zero, Vector2.Zero);
        var hand = ScreenParts.Child<Image>(_handAnchor, "Hand", Vector2.Zero, HandSize);
        hand.Sprite = Velkars.Hud.HudSprites.PointingHand;
        hand.Color = Velkars.Engine.Maths.Color.White;
        hand.RaycastTarget = false;
        hand.RectTransform.Pivot = new Vector2(0.5f, 1f);   // the fingertip
        hand.GameObject.SetActive(false);
        var mover = hand.GameObject.AddComponent<HandMover>();
        mover.MoveX = true;
        mover.MoveY = true;
        mover.speed = 5f;
        PlaceHand();
        hand.GameObject.SetActive(true);
    }

    /// <summary>The clickable control of a focused object: the object itself, or the first shown button inside a group.</summary>
    private static GameObject HandControl(GameObject focus)
    {
        if (focus.GetComponent<Selectable>() != null)
            return focus;
        return focus.GetComponentsInChildren<Selectable>().FirstOrDefault(s => s.IsActiveAndEnabled && s.IsInteractable())?.GameObject ?? focus;
    }

    /// <summary>How the hand stands now: its way and the control's rectangle it was chosen for, and when it was last weighed.</summary>
    [NonSerialized] private TutorialHandPlacement.Way? _handWay;
    [NonSerialized] private (Vector2 Min, Vector2 Max) _handPlacedFor;
    [NonSerialized] private float _handWeighedAt;
    [NonSerialized] private GameObject? _handFocus;
    /// <summary>How often (real seconds) the hand checks that no text came up under it.</summary>
    public const float HandRecheckSeconds = 0.5f;

    /// <summary>The way the hand stands now (null while it has none).</summary>
    public TutorialHandPlacement.Way? HandWay => _handWay;

    /// <summary>
    /// Puts the hand's anchor on the control and the hand on the way that covers no text; weighs the ways again
    /// when the control moved, and now and then in case a text came up under the hand.
    /// </summary>
    private void PlaceHand()
    {
        if (_handAnchor == null || _handTarget == null || _handTarget.Transform is not RectTransform target
            || _handAnchor.GetComponentInChildren<Image>(true) is not { } hand || hand.GetComponent<HandMover>() is not { } mover)
            return;
        var corners = new Vector3[4];
        target.GetWorldCorners(corners);
        Vector2 min = new(MathF.Min(corners[0].X, corners[2].X), MathF.Min(corners[0].Y, corners[2].Y));
        Vector2 max = new(MathF.Max(corners[0].X, corners[2].X), MathF.Max(corners[0].Y, corners[2].Y));
        bool moved = Vector2.Distance(min, _handPlacedFor.Min) > 0.5f || Vector2.Distance(max, _handPlacedFor.Max) > 0.5f;
        float now = Velkars.Engine.Core.Time.RealtimeSinceStartup;
        if (_handWay is { } standing && !moved && now - _handWeighedAt < HandRecheckSeconds)
        {
            // The hand's own canvas may be scaled to the screen after the hand was placed: the anchor stays on the control.
            _handAnchor.Position = new Vector3(TutorialHandPlacement.Anchor(min, max, standing), 0);
            return;
        }
        _handWeighedAt = now;
        var root = (RectTransform)_handCanvas!.Transform;
        root.GetWorldCorners(corners);
        var screen = new TutorialHandPlacement.Box(new Vector2(MathF.Min(corners[0].X, corners[2].X), MathF.Min(corners[0].Y, corners[2].Y)),
            new Vector2(MathF.Max(corners[0].X, corners[2].X), MathF.Max(corners[0].Y, corners[2].Y)), "");
        bool low = (min.Y + max.Y) / 2 < (screen.Min.Y + screen.Max.Y) / 2;
        float scale = _handAnchor.LossyScale.X;
        _handPoints ??= TutorialHandPlacement.OpaquePoints(hand.Sprite, HandSize);
        var texts = TutorialHandPlacement.ReadableTexts(_handFocus, _handCanvas.GameObject);
        var (way, _) = TutorialHandPlacement.Choose(min, max, low, scale, _handPoints, texts, screen, -HandReach, 2 * HandGlide - HandReach);
        // A hand standing clear stays where it is while its control keeps still.
        if (_handWay is { } current && !moved && current != way
            && TutorialHandPlacement.Covered(TutorialHandPlacement.Anchor(min, max, current), scale, current, _handPoints, texts, screen,
                -HandReach, 2 * HandGlide - HandReach) == 0)
            way = current;
        _handPlacedFor = (min, max);
        Vector2 anchor = TutorialHandPlacement.Anchor(min, max, way);
        _handAnchor.Position = new Vector3(anchor, 0);
        if (_handWay == way)
            return;
        _handWay = way;
        Log.Info(string.Format(CultureInfo.InvariantCulture, HandMessage, _handTarget.Name, way.Place));
        hand.RectTransform.LocalRotation = Velkars.Engine.Maths.Quat.Euler(0, 0, way.Angle * Velkars.Engine.Maths.Mathf.Rad2Deg);
        hand.RectTransform.LocalScale = new Vector3(way.Mirrored ? -1 : 1, 1, 1);
        // The fingertip glides from a little inside the control's edge out along the way's side and back.
        Vector2 centre = way.Side * (HandGlide - HandReach);
        hand.RectTransform.AnchoredPosition = centre;
        mover.bounds = (new Vector3(centre, 0), new Vector3(way.Side * HandGlide, 0));
        if (mover.rectTransform == null)
            mover.bounds.Center = Vector3.Zero;   // the mover adds the hand's place when it starts
    }

    [NonSerialized] private IReadOnlyList<Vector2>? _handPoints;

    /// <summary>Keeps the hand on its control (which may move) and out of sight while the dialog stands aside or another of the step's windows is open.</summary>
    private void FollowHand()
    {
        if (_handAnchor == null || !_handAnchor.IsAlive)
            return;
        // A group's shown button may change (another price): the hand goes to the one shown now.
        if (_handFocus != null && _handFocus.IsAlive && _handFocus != _handTarget && (_handTarget == null || !_handTarget.IsAlive || !_handTarget.ActiveInHierarchy))
            _handTarget = HandControl(_handFocus);
        bool show = _handTarget != null && _handTarget.IsAlive && _handTarget.ActiveInHierarchy && Dialog is { } dialog
            && dialog.GameObject.ActiveSelf && CurrentStep is { } current
            && !current.focusedObjects.Any(f => f.obj != null && f.obj != _handFocus && f.obj.IsAlive && f.obj.ActiveInHierarchy);
        if (_handAnchor.GameObject.ActiveSelf != show)
            _handAnchor.GameObject.SetActive(show);
        if (show)
        {
            PlaceHand();
            KeepKeysOnHandTarget();
        }
    }

    // Whether the tour gave the hand's control the keyboard selection (taken back with the hand).
    [NonSerialized] private bool _handSelected;

    /// <summary>
    /// While the hand points at a control, Return presses that control: the selection stays on it, so the keys
    /// never reach the hub's default button (PLAY) and leave the tour's path.
    /// </summary>
    private void KeepKeysOnHandTarget()
    {
        if (Velkars.Engine.UI.Events.EventSystem.Current is not { } events || _handTarget == null || events.AlreadySelecting)
            return;
        if (events.CurrentSelectedGameObject != _handTarget)
            events.SetSelectedGameObject(_handTarget);
        _handSelected = true;
    }

    private void HideHand()
    {
        if (_handSelected && Velkars.Engine.UI.Events.EventSystem.Current is { AlreadySelecting: false } events
            && events.CurrentSelectedGameObject == _handTarget)
            events.SetSelectedGameObject(null);
        _handSelected = false;
        if (_handCanvas != null && _handCanvas.IsAlive)
            Destroy(_handCanvas.GameObject);
        _handCanvas = null;
        _handAnchor = null;
        _handTarget = null;
        _handFocus = null;
        _handWay = null;
        _handPlacedFor = default;
    }

    /// <summary>
    /// The menu screens a step speaks over: the battle-mode screen for a step shown there, the hub (and its upgrade
    /// dialog) for the others. Elsewhere (the bank, the settings, a battle's rewards, the battle modes during a hub
    /// step) the dialog stands aside.
    /// </summary>
    public static bool IsTouredScreen(UserInterfaceState state, MenuTutorialStep? step) =>
        step?._showReason == Reason.OpennedBattleModeScreen
            ? state == UserInterfaceState.PlayGame
            : state is UserInterfaceState.MainMenu or UserInterfaceState.Upgrades;

    /// <summary>
    /// A shown step's dialog and shade stay away from screens the tour does not cover, so a way out of them (their
    /// back buttons) is never under the shade; the dialog comes back with the hub or the battle modes.
    /// </summary>
    private void KeepToTouredScreens()
    {
        if (_shownStep != step || isTutorialFinished || Dialog is not { } dialog || UiState is not { } state)
            return;
        bool toured = IsTouredScreen(state.UiState, CurrentStep);
        if (dialog.GameObject.ActiveSelf != toured)
            dialog.GameObject.SetActive(toured);
    }

    /// <summary>
    /// While a step waits for an upgrade and the upgrade dialog is open, the box steps out of the dialog's way (the
    /// speaker stands aside and the skip copy sits in the dialog); it comes back when the dialog closes.
    /// </summary>
    private void KeepClearOfUpgradeDialog()
    {
        if (_upgradeDialogSource == null || Dialog is not { } dialog || !dialog.GameObject.ActiveSelf || CurrentStep is not { } current)
            return;
        bool open = _upgradeDialogSource.IsAlive && UpgradeDialogView is { } view && view.GameObject.ActiveInHierarchy;
        if (dialog._dialogContainer is { } box && box.GameObject.ActiveSelf == open)
        {
            box.GameObject.SetActive(!open);
            if (!open)
                dialog.SetAuthorOffset(current.authorOffset.X, current.authorOffset.Y);
        }
    }

    /// <summary>While the tour runs, the back key runs the current step's back action when it has one.</summary>
    public void HandleTutorActionLOOP()
    {
        if (isTutorialFinished || CurrentStep?.OnExitButtonAction is not { } action)
            return;
        if (In.GetKeyDown(KeyCode.Escape) && Velkars.Engine.UI.Events.ModalScope.KeysReach(GameObject))
            action();
    }

    private DateTime Now => _sharedTime != null && _sharedTime.IsAlive ? _sharedTime.Now : DateTime.UtcNow;

    // ---- steps ---------------------------------------------------------------------------------------------

    public void InitStep()
    {
        if (isTutorialFinished || CurrentStep == null)
            return;
        if (_stepTime == null)
            _stepTime = new StepTime { id = step, startTime = Now };
        else if (_stepTime.id != step)
        {
            _stepTime.id = step;
            _stepTime.startTime = Now;
        }
        _shownStep = -1;
        InitLaunchReason();
    }

    private void InitLaunchReason()
    {
        MenuTutorialStep current = CurrentStep!;
        switch (current._showReason)
        {
            case Reason.Nothing:
                ShowTutorialStep();
                break;
            case Reason.FinishedUpgrade:
                if (UpgradesController.instance is { } upgrades)
                {
                    if (upgrades.doesFinishedUpgradeInSession)
                        ShowTutorialStep();
                    else
                    {
                        _upgradeSource = upgrades;
                        upgrades.onUpgradeFinished += ShowTutorialStep;
                    }
                }
                break;
            case Reason.OpennedBattleModeScreen:
            case Reason.OpennedMainMenu:
                UserInterfaceState wanted = current._showReason == Reason.OpennedMainMenu ? UserInterfaceState.MainMenu : UserInterfaceState.PlayGame;
                if (UiState is { } state && state.UiState == wanted)
                    ShowTutorialStep();
                else if (MainMenuUi is { } menu)
                {
                    menu.onMenuChanged -= OnMenuChanged;
                    menu.onMenuChanged += OnMenuChanged;
                }
                break;
            case Reason.OpenedMissilesStore:
                if (AircraftMenu is { } slider)
                {
                    if (slider.SortCategory == ItemClass.SECONDARYWEAPON)
                        ShowTutorialStep();
                    else
                    {
                        slider.onShopCategoryRebuilt -= OnItemsCategoryChanged;
                        slider.onShopCategoryRebuilt += OnItemsCategoryChanged;
                    }
                }
                break;
            case Reason.BoughtItem:
                if (ShopBehaviour is { } shop)
                {
                    shop.onBuyCompleted -= ShowTutorialStep;
                    shop.onBuyCompleted += ShowTutorialStep;
                }
                break;
            // SelectedSurvivalMode: shown by the survival choice that ends the step before; PressedAnything shows nothing.
        }
    }

    /// <summary>The log line of a step held back until the pop-ups before it are closed.</summary>
    public const string StepWaitsMessage = "Menu tutorial: step {0} waits for the pop-ups before it";

    /// <summary>
    /// Shows the current step (at most once each time it becomes current) and starts waiting for its end. A pop-up
    /// that is open or waiting its turn (the "upgrade finished" notice, say) goes first: the step's speech comes
    /// once it is closed, so the two never stand on the screen together.
    /// </summary>
    public void ShowTutorialStep()
    {
        if (isTutorialFinished || CurrentStep is not { } current || _shownStep == step)
            return;
        // An upgrade finished in this frame asks for its notice later in the frame: the step waits for it too.
        bool upgradeJustFinished = UpgradesController.instance is { } upgrades && upgrades.IsAlive
            && upgrades.LastFinishedFrame == Velkars.Engine.Core.Time.FrameCount;
        if (upgradeJustFinished || PopupsWaiting())
        {
            if (_heldStep != step)
                Log.Info(string.Format(CultureInfo.InvariantCulture, StepWaitsMessage, step));
            _heldStep = step;
            _heldSince = Velkars.Engine.Core.Time.FrameCount;
            return;
        }
        _heldStep = -1;
        _shownStep = step;
        ShowDialog(current);
        ShowFocusedItem(current);
        ShowFocusedObjects(current);
        ShowHand(current);
        RemoveLaunchReasons();
        RemoveStepFinishReasons();
        AddStepFinishReason(current);
        Log.Info(string.Format(CultureInfo.InvariantCulture, StepShownMessage, step));
    }

    private void ShowDialog(MenuTutorialStep current)
    {
        TutorialDialog? dialog = EnsureDialog();
        if (dialog == null)
            return;
        dialog.GameObject.SetActive(true);
        dialog._dialogContainer?.GameObject.SetActive(true);
        dialog.Initialize(MenuTexts.Get(current.headerLocalizationKey), MenuTexts.Get(current.messageLocalizationKey),
            current._finishReason == Reason.PressedAnything);
        dialog.SetOffset(current.dialogOffset.X, current.dialogOffset.Y);
        dialog.InitializeAuthor(current.authorSprite, current.authorOffset.X, current.authorOffset.Y);
        dialog.SetAuthorScale(current.authorScale.X, current.authorScale.Y, current.authorScale.Z);
        dialog.onHide -= HideDialog;
        dialog.onHide += HideDialog;
        dialog.onSkipPressed -= SkipTutorial;
        dialog.onSkipPressed += SkipTutorial;
    }

    private TutorialDialog? EnsureDialog()
    {
        if (Dialog is { } existing)
            return existing;
        // Without a template of the scene's own the standard dialog is built straight into the scene.
        _dialog = _dialogTemplate != null && _dialogTemplate.IsAlive
            ? Instantiate(_dialogTemplate.GameObject).GetComponent<TutorialDialog>()
            : TutorialDialog.Build();
        _dialog!.GameObject.Name = TutorialDialog.TemplateName;
        return _dialog;
    }

    private void ShowFocusedItem(MenuTutorialStep current)
    {
        string id = current.FocusedItemId;
        if (string.IsNullOrEmpty(id))
            return;
        // The strip lists the item's category first, so the hub's buttons act on that item.
        if (AircraftMenu is { } slider && KR_LodoutData.Live?.GetItemById(id)?.GetComponent<KR_Item>() is { } item
            && item.itemClass != slider.SortCategory)
            slider.SortCategory = item.itemClass;
        AircraftMenu?.SelectItem(id);
        KR_Customizer.Current?.UseItemByDBX(id, "", true, false, true);
        if (AircraftMenu?.SelectedWeaponShopScrollItem is { } entry && entry.IsAlive)
            LayoutLayerExtension.MoveUpLayout(entry.GameObject, FocusSortingOrder, false);
    }

    private static void ShowFocusedObjects(MenuTutorialStep current)
    {
        foreach (FocusedObject focused in current.focusedObjects)
        {
            if (focused.obj == null || !focused.obj.IsAlive)
                continue;
            LayoutLayerExtension.MoveUpLayout(focused.obj, FocusSortingOrder, focused.isInteractable);
            if (focused.usePulse)
                AlphaPulseExtension.AddPulseToObj(focused.obj, focused.pulseSpeed);
        }
    }

    private void RemoveLaunchReasons()
    {
        if (_upgradeSource != null)
            _upgradeSource.onUpgradeFinished -= ShowTutorialStep;
        _upgradeSource = null;
        if (MainMenuUi is { } menu)
            menu.onMenuChanged -= OnMenuChanged;
        if (_aircraftMenu != null && _aircraftMenu.IsAlive)
            _aircraftMenu.onShopCategoryRebuilt -= OnItemsCategoryChanged;
        if (_shopBehaviour != null && _shopBehaviour.IsAlive)
            _shopBehaviour.onBuyCompleted -= ShowTutorialStep;
    }

    private void RemoveStepFinishReasons()
    {
        if (UpgradesController.instance is { } upgrades)
            upgrades.onUpgradeFinished -= FinishCurrentStep;
        RemoveUpgradeDialogHandling();
        if (MainMenuUi is { } menu)
            menu.onMenuChanged -= OnMenuChanged;
        if (_playGameMenu != null && _playGameMenu.IsAlive)
            _playGameMenu.onGameModeSelected -= OnGameModeSelected;
        if (_aircraftMenu != null && _aircraftMenu.IsAlive)
            _aircraftMenu.onShopCategoryRebuilt -= OnItemsCategoryChanged;
        if (_shopBehaviour != null && _shopBehaviour.IsAlive)
            _shopBehaviour.onBuyCompleted -= FinishCurrentStep;
        if (Dialog is { } dialog)
            dialog.onHide -= FinishCurrentStep;
        StopTagLookup();
    }

    private void AddStepFinishReason(MenuTutorialStep current)
    {
        switch (current._finishReason)
        {
            case Reason.FinishedUpgrade:
                if (UpgradesController.instance is { } upgrades)
                {
                    if (upgrades.doesFinishedUpgradeInSession)
                    {
                        FinishCurrentStep();
                        return;
                    }
                    AddUpgradeDialogHandling(upgrades);
                }
                break;
            case Reason.OpennedBattleModeScreen:
            case Reason.OpennedMainMenu:
                UserInterfaceState wanted = current._finishReason == Reason.OpennedMainMenu ? UserInterfaceState.MainMenu : UserInterfaceState.PlayGame;
                if (UiState is { } state && state.UiState == wanted)
                    FinishCurrentStep();
                else if (MainMenuUi is { } menu)
                    menu.onMenuChanged += OnMenuChanged;
                break;
            case Reason.SelectedSurvivalMode:
                if (PlayGameMenu is { } panel)
                    panel.onGameModeSelected += OnGameModeSelected;
                current.focusedObjects.Clear();
                _tagRoutine = StartRoutine(ShowFocusedObjectRemoteByTag(SurvivalGameButtonTag, step));
                break;
            case Reason.OpenedMissilesStore:
                if (AircraftMenu is { } slider)
                {
                    if (slider.SortCategory == ItemClass.SECONDARYWEAPON)
                        FinishCurrentStep();
                    else
                        slider.onShopCategoryRebuilt += OnItemsCategoryChanged;
                }
                break;
            case Reason.BoughtItem:
                if (ShopBehaviour is { } shop)
                    shop.onBuyCompleted += FinishCurrentStep;
                break;
            case Reason.PressedAnything:
                if (Dialog is { } dialog)
                    dialog.onHide += FinishCurrentStep;   // after HideDialog: the dialog hides first
                break;
        }
    }

    // ---- the upgrade dialog while a step waits for an upgrade ----------------------------------------------

    private void AddUpgradeDialogHandling(UpgradesController upgrades)
    {
        RemoveUpgradeDialogHandling();
        _upgradeDialogSource = upgrades;
        upgrades.onUpgradeFinished += OnUpgradeFinishedInStep;
        upgrades.OnUpgradeOpen += OnUpgradeOpenInStep;
        if (Dialog is { } dialog)
            dialog.onSkipPressed += OnSkipPressedInUpgradeDialog;
        // A dialog already open (the step shown over it) gets the same treatment at once.
        if (upgrades.DialogController is { isDialogOpen: true })
            OnUpgradeOpenInStep();
    }

    private void RemoveUpgradeDialogHandling()
    {
        if (_upgradeDialogSource != null)
        {
            _upgradeDialogSource.onUpgradeFinished -= OnUpgradeFinishedInStep;
            _upgradeDialogSource.OnUpgradeOpen -= OnUpgradeOpenInStep;
        }
        _upgradeDialogSource = null;
        if (Dialog is { } dialog)
            dialog.onSkipPressed -= OnSkipPressedInUpgradeDialog;
    }

    private void OnUpgradeFinishedInStep()
    {
        UpgradesController? upgrades = _upgradeDialogSource;
        EnableBackButtonOfUpgradeDialog();
        DisableTutorialBackButtonInsideUpgradeDialog();
        FinishCurrentStep();
        upgrades?.HideAllDialogs();
    }

    private void OnUpgradeOpenInStep()
    {
        Dialog?.SetAuthorOffset(AuthorAsideInUpgradeDialog.X, AuthorAsideInUpgradeDialog.Y);
        DisableBackButtonOfUpgradeDialog();
        EnableTutorialBackButtonInsideUpgradeDialog();
    }

    private void OnSkipPressedInUpgradeDialog()
    {
        EnableBackButtonOfUpgradeDialog();
        DisableTutorialBackButtonInsideUpgradeDialog();
    }

    private UpgradesDialogView? UpgradeDialogView =>
        (_upgradeDialogSource ?? UpgradesController.instance)?.DialogController?.Dialog;

    /// <summary>The upgrade controller's dialog controller, its dialog and the dialog's close button all exist.</summary>
    public bool CheckIsDialogUpgradesReady() =>
        UpgradeDialogView is { } view && view.CloseButton != null && view.CloseButton.IsAlive;

    private void EnableBackButtonOfUpgradeDialog()
    {
        if (CheckIsDialogUpgradesReady())
            UpgradeDialogView!.CloseButton!.GameObject.SetActive(true);
    }

    private void DisableBackButtonOfUpgradeDialog()
    {
        if (CheckIsDialogUpgradesReady())
            UpgradeDialogView!.CloseButton!.GameObject.SetActive(false);
    }

    /// <summary>A copy of the dialog's skip button inside the upgrade dialog, where the close button was.</summary>
    private void EnableTutorialBackButtonInsideUpgradeDialog()
    {
        if (!CheckIsDialogUpgradesReady() || EnsureDialog()?.SkipButton is not { } skip)
            return;
        UpgradesDialogView view = UpgradeDialogView!;
        if (SkipCopyIn(view) != null)
            return;
        // The copy is wider than the close button it stands in for: at the close button's place it would cover
        // the dialog's title, so it sits just above the dialog's top right corner, clear of everything inside.
        var close = (RectTransform)view.CloseButton!.Transform;
        Transform panel = close.Parent ?? view.Transform;
        GameObject copy = Instantiate(skip.GameObject, panel);
        copy.Name = TutorialDialog.SkipButtonName + " (copy)";
        var rt = (RectTransform)copy.Transform;
        rt.AnchorMin = new Vector2(1, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(1, 0);
        rt.AnchoredPosition = new Vector2(0, SkipCopyGap);
        if (copy.GetComponent<Engine.UI.Controls.Button>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(MenuSounds.PlayClick);
            button.OnClick.AddListener(() => Dialog?.OnSkipPressed());
        }
        copy.SetActive(true);
        Log.Info(SkipCopyMessage);
    }

    private void DisableTutorialBackButtonInsideUpgradeDialog()
    {
        if (!CheckIsDialogUpgradesReady())
            return;
        if (SkipCopyIn(UpgradeDialogView!) is { } copy)
            DestroyImmediate(copy);
    }

    /// <summary>The first active button under the upgrade dialog whose name holds the skip button's name.</summary>
    public static GameObject? SkipCopyIn(UpgradesDialogView view)
    {
        foreach (var button in view.GetComponentsInChildren<Engine.UI.Controls.Button>())
            if (button.GameObject.ActiveSelf && button.GameObject.Name.Contains(TutorialDialog.SkipButtonName, StringComparison.Ordinal))
                return button.GameObject;
        return null;
    }

    // ---- the tag lookup of the survival button -------------------------------------------------------------

    /// <summary>
    /// Looks the tagged object up now and every 0.2 s until found; 0.2 s later lifts it, pulses it and adds it to
    /// the step's focused objects so that it is put back when the step ends. The lookup belongs to its step: it
    /// stops when that step ends, so it can never lift an object into a later step.
    /// </summary>
    public IEnumerator ShowFocusedObjectRemoteByTag(string tag, int forStep)
    {
        GameObject? found = TagRegistry.GetObjectByTag(tag);
        while (found == null)
        {
            yield return new WaitForSeconds(TagLookupSeconds);
            found = TagRegistry.GetObjectByTag(tag);
        }
        yield return new WaitForSeconds(TagLookupSeconds);
        _tagRoutine = null;
        if (step != forStep || CurrentStep is not { } current || !found.IsAlive)
            yield break;
        LayoutLayerExtension.MoveUpLayout(found, FocusSortingOrder, true);
        AlphaPulseExtension.AddPulseToObj(found, TagPulseSpeed);
        current.focusedObjects.Add(new FocusedObject { obj = found, isInteractable = false, usePulse = false, pulseSpeed = 1 });
        ShowHandOn(found);   // the hand points at it too, and Return presses it
    }

    private void StopTagLookup()
    {
        if (_tagRoutine != null)
            StopRoutine(_tagRoutine);
        _tagRoutine = null;
    }

    // ---- ending steps --------------------------------------------------------------------------------------

    public void FinishCurrentStep()
    {
        if (isTutorialFinished || CurrentStep == null)
            return;
        HideStep();
        int finished = step;
        Analytic.MenuTutorialStatus(finished.ToString(CultureInfo.InvariantCulture), Analytic.Additional.MenuTutorialStatus.FINISHED, SpentSeconds());
        Log.Info(string.Format(CultureInfo.InvariantCulture, StepFinishedMessage, finished));
        step = finished + 1;
        if (isTutorialFinished)
            Analytic.MenuTutorialFinished();
    }

    private double SpentSeconds() => _stepTime == null ? 0 : (Now - _stepTime.startTime).TotalSeconds;

    private void HideStep()
    {
        HideHand();
        RemoveStepFinishReasons();
        if (CurrentStep is { } current)
        {
            foreach (FocusedObject focused in current.focusedObjects)
            {
                if (focused.obj == null || !focused.obj.IsAlive)
                    continue;
                LayoutLayerExtension.MoveDownLayout(focused.obj);
                AlphaPulseExtension.RemovePulseOfObj(focused.obj);
            }
            if (!string.IsNullOrEmpty(current.FocusedItemId) && AircraftMenu?.SelectedWeaponShopScrollItem is { } entry && entry.IsAlive)
                LayoutLayerExtension.MoveDownLayout(entry.GameObject);
        }
        _shownStep = -1;
    }

    /// <summary>Asks whether to leave the tour for good.</summary>
    public void SkipTutorial()
    {
        MainMenuUiMessageBox? box = MessageBox;
        if (box == null)
        {
            Log.Warning("No message box in the menu: the tutorial is skipped without asking");
            OnSkipTutorial();
            return;
        }
        box.ShowMessageBox(MenuTexts.Get(WarningKey), MenuTexts.Get(SkipWarningKey), MainMenuUiMessageBoxType.MessageChoose, OnSkipTutorial,
            null, true);
    }

    public void OnSkipTutorial()
    {
        if (isTutorialFinished)
            return;
        int skipped = step;
        bool showedItem = CurrentStep is { } shown && !string.IsNullOrEmpty(shown.FocusedItemId);
        HideStep();
        // A step that showed an item put it on the aircraft only to show it: the pilot's own set goes back on, so
        // nothing the pilot does not own or may not use yet stays on for the battle.
        if (showedItem)
            KR_Customizer.Current?.LoadLastEquip();
        Analytic.MenuTutorialStatus(skipped.ToString(CultureInfo.InvariantCulture), Analytic.Additional.MenuTutorialStatus.SKIPPED, SpentSeconds());
        Log.Info(string.Format(CultureInfo.InvariantCulture, SkippedMessage, skipped));
        step = _steps.Count;
    }

    public void HideDialog()
    {
        if (Dialog is not { } dialog)
            return;
        dialog.onHide -= HideDialog;
        dialog.onSkipPressed -= SkipTutorial;
        dialog.GameObject.SetActive(false);
    }

    // ---- event handlers ------------------------------------------------------------------------------------

    public void OnMenuChanged(UserInterfaceState state)
    {
        if (isTutorialFinished || CurrentStep == null)
            return;
        Reason reason = state switch
        {
            UserInterfaceState.MainMenu => Reason.OpennedMainMenu,
            UserInterfaceState.PlayGame => Reason.OpennedBattleModeScreen,
            _ => Reason.Nothing,
        };
        if (reason != Reason.Nothing)
            FinishThenShow(reason);
        if (CurrentStep is { } current)
            InitStepAction(current);
    }

    private void InitStepAction(MenuTutorialStep current)
    {
        current.OnExitButtonAction = null;
        if (current._showReason == Reason.OpennedBattleModeScreen)
            current.OnExitButtonAction = () =>
            {
                if (UiExit is { } exit)
                    exit.IsExit = true;
            };
    }

    /// <summary>
    /// Set when the tour's own survival step launches the battle (the tour ends with it): that launch is the tour's,
    /// so no offer stands between it and the battle. <see cref="TakeTourLaunch"/> reads and clears it.
    /// </summary>
    private static readonly WorldLocal<bool> TourLaunchSlot = new(static () => default, heldByHost: true);
    public static bool TourLaunch { get => TourLaunchSlot.Value; set => TourLaunchSlot.Value = value; }

    /// <summary>Whether the launch under way is the tour's own; clears the mark.</summary>
    public static bool TakeTourLaunch()
    {
        bool tour = TourLaunch;
        TourLaunch = false;
        return tour;
    }

    public void OnGameModeSelected(RoundType mode)
    {
        if (mode != RoundType.KR_SURVIVAL || isTutorialFinished || CurrentStep == null)
            return;
        TourLaunch = true;
        FinishThenShow(Reason.SelectedSurvivalMode);
    }

    public void OnItemsCategoryChanged(ItemClass itemClass)
    {
        if (itemClass != ItemClass.SECONDARYWEAPON || isTutorialFinished || CurrentStep == null)
            return;
        FinishThenShow(Reason.OpenedMissilesStore);
    }

    /// <summary>Ends the current step when it waits for <paramref name="reason"/>, then shows the (new) current one when it is shown by it.</summary>
    private void FinishThenShow(Reason reason)
    {
        if (CurrentStep is { } current && _shownStep == step && current._finishReason == reason)
            FinishCurrentStep();
        if (!isTutorialFinished && CurrentStep is { } next && next._showReason == reason && _shownStep != step)
            ShowTutorialStep();
    }
}
