/*
 * Tests that achievements unlock when a stored kill counter reaches their goal and that each
 * reward is paid no more than once, also across restarts. PlayerPrefs carries the counter, the
 * progress and the reward mark, so a test plays a restart by building the same achievement again
 * over the same keys. Payments go through the static RegisterAchievement delegate, which is
 * swapped for a list of ids and put back in Dispose. Paying needs a CurrencyBehaviour in the
 * world; without one the reward stays owed. The last tests build the full set, first as a system
 * and then as the menu tab with its medals.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Engine.Platform;
using Velkars.Progression;
using Velkars.Store;
using Velkars.Tests.App;

namespace Velkars.Tests.Progression;

/// <summary>Achievements over the lifetime counters: unlocked at the goal, paid once.</summary>
public class AchievementTests : ClientWorld
{
    private readonly List<string> _paid = new();
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the real delegate before
    /// the list takes its place.
    /// </summary>
    private readonly Action<string> _realPay = AchievementBase.RegisterAchievement;

    public AchievementTests()
    {
        StatisticTracker.Forget();
        AchievementSystem.Forget();
        AchievementBase.RegisterAchievement = _paid.Add;
    }

    public override void Dispose()
    {
        AchievementBase.RegisterAchievement = _realPay;
        base.Dispose();
        // Forgets again after the world is torn down, so that static state left by the teardown
        // does not reach the next test either.
        StatisticTracker.Forget();
        AchievementSystem.Forget();
    }

    /// <summary>
    /// Builds a kill achievement by hand. The wallet is created only if none exists, so repeated
    /// calls share one, while each call gets a system of its own.
    /// </summary>
    private static AchievementBase Make(string id, int goal, bool withWallet = true)
    {
        if (withWallet && CurrencyBehaviour.instance == null)
            new GameObject("wallet").AddComponent<CurrencyBehaviour>();
        StatisticTracker.Ensure();
        var go = new GameObject(id);
        var a = go.AddComponent<AchievementKills>();
        a._id = id;
        a._description = id + "_desc";
        a._valueMax = goal;
        // Comes last because it loads the stored state: the id selects the PlayerPrefs keys and
        // the goal decides whether the achievement is already unlocked.
        a.Initialize(new GameObject("system").AddComponent<AchievementSystem>());
        return a;
    }

    [Fact]
    public void The_kill_that_reaches_the_goal_unlocks_and_pays_once()
    {
        // Written before Make, which reads the counter: 49 leaves the goal one kill away.
        PlayerPrefs.SetInt("STATISTIC.Kills", 49);
        var a = Make("goal50", 50);
        Assert.False(a.Unlocked);

        StatisticTracker.Add("Kills");
        Assert.Equal(50, a.Value);
        Assert.True(a.Unlocked);
        Assert.Equal(50, PlayerPrefs.GetInt("ACHIEVEMENT_goal50"));
        Assert.Equal(0, PlayerPrefs.GetInt("ACHIEVEMENT_LOCK_goal50"));   // the flag as it stood before the write
        Assert.Equal(1, PlayerPrefs.GetInt("ACHIEVEMENT_REWARD_goal50"));
        Assert.Equal(["goal50"], _paid);

        StatisticTracker.Add("Kills");
        // The counter now stands at 51, but the value is held at the goal.
        Assert.Equal(50, a.Value);
        Assert.Equal(1, PlayerPrefs.GetInt("ACHIEVEMENT_LOCK_goal50"));
        Assert.Equal(["goal50"], _paid);
    }

    [Theory]
    // stored progress, reward key, counter at load → paid at load
    [InlineData(-1, false, 60, false)]   // first found complete at load: unlocked, nothing paid
    [InlineData(50, false, 60, true)]    // unlocked earlier when no reward could be paid: paid now
    [InlineData(50, true, 60, false)]    // paid before
    [InlineData(30, false, 60, false)]   // reached the goal while the game was closed
    public void Loading_an_achievement_past_its_goal(int stored, bool rewardKey, int kills, bool paysAtLoad)
    {
        PlayerPrefs.SetInt("STATISTIC.Kills", kills);
        // -1 stands for no stored progress, so the key stays absent. Of the four rows only the
        // second pays: its stored progress had already reached 50 and no reward mark exists.
        // Passing the goal during the load itself, as from 30 to 60, unlocks without paying.
        if (stored >= 0)
            PlayerPrefs.SetInt("ACHIEVEMENT_goal50", stored);
        if (rewardKey)
            PlayerPrefs.SetInt("ACHIEVEMENT_REWARD_goal50", 1);
        var a = Make("goal50", 50);
        Assert.True(a.Unlocked);
        Assert.Equal(50, a.Value);
        Assert.Equal(paysAtLoad ? ["goal50"] : [], _paid);

        // Reads what the first load left behind. It must not take a row that unlocked unpaid for a
        // reward still owed.
        var again = Make("goal50", 50);   // a later start pays nothing more
        Assert.True(again.Unlocked);
        Assert.Equal(paysAtLoad ? ["goal50"] : [], _paid);
    }

    [Fact]
    public void An_unlock_without_a_wallet_pays_nothing_and_is_paid_at_the_next_start()
    {
        PlayerPrefs.SetInt("STATISTIC.Kills", 0);
        var a = Make("first", 1, withWallet: false);
        StatisticTracker.Add("Kills");
        Assert.True(a.Unlocked);
        Assert.Empty(_paid);
        // The missing mark is what lets the next load pay: it finds full progress without a
        // reward, as in the second row above.
        Assert.False(PlayerPrefs.HasKey("ACHIEVEMENT_REWARD_first"));
        Assert.Contains(Errors, e => e.Contains("No currency behaviour for get reward"));

        Make("first", 1, withWallet: true);
        Assert.Equal(["first"], _paid);
    }

    [Fact]
    public void A_goal_of_zero_loads_unlocked_without_paying()
    {
        var a = Make("zero", 0);
        Assert.True(a.Unlocked);
        // The share of a zero goal is 0, not the NaN that dividing 0 by 0 would give.
        Assert.Equal((0, 0f), (a.Value, a.Procent));
        Assert.Empty(_paid);
    }

    [Fact]
    public void The_game_achievements_follow_the_kills_across_scenes_and_a_second_system_removes_itself()
    {
        // The wallet must exist before the kill, or first_kill would unlock unpaid.
        new GameObject("wallet").AddComponent<CurrencyBehaviour>();
        var system = AchievementSystem.Ensure();
        // Both sides are sorted, because a dictionary promises no key order.
        Assert.Equal(AchievementContent.Goals.Select(g => g.Id).Order(), system.Achievements.Keys.Order());
        StatisticTracker.Add("Kills");
        Assert.True(system.GetAchievement("first_kill")!.Unlocked);
        Assert.False(system.GetAchievement("ace")!.Unlocked);
        Assert.Equal(["first_kill"], _paid);

        var second = new GameObject("later").AddComponent<AchievementSystem>();
        // The newcomer is gone after one frame, and Instance still points to the first system.
        Host.Step();
        Assert.Same(system, AchievementSystem.Instance);
        Assert.False(second.IsAlive && second.GameObject.IsAlive);
    }
    [Fact]
    public void The_achievements_tab_shows_each_achievement_s_own_medal_gold_once_earned_and_slate_before()
    {
        new GameObject("wallet").AddComponent<CurrencyBehaviour>();
        AchievementSystem.Ensure();
        StatisticTracker.Add("Kills");                                   // first blood earned, ace not yet
        var page = RectTransform.Create("Achievements", Velkars.UI.ScreenParts.MakeCanvas("Menu", 0).Transform, Vector2.Zero, new Vector2(1600, 700));
        var panel = page.GameObject.AddComponent<MainMenuUiPlayerInfoAchievementPanelBehaviour>();
        panel.Build(page);
        Host.Step();
        var tiles = panel._scrollViewItems.OfType<AchievementUiItem>().ToList();
        Assert.Equal(AchievementContent.Goals.Length, tiles.Count);

        var pictures = new List<Color32[]>();
        foreach (AchievementUiItem tile in tiles)
        {
            AchievementBase a = tile.GetReference()!;
            Sprite medal = tile._icon!.Sprite!;
            Assert.NotSame(Velkars.UI.MenuLook.Rounded, medal);
            var texture = (Texture2D)medal.Texture!;
            Color32[] pixels = texture.GetPixels32();
            // A drawn picture, not a filled square: clear corners, a solid middle, and darker strokes struck into it.
            int size = texture.Width;
            Assert.Equal(0, texture.GetPixel(1, 1).A);
            Assert.Equal(0, texture.GetPixel(size - 2, size - 2).A);
            Assert.Equal(255, texture.GetPixel(size / 2 + 6, size / 2 + 6).A);
            var opaque = pixels.Where(p => p.A == 255).ToList();
            // Counts opaque pixels by their red value: over 80 below 180 for the strokes, over 600
            // above 200 for the bright face. Values from 180 to 200 count for neither.
            Assert.True(opaque.Count(p => p.R < 180) > 80 && opaque.Count(p => p.R > 200) > 600, a._id + ": the medal has no struck emblem");
            pictures.Add(pixels);
            // Earned or not shows only in the icon's colour, so the pixels collected above can be
            // compared between tiles whatever their state.
            Assert.Equal(a.Unlocked ? AchievementUiItem.Gold : AchievementUiItem.Unearned, tile._icon.Color);
            Assert.Equal(a._id == "first_kill", a.Unlocked);
        }
        // No two achievements share a picture.
        for (int i = 0; i < pictures.Count; i++)
            for (int j = i + 1; j < pictures.Count; j++)
                Assert.True(pictures[i].Zip(pictures[j]).Count(p => p.First.A != p.Second.A || p.First.R != p.Second.R) > 300,
                    $"{tiles[i].GetReference()!._id} and {tiles[j].GetReference()!._id} look alike");

        // The detail shows the chosen achievement's medal, large.
        tiles[0].Select();
        Assert.Same(tiles[0]._icon!.Sprite, panel.Icon!.Sprite);
        Assert.Equal(tiles[0]._icon!.Color, panel.Icon.Color);

        // Shown again after a language change, the tab reads in the new language, its detail too.
        Velkars.UI.LocalizationManager.CurrentLanguage = "German";
        try
        {
            // Hiding and showing the page is what makes it read its texts again.
            page.GameObject.SetActive(false);
            page.GameObject.SetActive(true);
            AchievementBase chosen = tiles[0].GetReference()!;
            Assert.Equal(Velkars.UI.LocalizationManager.GetTranslation(chosen._id), tiles[0]._text!.Value);
            Assert.Equal(Velkars.UI.LocalizationManager.GetTranslation(chosen._id), panel.AchievementName!.Value);
            // Only the description up to its first "<" is compared, and only as a beginning, since
            // the status line may carry markup and more text after it.
            Assert.StartsWith(Velkars.UI.LocalizationManager.GetTranslation(chosen._description)!.Split('<')[0], panel.AchievementStatus!.Value);
        }
        finally
        {
            // The language is static, so it goes back to English even when an assert above fails.
            Velkars.UI.LocalizationManager.CurrentLanguage = "English";
        }
    }
}
