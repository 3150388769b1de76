/*
 * Checks that the statistics tab shows the counters the tracker holds and that the rename dialog
 * names the reason a typed name is refused. Counters are seeded in PlayerPrefs, the tab is built
 * on an inactive page, and each activation of that page is treated as an opening that refreshes
 * the rows. The tracker is static, so it is made to forget before and after each test.
 */
using Velkars.Engine.Platform;
using Velkars.Engine.UI;
using Velkars.Progression;
using Velkars.Tests.App;
using Velkars.UI;

namespace Velkars.Tests.Progression;

/// <summary>The player-info screen's statistics tab and the rename dialog's checks.</summary>
public class PlayerInfoScreenTests : ClientWorld
{
    public PlayerInfoScreenTests() => StatisticTracker.Forget();

    public override void Dispose()
    {
        base.Dispose();
        StatisticTracker.Forget();
    }

    [Fact]
    public void The_statistics_tab_shows_every_counter_and_follows_a_rename()
    {
        PlayerPrefs.SetInt("STATISTIC.Kills", 9);
        PlayerPrefs.SetInt("STATISTIC.Deaths", 2);
        PlayerPrefs.SetInt("STATISTIC.Survival", 5);
        var canvas = ScreenParts.MakeCanvas("Canvas", 1);
        var page = RectTransform.Create("Page", canvas.Transform, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1180, 640));
        // The page stays inactive while the tab is added and built, so the first opening finds its
        // rows in place.
        page.GameObject.SetActive(false);
        var tab = page.GameObject.AddComponent<MainMenuUiPlayerStatistics>();
        tab.Build(page, canvas.Transform);
        page.GameObject.SetActive(true);

        // Relies on _fieldList keeping the order of Rows. An unknown key gives index -1, and the
        // lookup throws.
        string ValueOf(string key) =>
            tab._fieldList[Array.FindIndex(MainMenuUiPlayerStatistics.Rows, r => r.Key == key)]._valueText!.Value;
        Assert.Equal(MainMenuUiPlayerStatistics.Rows.Length, tab._fieldList.Count);
        // Kills over deaths shows as a whole number: 9 / 2 is 4.5 and reads "4". MadeFlights was
        // not seeded and reads "0".
        Assert.Equal(("9", "2", "4", "5", "0"), (ValueOf("stat_Kills"), ValueOf("stat_Deaths"), ValueOf("stat_KD"), ValueOf("stat_Survival"), ValueOf("stat_MadeFlights")));

        StatisticTracker.Add("Kills", 3);
        page.GameObject.SetActive(false);
        page.GameObject.SetActive(true);   // rows follow the tracker at each opening
        Assert.Equal("12", ValueOf("stat_Kills"));

        tab.OnNameChanged("Falcon");
        Assert.Equal("Falcon", tab._name!.Value);
    }

    /// <summary>
    /// A null problem means the name is accepted. Blanks alone count as empty, outer blanks do not
    /// spoil a good name, and the last case has 17 letters.
    /// </summary>
    [Theory]
    [InlineData("", "name_empty")]
    [InlineData("   ", "name_empty")]
    [InlineData("Falcon", null)]
    [InlineData("  Falcon  ", null)]
    [InlineData("ABCDEFGHIJKLMNOPQ", "name_too_long")]
    public void The_rename_dialog_says_why_a_name_is_not_taken(string typed, string? problem) =>
        Assert.Equal(problem, SwapNameDialogView.Problem(typed));
}
