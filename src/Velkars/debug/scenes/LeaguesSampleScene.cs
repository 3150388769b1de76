/*
 * Builds a stand-alone league screen in code and registers it as a scene under a fixed name. Build
 * makes sure a league game interface is in the shared container, creates the canvas and an event
 * system, then assembles three columns through List and Tab under one host object. The host stays
 * inactive until the lists, tabs and toolbar are assigned, so new wiring belongs before its final
 * activation. The toolbar sits on the same host and passes its two button presses on to the
 * screen.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Shared.App;
using Velkars.UI;

namespace Velkars.Debug.Scenes;

/// <summary>The leagues debug toolbar: asks for the lists again and logs in again.</summary>
public class DebugToolbar : Behaviour
{
    /// <summary>
    /// Build sets this before the host is activated; while it is null, both button handlers do
    /// nothing.
    /// </summary>
    public UiLeagueScreen? Screen;

    public void OnUpdatePressed() => Screen?.UpdateData();

    public void OnReloginPressed() => Screen?.Relogin();
}

/// <summary>
/// "LeaguesSample": the generic league screen on its own, with three toggles over the division, league and global
/// tops, the debug toolbar and the sample game's league names. It shows data in an online run.
/// </summary>
public static class LeaguesSampleScene
{
    public const string Name = "LeaguesSample";
    /// <summary>
    /// Columns are placed 560 apart, so a width of 520 leaves a gap of 40; widening the lists means
    /// moving the x values in Build too.
    /// </summary>
    public static readonly Vector2 ListSize = new(520, 700);

    public static void Register() => SceneManager.Register(Name, _ => Build());

    /// <summary>
    /// Returns the wired, active screen for direct callers; the scene registration discards it.
    /// </summary>
    public static UiLeagueScreenTabs Build()
    {
        Container root = ContainerHolder.Container;
        // An implementation that is already registered is kept, so building the scene again does
        // not register a second one.
        if (!root.IsRegistred<ILeaguesConcreteGameInterface>())
            root.RegisterInstance<ILeaguesConcreteGameInterface>(new LeaguesExampleGameInterface());
        Canvas canvas = ScreenParts.MakeCanvas("LeaguesSample Canvas", 0);
        canvas.GameObject.AddComponent<Velkars.Engine.UI.Events.GraphicRaycaster>();
        // Reuses the current event system if there is one.
        if (Velkars.Engine.UI.Events.EventSystem.Current == null)
            Velkars.Engine.UI.Events.EventSystem.Create();
        var rt = (RectTransform)canvas.Transform;
        MenuLook.Backdrop(rt);
        var host = RectTransform.Create("LeagueScreen", rt, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(host);
        // Deactivated before any component is added, so the screen does not become active with its
        // list and tab fields still unset.
        host.GameObject.SetActive(false);
        var screen = host.GameObject.AddComponent<UiLeagueScreenTabs>();
        var group = host.GameObject.AddComponent<ToggleGroup>();
        screen._divisionTop = List(host, "DivisionTop", -560, false);
        screen._leagueTop = List(host, "LeagueTop", 0, true);
        screen._globalTop = List(host, "GlobalTop", 560, true);
        screen._divisionTopTab = Tab(host, "Division", -560, group);
        screen._leagueTopTab = Tab(host, "League", 0, group);
        screen._globalTopTab = Tab(host, "Global", 560, group);
        screen._divisionTopTab.IsOn = true;

        var toolbar = host.GameObject.AddComponent<DebugToolbar>();
        toolbar.Screen = screen;
        var update = MenuLook.Button(host, "UpdateButton", "Update", new Vector2(-160, -480), new Vector2(280, 70), MenuButtonStyle.Secondary, 30);
        update.OnClick.AddListener(toolbar.OnUpdatePressed);
        var relogin = MenuLook.Button(host, "ReloginButton", "Relogin", new Vector2(160, -480), new Vector2(280, 70), MenuButtonStyle.Secondary, 30);
        relogin.OnClick.AddListener(toolbar.OnReloginPressed);
        host.GameObject.SetActive(true);
        return screen;
    }

    private static Toggle Tab(RectTransform parent, string label, float x, ToggleGroup group)
    {
        Toggle toggle = UIFactory.CreateToggle(parent, label + "Tab", label, new Vector2(x, 460), new Vector2(300, 60));
        // The tab component gets the toggle's own child label, so text set through _name appears
        // on the toggle itself.
        toggle.GameObject.AddComponent<UiLeaguesTab>()._name = toggle.GetComponentInChildren<Text>();
        return toggle;
    }

    private static UiLeagueTopScreen List(RectTransform parent, string name, float x, bool showMyRank)
    {
        var panel = MenuLook.Panel(parent, name, new Vector2(x, -20), ListSize);
        var list = panel.GameObject.AddComponent<UiLeagueTopScreen>();
        list._showMyRank = showMyRank;
        list._topName = MenuLook.Label(panel.Transform, "Title", new Vector2(0, ListSize.Y / 2 - 40), new Vector2(ListSize.X - 20, 60), "", 32, MenuLook.Accent, bold: true);
        // Starts with zero height, 60 below the title's position: with a list height of 700, the
        // title is at 310 and the rows at 250.
        var rows = RectTransform.Create("Rows", panel.Transform, new Vector2(0, ListSize.Y / 2 - 100), new Vector2(ListSize.X - 20, 0));
        list._container = rows;
        var template = RectTransform.Create("RowTemplate", panel.Transform, Vector2.Zero, new Vector2(ListSize.X - 20, 42));
        var item = template.GameObject.AddComponent<UiLeagueTopItem>();
        item._rank = MenuLook.Label(template, "Rank", new Vector2(-200, 0), new Vector2(80, 40), "", 26, MenuLook.Accent);
        item._name = MenuLook.Label(template, "Name", new Vector2(-20, 0), new Vector2(280, 40), "", 26, MenuLook.Ink, TextAnchor.MiddleLeft);
        item._score = MenuLook.Label(template, "Score", new Vector2(190, 0), new Vector2(120, 40), "", 26, MenuLook.Ink, TextAnchor.MiddleRight);
        // Stays inactive so the blank pattern row is not shown; the list holds it only as its
        // template.
        template.GameObject.SetActive(false);
        list._itemTemplate = item;
        var separator = MenuLook.Label(panel.Transform, "Separator", Vector2.Zero, new Vector2(ListSize.X - 20, 42), "· · ·", 26, MenuLook.InkDim);
        separator.GameObject.SetActive(false);
        list._separatorTemplate = separator.GameObject;
        return list;
    }
}
