/*
 * Turns a press on a battle card into a call on the launcher held in _hangarController. Build
 * creates the cards, the status lines and the buttons and takes the launcher from the
 * MenuPlayButtons it makes; Awake and Ready search the scene when none is set. A card calls
 * PlaySelectedGame, which raises onGameModeSelected and picks a Play method by the card's offline
 * flag or its mode, and Ready decides whether the launcher is called. Update keeps the status text
 * and the custom-games button in step with the room client, while opening the custom games and
 * going back are state changes on MainMenuUiState.
 */
using System.Numerics;
using Velkars.Battle;
using Velkars.Battle.Launcher;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Shared.App;
using Velkars.UI;

namespace Velkars.Menu;

/// <summary>
/// The battle-mode choice: one card per battle kind (<see cref="MainMenuUiPlayGameItem"/>), the room service's
/// state with the pilots online, the way to the custom games and the way back. A chosen kind goes to the play
/// launcher.
/// </summary>
public class MainMenuUiPlayGamePanelBehaviour : MainMenuUiPanelBase
{
    [Dependency] private GameDependentTemplates? _gameDependentTemplates = null;

    /// <summary>
    /// Starts with an empty handler, so raising it needs no null check. It is raised before Ready
    /// is asked, so a subscriber hears of a choice even when no battle starts from it.
    /// </summary>
    public event Action<RoundType> onGameModeSelected = _ => { };
    public Text? _onlineText;
    [NonSerialized] private Text? _offlineText;
    /// <summary>The colour of the service line while it is not reached.</summary>
    public static readonly Engine.Maths.Color OfflineInk = new(1f, 0.62f, 0.42f);
    /// <summary>
    /// Build sets it from the buttons' launcher; otherwise it is searched for in Awake and again in
    /// Ready, so it can still be null in Update.
    /// </summary>
    [NonSerialized] public Hangar? _hangarController;
    [NonSerialized] private MainMenuUiState? _uiStateBehaviour;
    [NonSerialized] public MenuPlayButtons? Buttons;
    [NonSerialized] public Button? BackButton;
    [NonSerialized] public Button? CustomGamesButton;

    /// <summary>The entry into an offline survival battle (key 3).</summary>
    private static void AddSurvivalEntry(MenuPlayButtons buttons)
    {
        var entry = buttons.AddItem("OfflineSurvival", Battle.Survival.SurvivalContent.MenuEntryLabel, Engine.Input.KeyCode.Alpha3, RoundType.KR_SURVIVAL);
        // The menu tutorial finds the survival entry by this tag.
        entry.GameObject.AddComponent<Tag>().Tags = [Missions.MenuTutorial.SurvivalGameButtonTag];
    }

    /// <summary>The entry into an offline headquarters raid (key 5).</summary>
    private static void AddRaidEntry(MenuPlayButtons buttons) =>
        buttons.AddItem<RaidPlayWidget>("OfflineRaid", Battle.Raid.RaidContent.MenuEntryLabel, Engine.Input.KeyCode.Alpha5, RoundType.HQ_RAID).BuildViews();

    public void Build()
    {
        var rt = (RectTransform)Transform;
        MenuLook.Label(rt, "Heading", new Vector2(0, 340), new Vector2(1000, 80), MenuTexts.Get("Choose a battle"), 56, MenuLook.Ink, bold: true);
        Buttons = MenuPlayButtons.Build(rt);
        _hangarController = Buttons.Launcher;
        AddSurvivalEntry(Buttons);
        AddRaidEntry(Buttons);
        // The missions card exists only when the level system has a level for KR_MISSION, so key 6
        // has no entry here without one.
        if (Battle.Levels.LevelSystem.GetOrCreate().HasLevelFor(RoundType.KR_MISSION))
            Buttons.AddItem("Missions", MenuPlayButtons.MissionsLabel, Engine.Input.KeyCode.Alpha6, RoundType.KR_MISSION);
        // The status line belongs to Buttons and is shared here, so Update writes into the text
        // that MenuPlayButtons built.
        _onlineText = Buttons.Status;
        // The same line in a warning colour while the room service is not reached; the switch shows one of the two.
        _offlineText = MenuLook.Label(rt, "RoomServiceStatusOffline", Vector2.Zero, new Vector2(900, 50), "", 30, OfflineInk);
        // Pin gives the line its place, 34 units from the bottom centre anchor, which is why the
        // label is created at zero; the two buttons below are placed the same way, 40 units in
        // from their corners.
        MenuLook.Pin(_offlineText.RectTransform, new Vector2(0.5f, 0), new Vector2(0, 34));
        var statusSwitch = new GameObject("RoomServiceSwitch");
        statusSwitch.Transform.SetParent(rt, false);
        // The switch stays inactive until both object lists are assigned, so it does not become
        // active with half of its setup.
        statusSwitch.SetActive(false);
        var byOnline = statusSwitch.AddComponent<Battle.Session.UISetActivatorByOnline>();
        byOnline.dependingObjects = [Buttons.Status!.GameObject];
        byOnline.dependingObjectsOffline = [_offlineText.GameObject];
        statusSwitch.SetActive(true);
        BackButton = MenuLook.Button(rt, "BackButton", MenuTexts.Get(MainMenuScene.BackLabel), Vector2.Zero, new Vector2(300, 90), MenuButtonStyle.Quiet, 38, "Esc");
        MenuLook.Pin((RectTransform)BackButton.Transform, Vector2.Zero, new Vector2(40, 40));
        BackButton.OnClick.AddListener(ReturnBack);
        CustomGamesButton = MenuLook.Button(rt, "CustomGamesButton", MenuTexts.Get("CustomGamesButton"), Vector2.Zero, new Vector2(380, 90),
            MenuButtonStyle.Secondary, 36, "C");
        MenuLook.Pin((RectTransform)CustomGamesButton.Transform, new Vector2(1, 0), new Vector2(-40, 40));
        CustomGamesButton.OnClick.AddListener(OpenCustomGames);
    }

