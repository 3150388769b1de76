/*
 * Tests two scene tools: a batch changer that edits images, button texts, fonts and camouflage
 * templates, and a demo panel that shows the sky's time and switches the sky off and on. Changer
 * supplies the component together with a separate root that it uses as Parent, and each test
 * builds a small tree and calls the operations directly. Most cases pair active with inactive
 * objects, because the operations differ in whether they include inactive ones.
 */
using Velkars.Debug.Tools;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Graphics;
using Velkars.Tests.App;
using Velkars.UI;
using Velkars.Vehicles;

namespace Velkars.Tests.Debug.Tools;

/// <summary>The batch changer's operations on a small UI tree, and the sky panel's time text and sky switch.</summary>
public class EditorToolsTests : ClientWorld
{
    /// <summary>
    /// Every image starts with the same opaque colour, so a test can see both a change and the lack
    /// of one. The active flag is set before the component is added.
    /// </summary>
    private static Image Image(Transform parent, string name, bool active = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.SetActive(active);
        var image = go.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        return image;
    }

    /// <summary>
    /// The changer sits on an object of its own, outside the root, so it reaches the tree only
    /// through Parent.
    /// </summary>
    private static (ChildObjectChangerEDITOR Changer, GameObject Root) Changer()
    {
        var root = new GameObject("Screen");
        var changer = new GameObject("Changer").AddComponent<ChildObjectChangerEDITOR>();
        changer.Parent = root;
        return (changer, root);
    }

