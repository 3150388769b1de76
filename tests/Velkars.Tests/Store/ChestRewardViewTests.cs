/*
 * Checks that a reward and a style name become a drawn card, and that a chest card takes over the
 * texts it is given. The tests create a visualizer whose presets are its child objects;
 * GetRewardView picks one by name and returns a separate, active view made from it. The view
 * carries a RewardCardDrawer, whose Shown data the tests read back to see which reward was drawn.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.Tests.App;

namespace Velkars.Tests.Store;

/// <summary>The reward drawing presets by style and the chest screen's reward card.</summary>
public class ChestRewardViewTests : ClientWorld
{
    private static ChestsRewardDef Soft(int amount) => new() { Id = "soft", ItemType = ChestModule.KindInGame, ItemId = "SOFT", Amount = amount };

    private static ChestsRewardVisualizer Visualizer() => new GameObject("Visualizer").AddComponent<ChestsRewardVisualizer>();

    [Theory]
    [InlineData("roulette", "roulette")]
    [InlineData("roulette_pack_item", "roulette_pack_item")]
    [InlineData("daily_reward", "daily_reward")]
    [InlineData("Daily_reward", "roulette")]     // names match exactly; anything else falls back to the first
    [InlineData("nothing", "roulette")]
    public void A_style_picks_its_preset_and_an_unknown_one_the_first(string style, string drawnBy)
    {
        var visualizer = Visualizer();
        // The order is part of the rule: an unknown style falls back to the first preset, so a new
        // one placed in front would change what "nothing" draws.
        Assert.Equal(["roulette", "roulette_pack_item", "daily_reward"], visualizer.Presets.Select(p => p.GameObject.Name));
        RectTransform view = visualizer.GetRewardView(Soft(500), style);
        Assert.StartsWith(drawnBy, view.GameObject.Name);
        Assert.True(view.GameObject.ActiveSelf);
        // The view comes back without a parent, so the caller has to place it.
        Assert.Null(view.Parent);
        var card = view.GetComponent<RewardCardDrawer>()!;
        Assert.Contains("500", card.Shown!.Name);
        Assert.Equal(card.Shown.Name, view.Transform.Find("Name")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_list_form_draws_each_reward_in_order_and_an_empty_list_makes_nothing()
    {
        var visualizer = Visualizer();
        // Inactive drawers are counted too, so a view that was made but left hidden would still
        // show up as a difference.
        int before = EngineObject.FindObjectsOfType<RewardCardDrawer>(includeInactive: true).Count;
        Assert.Empty(visualizer.GetRewardView(new List<ChestsRewardDef>(), "roulette"));
        Assert.Equal(before, EngineObject.FindObjectsOfType<RewardCardDrawer>(includeInactive: true).Count);
        var views = visualizer.GetRewardView([Soft(1), Soft(2), Soft(3)], "daily_reward");
        // The amount is the first word of the drawn name, so the three amounts also prove the
        // order.
        Assert.Equal(["1", "2", "3"], views.Select(v => v.GetComponent<RewardCardDrawer>()!.Shown!.Name.Split(' ')[0]));
        Assert.All(views, v => Assert.StartsWith("daily_reward", v.GameObject.Name));
    }

    [Fact]
    public void Presets_are_hidden_templates_once_started_and_the_list_rebuilds_from_children()
    {
        var visualizer = Visualizer();
        // One step runs the start-up code, which hides the presets; a view made afterwards must
        // still come out active although its template is not.
        Host.Step();
        Assert.All(visualizer.Presets, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.True(visualizer.GetRewardView(Soft(5), "roulette").GameObject.ActiveSelf);
        // Immediate destruction removes the child at once, so UpdateList no longer finds it.
        EngineObject.DestroyImmediate(visualizer.Presets[0].GameObject);
        visualizer.UpdateList();
        Assert.Equal(["roulette_pack_item", "daily_reward"], visualizer.Presets.Select(p => p.GameObject.Name));
    }

    [Fact]
    public void A_card_keeps_its_level_text_when_the_reward_has_none()
    {
        var card = new GameObject("Card").AddComponent<ChestScreenItem>();
        card._caption = new GameObject("Caption").AddComponent<Text>();
        card._itemLevel = new GameObject("Level").AddComponent<Text>();
        card._itemLevel.Value = "Lv 2";
        // An empty level leaves the label untouched while the caption is still written, so "Lv 2"
        // survives until a reward brings "Lv 3".
        card.ChestsRewardVisualData = new ChestsRewardVisualData { Name = "Tiger", RewardLevelString = "" };
        Assert.Equal(("Tiger", "Lv 2"), (card._caption.Value, card._itemLevel.Value));
        card.ChestsRewardVisualData = new ChestsRewardVisualData { Name = "Tiger", RewardLevelString = "Lv 3" };
        Assert.Equal("Lv 3", card._itemLevel.Value);
    }
}
