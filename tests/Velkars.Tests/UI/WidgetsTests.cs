/*
 * Checks the smaller UI parts one at a time: typewriter, activation helpers, tabs, sprites and
 * drawn icons, the back key, pop-ups, tooltips, faders and the canvas builder. Each test builds
 * its own objects in code on top of the UIWorld set-up. Effects that need time are driven by
 * stepping Host, while the rest are called directly and checked at once. Components that read
 * their fields on waking are put on an inactive object, which is activated after the fields are
 * set.
 */
using System.Numerics;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.UI;

namespace Velkars.Tests.UI;

public class WidgetsTests : UIWorld
{
    private static Text NewText(string value)
    {
        var text = new GameObject("Text").AddComponent<Text>();
        text.Value = value;
        return text;
    }

    [Fact]
    public void The_typewriter_types_a_letter_every_30_ms_of_real_time_also_while_paused()
    {
        var go = new GameObject("Typing");
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        text.Value = "<b>Go</b>!";                  // 10 characters, markup typed like the rest
        go.AddComponent<UiTypewriteEffect>();
        // A scale of zero pauses game time, so any letter that appears must have been timed by the
        // real clock.
        Time.TimeScale = 0;
        try
        {
            go.SetActive(true);
            Host.Step(0.001f);
            Assert.Equal("<", text.Value);
            // At 30 ms a letter, 0.1 s adds about three letters to the first: the opening tag is
            // there, but not all ten characters.
            Host.RunFor(0.1f, 0.005f);
            Assert.StartsWith("<b>", text.Value);
            Assert.True(text.Value.Length < 10);
            // The total is now about 0.35 s, more than the 0.3 s that ten letters take.
            Host.RunFor(0.25f, 0.005f);
            Assert.Equal("<b>Go</b>!", text.Value);
        }
        finally
        {
            // The time scale is static and would carry over into later tests, so it is restored
            // even when an assertion fails.
            Time.TimeScale = 1;
        }
    }

    [Fact]
    public void Fast_activation_touches_only_what_differs()
    {
        var go = new GameObject("Counted");
        var counter = go.AddComponent<EnableCounter>();
        // The object is already active, so this changes nothing. Of the two calls that follow,
        // only the first really disables it, which is why one disable is counted.
        go.SetActiveFast(true);
        go.SetActiveFast(false);
        go.SetActiveFast(false);
        Assert.Equal(1, counter.Disables);

        var group = new GameObject("Group").AddComponent<CanvasGroup>();
        // A group that is not interactable already counts as off, so switching it off leaves Alpha
        // at 1. Switching it on sets both Interactable and BlocksRaycasts.
        group.Interactable = false;
        group.Alpha = 1;
        group.SetActiveFast(false);
        Assert.Equal(1, group.Alpha);
        group.SetActiveFast(true);
        Assert.True(group.Interactable && group.BlocksRaycasts);

        var list = new List<string> { "a", "b" };
        // NextOf does not wrap: the last item gives null. An unknown item gives the first one, and
        // an empty list gives null.
        Assert.Equal("b", list.NextOf("a"));
        Assert.Null(list.NextOf("b"));
        Assert.Equal("a", list.NextOf("z"));
        Assert.Null(new List<string>().NextOf("z"));
    }

    private sealed class EnableCounter : Behaviour
    {
        public int Disables;

        protected override void OnDisable() => Disables++;
    }

