using System.Numerics;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Events;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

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

/// <summary>What accepting the back key's question does.</summary>
public enum ExitFromMessageBoxType
{
    APPLICATION_QUIT = 0,
    CUSTOM = 1,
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
