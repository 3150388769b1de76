/*
 * Switches between the room list, the search and the creation form, and takes a room from a row's
 * click to the launcher's join. Both list tabs share one MainMenuUiFindGames, told by UseSearch
 * which it is, while creation has its own form. A click arrives in OnTryEnter, which stores the
 * room in _enterReference; TryJoin then joins an open room directly or opens the password window,
 * whose CheckPassword goes on with the same stored room. While that window is open, it alone
 * answers Escape and PopupsStatesHolder.IsPopupOpen is set.
 */
using System.Numerics;
using Velkars.Battle.Launcher;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Menu;

/// <summary>
/// The custom games: three tabs (the public rooms, the rooms found by name, a new named room), the password
/// window of a protected room and the way back to the play panel. The room service checks a typed password when
/// the room is joined; a refusal shows "invalid password".
/// </summary>
public class MainMenuUiCustomGames : MainMenuUiPanelBase
{
    public const string PanelName = "CustomGamesPanel";
    public static readonly string[] TabKeys = ["CustomGames_Servers", "CustomGames_Find", "CustomGames_Create"];

    public GameObject? EnterPanel;
    public InputField? PasswordField;
    public GameObject? TeamChooserPanel;
    [NonSerialized] public Button[] TabButtons = [];
    [NonSerialized] public MainMenuUiFindGames? _findMenu;
    [NonSerialized] public MainMenuUiCreateGame? _createMenu;
    [NonSerialized] public Button? BackButton;
    /// <summary>
    /// Not cleared when the window is cancelled, so it holds the last room tried until another row
    /// is clicked.
    /// </summary>
    [NonSerialized] private Engine.Networking.RoomInfo? _enterReference;
    [NonSerialized] private Hangar? _hangar;
    [NonSerialized] private MainMenuUiMessageBox? _messageBox;
    [NonSerialized] private MainMenuUiState? _uiStateBehaviour;
    [NonSerialized] private int _tab;

    /// <summary>The tab shown: 0 the public rooms, 1 the search, 2 the creation form.</summary>
    public int ShownTab => _tab;

    /// <summary>The room the player is entering (remembered while the password window is open).</summary>
    public Engine.Networking.RoomInfo? EnterReference => _enterReference;

    public bool PasswordPanelOpen => EnterPanel != null && EnterPanel.ActiveSelf;

    /// <summary>
    /// Keeps the found launcher while it is alive and searches again once it is gone, so callers
    /// should go through this property and not the field.
    /// </summary>
    private Hangar? Launcher => _hangar != null && _hangar.IsAlive ? _hangar : _hangar = FindObjectOfType<Hangar>();

    /// <summary>
    /// Inactive objects are searched too, since a message box that is not showing may be switched
    /// off.
    /// </summary>
    private MainMenuUiMessageBox? MessageBox => _messageBox != null && _messageBox.IsAlive ? _messageBox : _messageBox = FindObjectOfType<MainMenuUiMessageBox>(includeInactive: true);

