using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.Shared.App;
using Velkars.Engine.Platform;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;
using In = Velkars.Engine.Input.Input;
using KeyCode = Velkars.Engine.Input.KeyCode;

namespace Velkars.Menu;

/// <summary>The kinds of menu message window.</summary>
public enum MainMenuUiMessageBoxType
{
    /// <summary>An information window.</summary>
    Message = 0,
    /// <summary>A window that asks for a choice; callers pass the action of its OK button.</summary>
    MessageChoose = 1,
}

/// <summary>
/// The menu's modal message service: one root holding a pre-built window per kind. <see cref="ShowMessageBox"/>
/// closes what is open and shows the window of the asked kind with already localised texts.
/// </summary>
public class MainMenuUiMessageBox : Behaviour
{
    public const string NoAudioError = "No audio system for sounds!";
    public const string NoWindowError = "Window isnt found! : ";
    /// <summary>The log line of a window shown, before its header (what a window test waits for before answering it).</summary>
    public const string ShownMessage = "Menu: message box shown: ";
    /// <summary>The message windows' own sort order, over the menu tutorial's lifted controls.</summary>
    public const int SortingOrder = 200;

    [NonSerialized] private KR_AudioSys? _audioSystem;
    public GameObject? MessageBoxRoot;
    public List<MainMenuUiMessageBoxWindow> MessageBoxesList = new();
    public AudioClip? _showSound;

    public KR_AudioSys? AudioSystem => _audioSystem;

    /// <summary>The store's messages after a claim (an offer pack's "REWARD") come up here while the menu is open.</summary>
    protected override void Awake() => Store.BillingManager.ShowMenuMessage = ShowMenuMessage;

    protected override void OnDestroy()
    {
        if (Store.BillingManager.ShowMenuMessage == (Action<string, string>)ShowMenuMessage)
            Store.BillingManager.ShowMenuMessage = null;
    }

    /// <summary>An information window with the texts of the two keys and its exit button.</summary>
    public void ShowMenuMessage(string headerKey, string messageKey) =>
        ShowMessageBox(MenuTexts.Get(headerKey), MenuTexts.Get(messageKey), MainMenuUiMessageBoxType.Message, null, null, true);

    protected override void Start()
    {
        _audioSystem = FindObjectOfType<KR_AudioSys>();
        if (_audioSystem == null)
        {
            Log.Error(NoAudioError);
            return;
        }
        StateMessageBox(false);
    }

    /// <summary>
    /// Shows the first window of <paramref name="type"/> with the texts and actions. Without such a window the
    /// error is logged and the root is hidden again, so the menu under it stays usable.
    /// </summary>
    public void ShowMessageBox(string header, string message, MainMenuUiMessageBoxType type, Action? onMessageClickOkay,
        Action? onMessageClickCancle, bool showExitButton)
    {
        StateMessageBox(true);
        CloseAllMessageBoxes();
        MainMenuUiMessageBoxWindow? chosen = null;
        foreach (MainMenuUiMessageBoxWindow window in MessageBoxesList)
        {
            if (window != null && window.IsAlive && window.MessageWindowType == type)
            {
                chosen = window;
                break;
            }
        }
        if (chosen == null)
        {
            Log.Error(NoWindowError + type);
            StateMessageBox(false);
            return;
        }
        chosen.GameObject.SetActive(true);
        chosen.SetupMessage(header, message, onMessageClickOkay, onMessageClickCancle, showExitButton);
        Log.Info(ShownMessage + header);
        if (_showSound != null && _audioSystem != null && _audioSystem.IsAlive)
            _audioSystem.Play(_showSound, _audioSystem.Transform, 1f, 1f, true, false);
    }

    /// <summary>Closing first closes every window; then the root takes <paramref name="state"/>.</summary>
    public void StateMessageBox(bool state)
    {
        if (!state)
            CloseAllMessageBoxes();
        if (MessageBoxRoot != null && MessageBoxRoot.IsAlive)
            MessageBoxRoot.SetActive(state);
    }

