/*
 * Exercises the menu's play panel inside a session world, checking card locks, connection notices,
 * launcher hand-over, the back key and a real pointer click. Panel brings the menu up in a chosen
 * connection state and returns the buttons found on it. The tests then set a player level, change
 * the menu's state or move a manual pointer, let the host run frames where the result needs them,
 * and read the outcome from the cards, the launcher or the log. The player level comes through a
 * static reader on Utilities, which outlives a test and is therefore cleared on disposal.
 */
using Velkars.Battle;
using Velkars.Battle.Launcher;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Menu;
using Velkars.Shared.App.Config;
using Velkars.Tests.Battle;

namespace Velkars.Tests.Menu;

/// <summary>The play panel's cards: their level and connection locks, and the kinds they hand to the launcher.</summary>
public class PlayPanelTests : SessionWorld
{
    public override void Dispose()
    {
        // The reader is static and holds a lambda over one test's level, so leaving it set would
        // let that level answer in the next test. It is cleared before the base class tears the
        // world down.
        Utilities.PlayerLevelReader = null;
        base.Dispose();
    }

    /// <summary>
    /// Builds the menu in one of three connection states. "none" skips Connect, "lobby" connects
    /// and waits until the client is in the lobby, and "offline" connects too but then turns on the
    /// client's offline mode. The config is registered first so that it is already there when the
    /// menu is made.
    /// </summary>
    private MenuPlayButtons Panel(string connection, bool oneRoomForAll = false)
    {
        if (oneRoomForAll)
            Root.RegisterInstance(new VelkarsConfig { DontUseSeparateRoomForNewbies = true });
        if (connection != "none")
            Connect();
        Menu();
        if (connection == "lobby")
            Until(() => Client.InLobby);
        if (connection == "offline")
            Client.OfflineMode = true;
        // Inactive objects are searched as well, because the play panel may still be hidden behind
        // the menu's first screen.
        var buttons = EngineObject.FindObjectOfType<MainMenuUiPlayGamePanelBehaviour>(includeInactive: true)!.Buttons!;
        return buttons;
    }

    [Theory]
    // card, required level, player level, connection, one room for all → usable, "no connection" shown, lock shown
    [InlineData("QuickMatch", 0, 0, "lobby", false, true, false, false)]
    [InlineData("QuickMatch", 0, 0, "none", false, true, true, false)]          // not connected: clickable, says so
    [InlineData("TeamMatch", 0, 3, "offline", false, true, true, false)]        // offline mode: the same
    [InlineData("TeamMatch", 4, 3, "lobby", false, false, false, true)]         // below the level
    [InlineData("TeamMatch", 4, 4, "lobby", false, true, false, false)]         // exactly at the level
    [InlineData("TeamMatch", 4, 0, "lobby", true, true, false, false)]          // newbies not kept apart: no lock
    [InlineData("OfflineSurvival", 0, 0, "none", false, true, false, false)]    // the offline kinds ignore the connection
    [InlineData("OfflineDeathmatch", 0, 0, "offline", false, true, false, false)]
    [InlineData("OfflineRaid", 5, 4, "none", false, false, false, true)]
    [InlineData("OfflineRaid", 5, 5, "offline", false, true, false, false)]
    public void A_card_locks_below_its_level_and_an_online_card_without_the_room_service_says_so(string card, int required, int level,
        string connection, bool oneRoomForAll, bool usable, bool noConnection, bool lockShown)
    {
        var buttons = Panel(connection, oneRoomForAll);
        // The rank icon compared further down comes from this instance, so one is spawned when the
        // world has none.
        if (Velkars.Progression.KR_PlayerInfo.instance == null)
            Spawn<Velkars.Progression.KR_PlayerInfo>();   // made at start-up in the game
        Utilities.PlayerLevelReader = () => level;
        var item = buttons.Items.Single(i => i.GameObject.Name == card);
        item._requiredLevel = required;
        // The check on the badge icon reads ActiveInHierarchy, which needs the card's parents to
        // be active and not just the icon itself.
        item.GameObject.Transform.Parent!.GameObject.SetActive(true);   // the play panel shown
        item.SetState();
        Host.Step();
        Host.Step();

        // With one room for all, the card must report -1 in place of its own level. In that row
        // the card requires 4 and the player has 0, yet it stays usable and shows no lock.
        Assert.Equal(oneRoomForAll ? -1 : required, item.GetRank());
        Assert.Equal(usable, item.Button!.Interactable);
        // A card may have no error container at all. That counts as "no notice shown", so offline
        // and online cards can share this check.
        Assert.Equal(noConnection, item._errorContainer?.ActiveSelf ?? false);
        Assert.Equal(lockShown, item._objectsToActivateWhileLocked[0].ActiveSelf);
        if (lockShown)
        {
            Assert.Equal("Required level\n" + required, item._requiredLevelText!.Value);
            // The lock badge shows the insignia of the rank the card needs.
            var rank = item.GetComponent<Velkars.Progression.UIRankIcoReplacer>()!;
            Assert.Same(item, rank.RankProvider);
            Assert.True(rank.iconToReplace!.GameObject.ActiveInHierarchy);
            Assert.NotNull(Velkars.Progression.KR_PlayerInfo.instance);
            Assert.Same(Velkars.Progression.KR_PlayerInfo.instance!.GetRankIconSprite(required), rank.iconToReplace.Sprite);
            // Assert.Same also passes when both sides are null, so this line is what proves that
            // an icon was really found for the required rank.
            Assert.NotNull(rank.iconToReplace.Sprite);
        }
    }

