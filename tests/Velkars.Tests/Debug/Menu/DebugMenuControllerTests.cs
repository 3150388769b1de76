/*
 * Tests the debug menu's registry of named tabs and the way it draws them. Reading
 * DebugMenuController.Instance creates the controller; tabs are then added with a callback, and
 * Enable has to be called before the toggle key or a frame shows anything. Frame, Tap and
 * ClickText drive the window, and the results are read from DrawnTexts, Gui.Items and the log.
 * Several tests make a tab fail or register it twice, to show that the other tabs are unaffected.
 */
using Velkars.Debug.DebugMenu;
using Velkars.Engine.Core;
using Velkars.Engine.Input;

namespace Velkars.Tests.Debug.Menu;

public sealed class DebugMenuControllerTests : DebugWindowWorld
{
    /// <summary>
    /// One counter per callback, so a test can tell which of the two a tab really holds.
    /// </summary>
    private int _drawnA, _drawnB;

    private void DrawA() => _drawnA++;

    private void DrawB() => _drawnB++;

    [Fact]
    public void The_registry_is_made_once_on_an_object_kept_across_scene_loads()
    {
        // Existing has to be read first, because the next line creates the controller. It also
        // shows that no earlier test left one behind.
        Assert.Null(DebugMenuController.Existing);
        DebugMenuController menu = DebugMenuController.Instance;
        Assert.Same(menu, DebugMenuController.Instance);
        Assert.Equal(DebugMenuController.ObjectName, menu.GameObject.Name);
        Assert.Equal("DontDestroyOnLoad", menu.GameObject.Scene?.Name);
        Assert.False(menu.DebugMenuEnabled);
        Assert.True(menu.IsFolded);
        Assert.Empty(menu.Tabs);
    }

    [Theory]
    // names added in order → names kept, and which callback the first name kept
    [InlineData(new[] { "A", "B" }, new[] { "A", "B" })]
    [InlineData(new[] { "A", "A" }, new[] { "A" })]
    [InlineData(new[] { "A", "B", "A", "a" }, new[] { "A", "B", "a" })]
    public void A_second_tab_of_an_existing_name_changes_nothing(string[] added, string[] kept)
    {
        DebugMenuController menu = DebugMenuController.Instance;
        // Only the first name gets DrawA. For "A", "A" the second call brings DrawB, so calling
        // tab 0 and counting (1, 0) proves that the callback was not replaced. Names are compared
        // with case, so "a" is a tab of its own beside "A".
        for (int i = 0; i < added.Length; i++)
            menu.AddMenuTab(added[i], i == 0 ? DrawA : DrawB);
        Assert.Equal(kept, menu.Tabs.Select(t => t.Name));
        Assert.All(menu.Tabs, t => Assert.False(t.IsFolded));
        menu.Tabs[0].OnGuiCallback();
        Assert.Equal((1, 0), (_drawnA, _drawnB));   // the first tab kept its own callback
    }

    [Fact]
    public void Removing_by_a_callback_registered_under_two_names_removes_both()
    {
        // Removal goes by delegate equality, which means the same target object and the same
        // method, and not by tab name. That is why one call takes out both "one" and "two".
        DebugMenuController menu = DebugMenuController.Instance;
        menu.AddMenuTab("one", DrawA);
        menu.AddMenuTab("other", DrawB);
        menu.AddMenuTab("two", DrawA);
        menu.RemoveMenuTab(DrawA);   // a new delegate of the same object and method
        Assert.Equal(new[] { "other" }, menu.Tabs.Select(t => t.Name));
        menu.RemoveMenuTab(new DebugMenuControllerTests().DrawB);   // another object's method: not this one's tab
        Assert.Single(menu.Tabs);
    }

    [Fact]
    public void The_sample_draws_its_tabs_a_throwing_tab_is_logged_once_and_the_others_still_draw()
    {
        var sample = new GameObject(nameof(DebugMenuTest)).AddComponent<DebugMenuTest>();
        sample._text1 = "hello";
        DebugMenuController.Instance.Enable(open: true);
        // More than one frame is drawn so that a failure logged on every frame would show up: the
        // Single checks below allow it only once.
        for (int i = 0; i < 3; i++)
            Frame();

        Assert.Equal(new[] { DebugMenuTest.Tab1, DebugMenuTest.Tab2, DebugMenuTest.Tab3, DebugMenuTest.Tab4 },
            DebugMenuController.Instance.Tabs.Select(t => t.Name));
        var texts = DrawnTexts.ToList();
        Assert.Contains("hello", texts);                                                         // tab 1's field
        Assert.Contains("Failed: InvalidOperationException: " + DebugMenuTest.FailureMessage, texts); // tab 2 in its place
        Assert.Contains("0", texts);                                                             // tab 4, after the failing one
        Assert.Contains("99", texts);
        Assert.Single(Logged.Exceptions, e => e.Contains("\"Menu Tab 2\"", StringComparison.Ordinal) && e.Contains("Test message!", StringComparison.Ordinal));
        Assert.DoesNotContain(Warnings, w => w.Contains("not ended", StringComparison.Ordinal));
        Assert.Single(Errors);   // the logged failure

        // Destroying the sample must take its tabs out of the registry at once; no frame runs
        // before the check.
        EngineObject.DestroyImmediate(sample.GameObject);
        Assert.Empty(DebugMenuController.Instance.Tabs);
    }