    public void OnMessageBoxClose() => StateMessageBox(false);

    public void CloseAllMessageBoxes()
    {
        foreach (MainMenuUiMessageBoxWindow window in MessageBoxesList)
            if (window != null && window.IsAlive)
                window.GameObject.SetActive(false);
    }

    public void CloseCurrentmessageBox() => StateMessageBox(false);

    /// <summary>Escape on the open window: its cancel (the close button's action), as a click on it would.</summary>
    public void CancelOpenWindow()
    {
        foreach (MainMenuUiMessageBoxWindow window in MessageBoxesList)
            if (window != null && window.IsAlive && window.GameObject.ActiveSelf)
            {
                window.OnCallClose();
                return;
            }
        StateMessageBox(false);
    }

    /// <summary>Builds the host with an information window and a choice window over a dimmed screen.</summary>
    public static MainMenuUiMessageBox Build(Transform canvas)
    {
        var host = new GameObject(nameof(MainMenuUiMessageBox));
        host.Transform.SetParent(canvas, false);
        var box = host.AddComponent<MainMenuUiMessageBox>();
        var root = RectTransform.Create("MessageBoxRoot", canvas, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(root);
        // Modal windows draw over every lifted part of the menu (tutorial dialog, focused controls).
        var own = root.GameObject.AddComponent<Canvas>();
        own.OverrideSorting = true;
        own.SortingOrder = SortingOrder;
        root.GameObject.AddComponent<GraphicRaycaster>();
        var dim = root.GameObject.AddComponent<Image>();
        dim.Color = new Color(0, 0, 0, 0.6f);   // blocks the menu under the window
        // The keys go to the open window only: Return its OK, Escape its cancel (or close).
        root.GameObject.AddComponent<ModalScope>().Cancelled = box.CancelOpenWindow;
        box.MessageBoxRoot = root.GameObject;
        box._showSound = MenuSounds.Show;
        box.MessageBoxesList.Add(MainMenuUiMessageBoxWindow.Build(root, MainMenuUiMessageBoxType.Message));
        box.MessageBoxesList.Add(MainMenuUiMessageBoxWindow.Build(root, MainMenuUiMessageBoxType.MessageChoose));
        return box;
    }
}

/// <summary>One window of the message service: header, message, OK, cancel and an optional exit (close) button.</summary>
public class MainMenuUiMessageBoxWindow : Behaviour
{
    [NonSerialized] private KR_AudioSys? _audioSystem;
    [NonSerialized] private MainMenuUiMessageBox? _messageBox;
    public MainMenuUiMessageBoxType MessageWindowType;
    public Text? HeaderText;
    public Text? MessageText;
    public GameObject? _exitButton;
    public Action? OnButtonMessageAction;
    public Action? OnButtonMessageCancle;
    public AudioClip? _acceptSound;

    [NonSerialized] public Button? OkButton;
    [NonSerialized] public Button? CancelButton;

    protected override void Start() => FindPartners();

    private void FindPartners()
    {
        _audioSystem ??= FindObjectOfType<KR_AudioSys>();
        _messageBox ??= FindObjectOfType<MainMenuUiMessageBox>(includeInactive: true);
    }

    public void SetupMessage(string header, string message, Action? onButtonMessage, Action? onButtonCancle, bool showExitButton)
    {
        if (HeaderText != null)
            HeaderText.Value = header ?? "";
        if (MessageText != null)
        {
            MessageText.Value = message ?? "";
            if (MessageText.GetComponent<UiTypewriteEffect>() is { } typewriter)
            {
                typewriter.StartEffect();
            }
        }
        if (_exitButton != null)
            _exitButton.SetActive(showExitButton);
        OnButtonMessageAction = onButtonMessage;
        OnButtonMessageCancle = onButtonCancle;
    }

    /// <summary>The OK button: its action runs once, the accept sound plays, the window closes.</summary>
    public void OnCallOkay()
    {
        FindPartners();
        Action? action = OnButtonMessageAction;
        OnButtonMessageAction = null;
        action?.Invoke();
        if (_acceptSound != null && _audioSystem != null && _audioSystem.IsAlive)
            _audioSystem.Play(_acceptSound, _audioSystem.Transform, 1f, 1f, true, false);
        DisableMenu();
    }

