/*
 * Drives UiDailyRewards, a list of day cards with claim, double-claim and reset handlers, against
 * a nested Game whose answers a test sets through fields and whose calls it reads back.
 * Screen(days) assembles the widgets by hand, hands them that game and the design rows, and
 * activates the result last. Views then reads the active day cards back out of the container. The
 * button tests call the screen's handler, step a frame, and check what the game recorded and
 * whether the screen is still open.
 */
using System.Numerics;
using Velkars.Engine.UI;
using Velkars.Progression;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.Tests.App;

namespace Velkars.Tests.Progression;

/// <summary>The game-neutral daily-rewards screen over a game interface that answers as told.</summary>
public class GenericDailyRewardsScreenTests : ClientWorld
{
    private sealed class Game : IDailyRewardsConcreteGameInterface
    {
        public bool ClaimAnswer = true;
        public bool AdvertAnswer = true;
        public readonly List<bool> Claims = new();
        public int Resets;

        /// <summary>
        /// The row's id decides the look: "1" comes back claimed, "2" available, others neither.
        /// int.Parse throws on an id that is not a number, so rows need numeric ids.
        /// </summary>
        public DailyRewardsVisualData GetRewardVisualData(DailyRewardsDef reward) =>
            new() { Day = int.Parse(reward.Id), IsAvailable = reward.Id == "2", IsClaimed = reward.Id == "1", Description = "d" + reward.Id };

        /// <summary>
        /// The callback runs before ShowAds returns, so an advert's outcome needs no waiting in a
        /// test.
        /// </summary>
        public void ShowAds(Action<bool> callback) => callback(AdvertAnswer);

        public bool Claim(bool withBonus)
        {
            // Recorded before the answer is returned, so a refused claim leaves an entry too.
            Claims.Add(withBonus);
            return ClaimAnswer;
        }

        public void ResetRewards() => Resets++;
    }

    private readonly Game _game = new();

    private UiDailyRewards Screen(int days)
    {
        var presets = RectTransform.Create(nameof(ChestsRewardVisualizer), null, Vector2.Zero, Vector2.Zero);
        presets.GameObject.SetActive(false);
        var card = RewardCardDrawer.BuildPreset(presets, ChestsRewardVisualizer.DailyRewardStyle, new Vector2(100, 120));
        DailyRewardsDayView.AddTo((RectTransform)card.Transform, new Vector2(100, 120));
        var visualizer = presets.GameObject.AddComponent<ChestsRewardVisualizer>();
        presets.GameObject.SetActive(true);

        var root = RectTransform.Create("Screen", null, Vector2.Zero, Vector2.Zero);
        root.GameObject.SetActive(false);
        var screen = root.GameObject.AddComponent<UiDailyRewards>();
        screen._dailyRewardContainer = RectTransform.Create("Days", root, Vector2.Zero, Vector2.Zero);
        screen._gameApi = _game;
        screen._ChestsRewardVisualizer = visualizer;
        screen._chestRewardsDefs = [new ChestsRewardDef { Id = "soft_small", ItemType = "ingame", Amount = 500, ItemId = "SOFT" }];
        // Day 3 names a reward with no chest row, so a screen of three or more days also covers a
        // failed lookup; its card is still expected.
        screen._dailyRewardsDefs = Enumerable.Range(1, days).Select(d => new DailyRewardsDef { Id = d.ToString(), RewardId = d == 3 ? "missing" : "soft_small" }).ToList();
        // Activated after the fields are set: nothing here calls LoadRewards, so the cards come
        // from the screen's own start during these frames.
        root.GameObject.SetActive(true);
        Host.Frames(2);
        return screen;
    }

    /// <summary>
    /// Inactive children are skipped, so a card that is hidden but still in the container does not
    /// count as shown.
    /// </summary>
    private static List<DailyRewardsDayView> Views(UiDailyRewards screen) =>
        Enumerable.Range(0, screen._dailyRewardContainer!.ChildCount)
            .Select(i => screen._dailyRewardContainer.GetChild(i).GameObject)
            .Where(g => g.ActiveSelf)
            .Select(g => g.GetComponent<DailyRewardsDayView>()!)
            .ToList();

    [Fact]
    public void One_view_per_day_row_gets_the_games_visual_data_and_an_empty_list_leaves_the_container_empty()
    {
        var screen = Screen(4);
        var views = Views(screen);
        Assert.Equal([1, 2, 3, 4], views.Select(v => v.Shown!.Day));
        Assert.Equal("Day 2", views[1]._day!.Value);
        Assert.True(views[0]._claimed!.ActiveSelf);
        Assert.False(views[1]._claimed!.ActiveSelf);

        screen._dailyRewardsDefs = new();
        screen.LoadRewards();
        Host.Frames(1);
        Assert.Empty(Views(screen));
    }

    [Theory]
    [InlineData(true, true, new[] { true }, false)]     // watched and claimed: closes
    [InlineData(false, true, new bool[0], true)]        // advert failed: nothing claimed, stays open
    [InlineData(true, false, new[] { true }, true)]     // the claim refused: stays open
    public void The_double_claim_runs_only_after_a_watched_advert(bool advert, bool claim, bool[] claims, bool open)
    {
        _game.AdvertAnswer = advert;
        _game.ClaimAnswer = claim;
        var screen = Screen(2);
        screen.OnDoubleRewardClick();
        Host.Frames(1);
        Assert.Equal(claims, _game.Claims);
        // IsAlive is tested first so that GameObject is not read on a screen that closing has
        // destroyed.
        Assert.Equal(open, screen.IsAlive && screen.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_claim_closes_the_screen_only_when_it_went_through(bool answer, bool open)
    {
        _game.ClaimAnswer = answer;
        var screen = Screen(2);
        screen.OnClaimClick();
        Host.Frames(1);
        // The plain claim passes withBonus as false, where the double claim passes true.
        Assert.Equal([false], _game.Claims);
        Assert.Equal(open, screen.IsAlive);
    }

    [Fact]
    public void Reset_asks_the_game_and_reloads()
    {
        var screen = Screen(3);
        screen.OnResetClick();
        Host.Frames(1);
        Assert.Equal(1, _game.Resets);
        // Three cards, not six: the reload replaces the earlier cards instead of adding to them.
        Assert.Equal(3, Views(screen).Count);
    }
}
