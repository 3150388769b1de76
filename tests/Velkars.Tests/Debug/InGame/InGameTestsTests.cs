/*
 * Checks the in-game test components by the coloured lines they write, read back through Infos.
 * Small tests put one component on a fresh object and call it directly, so the object's name
 * becomes the prefix of the expected line. The large test builds the "InGameTests" scene, steps
 * the host until its runner finishes and compares the runner's tallies with the log. The session,
 * the definitions and the player list are static and outlive a test, so Dispose has to clear them.
 */
using Velkars.Battle.Session;
using Velkars.Debug.InGame;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Tests.App;
using Velkars.Vehicles;

namespace Velkars.Tests.Debug.InGame;

/// <summary>The test scaffolding's lines and the small tests, and the rule tests against the real game in the "InGameTests" scene.</summary>
public class InGameTestsTests : ClientWorld
{
    public InGameTestsTests() : base(0.02f) { }

    public override void Dispose()
    {
        // A test that opened no session skips this block. Otherwise the session leaves the
        // engine's systems and Current before its client is disposed, so nothing that goes through
        // either of them meets a session with a disposed client.
        if (NetworkSession.Current is { } session)
        {
            EngineSystems.Remove(session);
            NetworkSession.Current = null;
            session.Client.Dispose();
        }
        // The definitions and the player statics are cleared only after base.Dispose, so they are
        // still set while the world is torn down.
        RoomConnection.Reset();
        base.Dispose();
        DefinitionsContainer.instance = null;
        VehShip.AllPlayers.Clear();
        VehShip.GlobalPlayer = null;
    }

    /// <summary>
    /// A concrete component whose RunTests does nothing, so a coloured line in the log can only
    /// come from the TestCompleted or TestFailed call the test makes.
    /// </summary>
    private sealed class Probe : SceneObjectTestBase
    {
        public override void RunTests() { }
    }

    [Theory]
    [InlineData(null, "<color=green>Check:Test Completed</color>")]
    [InlineData("", "<color=green>Check:Test Completed</color>")]
    [InlineData("all good", "<color=green>Check:all good</color>")]
    public void A_completed_test_writes_a_green_line_and_an_empty_message_reads_Test_Completed(string? message, string line)
    {
        new GameObject("Check").AddComponent<Probe>().TestCompleted(message);
        Assert.Contains(line, Infos);
    }

    [Fact]
    public void A_failed_test_writes_a_red_line()
    {
        new GameObject("Check").AddComponent<Probe>().TestFailed("broken");
        Assert.Contains("<color=red>Check:broken</color>", Infos);
    }

    [Fact]
    public void The_rule_tests_pass_against_the_real_game_and_the_respawn_test_reports_at_each_respawn()
    {
        var runner = InGameTestsScene.Build();
        // The limit of 3000 turns a runner that never finishes into a failed assertion instead of
        // an endless loop.
        Assert.True(Host.RunUntil(() => runner.Finished, 3000), "the runner finished");

        string[] green = Infos.Where(l => l.StartsWith(SceneObjectTestBase.CompletedOpen, StringComparison.Ordinal)).ToArray();
        Assert.DoesNotContain(Infos, l => l.StartsWith(SceneObjectTestBase.FailedOpen, StringComparison.Ordinal));
        Assert.Contains("<color=green>FinalBlowRewardTest:Earned currency soft 75 == 75 !</color>", green);
        Assert.Contains("<color=green>FinalBlowRewardTest:Soft view in menu is correct! 75 == 75!</color>", green);
        Assert.Contains("<color=green>RaidIntroDialogTest:Values is correct! Expected: 1.5, Got: 1.5</color>", green);
        // Each ammo line must appear exactly once per respawn, so both a respawn without a report
        // and a doubled report fail the count.
        foreach (string check in new[] { "Primary weapon ammo is max!", "Secondary weapon ammo is max!", "Flares ammo is max!" })
            Assert.Equal(InGameTestsScene.Respawns, green.Count(l => l == "<color=green>RespawnAmmoTest:" + check + "</color>"));
        Assert.Equal((9, 0), (runner.Passed, runner.Failed));
        Assert.Contains(InGameTestsScene.FinishedPrefix + "9 passed, 0 failed", Infos);
        // The whole sequence is compared, so the order true, false, true matters as well as the
        // texts.
        Assert.Equal(["ActiveTracker active is TRUE!", "ActiveTracker active is FALSE!", "ActiveTracker active is TRUE!"],
            Infos.Where(l => l.StartsWith("ActiveTracker active", StringComparison.Ordinal)));
        // The host that cannot be resolved has to be recorded as false, while the runner's failed
        // count above stays 0: this negative result is expected.
        Assert.Contains((InGameTestsScene.UnresolvableHost, false), runner.Probes);
    }

