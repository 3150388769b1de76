/*
 * Checks the lifetime counters from storage to display. Each counter is kept in PlayerPrefs under
 * "STATISTIC." plus its name and is read when the tracker starts, so tests write the keys first
 * and call Ensure afterwards. Adding to a counter tells its subscribers and then stores the new
 * total, and StatisticField turns counters into row text. The tracker is a static instance,
 * forgotten before and after each test.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.UI;
using Velkars.Progression;
using Velkars.Tests.App;

namespace Velkars.Tests.Progression;

/// <summary>The player's lifetime counters: stored on the device, loaded at start, shown as rows.</summary>
public class StatisticTrackerTests : ClientWorld
{
    public StatisticTrackerTests() => StatisticTracker.Forget();

    public override void Dispose()
    {
        base.Dispose();
        StatisticTracker.Forget();
    }

    /// <summary>
    /// Imitates closing the game: the live tracker is destroyed and the static reference dropped,
    /// while PlayerPrefs is left alone. The next Ensure therefore has to build its counters from
    /// storage.
    /// </summary>
    private static void Restart()
    {
        if (StatisticTracker.Instance is { } live)
            EngineObject.DestroyImmediate(live.GameObject);
        StatisticTracker.Forget();
    }

    [Fact]
    public void Counters_survive_a_restart_of_the_game()
    {
        using var folder = new TempFolder();
        PlayerPrefs.Store = PreferenceStore.OpenInFolder(folder.Path);
        // The test has set up no tracker at this point, so the static Add must obtain one itself.
        // Without an amount, as for Deaths, it adds 1.
        StatisticTracker.Add("Kills", 3);
        StatisticTracker.Add("Deaths");
        StatisticTracker.Add("NoSuchCounter");   // nothing, no error
        PlayerPrefs.Save();
        Restart();

        // Opening the folder again gives a new store, so the values must come from what Save wrote
        // and not from memory.
        PlayerPrefs.Store = PreferenceStore.OpenInFolder(folder.Path);
        var tracker = StatisticTracker.Ensure();
        Assert.Equal(3, tracker.GetLabel("Kills")!.Value);
        Assert.Equal(1, tracker.GetLabel("Deaths")!.Value);
        Assert.Equal("MadeFlights", tracker.madeFlightsKey);
        Assert.Null(tracker.GetLabel("NoSuchCounter"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_stored_value_shows_without_any_battle()
    {
        PlayerPrefs.SetInt("STATISTIC.Kills", 40);
        Assert.Equal(40, StatisticTracker.Ensure().GetLabel("Kills")!.Value);
    }

    [Fact]
    public void Subscribers_hear_the_new_value_before_it_is_stored()
    {
        var tracker = StatisticTracker.Ensure();
        var heard = new List<(int value, bool stored)>();
        // Each callback looks for the key at the moment it is told. The second multiplies by 10,
        // so the list also shows that subscribers are called in the order they joined.
        tracker.GetLabel("Kills")!.SusbcribeOnUpdates(v => heard.Add((v, PlayerPrefs.HasKey("STATISTIC.Kills"))));
        tracker.GetLabel("Kills")!.SusbcribeOnUpdates(v => heard.Add((v * 10, PlayerPrefs.HasKey("STATISTIC.Kills"))));
        tracker.AddStatisticValue("Kills", 1);
        Assert.Equal([(1, false), (10, false)], heard);
        Assert.Equal(1, PlayerPrefs.GetInt("STATISTIC.Kills"));
    }

    [Fact]
    public void A_duplicate_counter_is_skipped_and_the_others_still_load()
    {
        PlayerPrefs.SetInt("STATISTIC.Kills", 12);
        PlayerPrefs.SetInt("STATISTIC.Deaths", 4);
        var go = new GameObject("stats");
        // The object stays inactive while the labels are added, so the tracker starts with the
        // full list once it is activated.
        go.SetActive(false);
        var tracker = go.AddComponent<StatisticTracker>();
        tracker.StatsLabel.AddRange([new StatisticLabel("Kills"), new StatisticLabel("Kills", 99), new StatisticLabel("Deaths")]);
        go.SetActive(true);

        // The stored 12 wins; the second Kills label with its 99 is dropped and reported as an
        // error. Deaths comes after the duplicate and must still load its 4, which makes 5 after
        // the addition below.
        Assert.Equal(12, tracker.GetLabel("Kills")!.Value);
        Assert.Equal(4, tracker.GetLabel("Deaths")!.Value);
        Assert.Contains(Errors, e => e.Contains("Kills"));
        tracker.AddStatisticValue("Deaths", 1);
        Assert.Equal(5, PlayerPrefs.GetInt("STATISTIC.Deaths"));   // the lifetime value, not a starting one
    }

    [Fact]
    public void A_second_tracker_removes_itself()
    {
        var first = StatisticTracker.Ensure();
        var second = Spawn<StatisticTracker>();
        Host.Step();
        Assert.Same(first, StatisticTracker.Instance);
        // Passes when either the component or its object is gone.
        Assert.False(second.IsAlive && second.GameObject.IsAlive);
    }

    /// <summary>
    /// The ratio drops its fraction: 7 / 3 shows 2, and 2 / 3 shows 0 in the below-one colour. With
    /// no deaths the kills stand as the ratio, so 5 and 0 show 5. A longer number keeps its first
    /// four characters, 123456 becoming 1234.
    /// </summary>
    [Theory]
    [InlineData(7, 3, "2", false)]
    [InlineData(2, 3, "0", true)]
    [InlineData(5, 0, "5", false)]
    [InlineData(0, 0, "0", true)]
    [InlineData(123456, 1, "1234", false)]
    public void The_ratio_row_is_whole_cut_to_four_and_coloured(int kills, int deaths, string text, bool red)
    {
        PlayerPrefs.SetInt("STATISTIC.Kills", kills);
        PlayerPrefs.SetInt("STATISTIC.Deaths", deaths);
        var field = Spawn<StatisticField>();
        field._type = StatisticFieldType.KD;
        field._valueText = new GameObject("value").AddComponent<Text>();
        field.Initialization(StatisticTracker.Ensure());
        Assert.Equal(text, field._valueText.Value);
        Assert.Equal(red ? StatisticField.Below : StatisticField.AtLeastOne, field._valueText.Color);
    }

    [Fact]
    public void A_counter_row_shows_its_value_and_a_missing_counter_is_a_fault()
    {
        PlayerPrefs.SetInt("STATISTIC.Survival", 17);
        var field = Spawn<StatisticField>();
        field._statisticTrackerParametr = "Survival";
        field._valueText = new GameObject("value").AddComponent<Text>();
        // A placeholder, so that 17 can only have come from Initialization.
        field._valueText.Value = "-";
        field.Initialization(StatisticTracker.Ensure());
        Assert.Equal("17", field._valueText.Value);

        field._statisticTrackerParametr = "Nope";
        var fault = Assert.Throws<InvalidOperationException>(() => field.Initialization(StatisticTracker.Instance));
        Assert.Equal("stats is broken", fault.Message);
        // The failed call leaves the earlier text in place.
        Assert.Equal("17", field._valueText.Value);
    }
}
