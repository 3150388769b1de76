/*
 * Checks the queue that decides when pop-ups appearing by themselves may show. PopupsStatesHolder
 * plays two parts: as a component it ties a game object's active state to "a pop-up is open", and
 * through its static members it holds the queue. Tests enqueue a name with a show action, open or
 * close objects, and run host frames, because the queue moves on with frames and not at the moment
 * of closing. The queue is static and shared between tests, so it is forgotten before and after
 * each one.
 */
using Velkars.Engine.Core;
using Velkars.Tests.App;
using Velkars.UI;

namespace Velkars.Tests.Menu;

/// <summary>The menu's pop-ups that come by themselves wait for one another and are dropped once no longer due.</summary>
public class PopupQueueTests : ClientWorld
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before every one of them and drops
    /// whatever other tests in the process left open or queued.
    /// </summary>
    public PopupQueueTests() => PopupsStatesHolder.Forget();

    public override void Dispose()
    {
        PopupsStatesHolder.Forget();
        base.Dispose();
    }

    private static GameObject Popup(string name)
    {
        var go = new GameObject(name);
        // The object is switched off before the holder is added, so the holder does not count as
        // an open pop-up until a test activates it.
        go.SetActive(false);
        go.AddComponent<PopupsStatesHolder>();
        return go;
    }

    /// <summary>
    /// Names come back in the order of the arguments, not in the order the pop-ups opened. An
    /// expected list therefore tells which are active, and nothing about which came first.
    /// </summary>
    private static string[] Shown(params GameObject[] popups) => popups.Where(p => p.ActiveSelf).Select(p => p.Name).ToArray();

    [Fact]
    public void Queued_pop_ups_show_one_at_a_time_in_order_after_the_open_one_and_one_no_longer_due_is_dropped()
    {
        GameObject open = Popup("open"), first = Popup("first"), stale = Popup("stale"), last = Popup("last");
        open.SetActive(true);
        bool staleDue = true;
        PopupsStatesHolder.Enqueue("first", () => first.SetActive(true));
        // The last argument is a check that the queue calls later, not a value taken now. It reads
        // the captured variable, so changing staleDue below still affects this waiting entry.
        PopupsStatesHolder.Enqueue("stale", () => stale.SetActive(true), () => staleDue);
        PopupsStatesHolder.Enqueue("last", () => last.SetActive(true));
        Host.Frames(3);
        Assert.Equal(["open"], Shown(open, first, stale, last));

        open.SetActive(false);
        Assert.Empty(Shown(open, first, stale, last));   // not in the frame it closed: its key must not reach the next
        Host.Step();
        Assert.Equal(["first"], Shown(open, first, stale, last));
        // An entry leaves the queue when it is shown, so "first" is gone while the other two still
        // wait behind it.
        Assert.Equal(["stale", "last"], PopupsStatesHolder.Queued);

        staleDue = false;   // what it was about was done meanwhile
        first.SetActive(false);
        // Two frames are enough for "last" to appear: the stale entry is dropped in passing and
        // does not use up a turn of its own.
        Host.Frames(2);
        Assert.Equal(["last"], Shown(open, first, stale, last));
        Assert.Empty(PopupsStatesHolder.Queued);
        Assert.Contains(Infos, l => l.Contains(PopupsStatesHolder.DroppedMessage + "stale"));
    }

    [Fact]
    public void A_screen_that_came_by_itself_keeps_other_pop_ups_waiting_but_lets_what_it_pays_over_it_and_keeps_its_back_key()
    {
        GameObject screen = Popup("daily"), store = Popup("store"), reward = Popup("reward");
        // Marked as a screen before it is shown, so the queue treats it as one from the moment it
        // opens. A screen holds back ordinary entries but lets through those queued with
        // overScreens.
        screen.GetComponent<PopupsStatesHolder>()!.IsScreen = true;
        PopupsStatesHolder.Enqueue("daily", () => screen.SetActive(true));
        PopupsStatesHolder.Enqueue("store", () => store.SetActive(true));
        Host.Frames(3);
        Assert.Equal(["daily"], Shown(screen, store, reward));   // the store waits for the screen
        Assert.False(PopupsStatesHolder.IsPopupOpenOverScreens);   // the screen's own back key still closes it

        PopupsStatesHolder.Enqueue("reward", () => reward.SetActive(true), overScreens: true);
        Host.Frames(2);
        Assert.Equal(["daily", "reward"], Shown(screen, store, reward));   // a claim's popup overtakes the store
        Assert.True(PopupsStatesHolder.IsPopupOpenOverScreens);

        // Closing the reward does not free the store, because the screen below is still active.
        // The store appears after the screen itself is switched off.
        reward.SetActive(false);
        Host.Frames(2);
        Assert.Equal(["daily"], Shown(screen, store, reward));
        screen.SetActive(false);
        Host.Frames(2);
        Assert.Equal(["store"], Shown(screen, store, reward));
    }

    [Fact]
    public void Two_open_pop_ups_keep_the_queue_waiting_until_both_closed_and_a_failing_one_is_logged_and_passed_over()
    {
        GameObject a = Popup("a"), b = Popup("b"), next = Popup("next");
        a.SetActive(true);
        b.SetActive(true);
        // This entry stands first and throws when shown. The queue must log the failure under its
        // name and carry on, or "next" would never appear.
        PopupsStatesHolder.Enqueue("broken", () => throw new InvalidOperationException("no window"));
        PopupsStatesHolder.Enqueue("next", () => next.SetActive(true));
        // One of two open pop-ups closes. A plain flag cleared by any close would release the
        // queue here, so the holder has to account for both.
        a.SetActive(false);
        Host.Frames(2);
        Assert.True(PopupsStatesHolder.IsPopupOpen);
        Assert.False(next.ActiveSelf);
        // The second pop-up is destroyed instead of switched off. Destruction must count as
        // closing too, otherwise the queue would wait for an object that no longer exists.
        EngineObject.DestroyImmediate(b);
        Host.Frames(2);
        Assert.True(next.ActiveSelf);
        Assert.Contains(Errors, l => l.Contains(PopupsStatesHolder.FailedMessage + "broken"));
    }
}