    /// <summary>The cancel button: its action runs once and the window closes, silently.</summary>
    public void OnCallClose()
    {
        FindPartners();
        Action? action = OnButtonMessageCancle;
        OnButtonMessageCancle = null;
        action?.Invoke();
        DisableMenu();
    }

    public void DisableMenu()
    {
        FindPartners();
        if (_messageBox != null && _messageBox.IsAlive)
            _messageBox.StateMessageBox(false);
    }

    public static MainMenuUiMessageBoxWindow Build(RectTransform root, MainMenuUiMessageBoxType type)
    {
        var panel = MenuLook.Panel(root, type + "Window", Vector2.Zero, new Vector2(960, 520));
        var window = panel.GameObject.AddComponent<MainMenuUiMessageBoxWindow>();
        window.MessageWindowType = type;
        window._acceptSound = MenuSounds.Accept;
        window.HeaderText = MenuLook.Label(panel.Transform, "Header", new Vector2(0, 180), new Vector2(860, 80), "", 54, MenuLook.Accent, bold: true);
        window.MessageText = MenuLook.Label(panel.Transform, "Message", new Vector2(0, 30), new Vector2(860, 200), "", 38, MenuLook.Ink);
        bool choose = type == MainMenuUiMessageBoxType.MessageChoose;
        window.OkButton = MenuLook.Button(panel.Transform, "OkButton", MenuTexts.Get("OK"), new Vector2(choose ? 190 : 0, -170),
            new Vector2(340, 100), MenuButtonStyle.Primary, 42);
        window.OkButton.IsDefault = true;
        window.OkButton.OnClick.AddListener(window.OnCallOkay);
        if (choose)
        {
            window.CancelButton = MenuLook.Button(panel.Transform, "CancelButton", MenuTexts.Get("CANCEL"), new Vector2(-190, -170),
                new Vector2(340, 100), MenuButtonStyle.Quiet, 42);
            window.CancelButton.OnClick.AddListener(window.OnCallClose);
        }
        var exit = MenuLook.Button(panel.Transform, "ExitButton", "X", Vector2.Zero, new Vector2(72, 72), MenuButtonStyle.Quiet, 36);
        MenuLook.Pin((RectTransform)exit.Transform, Vector2.One, new Vector2(-20, -20));
        exit.OnClick.AddListener(window.OnCallClose);
        window._exitButton = exit.GameObject;
        panel.GameObject.SetActive(false);
        return window;
    }
}

/// <summary>What accepting the back key's question does.</summary>
public enum ExitFromMessageBoxType
{
    APPLICATION_QUIT = 0,
    CUSTOM = 1,
}

/// <summary>
/// Watches the back key (Escape) and asks once whether to quit, through the generic message box: "YES" quits
/// the game (or, with the custom behaviour, runs <see cref="OnQuitAcceptCustomAction"/>), "NO" closes the box.
/// The question comes only on a main panel (or where there is no panel switcher) and never while a pop-up is open.
/// </summary>
public class MainMenuUiExitFromMessageBox : Behaviour
{
    public const string CaptionKey = "EXIT";
    public const string DescriptionKey = "Do you want to exit?";
    public const string YesKey = "YES";
    public const string NoKey = "NO";
    public const string BrokenCustomError = "Cusrtom event is broke!";

    [NonSerialized] private Gui? _gui;
    public ExitFromMessageBoxType _behaviour;
    public MainMenuUiBehaviour? _mainMenuUiBehaviour;
    public Action? OnQuitAcceptCustomAction;
    [NonSerialized] private GenericMessageBoxScreen? _exitMessageBox;
    private bool isExit;
    private bool _started;
    private bool? _mainPanelAtFrameStart;

    /// <summary>The quit box shown now, if any.</summary>
    public GenericMessageBoxScreen? ExitMessageBox => _exitMessageBox;

