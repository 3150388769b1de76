using System.Collections;
using System.Globalization;
using System.Numerics;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Hud;
using Velkars.UI;
using Velkars.UI.Widgets;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Missions.RaviruVuve;

/// <summary>
/// The training's task screen: the current lesson's task line slides in from the left; a new task slides in on
/// a second row while the old one leaves, then moves up. The slides run on real time, so they keep moving while
/// the tutorial overlay slows the game. The tick beside the line marks the task done.
/// </summary>
public class TaskUI : Behaviour
{
    public const string DebugPrefix = "Debug message: ";
    /// <summary>Real seconds the later-text sequence waits between its slide in and the old line's slide out.</summary>
    public const float HoldSeconds = 1f;

    public float horizontalSpeed = 1f;
    public float verticalSpeed = 10f;
    public RectTransform? posToHide, posToHideSecondRow, posToShow, posToShowSecondRow;
    public TransformScaler? toggleToCompleteScaler;
    public Text? missionText, missionTextOld;
    public RectTransform? missionTextTransform, missionTextOldTransform;
    public CanvasGroup? _canvasGroup;
    [NonSerialized] public MissionsControllerBase? missionsController;
    [NonSerialized] public MissionBase? currentMission;
    [NonSerialized] private bool _isFirstMessage = true;

    /// <summary>A slide is running.</summary>
    public bool Sliding { get; private set; }

    protected override void Awake()
    {
        missionsController = FindObjectOfType<MissionsControllerBase>();
        missionText?.GameObject.SetActive(false);
        missionTextOld?.GameObject.SetActive(false);
    }

    public void Show()
    {
        StopAllRoutines();
        currentMission = missionsController?.GetCurrentMission();
        StartRoutine(Slide(currentMission?.Description ?? ""));
    }

    /// <summary>A development aid: slides in a line with the current time.</summary>
    public void ShowTestMessage()
    {
        StopAllRoutines();
        StartRoutine(Slide(DebugPrefix + DateTime.UtcNow.ToString(CultureInfo.InvariantCulture)));
    }

    public void SetTaskComplete(bool value)
    {
        if (toggleToCompleteScaler == null)
            return;
        if (value)
            toggleToCompleteScaler.Show();
        else
            toggleToCompleteScaler.Hide();
    }

    public void SetVisible(bool value)
    {
        if (_canvasGroup != null)
            _canvasGroup.Alpha = value ? 1f : 0.2f;
    }

    private static Vector2 At(RectTransform? marker) => marker != null ? marker.AnchoredPosition : Vector2.Zero;

    private IEnumerator Slide(string text)
    {
        Sliding = true;
        if (_isFirstMessage)
        {
            missionTextOld?.GameObject.SetActive(false);
            missionText?.GameObject.SetActive(true);
            _isFirstMessage = false;
            if (missionText != null)
                missionText.Value = text;
            yield return Move(missionTextTransform, At(posToHide), At(posToShow), horizontalSpeed, snap: true);
            Sliding = false;
            yield break;
        }
        if (missionTextOld != null)
        {
            missionTextOld.Value = missionText?.Value ?? "";
            missionTextOld.GameObject.SetActive(true);
        }
        if (missionTextOldTransform != null)
            missionTextOldTransform.AnchoredPosition = At(posToShow);
        if (missionText != null)
            missionText.Value = text;
        if (missionTextTransform != null)
            missionTextTransform.AnchoredPosition = At(posToHideSecondRow);
        yield return Move(missionTextTransform, At(posToHideSecondRow), At(posToShowSecondRow), horizontalSpeed, snap: true);
        yield return new WaitForSecondsRealtime(HoldSeconds);
        yield return Move(missionTextOldTransform, At(posToShow), At(posToHide), horizontalSpeed, snap: false);
        yield return Move(missionTextTransform, At(posToShowSecondRow), At(posToShow), verticalSpeed, snap: true);
        Sliding = false;
    }

    /// <summary>Moves a line from one place to the other as its progress grows by real frame time × speed.</summary>
    private static IEnumerator Move(RectTransform? line, Vector2 from, Vector2 to, float speed, bool snap)
    {
        float p = 0f;
        if (line != null)
            line.AnchoredPosition = from;
        while (p <= 1f)
        {
            p += Time.UnscaledDeltaTime * speed;
            if (line != null)
                line.AnchoredPosition = Vector2.Lerp(from, to, Math.Min(p, 1f));
            yield return null;
        }
        if (snap && line != null)
            line.AnchoredPosition = to;
    }