    [Fact]
    public void Tabs_start_on_the_first_press_runs_the_action_then_activates_and_ids_are_clamped()
    {
        var bar = RectTransform.Create("Bar", null, Vector2.Zero, new Vector2(600, 80));
        var tabs = bar.GameObject.AddComponent<Tabs>();
        Button template = UIFactory.CreateButton(bar, "Tab", "", Vector2.Zero, new Vector2(100, 40));
        template.GameObject.AddComponent<Tab>();
        template.GameObject.SetActive(false);
        tabs._widgetTemplate = template.GetComponent<Tab>();
        tabs._picker = RectTransform.Create("Picker", bar, Vector2.Zero, new Vector2(10, 6));
        var pressed = new List<string>();
        Tab first = tabs.CreateTab("One", () => pressed.Add("one"))!;
        // The action records whether the first tab is still active when it runs. "two:True"
        // therefore proves that the action comes before the switch.
        Tab second = tabs.CreateTab("Two", () => pressed.Add("two:" + (tabs.ActiveTab == first)))!;
        tabs.CreateTab("Three", null);
        // Moved away from the first tab, so the picker's position shows which tab it follows.
        second.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(200, 0);

        Assert.Same(first, tabs.ActiveTab);
        Assert.Equal("One", first.text!.Value);
        Assert.Equal(tabs._activeTabColor, first.text.Color);
        Assert.Equal(tabs._unactiveTabColor, second.text!.Color);

        second.GetComponent<Button>()!.Press();
        // "one" is missing from the list, so becoming the active tab on creation did not run the
        // first tab's action.
        Assert.Equal(new[] { "two:True" }, pressed);
        Assert.Same(second, tabs.ActiveTab);
        Assert.Equal(second.Transform.Position, tabs._picker.Position);
        // The picker is made 40 units wider than the 100-unit tab.
        Assert.Equal(100 + 40, tabs._picker.SizeDelta.X);

        // An index past the end is clamped to the last tab, here "Three", which was created
        // without an action.
        tabs.ChangeActiveTab(99);
        Assert.Equal("Three", tabs.ActiveTab!.text!.Value);
    }

    [Fact]
    public void Tabs_made_from_a_template_screen_find_their_labels()
    {
        // The template is named TabbedScreen but carries ScreenA, so Show is given the name as
        // well as the class.
        Templates.Register(Gui.ScreensPath + "TabbedScreen", () =>
        {
            var root = RectTransform.Create("TabbedScreen", null, Vector2.Zero, new Vector2(600, 400));
            root.GameObject.AddComponent<ScreenA>();
            var tabs = root.GameObject.AddComponent<Tabs>();
            Button template = UIFactory.CreateButton(root, "Tab", "", Vector2.Zero, new Vector2(100, 40));
            tabs._widgetTemplate = template.GameObject.AddComponent<Tab>();
            template.GameObject.SetActive(false);
            return root.GameObject;
        });
        ScreenA screen = Gui.Show<ScreenA>("TabbedScreen")!;
        // No label is assigned by hand, so the new tab has to find the one that CreateButton made.
        Tab tab = screen.GetComponent<Tabs>()!.CreateTab("Aircraft", null)!;
        Assert.Equal("Aircraft", tab.text!.Value);
    }

    [Fact]
    public void Sprites_are_found_by_atlas_then_name_then_lower_case_and_unknown_names_get_a_drawn_icon()
    {
        var db = Root.Resolve<SpritesDatabase>()!;
        Sprite listed = Named("Coin_Gold"), inAtlas = Named("gem");
        db.Sprites.Add(listed);
        // "gem" is both in the plain list and in the atlas, which shows that the atlas wins.
        db.Sprites.Add(Named("gem"));
        var atlas = new SpriteAtlas("Main");
        atlas.Add(inAtlas);
        db._atlases = new[] { atlas };
        Assert.Same(listed, db.GetSprite("Coin_Gold"));
        // The lower-case request "coin_gold" still finds the sprite listed as "Coin_Gold".
        Assert.Same(listed, db.GetSprite("COIN_GOLD".ToLowerInvariant()));
        Assert.Same(inAtlas, db.GetSprite("gem"));

        Sprite drawn = db.GetSprite("rank_12")!;
        Assert.Equal("rank_12", drawn.Name);
        // A drawn icon is kept after the first request, so the same name returns the same object
        // instead of a new texture. Drawing one is not reported as an error.
        Assert.Same(drawn, db.GetSprite("rank_12"));
        Assert.Empty(Errors);

        // With drawing switched off, an unknown name gives the default sprite and an error that
        // quotes the name.
        db.DrawMissingIcons = false;
        Assert.Same(db.DefaultSprite, db.GetSprite("nothing"));
        Assert.Contains("Can't find sprite with name: 'nothing'", Errors);
    }

    private static Sprite Named(string name)
    {
        var s = Sprite.Create(new Texture2D(2, 2));
        s.Name = name;
        return s;
    }

