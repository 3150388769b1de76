using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.UI;
using Velkars.Vehicles;
using In = Velkars.Engine.Input.Input;
using KeyCode = Velkars.Engine.Input.KeyCode;
using Velkars.Links;

namespace Velkars.Hud;

/// <summary>
/// The battle's pause screen, opened and closed with Escape: "Paused" over a dimmed battle, the controls card,
/// and the buttons "Resume" (the default: Return and Space resume too) and "Leave battle" (also key L). Offline
/// the game stops while it is open (the pause factor of the time scale); in a room the battle goes on. The
/// pilot's controls rest while it is open.
/// </summary>
public class BattlePauseScreen : Behaviour
{
    public const string Caption = "Paused";
    public const string ResumeLabel = "Resume";
    public const string LeaveLabel = "Leave battle (L)";
    /// <summary>Above the battle HUD and the first battle's controls card.</summary>
    public const int SortingOrder = 150;
    private static readonly WorldLocal<KeyCode> LeaveShortcutSlot = new(static () => KeyCode.L, heldByHost: true);
    public static KeyCode LeaveShortcut { get => LeaveShortcutSlot.Value; set => LeaveShortcutSlot.Value = value; }

    private static readonly WorldLocal<BattlePauseScreen?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static BattlePauseScreen? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>What "Leave battle" does (the battle session ends the game).</summary>
    [NonSerialized] public Action? Leave;
    /// <summary>Whether opening the screen stops the game's time (offline battles).</summary>
    [NonSerialized] public Func<bool> StopsTime = () => true;
    [NonSerialized] public GameObject? Root;
    [NonSerialized] public Button? Resume;
    [NonSerialized] public Button? LeaveButton;
    [NonSerialized] private bool _stoppedTime;

    public bool IsOpen => Root != null && EngineObject.IsValid(Root) && Root.ActiveSelf;

    /// <summary>Whether the open screen holds the game's time (an offline battle): the battle's own clock keepers
    /// leave it stopped until the screen closes.</summary>
    public static bool HoldsTime => instance is { } open && open.IsOpen && open._stoppedTime;

    public static BattlePauseScreen Build(Action leave)
    {
        Canvas canvas = ScreenParts.MakeCanvas("BattlePause", SortingOrder);
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        if (EventSystem.Current == null)
            EventSystem.Create();
        var holder = new GameObject(nameof(BattlePauseScreen));
        var screen = holder.AddComponent<BattlePauseScreen>();
        screen.Leave = leave;
        screen.Root = canvas.GameObject;
        // While it is open the pause screen takes the keys and clicks: Escape resumes, as Resume does.
        canvas.GameObject.AddComponent<ModalScope>().Cancelled = screen.Close;
        Transform root = canvas.Transform;
        ScreenParts.Backdrop(root, "Dim", new Color(0f, 0f, 0f, 0.5f));
        // Between the controls card and the round timer at the top, which stays on screen (an online round goes on).
        ScreenParts.Label(root, "Caption", new Vector2(0, 405), new Vector2(900, 76), LocalizationManager.Text(Caption), 64, Color.White).RaycastTarget = false;
        var card = ControlsCard.Build(root, new Vector2(0, -20));
        screen.Resume = CardButton(card.Transform, "Resume", -170, ResumeLabel, new Color(0.15f, 0.55f, 0.3f));
        screen.Resume.IsDefault = true;
        screen.Resume.OnClick.AddListener(screen.Close);
        screen.LeaveButton = CardButton(card.Transform, "Leave", 170, LeaveLabel, new Color(0.55f, 0.22f, 0.22f));
        screen.LeaveButton.OnClick.AddListener(screen.LeaveBattle);
        MenuSide.Current.BuildBattleSettings(root);   // committed when the pause screen closes
        canvas.GameObject.SetActive(false);
        return screen;
    }

    private static Button CardButton(Transform card, string name, float x, string label, Color color)
    {
        var button = ScreenParts.Button(card, name, new Vector2(x, ControlsCard.ButtonY), new Vector2(300, 80), color, out var text,
            value: LocalizationManager.Text(label));
        text!.FontSize = 36;
        MenuLook.FitOnOneLine(text, 20);
        return button;
    }

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        if (IsOpen && In.GetKeyDown(LeaveShortcut) && ModalScope.KeysReach(Root!))   // not under its settings window
            LeaveBattle();
    }

    public void Toggle()
    {
        if (IsOpen)
            Close();
        else
            Open();
    }

    public void Open()
    {
        if (Root == null || !EngineObject.IsValid(Root) || Root.ActiveSelf)
            return;
        Root.SetActive(true);
        // The pause screen shows the controls itself: the first battle's card has done its work.
        FindObjectOfType<FirstBattleControls>()?.Close();
        Player.InputSuspended = true;
        if (StopsTime())
        {
            TimeSwitcher.SetTimescale(TimeSwitcher.TimeType.Pause, 0f);
            _stoppedTime = true;
        }
        Resume?.Select();
        Log.Info("Battle paused");
    }

    public void Close()
    {
        if (!IsOpen)
            return;
        Root!.SetActive(false);
        Restore();
        Log.Info("Battle resumed");
    }

    private void Restore()
    {
        Player.InputSuspended = false;
        if (_stoppedTime)
        {
            TimeSwitcher.SetTimescale(TimeSwitcher.TimeType.Pause, 1f);
            _stoppedTime = false;
        }
    }

    public void LeaveBattle()
    {
        if (IsOpen)
            Root!.SetActive(false);
        Restore();
        Leave?.Invoke();
    }

    protected override void OnDestroy()
    {
        Restore();
        if (Root != null && EngineObject.IsValid(Root))
            Destroy(Root);
        if (instance == this)
            instance = null;
    }
}
