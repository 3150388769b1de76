using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.UI.Events;
using Velkars.Hud;
using Velkars.Shared.App;
using In = Velkars.Engine.Input.Input;
using KeyCode = Velkars.Engine.Input.KeyCode;
using TouchPhase = Velkars.Engine.Input.TouchPhase;

namespace Velkars.Missions;

/// <summary>
/// The battle scene's tutorial overlay: instruction pages, at most one shown at a time. Showing a page can bring
/// the game almost to a standstill (the time scale falls by 1.5 per second of real time to 0.2, then drops to
/// 0.001); dismissing it (a click on the overlay, a press of the primary pointer anywhere, or, while a page is
/// up, any key but Escape) hides the page, raises <see cref="OnSkipTutorial"/> and restores normal speed. It
/// measures real time, so it keeps working while the game clock crawls. Registered in the root container under
/// its own type while it lives, so missions receive it from there.
/// </summary>
public class UiTurotial : Behaviour, IPointerClickHandler
{
    /// <summary>The time scale falls by this much per second of real time while a page slows the game.</summary>
    public const float SlowDownRate = 1.5f;
    /// <summary>Below this the slow-down ends at <see cref="StandStillScale"/>.</summary>
    public const float SlowDownFloor = 0.2f;
    public const float StandStillScale = 0.001f;
    /// <summary>The log line of a page shown, followed by its index.</summary>
    public const string PageShownPrefix = "Tutorial page shown: ";

    public List<GameObject?> _tutorialPanel = new();

    public event Action OnShowTutorial = delegate { };
    public event Action OnSkipTutorial = delegate { };

    [NonSerialized] private Routine? _pauseCour;

    /// <summary>The battle is held by something else (the pause screen, the first battle's controls card): input then leaves the overlay alone.</summary>
    public static bool BattleHeldElsewhere() =>
        FirstBattleControls.HoldsBattle || (BattlePauseScreen.instance is { } pause && IsValid(pause) && pause.IsOpen);

    /// <summary>An overlay page has slowed the game and owns the time scale until it is dismissed.</summary>
    private static readonly WorldLocal<bool> OwnsTimeScaleSlot = new(static () => default!, heldByHost: true);
    public static bool OwnsTimeScale { get => OwnsTimeScaleSlot.Value; private set => OwnsTimeScaleSlot.Value = value; }

    /// <summary>The index of the page shown, or −1.</summary>
    public int ShownPage
    {
        get
        {
            for (int i = 0; i < _tutorialPanel.Count; i++)
                if (_tutorialPanel[i] is { } page && IsValid(page) && page.ActiveSelf)
                    return i;
            return -1;
        }
    }

    protected override void Awake() => ContainerHolder.Container.RegisterInstance<UiTurotial>(this);

    protected override void OnDestroy()
    {
        StopAllRoutines();
        _pauseCour = null;
        OwnsTimeScale = false;
        Time.TimeScale = 1f;
        if (ContainerHolder.Container.IsRegistred<UiTurotial>() && ReferenceEquals(ContainerHolder.Container.Resolve<UiTurotial>(), this))
            ContainerHolder.Container.Unregister<UiTurotial>();
    }

    /// <summary>Shows page <paramref name="index"/> with the slow-down.</summary>
    public void EnableTutorial(int index) => EnableTutorial(index, true);

    /// <summary>Shows page <paramref name="index"/>, slowing the game when <paramref name="pause"/>.</summary>
    public void EnableTutorial(int index, bool pause)
    {
        Pause(pause);
        DisableAllTurials();
        if (index >= 0 && index < _tutorialPanel.Count && _tutorialPanel[index] is { } page)
        {
            page.SetActive(true);
            Log.Info(PageShownPrefix + index);
        }
        else
            Log.Error("The tutorial overlay has no page " + index);
        OnShowTutorial();
    }

    /// <summary>Dismisses the overlay: the skip event, every page hidden, the slow-down stopped, normal speed.</summary>
    public void Skip()
    {
        OnSkipTutorial();
        DisableAllTurials();
        StopAllRoutines();
        _pauseCour = null;
        OwnsTimeScale = false;
        Time.TimeScale = 1f;
    }

    /// <summary>Starts the slow-down (<paramref name="pause"/> true) or restores normal speed.</summary>
    public void Pause(bool pause)
    {
        StopAllRoutines();
        _pauseCour = null;
        if (!pause)
        {
            OwnsTimeScale = false;
            Time.TimeScale = 1f;
            return;
        }
        OwnsTimeScale = true;
        _pauseCour = StartRoutine(SlowDown());
    }

    public void DisableAllTurials()
    {
        foreach (var page in _tutorialPanel)
            if (page != null && IsValid(page))
                page.SetActive(false);
    }

    private static IEnumerator SlowDown()
    {
        while (Time.TimeScale > SlowDownFloor)
        {
            Time.TimeScale = Math.Clamp(Time.TimeScale - SlowDownRate * Time.UnscaledDeltaTime, 0f, 1f);
            yield return null;
        }
        Time.TimeScale = StandStillScale;
    }

    public void OnPointerClick(PointerEventData eventData) => Skip();

    protected override void Update()
    {
        // A dialog over the battle (the controls card, the pause screen) takes the press, not the page under it.
        if (BattleHeldElsewhere() || Velkars.Engine.UI.Events.ModalScope.AnyOpen)
            return;
        if (PrimaryPressed() || (ShownPage >= 0 && KeyPressed()))
            Skip();
    }

    private static bool PrimaryPressed()
    {
        if (In.GetMouseButtonDown(0))
            return true;
        foreach (var touch in In.Touches)
            if (touch.Phase == TouchPhase.Began)
                return true;
        return false;
    }

    /// <summary>A key or button went down this frame (Escape belongs to the pause screen).</summary>
    private static bool KeyPressed() => In.AnyKeyDown && !In.GetKeyDown(KeyCode.Escape);
}
