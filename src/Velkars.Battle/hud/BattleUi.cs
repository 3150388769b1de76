using System.Numerics;
using Velkars.Battle;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using In = Velkars.Engine.Input.Input;
using KeyCode = Velkars.Engine.Input.KeyCode;
using Velkars.Hud.Instruments;
using Velkars.Shared.App;
using Velkars.UI;

namespace Velkars.Hud;

/// <summary>
/// The root of the battle canvas: it registers itself in the root container, opens the competition overlay in
/// deathmatch and team-deathmatch rounds, hides the HUD while the layout is edited or while a competition round is
/// not running, widens its side insets to the screen's aspect, and offers the laser warning and the layout editor.
/// </summary>
public class BattleUi : Behaviour
{
    /// <summary>The competition phase in which the HUD shows: the round is running.</summary>
    public const int RoundInProgress = 20;
    public const string CompetitionScreenName = "CompetitionScreen";

    [Dependency] private Competition? _competition = null;
    [Dependency] private Gui? _gui = null;
    [Dependency] private AdjustableWidgetsContainer? _adjustableWidgetsContainer = null;

    /// <summary>The group whose alpha, ray-cast blocking and interactability switch the HUD.</summary>
    public CanvasGroup? _canvasGroup;
    /// <summary>A master switch: while false the HUD stays transparent even when it would be visible.</summary>
    public bool _hudEnabled = true;
    /// <summary>The button that opens the layout editor, when the template has one.</summary>
    public Button? _settingsButton;

    [NonSerialized] private GameObject? _competitionScreen;
    [NonSerialized] private UiPlayerAcircrafthud? _airAcicrafthud;

    protected override void Awake()
    {
        ContainerHolder.Container.BuildUp(this);
        ContainerHolder.Container.RegisterInstance(this);
        if (CompetitionActive && _gui != null)
            _competitionScreen = _gui.Show(CompetitionScreenName, typeof(Velkars.Battle.Rounds.CompetitionScreen), VelkarScreenType.CompetitionScreenType, false);
        _settingsButton?.OnClick.AddListener(ShowSettings);
    }

    protected override void Start() => FixScreenOffsets();

    protected override void Update() =>
        Visible = IsHudVisible(_adjustableWidgetsContainer != null && _adjustableWidgetsContainer.IsEditMode,
            CompetitionActive, _competition != null ? (int)_competition.Mode : 0);

    protected override void OnDestroy()
    {
        if (ContainerHolder.Container.Resolve<BattleUi>() == this)
            ContainerHolder.Container.Unregister<BattleUi>();
        if (_competitionScreen != null)
            _gui?.Close(_competitionScreen);
    }

    private bool CompetitionActive => _competition != null && Competition.IsActiveFor(_competition.Client);

    /// <summary>Hidden in edit mode; otherwise shown outside competitions and while a competition round runs.</summary>
    public static bool IsHudVisible(bool editMode, bool competitionActive, int competitionMode) =>
        !editMode && (!competitionActive || competitionMode == RoundInProgress);

    /// <summary>Shown: opaque (when the HUD is enabled) and touchable; hidden: transparent and ignoring touches.</summary>
    public bool Visible
    {
        set
        {
            if (_canvasGroup == null)
                return;
            _canvasGroup.Alpha = value && _hudEnabled ? 1f : 0f;
            _canvasGroup.BlocksRaycasts = value;
            _canvasGroup.Interactable = value;
        }
    }

    /// <summary>The aircraft instrument panel among the canvas's active children, found once.</summary>
    public UiPlayerAcircrafthud? AircraftHud => _airAcicrafthud ??= GetComponentInChildren<UiPlayerAcircrafthud>();

    /// <summary>Shows or hides the enemy-laser warning of the aircraft HUD.</summary>
    public void ShowLaserNotification(bool isVisible) => AircraftHud?.LaserWarning.SetActiveFast(isVisible);

    /// <summary>Opens the layout editor (the HUD's settings button).</summary>
    public void ShowSettings() => _adjustableWidgetsContainer?.ActivateEditMode();

    /// <summary>The side insets become the vertical insets scaled by the parent's aspect ratio.</summary>
    public void FixScreenOffsets()
    {
        if (Transform is not RectTransform rect || rect.Parent is not RectTransform parent)
            return;
        (rect.OffsetMin, rect.OffsetMax) = FixedOffsets(parent.Rect.Width, parent.Rect.Height, rect.OffsetMin, rect.OffsetMax);
    }

    public static (Vector2 Min, Vector2 Max) FixedOffsets(float width, float height, Vector2 min, Vector2 max)
    {
        float aspect = width / height;
        return (new Vector2(aspect * min.Y, min.Y), new Vector2(aspect * max.Y, max.Y));
    }
}

