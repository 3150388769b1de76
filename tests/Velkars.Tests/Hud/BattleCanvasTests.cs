/*
 * Exercises the battle canvas from opening to closing: when its HUD shows, how the layout editor
 * takes over the screen and gives it back, and what is left once the scene goes. The rule tests
 * call static functions with plain numbers, while the canvas tests inherit HudWorld and open the
 * canvas through its spawner. Frames are stepped by hand between an action such as opening the
 * editor and the check of its result. The last test compares screen rectangles at two resolutions
 * to keep labels from covering one another.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Engine.Platform;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Events;
using Velkars.Hud;
using Velkars.UI;

namespace Velkars.Tests.Hud;

public class BattleCanvasRuleTests
{
    /// <summary>
    /// Edit mode wins over the rest: even a competition in phase 20 stays hidden. Outside it the
    /// phase does not matter without a competition, so 0 and 30 both show, and with one only 20
    /// shows among the phases tried.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0, false)]
    [InlineData(true, true, 20, false)]
    [InlineData(false, false, 0, true)]
    [InlineData(false, false, 30, true)]
    [InlineData(false, true, 20, true)]
    [InlineData(false, true, 0, false)]
    [InlineData(false, true, 10, false)]
    [InlineData(false, true, 30, false)]
    public void The_hud_shows_outside_edit_mode_and_only_while_a_competition_round_runs(bool edit, bool competition, int phase, bool shown) =>
        Assert.Equal(shown, BattleUi.IsHudVisible(edit, competition, phase));

    [Fact]
    public void The_side_insets_follow_the_aspect_of_the_parent()
    {
        // The side inset is the vertical inset times the parent's aspect: 20 × 1920 / 1080 =
        // 35.56. The sign follows each offset, so the right side gets -35.56.
        var (min, max) = BattleUi.FixedOffsets(1920, 1080, new Vector2(0, 20), new Vector2(0, -20));
        Assert.Equal(35.56f, min.X, 2);
        Assert.Equal(20f, min.Y);
        Assert.Equal(-35.56f, max.X, 2);
        Assert.Equal(-20f, max.Y);
    }
}

public class BattleCanvasTests : HudWorld
{
    [Fact]
    public void The_spawner_opens_the_canvas_on_the_permanent_layer_and_registers_it()
    {
        var battleUi = OpenBattleCanvas();
        // Single fails the test if the canvas is listed twice or not at all.
        var data = Gui.Screens.Single(s => s.SceneObject == battleUi.GameObject);
        Assert.Same(GuiScreenType.Permanent, data.Type);
        Assert.Same(battleUi, Root.Resolve<BattleUi>());
        Assert.NotNull(battleUi.AircraftHud);
        var rect = (RectTransform)battleUi.Transform;
        Assert.Equal(35.56f, rect.OffsetMin.X, 2);
        Assert.Equal(-35.56f, rect.OffsetMax.X, 2);
    }

    [Fact]
    public void Edit_mode_hides_the_hud_and_the_back_button_brings_it_back()
    {
        var battleUi = OpenBattleCanvas();
        var group = battleUi._canvasGroup!;
        Assert.Equal(1f, group.Alpha);

        battleUi.ShowSettings();
        Host.Frames(1);
        Assert.True(Layout.IsEditMode);
        Assert.Equal(0f, group.Alpha);
        // Zero alpha alone would leave an invisible HUD catching touches meant for the editor, so
        // raycasts must be off as well.
        Assert.False(group.BlocksRaycasts);
        var settings = Gui.Get<BattleUiSettings>();
        Assert.NotNull(settings);

        settings!.GoBack();
        Host.Frames(1);
        Assert.False(Layout.IsEditMode);
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.BlocksRaycasts);
        Assert.Null(Gui.Get<BattleUiSettings>());
    }

    private static Vector2 CentreOf(Component c)
    {
        var corners = new Vector3[4];
        ((RectTransform)c.Transform).GetWorldCorners(corners);
        // Corners 0 and 2 are diagonally opposite, so their mean is the centre whatever the pivot.
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    [Fact]
    public void The_hud_button_opens_the_editor_with_its_buttons_at_the_top_and_back_closes_it()
    {
        var pointer = new ManualPointerInput();
        EventSystem.Create(pointer);
        var battleUi = OpenBattleCanvas();
        Host.Frames(1);
        // Move, press and release each get a frame of their own, so the event system meets them as
        // separate steps of one click.
        void Click(Component target)
        {
            pointer.MoveTo(CentreOf(target));
            Host.Frames(1);
            pointer.Press();
            Host.Frames(1);
            pointer.Release();
            Host.Frames(2);
        }

        Click(battleUi._settingsButton!);
        Assert.True(Layout.IsEditMode);
        var settings = Gui.Get<BattleUiSettings>()!;
        // Y grows upwards, so a centre above 810 of 1080 lies in the top quarter.
        Assert.True(CentreOf(settings._backButton!).Y > 1080 * 0.75f, $"back button at {CentreOf(settings._backButton!)}");
        Click(settings._backButton!);
        Assert.False(Layout.IsEditMode);
        Assert.Equal(1f, battleUi._canvasGroup!.Alpha);
    }

    [Fact]
    public void The_layout_editor_shows_the_movable_controls_the_battle_shows_and_hides_its_buttons_with_the_hud()
    {
        var battleUi = OpenBattleCanvas();
        Host.Frames(1);
        // Seen means active up the whole hierarchy with no canvas group at zero alpha on the way.
        // Without a group, All is true for the empty sequence and the component still counts.
        static bool Seen(Component c) => c.GameObject.ActiveInHierarchy && c.GameObject.GetComponentsInParent<CanvasGroup>().All(g => g.Alpha > 0);
        // Names are sorted so that two lists compare without regard to hierarchy order. The canvas
        // is searched again at each call, so the result describes that moment.
        List<string> Shown<T>() where T : Component =>
            battleUi.GetComponentsInChildren<T>(false).Where(Seen).Select(c => c.GameObject.Name).OrderBy(n => n).ToList();
        var movable = Shown<AdjustableWidget>();
        Assert.NotEmpty(movable);
        var buttons = Shown<Velkars.Engine.UI.Controls.Button>();
        Assert.Contains("SettingsButton", buttons);
        Assert.Contains("ScoresButton", buttons);

        battleUi.ShowSettings();
        Host.Frames(1);
        // The HUD's own canvas group is at zero alpha in edit mode, so the movable controls pass
        // Seen only if they do not sit under that group while editing.
        Assert.Equal(movable, Shown<AdjustableWidget>());
        // Of the battle's buttons the editor shows none: neither HUD (it is open) nor TAB.
        Assert.Empty(Shown<Velkars.Engine.UI.Controls.Button>());

        Gui.Get<BattleUiSettings>()!.GoBack();
        Host.Frames(2);
        Assert.Equal(buttons, Shown<Velkars.Engine.UI.Controls.Button>());
    }

    [Fact]
    public void A_disabled_hud_stays_transparent_but_touchable()
    {
        var battleUi = OpenBattleCanvas();
        // Switching the HUD off differs from edit mode: alpha drops to 0 in both, but here
        // raycasts stay on.
        battleUi._hudEnabled = false;
        Host.Frames(1);
        Assert.Equal(0f, battleUi._canvasGroup!.Alpha);
        Assert.True(battleUi._canvasGroup.BlocksRaycasts);
    }

    [Fact]
    public void Leaving_the_battle_scene_ends_edit_mode_and_closes_the_canvas()
    {
        SceneManager.Register("HudEmpty", _ => { });
        SceneManager.Register("HudBattle", _ => new GameObject("BattleUiSpawner").AddComponent<BattleUiSpawner>());
        SceneManager.LoadScene("HudBattle");
        Host.Frames(1);
        var battleUi = BattleUiSpawner.BattleUi!;
        // Edit mode is left on when the scene changes, so that unloading alone has to end it.
        battleUi.ShowSettings();
        Host.Frames(1);

        SceneManager.LoadScene("HudEmpty");
        Host.Frames(2);
        Assert.False(Layout.IsEditMode);
        Assert.Null(Gui.Get<BattleUiSettings>());
        // A static field and a container registration can both outlive a scene, so each has to be
        // cleared or later code would be handed a destroyed canvas.
        Assert.Null(BattleUiSpawner.BattleUi);
        Assert.False(battleUi.IsAlive);
        Assert.Null(Root.Resolve<BattleUi>());
    }

    [Fact]
    public void The_laser_warning_follows_the_notifier()
    {
        var battleUi = OpenBattleCanvas();
        var warning = battleUi.AircraftHud!.LaserWarning!;
        Assert.False(warning.ActiveSelf);
        // No frame runs before the check, so the call itself must switch the warning object.
        battleUi.ShowLaserNotification(true);
        Assert.True(warning.ActiveSelf);
        battleUi.ShowLaserNotification(false);
        Assert.False(warning.ActiveSelf);
    }
    private static Velkars.Engine.Rendering.Rect RectOf(Transform t) => Velkars.Hud.Markers.HudPanels.ScreenRect((RectTransform)t, null);

    private static void Clear(params (string Name, Transform Part)[] parts)
    {
        for (int i = 0; i < parts.Length; i++)
            for (int j = i + 1; j < parts.Length; j++)
            {
                var (a, b) = (RectOf(parts[i].Part), RectOf(parts[j].Part));
                // Two rectangles overlap only if they intersect on both axes. The comparisons are
                // strict, so parts that merely share an edge pass.
                Assert.False(a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax, $"{parts[i].Name} {a} overlaps {parts[j].Name} {b}");
            }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_layout_editor_title_and_buttons_keep_clear_of_the_leaders_and_the_score_table_heads_of_the_title(int width, int height)
    {
        // The size must be set before the canvas opens, as the layout is built for it. HudWorld
        // restores the earlier backend on disposal.
        Screen.Backend = new HeadlessScreen(width, height);
        var battleUi = OpenBattleCanvas();
        battleUi.ShowSettings();
        Host.Frames(1);
        var settings = Gui.Get<BattleUiSettings>()!;
        // The rounds' overlay an online battle opens, with its leaders shown while a round runs.
        var rounds = Gui.Show(BattleUi.CompetitionScreenName, typeof(Velkars.Battle.Rounds.CompetitionScreen), VelkarScreenType.CompetitionScreenType, false)!;
        Host.Frames(1);
        var leaders = rounds.Transform.Find("Leaders")!;
        Clear(("leaders", leaders), ("title", settings.Transform.Find("Hint")!), ("BACK", settings._backButton!.Transform),
            ("RESET", settings._resetButton!.Transform));

        var panel = EngineObject.FindObjectOfType<ScoreUiBehaviour>(true)!.scorePanel!.Transform;
        Transform Team(string side) => panel.Find(side)!.Find("Team")!;
        foreach (string side in new[] { "LeftPart", "RightPart" })
        {
            Clear(("title", panel.Find("Title")!), ("players", panel.Find("Players")!), ("server", panel.Find("Server")!), (side, Team(side)));
            // The team heading must sit centred above its own table, to one decimal of a pixel.
            Assert.Equal(RectOf(panel.Find(side)!.Find("Table")!).Center.X, RectOf(Team(side)).Center.X, 1);
        }
    }
}
