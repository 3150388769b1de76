using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Progression;
using Velkars.Services;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Menu;

/// <summary>
/// The hub's player panel: the pilot's rank icon, name, level and rank title, the experience bar and
/// "experience / next level's threshold", kept current every frame (the rank icon is taken once per menu). The
/// panel is the button to the player-info screen; under it PREMIUM opens the bank's premium tab and FREE GOLD
/// the bank's gold tab.
/// </summary>
public class MainMenuUiPlayerPanelBehaviour : Behaviour
{
    public const string DefaultName = "Pilot";
    public const string PremiumClickSource = "From_menu_click";
    public static readonly Vector2 ButtonsRow = new(0, 180);

    [NonSerialized] public Text? _playerNameText;
    /// <summary>Keeps <see cref="_playerNameText"/> on the player's name (the hub shows <see cref="DefaultName"/> while it is empty).</summary>
    [NonSerialized] public UITextPlayerName? _playerName;
    [NonSerialized] public Text? _playerLevelText;
    [NonSerialized] public Text? _rankText;
    [NonSerialized] public Text? _levelExpirienceText;
    [NonSerialized] public Image? _playerRankImage;
    [NonSerialized] public Slider? _playerExpirienceSlider;
    /// <summary>The hub's PLAY button.</summary>
    public Button? PlayButton => _mainMenuUiMainPanelBehaviour?.PlayButton;
    /// <summary>The panel as a button: it opens the player-info screen on its statistics.</summary>
    [NonSerialized] public Button? OpenButton;
    [NonSerialized] public Button? PremiumButton;
    [NonSerialized] public Button? FreeGoldButton;
    [NonSerialized] private MainMenuUiMainPanelBehaviour? _mainMenuUiMainPanelBehaviour;
    [NonSerialized] private Sprite? _rankSprite;
    private int _shownExperience = int.MinValue, _shownLevel = int.MinValue;

    /// <summary>Switches the menu to the battle-mode choice when the shown loadout can fly; otherwise nothing.</summary>
    public static void PlayGame(MainMenuUiState? holder)
    {
        if (!KR_Customizer.instance.CheckPlayerInventory())
        {
            Log.Warning("The shown loadout holds an item the player does not own: it was put back to the equipped set");
            return;
        }
        Log.Info("Menu: " + MainMenuScene.PlayLabel + " pressed");
        holder?.ChangeState(UserInterfaceState.PlayGame, false);
    }

    public void PlayGame() => PlayGame(FindObjectOfType<MainMenuUiState>());

    /// <summary>The rank icon of the level (level 0 shows the icon of level 1), taken once and then kept.</summary>
    public Sprite? RankSprite => _rankSprite ??= KR_PlayerInfo.instance?.GetRankIconSprite(Math.Max(KR_PlayerInfo.instance.Level, 1));

    /// <summary>The bank on its premium tab, with the click reported as coming from the menu.</summary>
    public void GotoPremiumMenu()
    {
        AnalyticsHelpers.LastTransferToPremiumShop = PremiumClickSource;
        Analytic.PremiumShopClick(PremiumClickSource, AnalyticsHelpers.SessionNumber.ToString(CultureInfo.InvariantCulture));
        FindObjectOfType<MainMenuUiTransfer>()?.OpenSubscriptions();
    }

    public void OpenPlayerStatistic() => (_mainMenuUiMainPanelBehaviour ?? FindObjectOfType<MainMenuUiMainPanelBehaviour>())?.OpenPlayerStatistics();

    /// <summary>
    /// Free currency for an advert through the bank's advert panel; while its cool-down runs (or without the panel)
    /// the bank's gold tab opens instead, where the card counts the cool-down down.
    /// </summary>
    public void GetGoldFromAdsPanel()
    {
        var panel = FindObjectOfType<Store.MainMenuUIGetGoldFromAdsPanel>(includeInactive: true);
        if (panel != null && (Services.Ads.AdsController.instance?.ShopAdsCooldown() ?? 1) < 1)
            panel.GetGoldFreeTest();
        else
            FindObjectOfType<MainMenuUiTransfer>()?.OpenQVPacks();
    }

