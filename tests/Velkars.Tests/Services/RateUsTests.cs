/*
 * Tests when the rating request opens and what its answers store, report and launch. A menu visit
 * is a newly spawned controller given one frame; Battle removes it, raises the kill and flight
 * counters and spawns the next, so the kills between two menus decide whether canShow is set.
 * Answers are read from PlayerPrefs, from the design events collected in _design and from the
 * recorded links in _opened. The last test sends feedback through the request queue and reads it
 * back from the backend.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Services.Dialogs;
using Velkars.Shared.Records.Backend;
using Velkars.Tests.Sync;
using Velkars.UI;
using KeyCode = Velkars.Engine.Input.KeyCode;

namespace Velkars.Tests.Services;

/// <summary>When the menu asks for a rating, what each answer does, and the feedback that reaches the backend stand-in.</summary>
public class RateUsTests : BackendWorld
{
    private readonly List<string> _opened = new();
    private readonly List<string> _design = new();
    /// <summary>
    /// Three-valued: true is finished, false still running, and null means the scene has no
    /// tutorial, which blocks the request just as false does.
    /// </summary>
    private bool? _tutorialFinished = true;
    private readonly MainMenuUiState _state;

    public RateUsTests()
    {
        Application.Current.UrlLauncher = u =>
        {
            _opened.Add(u);
            return true;
        };
        MenuTutorialLookup.Finished = () => _tutorialFinished;
        RateUsController.Forget();   // a run starts without a kill mark
        // The event is static, so Dispose has to unsubscribe; otherwise later tests would go on
        // calling this object.
        Velkars.Services.GameStatistics.OnDesignEvent += Design;
        _state = Spawn<MainMenuUiState>();
    }

    public override void Dispose()
    {
        Velkars.Services.GameStatistics.OnDesignEvent -= Design;
        base.Dispose();
    }

    private void Design(string name, float value) => _design.Add(name);

    /// <summary>
    /// Sets totals through a tracker that can only add: the difference to the stored value is
    /// added, and a missing label counts as 0. With 10 kills stored, asking for 12 adds 2.
    /// </summary>
    private static void Counters(int kills, int flights)
    {
        StatisticTracker tracker = StatisticTracker.Ensure();
        StatisticTracker.Add(StatisticTracker.KILL_STAT, kills - (tracker.GetLabel(StatisticTracker.KILL_STAT)?.Value ?? 0));
        StatisticTracker.Add(tracker.madeFlightsKey, flights - (tracker.GetLabel(tracker.madeFlightsKey)?.Value ?? 0));
    }

    /// <summary>A menu visit: the controller starts (its first frame), the test may run more frames.</summary>
    private RateUsController EnterMenu()
    {
        var controller = Spawn<RateUsController>();
        Host.Step(0.01f);
        return controller;
    }

    /// <summary>The menu is left for a battle that brings <paramref name="kills"/> kills, then entered again.</summary>
    private RateUsController Battle(RateUsController menu, int kills, int flightsAfter)
    {
        // The old menu is left before the counters rise, so the new kills fall between the two
        // visits. Raising them first would make them part of the total known on leaving.
        menu.GameObject.SetActive(false);
        EngineObject.DestroyImmediate(menu.GameObject);
        // Kills are added to the stored total, while flightsAfter is the new total itself. The
        // kill label must already exist, so call Counters before the first Battle.
        Counters(StatisticTracker.Ensure().GetLabel(StatisticTracker.KILL_STAT)!.Value + kills, flightsAfter);
        return EnterMenu();
    }

    [Fact]
    public void The_first_menu_of_a_run_never_asks_and_a_good_battle_asks_one_second_into_the_menu()
    {
        Counters(kills: 10, flights: 5);
        // Ten kills and five flights would be plenty, but with no earlier menu in this run there
        // is no kill mark to compare with, so the first visit does not ask.
        var first = EnterMenu();
        Assert.False(first.canShow);
        var back = Battle(first, kills: 2, flightsAfter: 6);
        Assert.True(back.canShow);
        // canShow is set at once, but the dialog opens only after a second of menu time, so frames
        // are run until it does.
        Until(() => back.isOpen, dt: 0.1f);
        Assert.True(back.isOpen);
        Assert.True(back.Dialog!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_request_waits_for_the_reward_popup_to_close()
    {
        var canvas = new GameObject("Canvas", typeof(Velkars.Engine.UI.RectTransform));
        var rewards = RewardsPopupsController.Build(canvas.Transform);
        rewards.ShowCoinsPopup(Velkars.Shared.Records.CurrencyType.SOFT, 1200);   // the doubled reward
        Counters(0, 0);
        var menu = Battle(EnterMenu(), kills: 2, flightsAfter: 3);
        // Eight frames of 0.25 s make two seconds, twice the wait, so only the open reward popup
        // can be holding the request back.
        Host.Frames(8, 0.25f);                            // well past the request's one second
        Assert.True(menu.canShow);
        Assert.False(menu.isOpen);
        Assert.True(rewards.IsShown);
        rewards.getBtn!.OnClick.Invoke();                 // GET closes it
        Assert.False(menu.isOpen);                        // not in the frame of the click
        Host.Step();
        Assert.True(menu.isOpen);
    }

    /// <summary>
    /// The request needs at least two kills in the last battle, three flights in all, a finished
    /// tutorial and no stored refusal or rating. The first row meets every condition and each later
    /// row breaks one.
    /// </summary>
    public static TheoryData<string, int, int, bool?, string?, bool> Rules => new()
    {
        // name, kills in the battle, flights in all, tutorial finished (null: none), a stored answer, asks
        { "two kills, three flights", 2, 3, true, null, true },
        { "one kill", 1, 3, true, null, false },
        { "two flights", 2, 2, true, null, false },
        { "tour not over", 2, 3, false, null, false },
        { "no tour in the scene", 2, 3, null, null, false },
        { "refused before", 2, 3, true, RateUsController._refusedKey, false },
        { "rated before", 2, 3, true, RateUsController._ratedKey, false },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void The_request_follows_the_rules(string name, int kills, int flights, bool? tutorial, string? answered, bool asks)
    {
        _tutorialFinished = tutorial;
        // The answer is stored before the controller starts, as it would be after an earlier run.
        if (answered != null)
            PlayerPrefs.SetInt(answered, 1);
        Counters(0, 0);
        var menu = Battle(EnterMenu(), kills, flights);
        Assert.True(asks == menu.canShow, name);
    }

    [Fact]
    public void Later_waits_five_more_flights_and_a_return_to_the_hub_asks_at_once()
    {
        Counters(0, 0);
        var menu = Battle(EnterMenu(), kills: 2, flightsAfter: 4);
        menu.Show();
        menu.Dialog!.LaterButton!.OnClick.Invoke();
        // "Later" stores the flight total at that moment. With 4 stored, 8 flights are only four
        // more and do not ask, while 9 are five more and do.
        Assert.Equal(4, PlayerPrefs.GetInt(RateUsController._skippedKey));
        Assert.Contains(RateUsController.RateLater, _design);
        Assert.False(menu.isOpen);
        menu = Battle(menu, kills: 2, flightsAfter: 8);
        Assert.False(menu.canShow);
        // Each battle again brings two kills, so the flight count alone decides between this visit
        // and the one before.
        menu = Battle(menu, kills: 2, flightsAfter: 9);
        Assert.True(menu.canShow);
        _state.ChangeState(UserInterfaceState.Settings);
        Assert.False(menu.isOpen);
        // Coming back from Settings skips the one-second wait: a single frame is enough for the
        // queue to open the dialog.
        _state.RemoveState(UserInterfaceState.Settings);   // back on the hub
        Host.Step();                                        // through the pop-up queue
        Assert.True(menu.isOpen);
    }

    [Fact]
    public void A_low_rating_opens_the_feedback_dialog_a_high_one_the_store_page_and_neither_asks_again()
    {
        Counters(0, 0);
        var menu = Battle(EnterMenu(), kills: 2, flightsAfter: 3);
        menu.Show();
        // The list starts at 0, so index 2 is the third star. Three stars count as low and lead to
        // feedback; four, at index 3, count as high and open the store page.
        menu.Dialog!.Stars[2].OnClick.Invoke();   // three stars
        Assert.Equal(1, PlayerPrefs.GetInt(RateUsController._ratedKey));
        Assert.Contains(RateUsController.RateLow, _design);
        Assert.NotNull(EngineObject.FindObjectOfType<SendFeedbackDlg>());
        Assert.Empty(_opened);
        Assert.False(menu.canShow);

        // Removing the stored rating lets the same menu take a second answer.
        PlayerPrefs.DeleteKey(RateUsController._ratedKey);
        menu.Show();
        menu.Dialog.Stars[3].OnClick.Invoke();    // four stars
        Assert.Contains(RateUsController.RateHigh, _design);
        Assert.Equal([menu.AppLink], _opened);
        Assert.EndsWith(Application.Identifier, menu.AppLink);
        Assert.False(menu.isOpen);
    }

    [Fact]
    public void Refusing_ends_the_requests_closing_counts_as_later_and_escape_only_hides()
    {
        Counters(0, 0);
        var menu = Battle(EnterMenu(), kills: 2, flightsAfter: 3);
        var keys = Velkars.Engine.Input.InputSystem.Current.AddSource("keys");
        menu.Show();
        keys.SetKey(KeyCode.Escape, true);
        keys.SetKey(KeyCode.Escape, false);
        Host.Frames(2);
        Assert.False(menu.isOpen);
        // Escape stores no flight count and reports no event, so it does not start the five-flight
        // wait as the close button does.
        Assert.False(PlayerPrefs.HasKey(RateUsController._skippedKey));
        Assert.Empty(_design);

        menu.Show();
        menu.Dialog!.CloseButton!.OnClick.Invoke();
        // The close button stores the current flight total, 3, and reports the same event as
        // "Later".
        Assert.Equal(3, PlayerPrefs.GetInt(RateUsController._skippedKey));
        Assert.Equal([RateUsController.RateLater], _design);

        menu.Show();
        menu.Dialog.RefuseButton!.OnClick.Invoke();
        Assert.Equal(1, PlayerPrefs.GetInt(RateUsController._refusedKey));
        Assert.Contains(RateUsController.RateRefuse, _design);
    }

    [Fact]
    public void Feedback_reaches_the_backend_with_the_device_id_and_an_empty_message_sends_nothing()
    {
        Until(() => SendInit() != null);
        // Feedback goes through the request queue, so the session has to be open before the dialog
        // sends.
        Assert.True(Until(() => Queue.SessionId != 0));
        var canvas = ScreenParts.MakeCanvas("Canvas", 1);

        // This dialog closes without a request; the count of exactly one message further down
        // shows that nothing was sent for it.
        var empty = SendFeedbackDlg.Build(canvas.Transform);
        empty.OnSendPressed();
        Host.Step(0.01f);
        Assert.False(empty.IsAlive);

        var dialog = SendFeedbackDlg.Build(canvas.Transform);
        Assert.True(SendFeedbackDlg.IsOpen);
        dialog._emailField!.Text = "pilot@example.invalid";
        dialog._messageField!.Text = "The carrier is too strong";
        dialog.OnSendPressed();
        Assert.True(Until(() => Backend.Service.Feedback.Count == 1));
        SendFeedback received = Backend.Service.Feedback.Single();
        Assert.Equal("ORVANE Feedback", received.caption);
        Assert.Equal("pilot@example.invalid", received.email);
        // The player's text comes first and the device id is appended on a new line, after a
        // space.
        Assert.Equal("The carrier is too strong \nmy id is: " + SystemInfo.DeviceUniqueIdentifier, received.description);
        Host.Step(0.01f);
        Assert.False(SendFeedbackDlg.IsOpen);
    }
}