    /// <summary>Builds the panel into <paramref name="rt"/> (a panel under the menu's header).</summary>
    public static MainMenuUiCustomGames Build(RectTransform rt)
    {
        rt.GameObject.SetActive(false);
        var panel = rt.GameObject.AddComponent<MainMenuUiCustomGames>();
        MenuLook.Panel(rt, "Backing", new Vector2(0, 0), new Vector2(1340, 900));   // the screen's frame over the hangar
        MenuLook.Label(rt, "Heading", new Vector2(0, 405), new Vector2(1000, 70), MenuTexts.Get("CustomGamesButton"), 50, MenuLook.Ink, bold: true);
        var tabs = new List<Button>();
        for (int i = 0; i < TabKeys.Length; i++)
        {
            // The click handler captures this copy. The loop variable is shared by all the
            // closures, so each button would otherwise open index 3, which ShowTab treats as the
            // first tab.
            int index = i;
            var tab = MenuLook.Button(rt, "Tab" + i, MenuTexts.Get(TabKeys[i]), new Vector2(-400 + 400 * i, 330), new Vector2(380, 70),
                MenuButtonStyle.Quiet, 32);
            tab.OnClick.AddListener(() => panel.ShowTab(index));
            tabs.Add(tab);
        }
        panel.TabButtons = tabs.ToArray();

        var list = RectTransform.Create("FindGames", rt, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(list);
        panel._findMenu = MainMenuUiFindGames.Build(list);
        var form = RectTransform.Create("CreateGame", rt, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(form);
        panel._createMenu = MainMenuUiCreateGame.Build(form);

        panel.BackButton = MenuLook.Button(rt, "BackButton", MenuTexts.Get(MainMenuScene.BackLabel), Vector2.Zero, new Vector2(300, 90), MenuButtonStyle.Quiet, 38, "Esc");
        MenuLook.Pin((RectTransform)panel.BackButton.Transform, Vector2.Zero, new Vector2(40, 40));
        panel.BackButton.OnClick.AddListener(panel.ReturnBack);
        panel.BuildPasswordPanel(rt);
        return panel;
    }

    private void BuildPasswordPanel(RectTransform rt)
    {
        // The cover stretches over the panel, dims it, and is the object that is switched on and
        // off as EnterPanel.
        var cover = ScreenParts.Child<Image>(rt, "EnterPanel", Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(cover.RectTransform);
        cover.Color = new Color(0f, 0f, 0f, 0.6f);
        var box = MenuLook.Panel(cover.Transform, "Box", new Vector2(0, 20), new Vector2(820, 400));
        // Two lines' room, and a smaller size where a language's prompt is longer still: never cut.
        var caption = MenuLook.Label(box.Transform, "Caption", new Vector2(0, 125), new Vector2(760, 100), MenuTexts.Get("CustomGames_EnterPassword"), 36,
            MenuLook.Ink, bold: true);
        caption.ResizeTextForBestFit = true;
        caption.ResizeTextMinSize = 22;
        caption.ResizeTextMaxSize = 36;
        PasswordField = MenuLook.Field(box.Transform, "PasswordField", MenuTexts.Get("CustomGames_Password"), new Vector2(0, 30), new Vector2(640, 84));
        PasswordField.IsPassword = true;
        PasswordField.CharacterLimit = 32;
        // Submitting the field and pressing Join take the same path.
        PasswordField.OnSubmit.AddListener(_ => CheckPassword());
        var ok = MenuLook.Button(box.Transform, "Join", MenuTexts.Get("CustomGames_Join"), new Vector2(160, -110), new Vector2(280, 84),
            MenuButtonStyle.Primary, 36, "Enter");
        ok.OnClick.AddListener(CheckPassword);
        var cancel = MenuLook.Button(box.Transform, "Cancel", MenuTexts.Get(MainMenuScene.BackLabel), new Vector2(-160, -110), new Vector2(280, 84),
            MenuButtonStyle.Quiet, 36, "Esc");
        cancel.OnClick.AddListener(ClosePasswordMenu);
        EnterPanel = cover.GameObject;
        EnterPanel.SetActive(false);
    }

    protected override void Awake()
    {
        _uiStateBehaviour = FindObjectOfType<MainMenuUiState>();
        _messageBox = FindObjectOfType<MainMenuUiMessageBox>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        // Removing first keeps a single subscription even if OnEnable runs twice; a double one
        // would show the warning twice.
        Hangar.PasswordRefused -= OnPasswordRefused;
        Hangar.PasswordRefused += OnPasswordRefused;
        // Shows the last tab again when the panel is reopened.
        ShowTab(_tab);
    }

    /// <summary>
    /// The event is static and would otherwise go on holding this panel and call it while it is
    /// closed.
    /// </summary>
    protected override void OnDisable() => Hangar.PasswordRefused -= OnPasswordRefused;

    /// <summary>
    /// Sets the first tab, whatever tab was requested before Start ran.
    /// </summary>
    protected override void Start() => ShowGameServer();

    public void ShowTab(int index)
    {
        switch (index)
        {
            case 1: ShowFindGame(); break;
            case 2: ShowCreateGame(); break;
            default: ShowGameServer(); break;
        }
    }

    /// <summary>
    /// Only records the tab and restyles the buttons; the Show methods switch the contents.
    /// </summary>
    private void MarkTab(int index)
    {
        _tab = index;
        for (int i = 0; i < TabButtons.Length; i++)
        {
            var style = i == index ? MenuButtonStyle.Primary : MenuButtonStyle.Quiet;
            var tab = TabButtons[i];
            MenuLook.Style(tab, style);
            // The new tint shows at once (a state change applies it), and the label takes the style's ink.
            tab.Interactable = false;
            tab.Interactable = true;
            if (tab.GetComponentInChildren<Text>() is { } label)
                label.Color = MenuLook.Colors(style).Label;
        }
    }

    /// <summary>
    /// The form is hidden before the list is shown, so the two do not overlap. UseSearch comes
    /// last, when the list is already active.
    /// </summary>
    public void ShowGameServer()
    {
        MarkTab(0);
        _createMenu?.GameObject.SetActive(false);
        _findMenu?.GameObject.SetActive(true);
        _findMenu?.UseSearch(false);
    }

    /// <summary>
    /// Uses the same list object as the first tab, so only the search mode tells them apart.
    /// </summary>
    public void ShowFindGame()
    {
        MarkTab(1);
        _createMenu?.GameObject.SetActive(false);
        _findMenu?.GameObject.SetActive(true);
        _findMenu?.UseSearch(true);
    }

    public void ShowCreateGame()
    {
        MarkTab(2);
        _findMenu?.GameObject.SetActive(false);
        _createMenu?.GameObject.SetActive(true);
        Log.Info("Custom games: the creation form is open");
    }

    /// <summary>A row's join: remembers its room and joins it (asking for the password of a protected one).</summary>
    public void OnTryEnter(FindGamesServerItem? item)
    {
        if (item?.Reference == null)
        {
            Log.Error("Custom games: no room to enter");
            return;
        }
        _enterReference = item.Reference;
        TryJoin();
    }

    /// <summary>
    /// Works on the stored room, so OnTryEnter must have run first; without a room the player gets
    /// a warning instead of a join.
    /// </summary>
    public void TryJoin()
    {
        if (_enterReference == null)
        {
            Warn(MenuTexts.Get("Room is not valid"));
            return;
        }
        // The mark only says that a password exists. Whether the typed one is right is learned
        // after the join, through PasswordRefused.
        if (!HasPassword(_enterReference))
            ForceJoin();
        else
            OpenPasswordMenu();
    }

    /// <summary>The room is protected: the lobby lists its "password" as a non-empty mark.</summary>
    public static bool HasPassword(Engine.Networking.RoomInfo room) =>
        room.CustomProperties.TryGetValue(Hangar.PasswordKey, out var mark) && mark?.ToString() is { Length: > 0 };

    public void OpenPasswordMenu()
    {
        if (EnterPanel == null)
            return;
        EnterPanel.SetActive(true);
        // Shared by the menu's popups, so every way out of this window must reset it;
        // ClosePasswordMenu does.
        PopupsStatesHolder.IsPopupOpen = true;
        Log.Info("Custom games: the password panel is open");
        if (PasswordField != null)
        {
            // Cleared so that text typed for another room is not offered for this one, then
            // focused so the player can type at once.
            PasswordField.Text = "";
            EventSystem.Current?.SetSelectedGameObject(PasswordField.GameObject);
            PasswordField.ActivateInputField();
        }
    }

    public void ClosePasswordMenu()
    {
        // The flag is reset only if this window was open. ReturnBack calls this every time, and an
        // unconditional reset would clear the flag of some other popup.
        if (EnterPanel != null && EnterPanel.ActiveSelf)
        {
            PasswordField?.DeactivateInputField();
            EnterPanel.SetActive(false);
            PopupsStatesHolder.IsPopupOpen = false;
        }
    }

    /// <summary>The password window's confirm: the typed text goes with the join; the room service checks it.</summary>
    public void CheckPassword()
    {
        // Read before the field is emptied and the window closed, as the text would be lost
        // otherwise.
        string typed = PasswordField?.Text ?? "";
        if (PasswordField != null)
            PasswordField.Text = "";
        ClosePasswordMenu();
        if (_enterReference == null)
        {
            Warn(MenuTexts.Get("Room is not valid"));
            return;
        }
        // An empty entry is still sent, as an empty string, whereas a room without protection is
        // joined with null.
        ForceJoin(typed);
    }

    /// <summary>
    /// Expects a stored room, which TryJoin has checked before calling it.
    /// </summary>
    public void ForceJoin() => ForceJoin(null);

    private void ForceJoin(string? password)
    {
        if (Launcher == null)
        {
            Log.Error("Custom games: no play launcher to join with");
            return;
        }
        Log.Info("Custom games: joining " + _enterReference!.Name);
        Launcher.JoinToMatch(_enterReference!, password);
    }

    /// <summary>
    /// Handles a refusal that arrives after the window has closed, so the player has to click the
    /// row again for another try.
    /// </summary>
    private void OnPasswordRefused() => Warn(MenuTexts.Get("invalid password"));

    private void Warn(string message) =>
        MessageBox?.ShowMessageBox(MenuTexts.Get("WARNING"), message, MainMenuUiMessageBoxType.Message, null, null, true);

    /// <summary>
    /// Returns early while the password window is open, so base.Update does not run and one Escape
    /// cannot close both the window and the panel. KeysReach limits the key to when input gets
    /// through to this panel.
    /// </summary>
    protected override void Update()
    {
        if (PasswordPanelOpen)
        {
            if (Engine.Input.Input.GetKeyDown(Engine.Input.KeyCode.Escape) && Velkars.Engine.UI.Events.ModalScope.KeysReach(GameObject))
                ClosePasswordMenu();
            return;
        }
        base.Update();
    }

    public override void OnTryReturnByEscape()
    {
        // Counts a popup that has only just closed as well, so the key press that closed it does
        // not also leave the panel.
        if (!PopupsStatesHolder.IsPopupOpenOrJustClosed)
            ReturnBack();
    }

    public override void ReturnBack()
    {
        // Closed first, so that leaving does not keep the window open or the shared popup flag
        // set.
        ClosePasswordMenu();
        (_uiStateBehaviour ?? UiState)?.RemoveState(UserInterfaceState.CustomGames);
    }
}