    public void Build(MainMenuUiMainPanelBehaviour hub)
    {
        _mainMenuUiMainPanelBehaviour = hub;
        var rt = (RectTransform)Transform;
        _playerRankImage = ScreenParts.Child<Image>(rt, "RankIcon", new Vector2(-245, 10), new Vector2(104, 104));
        _playerRankImage.PreserveAspect = true;
        _playerRankImage.RaycastTarget = false;
        _playerNameText = MenuLook.Label(rt, "Name", new Vector2(55, 42), new Vector2(470, 56), DefaultName, 42, MenuLook.Ink, TextAnchor.MiddleLeft, bold: true);
        _playerName = _playerNameText.GameObject.AddComponent<UITextPlayerName>();
        _playerLevelText = MenuLook.Label(rt, "Level", new Vector2(-55, 0), new Vector2(250, 36), "", 26, MenuLook.Accent, TextAnchor.MiddleLeft, bold: true);
        _rankText = MenuLook.Label(rt, "RankTitle", new Vector2(170, 0), new Vector2(240, 36), "", 24, MenuLook.InkDim, TextAnchor.MiddleRight);
        Store.PremiumIconController.Build(rt, new Vector2(262, 42), 44);   // the crown while premium runs
        _playerExpirienceSlider = ExperienceBar(rt, "Experience", new Vector2(55, -36), new Vector2(470, 14));
        _levelExpirienceText = MenuLook.Label(rt, "ExperienceText", new Vector2(55, -64), new Vector2(470, 28), "", 20, MenuLook.InkDim, TextAnchor.MiddleRight);

        // The whole panel is the way to the player's record: its edge lights under the mouse.
        var open = GameObject.AddComponent<Button>();
        open.TargetGraphic = rt.Find("Edge")?.GetComponent<Image>();
        var colors = open.Colors;
        colors.NormalColor = Color.White;
        colors.HighlightedColor = MenuLook.Accent;
        colors.PressedColor = MenuLook.Accent.WithAlpha(0.6f);
        open.Colors = colors;
        open.OnClick.AddListener(Velkars.Menu.MenuSounds.PlayClick);
        open.OnClick.AddListener(OpenPlayerStatistic);
        OpenButton = open;

        // Under the panel, above PLAY.
        var parent = rt.Parent!;
        Vector2 row = rt.AnchoredPosition - new Vector2(0, rt.SizeDelta.Y / 2) - new Vector2(0, 40);
        PremiumButton = MenuLook.Button(parent, "PremiumButton", MenuTexts.Get("player_premium"), row + new Vector2(-155, 0), new Vector2(300, 56),
            MenuButtonStyle.Secondary, 24);
        PremiumButton.OnClick.AddListener(GotoPremiumMenu);
        FreeGoldButton = MenuLook.Button(parent, "FreeGoldButton", MenuTexts.Get("player_free_gold"), row + new Vector2(155, 0), new Vector2(300, 56),
            MenuButtonStyle.Secondary, 24);
        FreeGoldButton.OnClick.AddListener(GetGoldFromAdsPanel);
        Refresh();
    }

    /// <summary>A bar that only shows a share (no handle, not draggable): a rounded track with the accent fill.</summary>
    public static Slider ExperienceBar(Transform parent, string name, Vector2 position, Vector2 size)
    {
        Slider slider = UIFactory.CreateSlider(parent, name, position, size);
        slider.Interactable = false;
        if (slider.Transform.Find("Background")?.GetComponent<Image>() is { } track)
        {
            track.Sprite = MenuLook.Rounded;
            track.Type = ImageType.Sliced;
            track.Color = new Color(0.14f, 0.19f, 0.29f);
            track.RaycastTarget = false;
        }
        if (slider.FillRect?.GetComponent<Image>() is { } fill)
        {
            fill.Sprite = MenuLook.Rounded;
            fill.Type = ImageType.Sliced;
            fill.Color = MenuLook.Accent;
        }
        slider.HandleRect?.GameObject.SetActive(false);
        return slider;
    }

    [NonSerialized] private string? _shownLanguage;

    protected override void Update() => Refresh();

    /// <summary>Shows the player as they stand now; without player info the panel stays as it is.</summary>
    public void Refresh()
    {
        if (_playerName != null)
        {
            _playerName.UpdateName();
            if (_playerName.CurrentPlayerName.Length == 0)
                _playerName.CurrentPlayerName = DefaultName;
        }
        KR_PlayerInfo? info = KR_PlayerInfo.instance;
        if (info == null)
            return;
        int experience = info.Experience, level = info.Level;
        // A language switch writes the level's caption again too ("LEVEL" is "STUFE" in German).
        string language = Velkars.UI.LocalizationManager.CurrentLanguage;
        if (experience == _shownExperience && level == _shownLevel && language == _shownLanguage)
            return;
        _shownExperience = experience;
        _shownLevel = level;
        _shownLanguage = language;
        if (_playerLevelText != null)
            _playerLevelText.Value = MenuTexts.Compose("{0} {1}", MenuTexts.Term("LEVEL"), level.ToString(CultureInfo.InvariantCulture));
        if (_playerRankImage != null)
        {
            _playerRankImage.Sprite = RankSprite;
            _playerRankImage.Enabled = RankSprite != null;   // no blank square before the rank is known
        }
        if (_levelExpirienceText != null)
            _levelExpirienceText.Value = ExperienceText(info, experience);
        if (_playerExpirienceSlider != null)
            _playerExpirienceSlider.Value = info.GetNormalizedLevelUpProgress(experience);
        if (_rankText != null)
            _rankText.Value = MenuTexts.Get(info.GetRankDesc(level));
    }

    /// <summary>
    /// "experience / the threshold of the next level" (at the last level, its own threshold): the figure the player
    /// is heading for, as the pilot screen's bar shows it.
    /// </summary>
    public static string ExperienceText(KR_PlayerInfo info, int experience) =>
        experience.ToString(CultureInfo.InvariantCulture) + " / "
        + info.GetRankExpiriences(info.GetNextLevel(info.RecalculateLevel(experience))).ToString(CultureInfo.InvariantCulture);
}
