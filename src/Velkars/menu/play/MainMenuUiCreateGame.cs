/*
 * Collects a room's name, password, mode and map and passes them to Hangar.CreateMatch. Build lays
 * out the controls, Awake finds the launcher and the level system, and Start fills the two
 * choosers. From then on the choosers drive the form: a new mode rebuilds the map list through
 * OnModeChanged, and the map chosen there updates the picture through OnMapChanged. Nothing is
 * checked or sent until OnTryStartGame reads the controls.
 */
using System.Numerics;
using Velkars.Battle;
using Velkars.Battle.Launcher;
using Velkars.Battle.Levels;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.UI;

namespace Velkars.Menu;

/// <summary>The form of a new named room: its name, an optional password, the mode and a map that hosts it.</summary>
public class MainMenuUiCreateGame : MainMenuUiPanelBase
{
    private static readonly WorldLocal<RoundType?> OverrideRoundTypeSlot = new(static () => default!, heldByHost: true);
    /// <summary>
    /// Null leaves the mode to the player. A value hides the mode row in Awake and takes precedence
    /// over the chooser in OnTryStartGame; the map list still follows the chooser.
    /// </summary>
    public static RoundType? OverrideRoundType { get => OverrideRoundTypeSlot.Value; set => OverrideRoundTypeSlot.Value = value; }

    public GameObject? _gameTypeContainer;
    [NonSerialized] private Hangar? _sessionMainMenu;
    [NonSerialized] private LevelSystem? _levelSystem;
    public InputField? ServerName, Password;
    public ArrowButton? RoundTypeButton, GameMapButton;
    public Toggle? _tournamentEnabledToggle, _tournamentOptionToggle;
    public Image? MapIcon;
    [NonSerialized] public Button? StartButton;
    [NonSerialized] public MainMenuUiTournamentOptions? TournamentOptions;

    public static MainMenuUiCreateGame Build(RectTransform rt)
    {
        // The form is left switched off here; the custom games panel switches it on when its tab
        // is opened.
        rt.GameObject.SetActive(false);
        var form = rt.GameObject.AddComponent<MainMenuUiCreateGame>();
        // A tournament build keeps the right of the tab for the tournament loadout.
        bool tournament = TournamentBuildType.Type == TournamentBuildTypeEnum.TOURNAMENT;
        // In a tournament build the captions and fields move left, the fields from 60 to -100,
        // which makes room for the options placed at x 430.
        float labelX = tournament ? -560 : -420, fieldX = tournament ? -100 : 60;
        MenuLook.Label(rt, "NameCaption", new Vector2(labelX, 220), new Vector2(300, 60), MenuTexts.Get("CustomGames_Name"), 32, MenuLook.InkDim, TextAnchor.MiddleRight);
        form.ServerName = MenuLook.Field(rt, "ServerName", MenuTexts.Get("CustomGames_Name"), new Vector2(fieldX, 220), new Vector2(600, 70));
        form.ServerName.CharacterLimit = 24;
        MenuLook.Label(rt, "PasswordCaption", new Vector2(labelX, 130), new Vector2(300, 60), MenuTexts.Get("CustomGames_Password"), 32, MenuLook.InkDim, TextAnchor.MiddleRight);
        form.Password = MenuLook.Field(rt, "Password", MenuTexts.Get("CustomGames_PasswordHint"), new Vector2(fieldX, 130), new Vector2(600, 70));
        form.Password.CharacterLimit = 32;
        form.Password.IsPassword = true;
        // Caption and chooser share a row of their own so that Awake can hide both by switching
        // off one object.
        var modeRow = RectTransform.Create("GameType", rt, new Vector2(0, 40), new Vector2(1200, 70));
        MenuLook.Label(modeRow, "ModeCaption", new Vector2(labelX, 0), new Vector2(300, 60), MenuTexts.Get("CustomGames_Mode"), 32, MenuLook.InkDim, TextAnchor.MiddleRight);
        form.RoundTypeButton = ArrowButton.Build(modeRow, "RoundType", new Vector2(fieldX, 0), new Vector2(600, 70));
        form._gameTypeContainer = modeRow.GameObject;
        MenuLook.Label(rt, "MapCaption", new Vector2(labelX, -50), new Vector2(300, 60), MenuTexts.Get("CustomGames_Map"), 32, MenuLook.InkDim, TextAnchor.MiddleRight);
        form.GameMapButton = ArrowButton.Build(rt, "GameMap", new Vector2(fieldX, -50), new Vector2(600, 70));
        form.MapIcon = ScreenParts.Child<Image>(rt, "MapIcon", new Vector2(fieldX, -180), new Vector2(300, 170));
        form.MapIcon.PreserveAspect = true;
        form.MapIcon.RaycastTarget = false;
        form.StartButton = MenuLook.Button(rt, "Create", MenuTexts.Get("CustomGames_CreateButton"), new Vector2(fieldX, -330), new Vector2(420, 90),
            MenuButtonStyle.Primary, 40);
        form.StartButton.OnClick.AddListener(form.OnTryStartGame);
        form.TournamentOptions = MainMenuUiTournamentOptions.Build(rt, new Vector2(430, 40));   // a tournament build's loadout
        return form;
    }

    protected override void Awake()
    {
        _sessionMainMenu = FindObjectOfType<Hangar>();
        _levelSystem = LevelSystem.GetOrCreate();
        if (OverrideRoundType.HasValue)
            _gameTypeContainer?.SetActive(false);
    }

