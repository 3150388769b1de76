using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Progression;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.App;
using Velkars.Sync.Commands;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Debug.Samples.Leagues;

/// <summary>
/// "LeaguesExample": the generic league screen on its own, with three toggles over the division, league and global
/// tops and the debug toolbar (Update, Score, Relogin), against the league service of the configured backend
/// (<c>--online</c> starts the loopback one). Until the backend has answered the sample's start-up, the scene says
/// it is connecting. The run must start in this scene: its start-up installs the sample's container first.
/// </summary>
public static class LeaguesExampleScene
{
    public const string Name = Initializer.SceneName;
    public const string ConnectingNote = "Connecting to the league service...";
    public const string AddressNote = "backend {0} (--online starts the loopback one)";

    public static readonly Vector2 ListSize = new(760, 680);
    public const float TabPitch = 300, TabY = 415, StatusY = 495, ListY = -35, RowPitch = 44;
    public static readonly Vector2 UpdateButton = new(-340, -480), ScoreButton = new(0, -480), ReloginButton = new(340, -480);

    public static void Register()
    {
        ApplicationStart.Register(Initializer.Init);
        Velkars.Services.AnalyticsSdkIntegration.ScenesWithout.Add(Name);
        SceneManager.Register(Name, _ => Build());
    }

    private static void Build()
    {
        RectTransform root = SampleScreen.Canvas(Name + " Canvas");
        if (!Container.IsRegistred<LeaguesExampleGameInterface>())
        {
            SampleScreen.NotStarted(root, Name);
            return;
        }
        // The scene's services, made through the container's scene singletons; the screen's league client rides
        // the sample's request queue.
        Container.Resolve<CommandProcessor>();
        Container.Resolve<LeaguesExampleGameInterface>();
        if (!Container.IsRegistred<LeaguesClient>())
            Container.RegisterSingleton<LeaguesClient>();
        // The screen's texts are the game's shipped ones.
        if (!Container.IsRegistred<List<LocalizationDef>>())
            Container.RegisterInstance(LocalizationTable.Shipped);

        var host = RectTransform.Create("LeagueScreen", root, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(host);
        host.GameObject.SetActive(false);
        BuildScreen(host);
        Text note = MenuLook.Label(root, "Connecting", Vector2.Zero, new Vector2(1200, 80), ConnectingNote, 40, MenuLook.InkDim);
        string address = Container.Resolve<LeaguesExampleConfig>()?.DynamicURL ?? "";
        MenuLook.Label(note.Transform, "Address", new Vector2(0, -60), new Vector2(1400, 50), string.Format(
            System.Globalization.CultureInfo.InvariantCulture, AddressNote, address), 26, MenuLook.InkDim);
        var gate = root.GameObject.AddComponent<LeaguesConnectingNote>();
        gate._note = note.GameObject;
        gate._screen = host.GameObject;
    }

    private static Container Container => ContainerHolder.Container;

    /// <summary>The league screen with its toggled lists and the toolbar, on an inactive host.</summary>
    public static UiLeagueScreenTabs BuildScreen(RectTransform host)
    {
        var screen = host.GameObject.AddComponent<UiLeagueScreenTabs>();
        var group = host.GameObject.AddComponent<ToggleGroup>();
        // One list at a time, under its tab.
        screen._divisionTop = List(host, "DivisionTop", false);
        screen._leagueTop = List(host, "LeagueTop", true);
        screen._globalTop = List(host, "GlobalTop", true);
        screen._divisionTopTab = Tab(host, "Division", -TabPitch, group);
        screen._leagueTopTab = Tab(host, "League", 0, group);
        screen._globalTopTab = Tab(host, "Global", TabPitch, group);
        screen._divisionTopTab.IsOn = true;

        var toolbar = host.GameObject.AddComponent<DebugToolbar>();
        toolbar._leagueScreen = screen;
        toolbar._btnUpdate = MenuLook.Button(host, "UpdateButton", "Update", UpdateButton, new Vector2(280, 70), MenuButtonStyle.Secondary, 30);
        toolbar._btnScore = MenuLook.Button(host, "ScoreButton", "Score", ScoreButton, new Vector2(280, 70), MenuButtonStyle.Primary, 30);
        toolbar._btnRelogin = MenuLook.Button(host, "ReloginButton", "Relogin", ReloginButton, new Vector2(280, 70), MenuButtonStyle.Secondary, 30);
        var status = MenuLook.Label(host, "Status", new Vector2(0, StatusY), new Vector2(1400, 50), "", 28, MenuLook.InkDim).GameObject.AddComponent<LeaguesExampleStatus>();
        status._leagueScreen = screen;
        status._toolbar = toolbar;
        return screen;
    }

    private static Toggle Tab(RectTransform parent, string label, float x, ToggleGroup group)
    {
        Toggle toggle = UIFactory.CreateToggle(parent, label + "Tab", label, new Vector2(x, TabY), new Vector2(260, 60), group);
        toggle.GameObject.AddComponent<UiLeaguesTab>()._name = toggle.GetComponentInChildren<Text>();
        return toggle;
    }

    private static UiLeagueTopScreen List(RectTransform parent, string name, bool showMyRank)
    {
        var panel = MenuLook.Panel(parent, name, new Vector2(0, ListY), ListSize);
        var list = panel.GameObject.AddComponent<UiLeagueTopScreen>();
        list._showMyRank = showMyRank;
        list._topName = MenuLook.Label(panel.Transform, "Title", new Vector2(0, ListSize.Y / 2 - 40), new Vector2(ListSize.X - 20, 60), "", 32, MenuLook.Accent, bold: true);
        // The rows scroll inside the panel, under its title.
        ScrollRect scroll = UIFactory.CreateScrollView(panel.Transform, "Rows", new Vector2(0, -35), new Vector2(ListSize.X - 24, ListSize.Y - 100), 2);
        scroll.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0);
        list._container = scroll.Content;
        float width = ListSize.X - 24 - 20;   // the scroll view's width without its bar
        var template = RectTransform.Create("RowTemplate", panel.Transform, Vector2.Zero, new Vector2(width, RowPitch - 2));
        var item = template.GameObject.AddComponent<UiLeagueTopItem>();
        item._rank = MenuLook.Label(template, "Rank", new Vector2(-width / 2 + 50, 0), new Vector2(80, 40), "", 26, MenuLook.Accent);
        item._name = MenuLook.Label(template, "Name", new Vector2(-40, 0), new Vector2(width - 300, 40), "", 26, MenuLook.Ink, TextAnchor.MiddleLeft);
        item._score = MenuLook.Label(template, "Score", new Vector2(width / 2 - 90, 0), new Vector2(150, 40), "", 26, MenuLook.Ink, TextAnchor.MiddleRight);
        template.GameObject.SetActive(false);
        list._itemTemplate = item;
        var separator = MenuLook.Label(panel.Transform, "Separator", Vector2.Zero, new Vector2(width, RowPitch - 2), "· · ·", 26, MenuLook.InkDim);
        separator.GameObject.SetActive(false);
        list._separatorTemplate = separator.GameObject;
        return list;
    }
}
