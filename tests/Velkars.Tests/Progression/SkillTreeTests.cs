/*
 * Checks the skill tree at three depths: lone skills built by Make, the shipped tree loaded by a
 * spawned SkillSystem, and the skill screen assembled by Screen. Progress lives in PlayerPrefs
 * under the SKILL_ and SKILL_LEVEL_ prefixes followed by the skill's id, so a test that wants
 * earlier progress writes those keys before the skill is initialized. SkillSystem also holds a
 * static instance, which has to be forgotten around each test or one test's tree would reach the
 * next. Tests of the screen and the advert panel build their objects first, run Host.Step, and
 * only then act.
 */
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Progression.Skills;
using Velkars.Services.Ads;
using Velkars.Tests.App;
using Velkars.UI;

namespace Velkars.Tests.Progression;

/// <summary>The skill tree: steps and their limits, stored state, value texts, points and the screen's increase button.</summary>
public class SkillTreeTests : ClientWorld
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so this runs ahead of every one, theory
    /// rows included.
    /// </summary>
    public SkillTreeTests() => SkillSystem.Forget();

    public override void Dispose()
    {
        base.Dispose();
        SkillSystem.Forget();
    }

    /// <summary>
    /// Id and description are set before Initialize because that call loads the stored lock and
    /// level, and their keys contain the id. With the default id the keys are SKILL_t_skill and
    /// SKILL_LEVEL_t_skill.
    /// </summary>
    private static T Make<T>(string id = "t_skill") where T : SkillBase
    {
        var skill = new GameObject(id).AddComponent<T>();
        skill._id = id;
        skill._description = "t_desc";
        skill.Initialize(new GameObject("system").AddComponent<SkillSystem>());
        return skill;
    }

    [Fact]
    public void A_fresh_skill_unlocks_at_level_one_and_stops_at_five()
    {
        var skill = Make<SkillGoldGenerator>();
        Assert.False(skill.Unlocked);
        Assert.Equal(0, skill.Level);
        Assert.Equal("t_desc <color=yellow>2</color>", skill.GetLocalizedDescription());   // the level-1 value

        // The first step does two things: it unlocks the skill and moves it from level 0 to 1.
        // Both keys must be written, since a later load needs the pair.
        skill.IncreseSkill();
        Assert.True(skill.Unlocked);
        Assert.Equal(1, skill.Level);
        Assert.True(PlayerPrefs.HasKey("SKILL_t_skill"));
        Assert.Equal(1, PlayerPrefs.GetInt("SKILL_LEVEL_t_skill"));
        // Below the top level the text has two halves, the current value and the next one. This
        // kind gives 2 per level, hence 2 at level 1 and 4 at level 2.
        Assert.Equal("t_desc <color=yellow>2</color>\n\n<color=grey>Next level:</color>\n\nt_desc <color=yellow>4</color>",
            skill.GetLocalizedDescription());

        // Four more steps on top of level 1 land exactly on the limit of 5.
        for (int i = 0; i < 4; i++)
            skill.IncreseSkill();
        Assert.Equal(5, skill.Level);
        Assert.False(skill.CanIncreseNextLevel());
        // A step past the limit is refused without an exception: the level stays at 5 and only an
        // info line reports it. The description then drops its "Next level" half and shows 5 × 2 =
        // 10.
        skill.IncreseSkill();
        Assert.Equal(5, skill.Level);
        Assert.Contains("On Increse Level FAILED", Infos);
        Assert.Equal("t_desc <color=yellow>10</color>", skill.GetLocalizedDescription());
    }

    /// <summary>
    /// A level key of -1 stands for "not stored", because the test writes that key only for values
    /// from 0 up.
    /// </summary>
    [Theory]
    // unlock key, level key → unlocked, level after a restart
    [InlineData(false, -1, false, 0)]
    [InlineData(true, 3, true, 3)]
    [InlineData(true, -1, false, 0)]    // the level key is missing: locked at 0
    [InlineData(false, 4, false, 0)]    // a level without the unlock key is not read
    public void A_skill_loads_its_lock_and_level(bool unlockKey, int levelKey, bool unlocked, int level)
    {
        if (unlockKey)
            PlayerPrefs.SetInt("SKILL_t_skill", 1);
        if (levelKey >= 0)
            PlayerPrefs.SetInt("SKILL_LEVEL_t_skill", levelKey);
        // The skill is made after the keys are written; made earlier, it would have loaded an
        // empty store.
        var skill = Make<SkillOilMax>();
        Assert.Equal((unlocked, level), (skill.Unlocked, skill.Level));
    }

    /// <summary>
    /// Each expected text is the value plus the closing tag; the opening color tag is added by the
    /// description, not by ValueText. Some kinds put the percent sign inside the coloured part and
    /// others after it, so its place is part of what each row checks.
    /// </summary>
    public static TheoryData<SkillBase, int, string> ValueTexts() => new()
    {
        { new SkillRedCritical(), 2, "20%</color>" },
        { new SkillLaserStun(), 2, "20%</color>" },
        { new SkillLaserStun(), 3, "30%</color>" },       // 3 × 0.1 is not rounded up to 31
        { new SkillMissileReplace(), 5, "50%</color>" },
        { new SkillGoldGenerator(), 4, "8</color>" },
        { new SkillGoldOnStartMissin(), 3, "75</color>" },
        { new SkillTowerExpirienceGenerator(), 5, "10</color>" },
        { new SkillAircraftCost(), 3, "6</color>%" },
        { new SkillGainPlayerExpirience(), 5, "10</color>%" },  // 5 × 0.02 in single precision reads 10
        { new SkillFirepowerAfterDeath(), 3, "15</color>%" },
        { new SkillTest(), 1, "5</color>%" },
    };

    /// <summary>
    /// The skills here are constructed directly and never initialized, so the text has to follow
    /// from the level passed in, not from the skill's own stored level.
    /// </summary>
    [Theory]
    [MemberData(nameof(ValueTexts))]
    public void Each_kind_writes_its_value_for_a_level(SkillBase kind, int level, string text) =>
        Assert.Equal(text, kind.ValueText(level));

    /// <summary>
    /// Taking 7 from 2 would give -5 and must end at 0. Taking int.MinValue from 0 has no 32-bit
    /// answer: plain subtraction wraps round to a negative number, so the expected result is the
    /// largest int instead.
    /// </summary>
    [Theory]
    // balance, taken → left
    [InlineData(5, 2, 3)]
    [InlineData(2, 7, 0)]
    [InlineData(0, int.MinValue, int.MaxValue)]
    public void Selling_points_never_leaves_a_debt(int balance, int taken, int left)
    {
        var points = Spawn<SkillSystemPointsCollector>();
        points.SkillPoints = balance;
        points.SellPonts(taken);
        Assert.Equal(left, points.SkillPoints);
        // The stored balance must match the one in memory, otherwise a restart would bring back
        // the unclamped or unspent points.
        Assert.Equal(left, PlayerPrefs.GetInt("SkillPoints"));
    }

    [Fact]
    public void The_shipped_tree_loads_every_kind_once_and_its_texts_are_clean()
    {
        var system = Spawn<SkillSystem>();
        Assert.Equal(SkillContent.Skills.Length, system.Skills.Count);
        // Equal counts alone would still pass if one kind were loaded twice in place of another,
        // so the distinct types are counted as well.
        Assert.Equal(15, system.Skills.Values.Select(s => s.GetType()).Distinct().Count());
        foreach (var skill in system.Skills.Values)
            for (int level = 1; level <= SkillSystemSettings.SKILL_MAX_LEVEL; level++)
                Assert.Matches(@"^\d{1,3}(%?</color>%?)$", skill.ValueText(level));
        Assert.Null(SkillSystem.Skill("skill_war_chest"));   // locked
        // GetSkill returns a skill even while it is locked, whereas the static Skill gives null
        // until it is unlocked. That is why the step goes through GetSkill.
        system.GetSkill("skill_war_chest")!.IncreseSkill();
        Assert.NotNull(SkillSystem.Skill("skill_war_chest"));

        var second = Spawn<SkillSystem>();   // a second system leaves
        Host.Step();
        Assert.False(second.IsAlive);
        Assert.Same(system, SkillSystem.Instance);
    }

    /// <summary>
    /// Templates "a" and "b" share the id "one". Each carries its own name as description, so the
    /// description of the loaded "one" tells which of the two was kept: the first.
    /// </summary>
    [Fact]
    public void A_second_template_with_a_taken_id_is_left_out_and_the_others_load()
    {
        const string folder = "DuplicateSkillsTest/";
        foreach (var (name, id) in new[] { ("a", "one"), ("b", "one"), ("c", "two") })
            Templates.Register(folder + name, () =>
            {
                var go = new GameObject(name);
                var s = go.AddComponent<SkillOilMax>();
                s._id = id;
                s._description = name;
                return go;
            });
        var system = Spawn<SkillSystem>();
        var loaded = Velkars.Progression.ProgressionTemplates.LoadAll<SkillBase>(folder, system.Transform, s => s.GetID(), s => s.Initialize(system));
        // The keys are sorted before comparing because a dictionary promises no enumeration order.
        Assert.Equal(["one", "two"], loaded.Keys.Order());
        Assert.Equal("a", loaded["one"]._description);
        Assert.Contains(Errors, e => e.Contains("\"one\"") && e.Contains("left out"));
    }

    /// <summary>
    /// Builds the tree, the points collector, one item and the screen, and wires their references
    /// before the single Host.Step. An id that matches no skill is allowed here and leaves the item
    /// uninitialized.
    /// </summary>
    private (SkillUIBehaviour Screen, SkillItemUI Item, SkillSystemPointsCollector Points) Screen(string id)
    {
        Spawn<SkillSystem>();
        var points = Spawn<SkillSystemPointsCollector>();
        var canvas = new GameObject("canvas");
        var item = new GameObject("item").AddComponent<SkillItemUI>();
        item.Id = id;
        item.SkillIcon = new GameObject("icon").AddComponent<Image>();
        item.Selected = new GameObject("mark").AddComponent<Image>();
        var levels = item.GameObject.AddComponent<SkillLevelUI>();
        // One mark for each level up to the limit of 5.
        for (int i = 0; i < 5; i++)
            levels.Rects.Add(new GameObject("l" + i).AddComponent<Image>());
        item.SkillLevelConroller = levels;
        var screen = canvas.AddComponent<SkillUIBehaviour>();
        screen.IncreseButton = new GameObject("increase").AddComponent<Button>();
        screen.SkillIcon = new GameObject("info icon").AddComponent<Image>();
        screen.SkillName = new GameObject("name").AddComponent<Text>();
        screen.SkillRank = new GameObject("rank").AddComponent<Text>();
        screen.SkillDescription = new GameObject("desc").AddComponent<Text>();
        Host.Step();
        return (screen, item, points);
    }

    [Fact]
    public void The_increase_button_pays_the_cost_and_takes_one_step()
    {
        // Nothing is stored, so the skill starts locked at level 0 and the balance is 0.
        var (screen, item, points) = Screen("skill_war_chest");
        Assert.False(screen.IncreseButton!.Interactable);          // nothing chosen
        Assert.False(screen.SkillIcon!.GameObject.ActiveSelf);
        Assert.Equal(Velkars.Menu.MenuTexts.Get(SkillUIBehaviour.ChooseHintKey), screen.SkillDescription!.Value);   // the panel says what to do

        item.Select();
        Assert.NotEqual(Velkars.Menu.MenuTexts.Get(SkillUIBehaviour.ChooseHintKey), screen.SkillDescription.Value);
        Assert.True(item.Selected!.GameObject.ActiveSelf);
        Assert.True(screen.SkillIcon.GameObject.ActiveSelf);
        Assert.False(screen.IncreseButton.Interactable);           // no points
        Assert.Equal(new Engine.Maths.Color(0.5f, 0.5f, 0.5f, 0.5f), item.SkillIcon!.Color);

        points.SkillPoints = 1;
        screen.UpdateSkillInfo();
        Assert.True(screen.IncreseButton.Interactable);
        // The one point pays for the step, so the balance goes from 1 to 0. The button then turns
        // off for lack of points, as level 1 is still well below the limit.
        screen.IncreseSelectedSkill();
        Assert.Equal(0, points.SkillPoints);
        Assert.Equal(1, item.GetSkillReference()!.Level);
        Assert.False(screen.IncreseButton.Interactable);
        Assert.Equal(Engine.Maths.Color.White, item.SkillIcon.Color);
        Assert.Equal([SkillLevelUI.Reached, SkillLevelUI.Open, SkillLevelUI.Open, SkillLevelUI.Open, SkillLevelUI.Open],
            item.SkillLevelConroller!.Rects.Select(r => r.Color));
        Assert.EndsWith(" 1", screen.SkillRank!.Value);

        // Level is set directly to skip the paid steps, and ten points rule out an empty balance
        // as the reason for the disabled button.
        item.GetSkillReference()!.Level = 5;
        points.SkillPoints = 10;
        screen.UpdateSkillInfo();
        Assert.False(screen.IncreseButton.Interactable);           // at the top, whatever the balance
    }

    [Fact]
    public void The_chosen_skill_s_name_and_lines_read_in_the_new_language_the_moment_it_is_switched()
    {
        var (screen, item, _) = Screen("skill_war_chest");
        // At level 1 the description holds both the current and the next value, so the translated
        // heading between them is tested too.
        item.GetSkillReference()!.Level = 1;
        item.Select();
        // Asks for the translation by language name, so the expected line does not depend on the
        // language currently chosen.
        string Line(string language, int value) => LocalizationManager.GetTranslation("skill_war_chest_desc", language) + " <color=yellow>"
            + item.GetSkillReference()!.ValueText(value);
        string english = screen.SkillDescription!.Value;
        Assert.StartsWith(Line("English", 1), english);
        Assert.Contains("<color=grey>Next level:</color>", english);

        LocalizationManager.CurrentLanguage = "German";   // the panel is not refreshed: the switch relabels it
        Assert.Equal("Kriegskasse", screen.SkillName!.Value);
        Assert.Equal(Line("German", 1) + "\n\n<color=grey>Nächste Stufe:</color>\n\n" + Line("German", 2), screen.SkillDescription.Value);
        Assert.StartsWith(LocalizationManager.GetTranslation("SkillRank", "German")!, screen.SkillRank!.Value);
        // A skill looked at again after the switch reads German too (its texts are not kept from before).
        screen.UpdateSkillInfo();
        Assert.Equal("Kriegskasse", screen.SkillName.Value);
        LocalizationManager.CurrentLanguage = "English";
        Assert.Equal(english, screen.SkillDescription.Value);
        Assert.Equal("War chest", screen.SkillName.Value);
    }

    /// <summary>
    /// Selecting such an item throws instead of leaving the screen with an empty choice.
    /// </summary>
    [Fact]
    public void An_item_without_a_loaded_skill_cannot_be_chosen()
    {
        var (_, item, _) = Screen("no_such_skill");
        Assert.False(item.IsInitialized);
        Assert.Equal("Not initialized yet", Assert.Throws<InvalidOperationException>(item.Select).Message);
    }

    [Theory]
    // what the viewer does → points afterwards
    [InlineData(false, 1)]   // watched to the end
    [InlineData(true, 0)]    // skipped
    public void The_advert_panel_adds_a_point_only_for_an_advert_watched_to_its_end(bool skip, int after)
    {
        var provider = new LocalAdsProvider { Duration = 1f };
        var factory = AdsController.ProviderFactory;
        // The factory is static, so it is replaced before the controller is spawned and put back
        // in the finally block even when an assertion fails.
        AdsController.ProviderFactory = () => provider;
        try
        {
            Spawn<AdsController>();
            var points = Spawn<SkillSystemPointsCollector>();
            var panel = Spawn<UISkillPointsGet>();
            Host.Step();
            UISkillPointsGet.Show();
            panel.OnButtonOk();
            Assert.Equal(0, points.SkillPoints);                  // not before the advert ends
            // The panel closes as soon as the advert starts, so the point has to arrive with the
            // panel already hidden.
            Assert.False(panel.GameObject.ActiveSelf);
            Assert.NotNull(provider.Screen);
            if (skip)
                provider.Screen!.Finish(LocalAdvertScreen.Result.Skipped);
            else
                Host.RunUntil(() => provider.Screen == null, 200, 0.05f);
            Assert.Equal(after, points.SkillPoints);
            Assert.False(Application.IsQuitRequested);
        }
        finally
        {
            AdsController.ProviderFactory = factory;
        }
    }
}