    /// <summary>The levels the form offers: enabled ones whose first deathmatch-like mode is deathmatch or team deathmatch.</summary>
    public static IEnumerable<Level> DeathmatchLevels(IEnumerable<Level> levels) =>
        levels.Where(l => l != null && l._isEnabled && l._gameModes.Any(m => m is RoundType.KR_DEATHMATCH or RoundType.KR_TEAMDEATHMATCH));

    /// <summary>The levels the form offers for <paramref name="mode"/>: enabled ones that host it (the carrier battle only team rooms).</summary>
    public static IEnumerable<Level> LevelsFor(IEnumerable<Level> levels, RoundType mode) =>
        DeathmatchLevels(levels).Where(l => l._gameModes.Contains(mode));

    /// <summary>The map chooser offers the maps of the chosen mode, keeping the chosen map while it is one of them.</summary>
    public void OnModeChanged(ArrowButtonContent content)
    {
        // An entry's Name must be the exact name of a RoundType member; one that does not parse
        // leaves the map list as it is.
        if (GameMapButton == null || _levelSystem == null || !Enum.TryParse<RoundType>(content.Name, out var mode))
            return;
        // Read before the list is replaced. The choice is kept by name because the new list holds
        // new entry objects, which SelectContent could not match by reference.
        string? kept = GameMapButton.GetSelectedContent()?.Name;
        GameMapButton.Content = LevelsFor(_levelSystem.LevelList, mode).Select(l => new ArrowButtonContent(l._levelName, l.LocalizedName)).ToList();
        // The entry from the new list is selected, not the old one, so the chooser's index
        // follows. If the kept map does not host the new mode, the first map that does is taken.
        if (GameMapButton.Content.FirstOrDefault(c => c.Name == kept) is { } same)
            GameMapButton.SelectContent(same);
        else
            GameMapButton.SelectFirst();
    }

    /// <summary>
    /// Handlers are attached before anything is selected, because a selection made earlier would
    /// reach neither the map list nor the picture.
    /// </summary>
    protected override void Start()
    {
        if (GameMapButton != null)
        {
            GameMapButton.OnContenChanged += OnMapChanged;
            // A first list covering both modes; when there is a mode chooser, its selection below
            // narrows it.
            GameMapButton.Content = DeathmatchLevels(_levelSystem!.LevelList).Select(l => new ArrowButtonContent(l._levelName, l.LocalizedName)).ToList();
        }
        if (RoundTypeButton != null)
        {
            RoundTypeButton.OnContenChanged += OnModeChanged;
            RoundTypeButton.Content = [
                new(nameof(RoundType.KR_DEATHMATCH), MenuTexts.Get(nameof(RoundType.KR_DEATHMATCH))),
                new(nameof(RoundType.KR_TEAMDEATHMATCH), MenuTexts.Get(nameof(RoundType.KR_TEAMDEATHMATCH))),
            ];
            // Chooses team deathmatch, the last entry. This runs OnModeChanged at once, which puts
            // the maps of that mode into the map chooser and selects one.
            RoundTypeButton.SelectLast();
        }
        // Must follow the mode's selection, so that it picks from the narrowed list. It is also
        // the only selection when there is no mode chooser.
        GameMapButton?.SelectFirst();
        if (ServerName != null)
            ServerName.Text = Hangar.GenerateRandomRoomName();
    }

    public void OnMapChanged(ArrowButtonContent content)
    {
        if (MapIcon == null)
            return;
        // If several levels share the name, the last in the list gives the picture. Without a
        // splash the image is disabled.
        MapIcon.Sprite = _levelSystem?.LevelList.LastOrDefault(l => l != null && l._levelName == content.Name)?._mapSplash;
        MapIcon.Enabled = MapIcon.Sprite != null;
    }

    /// <summary>Creates the room with the chosen mode and map, the typed name (or a random one) and password.</summary>
    public void OnTryStartGame()
    {
        // The override comes first, then the chooser's entry, and team deathmatch if nothing is
        // chosen or the name does not parse.
        var mode = OverrideRoundType ?? (Enum.TryParse<RoundType>(RoundTypeButton?.GetSelectedContent()?.Name, out var chosen) ? chosen : RoundType.KR_TEAMDEATHMATCH);
        // Stays null when no map is chosen, and is passed on like that.
        string? map = GameMapButton?.GetSelectedContent()?.Name;
        // Looks again in case the launcher did not exist yet when Awake ran.
        _sessionMainMenu ??= FindObjectOfType<Hangar>();
        if (_sessionMainMenu == null)
        {
            Log.Error("Create game: no play launcher");
            return;
        }
        // Trimmed first, so a name of spaces counts as empty and gets a random one.
        string? name = ServerName?.Text.Trim();
        if (string.IsNullOrEmpty(name))
            name = Hangar.GenerateRandomRoomName();
        Log.Info($"Create game: {mode} on {map}, room {name}");
        _sessionMainMenu.CreateMatch(mode, map, name, Password?.Text, custom: true);
    }

    /// <summary>
    /// Empty, so a request to go back closes nothing here; the custom games panel around the form
    /// does the leaving.
    /// </summary>
    public override void ReturnBack() { }
    public void OnServerNameEntered() { }
    public void OnPasswordEntered() { }
}
