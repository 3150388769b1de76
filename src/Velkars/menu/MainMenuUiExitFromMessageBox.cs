using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.UI.Events;
using Velkars.Shared.App;
using Velkars.Engine.Platform;
using Velkars.UI;
using In = Velkars.Engine.Input.Input;
using KeyCode = Velkars.Engine.Input.KeyCode;

namespace Velkars.Menu;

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