    // ---- The screen's look ------------------------------------------------------------------------------

    public static readonly Color PanelColor = new(0.05f, 0.08f, 0.13f, 0.72f);
    public static readonly Color TitleColor = new(0.45f, 0.95f, 0.75f);
    public static readonly Color LineColor = new(0.95f, 0.96f, 1f);
    public static readonly Color TickColor = new(0.35f, 1f, 0.5f);
    public static readonly Vector2 PanelSize = new(860, 150);
    /// <summary>The panel's centre below the top of the 1920 × 1080 reference screen.</summary>
    public const float PanelTop = 95f;
    public const string TitleKey = "tutorial_TaskTitle";

    /// <summary>Registers the screen's template ("Screens/TaskUI").</summary>
    public static void RegisterTemplate()
    {
        string path = Gui.ScreensPath + nameof(TaskUI);
        if (!Templates.IsRegistered(path))
            Templates.Register(path, Build);
    }

    /// <summary>The task panel at the top middle: the title, the line's two rows clipped to the panel, the tick at its right.</summary>
    public static GameObject Build()
    {
        var root = RectTransform.Create(nameof(TaskUI), null, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(root);
        var task = root.GameObject.AddComponent<TaskUI>();
        task._canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
        task._canvasGroup.BlocksRaycasts = false;
        task._canvasGroup.Interactable = false;

        var panel = RectTransform.Create("Panel", root, new Vector2(0, -PanelTop), PanelSize);
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 1f);
        var back = panel.GameObject.AddComponent<Image>();
        back.Sprite = HudSprites.Panel;
        back.Color = PanelColor;
        back.RaycastTarget = false;
        panel.GameObject.AddComponent<RectMask2D>();

        var title = ScreenParts.Label(panel, "Title", new Vector2(0, 48), new Vector2(PanelSize.X - 40, 40),
            MissionBase.Localized(TitleKey), 28, TitleColor, TextAnchor.MiddleCenter);
        title.RaycastTarget = false;
        title.FontStyle = FontStyle.Bold;

        task.posToShow = Marker(panel, "PosToShow", new Vector2(-30, -12));
        task.posToHide = Marker(panel, "PosToHide", new Vector2(-30 - PanelSize.X, -12));
        task.posToShowSecondRow = Marker(panel, "PosToShowSecondRow", new Vector2(-30, -80));
        task.posToHideSecondRow = Marker(panel, "PosToHideSecondRow", new Vector2(-30 - PanelSize.X, -80));

        task.missionText = Line(panel, "MissionText");
        task.missionTextTransform = task.missionText.RectTransform;
        task.missionTextOld = Line(panel, "MissionTextOld");
        task.missionTextOldTransform = task.missionTextOld.RectTransform;
        // Both lines wait hidden for the first task (the screen's own start ran before they existed).
        task.missionText.GameObject.SetActive(false);
        task.missionTextOld.GameObject.SetActive(false);

        var tick = RectTransform.Create("Tick", panel, new Vector2(PanelSize.X / 2 - 50, -12), new Vector2(64, 64));
        var tickImage = tick.GameObject.AddComponent<Image>();
        tickImage.Sprite = HudSprites.Tick;
        tickImage.Color = TickColor;
        tickImage.RaycastTarget = false;
        var scaler = tick.GameObject.AddComponent<TransformScaler>();
        scaler.speed = 8f;
        tick.LocalScale = Vector3.Zero;
        task.toggleToCompleteScaler = scaler;
        return root.GameObject;
    }

    private static RectTransform Marker(RectTransform parent, string name, Vector2 at) =>
        RectTransform.Create(name, parent, at, Vector2.Zero);

    private static Text Line(RectTransform parent, string name)
    {
        var text = ScreenParts.Label(parent, name, new Vector2(-30 - PanelSize.X, -12), new Vector2(PanelSize.X - 120, 64),
            "", 32, LineColor, TextAnchor.MiddleCenter);
        text.RaycastTarget = false;
        return text;
    }
}
