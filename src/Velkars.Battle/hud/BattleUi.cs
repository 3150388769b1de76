using System.Numerics;
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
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