    [Fact]
    public void Colour_changes_skip_inactive_images_while_sprite_and_alpha_changes_include_them()
    {
        var (changer, root) = Changer();
        var shown = Image(root.Transform, "Icon");
        var hidden = Image(root.Transform, "Icon", active: false);
        var other = Image(root.Transform, "Frame");
        var sprite = Sprite.Create(new Texture2D(2, 2));
        // All three lists and names refer to children by name. Two images are called "Icon", one
        // of them inactive, and "Frame" is the control that the Icon operations must leave alone.
        changer.colorChangeItems.Add(new ColorChangeItems { ChildName = "Icon", neededColor = Color.Red });
        changer.namesOfChildToChangeSprites.Add(new ReplacedSpriteItem { ChildName = "Icon", Sprite = sprite });
        changer.customImagesName = "Frame";

        changer.ChangeAllImageColor();
        Assert.Equal(Color.Red, shown.Color);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), hidden.Color);

        changer.ChangeAllSpritesInChildObjectsByName();
        Assert.Same(sprite, shown.Sprite);
        Assert.Same(sprite, hidden.Sprite);
        Assert.Null(other.Sprite);

        changer.neededAlphaForChildrenImages = 0.3f;
        changer.SetAlphaInChildImages();
        // This operation ignores names: all three images get 0.3, the inactive one included.
        Assert.All(new[] { shown, hidden, other }, i => Assert.Equal(0.3f, i.Color.A, 4));

        changer.SetAlphaForCustmChildImagesByName();
        // The 0.5 is not set in this test; it is the component's own value for the images chosen
        // by name. Only "Frame" moves from 0.3 to 0.5, and the hidden icon keeps 0.3.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), other.Color);   // its colour kept, the second alpha
        Assert.Equal(0.3f, hidden.Color.A, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Button_texts_become_upper_case_with_the_capitals_component_or_without_it(bool remove)
    {
        var (changer, root) = Changer();
        var texts = new List<Text>();
        // One button is active and the other is not, and both must be converted.
        foreach (bool active in new[] { true, false })
        {
            var button = UIFactory.CreateButton(root.Transform, "Button", "play now", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 40));
            button.GameObject.SetActive(active);
            texts.Add(button.GetComponentInChildren<Text>(includeInactive: true)!);
        }

        changer.SetAllButtonsTextWithUpperCase();
        Assert.All(texts, t => Assert.Equal("PLAY NOW", t.Value));
        Assert.All(texts, t => Assert.NotNull(t.GetComponent<UITextCaps>()));
        if (!remove) return;

        // The text is set while the capitals component is still attached. It must read "AGAIN"
        // after the removal, so the capitals have to be in the text itself and not depend on the
        // component.
        texts[0].Value = "again";
        changer.RemoveUITextCapsFromButtons();
        Assert.Equal("AGAIN", texts[0].Value);
        Assert.All(texts, t => Assert.Null(t.GetComponent<UITextCaps>()));
    }

    [Fact]
    public void The_font_goes_to_every_active_text_of_the_scene()
    {
        var (changer, root) = Changer();
        Text Label(Transform parent, bool active)
        {
            var go = new GameObject("Label");
            go.Transform.SetParent(parent, false);
            go.SetActive(active);
            return go.AddComponent<Text>();
        }
        var inside = Label(root.Transform, true);
        var elsewhere = Label(new GameObject("Other").Transform, true);
        // An inactive text keeps its font even though it is under the parent.
        var off = Label(root.Transform, false);
        var font = new Font("Tools Test Sans");
        changer.neededFont = font;

        changer.SetAllFontForEachTextOnScene();

        Assert.Same(font, inside.Font);
        Assert.Same(font, elsewhere.Font);   // the whole scene, not only under the parent
        Assert.NotSame(font, off.Font);
    }

    [Fact]
    public void Camouflage_names_are_listed_in_one_line_counting_only_templates_with_a_texture()
    {
        var (changer, _) = Changer();
        GameObject Camo(string id, string? texture)
        {
            var go = new GameObject(id);
            go.AddComponent<ItemShipCamouflage>()._camouflage = new Camouflage { Texture = texture == null ? null : new Texture2D(2, 2) { Name = texture } };
            return go;
        }
        // Only the entries with a texture take a number: "a" becomes 0 and "c" becomes 1. The
        // object without a camouflage, the one without a texture and the null entry are skipped
        // and leave no gap in the numbering.
        changer.templatesToScan = [Camo("a", "desert"), new GameObject("plain"), Camo("b", null), Camo("c", "tiger"), null];

        string text = changer.PrintAllNamesOfCamouflage();

        Assert.Equal("Camo 0 texture name: desert \nCamo 1 texture name: tiger \n", text);
        // The whole list is logged as one message, the same text that the method returns.
        Assert.Contains(text, Infos);
    }

    [Fact]
    public void Without_a_parent_the_operations_change_nothing_and_say_so()
    {
        var changer = new GameObject("Changer").AddComponent<ChildObjectChangerEDITOR>();
        // With Parent unset both calls must return normally. An exception would end the test
        // before the error line is looked up.
        changer.ChangeAllImageColor();
        changer.SetAllButtonsTextWithUpperCase();
        Assert.Contains(Errors, e => e.Contains("missing reference to Parent", StringComparison.Ordinal));
    }

    /// <summary>
    /// The time is a fraction of a day and is multiplied by 86400 seconds: 0.6 gives 51840, which
    /// is 14:24:00. Parts of a second are cut off: 0.0417 gives 3602.88 and reads 01:00:02, and
    /// 0.99999 stays at 23:59:59 instead of reaching 24:00:00.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "Game Time: 12:00:00")]
    [InlineData(0.6f, "Game Time: 14:24:00")]
    [InlineData(0.0417f, "Game Time: 01:00:02")]
    [InlineData(0f, "Game Time: 00:00:00")]
    [InlineData(0.99999f, "Game Time: 23:59:59")]
    public void The_sky_time_reads_as_hours_minutes_and_seconds(float time, string expected) =>
        Assert.Equal(expected, SkyDemoGUI.GameTimeText(time));

    [Fact]
    public void The_sky_switch_hides_the_parts_that_are_not_lights_and_brings_them_back()
    {
        var holder = new GameObject("SkyDemo");
        var sky = new GameObject("Sky");
        sky.Transform.SetParent(holder.Transform, false);
        var cycle = sky.AddComponent<MobileSkySystem>();
        var clouds = new GameObject("Clouds");
        clouds.Transform.SetParent(holder.Transform, false);
        var moon = new GameObject("Moon");
        moon.Transform.SetParent(holder.Transform, false);
        // The light is what keeps this object on when the sky is hidden; the clouds have none.
        moon.AddComponent<Light>();
        var sun = new GameObject("SunBillboard");
        // The sun is not a child of the holder. The panel reaches it only through the sky system's
        // sunBillboard.
        cycle.sunBillboard = sun.Transform;
        var panel = holder.AddComponent<SkyDemoGUI>();
        // The panel finds the sky system by itself during this step; the test never assigns
        // skyScript.
        Host.Step();
        Assert.Same(cycle, panel.skyScript);
        Assert.Equal("Day Duration: 1800", SkyDemoGUI.DayDurationText(cycle.dayInterval));

        panel.SetSkyShown(false);
        Assert.True(panel.hidden);
        Assert.False(clouds.ActiveSelf);
        Assert.False(sky.ActiveSelf);
        Assert.False(sun.ActiveSelf);
        Assert.True(moon.ActiveSelf);

        // The sky object and the clouds are inactive at this point, so the panel must still reach
        // parts that it has switched off itself.
        panel.SetSkyShown(true);
        Assert.False(panel.hidden);
        Assert.True(clouds.ActiveSelf && sky.ActiveSelf && sun.ActiveSelf);
    }
}
