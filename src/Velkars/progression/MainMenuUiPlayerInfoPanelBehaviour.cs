/*
 * Builds the player-info screen in code and switches between its two pages. BuildPanel adds the
 * component and lays out tabs, pages and buttons while the panel is inactive, ending with the
 * statistics open. Pages and TabButtons share one index, and OpenCustomTab walks them together.
 * Start registers the screen in the root container and OnDestroy takes it out again. The back
 * button and Escape both leave through ReturnBack, but Escape closes an open rename dialog first.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Progression;

/// <summary>
/// The menu's player-info screen (menu state PlayerInfo): the statistics tab (0) and the achievements tab (1).
/// Registered as itself in the root container while it lives, so that other panels can resolve it.
/// </summary>
public class MainMenuUiPlayerInfoPanelBehaviour : MainMenuUiPanelBase
{
    public const string PanelName = "PlayerInfoPanel";

    /// <summary>The pages by tab index and the buttons that open them.</summary>
    [NonSerialized] public readonly List<GameObject> Pages = new();
    /// <summary>
    /// Entry i opens Pages[i]. OpenCustomTab indexes this list up to Pages.Count, so the two must
    /// grow together.
    /// </summary>
    [NonSerialized] public readonly List<Button> TabButtons = new();
    [NonSerialized] public MainMenuUiPlayerStatistics? Statistics;
    [NonSerialized] public MainMenuUiPlayerInfoAchievementPanelBehaviour? Achievements;
    [NonSerialized] public Button? SkillTreeButton;
    /// <summary>Where the skill tree's entry sits: under the two tabs.</summary>
    public static readonly Vector2 SkillTreeButtonAt = new(-600, 30);
    /// <summary>
    /// The UiState found on the first showing that had one; ReturnBack falls back on it when
    /// UiState gives null.
    /// </summary>
    [NonSerialized] private MainMenuUiState? _uiStateBehaviour;
    public int OpenTab { get; private set; }

    /// <summary>
    /// Switches the panel off before adding the component and returns it that way, so the layout is
    /// complete before the screen is shown. The caller has to activate it.
    /// </summary>
    public static MainMenuUiPlayerInfoPanelBehaviour BuildPanel(RectTransform panel)
    {
        panel.GameObject.SetActive(false);
        var screen = panel.GameObject.AddComponent<MainMenuUiPlayerInfoPanelBehaviour>();
        screen.Build();
        return screen;
    }

    private void Build()
    {
        var rt = (RectTransform)Transform;
        MenuLook.Label(rt, "Heading", new Vector2(-600, 385), new Vector2(360, 80), MenuTexts.Get("PILOT"), 40, MenuLook.Accent, bold: true);
        var content = MenuLook.Panel(rt, "Content", new Vector2(180, 10), new Vector2(1180, 640));
        string[] tabs = ["STATISTICS", "ACHIEVEMENTS"];
        for (int i = 0; i < tabs.Length; i++)
        {
            var tab = MenuLook.Button(rt, tabs[i] + "Tab", MenuTexts.Get(tabs[i]), new Vector2(-600, 250 - i * 110),
                new Vector2(340, 90), MenuButtonStyle.Secondary, 34);
            // OpenCustomTab makes the open tab's button non-interactable, so the disabled colour
            // serves as its highlight.
            var colors = tab.Colors;
            colors.DisabledColor = new Color(0.85f, 0.5f, 0.12f);   // the open tab
            tab.Colors = colors;
            // The handler needs its own copy. A lambda over i would see its value after the loop,
            // 2, and OpenCustomTab would turn that into page 0 for both tabs.
            int index = i;
            tab.OnClick.AddListener(() => OpenCustomTab(index));
            TabButtons.Add(tab);
            var page = RectTransform.Create(tabs[i], content.Transform, Vector2.Zero, Vector2.Zero);
            ScreenParts.Stretch(page);
            Pages.Add(page.GameObject);
        }
        // The page numbers follow the order of the tabs array: reordering it would put these
        // components under the wrong tabs. The screen root is passed along as the rename dialog's
        // parent, so the dialog is not confined to the page.
        Statistics = Pages[0].AddComponent<MainMenuUiPlayerStatistics>();
        Statistics.Build((RectTransform)Pages[0].Transform, rt);
        Achievements = Pages[1].AddComponent<MainMenuUiPlayerInfoAchievementPanelBehaviour>();
        Achievements.Build((RectTransform)Pages[1].Transform);
        // The skill tree has a screen of its own: this entry under the tabs opens it.
        SkillTreeButton = MenuLook.Button(rt, "SkillTreeButton", MenuTexts.Get("SKILL_TREE"), SkillTreeButtonAt, new Vector2(340, 90),
            MenuButtonStyle.Secondary, 34);
        SkillTreeButton.OnClick.AddListener(Velkars.Debug.Scenes.SkillTreeScene.Open);
        var back = MenuLook.Button(rt, "BackButton", MenuTexts.Get(MainMenuScene.BackLabel), Vector2.Zero, new Vector2(300, 90), MenuButtonStyle.Quiet, 38, "Esc");
        MenuLook.Pin((RectTransform)back.Transform, new Vector2(1, 0), new Vector2(-190, 65));
        back.OnClick.AddListener(ReturnBack);
        // Needs both pages and buttons in place; it leaves one page active and the other hidden.
        OpenCustomTab(0);
    }

    protected override void Awake() => ContainerHolder.Container.BuildUp(typeof(MainMenuUiPlayerInfoPanelBehaviour), this);

    protected override void Start() => ContainerHolder.Container.RegisterInstance(this);

    public const string ShownLog = "Menu: pilot screen shown";

    protected override void OnEnable()
    {
        _uiStateBehaviour ??= UiState;
        Log.Info(ShownLog);
    }

    /// <summary>
    /// Unregisters only if the container still holds this very instance, so destroying an old
    /// screen does not remove a newer one that has registered since.
    /// </summary>
    protected override void OnDestroy()
    {
        if (ContainerHolder.Container.IsRegistred<MainMenuUiPlayerInfoPanelBehaviour>()
            && ReferenceEquals(ContainerHolder.Container.Resolve<MainMenuUiPlayerInfoPanelBehaviour>(), this))
            ContainerHolder.Container.Unregister<MainMenuUiPlayerInfoPanelBehaviour>();
    }

    /// <summary>Shows the page of <paramref name="index"/>; an index without a page shows the statistics.</summary>
    public void OpenCustomTab(int index)
    {
        if (index < 0 || index >= Pages.Count)
            index = 0;
        // Stored after the range check: a call with 5 leaves OpenTab at 0, in line with the page
        // shown.
        OpenTab = index;
        for (int i = 0; i < Pages.Count; i++)
        {
            Pages[i].SetActive(i == index);
            TabButtons[i].Interactable = i != index;
        }
    }

    public void OpenStatistics() => OpenCustomTab(0);

    public void OpenAchievements() => OpenCustomTab(1);

    /// <summary>
    /// Removes the PlayerInfo state instead of hiding the panel here; without a UiState, current or
    /// remembered, nothing happens.
    /// </summary>
    public override void ReturnBack() => (UiState ?? _uiStateBehaviour)?.RemoveState(UserInterfaceState.PlayerInfo);

    /// <summary>
    /// With the rename dialog open, the first press closes only the dialog and the next one leaves
    /// the screen.
    /// </summary>
    public override void OnTryReturnByEscape()
    {
        if (Statistics?.NameDialog is { IsOpen: true } dialog)
            dialog.Close();
        else
            ReturnBack();
    }
}
