using Velkars.Battle;
using Velkars.Battle.Session;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Progression;
using Velkars.Services;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;

namespace Velkars.Menu;

/// <summary>
/// One battle kind's card on the play panel. It locks itself below its required player level (unless the game
/// does not keep newbies apart) and, for the online kinds, while the menu is not connected to the room service or
/// plays offline; a press hands the kind to the play panel.
/// </summary>
public class MainMenuUiPlayGameItem : Behaviour, IRankProvider
{
    [Dependency] private VelkarsConfig? _velkarsConfig = null;

    public RoundType GameMode;
    /// <summary>The card plays its kind alone, without the room service (the offline deathmatch).</summary>
    public bool PlaysOffline;
    /// <summary>The card's name as the player reads it.</summary>
    public string Label = "";
    public Text? _recordText;
    public GameObject? _errorContainer;
    public Text? _requiredLevelText;
    public Image? _lockIcon;
    public GameObject[] _objectsToDeactivateWhileLocked = [];
    public GameObject[] _objectsToActivateWhileLocked = [];
    public int _requiredLevel;

    [NonSerialized] private MainMenuUiState? _menuState;
    [NonSerialized] protected Button? _button;
    [NonSerialized] protected MainMenuUiPlayGamePanelBehaviour? _panelBehaviour;

    public Button? Button => _button;

    /// <summary>The play panel the card belongs to (found in the scene, shown or not, when unset).</summary>
    public MainMenuUiPlayGamePanelBehaviour? PanelBehaviour
    {
        get => _panelBehaviour != null && _panelBehaviour.IsAlive ? _panelBehaviour : _panelBehaviour = FindObjectOfType<MainMenuUiPlayGamePanelBehaviour>(includeInactive: true);
        set => _panelBehaviour = value;
    }

    /// <summary>The room client the connection lock follows (the game's own unless a test sets another).</summary>
    private static readonly WorldLocal<Func<RoomClient>> ClientSlot = new(static () => () => RoomConnection.Client, heldByHost: true);
    public static Func<RoomClient> Client { get => ClientSlot.Value; set => ClientSlot.Value = value; }

    /// <summary>The kinds played through the room service: locked while it is not reachable.</summary>
    public bool NeedsConnection => !PlaysOffline && GameMode is RoundType.UNDEFINED or RoundType.KR_DEATHMATCH or RoundType.KR_TEAMDEATHMATCH;

    protected override void Awake()
    {
        ContainerHolder.Container.BuildUp(this);
        _button = GetComponent<Button>();
    }

    protected override void OnEnable() => SetState();

    protected override void Start()
    {
        if (GameMode == RoundType.KR_SURVIVAL && _recordText != null)
        {
            int record = StatisticTracker.Ensure().GetLabel(StatisticTracker.SURVIVAL)?.Value ?? 0;
            _recordText.Value = MenuTexts.Format("SurvivalRecord", record.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The level the card needs: none (-1) when newbies are not kept apart.</summary>
    public virtual int GetRank() => _velkarsConfig is { DontUseSeparateRoomForNewbies: true } ? -1 : _requiredLevel;

    /// <summary>The player's level is high enough for this card.</summary>
    public bool LevelAllows => Utilities.GetPlayerLevel() >= GetRank();

    /// <summary>The online kinds' connection condition: connected and not in offline mode.</summary>
    public static bool Connected(RoomClient client) => client.IsConnected && !client.OfflineMode;

    /// <summary>Applies the level lock: the button, the required-level caption and the lock's objects.</summary>
    public void SetState()
    {
        int rank = GetRank();
        bool unlocked = Utilities.GetPlayerLevel() >= rank;
        if (_button != null)
            _button.Interactable = unlocked;
        if (_requiredLevelText != null)
            _requiredLevelText.Value = MenuTexts.Compose("{0}{1}", MenuTexts.Term("RequiredLevelNewLine"), rank.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var go in _objectsToActivateWhileLocked)
            go?.SetActive(!unlocked);
        foreach (var go in _objectsToDeactivateWhileLocked)
            go?.SetActive(unlocked);
    }

    protected override void Update()
    {
        if (!NeedsConnection)
            return;
        // Without the room service the card still takes a click, as its key does: the launcher then tells
        // the wait ("Connecting to the room service...") instead of the click doing nothing.
        bool connected = Connected(Client());
        if (_button != null)
            _button.Interactable = LevelAllows;
        if (_errorContainer != null && _errorContainer.ActiveSelf == connected)
            _errorContainer.SetActive(!connected);
    }

    /// <summary>The card's action: notes the kind for the analytics and asks the panel to play it.</summary>
    public virtual void PlayGame()
    {
        AnalyticsHelpers.CurrentGameMode = GameMode;
        // The battle-start report goes out once, when the launcher enters the battle's room.
        PanelBehaviour?.PlaySelectedGame(this);
    }

    /// <summary>The custom-games button's action: opens the custom-games panel.</summary>
    public void CustomGames() => (_menuState ??= FindObjectOfType<MainMenuUiState>(includeInactive: true))?.ChangeState(UserInterfaceState.CustomGames, true);
}
