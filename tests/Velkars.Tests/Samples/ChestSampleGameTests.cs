/*
 * Checks how the chest sample turns a reward row into visual data, how its drawer writes a row
 * into widgets, and how application-start entries run. Components are built by hand from named
 * sprites and a localization that brackets its keys, so comparing plain strings reveals which
 * sprite or text was chosen. The two theories take their cases from the static tables above them.
 * Localization is supplied through Root, and one test swaps it between two draws. The start-entry
 * test uses no components and expects no first scene to be set before its first run.
 */
using System.Numerics;
using Velkars.Common;
using Velkars.Debug.Samples.Chests;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Tests.App;
using Velkars.UI;

namespace Velkars.Tests.Samples;

/// <summary>The chests sample's host game and reward view, and the application-start entries.</summary>
public class ChestSampleGameTests : ClientWorld
{
    /// <summary>Texts come back as "[key]", so the tests see what was localized.</summary>
    private sealed class BracketTexts : LocalizationData
    {
        /// <summary>
        /// Echoing the key separates localized text from raw text: "[Gold]" was looked up, while
        /// "row_booster" was not.
        /// </summary>
        public override string Get(string key) => "[" + key + "]";
    }

    private readonly Sprite _soft = Named("soft"), _hard = Named("hard"), _test = Named("test");
    private readonly Sprite _mig = Named("item_mig29"), _camo = Named("camo_desert");

    public ChestSampleGameTests()
    {
        Root.RegisterInstance<ILocalization>(new BracketTexts());
    }

    private ChestExampleGame Game()
    {
        var go = new GameObject("Game");
        // Kept inactive until the fields are filled, so start-up code that waits for activation
        // finds the sprites in place.
        go.SetActive(false);
        var game = go.AddComponent<ChestExampleGame>();
        game._softIcon = _soft;
        game._hardIcon = _hard;
        game._testItemSprite = _test;
        // Ships and items are matched by sprite name against the row's item id, so only item_mig29
        // and camo_desert have an icon here.
        game._ships = [_mig];
        game._items = [_camo];
        go.SetActive(true);
        return game;
    }

    /// <summary>
    /// The texture is blank because the tests compare sprites by name only.
    /// </summary>
    private static Sprite Named(string name)
    {
        var sprite = Sprite.Create(new Texture2D(2, 2));
        sprite.Name = name;
        return sprite;
    }

    /// <summary>
    /// The id is built from the type, which is why an unknown type such as "booster" is expected to
    /// show "row_booster" as its name.
    /// </summary>
    private static ChestsRewardDef Row(string type, string itemId = "", int amount = 0, int tier = 0) =>
        new() { Id = "row_" + type, ItemType = type, ItemId = itemId, Amount = amount, Tier = tier, Description = "desc" };

    /// <summary>
    /// Tiers count from zero and are shown one higher, so tier 2 reads "Reward lvl: 3". Currencies
    /// put their amount in the description and leave the amount field at 0; of these rows, just the
    /// fallback ones pass the amount through.
    /// </summary>
    public static TheoryData<string, string, int, int, string, string, string, string, int, float[]> GameRows => new()
    {
        // type, itemId, amount, tier -> icon, name, description, level text, amount, background
        { "soft_currency", "", 250, 0, "soft", "[Gold]", "250", "", 0, [1, 1, 1, 0.3f] },
        { "hard_currency", "", 40, 0, "hard", "[Crystal Packs]", "40", "", 0, [1, 1, 1, 0.3f] },
        { "ship", "item_mig29", 1, 0, "item_mig29", "[Shipitem_mig29]", "", "", 0, [0.5f, 1, 0.25f, 0.3f] },
        { "ship", "item_su27", 1, 0, "", "[Shipitem_su27]", "", "", 0, [0.5f, 1, 0.25f, 0.3f] },       // no sprite: empty icon, name still localized
        { "item", "camo_desert", 1, 0, "camo_desert", "[camo_desert]", "", "Reward lvl: 1", 0, [1, 0.5f, 0.25f, 0.3f] },
        { "item", "flare_heavy", 1, 2, "", "[flare_heavy]", "", "Reward lvl: 3", 0, [1, 0.5f, 0.25f, 0.3f] },
        { "booster", "xp", 2, 0, "test", "row_booster", "desc", "", 2, [1, 1, 1, 1] },                  // any other: raw id, row's own texts
        { "Soft_Currency", "", 5, 0, "test", "row_Soft_Currency", "desc", "", 5, [1, 1, 1, 1] },        // the type is compared exactly
    };