    protected override void Awake()
    {
        ContainerHolder.Container.BuildUp(this);
        // Keeps a reference that is already set and searches only when there is none; the launcher
        // on the next line is treated alike, so one given by Build is not replaced.
        _uiStateBehaviour ??= FindObjectOfType<MainMenuUiState>();
        _hangarController ??= FindObjectOfType<Hangar>();
    }

    protected override void Start()
    {
        // The extra content is optional: with no templates or no PlayGameWindowContent in them,
        // nothing is added.
        if (_gameDependentTemplates?.PlayGameWindowContent is { } content)
            Instantiate(content, Transform);
    }

    /// <summary>Opens the custom games (only while the room service is reachable).</summary>
    public void OpenCustomGames()
    {
        // Checked here as well as on the button, because key C calls this method directly and does
        // not pass through the button's Interactable state.
        if (!CustomGamesAvailable)
            return;
        (_uiStateBehaviour ??= FindObjectOfType<MainMenuUiState>())?.ChangeState(UserInterfaceState.CustomGames, true);
    }

    /// <summary>The custom games need the room service and their panel in the scene.</summary>
    public bool CustomGamesAvailable => MainMenuUi?.GetPanelByState(UserInterfaceState.CustomGames) != null
        && MainMenuUiPlayGameItem.Connected(MainMenuUiPlayGameItem.Client());

    public void PlaySelectedGame(MainMenuUiPlayGameItem item)
    {
        // The offline flag is tested before the mode. A card with KR_DEATHMATCH and PlaysOffline
        // set starts PlayOfflineDeathmatch, whereas its mode alone would lead to PlayOnline.
        if (item.PlaysOffline)
        {
            onGameModeSelected(item.GameMode);
            if (Ready())
                _hangarController!.PlayOfflineDeathmatch();
            return;
        }
        PlaySelectedGame(item.GameMode);
    }

    public void PlaySelectedGame(RoundType mode)
    {
        onGameModeSelected(mode);
        // A mode without a case, such as UNDEFINED, raises the event above and starts nothing.
        switch (mode)
        {
            case RoundType.KR_DEATHMATCH: PlayOnline(); break;
            case RoundType.KR_TEAMDEATHMATCH: PlayOnlineTDM(); break;
            case RoundType.KR_MISSION: PlayTutorial(); break;
            case RoundType.KR_SURVIVAL: PlaySurvival(); break;
            case RoundType.HQ_RAID: PlayRaid(); break;
        }
    }

    /// <summary>A launcher that is not already on its way into a battle.</summary>
    private bool Ready()
    {
        // Searches again because the launcher may not have been in the scene at Awake. A true
        // result guarantees that the field is set, which the Play methods rely on when they use it
        // with "!".
        _hangarController ??= FindObjectOfType<Hangar>();
        if (_hangarController == null)
            return false;
        var client = _hangarController.Client;
        // A client in a room or joining one refuses a new start: once a first press has brought it
        // to Joining, a second press does nothing.
        return !(client.InRoom || client.State == ClientState.Joining);
    }

    public void PlayOnline() { if (Ready()) _hangarController!.QuickNetworkGame(); }
    public void PlayOnlineTDM() { if (Ready()) _hangarController!.QuickNetworkGameTDM(); }
    public void PlaySurvival() { if (Ready()) _hangarController!.PlaySutvivalGame(); }
    public void PlayRaid() { if (Ready()) _hangarController!.PlayRaidGame(); }
    public void PlayTutorial() { if (Ready()) _hangarController!.PlayTutorialGame(); }

    protected override void Update()
    {
        base.Update();
        // While text entry holds the keys, a typed C does not open the custom games.
        if (!TextEntry.KeysHeld && Engine.Input.Input.GetKeyDown(Engine.Input.KeyCode.C))
            OpenCustomGames();
        if (_onlineText != null && _hangarController != null)
        {
            string shown = MenuPlayButtons.StatusText(_hangarController.Client);
            // Writes only when the text differs, so an unchanged status does not set the label
            // every frame. The offline line gets the same text, so whichever of the two is visible
            // is current.
            if (_onlineText.Value != shown)
                _onlineText.Value = shown;
            if (_offlineText != null && _offlineText.Value != shown)
                _offlineText.Value = shown;
        }
        if (CustomGamesButton != null)
            CustomGamesButton.Interactable = CustomGamesAvailable;
    }

    public override void OnTryReturnByEscape()
    {
        // An Escape that has just closed a popup must not also leave the panel, so the popup's
        // closing counts as well as its being open.
        if (!PopupsStatesHolder.IsPopupOpenOrJustClosed)
            ReturnBack();
    }

    /// <summary>
    /// Uses the base panel's UiState when the search in Awake found no state object.
    /// </summary>
    public override void ReturnBack() => (_uiStateBehaviour ?? UiState)?.RemoveState(UserInterfaceState.PlayGame);
}