/// <summary>Opens the battle canvas on the permanent layer when the battle scene starts and closes it when it ends.</summary>
public class BattleUiSpawner : Behaviour
{
    public const string DefaultTemplateName = "BattleUi";

    /// <summary>The canvas opened when the edition's templates name none (the helicopter edition sets its own before start-up).</summary>
    private static readonly WorldLocal<string> EditionTemplateNameSlot = new(static () => DefaultTemplateName, heldByHost: true);
    public static string EditionTemplateName { get => EditionTemplateNameSlot.Value; set => EditionTemplateNameSlot.Value = value; }

    [Dependency] private GameDependentTemplates? _gameDependentTemplates = null;
    [Dependency] private Gui? _gui = null;

    /// <summary>The battle canvas the spawner opened, or none.</summary>
    private static readonly WorldLocal<BattleUi?> BattleUiSlot = new(static () => default!, heldByHost: true);
    public static BattleUi? BattleUi { get => BattleUiSlot.Value; set => BattleUiSlot.Value = value; }

    protected override void Awake()
    {
        EnsureServices(ContainerHolder.Container);
        ContainerHolder.Container.BuildUp(this);
        BattleUiTemplates.Register();
        CopterHudTemplates.Register();
        Velkars.Battle.Rounds.CompetitionTemplates.Register();
        string template = _gameDependentTemplates?.BattleUiTemplate is { } custom ? custom.Name : EditionTemplateName;
        if (_gui == null)
        {
            Log.Error("Battle canvas: no screen manager to open it");
            return;
        }
        BattleUi = _gui.Show<BattleUi>(template, GuiScreenType.Permanent, false);
    }

    /// <summary>
    /// The services the battle canvas needs, registered only where start-up has not done it (a battle scene
    /// started on its own, as tests and the test scenes do).
    /// </summary>
    public static void EnsureServices(Container container)
    {
        if (!container.IsRegistred<Gui>())
            container.RegisterSceneSingleton<Gui>(persistent: true);
        if (!container.IsRegistred<AdjustableWidgetsContainer>())
            container.RegisterSceneSingleton<AdjustableWidgetsContainer>(persistent: true);
        if (!container.IsRegistred<Competition>())
            container.RegisterSceneSingleton<Competition>(persistent: true);
        if (!container.IsRegistred<ILocalization>())
            container.RegisterInstance<ILocalization>(new BuiltInLocalization());
    }

    protected override void OnDestroy()
    {
        if (BattleUi == null)
            return;
        _gui?.Close(BattleUi.GameObject);
        BattleUi = null;
    }
}

/// <summary>The layout editor's small settings screen: back ends edit mode (so does any scene change), reset restores the defaults.</summary>
public class BattleUiSettings : Behaviour
{
    [Dependency] private AdjustableWidgetsContainer? _adjustableWidgetsContainer = null;
    [Dependency] private Gui? _gui = null;

    public Button? _backButton;
    public Button? _resetButton;

    protected override void Awake()
    {
        ContainerHolder.Container.BuildUp(this);
        SceneManager.ActiveSceneChanged += OnActiveSceneChanged;
        _backButton?.OnClick.AddListener(GoBack);
        _resetButton?.OnClick.AddListener(Reset);
    }

    protected override void OnDestroy() => SceneManager.ActiveSceneChanged -= OnActiveSceneChanged;

    private void OnActiveSceneChanged(Scene previous, Scene next) => GoBack();

    public void GoBack()
    {
        _adjustableWidgetsContainer?.DeactiveateEditMode();
        _gui?.Close(GameObject);
    }

    public void Reset() => _adjustableWidgetsContainer?.ResetToDefault();

    /// <summary>Whether the layout editor is open (it takes the pointer: its controls are dragged).</summary>
    public static bool IsOpen => LiveRegistry<BattleUiSettings>.FirstActive() != null;

    protected override void OnEnable() => LiveRegistry<BattleUiSettings>.Add(this);

    protected override void OnDisable() => LiveRegistry<BattleUiSettings>.Remove(this);

    protected override void Update()
    {
        // Escape (or Return) leaves the editor, as BACK does, unless a dialog over it or a text field has the key.
        bool escape = In.GetKeyDown(KeyCode.Escape), enter = In.GetKeyDown(KeyCode.Return);
        if ((escape || enter) && ModalScope.KeysReach(GameObject) && !Velkars.UI.TextEntry.KeysHeld)
        {
            In.UseKeyDown(escape ? KeyCode.Escape : KeyCode.Return);
            GoBack();
        }
    }
}