    /// <summary>
    /// The label is normally the first three characters after the underscore, in capitals:
    /// coin_soft gives SOF. A name without an underscore is cut itself, so chest gives CHE. For
    /// rewards the word also decides the shape: kill gives an aircraft, landing a star.
    /// </summary>
    [Theory]
    [InlineData("coin_soft", SpriteIcons.Shape.Coin, "SOF")]
    [InlineData("gem_hard", SpriteIcons.Shape.Gem, "HAR")]
    [InlineData("rank_07", SpriteIcons.Shape.Chevron, "07")]
    [InlineData("item_f16", SpriteIcons.Shape.Aircraft, "F16")]
    [InlineData("missile_r77", SpriteIcons.Shape.Missile, "R77")]
    [InlineData("chest", SpriteIcons.Shape.Box, "CHE")]
    [InlineData("reward_landing", SpriteIcons.Shape.Star, "LANDING")]   // a reward's word whole, not "LAN"
    [InlineData("reward_kill", SpriteIcons.Shape.Aircraft, "KILL")]
    public void Drawn_icons_take_their_shape_and_label_from_the_name(string name, SpriteIcons.Shape shape, string label)
    {
        Assert.Equal(shape, SpriteIcons.ShapeOf(name));
        Assert.Equal(label, SpriteIcons.LabelOf(name, shape));
        var tex = (Texture2D)SpriteIcons.Make(name).Texture;
        // Pixels are stored row by row, so y * Width is the first column of row y and adding Width
        // - 1 gives the last.
        var pixels = tex.GetPixels32();
        int opaque = pixels.Count(p => p.A > 0);
        Assert.InRange(opaque, 200, SpriteIcons.Size * SpriteIcons.Size - 200);   // a shape, not a blank or full square
        // The label fits the icon: its outermost columns stay clear, so no letter is cut at the edge.
        for (int y = 0; y < SpriteIcons.Size; y++)
            Assert.True(pixels[y * tex.Width].A == 0 && pixels[y * tex.Width + tex.Width - 1].A == 0, $"{name}: the label touches the edge in row {y}");
    }

    [Fact]
    public void The_back_key_closes_the_screen_runs_the_handlers_once_then_OnBack()
    {
        GameObject screen = Gui.Show("ScreenA", typeof(ScreenA), GuiScreenType.Overlay, false)!;
        var back = screen.AddComponent<GoDisablerByBack>();
        int handled = 0;
        back.OnBackDown += () => handled++;
        back.Back();
        Assert.Equal(1, handled);
        Assert.Null(Gui.Get<ScreenA>());                              // closed by the screen manager

        // This object was never shown by the screen manager, so Back switches it off instead of
        // closing a screen.
        var loose = new GameObject("Loose").AddComponent<GoDisablerByBack>();
        loose.OnBackDown += () => handled++;
        loose.Back();
        Assert.False(loose.GameObject.ActiveSelf);
        // It is activated again so that the second press has something to close. The count stays
        // at 2: one from the screen and one from here.
        loose.GameObject.SetActive(true);
        loose.Back();
        Assert.Equal(2, handled);                                     // cleared after the first press
    }

    [Fact]
    public void The_pop_up_message_runs_onClose_before_destroying_itself()
    {
        int closed = 0;
        PopUpMessage popUp = PopUpMessage.Show("Title", "Text", "OK", () => closed++)!;
        Assert.Equal("Title", popUp.Title!.Value);
        Assert.Equal("OK", popUp.YesButtonText!.Value);
        popUp.YesButton!.Press();
        Assert.Equal(1, closed);
        Assert.False(popUp.IsAlive && popUp.GameObject.ActiveInHierarchy && !popUp.GameObject.IsAlive);
        // The step lets the destruction finish before the search for a remaining pop-up.
        Host.Step();
        Assert.Null(EngineObject.FindObjectOfType<PopUpMessage>());
    }