    [Fact]
    public void The_reward_test_fails_a_wrong_amount_and_a_kill_that_pays_nothing()
    {
        DefinitionsContainer.instance = new DefinitionsContainer(BuiltInDefinitions.Load());
        // The value is thrown away; only the effect of reading the property matters here, before
        // the component is used.
        _ = KR_LodoutData.instance;
        var tracker = new GameObject("wallet").AddComponent<RewardTracker>();
        var test = new GameObject("Reward").AddComponent<GetCorrectFinalBlowRewardTest>();
        Assert.Equal("item_mig35", test._shipID);
        // The expected reward depends on the aircraft: 75 for item_f16 and 0 for item_mig35, which
        // is the component's default.
        Assert.Equal(75, GetCorrectFinalBlowRewardTest.ExpectedSoft(DefinitionsContainer.instance.data, "item_f16"));
        Assert.Equal(0, GetCorrectFinalBlowRewardTest.ExpectedSoft(DefinitionsContainer.instance.data, "item_mig35"));

        tracker.GiveReward = (_, _) => null;   // no row for the default aircraft: nothing is paid
        test.RunTests();
        Assert.Contains("<color=red>Reward:No reward was paid for Kill_item_mig35!</color>", Infos);

        test._shipID = "item_f16";
        // The tracker now pays 150 where 75 is expected, so both comparisons, the earned amount
        // and the menu view, must each write their own red line.
        tracker.GiveReward = (_, _) => new RewardItemInfo { nameID = "FinalBlow", softEarning = 150 };
        test.RunTests();
        Assert.Contains("<color=red>Reward:Earned currency soft 150 != 75 !!!</color>", Infos);
        Assert.Contains("<color=red>Reward:Soft view in menu is NOT correct! 150 != 75!</color>", Infos);

        // After a complete check the test no longer listens: another reward writes no line.
        int lines = Infos.Count();
        tracker.EarnReward(new RewardItem());
        Assert.Equal(lines, Infos.Count());
    }

    [Fact]
    public void Tests_without_their_objects_say_what_is_missing()
    {
        // Each component runs with its player, dialog or tracker absent. It must write its red
        // line and return, since an exception would end the test before the assertions.
        new GameObject("Respawn").AddComponent<RespawnAmmoResetedTest>().RunTests();
        new GameObject("Raid").AddComponent<RadeIntroDialogTest>().RunTests();
        new GameObject("Reward").AddComponent<GetCorrectFinalBlowRewardTest>().RunTests();
        Assert.Contains("<color=red>Respawn:Cannot find local player at scene!</color>", Infos);
        Assert.Contains("<color=red>Raid:HQRaidDialog instance not found!</color>", Infos);
        Assert.Contains("<color=red>Reward:Reward tracker is NULL!</color>", Infos);
    }

    /// <summary>
    /// The rows give max, points, level, progress, while Expected takes level, progress, max,
    /// points. The result is progress * N + level % 2, with N = max − points rounded. For the last
    /// row N = 4 − 3 = 1, 0.5 * 1 = 0.5 and -3 % 2 = -1, which gives -0.5.
    /// </summary>
    [Theory]
    [InlineData(4f, 2, 2, 0.5f, 1f)]      // 4 − 2 points: N = 2
    [InlineData(2.5f, 0, 2, 1f, 2f)]      // 2.5 rounds to even: N = 2
    [InlineData(3.5f, 0, 2, 1f, 4f)]      // 3.5 rounds to even: N = 4
    [InlineData(3.5f, 0, 3, 1f, 5f)]      // an odd level adds 1
    [InlineData(4f, 3, -3, 0.5f, -0.5f)]  // the remainder keeps the level's sign
    public void The_raid_slider_is_expected_at_progress_times_N_plus_the_level_parity(float max, int points, int level, float progress, float expected) =>
        Assert.Equal(expected, RadeIntroDialogTest.Expected(level, progress, max, points));

    /// <summary>
    /// The tolerance is relative to the values. Near 1 a difference of about 1e-7 passes and 1e-5
    /// does not, while 0 and 1e-30 differ although they are far less than a millionth apart.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 1e-30f, false)]
    public void Slider_values_are_compared_within_a_millionth(float a, float b, bool equal) =>
        Assert.Equal(equal, RadeIntroDialogTest.Approximately(a, b));

    /// <summary>
    /// Equal neighbours (3, 3) count as sorted, and so does a single element. The sorting line is
    /// written in both outcomes, in addition to the verdict.
    /// </summary>
    [Theory]
    [InlineData(new[] { -5, 0, 3, 3, 99 }, true)]
    [InlineData(new[] { 3, -5, 0 }, false)]
    [InlineData(new[] { 7 }, true)]
    public void The_sort_check_passes_only_an_already_sorted_array(int[] values, bool sorted)
    {
        var test = new GameObject("Sort").AddComponent<Test1>();
        test.a = values;
        Assert.Equal(sorted, test.Check());
        Assert.Contains(sorted ? Test1.Sorted : Test1.NotSorted, Infos);
        Assert.Contains(Test1.SortingLine, Infos);
    }

    [Fact]
    public void The_sort_sorts_ascending_and_the_line_lists_each_number_with_an_underscore()
    {
        int[] values = [17, -3, 5, 99, -100, 0];
        Test1.Sort(values);
        Assert.Equal([-100, -3, 0, 5, 17, 99], values);
        var test = new GameObject("Sort").AddComponent<Test1>();
        test.s1 = "numbers ";
        // Line keeps the array's own order, so these unsorted numbers also show that it does not
        // sort. The underscore follows the last number too.
        test.a = [5, -3, 17];
        Assert.Equal("numbers 5_-3_17_", test.Line());
    }

    [Fact]
    public void At_start_the_sort_test_draws_ten_numbers_below_100_and_logs_them()
    {
        var test = new GameObject("Sort").AddComponent<Test1>();
        // The step lets the component start, which fills the array and logs it. The line is then
        // rebuilt from the array and looked up in the log, so the numbers must not change after
        // they are logged.
        Host.Step();
        Assert.Equal(Test1.Count, test.a.Length);
        Assert.All(test.a, v => Assert.InRange(v, -100, 99));
        Assert.Contains(test.Line(), Infos);
    }
}