    /// <summary>Whether the quit question is wanted; writing true shows the box once, false closes it.</summary>
    public bool IsExit
    {
        get => isExit;
        set
        {
            isExit = value;
            if (value)
            {
                if (_exitMessageBox != null && _exitMessageBox.IsAlive && _exitMessageBox.GameObject.ActiveSelf)
                    return;   // a second request never stacks a second box
                _exitMessageBox = GenericMessageBoxScreen.Show(new GenericMessageBoxDef
                {
                    Caption = MenuTexts.Get(CaptionKey),
                    Description = MenuTexts.Get(DescriptionKey),
                    ButtonBLabel = MenuTexts.Get(YesKey),
                    ButtonBAction = OnExitAccept,
                    ButtonALabel = MenuTexts.Get(NoKey),
                    ButtonAAction = OnExitCancled,
                    EscapePressesA = true,
                });
            }
            else if (_exitMessageBox != null)
            {
                if (_exitMessageBox.IsAlive)
                    (_gui ?? ContainerHolder.Container.Resolve<Gui>())?.Close(_exitMessageBox.GameObject);
                _exitMessageBox = null;
            }
        }
    }

    public void SetExit(bool exit) => IsExit = exit;

    public void OnExitAccept()
    {
        if (_behaviour == ExitFromMessageBoxType.APPLICATION_QUIT)
        {
            Log.Info("Menu: quit accepted");
            QuitUtilities.Quit();
        }
        else if (OnQuitAcceptCustomAction != null)
            OnQuitAcceptCustomAction();
        else
            Log.Error(BrokenCustomError);
    }

    /// <summary>The log line of the question answered NO (its button, Return or Escape).</summary>
    public const string AnsweredNoMessage = "Menu: quit question answered no";

    public void OnExitCancled()
    {
        isExit = false;
        Log.Info(AnsweredNoMessage);
    }

    protected override void Update()
    {
        if (!_started)
        {
            _started = true;
            _gui = ContainerHolder.Container.Resolve<Gui>();
        }
        if (!In.GetKeyDown(KeyCode.Escape))
            return;
        if (ModalScope.AnyOpen)
            return;   // Escape answers the open dialog (the quit question's NO among them), never asks over it
        PlayerPrefs.Save();
        if (PopupsStatesHolder.IsPopupOpen || Services.Dialogs.RateUsController.instance is { isOpen: true } || Services.Dialogs.SendFeedbackDlg.IsOpen)
            return;   // the back key closes those dialogs instead
        // The panel as it was when the frame began: a panel that leaves by this same key press must not have the
        // hub it returns to ask the question too.
        bool allowed = _mainPanelAtFrameStart ?? OnMainPanel();
        IsExit = allowed;
        if (allowed)
            In.UseKeyDown(KeyCode.Escape);   // the question opened by this press is not answered by it too
    }

    protected override void LateUpdate() => _mainPanelAtFrameStart = OnMainPanel();

    /// <summary>The question belongs to its scene: the screen manager outlives it, so the box is closed with it.</summary>
    protected override void OnDestroy()
    {
        if (_exitMessageBox != null)
            IsExit = false;
    }

    private bool OnMainPanel()
    {
        MainMenuUiBehaviour? switcher = _mainMenuUiBehaviour;
        if (switcher == null || !switcher.IsAlive)
            return true;
        MainMenuUiPanel? current = switcher.GetCurrentPanel();
        return current == null || current.IsMainPanel();
    }
}

/// <summary>A loading panel with a message.</summary>
public class MainMenuUiLoadingBoxBehaviour : Behaviour
{
    public GameObject? _loadingPanelRoot;
    public Text? _messageBox;

    public bool State => _loadingPanelRoot != null && _loadingPanelRoot.IsAlive && _loadingPanelRoot.ActiveSelf;

    public void StateLoading(bool state) => _loadingPanelRoot?.SetActive(state);

    public void ShowMessage(string msg)
    {
        if (_messageBox != null)
            _messageBox.Value = msg ?? "";
    }
}
