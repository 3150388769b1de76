/*
 * Runs a single message window of the menu: it holds the texts and the two callbacks of the
 * current message and turns button clicks into them. Build creates the window hidden,
 * ShowMessageBox in the message service activates it, and SetupMessage then fills it. A click on
 * OK goes to OnCallOkay, while cancel, the X button and the service's Escape handling go to
 * OnCallClose. Both run the stored callback first and then call DisableMenu, which closes through
 * the service so that the dimmed root goes away with the window.
 */
using System.Numerics;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.UI;

namespace Velkars.Menu;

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
    /// <summary>
    /// Stays null in a Message window, since Build creates it just for MessageChoose.
    /// </summary>
    [NonSerialized] public Button? CancelButton;

    protected override void Start() => FindPartners();

    /// <summary>
    /// Looks up only what is still null, so the button handlers can call it again without relying
    /// on Start having run. A found reference is kept even after its object dies, hence the IsAlive
    /// checks where it is used.
    /// </summary>
    private void FindPartners()
    {
        _audioSystem ??= FindObjectOfType<KR_AudioSys>();
        _messageBox ??= FindObjectOfType<MainMenuUiMessageBox>(includeInactive: true);
    }

    /// <summary>
    /// Overwrites both callbacks, so nothing left from the previous message can run. A null
    /// callback is allowed: its button then just closes the window.
    /// </summary>
    public void SetupMessage(string header, string message, Action? onButtonMessage, Action? onButtonCancle, bool showExitButton)
    {
        if (HeaderText != null)
            HeaderText.Value = header ?? "";
        if (MessageText != null)
        {
            MessageText.Value = message ?? "";
            if (MessageText.GetComponent<UiTypewriteEffect>() is { } typewriter)
            {
                // Started after the new text is assigned; a label without the effect shows the
                // text as it is.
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
        // Cleared before the call, so a second click, or a click raised from within the action,
        // finds null and does not run it again.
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
        // A lone OK sits at x 0. With a cancel button they sit at 190 and -190: 380 apart less the
        // width of 340 leaves a gap of 40.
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
        // Shares the cancel handler, so closing with X also runs the cancel callback.
        exit.OnClick.AddListener(window.OnCallClose);
        window._exitButton = exit.GameObject;
        panel.GameObject.SetActive(false);
        return window;
    }
}