    [Fact]
    public void A_tab_that_throws_inside_its_own_groups_leaves_the_next_tab_drawn_where_it_belongs()
    {
        DebugMenuController menu = DebugMenuController.Instance;
        // The callback opens two layout groups and throws before closing either, so the menu
        // itself has to close what the tab left open.
        menu.AddMenuTab("broken", () =>
        {
            Engine.IMGUI.GUILayout.BeginHorizontal();
            Engine.IMGUI.GUILayout.BeginVertical();
            throw new InvalidOperationException("half-way");
        });
        menu.AddMenuTab("after", () => Engine.IMGUI.GUILayout.Label("still here"));
        menu.Enable(open: true);
        Frame();
        Frame();
        // An unfolded header reads "v", two spaces and the tab's name; a folded one starts with
        // ">" instead.
        var header = Gui.Items.First(i => i.Text == "v  after");
        var label = Gui.Items.First(i => i.Text == "still here");
        Assert.True(label.Rect.Y > header.Rect.Y);
        // With the broken tab's horizontal group still open, the label could land beside earlier
        // content. Being below its header and within 20 units of its left edge shows that the
        // layout was restored.
        Assert.True(Math.Abs(label.Rect.X - header.Rect.X) < 20, $"label at {label.Rect.X}, header at {header.Rect.X}");
        // Both directions are checked: no group is left open, and none is closed more often than
        // it was opened.
        Assert.DoesNotContain(Warnings, w => w.Contains("not ended", StringComparison.Ordinal));
        Assert.DoesNotContain(Errors, e => e.Contains("without a matching", StringComparison.Ordinal));
    }

    [Fact]
    public void F10_shows_and_hides_the_menu_only_once_it_is_switched_on_and_a_header_folds_its_tab()
    {
        DebugMenuController menu = DebugMenuController.Instance;
        menu.AddMenuTab("numbers", () => Engine.IMGUI.GUILayout.Label("content"));
        // The key is pressed before Enable, so it must have no effect.
        Tap(KeyCode.F10);
        Assert.False(menu.IsShown);
        // With open: false the menu is switched on but stays hidden; from here on the toggle key
        // works.
        menu.Enable(open: false);
        Frame();
        Assert.DoesNotContain(DebugMenuController.Title, DrawnTexts);
        Tap(DebugMenuController.ToggleKey);
        Assert.True(menu.IsShown);
        Frame();
        Assert.Contains(DebugMenuController.Title, DrawnTexts);
        Assert.Contains("content", DrawnTexts);
        Assert.Single(Infos, i => i.StartsWith(DebugMenuController.ShownLine, StringComparison.Ordinal));

        // Clicking the header folds the tab: the header stays, now with ">", and the callback's
        // content is no longer drawn.
        ClickText("v  numbers");
        Assert.True(menu.Find("numbers")!.IsFolded);
        Assert.Contains(">  numbers", DrawnTexts);
        Assert.DoesNotContain("content", DrawnTexts);

        Tap(DebugMenuController.ToggleKey);
        Assert.False(menu.IsShown);
    }

    [Fact]
    public void The_game_tabs_read_the_battle_figures_and_say_when_no_profile_is_loaded()
    {
        // Create is called twice on purpose; the exact list of two tabs below fails if the second
        // call adds them again.
        DebugTools.Create(new DebugToolsOptions(Menu: true, OpenMenu: true, Inspector: false, ShowInspector: false));
        DebugTools.Create(new DebugToolsOptions(Menu: true, OpenMenu: true, Inspector: false, ShowInspector: false));
        Assert.Equal(new[] { GameDebugTabs.BattleTab, GameDebugTabs.ProfileTab }, DebugMenuController.Instance.Tabs.Select(t => t.Name));
        Frame();
        Frame();
        var texts = DrawnTexts.ToList();
        Assert.Contains("Frames per second", texts);
        Assert.Contains("Active objects", texts);
        Assert.Contains("No player profile is loaded yet.", texts);
        Assert.Empty(Errors);
    }
}