    [Theory]
    [MemberData(nameof(GameRows))]
    public void The_sample_game_shows_a_reward_by_its_item_type(string type, string itemId, int amount, int tier,
        string icon, string name, string description, string level, int shownAmount, float[] background)
    {
        ChestsRewardVisualData data = Game().GetRewardVisualData(Row(type, itemId, amount, tier));
        // A missing icon becomes an empty string, which is how the table writes "no sprite".
        Assert.Equal(icon, (data.Icon as Sprite)?.Name ?? "");
        Assert.Equal(name, data.Name);
        Assert.Equal(description, data.Description);
        Assert.Equal(level, data.RewardLevelString);
        Assert.Equal(shownAmount, data.Amount);
        Assert.Equal(new Vector4(background[0], background[1], background[2], background[3]), data.BackgroundColor);
        // Tint and scale are the same for every row, so they are checked here and not listed in
        // the table.
        Assert.Equal(Vector4.One, data.IconColor);
        Assert.Equal(Vector3.One, data.IconScale);
    }

    /// <summary>
    /// Only the currencies write an amount: the ship and item rows carry 3, yet their text stays
    /// "old". An unknown type touches no widget, unlike in the game above, which falls back to the
    /// test sprite.
    /// </summary>
    public static TheoryData<string, string, int, string, string, string> DrawerRows => new()
    {
        // type, itemId, amount -> icon, name, amount text ("old" = left as it was)
        { "soft_currency", "", 250, "soft", "[Gold]", "250" },
        { "hard_currency", "", 40, "hard", "[Crystal Packs]", "40" },
        { "ship", "item_mig29", 3, "item_mig29", "[Shipitem_mig29]", "old" },
        { "item", "camo_desert", 3, "camo_desert", "[camo_desert]", "old" },
        { "booster", "xp", 2, "old", "old", "old" },
    };

    [Theory]
    [MemberData(nameof(DrawerRows))]
    public void The_sample_drawer_sets_its_widgets_by_the_item_type(string type, string itemId, int amount, string icon, string name, string amountText)
    {
        // The drawer has no sprite lists of its own, so ship and item icons come from this
        // database, which must be registered before Draw.
        var db = new GameObject("Sprites").AddComponent<SpritesDatabase>();
        db.Sprites.AddRange([_mig, _camo]);
        Root.RegisterInstance(db);
        var drawer = new GameObject("Drawer").AddComponent<ChestsRewardDrawerExample>();
        drawer._softIcon = _soft;
        drawer._hardIcon = _hard;
        drawer._icon = new GameObject("Icon").AddComponent<Image>();
        // Each widget starts as "old", so one that Draw skips can be told from one that it
        // cleared.
        drawer._icon.Sprite = Named("old");
        drawer._name = new GameObject("Name").AddComponent<Text>();
        drawer._name.Value = "old";
        drawer._amount = new GameObject("Amount").AddComponent<Text>();
        drawer._amount.Value = "old";

        drawer.Draw(Row(type, itemId, amount));

        Assert.Equal(icon, drawer._icon.Sprite?.Name);
        Assert.Equal(name, drawer._name.Value);
        Assert.Equal(amountText, drawer._amount.Value);
    }

    [Fact]
    public void The_drawer_fills_its_dependencies_on_every_draw()
    {
        var drawer = new GameObject("Drawer").AddComponent<ChestsRewardDrawerExample>();
        drawer._name = new GameObject("Name").AddComponent<Text>();
        drawer._amount = new GameObject("Amount").AddComponent<Text>();
        drawer._icon = new GameObject("Icon").AddComponent<Image>();
        drawer.Draw(Row("soft_currency", amount: 1));
        Assert.Equal("[Gold]", drawer._name.Value);
        Root.RegisterInstance<ILocalization>(new LocalizationData());   // a later container answer is used at once
        drawer.Draw(Row("soft_currency", amount: 1));
        // The same drawer now gives the key without brackets. Had it kept the first localization,
        // the text would still be "[Gold]".
        Assert.Equal("Gold", drawer._name.Value);
    }

    [Fact]
    public void Application_start_entries_run_once_in_order_with_the_first_scene()
    {
        var seen = new List<string>();
        void First() => seen.Add("first:" + ApplicationStart.FirstSceneName);
        // Throws between two good entries, to show that a failing one does not stop those after
        // it.
        void Broken() => throw new InvalidOperationException("boom");
        void Last() => seen.Add("last:" + ApplicationStart.FirstSceneName);
        ApplicationStart.Register(First);
        ApplicationStart.Register(Broken);
        ApplicationStart.Register(Last);
        // Both delegates have the same method and captured target, so they compare equal and the
        // second registration adds nothing.
        ApplicationStart.Register(First);   // kept once
        Assert.Null(ApplicationStart.FirstSceneName);

        // The scene name is set before the entries run, since they read "Loading" from it.
        ApplicationStart.Run("Loading");
        // A second run calls no entry and does not replace the scene name.
        ApplicationStart.Run("Other");

        Assert.Equal(["first:Loading", "last:Loading"], seen);
        Assert.Equal("Loading", ApplicationStart.FirstSceneName);
        // The exception does not reach the caller of Run; its message ends up in the error log.
        Assert.Contains(Errors, e => e.Contains("boom"));
    }
}
