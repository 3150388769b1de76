/*
 * Covers the small widgets around rewards: the queued coin popup with its premium time text, the
 * tooltip's rows and title, the tab that dims, and the labelled check boxes. The formatting tests
 * call static methods directly and pass a lambda as the text lookup, so they do not depend on the
 * translations. The popup tests build the controller on a canvas and step Host between presses,
 * since the queue moves on over frames. Components with references are wired while their object is
 * inactive and switched on afterwards.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Progression;
using Velkars.Shared.Records;
using Velkars.Store;
using Velkars.Tests.App;
using Velkars.UI;

namespace Velkars.Tests.Progression;

/// <summary>The reward popup, the reward tooltip's content, the panel tabs and the passive check boxes.</summary>
public class RewardWidgetsTests : ClientWorld
{
    [Theory]
    [InlineData(24 * 60 + 0.5, 1, 0, 0)]   // 1 day and 30 s: whole minutes first, so no minutes and 0 hours
    [InlineData(59.5, 0, 1, 0)]            // halves go to the even minute: 60
    [InlineData(58.5, 0, 0, 58)]
    [InlineData(90, 0, 1, 30)]
    [InlineData(0.4, 0, 0, 0)]
    public void A_premium_time_is_read_in_whole_minutes(double minutes, int days, int hours, int wholeMinutes)
    {
        // Rounding comes before the split, so 59.5 minutes carries over into a full hour and can
        // never appear as 60 minutes.
        Assert.Equal((days, hours, wholeMinutes), RewardsPopupsController.PremiumTimeParts(TimeSpan.FromMinutes(minutes)));
    }

    /// <summary>
    /// A zero part is left empty, except for the hours once there is a day. The last case is 4445
    /// minutes: 3 days take 4320, and the remaining 125 are 2 hours and 5 minutes.
    /// </summary>
    [Theory]
    [InlineData(24 * 60 + 0.5, "P[D1|H0|]")]   // days above 0: the hours part is there, with 0 hours
    [InlineData(59.5, "P[|H1|]")]
    [InlineData(58.5, "P[||M58]")]
    [InlineData(3 * 24 * 60 + 125, "P[D3|H2|M5]")]
    public void The_premium_text_has_a_days_an_hours_and_a_minutes_part(double minutes, string text)
    {
        // Gives each part its own letter and the frame visible separators, so a part that is
        // missing or in the wrong slot shows in the result.
        string Text(string key) => key switch
        {
            "premium_activated_custom_time" => "P[{0}|{1}|{2}]",
            "days" => "D{0}",
            "hours" => "H{0}",
            "minutes" => "M{0}",
            _ => key,
        };
        Assert.Equal(text, RewardsPopupsController.PremiumTimeText(TimeSpan.FromMinutes(minutes), Text));
    }

    [Fact]
    public void Get_runs_the_queued_actions_of_its_popup_once_and_walks_the_queue()
    {
        var canvas = ScreenParts.MakeCanvas("Menu", 10);
        RewardsPopupsController popups = RewardsPopupsController.Build(canvas.Transform);
        Assert.Same(popups, RewardsPopupsController.Instance);
        int first = 0, second = 0;
        // Each popup has its own counter, which shows whose action ran and how often.
        popups.ShowCoinsPopups([new PopupProperties(CurrencyType.HARD, 5, () => first++), new PopupProperties(CurrencyType.SOFT, 300, () => second++)]);
        popups.ShowCoinsPopups([new PopupProperties(CurrencyType.SOFT, 1)]);   // dropped while a queue runs
        Host.Frames(1);
        Assert.True(popups.IsShown);
        Assert.Equal("5", popups.coinsAmountText!.Value);
        Assert.True(popups.hardImg!.GameObject.ActiveSelf);

        popups.getBtn!.OnClick.Invoke();
        Host.Frames(2);
        // Pressing Get runs only the action of the popup on screen; the second one waits until its
        // own popup is closed.
        Assert.Equal((1, 0), (first, second));
        Assert.Equal("300", popups.coinsAmountText.Value);
        Assert.True(popups.softImg!.GameObject.ActiveSelf);
        Assert.False(popups.hardImg.GameObject.ActiveSelf);

        popups.getBtn.OnClick.Invoke();
        Host.Frames(2);
        Assert.Equal((1, 1), (first, second));
        // Two presses empty the queue, which also shows that the popup requested in between was
        // not added to it.
        Assert.False(popups.IsShown);
        Assert.False(popups.IsQueueRunning);

        BillingManager.ShowCoinsPopup!(CurrencyType.HARD, 40);   // a store purchase shows its popup here
        Assert.Equal("40", popups.coinsAmountText.Value);
        popups.getBtn.OnClick.Invoke();
        // This popup carries no action, so unchanged counters prove that those of the finished
        // queue are not run again.
        Assert.Equal((1, 1), (first, second));
    }

    [Theory]
    [InlineData(Velkars.Engine.Input.KeyCode.Return)]
    [InlineData(Velkars.Engine.Input.KeyCode.Escape)]
    public void The_popups_keys_reach_get_though_a_button_under_it_is_still_selected(Velkars.Engine.Input.KeyCode key)
    {
        // The event system is global, so one is created only when none is there yet.
        if (Velkars.Engine.UI.Events.EventSystem.Current == null)
            Velkars.Engine.UI.Events.EventSystem.Create();
        var canvas = ScreenParts.MakeCanvas("Menu", 10);
        int pressedUnder = 0, got = 0;
        var under = MenuLook.Button(canvas.Transform, "WatchAdvert", "WATCH AN ADVERT", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 80),
            MenuButtonStyle.Secondary, 30);
        under.OnClick.AddListener(() => pressedUnder++);
        RewardsPopupsController popups = RewardsPopupsController.Build(canvas.Transform);
        // A selected button would normally take the Return key, so without the popup's claim on
        // the key the advert button beneath would be pressed.
        Velkars.Engine.UI.Events.EventSystem.Current!.SetSelectedGameObject(under.GameObject);   // clicked to watch the advert
        popups.ShowCoinsPopups([new PopupProperties(CurrencyType.HARD, 2, () => got++)]);
        Host.Frames(2);
        Assert.True(popups.IsShown);

        var keys = Velkars.Engine.Input.InputSystem.Current.AddSource("keys");
        // Press and release fall into different frames so that the input system sees a real key
        // stroke.
        keys.SetKey(key, true);
        Host.Frames(1);
        keys.SetKey(key, false);
        Host.Frames(2);
        Assert.False(popups.IsShown);
        // The popup's action ran once and the button beneath stayed untouched.
        Assert.Equal((1, 0), (got, pressedUnder));
    }

    /// <summary>
    /// Builds an item with the amounts for a single count; the count is kept apart and multiplied
    /// in by the tooltip.
    /// </summary>
    private static RewardItem Earned(string key, string name, int count, int soft, int hard)
    {
        var item = new RewardItem(name, count);
        item.SetTableKeyName(key);
        item._EarningMoney.Add(new CurrencyCost(CurrencyType.SOFT, soft));
        item._EarningMoney.Add(new CurrencyCost(CurrencyType.HARD, hard));
        return item;
    }

    [Fact]
    public void A_tooltip_lists_the_amounts_times_the_count_and_leaves_out_what_pays_nothing()
    {
        // The soft amount is 3 times 0 and gets no row; the hard amount is 3 times 2, so 6 is the
        // only line. The icon lookup returns null, which the rows must tolerate.
        var rows = RewardItemToolTipShower.Rows(Earned("Kill_item_f16", "Killed Falcon", 3, 0, 2), _ => null);
        Assert.Equal(["6"], rows.Select(r => r.ItemInfo));
    }

    [Theory]
    [InlineData("COMPETITION_1", "COMPETITION_1", "First place")]       // translated key
    [InlineData("KR_SURVIVAL_Kill", "Killed Bot_Easy", "Kill Bot_Easy")]
    [InlineData("KR_SURVIVAL_Kill", "Killed Boat_3", "Ship!")]           // a boat
    [InlineData("Landing", "Landing", "Landing")]                       // no translation, no kill: the key
    public void A_tooltip_title_is_the_keys_text_or_the_kill_named_anew(string key, string name, string title)
    {
        // A lookup that hands back the key itself counts as no translation. The title then falls
        // back to the recorded name: Killed Bot_Easy becomes the Kill text plus the victim, while
        // a victim starting with Boat takes the KillShip text alone.
        string Text(string k) => k switch { "COMPETITION_1" => "First place", "Kill" => "Kill", "KillShip" => "Ship!", _ => k };
        Assert.Equal(title, RewardItemToolTipShower.Title(Earned(key, name, 1, 1, 0), Text));
    }

    [Fact]
    public void A_panel_tab_dims_to_half_and_hides_its_depending_objects_while_inactive()
    {
        var go = new GameObject("Tab");
        go.SetActive(false);
        var group = go.AddComponent<CanvasGroup>();
        group.Alpha = 1f;
        var tab = go.AddComponent<PanelTab>();
        var depending = new GameObject("Depending");
        tab.dependingObjects.Add(depending);
        go.SetActive(true);
        var seen = new List<bool>();
        // Subscribed after activation, so the list holds only the two changes made below.
        tab.OnActiveChanged += seen.Add;

        tab.SetPanelActive(false);
        Assert.Equal(0.5f, group.Alpha);
        Assert.False(depending.ActiveSelf);
        tab.SetPanelActive(true);
        Assert.Equal(1f, group.Alpha);
        Assert.True(depending.ActiveSelf);
        Assert.Equal([false, true], seen);
    }

    [Fact]
    public void Check_box_labels_come_from_their_keys_and_a_box_outside_the_array_is_an_error()
    {
        var go = new GameObject("Boxes");
        go.SetActive(false);
        var boxes = go.AddComponent<PassiveCheckboxesController>();
        PassiveCheckBox Box(string name)
        {
            var box = new GameObject(name).AddComponent<PassiveCheckBox>();
            box.labelText = new GameObject(name + "Label").AddComponent<Text>();
            return box;
        }
        boxes.passiveCheckBoxes = [Box("A"), Box("B")];
        // One key more than there are boxes: the third must be ignored, not run past the end of
        // the array.
        boxes.preloadTextKeysFromLocalize = ["one", "two", "three"];
        go.SetActive(true);

        Assert.Equal(["one", "two"], boxes.passiveCheckBoxes.Select(b => b.labelText!.Value));
        Assert.Null(boxes.GetPassiveCheckBoxByIndex(-1));
        // Index 2 is one past the last box. Like -1 it gives null and logs one error, which makes
        // the two counted below.
        Assert.Null(boxes.GetPassiveCheckBoxByIndex(2));
        Assert.Equal(2, Errors.Count(e => e.Contains("can't return passiveCheckBox by index")));
        Assert.Same(boxes.passiveCheckBoxes[1], boxes.GetPassiveCheckBoxByIndex(1));
    }
}