    [Theory]
    [InlineData(RoundType.KR_SURVIVAL, RoundType.KR_SURVIVAL)]
    [InlineData(RoundType.HQ_RAID, RoundType.HQ_RAID)]
    [InlineData(RoundType.KR_TEAMDEATHMATCH, RoundType.KR_TEAMDEATHMATCH)]
    [InlineData(RoundType.KR_MENU, RoundType.KR_DEATHMATCH)]   // a kind without a battle starts nothing
    public void The_panel_hands_a_chosen_kind_to_the_launcher(RoundType chosen, RoundType launcherMode)
    {
        Panel("none");
        var panel = EngineObject.FindObjectOfType<MainMenuUiPlayGamePanelBehaviour>(includeInactive: true)!;
        var selected = new List<RoundType>();
        // The handler is attached before the choice is made, since the list can record just the
        // events raised after that point.
        panel.onGameModeSelected += selected.Add;
        panel.PlaySelectedGame(chosen);
        // The event must carry the chosen kind unchanged and be raised once, even for KR_MENU. The
        // two results differ in that row: listeners get KR_MENU while the launcher's mode reads
        // KR_DEATHMATCH.
        Assert.Equal([chosen], selected);
        Assert.Equal(launcherMode, panel._hangarController!.ModeType);
    }

    [Fact]
    public void The_back_key_that_closes_a_pop_up_does_not_also_leave_the_play_panel()
    {
        Panel("none");
        var state = EngineObject.FindObjectOfType<MainMenuUiState>()!;
        state.ChangeState(UserInterfaceState.PlayGame, false);
        var panel = EngineObject.FindObjectOfType<MainMenuUiPlayGamePanelBehaviour>(includeInactive: true)!;
        // Opening and closing with no host step between them puts the close in the current frame.
        // The flag already reads false when the back key is handled, so the panel has to know that
        // a pop-up closed in this same frame, not just whether one is open now.
        Velkars.UI.PopupsStatesHolder.IsPopupOpen = true;
        Velkars.UI.PopupsStatesHolder.IsPopupOpen = false;     // the raid intro closed by the key this frame
        panel.OnTryReturnByEscape();
        Assert.Equal(UserInterfaceState.PlayGame, state.UiState);
        // One step moves on to a new frame, after which the same call must leave the panel.
        Host.Step();
        panel.OnTryReturnByEscape();                           // a later press leaves
        Assert.NotEqual(UserInterfaceState.PlayGame, state.UiState);
    }

    [Theory]
    [InlineData("QuickMatch")]
    [InlineData("TeamMatch")]
    public void A_click_on_an_online_card_without_the_room_service_tells_the_wait_as_its_key_does(string card)
    {
        var buttons = Panel("none");
        var pointer = new Velkars.Engine.UI.Events.ManualPointerInput();
        Velkars.Engine.UI.Events.EventSystem.Create(pointer);
        // This test leaves the cards' required levels as the menu built them. The level is set to
        // 10 because a card locked by level is not interactable and would not take the click.
        Utilities.PlayerLevelReader = () => 10;
        var state = EngineObject.FindObjectOfType<MainMenuUiState>()!;
        state.ChangeState(UserInterfaceState.PlayGame, false);
        Host.Frames(2);
        var item = buttons.Items.Single(i => i.GameObject.Name == card);
        // Establishes the starting point: the notice is visible on screen before the click, so the
        // click lands on a card that is already reporting the missing connection.
        Assert.True(item._errorContainer!.ActiveInHierarchy);

        var corners = new System.Numerics.Vector3[4];
        ((Velkars.Engine.UI.RectTransform)item.Button!.Transform).GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their average is the button's centre. For
        // corners at (100, 40) and (300, 100) the pointer goes to (200, 70).
        pointer.MoveTo(new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2));
        Host.Frames(1);
        // The move, the press and the release are separated by a frame, so the event system can
        // see the pointer arrive, go down and come up as distinct states. Set within one frame,
        // the press could be gone before it was read.
        pointer.Press();
        Host.Frames(1);
        pointer.Release();
        Host.RunFor(0.5f, 0.02f);

        // The quick match card must log its full phrase. The other card is matched on the word
        // "pressed" alone, in that exact case.
        Assert.Contains(Logged, m => m.Text.Contains(card == "QuickMatch" ? "Quick match pressed" : "pressed", StringComparison.Ordinal));
        Hangar launcher = EngineObject.FindObjectOfType<MainMenuUiPlayGamePanelBehaviour>(includeInactive: true)!._hangarController!;
        Assert.True(launcher.IsWaitingForService);
        Assert.Equal(PlayLaunchFeedback.ConnectingText, launcher.Feedback.Text);
        launcher.Feedback.Button!.Press();
    }
}