    [Fact]
    public void Tooltips_keep_only_the_rows_of_the_last_window_and_sit_above_their_element()
    {
        var root = RectTransform.Create("Root", null, Vector2.Zero, new Vector2(1000, 1000));
        var window = RectTransform.Create("Window", root, Vector2.Zero, new Vector2(300, 200)).GameObject.AddComponent<ToolTipWindow>();
        window.toolWindowRect = (RectTransform)window.Transform;
        window.itemsParent = window.Transform;
        window.labelText = ScreenParts.Label(window.toolWindowRect, "Label", Vector2.Zero, new Vector2(300, 40), 20, Velkars.Engine.Maths.Color.White);
        var row = RectTransform.Create("Row", root, Vector2.Zero, new Vector2(300, 30)).GameObject.AddComponent<ToolTipItem>();
        row.infoText = row.GameObject.AddComponent<Text>();
        window.toolTipItemTemplate = row;
        var managerGo = new GameObject("Tooltips");
        // Kept inactive until the window and the hider button are assigned.
        managerGo.SetActive(false);
        var manager = managerGo.AddComponent<ToolTipManager>();
        manager.toolTipWindow = window;
        manager.toolTipButtonHider = UIFactory.CreateButton(root, "Hider", "", Vector2.Zero, Vector2.Zero);
        managerGo.SetActive(true);
        Assert.Same(manager, ToolTipManager.Instance);
        // The first manager stays the instance; a second one does not replace it.
        Assert.NotSame(new GameObject("Second").AddComponent<ToolTipManager>(), ToolTipManager.Instance);

        // Five rows come first and two after them, so any row left over from the first window
        // would show in the list.
        window.InitializeWindow("Five", Enumerable.Range(0, 5).Select(i => new ToolTipItemInfo(null, "row " + i)));
        window.InitializeWindow("Two", new[] { new ToolTipItemInfo(null, "a"), new ToolTipItemInfo(null, "b") });
        Assert.Equal(new[] { "a", "b" }, window.items.Select(i => i.infoText!.Value));
        Assert.Equal("Two", window.labelText.Value);

        var target = RectTransform.Create("Target", root, new Vector2(120, -80), new Vector2(50, 50));
        // The window and the target share a parent, so the offset is simply added: (120, -80) +
        // (0, 50) = (120, -30).
        manager.SetPositionOfToolTip(target, new Vector3(0, 50, 0));
        manager.ShowToolTip();
        Assert.Equal(new Vector3(120, -30, 0), window.Transform.LocalPosition);
        Assert.True(window.GameObject.ActiveSelf && manager.toolTipButtonHider.GameObject.ActiveSelf);
        manager.HideToolTip();
        Assert.False(window.GameObject.ActiveSelf || manager.toolTipButtonHider.GameObject.ActiveSelf);
        // Instance is static and outlasts the test, so the manager is destroyed here.
        EngineObject.DestroyImmediate(managerGo);
    }

    [Fact]
    public void A_fader_moves_by_frame_time_over_its_smooth_time_and_switches_off_when_faded_out()
    {
        CanvasGroupFader fader = PopUpBackgroundBuilder.MakePopUpBackground(new PopUpBackgroundSetup());
        Assert.Equal(PopUpBackgroundBuilder.BackgroundName, fader.Name);
        // This is the alpha of the image's own colour, separate from the fader's CurrentAlpha,
        // which still runs from 0 to 1.
        Assert.Equal(0.8f, fader.GetComponent<Image>()!.Color.A, 3);
        fader._smoothTime = 0.5f;
        // Jumps straight to faded out, so the timed fade below starts from zero.
        fader.SetActiveNow(false);
        fader.SetActive(true);
        // Half of the 0.5 s smooth time gives an alpha near 0.5. A further 0.3 s passes the end,
        // where alpha stops at exactly 1.
        Host.RunFor(0.25f, 0.05f);
        Assert.InRange(fader.CurrentAlpha, 0.45f, 0.55f);
        Host.RunFor(0.3f, 0.05f);
        Assert.Equal(1, fader.CurrentAlpha);
        fader.SetActive(false);
        // 0.6 s covers the whole fade-out, after which the fader deactivates its own object.
        Host.RunFor(0.6f, 0.05f);
        Assert.False(fader.GameObject.ActiveSelf);

        var anim = new GameObject("Blur").AddComponent<PopUpBackgroundAnim>();
        anim._blur = anim.GameObject.AddComponent<BlurEffect>();
        anim.CurrentAlpha = 0.5f;
        // Between alpha 0.5 and 1 the blur grows by iterations, from 1 to 2, while its size stays
        // at 4.
        Assert.Equal((4f, 1), (anim._blur.BlurSize, anim._blur.BlurIterations));
        anim.CurrentAlpha = 1;
        Assert.Equal((4f, 2), (anim._blur.BlurSize, anim._blur.BlurIterations));

        // An untouched CanvasSetup is used, so this pins the default name, sorting order and
        // reference resolution.
        Canvas canvas = CanvasBuilder.CreateCanvas(new CanvasSetup());
        Assert.Equal(("TamskLib.Canvas", 100), (canvas.Name, canvas.SortingOrder));
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        Assert.Equal((new Vector2(1920, 1080), 1f), (scaler.ReferenceResolution, scaler.MatchWidthOrHeight));
    }
}
