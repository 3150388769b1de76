/*
 * Checks how the menu decides which state is shown and how panels follow it. MainMenuUiState keeps
 * the states as a list whose last entry is shown, and raises onStateChanged when the shown one
 * changes. MainMenuUiBehaviour reacts by opening the matching panel, closing others and fading
 * where needed, then raises onMenuChanged. The nested Menu class wires both together with five
 * panels, while simpler tests spawn the holder alone. Components that read their lists on enabling
 * are built on inactive objects and switched on last.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Tests.App;
using Velkars.UI;
using S = Velkars.Menu.UserInterfaceState;

namespace Velkars.Tests.Menu;

/// <summary>The menu's priority list of states and the panel switcher that follows it.</summary>
public class MenuStateTests : ClientWorld
{
    /// <summary>Runs "+State" (change) and "-State" (remove) steps, comma separated.</summary>
    private static void Apply(MainMenuUiState holder, string steps)
    {
        // The sign picks the call and the rest is parsed as a state name, so "+PlayGame" becomes
        // ChangeState(PlayGame). A misspelt name throws in Enum.Parse and fails the test. An empty
        // string applies no steps.
        foreach (string step in steps.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var state = Enum.Parse<S>(step[1..]);
            if (step[0] == '+')
                holder.ChangeState(state, true);
            else
                holder.RemoveState(state);
        }
    }

    /// <summary>
    /// The list reads bottom to top. In the third row it goes from PlayGame to "PlayGame Settings",
    /// and the repeated PlayGame then moves to the end, giving "Settings PlayGame" and three raised
    /// changes. In the fifth row PlayGame is removed from beneath Settings, so the shown state
    /// stays and nothing is raised.
    /// </summary>
    [Theory]
    [InlineData("+PlayGame", "PlayGame", "PlayGame", "PlayGame")]
    [InlineData("+PlayGame,+PlayGame", "PlayGame", "PlayGame", "PlayGame")]                                  // a repeat raises nothing
    [InlineData("+PlayGame,+Settings,+PlayGame", "Settings PlayGame", "PlayGame", "PlayGame Settings PlayGame")] // a deeper state moves up, once
    [InlineData("+PlayGame,-PlayGame", "MainMenu", "MainMenu", "PlayGame MainMenu")]                          // the emptied list shows the hub
    [InlineData("+PlayGame,+Settings,-PlayGame", "Settings", "Settings", "PlayGame Settings")]                 // removing below the top shows the same
    [InlineData("-Settings", "MainMenu", "MainMenu", "")]                                                      // removing from an empty list
    [InlineData("+MainMenu", "MainMenu", "MainMenu", "")]
    public void The_shown_state_is_the_top_of_a_list_without_repeats(string steps, string list, string shown, string raised)
    {
        var holder = Spawn<MainMenuUiState>();
        var seen = new List<S>();
        // Subscribed after the spawn, so the record starts with the first step and not with the
        // initial state.
        holder.onStateChanged += seen.Add;
        Apply(holder, steps);
        Assert.Equal(list, string.Join(' ', holder.States));
        Assert.Equal(Enum.Parse<S>(shown), holder.UiState);
        Assert.Equal(raised, string.Join(' ', seen));
    }

    [Fact]
    public void A_change_of_the_shown_state_sets_the_fade_flag_again_and_a_repeat_leaves_it()
    {
        var holder = Spawn<MainMenuUiState>();
        holder.SetFadeoutChangeState(false);
        // The hub is already shown on a fresh holder, so this is a repeat and the cleared flag
        // must survive it. The move to Settings is a real change and sets the flag again.
        holder.ChangeState(S.MainMenu, false);
        Assert.False(holder.GetFadeoutChangeState());
        holder.ChangeState(S.Settings, false);
        Assert.True(holder.GetFadeoutChangeState());
        // The holder can be resolved from Root for as long as it lives; destroying it must take
        // the registration away too, or a later menu would get a dead object.
        Assert.Same(holder, Root.Resolve<MainMenuUiState>());
        EngineObject.DestroyImmediate(holder.GameObject);
        Assert.Null(Root.Resolve<MainMenuUiState>());
    }

    /// <summary>
    /// A holder and a switcher over five panels, with the reported switches gathered in Switched.
    /// </summary>
    private sealed class Menu
    {
        public readonly MainMenuUiState Holder;
        public readonly MainMenuUiBehaviour Switcher;
        public readonly GameObject Hub, Play, Rooms, Overlay, Chat;
        public readonly List<S> Switched = new();

        public Menu()
        {
            Holder = Spawn<MainMenuUiState>();
            Hub = Panel("Hub");
            Play = Panel("Play");
            Rooms = Panel("Rooms");
            Overlay = Panel("Overlay");
            Chat = Panel("Chat");
            var go = new GameObject("Switcher");
            // Kept inactive until the list is filled and the handler attached, so the switch made
            // on enabling finds its panel and is recorded as the first entry.
            go.SetActive(false);
            Switcher = go.AddComponent<MainMenuUiBehaviour>();
            Switcher.PanelsList.Add(new MainMenuUiPanel { Panel = Hub, panelType = S.MainMenu });
            // Chat is used twice, as a companion of PlayGame here and as the panel of Settings
            // below. Closing the panels of other states must therefore not close it while PlayGame
            // is shown.
            Switcher.PanelsList.Add(new MainMenuUiPanel { Panel = Play, panelType = S.PlayGame, AdditionPanels = { Chat } });
            Switcher.PanelsList.Add(new MainMenuUiPanel { Panel = Rooms, panelType = S.CustomGames });
            Switcher.PanelsList.Add(new MainMenuUiPanel { Panel = Chat, panelType = S.Settings });
            Switcher.PanelsList.Add(new MainMenuUiPanel { Panel = Overlay, panelType = S.Packages, IgnoreHidding = true });
            Switcher.onMenuChanged += Switched.Add;
            go.SetActive(true);
        }

        /// <summary>
        /// Panels start out active, so the ones found closed after construction were closed by the
        /// switcher.
        /// </summary>
        private static GameObject Panel(string name) => RectTransform.Create(name, null, Vector2.Zero, Vector2.One).GameObject;

        /// <summary>
        /// Names come in the fixed order of this array, not in the order of opening, so the
        /// expected strings must follow it.
        /// </summary>
        public string Open => string.Join(' ', new[] { Hub, Play, Rooms, Overlay, Chat }.Where(p => p.ActiveSelf).Select(p => p.Name));
    }

    [Fact]
    public void The_switcher_opens_the_panel_of_the_state_with_its_companions_and_leaves_ignored_panels_alone()
    {
        var menu = new Menu();
        Assert.Equal("Hub Overlay", menu.Open);               // enabling opens the current state's panel
        Assert.Equal(new[] { S.MainMenu }, menu.Switched);

        menu.Holder.ChangeState(S.PlayGame, true);
        Assert.Equal("Play Overlay Chat", menu.Open);         // the chat is the play panel's companion
        Assert.Same(menu.Play, menu.Switcher.GetCurrentPanel()!.Panel);

        // Closed by hand to show the other half of the rule: the switcher neither hides an ignored
        // panel nor opens it again.
        menu.Overlay.SetActive(false);
        menu.Holder.ChangeState(S.CustomGames, true);
        Assert.Equal("Rooms", menu.Open);                     // the ignored panel stays closed: nothing touches it
        // Removing the top state uncovers the one beneath, so the two removals step back through
        // PlayGame to the hub and each is reported as a switch.
        menu.Holder.RemoveState(S.CustomGames);
        menu.Holder.RemoveState(S.PlayGame);
        Assert.Equal("Hub", menu.Open);
        Assert.Equal(new[] { S.MainMenu, S.PlayGame, S.CustomGames, S.PlayGame, S.MainMenu }, menu.Switched);

        menu.Switcher.GetPanelByState(S.Packages)!.OpenPanel(force: true);
        Assert.True(menu.Overlay.ActiveSelf);                 // a forced opening does
    }

    [Fact]
    public void A_state_without_a_panel_warns_keeps_the_panels_and_still_reports_the_switch()
    {
        var menu = new Menu();
        // Leagues has no entry in PanelsList. The open panels stay so the player is not left with
        // an empty screen, yet listeners still hear of the new state.
        menu.Holder.ChangeState(S.Leagues, true);
        Assert.Contains("Currend panel by state: Leagues not objects there!", Warnings);
        Assert.Equal("Hub Overlay", menu.Open);
        Assert.Equal(S.Leagues, menu.Switched[^1]);
    }

    [Fact]
    public void The_switch_fades_only_into_a_hidden_panel_and_a_cleared_flag_skips_one_fade()
    {
        var menu = new Menu();
        Assert.Null(ScreenFade.Instance);                     // the hub was open already
        menu.Holder.ChangeState(S.PlayGame, true);
        Assert.NotNull(ScreenFade.Instance);
        Assert.True(ScreenFade.Instance!.IsFadingOut);
        Assert.Equal(MainMenuUiBehaviour.FADEOUTSPEED, ScreenFade.FadeSpeed);
        // The fade is destroyed by hand before each new case, so a later Instance can only come
        // from the switch under test.
        EngineObject.DestroyImmediate(ScreenFade.Instance.GameObject);

        menu.Switcher.OpenPanel(S.PlayGame, true, true, false);
        Assert.Null(ScreenFade.Instance);                     // re-opening a visible panel never fades

        // UpdateState is called on the switcher directly, so the holder's own state does not
        // change and its fade flag stays under the test's control.
        menu.Switcher.UpdateState(S.MainMenu);
        Assert.NotNull(ScreenFade.Instance);
        EngineObject.DestroyImmediate(ScreenFade.Instance!.GameObject);
        // A cleared flag is used up by one switch: that switch skips its fade although the rooms
        // panel was hidden, and afterwards the flag reads true again.
        menu.Holder.SetFadeoutChangeState(false);
        menu.Switcher.UpdateState(S.CustomGames);
        Assert.Null(ScreenFade.Instance);
        Assert.True(menu.Holder.GetFadeoutChangeState());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Depending_objects_follow_the_listed_states_only(bool inversed, bool shownOnSettings)
    {
        var holder = Spawn<MainMenuUiState>();
        var target = new GameObject("Badge");
        // The object starts in the opposite of the expected state, so the check after Settings can
        // pass only if the component acted. With isInversed true it starts active and Settings
        // hides it.
        target.SetActive(!shownOnSettings);
        var go = new GameObject("Depending");
        // The states, the inversion and the objects are filled in before the component is enabled.
        go.SetActive(false);
        var depending = go.AddComponent<UIDependingObjectByMenuState>();
        depending.statesToReact.Add(S.Settings);
        depending.isInversed = inversed;
        depending.dependingObjects = new GameObject?[] { target };
        go.SetActive(true);

        holder.ChangeState(S.PlayGame, true);
        Assert.Equal(!shownOnSettings, target.ActiveSelf);     // an unlisted state changes nothing
        holder.ChangeState(S.Settings, true);
        Assert.Equal(shownOnSettings, target.ActiveSelf);
        holder.RemoveState(S.Settings);
        Assert.Equal(shownOnSettings, target.ActiveSelf);      // and leaving does not switch back
    }
}
